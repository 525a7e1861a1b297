/*
 * Checks how the server bounds, validates and logs what clients send: the journal's caps, the
 * memory left after large posts, play log limits, malformed JSON, foreign content types and hosts,
 * and the form of log lines. Each test starts a ServerHost with the limits it needs, sends
 * requests, and then compares the replies with the server's state, read through its Journal, Store
 * and Clock or the host's Log. The memory check has a collection of its own without parallel runs,
 * because the server shares the test process and the heap can only be measured as a whole.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Cinder.Server;

namespace Cinder.Server.Tests;

/// <summary>The journal of requests: off unless asked, bounded when on.</summary>
public class ServerJournalTests
{
    [Fact]
    public async Task The_journal_is_off_unless_asked_and_then_a_ring_of_entries_within_a_byte_cap()
    {
        await using (var off = await ServerHost.Start(configure: o => o.Journal = 0))
        {
            await off.SignIn();
            Assert.Empty(off.Server.Journal.Entries);
        }
        await using var h = await ServerHost.Start(configure: o => { o.Journal = 5; o.JournalBytes = 3000; });
        // Eight posts meet a cap of five entries, so u0 to u2, the oldest, drop out and the rest
        // keep their order of arrival.
        for (int i = 0; i < 8; i++) await h.Post("prod/sign/hasautoreward", new { uuid = "u" + i });
        Assert.Equal(new[] { "u3", "u4", "u5", "u6", "u7" }, h.Server.Journal.Entries.Select(e => (string)JsonNode.Parse(e.Body)!["uuid"]!));
        // Each of the two bodies is 9 + 1200 + 2 = 1211 bytes, together 2422. The lower bound of
        // 2400 thus shows that both are still kept, and the upper one that the byte cap of 3000
        // holds.
        await h.Send("prod/sign/hasautoreward", "{\"uuid\":\"" + new string('x', 1200) + "\"}");
        await h.Send("prod/sign/hasautoreward", "{\"uuid\":\"" + new string('y', 1200) + "\"}");
        Assert.InRange(h.Server.Journal.Bytes, 2400, 3000);
        // A path the server does not serve is journaled without its body.
        var (status, _) = await h.Send("no/such/path", "{\"uuid\":\"nobody\"}");
        Assert.Equal(404, status);
        // New entries are appended, so the last one is the newest. Its path is kept while the body
        // has length 0, so a post to an unknown path uses none of the byte cap for its body.
        var last = h.Server.Journal.Entries[^1];
        Assert.Equal(("/no/such/path", 0), (last.Path, last.Body.Length));
    }

}

/// <summary>The memory check, alone in the process so that no other test's allocations count.</summary>
[CollectionDefinition(nameof(MemoryCheck), DisableParallelization = true)]
public sealed class MemoryCheckCollection;

[Collection(nameof(MemoryCheck))]
public class MemoryCheck
{
    [Fact]
    public async Task Four_hundred_posts_of_one_megabyte_to_served_and_unserved_paths_keep_at_most_the_journals_cap()
    {
        // The journal keeps bodies up to its byte cap by design: with the default cap of 8 MB that
        // share of the bound left a few MB for the server's buffers, which a loaded machine used up.
        // A cap of 2 MB keeps the journal's share small, so that the bound tells whether any of the
        // 400 MB posted stays anywhere else.
        await using var h = await ServerHost.Start(configure: o => { o.Journal = 100_000; o.JournalBytes = 2 << 20; });
        var megabyte = new byte[1 << 20];
        Array.Fill(megabyte, (byte)'a');
        // One post goes ahead of the first measurement, so that what the server allocates once, on
        // first use, does not count as growth.
        await h.Send("no/such/path", megabyte);
        long before = GC.GetTotalMemory(forceFullCollection: true);
        // 40 rounds of 10 posts make the 400 MB, half to an unserved path and half to prod/log.
        // Each round is awaited, so at most ten bodies are in flight at a time and none when the
        // memory is measured again.
        for (int round = 0; round < 40; round++)
            await Task.WhenAll(Enumerable.Range(0, 10).Select(i => h.Send(i % 2 == 0 ? "no/such/path" : "prod/log", megabyte)));
        long after = GC.GetTotalMemory(forceFullCollection: true);
        // The bound is 20 MB: room for the journal's 2 MB and some buffers, but far too little for
        // even a tenth of what was posted. Both readings force a full collection first, so garbage
        // does not count.
        Assert.True(after - before < 20 << 20, $"the memory grew by {(after - before) >> 20} MB");
        Assert.True(h.Server.Journal.Bytes <= h.Server.Journal.MaxBytes);
        Assert.Equal(0, await h.Server.Store.PlayLogCountAsync()); // a log over the size cap is refused
    }
}

/// <summary>What any local client, not only the game, meets: limits, validation, the request checks and the log.</summary>
public class ServerInputTests
{

    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task Play_logs_are_capped_in_size_and_kept_within_the_retention(string store)
    {
        await using var h = await ServerHost.Start(store, o => { o.PlayLogMaxBytes = 200; o.PlayLogMaxRows = 3; o.PlayLogDays = 30; });
        // The padding alone is 200 bytes, so the JSON around it takes the body over
        // PlayLogMaxBytes.
        Assert.Equal(400, (await h.Send("prod/log", "{\"uuid\":\"a\",\"pad\":\"" + new string('p', 200) + "\"}")).Status);
        for (int i = 0; i < 5; i++) Assert.Equal(200, (await h.Send("prod/log", "{\"uuid\":\"a\",\"ClearWave\":" + i + "}")).Status);
        // All five posts were answered 200, yet three rows remain: the row cap limits what is
        // stored and does not turn a client away.
        Assert.Equal(3, await h.Server.Store.PlayLogCountAsync());
        // 31 days on the server's own clock put the three rows past the retention of 30 days. The
        // count is read after one more post, so that fresh row is the one left.
        h.Server.Clock.Advance(TimeSpan.FromDays(31));
        await h.Send("prod/log", "{\"uuid\":\"a\",\"ClearWave\":9}");
        Assert.Equal(1, await h.Server.Store.PlayLogCountAsync());
    }

    /// <summary>
    /// Each row is a name, a path and a body. The name is more than a label: the test compares it
    /// with "invalid UTF-8" to choose the encoding, so renaming that row changes the bytes sent.
    /// The lone surrogate travels as a JSON escape in valid UTF-8 and shows only once the string is
    /// decoded. 9223372036854775808 is one more than the largest signed 64-bit integer.
    /// </summary>
    public static readonly TheoryData<string, string, string> Malformed = new()
    {
        { "lone surrogate", "prod/sign/sign", "{\"uuid\":\"\\ud800\",\"AppVersion\":21}" },
        { "invalid UTF-8", "prod/sign/coupon", "{\"uuid\":\"\u00ff\",\"CouponCode\":\"WELCOME\"}" },
        { "a repeated name", "prod/sign/coupon", "{\"uuid\":\"a\",\"uuid\":\"b\",\"CouponCode\":\"WELCOME\"}" },
        { "a number for a string", "prod/sign/coupon", "{\"uuid\":5,\"CouponCode\":\"WELCOME\"}" },
        { "a control character", "prod/sign/sign", "{\"uuid\":\"\",\"token\":\"a\\u0000b\"}" },
        { "a fraction", "rank/prod/normal2", "{\"uuid\":\"a\",\"score\":1.5}" },
        { "an exponent", "rank/prod/normal2", "{\"uuid\":\"a\",\"score\":1e3}" },
        { "beyond 64 bits", "rank/prod/normal2", "{\"uuid\":\"a\",\"score\":\"9223372036854775808\"}" },
        { "a spaced number", "rank/prod/normal2", "{\"uuid\":\"a\",\"score\":\" 5\"}" },
        { "a negative score", "rank/prod/normal2", "{\"uuid\":\"a\",\"score\":-1}" },
        { "a negative play time", "dev/cloudsave/", "{\"uuid\":\"a\",\"accessId\":\"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\",\"playTime\":-7,\"bytes\":\"AQ==\"}" },
        { "an array body", "prod/log", "[1]" },
        { "a token past its limit", "prod/sign/sign", "{\"token\":\"" + new string('t', 600) + "\"}" },
        { "an admin coupon without grants", "admin/coupons", "{\"code\":\"X\"}" },
        { "an admin coupon with a text limit", "admin/coupons", "{\"code\":\"X\",\"grants\":{},\"maxUses\":\"many\"}" },
        { "an admin clock of no time", "admin/clock", "{\"utc\":\"soon\"}" },
        { "an admin script of bad Base64", "admin/script", "{\"path\":\"/x\",\"bodyBase64\":\"%%\"}" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public async Task A_malformed_string_number_or_shape_is_400_with_one_log_line_and_no_stack_trace(string name, string path, string body)
    {
        await using var h = await ServerHost.Start();
        byte[] bytes = name == "invalid UTF-8" ? Encoding.Latin1.GetBytes(body) : Encoding.UTF8.GetBytes(body);
        var req = new HttpRequestMessage(HttpMethod.Post, h.Server.BaseUrl + path) { Content = new ByteArrayContent(bytes) };
        req.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
        // Sent with every row, so that the admin rows are refused for their bodies and not for
        // want of the token.
        req.Headers.Add(GameServer.AdminHeader, "t0ken");
        using var reply = await h.Http.SendAsync(req);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal("{\"result\":-1}", await reply.Content.ReadAsStringAsync());
        // The host is fresh, so this is its whole log: the refusal adds one line, and starting up
        // adds none. In a .NET stack trace " at " introduces each frame, hence the check for its
        // absence.
        var line = Assert.Single(h.Log);
        Assert.Contains("Refused POST /" + path, line);
        Assert.DoesNotContain(" at ", line);
    }

    [Fact]
    public async Task Numbers_follow_the_games_integer_rules_and_a_large_play_time_is_kept_whole()
    {
        await using var h = await ServerHost.Start();
        string p = await h.SignIn(), q = await h.SignIn();
        await h.Post("rank/prod/normal2", new { uuid = p, score = "500" });
        await h.Post("rank/prod/normal2", new { uuid = q, score = 400 });
        Assert.Equal(500, (await h.Server.Store.ScoreOfAsync(p))!.Score);
        // A leading plus is accepted. 450 is still below p's 500, so the expected 1 counts from
        // zero: one player is ahead of q.
        Assert.Equal(1, (int)(await h.Post("rank/prod/normal2", new { uuid = q, score = "+450" }))["worldranking"]!);
        string access = new('e', 40);
        // 3000000000 is above int.MaxValue; cut to 32 bits it would become -1294967296, and the
        // next save, with a play time of 5, would look like progress. Its refusal with -3 shows
        // that the large value was kept.
        Assert.Equal(0, (int)(await h.Post("dev/cloudsave/", new { uuid = p, accessId = access, playTime = 3_000_000_000, maxLevel = 2, bytes = "AQ==" }))["result"]!);
        Assert.Equal(-3, (int)(await h.Post("dev/cloudsave/", new { uuid = p, accessId = access, playTime = 5, maxLevel = 2, bytes = "Ag==" }))["result"]!);
    }

    [Fact]
    public async Task Requests_of_another_content_type_or_another_host_are_refused()
    {
        await using var h = await ServerHost.Start();
        var id = await h.SignIn();
        // The last type is JSON in another charset, so the media type alone is not enough to be
        // accepted.
        foreach (var type in new[] { "text/plain", "application/x-www-form-urlencoded", "multipart/form-data; boundary=x", "application/json; charset=latin1" })
        {
            var (status, text) = await h.Send("prod/sign/coupon", "{\"uuid\":\"" + id + "\",\"CouponCode\":\"WELCOME\"}", type);
            Assert.True(status == 415, $"{type}: {status}");
            Assert.Equal("{\"result\":-1}", text);
        }
        // The refused posts named a signed-in player and a coupon, so a count of 0 shows that they
        // were turned away before the coupon was used.
        Assert.Equal(0, await h.Server.Store.CouponUsesAsync("WELCOME"));
        // What the game sends.
        foreach (var type in new[] { "text/json", "application/json", "application/json; charset=utf-8" })
            Assert.Equal(200, (await h.Send("prod/sign/hasautoreward", "{\"uuid\":\"" + id + "\"}", type)).Status);

        foreach (var host in new[] { "attacker.example", "127.0.0.1.attacker.example:" + h.Server.Port })
        {
            var req = new HttpRequestMessage(HttpMethod.Post, h.Server.BaseUrl + "prod/sign/coupon") { Content = ServerHost.Json("{\"uuid\":\"" + id + "\",\"CouponCode\":\"WELCOME\"}") };
            req.Headers.Host = host;
            Assert.Equal(HttpStatusCode.BadRequest, (await h.Http.SendAsync(req)).StatusCode);
        }
        var local = new HttpRequestMessage(HttpMethod.Post, h.Server.BaseUrl + "prod/sign/hasautoreward") { Content = ServerHost.Json("{}") };
        local.Headers.Host = "localhost:" + h.Server.Port;
        Assert.Equal(HttpStatusCode.OK, (await h.Http.SendAsync(local)).StatusCode);
        Assert.Equal(0, await h.Server.Store.CouponUsesAsync("WELCOME"));
    }

    [Fact]
    public async Task Log_lines_escape_control_characters_and_a_cut_off_body_is_one_line()
    {
        await using var h = await ServerHost.Start();
        // The JSON escapes decode to a real line feed and a real escape character. Logged raw, the
        // title would start a second line that passes for an entry of its own, and would colour a
        // terminal.
        var (status, _) = await h.Send("services/T0/B0/tok", "{\"attachments\":[{\"title\":\"ok\\nfail forged line \\u001b[31mred\"}]}");
        Assert.Equal(200, status);
        var line = Assert.Single(h.Log);
        Assert.Contains("ok\\u000afail forged line \\u001b[31mred", line);

        // This path answers a bad body with the plain text invalid_payload instead of the JSON
        // result of the game's paths. An empty list of attachments, posted next, is valid.
        foreach (var bad in new[] { "[1]", "{\"attachments\":5}", "{\"attachments\":[{\"title\":5}]}", "{\"attachments\":[3]}" })
            Assert.Equal((400, "invalid_payload"), await h.Send("services/T0/B0/tok", bad));
        Assert.Equal(200, (await h.Send("services/T0/B0/tok", "{\"attachments\":[]}")).Status);

        // A client that promises 1000 bytes, sends 10 and goes away.
        int before = h.Log.Length;
        // HttpClient will not send a body shorter than its Content-Length, so the request is
        // written by hand. Leaving the block closes the connection while the server still waits
        // for the rest.
        using (var tcp = new TcpClient())
        {
            await tcp.ConnectAsync(IPAddress.Loopback, h.Server.Port);
            var head = $"POST /prod/sign/coupon HTTP/1.1\r\nHost: 127.0.0.1:{h.Server.Port}\r\nContent-Type: application/json\r\nContent-Length: 1000\r\n\r\n{{\"uuid\":\"";
            await tcp.GetStream().WriteAsync(Encoding.ASCII.GetBytes(head));
            await Task.Delay(100);
        }
        // Waits up to 50 * 50 ms = 2.5 s for the first new line. The 200 ms after it give a second
        // line time to appear, which Assert.Single would then catch.
        for (int i = 0; i < 50 && h.Log.Length == before; i++) await Task.Delay(50);
        await Task.Delay(200);
        var cut = h.Log.Skip(before).ToArray();
        var only = Assert.Single(cut);
        Assert.Contains("/prod/sign/coupon", only);
        Assert.DoesNotContain(" at ", only);
    }
}
