/*
 * Checks TQStatus, the record of a fighter's numbers, and how a monster fills it when it is
 * spawned from a data row. The first two tests work on a bare record under a headless engine; the
 * others, apart from the roll table, spawn monsters through a MonsterWorld and read back their
 * stats, position and children. Whatever steers a spawn (the wave, the game mode, NoSkyDown) is
 * set beforehand, because the outcome is mostly read straight after Spawn returns.
 */
using System.Numerics;
using Cinder.Engine;

namespace Cinder.Game.Tests;

/// <summary>The combat record and a monster's set-up for one life.</summary>
public class MonsterStatTests
{
    [Fact]
    public void A_new_record_reads_zero_everywhere_and_holds_what_is_written_unclamped()
    {
        using var engine = new Cinder.Tests.Support.HeadlessEngine();
        var s = new TQStatus();
        Assert.All(new long[] { s.HP, s.HPMax, s.Att, s.BasicAtt }, v => Assert.Equal(0L, v));
        Assert.All(new float[] { s.MP, s.CoolTime, s.NowCoolTime, s.SwordEnergyAtt, s.AttSpeed, s.Def, s.MoveSpeed,
            s.MoveTimeSpeed, s.Critical, s.CriticalPercent, s.Dex, s.DropItemPercent, s.Recovery }, v => Assert.Equal(0f, v));
        Assert.All(new[] { s.HpLevel, s.Coin, s.AttLevel, s.DefLevel, s.CriticalLevel, s.DropItemIndex, s.DropItemCount,
            s.DropGoldMin, s.DropGoldMax, s.RecoveryLevel }, v => Assert.Equal(0, v));
        Assert.Equal(DefineEnum.CharacterState.NONE, s.CharacterState);
        Assert.Equal(DefineEnum.MoveMethod.TimeBase, s.CharacterMoveMethod);
        Assert.False(s.CoolStop);
        Assert.False(s.CoolTimeComplete);
        Assert.Null(s.CharacterName);
        Assert.Null(s.MissileName);
        Assert.Equal(Vector2.Zero, s.OriginPosition);

        // 3,000,000,000 and 2,147,483,648 both lie above int.MaxValue (2,147,483,647), so a member
        // narrowed to int could not pass.
        s.HP = 3_000_000_000L;
        s.HPMax = 9_000_000_000_000L;
        s.Att = long.MaxValue;
        s.BasicAtt = 2_147_483_648L;
        Assert.Equal(3_000_000_000L, s.HP);
        Assert.Equal(9_000_000_000_000L, s.HPMax);
        Assert.Equal(long.MaxValue, s.Att);
        Assert.Equal(2_147_483_648L, s.BasicAtt);
        // Health below zero is kept as written, so whoever reads HP must allow for negative
        // values.
        s.HP = -75;
        Assert.Equal(-75L, s.HP);
    }

    [Fact]
    public void Init_discards_every_number_and_keeps_the_names_and_origin()
    {
        using var engine = new Cinder.Tests.Support.HeadlessEngine();
        // Every member set here is moved off its default, so one that Init wrongly skipped would
        // show.
        var s = new TQStatus { HP = 10, HPMax = 20, Att = 30, Def = 4f, MoveSpeed = 0.05f, DropGoldMax = 9, CoolStop = true,
            CharacterState = DefineEnum.CharacterState.ATTACK, CharacterName = "zombie", MissileName = "BoneArrow",
            OriginPosition = new Vector2(3, 4), CharacterMoveMethod = DefineEnum.MoveMethod.PhysicsBase };
        s.Init();
        // A sum can stand for its terms because none was negative: a leftover HP alone would make
        // it 10.
        Assert.Equal(0L, s.HP + s.HPMax + s.Att);
        Assert.Equal(0f, s.Def + s.MoveSpeed);
        Assert.Equal(0, s.DropGoldMax);
        Assert.False(s.CoolStop);
        Assert.Equal(DefineEnum.CharacterState.NONE, s.CharacterState);
        Assert.Equal(DefineEnum.MoveMethod.TimeBase, s.CharacterMoveMethod);
        Assert.Equal("zombie", s.CharacterName);
        Assert.Equal("BoneArrow", s.MissileName);
        Assert.Equal(new Vector2(3, 4), s.OriginPosition);
    }

    [Fact]
    public void Set_up_copies_the_row_and_a_crazy_monster_triples_hp_and_attack_and_doubles_its_gold()
    {
        using var w = new MonsterWorld();
        // Without this a spawn could turn into a sky drop, which begins in SHOWCEREMONY and not in
        // the MOVE state expected below.
        w.NoSkyDown();
        var row = MonsterWorld.Row(hp: 1000, att: 50, move: 1.5f);
        row.nCtp = 150;
        row.nCt = 7;
        row.nDex = 3;
        row.nDef = 11;
        row.fCoolTime = 1.2f;
        row.fAttSpeed = 1.1f;
        row.nDropItemPercent = 25;
        row.strMissileTemplateName = "BoneArrow";

        var plain = w.Spawn(row);
        var s = plain.Stat;
        Assert.Equal((1000L, 1000L, 50L), (s.HP, s.HPMax, s.Att));
        Assert.Equal(11f, s.Def);
        // nCtp counts in hundredths, so 150 becomes 1.5, while nCt is taken over unscaled.
        Assert.Equal(1.5f, s.Critical, 5);
        Assert.Equal(7f, s.CriticalPercent);
        Assert.Equal(3f, s.Dex);
        Assert.Equal(1.5f * 0.001f * 50f, s.MoveSpeed, 6);
        Assert.Equal((10, 20), (s.DropGoldMin, s.DropGoldMax));
        Assert.Equal(25f, s.DropItemPercent);
        Assert.Equal("BoneArrow", s.MissileName);
        Assert.Equal(1.2f, s.NowCoolTime, 5);
        Assert.Equal(1.2f, plain.fCoolTime, 5);
        Assert.Equal(DefineEnum.CharacterState.MOVE, s.CharacterState);
        Assert.Equal("running", plain.AnimationObject!.AnimationName);
        Assert.Equal(150f, plain.SpriteHeight); // the skeleton's width
        Assert.Equal((75f, 110f), (plain.HalfSize.width, plain.HalfSize.height));

        // The same row is used again, so exact multiples of its 1000 and 50 also show that the
        // first spawn left the row unchanged.
        var crazy = w.Spawn(row, crazy: true);
        Assert.Equal((3000L, 3000L, 150L), (crazy.Stat.HP, crazy.Stat.HPMax, crazy.Stat.Att));
        Assert.Equal((20, 40), (crazy.Stat.DropGoldMin, crazy.Stat.DropGoldMax));
        // Size shrinks by 4% a lane, and the lane varies from spawn to spawn, so it is read back:
        // lane 3 gives 0.88 and a scale of 1.7 * 0.88 * 1.1 = 1.6456.
        float lane = 1f - 0.04f * crazy.CreateGround;
        Assert.Equal(1.7f * lane * 1.1f, crazy.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// The rows fit limits by divisor of the wave: any roll for 72, below 60 for 36, below 40 for
    /// 12, below 20 otherwise. Wave 36 is also a multiple of 12, yet 59 turns, so the largest
    /// divisor has to win. Pairs such as 59 and 60 pin the limit as exclusive.
    /// </summary>
    [Theory]
    [InlineData(72, 99, true)]
    [InlineData(144, 0, true)]
    [InlineData(36, 59, true)]
    [InlineData(36, 60, false)]
    [InlineData(108, 59, true)]
    [InlineData(12, 39, true)]
    [InlineData(24, 40, false)]
    [InlineData(7, 19, true)]
    [InlineData(7, 20, false)]
    [InlineData(1, 0, true)]
    public void Sky_down_roll_by_wave(int wave, int roll, bool turns) => Assert.Equal(turns, MonsterObject.SkyDownRoll(wave, roll));

    [Fact]
    public void Every_monster_of_wave_72_drops_from_the_sky_and_lands_on_its_lane_but_a_boss_never_turns()
    {
        using var w = new MonsterWorld();
        // At this wave even a roll of 99 turns, so the test needs no seed, and NoSkyDown is left
        // out on purpose.
        w.Dm.m_nNowWave = 72;
        for (int i = 0; i < 6; i++)
        {
            var m = w.Spawn(MonsterWorld.Row());
            Assert.Equal(DefineEnum.MonsterType.SkyDown, m.m_eMonsterType);
            Assert.Equal(DefineEnum.CharacterState.SHOWCEREMONY, m.Stat.CharacterState);
            var p = m.Transform.LocalPosition;
            Assert.Equal(600f, p.Y);
            Assert.InRange(p.X, 349f, 549f);
        }
        // Taken before the boss is spawned, while the last entry is still one of the six.
        var last = (MonsterObject)w.Dm.MonsterManager[^1]!;
        w.StepUntil(() => last.Stat.CharacterState == DefineEnum.CharacterState.MOVE, 60);
        Assert.Equal(last.LaneY(last.CreateGround), last.Transform.LocalPosition.Y);
        Assert.Contains(DefineEnum.EffectType.SmokeEffect, w.Combat.Effects.Played);

        // Spawned at the same wave, so only the boss flag can account for the Normal type.
        var boss = w.Spawn(MonsterWorld.Row(), boss: true);
        Assert.Equal(DefineEnum.MonsterType.Normal, boss.m_eMonsterType);
        Assert.True(boss.BossHPObject!.ActiveSelf);
        Assert.False(boss.BackgroundHpBar!.ActiveSelf);
    }

    [Fact]
    public void Placement_by_lane_and_mode()
    {
        using var w = new MonsterWorld();
        w.NoSkyDown();
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            var m = w.Spawn(MonsterWorld.Row());
            seen.Add(m.CreateGround);
            var p = m.Transform.LocalPosition;
            Assert.Equal(820f, p.X); // 720 + 72000 / 720
            // Lane 3 gives 720 * 3 * 0.04 = 86.4, cut to 86, so Y is 106.
            Assert.Equal(20 + (int)(720 * m.CreateGround * 0.04f), p.Y);
            // The extra depth stays within 0.05, half the 0.1 between lanes, so monsters of
            // different lanes never swap depth: lane 1 ends at 0.15 and lane 2 starts at 0.2.
            Assert.InRange(p.Z, 0.1f * m.CreateGround - 0.0001f, 0.1f * m.CreateGround + 0.05f);
        }
        // Fails both when a lane never came up in the 40 spawns and when one outside 1 to 5 did.
        Assert.Equal(new HashSet<int> { 1, 2, 3, 4, 5 }, seen);
        Assert.Equal("walking", w.Spawn(MonsterWorld.Row(template: "BigZombie")).AnimationObject!.AnimationName);

        // Set only after the lane checks, since boss mode puts the boss on lane 3; ten spawns tell
        // a fixed lane from a lucky draw.
        w.Dm.eGameMode = DefineEnum.GameMode.Boss;
        for (int i = 0; i < 10; i++) Assert.Equal(3, w.Spawn(MonsterWorld.Row(), boss: true).CreateGround);
    }

    [Fact]
    public void Boss_effects_belong_to_one_boss_life()
    {
        using var w = new MonsterWorld();
        w.NoSkyDown();
        var m = w.Spawn(MonsterWorld.Row(), boss: true);
        // Each round ends a life, makes the idle monster crazy and then reuses the same object, so
        // anything set-up fails to clear would pile up or leak into the next life.
        for (int life = 0; life < 3; life++)
        {
            m.SceneObject.SetActive(false);
            m.bBossMonsterFlag = true;
            m.CrazySetting();
            w.Spawn(MonsterWorld.Row(), boss: true, reuse: m);
            w.Step();
        }
        // Four boss spawns have run on this object by now, and one pair of effects may remain.
        // "Bomb" is left out by name because the component alone would not tell it from them.
        Assert.Equal(2, m.Transform.Children.Count(c => c.SceneObject.GetComponent<MonsterEffectPulse>() != null && c.Name != "Bomb"));
        Assert.False(m.CrazyMonster);
        Assert.Equal(new Vector3(0f, 0.1f, -35f), m.BossEffect2!.Transform.LocalPosition);

        // The last reuse is as an ordinary monster, which must drop the boss's effects and not
        // merely avoid adding new ones.
        m.SceneObject.SetActive(false);
        w.Spawn(MonsterWorld.Row(), boss: false, reuse: m);
        w.Step();
        Assert.Null(m.BossEffect1);
        Assert.DoesNotContain(m.Transform.Children, c => c.SceneObject.GetComponent<MonsterEffectPulse>() != null && c.Name != "Bomb");
    }
}
