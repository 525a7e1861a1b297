using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Cinder.Engine.Net;

/// <summary>What the device says about its connection.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrier,
    ViaLocalArea,
}

/// <summary>Why a web request failed.</summary>
public enum WebErrorKind
{
    None,
    /// <summary>The device reported no network; nothing was sent.</summary>
    NotReachable,
    /// <summary>The host name could not be resolved.</summary>
    Dns,
    /// <summary>The server refused the connection.</summary>
    Refused,
    /// <summary>No complete answer within the request's time-out.</summary>
    TimedOut,
    /// <summary>The server answered with status 400 or above; the body is kept.</summary>
    HttpStatus,
    /// <summary>The caller aborted or released the request, or the engine was reset.</summary>
    Aborted,
    /// <summary>Any other failure (bad address, connection reset, bad reply).</summary>
    Failed,
}

/// <summary>The device's network state and the web requests in flight.</summary>
public static class Network
{
    private static readonly object Gate = new();
    private static readonly HashSet<HttpExchange> Live = new();
    private static int _generation;

    static Network() => EngineCore.ResetHooks += Reset;

    /// <summary>The reachability the device reports (settable; tests and the desktop's offline mode).</summary>
    public static NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalArea;

    public static bool IsReachable => Reachability != NetworkReachability.NotReachable;

    /// <summary>Requests started and not yet finished.</summary>
    public static int InFlight { get { lock (Gate) return Live.Count; } }

    private static int _unsettled;

    /// <summary>Requests whose worker has not yet handed its outcome to the main-thread queue.</summary>
    public static int Unsettled => Volatile.Read(ref _unsettled);

    internal static void WorkerStarted() => Interlocked.Increment(ref _unsettled);

    internal static void WorkerEnded()
    {
        Interlocked.Decrement(ref _unsettled);
        lock (Gate) Monitor.PulseAll(Gate);
    }

    /// <summary>
    /// Blocks the calling thread until every request in flight has its outcome queued for the main
    /// thread or has run past its own time-out (<see cref="HttpExchange.DefaultTimeoutSeconds"/>
    /// for one without). A run whose frames are not real time (headless) calls this between
    /// frames: a reply is then taken up in the frame after the one that sent the request, however
    /// long the server took, and a limit on a request counts the real time it waited.
    /// </summary>
    public static void WaitForOutcomes()
    {
        // Most frames have no request in flight: every worker counted in is also counted out, and
        // marks itself done before it does, so there is nothing to wait for.
        if (Unsettled == 0) return;
        lock (Gate)
        {
            while (true)
            {
                long now = System.Diagnostics.Stopwatch.GetTimestamp();
                long nearest = long.MaxValue;
                foreach (var r in Live)
                    if (!r.WorkerDone && r.Deadline > now) nearest = Math.Min(nearest, r.Deadline);
                if (nearest == long.MaxValue) return;
                var wait = System.Diagnostics.Stopwatch.GetElapsedTime(now, nearest);
                Monitor.Wait(Gate, wait < TimeSpan.FromMilliseconds(1) ? TimeSpan.FromMilliseconds(1) : wait);
            }
        }
    }

    /// <summary>
    /// Decides which remote addresses may be looked up or contacted (every address when null). A
    /// refused name or address fails the exchange as a refused connection and is logged. Setting
    /// CINDER_LOOPBACK_ONLY=1 in the environment starts the process with <see cref="LoopbackOnly"/>.
    /// </summary>
    public static Func<string, IPAddress?, bool>? AddressGuard { get; set; } =
        Environment.GetEnvironmentVariable("CINDER_LOOPBACK_ONLY") is "1" or "true" ? LoopbackOnly : null;

    /// <summary>Allows "localhost" and addresses in 127.0.0.0/8 (and ::1) only.</summary>
    public static bool LoopbackOnly(string host, IPAddress? address) =>
        address != null ? IPAddress.IsLoopback(address) : host.Equals("localhost", StringComparison.OrdinalIgnoreCase);

    /// <summary>True when the guard allows the name (address null: before a lookup) or the address.</summary>
    public static bool Allowed(string host, IPAddress? address)
    {
        var guard = AddressGuard;
        if (guard == null || guard(host, address)) return true;
        Log.Error($"Network guard: {(address == null ? "lookup of " + host : "contact with " + address + " (" + host + ")")} refused; only loopback addresses are allowed");
        return false;
    }

    internal static int Generation => Volatile.Read(ref _generation);

    internal static void Track(HttpExchange r) { lock (Gate) Live.Add(r); }
    internal static void Untrack(HttpExchange r) { lock (Gate) Live.Remove(r); }

    /// <summary>Engine reset: every request in flight is aborted and its completion never arrives.</summary>
    internal static void Reset()
    {
        HttpExchange[] live;
        lock (Gate)
        {
            Interlocked.Increment(ref _generation);
            live = Live.ToArray();
            Live.Clear();
        }
        foreach (var r in live) r.Abort();
        Reachability = NetworkReachability.ViaLocalArea;
    }
}

/// <summary>
/// One HTTP exchange (GET or POST with headers, a byte body and a time-out) on the engine's shared
/// HttpClient. It starts when made; the exchange runs off the main thread and its outcome reaches the
/// game only through the main-thread queue, so <see cref="IsDone"/>, the reply and the completion
/// callback all change on the main thread, at the start of a later frame.
///
/// A status of 400 or above is an error (<see cref="WebErrorKind.HttpStatus"/>) that keeps the status
/// and the body. <see cref="Error"/> is empty exactly when the exchange succeeded.
/// </summary>
public sealed class HttpExchange : IDisposable
{
    public const double DefaultTimeoutSeconds = 30;
    /// <summary>Replies larger than this fail instead of filling the memory.</summary>
    public const int MaxReplyBytes = 64 * 1024 * 1024;

    private static readonly HttpClient Client = MakeClient(true);
    private static readonly HttpClient NoRedirectClient = MakeClient(false);

    private static HttpClient MakeClient(bool followRedirects) => new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(15),
        AllowAutoRedirect = followRedirects,
        UseCookies = false,
        ConnectCallback = GuardedConnect,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request has its own
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    /// <summary>Resolves and connects through the network guard: a refused host never reaches the resolver.</summary>
    private static async ValueTask<Stream> GuardedConnect(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var host = context.DnsEndPoint.Host;
        IPAddress[] addresses;
        if (IPAddress.TryParse(host, out var literal)) addresses = [literal];
        else
        {
            if (!Network.Allowed(host, null)) throw new SocketException((int)SocketError.ConnectionRefused);
            addresses = await Dns.GetHostAddressesAsync(host, token).ConfigureAwait(false);
        }
        SocketException? last = null;
        foreach (var address in addresses)
        {
            if (!Network.Allowed(host, address)) { last = new SocketException((int)SocketError.ConnectionRefused); continue; }
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(new IPEndPoint(address, context.DnsEndPoint.Port), token).ConfigureAwait(false);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch (SocketException e) { socket.Dispose(); last = e; }
            catch { socket.Dispose(); throw; }
        }
        throw last ?? new SocketException((int)SocketError.HostNotFound);
    }

    private readonly CancellationTokenSource _cancel = new();
    private readonly int _generation;
    private Action<HttpExchange>? _completed;
    private string? _text;
    private bool _finished;

    private readonly bool _followRedirects;

    private HttpExchange(string method, string url, byte[]? body, IReadOnlyDictionary<string, string>? headers, double timeoutSeconds, Action<HttpExchange>? completed, bool followRedirects = true)
    {
        _followRedirects = followRedirects;
        Method = method;
        Url = url;
        TimeoutSeconds = timeoutSeconds;
        _completed = completed;
        _generation = Network.Generation;

        if (!Network.IsReachable) { FailAtOnce(WebErrorKind.NotReachable, "Network not reachable"); return; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            FailAtOnce(WebErrorKind.Failed, "Not an http or https address");
            return;
        }

        HttpRequestMessage message;
        try { message = BuildMessage(method, uri, body, headers); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            FailAtOnce(WebErrorKind.Failed, "Bad request header: " + e.Message);
            return;
        }
        var timeout = timeoutSeconds > 0 ? TimeSpan.FromSeconds(timeoutSeconds) : Timeout.InfiniteTimeSpan;
        Deadline = System.Diagnostics.Stopwatch.GetTimestamp()
            + (long)((timeoutSeconds > 0 ? timeoutSeconds : DefaultTimeoutSeconds) * System.Diagnostics.Stopwatch.Frequency);
        Network.Track(this);
        Network.WorkerStarted();
        _ = Task.Run(() => Exchange(message, timeout));
    }

    // ----- starting -----

    public static HttpExchange Get(string url, IReadOnlyDictionary<string, string>? headers = null,
        double timeoutSeconds = DefaultTimeoutSeconds, Action<HttpExchange>? completed = null) =>
        new("GET", url, null, headers, timeoutSeconds, completed);

    public static HttpExchange Post(string url, byte[] body, IReadOnlyDictionary<string, string>? headers = null,
        double timeoutSeconds = DefaultTimeoutSeconds, Action<HttpExchange>? completed = null) =>
        new("POST", url, body, headers, timeoutSeconds, completed);

    /// <summary>
    /// A request that does not follow redirects: a 3xx answer completes the exchange as it stands
    /// (a status below 400, so no error), and a POST body is never re-sent to another address.
    /// </summary>
    public static HttpExchange Send(string method, string url, byte[]? body, IReadOnlyDictionary<string, string>? headers,
        double timeoutSeconds, bool followRedirects, Action<HttpExchange>? completed = null) =>
        new(method == "POST" ? "POST" : "GET", url, method == "POST" ? body ?? Array.Empty<byte>() : null, headers, timeoutSeconds, completed, followRedirects);

    /// <summary>A POST of UTF-8 text with the one header Content-Type.</summary>
    public static HttpExchange PostText(string url, string text, string contentType,
        double timeoutSeconds = DefaultTimeoutSeconds, Action<HttpExchange>? completed = null) =>
        Post(url, Encoding.UTF8.GetBytes(text), new Dictionary<string, string> { ["Content-Type"] = contentType }, timeoutSeconds, completed);

    // ----- state (main thread) -----

    public string Method { get; }
    public string Url { get; }

    /// <summary>The address without path and query, for log lines (paths can hold keys, such as a webhook's).</summary>
    public string SafeUrl => Uri.TryCreate(Url, UriKind.Absolute, out var u) ? u.GetLeftPart(UriPartial.Authority) + "/…" : "(bad address)";
    public double TimeoutSeconds { get; }

    /// <summary>When the exchange's own time-out runs out (stopwatch ticks); read by <see cref="Network.WaitForOutcomes"/>.</summary>
    internal long Deadline { get; private set; }

    /// <summary>The worker has queued the outcome (or stopped after an abort).</summary>
    internal volatile bool WorkerDone;

    /// <summary>The exchange ended because its own time-out ran out.</summary>
    public bool TimedOut => ErrorKind == WebErrorKind.TimedOut;

    /// <summary>The exchange has ended (success, failure, time-out or abort).</summary>
    public bool IsDone { get; private set; }

    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Empty on success; otherwise a short text of the failure.</summary>
    public string Error { get; private set; } = "";

    public WebErrorKind ErrorKind { get; private set; }

    public bool IsError => ErrorKind != WebErrorKind.None;

    /// <summary>The reply body (also for a status of 400 or above); empty until done.</summary>
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The reply body as UTF-8 text.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Runs once on the main thread when the request completes (not after an abort).</summary>
    public event Action<HttpExchange>? Completed
    {
        add => _completed += value;
        remove => _completed -= value;
    }

    /// <summary>Stops the exchange: done at once with <see cref="WebErrorKind.Aborted"/>; no completion call follows.</summary>
    public void Abort()
    {
        if (_finished) return;
        _finished = true;
        _completed = null;
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
        Network.Untrack(this);
        IsDone = true;
        ErrorKind = WebErrorKind.Aborted;
        Error = "Request aborted";
    }

    /// <summary>Releases the request: aborts it when still running and drops the reply.</summary>
    public void Dispose()
    {
        Abort();
        Bytes = Array.Empty<byte>();
        _text = null;
    }

    public override string ToString() => $"{Method} {SafeUrl} ({(IsDone ? ErrorKind == WebErrorKind.None ? StatusCode.ToString() : ErrorKind.ToString() : "running")})";

    // ----- the exchange (worker thread) -----

    private static HttpRequestMessage BuildMessage(string method, Uri uri, byte[]? body, IReadOnlyDictionary<string, string>? headers)
    {
        var message = new HttpRequestMessage(method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
        if (body != null) message.Content = new ByteArrayContent(body);
        if (headers == null) return message;
        foreach (var (name, value) in headers)
        {
            if (value.Contains('\r') || value.Contains('\n')) throw new FormatException($"header {name} holds a line break");
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Type and the like) belong to the body.
            if (message.Content == null) continue;
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
            else
                message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private async Task Exchange(HttpRequestMessage message, TimeSpan timeout)
    {
        try { await ExchangeCore(message, timeout).ConfigureAwait(false); }
        finally
        {
            WorkerDone = true;
            Network.WorkerEnded();
        }
    }

    private async Task ExchangeCore(HttpRequestMessage message, TimeSpan timeout)
    {
        int status = 0;
        byte[] bytes = Array.Empty<byte>();
        var kind = WebErrorKind.None;
        string error = "";
        Dictionary<string, string>? replyHeaders = null;
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token, timer.Token);
        try
        {
            using (message)
            using (var reply = await (_followRedirects ? Client : NoRedirectClient).SendAsync(message, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false))
            {
                status = (int)reply.StatusCode;
                bytes = await reply.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
                replyHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in reply.Headers.Concat(reply.Content.Headers)) replyHeaders[h.Key] = string.Join(", ", h.Value);
                if (status >= 400)
                {
                    kind = WebErrorKind.HttpStatus;
                    error = $"HTTP/{reply.Version} {status} {reply.ReasonPhrase}".TrimEnd();
                }
            }
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            return; // aborted: the request is already done
        }
        catch (OperationCanceledException)
        {
            (kind, error) = (WebErrorKind.TimedOut, $"Request timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            kind = Classify(e);
            error = kind switch
            {
                WebErrorKind.Dns => "Cannot resolve destination host",
                WebErrorKind.Refused => "Connection refused",
                _ => "Network error: " + e.Message,
            };
        }

        EngineCore.Post(() => Finish(status, bytes, kind, error, replyHeaders));
    }

    /// <summary>Sorts a transport failure into its kind.</summary>
    internal static WebErrorKind Classify(Exception e)
    {
        if (e is HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError }) return WebErrorKind.Dns;
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is SocketException s)
            {
                return s.SocketErrorCode switch
                {
                    SocketError.ConnectionRefused => WebErrorKind.Refused,
                    SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => WebErrorKind.Dns,
                    SocketError.TimedOut => WebErrorKind.TimedOut,
                    _ => WebErrorKind.Failed,
                };
            }
        }
        return WebErrorKind.Failed;
    }

    private void FailAtOnce(WebErrorKind kind, string error)
    {
        _finished = true;
        IsDone = true;
        ErrorKind = kind;
        Error = error;
        var callback = _completed;
        _completed = null;
        if (callback != null) EngineCore.Post(() => { if (_generation == Network.Generation) Invoke(callback); });
    }

    private void Finish(int status, byte[] bytes, WebErrorKind kind, string error, Dictionary<string, string>? headers)
    {
        if (_finished || _generation != Network.Generation) return;
        _finished = true;
        Network.Untrack(this);
        StatusCode = status;
        Bytes = bytes;
        _text = null;
        ErrorKind = kind;
        Error = error;
        if (headers != null) ResponseHeaders = headers;
        IsDone = true;
        _cancel.Dispose();
        var callback = _completed;
        _completed = null;
        if (callback != null) Invoke(callback);
    }

    private void Invoke(Action<HttpExchange> callback)
    {
        try { callback(this); }
        catch (Exception e) when (EngineCore.CatchComponentErrors)
        {
            Log.Error($"Web request completion of {Method} {SafeUrl} threw: {e}");
        }
    }
}
