using System.Collections.Concurrent;
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Cinder.Server;

/// <summary>One request as it arrived: method, path, query, the exact Content-Type and the raw body.</summary>
public sealed record JournalEntry(long Seq, DateTime UtcTime, string Method, string Path, string Query, string? ContentType, byte[] Body)
{
    public string BodyText => System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>
/// The latest requests the server received, in arrival order, for tests and the admin route: off
/// unless asked (a capacity of 0 keeps nothing), a ring of at most <see cref="Capacity"/> entries
/// whose bodies hold at most <see cref="MaxBytes"/> bytes together (the oldest entries go first).
/// Requests to paths the server does not serve are kept without their bodies.
/// </summary>
public sealed class RequestJournal(int capacity, int maxBytes)
{
    private readonly Queue<JournalEntry> _entries = new();
    private readonly Lock _gate = new();
    private long _seq, _bytes;

    public int Capacity => capacity;
    public int MaxBytes => maxBytes;
    public bool Enabled => capacity > 0;

    /// <summary>The body bytes held now.</summary>
    public long Bytes { get { lock (_gate) return _bytes; } }

    public void Add(string method, string path, string query, string? contentType, byte[] body)
    {
        if (capacity <= 0) return;
        if (body.Length > maxBytes) body = [];
        lock (_gate)
        {
            _entries.Enqueue(new JournalEntry(++_seq, DateTime.UtcNow, method, path, query, contentType, body));
            _bytes += body.Length;
            while (_entries.Count > capacity || _bytes > maxBytes) _bytes -= _entries.Dequeue().Body.Length;
        }
    }

    public IReadOnlyList<JournalEntry> Entries { get { lock (_gate) return _entries.ToArray(); } }

    public IReadOnlyList<JournalEntry> For(string path) { lock (_gate) return _entries.Where(e => e.Path == path).ToArray(); }

    public void Clear() { lock (_gate) { _entries.Clear(); _bytes = 0; } }
}

/// <summary>
/// A scripted reply for the next request of a path: a status and raw body bytes, optionally held
/// (never answered while <see cref="HoldMs"/> is negative) or cut off mid-body.
/// </summary>
public sealed record ScriptedReply(int Status, byte[] Body, string ContentType = "application/json", int HoldMs = 0, bool CloseMidBody = false, string? Location = null)
{
    public static ScriptedReply Text(int status, string body, string contentType = "application/json") =>
        new(status, System.Text.Encoding.UTF8.GetBytes(body), contentType);

    public static ScriptedReply Hold() => new(200, [], HoldMs: -1);

    /// <summary>Held until this task completes (in place of <see cref="HoldMs"/>): the caller lets the reply go when it chooses.</summary>
    public Task? Until { get; init; }

    /// <summary>Set once the reply is written (true) or its request was given up before it was (false).</summary>
    public TaskCompletionSource<bool>? Written { get; init; }
}

/// <summary>The next replies per path, used before the server's own rules.</summary>
public sealed class ReplyScripts
{
    private readonly ConcurrentDictionary<string, ConcurrentQueue<ScriptedReply>> _byPath = new();

    public void Enqueue(string path, ScriptedReply reply) => _byPath.GetOrAdd(path, _ => new()).Enqueue(reply);

    public bool Has(string path) => _byPath.TryGetValue(path, out var q) && !q.IsEmpty;

    public bool TryTake(string path, out ScriptedReply reply)
    {
        reply = null!;
        return _byPath.TryGetValue(path, out var q) && q.TryDequeue(out reply!);
    }

    public void Clear() => _byPath.Clear();
}

/// <summary>The server's clock: the machine's UTC time plus an offset the admin route can set.</summary>
public sealed class ServerClock
{
    private long _offsetTicks;

    public DateTime UtcNow => DateTime.UtcNow.AddTicks(Interlocked.Read(ref _offsetTicks));

    /// <summary>The server day of the connect reward, "yyyy-MM-dd" in UTC.</summary>
    public string Day => UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The server day before <paramref name="day"/>.</summary>
    public static string DayBefore(string day) =>
        DateTime.ParseExact(day, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture).AddDays(-1)
            .ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    public void Set(DateTime utc) => Interlocked.Exchange(ref _offsetTicks, (utc.ToUniversalTime() - DateTime.UtcNow).Ticks);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _offsetTicks, by.Ticks);
}

/// <summary>
/// An SNTP responder on a UDP port of 127.0.0.1: every 48-byte client request (mode 3) gets one
/// server reply (mode 4, stratum 2) with the server clock's time as receive and transmit time.
/// </summary>
public sealed class SntpResponder : IDisposable
{
    private static readonly DateTime Epoch1900 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly UdpClient _udp;
    private readonly ServerClock _clock;
    private readonly CancellationTokenSource _stop = new();

    public SntpResponder(int port, ServerClock clock)
    {
        _clock = clock;
        _udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
        Port = ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
        _ = Task.Run(Loop);
    }

    public int Port { get; }

    public int Answered => _answered;
    private int _answered;

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult got;
            try { got = await _udp.ReceiveAsync(_stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { continue; }
            if (got.Buffer.Length < 48 || (got.Buffer[0] & 0x07) != 3) continue;
            var reply = Reply(_clock.UtcNow, got.Buffer);
            try { await _udp.SendAsync(reply, got.RemoteEndPoint, _stop.Token); Interlocked.Increment(ref _answered); }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    public static byte[] Reply(DateTime utc, ReadOnlySpan<byte> request)
    {
        var r = new byte[48];
        r[0] = (byte)((request[0] & 0x38) | 4); // leap 0, the client's version, mode 4
        r[1] = 2;
        r[2] = request[2];
        r[3] = unchecked((byte)-20);
        request.Slice(40, 8).CopyTo(r.AsSpan(24)); // originate = the client's transmit time
        Stamp(r.AsSpan(16), utc);
        Stamp(r.AsSpan(32), utc);
        Stamp(r.AsSpan(40), utc);
        return r;
    }

    private static void Stamp(Span<byte> at, DateTime utc)
    {
        var since = utc - Epoch1900;
        ulong seconds = (ulong)since.Ticks / TimeSpan.TicksPerSecond;
        ulong rest = (ulong)since.Ticks % TimeSpan.TicksPerSecond;
        BinaryPrimitives.WriteUInt32BigEndian(at, (uint)seconds);
        BinaryPrimitives.WriteUInt32BigEndian(at[4..], (uint)((rest << 32) / TimeSpan.TicksPerSecond));
    }

    public void Dispose()
    {
        _stop.Cancel();
        _udp.Dispose();
    }
}
