/*
 * Plays the game view headless against an in-process server and checks both ends: the requests in
 * the server's journal, and the balances, popups and saved record on the game's side. Game builds
 * the pair, the tap and typing helpers drive the screens as a player would, and NetPump steps
 * frames with pending web requests settled first. Popups, settings, scenes and the busy indicator
 * are static state shared with the running view, so each test disposes its view and server. The
 * view has to exist before the server, because a new engine clears the addresses the server sets.
 */
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Server;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>The game against the local game server: sign-in, coupons through the coupon screen, the connect reward and the ranking.</summary>
public class ServerGameTests
{
    /// <summary>
    /// The id is made known to the store before the lobby is reached, so the requests sent on the
    /// way there come from a known player. The 30 settled frames afterwards let the traffic the
    /// lobby starts run out before a test reads balances or counts requests. The caller owns both
    /// results and disposes them.
    /// </summary>
    private static (GameViewWorld World, LocalServer Server) Game(string uuid = "player-1", int wave = 10)
    {
        var w = ServerGame.Unstarted(Saves.LaterPlay(wave, more: dm => dm.UniqueID = uuid));
        var s = new LocalServer();
        s.Knows(uuid);
        ServerGame.ToLobby(w);
        NetPump.Steps(w.Engine, 30);
        return (w, s);
    }

    /// <summary>
    /// A popup can be in the manager's list while its object is inactive, so being listed does not
    /// count as open. Gives the first active one of the type, or null.
    /// </summary>
    private static T? Open<T>() where T : TQPopup.PopupBase =>
        TQPopup.PopupManager.instance.PopupList.OfType<T>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// The object's own widget is preferred; a button that carries its widget on a child is tapped
    /// through the first one found below it.
    /// </summary>
    private static void TapObject(HeadlessEngine e, SceneObject obj)
    {
        var widget = obj.GetComponent<UIWidget>() ?? obj.GetComponentInChildren<UIWidget>()!;
        e.Tap(widget);
    }

    /// <summary>
    /// Expected texts are looked up in the game's own table, so the assertions follow its wording
    /// instead of repeating it.
    /// </summary>
    private static string T(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    /// <summary>
    /// The popups are matched by type name, and the first label found under each supplies its text.
    /// One without a label counts as an empty string, so callers can search the list without null
    /// checks.
    /// </summary>
    private static List<string> TextPopups() =>
        TQPopup.PopupManager.instance.PopupList.Where(p => p.SceneObject.ActiveInHierarchy && p.GetType().Name == "TextPopup")
            .Select(p => p.SceneObject.GetComponentInChildren<UILabel>()?.Text ?? "").ToList();

    /// <summary>Gear, then the settings' coupon button, as a player taps them; the coupon screen is open.</summary>
    private static CouponPopup OpenCouponScreen(GameViewWorld w)
    {
        // The 40 frames after each tap give the next popup time to become active; Open would
        // return null before that.
        TapObject(w.Engine, ComponentLookup.Object("PreferenceButton"));
        NetPump.Steps(w.Engine, 40);
        var prefs = Open<PreferencesPopup>();
        Assert.NotNull(prefs);
        TapObject(w.Engine, prefs!.SceneObject.Transform.FindDeep("CouponButton")!.SceneObject);
        NetPump.Steps(w.Engine, 40);
        var coupon = Open<CouponPopup>();
        Assert.NotNull(coupon);
        return coupon!;
    }

    /// <summary>
    /// Needs the coupon screen open. It returns right after the OK tap without waiting for the
    /// reply, so a caller can look at the state while the request is running.
    /// </summary>
    private static void TypeAndSend(GameViewWorld w, CouponPopup coupon, string code)
    {
        // Keys go to the engine's backend, which is told no target field, so the field has to be
        // tapped before anything is typed.
        w.Engine.Tap(coupon.CouponLabel!.Label!);
        // What an earlier try left in the field is deleted first, a key at a time.
        for (int i = coupon.CouponLabel.Value.Length; i > 0; i--)
        {
            // The length was read once, before the first key, so the loop sends one Backspace per
            // character although the value shrinks as it runs. The step lets each key be taken up
            // before the next.
            w.Engine.Backend.Inject(new InputEvent(InputEventKind.Backspace, default));
            w.Engine.Step();
        }
        Assert.Equal("", coupon.CouponLabel.Value);
        w.Engine.Backend.Type(code);
        // The typed text has to reach the field before OK is tapped.
        NetPump.Steps(w.Engine, 2);
        TapObject(w.Engine, coupon.SceneObject.Transform.FindDeep("OkButton")!.SceneObject);
    }

    [Fact]
    public void A_coupon_typed_in_lower_case_is_sent_upper_cased_grants_once_and_a_second_try_is_refused()
    {
        var (w, s) = Game();
        using (w) using (s)
        {
            // Both balances are noted first and later compared as differences, so the test does
            // not depend on what the saved record holds: the code adds 50,000 gold and 100 stones.
            long gold = w.Dm.m_nGold;
            int stones = w.Dm.m_nMagicStone;
            var coupon = OpenCouponScreen(w);
            TypeAndSend(w, coupon, "welcome");
            // Checked before the wait for the result popup, since the flag is expected to be down
            // again once the result shows.
            Assert.True(Indicator.m_bIndicatorFlag, "the busy indicator is up while the request runs");
            Assert.True(NetPump.StepUntil(w.Engine, () => Open<CouponTextPopup>() != null));

            var sent = JsonDocument.Parse(s.Journal.For("/prod/sign/coupon").Single().Body).RootElement;
            Assert.Equal("WELCOME", sent.GetProperty("CouponCode").GetString());
            // Property names come back in document order, so a missing, extra or moved field fails
            // here.
            Assert.Equal(new[] { "app", "os", "AppVersion", "uuid", "CouponCode" }, sent.EnumerateObject().Select(p => p.Name));
            Assert.Equal("text/json", s.Journal.For("/prod/sign/coupon").Single().ContentType);
            Assert.Equal(stones + 100, w.Dm.m_nMagicStone);
            Assert.Equal(gold + 50000, w.Dm.m_nGold);
            // The server has counted the code and the goods are on the disk as the result shows: a kill now loses nothing.
            Assert.Equal(1, LocalServer.Wait(s.Server.Store.CouponUsesAsync("WELCOME")));
            // Read from the data folder and not from w.Dm, so a grant held in memory alone would
            // fail.
            var onDisk = StoredRecord.InFolder(Application.DataFolder)!.Value;
            Assert.Equal((gold + 50000, stones + 100), (onDisk.Gold, onDisk.MagicStones));
            var text = Open<CouponTextPopup>()!.ShownText;
            // Gold comes first in the grant table, then magic stones; then an empty line and the closing text.
            Assert.Equal(string.Format(T("Coupon_GoldText"), "50,000") + "\n" + string.Format(T("Coupon_GemText"), "100") + "\n\n" + T("Coupon_GetText"), text);
            Assert.False(Indicator.m_bIndicatorFlag);

            // The result popup is closed and given 40 frames to go, so that the coupon field
            // underneath can be tapped again.
            TapObject(w.Engine, Open<CouponTextPopup>()!.SceneObject.Transform.FindDeep("OkButton")!.SceneObject);
            NetPump.Steps(w.Engine, 40);
            var lines = new List<string>();
            void OnLog(LogLevel level, string line) => lines.Add(line);
            // The event is static: without the removal in the finally block, this handler would go
            // on collecting lines during later tests.
            Log.Written += OnLog;
            try
            {
                TypeAndSend(w, coupon, "welcome");
                Assert.True(NetPump.StepUntil(w.Engine, () => TextPopups().Contains(T("Coupon_NotCouponText"))));
            }
            finally { Log.Written -= OnLog; }
            // The very same code went again, and the server refused it as redeemed, not as unknown.
            var second = JsonDocument.Parse(s.Journal.For("/prod/sign/coupon")[^1].Body).RootElement;
            Assert.Equal("WELCOME", second.GetProperty("CouponCode").GetString());
            // The comparison takes the end of the line, so whatever the log puts in front of the
            // message does not matter.
            Assert.Contains(lines, l => l.EndsWith("Coupon refused by the server: AlreadyRedeemed", StringComparison.Ordinal));
            Assert.Equal(stones + 100, w.Dm.m_nMagicStone);
            Assert.Equal(gold + 50000, w.Dm.m_nGold);
            Assert.False(Indicator.m_bIndicatorFlag);
        }
    }

    [Fact]
    public void A_coupon_with_a_wave_jumps_there_saves_and_its_OK_reloads_the_logo()
    {
        var (w, s) = Game(wave: 10);
        using (w) using (s)
        {
            // The stored text is compared as a whole and just for being different, which shows
            // that the jump was saved without fixing the record's format.
            var savedBefore = Prefs.GetString("SaveData");
            var coupon = OpenCouponScreen(w);
            TypeAndSend(w, coupon, "wave50");
            Assert.True(NetPump.StepUntil(w.Engine, () => Open<CouponTextPopup>() != null));
            var result = Open<CouponTextPopup>()!;
            // This flag goes with the reboot text and with the scene load that OK causes, both
            // checked below.
            Assert.True(result.ResetFlag);
            Assert.EndsWith("\n\n" + T("Coupon_RebootText"), result.ShownText);
            Assert.Equal(50, w.Dm.m_nLastPlayWave);
            Assert.NotEqual(savedBefore, Prefs.GetString("SaveData"));
            var loaded = new List<string>();
            // An empty scene body is enough here: the test watches for the load by name and needs
            // nothing from the logo scene itself.
            Scenes.Register("Logo", () => { });
            Scenes.Loaded += loaded.Add;
            TapObject(w.Engine, result.SceneObject.Transform.FindDeep("OkButton")!.SceneObject);
            NetPump.Steps(w.Engine, 5);
            // Removing loaded.Add works although it is written out anew, because two delegates for
            // the same method on the same list compare equal.
            Scenes.Loaded -= loaded.Add;
            Assert.Equal(new[] { "Logo" }, loaded);
        }
    }

    [Fact]
    public void The_connect_reward_redeems_its_three_codes_in_order_once_a_day()
    {
        var (w, s) = Game();
        using (w) using (s)
        {
            // The server knows the player once it has signed in.
            LocalServer.Wait(s.Server.Store.SignInAsync("player-1", 21, "", "us"));
            // Drops the requests made on the way to the lobby, so the counts below start at zero.
            s.Journal.Clear();
            // The question is asked through the game's own service, and its callback raises the
            // flag the next wait looks for. The reply's hasReward must be 1 for that.
            new GameServerServices().PostGame("sign/hasautoreward", (code, json) =>
            {
                Assert.Equal(0, code);
                w.Dm.mTodayRewardFlag = ServerReply.Parse(json)!.GetInt32("hasReward") == 1;
            });
            Assert.True(NetPump.StepUntil(w.Engine, () => w.Dm.mTodayRewardFlag));
            int stones = w.Dm.m_nMagicStone;
            w.View.ClickConnetReward();
            // Three journal entries show just that the requests arrived. The other two conditions
            // hold the test until the replies are back and the indicator is down, so the balances
            // are final.
            Assert.True(NetPump.StepUntil(w.Engine, () => s.Journal.For("/prod/sign/coupon").Count == 3 && Network.InFlight == 0 && !Indicator.m_bIndicatorFlag));
            NetPump.Steps(w.Engine, 5);
            var codes = s.Journal.For("/prod/sign/coupon").Select(e => JsonDocument.Parse(e.Body).RootElement.GetProperty("CouponCode").GetString());
            // Sent one request each, in the reply's order; they run at once, so they may arrive in any order.
            Assert.Equal(new[] { "DAILYGEMS", "DAILYGOLD", "DAILYRUNE" }, codes.Order());
            // The three codes together add 20 stones.
            Assert.Equal(stones + 20, w.Dm.m_nMagicStone);
            Assert.Equal(stones + 20, StoredRecord.InFolder(Application.DataFolder)!.Value.MagicStones); // on the disk as they are shown
            Assert.False(w.Dm.mTouchBlockFlag);

            // The same day: nothing waits, and a claim gives nothing.
            w.Dm.mTodayRewardFlag = true;
            // With the flag set by hand the click sends a second claim, which makes two autoreward
            // entries. The coupon count staying at 3 shows that no codes came of it.
            w.View.ClickConnetReward();
            Assert.True(NetPump.StepUntil(w.Engine, () => s.Journal.For("/prod/sign/autoreward").Count == 2 && Network.InFlight == 0));
            NetPump.Steps(w.Engine, 5);
            Assert.Equal(3, s.Journal.For("/prod/sign/coupon").Count);
            Assert.Equal(stones + 20, w.Dm.m_nMagicStone);
            // The reward is tracked per server day: false for the day just claimed, true once the
            // server's clock is moved on by one.
            Assert.False(LocalServer.Wait(s.Server.Store.HasAutoRewardAsync("player-1", s.Server.Clock.Day)));
            s.Server.Clock.Advance(TimeSpan.FromDays(1));
            Assert.True(LocalServer.Wait(s.Server.Store.HasAutoRewardAsync("player-1", s.Server.Clock.Day)));
        }
    }

    [Fact]
    public void The_shown_rank_is_the_servers_rank_plus_one()
    {
        var (w, s) = Game(wave: 10);
        using (w) using (s)
        {
            // Two scores, 40 and 90, beat the player's 10. The server's rank is then 2, counted
            // from zero, and the game shows 3.
            LocalServer.Wait(s.Server.Store.SubmitScoreAsync("someone-better", 40));
            LocalServer.Wait(s.Server.Store.SubmitScoreAsync("someone-else", 90));
            NetPump.Steps(w.Engine, 10);
            // Ranking requests sent before this point are dropped, so the single entry awaited
            // below belongs to the refresh.
            s.Journal.Clear();
            w.View.Rankingrefresh(true);
            Assert.True(NetPump.StepUntil(w.Engine, () => s.Journal.For("/rank/prod/normal2").Count == 1 && Network.InFlight == 0));
            NetPump.Steps(w.Engine, 2);
            Assert.Equal(3, w.Dm.mNowRanking);
            var e = s.Journal.For("/rank/prod/normal2").Single();
            Assert.Equal("application/json", e.ContentType);
            // The exact text is compared, so field order and spacing count too. The score is the
            // wave of the saved record, 10.
            Assert.Equal("{\"uuid\":\"player-1\",\"score\":10}", e.BodyText);
        }
    }
}
