using System.Globalization;
using System.Text;
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Game.State;
using TQNetwork;

namespace Cinder.Game.Services;

/// <summary>One place of the world ranking: its rank (players of one score share it), the short name the server shows, the best wave.</summary>
public readonly record struct RankingPlace(int Rank, string Name, long Score);

/// <summary>The top of the world ranking, best first, and the player's own place (null while the player has no score).</summary>
public sealed record RankingTop(IReadOnlyList<RankingPlace> Rows, RankingPlace? Me);

/// <summary>
/// Asks the ranking service for the top of the world ranking: the player's server id and how many
/// places, answered with the places and the player's own. The answer is null when the request
/// failed or the reply is not a ranking (a refusal, an unknown id, a reply that does not read).
/// </summary>
public sealed class Web_RankingTop : NetworkBase
{
    public const int DefaultCount = 20;
    public const int MaxNameLength = 24;

    private readonly string _uuid;
    private readonly int _count;
    private readonly Action<RankingTop?> _answer;

    public Web_RankingTop(string uuid, int count, Action<RankingTop?> answer)
    {
        _uuid = uuid;
        _count = Math.Clamp(count, 1, 100);
        _answer = answer;
    }

    public override string GetURL() => ServerSettings.RankingUrl + "top";

    public override string Request()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, IdentityFields.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("uuid", _uuid);
            w.WriteNumber("count", _count);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        RankingTop? top = null;
        if (nResultCode == -1) Log.Info($"TarquellGames The world ranking could not be fetched ({(strError.Length > 0 ? strError : "no network or no reply")})");
        else if ((top = Read(strResult)) == null) Log.Warn("TarquellGames The world ranking reply is not a ranking; the kept bests are shown");
        _answer(top);
    }

    /// <summary>The ranking of a reply with "result" 0; a place whose rank, name or score does not read is left out.</summary>
    public static RankingTop? Read(string? text)
    {
        var reply = ServerReply.Parse(text);
        if (reply == null || !reply.TryGetInt32("result", out int result) || result != 0 || reply.GetObjectArray("rows") is not { } items) return null;
        var rows = new List<RankingPlace>(items.Count);
        foreach (var item in items)
        {
            if (item.TryGetInt32("rank", out int rank) && rank >= 1 && item.GetString("name") is { } name && item.TryGetInt64("score", out long score))
                rows.Add(new RankingPlace(rank, ShownName(name), score));
        }
        if (rows.Count < items.Count) Log.Warn($"TarquellGames {items.Count - rows.Count} places of the world ranking do not read; left out");
        RankingPlace? me = reply.GetObject("me") is { } m && m.TryGetInt32("rank", out int myRank) && myRank >= 1 && m.TryGetInt64("score", out long myScore)
            ? new RankingPlace(myRank, m.GetString("name") is { } myName ? ShownName(myName) : "", myScore) : null;
        return new RankingTop(rows.OrderBy(r => r.Rank).ToList(), me);
    }

    /// <summary>A name from the server as a label shows it: no control or markup characters, at most 24 characters.</summary>
    public static string ShownName(string name)
    {
        var sb = new StringBuilder(Math.Min(name.Length, MaxNameLength));
        foreach (var c in name)
        {
            if (sb.Length == MaxNameLength) break;
            if (!char.IsControl(c) && c is not ('[' or ']')) sb.Append(c);
        }
        return sb.Length > 0 ? sb.ToString() : "?";
    }
}

/// <summary>
/// The leaderboard screen of the desktop game service: the top of the world ranking from the
/// ranking service (rank, short name, best wave), the player's own place drawn highlighted (in
/// place when it is among the rows, else as a last row of its own). Without the ranking (no
/// network, no server id yet, a failed request) it shows the bests kept on this device and says so.
/// </summary>
public static class WorldLeaderboard
{
    public const string WorldRanking = "GameService_WorldRanking";
    public const string Loading = "GameService_RankingLoading";
    public const string Offline = "GameService_RankingOffline";
    public const string NoRanking = "GameService_NoRanking";
    public const string You = "GameService_You";

    public static readonly string[] Texts = [WorldRanking, Loading, Offline, NoRanking, You];

    /// <summary>Opens the screen: loading, then the ranking; the kept bests when it cannot be had.</summary>
    public static GameServicePopup? Show(Func<IReadOnlyList<GameServicePopup.Row>> keptBests)
    {
        string title = Text(GameServiceTexts.LeaderboardTitle);
        var uuid = DataManager.instance.UniqueID ?? "";
        if (uuid.Length == 0 || !Network.IsReachable)
            return GameServicePopup.Open(GameServicePopup.Kind.Leaderboards, title, Text(Offline), keptBests(), Text(GameServiceTexts.NoScores));
        var popup = GameServicePopup.Open(GameServicePopup.Kind.Leaderboards, title, Text(Loading), [], "");
        if (popup == null) return null;
        NetworkManager.instance.Web_Request(new Web_RankingTop(uuid, Web_RankingTop.DefaultCount, top =>
        {
            if (popup.IsDestroyed || popup.SceneObject.IsDestroyed || popup.m_bDeletePossibleFlag) return; // closed meanwhile
            if (top == null) popup.Fill(title, Text(Offline), keptBests(), Text(GameServiceTexts.NoScores));
            else popup.Fill(title, Text(WorldRanking), Rows(top), Text(NoRanking));
        }), true);
        return popup;
    }

    /// <summary>
    /// The screen's rows: each place with its rank; the player's is the one place of the player's
    /// rank, score and name (the name tells it from others tied with it), drawn highlighted. When no
    /// single place is the player's (it is below the top, or the reply names no one and others tie
    /// with it) the player's place follows as a row of its own.
    /// </summary>
    public static List<GameServicePopup.Row> Rows(RankingTop top)
    {
        int mine = -1;
        if (top.Me is { } me)
        {
            var matches = Enumerable.Range(0, top.Rows.Count)
                .Where(i => top.Rows[i].Rank == me.Rank && top.Rows[i].Score == me.Score && (me.Name.Length == 0 || top.Rows[i].Name == me.Name)).ToList();
            if (matches.Count == 1) mine = matches[0];
        }
        string you = Text(You);
        var rows = new List<GameServicePopup.Row>(top.Rows.Count + 1);
        for (int i = 0; i < top.Rows.Count; i++)
        {
            var p = top.Rows[i];
            rows.Add(new GameServicePopup.Row(i == mine ? p.Name + " (" + you + ")" : p.Name, GameServicePopup.Count(p.Score),
                Rank: p.Rank.ToString(CultureInfo.InvariantCulture), Mine: i == mine));
        }
        if (top.Me is { } own && mine < 0)
            rows.Add(new GameServicePopup.Row(you, GameServicePopup.Count(own.Score), Rank: own.Rank.ToString(CultureInfo.InvariantCulture), Mine: true));
        return rows;
    }

    private static string Text(string key) => TQTextLanguage.TextManager.instance.GetText(key);
}
