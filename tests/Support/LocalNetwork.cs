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
/// of a host name other than "localhost" and any contact with an address outside 127.0.0.0/8.
/// <see cref="HeadlessEngine"/> fails the test that caused one when it is disposed.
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
        }
    }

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

internal static class LocalNetworkModule
{
    // Test assemblies are libraries; this one starts the guard as soon as a test touches the support code.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init() => LocalNetwork.Install();
}
