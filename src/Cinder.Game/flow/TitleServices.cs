using System.Globalization;
using Cinder.Engine;
using Cinder.Game.Services;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Flow;

/// <summary>The device bridge as the title uses it: the country and the push token, each answered later on another thread.</summary>
public interface INativeBridge
{
    void GetCountry(Action<string> answer);
    void GetPushToken(Action<string> answer);
}

/// <summary>The services the title views reach, with the desktop's answers until the real ones are set.</summary>
public static class TitleServices
{
    public static INativeBridge Native { get; set; } = new DesktopNativeBridge();
    public static IPlatformSignIn Platform { get; set; } = new DesktopPlatformSignIn();
    public static ISignInRequest SignIn { get; set; } = new GameServerServices();

    static TitleServices() => EngineCore.ResetHooks += Restore;

    /// <summary>Puts the desktop answers back (each engine reset).</summary>
    public static void Restore()
    {
        Native = new DesktopNativeBridge();
        Platform = new DesktopPlatformSignIn();
        SignIn = new GameServerServices();
    }
}

/// <summary>The device bridge of the desktop: the device plug-in stand-in answers on a worker thread.</summary>
public sealed class DesktopNativeBridge : INativeBridge
{
    public void GetCountry(Action<string> answer)
    {
        if (Headless) EngineCore.Post(() => answer(TQNative.NativeManager.Country()));
        else TQNative.NativeManager.GetCountry(answer);
    }

    public void GetPushToken(Action<string> answer)
    {
        if (Headless) EngineCore.Post(() => answer(TQNative.NativeManager.PushToken()));
        else TQNative.NativeManager.GetPushToken(answer);
    }

    // A window run answers on a worker as a device plug-in would; a headless run posts the answer at
    // once, so that it lands on the same frame every run (a seeded run replays exactly).
    private static bool Headless => EngineCore.Backend is { IsHeadless: true };
}

/// <summary>
/// The desktop's platform game service as the title starts it: the first sign-in makes the
/// service of the run (its data folder is known by then) and hands it to the settings screen and
/// the game state.
/// </summary>
public sealed class DesktopPlatformSignIn : IPlatformSignIn
{
    public bool m_bConnectCompleteFlag => DesktopGameService.Current.m_bConnectCompleteFlag;
    public bool m_bLoginFlag => DesktopGameService.Current.m_bLoginFlag;

    public void Login(DefineEnum.SocialType type)
    {
        var service = DesktopGameService.Current;
        SettingsPlatform.Current = service;
        DataManager.instance.Social = service;
        DataManager.CustomerVoice ??= new Model.Slack();
        service.Login(type);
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
