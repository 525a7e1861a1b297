/*
 * Starts a game server inside this process, drives it with parallel client tasks and compares its
 * store with the replies. Run makes one RunAsync pass per database and turns the sum of failed
 * checks into the exit code. A pass creates coupons and players, runs the request kinds in table
 * order, then reads the store back. That order matters: the refused kind replays codes the
 * real-grant kind has used, and the closing checks rely on the counters and ids gathered on the
 * way.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Cinder.Server;

namespace Cinder.Bench;

/// <summary>
/// The local game server under load: <c>Cinder.Bench server-load [clients] [seconds]</c> (50 and 10
/// by default). For each kind of request, that many clients post as fast as they can for the given
/// time over HTTP on 127.0.0.1; it prints requests per second and latency percentiles, then checks
/// what the store kept against what the replies said (every grant kept once, none twice). It runs
/// on SQLite, then on PostgreSQL when CINDER_BENCH_POSTGRES holds a connection string (a database
/// the run may fill; scripts/lib/postgres.sh starts a throwaway cluster).
/// </summary>
public static class ServerLoadScenario
{
    public static int Run(string[] args)
    {
        int clients = args.Length > 0 && int.TryParse(args[0], out var c) && c > 0 ? c : 50;
        double seconds = args.Length > 1 && double.TryParse(args[1], out var s) && s > 0 ? s : 10;
        int failures = RunAsync("SQLite", null, clients, seconds).GetAwaiter().GetResult();
        if (Environment.GetEnvironmentVariable("CINDER_BENCH_POSTGRES") is { Length: > 0 } pg)
            failures += RunAsync("PostgreSQL", pg, clients, seconds).GetAwaiter().GetResult();
        else Console.WriteLine("PostgreSQL: not measured (CINDER_BENCH_POSTGRES names no database)");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Also the limit per client: a player's repeat of a code counts as a refusal, so a client can
    /// earn at most this many real grants.
    /// </summary>
    private const int Codes = 4000;

    /// <summary>
    /// Returns how many of the three closing checks failed, 0 to 3; an exception ends the whole run
    /// instead of being counted.
    /// </summary>
    private static async Task<int> RunAsync(string storeName, string? postgres, int clients, double seconds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cinder-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int failures = 0;
        try
        {
            // Disposed when the try block ends, so the server is down before the finally block
            // deletes the folder with its database file.
            await using var server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "bench.db"), Postgres = postgres });
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 });
            // Six random hex digits go into the coupon names, so codes left in a reused database
            // are unlikely to clash with this run's.
            string url = server.BaseUrl, run = Guid.NewGuid().ToString("N")[..6].ToUpperInvariant();
            await Task.WhenAll(Enumerable.Range(0, Codes).Select(i => server.Store.PutCouponAsync(new CouponDefinition($"B{run}{i}", new JsonObject { ["MagicStone"] = 1 }))));

            // Reads the whole reply, so a latency includes the body. The HTTP status is not looked
            // at; judging the text is left to the kind's Check.
            async Task<string> Post(string path, string body)
            {
                using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
                content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
                using var reply = await http.PostAsync(url + path, content);
                return await reply.Content.ReadAsStringAsync();
            }

            var ids = await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ =>
                JsonNode.Parse(await Post("prod/sign/sign", "{\"AppVersion\":21,\"uuid\":\"\",\"token\":\"t\",\"country\":\"us\"}"))!["uuid"]!.GetValue<string>()));
            var next = new int[clients]; // each client's next unused code
            var newIds = new System.Collections.Concurrent.ConcurrentBag<string>();
            var lastPlay = new long[clients];
            long granted = 0, refused = 0;
            string save = Convert.ToBase64String(new byte[1024]);

            Console.WriteLine($"Local game server on {storeName}, {clients} parallel clients, {seconds:0.#} s per kind of request");
            Console.WriteLine($"{"request",-24} {"requests",9} {"req/s",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
            // Make builds client k's next body and the check for its reply; null ends that
            // client's loop early, as when its codes run out.
            var kinds = new (string Name, string Path, Func<int, (string Body, Action<string> Check)?> Make)[]
            {
                ("sign-in, known player", "prod/sign/sign", k => ($"{{\"AppVersion\":21,\"uuid\":\"{ids[k]}\",\"token\":\"t\",\"country\":\"us\"}}", _ => { })),
                ("sign-in, new player", "prod/sign/sign", k => ("{\"AppVersion\":21,\"uuid\":\"\",\"token\":\"t\",\"country\":\"us\"}",
                    r => newIds.Add(JsonNode.Parse(r)!["uuid"]!.GetValue<string>()))),
                ("coupon, a real grant", "prod/sign/coupon", k => next[k] >= Codes ? null
                    : ($"{{\"uuid\":\"{ids[k]}\",\"CouponCode\":\"B{run}{next[k]++}\"}}", r => { if (r.Contains("\"result\":1")) Interlocked.Increment(ref granted); })),
                ("coupon, refused", "prod/sign/coupon", k => ($"{{\"uuid\":\"{ids[k]}\",\"CouponCode\":\"B{run}{Random.Shared.Next(next[k])}\"}}",
                    r => { if (r.Contains("\"result\":1")) Interlocked.Increment(ref granted); else Interlocked.Increment(ref refused); })),
                ("cloud save", "dev/cloudsave/", k =>
                {
                    // Play time rises by one per save, so the stored value tells which save was
                    // kept. A client waits for each reply, and a refusal throws, so lastPlay ends
                    // at the last acknowledged save.
                    long play = ++lastPlay[k];
                    return ($"{{\"uuid\":\"{ids[k]}\",\"accessId\":\"{k:x40}\",\"playTime\":{play},\"maxLevel\":3,\"bytes\":\"{save}\"}}", r =>
                    {
                        if (!r.Contains("\"result\":0")) throw new InvalidOperationException("a cloud save was refused: " + r);
                    });
                }),
            };
            foreach (var (name, path, make) in kinds)
            {
                var latencies = new List<double>[clients];
                var stop = Stopwatch.StartNew();
                await Task.WhenAll(Enumerable.Range(0, clients).Select(async k =>
                {
                    var mine = latencies[k] = new List<double>(8192);
                    // The deadline is tested only before a request, so those under way still
                    // finish; the rate therefore divides by the time read after all clients are
                    // done, not by the seconds asked for.
                    while (stop.Elapsed.TotalSeconds < seconds && make(k) is var (body, check))
                    {
                        var t = Stopwatch.GetTimestamp();
                        var reply = await Post(path, body);
                        mine.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                        // Runs after the latency is taken, so parsing a reply does not count in
                        // it, though it does delay this client's next request.
                        check(reply);
                    }
                }));
                double elapsed = stop.Elapsed.TotalSeconds;
                var all = latencies.SelectMany(l => l).Order().ToArray();
                // Takes the sorted sample at q times the count, rounded down: with 1,000 samples
                // p50 is index 500 and p99 index 990. The Min keeps the index inside the array.
                double P(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))];
                Console.WriteLine($"{name,-24} {all.Length,9} {all.Length / elapsed,8:0} {P(0.50),8:0.00} {P(0.99),8:0.00} {all[^1],8:0.00}");
                if (next.Any(n => n >= Codes)) Console.WriteLine($"  (a client used all {Codes} codes before the time was up)");
            }

            // What the store kept, against what the replies said.
            int uses = (await Task.WhenAll(Enumerable.Range(0, Codes).Select(i => server.Store.CouponUsesAsync($"B{run}{i}")))).Sum();
            // Client k has sent codes 0 to next[k]-1 once each as real grants. With two clients at
            // 3 and 5, handed is 8, and the store should show codes 0 to 2 used twice and 3 to 4
            // once, also 8. A repeat that was granted would push granted above handed, and refused
            // > 0 proves that repeats were tried.
            long handed = next.Sum();
            bool grantsOk = granted == handed && uses == handed && refused > 0;
            Console.WriteLine($"coupon grants: {granted} answered, {handed} codes sent once, {uses} uses stored, {refused} repeats refused: {(grantsOk ? "every grant kept once, none twice" : "A GRANT WAS LOST OR GIVEN TWICE")}");
            var fresh = newIds.ToArray();
            // Uniqueness is checked over all the new ids, but only the first 200 are looked up in
            // the store.
            bool idsOk = fresh.Distinct().Count() == fresh.Length && (await Task.WhenAll(fresh.Take(200).Select(server.Store.IsPlayerAsync))).All(x => x);
            Console.WriteLine($"new players: {fresh.Length} ids answered, {fresh.Distinct().Count()} distinct, a sample of 200 all stored: {(idsOk ? "yes" : "NO")}");
            bool savesOk = true;
            for (int k = 0; k < clients; k++)
                if (await server.Store.LoadCloudAsync($"{k:x40}", ids[k], 0) is not { } kept || kept.PlayTime != lastPlay[k]) savesOk = false;
            Console.WriteLine($"cloud saves: each client's last acknowledged save stored: {(savesOk ? "yes" : "NO")}");
            failures += (grantsOk ? 0 : 1) + (idsOk ? 0 : 1) + (savesOk ? 0 : 1);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        Console.WriteLine();
        return failures;
    }
}
