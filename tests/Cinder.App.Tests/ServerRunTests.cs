/*
 * Runs the game headless against a game server in the same process and checks the sign-in from
 * both sides: the client by its log, its stored preferences and the time it took, the server by
 * its journal of requests. Replies can be queued on the server to delay an answer or withhold it.
 * Each test first points the static resource root at the game's own resources and restores it in a
 * finally block. The cases cover a normal and a slow reply, no reply, a closed port and two runs
 * that must draw alike.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Cinder.Server;

namespace Cinder.App.Tests;

/// <summary>
/// Headless runs of the executable with --server against the local game server hosted in this
/// process: the launch signs in, keeps the id the server hands out and sends it back at the next
/// launch, also when the server takes longer than the run's frames would last without waiting.
/// </summary>
public sealed class ServerRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cinder-server-run-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Used both to queue replies and to look up requests in the journal, so the two always speak
    /// of the same endpoint.
    /// </summary>
    private const string SignIn = "/prod/sign/sign";

    public ServerRunTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The database lies in the test's own folder, so each test begins with a server that has met
    /// no player.
    /// </summary>
    private async Task<GameServer> StartServer() => await GameServer.StartAsync(new GameServerOptions
    {
        DatabasePath = Path.Combine(_dir, "server.db"),
        AdminToken = "test-token",
        Journal = 1000,
    });

    /// <summary>One launch to the title's start button (or 3600 frames); the log's text and the run's real length.</summary>
    private (LaunchResult Result, string Log, TimeSpan Took) Launch(string server, string data, string name)
    {
        var log = Path.Combine(_dir, name + ".log");
        // Real time is measured because headless frames are not tied to the clock; the frame count
        // cannot tell whether a run waited for the server.
        var wall = Stopwatch.StartNew();
        var result = Program.Run(["--headless", "--quit-at-title", "--frames", "3600", "--data-dir", data, "--server", server, "--log", log],
            null, TextWriter.Null, TextWriter.Null);
        wall.Stop();
        Assert.Equal(Program.ExitOk, result.ExitCode);
        return (result, File.ReadAllText(log), wall.Elapsed);
    }

    /// <summary>
    /// Gives null when the preferences have no group of strings or no UUID in it, so the caller can
    /// fail with the whole file in its message.
    /// </summary>
    private static string? StoredUuid(string data)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        return prefs.RootElement.TryGetProperty("string", out var texts) && texts.TryGetProperty("UUID", out var v) ? v.GetString() : null;
    }

    /// <summary>
    /// A missing field and a JSON null both come back as null, that is, as no id sent.
    /// </summary>
    private static string? UuidSent(JournalEntry e)
    {
        using var body = JsonDocument.Parse(e.Body);
        return body.RootElement.TryGetProperty("uuid", out var v) ? v.GetString() : null;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public async Task A_launch_signs_in_keeps_the_id_the_server_hands_out_and_the_next_launch_sends_it_back(int replyAfterMs)
    {
        var oldRoot = GameResources.UseTheGamesOwn();
        await using var server = await StartServer();
        try
        {
            // Both launches use this one folder; it is the only way the id gets from the first to
            // the second.
            var data = Path.Combine(_dir, "data");
            // A slow server: the sign-in is answered (with an id of its choosing) after a second of real time.
            const string heldId = "0123456789abcdef0123456789abcdef";
            // Queues a reply for one sign-in, so it is called before each launch. With a delay of
            // 0 it queues nothing and the server answers with an id of its own.
            void HoldNextSignIn()
            {
                if (replyAfterMs > 0)
                    server.Scripts.Enqueue(SignIn, new ScriptedReply(200, Encoding.UTF8.GetBytes($"{{\"result\":0,\"uuid\":\"{heldId}\"}}"), HoldMs: replyAfterMs));
            }

            HoldNextSignIn();
            var first = Launch(server.BaseUrl, data, "first");
            var signIns = server.Journal.For(SignIn);
            Assert.Single(signIns);
            Assert.Null(UuidSent(signIns[0])); // a new player has no id yet and sends none
            Assert.Contains("Sign-in result : 0", first.Log);
            Assert.DoesNotContain("Sign-in failed", first.Log);
            var kept = StoredUuid(data);
            Assert.True(kept != null, "no \"UUID\" in the preferences: " + File.ReadAllText(Path.Combine(data, "prefs.json")));
            if (replyAfterMs > 0)
            {
                // The fixed id exists only in the queued reply, so finding it in the preferences
                // proves that it came from the server.
                Assert.Equal(heldId, kept);
                Assert.True(first.Took >= TimeSpan.FromMilliseconds(replyAfterMs), $"the run ended after {first.Took} without waiting for the reply");
            }
            else Assert.Matches("^[0-9a-f]{32}$", kept);

            HoldNextSignIn();
            var second = Launch(server.BaseUrl, data, "second");
            signIns = server.Journal.For(SignIn);
            Assert.Equal(2, signIns.Count);
            // The second launch must send the stored id and still have the same one after the
            // reply, not be given a new one.
            Assert.Equal(kept, UuidSent(signIns[1]));
            Assert.Contains("Sign-in result : 0", second.Log);
            Assert.Equal(kept, StoredUuid(data));
        }
        finally
        {
            Cinder.Engine.Resources.Root = oldRoot;
        }
    }

    [Fact]
    public async Task Two_seeded_runs_against_the_server_draw_the_same_frames()
    {
        var oldRoot = GameResources.UseTheGamesOwn();
        await using var server = await StartServer();
        try
        {
            var taps = Path.Combine(_dir, "taps.txt");
            File.WriteAllText(taps, "200 tap 360 400\n"); // TOUCH TO START, once the title shows
            var hashes = new List<ulong?>();
            // Each run gets a new data folder, so both are new players with no id to send. The
            // server is shared and has already handled a sign-in when the second run starts; the
            // frames must not show it.
            for (int run = 0; run < 2; run++)
            {
                var result = Program.Run(["--headless", "--draw-list", "--seed", "3", "--frames", "900", "--input", taps,
                    "--data-dir", Path.Combine(_dir, "data" + run), "--server", server.BaseUrl], null, TextWriter.Null, TextWriter.Null);
                Assert.Equal(Program.ExitOk, result.ExitCode);
                hashes.Add(result.DrawListHash);
            }
            // Makes sure both runs really reached the server; otherwise equal hashes would say
            // nothing about it.
            Assert.Equal(2, server.Journal.For(SignIn).Count);
            Assert.NotNull(hashes[0]);
            Assert.Equal(hashes[0], hashes[1]);
        }
        finally
        {
            Cinder.Engine.Resources.Root = oldRoot;
        }
    }

    [Fact]
    public async Task A_sign_in_the_server_never_answers_fails_after_five_seconds_of_real_time_with_one_log_line_and_the_title_comes()
    {
        var oldRoot = GameResources.UseTheGamesOwn();
        await using var server = await StartServer();
        try
        {
            server.Scripts.Enqueue(SignIn, ScriptedReply.Hold());
            var run = Launch(server.BaseUrl, Path.Combine(_dir, "data"), "held");
            // A single request in the journal means the client does not try again after the
            // timeout.
            Assert.Single(server.Journal.For(SignIn));
            Assert.Single(Regex.Matches(run.Log, "Sign-in failed"));
            Assert.Contains("no reply within 5 s", run.Log);
            Assert.Matches("Title ready: the start button shows", run.Log);
            // The lower bound shows that the five seconds are real ones and not counted in frames,
            // which pass much faster.
            Assert.InRange(run.Took, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(60));
        }
        finally
        {
            Cinder.Engine.Resources.Root = oldRoot;
        }
    }

    [Fact]
    public void A_sign_in_to_a_port_where_nothing_listens_logs_one_line_and_the_title_comes()
    {
        var oldRoot = GameResources.UseTheGamesOwn();
        try
        {
            // Port 0 lets the system pick a free port; stopping the listener closes it again, so a
            // connection there is refused at once instead of timing out.
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            var run = Launch($"http://127.0.0.1:{port}/", Path.Combine(_dir, "data"), "refused");
            Assert.Single(Regex.Matches(run.Log, "Sign-in failed"));
            Assert.Contains("Connection refused", run.Log);
            Assert.Matches("Title ready: the start button shows", run.Log);
        }
        finally
        {
            Cinder.Engine.Resources.Root = oldRoot;
        }
    }

    public void Dispose()
    {
        // The server is disposed at the end of the test method, before xUnit calls this, so its
        // database is no longer in use by then.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
