using TQNetwork;
using Cinder.Game.Battle;
using Cinder.Game.Flow;
using Cinder.Game.State;

namespace Cinder.Game.Services;

/// <summary>
/// The game's requests to its servers through the transport: the device sign-in of the title, the
/// game view's connect reward, coupons and ranking, and the play log of the game state. Every
/// answer arrives once, on the main thread; without network it arrives inside the send.
/// </summary>
public sealed class GameServerServices : IBattleServer, IGameServer, ISignInRequest
{
    private static NetworkManager Net => NetworkManager.instance;

    /// <summary>
    /// The sign-in. A player with no id in the game state (no save record yet) sends the id the
    /// server assigned before, kept in the preference "UUID".
    /// </summary>
    public void Send(Action<bool>? callback)
    {
        var dm = DataManager.instance;
        if (string.IsNullOrEmpty(dm.UniqueID)) dm.UniqueID = Cinder.Engine.Storage.Prefs.GetString(Web_RegistPushToken.UuidPreference, "");
        Net.Web_Request(new Web_RegistPushToken(callback == null ? null : r => callback(r)), false);
    }

    public void PostGame(string path, Action<int, string?>? answer)
    {
        NetworkBase request = path switch
        {
            "sign/hasautoreward" => new Web_AutoReward(answer),
            "sign/autoreward" => new Web_GetAutoReward(answer),
            _ => throw new ArgumentException($"no game-server request for {path}", nameof(path)),
        };
        Net.Web_Request(request, false);
    }

    public void PostCoupon(string code, Action<int, string?>? answer) =>
        Net.Web_Request(new Web_Coupon(null) { couponText = code ?? "" }, false);

    public void PostConnectReward(IReadOnlyList<string> codes) => ConnectRewardCoupons.Redeem(codes, c => Net.Web_Request(c, false));

    public void PostRanking(string uuid, int score, Action<int, string?>? answer) =>
        Net.Web_Request(new Web_RegistNormalRanking(answer == null ? null : ok => answer(ok ? 0 : -1, null), uuid, score), true);

    public void SendPlayLog() => Net.Web_Request(new Web_Log(null), true);
}
