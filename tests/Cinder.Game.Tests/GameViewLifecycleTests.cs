/*
 * Boots the game view through GameViewWorld, steps it frame by frame and checks the data manager,
 * the view's loading state and what the recording popups and tutorial received. A save prepared
 * with Saves.LaterPlay is applied before the view exists, so the first Step already initialises
 * from it. Frames last 1/60 s unless a test adds real time, and the network clock counts as
 * unloaded until ClockLoaded is set. Tests that check tutorial calls pass realTutorial: false,
 * because otherwise the recorder is not connected.
 */
using Cinder.Engine;
using static Cinder.Game.State.DefineEnum;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>The game view's start-up, loading, frame loops, autosave and the application notices.</summary>
public class GameViewLifecycleTests
{
    [Fact]
    public void A_first_play_loads_in_five_frames_welcomes_with_10000_gold_and_opens_scenario_0_a_second_later()
    {
        using var w = new GameViewWorld(realTutorial: false);
        long gold = w.Dm.m_nGold;
        w.Step(1); // Initialize
        Assert.Equal(GameState.WAIT, w.State);
        Assert.Equal(MainLoadingState.Loading1, w.View.eLoadingState);
        Assert.True(w.Dm.mTouchBlockFlag);
        // After the initialising frame come five loading frames: four leave the flag clear and the
        // fifth sets it.
        w.Step(4);
        Assert.False(w.View.LoadingCompleteFlag);
        w.Step(1);
        Assert.True(w.View.LoadingCompleteFlag);
        Assert.Equal(MainLoadingState.Complete, w.View.eLoadingState);
        Assert.Equal(gold + 10000, w.Dm.m_nGold);
        Assert.False(w.Dm.m_bFirstPlayFlag);
        Assert.True(w.Dm.mTouchBlockFlag);
        Assert.DoesNotContain(w.Tutorial.Calls, c => c.StartsWith("start"));
        Assert.False(w.View.LoadingPage!.ActiveSelf);

        w.Step(70); // 1 s of scaled time
        Assert.Contains((PopupType.StoryPopup, (object?)0), w.Popups.Opened);
        Assert.False(w.Dm.mTouchBlockFlag);
    }

    [Fact]
    public void A_slow_first_frame_runs_the_first_loading_stage_at_once()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(5));
        w.Step(1);
        w.Engine.Backend.ExtraRealSeconds += 0.6; // the next frame comes 0.6 s later
        w.Step(1);
        Assert.Equal(MainLoadingState.Loading2, w.View.eLoadingState);
    }

    /// <summary>
    /// Columns are saved progress, last wave, gold spent and the expected call. Progress 14 at wave
    /// 3, for example, leaves 20000 - 10000 = 10000 gold and records equipment. Progress 12 depends
    /// on the wave, starting step 13 at wave 3 but step 12 at wave 2, and the null rows expect no
    /// call.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, "start 0")]
    [InlineData(4, 1, 0, "start 4")]
    [InlineData(5, 1, 0, "start 6")]
    [InlineData(7, 1, 5000, "start 7")]
    [InlineData(8, 1, 2000, "character")]
    [InlineData(10, 1, 0, "start 11")]
    [InlineData(12, 3, 0, "start 13")]
    [InlineData(12, 2, 0, "start 12")]
    [InlineData(14, 3, 10000, "equipment")]
    [InlineData(15, 3, 0, "start 16")]
    [InlineData(13, 3, 0, null)]
    [InlineData(16, 3, 0, null)]
    public void The_tutorial_resumes_where_the_saved_progress_left_it(int progress, int lastWave, long spent, string? call)
    {
        using var w = new GameViewWorld(Saves.LaterPlay(lastWave, progress, dm => dm.m_nGold = 20000), realTutorial: false);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        Assert.Equal(20000 - spent, w.Dm.m_nGold);
        // Drops the wait entries, then compares the whole list, so a second call of another sort
        // would fail the test.
        var calls = w.Tutorial.Calls.Where(c => !c.StartsWith("wait")).ToList();
        if (call == null) Assert.Empty(calls);
        else Assert.Equal([call], calls);
        Assert.False(w.Dm.mTouchBlockFlag);
    }

    [Fact]
    public void The_tutorial_resume_never_spends_gold_the_player_does_not_have()
    {
        // Progress 14 costs 10000 in the table above; here the save holds 3000, so the balance
        // stops at 0 and the step still goes ahead.
        using var w = new GameViewWorld(Saves.LaterPlay(1, 14, dm => dm.m_nGold = 3000), realTutorial: false);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        Assert.Equal(0, w.Dm.m_nGold);
        Assert.Equal(["equipment"], w.Tutorial.Calls);
    }

    /// <summary>
    /// Level 0 still refunds 50 because the skill is unlocked. The save starts with no magic
    /// stones, so the final balance is the doubled refund itself: level 4 gives 2 * 350 = 700.
    /// </summary>
    [Theory]
    [InlineData(4, 350)]
    [InlineData(2, 150)]
    [InlineData(0, 50)]
    public void An_unlocked_skill_22_is_refunded_twice_over_once(int level, int refund)
    {
        using var w = new GameViewWorld(Saves.LaterPlay(30, more: dm =>
        {
            var s = dm.m_vHeroSkillData[(int)SkillType.OfflineReward2X];
            s.bSkillUnlockStateFlag = true;
            s.nSkillLevel = level;
            dm.m_nMagicStone = 0;
        }));
        w.Step(1);
        Assert.Equal(2 * refund, w.Dm.m_nMagicStone);
        var popup = Assert.Single(w.Popups.Opened, p => p.Type == PopupType.CheckTextPopup);
        Assert.Contains((2 * refund).ToString(), (string)popup.Argument!);
        // The skill ends locked at level 0, so the state that earned the refund is gone.
        Assert.False(w.Dm.GetSkillOpenFlag(SkillType.OfflineReward2X));
        Assert.Equal(0, w.Dm.m_vHeroSkillData[(int)SkillType.OfflineReward2X].nSkillLevel);
    }

    [Theory]
    [InlineData(1200, 1199)]
    [InlineData(1199, 1199)]
    [InlineData(7, 7)]
    public void The_selected_wave_starts_at_the_frontier(int last, int selected)
    {
        using var w = new GameViewWorld(Saves.LaterPlay(last));
        w.Step(1);
        Assert.Equal(selected, w.Dm.m_nSelectWave);
        // LaterPlay already stores a selected wave capped at CommonHeader.OpenLimitStage; the
        // label shows what the view made of it.
        Assert.Equal(selected + "WAVE", ComponentLookup.Named<TextLabel>("WaveCountLabel").text);
    }

    [Fact]
    public void A_save_that_missed_the_early_drone_grants_gets_them_once()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(5, more: dm =>
        {
            // Only drone 1 is set up, at level 2; one frame must raise it to 3 and unlock drones 2
            // and 3.
            dm.m_vDroneInfoList[MiniDroneType.MiniDrone1].bDroneUnlockFlag = true;
            dm.m_vDroneInfoList[MiniDroneType.MiniDrone1].nDroneLevel = 2;
        }));
        w.Step(1);
        Assert.Equal(3, w.Dm.GetMiniDroneInfo(MiniDroneType.MiniDrone1)!.nDroneLevel);
        Assert.True(w.Dm.GetMiniDroneUnlockFlag(MiniDroneType.MiniDrone2));
        Assert.True(w.Dm.GetMiniDroneUnlockFlag(MiniDroneType.MiniDrone3));
    }

    [Fact]
    public void The_autosave_writes_every_10_s_of_real_time_in_the_lobby_and_while_paused_and_at_quit()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(8));
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        // Counts are taken relative to the end of loading, so saves made before it do not matter.
        int start = w.View.AutosaveCount;
        int written = w.Dm.SavesWritten;
        // 601 frames at 60 a second pass the 10 s mark once.
        w.Step(60 * 10 + 1);
        Assert.Equal(start + 1, w.View.AutosaveCount);
        Assert.True(w.Dm.SavesWritten > written);
        Assert.True(Cinder.Engine.Storage.Prefs.HasKey(DataManager.SaveDataPreference));

        w.Dm.GamePause(true);
        Assert.Equal(0f, Time.TimeScale);
        // With the time scale at 0, 1201 frames still bring two more saves, which shows that the
        // interval follows real time.
        w.Step(60 * 20 + 1);
        Assert.Equal(start + 3, w.View.AutosaveCount);
        w.Dm.GamePause(false);

        w.View.NotifyQuit();
        Assert.Equal(start + 4, w.View.AutosaveCount);
    }

    [Fact]
    public void Daily_counters_wait_for_the_network_clock_and_reset_on_its_first_loaded_frame()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(8, more: dm =>
        {
            // Six days before the fixture's clock, so a reset is due from the start and the
            // unloaded clock is what holds it back.
            dm.FreeMagicStoneDate = new DateTime(2026, 12, 20);
            dm.sFreeMagicStoneFactoryTodayCount.Value = 3;
        }));
        w.Step(30);
        Assert.Equal(3, w.Dm.sFreeMagicStoneFactoryTodayCount.Value);
        Assert.Equal(new DateTime(2026, 12, 20), w.Dm.FreeMagicStoneDate);

        w.ClockLoaded = true;
        w.Step(1);
        Assert.Equal(CommonHeader.FreeMagicStoneFactoryDailyMaxCount, w.Dm.sFreeMagicStoneFactoryTodayCount.Value);
        Assert.Equal(w.ClockNow.Date, w.Dm.FreeMagicStoneDate);
        Assert.Equal(w.ClockNow.Date.AddSeconds(60), w.Dm.FreeMagicStoneFactoryWaitDate);
        Assert.Equal(3, w.Dm.PackageTodayCount.Value);
    }

    [Theory]
    [InlineData(9.9, false)]
    [InlineData(10.0, true)]
    public void Coming_back_after_ten_minutes_offers_the_comeback_gold(double minutes, bool shown)
    {
        using var w = new GameViewWorld(Saves.LaterPlay(8, more: dm =>
        {
            dm.ComebackRewardFlag = true;
            dm.ServerRealTime = new DateTime(2026, 12, 26, 11, 55, 0);
        }));
        w.ClockLoaded = true;
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        Assert.False(ComponentLookup.Object("ComebackGold").ActiveSelf); // five minutes away only
        Assert.False(w.Dm.ComebackRewardFlag);
        // The check at loading cleared the flag, so it is set again for the second absence.
        // Afterwards it stays set if the gold is offered and is cleared if not.
        w.Dm.ComebackRewardFlag = true;
        // Pausing stores the clock's time, and the absence is measured from there: 10.0 minutes is
        // enough, 9.9 is not.
        w.View.NotifyPause(true);
        Assert.Equal(w.ClockNow, w.Dm.ServerRealTime);
        w.ClockNow = w.ClockNow.AddMinutes(minutes);
        w.View.NotifyPause(false);
        Assert.Equal(shown, ComponentLookup.Object("ComebackGold").ActiveSelf);
        Assert.Equal(shown, w.Dm.ComebackRewardFlag);
        Assert.True(ComponentLookup.Object("ContinueButton").ActiveSelf);
    }

    [Fact]
    public void Going_to_the_background_before_the_clock_loads_keeps_the_stored_moment()
    {
        var stored = new DateTime(2026, 12, 1, 8, 0, 0);
        using var w = new GameViewWorld(Saves.LaterPlay(8, more: dm => dm.ServerRealTime = stored));
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        // ClockLoaded is still false here, so neither notice may overwrite the stored moment.
        w.View.NotifyPause(true);
        w.View.NotifyPause(false);
        Assert.Equal(stored, w.Dm.ServerRealTime);
        Assert.False(ComponentLookup.Object("ComebackGold").ActiveSelf);
    }

    [Fact]
    public void The_back_key_is_ignored_until_loading_ends_then_opens_the_exit_popup()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(8));
        w.Step(1);
        // The press needs a following Step to be handled, so the check comes one frame later.
        w.Engine.Backend.Back();
        w.Step(1);
        Assert.Empty(w.Popups.Opened);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        w.Engine.Backend.Back();
        w.Step(1);
        Assert.Contains(w.Popups.Opened, p => p.Type == PopupType.ExitPopup);
    }
}
