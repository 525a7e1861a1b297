/*
 * Steers a running server over HTTP: it reads and empties the request journal, adds coupons, moves
 * the clock and queues scripted replies. Map puts one token filter on the whole group, so a
 * handler runs only after the header has matched. The handlers keep no state of their own; they
 * check the body through WireBody and hand the result to services of the host. Input they reject
 * is thrown as BadInputException, which Pipeline's Faults turns into a 400.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Cinder.Server;

/// <summary>The admin routes: the header "X-Admin-Token" with the run's token (compared in constant time), bodies read strictly.</summary>
public sealed class AdminRoutes
{
    public static void Map(RouteGroupBuilder g)
    {
        g.AddEndpointFilter(async (context, next) =>
        {
            // A missing header reads as an empty string and an unregistered AdminToken as null;
            // StartAsync never makes an empty token, so both end in 401.
            var token = context.HttpContext.RequestServices.GetService(typeof(AdminToken)) as AdminToken;
            return token != null && GameServer.FixedEquals(context.HttpContext.Request.Headers[GameServer.AdminHeader].ToString(), token.Value)
                ? await next(context) : Results.StatusCode(401);
        });
        g.MapGet("/journal", (RequestJournal journal) => Results.Json(journal.Entries.Select(e => new
        {
            e.Seq, e.Method, e.Path, e.Query, e.ContentType, Body = e.BodyText,
        })));
        g.MapDelete("/journal", (RequestJournal journal) => { journal.Clear(); return Results.Ok(); });
        g.MapPost("/coupons", async (HttpContext ctx, IGameStore store) =>
        {
            var b = WireBody.Of(ctx);
            var code = b.Str("code", Limits.Code).Trim();
            if (code.Length == 0 || !b.Root.TryGetProperty("grants", out var grants) || grants.ValueKind != JsonValueKind.Object)
                throw new BadInputException("a coupon needs a code and an object of grants");
            // The raw text is parsed again because the store takes a mutable JsonObject, not a
            // JsonElement; the cast holds since the kind was checked above. Codes are stored in
            // upper case, so " abc " becomes "ABC".
            await store.PutCouponAsync(new CouponDefinition(code.ToUpperInvariant(), (JsonObject)JsonNode.Parse(grants.GetRawText())!,
                b.Int("maxUses", 0, 0), Bool(b, "daily"), Bool(b, "autoReward")));
            return Results.Ok();
        });
        g.MapPost("/clock", (HttpContext ctx, ServerClock clock) =>
        {
            var b = WireBody.Of(ctx);
            if (b.Has("utc"))
            {
                // A time without an offset is taken as UTC and one with an offset is converted, so
                // 12:00+09:00 sets the clock to 03:00.
                if (!DateTime.TryParse(b.Str("utc", 64), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
                    throw new BadInputException("\"utc\" is not a time");
                clock.Set(utc);
            }
            else if (b.Root.TryGetProperty("advanceSeconds", out var secs) && secs.ValueKind == JsonValueKind.Number && secs.TryGetDouble(out double s) && Math.Abs(s) < 1e9)
                clock.Advance(TimeSpan.FromSeconds(s));
            else throw new BadInputException("a clock change needs \"utc\" or \"advanceSeconds\"");
            return Results.Json(new { utc = clock.UtcNow.ToString("O") });
        });
        g.MapPost("/script", (HttpContext ctx, ReplyScripts scripts) =>
        {
            var b = WireBody.Of(ctx);
            var path = b.Str("path", 512);
            if (path.Length == 0) throw new BadInputException("a script needs a path");
            byte[] body;
            if (b.Has("bodyBase64"))
            {
                // When both fields are sent this one wins and "body" is ignored.
                try { body = Convert.FromBase64String(b.Str("bodyBase64", 2 << 20)); }
                catch (FormatException) { throw new BadInputException("\"bodyBase64\" is not Base64"); }
            }
            else body = Encoding.UTF8.GetBytes(b.Str("body", 1 << 20));
            var contentType = b.Str("contentType", 128);
            // The reply waits under its path until Pipeline takes it for a non-admin request. A
            // holdMs of -1 holds it until the client goes away.
            scripts.Enqueue(path, new ScriptedReply(b.Int("status", 200, 100, 599), body, contentType.Length > 0 ? contentType : "application/json",
                b.Int("holdMs", 0, -1, 600_000), Bool(b, "closeMidBody")));
            return Results.Ok();
        });
    }

    private static bool Bool(WireBody b, string name)
    {
        // Absent and null both mean false, but a value of another kind, such as 1 or "true" in
        // quotes, is refused rather than converted.
        if (!b.Root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new BadInputException($"\"{name}\" is not true or false"),
        };
    }
}
