using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Cinder.Server;

namespace Cinder.Bench;

/// <summary>
/// The local game server under load: <c>Cinder.Bench server-load [clients] [seconds]</c> (50 and 10
/// by default). For sign/sign and then sign/coupon, that many clients post as fast as they can for
/// the given time; it prints requests per second and latency percentiles, and checks that no
/// player was granted a coupon twice (each client redeems the same codes again and again).
/// </summary>
public static class ServerLoadScenario
{
    public static int Run(string[] args)
    {
        int clients = args.Length > 0 && int.TryParse(args[0], out var c) && c > 0 ? c : 50;
        double seconds = args.Length > 1 && double.TryParse(args[1], out var s) && s > 0 ? s : 10;
        return RunAsync(clients, seconds).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int clients, double seconds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cinder-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        await using var server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "bench.db") });
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 });
        string url = server.BaseUrl;
        for (int i = 0; i < 20; i++) await server.Store.PutCouponAsync(new CouponDefinition("BENCH" + i, new JsonObject { ["MagicStone"] = 1 }));

        async Task<string> Post(string path, string body)
        {
            using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
            using var reply = await http.PostAsync(url + path, content);
            return await reply.Content.ReadAsStringAsync();
        }

        var ids = await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ =>
            JsonNode.Parse(await Post("prod/sign/sign", "{\"AppVersion\":21,\"uuid\":\"\"}"))!["uuid"]!.GetValue<string>()));

        Console.WriteLine($"Local game server, {clients} parallel clients, {seconds:0.#} s per endpoint");
        Console.WriteLine($"{"endpoint",-12} {"requests",9} {"req/s",9} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
        long grantedTotal = 0;
        foreach (var path in new[] { "prod/sign/sign", "prod/sign/coupon" })
        {
            var latencies = new List<double>[clients];
            long granted = 0;
            var stop = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(async k =>
            {
                var mine = latencies[k] = new List<double>(4096);
                int n = 0;
                while (stop.Elapsed.TotalSeconds < seconds)
                {
                    string body = path == "prod/sign/sign"
                        ? $"{{\"app\":\"zederazevodezo\",\"os\":\"and\",\"AppVersion\":21,\"uuid\":\"{ids[k]}\",\"token\":\"\",\"country\":\"us\"}}"
                        : $"{{\"app\":\"zederazevodezo\",\"os\":\"and\",\"AppVersion\":21,\"uuid\":\"{ids[k]}\",\"CouponCode\":\"BENCH{n++ % 20}\"}}";
                    var t = Stopwatch.GetTimestamp();
                    var reply = await Post(path, body);
                    mine.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    if (path != "prod/sign/sign" && reply.Contains("\"result\":1")) Interlocked.Increment(ref granted);
                }
            }));
            double elapsed = stop.Elapsed.TotalSeconds;
            var all = latencies.SelectMany(l => l).Order().ToArray();
            double P(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))];
            Console.WriteLine($"{path["prod/".Length..],-12} {all.Length,9} {all.Length / elapsed,9:0} {P(0.50),8:0.00} {P(0.99),8:0.00} {all[^1],8:0.00}");
            grantedTotal += granted;
        }
        int uses = (await Task.WhenAll(Enumerable.Range(0, 20).Select(i => server.Store.CouponUsesAsync("BENCH" + i)))).Sum();
        bool once = grantedTotal == clients * 20 && uses == clients * 20;
        Console.WriteLine($"coupon grants: {grantedTotal} (expected {clients * 20}: each of {clients} players once per code); uses stored: {uses}; {(once ? "no coupon granted twice" : "A COUPON WAS GRANTED TWICE OR LOST")}");
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return once ? 0 : 1;
    }
}
