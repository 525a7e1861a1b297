using System.Text.Json.Nodes;

namespace Cinder.Server;

/// <summary>What a coupon redemption gave.</summary>
public enum CouponOutcome { Granted, NotACoupon, AlreadyRedeemed, UsedUp }

/// <summary>A coupon as the admin route adds it: its code, what it grants, how often it can be used.</summary>
public sealed record CouponDefinition(string Code, JsonObject Grants, int MaxUses = 0, bool Daily = false, bool AutoReward = false);

/// <summary>One line of the leaderboard: the rank (ties share it), the player's id and best score.</summary>
public sealed record ScoreRow(int Rank, string Uuid, long Score);

/// <summary>A sign-in: the player's id, whether it is new, and whether it named a known id with another device's push token (kept as it was).</summary>
public sealed record SignInResult(string Uuid, bool Created, bool OtherDevice);

/// <summary>What an offerwall credit did.</summary>
public enum CreditOutcome { Credited, AlreadyCredited }

/// <summary>
/// Every rule of the game server that keeps state, one method each. Each method is atomic on its
/// own (unique keys, ON CONFLICT, conditional UPDATE … WHERE, inside one transaction), so parallel
/// requests, also from several server processes on one database, never grant twice. SQLite (the
/// embedded default) and PostgreSQL implement it.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>
    /// Registers a device: a null or empty id gets a new one (32 hex digits); a known id keeps its
    /// first push token and country (a different non-empty token is reported as another device) and
    /// takes the app version. An unknown non-empty id is registered as it is (the routes never pass
    /// one: they ask for a new id instead).
    /// </summary>
    Task<SignInResult> SignInAsync(string? uuid, long appVersion, string token, string country);

    /// <summary>True when the server assigned this id at a sign-in.</summary>
    Task<bool> IsPlayerAsync(string uuid);

    /// <summary>True when the player exists and has not claimed the connect reward of <paramref name="day"/>.</summary>
    Task<bool> HasAutoRewardAsync(string uuid, string day);

    /// <summary>Claims the connect reward of the day once: the codes to redeem, or an empty list when already claimed or unknown.</summary>
    Task<IReadOnlyList<string>> ClaimAutoRewardAsync(string uuid, string day);

    /// <summary>
    /// Redeems a code for a player. Daily codes can be redeemed once per day, the others once. A
    /// connect-reward code counts for the day of the player's claim when it was claimed the day
    /// before <paramref name="day"/> and not yet redeemed for it (a claim just before the day ends).
    /// </summary>
    Task<(CouponOutcome Outcome, JsonObject? Grants)> RedeemCouponAsync(string uuid, string code, string day);

    /// <summary>Adds or replaces a coupon.</summary>
    Task PutCouponAsync(CouponDefinition coupon);

    Task<bool> HasCouponAsync(string code);

    /// <summary>How many times a code has been redeemed.</summary>
    Task<int> CouponUsesAsync(string code);

    /// <summary>Keeps the best score of a player; returns the 0-based rank (players with a strictly better best).</summary>
    Task<int> SubmitScoreAsync(string uuid, long score);

    /// <summary>The best <paramref name="count"/> scores, highest first (ties in id order), each ranked 1 + the number of strictly better bests.</summary>
    Task<IReadOnlyList<ScoreRow>> TopScoresAsync(int count);

    /// <summary>The rank and best score of a player, or null when the player has no score.</summary>
    Task<ScoreRow?> ScoreOfAsync(string uuid);

    /// <summary>Keeps one play-statistics log; logs older than <paramref name="keepDays"/> days and beyond the newest <paramref name="keepRows"/> are removed now and then.</summary>
    Task AddPlayLogAsync(string uuid, string body, DateTime utc, int keepDays, int keepRows);

    Task<int> PlayLogCountAsync();

    /// <summary>Keeps one banner-click statistics event.</summary>
    Task AddEventAsync(string appName, string deviceId, string osType, string label);

    /// <summary>
    /// Keeps a cloud save under its access id: 0; -3 when the stored copy has more play time; -4
    /// when the stored copy belongs to another player who has not handed it over by a load (both
    /// keep the stored copy). One statement decides.
    /// </summary>
    Task<int> SaveCloudAsync(string accessId, string uuid, long playTime, long maxLevel, byte[] bytes);

    /// <summary>
    /// The cloud save of an access id, or null when there is none. A load by a player whose play
    /// time is at most the stored copy's makes that player its owner (the copy moves with the player).
    /// </summary>
    Task<(byte[] Bytes, long PlayTime)?> LoadCloudAsync(string accessId, string uuid, long devicePlayTime);

    /// <summary>Records a completed offer once per (player, route, offer).</summary>
    Task<CreditOutcome> CreditOfferAsync(string uuid, string route, string offer, long stones);

    /// <summary>
    /// Pays the unclaimed credits of a route to a claim id (their 64-bit sum), or answers that
    /// claim id's earlier sum; a new claim id finds nothing left.
    /// </summary>
    Task<long> ClaimOffersAsync(string uuid, string route, string claimId);
}
