using System.Numerics;
using System.Text;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Services;

/// <summary>
/// What the desktop offerwall shows: a few offers over everything. Completing one credits the
/// player on the game server (once per offer), as a real offerwall's own server would; closing the
/// panel is the placement's dismissal, after which the game claims what was credited.
/// </summary>
public sealed class OfferwallPanel : Component
{
    /// <summary>The offers: id, text key, magic stones.</summary>
    public static readonly (string Id, string TextKey, int Stones)[] Offers =
    [
        ("trailer", "OfferwallOffer1", 10),
        ("partner-level-5", "OfferwallOffer2", 30),
        ("survey", "OfferwallOffer3", 50),
    ];

    public static OfferwallPanel? Current { get; private set; }

    static OfferwallPanel() => EngineCore.ResetHooks += () => Current = null;

    public string Placement = "";
    public readonly List<TQButton> OfferButtons = new();
    public readonly List<UILabel> OfferCaptions = new();
    public TQButton? CloseButton;
    /// <summary>Credits sent and answered, by offer id.</summary>
    public readonly Dictionary<string, bool> Credited = new();

    public static void Show(string placement)
    {
        Current?.Close();
        // Over every popup (it is opened from one, the free magic stones hub), as a platform's
        // offerwall opens over the app; below the advertisement (depth 900) of the same root.
        var obj = new SceneObject("OfferwallStandIn", OverlayRoot.Advertisement().Transform);
        var panel = obj.AddComponent<OfferwallPanel>();
        panel.Placement = placement;
        panel.Build();
        Current = panel;
    }

    private static string T(string key) => UIBuild.Text(key);

    private void Build()
    {
        var p = SceneObject.AddComponent<UIPanel>();
        p.Depth = 880;
        p.SortingOrder = 880;
        var back = UIBuild.Sprite(SceneObject, "Back", null, Screen.DesignWidth + 400, Screen.DesignHeight + 400, 0, color: UIBuild.Ink.WithAlpha(0.8f));
        back.SceneObject.AddComponent<UIBoxCollider>();
        var card = UIBuild.Sprite(SceneObject, "Card", "PopupBackground", 640, 760, 1, Vector3.Zero, sliced: true);
        card.SceneObject.AddComponent<UIBoxCollider>();
        var title = UIBuild.Ribbon(SceneObject, "Title", 460, 367, T("OfferwallButtonText5"));
        UIBuild.Font(title);
        for (int i = 0; i < Offers.Length; i++)
        {
            var (id, key, stones) = Offers[i];
            float y = 215 - i * 180;
            var band = UIBuild.Sprite(SceneObject, "Offer" + i, "row_band", 580, 170, 3, new Vector3(0, y, 0), sliced: true, atlas: UIBuild.Dialogs);
            UIBuild.Sprite(band.SceneObject, "Gem", "icon_gem", 70, 70, 5, new Vector3(-230, 10, 0));
            UIBuild.Paragraph(band.SceneObject, "Stones", "+" + stones, 28, 100, 40, -230, -50, UIBuild.Violet, 5);
            var text = UIBuild.Paragraph(band.SceneObject, "Text", T(key), 26, 300, 120, -30, 0, depth: 5);
            UIBuild.Font(text);
            var go = UIBuild.CaptionButton(band.SceneObject, "Go", "btn_gold", 150, 72, 195, 0, T("OfferwallOfferGo"), 26);
            UIBuild.Font(go.Caption);
            int index = i;
            go.Button.AddClick(() => Complete(index));
            OfferButtons.Add(go.Button);
            OfferCaptions.Add(go.Caption);
        }
        var close = UIBuild.CaptionButton(SceneObject, "CloseButton", "btn_gray", 240, 84, 0, -300, T("Common_Close"));
        UIBuild.Font(close.Caption);
        close.Button.AddClick(Close);
        CloseButton = close.Button;
    }

    /// <summary>Completes an offer: the game server is told of the credit (as the offerwall's own server would tell it).</summary>
    public void Complete(int index)
    {
        var (id, _, stones) = Offers[index];
        if (Credited.ContainsKey(id)) return;
        Credited[id] = false;
        OfferCaptions[index].Text = T("OfferwallOfferDone");
        string body = IdentityFields.Body(uuidWhenEmpty: true, w =>
        {
            w.WriteString("route", "tapjoy");
            w.WriteString("offer", id);
            w.WriteNumber("stones", stones);
            w.WriteString("sig", OfferwallAddresses.SignCredit(DataManager.instance.UniqueID ?? "", "tapjoy", id, stones));
        });
        var www = HttpExchange.Send("POST", OfferwallAddresses.CreditURL, Encoding.UTF8.GetBytes(body),
            new Dictionary<string, string> { ["Content-Type"] = TQNetwork.NetworkManager.ApplicationJson }, 5, followRedirects: false);
        DataManager.instance.StartRoutine(Await(www, id));
    }

    private System.Collections.IEnumerator Await(HttpExchange www, string id)
    {
        while (!www.IsDone) yield return null;
        if (www.IsError) Log.Warn($"TarquellGames The offerwall could not credit offer {id}: {www.Error}");
        else Credited[id] = true;
        www.Dispose();
    }

    /// <summary>The back key while the panel shows: it closes the panel, not the popup under it; false when none shows.</summary>
    public static bool CloseOnBack()
    {
        if (Current is not { IsDestroyed: false } panel) return false;
        panel.Close();
        return true;
    }

    /// <summary>Closes the panel: the placement's content was dismissed.</summary>
    public void Close()
    {
        if (IsDestroyed) return;
        if (ReferenceEquals(Current, this)) Current = null;
        SceneObject.Destroy(SceneObject);
        DesktopOfferwall.Dismiss(Placement);
    }
}
