/*
 * Checks what one call to DamageMonster does to a monster, through both of its overloads: the one
 * that takes a HeroAttackMethodType and the one that takes a float attack. Each world test builds
 * its own MonsterWorld, spawns a monster from a row, sets its CharacterState by hand and then
 * strikes. Results are read at once from the monster's stat, from the recorded effects and sounds,
 * and from the DataManager's counters, so frames are stepped only where a death has to run its
 * course. The defence and score formulas are tested directly as static helpers.
 */
using Cinder.Engine;

namespace Cinder.Game.Tests;

/// <summary>A monster's side of a blow: defence, dodge, boss score, the death test and the drops.</summary>
public class MonsterDamageTests
{
    /// <summary>
    /// An attack at or below the defence still does 1, while one just above it does the truncated
    /// difference, so 20.5 against 20 gives 0. Fractions are cut, not rounded: 120.9 gives 120. The
    /// wide flag picks the ceiling, so 1e10 is held at 2147483647 when narrow and passes whole when
    /// wide.
    /// </summary>
    [Theory]
    [InlineData(10.0, 20f, false, 1L)]          // below the defence
    [InlineData(20.0, 20f, false, 1L)]          // equal to it
    [InlineData(20.5, 20f, false, 0L)]          // above it by less than 1
    [InlineData(120.0, 20f, false, 100L)]
    [InlineData(120.9, 0f, true, 120L)]
    [InlineData(1e10, 0f, false, 2147483647L)]  // narrow kinds hold at the 32-bit maximum
    [InlineData(1e10, 0f, true, 10000000000L)]  // gun and drones keep 64 bits
    [InlineData(1e30, 0f, true, long.MaxValue)]
    public void Defence_rule(double attack, float defence, bool wide, long damage) =>
        Assert.Equal(damage, MonsterObject.DefenceDamage(attack, defence, wide));

    /// <summary>
    /// The score is damage x stage / 1000 rounded up: 1001 x 3 / 1000 = 3.003 gives 4. Any damage
    /// above zero therefore earns at least 1, and only zero damage earns nothing.
    /// </summary>
    [Theory]
    [InlineData(1000L, 3, 3L)]
    [InlineData(1001L, 3, 4L)]
    [InlineData(1L, 1, 1L)]
    [InlineData(0L, 5, 0L)]
    public void Boss_score_of_a_blow(long damage, int stage, long score) => Assert.Equal(score, MonsterObject.BossScore(damage, stage));

    [Fact]
    public void Typed_blows_take_defence_and_show_their_numbers()
    {
        using var w = new MonsterWorld();
        w.NoSkyDown();
        var m = w.Spawn(MonsterWorld.Row(hp: 10_000, def: 20));
        // Blows are ignored during SHOWCEREMONY, so the state is set directly instead of waiting
        // for an entrance.
        m.Stat.CharacterState = DefineEnum.CharacterState.MOVE;
        var fx = w.Combat.Effects;

        m.DamageMonster(DefineEnum.HeroAttackMethodType.Gun, 120, false, false);
        Assert.Equal(10_000 - 100, m.Stat.HP);
        Assert.Equal((DefineEnum.EffectType.MonsterFairyDamageText, -100L), fx.Numbers[^1]);
        Assert.Contains(DefineEnum.EffectType.BloodEffect, fx.Played);
        Assert.Contains("MonsterHit", w.Combat.Sounds.Played);

        // The two true flags change the effect shown but not the amount: 120 - 20 is still 100, so
        // DamageMonster adds no critical bonus of its own.
        m.DamageMonster(DefineEnum.HeroAttackMethodType.DroneAttack, 120, true, true);
        Assert.Equal((DefineEnum.EffectType.MonsterFairyCriticalEffect, -100L), fx.Numbers[^1]);

        // 10 is below the defence of 20, so the minimum of 1 applies. This kind also lights the
        // monster's FireEffect.
        m.DamageMonster(DefineEnum.HeroAttackMethodType.Mine2, 10, false, false);
        Assert.Equal((DefineEnum.EffectType.BonusMissileEffect, -1L), fx.Numbers[^1]);
        Assert.True(m.FireEffect!.ActiveSelf);

        m.DamageMonster(DefineEnum.HeroAttackMethodType.DoubleAttack, 70, false, false);
        Assert.Equal((DefineEnum.EffectType.HeroDoubleAttackEffect, -50L), fx.Numbers[^1]);

        // A kind with no handling must leave the HP alone, even at 5000 damage. The HP saved here
        // is also the base for the float blow below.
        long before = m.Stat.HP;
        m.DamageMonster((DefineEnum.HeroAttackMethodType)42, 5000, false, false);
        Assert.Equal(before, m.Stat.HP);

        // The float overload applies the same defence (120 - 20 = 100) but shows its number as
        // DamageText.
        m.DamageMonster(120f, false, false, false);
        Assert.Equal((DefineEnum.EffectType.DamageText, -100L), fx.Numbers[^1]);
        Assert.Equal(before - 100, m.Stat.HP);
    }

    [Fact]
    public void Dodging_full_evasion_misses_all_but_the_top_roll_and_never_the_sure_kinds_or_under_the_super_attack()
    {
        using var w = new MonsterWorld();
        w.NoSkyDown();
        // With no defence and a blow of 2, even 500 hits would take only 1000 of the million HP,
        // so the monster can't die during the test.
        var m = w.Spawn(MonsterWorld.Row(hp: 1_000_000, dex: 100));
        m.Stat.CharacterState = DefineEnum.CharacterState.MOVE;
        int landed = 0;
        // A miss leaves the HP as it was, so a change of HP is what counts as a landed blow. At 1
        // in 101, 500 blows should land about 5 times.
        for (int i = 0; i < 500; i++)
        {
            long hp = m.Stat.HP;
            m.DamageMonster(DefineEnum.HeroAttackMethodType.Gun, 2, false, false);
            if (m.Stat.HP != hp) landed++;
        }
        Assert.InRange(landed, 1, 20); // only a roll of 100 lands: about 1 in 101
        Assert.Contains(w.Combat.Effects.Numbers, n => n == (DefineEnum.EffectType.MonsterMissEffect, 0L));

        // One blow of each kind is enough: if these kinds rolled against the evasion, each would
        // land only about once in 101 tries.
        foreach (var sure in new[] { DefineEnum.HeroAttackMethodType.Mine, DefineEnum.HeroAttackMethodType.Mine3, DefineEnum.HeroAttackMethodType.All,
                     DefineEnum.HeroAttackMethodType.Vaccine, DefineEnum.HeroAttackMethodType.ShieldAttack })
        {
            long hp = m.Stat.HP;
            m.DamageMonster(sure, 2, false, false);
            Assert.Equal(hp - 2, m.Stat.HP);
        }

        // The skill flag switches the evasion off for the float overload, so all 50 blows must
        // land and the last effect played must be the super attack's.
        w.Dm.m_vHeroSkillData[(int)DefineEnum.SkillType.SuperAttack].bSkillUseFlag = true;
        for (int i = 0; i < 50; i++)
        {
            long hp = m.Stat.HP;
            m.DamageMonster(2f, false, false, false);
            Assert.Equal(hp - 2, m.Stat.HP);
        }
        Assert.Equal(DefineEnum.EffectType.SkillSuperAttack, w.Combat.Effects.Played[^1]);
    }

    [Fact]
    public void Blows_are_ignored_while_entering_and_typed_blows_while_the_hero_is_dead()
    {
        using var w = new MonsterWorld();
        w.NoSkyDown();
        var m = w.Spawn(MonsterWorld.Row(hp: 500));
        var fx = w.Combat.Effects;
        // During SHOWCEREMONY both overloads do nothing, and even All, which evasion can't stop,
        // is ignored.
        m.Stat.CharacterState = DefineEnum.CharacterState.SHOWCEREMONY;
        m.DamageMonster(900f, true, true, false);
        m.DamageMonster(DefineEnum.HeroAttackMethodType.All, 900, false, false);
        Assert.Equal(500, m.Stat.HP);

        m.Stat.CharacterState = DefineEnum.CharacterState.MOVE;
        // With the hero at 0 HP the typed overload returns without effect. The empty lists below
        // cover all three blows, so an ignored blow must also show no number and play no effect.
        w.Combat.Hero.Stat.HP = 0;
        m.DamageMonster(DefineEnum.HeroAttackMethodType.Gun, 900, false, false);
        Assert.Equal(500, m.Stat.HP);
        Assert.Empty(fx.Numbers);
        Assert.Empty(fx.Played);
    }

    [Fact]
    public void Boss_stage_blows_keep_the_stage_hp_at_zero_or_more_and_add_to_the_score()
    {
        using var w = new MonsterWorld();
        w.Dm.eGameMode = DefineEnum.GameMode.Boss;
        w.Dm.BossStageIndex = 3;
        var boss = w.Spawn(MonsterWorld.Row(hp: 5000), boss: true);
        boss.Stat.CharacterState = DefineEnum.CharacterState.MOVE;
        // Stage index 3 makes 1000 damage worth 1000 x 3 / 1000 = 3 points, and BossStageNowHp
        // follows the boss down to 4000.
        boss.DamageMonster(DefineEnum.HeroAttackMethodType.ShieldAttack, 1000, false, false);
        Assert.Equal(4000, w.Dm.BossStageNowHp);
        Assert.Equal(3, w.Dm.BossStageScore);
        // The blow is 50 more than the HP left. The boss's own HP goes to -50 while the stage HP
        // stops at 0, and the score counts the full 4050, not just the 4000 that remained.
        boss.DamageMonster(4050f, false, false, false);
        Assert.Equal(-50, boss.Stat.HP);
        Assert.Equal(0, w.Dm.BossStageNowHp);
        Assert.Equal(3 + 13, w.Dm.BossStageScore); // ceil(4050 x 0.003)
        Assert.Equal(DefineEnum.CharacterState.DYING, boss.Stat.CharacterState);
    }

    [Fact]
    public void A_killing_blow_counts_once_however_many_blows_follow()
    {
        using var w = new MonsterWorld();
        w.NoSkyDown();
        w.Dm.m_nLastPlayWave = 10; // kills count once the frontier passes the counting gate
        // The wave needs two deaths and only one monster is struck, so a death counted twice would
        // wrongly clear the wave and show up in the last assertion.
        w.Dm.m_nWaveInMaxMonsterCount = 2;
        w.Dm.m_nWaveinDieMonsterCount = 0;
        var m = w.Spawn(MonsterWorld.Row(hp: 100));
        w.Spawn(MonsterWorld.Row(hp: 100));
        m.Stat.CharacterState = DefineEnum.CharacterState.ATTACKING;
        int kills = w.Dm.m_nMonsterKillCount;

        m.DamageMonster(DefineEnum.HeroAttackMethodType.Gun, 150, false, false);
        Assert.Equal(DefineEnum.CharacterState.DYING, m.Stat.CharacterState);
        // A blow that kills during ATTACKING stores ATTACK in BackupStat, not the state that was
        // interrupted.
        Assert.Equal(DefineEnum.CharacterState.ATTACK, m.BackupStat);
        m.DamageMonster(DefineEnum.HeroAttackMethodType.All, 150, false, false);
        m.DamageMonster(80f, true, false, false);
        Assert.Equal(kills + 1, w.Dm.m_nMonsterKillCount);

        // The routine turns it dead; a revival while it lies there does not bring it back to die again.
        w.Step();
        Assert.Equal(DefineEnum.CharacterState.DIE, m.Stat.CharacterState);
        m.isTrigger = true;
        m.RevivalStateReset();
        m.DamageMonster(DefineEnum.HeroAttackMethodType.Vaccine, 150, false, false);
        // The counters are read only after the body has gone, which takes more than 200 frames, so
        // a late second count would be caught too.
        int frames = w.StepUntil(() => !m.SceneObject.ActiveSelf, 400);
        Assert.True(frames > 200, $"gone after {frames} frames");
        Assert.Equal(1, w.Dm.m_nWaveinDieMonsterCount);
        Assert.Equal(kills + 1, w.Dm.m_nMonsterKillCount);
        Assert.NotEqual(DefineEnum.GameState.WINCEREMONY, w.Dm.m_eGameState);
    }

    [Fact]
    public void Item_drops_follow_the_drop_chance_and_a_boss_drops_none()
    {
        using var w = new MonsterWorld();
        w.NoSkyDown();
        // Kills one fresh monster and returns how many items that added. The item list keeps
        // growing over the rounds, so only the difference counts. Mine can't be dodged, and 50
        // damage against 10 HP kills at once, so the drop is visible without stepping a frame.
        int Kill(int percent, bool boss)
        {
            w.Dm.LocalTime += 10_000f; // every material's interval has passed
            var row = MonsterWorld.Row(hp: 10);
            row.nDropItemPercent = percent;
            var m = w.Spawn(row, boss: boss);
            m.Stat.CharacterState = DefineEnum.CharacterState.MOVE;
            int before = w.Dm.m_vItemObjectList.Count;
            m.DamageMonster(DefineEnum.HeroAttackMethodType.Mine, 50, false, false);
            return w.Dm.m_vItemObjectList.Count - before;
        }
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(0, Kill(0, false));
            Assert.Equal(1, Kill(100, false));
            Assert.Equal(0, Kill(100, true));
        }
    }
}
