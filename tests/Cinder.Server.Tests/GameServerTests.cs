using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cinder.Server;

namespace Cinder.Server.Tests;

/// <summary>The local game server started in-process on a free port, spoken to over real HTTP and UDP on 127.0.0.1.</summary>
public sealed class ServerHost : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cinder-server-test-" + Guid.NewGuid().ToString("N"));
    public GameServer Server = null!;
    public readonly HttpClient Http = new(new SocketsHttpHandler { AllowAutoRedirect = false });
    public int MinAppVersion;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        Server = await GameServer.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(_folder, "s.db"), AdminToken = "t0ken", MinAppVersion = MinAppVersion,
        });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Http.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    public async Task<JsonObject> Post(string path, object body, string contentType = "text/json")
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(body)));
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        var reply = await Http.PostAsync(Server.BaseUrl + path, content);
        return (JsonObject)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
    }

    public async Task<string> SignIn(string uuid = "") =>
        (await Post("prod/sign/sign", new { app = "zederazevodezo", os = "and", AppVersion = 21, uuid, token = "", country = "us" }))["uuid"]!.GetValue<string>();
}

public class GameServerTests
{
    private static async Task<ServerHost> Host(int minAppVersion = 0)
    {
        var h = new ServerHost { MinAppVersion = minAppVersion };
        await h.InitializeAsync();
        return h;
    }

    [Fact]
    public async Task Sign_in_assigns_an_id_once_keeps_a_known_one_and_asks_old_versions_to_update()
    {
        await using var _ = new Disposer(await Host());
        var h = _.H;
        var id = await h.SignIn();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, await h.SignIn(id));
        var old = await h.Post("prod/sign/sign", new { AppVersion = 20 });
        Assert.Equal(0, old["result"]!.GetValue<int>());

        await using var strict = new Disposer(await Host(minAppVersion: 22));
        var update = await strict.H.Post("prod/sign/sign", new { AppVersion = 21 });
        Assert.Equal(1, update["result"]!.GetValue<int>());
        Assert.StartsWith("market://", update["marketURL"]!.GetValue<string>());
        Assert.Null(update["uuid"]);
    }

    [Fact]
    public async Task Fifty_parallel_redemptions_of_one_code_by_one_player_grant_once()
    {
        await using var d = new Disposer(await Host());
        var h = d.H;
        var id = await h.SignIn();
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "welcome" })));
        Assert.Equal(1, replies.Count(r => r["result"]!.GetValue<int>() == 1));
        Assert.Equal(49, replies.Count(r => r["result"]!.GetValue<int>() == -2));
        Assert.Equal(1, h.Server.Store.CouponUses("WELCOME"));
        var granted = replies.Single(r => r["result"]!.GetValue<int>() == 1);
        Assert.Equal(100, granted["MagicStone"]!.GetValue<int>());
        Assert.Equal(-2, (await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "NO-SUCH-CODE" }))["result"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_code_with_a_use_limit_is_never_granted_beyond_it_under_load()
    {
        await using var d = new Disposer(await Host());
        var h = d.H;
        h.Server.Store.PutCoupon(new CouponDefinition("FIRST10", new JsonObject { ["Gold"] = 5000000000L }, MaxUses: 10));
        var ids = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => h.SignIn()));
        var replies = await Task.WhenAll(ids.Select(id => h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "FIRST10" })));
        Assert.Equal(10, replies.Count(r => r["result"]!.GetValue<int>() == 1));
        Assert.Equal(10, h.Server.Store.CouponUses("FIRST10"));
        Assert.Equal(5000000000L, replies.First(r => r["result"]!.GetValue<int>() == 1)["Gold"]!.GetValue<long>());
    }

    [Fact]
    public async Task The_connect_reward_is_claimed_once_per_player_and_server_day()
    {
        await using var d = new Disposer(await Host());
        var h = d.H;
        var id = await h.SignIn();
        Assert.Equal(0, (await h.Post("prod/sign/hasautoreward", new { uuid = "stranger" }))["hasReward"]!.GetValue<int>());
        Assert.Equal(1, (await h.Post("prod/sign/hasautoreward", new { uuid = id }))["hasReward"]!.GetValue<int>());
        var claims = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => h.Post("prod/sign/autoreward", new { uuid = id })));
        var full = Assert.Single(claims, c => c["rewards"]!.AsArray().Count > 0);
        Assert.Equal(new[] { "DAILYGEMS", "DAILYGOLD", "DAILYRUNE" }, full["rewards"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal(0, (await h.Post("prod/sign/hasautoreward", new { uuid = id }))["hasReward"]!.GetValue<int>());

        // Each daily code works once a day for a player; the next day both the claim and the codes are new.
        Assert.Equal(1, (await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "DAILYGEMS" }))["result"]!.GetValue<int>());
        Assert.Equal(-2, (await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "DAILYGEMS" }))["result"]!.GetValue<int>());
        h.Server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(1, (await h.Post("prod/sign/hasautoreward", new { uuid = id }))["hasReward"]!.GetValue<int>());
        Assert.Equal(1, (await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "DAILYGEMS" }))["result"]!.GetValue<int>());
    }

    [Fact]
    public async Task Ranking_keeps_each_best_score_and_answers_the_zero_based_rank()
    {
        await using var d = new Disposer(await Host());
        var h = d.H;
        async Task<int> Rank(string uuid, int score) =>
            (await h.Post("rank/prod/normal2", new { uuid, score }, "application/json"))["worldranking"]!.GetValue<int>();
        Assert.Equal(0, await Rank("a", 30));
        Assert.Equal(1, await Rank("b", 20));
        Assert.Equal(0, await Rank("c", 30)); // a tie shares the rank
        Assert.Equal(2, await Rank("b", 10)); // a lower score keeps the best, 20
        Assert.Equal(0, await Rank("b", 31));
    }

    [Fact]
    public async Task The_leaderboard_lists_the_best_scores_with_shared_ranks_short_names_and_the_callers_own_place()
    {
        await using var d = new Disposer(await Host());
        var h = d.H;
        var ids = new List<string>();
        foreach (var score in new[] { 50, 80, 80, 20 })
        {
            var id = await h.SignIn();
            ids.Add(id);
            await h.Post("rank/prod/normal2", new { uuid = id, score }, "application/json");
        }
        var idle = await h.SignIn();
        var top = await h.Post("rank/prod/top", new { uuid = ids[0], count = 3 }, "application/json");
        Assert.Equal(0, (int)top["result"]!);
        var rows = top["rows"]!.AsArray().Select(r => ((int)r!["rank"]!, (long)r["score"]!, (string)r["name"]!)).ToArray();
        Assert.Equal(new[] { (1, 80L), (1, 80L), (3, 50L) }, rows.Select(r => (r.Item1, r.Item2)));
        Assert.Equal(GameServer.DisplayName(ids[0]), rows[2].Item3);
        Assert.All(rows, r => Assert.Matches("^Hero-[0-9A-F]{6}$", r.Item3));
        Assert.DoesNotContain(ids[0], top.ToJsonString());
        Assert.Equal((3, 50L), ((int)top["me"]!["rank"]!, (long)top["me"]!["score"]!));

        var all = await h.Post("rank/prod/top", new { uuid = idle }, "application/json"); // 20 by default
        Assert.Equal(4, all["rows"]!.AsArray().Count);
        Assert.Equal(4, (int)all["rows"]![3]!["rank"]!);
        Assert.Null(all["me"]);

        Assert.Equal(-1, (int)(await h.Post("rank/prod/top", new { uuid = "made-up" }, "application/json"))["result"]!);
        foreach (var bad in new object[] { new { uuid = idle, count = 0 }, new { uuid = idle, count = 101 }, new { uuid = idle, count = "5" } })
        {
            var reply = await h.Http.PostAsync(h.Server.BaseUrl + "rank/prod/top", new StringContent(JsonSerializer.Serialize(bad), Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
            Assert.Equal(-1, (int)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["result"]!);
        }
    }

    [Fact]
    public async Task The_journal_keeps_method_path_query_exact_content_type_and_raw_body()
    {
        await using var d = new Disposer(await Host());
        var h = d.H;
        await h.Post("prod/log", new { uuid = "x", ClearWave = 3 }, "application/json");
        await h.Http.GetAsync(h.Server.BaseUrl + "logger/event?appName=cindermarch&deviceId=%7Bp%201%7D&osType=%7Band%7D&label=bigbanner_quillmarsh");
        var log = h.Server.Journal.For("/prod/log").Single();
        Assert.Equal(("POST", "application/json", "{\"uuid\":\"x\",\"ClearWave\":3}"), (log.Method, log.ContentType, log.BodyText));
        var ev = h.Server.Journal.For("/logger/event").Single();
        Assert.Equal("GET", ev.Method);
        Assert.Equal("?appName=cindermarch&deviceId=%7Bp%201%7D&osType=%7Band%7D&label=bigbanner_quillmarsh", ev.Query);
        Assert.Equal(1, h.Server.Store.PlayLogCount);
    }

    [Fact]
    public async Task Admin_routes_need_the_token_and_script_the_next_reply_of_a_path()
    {
        await using var d = new Disposer(await Host());
        var h = d.H;
        var script = new StringContent("{\"path\":\"/prod/sign/sign\",\"status\":500,\"body\":\"{\\\"result\\\":0}\"}");
        Assert.Equal(HttpStatusCode.Unauthorized, (await h.Http.PostAsync(h.Server.BaseUrl + "admin/script", script)).StatusCode);
        var req = new HttpRequestMessage(HttpMethod.Post, h.Server.BaseUrl + "admin/script") { Content = script };
        req.Headers.Add(GameServer.AdminHeader, "t0ken");
        Assert.Equal(HttpStatusCode.OK, (await h.Http.SendAsync(req)).StatusCode);
        var reply = await h.Http.PostAsync(h.Server.BaseUrl + "prod/sign/sign", new StringContent("{}"));
        Assert.Equal(HttpStatusCode.InternalServerError, reply.StatusCode);
        Assert.Equal("{\"result\":0}", await reply.Content.ReadAsStringAsync());
        // The script is used once: the next sign-in follows the rules again.
        Assert.Equal(0, (await h.Post("prod/sign/sign", new { AppVersion = 21 }))["result"]!.GetValue<int>());

        var coupon = new HttpRequestMessage(HttpMethod.Post, h.Server.BaseUrl + "admin/coupons")
        { Content = new StringContent("{\"code\":\"newcode\",\"grants\":{\"BossTicket\":5}}") };
        coupon.Headers.Add(GameServer.AdminHeader, "t0ken");
        Assert.Equal(HttpStatusCode.OK, (await h.Http.SendAsync(coupon)).StatusCode);
        var id = await h.SignIn();
        Assert.Equal(5, (await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "NewCode" }))["BossTicket"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_body_that_is_not_a_JSON_object_gets_400()
    {
        await using var d = new Disposer(await Host());
        var h = d.H;
        foreach (var body in new[] { "", "<html>", "[1,2]", "{\"uuid\":" })
        {
            var reply = await h.Http.PostAsync(h.Server.BaseUrl + "prod/sign/coupon", new StringContent(body));
            Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        }
    }

    [Fact]
    public async Task The_SNTP_responder_answers_with_the_server_clock_on_the_same_port_number()
    {
        await using var d = new Disposer(await Host());
        var h = d.H;
        Assert.Equal(h.Server.Port, h.Server.SntpPort);
        h.Server.Clock.Set(new DateTime(2027, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        using var udp = new UdpClient();
        udp.Client.ReceiveTimeout = 3000;
        udp.Connect(IPAddress.Loopback, h.Server.SntpPort);
        var request = new byte[48];
        request[0] = 0x1B;
        udp.Send(request, 48);
        IPEndPoint? from = null;
        var reply = udp.Receive(ref from);
        Assert.Equal(48, reply.Length);
        Assert.Equal(4, reply[0] & 7);
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply.AsSpan(40));
        var utc = new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(seconds);
        Assert.InRange((utc - new DateTime(2027, 3, 4, 5, 6, 7, DateTimeKind.Utc)).TotalSeconds, -1, 5);
    }

    private sealed class Disposer(ServerHost h) : IAsyncDisposable
    {
        public ServerHost H => h;
        public async ValueTask DisposeAsync() => await h.DisposeAsync();
    }
}
