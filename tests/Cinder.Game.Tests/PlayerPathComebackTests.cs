using System.Globalization;
using Cinder.Engine;
using Cinder.Engine.Storage;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>Comeback gold as a player earns it: a session against the local server, hours away on its clock, and a launch whose network time comes after the save is read.</summary>
public sealed class PlayerPathComebackTests
{
    /// <summary>The game's time servers at the local server's UDP port.</summary>
    private static void TimeFrom(LocalServer s)
    {
        Settings.Set(TQModel.NTPClient.HostsSetting, "127.0.0.1");
        Settings.Set(TQModel.NTPClient.PortSetting, s.Server.Port.ToString(CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(11)]
    public void Hours_away_on_the_server_clock_earn_comeback_gold_when_network_time_comes_after_the_load(int hours)
    {
        var p = new Player(Player.RecordAt(12), launch: false);
        using var server = new LocalServer();
        try
        {
            // A session that knows network time: its saves keep the moment the player leaves.
            TimeFrom(server);
            p.Launch();
            p.EnterGame(30);
            Assert.True(NetPump.StepUntil(p.Engine, () => TQModel.NTPClient.IsLoaded(), 60 * 20), "network time never came from the local server");
            p.Step(60 * 11); // past an autosave

            // Hours later on the server's clock the game starts again; its time query is answered
            // only once the save has been read and the lobby shows.
            server.Server.Clock.Advance(TimeSpan.FromHours(hours));
            p.Relaunch(() => server.PointGame());
            p.EnterGame(30);
            Expect.Not("network time known before the lobby (the check needs it to come later)", TQModel.NTPClient.IsLoaded());
            Expect.Not("the comeback button before network time is known", p.FindShown("ComebackGold") != null);
            TimeFrom(server);
            Assert.True(NetPump.StepUntil(p.Engine, () => TQModel.NTPClient.IsLoaded(), 60 * 30), "network time never came in the second launch");
            p.Step(5);
            var button = p.FindShown("ComebackGold");
            Assert.True(button != null, $"no comeback button after {hours} h away once network time came");

            long gold = p.Dm.m_nGold;
            p.TapWhenFree(button!);
            Assert.True(p.StepUntil(() => PopupManager.instance.IsActivePopup(PopupType.OfflineMoneyPopup), 60), "the comeback button opened nothing");
            p.Step(5);
            // 300 gold a minute times (1 + wave / 100), plus 20,000, capped at 600 minutes' worth:
            // wave 12, 8 h = 480 min: 480 x 300 x 1.12 + 20,000 = 181,280; 11 h: the cap, 600 x 336 + 20,000 = 221,600.
            // The gap is the server's hours give or take the seconds the two launches took (the
            // headless frame clock runs ahead of the machine's), well inside a minute: 336 gold.
            long paid = p.Dm.m_nGold - gold;
            if (hours >= 10) Expect.That("comeback gold paid after 11 h away (the cap)", 221_600L, paid);
            else
            {
                Expect.AtLeast("comeback gold paid after 8 h away", 181_280L - 336, paid);
                Expect.AtMost("comeback gold paid after 8 h away", 181_280L + 336, paid);
            }
            Expect.Not("the comeback button after it paid", p.FindShown("ComebackGold") != null);
        }
        finally { p.Dispose(); }
    }
}
