/*
 * Exercises the game server from outside: each test starts its own ServerHost, signs players in
 * over HTTP, posts to the routes and compares the result codes, and looks into the store, journal
 * or log where a reply alone proves too little. The theories run once per store that
 * ServerHost.Stores names, so a rule has to hold whichever store keeps the data; the facts at the
 * end use the default one. Almost every test begins with SignIn, because the other player routes
 * accept only an id that the server assigned. Time comes from h.Server.Clock, which the tests set
 * or advance to cross a day without waiting.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cinder.Server;

namespace Cinder.Server.Tests;

/// <summary>The rules of the game server, each on both stores.</summary>
public class GameServerTests
{
    /// <summary>
    /// Version 20 passes on a host with the default minimum. On the strict host 21 is below 22, so
    /// the reply is result 1 with a market address and without a uuid: an outdated client gets no
    /// id until it updates.
    /// </summary>
    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task Sign_in_assigns_an_id_once_keeps_a_known_one_and_asks_old_versions_to_update(string store)
    {
        await using var h = await ServerHost.Start(store);
        var id = await h.SignIn();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, await h.SignIn(id));
        var old = await h.Post("prod/sign/sign", new { AppVersion = 20 });
        Assert.Equal(0, old["result"]!.GetValue<int>());

        await using var strict = await ServerHost.Start(store, o => o.MinAppVersion = 22);
        var update = await strict.Post("prod/sign/sign", new { AppVersion = 21 });
        Assert.Equal(1, update["result"]!.GetValue<int>());
        Assert.StartsWith("market://", update["marketURL"]!.GetValue<string>());
        Assert.Null(update["uuid"]);
    }

    /// <summary>
    /// Each route refuses an unknown id in its own way: -2 for a coupon, no reward for the daily
    /// claim, -1 for a score, 1 for the offer wall and -4 for a cloud save. A client has to read
    /// the code by its route.
    /// </summary>
    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task Only_ids_the_server_assigned_redeem_claim_rank_or_save(string store)
    {
        await using var h = await ServerHost.Start(store);
        // An invented id at sign-in gets an id of the server's own.
        var invented = "0123456789abcdef0123456789abcdef";
        // The invented id has the right form, 32 hexadecimal digits, so form alone isn't enough:
        // the server looks for ids it has handed out, gives a new one and logs the attempt.
        var assigned = await h.SignIn(invented);
        Assert.NotEqual(invented, assigned);
        Assert.Contains(h.Log, l => l.Contains("never assigned"));

        var coupons = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => h.Post("prod/sign/coupon", new { uuid = "made-up-" + i, CouponCode = "WELCOME" })));
        Assert.All(coupons, c => Assert.Equal(-2, (int)c["result"]!));
        // The replies could be right while the store had still counted a use, so the store is
        // asked as well; the same goes for the scores below.
        Assert.Equal(0, await h.Server.Store.CouponUsesAsync("WELCOME"));
        Assert.Equal(0, (int)(await h.Post("prod/sign/hasautoreward", new { uuid = invented }))["hasReward"]!);
        Assert.Empty((await h.Post("prod/sign/autoreward", new { uuid = invented }))["rewards"]!.AsArray());
        Assert.Equal(-1, (int)(await h.Post("rank/prod/normal2", new { uuid = invented, score = 5 }))["result"]!);
        Assert.Empty(await h.Server.Store.TopScoresAsync(10));
        Assert.Equal(1, (int)(await h.Post("prod/offerwall/tapjoy", new { uuid = invented, claimId = "c" }))["result"]!);
        var save = await h.Post("dev/cloudsave/", new { uuid = invented, accessId = new string('a', 40), playTime = 5, maxLevel = 1, bytes = "AQID" });
        Assert.Equal(-4, (int)save["result"]!);
    }

    /// <summary>
    /// The token of the first sign-in stays bound to the id. A different token still gets the id
    /// back but leaves one line in the log, which is how the test tells the two cases apart.
    /// </summary>
    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task A_sign_in_with_a_known_id_from_another_device_keeps_the_first_devices_token(string store)
    {
        await using var h = await ServerHost.Start(store);
        var id = await h.SignIn(token: "first-device");
        Assert.Equal(id, await h.SignIn(id, token: "first-device"));
        Assert.DoesNotContain(h.Log, l => l.Contains("another device"));
        Assert.Equal(id, await h.SignIn(id, token: "someone-else"));
        Assert.Single(h.Log, l => l.Contains("another device") && l.Contains(id));
        // The stored token is still the first device's: a sign-in with it is no other device.
        Assert.Equal(id, await h.SignIn(id, token: "first-device"));
        // Had "someone-else" replaced the stored token, this last sign-in would itself count as
        // another device and the log would hold two such lines.
        Assert.Single(h.Log, l => l.Contains("another device"));
    }

    /// <summary>
    /// The requests are all started before any is awaited, so they overlap at the server. A store
    /// that checks and records a use in two separate steps could grant more than once here.
    /// </summary>
    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task Fifty_parallel_redemptions_of_one_code_by_one_player_grant_once(string store)
    {
        await using var h = await ServerHost.Start(store);
        var id = await h.SignIn();
        // The code is sent in lower case and counted below as WELCOME, so case makes no
        // difference.
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "welcome" })));
        Assert.Equal(1, replies.Count(r => r["result"]!.GetValue<int>() == 1));
        Assert.Equal(49, replies.Count(r => r["result"]!.GetValue<int>() == -2));
        Assert.Equal(1, await h.Server.Store.CouponUsesAsync("WELCOME"));
        var granted = replies.Single(r => r["result"]!.GetValue<int>() == 1);
        Assert.Equal(100, granted["MagicStone"]!.GetValue<int>());
        // An unknown code answers -2, the same as a code already used, so the reply doesn't tell
        // whether the code exists.
        Assert.Equal(-2, (await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "NO-SUCH-CODE" }))["result"]!.GetValue<int>());
    }

    /// <summary>
    /// Forty different players each try once, so the rule of one use per player can't be what stops
    /// them; the limit of 10 has to hold across players. The other 30 must go away without a grant.
    /// </summary>
    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task A_code_with_a_use_limit_is_never_granted_beyond_it_under_load(string store)
    {
        await using var h = await ServerHost.Start(store);
        // The amount is above 4,294,967,295, the largest unsigned 32-bit number, so it also shows
        // that grants keep 64 bits from the store to the reply.
        await h.Server.Store.PutCouponAsync(new CouponDefinition("FIRST10", new JsonObject { ["Gold"] = 5000000000L }, MaxUses: 10));
        var ids = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => h.SignIn()));
        var replies = await Task.WhenAll(ids.Select(id => h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "FIRST10" })));
        Assert.Equal(10, replies.Count(r => r["result"]!.GetValue<int>() == 1));
        Assert.Equal(10, await h.Server.Store.CouponUsesAsync("FIRST10"));
        Assert.Equal(5000000000L, replies.First(r => r["result"]!.GetValue<int>() == 1)["Gold"]!.GetValue<long>());
    }

    /// <summary>
    /// Claiming and receiving are two stages: autoreward hands out three codes once a day, and each
    /// code is then redeemed through the coupon route.
    /// </summary>
    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task The_connect_reward_is_claimed_once_per_player_and_server_day(string store)
    {
        await using var h = await ServerHost.Start(store);
        var id = await h.SignIn();
        Assert.Equal(0, (await h.Post("prod/sign/hasautoreward", new { uuid = "stranger" }))["hasReward"]!.GetValue<int>());
        Assert.Equal(1, (await h.Post("prod/sign/hasautoreward", new { uuid = id }))["hasReward"]!.GetValue<int>());
        var claims = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => h.Post("prod/sign/autoreward", new { uuid = id })));
        // Of twenty overlapping claims exactly one gets the codes; the others get an empty list,
        // not an error.
        var full = Assert.Single(claims, c => c["rewards"]!.AsArray().Count > 0);
        Assert.Equal(new[] { "DAILYGEMS", "DAILYGOLD", "DAILYRUNE" }, full["rewards"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal(0, (await h.Post("prod/sign/hasautoreward", new { uuid = id }))["hasReward"]!.GetValue<int>());

        // Each daily code works once a day for a player; the next day both the claim and the codes are new.
        Assert.Equal(1, (await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "DAILYGEMS" }))["result"]!.GetValue<int>());
        Assert.Equal(-2, (await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "DAILYGEMS" }))["result"]!.GetValue<int>());
        // The store keeps yesterday's claim and uses, so success after this shows that both are
        // counted by day.
        h.Server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(1, (await h.Post("prod/sign/hasautoreward", new { uuid = id }))["hasReward"]!.GetValue<int>());
        Assert.Equal(1, (await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "DAILYGEMS" }))["result"]!.GetValue<int>());
    }

    /// <summary>
    /// A claim's codes may be redeemed after midnight. They then count for the day of the claim and
    /// not for the day on which they arrive.
    /// </summary>
    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task A_connect_reward_claimed_just_before_the_day_ends_counts_for_that_day(string store)
    {
        await using var h = await ServerHost.Start(store);
        var id = await h.SignIn();
        // One second before midnight UTC; the two seconds added below bring the clock to 00:00:01
        // on the next day.
        h.Server.Clock.Set(new DateTime(2027, 5, 1, 23, 59, 59, DateTimeKind.Utc));
        Assert.Equal(3, (await h.Post("prod/sign/autoreward", new { uuid = id }))["rewards"]!.AsArray().Count);
        Assert.Equal(1, (int)(await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "DAILYGEMS" }))["result"]!);
        h.Server.Clock.Advance(TimeSpan.FromSeconds(2)); // the next day, the claim's other codes still on their way
        Assert.Equal(1, (int)(await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "DAILYGOLD" }))["result"]!);
        Assert.Equal(1, (int)(await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "DAILYRUNE" }))["result"]!);
        // The new day's reward is whole.
        Assert.Equal(1, (int)(await h.Post("prod/sign/hasautoreward", new { uuid = id }))["hasReward"]!);
        Assert.Equal(3, (await h.Post("prod/sign/autoreward", new { uuid = id }))["rewards"]!.AsArray().Count);
        // If the two late redemptions had been booked on the new day, DAILYGOLD and DAILYRUNE
        // would answer -2 here.
        foreach (var code in new[] { "DAILYGEMS", "DAILYGOLD", "DAILYRUNE" })
            Assert.Equal(1, (int)(await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = code }))["result"]!);
    }

    /// <summary>
    /// The rank is the number of players with a strictly higher best score, so the leader gets 0.
    /// The calls build on each other and can't be reordered.
    /// </summary>
    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task Ranking_keeps_each_best_score_and_answers_the_zero_based_rank(string store)
    {
        await using var h = await ServerHost.Start(store);
        string a = await h.SignIn(), b = await h.SignIn(), c = await h.SignIn();
        // Takes the score as an object so that one helper can send an int, a long or a string and
        // leave the conversion to the server.
        async Task<int> Rank(string uuid, object score) =>
            (await h.Post("rank/prod/normal2", new { uuid, score }, "application/json"))["worldranking"]!.GetValue<int>();
        Assert.Equal(0, await Rank(a, 30));
        Assert.Equal(1, await Rank(b, 20));
        Assert.Equal(0, await Rank(c, 30)); // a tie shares the rank
        // The best scores are now a 30, b 20 and c 30. Two are above 20, so b gets 2, although the
        // score just sent was 10.
        Assert.Equal(2, await Rank(b, 10)); // a lower score keeps the best, 20
        Assert.Equal(0, await Rank(b, "31")); // a numeric string counts as its number
        Assert.Equal(0, await Rank(c, 18206079698)); // 64 bits
        // Reads the store too, because a score cut to 32 bits could still have come out as rank 0.
        Assert.Equal(18206079698, (await h.Server.Store.ScoreOfAsync(c))!.Score);
    }

    /// <summary>
    /// Ranks count from 1 here, unlike the zero-based answer to a submitted score: 1 plus the
    /// number of strictly higher scores. With 50, 80, 80 and 20 both 80s are 1, the 50 is 3 and the
    /// 20 is 4.
    /// </summary>
    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task The_leaderboard_lists_the_best_scores_with_shared_ranks_short_names_and_the_callers_own_place(string store)
    {
        await using var h = await ServerHost.Start(store);
        var ids = new List<string>();
        foreach (var score in new[] { 50, 80, 80, 20 })
        {
            var id = await h.SignIn();
            ids.Add(id);
            await h.Post("rank/prod/normal2", new { uuid = id, score }, "application/json");
        }
        // Signed in but without a score: this player may read the list and gets null for "me".
        var idle = await h.SignIn();
        var top = await h.Post("rank/prod/top", new { uuid = ids[0], count = 3 }, "application/json");
        Assert.Equal(0, (int)top["result"]!);
        var rows = top["rows"]!.AsArray().Select(r => ((int)r!["rank"]!, (long)r["score"]!, (string)r["name"]!)).ToArray();
        Assert.Equal(new[] { (1, 80L), (1, 80L), (3, 50L) }, rows.Select(r => (r.Item1, r.Item2)));
        Assert.Equal(GameServer.DisplayName(ids[0]), rows[2].Item3);
        Assert.All(rows, r => Assert.Matches("^Hero-[0-9A-F]{6}$", r.Item3));
        // Other players see the short display name; the full id, which the routes take as proof of
        // who is calling, must not appear anywhere in the reply, not even for the caller.
        Assert.DoesNotContain(ids[0], top.ToJsonString());
        Assert.Equal((3, 50L), ((int)top["me"]!["rank"]!, (long)top["me"]!["score"]!));
        Assert.Equal(GameServer.DisplayName(ids[0]), (string?)top["me"]!["name"]);

        var all = await h.Post("rank/prod/top", new { uuid = idle }, "application/json"); // 20 by default
        Assert.Equal(4, all["rows"]!.AsArray().Count);
        Assert.Equal(4, (int)all["rows"]![3]!["rank"]!);
        Assert.Null(all["me"]);

        Assert.Equal(-1, (int)(await h.Post("rank/prod/top", new { uuid = "made-up" }, "application/json"))["result"]!);
        // 0 and 101 lie just outside what the route accepts and 2.5 isn't a whole number. Each is
        // refused with status 400 and result -1, and not rounded or cut to the nearest allowed
        // count.
        foreach (var bad in new object[] { new { uuid = idle, count = 0 }, new { uuid = idle, count = 101 }, new { uuid = idle, count = 2.5 } })
        {
            // Send is used here because the HTTP status matters as well as the body.
            var (status, text) = await h.Send("rank/prod/top", JsonSerializer.Serialize(bad));
            Assert.Equal(400, status);
            Assert.Equal(-1, (int)JsonNode.Parse(text)!["result"]!);
        }
    }

    /// <summary>
    /// Both players send the same accessId, so they compete for one copy. The calls follow that
    /// copy from a to b, and each depends on the owner and the play time left by the one before.
    /// </summary>
    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task A_cloud_save_belongs_to_one_player_until_another_loads_it_and_keeps_64_bit_play_time(string store)
    {
        await using var h = await ServerHost.Start(store);
        string a = await h.SignIn(), b = await h.SignIn(), access = new('c', 40);
        // Answers only the result code: 0 for stored, -3 for less play time than the copy has, -4
        // for a copy that belongs to another player, -5 for bytes that aren't base64 and -2 for
        // empty bytes.
        async Task<int> Save(string uuid, long playTime, string bytes = "AQID") =>
            (int)(await h.Post("dev/cloudsave/", new { uuid, accessId = access, playTime, maxLevel = 3, bytes }))["result"]!;
        // Loading is a GET with its values in the query. It answers -2 when there is no copy and
        // -3 when the device has played longer than the copy.
        async Task<JsonObject> Load(string uuid, long playTime) =>
            JsonNode.Parse(await h.Http.GetStringAsync($"{h.Server.BaseUrl}dev/cloudsave/?uuid={uuid}&AppVersion=21&accessId={access}&playTime={playTime}&os=and&maxLevel=3"))!.AsObject();

        Assert.Equal(-2, (int)(await Load(a, 0))["result"]!);
        // 3,000,000,000 doesn't fit a signed 32-bit number, whose largest value is 2,147,483,647,
        // so a narrower field would break the comparisons that follow.
        Assert.Equal(0, await Save(a, 3_000_000_000));
        Assert.Equal(-3, await Save(a, 2_999_999_999)); // less play time: kept as it is
        Assert.Equal(-4, await Save(b, 4_000_000_000)); // another player's copy
        Assert.Equal(-3, (int)(await Load(b, 3_000_000_001))["result"]!); // the device has more play
        // A play time of 10 is below that of the copy, so b may load it, and this load also makes
        // b the owner.
        var loaded = await Load(b, 10);
        Assert.Equal("AQID", (string)loaded["bytes"]!);
        // The copy went with the load: now b saves, and a is refused.
        Assert.Equal(0, await Save(b, 3_000_000_000, "BAUG"));
        // The owner decides even when the play time is higher, so a can't take the copy back by
        // having played longer.
        Assert.Equal(-4, await Save(a, 5_000_000_000));
        Assert.Equal("BAUG", (string)(await Load(b, 0))["bytes"]!);
        Assert.Equal(-5, await Save(b, 3_000_000_000, "not base64!"));
        Assert.Equal(-2, await Save(b, 3_000_000_000, ""));
    }

    /// <summary>
    /// The journal has to show a request as it came in, so the expected values are compared as
    /// exact text.
    /// </summary>
    [Fact]
    public async Task The_journal_keeps_method_path_query_exact_content_type_and_raw_body()
    {
        await using var h = await ServerHost.Start();
        await h.Post("prod/log", new { uuid = "x", ClearWave = 3 }, "application/json");
        await h.Http.GetAsync(h.Server.BaseUrl + "logger/event?appName=cindermarch&deviceId=%7Bp%201%7D&osType=%7Band%7D&label=bigbanner_quillmarsh");
        var log = h.Server.Journal.For("/prod/log").Single();
        Assert.Equal(("POST", "application/json", "{\"uuid\":\"x\",\"ClearWave\":3}"), (log.Method, log.ContentType, log.BodyText));
        var ev = h.Server.Journal.For("/logger/event").Single();
        Assert.Equal("GET", ev.Method);
        // The percent codes must still be in the query: a journal that stored the decoded form
        // would lose what the client really sent.
        Assert.Equal("?appName=cindermarch&deviceId=%7Bp%201%7D&osType=%7Band%7D&label=bigbanner_quillmarsh", ev.Query);
        // Two requests were made but one play log is stored, so the event call isn't counted as
        // one.
        Assert.Equal(1, await h.Server.Store.PlayLogCountAsync());
    }

    /// <summary>
    /// A scripted reply lets a test make the server fail on demand for one path. The test goes from
    /// refusal without the token to one scripted failure, then to the normal rules, and ends with a
    /// coupon added at run time.
    /// </summary>
    [Fact]
    public async Task Admin_routes_need_the_token_and_script_the_next_reply_of_a_path()
    {
        await using var h = await ServerHost.Start();
        // The body is itself JSON inside a JSON string, hence the double escaping; it has to come
        // back unescaped and otherwise unchanged.
        const string script = "{\"path\":\"/prod/sign/sign\",\"status\":500,\"body\":\"{\\\"result\\\":0}\"}";
        Assert.Equal(HttpStatusCode.Unauthorized, (await h.Http.PostAsync(h.Server.BaseUrl + "admin/script", ServerHost.Json(script))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await h.Admin(HttpMethod.Post, "admin/script", script)).StatusCode);
        var reply = await h.Http.PostAsync(h.Server.BaseUrl + "prod/sign/sign", ServerHost.Json("{}"));
        Assert.Equal(HttpStatusCode.InternalServerError, reply.StatusCode);
        Assert.Equal("{\"result\":0}", await reply.Content.ReadAsStringAsync());
        // The script is used once: the next sign-in follows the rules again.
        Assert.Equal(0, (await h.Post("prod/sign/sign", new { AppVersion = 21 }))["result"]!.GetValue<int>());

        // The code is added as "newcode" and redeemed as "NewCode", and each entry of its grants
        // becomes a field of the coupon reply.
        Assert.Equal(HttpStatusCode.OK, (await h.Admin(HttpMethod.Post, "admin/coupons", "{\"code\":\"newcode\",\"grants\":{\"BossTicket\":5}}")).StatusCode);
        var id = await h.SignIn();
        Assert.Equal(5, (await h.Post("prod/sign/coupon", new { uuid = id, CouponCode = "NewCode" }))["BossTicket"]!.GetValue<int>());
    }

    /// <summary>
    /// Speaks SNTP by hand over UDP. TCP and UDP have separate port numbers, so the HTTP server and
    /// the responder can share one.
    /// </summary>
    [Fact]
    public async Task The_SNTP_responder_answers_with_the_server_clock_on_the_same_port_number()
    {
        await using var h = await ServerHost.Start();
        Assert.Equal(h.Server.Port, h.Server.SntpPort);
        h.Server.Clock.Set(new DateTime(2027, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        using var udp = new UdpClient();
        // UDP gives no sign of a lost packet, so without a limit a missing answer would block the
        // test for good.
        udp.Client.ReceiveTimeout = 3000;
        udp.Connect(IPAddress.Loopback, h.Server.SntpPort);
        var request = new byte[48];
        // In the SNTP header the low three bits are the mode and the next three the version: 0x1B
        // is 3 * 8 + 3, version 3 and mode 3, a client. The reply must carry mode 4, a server.
        request[0] = 0x1B;
        udp.Send(request, 48);
        IPEndPoint? from = null;
        var reply = udp.Receive(ref from);
        Assert.Equal(48, reply.Length);
        Assert.Equal(4, reply[0] & 7);
        // Bytes 40 to 43 hold the whole seconds of the transmit time, high byte first, counted
        // from 1900 and not from 1970, so the sum below starts there.
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply.AsSpan(40));
        var utc = new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(seconds);
        // The range allows for the time that passes between setting the clock and the answer, and
        // for the fraction of a second that was dropped.
        Assert.InRange((utc - new DateTime(2027, 3, 4, 5, 6, 7, DateTimeKind.Utc)).TotalSeconds, -1, 5);
    }
}
