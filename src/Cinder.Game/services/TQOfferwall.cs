using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;
using Cinder.Game.Services;

namespace Model;

/// <summary>
/// The game's offerwall front: connects the offerwall service, prepares the placement "getcash"
/// and shows it from the free-magic-stone hub.
/// </summary>
public sealed class TQOfferwall : Component
{
    private static TQOfferwall? _instance;
    private static bool _hooked;

    static TQOfferwall() => EngineCore.ResetHooks += () =>
    {
        _instance = null;
        _hooked = false;
        Claims = NewClaims();
        AdpopcornClaims = NewAdpopcornClaims();
    };

    public static TQOfferwall Instance => PersistentInstance.Get(ref _instance, "TQOfferwall");

    /// <summary>The front's claims: "OfferwallText", stones counted as bought.</summary>
    public static OfferwallClaimRoute Claims { get; private set; } = NewClaims();
    /// <summary>The second service's claims, on its own address.</summary>
    public static OfferwallClaimRoute AdpopcornClaims { get; private set; } = NewAdpopcornClaims();

    private static OfferwallClaimRoute NewClaims() => new("tapjoy", () => OfferwallAddresses.TapjoyURL, "OfferwallText", bought: true, log: false);
    private static OfferwallClaimRoute NewAdpopcornClaims() => new("adpopcorn", () => OfferwallAddresses.AdpopcornURL, "OfferwallText", bought: true, log: false);

    public static string ServerURL => OfferwallAddresses.ServerURL;
    public static string TapjoyURL => OfferwallAddresses.TapjoyURL;
    public static string AdpopcornURL => OfferwallAddresses.AdpopcornURL;
    public static string TNKURL => OfferwallAddresses.TapjoyURL;

    /// <summary>The second service's close notice: a claim on its own address.</summary>
    public static void OnAdPopcornOfferwallClosed()
    {
        Log.Info("TarquellGames AdPopcorn offerwall closed");
        AdpopcornClaims.requestRewards();
    }

    /// <summary>The third service's show: it has no desktop offerwall.</summary>
    public static void ShowTNK() { }

    /// <summary>Connects the service and makes the placement "getcash"; the game view calls it once.</summary>
    public static void Init()
    {
        _ = Instance;
        if (!_hooked)
        {
            _hooked = true;
            DesktopOfferwall.ConnectedNotice += () =>
            {
                Log.Info("TarquellGames Tapjoy connected");
                DesktopOfferwall.RequestContent(DesktopOfferwall.FrontPlacement);
            };
            DesktopOfferwall.ConnectFailedNotice += () => Log.Info("TarquellGames Tapjoy connection failed");
            // A dismissal asks the placement's content again and claims; the placement "Offerwall"
            // is claimed by the ads service's own hook (one claim per dismissal, not two).
            DesktopOfferwall.Dismissed += placement =>
            {
                DesktopOfferwall.RequestContent(placement);
                if (placement != DesktopOfferwall.AdsPlacement) Claims.requestRewards();
            };
            DesktopOfferwall.ShowPanel ??= OfferwallPanel.Show;
        }
        DesktopOfferwall.MakePlacement(DesktopOfferwall.FrontPlacement);
        DesktopOfferwall.Connect();
        DesktopOfferwall.RequestContent(DesktopOfferwall.FrontPlacement);
    }

    /// <summary>Shows the placement "getcash" when its content is ready, else asks for it.</summary>
    public static void ShowTapjoy() => DesktopOfferwall.Show(DesktopOfferwall.FrontPlacement);
}
