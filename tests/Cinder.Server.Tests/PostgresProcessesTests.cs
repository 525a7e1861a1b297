/*
 * Checks that a coupon's use limit holds when separate server processes share one PostgreSQL
 * database, where a lock inside one process could not keep the count. An in-process ServerHost
 * supplies the database, two ServerProcess children are started on it, and once both have reported
 * their ports the coupon is created through one and claimed through both. The host's own store
 * then counts the uses. The host is declared first and so disposed last, since its disposal drops
 * the database the children use.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Cinder.Server.Tests;

/// <summary>Several server processes on one PostgreSQL database, as for more players than one machine serves.</summary>
public class PostgresProcessesTests
{
    /// <summary>A cinder-server process of this build, on a free port, its database the given PostgreSQL one.</summary>
    private sealed class ServerProcess : IAsyncDisposable
    {
        private readonly Process _process;
        private readonly string _portFile = Path.Combine(Path.GetTempPath(), "cinder-port-" + Guid.NewGuid().ToString("N"));
        public string BaseUrl { get; private set; } = "";

        /// <summary>
        /// Starts the process without waiting for it: BaseUrl stays empty until Ready has
        /// completed.
        /// </summary>
        public ServerProcess(string postgres)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // Port 0 leaves the choice to the operating system, so the port file is how the test
            // learns the real port.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "cinder-server.dll"), "--port", "0", "--port-file", _portFile })
                start.ArgumentList.Add(a);
            // The connection string through the environment, as the README says (it may hold a password).
            start.Environment["CINDER_SERVER_POSTGRES"] = postgres;
            start.Environment["CINDER_SERVER_ADMIN_TOKEN"] = "t0ken";
            _process = Process.Start(start)!;
            // Both outputs are redirected and so must be read, or a full pipe would block the
            // server at its next write. The handlers drop the text.
            _process.OutputDataReceived += (_, _) => { };
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public async Task Ready()
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            // A file of length 0 has been created but does not hold the port yet, so the loop goes
            // on until there is something to read.
            while (!File.Exists(_portFile) || new FileInfo(_portFile).Length == 0)
            {
                Assert.False(_process.HasExited, "the server process ended before it listened");
                Assert.True(DateTime.UtcNow < until, "the server process did not listen within 60 s");
                await Task.Delay(50);
            }
            BaseUrl = $"http://127.0.0.1:{(await File.ReadAllTextAsync(_portFile)).Trim()}/";
        }

        public async ValueTask DisposeAsync()
        {
            // Waiting for the exit after the kill makes sure that the process has ended before its
            // port file is deleted and before the test's host drops the shared database.
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                await _process.WaitForExitAsync();
            }
            _process.Dispose();
            File.Delete(_portFile);
        }
    }

    [Fact]
    public async Task Two_server_processes_on_one_database_grant_a_37_use_code_exactly_37_times_to_200_parallel_clients()
    {
        await using var h = await ServerHost.Start("postgres");
        string database = h.Server.Options.Postgres!;
        await using var one = new ServerProcess(database);
        await using var two = new ServerProcess(database);
        await Task.WhenAll(one.Ready(), two.Ready());
        var urls = new[] { one.BaseUrl, two.BaseUrl };

        var coupon = new HttpRequestMessage(HttpMethod.Post, one.BaseUrl + "admin/coupons") { Content = ServerHost.Json("{\"code\":\"LIMITED37\",\"grants\":{\"MagicStone\":5},\"maxUses\":37}") };
        coupon.Headers.Add(Cinder.Server.GameServer.AdminHeader, "t0ken");
        Assert.True((await h.Http.SendAsync(coupon)).IsSuccessStatusCode);

        async Task<JsonObject> Post(int client, string path, string body)
        {
            using var reply = await h.Http.PostAsync(urls[client % 2] + path, ServerHost.Json(body));
            return JsonNode.Parse(await reply.Content.ReadAsStringAsync())!.AsObject();
        }
        // An empty uuid asks for a new player. Distinct ids for all 200 show that the two
        // processes do not hand out the same one.
        var ids = await Task.WhenAll(Enumerable.Range(0, 200).Select(async i => (string)(await Post(i, "prod/sign/sign", "{\"AppVersion\":21,\"uuid\":\"\"}"))["uuid"]!));
        Assert.Equal(200, ids.Distinct().Count());
        // Each player asks twice, once of each process, all at once.
        var replies = await Task.WhenAll(Enumerable.Range(0, 400).Select(i =>
            Post(i, "prod/sign/coupon", $"{{\"uuid\":\"{ids[i / 2]}\",\"CouponCode\":\"LIMITED37\"}}")));
        // Requests 2k and 2k + 1 carry player k's id and go to different processes: 74 and 75 are
        // both player 37's. Of the 400 requests exactly 37 may answer 1, and the store must have
        // counted as many.
        Assert.Equal(37, replies.Count(r => (int)r["result"]! == 1));
        Assert.Equal(37, await h.Server.Store.CouponUsesAsync("LIMITED37"));
    }
}
