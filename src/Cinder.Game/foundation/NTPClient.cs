using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Engine.Storage;

namespace TQModel;

/// <summary>
/// The network clock: asks time servers for the time with one SNTP exchange and from then on tells
/// the current time as that network time plus the real time elapsed since the answer, so that timed
/// rewards do not follow the device clock.
///
/// A query runs on a worker thread and never holds a frame; its result is published on the main
/// thread at the start of a frame. <see cref="LoadRealTime"/> starts one unless one is running or a
/// failed query asked for a pause (2 s after the first failure, doubling up to 60 s).
/// Settings: "TimeServerHosts" (comma-separated host names, tried in order), "TimeServerPort"
/// (123), "TimeServerTimeoutMs" (receive time-out per address, 3000).
/// </summary>
public static class NTPClient
{
    public const string HostsSetting = "TimeServerHosts";
    public const string PortSetting = "TimeServerPort";
    public const string TimeoutSetting = "TimeServerTimeoutMs";
    public const int DefaultPort = 123;
    public const int DefaultTimeoutMs = 3000;
    public const int PacketSize = 48;

    /// <summary>The global pool, the regional pools of Asia, Europe, North America, Oceania and South America, then a standards institute's server.</summary>
    public static readonly IReadOnlyList<string> DefaultHosts = new[]
    {
        "pool.ntp.org", "asia.pool.ntp.org", "europe.pool.ntp.org", "north-america.pool.ntp.org",
        "oceania.pool.ntp.org", "south-america.pool.ntp.org", "time.nist.gov",
    };

    public const double FirstBackoffSeconds = 2;
    public const double MaxBackoffSeconds = 60;

    private static readonly DateTime Epoch1900 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static bool m_bIsLoaded;
    private static DateTime m_curDateTime;
    private static double m_loadedAtRealtime;

    private static bool _querying;
    private static int _generation;
    private static int _failures;
    private static double _nextAllowedRealtime;

    static NTPClient()
    {
        RegisterDefaults();
        EngineCore.ResetHooks += Reset;
    }

    /// <summary>Declares the time-server settings with their built-in defaults.</summary>
    public static void RegisterDefaults()
    {
        Settings.Register(HostsSetting, string.Join(",", DefaultHosts));
        Settings.Register(PortSetting, DefaultPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Settings.Register(TimeoutSetting, DefaultTimeoutMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Whether a query is in flight.</summary>
    public static bool IsQuerying => _querying;

    /// <summary>Queries finished so far (any outcome) since the last engine reset.</summary>
    public static int QueriesFinished { get; private set; }

    private static double Realtime => EngineCore.Backend?.RealtimeSeconds ?? Time.RealtimeSinceStartup;

    /// <summary>
    /// Starts one query in the background unless one is running or the back-off after a failure has
    /// not passed. Returns at once; <see cref="IsLoaded"/> and <see cref="CurrentTime"/> show the
    /// result from the frame after the query ends, and the log gets "NTP time sync result :" and the flag.
    /// </summary>
    public static void LoadRealTime()
    {
        if (_querying || Realtime < _nextAllowedRealtime || !Network.IsReachable) return;
        var hosts = Settings.GetStringList(HostsSetting, DefaultHosts);
        int port = Settings.GetInt(PortSetting, DefaultPort);
        int timeoutMs = Settings.GetInt(TimeoutSetting, DefaultTimeoutMs);
        if (port is <= 0 or > 65535)
        {
            WarnOnce(ref _portWarned, $"Setting {PortSetting} is {port}, outside 1 to 65535; using {DefaultPort}");
            port = DefaultPort;
        }
        if (timeoutMs <= 0)
        {
            WarnOnce(ref _timeoutWarned, $"Setting {TimeoutSetting} is {timeoutMs}, not a positive time; using {DefaultTimeoutMs} ms");
            timeoutMs = DefaultTimeoutMs;
        }

        _querying = true;
        StartQuery(hosts, port, timeoutMs, _generation);
    }

    // The worker's closure is made here, not in the caller: asked every frame and mostly turned
    // away, the caller then allocates nothing.
    private static void StartQuery(IReadOnlyList<string> hosts, int port, int timeoutMs, int generation)
    {
        Task.Run(() =>
        {
            DateTime? time = null;
            try { time = Query(hosts, port, timeoutMs); }
            catch (Exception e) { Log.Error($"Network time query failed: {e.Message}"); }
            EngineCore.Post(() => Publish(generation, time));
        });
    }

    // A replaced setting is told once per run, not at every retry.
    private static bool _portWarned, _timeoutWarned;

    private static void WarnOnce(ref bool warned, string line)
    {
        if (warned) return;
        warned = true;
        Log.Warn(line);
    }

    private static void Publish(int generation, DateTime? networkUtc)
    {
        if (generation != _generation) return; // a query of an engine that has since been reset
        _querying = false;
        QueriesFinished++;
        m_bIsLoaded = networkUtc.HasValue;
        if (networkUtc is { } utc)
        {
            var local = TimeZoneInfo.ConvertTimeFromUtc(utc, Time.LocalZone);
            m_curDateTime = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
            m_loadedAtRealtime = Realtime;
            _failures = 0;
            _nextAllowedRealtime = 0;
        }
        else
        {
            double wait = Math.Min(MaxBackoffSeconds, FirstBackoffSeconds * Math.Pow(2, _failures));
            _failures++;
            _nextAllowedRealtime = Realtime + wait;
        }
        Log.Info("NTP time sync result :" + (m_bIsLoaded ? "True" : "False"));
    }

    /// <summary>Whether the last finished query succeeded.</summary>
    public static bool IsLoaded() => m_bIsLoaded;

    /// <summary>
    /// The network time of the last successful query, in the device's time zone, plus the real time
    /// since that answer; before any success, 0001-01-01 plus the real time since start-up.
    /// </summary>
    public static DateTime CurrentTime()
    {
        long ticks = m_curDateTime.Ticks + (long)((Realtime - m_loadedAtRealtime) * TimeSpan.TicksPerSecond);
        return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Unspecified);
    }

    /// <summary>
    /// One blocking query (any thread): each IPv4 address of each host in order, the first valid
    /// answer wins. Null when every address failed.
    /// </summary>
    public static DateTime? Query(IReadOnlyList<string> hosts, int port, int timeoutMs)
    {
        foreach (var host in hosts)
        {
            var addresses = getIPAddress(host);
            if (addresses == null) continue;
            foreach (var address in addresses)
            {
                if (address.AddressFamily != AddressFamily.InterNetwork) continue;
                var reply = getTime(new IPEndPoint(address, port), timeoutMs);
                if (reply == null) continue;
                if (TryReadTransmitTime(reply, out var utc)) return utc;
                Log.Info($"Time server {host} ({address}) sent an unusable reply of {reply.Length} bytes");
            }
        }
        return null;
    }

    /// <summary>The addresses of a host name; null when it does not resolve.</summary>
    public static IPAddress[]? getIPAddress(string address)
    {
        var list = NetDns.Resolve(address);
        return list.Length == 0 ? null : list;
    }

    /// <summary>One SNTP exchange; the reply, or null on a socket error or the time-out.</summary>
    public static byte[]? getTime(IPEndPoint address, int timeoutMs = DefaultTimeoutMs)
    {
        Span<byte> request = stackalloc byte[PacketSize];
        request.Clear();
        request[0] = 0x1B; // leap indicator 0, version 3, mode 3 (client)
        return Udp.Exchange(address, request, timeoutMs);
    }

    /// <summary>
    /// The transmit time of a server reply: at least 48 bytes, mode 4 (server) and a non-zero
    /// timestamp, else false. Milliseconds = seconds x 1000 + fraction x 1000 / 2^32.
    /// </summary>
    public static bool TryReadTransmitTime(ReadOnlySpan<byte> reply, out DateTime utc)
    {
        utc = default;
        if (reply.Length < PacketSize || (reply[0] & 0x07) != 4) return false;
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply[40..]);
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply[44..]);
        if (seconds == 0 && fraction == 0) return false;
        ulong ms = seconds * 1000 + (fraction * 1000 >> 32);
        utc = Epoch1900.AddTicks((long)ms * TimeSpan.TicksPerMillisecond);
        return true;
    }

    private static void Reset()
    {
        _generation++;
        _querying = false;
        _portWarned = _timeoutWarned = false;
        _failures = 0;
        _nextAllowedRealtime = 0;
        m_bIsLoaded = false;
        m_curDateTime = default;
        m_loadedAtRealtime = 0;
        QueriesFinished = 0;
    }
}
