/*
 * Tests the network clock `NTPClient` against small UDP time servers that run inside the test
 * process. `TimeResponder` answers on its own thread with the bytes a test's delegate builds, and
 * `Configure` points the client at it through the settings. `RunQuery` then starts a query and
 * steps engine frames until the count of finished queries moves. A test makes its engine first,
 * configures next and queries last. The client's state is static, and the tests expect it to start
 * anew with each new engine.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Cinder.Engine;
using Cinder.Engine.Storage;
using Cinder.Tests.Support;
using TQModel;

namespace Cinder.Game.Tests;

/// <summary>A time server on a loopback address: answers each request with what <see cref="Reply"/> makes, or stays silent.</summary>
internal sealed class TimeResponder : IDisposable
{
    private readonly UdpClient _udp;
    private readonly Thread _thread;
    private volatile bool _stop;
    private int _requests;

    public TimeResponder(string address = "127.0.0.1", int port = 0, Func<byte[], byte[]?>? reply = null)
    {
        _udp = new UdpClient(new IPEndPoint(IPAddress.Parse(address), port));
        // Receive gives up after 100 ms with a SocketException, which Serve swallows; this lets
        // the loop look at _stop even when no request comes in.
        _udp.Client.ReceiveTimeout = 100;
        Reply = reply;
        _thread = new Thread(Serve) { IsBackground = true };
        _thread.Start();
    }

    public int Port => ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
    public int Requests => Volatile.Read(ref _requests);
    public byte[]? LastRequest { get; private set; }
    public Func<byte[], byte[]?>? Reply { get; set; }

    /// <summary>
    /// Fills all 48 bytes and cuts afterwards, so a short reply still has a proper first byte and
    /// can fail on its length alone. The send time is big-endian: whole seconds at byte 40, then a
    /// fraction in units of 1/2^32 s at byte 44. A length above 48 throws.
    /// </summary>
    public static byte[] Packet(uint seconds, uint fraction, byte first = 0x1C, int length = 48)
    {
        var p = new byte[48];
        p[0] = first; // version 3, mode 4 (server)
        BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(44), fraction);
        return p[..length];
    }

    private void Serve()
    {
        while (!_stop)
        {
            try
            {
                var from = new IPEndPoint(IPAddress.Any, 0);
                var data = _udp.Receive(ref from);
                // Stored and counted before the answer goes out, so a test that has seen the
                // answer can also see its request. A request that gets no answer still counts.
                LastRequest = data;
                Interlocked.Increment(ref _requests);
                var answer = Reply?.Invoke(data);
                if (answer != null) _udp.Send(answer, answer.Length, from);
            }
            catch (Exception) when (_stop) { return; } // closed under a pending call
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    public void Dispose()
    {
        // The flag must go up before the socket closes: the pending Receive then throws, the
        // filter on _stop matches and the thread ends.
        _stop = true;
        _udp.Dispose();
        _thread.Join(1000);
    }
}

public class FoundationNetworkClockTests
{
    // Longer than a host name may be: the lookup fails at once, without asking any resolver.
    private static readonly string Unresolvable = new string('x', 300) + ".invalid";

    /// <summary>
    /// NTP seconds count from this moment, so expected times are written as offsets from it.
    /// </summary>
    private static readonly DateTime Epoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The hosts are tried in the order given and share one port, which is why tests with two
    /// servers bind them to different loopback addresses. The zone becomes UTC here, so a test that
    /// needs another one has to set it after this call.
    /// </summary>
    private static void Configure(int port, int timeoutMs, params string[] hosts)
    {
        Settings.Set(NTPClient.HostsSetting, string.Join(",", hosts));
        Settings.Set(NTPClient.PortSetting, port.ToString());
        Settings.Set(NTPClient.TimeoutSetting, timeoutMs.ToString());
        Time.LocalZone = TimeZoneInfo.Utc;
    }

    /// <summary>Starts a query and steps frames until it has been published.</summary>
    private static void RunQuery(HeadlessEngine e)
    {
        // Read before the start, so that a second query in the same test is waited for as well. If
        // the client refuses to start, the IsQuerying check fails at once instead of after 20 s of
        // frames.
        int before = NTPClient.QueriesFinished;
        NTPClient.LoadRealTime();
        Assert.True(NTPClient.IsQuerying);
        var wall = Stopwatch.StartNew();
        while (NTPClient.QueriesFinished == before)
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(20), "the query did not finish");
            e.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The fraction is cut, not rounded: 0x8000_0000 / 2^32 is 0.5 s, so 500 ms, while 0xFFFF_FFFF
    /// is just under 1 s and gives 999. Zero seconds with a fraction set is still a valid time.
    /// </summary>
    [Theory]
    [InlineData(3600u, 0x8000_0000u, 3_600_500L)]
    [InlineData(0u, 0xFFFF_FFFFu, 999L)]
    [InlineData(1u, 0u, 1000L)]
    [InlineData(3_976_214_400u, 0x4000_0000u, 3_976_214_400_250L)] // 2026-01-01 00:00:00.250
    public void Transmit_time_is_read_in_whole_milliseconds(uint seconds, uint fraction, long ms)
    {
        Assert.True(NTPClient.TryReadTransmitTime(TimeResponder.Packet(seconds, fraction), out var utc));
        Assert.Equal(Epoch.AddMilliseconds(ms), utc);
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
    }

    /// <summary>
    /// The low three bits of the first byte hold the mode, and 4 alone is accepted here. The
    /// fraction is 0 in all rows, so the last row has both time words at zero.
    /// </summary>
    [Theory]
    [InlineData(0x1C, 47, 3600u)] // short
    [InlineData(0x1C, 40, 3600u)]
    [InlineData(0x1B, 48, 3600u)] // mode 3: a client's own packet
    [InlineData(0x1D, 48, 3600u)] // mode 5: broadcast
    [InlineData(0x1C, 48, 0u)]    // no transmit time
    public void Unusable_replies_are_refused(byte first, int length, uint seconds)
    {
        Assert.False(NTPClient.TryReadTransmitTime(TimeResponder.Packet(seconds, 0, first, length), out _));
    }

    [Fact]
    public void An_unresolvable_host_is_skipped_and_the_next_answers()
    {
        using var e = new HeadlessEngine();
        using var server = new TimeResponder(reply: _ => TimeResponder.Packet(3600, 0x8000_0000));
        Configure(server.Port, 1000, Unresolvable, "127.0.0.1");
        var lines = new List<string>();
        // Kept in a variable because the same delegate has to be removed again in the finally
        // block.
        Action<LogLevel, string> listen = (_, l) => lines.Add(l);
        Log.Written += listen;
        try { RunQuery(e); }
        finally { Log.Written -= listen; }

        Assert.True(NTPClient.IsLoaded());
        Assert.Equal(new DateTime(1900, 1, 1, 1, 0, 0, 500), NTPClient.CurrentTime());
        Assert.Contains("NTP time sync result :True", lines);
        // The request is a bare client packet: 0x1B is version 3 with mode 3, followed by 47 zero
        // bytes.
        Assert.Equal(48, server.LastRequest!.Length);
        Assert.Equal(0x1B, server.LastRequest[0]);
        Assert.All(server.LastRequest[1..], b => Assert.Equal(0, b));

        // From then on the clock runs with real time since the answer, not since start-up.
        e.Step(120);
        // 120 default frames of 1/60 s make 2 s, with 1 ms allowed either way.
        var elapsed = NTPClient.CurrentTime() - new DateTime(1900, 1, 1, 1, 0, 0, 500);
        Assert.InRange(elapsed.TotalMilliseconds, 1999, 2001);
    }

    [Fact]
    public void The_network_time_is_shown_in_the_device_zone()
    {
        using var e = new HeadlessEngine();
        using var server = new TimeResponder(reply: _ => TimeResponder.Packet(3_976_214_400, 0));
        Configure(server.Port, 1000, "127.0.0.1");
        Time.LocalZone = TimeZoneInfo.CreateCustomTimeZone("Plus9", TimeSpan.FromHours(9), "Plus9", "Plus9");
        RunQuery(e);
        Assert.Equal(new DateTime(2026, 1, 1, 9, 0, 0), NTPClient.CurrentTime());
    }

    [Fact]
    public void A_failed_query_keeps_the_old_time_and_clears_the_flag()
    {
        using var e = new HeadlessEngine();
        using var server = new TimeResponder(reply: _ => TimeResponder.Packet(3600, 0));
        Configure(server.Port, 1000, "127.0.0.1");
        RunQuery(e);
        Assert.True(NTPClient.IsLoaded());
        var before = NTPClient.CurrentTime();

        // A bad name, a short answer and an address where nothing listens: all fail.
        server.Reply = _ => TimeResponder.Packet(7200, 0, length: 20);
        Configure(server.Port, 300, Unresolvable, "127.0.0.1", "127.0.0.4");
        RunQuery(e);
        // The flag tells whether the last query succeeded, not whether a time is known: the clock
        // keeps running on the first answer. Hour 1 also shows that the 7200 s in the short reply,
        // which would be hour 2, was not used.
        Assert.False(NTPClient.IsLoaded());
        var after = NTPClient.CurrentTime();
        Assert.InRange((after - before).TotalSeconds, 0, 30); // still the first answer's time, running on
        Assert.Equal(1900, after.Year);
        Assert.Equal(1, after.Hour);
    }

    [Fact]
    public void Before_any_success_the_clock_counts_from_year_one()
    {
        using var e = new HeadlessEngine();
        Configure(1, 200, Unresolvable);
        RunQuery(e);
        Assert.False(NTPClient.IsLoaded());
        Assert.Equal(1, NTPClient.CurrentTime().Year);
        // Ticks count from year one, so this is the clock's reading in seconds. The range is loose
        // because the number of frames stepped depends on how long the failed query takes.
        Assert.InRange(NTPClient.CurrentTime().Ticks / (double)TimeSpan.TicksPerSecond, 0, 30);
    }

    [Fact]
    public void A_silent_server_costs_one_time_out_off_the_main_thread()
    {
        using var e = new HeadlessEngine();
        using var silent = new TimeResponder("127.0.0.1");
        using var answering = new TimeResponder("127.0.0.2", silent.Port, _ => TimeResponder.Packet(3600, 0));
        Configure(silent.Port, 400, "127.0.0.1", "127.0.0.2");

        var wall = Stopwatch.StartNew();
        NTPClient.LoadRealTime();
        e.Step(3); // frames go on while the query waits
        Assert.True(NTPClient.IsQuerying);
        Assert.False(NTPClient.IsLoaded());
        NTPClient.LoadRealTime(); // no second query while one runs
        while (NTPClient.IsQuerying)
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(20));
            e.Step();
            Thread.Sleep(1);
        }
        // Slightly below the 400 ms time-out, to leave room for timer slack.
        Assert.True(wall.ElapsedMilliseconds >= 390);
        Assert.True(NTPClient.IsLoaded());
        // One request at each server and one finished query show that the second LoadRealTime call
        // was ignored.
        Assert.Equal(1, silent.Requests);
        Assert.Equal(1, answering.Requests);
        Assert.Equal(1, NTPClient.QueriesFinished);
    }

    [Fact]
    public void Bad_replies_are_skipped_for_the_next_address()
    {
        using var e = new HeadlessEngine();
        // Full length, but with a client's first byte, so it is the mode that gets this reply
        // refused.
        using var bad = new TimeResponder("127.0.0.1", reply: _ => TimeResponder.Packet(99, 0, first: 0x1B));
        using var good = new TimeResponder("127.0.0.3", bad.Port, _ => TimeResponder.Packet(3600, 0));
        Configure(bad.Port, 1000, "127.0.0.1", "127.0.0.3");
        RunQuery(e);
        Assert.True(NTPClient.IsLoaded());
        Assert.Equal(1, NTPClient.CurrentTime().Hour);
        Assert.Equal(1, bad.Requests);
    }

    [Fact]
    public void Failures_back_off_before_the_next_query()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.1);
        Configure(1, 200, Unresolvable);
        RunQuery(e);
        NTPClient.LoadRealTime();
        Assert.False(NTPClient.IsQuerying); // within the first 2 s pause
        // 21 frames of 0.1 s make 2.1 s, just past the first pause. After the second failure the
        // same 2.1 s is too short, and 20 more frames bring it to 4.1 s.
        e.Step(21);
        RunQuery(e); // allowed again; fails again
        e.Step(21);
        NTPClient.LoadRealTime();
        Assert.False(NTPClient.IsQuerying); // the pause is now 4 s
        e.Step(20);
        NTPClient.LoadRealTime();
        Assert.True(NTPClient.IsQuerying);
    }

    [Fact]
    public void A_query_of_a_reset_engine_is_dropped()
    {
        using var silent = new TimeResponder("127.0.0.1");
        using (var e = new HeadlessEngine())
        {
            Configure(silent.Port, 300, "127.0.0.1");
            NTPClient.LoadRealTime();
        }
        using var e2 = new HeadlessEngine();
        Assert.False(NTPClient.IsQuerying);
        // 60 sleeps of 10 ms last at least 600 ms, twice the time-out, so the old query has time
        // to end while the new engine runs. Its result must not be counted there.
        for (int i = 0; i < 60; i++) { e2.Step(); Thread.Sleep(10); }
        Assert.Equal(0, NTPClient.QueriesFinished);
        Assert.False(NTPClient.IsLoaded());
    }
}
