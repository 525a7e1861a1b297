/*
 * Maps the URLs of the game server to handlers and turns what the store answers into the replies
 * the game reads. A handler gets a bound request record and the IGameStore, checks the caller with
 * ServerRoutes.IsPlayer where the route needs a known player, calls the store and wraps the
 * outcome with ServerRoutes.Reply. Refusals by a game rule are ordinary replies with a negative
 * "result", not HTTP errors; the webhook route alone sets a 400 itself. The handlers keep no state
 * between requests, so what must happen once is decided in the store.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Cinder.Server;

/// <summary>The routes of the game server, a group per area.</summary>
public static class ServerRoutes
{
    /// <summary>
    /// Each group prefix is joined with the paths its class maps, so "/prod/sign" and "/coupon"
    /// make /prod/sign/coupon.
    /// </summary>
    public static void Map(WebApplication app)
    {
        SignRoutes.Map(app.MapGroup("/prod/sign"));
        app.MapPost("/prod/log", PlayLogRoute.Log);
        OfferwallRoutes.Map(app.MapGroup("/prod/offerwall"));
        RankRoutes.Map(app.MapGroup("/rank/prod"));
        CloudRoutes.Map(app.MapGroup("/dev/cloudsave"));
        app.MapPost("/services/{workspace}/{channel}/{token}", WebhookRoute.Post);
        app.MapGet("/logger/event", async (EventRequest e, IGameStore store) =>
        {
            await store.AddEventAsync(e.App, e.Device, e.Os, e.Label);
            return Results.Text("ok");
        });
        AdminRoutes.Map(app.MapGroup("/admin"));
    }

    /// <summary>A JSON reply as the game reads it.</summary>
    public static IResult Reply(JsonObject o) => Results.Text(o.ToJsonString(), "application/json", Encoding.UTF8);

    /// <summary>A server-assigned id, as the routes of a player accept it.</summary>
    public static async Task<bool> IsPlayer(IGameStore store, string uuid) => uuid.Length > 0 && await store.IsPlayerAsync(uuid);
}

/// <summary>Sign-in, the connect reward and coupons.</summary>
public sealed class SignRoutes
{
    public static void Map(RouteGroupBuilder g)
    {
        g.MapPost("/sign", SignIn);
        // && binds tighter than ?:, so the reply is the number 1 only when both checks hold, and 0
        // for an unknown player too.
        g.MapPost("/hasautoreward", async (PlayerRequest r, IGameStore store, ServerClock clock) =>
            ServerRoutes.Reply(new JsonObject { ["hasReward"] = await ServerRoutes.IsPlayer(store, r.Uuid) && await store.HasAutoRewardAsync(r.Uuid, clock.Day) ? 1 : 0 }));
        g.MapPost("/autoreward", async (PlayerRequest r, IGameStore store, ServerClock clock) =>
        {
            if (!await ServerRoutes.IsPlayer(store, r.Uuid)) return ServerRoutes.Reply(new JsonObject { ["result"] = -1, ["rewards"] = new JsonArray() });
            // This records the day's claim and returns coupon codes, not grants; the player gets
            // the grants by redeeming each code through /coupon. A second call on the same day
            // returns an empty list.
            var codes = await store.ClaimAutoRewardAsync(r.Uuid, clock.Day);
            return ServerRoutes.Reply(new JsonObject { ["rewards"] = new JsonArray(codes.Select(c => (JsonNode)c).ToArray()) });
        });
        g.MapPost("/coupon", Coupon);
    }

    /// <summary>
    /// Signs a player in and replies with the uuid to use from then on, which can differ from the
    /// one sent.
    /// </summary>
    private static async Task<IResult> SignIn(SignRequest r, IGameStore store, IOptions<GameServerOptions> options, ILogger<SignRoutes> log)
    {
        var o = options.Value;
        // Checked before the store is touched, so a client that is too old neither creates nor
        // changes a player. With a minimum of 12, version 11 gets result 1 and the market URL, and
        // 12 passes.
        if (r.AppVersion < o.MinAppVersion) return ServerRoutes.Reply(new JsonObject { ["result"] = 1, ["marketURL"] = o.MarketUrl });
        string? uuid = r.Uuid.Length == 0 ? null : r.Uuid;
        // SignInAsync inserts whatever id it is given, so an unknown one has to be dropped here;
        // null makes the store assign a new id. Without this step a client could choose its own
        // uuid.
        if (uuid != null && !await store.IsPlayerAsync(uuid))
        {
            log.LogInformation("Sign-in named the id {Uuid} the server never assigned; a new one is assigned", uuid);
            uuid = null;
        }
        var result = await store.SignInAsync(uuid, r.AppVersion, r.Token, r.Country);
        if (result.OtherDevice)
            log.LogWarning("Sign-in of {Uuid} from another device (another push token); the first device's token is kept", result.Uuid);
        return ServerRoutes.Reply(new JsonObject { ["result"] = 0, ["uuid"] = result.Uuid });
    }

    /// <summary>
    /// Redeems a code for the player. All refusals share result -2 and, except for an empty uuid or
    /// code, "reason" tells them apart.
    /// </summary>
    private static async Task<IResult> Coupon(CouponRequest r, IGameStore store, ServerClock clock)
    {
        if (r.Uuid.Length == 0 || r.Code.Length == 0) return ServerRoutes.Reply(new JsonObject { ["result"] = -2 });
        if (!await store.IsPlayerAsync(r.Uuid)) return ServerRoutes.Reply(new JsonObject { ["result"] = -2, ["reason"] = "NotAPlayer" });
        var (outcome, grants) = await store.RedeemCouponAsync(r.Uuid, r.Code, clock.Day);
        // The enum member's name goes out on the wire (for example "AlreadyRedeemed" or "UsedUp"),
        // so renaming a CouponOutcome member changes the protocol.
        if (outcome != CouponOutcome.Granted) return ServerRoutes.Reply(new JsonObject { ["result"] = -2, ["reason"] = outcome.ToString() });
        var reply = new JsonObject { ["result"] = 1 };
        // Granted comes with a non-null object. A JsonNode can have only one parent, so each value
        // is cloned before it joins the reply; assigning it directly would throw. WELCOME gives
        // result 1, MagicStone 100 and Gold 50000 side by side.
        foreach (var (k, v) in grants!) reply[k] = v?.DeepClone();
        return ServerRoutes.Reply(reply);
    }
}

/// <summary>The play-statistics log: kept as it came, within a size cap and a retention.</summary>
public sealed class PlayLogRoute
{
    public static async Task<IResult> Log(HttpContext ctx, IGameStore store, ServerClock clock, IOptions<GameServerOptions> options)
    {
        var o = options.Value;
        var bytes = WireBody.BytesOf(ctx);
        // The size is checked before parsing, so an oversized log costs no JSON work.
        if (bytes.Length > o.PlayLogMaxBytes) throw new BadInputException($"the log is larger than {o.PlayLogMaxBytes} bytes");
        var body = WireBody.Parse(bytes);
        // The whole body is stored as text; parsing only proves that it is readable and yields the
        // uuid. The last two arguments make the same call delete rows that are too old or too
        // many.
        await store.AddPlayLogAsync(body.Str("uuid", Limits.Uuid), Encoding.UTF8.GetString(bytes), clock.UtcNow, o.PlayLogDays, o.PlayLogMaxRows);
        return ServerRoutes.Reply(new JsonObject { ["result"] = 0 });
    }
}

/// <summary>The ranking: best scores kept, the rank of a submission, and the leaderboard.</summary>
public sealed class RankRoutes
{
    public static void Map(RouteGroupBuilder g)
    {
        g.MapPost("/normal2", Submit);
        g.MapPost("/normal", Submit);
        g.MapPost("/top", Leaderboard);
    }

    private static async Task<IResult> Submit(ScoreRequest r, IGameStore store)
    {
        if (!await ServerRoutes.IsPlayer(store, r.Uuid)) return ServerRoutes.Reply(new JsonObject { ["result"] = -1 });
        // "worldranking" is the number of players with a better score, so the best player gets 0,
        // while the ranks in Leaderboard start at 1. It is based on the player's stored best, even
        // when the score just sent is lower.
        return ServerRoutes.Reply(new JsonObject { ["result"] = 0, ["worldranking"] = await store.SubmitScoreAsync(r.Uuid, r.Score) });
    }

    /// <summary>
    /// The best "count" (1..100, default 20) scores with their ranks and short names, and the
    /// caller's own rank, short name and score (null without a score). -1 for a uuid the server never assigned.
    /// </summary>
    private static async Task<IResult> Leaderboard(TopRequest r, IGameStore store)
    {
        if (!await ServerRoutes.IsPlayer(store, r.Uuid)) return ServerRoutes.Reply(new JsonObject { ["result"] = -1 });
        var rows = new JsonArray();
        // Rows carry the short name, not the uuid, since the uuid is what these routes know a
        // player by.
        foreach (var row in await store.TopScoresAsync(r.Count))
            rows.Add(new JsonObject { ["rank"] = row.Rank, ["name"] = GameServer.DisplayName(row.Uuid), ["score"] = row.Score });
        var me = await store.ScoreOfAsync(r.Uuid) is { } mine
            ? new JsonObject { ["rank"] = mine.Rank, ["name"] = GameServer.DisplayName(r.Uuid), ["score"] = mine.Score }
            : null;
        return ServerRoutes.Reply(new JsonObject { ["result"] = 0, ["rows"] = rows, ["me"] = me });
    }

}

/// <summary>The cloud save, keyed by the platform account's access id and owned by one player at a time.</summary>
public sealed class CloudRoutes
{
    public static void Map(RouteGroupBuilder g)
    {
        g.MapPost("/", Save);
        g.MapGet("/", Load);
    }

    /// <summary>
    /// Upper-case digits are refused, not converted, so one account cannot be stored under two
    /// spellings of its key.
    /// </summary>
    private static bool IsAccessId(string s) => s.Length == 40 && s.All(ch => ch is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>-4 for an access id that is not 40 lower-case hex digits or a caller the server never assigned, -2 for no bytes, -5 for bytes that are not Base64, -3 for less play time, -4 for another player's copy.</summary>
    private static async Task<IResult> Save(CloudSaveRequest r, IGameStore store)
    {
        if (!IsAccessId(r.AccessId) || !await ServerRoutes.IsPlayer(store, r.Uuid)) return ServerRoutes.Reply(new JsonObject { ["result"] = -4 });
        byte[] bytes;
        try { bytes = Convert.FromBase64String(r.Bytes); }
        catch (FormatException) { return ServerRoutes.Reply(new JsonObject { ["result"] = -5 }); }
        // An empty string is valid Base64 for zero bytes, so it passes the decoding above and ends
        // here with -2, not -5.
        if (bytes.Length == 0) return ServerRoutes.Reply(new JsonObject { ["result"] = -2 });
        // The store's own codes go out unchanged: 0 saved, -3 less play time than the stored copy,
        // -4 a copy of another player.
        return ServerRoutes.Reply(new JsonObject { ["result"] = await store.SaveCloudAsync(r.AccessId, r.Uuid, r.PlayTime, r.MaxLevel, bytes) });
    }

    /// <summary>-4 for a bad access id or caller, -2 when nothing is stored, -3 when the stored copy has less play time than the device's.</summary>
    private static async Task<IResult> Load(CloudLoadRequest r, IGameStore store)
    {
        if (!IsAccessId(r.AccessId) || !await ServerRoutes.IsPlayer(store, r.Uuid)) return ServerRoutes.Reply(new JsonObject { ["result"] = -4 });
        if (await store.LoadCloudAsync(r.AccessId, r.Uuid, r.PlayTime) is not { } saved) return ServerRoutes.Reply(new JsonObject { ["result"] = -2 });
        // The store returns the copy in this case too, but leaves its owner as it was. With 500
        // stored and 800 on the device the reply is -3; with 800 stored and 500 on the device the
        // bytes are sent and the caller becomes the owner.
        if (saved.PlayTime < r.PlayTime) return ServerRoutes.Reply(new JsonObject { ["result"] = -3 });
        return ServerRoutes.Reply(new JsonObject { ["result"] = 0, ["bytes"] = Convert.ToBase64String(saved.Bytes) });
    }
}

/// <summary>The chat-webhook sink: every post is journaled; its title goes to the log.</summary>
public sealed class WebhookRoute
{
    /// <summary>
    /// Checks the shape of a post and logs its channel and title. The first attachment alone is
    /// looked at; a body with no attachments, an empty list or no title is still accepted, with an
    /// empty title.
    /// </summary>
    public static IResult Post(HttpContext ctx, string channel, ILogger<WebhookRoute> log)
    {
        WireBody body;
        // Caught here so that an unreadable body gets this route's plain-text answer, the same one
        // Invalid gives.
        try { body = WireBody.Of(ctx); }
        catch (BadInputException e)
        {
            log.LogWarning("Refused webhook post to {Channel}: {Reason}", channel, e.Message);
            return Results.Text("invalid_payload", statusCode: 400);
        }
        string title = "";
        if (body.Root.TryGetProperty("attachments", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) return Invalid(log, channel, "\"attachments\" is not an array");
            if (list.GetArrayLength() > 0)
            {
                var first = list[0];
                if (first.ValueKind != JsonValueKind.Object) return Invalid(log, channel, "an attachment is not an object");
                if (first.TryGetProperty("title", out var t))
                {
                    if (t.ValueKind != JsonValueKind.String) return Invalid(log, channel, "a title is not a string");
                    title = t.GetString() ?? "";
                }
            }
        }
        // A title of 350 characters is logged as its first 300 and an ellipsis.
        log.LogInformation("Webhook {Channel}: {Title}", channel, title.Length > 300 ? title[..300] + "…" : title);
        return Results.Text("ok");
    }

    private static IResult Invalid(ILogger log, string channel, string reason)
    {
        log.LogWarning("Refused webhook post to {Channel}: {Reason}", channel, reason);
        return Results.Text("invalid_payload", statusCode: 400);
    }
}
