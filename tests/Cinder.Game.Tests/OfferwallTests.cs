using System.Net.Http;
using System.Text;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Server;
using TQPopup;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

/// <summary>The offerwall from the free-stone hub against the local server: offers credited, claimed once per credit.</summary>
public sealed class OfferwallTests
{
    private static UIWidget Widget(SceneObject o) => o.GetComponent<UIWidget>() ?? o.GetComponentInChildren<UIWidget>()!;

    private static int Claims(LocalServer s, string path) => s.Journal.Entries.Count(e => e.Path == path);

    private const string Tapjoy = "/prod/offerwall/tapjoy";

    [Fact]
    public void Completed_offers_are_claimed_once_whatever_the_dismissals_and_a_lost_reply_is_paid_on_the_retry()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(20, more: dm => dm.UniqueID = "player-7"), start: false, realPopups: true);
        using var server = new LocalServer();
        server.Knows("player-7");
        DialogTemplates.Register();
        w.Start();
        w.ClockLoaded = true;
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 600));
        w.Step(30);
        int stones = w.Dm.m_nMagicStone;
        long bought = w.Dm.m_nBuyAccMagicStone;

        // The HUD button, the hub's offerwall row, the panel of offers.
        w.Engine.Tap(Widget(w.View.OfferwallNotiObject!.Transform.Parent!.SceneObject));
        w.Step(40);
        var hub = PopupManager.instance.PopupList.OfType<FreeMagicStonePopup>().Single();
        w.Engine.Tap(Widget(hub.Transform.Find("Window")!.Find("Button3")!.SceneObject));
        w.Step(2);
        var panel = OfferwallPanel.Current!;
        Assert.NotNull(panel);
        w.Engine.Tap(panel.OfferButtons[0].GetComponent<UIWidget>()!);
        w.Engine.Step(2);
        w.Engine.Tap(panel.OfferButtons[2].GetComponent<UIWidget>()!);
        Assert.True(NetPump.StepUntil(w.Engine, () => panel.Credited.Count == 2 && panel.Credited.Values.All(v => v)));
        w.Engine.Tap(panel.CloseButton!.GetComponent<UIWidget>()!);
        Assert.True(NetPump.StepUntil(w.Engine, () => w.Dm.m_nMagicStone == stones + 60));
        Assert.Equal(stones + 60, StoredRecord.InFolder(Application.DataFolder)!.Value.MagicStones); // on the disk as the claim's message shows
        Assert.Equal(bought + 60, w.Dm.m_nBuyAccMagicStone);
        Assert.Equal(1, Claims(server, Tapjoy));
        Assert.Contains(PopupManager.instance.PopupList.OfType<TextPopup>(), t => t.TextLabel!.Text.Contains("60"));

        // Two dismissals in a row: one claim now, one after it, never two at once; nothing more is paid.
        DesktopOfferwall.Dismiss(DesktopOfferwall.FrontPlacement);
        DesktopOfferwall.Dismiss(DesktopOfferwall.FrontPlacement);
        Assert.True(NetPump.StepUntil(w.Engine, () => Claims(server, Tapjoy) == 3 && !Model.TQOfferwall.Claims.m_bIsRequesting));
        NetPump.Steps(w.Engine, 10);
        Assert.Equal(stones + 60, w.Dm.m_nMagicStone);

        // The ads service's placement: one claim per dismissal (its own), not one from each hook.
        DesktopOfferwall.Dismiss(DesktopOfferwall.AdsPlacement);
        Assert.True(NetPump.StepUntil(w.Engine, () => Claims(server, Tapjoy) == 4 && !TQAds.OfferwallClaims.m_bIsRequesting));
        NetPump.Steps(w.Engine, 10);
        Assert.Equal(4, Claims(server, Tapjoy));

        // A claim whose reply never comes: dropped after 5 s, and its id is sent again by the next claim.
        Assert.True(server.Server.Store is not null);
        server.Script(Tapjoy, ScriptedReply.Hold());
        DesktopOfferwall.Dismiss(DesktopOfferwall.FrontPlacement);
        w.Step(5);
        string lost = Model.TQOfferwall.Claims.PendingClaimId!;
        Assert.NotNull(lost);
        w.Step(60 * 6);
        Assert.False(Model.TQOfferwall.Claims.m_bIsRequesting);
        Assert.Equal(lost, Model.TQOfferwall.Claims.PendingClaimId);
        // The server had credited a new offer and paid it to that claim before its reply was lost.
        Post(server, "prod/offerwall/credit", "{\"uuid\":\"player-7\",\"route\":\"tapjoy\",\"offer\":\"partner-level-5\",\"stones\":30,\"sig\":\""
            + Cinder.Game.Services.OfferwallAddresses.SignCredit("player-7", "tapjoy", "partner-level-5", 30) + "\"}");
        Post(server, "prod/offerwall/tapjoy", "{\"uuid\":\"player-7\",\"claimId\":\"" + lost + "\"}");
        DesktopOfferwall.Dismiss(DesktopOfferwall.FrontPlacement);
        Assert.True(NetPump.StepUntil(w.Engine, () => w.Dm.m_nMagicStone == stones + 90));
        Assert.Null(Model.TQOfferwall.Claims.PendingClaimId);
        DesktopOfferwall.Dismiss(DesktopOfferwall.FrontPlacement);
        Assert.True(NetPump.StepUntil(w.Engine, () => !Model.TQOfferwall.Claims.m_bIsRequesting && Model.TQOfferwall.Claims.PendingClaimId == null));
        NetPump.Steps(w.Engine, 10);
        Assert.Equal(stones + 90, w.Dm.m_nMagicStone);
    }

    private static void Post(LocalServer s, string path, string json)
    {
        using var http = new HttpClient();
        var reply = http.PostAsync(s.Server.BaseUrl + path, new StringContent(json, Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        Assert.True(reply.IsSuccessStatusCode);
    }
}
