/*
 * Turns an HTTP request into the typed argument of a route. The framework calls a record's static
 * BindAsync before the route handler runs, so a handler starts with values already read and
 * checked against their limits. Most records read the JSON body through WireBody.Of; the cloud
 * load and the event read the query string instead. The quoted names are the wire protocol: a
 * record's property can be renamed freely, a quoted name cannot.
 */
using System.Reflection;
using Microsoft.AspNetCore.Http;

namespace Cinder.Server;

/// <summary>The request records the routes take, each read from the JSON body by the strict rules of <see cref="WireBody"/>.</summary>
public static class Limits
{
    /// <summary>
    /// Room to spare for the ids SignInAsync makes, which are 32 hex digits.
    /// </summary>
    public const int Uuid = 64;
    public const int Token = 512;
    public const int Country = 16;
    public const int Code = 64;
    public const int ClaimId = 64;
}

/// <summary>A body that names a player (the identity fields); a uuid of another shape is no player.</summary>
public sealed record PlayerRequest(string Uuid) : IBindableFromHttpContext<PlayerRequest>
{
    /// <summary>
    /// Nothing is awaited here, so the record goes back in an already completed ValueTask.
    /// </summary>
    public static ValueTask<PlayerRequest?> BindAsync(HttpContext context, ParameterInfo parameter) =>
        new(new PlayerRequest(WireBody.Of(context).Str("uuid", Limits.Uuid)));
}

public sealed record SignRequest(string Uuid, long AppVersion, string Token, string Country) : IBindableFromHttpContext<SignRequest>
{
    public static ValueTask<SignRequest?> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        var b = WireBody.Of(context);
        return new(new SignRequest(b.Str("uuid", Limits.Uuid), b.Long("AppVersion", 0, 0), b.Str("token", Limits.Token), b.Str("country", Limits.Country)));
    }
}

public sealed record CouponRequest(string Uuid, string Code) : IBindableFromHttpContext<CouponRequest>
{
    public static ValueTask<CouponRequest?> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        var b = WireBody.Of(context);
        // The store compares codes exactly, so this normal form decides what can match: " welcome
        // " finds WELCOME, and a coupon stored with lower-case letters would not be found. A code
        // of blanks becomes empty, which the coupon route answers with -2.
        return new(new CouponRequest(b.Str("uuid", Limits.Uuid), b.Str("CouponCode", Limits.Code).Trim().ToUpperInvariant()));
    }
}

public sealed record ScoreRequest(string Uuid, long Score) : IBindableFromHttpContext<ScoreRequest>
{
    public static ValueTask<ScoreRequest?> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        var b = WireBody.Of(context);
        return new(new ScoreRequest(b.Str("uuid", Limits.Uuid), b.Long("score", 0, 0)));
    }
}

public sealed record TopRequest(string Uuid, int Count) : IBindableFromHttpContext<TopRequest>
{
    public static ValueTask<TopRequest?> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        var b = WireBody.Of(context);
        // The numbers are the default, the lowest and the highest count, which also bounds the
        // LIMIT of the leaderboard query.
        return new(new TopRequest(b.Str("uuid", Limits.Uuid), b.Int("count", 20, 1, 100)));
    }
}

public sealed record CloudSaveRequest(string Uuid, string AccessId, long PlayTime, long MaxLevel, string Bytes) : IBindableFromHttpContext<CloudSaveRequest>
{
    public static ValueTask<CloudSaveRequest?> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        var b = WireBody.Of(context);
        // The bytes are still Base64 text here and are decoded in the route. The limit 2 << 20 is
        // 2,097,152 characters, so a save has at most 1,572,864 bytes once decoded (three bytes
        // for four characters).
        return new(new CloudSaveRequest(b.Str("uuid", Limits.Uuid), b.Str("accessId", 64), b.Long("playTime", 0, 0), b.Long("maxLevel", 0, 0), b.Str("bytes", 2 << 20)));
    }
}

/// <summary>A cloud load's query: uuid, accessId, playTime (the device's), and the identity fields the route does not read.</summary>
public sealed record CloudLoadRequest(string Uuid, string AccessId, long PlayTime) : IBindableFromHttpContext<CloudLoadRequest>
{
    public static ValueTask<CloudLoadRequest?> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        var q = context.Request.Query;
        return new(new CloudLoadRequest(WireBody.QueryStr(q, "uuid", Limits.Uuid), WireBody.QueryStr(q, "accessId", 64), WireBody.QueryLong(q, "playTime", 0, 0)));
    }
}

public sealed record EventRequest(string App, string Device, string Os, string Label) : IBindableFromHttpContext<EventRequest>
{
    public static ValueTask<EventRequest?> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        var q = context.Request.Query;
        return new(new EventRequest(WireBody.QueryStr(q, "appName"), WireBody.QueryStr(q, "deviceId"), WireBody.QueryStr(q, "osType"), WireBody.QueryStr(q, "label")));
    }
}

/// <summary>An offerwall's credit: the player, the route, the offer, the stones and the provider's signature of them.</summary>
public sealed record CreditRequest(string Uuid, string Route, string Offer, long Stones, string Sig) : IBindableFromHttpContext<CreditRequest>
{
    public static ValueTask<CreditRequest?> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        var b = WireBody.Of(context);
        return new(new CreditRequest(b.Str("uuid", Limits.Uuid), b.Str("route", 32), b.Str("offer", 64), b.Long("stones", 0), b.Str("sig", 128)));
    }
}

public sealed record ClaimRequest(string Uuid, string ClaimId) : IBindableFromHttpContext<ClaimRequest>
{
    public static ValueTask<ClaimRequest?> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        var b = WireBody.Of(context);
        // The caller picks the claim id. Sending the same one again is how a client repeats a
        // claim whose reply it lost: the store answers with the amount of the first time.
        return new(new ClaimRequest(b.Str("uuid", Limits.Uuid), b.Str("claimId", Limits.ClaimId)));
    }
}
