using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;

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
    };

    public static TQOfferwall Instance => PersistentInstance.Get(ref _instance, "TQOfferwall");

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
        }
        DesktopOfferwall.MakePlacement(DesktopOfferwall.FrontPlacement);
        DesktopOfferwall.Connect();
        DesktopOfferwall.RequestContent(DesktopOfferwall.FrontPlacement);
    }

    /// <summary>Shows the placement "getcash" when its content is ready, else asks for it.</summary>
    public static void ShowTapjoy() => DesktopOfferwall.Show(DesktopOfferwall.FrontPlacement);
}
