using System.Net;
using System.Net.Sockets;

namespace Cinder.Engine.Net;

/// <summary>One-shot UDP exchanges (network time). Blocking: call these off the main thread.</summary>
public static class Udp
{
    /// <summary>
    /// Sends one datagram to <paramref name="remote"/> and waits for one reply from it. Gives null on a
    /// time-out, a refused or unreachable peer, or any socket error (logged once per call).
    /// </summary>
    public static byte[]? Exchange(IPEndPoint remote, ReadOnlySpan<byte> request, int receiveTimeoutMs)
    {
        if (!Network.Allowed(remote.Address.ToString(), remote.Address)) return null;
        try
        {
            using var socket = new Socket(remote.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            socket.ReceiveTimeout = Math.Max(1, receiveTimeoutMs);
            socket.Connect(remote);
            socket.Send(request);
            var buffer = new byte[2048];
            int n = socket.Receive(buffer);
            return buffer.AsSpan(0, n).ToArray();
        }
        catch (SocketException e)
        {
            Log.Info($"UDP exchange with {remote} failed: {e.SocketErrorCode}");
            return null;
        }
        catch (ObjectDisposedException)
        {
            return null;
        }
    }
}

/// <summary>Host-name lookup.</summary>
public static class NetDns
{
    /// <summary>The addresses of a host (a literal address gives itself); empty when the lookup fails.</summary>
    public static IPAddress[] Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var literal)) return new[] { literal };
        if (!Network.Allowed(host, null)) return Array.Empty<IPAddress>();
        try { return Dns.GetHostAddresses(host); }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Log.Info($"DNS lookup of {host} failed: {e.Message}");
            return Array.Empty<IPAddress>();
        }
    }
}
