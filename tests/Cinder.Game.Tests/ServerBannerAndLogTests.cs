/*
 * Two tests run a game world against a server on this machine and then read that server's request
 * journal. Both get their pair from Game, which brings the world to the lobby, and dispose world
 * and server at the end. They pump engine steps until the journal holds the expected number of
 * requests and Network.InFlight is back to zero, and only then look at what was sent. The banner
 * test also listens to the log, where an opened URL shows up.
 */
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Tests;

/// <summary>The cross-promotion banner's click statistics and the play-statistics log, against the local server.</summary>
public class ServerBannerAndLogTests
{
    /// <summary>
    /// The player id goes into the save before the world starts. The caller owns both results and
    /// must dispose them.
    /// </summary>
    private static (GameViewWorld, LocalServer) Game(string uuid)
    {
        var w = ServerGame.Unstarted(Saves.LaterPlay(10, more: dm => dm.UniqueID = uuid));
        var s = new LocalServer();
        ServerGame.ToLobby(w);
        NetPump.Steps(w.Engine, 30);
        return (w, s);
    }

    [Fact]
    public void A_banner_tap_reports_the_click_with_every_value_encoded_and_closing_resumes()
    {
        var (w, s) = Game("p 1&x");
        using (w) using (s)
        {
            var opened = new List<string>();
            void OnLog(LogLevel level, string line) { if (line.StartsWith("Open URL: ")) opened.Add(line["Open URL: ".Length..]); }
            // Log.Written is static, so the handler comes off in the finally block; left on, it
            // would keep collecting lines from other tests.
            Log.Written += OnLog;
            try
            {
                // The system has no opener; an opener pauses the game first.
                var banner = TQPopup.PopupManager.instance.CreatePopup<Cinder.Game.Shop.BannerPopup>(DefineEnum.PopupType.BannerPopup);
                Assert.NotNull(banner);
                NetPump.Steps(w.Engine, 40);
                w.Engine.Tap(banner!.BannerSprite!);
                Assert.True(NetPump.StepUntil(w.Engine, () => s.Journal.For("/logger/event").Count == 1 && Network.InFlight == 0));
                // The id is sent in braces and percent-encoded: p 1&x becomes {p 1&x}, then
                // %7Bp%201%26x%7D. A bare & would end the deviceId value early.
                Assert.Equal("?appName=cindermarch&deviceId=%7Bp%201%26x%7D&osType=%7Band%7D&label=bigbanner_quillmarsh",
                    s.Journal.For("/logger/event")[0].Query);
                Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.tarquell.quillmarsh" }, opened);

                banner.VexmoorBannerSetting();
                Assert.Equal("vexmoorAd", banner.BannerSprite!.SpriteName);
                w.Engine.Tap(banner.BannerSprite);
                Assert.True(NetPump.StepUntil(w.Engine, () => s.Journal.For("/logger/event").Count == 2 && Network.InFlight == 0));
                Assert.EndsWith("label=bigbanner_marrowvale", s.Journal.For("/logger/event")[1].Query);

                bool resumed = false;
                banner.DeleteDelegate += () => resumed = true;
                w.Engine.Backend.Back();
                NetPump.Steps(w.Engine, 40);
                Assert.True(resumed, "the back key runs the close delegate, which resumes the game");
                Assert.False(banner.SceneObject.ActiveInHierarchy);
            }
            finally { Log.Written -= OnLog; }
        }
    }

    [Fact]
    public void The_play_log_sends_its_fields_in_order_and_resets_its_counters()
    {
        var (w, s) = Game("");
        using (w) using (s)
        {
            w.Dm.nStageClearBeforePlayCount = 4;
            w.Dm.BossStagePlayCount = 2;
            var server = new GameServerServices();
            // The two calls run back to back with no engine step or reply between them, so the
            // second body can only show zeros if the counters are cleared without waiting for the
            // server's answer.
            server.SendPlayLog();
            server.SendPlayLog();
            Assert.True(NetPump.StepUntil(w.Engine, () => s.Journal.For("/prod/log").Count == 2 && Network.InFlight == 0));
            // The requests may arrive in either order, so each body is picked by its content and
            // not by its place in the journal.
            var first = JsonDocument.Parse(s.Journal.For("/prod/log").Single(e => e.BodyText.Contains("\"StageTotalPlayCount\":4")).Body).RootElement;
            Assert.Equal(new[] { "app", "os", "AppVersion", "CloudID", "ClearWave", "CharStat", "EquipStat", "SkillStat", "StageTotalPlayCount",
                "BossStagePlayCount", "StageFailedCount", "TotalPlayTime", "TotalBuyMoney", "DroneStat" }, first.EnumerateObject().Select(p => p.Name));
            Assert.Equal(2, first.GetProperty("BossStagePlayCount").GetInt32());
            Assert.Equal(6, first.GetProperty("CharStat").GetArrayLength());
            Assert.Equal(4, first.GetProperty("EquipStat").GetArrayLength());
            Assert.Equal("application/json", s.Journal.For("/prod/log")[0].ContentType);
            var second = JsonDocument.Parse(s.Journal.For("/prod/log").Single(e => !e.BodyText.Contains("\"StageTotalPlayCount\":4")).Body).RootElement;
            Assert.Equal(0, second.GetProperty("StageTotalPlayCount").GetInt32());
            Assert.Equal(0, second.GetProperty("BossStagePlayCount").GetInt32());
            // The journal proves arrival; the store count proves that the server kept both logs.
            Assert.Equal(2, LocalServer.Wait(s.Server.Store.PlayLogCountAsync()));
        }
    }
}
