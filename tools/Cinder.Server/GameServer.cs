using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Cinder.Server;

public sealed record GameServerOptions
{
    /// <summary>The SQLite file; ":memory:" is not allowed (each call opens its own connection).</summary>
    public required string DatabasePath { get; init; }
    /// <summary>The port of both HTTP (TCP) and SNTP (UDP); 0 picks a free one.</summary>
    public int Port { get; init; }
    /// <summary>The token the admin routes require in the header "X-Admin-Token"; a random one when null.</summary>
    public string? AdminToken { get; init; }
    /// <summary>Sign-in answers "update required" below this AppVersion.</summary>
    public int MinAppVersion { get; init; }
    public string MarketUrl { get; init; } = "market://details?id=com.tarquell.cinder";
    /// <summary>Adds the documented coupon codes when the database has none.</summary>
    public bool Seed { get; init; } = true;
    /// <summary>Log lines to the console.</summary>
    public bool ConsoleLog { get; init; }
}

/// <summary>
/// The local game server: every endpoint the game speaks to, on 127.0.0.1 only, with a journal of
/// the requests, scripted replies, a settable clock and an SNTP responder on the same port number.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    public const string AdminHeader = "X-Admin-Token";

    private readonly WebApplication _app;
    private readonly SntpResponder _sntp;

    public IGameStore Store { get; }
    public RequestJournal Journal { get; } = new();
    public ReplyScripts Scripts { get; } = new();
    public ServerClock Clock => _clock;
    public GameServerOptions Options { get; }
    public string AdminToken { get; }
    public int Port { get; }
    public int SntpPort => _sntp.Port;
    public int SntpAnswered => _sntp.Answered;

    /// <summary>"http://127.0.0.1:PORT/", the value of the game's --server.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    private GameServer(GameServerOptions options, IGameStore store, WebApplication app, SntpResponder sntp, int port, string token)
    {
        Options = options;
        Store = store;
        _app = app;
        _sntp = sntp;
        Port = port;
        AdminToken = token;
    }

    /// <summary>Starts the server; with port 0 it finds a port free for both TCP and UDP.</summary>
    public static async Task<GameServer> StartAsync(GameServerOptions options)
    {
        var store = new SqliteGameStore(options.DatabasePath);
        if (options.Seed) SeedData.Apply(store);
        string token = options.AdminToken ?? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        for (int attempt = 0; ; attempt++)
        {
            SntpResponder? sntp = null;
            WebApplication? app = null;
            GameServer? server = null;
            try
            {
                var clock = new ServerClock();
                sntp = new SntpResponder(options.Port, clock);
                int port = sntp.Port;
                var builder = WebApplication.CreateSlimBuilder();
                builder.Logging.ClearProviders();
                if (options.ConsoleLog) builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
                builder.WebHost.UseKestrel(k =>
                {
                    k.Listen(IPAddress.Loopback, port);
                    k.AddServerHeader = false;
                    k.Limits.MaxRequestBodySize = 1 << 20;
                });
                app = builder.Build();
                server = new GameServer(options, store, app, sntp, port, token);
                server.UseClock(clock);
                server.Map(app);
                await app.StartAsync();
                return server;
            }
            catch (Exception e) when (attempt < 20 && options.Port == 0 && (e is IOException or SocketException || e.InnerException is SocketException))
            {
                sntp?.Dispose();
                if (app != null) await app.DisposeAsync();
            }
        }
    }

    private ServerClock _clock = null!;
    private void UseClock(ServerClock clock) => _clock = clock;

    public async ValueTask DisposeAsync()
    {
        try { await _app.StopAsync(TimeSpan.FromSeconds(2)); } catch (OperationCanceledException) { }
        await _app.DisposeAsync();
        _sntp.Dispose();
        Store.Dispose();
    }

    // ----- routes -----

    private void Map(WebApplication app)
    {
        app.Use(async (ctx, next) =>
        {
            var remote = ctx.Connection.RemoteIpAddress;
            if (remote == null || !IPAddress.IsLoopback(remote)) { ctx.Response.StatusCode = 403; return; }
            if (ctx.Request.Path.StartsWithSegments("/admin")) { await next(); return; }
            var body = await ReadBody(ctx);
            ctx.Items["body"] = body;
            var path = ctx.Request.Path.Value ?? "";
            Journal.Add(ctx.Request.Method, path, ctx.Request.QueryString.Value ?? "", ctx.Request.Headers.ContentType.ToString() is { Length: > 0 } ct ? ct : null, body);
            if (Scripts.TryTake(path, out var scripted)) { await Play(ctx, scripted); return; }
            await next();
        });

        app.MapPost("/prod/sign/sign", (HttpContext ctx) => Handle(ctx, SignIn));
        app.MapPost("/prod/sign/hasautoreward", (HttpContext ctx) => Handle(ctx, b =>
            new JsonObject { ["hasReward"] = Store.HasAutoReward(Uuid(b), _clock.Day) ? 1 : 0 }));
        app.MapPost("/prod/sign/autoreward", (HttpContext ctx) => Handle(ctx, b =>
            new JsonObject { ["rewards"] = new JsonArray(Store.ClaimAutoReward(Uuid(b), _clock.Day).Select(c => (JsonNode)c).ToArray()) }));
        app.MapPost("/prod/sign/coupon", (HttpContext ctx) => Handle(ctx, Coupon));
        app.MapPost("/prod/log", (HttpContext ctx) => Handle(ctx, b =>
        {
            Store.AddPlayLog(Uuid(b), b.GetRawText());
            return new JsonObject { ["result"] = 0 };
        }));
        OfferwallRoutes.Map(app, Options.DatabasePath);
        app.MapPost("/rank/prod/normal2", (HttpContext ctx) => Handle(ctx, Ranking));
        app.MapPost("/rank/prod/normal", (HttpContext ctx) => Handle(ctx, Ranking));
        app.MapPost("/rank/prod/top", (HttpContext ctx) => Handle(ctx, Leaderboard));
        app.MapPost("/dev/cloudsave/", (HttpContext ctx) => Handle(ctx, CloudSave));
        app.MapGet("/dev/cloudsave/", (HttpContext ctx) => Results.Text(CloudLoad(ctx.Request.Query).ToJsonString(), "application/json", Encoding.UTF8));
        // The chat-webhook sink: every post is journaled; its title goes to the log.
        app.MapPost("/services/{workspace}/{channel}/{token}", (HttpContext ctx, string channel) =>
        {
            var body = (byte[])ctx.Items["body"]!;
            string title = "";
            try { title = JsonNode.Parse(body)?["attachments"]?[0]?["title"]?.GetValue<string>() ?? ""; }
            catch (JsonException) { return Results.Text("invalid_payload", statusCode: 400); }
            if (Options.ConsoleLog) Console.WriteLine($"cinder-server: webhook {channel}: {title}");
            return Results.Text("ok");
        });
        app.MapGet("/logger/event", (HttpContext ctx) =>
        {
            var q = ctx.Request.Query;
            Store.AddEvent(q["appName"].ToString(), q["deviceId"].ToString(), q["osType"].ToString(), q["label"].ToString());
            return Results.Text("ok");
        });

        var admin = app.MapGroup("/admin").AddEndpointFilter(async (context, next) =>
            FixedEquals(context.HttpContext.Request.Headers[AdminHeader].ToString(), AdminToken) ? await next(context) : Results.StatusCode(401));
        admin.MapGet("/journal", () => Results.Json(Journal.Entries.Select(e => new
        {
            e.Seq, e.Method, e.Path, e.Query, e.ContentType, Body = e.BodyText,
        })));
        admin.MapDelete("/journal", () => { Journal.Clear(); return Results.Ok(); });
        admin.MapPost("/coupons", async (HttpContext ctx) =>
        {
            var node = await JsonNode.ParseAsync(ctx.Request.Body);
            if (node is not JsonObject o || o["code"]?.GetValue<string>() is not { Length: > 0 } code || o["grants"] is not JsonObject grants)
                return Results.BadRequest();
            Store.PutCoupon(new CouponDefinition(code.ToUpperInvariant(), (JsonObject)grants.DeepClone(),
                o["maxUses"]?.GetValue<int>() ?? 0, o["daily"]?.GetValue<bool>() ?? false, o["autoReward"]?.GetValue<bool>() ?? false));
            return Results.Ok();
        });
        admin.MapPost("/clock", async (HttpContext ctx) =>
        {
            var node = await JsonNode.ParseAsync(ctx.Request.Body);
            if (node?["utc"]?.GetValue<string>() is { } s && DateTime.TryParse(s, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var utc))
                _clock.Set(utc);
            else if (node?["advanceSeconds"]?.GetValue<double>() is { } secs) _clock.Advance(TimeSpan.FromSeconds(secs));
            else return Results.BadRequest();
            return Results.Json(new { utc = _clock.UtcNow.ToString("O") });
        });
        admin.MapPost("/script", async (HttpContext ctx) =>
        {
            var node = await JsonNode.ParseAsync(ctx.Request.Body);
            if (node?["path"]?.GetValue<string>() is not { Length: > 0 } path) return Results.BadRequest();
            byte[] body = node["bodyBase64"]?.GetValue<string>() is { } b64 ? Convert.FromBase64String(b64)
                : Encoding.UTF8.GetBytes(node["body"]?.GetValue<string>() ?? "");
            Scripts.Enqueue(path, new ScriptedReply(node["status"]?.GetValue<int>() ?? 200, body,
                node["contentType"]?.GetValue<string>() ?? "application/json", node["holdMs"]?.GetValue<int>() ?? 0,
                node["closeMidBody"]?.GetValue<bool>() ?? false));
            return Results.Ok();
        });
    }

    private static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    private static async Task<byte[]> ReadBody(HttpContext ctx)
    {
        using var ms = new MemoryStream();
        await ctx.Request.Body.CopyToAsync(ms, ctx.RequestAborted);
        return ms.ToArray();
    }

    private static async Task Play(HttpContext ctx, ScriptedReply r)
    {
        if (r.HoldMs != 0)
        {
            try { await Task.Delay(r.HoldMs < 0 ? Timeout.Infinite : r.HoldMs, ctx.RequestAborted); }
            catch (OperationCanceledException) { return; }
        }
        ctx.Response.StatusCode = r.Status;
        ctx.Response.ContentType = r.ContentType;
        if (r.Location != null) ctx.Response.Headers.Location = r.Location;
        if (r.CloseMidBody)
        {
            ctx.Response.ContentLength = r.Body.Length + 100;
            await ctx.Response.Body.WriteAsync(r.Body.AsMemory(0, r.Body.Length / 2));
            await ctx.Response.Body.FlushAsync();
            ctx.Abort();
            return;
        }
        ctx.Response.ContentLength = r.Body.Length;
        await ctx.Response.Body.WriteAsync(r.Body);
    }

    /// <summary>Runs a rule on the JSON body; a body that is not a JSON object gets 400.</summary>
    private static IResult Handle(HttpContext ctx, Func<JsonElement, JsonObject> rule)
    {
        var bytes = (byte[])ctx.Items["body"]!;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException) { return Results.Json(new { result = -1, error = "the body is not JSON" }, statusCode: 400); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Results.Json(new { result = -1, error = "the body is not a JSON object" }, statusCode: 400);
            try { return Results.Text(rule(doc.RootElement).ToJsonString(), "application/json", Encoding.UTF8); }
            catch (BadInputException) { return Results.Json(new { result = -1 }, statusCode: 400); }
        }
    }

    private static string Str(JsonElement b, string name) =>
        b.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static string Uuid(JsonElement b) => Str(b, "uuid");

    private static int Int(JsonElement b, string name)
    {
        if (!b.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        return v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), out n) ? n : 0;
    }

    private JsonObject SignIn(JsonElement b)
    {
        if (Int(b, "AppVersion") < Options.MinAppVersion)
            return new JsonObject { ["result"] = 1, ["marketURL"] = Options.MarketUrl };
        var uuid = Store.SignIn(Uuid(b), Int(b, "AppVersion"), Str(b, "token"), Str(b, "country"));
        return new JsonObject { ["result"] = 0, ["uuid"] = uuid };
    }

    private JsonObject Coupon(JsonElement b)
    {
        var uuid = Uuid(b);
        var code = Str(b, "CouponCode").Trim().ToUpperInvariant();
        if (uuid.Length == 0 || code.Length == 0) return new JsonObject { ["result"] = -2 };
        var (outcome, grants) = Store.RedeemCoupon(uuid, code, _clock.Day);
        if (outcome != CouponOutcome.Granted) return new JsonObject { ["result"] = -2, ["reason"] = outcome.ToString() };
        var reply = new JsonObject { ["result"] = 1 };
        foreach (var (k, v) in grants!) reply[k] = v?.DeepClone();
        return reply;
    }

    private static bool IsAccessId(string s) => s.Length == 40 && s.All(ch => ch is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>A cloud save: -4 for an access id that is not 40 lower-case hex digits, -2 for no bytes, -3 for less play time than the stored copy.</summary>
    private JsonObject CloudSave(JsonElement b)
    {
        var accessId = Str(b, "accessId");
        if (!IsAccessId(accessId)) return new JsonObject { ["result"] = -4 };
        byte[] bytes;
        try { bytes = Convert.FromBase64String(Str(b, "bytes")); }
        catch (FormatException) { return new JsonObject { ["result"] = -5 }; }
        if (bytes.Length == 0) return new JsonObject { ["result"] = -2 };
        return new JsonObject { ["result"] = Store.SaveCloud(accessId, Uuid(b), Int(b, "playTime"), Int(b, "maxLevel"), bytes) };
    }

    /// <summary>A cloud load: -4 for a bad access id, -2 when nothing is stored, -3 when the stored copy has less play time than the device's.</summary>
    private JsonObject CloudLoad(IQueryCollection q)
    {
        var accessId = q["accessId"].ToString();
        if (!IsAccessId(accessId)) return new JsonObject { ["result"] = -4 };
        if (Store.LoadCloud(accessId) is not { } saved) return new JsonObject { ["result"] = -2 };
        int.TryParse(q["playTime"].ToString(), out int devicePlayTime);
        if (saved.PlayTime < devicePlayTime) return new JsonObject { ["result"] = -3 };
        return new JsonObject { ["result"] = 0, ["bytes"] = Convert.ToBase64String(saved.Bytes) };
    }

    /// <summary>
    /// The leaderboard: the best "count" (1..100, default 20) scores with their ranks and short
    /// names, and the caller's own rank and score (null without a score). -1 for a bad count or a
    /// uuid the server never assigned.
    /// </summary>
    private JsonObject Leaderboard(JsonElement b)
    {
        var uuid = Uuid(b);
        int count = 20;
        if (b.TryGetProperty("count", out var n) && !(n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out count) && count is >= 1 and <= 100))
            throw new BadInputException();
        if (!Store.IsPlayer(uuid)) return new JsonObject { ["result"] = -1 };
        var rows = new JsonArray();
        foreach (var row in Store.TopScores(count))
            rows.Add(new JsonObject { ["rank"] = row.Rank, ["name"] = DisplayName(row.Uuid), ["score"] = row.Score });
        var me = Store.ScoreOf(uuid) is { } mine ? new JsonObject { ["rank"] = mine.Rank, ["score"] = mine.Score } : null;
        return new JsonObject { ["result"] = 0, ["rows"] = rows, ["me"] = me };
    }

    /// <summary>A player's name on the leaderboard: "Hero-" and the first six hex digits of the SHA-256 of the id (the id itself is never shown).</summary>
    public static string DisplayName(string uuid) =>
        "Hero-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(uuid)), 0, 3);

    private JsonObject Ranking(JsonElement b)
    {
        var uuid = Uuid(b);
        if (uuid.Length == 0) return new JsonObject { ["result"] = -1 };
        long score = b.TryGetProperty("score", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt64(out long l) ? l : 0;
        int rank = Store.SubmitScore(uuid, (int)Math.Clamp(score, 0, int.MaxValue));
        return new JsonObject { ["result"] = 0, ["worldranking"] = rank };
    }
}

/// <summary>A request field of the wrong shape or out of range: the route answers 400 with {"result":-1}.</summary>
public sealed class BadInputException : Exception;
