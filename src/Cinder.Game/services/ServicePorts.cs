using Cinder.Game.State;

namespace Cinder.Game.Services;

// What the screens call of the online services. The services sit below the screens: a screen
// names these, the services implement them, and nothing in services/ names a screen.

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

/// <summary>The platform screens and cloud client the settings screen leads to.</summary>
public interface ISettingsPlatform
{
    /// <summary>Signed in to the platform game service.</summary>
    bool m_bLoginFlag { get; }

    void Login();
    void ShowLeaderboard();
    void ShowAchievement();

    /// <summary>The cloud access id; empty while not signed in.</summary>
    string GetAccessId();

    /// <summary>The cloud-save client.</summary>
    TQModel.ICloudSaveClient? Cloud { get; }
}

/// <summary>The platform service the settings screen and the game-service screens lead to; unset on a build without one.</summary>
public static class SettingsPlatform
{
    public static ISettingsPlatform? Current { get; set; }
}

/// <summary>
/// The game-server and ranking requests of the game view. An answer is the transport code (0 on
/// success, -1 no network, error or time-out) and the reply's JSON text; it arrives on the main thread.
/// </summary>
public interface IBattleServer
{
    /// <summary>POSTs the identity fields to a path of the game server.</summary>
    void PostGame(string path, Action<int, string?>? answer);

    /// <summary>Redeems a coupon code.</summary>
    void PostCoupon(string code, Action<int, string?>? answer);

    /// <summary>Redeems the codes of the daily connect reward, with one summary of what they gave.</summary>
    void PostConnectReward(IReadOnlyList<string> codes)
    {
        foreach (var code in codes) PostCoupon(code, null);
    }

    /// <summary>Registers the score with the ranking service ("normal2").</summary>
    void PostRanking(string uuid, int score, Action<int, string?>? answer);
}
