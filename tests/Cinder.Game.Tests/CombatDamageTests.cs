/*
 * Checks how damage is worked out and delivered in both directions: monster hits and missiles on
 * the hero, and the hero's guns, skills, drones and mines on monsters. A test builds a world, sets
 * stats or skills, calls an attack on w.Dm, and reads what the hero, the monsters, the view and
 * the effects recorded. The expected numbers rest on the world's defaults: a hero with 1000 HP, a
 * defence of 20 and an attack of 100. Random rolls come from the static Rng, so the dodge test
 * reseeds it before counting.
 */
using Cinder.Engine;

namespace Cinder.Game.Tests;

public sealed class CombatDamageTests
{
    /// <summary>
    /// Wave 10 is past the first waves, so a heavy hit doesn't start the escape lesson. Tests that
    /// want those rules pass a lower frontier, which sets the current wave as well.
    /// </summary>
    private static CombatWorld World(int frontier = 10)
    {
        var w = new CombatWorld();
        w.Dm.m_nLastPlayWave = frontier;
        w.Dm.m_nNowWave = frontier;
        return w;
    }

    /// <summary>
    /// Damage is attack minus 20 when that is above zero, otherwise a fixed 10. So 21 deals 1 while
    /// 20 deals 10, and an attack of 0 still hurts.
    /// </summary>
    [Theory]
    [InlineData(20, 10)] // equal to the defence: the fixed 10
    [InlineData(21, 1)] // one above: 1, less than the fixed amount
    [InlineData(0, 10)]
    [InlineData(120, 100)]
    public void Defence_subtracts_or_deals_the_fixed_ten(long attack, long expected)
    {
        using var w = World();
        w.Dm.AttackHeroToMonster(attack, null, false);
        Assert.Equal(1000 - expected, w.Hero.Stat.HP);
        Assert.Equal([(1000L, expected)], w.Hero.HpBar);
        Assert.Equal([(DefineEnum.EffectType.HeroDamageText, expected)], w.Effects.Numbers);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(50f)]
    [InlineData(100f)]
    [InlineData(100.5f)]
    public void Dodge_happens_when_dex_is_above_the_roll_of_0_to_100(float dex)
    {
        // The rolls 0 to 100 are 101 values, and 2020 hits give about 20 of each, enough for both
        // outcomes at a dex of 50 or 100.
        const int hits = 2020;
        Rng.Seed(7);
        int expected = 0;
        // This replays the rolls the attacks will make, so the counts match only while each attack
        // draws exactly one number. Another draw in the hit path would shift the sequence.
        for (int i = 0; i < hits; i++)
            if (dex > Rng.Range(0, 101)) expected++;

        using var w = World();
        w.Hero.Stat.Dex = dex;
        // The hits that land take 10 each, up to 20200 in all, which would kill a hero with 1000
        // HP long before the loop ends.
        w.Hero.Stat.HP = w.Hero.Stat.HPMax = long.MaxValue / 2;
        // Seeding comes after the world is built, so any draw made during setup can't shift the
        // sequence.
        Rng.Seed(7);
        for (int i = 0; i < hits; i++) w.Dm.AttackHeroToMonster(30, null, false);

        int dodges = w.Effects.Played.Count(e => e == DefineEnum.EffectType.HeroMissEffect);
        Assert.Equal(expected, dodges);
        if (dex == 0f) Assert.Equal(0, dodges);
        if (dex == 100f) Assert.InRange(dodges, 1, hits - 1); // every roll but 100
        if (dex > 100f) Assert.Equal(hits, dodges);
    }

    /// <summary>
    /// The lesson needs the frontier wave itself, an early one, and no boss stage just given up;
    /// each failing row breaks one of these. 400 of 1000 HP is below half in every row, so only the
    /// conditions decide.
    /// </summary>
    [Theory]
    [InlineData(4, 4, false, true)]
    [InlineData(4, 3, false, false)] // a replayed lower wave
    [InlineData(5, 5, false, false)]
    [InlineData(4, 4, true, false)] // after leaving a boss stage
    public void First_waves_hit_below_half_starts_the_escape_lesson(int frontier, int wave, bool bossGiveUp, bool lesson)
    {
        using var w = World(frontier);
        w.Dm.m_nNowWave = wave;
        w.Dm.mBossGiveUp = bossGiveUp;
        w.Dm.AttackHeroToMonster(620, null, false); // 600 after defence: 400 of 1000 left

        if (lesson)
        {
            Assert.Equal([3], w.Tutorial.Started);
            // The hit that starts the lesson costs no HP in the end; in the other rows the same
            // hit leaves 400.
            Assert.Equal(1000, w.Hero.Stat.HP);
            w.Dm.AttackHeroToMonster(620, null, false); // ignored while the step runs
            Assert.Equal(1000, w.Hero.Stat.HP);
        }
        else
        {
            Assert.Empty(w.Tutorial.Started);
            Assert.Equal(400, w.Hero.Stat.HP);
        }
    }

    [Fact]
    public void Automatic_escape_under_a_fifth_takes_the_hit_and_ignores_the_next()
    {
        // The escape needs the opened skill and a ticket, and is judged on the HP the hit would
        // leave: 250 - 100 = 150 of 1000, under a fifth, although 250 itself is above it.
        using var w = World();
        w.OpenSkill(DefineEnum.SkillType.AutoEmergency, 1f);
        w.Dm.EmergencyEscapeTicket = 1;
        w.Hero.Stat.HP = 250;
        w.Step();

        w.Dm.AttackHeroToMonster(120, null, false); // 100 = 10 % of HPMax: 15 % left
        Assert.Equal(1, w.View.EscapeButtonPresses);
        Assert.Equal(0, w.Dm.EmergencyEscapeTicket);
        Assert.True(w.Dm.mEmergencyFlag);
        // The hit that triggers the escape is swallowed whole, so HP stays at 250 rather than
        // dropping to 150.
        Assert.Equal(250, w.Hero.Stat.HP);

        w.Dm.AttackHeroToMonster(120, null, false);
        w.Dm.AttackHeroToMonsterMissile(120f);
        Assert.Equal(250, w.Hero.Stat.HP);

        // 40 frames are about 0.67 s, enough to outlast the escape. Both flags have to drop, or
        // the hero would go on ignoring hits.
        w.Step(40); // the 0.5 s escape ends
        Assert.False(w.Dm.mEmergencyFlag);
        Assert.False(w.Dm.mEmergencyItemUseFlag);
        w.Dm.AttackHeroToMonster(120, null, false); // no ticket left: the hit lands
        Assert.Equal(150, w.Hero.Stat.HP);
    }

    [Fact]
    public void A_one_hit_death_from_full_hp_is_marked_and_the_hero_starts_dying()
    {
        // 2000 - 20 = 1980 is more than the full 1000 HP. The dying state is set within the call,
        // with no frame stepped, and the critical flag picks the effect used for the number.
        using var w = World();
        w.Dm.AttackHeroToMonster(2000, null, true);
        Assert.True(w.View.OnepunchDieFlag);
        Assert.Equal(DefineEnum.CharacterState.DYING, w.Hero.Stat.CharacterState);
        Assert.Equal(DefineEnum.EffectType.MonsterCriticalEffect, w.Effects.Numbers.Single().type);
    }

    /// <summary>
    /// Unlike a direct attack, a missile is not stopped by the tutorial flag. 120.7 less the
    /// defence is 100.7, cut to 100; rounding would leave 899 HP.
    /// </summary>
    [Fact]
    public void Missiles_hit_through_a_tutorial_step_with_the_truncated_amount()
    {
        using var w = World(4);
        w.Tutorial.TutorialFlag = true;
        w.Dm.AttackHeroToMonsterMissile(120.7f);
        Assert.Equal(900, w.Hero.Stat.HP);
        w.Dm.AttackHeroToMonster(120, null, false);
        Assert.Equal(900, w.Hero.Stat.HP);
    }

    /// <summary>
    /// The armed shot takes BasicAtt, not the current attack: 200 x 300 / 100 = 600. An ordinary
    /// shot stays at 100, which shows that the two stats are separate.
    /// </summary>
    [Fact]
    public void Armed_super_attack_uses_the_base_attack_and_disarms_in_normal_waves_only()
    {
        using var w = World();
        var m = w.AddMonster();
        w.Hero.Stat.BasicAtt = 200;
        w.OpenSkill(DefineEnum.SkillType.SuperAttack, 300f);
        w.Dm.m_vHeroSkillData[0].bSkillUseFlag = true;
        int fired = 0;
        w.Dm.SuperAttackSkillCallback += () => fired++;

        w.Dm.eGameMode = DefineEnum.GameMode.Boss;
        w.Dm.AttackToMonster(DefineEnum.HeroAttackMethodType.Gun, m, 0);
        Assert.Equal(100, m.Hits[^1].amount);
        // A boss stage neither uses nor spends the armed shot, so it is still there for the next
        // normal wave.
        Assert.True(w.Dm.m_vHeroSkillData[0].bSkillUseFlag);

        w.Dm.eGameMode = DefineEnum.GameMode.Single;
        w.Dm.AttackToMonster(DefineEnum.HeroAttackMethodType.Gun, m, 0);
        Assert.Equal(600, m.Hits[^1].amount);
        Assert.False(w.Dm.m_vHeroSkillData[0].bSkillUseFlag);
        Assert.Equal(1, fired);
        Assert.Contains(DefineEnum.EffectType.HeadShotEffect, w.Effects.Played);

        w.Dm.AttackToMonster(DefineEnum.HeroAttackMethodType.Gun, m, 0);
        Assert.Equal(100, m.Hits[^1].amount);
        // Disarming happens with the shot itself, so the callback fires once per arming and not
        // per shot.
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// The factors multiply: 100 for a gun, x2 for a double attack, x1.5 with the buff, x2 for a
    /// critical. A buffed double attack is 100 x 2 x 1.5 = 300, a critical one 100 x 2 x 2 = 400.
    /// </summary>
    [Theory]
    [InlineData(DefineEnum.HeroAttackMethodType.Gun, false, 0f, 100)]
    [InlineData(DefineEnum.HeroAttackMethodType.Gun, true, 0f, 150)]
    [InlineData(DefineEnum.HeroAttackMethodType.DoubleAttack, true, 0f, 300)] // doubled before the buff
    [InlineData(DefineEnum.HeroAttackMethodType.DoubleAttack, false, 100f, 400)] // always critical: x2
    public void Gun_hits_stack_double_buff_and_critical(DefineEnum.HeroAttackMethodType type, bool autoSword, float criticalPercent, long expected)
    {
        using var w = World();
        var m = w.AddMonster();
        w.Dm.m_vStoreBuffData[(int)DefineEnum.StoreBuffType.AutoSword].bUseFlag = autoSword;
        w.Hero.Stat.CriticalPercent = criticalPercent;
        w.Dm.AttackToMonster(type, m, 0);
        var hit = m.Hits.Single();
        Assert.Equal((type, expected, criticalPercent > 0, false), hit);
    }

    /// <summary>
    /// The plus level only scales the mini drone's own damage, so with the drone at level 0 even a
    /// plus level of 3 gives 0. The monster still receives that hit of 0.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 3000)] // base attack times 100 / 100
    [InlineData(2, 2, 6000)] // a plus level of 2 doubles it
    [InlineData(0, 3, 0)] // a drone at level 0 deals 0
    public void Mini_drone_hits_scale_with_the_plus_drone(int level, int plusLevel, long expected)
    {
        using var w = World();
        var m = w.AddMonster();
        w.Dm.m_vDroneInfoList[DefineEnum.MiniDroneType.MiniDrone1].nDroneLevel = level;
        w.Dm.m_vDroneInfoList[DefineEnum.MiniDroneType.MiniDronePlus1].nDroneLevel = plusLevel;
        w.Dm.AttackToMonster(DefineEnum.HeroAttackMethodType.MiniDroneAttack, m, 0);
        Assert.Equal((DefineEnum.HeroAttackMethodType.MiniDroneAttack, expected, false, true), m.Hits.Single());
    }

    [Fact]
    public void Mines_drones_and_rule_less_methods()
    {
        using var w = World();
        var m = w.AddMonster();
        w.OpenSkill(DefineEnum.SkillType.Mine, 250f);
        w.Dm.AttackToMonster(DefineEnum.HeroAttackMethodType.Mine3, m, 0);
        w.Dm.AttackToMonster(DefineEnum.HeroAttackMethodType.DroneAttack, m, -1);
        // Vaccine has no damage rule on this path and the next call has no monster; both must end
        // quietly and leave just the two hits above.
        w.Dm.AttackToMonster(DefineEnum.HeroAttackMethodType.Vaccine, m, 0);
        w.Dm.AttackToMonster(DefineEnum.HeroAttackMethodType.Gun, null, 0);
        Assert.Equal(
            [(DefineEnum.HeroAttackMethodType.Mine3, 250L, false, false), (DefineEnum.HeroAttackMethodType.DroneAttack, 50L, false, true)],
            m.Hits);
    }

    [Fact]
    public void Sword_energy_lands_on_the_head_of_the_attack_list_as_a_critical()
    {
        // The monster passed in only triggers the attack. The damage goes to the first entry of
        // MonsterAttackList, and with an empty list nobody is hit, not even the monster that was
        // touched.
        using var w = World();
        var touched = w.AddMonster(300);
        var head = w.AddMonster(100);
        w.Dm.AttackMonster(touched);
        Assert.Empty(head.MeleeHits); // nothing is attacking yet

        w.Dm.MonsterAttackList.Add(head);
        w.Dm.AttackMonster(touched);
        Assert.Equal([(50f, true, false)], head.MeleeHits);
        Assert.Empty(touched.MeleeHits);
    }

    [Fact]
    public void Screen_queries_and_one_punch()
    {
        using var w = World();
        Assert.False(w.Dm.isPossibleAllMonsterAttackInScreen()); // no monsters, count 1 needed
        var off = w.AddMonster(onScreen: false);
        Assert.False(w.Dm.isPossibleAllMonsterAttackInScreen());
        Assert.False(w.Dm.isPossibleMonsterAttackInScreen());
        var on = w.AddMonster(hp: 100);
        Assert.True(w.Dm.isPossibleAllMonsterAttackInScreen());
        Assert.False(w.Dm.GetAttackPossibleMonster());
        // This query goes by the trigger and not by the screen: the visible monster without a
        // trigger didn't count, while the one off screen now does.
        off.isTrigger = true;
        Assert.True(w.Dm.GetAttackPossibleMonster());

        Assert.False(w.Dm.AttackOnePunchMonster(1000f)); // empty attack list
        w.Dm.MonsterAttackList.Add(on);
        // A one-punch kill needs more than the monster's HP: 100 against 100 fails and 100.5
        // succeeds.
        Assert.False(w.Dm.AttackOnePunchMonster(100f)); // exactly 0 left
        Assert.True(w.Dm.AttackOnePunchMonster(100.5f));
    }

    [Fact]
    public void Attack_all_rules_reach_their_areas_and_freeze_clears_the_hold()
    {
        using var w = World();
        var inShield = w.AddMonster();
        var beyondShield = w.AddMonster();
        // Still on the screen but outside the shield's area, so this monster separates the two
        // reaches: it gets the screen attack and the vaccine, but not the shield hit.
        beyondShield.MonsterRect = new System.Numerics.Vector4(600, 100, 700, 200);
        var offScreen = w.AddMonster(onScreen: false);
        w.OpenSkill(DefineEnum.SkillType.AreaOfEffectAttack, 3f);
        w.OpenSkill(DefineEnum.SkillType.Vaccine, 50f);
        w.OpenSkill(DefineEnum.SkillType.ShieldArea, 20f);

        w.Dm.AttackAllMonsterInScreen();
        w.Dm.AttackAllMonsterInScreenFromVaccine();
        w.Dm.AttackAllMonsterInScreenFromShieldAttack();
        // The area attack's value works as a multiplier, 3 x 100 = 300, while the vaccine's 50 and
        // the shield's 20 arrive as 50 and 20.
        Assert.Equal(
            [(DefineEnum.HeroAttackMethodType.All, 300L, false, false), (DefineEnum.HeroAttackMethodType.Vaccine, 50L, false, false),
             (DefineEnum.HeroAttackMethodType.ShieldAttack, 20L, false, false)],
            inShield.Hits);
        Assert.Equal(2, beyondShield.Hits.Count);
        Assert.Empty(offScreen.Hits);

        // Starts above zero so that the reset by the freeze can be seen. The freeze reaches the
        // whole screen, beyond the shield too.
        w.Dm.HoldOnMonsterCount = 4;
        w.Dm.FreezeAllMonsterInScreen();
        Assert.Equal((1, 1, 0), (inShield.Freezes, beyondShield.Freezes, offScreen.Freezes));
        Assert.Equal(0, w.Dm.HoldOnMonsterCount);
    }

    [Fact]
    public void Missing_monster_entries_are_skipped()
    {
        using var w = World();
        // The null goes in before the real monster, so a loop that stopped or threw at it would
        // never reach m. The attack list holds nothing but a null, which must not throw either.
        w.Dm.MonsterManager.Add(null);
        var m = w.AddMonster();
        w.Dm.MonsterAttackList.Add(null);
        w.Dm.AttackOneMonster(10f, false, false);
        w.Dm.AttackAllMonsterInScreenFromVaccine();
        Assert.True(w.Dm.isPossibleMonsterAttackInScreen());
        Assert.Same(m, w.Dm.GetNearMonsterObject());
        Assert.Single(m.Hits);
    }
}
