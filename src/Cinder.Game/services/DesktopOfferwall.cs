using Cinder.Engine;

namespace Cinder.Game.Services;

/// <summary>
/// The desktop stand-in of the offerwall service: it connects, keeps the placements the game makes
/// and whether their content is ready, shows a placement as a panel of offers, and tells its
/// listeners when a placement's content was dismissed or a video completed. Completing an offer
/// credits the player on the game server, as a real offerwall credits it.
/// </summary>
public static class DesktopOfferwall
{
    public const string AdsPlacement = "Offerwall";
    public const string FrontPlacement = "getcash";

    private static readonly Dictionary<string, bool> Ready = new();

    static DesktopOfferwall() => EngineCore.ResetHooks += Reset;

    public static bool Connected { get; private set; }
    /// <summary>A connection attempt fails (tests).</summary>
    public static bool ConnectFails { get; set; }
    public static int Shows { get; private set; }

    public static event Action? ConnectedNotice;
    public static event Action? ConnectFailedNotice;
    public static event Action<string>? Dismissed;
    public static event Action<string>? VideoComplete;

    /// <summary>Shows the offer panel of a placement (the panel is the offerwall front's).</summary>
    public static Action<string>? ShowPanel { get; set; }

    private static void Reset()
    {
        Ready.Clear();
        Connected = false;
        ConnectFails = false;
        Shows = 0;
        ConnectedNotice = null;
        ConnectFailedNotice = null;
        Dismissed = null;
        VideoComplete = null;
        ShowPanel = null;
    }

    public static void Connect()
    {
        if (ConnectFails)
        {
            ConnectFailedNotice?.Invoke();
            return;
        }
        if (Connected) return;
        Connected = true;
        ConnectedNotice?.Invoke();
    }

    public static void MakePlacement(string name) => Ready.TryAdd(name, false);

    public static void RequestContent(string name)
    {
        if (Connected && Ready.ContainsKey(name)) Ready[name] = true;
    }

    public static bool IsContentReady(string name) => Ready.TryGetValue(name, out bool r) && r;

    /// <summary>Shows the placement when its content is ready, else asks for it; nothing before the connection.</summary>
    public static void Show(string name)
    {
        if (!Connected || !Ready.ContainsKey(name)) return;
        if (!IsContentReady(name))
        {
            RequestContent(name);
            return;
        }
        Ready[name] = false;
        Shows++;
        ShowPanel?.Invoke(name);
    }

    /// <summary>The panel was closed.</summary>
    public static void Dismiss(string name) => Dismissed?.Invoke(name);

    public static void CompleteVideo(string name) => VideoComplete?.Invoke(name);
}
