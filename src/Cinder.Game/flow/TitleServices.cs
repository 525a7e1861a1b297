using System.Globalization;
using Cinder.Engine;

/// <summary>The device bridge as the title uses it: the country and the push token, each answered later on another thread.</summary>
public interface INativeBridge
{
    void GetCountry(Action<string> answer);
    void GetPushToken(Action<string> answer);
}

/// <summary>The platform game service's sign-in as the title uses it.</summary>
public interface IPlatformSignIn
{
    /// <summary>Starts a sign-in; <see cref="m_bConnectCompleteFlag"/> turns true when it has completed, well or not.</summary>
    void Login(DefineEnum.SocialType type);

    /// <summary>The last sign-in attempt has completed.</summary>
    bool m_bConnectCompleteFlag { get; }

    /// <summary>Signed in.</summary>
    bool m_bLoginFlag { get; }
}

/// <summary>
/// The device registration with the game server. Every completion (a failure or time-out
/// included) raises <see cref="DataManager.bSignFlag"/> unless the server demands an update, and
/// then calls the callback exactly once on the main thread.
/// </summary>
public interface ISignInRequest
{
    void Send(Action<bool>? callback);
}

/// <summary>The services the title views reach, with the desktop's answers until the real ones are set.</summary>
public static class TitleServices
{
    public static INativeBridge Native { get; set; } = new DesktopNativeBridge();
    public static IPlatformSignIn Platform { get; set; } = new OfflinePlatformSignIn();
    public static ISignInRequest SignIn { get; set; } = new OfflineSignInRequest();

    static TitleServices() => EngineCore.ResetHooks += Restore;

    /// <summary>Puts the desktop answers back (each engine reset).</summary>
    public static void Restore()
    {
        Native = new DesktopNativeBridge();
        Platform = new OfflinePlatformSignIn();
        SignIn = new OfflineSignInRequest();
    }
}

/// <summary>
/// The desktop has no device plug-in: it answers at once from a worker thread with the region of
/// the system culture as the country and an empty push token.
/// </summary>
public sealed class DesktopNativeBridge : INativeBridge
{
    public void GetCountry(Action<string> answer)
    {
        string country;
        try { country = RegionInfo.CurrentRegion.TwoLetterISORegionName; }
        catch (ArgumentException) { country = ""; }
        Deliver(() => answer(country));
    }

    public void GetPushToken(Action<string> answer) => Deliver(() => answer(""));

    /// <summary>
    /// The answer reaches the game on the main thread at the next frame. A window run computes it on a
    /// worker as a device plug-in would; a headless run posts it at once, so that it lands on the
    /// same frame every run.
    /// </summary>
    private static void Deliver(Action answer)
    {
        if (EngineCore.Backend is { IsHeadless: true }) EngineCore.Post(answer);
        else Task.Run(() => EngineCore.Post(answer));
    }
}

/// <summary>No platform game service here: every sign-in completes at once as "not signed in".</summary>
public sealed class OfflinePlatformSignIn : IPlatformSignIn
{
    public bool m_bConnectCompleteFlag { get; private set; }
    public bool m_bLoginFlag => false;

    public void Login(DefineEnum.SocialType type)
    {
        Log.Info($"TarquellGames Platform game service ({type}) not available: not signed in");
        m_bConnectCompleteFlag = true;
    }
}

/// <summary>
/// No game server here: the registration answers as a device without network does, inside the
/// send itself: the player may go in (<see cref="DataManager.bSignFlag"/>) and the callback gets false.
/// </summary>
public sealed class OfflineSignInRequest : ISignInRequest
{
    public int Sent { get; private set; }

    public void Send(Action<bool>? callback)
    {
        Sent++;
        Log.Info("TarquellGames Sign-in request: no network; playing without the server");
        DataManager.instance.bSignFlag = true;
        callback?.Invoke(false);
    }
}
