/*
 * Sends the game's requests through the real transport to a local server that is scripted to
 * answer badly, late or not at all. Counting and ProbeRequest record each hand-back, so the tests
 * can insist on exactly one per request with the right code. Two clocks are at work: the game's
 * time limit runs in stepped frames, while the server answers in real time, so tests that need
 * both wait for the journal before they step. A hand-back code of -1 means the transport failed,
 * and 0 means a reply arrived, whether readable or not.
 */
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Server;
using Cinder.Tests.Support;
using TQNetwork;

namespace Cinder.Game.Tests;

/// <summary>The transport and every request against bad replies from a local server.</summary>
public class ServerTransportTests
{
    /// <summary>A real request wrapped so the test sees each of its hand-backs.</summary>
    private sealed class Counting(NetworkBase inner, string? urlOverride = null) : NetworkBase
    {
        public int Received;
        /// <summary>
        /// Starts at 99, which is neither of the two codes the test expects, 0 and -1.
        /// </summary>
        public int LastCode = 99;
        public override string GetURL() => urlOverride ?? inner.GetURL();
        public override string Request() => inner.Request();
        public override void Receive(int nResultCode, string strResult, string strError)
        {
            // Counted before the inner request sees the reply, so a hand-back is recorded even
            // when the inner handler throws.
            Received++;
            LastCode = nResultCode;
            inner.Receive(nResultCode, strResult, strError);
        }
    }

    /// <summary>
    /// Each kind names one way a reply can go wrong, apart from NumericStrings, which must still be
    /// read. Script turns a kind into what the server sends.
    /// </summary>
    public enum Reply { Html, Empty, Truncated, Status500WithSuccess, NotFound, RefusedPort, ClosedMidBody, NumericStrings, Abc, Fraction, Overflow, DuplicateKeys, MissingFields }

    /// <summary>
    /// The adopted case checks these values: 5 stones are added, a worldranking of 3 is shown as 4,
    /// and the id becomes zz.
    /// </summary>
    private static string Good(int result) => $"{{\"result\":{result},\"MagicStone\":5,\"hasReward\":1,\"worldranking\":3,\"uuid\":\"zz\"}}";

    /// <summary>
    /// Null means nothing is scripted and the caller must use a closed port. Truncated loses its
    /// last six characters and so ends after the name uuid. Fraction and Overflow spoil a result of
    /// 0 too, but leave the coupon's 1, so there the bad MagicStone must stop the grant. The
    /// Overflow numbers would pass if wrapped to 32 bits: 4294967296 becomes 0 and 4294967297
    /// becomes 1, while 2147483648 is one above the largest int.
    /// </summary>
    private static ScriptedReply? Script(Reply kind, int result) => kind switch
    {
        Reply.Html => ScriptedReply.Text(200, "<html><body>maintenance</body></html>", "text/html"),
        Reply.Empty => ScriptedReply.Text(200, ""),
        Reply.Truncated => ScriptedReply.Text(200, Good(result)[..^6]),
        Reply.Status500WithSuccess => ScriptedReply.Text(500, Good(result)),
        Reply.NotFound => ScriptedReply.Text(404, "Not Found", "text/plain"),
        Reply.RefusedPort => null,
        Reply.ClosedMidBody => ScriptedReply.Text(200, Good(result)) with { CloseMidBody = true },
        Reply.NumericStrings => ScriptedReply.Text(200, $"{{\"result\":\"{result}\",\"MagicStone\":\"5\",\"hasReward\":\"1\",\"worldranking\":\"3\",\"uuid\":\"zz\"}}"),
        Reply.Abc => ScriptedReply.Text(200, "{\"result\":\"abc\",\"MagicStone\":\"abc\",\"hasReward\":\"abc\",\"worldranking\":\"abc\"}"),
        Reply.Fraction => ScriptedReply.Text(200, $"{{\"result\":{result},\"MagicStone\":1.5,\"hasReward\":1.5,\"worldranking\":1.5}}".Replace("\"result\":0,", "\"result\":0.5,")),
        Reply.Overflow => ScriptedReply.Text(200, $"{{\"result\":{result},\"MagicStone\":2147483648,\"hasReward\":4294967297,\"worldranking\":2147483648}}".Replace("\"result\":0,", "\"result\":4294967296,")),
        Reply.DuplicateKeys => ScriptedReply.Text(200, $"{{\"result\":{result},\"result\":{result},\"MagicStone\":5,\"hasReward\":1,\"worldranking\":3,\"uuid\":\"zz\"}}"),
        Reply.MissingFields => ScriptedReply.Text(200, "{}"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// NumericStrings is the one kind adopted, because whole numbers written as text are read as
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData(Reply.Html, false)]
    [InlineData(Reply.Empty, false)]
    [InlineData(Reply.Truncated, false)]
    [InlineData(Reply.Status500WithSuccess, false)]
    [InlineData(Reply.NotFound, false)]
    [InlineData(Reply.RefusedPort, false)]
    [InlineData(Reply.ClosedMidBody, false)]
    [InlineData(Reply.NumericStrings, true)]
    [InlineData(Reply.Abc, false)]
    [InlineData(Reply.Fraction, false)]
    [InlineData(Reply.Overflow, false)]
    [InlineData(Reply.DuplicateKeys, false)]
    [InlineData(Reply.MissingFields, false)]
    public void Every_request_hands_back_once_without_throwing_and_adopts_only_a_readable_reply(Reply kind, bool adopted)
    {
        using var w = ServerGame.Unstarted(Saves.LaterPlay(10, more: dm => dm.UniqueID = "player-1"));
        using var s = new LocalServer();
        ServerGame.ToLobby(w);
        NetPump.Steps(w.Engine, 30);
        // A handler's failure is looked for in the log: an error-level line written while the
        // requests run fails the test.
        var errors = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        Log.Written += OnLog;
        try
        {
            // Nothing listens on this port, so a connection to it is refused.
            string refused = $"http://127.0.0.1:{FreePort.Closed()}/";
            var dm = w.Dm;
            int stones = dm.m_nMagicStone;
            int rank = dm.mNowRanking;
            int signCallbacks = 0;
            string? autoJson = null;
            int autoAnswers = 0;

            // Result is the code that means success for that request, 1 for the coupon and 0 for
            // the rest. App is handed to Web_Request and goes with the content type:
            // application/json when true, text/json when false. Request is filled in by the loop
            // below.
            var requests = new (string Path, int Result, Counting Request, bool App)[]
            {
                ("/prod/sign/coupon", 1, null!, false),
                ("/prod/sign/sign", 0, null!, false),
                ("/prod/sign/hasautoreward", 0, null!, false),
                ("/rank/prod/normal2", 0, null!, true),
                ("/prod/log", 0, null!, true),
            };
            // An index loop is needed because the tuples are values: writing Request to a foreach
            // copy would not reach the array.
            for (int i = 0; i < requests.Length; i++)
            {
                var (path, result, _, app) = requests[i];
                NetworkBase inner = path switch
                {
                    "/prod/sign/coupon" => new Web_Coupon(null) { couponText = "ANY" },
                    "/prod/sign/sign" => new Web_RegistPushToken(_ => signCallbacks++),
                    "/prod/sign/hasautoreward" => new Web_AutoReward((code, json) => { autoAnswers++; if (code == 0) autoJson = json; }),
                    "/rank/prod/normal2" => new Web_RegistNormalRanking(null, "player-1", 10),
                    _ => new Web_Log(null),
                };
                var script = Script(kind, result);
                if (script != null) s.Script(path, script);
                // Each request gets either a scripted reply at its usual address or the closed
                // port with the same path.
                requests[i].Request = new Counting(inner, script == null ? refused + path.TrimStart('/') : null);
            }

            // The indicator is raised and touch blocked by hand before sending, so finding the
            // indicator down later shows that the hand-backs lowered it, whatever the reply was.
            Indicator.SetIndicator(true);
            dm.TouchBlock(true, true);
            foreach (var r in requests) NetworkManager.instance.Web_Request(r.Request, r.App);
            Assert.True(NetPump.StepUntil(w.Engine, () => requests.All(r => r.Request.Received > 0), 200));
            // One hand-back per request ends the wait; the 60 further frames give a wrong second
            // one time to show.
            NetPump.Steps(w.Engine, 60);

            foreach (var r in requests) Assert.Equal(1, r.Request.Received);
            Assert.Empty(errors);
            Assert.False(Indicator.m_bIndicatorFlag, "the busy indicator is down");
            dm.TouchBlock(false, false); // the sign-in's caller releases its block (the title does)
            Assert.Equal(1, signCallbacks);
            Assert.True(dm.bSignFlag);
            Assert.Equal(1, autoAnswers);

            // The status or connection decides the code. An unreadable body with status 200 still
            // hands back 0, and the request's own handler has to reject it.
            int statusErrors = kind is Reply.Status500WithSuccess or Reply.NotFound or Reply.RefusedPort or Reply.ClosedMidBody ? -1 : 0;
            foreach (var r in requests) Assert.Equal(statusErrors, r.Request.LastCode);
            Assert.Equal(adopted ? stones + 5 : stones, dm.m_nMagicStone);
            Assert.Equal(adopted ? 4 : rank, dm.mNowRanking);
            Assert.Equal(adopted ? "zz" : "player-1", dm.UniqueID);
            // autoJson is set for any reply with code 0, including unreadable ones, so the text
            // has to be parsed to tell whether the reward was really offered.
            Assert.Equal(adopted, autoJson != null && ServerReply.Parse(autoJson)!.GetInt32("hasReward") == 1);
        }
        finally { Log.Written -= OnLog; }
    }

    /// <summary>
    /// For tests that need no game view. The engine comes first, since making it clears the
    /// settings the server writes; the caller disposes both.
    /// </summary>
    private static (HeadlessEngine Engine, LocalServer Server) Bare()
    {
        var e = new HeadlessEngine();
        var s = new LocalServer();
        return (e, s);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_request_hands_back_one_failure_after_five_seconds_also_while_paused(bool paused)
    {
        var (e, s) = Bare();
        using (e) using (s)
        {
            s.Script("/prod/sign/coupon", ScriptedReply.Hold());
            var probe = new ProbeRequest(s.Server.BaseUrl + "prod/sign/coupon");
            // Game time stands still at scale 0, yet the limit must run out after the same number
            // of frames.
            if (paused) Time.TimeScale = 0;
            NetworkManager.instance.Web_Request(probe, false);
            // Nothing may come within 290 frames and the failure must be there by 310, which
            // brackets five seconds at 60 frames a second (300 frames).
            e.Step(290);
            Assert.Empty(probe.Received);
            e.Step(20);
            Assert.Equal((-1, "", ""), Assert.Single(probe.Received));
            e.Step(60);
            Assert.Single(probe.Received);
            // The time scale is static, so it is put back for whatever runs next.
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void A_reply_after_the_time_out_is_ignored()
    {
        var (e, s) = Bare();
        using (e) using (s)
        {
            // The server holds its reply until the test lets it go, after the game's limit has passed.
            var release = new TaskCompletionSource();
            // With this option, code waiting on the task is not run inside the server's own call
            // that completes it.
            var written = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Until holds the reply back until release is completed, and Written reports when the
            // server has finished with it.
            s.Script("/prod/log", ScriptedReply.Text(200, "{\"result\":0}") with { Until = release.Task, Written = written });
            var probe = new ProbeRequest(s.Server.BaseUrl + "prod/log");
            NetworkManager.instance.Web_Request(probe, true);
            // Frames run much faster than real time, so the request must be at the server before
            // the limit is stepped through; otherwise the reply might not be the late one under
            // test.
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (s.Journal.For("/prod/log").Count < 1 && wall.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(1);
            e.Step(310); // past the limit in frame time
            Assert.Equal(-1, Assert.Single(probe.Received).Code);
            release.SetResult();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!written.Task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(1);
            // Without this check the test could pass simply because the late reply was still on
            // its way.
            Assert.True(written.Task.IsCompleted, "the server never finished the held reply");
            NetPump.Steps(e, 30); // whatever reached the game is taken up in these frames
            Assert.Single(probe.Received);
        }
    }

    [Fact]
    public void Status_codes_decide_and_a_redirect_is_not_followed()
    {
        var (e, s) = Bare();
        using (e) using (s)
        {
            // A 307 asks the client to repeat the request, body included, at the new address. The
            // empty journal for that path below shows that the body went nowhere else.
            s.Script("/prod/sign/sign", new ScriptedReply(307, [], Location: s.Server.BaseUrl + "elsewhere"));
            s.Script("/prod/log", ScriptedReply.Text(500, "{\"result\":0}"));
            var redirected = new ProbeRequest(s.Server.BaseUrl + "prod/sign/sign", "{\"secret\":1}");
            var failed = new ProbeRequest(s.Server.BaseUrl + "prod/log");
            // No reply is scripted for this path, so the server's own handler answers, with
            // hasReward 0 for a body that carries no uuid.
            var fine = new ProbeRequest(s.Server.BaseUrl + "prod/sign/hasautoreward");
            NetworkManager.instance.Web_Request(redirected, false);
            NetworkManager.instance.Web_Request(failed, true);
            NetworkManager.instance.Web_Request(fine, false);
            Assert.True(NetPump.StepUntil(e, () => redirected.Received.Count + failed.Received.Count + fine.Received.Count == 3));
            Assert.Empty(s.Journal.For("/elsewhere"));
            // The redirect counts as an answer, not a transport failure, so its code is 0.
            Assert.Equal(0, redirected.Received[0].Code);
            // A status of 500 gives -1 even though the body says success. The body is still passed
            // on, together with an error text.
            var (code, text, error) = failed.Received[0];
            Assert.Equal((-1, "{\"result\":0}"), (code, text));
            Assert.NotEmpty(error);
            Assert.Equal((0, "{\"hasReward\":0}", ""), fine.Received[0]);
            Assert.Equal("application/json", s.Journal.For("/prod/log").Single().ContentType);
            Assert.Equal("text/json", s.Journal.For("/prod/sign/hasautoreward").Single().ContentType);
        }
    }

    [Fact]
    public void Offline_the_hand_back_runs_inside_the_send()
    {
        var (e, s) = Bare();
        using (e) using (s)
        {
            // Set after the engine and server are made and before anything is sent.
            Network.Reachability = NetworkReachability.NotReachable;
            var probe = new ProbeRequest(s.Server.BaseUrl + "prod/log");
            NetworkManager.instance.Web_Request(probe, true);
            // No frame has been stepped since the send, so the hand-back must have run inside
            // Web_Request.
            Assert.Equal((-1, "", ""), Assert.Single(probe.Received));
            Assert.True(probe.m_bIsFinished);
            var codes = new List<TQNetworkCode>();
            NetworkManager.instance.DirectWeb_Request(s.Server.BaseUrl + "logger/event", (c, _) => codes.Add(c));
            Assert.Equal(TQNetworkCode.NotReachable, Assert.Single(codes));
            e.Step(10);
            // Ten frames later the journal is still empty: being offline stops both requests
            // before they reach the server.
            Assert.Empty(s.Journal.Entries);
        }
    }

    [Fact]
    public void A_direct_request_without_a_callback_survives_every_outcome_and_counts_itself()
    {
        var (e, s) = Bare();
        using (e) using (s)
        {
            // Replies queued for one path are used up in order, so of the two requests one gets
            // the 500 and the other is held.
            s.Script("/logger/event", ScriptedReply.Text(500, "no"));
            s.Script("/logger/event", ScriptedReply.Hold());
            var net = NetworkManager.instance;
            net.DirectWeb_Request(s.Server.BaseUrl + "logger/event", null);
            net.DirectWeb_Request(s.Server.BaseUrl + "logger/event", null);
            // The count goes up in the call itself, before any frame is stepped.
            Assert.Equal(2, net.NetworkCount);
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (s.Journal.For("/logger/event").Count < 2 && wall.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(1);
            // 320 frames pass the time limit, so the held request ends as well. Both outcomes must
            // bring the count back to 0 with no callback to run.
            e.Step(320);
            Assert.Equal(0, net.NetworkCount);
            var codes = new List<TQNetworkCode>();
            // The queue is empty by now, so the server gives its own answer, and a normal request
            // still works after the two failures.
            net.DirectWeb_Request(s.Server.BaseUrl + "logger/event", (c, _) => codes.Add(c));
            Assert.True(NetPump.StepUntil(e, () => codes.Count == 1));
            Assert.Equal(TQNetworkCode.NetworkSuccess, codes[0]);
        }
    }
}
