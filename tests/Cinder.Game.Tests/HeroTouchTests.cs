/*
 * Checks touch input: automatic shots, taps on the attack button, the choice between attack and
 * heal when both are held, and the size and effect of a heal. Most tests put a value in a timer,
 * call one process method or press, and compare the shots or HP and what is left in the timer. The
 * attack timer lives in Dm and is shared by automatic shots and taps, while the heal timer is set
 * on the Controller and read back through the View. HealWorld prepares the heal tests with fixed
 * bonuses.
 */
using Cinder.Engine;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

public sealed class HeroTouchTests
{
    [Theory]
    [InlineData(0.5f, true, 0f)]      // more than two intervals gathered: fires and starts afresh
    [InlineData(0.2f, true, 0.011f)]  // fires and keeps the remainder
    [InlineData(0.189f, true, 0f)]
    [InlineData(0.15f, false, 0.15f)]
    public void The_automatic_shot_fires_once_an_interval_has_gathered(float timer, bool fires, float after)
    {
        using var w = new HeroWorld();
        w.Dm.mTouchAttackTime = timer;
        int before = w.HeroShots;
        // The interval is 0.189 seconds and reaching it exactly is enough. From 0.2 the remainder
        // 0.011 is kept for the next shot, while 0.5 would leave 0.311, which is dropped to 0 so
        // that a long gap doesn't release a burst.
        w.View.AttackTouchProcess();
        Assert.Equal(fires ? 1 : 0, w.HeroShots - before);
        Assert.Equal(after, w.Dm.mTouchAttackTime, 4);
    }

    [Theory]
    [InlineData(0.185f, 1f, true, 0.005f)]
    [InlineData(0.17f, 1f, false, 0.17f)]
    [InlineData(0.35f, 1f, true, 0f)]   // 0.35 - 0.18 is more than 0.1
    [InlineData(0.5f, 0f, false, 0.5f)] // paused: no shot
    public void A_tap_fires_after_the_shorter_tap_interval_and_always_takes_the_hold(float timer, float speed, bool fires, float after)
    {
        using var w = new HeroWorld();
        w.Dm.GameSpeed = speed;
        w.Dm.mTouchAttackTime = timer;
        var button = w.View.SceneObject.AddComponent<AttackButtonScript>();
        int before = w.HeroShots;
        // A tap needs only 0.18 seconds: 0.185 fires and leaves 0.005, but 0.17 does not fire and
        // stays as it is. The touch state and the button flag are set in each case, even when
        // paused, so holding does not depend on a shot.
        button.OnPress(true);
        Assert.Equal(fires ? 1 : 0, w.HeroShots - before);
        Assert.Equal(after, w.Dm.mTouchAttackTime, 4);
        Assert.Equal(GameTouchState.Attack, w.Dm.m_eGameTouchState);
        Assert.True(w.Dm.m_bAttackButtonFlag);
    }

    [Fact]
    public void A_shot_without_a_monster_on_screen_flies_to_the_ground_and_hits_nothing()
    {
        using var w = new HeroWorld();
        var away = w.AddMonster(300, onScreen: false);
        w.Dm.mTouchAttackTime = 0.2f;
        // A monster does exist, only off screen, so a shot that aimed at it would show as a target
        // or a hit. The timer of 0.2 is past the interval, which makes the one call fire.
        w.View.GetComponent<IWaveDirector>()!.ScreenInMonster = false;
        w.View.AttackTouchProcess();
        var bullet = w.Dm.vHeroMissileStorage.Storage.First(m => m!.Launches > 0)!;
        Assert.Null(bullet.Target);
        w.Step(30);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Empty(away.Hits);
    }

    [Fact]
    public void The_touch_hold_belongs_to_the_button_pressed_first()
    {
        using var w = new HeroWorld();
        var attack = w.View.SceneObject.AddComponent<AttackButtonScript>();
        var heal = w.View.SceneObject.AddComponent<HealButtonScript>();
        attack.OnPress(true);
        heal.OnPress(true); // attack held: nothing changes
        Assert.Equal(GameTouchState.Attack, w.Dm.m_eGameTouchState);
        heal.OnPress(false); // the second one released: none
        Assert.Equal(GameTouchState.None, w.Dm.m_eGameTouchState);
        // Attack is still held although the state is None, and that is enough to keep heal from
        // taking over.
        heal.OnPress(true);
        Assert.Equal(GameTouchState.None, w.Dm.m_eGameTouchState);
        attack.OnPress(false); // was not Attack: none
        Assert.Equal(GameTouchState.None, w.Dm.m_eGameTouchState);
        heal.OnPress(false);
        // Attack has been released, so this new press can take the hold for heal. Releasing heal
        // at the end then passes the hold to attack, unlike the earlier release, which happened in
        // the Attack state and ended in None.
        heal.OnPress(true);
        attack.OnPress(true); // heal held
        Assert.Equal(GameTouchState.Heal, w.Dm.m_eGameTouchState);
        heal.OnPress(false); // Heal released with attack held
        Assert.Equal(GameTouchState.Attack, w.Dm.m_eGameTouchState);
    }

    /// <summary>
    /// Sets each part of the heal amount by itself, with the speed rune at 0. TouchHealTime starts
    /// at 0.2, above the interval of 0.105, so the first HealTouchProcess heals at once. The caller
    /// disposes the world.
    /// </summary>
    private static HeroWorld HealWorld(long heal, bool buff, float fairy, float rune)
    {
        var w = new HeroWorld();
        var row = w.Dm.vHeroStat[0];
        row.nHeal = (int)heal;
        w.Dm.vHeroStat[0] = row;
        if (buff) w.Dm.m_vStoreBuffData[(int)StoreBuffType.AutoHeal].bUseFlag = true;
        w.Dm.FairyHealer(FairyAbilityType.AddHeal10Percent, fairy);
        w.Dm.m_vRuneSpeedDataList[0] = new DefineStruct.RuneData { fAbillity = 0f };
        w.Dm.m_vRuneHealDataList[0] = new DefineStruct.RuneData { fAbillity = rune };
        w.Controller.TouchHealTime = 0.2f;
        return w;
    }

    [Fact]
    public void A_heal_adds_the_stat_the_buff_the_fairy_bonus_and_the_rune()
    {
        using var w = HealWorld(100, buff: true, fairy: 0.1f, rune: 10f);
        // The buff lifts 100 to 150, the fairy's tenth adds 15, and the rune's 10 percent is taken
        // from the 165 so far, which is 16.5. The sum of 181.5 loses its fraction. A rune taken
        // from 150 would give 180, so the order shows in the result.
        Assert.Equal(181, w.Controller.HealAmount()); // (150 + 15) + 16.5, truncated
    }

    [Theory]
    [InlineData(125, 0.1f, 137)] // a bonus of 12.5 rounds to 12
    [InlineData(135, 0.1f, 149)] // 13.5 rounds to 14
    public void The_fairy_bonus_rounds_halves_to_even(long heal, float fairy, long amount)
    {
        using var w = HealWorld(heal, buff: false, fairy: fairy, rune: 0f);
        // The two rows rule out other roundings: halves rounded up would turn 125 into 138, and
        // truncation would turn 135 into 148.
        Assert.Equal(amount, w.Controller.HealAmount());
    }

    [Fact]
    public void A_heal_heals_a_hurt_hero_caps_at_full_and_counts_the_achievement_only_below_it()
    {
        using var w = HealWorld(100, buff: false, fairy: 0f, rune: 0f);
        var s = w.Hero.Stat;
        s.HP = 500;
        long heals = w.Dm.m_nTouchHealCount;
        w.View.HealTouchProcess();
        Assert.Equal(600, s.HP);
        Assert.Equal(0.095f, w.View.TouchHealTime, 4);
        Assert.Equal(heals + 1, w.Dm.m_nTouchHealCount);
        Assert.Contains(EffectType.HealEffect, w.Effects.Played);

        s.HP = 950;
        // The first heal left 0.095 in the timer, less than an interval, so it is filled again. A
        // heal of 100 on 950 would reach 1050; it stops at 1000 and does not raise the counter.
        w.Controller.TouchHealTime = 0.2f;
        w.View.HealTouchProcess();
        Assert.Equal(1000, s.HP);
        Assert.Equal(heals + 1, w.Dm.m_nTouchHealCount); // overfilled: no achievement step

        w.Controller.TouchHealTime = 5f;
        w.View.HealTouchProcess(); // full HP: nothing, the timer keeps growing
        Assert.Equal(5f, w.View.TouchHealTime);
    }

    [Fact]
    public void Fixed_steps_fire_at_the_automatic_cadence()
    {
        using var w = new HeroWorld();
        w.AddMonster(300);
        w.View.GetComponent<IWaveDirector>()!.ScreenInMonster = true;
        w.Dm.mTouchAttackTime = 0f;
        int before = w.HeroShots;
        w.Step(60); // one second: 50 fixed steps of 0.02 s
        // One second holds 1 / 0.189, about 5.3 intervals, so five shots are expected, with one
        // more or less allowed for the timing of the fixed steps.
        Assert.InRange(w.HeroShots - before, 4, 6); // one shot per 0.189 s
    }
}
