/*
 * Opens the game's reward popups by tapping in a running game view and checks what they pay: the
 * treasure chest, the comeback gold and the free magic stones. Both classes build a GameViewWorld
 * without starting it, make the network unreachable, register the real dialogs and only then start
 * it. Playing goes on into a battle where no monsters come, while Lobby stops once the view has
 * loaded. Ads are scripted through static TQAds fields, which must be set before the tap that
 * starts the ad. Time moves by stepping the world, 60 steps to a second, and the network clock by
 * setting ClockNow.
 */
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Presentation;
using static Cinder.Game.State.DefineEnum;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>The treasure chest, the comeback gold and the free magic stones, opened from the real game view by real taps.</summary>
public sealed class RewardPopupTests
{
    /// <summary>The game view with its own popups, a later play in a wave whose monsters come late (no battle gold comes in), the network clock loaded.</summary>
    private static GameViewWorld Playing(int stones = 0, Action<DataManager>? more = null)
    {
        // The stones are set first and the caller's changes come after, so a test can override
        // them. start: false leaves room to set up the network and the dialogs before anything
        // runs.
        var w = new GameViewWorld(Saves.LaterPlay(20, more: dm =>
        {
            dm.m_nMagicStone = stones;
            more?.Invoke(dm);
        }), start: false, realPopups: true);
        // No network: the start-up requests fail at once, not at a moment the machine's load decides.
        Network.Reachability = NetworkReachability.NotReachable;
        DialogTemplates.Register(); // the game's own dialogs over any stand-ins earlier tests registered
        w.Start();
        w.ClockLoaded = true;
        // The coins fly on the wall clock: it follows the engine's.
        var epoch = new DateTime(2026, 12, 26, 12, 0, 0, DateTimeKind.Utc);
        // Ties the clock to stepped time: 90 seconds into the run it reads 12:01:30. On the real
        // clock the coins' flight would depend on how fast the machine steps.
        Time.UtcNowSource = () => epoch.AddSeconds(Time.RealtimeSinceStartup);
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 600));
        w.Step(30);
        // A message box left open could take the tap meant for the start button.
        CloseTexts(w);
        w.Engine.Tap(Widget(ComponentLookup.Object("PlayStartButton")));
        Assert.True(w.StepUntil(() => w.State == GameState.PLAY, 600));
        for (int i = 0; i < w.Dm.vGameWaveData.Count; i++)
        {
            var row = w.Dm.vGameWaveData[i];
            // A million seconds is far beyond any test here. The row is stored back after the
            // change, so the edit holds even if rows are value types.
            row.fCreateTime = 1e6f;
            w.Dm.vGameWaveData[i] = row;
        }
        // Comes after the times are moved, so that what is cleared is not followed by new monsters
        // and the gold checks can be exact.
        w.Dm.MonsterPoolClear();
        w.Step(30);
        return w;
    }

    /// <summary>
    /// Takes the object's own widget, or else one found among its children, since a button may
    /// carry its widget on a child object.
    /// </summary>
    private static UIWidget Widget(SceneObject o) => o.GetComponent<UIWidget>() ?? o.GetComponentInChildren<UIWidget>()!;

    private static PopupManager Popups => PopupManager.instance;

    private static T? Open<T>() where T : PopupBase => Popups.PopupList.OfType<T>().FirstOrDefault();

    private static List<string> Texts() => Popups.PopupList.OfType<TextPopup>().Select(t => t.TextLabel!.Text).ToList();

    private static string T(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    private static void CloseTexts(GameViewWorld w)
    {
        // Works on a copy of the list, because closing a popup can change PopupList during the
        // loop. The boxes are closed by call, not by tap; 30 steps give them time to go.
        foreach (var t in Popups.PopupList.OfType<TextPopup>().ToList()) t.ClosePopup();
        w.Step(30);
    }

    /// <summary>
    /// Brings a chest on screen, taps it and returns its open popup. maxGold is the amount the
    /// chest offers, and 0 is allowed. On return the box is gone and the battle is paused with the
    /// time scale at 0.
    /// </summary>
    private static TreasurePopup TapTreasure(GameViewWorld w, int maxGold)
    {
        CloseTexts(w);
        w.Dm.m_nWaveInMaxGoldCount = maxGold;
        w.View.CreateTreasureBox();
        // Held before the tap, so that its destruction can be checked afterwards.
        var box = w.View.TreasureBackupObject!;
        w.Step(60); // on its way across
        w.Engine.Tap(Widget(box));
        w.Step(40); // the opening animation
        var popup = Open<TreasurePopup>();
        Assert.NotNull(popup);
        Assert.True(box.IsDestroyed);
        Assert.True(w.Dm.m_bGamePause);
        Assert.Equal(0f, Time.TimeScale);
        return popup!;
    }

    public enum Branch { Plain, Stones, AdWatched, AdFailed, AdSkipped, AdTooSoon, BackKey }

    /// <summary>
    /// The amounts fit a payment in four equal whole parts, rounded down. From 1001: 1001 / 4 gives
    /// 250, so 1000; ten times is 10010 / 4, so 4 × 2502 = 10008; fifty times is 50050 / 4, so 4 ×
    /// 12512 = 50048. The last column is the stones spent.
    /// </summary>
    [Theory]
    [InlineData(Branch.Plain, 5, 1000L, 0)]
    [InlineData(Branch.Stones, 5, 4 * 12512L, 5)]
    [InlineData(Branch.AdWatched, 0, 4 * 2502L, 0)]
    [InlineData(Branch.AdFailed, 0, 0L, 0)]
    [InlineData(Branch.AdSkipped, 5, 0L, 0)]
    [InlineData(Branch.AdTooSoon, 0, 0L, 0)]
    [InlineData(Branch.BackKey, 5, 0L, 0)]
    public void A_treasure_tap_opens_the_chest_and_every_way_out_resumes_the_battle(Branch branch, int stones, long paid, int spent)
    {
        using var w = Playing(stones);
        var p = TapTreasure(w, 1001);
        Assert.Equal((stones >= 5), p.MagicStoneButton!.ActiveSelf);
        Assert.Equal(stones < 5, p.GetButton2!.ActiveSelf);
        Assert.Equal("1001", p.GoldGoldLabel!.Text);
        Assert.Equal("1001[FC4E1C]*10[-]", p.AdAfterGoldLabel!.Text);
        long gold = w.Dm.m_nGold;
        int saves = w.Dm.SavesWritten;
        // The popup has two sets of buttons: one with the stone option, shown from 5 stones up,
        // and one without. The tap must go to the set that is visible.
        var get = stones >= 5 ? p.GetButton! : p.GetButton2!;
        var ad = stones >= 5 ? p.ADButton! : p.ADButton2!;
        switch (branch)
        {
            case Branch.Plain: w.Engine.Tap(Widget(get)); break;
            case Branch.Stones: w.Engine.Tap(Widget(p.MagicStoneButton!)); break;
            case Branch.BackKey: w.Engine.Backend.Back(); break;
            default:
                TQAds.ScriptedResult = branch switch
                {
                    Branch.AdFailed => TQAds.TQRewardAdResultType.Failed,
                    Branch.AdSkipped => TQAds.TQRewardAdResultType.Skipped,
                    _ => TQAds.TQRewardAdResultType.Finished,
                };
                // Three seconds is too short for the ad to count, even though it reports Finished;
                // six is enough. The seven seconds stepped below cover both.
                TQAds.ScriptedDelay = branch == Branch.AdTooSoon ? 3f : 6f;
                w.Engine.Tap(Widget(ad));
                w.Step(60 * 7);
                break;
        }
        w.Step(60 * 4); // the coins fly and land
        if (branch is Branch.AdFailed or Branch.AdSkipped or Branch.AdTooSoon)
        {
            // Nothing paid, "ADImpossible" once, the chest still open over the paused battle; the player then takes the gold.
            Assert.Equal([T("ADImpossible")], Texts());
            Assert.Same(p, Open<TreasurePopup>());
            Assert.True(w.Dm.m_bGamePause);
            Assert.Equal(gold, w.Dm.m_nGold);
            Popups.PopupList.OfType<TextPopup>().Single().ClosePopup();
            w.Step(30);
            w.Engine.Tap(Widget(get));
            w.Step(60 * 4);
            // The refused ad paid nothing, but the player has since taken the plain gold, so the
            // shared checks below now expect that amount.
            paid = 1000;
        }
        Assert.Null(Open<TreasurePopup>());
        Assert.False(w.Dm.m_bGamePause);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(gold + paid, w.Dm.m_nGold);
        Assert.Equal(stones - spent, w.Dm.m_nMagicStone);
        // Leaving by the back key pays nothing, so no save is asked of it.
        if (branch != Branch.BackKey) Assert.True(w.Dm.SavesWritten > saves);
        Assert.Equal(GameState.PLAY, w.State);
    }

    /// <summary>
    /// Covers the preview with a budget of 0, and then a stone balance that drops while the chest
    /// is open.
    /// </summary>
    [Fact]
    public void The_chest_previews_the_two_largest_upgrades_the_stone_amount_buys_and_takes_no_gold_without_the_stones()
    {
        using var w = Playing(stones: 5);
        var p = TapTreasure(w, 0);
        // A budget of 0 buys nothing anywhere: the first two candidates are named.
        string line(string key) => "[000000]" + T(key) + " " + T("Common_Upgrade") + " [-][FC4E1C]0" + T("TreasurePopup_UpgradePossible1")
            + "[-][000000]" + T("TreasurePopup_UpgradePossible2");
        Assert.Equal(line("Common_CharacterStat_Att") + "\nor\n[-]" + line("Common_CharacterStat_FairyAttack") + "[-]", p.UpgradeLabel!.Text);
        // The stones were spent meanwhile: the stone option pays nothing and the chest stays.
        w.Dm.m_nMagicStone = 4;
        long gold = w.Dm.m_nGold;
        w.Engine.Tap(Widget(p.MagicStoneButton!));
        w.Step(30);
        Assert.Equal(gold, w.Dm.m_nGold);
        Assert.Equal(4, w.Dm.m_nMagicStone);
        Assert.Same(p, Open<TreasurePopup>());
    }

    /// <summary>
    /// The rows fit 20000 + minutes × (300 + 3 × wave), rounded down: 59.5 minutes at wave 7 give
    /// 59.5 × 321 = 19099.5, so 39099. At wave 0, 600 minutes reach 200000, and 1000 minutes pay no
    /// more. A negative gap counts as none.
    /// </summary>
    [Theory]
    [InlineData(10.0, 0, 23000L)]
    [InlineData(600.0, 0, 200000L)]
    [InlineData(1000.0, 0, 200000L)]
    [InlineData(60.0, 150, 65000L)]
    [InlineData(59.5, 7, 39099L)]
    [InlineData(-30.0, 7, 20000L)] // a clock set back pays the base, never less
    [InlineData(-100000.0, 300, 20000L)]
    public void The_comeback_gold_grows_with_the_gap_and_the_wave_up_to_its_cap(double minutes, int wave, long gold) =>
        Assert.Equal(gold, DataManager.ComebackGold(minutes, wave));

    /// <summary>
    /// The rows lie half a minute either side of the ten-minute limit, with one stored time that is
    /// later than now.
    /// </summary>
    [Theory]
    [InlineData(10.5, true)]
    [InlineData(9.5, false)]
    [InlineData(-60.0, false)] // the clock was set back
    public void Coming_back_after_ten_minutes_shows_the_button_and_its_popup_pays_once(double minutesAway, bool offered)
    {
        var now = new DateTime(2026, 12, 26, 12, 0, 0);
        using var w = Playing(more: dm =>
        {
            dm.ServerRealTime = now.AddMinutes(-minutesAway);
            dm.ComebackRewardFlag = true;
            dm.m_nLastPlayWave = 20;
        });
        Assert.Equal(offered, ComponentLookup.Object("ComebackGold").ActiveSelf);
        if (!offered)
        {
            // When nothing is offered the flag is cleared too, so the reward does not stay pending
            // for later.
            Assert.False(w.Dm.ComebackRewardFlag);
            return;
        }
        long gold = w.Dm.m_nGold;
        w.Engine.Tap(Widget(ComponentLookup.Object("ComebackGold")));
        w.Step(40);
        var p = Open<OfflineMoneyPopup>()!;
        // By the rate the rows above fit, 10.5 minutes at wave 20 give 20000 + 10.5 × 360 = 23780.
        long expected = DataManager.ComebackGold(minutesAway, 20);
        Assert.Equal(expected, p.nMoney);
        Assert.Equal(expected.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), p.MoneyLabel!.Text);
        // The gold is already paid when the popup opens. The Yes button only closes it, which the
        // same sum after ClickYesButton confirms.
        Assert.Equal(gold + expected, w.Dm.m_nGold);
        Assert.False(ComponentLookup.Object("ComebackGold").ActiveSelf);
        Assert.False(w.Dm.ComebackRewardFlag);
        p.ClickYesButton();
        w.Step(40);
        Assert.Equal(gold + expected, w.Dm.m_nGold);
        Assert.Null(Open<OfflineMoneyPopup>());
    }
}

/// <summary>The free magic stones on a network clock the test moves, opened from the HUD button.</summary>
public sealed class FreeMagicStoneTests
{
    private static UIWidget Widget(SceneObject o) => o.GetComponent<UIWidget>() ?? o.GetComponentInChildren<UIWidget>()!;

    private static PopupManager Popups => PopupManager.instance;

    private static T? Open<T>() where T : PopupBase => Popups.PopupList.OfType<T>().FirstOrDefault();

    /// <summary>
    /// Unlike Playing, this does not enter a battle, and the caller decides whether network time is
    /// known. With clockLoaded false the daily refill has to wait.
    /// </summary>
    private static GameViewWorld Lobby(bool clockLoaded, Action<DataManager>? more = null)
    {
        var w = new GameViewWorld(Saves.LaterPlay(20, more: more), start: false, realPopups: true);
        Network.Reachability = NetworkReachability.NotReachable;
        DialogTemplates.Register(); // the game's own dialogs over any stand-ins earlier tests registered
        w.Start();
        w.ClockLoaded = clockLoaded;
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 600));
        w.Step(30);
        CloseTexts(w);
        return w;
    }

    private static void CloseTexts(GameViewWorld w)
    {
        foreach (var t in Popups.PopupList.OfType<TextPopup>().ToList()) t.ClosePopup();
        w.Step(30);
    }

    /// <summary>The HUD button, then the hub's factory (1) or video (2) row; the factory's interstitial is closed as a player would.</summary>
    private static FreeMagicStonePopup2 OpenDetail(GameViewWorld w, int row)
    {
        // The notice badge is a child of the HUD button, so the button is reached through its
        // parent.
        w.Engine.Tap(Widget(w.View.OfferwallNotiObject!.Transform.Parent!.SceneObject));
        w.Step(40);
        var hub = Open<FreeMagicStonePopup>()!;
        Assert.NotNull(hub);
        w.Engine.Tap(Widget(hub.Transform.Find("Window")!.Find("Button" + row)!.SceneObject));
        w.Step(5);
        // An interstitial may or may not be showing; its close button is tapped only if there is
        // one, as it would cover the popup behind it.
        if (TQAds.instance.CloseButton is { } close) w.Engine.Tap(close.GetComponent<UIWidget>()!);
        w.Step(40);
        return Open<FreeMagicStonePopup2>()!;
    }

    private static void Claim(GameViewWorld w, FreeMagicStonePopup2 p)
    {
        // Taps whether or not a claim is allowed, so the caller has to compare the stones or the
        // counters to see whether it paid.
        w.Engine.Tap(p.ButtonSprite!);
        w.Step(40);
    }

    [Fact]
    public void The_factory_pays_five_stones_a_minute_up_to_twenty_a_day_and_nothing_before_network_time()
    {
        using var w = Lobby(clockLoaded: false);
        var p = OpenDetail(w, 1);
        int stones = w.Dm.m_nMagicStone;
        Claim(w, p);
        Assert.Equal(stones, w.Dm.m_nMagicStone); // no network time: no refill and no claim
        Assert.Equal(0, w.Dm.sFreeMagicStoneFactoryTodayCount.Value);

        w.ClockLoaded = true;
        w.Step(5); // the daily refill waits for network time
        Assert.Equal(20, w.Dm.sFreeMagicStoneFactoryTodayCount.Value);
        // The refill sets the first wait to one minute past midnight, not one minute from now, so
        // later in the day the first claim is free at once.
        Assert.Equal(w.ClockNow.Date.AddSeconds(60), w.Dm.FreeMagicStoneFactoryWaitDate);
        int saves = w.Dm.SavesWritten;
        long bought = w.Dm.m_nBuyAccMagicStone;
        // One round more than the daily limit: in round 21 paid stays at 20, so the tap must add
        // nothing although the wait is over.
        for (int claim = 1; claim <= 21; claim++)
        {
            Claim(w, p);
            int paid = Math.Min(claim, 20);
            Assert.Equal(stones + 5 * paid, w.Dm.m_nMagicStone);
            Assert.Equal(20 - paid, w.Dm.sFreeMagicStoneFactoryTodayCount.Value);
            if (claim <= 20)
            {
                Assert.Equal(w.ClockNow.AddSeconds(60), w.Dm.FreeMagicStoneFactoryWaitDate);
                Assert.Equal(string.Format(TQTextLanguage.TextManager.instance.GetText("GetMagicStoneText"), 5),
                    Popups.PopupList.OfType<TextPopup>().Single().TextLabel!.Text);
                CloseTexts(w);
                Claim(w, p); // too soon
                Assert.Equal(stones + 5 * paid, w.Dm.m_nMagicStone);
            }
            // Splits the minute into 59.5 and 0.5 seconds. The claim between them must fail, and
            // the next round's claim comes exactly 60 seconds after the last and must pay.
            w.ClockNow = w.ClockNow.AddSeconds(59.5);
            Claim(w, p); // still half a second to wait
            Assert.Equal(stones + 5 * paid, w.Dm.m_nMagicStone);
            w.ClockNow = w.ClockNow.AddSeconds(0.5);
        }
        Assert.True(w.Dm.SavesWritten >= saves + 20);
        // 20 claims of 5 stones make 100.
        Assert.Equal(bought + 100, w.Dm.m_nBuyAccMagicStone); // counted as bought stones
        w.Step(5);
        // Used up: the view counts down to midnight in grey.
        var left = w.ClockNow.Date.AddDays(1) - w.ClockNow;
        Assert.Equal(string.Format(TQTextLanguage.TextManager.instance.GetText("FactoryReward10Text"), left.Hours, left.Minutes, left.Seconds),
            p.ReaminTimeLabel!.Text);
    }

    [Fact]
    public void The_video_pays_twenty_stones_for_a_watched_ad_every_two_minutes_after_the_guard()
    {
        using var w = Lobby(clockLoaded: true);
        w.Step(5);
        Assert.Equal(20, w.Dm.sFreeMagicVideoADTodayCount.Value);
        var p = OpenDetail(w, 2);
        int stones = w.Dm.m_nMagicStone;
        Claim(w, p);
        // A claim that is allowed opens a choice popup before the ad, so its absence shows that
        // the tap was refused.
        Assert.Null(Open<Cinder.Game.Shop.SelectPopup>()); // the first video waits 120 s from the refill
        w.ClockNow = w.ClockNow.AddSeconds(120);
        w.Step(2);

        // Too soon (the guard), then skipped: nothing; then watched: 20 stones and the next in 120 s.
        foreach (var (result, delay, pays) in new[] { (TQAds.TQRewardAdResultType.Finished, 3f, false),
                     (TQAds.TQRewardAdResultType.Skipped, 6f, false), (TQAds.TQRewardAdResultType.Finished, 6f, true) })
        {
            // The clock is not moved between the three tries, so a refused or skipped ad must not
            // start a new wait; otherwise the third try could not pay.
            Claim(w, p);
            var select = Open<Cinder.Game.Shop.SelectPopup>()!;
            Assert.NotNull(select);
            TQAds.ScriptedResult = result;
            TQAds.ScriptedDelay = delay;
            w.Engine.Tap(Widget(select.MultiOkay!));
            w.Step(60 * 7);
            Assert.Equal(pays ? stones + 20 : stones, w.Dm.m_nMagicStone);
            Assert.Equal(pays ? 19 : 20, w.Dm.sFreeMagicVideoADTodayCount.Value);
            // After an ad that did not count, the choice stays open and is closed below with No,
            // so that the next claim starts afresh. After a paid ad it closes by itself.
            Assert.Equal(!pays, Open<Cinder.Game.Shop.SelectPopup>() != null);
            CloseTexts(w);
            if (!pays)
            {
                Open<Cinder.Game.Shop.SelectPopup>()!.ClickNoButton();
                w.Step(30);
            }
        }
        Assert.Equal(w.ClockNow.AddSeconds(120), w.Dm.FreeMagicVideoADWaitDate);
    }

    /// <summary>
    /// Both sources are saved as used up on the day before the network clock's date. The refill
    /// must bring the counts back to 20 and store the new date, or it would be repeated.
    /// </summary>
    [Fact]
    public void A_new_day_refills_both_sources_when_the_game_view_starts()
    {
        using var w = Lobby(clockLoaded: true, more: dm =>
        {
            var yesterday = new DateTime(2026, 12, 25);
            dm.FreeMagicStoneDate = yesterday;
            dm.FreeMagicVideoADDate = yesterday;
            dm.sFreeMagicStoneFactoryTodayCount.Value = 0;
            dm.sFreeMagicVideoADTodayCount.Value = 0;
        });
        w.Step(5);
        Assert.Equal(20, w.Dm.sFreeMagicStoneFactoryTodayCount.Value);
        Assert.Equal(20, w.Dm.sFreeMagicVideoADTodayCount.Value);
        Assert.Equal(w.ClockNow.Date, w.Dm.FreeMagicStoneDate);
        // The factory is claimable at once (a minute past midnight has gone): the HUD badge shows.
        Assert.True(w.View.OfferwallNotiObject!.ActiveSelf);
    }
}
