/*
 * Checks the timed store buffs, the ads that extend them, and the pause that stops their clock, by
 * driving the game's data object directly. A test builds its own CombatWorld, sets fields on w.Dm,
 * calls a method there, and reads back the data, the labels and the calls the view recorded. Where
 * time matters, w.Step advances the world by frames, sixty to a second, so frame counts convert
 * straight into buff seconds. Game state, labels and the current buff type have to be set before
 * the call or step that reads them. The clock and the time scale are static, not part of a world
 * object.
 */
using Cinder.Engine;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

public sealed class CombatBuffTests
{
    /// <summary>
    /// Tests keep the returned entry across steps and expect fresh values from it, so the entry has
    /// to be one shared object that is updated in place. Swapping in a new entry on a grant would
    /// leave them reading stale time.
    /// </summary>
    private static DefineStruct.StoreBuffData Buff(CombatWorld w, StoreBuffType t) => w.Dm.m_vStoreBuffData[(int)t];

    /// <summary>
    /// The ! only quiets the compiler: reading a label that a test has set to null would throw
    /// here.
    /// </summary>
    private static string Label(CombatWorld w, StoreBuffType t) => w.View.BuffLabels[(int)t]!.text;

    // ----- extensions and countdown -----

    [Fact]
    public void A_first_ad_on_the_idle_speed_buff_runs_two_minutes_counted_only_in_play()
    {
        using var w = new CombatWorld();
        var dm = w.Dm;
        dm.m_eGameState = GameState.WAIT;
        dm.m_eNowBuffType = StoreBuffType.GameSpeed;
        // Without arguments the grant goes to the kind in m_eNowBuffType, which is why that field
        // is set first.
        dm.UseBuffItem();

        var buff = Buff(w, StoreBuffType.GameSpeed);
        Assert.True(buff.bUseFlag);
        Assert.Equal(120f, buff.fTime);
        Assert.Equal(1.8f, dm.GameSpeed);
        Assert.Equal("02:00", Label(w, StoreBuffType.GameSpeed));
        Assert.Equal(1, dm.m_vStoreBuffAddData[0]);

        w.Step(90); // in the lobby the buff does not run down
        Assert.Equal(120f, buff.fTime);

        dm.m_eGameState = GameState.PLAY;
        // 90 frames are 1.5 s, so 120 becomes 118.5 even though GameSpeed is 1.8; scaling by game
        // speed would take 2.7 s instead. The label drops the fraction: 118 s reads 01:58.
        w.Step(90);
        Assert.Equal(118.5f, buff.fTime, 2);
        Assert.Equal("01:58", Label(w, StoreBuffType.GameSpeed));

        // A second ad while it runs adds 120 + 60 and lets the prompt come again.
        dm.m_vStoreBuffActiveFlag[0] = true;
        dm.UseBuffItem();
        // 118.5 left + 120 + 60 = 298.5. The step read below stays at 1 after this second ad
        // instead of climbing to 2.
        Assert.Equal(298.5f, buff.fTime, 2);
        Assert.False(dm.m_vStoreBuffActiveFlag[0]);
        Assert.Equal(1, dm.m_vStoreBuffAddData[0]);
        // Extending a running buff must not announce a start again, so two ads still leave a
        // single start call.
        Assert.Single(w.View.Calls, c => c == "AccSpeedBuff(True)");
    }

    /// <summary>
    /// The last argument marks an ad grant. The first grant passes false, so it adds its 3600 s and
    /// leaves the step at 0; the two ad grants then add 100 and 160, giving 3700 and 3860.
    /// </summary>
    [Fact]
    public void Grants_add_their_time_and_only_ad_grants_add_the_step()
    {
        using var w = new CombatWorld();
        var dm = w.Dm;
        dm.UseBuffItem(StoreBuffType.AutoSword, 3600, false);
        Assert.Contains("AutoAttackBuff(True)", w.View.Calls);
        Assert.Equal("01:00:00", Label(w, StoreBuffType.AutoSword));
        Assert.Equal(0, dm.m_vStoreBuffAddData[(int)StoreBuffType.AutoSword]);

        dm.UseBuffItem(StoreBuffType.AutoSword, 100, true); // step 0: adds 100, the step becomes 1
        Assert.Equal(3700f, Buff(w, StoreBuffType.AutoSword).fTime);
        dm.UseBuffItem(StoreBuffType.AutoSword, 100, true); // step 1: adds 100 + 60
        Assert.Equal(3860f, Buff(w, StoreBuffType.AutoSword).fTime);
        Assert.Single(w.View.Calls, c => c == "AutoAttackBuff(True)"); // one start, one countdown

        dm.m_eGameState = GameState.PLAY;
        // One second of play takes exactly 1 s. If each of the three grants had started its own
        // countdown, 3 s would be gone and the result would be 3857.
        w.Step(60);
        Assert.Equal(3859f, Buff(w, StoreBuffType.AutoSword).fTime, 1); // counted once per frame, not twice
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 59.9 stays at 59. The hour field appears from 3600 s on:
    /// 90061 = 25 x 3600 + 60 + 1 gives 25:01:01. Hours stop at 99, and negative time reads as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(86400f, "24:00:00")] // a whole day left still shows its hours
    [InlineData(90061f, "25:01:01")]
    [InlineData(360000f, "99:00:00")] // 100 hours show as 99
    [InlineData(-3f, "00:00")]
    public void Buff_timers_read_minutes_and_seconds_or_hours_first(float seconds, string text)
    {
        using var w = new CombatWorld();
        Assert.Equal(text, w.Dm.BuffTimeText(seconds));
    }

    [Fact]
    public void A_buff_that_runs_out_switches_off_and_resets_its_step()
    {
        using var w = new CombatWorld();
        var dm = w.Dm;
        dm.m_eGameState = GameState.PLAY;
        dm.UseBuffItem(StoreBuffType.GameSpeed, 1, true);
        // Raised by hand, so that the check after expiry proves the prompt is taken down with the
        // buff.
        w.View.PromptShown[0] = true;
        Assert.Equal(1.8f, dm.GameSpeed);
        // 70 frames are about 1.17 s, just past the 1 s grant. The overshoot must not show: the
        // time ends at exactly 0, not below it.
        w.Step(70);

        var buff = Buff(w, StoreBuffType.GameSpeed);
        Assert.False(buff.bUseFlag);
        Assert.Equal(0f, buff.fTime);
        Assert.Equal("OFF", Label(w, StoreBuffType.GameSpeed));
        Assert.Equal(0, dm.m_vStoreBuffAddData[0]);
        Assert.Equal(1.2f, dm.GameSpeed);
        Assert.False(w.View.PromptShown[0]);

        // Idle again: the next ad adds the first ad's 120 s and starts a new countdown.
        dm.m_eNowBuffType = StoreBuffType.GameSpeed;
        dm.UseBuffItem();
        Assert.Equal(120f, buff.fTime, 1); // less the frame in which the countdown takes its first step
        Assert.True(buff.bUseFlag);
    }

    [Fact]
    public void A_buff_without_its_label_keeps_its_time_until_the_game_view_restarts_it()
    {
        // A countdown needs its label to write to. With the label gone the buff stays on but loses
        // no time, so nothing is used up while it can't be shown.
        using var w = new CombatWorld();
        var dm = w.Dm;
        dm.m_eGameState = GameState.PLAY;
        var label = w.View.BuffLabels[3];
        w.View.BuffLabels[3] = null;
        dm.UseBuffItem(StoreBuffType.AutoHeal, 100, false);
        w.Step(60);
        Assert.True(Buff(w, StoreBuffType.AutoHeal).bUseFlag);
        Assert.Equal(100f, Buff(w, StoreBuffType.AutoHeal).fTime, 1);

        w.View.BuffLabels[3] = label;
        dm.BuffItemActiveInitialize();
        // One start call comes from the grant and the second from BuffItemActiveInitialize, which
        // starts the countdown again for a buff that still has time.
        Assert.Equal(2, w.View.Calls.Count(c => c == "AutoHealBuff(True)"));
        w.Step(90);
        Assert.Equal(98.5f, Buff(w, StoreBuffType.AutoHeal).fTime, 1);
        // 100 - 1.5 = 98.5 s, shown as 98 s, or 01:38. The second without a label is not charged.
        Assert.Equal("01:38", label!.text);
    }

    // ----- the Korean extension prompt -----

    [Theory]
    [InlineData(true, true, GameMode.Single, 0, true, "2")]
    [InlineData(true, true, GameMode.Single, 1, true, "3")]
    [InlineData(true, true, GameMode.Boss, 1, false, "3")] // written but not shown in a boss stage
    [InlineData(true, false, GameMode.Single, 0, false, "")] // the growth tab is open
    [InlineData(false, true, GameMode.Single, 0, false, "")]
    public void Near_its_end_a_buff_offers_an_ad_in_korean(bool korean, bool folded, GameMode mode, int step, bool shown, string minutes)
    {
        // The offer needs both the Korean country code and m_bHideFlag set. The minutes offered
        // are what the next ad would add: step 0 gives 120 s, so 2, and step 1 gives 120 + 60 s,
        // so 3.
        using var w = new CombatWorld();
        var dm = w.Dm;
        dm.m_eCountryCode = korean ? TQCountryCode.KR : TQCountryCode.US;
        dm.m_bHideFlag = folded;
        dm.eGameMode = mode;
        dm.m_eGameState = GameState.PLAY;
        dm.buffStringFormat = "+{0}";
        dm.m_vStoreBuffAddData[1] = step;

        // The 29 s left are already inside the prompt's window, so the grant itself raises the
        // prompt, before any frame has run.
        dm.UseBuffItem(StoreBuffType.Gold, 29, false);
        Assert.Equal(shown, w.View.PromptShown[1]);
        Assert.Equal(minutes == "" ? "" : "+" + minutes, w.View.PromptText[1]);
        // A shown prompt takes two depths, 7 and 8, and moves the next free depth from 7 to 9. The
        // boss stage case writes its text but takes no depth.
        Assert.Equal(shown ? (7, 8) : (0, 0), w.View.PromptDepth[1]);
        Assert.Equal(shown ? 9 : 7, dm.BuffPopupDepth);
        // This flag follows country and tab only, so it is also set in the boss stage, where
        // nothing is shown.
        Assert.Equal(korean && folded, dm.m_vStoreBuffActiveFlag[1]);

        w.Step(3 * 60 + 30); // 25.5 s left: still up
        Assert.Equal(shown, w.View.PromptShown[1]);
        w.Step(60); // below 25 s it goes
        Assert.False(w.View.PromptShown[1]);
        Assert.Equal(shown ? 9 : 7, dm.BuffPopupDepth); // shown once
    }

    // ----- ads -----

    [Fact]
    public void The_buff_ad_grants_nothing_within_five_seconds_of_its_start()
    {
        using var w = new CombatWorld();
        var dm = w.Dm;
        dm.m_eNowBuffType = StoreBuffType.Gold;
        dm.m_nLastPlayWave = 20; // past the first waves, where nothing is counted
        w.Step(10);
        // The five seconds are measured from this stamp on the real-time clock, which the steps
        // advance: 240 frames make 4 s, too early, and 120 more make 6 s.
        dm.mAdPlayTime = Time.RealtimeSinceStartup;
        dm.AdPlayFlag = true;
        w.Step(60 * 4);
        Assert.False(dm.ApplyBuffAdResult(true));
        Assert.False(dm.AdPlayFlag);
        Assert.False(Buff(w, StoreBuffType.Gold).bUseFlag);
        Assert.Equal(0, dm.m_nWatchAdCount);

        w.Step(60 * 2);
        // A failed result leaves the start stamp usable, so the successful result right after it
        // still grants.
        Assert.False(dm.ApplyBuffAdResult(false)); // skipped or failed
        Assert.Equal(0, dm.m_nWatchAdCount);
        // AdPlayFlag was already cleared by the early result, so the grant rests on the elapsed
        // time and the result, not on that flag.
        Assert.True(dm.ApplyBuffAdResult(true));
        Assert.Equal(120f, Buff(w, StoreBuffType.Gold).fTime);
        Assert.Equal(1, dm.m_nWatchAdCount);
        // The grant also starts the 300 s wait for this kind. The bound is loose because the wall
        // clock keeps running here.
        Assert.True(dm.getAdWaitMinTime() > 299);
    }

    [Fact]
    public void The_wait_between_ads_of_a_kind_is_five_minutes_of_local_time()
    {
        using var w = new CombatWorld();
        // The time source is static and would leak a frozen clock into other tests, so it is put
        // back in the finally block even when an assertion throws.
        var saved = Time.UtcNowSource;
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        try
        {
            // The lambda captures the variable, not its value, so assigning now later moves the
            // game's clock.
            Time.UtcNowSource = () => now;
            var dm = w.Dm;
            dm.m_eNowBuffType = StoreBuffType.AutoHeal;
            dm.setAdLimitTime((int)StoreBuffType.AutoHeal);
            Assert.Equal(300, dm.getAdWaitMinTime(), 3);
            now = now.AddMinutes(6);
            // 300 - 360 = -60: the wait is not cut off at zero, and a negative value means an ad
            // may be shown.
            Assert.Equal(-60, dm.getAdWaitMinTime(), 3);
            // An index outside the stored kinds reads as the current time, which means no wait,
            // instead of throwing.
            Assert.Equal(Time.Now, dm.getAdLimitTime(5));
            dm.setAdLimitTime(5); // no such kind: nothing stored
            dm.setAdLimitTime(-1);
            Assert.True(dm.getAdViewPossibleFlag() && dm.getAdViewPossibleFlag(2));

            // A date ahead of the clock (a clock set back) is kept.
            var ahead = Time.Now.AddHours(1);
            dm.AdLimitTimeDate[1] = ahead;
            dm.setAdLimitTime(1);
            Assert.Equal(ahead, dm.AdLimitTimeDate[1]);
        }
        finally
        {
            Time.UtcNowSource = saved;
        }
    }

    /// <summary>
    /// A stamp of 0 passes without any wait, as 10 s on the clock already allows the offer.
    /// Otherwise the hour is inclusive: 4600 - 1000 = 3600 passes and 3599 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(1000f, 4600f, true)]
    [InlineData(1000f, 4599f, false)]
    public void The_package_offer_waits_an_hour_of_battle_clock(float shownAt, float now, bool possible)
    {
        using var w = new CombatWorld();
        w.Dm.PackagePopupActiveTimeCycle = shownAt;
        w.Dm.LocalTime = now;
        Assert.Equal(possible, w.Dm.GetPackagePopupActivePossible());
    }

    [Fact]
    public void Only_the_normal_mode_brings_the_lobby_back()
    {
        using var w = new CombatWorld();
        w.Dm.eGameMode = GameMode.Boss;
        w.Dm.StartGameMode(GameMode.Boss);
        Assert.DoesNotContain("LoadingPageStart", w.View.Calls);
        w.Dm.StartGameMode(GameMode.Single);
        Assert.Equal(GameMode.Single, w.Dm.eGameMode);
        Assert.Contains("LoadingPageStart", w.View.Calls);
    }

    // ----- pause -----

    [Theory]
    [InlineData(5, GameState.PLAY, false, false, true)]
    [InlineData(5, GameState.WAIT, false, false, true)]
    [InlineData(3, GameState.PLAY, false, false, false)]
    [InlineData(5, GameState.PLAY, true, false, false)] // a tutorial step runs
    [InlineData(5, GameState.PLAY, false, true, false)] // a story is open
    [InlineData(5, GameState.WINCEREMONY, false, false, false)]
    [InlineData(5, GameState.LoadingFadeIn, false, false, false)]
    public void A_pause_is_allowed_only_in_play_or_the_lobby_past_wave_3(int frontier, GameState state, bool tutorial, bool story, bool paused)
    {
        // A refused pause must change nothing at all, so speed, time scale, monster and hero are
        // checked together. A half-applied pause would freeze some of them with no matching
        // resume.
        using var w = new CombatWorld();
        var dm = w.Dm;
        dm.m_nLastPlayWave = frontier;
        dm.m_eGameState = state;
        w.Tutorial.TutorialFlag = tutorial;
        dm.StoryPopupFlag = story;
        var monster = w.AddMonster();

        dm.GamePause(true);
        Assert.Equal(paused, dm.m_bGamePause);
        Assert.Equal(paused ? 0f : 1.2f, dm.GameSpeed);
        Assert.Equal(paused ? 0f : 1f, Time.TimeScale);
        Assert.Equal(paused ? 1 : 0, monster.Pauses);
        Assert.Equal(paused ? 1 : 0, w.Hero.Pauses);
    }

    [Fact]
    public void A_pause_remembers_the_buffed_speed_and_stops_the_buff_clock()
    {
        using var w = new CombatWorld();
        var dm = w.Dm;
        dm.m_nLastPlayWave = 5;
        dm.m_eGameState = GameState.PLAY;
        var monster = w.AddMonster();
        dm.UseBuffItem(StoreBuffType.GameSpeed, 60, false);

        dm.GamePause(true);
        Assert.Equal(0f, dm.GameSpeed);
        Assert.Equal(1.8f, dm.GameSpeedBackup);
        // Taking the second call seriously would store the current speed, 0, as the remembered
        // one, and resuming would then leave the game standing still.
        dm.GamePause(true); // already paused: nothing, and the remembered speed stays
        Assert.Equal(1.8f, dm.GameSpeedBackup);
        Assert.Equal(1, monster.Pauses);

        w.Step(120);
        Assert.Equal(60f, Buff(w, StoreBuffType.GameSpeed).fTime);

        dm.GamePause(false);
        Assert.Equal(1.8f, dm.GameSpeed);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, monster.Resumes);
        Assert.Equal(1, w.Hero.Resumes);
        w.Step(60);
        Assert.Equal(59f, Buff(w, StoreBuffType.GameSpeed).fTime, 1);
    }

    [Theory]
    [InlineData(false, 0f)] // still paused when the flight ends: back to a standing battle
    [InlineData(true, 1f)] // resumed during the flight: the battle keeps running
    public void The_play_reward_flight_runs_through_the_pause_and_leaves_the_time_scale_to_the_pause(bool resumeMidway, float scaleAfter)
    {
        // The flight needs a running time scale, so it lifts the pause's 0 to 1 while it lasts. At
        // its end it has to look at the pause as it is then: restoring the 0 found at the start
        // would freeze a battle resumed midway.
        using var w = new CombatWorld();
        var dm = w.Dm;
        dm.m_nLastPlayWave = 5;
        dm.m_eGameState = GameState.PLAY;
        dm.GamePause(true);
        Assert.Equal(0f, Time.TimeScale);

        var flight = dm.PlayRewardCrateCoin(500, null, CoinGetType.Store);
        Assert.True(dm.m_bPlayRewardWaitingFlag);
        Assert.Equal(1f, Time.TimeScale);
        w.Step(10);
        if (resumeMidway) dm.GamePause(false);
        // With the 10 frames before, the flight has about 2.2 s to finish and pay its coins.
        w.Step(120);

        Assert.True(flight.IsDone);
        Assert.False(dm.m_bPlayRewardWaitingFlag);
        Assert.Equal(scaleAfter, Time.TimeScale);
        Assert.Equal(500, dm.m_nGold);
    }
}
