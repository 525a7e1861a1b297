using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>
/// What a player meets around the battle, entered from the logo: the offers panel over the free
/// magic stones hub, the contact form's answer, the buff offer's minutes and the daily connect
/// reward's summary, read back off the headless draw list.
/// </summary>
public sealed class PlayerPathAroundBattleTests
{
    private static string Text(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    private static string Sq(string text) => Player.Squeeze(text).Replace("\n", "");

    /// <summary>Everything the last frame drew, run together (a wrapped line reads whole).</summary>
    private static string Screen(Player p) => string.Concat(p.Texts().Select(t => t.Text));

    private static T? Open<T>() where T : PopupBase =>
        PopupManager.instance.PopupList.OfType<T>().FirstOrDefault(x => x.SceneObject.ActiveInHierarchy);

    /// <summary>A returning player's launch against the local server, in the lobby.</summary>
    private static Player Launch(LocalServer s, Action<DataManager> record)
    {
        var p = new Player(record, launch: false);
        s.PointGame();
        Settings.Set(Model.Slack.VocSetting, s.Server.BaseUrl + "services/T0TESTWS0/B0VOC0000/testvoctoken000000000000");
        p.Launch();
        p.EnterGame(30);
        return p;
    }

    [Fact]
    public void The_offers_panel_opens_over_the_free_stones_hub_and_Escape_closes_it_first()
    {
        using var p = new Player(Player.RecordAt(12));
        p.EnterGame(30);
        p.TapWhenFree(p.Shown("FreeStoneButton"));
        Assert.True(p.StepUntil(() => Open<FreeMagicStonePopup>() != null, 60), "the free stones button opened no hub");
        p.Step(30);
        var hub = Open<FreeMagicStonePopup>()!;
        p.TapWhenFree(p.Shown("Button3"));
        p.Step(10);
        var panel = OfferwallPanel.Current;
        Assert.True(panel != null, "the hub's offers row opened no panel");

        // Drawn over the hub, and the finger meets the panel's buttons, not the hub's under them.
        Assert.True(UIRoot.Find(panel.Transform)!.UICamera!.Depth > UIRoot.Find(hub.Transform)!.UICamera!.Depth,
            "the offers panel is drawn under the hub that opened it");
        foreach (var b in panel.OfferButtons.Append(panel.CloseButton!))
            Expect.That("what a finger on the panel's button lands on", b.SceneObject, Player.UnderFinger(b.GetComponent<UIWidget>()!));
        Assert.Contains(Sq(Text("OfferwallOffer1")), Screen(p));

        // The back key closes the panel; the hub stays for the next choice.
        p.Back();
        p.Step(20);
        Assert.True(OfferwallPanel.Current == null, "Escape left the offers panel open");
        Assert.True(Open<FreeMagicStonePopup>() != null, "Escape closed the hub under the offers panel too");
    }

    [Fact]
    public void The_contact_form_says_whether_the_message_went_and_keeps_it_to_send_again_when_it_did_not()
    {
        using var s = new LocalServer();
        using var p = Launch(s, Player.RecordAt(12));
        p.TapWhenFree(p.Shown("PreferenceButton"));
        p.Step(40);
        p.TapWhenFree(p.Shown("VocButton"));
        Assert.True(p.StepUntil(() => Open<VocPopup>() != null, 60), "Contact us opened no form");
        p.Step(30);
        var form = Open<VocPopup>()!;
        p.Tap(form.MessageLabel!.GetComponent<UIWidget>()!);
        p.Engine.Backend.Type("The shop froze");
        p.Step(2);

        // The server is down (nothing listens where the message goes): the player is told, and the
        // form stays with the message as typed.
        string voc = Settings.GetString(Model.Slack.VocSetting);
        Settings.Set(Model.Slack.VocSetting, $"http://127.0.0.1:{FreePort.Closed()}/services/T0TESTWS0/B0VOC0000/testvoctoken000000000000");
        p.TapWhenFree(p.Shown("OkButton"));
        Assert.True(NetPump.StepUntil(p.Engine, () => Screen(p).Contains(Sq(Text(TextKeys.Popup_Voc_Failed))), 900),
            "with the server down the form said nothing: " + Screen(p));
        Assert.True(Open<VocPopup>() == form, "the form closed on a message that did not go");
        Assert.Equal("The shop froze", form.MessageText);
        p.TapWhenFree(PopupManager.instance.PopupList.OfType<TextPopup>().Last().SceneObject.Transform.FindDeep("OKButton")!.SceneObject.GetComponent<UIWidget>()!);
        p.Step(30);

        // Sent again once the server is back: it goes, the player is thanked and the form closes.
        Settings.Set(Model.Slack.VocSetting, voc);
        p.TapWhenFree(p.Shown("OkButton"));
        Assert.True(NetPump.StepUntil(p.Engine, () => Screen(p).Contains(Sq(Text(TextKeys.Popup_Voc_Sent))), 900),
            "the message that went was not confirmed: " + Screen(p));
        Assert.True(p.StepUntil(() => Open<VocPopup>() == null, 60), "the form stayed open after the message went");
        Assert.Single(s.Journal.For("/services/T0TESTWS0/B0VOC0000/testvoctoken000000000000"));
    }

    [Fact]
    public void The_buff_offer_says_the_minutes_the_ad_adds_and_the_watched_ad_adds_them()
    {
        using var p = new Player(Player.RecordAt(12));
        p.EnterGame(30);
        var speed = p.Dm.m_vStoreBuffData[(int)StoreBuffType.GameSpeed]!;
        foreach (var (minutes, seconds) in new[] { (2, 120), (3, 180) })
        {
            // The game speed buff's button (the first of the four) offers it for an ad.
            p.TapWhenFree(p.Shown("Buff0"));
            Assert.True(p.StepUntil(() => Open<BuffAdPopup>() != null, 60), "the buff button opened no offer");
            p.Step(30);
            string shown = Screen(p);
            Assert.Contains(Sq($"for {minutes} minutes!"), shown);
            Assert.DoesNotContain("5minutes", shown);

            float before = speed.fTime;
            var watch = p.Shown("ShowADButton");
            p.WaitUntilTouchable(watch);
            p.Tap(watch);
            var ads = TQAds.instance;
            Assert.True(p.StepUntil(() => ads.CountdownLabel?.Text == p.Dm.Texts!.GetText("AdStandInThanks"), 60 * 7), "the ad never ended");
            p.Tap(ads.CloseButton!.GetComponent<UIWidget>()!);
            p.Step(40);
            Assert.True(Open<BuffAdPopup>() == null, "the offer stayed after the watched ad");
            // What the offer said is what the ad gave (the buff counts down a little meanwhile).
            Assert.InRange(speed.fTime - before, seconds - 3, seconds);
        }
    }

    [Fact]
    public void The_connect_reward_after_one_of_its_codes_was_typed_shows_one_summary_of_what_it_gave()
    {
        using var s = new LocalServer();
        // A player the server knows from an earlier day.
        s.Knows("player-1");
        using var p = Launch(s, Player.RecordAt(12, d => d.UniqueID = "player-1"));
        Assert.True(NetPump.StepUntil(p.Engine, () => p.FindShown("ConnectReward") != null, 900), "no connect reward waits today");
        long gold = p.Dm.m_nGold;
        int stones = p.Dm.m_nMagicStone;

        // One of the reward's codes typed by hand first: its gems come as a coupon's.
        p.TapWhenFree(p.Shown("PreferenceButton"));
        p.Step(40);
        p.TapWhenFree(p.Shown("CouponButton"));
        Assert.True(p.StepUntil(() => Open<CouponPopup>() != null, 60));
        p.Step(30);
        p.Tap(Open<CouponPopup>()!.CouponLabel!.GetComponent<UIWidget>()!);
        p.Engine.Backend.Type("DAILYGEMS");
        p.Step(2);
        p.TapWhenFree(p.Shown("OkButton"));
        Assert.True(NetPump.StepUntil(p.Engine, () => Open<CouponTextPopup>() != null, 900), "the typed code gave nothing");
        Assert.Equal(stones + 20, p.Dm.m_nMagicStone);
        var result = Open<CouponTextPopup>()!;
        p.TapWhenFree(result.SceneObject.Transform.FindDeep("OkButton")!.SceneObject.GetComponent<UIWidget>()!);
        Assert.True(p.StepUntil(() => Open<CouponTextPopup>() == null, 120), "the coupon's result did not close");
        for (int i = 0; i < 4 && PopupManager.instance.PopupList.Any(x => x.SceneObject.ActiveInHierarchy); i++) { p.Back(); p.Step(40); }

        // The connect reward: one summary with the gold and the rune, no invalid-coupon message.
        p.TapWhenFree(p.Shown("ConnectReward"));
        Assert.True(NetPump.StepUntil(p.Engine, () => Open<CouponTextPopup>() != null && s.Journal.For("/prod/sign/coupon").Count == 4
            && PopupManager.instance.PopupList.Count(x => x.SceneObject.ActiveInHierarchy) >= 1, 900), "the connect reward showed no summary");
        NetPump.Steps(p.Engine, 30);
        var open = PopupManager.instance.PopupList.Where(x => x.SceneObject.ActiveInHierarchy).ToList();
        Assert.Single(open);
        string shown = Screen(p);
        Assert.DoesNotContain(Sq(Text("Coupon_NotCouponText")), shown);
        Assert.True(p.Dm.m_nGold > gold, "the reward's gold was not granted");
        Assert.Contains(Sq(string.Format(Text("Coupon_GoldText"), (p.Dm.m_nGold - gold).ToString("#,##0"))), shown);
        Assert.Contains(Sq(Text("Coupon_GetText")), shown);
        Assert.DoesNotContain(Sq(string.Format(Text("Coupon_GemText"), 20)), shown);
        Assert.Equal(stones + 20, p.Dm.m_nMagicStone);
    }
}
