/*
 * Tests HTTP requests, UDP exchange and DNS lookup, using loopback sockets wherever a peer is
 * needed. One LocalWebServer serves the whole NetTests class, so its counters carry over between
 * tests and are compared with a value read beforehand. A typical HTTP test starts a request, steps
 * a HeadlessEngine until IsDone, then reads status, body and error kind. Requests turned down
 * before sending are done within the call itself. The UDP and DNS calls block and need no engine.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Cinder.Engine.Tests;

/// <summary>A small HTTP server on 127.0.0.1 (a free port) standing in for the game's services.</summary>
public sealed class LocalWebServer : IAsyncLifetime
{
    private WebApplication? _app;
    public string BaseUrl { get; private set; } = "";
    /// <summary>
    /// Raised on server threads, hence the Interlocked increment; a test reads it to learn that its
    /// requests have arrived.
    /// </summary>
    public int HeldRequests;
    public readonly List<string> Received = new();

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address can be read back only after
        // StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/ok", () => Results.Text("hello 한글", "text/plain; charset=utf-8"));
        app.MapGet("/fail", () => Results.Text("{\"result\":-3,\"why\":\"boom\"}", "application/json", statusCode: 500));
        app.MapGet("/missing", () => Results.Text("no such thing", statusCode: 404));
        // Sends no answer while the client stays connected; when the client drops the request, the
        // cancellation is swallowed so the handler ends quietly.
        app.MapGet("/hold", async (HttpContext c) =>
        {
            Interlocked.Increment(ref HeldRequests);
            try { await Task.Delay(Timeout.Infinite, c.RequestAborted); } catch (OperationCanceledException) { }
        });
        app.MapPost("/echo", async (HttpContext c) =>
        {
            using var ms = new MemoryStream();
            await c.Request.Body.CopyToAsync(ms);
            var line = $"{c.Request.ContentType}|{c.Request.Headers["X-Token"]}|{Encoding.UTF8.GetString(ms.ToArray())}";
            // Handlers can overlap, so the list is locked. The entry is added before the answer
            // goes out, so a client that has its answer finds it counted.
            lock (Received) Received.Add(line);
            return Results.Text(line);
        });
        await app.StartAsync();
        _app = app;
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        BaseUrl = addresses.Addresses.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        if (_app != null) await _app.DisposeAsync();
    }
}

public sealed class NetTests : IClassFixture<LocalWebServer>
{
    private readonly LocalWebServer _server;

    public NetTests(LocalWebServer server) => _server = server;

    /// <summary>Steps frames until the request is done (or a real-time limit passes).</summary>
    private static int StepUntilDone(HeadlessEngine e, HttpExchange r, double limitSeconds = 5)
    {
        // The limit is wall-clock time because the network does not follow engine time; the short
        // sleep keeps the loop from racing through frames meanwhile.
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!r.IsDone && clock.Elapsed.TotalSeconds < limitSeconds)
        {
            e.Step();
            frames++;
            if (!r.IsDone) Thread.Sleep(1);
        }
        Assert.True(r.IsDone, $"{r} did not finish within {limitSeconds} s");
        return frames;
    }

    /// <summary>
    /// The callback must run once, on the thread that steps the engine. StepUntilDone stops at the
    /// frame that completes the request, so equal frame numbers show the callback ran in that
    /// frame; three more steps show it is not repeated.
    /// </summary>
    [Fact]
    public void Get_200_gives_the_body_on_the_main_thread_at_a_frame()
    {
        using var e = new HeadlessEngine();
        int mainThread = Environment.CurrentManagedThreadId;
        int calls = 0, callbackThread = -1, callbackFrame = -1;
        var r = HttpExchange.Get(_server.BaseUrl + "/ok", completed: done =>
        {
            calls++;
            callbackThread = Environment.CurrentManagedThreadId;
            callbackFrame = Time.FrameCount;
        });
        Assert.False(r.IsDone); // never completes inside the call
        StepUntilDone(e, r);

        Assert.Equal(200, r.StatusCode);
        Assert.Equal("", r.Error);
        Assert.Equal(WebErrorKind.None, r.ErrorKind);
        Assert.Equal("hello 한글", r.Text);
        Assert.StartsWith("text/plain", r.ResponseHeaders["Content-Type"]);
        Assert.Equal(1, calls);
        Assert.Equal(mainThread, callbackThread);
        Assert.Equal(Time.FrameCount, callbackFrame);
        e.Step(3);
        Assert.Equal(1, calls);
        Assert.Equal(0, Network.InFlight);
    }

    /// <summary>
    /// An error status is still a finished answer: the error text names the number, while
    /// StatusCode and Text stay readable, so a caller can parse the server's own reason.
    /// </summary>
    [Theory]
    [InlineData("/fail", 500, "{\"result\":-3,\"why\":\"boom\"}")]
    [InlineData("/missing", 404, "no such thing")]
    public void Status_400_and_above_is_an_error_that_keeps_status_and_body(string path, int status, string body)
    {
        using var e = new HeadlessEngine();
        var r = HttpExchange.Get(_server.BaseUrl + path);
        StepUntilDone(e, r);
        Assert.Equal(WebErrorKind.HttpStatus, r.ErrorKind);
        Assert.NotEqual("", r.Error);
        Assert.Contains(status.ToString(), r.Error);
        Assert.Equal(status, r.StatusCode);
        Assert.Equal(body, r.Text);
    }

    /// <summary>
    /// The echoed line shows what arrived, as type, token and body. PostText is given no X-Token,
    /// so the middle field is empty, and "é" comes back intact only if it was sent as UTF-8.
    /// </summary>
    [Fact]
    public void Post_sends_headers_and_the_byte_body()
    {
        using var e = new HeadlessEngine();
        var headers = new Dictionary<string, string> { ["Content-Type"] = "text/json", ["X-Token"] = "t1" };
        var r = HttpExchange.Post(_server.BaseUrl + "/echo", Encoding.UTF8.GetBytes("{\"app\":\"x\"}"), headers);
        StepUntilDone(e, r);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("text/json|t1|{\"app\":\"x\"}", r.Text);

        var t = HttpExchange.PostText(_server.BaseUrl + "/echo", "é", "application/json; charset=utf-8");
        StepUntilDone(e, t);
        Assert.Equal("application/json; charset=utf-8||é", t.Text);
    }

    /// <summary>
    /// The server holds this request open, so the 0.3 s timeout has to end it. With no response
    /// StatusCode is 0, yet the callback still runs. The lower bound of 0.25 s leaves room for
    /// timer inaccuracy.
    /// </summary>
    [Fact]
    public void A_held_request_times_out()
    {
        using var e = new HeadlessEngine();
        var clock = Stopwatch.StartNew();
        HttpExchange? seen = null;
        var r = HttpExchange.Get(_server.BaseUrl + "/hold", timeoutSeconds: 0.3, completed: d => seen = d);
        StepUntilDone(e, r);
        Assert.Equal(WebErrorKind.TimedOut, r.ErrorKind);
        Assert.NotEqual("", r.Error);
        Assert.Equal(0, r.StatusCode);
        Assert.Same(r, seen);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 3);
    }

    [Fact]
    public void A_refused_port_is_its_own_kind()
    {
        using var e = new HeadlessEngine();
        // Binding to port 0 finds a free port; once the listener stops, nothing accepts
        // connections there.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var r = HttpExchange.Get($"http://127.0.0.1:{port}/ok");
        StepUntilDone(e, r);
        Assert.Equal(WebErrorKind.Refused, r.ErrorKind);
        Assert.NotEqual("", r.Error);
    }

    /// <summary>
    /// The request is done inside the call, but its callback waits for the next Step. The second
    /// post is a marker: once it is answered, a single new entry in Received means the first was
    /// not sent.
    /// </summary>
    [Fact]
    public void Not_reachable_fails_at_once_without_sending()
    {
        using var e = new HeadlessEngine();
        Network.Reachability = NetworkReachability.NotReachable;
        int calls = 0;
        int before = _server.Received.Count;
        var r = HttpExchange.Post(_server.BaseUrl + "/echo", new byte[] { 1 }, completed: _ => calls++);
        Assert.True(r.IsDone);
        Assert.Equal(WebErrorKind.NotReachable, r.ErrorKind);
        Assert.Equal(0, calls); // the callback still arrives through the frame queue
        e.Step();
        Assert.Equal(1, calls);
        // A request once reachable again is the next the server gets: nothing went before it.
        Network.Reachability = NetworkReachability.ViaLocalArea;
        var next = HttpExchange.Post(_server.BaseUrl + "/echo", new byte[] { 2 });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!next.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10)) { e.Step(); Thread.Sleep(1); }
        Assert.True(next.IsDone, "the request once reachable got no answer");
        Assert.Equal(before + 1, _server.Received.Count);
    }

    /// <summary>
    /// The first address is a valid URI with a scheme other than HTTP, the second is no absolute
    /// URI at all; both fail before any frame.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not a url")]
    public void Bad_addresses_fail_at_once(string url)
    {
        using var e = new HeadlessEngine();
        var r = HttpExchange.Get(url);
        Assert.True(r.IsDone);
        Assert.Equal(WebErrorKind.Failed, r.ErrorKind);
    }

    /// <summary>
    /// Sent as it is, the line break would begin a second header, X-Evil. The request fails within
    /// the call instead.
    /// </summary>
    [Fact]
    public void A_header_with_a_line_break_is_refused()
    {
        using var e = new HeadlessEngine();
        var r = HttpExchange.Get(_server.BaseUrl + "/ok", new Dictionary<string, string> { ["X-Token"] = "a\r\nX-Evil: 1" });
        Assert.True(r.IsDone);
        Assert.Equal(WebErrorKind.Failed, r.ErrorKind);
    }

    /// <summary>
    /// Both ways of ending a request are silent. Abort marks its request done at once and lowers
    /// InFlight from 2 to 1; disposing the engine ends the other. The next engine's five frames
    /// show that no queued callback is left to run there.
    /// </summary>
    [Fact]
    public void Abort_and_engine_reset_end_requests_without_a_callback()
    {
        int calls = 0;
        HttpExchange aborted, orphan;
        using (var e = new HeadlessEngine())
        {
            int held = _server.HeldRequests;
            aborted = HttpExchange.Get(_server.BaseUrl + "/hold", completed: _ => calls++);
            orphan = HttpExchange.Get(_server.BaseUrl + "/hold", completed: _ => calls++);
            var clock = Stopwatch.StartNew();
            // Waits until the server holds both requests, so they are under way when ended.
            // Counting starts from held because another test uses /hold too.
            while (_server.HeldRequests < held + 2 && clock.Elapsed.TotalSeconds < 5) { e.Step(); Thread.Sleep(1); }
            aborted.Abort();
            Assert.True(aborted.IsDone);
            Assert.Equal(WebErrorKind.Aborted, aborted.ErrorKind);
            Assert.Equal(1, Network.InFlight);
        }
        // The engine reset cancelled the other one.
        Assert.True(orphan.IsDone);
        Assert.Equal(WebErrorKind.Aborted, orphan.ErrorKind);
        Assert.Equal(0, Network.InFlight);
        using var next = new HeadlessEngine();
        next.Step(5);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Four cases share the message "x" and differ only in the nested exception, so the kind cannot
    /// come from the text. A socket error may sit directly inside or deeper, within an IOException.
    /// </summary>
    public static TheoryData<Exception, WebErrorKind> Failures => new()
    {
        { new HttpRequestException(HttpRequestError.NameResolutionError, "no such host"), WebErrorKind.Dns },
        { new HttpRequestException("x", new SocketException((int)SocketError.HostNotFound)), WebErrorKind.Dns },
        { new HttpRequestException("x", new SocketException((int)SocketError.ConnectionRefused)), WebErrorKind.Refused },
        { new HttpRequestException("x", new IOException("reset", new SocketException((int)SocketError.ConnectionReset))), WebErrorKind.Failed },
        { new HttpRequestException("x"), WebErrorKind.Failed },
    };

    // Name lookups would leave the machine, so the DNS kind is checked on the failure the client raises.
    [Theory]
    [MemberData(nameof(Failures))]
    public void Transport_failures_are_sorted_by_kind(Exception failure, WebErrorKind kind) =>
        Assert.Equal(kind, HttpExchange.Classify(failure));

    // ----- UDP and DNS -----

    [Fact]
    public void Udp_exchange_with_a_silent_socket_times_out_with_null()
    {
        // Bound but never read, so no reply comes and the 300 ms limit ends the call; the lower
        // time bound checks that it really waited.
        using var silent = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var clock = Stopwatch.StartNew();
        var reply = Udp.Exchange((IPEndPoint)silent.Client.LocalEndPoint!, new byte[] { 0x1B }, 300);
        Assert.Null(reply);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 2);
    }

    [Fact]
    public async Task Udp_exchange_with_a_responder_gives_the_reply()
    {
        using var responder = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // Udp.Exchange blocks the test's thread, so the responder runs on another. It returns the
        // request plus two bytes, which shows that data went both ways.
        var serve = Task.Run(async () =>
        {
            var got = await responder.ReceiveAsync();
            var answer = got.Buffer.Concat(new byte[] { 0xAA, 0xBB }).ToArray();
            await responder.SendAsync(answer, answer.Length, got.RemoteEndPoint);
        });
        var reply = Udp.Exchange((IPEndPoint)responder.Client.LocalEndPoint!, new byte[] { 1, 2, 3 }, 2000);
        Assert.Equal(new byte[] { 1, 2, 3, 0xAA, 0xBB }, reply);
        // Awaited so that an exception in the responder fails the test.
        await serve.WaitAsync(TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void Udp_exchange_with_a_closed_port_gives_null()
    {
        // Binding and releasing gives a port with no listener; the endpoint has to be read before
        // Dispose. The result is null, just as for a silent peer.
        var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var closed = (IPEndPoint)probe.Client.LocalEndPoint!;
        probe.Dispose();
        Assert.Null(Udp.Exchange(closed, new byte[] { 1 }, 300));
    }

    /// <summary>
    /// localhost may resolve to IPv4, IPv6 or both, so one loopback address among the results is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("::1")]
    [InlineData("localhost")]
    public void Dns_resolves_literals_and_local_names(string host) =>
        Assert.Contains(NetDns.Resolve(host), a => IPAddress.IsLoopback(a));

    /// <summary>
    /// 300 characters without a dot exceed the 63 allowed in a DNS label; the failure shows as an
    /// empty result, not an exception.
    /// </summary>
    [Fact]
    public void Dns_of_a_malformed_name_is_empty() =>
        Assert.Empty(NetDns.Resolve(new string('a', 300)));
}
