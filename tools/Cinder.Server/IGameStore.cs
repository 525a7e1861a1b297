using System.Text.Json.Nodes;

namespace Cinder.Server;

/// <summary>What a coupon redemption gave.</summary>
public enum CouponOutcome { Granted, NotACoupon, AlreadyRedeemed, UsedUp }

/// <summary>One line of the leaderboard: the rank (ties share it), the player's id and best score.</summary>
public sealed record ScoreRow(int Rank, string Uuid, long Score);

/// <summary>A coupon as the admin route adds it: its code, what it grants, how often it can be used.</summary>
public sealed record CouponDefinition(string Code, JsonObject Grants, int MaxUses = 0, bool Daily = false, bool AutoReward = false);

/// <summary>
/// Every rule of the game server that keeps state, one method each. Each method is atomic on its
/// own (unique keys and single statements inside one transaction), so parallel requests never grant
/// twice. SQLite implements it here; a server database can take its place.
/// </summary>
public interface IGameStore : IDisposable
{
    /// <summary>Registers a device. An empty or unknown id gets a new one; a known id is kept. Returns the player's id.</summary>
    string SignIn(string? uuid, int appVersion, string token, string country);

    /// <summary>True when the player exists and has not claimed the connect reward of <paramref name="day"/>.</summary>
    bool HasAutoReward(string uuid, string day);

    /// <summary>Claims the connect reward of the day once: the codes to redeem, or an empty list when already claimed or unknown.</summary>
    IReadOnlyList<string> ClaimAutoReward(string uuid, string day);

    /// <summary>Redeems a code for a player. Daily codes can be redeemed once per day, the others once.</summary>
    (CouponOutcome Outcome, JsonObject? Grants) RedeemCoupon(string uuid, string code, string day);

    /// <summary>Adds or replaces a coupon.</summary>
    void PutCoupon(CouponDefinition coupon);

    bool HasCoupon(string code);

    /// <summary>How many times a code has been redeemed.</summary>
    int CouponUses(string code);

    /// <summary>Keeps the best score of a player; returns the 0-based rank (players with a strictly better best).</summary>
    int SubmitScore(string uuid, int score);

    /// <summary>True when the server assigned this id at a sign-in.</summary>
    bool IsPlayer(string uuid);

    /// <summary>The best <paramref name="count"/> scores, highest first (ties in id order), each ranked 1 + the number of strictly better bests.</summary>
    IReadOnlyList<ScoreRow> TopScores(int count);

    /// <summary>The rank and best score of a player, or null when the player has no score.</summary>
    ScoreRow? ScoreOf(string uuid);

    /// <summary>Keeps one play-statistics log.</summary>
    void AddPlayLog(string uuid, string body);

    /// <summary>Keeps one banner-click statistics event.</summary>
    void AddEvent(string appName, string deviceId, string osType, string label);

    int PlayLogCount { get; }

    /// <summary>
    /// Keeps a cloud save under its access id: 0, or -3 when the stored copy has more play time
    /// (kept as it is). One statement: the stored row is replaced only by a copy with at least its play time.
    /// </summary>
    int SaveCloud(string accessId, string uuid, int playTime, int maxLevel, byte[] bytes);

    /// <summary>The cloud save of an access id with its play time, or null when there is none.</summary>
    (byte[] Bytes, int PlayTime)? LoadCloud(string accessId);
}
