using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Game.State;

namespace Cinder.Game.Services;

/// <summary>
/// One offerwall reward claim route: a POST of the identity fields ("AppVersion" as the version
/// text) to the game server, answered with the magic stones credited. Each claim also carries a
/// "claimId", an addition of ours that the local server documents; the server pays a credit to one
/// claim id only and answers a repeated id with that claim's own result, so a claim whose reply was
/// lost (its 5 s of real time ran out, the request is aborted) is sent again with the same id and
/// paid once. A claim asked for while one is in flight is sent after it ends (once, however many
/// were asked for). The claims run on the persistent data object, so they outlive the popups.
/// </summary>
public sealed class OfferwallClaimRoute
{
    public const float TimeLimitSeconds = 5f;

    public readonly string Name;
    private readonly Func<string> _url;
    private readonly string _textKey;
    private readonly bool _bought;
    private readonly bool _log;

    public OfferwallClaimRoute(string name, Func<string> url, string textKey, bool bought, bool log)
    {
        Name = name;
        _url = url;
        _textKey = textKey;
        _bought = bought;
        _log = log;
    }

    /// <summary>A claim is in flight.</summary>
    public bool m_bIsRequesting { get; private set; }

    /// <summary>The id of a claim that got no reply; the next claim sends it again.</summary>
    public string? PendingClaimId { get; private set; }

    public int Sent { get; private set; }
    public int Granted { get; private set; }

    private bool _again;

    public string URL => _url();

    /// <summary>Starts a claim, or marks one to follow the claim in flight.</summary>
    public void requestRewards()
    {
        if (_log) Log.Info("TarquellGames requestRewards");
        if (m_bIsRequesting)
        {
            _again = true;
            return;
        }
        m_bIsRequesting = true;
        PendingClaimId ??= Guid.NewGuid().ToString("N");
        DataManager.instance.StartRoutine(Claim(PendingClaimId));
    }

    private IEnumerator Claim(string claimId)
    {
        Sent++;
        // The identity fields ("AppVersion" as the version text) and the claim id.
        var body = new TQModel.PostParameter();
        body.addValue("claimId", claimId);
        var www = body.MakeRequest(URL, TimeLimitSeconds);
        float start = Time.RealtimeSinceStartup;
        while (!www.IsDone && Time.RealtimeSinceStartup - start < TimeLimitSeconds) yield return null;
        try
        {
            if (!www.IsDone || www.TimedOut)
            {
                Log.Info($"TarquellGames The {Name} claim had no reply in {TimeLimitSeconds} s; it is sent again with the next claim");
                yield break;
            }
            if (www.IsError) yield break; // kept: the next claim asks again with the same id
            string text = www.Text;
            if (_log) Log.Info("TarquellGames result : " + text);
            PendingClaimId = null; // answered: this claim id is settled whatever it paid
            int stones = ReadStones(text);
            if (stones <= 0) yield break;
            Granted += stones;
            DataManager.instance.AddMagicStone(stones, _bought);
            DataManager.instance.Commit("offerwall claim");
            string format = TQTextLanguage.TextManager.instance.GetText(_textKey);
            string message;
            try { message = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, stones); }
            catch (FormatException) { message = format; }
            TQPopup.PopupManager.instance.CreateTextPopup(message, false, DefineEnum.PopupAddType.Overlap);
        }
        finally
        {
            www.Dispose();
            m_bIsRequesting = false;
            if (_again)
            {
                _again = false;
                requestRewards();
            }
        }
    }

    /// <summary>The stones of a reply: "rewards" when "result" is 0; 0 for anything else (read as every game-server reply is).</summary>
    public static int ReadStones(string? text) =>
        ServerReply.Parse(text) is { } reply && reply.TryGetInt32("result", out int result) && result == 0
            && reply.TryGetInt32("rewards", out int stones) ? stones : 0;
}

/// <summary>The claim addresses, from the game server's base address without its final "/".</summary>
public static class OfferwallAddresses
{
    public const string AdpopcornAppCode = "brindlecap";

    public static string ServerURL => ServerSettings.GameServerUrl.TrimEnd('/');
    public static string TapjoyURL => ServerURL + "/offerwall/tapjoy";
    public static string AdpopcornURL => ServerURL + "/offerwall/adpopcorn/" + AdpopcornAppCode;
    /// <summary>Where the desktop offerwall credits a completed offer (a real one credits the server itself).</summary>
    public static string CreditURL => ServerURL + "/offerwall/credit";

    /// <summary>The secret the desktop offerwall signs its credits with, as an offerwall's server signs its callbacks; the game server has the same setting.</summary>
    public const string SecretSetting = "OfferwallSecret";
    public const string DefaultSecret = "cinder-local-offerwall-secret";

    /// <summary>A credit's signature: lower-case hex of HMAC-SHA256 over the player, route, offer and stones, one a line.</summary>
    public static string SignCredit(string uuid, string route, string offer, int stones) =>
        Convert.ToHexStringLower(System.Security.Cryptography.HMACSHA256.HashData(
            System.Text.Encoding.UTF8.GetBytes(Cinder.Engine.Storage.Settings.GetString(SecretSetting, DefaultSecret)),
            System.Text.Encoding.UTF8.GetBytes(string.Join('\n', uuid, route, offer, stones.ToString(System.Globalization.CultureInfo.InvariantCulture)))));
}
