/*
 * Checks what the game view does around a running wave: pausing, resuming and giving up, the
 * free-stone notice, the package offer, the bobbing of hero and fairies, and the speech bubble.
 * Playing loads a save and puts the state machine straight into INIT, so a test begins in PLAY
 * without the lobby's shutter. Tests then call a handler or change w.Dm and step frames. Two
 * clocks matter: GameSpeed scales the game's own time and stops it at 0, while the notice compares
 * its dates with ClockNow.
 */
using Cinder.Engine;
using static Cinder.Game.State.DefineEnum;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>The pause overlay and going home, the free-stone notice, the package offer and the bobbing routines.</summary>
public class GameViewPauseAndOfferTests
{
    /// <summary>
    /// Setting INIT by hand skips the play button and its shutter; the state machine sets the wave
    /// up and reaches PLAY within the two frames.
    /// </summary>
    private static GameViewWorld Playing(int lastWave)
    {
        var w = new GameViewWorld(Saves.LaterPlay(lastWave));
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 20));
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(2);
        Assert.Equal(GameState.PLAY, w.State);
        return w;
    }

    [Fact]
    public void Pausing_in_a_wave_offers_continue_and_go_home_and_going_home_runs_the_loss_road()
    {
        using var w = Playing(8);
        w.View.ClickGamePause();
        Assert.True(ComponentLookup.Object("ContinueButton").ActiveSelf);
        Assert.True(ComponentLookup.Object("GoHomeButton").ActiveSelf);
        Assert.Equal(0f, w.Dm.GameSpeed);
        double fixedBefore = w.Dm.LocalTime;
        w.Step(30);
        Assert.Equal(fixedBefore, w.Dm.LocalTime); // no fixed steps while paused
        w.View.ClickGoHome();
        Assert.False(ComponentLookup.Object("ContinueButton").ActiveSelf);
        // Going home from a normal wave raises this flag as well, and the wave then ends as a loss
        // before the lobby returns.
        Assert.True(w.Dm.mBossGiveUp);
        Assert.True(w.StepUntil(() => w.State == GameState.LOSEEREMONING, 400));
        Assert.True(w.StepUntil(() => w.State == GameState.WAIT, 600));
    }

    [Fact]
    public void The_early_waves_show_no_pause_overlay()
    {
        // The overlay is asked for directly at wave 3, where it must stay hidden; wave 8 in the
        // test above does show it.
        using var w = Playing(3);
        w.View.ContinueStart();
        Assert.False(ComponentLookup.Object("ContinueButton").ActiveSelf);
        Assert.False(ComponentLookup.Object("PauseButton").ActiveSelf);
    }

    [Fact]
    public void Continue_resumes_at_the_speed_before_the_pause()
    {
        using var w = Playing(8);
        float speed = w.Dm.GameSpeed;
        w.View.ClickGamePause();
        w.View.ContinueEndProcess();
        Assert.Equal(speed, w.Dm.GameSpeed);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_free_stone_notice_shows_only_while_a_source_has_collections_left_and_is_due()
    {
        using var w = Playing(8);
        var noti = w.View.OfferwallNotiObject!;
        // The factory source is due but has nothing left today, so being due is not enough to show
        // the notice.
        w.Dm.sFreeMagicStoneFactoryTodayCount.Value = 0;
        w.Dm.sFreeMagicVideoADTodayCount.Value = 0;
        w.Dm.FreeMagicStoneFactoryWaitDate = w.ClockNow.AddDays(-1);
        w.Step(1);
        Assert.False(noti.ActiveSelf);
        // Now the video source has collections left but is due only in 30 s, which is not enough
        // either. Both conditions must hold for the same source.
        w.Dm.sFreeMagicVideoADTodayCount.Value = 5;
        w.Dm.FreeMagicVideoADWaitDate = w.ClockNow.AddSeconds(30);
        w.Step(1);
        Assert.False(noti.ActiveSelf);
        w.ClockNow = w.ClockNow.AddSeconds(30);
        w.Step(1);
        Assert.True(noti.ActiveSelf);
    }

    [Fact]
    public void With_every_slot_at_its_top_and_the_fairy_packages_bought_the_offer_is_a_buff_or_gold_package()
    {
        using var w = Playing(8);
        // Puts each slot on its last entry, counted from 0; Math.Max keeps a slot without entries
        // at 0 instead of -1.
        for (var slot = EquipmentType.Weapon; slot < EquipmentType.MAX; slot++)
            w.Dm.m_vEquipStorage[slot] = Math.Max(0, w.Dm.GetEquipDataCount(slot) - 1);
        foreach (var f in w.Dm.vAttackerFairyInfo) f.ePurchaseState = FairyState.Use;
        var offers = new HashSet<PackagePopupType>();
        // The offer can differ from call to call, so 200 calls are made. A single kind outside the
        // three fails, though not all three have to turn up.
        for (int i = 0; i < 200; i++) offers.Add(w.View.PackagePopupProcess());
        Assert.Subset(new HashSet<PackagePopupType> { PackagePopupType.BuffPackage1, PackagePopupType.BuffPackage2, PackagePopupType.GoldPackage }, offers);
        Assert.Equal(200, w.Popups.Opened.Count(p => p.Type == PopupType.PackagePopup));
    }

    [Fact]
    public void Bobbing_starts_once_per_index_and_every_routine_ends_when_the_hero_dies()
    {
        using var w = Playing(8);
        var v = w.View;
        Assert.True(v.AttackerMoveFlag[0]);
        Assert.True(v.HeroMoveFlag);
        var y0 = v.AttackerFairy!.LocalPosition.Y;
        w.Step(30);
        Assert.NotEqual(y0, v.AttackerFairy.LocalPosition.Y);
        w.Dm.m_bHeroRevivalFlag = true; // the healer fairy's one revival of the wave is spent
        v.Hero!.Stat.HP = 0;
        w.Step(2);
        Assert.False(v.AttackerMoveFlag[0]);
        Assert.False(v.HeroMoveFlag);
    }
}

/// <summary>The speech bubble's timing on scaled game time.</summary>
public class GameViewSpeechBubbleTests
{
    [Fact]
    public void The_bubble_pops_in_holds_six_seconds_pops_out_and_stays_at_scale_zero()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(8));
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 20));
        var bubble = w.View.SpeechBubble!;
        w.Dm.GameSpeed = 1f;
        var routine = w.View.StartRoutine(w.View.SpeechBubbleProcess());
        w.Step(12);
        Assert.Equal(1f, bubble.Transform.LocalScale.X);
        // With the 12 frames before, 342 frames or 5.7 s have passed, so the bubble is still in
        // its hold.
        w.Step(60 * 6 - 30);
        Assert.Equal(1f, bubble.Transform.LocalScale.X);
        w.Dm.GameSpeed = 0f;
        // Two more seconds would reach 7.7 s on real time and end the routine, so a bubble that
        // ignored GameSpeed would be caught here.
        w.Step(120); // stands still at speed 0
        Assert.False(routine.IsDone);
        w.Dm.GameSpeed = 1f;
        Assert.True(w.StepUntil(() => routine.IsDone, 120));
        Assert.Equal(0f, bubble.Transform.LocalScale.X);
        // The bubble ends invisible by its scale alone; its object is left active.
        Assert.True(bubble.ActiveSelf);
    }
}
