/*
 * These tests cover two things: how the game clock gets its time over SNTP, and how network access
 * is held to loopback. Clock tests start a HeadlessEngine, run Query to finish one time query, and
 * compare the clock and the responder's answer count. Guard tests check the loopback rule on its
 * own, then through a refused lookup and a refused UDP exchange. Settings, NTPClient, Time and
 * ServerSettings hold static state, so the order of set-up, query and check matters.
 */
using System.Diagnostics;
using System.Net;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Engine.Storage;
using Cinder.Tests.Support;
using TQModel;

namespace Cinder.Game.Tests;

/// <summary>Network time from the local server, and the guard that keeps tests on this machine.</summary>
public class ServerClockAndGuardTests
{
    /// <summary>
    /// NTPClient.QueriesFinished is a running count, so it is read before the query starts and the
    /// loop ends when it changes. The limit is real time, because the reply comes over a real
    /// socket; the short sleep leaves time for it between steps.
    /// </summary>
    private static void Query(HeadlessEngine e)
    {
        int before = NTPClient.QueriesFinished;
        NTPClient.LoadRealTime();
        var wall = Stopwatch.StartNew();
        while (NTPClient.QueriesFinished == before)
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(20), "the query did not finish");
            e.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Pointed_at_the_local_server_the_network_clock_takes_the_servers_time()
    {
        using var e = new HeadlessEngine();
        using var s = new LocalServer();
        // With the local zone at UTC, the server's 08:00 UTC also reads as 08:00 from CurrentTime,
        // whatever zone the machine is in.
        Time.LocalZone = TimeZoneInfo.Utc;
        s.Server.Clock.Set(new DateTime(2030, 6, 1, 8, 0, 0, DateTimeKind.Utc));
        // As --server sets them: the time servers at the server's host, on the UDP port of its number.
        Settings.Set(NTPClient.HostsSetting, "127.0.0.1");
        Settings.Set(NTPClient.PortSetting, s.Server.Port.ToString());
        Query(e);
        Assert.True(NTPClient.IsLoaded());
        // The clock runs on while the query finishes, so up to ten seconds past the set time is
        // accepted.
        Assert.InRange((NTPClient.CurrentTime() - new DateTime(2030, 6, 1, 8, 0, 0)).TotalSeconds, -1, 10);
        Assert.Equal(1, s.Server.SntpAnswered);
        Time.LocalZone = TimeZoneInfo.Local;
    }

    [Fact]
    public void The_server_option_points_every_address_and_the_time_servers_at_one_base()
    {
        using var e = new HeadlessEngine();
        try
        {
            Assert.True(ServerSettings.PointAt("http://127.0.0.1:4567"));
            Assert.Equal("http://127.0.0.1:4567/prod/", ServerSettings.GameServerUrl);
            Assert.Equal("http://127.0.0.1:4567/rank/prod/", ServerSettings.RankingUrl);
            Assert.Equal("http://127.0.0.1:4567/prod/log", ServerSettings.PlayLogUrl);
            Assert.Equal("http://127.0.0.1:4567", ServerSettings.StatsLoggerOrigin);
            // A setting of a run still wins over the option.
            Settings.Set(ServerSettings.RankingKey, "http://127.0.0.1:9/r/");
            // Only the ranking address has its own setting, and that value is returned instead of
            // the one derived from the base.
            Assert.Equal("http://127.0.0.1:9/r/", ServerSettings.RankingUrl);
            Assert.False(ServerSettings.PointAt("ftp://127.0.0.1/"));
        }
        finally { ServerSettings.RestoreDefaults(); }
        Assert.Equal(ServerSettings.DefaultGameServer, ServerSettings.GameServerUrl);
    }

    [Theory]
    [InlineData("localhost", null, true)]
    [InlineData("127.0.0.1", "127.0.0.1", true)]
    [InlineData("127.8.9.10", "127.8.9.10", true)]
    [InlineData("::1", "::1", true)]
    [InlineData("pool.ntp.org", null, false)]
    [InlineData("10.0.0.1", "10.0.0.1", false)]
    [InlineData("localhost", "192.168.1.2", false)]
    public void Only_loopback_names_and_addresses_pass_the_guard(string host, string? address, bool allowed) =>
        Assert.Equal(allowed, Network.LoopbackOnly(host, address == null ? null : IPAddress.Parse(address)));

    [Fact]
    public void A_lookup_of_a_public_host_is_refused_and_fails_the_test_that_made_it()
    {
        using var e = new HeadlessEngine();
        // A refused call does not throw here: it gives an empty or null result and is recorded.
        // AssertStayedLocal later throws one failure naming both, and clears the record.
        Assert.Empty(NetDns.Resolve("pool.ntp.org"));
        Assert.Null(Udp.Exchange(new IPEndPoint(IPAddress.Parse("192.0.2.1"), 123), new byte[48], 100));
        var failure = Assert.ThrowsAny<Exception>(LocalNetwork.AssertStayedLocal);
        Assert.Contains("lookup of pool.ntp.org", failure.Message);
        Assert.Contains("contact with 192.0.2.1", failure.Message);
        LocalNetwork.AssertStayedLocal(); // reported once
    }

    [Fact]
    public void Tests_take_their_network_time_from_the_local_responder()
    {
        using var e = new HeadlessEngine();
        Assert.Equal("127.0.0.1", string.Join(",", Settings.GetStringList(NTPClient.HostsSetting)));
        // The responder's count is shared between tests, so only its growth by one is checked.
        int answered = LocalNetwork.SntpAnswered;
        Query(e);
        Assert.True(NTPClient.IsLoaded());
        Assert.Equal(answered + 1, LocalNetwork.SntpAnswered);
    }
}
