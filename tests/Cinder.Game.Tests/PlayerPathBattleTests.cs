using Cinder.Tests.Support;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The battle as a player plays it: entered from the title, the pads under the growth tabs tapped.</summary>
public sealed class PlayerPathBattleTests
{
    private sealed record WaveRun(int ClearFrame, int PlayFrames, int Shots, StoredRecord Record);

    /// <summary>
    /// From a record at <paramref name="wave"/>: PLAY, then the attack pad tapped every
    /// <paramref name="every"/> frames (0: never) while the wave runs. The frames until the stored
    /// record shows the wave cleared (-1 within <paramref name="max"/>; read every ten frames), the frames in play and the shots fired in them.
    /// </summary>
    private static WaveRun PlayWave(int wave, int every, int max = 3000)
    {
        using var p = new Player(Player.RecordAt(wave));
        p.EnterGame();
        p.Tap("PlayStartButton");
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 1200), "the wave did not start");
        var pad = p.AttackZone;
        p.WaitUntilTouchable(pad); // the growth tabs slide away at the start
        var at = HeadlessEngine.DesignCentre(pad);
        int shots0 = p.HeroShots, shots = 0, playFrames = 0;
        for (int f = 0; f < max; f++)
        {
            bool play = p.State == GameState.PLAY;
            if (play && every > 0 && f % every == 0) p.Engine.Backend.Press(at);
            else if (every > 0 && f % every == 1) p.Engine.Backend.Release(at);
            p.Step();
            if (play) { playFrames++; shots = p.HeroShots - shots0; }
            if (f % 10 == 9 && p.Stored() is { } r && r.LastPlayWave > wave) return new WaveRun(f + 1, playFrames, shots, r);
        }
        return new WaveRun(-1, playFrames, shots, p.Stored());
    }

    [Fact]
    public void Tapping_the_attack_pad_never_slows_the_fire_nor_the_clear()
    {
        var idle = PlayWave(3, 0);
        var tapped = PlayWave(3, 2);
        Assert.True(idle.ClearFrame > 0 && tapped.ClearFrame > 0, $"tapped {tapped}, idle {idle}");
        // The clear is read off the record the wave's clear commits. Critical hits and drops come
        // from the one random source, which the tap's shots draw from in another order, so the two
        // waves end a few shots apart either way; a tapping player is never slower by more than that.
        Assert.True(tapped.ClearFrame <= idle.ClearFrame + 30, $"tapped {tapped}, idle {idle}");
        // Taps and the automatic fire share one shot clock, and a tap fires only once a slightly
        // shorter interval has gathered, so a tapping player fires about as often as the clock
        // allows: never less than the idle rate, give or take the one shot the frame grid can move.
        float idleRate = (float)idle.Shots / idle.PlayFrames;
        Assert.True(tapped.Shots + 1 >= idleRate * tapped.PlayFrames, $"tapped {tapped}, idle {idle}");
    }

    [Fact]
    public void A_cleared_wave_is_on_the_disk_as_its_clear_shows()
    {
        using var p = new Player(Player.RecordAt(3));
        p.EnterGame();
        p.TapWhenFree(p.Shown("PlayStartButton"));
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 1200), "the wave did not start after PLAY");
        Assert.True(p.StepUntil(() => p.State is GameState.WINCEREMONY or GameState.WINCEREMONING, 4000), "the wave was not won");
        // A kill now, as the clear shows, leaves what the disk holds: the next wave open.
        var onDisk = StoredRecord.InFolder(Cinder.Engine.Application.DataFolder)!.Value;
        Expect.That("the frontier on the disk as the clear shows", 4, onDisk.LastPlayWave);
    }

    [Fact]
    public void A_tap_once_the_tap_interval_has_gathered_fires_exactly_one_shot_where_the_idle_hero_fires_none()
    {
        // A hero that holds a long wave: the frames the tap needs come within it.
        using var p = new Player(Player.RecordAt(30, dm => dm.m_nHeroAttLevel = dm.m_nHeroHpLevel = dm.m_nHeroDefLevel = 400));
        p.EnterGame();
        p.TapWhenFree(p.Shown("PlayStartButton"));
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 1200), "the wave did not start after PLAY");
        p.WaitUntilTouchable(p.AttackZone);
        // Idle, the automatic fire shoots only in the battle's steps: over a second of play, the
        // frames without one (one in six) fire nothing.
        int quietShots = 0, quietFrames = 0;
        for (int f = 0; f < 60; f++)
        {
            float time = p.Dm.LocalTime;
            int shots = p.HeroShots;
            p.Step();
            if (p.Dm.LocalTime == time) { quietFrames++; quietShots += p.HeroShots - shots; }
        }
        Expect.AtLeast("frames without a battle step in a second", 9, quietFrames);
        Expect.That("shots the idle hero fired in them", 0, quietShots);
        // Tapped in such a frame with the interval gathered: that frame fires one shot, the tap's.
        for (int i = 0; i < 2; i++)
            Expect.That($"shots of tap {i + 1} in a frame without a battle step", 1, p.TapAttackPadBetweenSteps());
    }

    [Fact]
    public void Holding_the_heal_pad_takes_the_hold_and_heals_a_hurt_hero_at_the_press()
    {
        using var p = new Player(Player.RecordAt(6));
        p.EnterGame();
        p.TapWhenFree(p.Shown("PlayStartButton"));
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 1200), "the wave did not start after PLAY");
        var pad = p.HealZone;
        p.WaitUntilTouchable(pad);
        var hero = p.Hero!;
        // Wait for a hit that leaves the hero hurt with a heal ready.
        Assert.True(p.StepUntil(() => hero.Stat.HP < hero.Stat.HPMax * 0.9 && hero.Stat.HP > 0 && p.Game!.TouchHealTime >= 0.105f, 3000), "the hero was never hurt");
        long before = hero.Stat.HP;
        float timer = p.Game!.TouchHealTime;
        var at = HeadlessEngine.DesignCentre(pad);
        p.Engine.Backend.Press(at);
        p.Step();
        Expect.True("the heal pad is held while the finger is down", p.Dm.m_bHealButtonFlag);
        Expect.That("the touch the pad takes while held", GameTouchState.Heal, p.Dm.m_eGameTouchState);
        Assert.True(hero.Stat.HP > before || hero.Stat.HP == hero.Stat.HPMax, $"no heal at the press ({before} -> {hero.Stat.HP}, timer {timer})");
        p.Engine.Backend.Release(at);
        p.Step();
        Expect.Not("the heal pad is still held after the finger lifted", p.Dm.m_bHealButtonFlag);
        Expect.That("the touch after the finger lifted", GameTouchState.None, p.Dm.m_eGameTouchState);
    }
}
