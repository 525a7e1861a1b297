using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Cinder.Engine.Net;

namespace Cinder.Tests.Support;

/// <summary>
/// Keeps every test on this machine: the time servers point at a local SNTP responder (through the
/// environment, so child processes follow too), and a guard refuses, logs and records any lookup
/// of a host name other than "localhost" and any contact with an address outside 127.0.0.0/8. A
/// listener on the runtime's name-resolution events records a lookup of any other name by any code
/// (a server's HTTP client, a library), guard or not. Every test assembly installs it when it loads
/// and fails the test after which something was recorded (<see cref="StaysOnThisMachineAttribute"/>).
/// </summary>
public static class LocalNetwork
{
    private static readonly object Gate = new();
    private static UdpClient? _sntp;
    private static readonly ConcurrentQueue<string> Violations = new();

    /// <summary>The UDP port of the local time server.</summary>
    public static int SntpPort { get; private set; }

    /// <summary>Time queries the local responder has answered.</summary>
    public static int SntpAnswered => _answered;
    private static int _answered;

    public static void Install()
    {
        lock (Gate)
        {
            if (_sntp != null) return;
            _sntp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            SntpPort = ((IPEndPoint)_sntp.Client.LocalEndPoint!).Port;
            _ = Task.Run(Answer);
            Environment.SetEnvironmentVariable("CINDER_TIME_SERVER_HOSTS", "127.0.0.1");
            Environment.SetEnvironmentVariable("CINDER_TIME_SERVER_PORT", SntpPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Environment.SetEnvironmentVariable("CINDER_LOOPBACK_ONLY", "1");
            Network.AddressGuard = Guard;
            _lookups = new LookupWatch();
        }
    }

    private static LookupWatch? _lookups;

    /// <summary>Records <paramref name="what"/> as a violation, as the guard does.</summary>
    internal static void Record(string what) => Violations.Enqueue(what);

    /// <summary>Whether a name may be looked up on a machine that stays local: "localhost", a loopback literal, or one longer than DNS allows.</summary>
    internal static bool LocalName(string host) =>
        host.Length > 253 || host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host, out var a) && IPAddress.IsLoopback(a));

    private static bool Guard(string host, IPAddress? address)
    {
        if (Network.LoopbackOnly(host, address)) return true;
        // A name longer than DNS allows can never be looked up: refused here all the same, and no
        // resolver was asked, so it is no violation (tests use one as "a host that does not resolve").
        if (address == null && host.Length > 253) return false;
        Violations.Enqueue(address == null ? $"lookup of {host}" : $"contact with {address} ({host})");
        return false;
    }

    /// <summary>Throws when something tried to leave the machine since the last call, naming what.</summary>
    public static void AssertStayedLocal()
    {
        var seen = new List<string>();
        while (Violations.TryDequeue(out var v)) seen.Add(v);
        if (seen.Count > 0) Xunit.Assert.Fail("A test tried to reach outside the loopback range: " + string.Join("; ", seen.Distinct()));
    }

    private static async Task Answer()
    {
        var udp = _sntp!;
        while (true)
        {
            UdpReceiveResult got;
            try { got = await udp.ReceiveAsync(); }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { continue; }
            if (got.Buffer.Length < 48) continue;
            var reply = new byte[48];
            reply[0] = 0x1C; // version 3, mode 4
            reply[1] = 2;
            var since = DateTime.UtcNow - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), (uint)(since.Ticks / TimeSpan.TicksPerSecond));
            BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44), (uint)(((ulong)(since.Ticks % TimeSpan.TicksPerSecond) << 32) / TimeSpan.TicksPerSecond));
            // Counted before it is sent: the client may read the answer, and a test the count,
            // before this thread runs again after the send.
            Interlocked.Increment(ref _answered);
            try { await udp.SendAsync(reply, got.RemoteEndPoint); }
            catch (SocketException) { Interlocked.Decrement(ref _answered); }
        }
    }
}

/// <summary>
/// The runtime's own account of name lookups: every lookup through <see cref="Dns"/> starts with an
/// event naming the host, on the thread that asked. A name that is not local is recorded.
/// </summary>
internal sealed class LookupWatch : System.Diagnostics.Tracing.EventListener
{
    private const string Source = "System.Net.NameResolution";

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == Source) EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Informational);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName != "ResolutionStart" || e.Payload is not { Count: > 0 } payload) return;
        if (payload[0] is string host && !LocalNetwork.LocalName(host)) LocalNetwork.Record($"lookup of {host}");
    }
}

/// <summary>
/// Installs <see cref="LocalNetwork"/> before every test of the assembly it is put on and fails a
/// test after which something tried to leave the machine (the test's own result stands otherwise).
/// Put on each test assembly: <c>[assembly: StaysOnThisMachine]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class StaysOnThisMachineAttribute : Xunit.Sdk.BeforeAfterTestAttribute
{
    public override void Before(System.Reflection.MethodInfo methodUnderTest) => LocalNetwork.Install();

    public override void After(System.Reflection.MethodInfo methodUnderTest) => LocalNetwork.AssertStayedLocal();
}

internal static class LocalNetworkModule
{
    // Test assemblies are libraries; this one starts the guard as soon as a test touches the support code.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init() => LocalNetwork.Install();
}
