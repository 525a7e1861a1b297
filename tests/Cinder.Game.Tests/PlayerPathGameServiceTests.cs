using System.Numerics;
using System.Text.RegularExpressions;
using Cinder.Engine.Net;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>
/// The platform game service and the cloud buttons as a player meets them: the real launch on the
/// desktop game service against the local server, the settings reached with the gear, and what the
/// screens draw read back off the headless draw list.
/// </summary>
public sealed class PlayerPathGameServiceTests
{
    private const string Salt = "test-salt-0014";

    /// <summary>A returning player's launch against the local server; signed out at launch when <paramref name="signInAtLaunch"/> is false.</summary>
    private static (Player P, LocalServer Server) Launch(Action<DataManager> record, bool signInAtLaunch = true,
        LocalServer? server = null, string? userFolder = null)
    {
        var p = new Player(record, launch: false, userFolder: userFolder);
        var s = server ?? new LocalServer();
        s.PointGame();
        Settings.Set(CloudAccess.SaltSetting, Salt);
        Settings.Set(TQModel.CloudSaveManager.UrlSetting, s.Server.BaseUrl + "dev/cloudsave/");
        if (!signInAtLaunch) Settings.Set(DesktopGameService.SignInAtLaunchSetting, "false");
        p.Launch();
        p.EnterGame();
        Assert.True(NetPump.StepUntil(p.Engine, () => DesktopGameService.Current.m_bConnectCompleteFlag, 600), "the launch's sign-in did not answer");
        Assert.Equal(signInAtLaunch, DesktopGameService.Current.m_bLoginFlag);
        return (p, s);
    }

    private static bool IsOpen(PopupType type) => PopupManager.instance.PopupList.Any(x => x.ePopupType == type && x.SceneObject.ActiveInHierarchy);

    private static GameServicePopup? ServiceScreen =>
        PopupManager.instance.PopupList.OfType<GameServicePopup>().FirstOrDefault(x => x.SceneObject.ActiveInHierarchy);

    private static void OpenSettings(Player p)
    {
        p.TapWhenFree(p.Shown("PreferenceButton"));
        Assert.True(NetPump.StepUntil(p.Engine, () => IsOpen(PopupType.PreferencesPopup), 120), "the gear did not open the settings");
        p.Step(30);
    }

    /// <summary>The lines the last frame drew, spaces dropped (a space draws nothing).</summary>
    private static List<string> Drawn(Player p) => p.Texts().Select(t => t.Text).ToList();

    private static string Sq(string text) => Player.Squeeze(text);

    private static string Text(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    /// <summary>Opens a screen of the game service from the settings and waits until it has come in.</summary>
    private static GameServicePopup OpenServiceScreen(Player p, string button)
    {
        p.TapWhenFree(p.Shown(button));
        Assert.True(NetPump.StepUntil(p.Engine, () => ServiceScreen != null, 60), $"{button} opened no screen");
        p.Step(40);
        return ServiceScreen!;
    }

    [Fact]
    public void Signed_out_the_cloud_buttons_ask_for_a_sign_in_send_nothing_and_the_save_button_signs_in()
    {
        // The first kill achievement was reached in play while signed out.
        var (p, s) = Launch(Player.RecordAt(12, d => { d.m_nMonsterKillCount = 150; d.vGPAchievementInfo[0].bCompleteFlag = true; }), signInAtLaunch: false);
        using (p) using (s)
        {
            OpenSettings(p);
            var prefs = PopupManager.instance.PopupList.OfType<PreferencesPopup>().Single();
            Assert.Equal("Cloud ID : ", prefs.CloudLabel!.Text);

            // Load: the sign-in request as a message with OK, and no sign-in started.
            p.TapWhenFree(p.Shown("LoadDataButton"));
            p.Step(30);
            Assert.Contains(Sq(Text(TextKeys.LoginPleaseText)), Drawn(p));
            Assert.False(DesktopGameService.Current.m_bLoginFlag);
            p.TapWhenFree(p.Shown("OKButton"));
            p.Step(40);
            Assert.True(IsOpen(PopupType.PreferencesPopup));

            // Save: the same words as a toast, and the sign-in starts.
            p.TapWhenFree(p.Shown("SaveDataButton"));
            p.Step(10);
            Assert.Contains(Sq(Text(TextKeys.LoginPleaseText)), Drawn(p));
            Assert.Empty(s.Journal.For("/dev/cloudsave/"));

            // The sign-in completes while the settings are open: the cloud id shows at once.
            Assert.True(NetPump.StepUntil(p.Engine, () => DesktopGameService.Current.m_bLoginFlag, 600), "the save button did not sign in");
            p.Step(2);
            Assert.Matches("^Cloud ID : [0-9a-f]{40}$", prefs.CloudLabel.Text);
            Assert.Contains(Drawn(p), l => Regex.IsMatch(l, "^CloudID:[0-9a-f]{40}$"));
            Assert.Empty(s.Journal.For("/dev/cloudsave/"));

            // Signed in, the achievement reached before shows unlocked; the next one shows the progress.
            OpenServiceScreen(p, "AchievementButton");
            var lines = Drawn(p);
            Assert.Contains(Sq(string.Format(Text(GameServiceTexts.UnlockedCount), 1, 30)), lines);
            Assert.Contains(Sq(Text(GameServiceTexts.Unlocked)), lines);
            Assert.Contains("150/500", lines);
        }
    }

    [Fact]
    public void The_id_the_server_hands_out_while_the_settings_are_open_shows_at_once()
    {
        var (p, s) = Launch(Player.RecordAt(12));
        using (p) using (s)
        {
            // A first launch whose registration has not answered: the settings show no id yet.
            p.Dm.UniqueID = "";
            OpenSettings(p);
            Assert.Contains("ID:", Drawn(p));
            // The registration with the game server answers now, with the id it hands out.
            new GameServerServices().Send(null);
            Assert.True(NetPump.StepUntil(p.Engine, () => !string.IsNullOrEmpty(p.Dm.UniqueID), 600), "the server handed out no id");
            p.Step(2);
            Assert.Contains(Sq("ID : " + p.Dm.UniqueID), Drawn(p));
            Assert.DoesNotContain("ID:", Drawn(p));
        }
    }

    [Fact]
    public void Signed_in_a_cleared_wave_shows_on_the_leaderboard_and_the_achievements_show_the_progress()
    {
        var (p, s) = Launch(Player.RecordAt(3));
        using (p) using (s)
        {
            // The network goes away: the leaderboard shows the bests kept on this device and says so.
            Network.Reachability = NetworkReachability.NotReachable;
            // Nothing reported yet: the leaderboard says so.
            OpenSettings(p);
            var empty = OpenServiceScreen(p, "RankingButton");
            Assert.Equal(GameServicePopup.Kind.Leaderboards, empty.Shows);
            var lines = Drawn(p);
            Assert.Contains(Sq(Text(GameServiceTexts.LeaderboardTitle)), lines);
            Assert.Contains(Sq(Text(WorldLeaderboard.Offline)), lines);
            Assert.Contains(Sq(Text(GameServiceTexts.NoScores).Split('\n')[0]), lines);
            p.Back();
            Assert.True(NetPump.StepUntil(p.Engine, () => ServiceScreen == null, 120), "Escape did not close the leaderboard");
            p.Step(20);
            Assert.True(IsOpen(PopupType.PreferencesPopup), "Escape closed the settings under it too");
            p.Back();
            Assert.True(NetPump.StepUntil(p.Engine, () => PopupManager.instance.PopupList.Count == 0, 120));
            p.Step(20);

            // The player clears wave 3: the frontier 4 is reported.
            p.TapWhenFree(p.Shown("PlayStartButton"));
            Assert.True(NetPump.StepUntil(p.Engine, () => p.State == GameState.PLAY, 1200), "the wave did not start");
            Assert.True(NetPump.StepUntil(p.Engine, () => p.Dm.m_nLastPlayWave > 3, 4000), "wave 3 was not cleared");
            Assert.True(NetPump.StepUntil(p.Engine, () => p.State == GameState.WAIT && p.FindShown("PreferenceButton") != null, 1200), "no way back to the lobby");
            p.Step(30);

            OpenSettings(p);
            var board = OpenServiceScreen(p, "RankingButton");
            lines = Drawn(p);
            Assert.Contains(Sq(Text(GameServiceTexts.BoardWave)), lines);
            Assert.Contains("4", lines);
            Assert.DoesNotContain(Sq(Text(GameServiceTexts.NoScores).Split('\n')[0]), lines);
            Assert.Single(board.RowObjects);
            // The close button closes it and leaves the settings open.
            p.TapWhenFree(p.Shown("OkButton"));
            Assert.True(NetPump.StepUntil(p.Engine, () => ServiceScreen == null, 120));
            p.Step(20);
            Assert.True(board.IsDestroyed || board.SceneObject.IsDestroyed, "a closed screen stays behind");
            Assert.True(IsOpen(PopupType.PreferencesPopup));

            // Achievements: every one of the game's, with the progress, the list scrolling to the last.
            var achievements = OpenServiceScreen(p, "AchievementButton");
            Assert.Equal(p.Dm.vGPAchievementInfo.Count, achievements.RowObjects.Count);
            lines = Drawn(p);
            Assert.Contains(Sq(Text(GameServiceTexts.AchievementTitle)), lines);
            Assert.Contains(Sq(string.Format(Text(GameServiceTexts.UnlockedCount), 0, 30)), lines);
            Assert.Contains(Sq(string.Format(Text(GameServiceTexts.AchieveKills), 100)), lines);
            Assert.Contains($"{Math.Min(p.Dm.m_nMonsterKillCount, 100)}/100", lines);
            string wave10 = Sq(string.Format(Text(GameServiceTexts.AchieveWave), 10));
            string last = $"{p.Dm.m_nEquipmentUpgradeCount}/200"; // the last row's progress
            Assert.DoesNotContain(wave10, lines);
            Assert.DoesNotContain(last, lines);
            // Dragged up, the list brings the waves (3 of 10 cleared) and at last the final row into view.
            var centre = HeadlessEngine.DesignCentre(achievements.RowObjects[0].GetComponent<UIWidget>()!);
            for (int i = 0; i < 8 && !Drawn(p).Contains(wave10); i++) Drag(p, centre, new Vector2(0, 300));
            lines = Drawn(p);
            Assert.True(lines.Contains(wave10), string.Join("|", lines) + " clip " + achievements.ListPanel!.ClipOffset + " at " + centre);
            Assert.Contains("3/10", lines);
            for (int i = 0; i < 12 && !Drawn(p).Contains(last); i++) Drag(p, centre, new Vector2(0, 300));
            Assert.Contains(last, Drawn(p));
            p.Back();
            Assert.True(NetPump.StepUntil(p.Engine, () => ServiceScreen == null, 120), "Escape did not close the achievements");
        }
    }

    [Fact]
    public void The_leaderboard_ranks_the_players_the_server_knows_with_shared_ranks_and_the_player_s_own_row_highlighted()
    {
        var (p, s) = Launch(Player.RecordAt(12));
        using (p) using (s)
        {
            // Four other players have reached their highest waves; two of them tie, and one ties with the player.
            LocalServer.Wait(s.Server.Store.SubmitScoreAsync("player-a", 30));
            LocalServer.Wait(s.Server.Store.SubmitScoreAsync("player-b", 20));
            LocalServer.Wait(s.Server.Store.SubmitScoreAsync("player-c", 20));
            LocalServer.Wait(s.Server.Store.SubmitScoreAsync("player-d", 12));
            Assert.True(NetPump.StepUntil(p.Engine, () => s.Journal.For("/rank/prod/normal2").Count >= 1, 600), "the game view did not post the player's wave");
            string me = p.Dm.UniqueID;
            Assert.True(System.Text.RegularExpressions.Regex.IsMatch(me, "^[0-9a-f]{32}$"), $"id \"{me}\"; sign-ins {s.Journal.For("/prod/sign/sign").Count}; {string.Join(" | ", s.Journal.Entries.Select(e => e.Path + " " + e.BodyText))}");

            OpenSettings(p);
            var board = OpenServiceScreen(p, "RankingButton");
            Assert.True(NetPump.StepUntil(p.Engine, () => board.RowObjects.Count > 0, 300), "the ranking did not come");
            p.Step(40);
            Assert.Single(s.Journal.For("/rank/prod/top"));
            var lines = Drawn(p);
            Assert.Contains(Sq(Text(WorldLeaderboard.WorldRanking)), lines);
            Assert.DoesNotContain(Sq(Text(WorldLeaderboard.Offline)), lines);

            // Row by row, top down: the rank, the short name, the wave; the player's row highlighted.
            static string Label(Cinder.Engine.Scene.SceneObject row, string name) => row.Transform.FindDeep(name)?.SceneObject.GetComponent<UILabel>()?.Text ?? "";
            var shown = board.RowObjects.Select(r => (Label(r, "RankLabel"), Label(r, "NameLabel"), Label(r, "ValueLabel"), r.GetComponent<UISprite>()!.SpriteName ?? "")).ToList();
            string b = Cinder.Server.GameServer.DisplayName("player-b"), c = Cinder.Server.GameServer.DisplayName("player-c");
            string mine = Cinder.Server.GameServer.DisplayName(me) + " (" + Text(WorldLeaderboard.You) + ")";
            Assert.Equal(new[]
            {
                ("1", Cinder.Server.GameServer.DisplayName("player-a"), "30", "row_band"),
                ("2", string.CompareOrdinal("player-b", "player-c") < 0 ? b : c, "20", "row_band"),
                ("2", string.CompareOrdinal("player-b", "player-c") < 0 ? c : b, "20", "row_band"),
                // Tied places come in id order: the player's hex id before "player-d"; the player's is the highlighted one.
                ("4", mine, "12", "backUI_5"),
                ("4", Cinder.Server.GameServer.DisplayName("player-d"), "12", "row_band"),
            }, shown);
            // Drawn in that order, top down (a row's rank and name may read as one line).
            string drawn = string.Concat(lines);
            Assert.Contains(string.Concat(shown.Select(r => Sq(r.Item1 + r.Item2 + r.Item3))), drawn);
        }
    }

    [Fact]
    public void A_ranking_the_server_refuses_falls_back_to_the_kept_bests_and_says_so()
    {
        var (p, s) = Launch(Player.RecordAt(12));
        using (p) using (s)
        {
            // The server refuses the ranking, as it does for an id it never handed out.
            s.Script("/rank/prod/top", Cinder.Server.ScriptedReply.Text(200, "{\"result\":-1}"));
            OpenSettings(p);
            var board = OpenServiceScreen(p, "RankingButton");
            Assert.True(NetPump.StepUntil(p.Engine, () => Drawn(p).Contains(Sq(Text(WorldLeaderboard.Offline))), 300), "the refusal did not fall back");
            Assert.Single(s.Journal.For("/rank/prod/top"));
            var lines = Drawn(p);
            Assert.DoesNotContain(Sq(Text(WorldLeaderboard.WorldRanking)), lines);
            Assert.All(board.RowObjects, r => Assert.Null(r.Transform.FindDeep("RankLabel")));
        }
    }

    private static void Drag(Player p, Vector2 from, Vector2 by)
    {
        var b = p.Engine.Backend;
        b.Press(from);
        p.Step();
        for (int i = 1; i <= 8; i++)
        {
            b.Move(from + by * i / 8);
            p.Step();
        }
        b.Release(from + by);
        p.Step(60);
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mission_popup_opens_the_same_screens_while_signed_in_and_none_signed_out(bool signedIn)
    {
        var (p, s) = Launch(Player.RecordAt(12), signInAtLaunch: signedIn);
        using (p) using (s)
        {
            p.TapWhenFree(p.Shown("MissionButton"));
            Assert.True(NetPump.StepUntil(p.Engine, () => IsOpen(PopupType.MissionPopup), 120), "the mission button opened no mission popup");
            p.Step(30);
            foreach (var (button, kind) in new[] { ("RankingButton", GameServicePopup.Kind.Leaderboards), ("AchievementButton", GameServicePopup.Kind.Achievements) })
            {
                p.TapWhenFree(p.Shown(button));
                p.Step(40);
                if (!signedIn)
                {
                    Assert.True(ServiceScreen == null, $"signed out, the mission popup's {button} opened a screen");
                    continue;
                }
                Assert.True(ServiceScreen is { } screen && screen.Shows == kind, $"the mission popup's {button} did not open the {kind} screen");
                p.Back();
                Assert.True(NetPump.StepUntil(p.Engine, () => ServiceScreen == null, 120), $"Escape did not close the {kind} screen");
                p.Step(20);
                Assert.True(IsOpen(PopupType.MissionPopup), "Escape closed the mission popup under the screen too");
            }
        }
    }

    [Fact]
    public void A_cloud_save_made_in_one_data_folder_loads_in_a_new_folder_of_the_same_user_once_the_player_says_yes()
    {
        // Two data folders of one user, as `scripts/run --data-dir A` and `--data-dir B`: one server
        // database and one game-service player, both in the user's data folder.
        string user = Path.Combine(Path.GetTempPath(), "cinder-user-" + Guid.NewGuid().ToString("N"));
        using var s = new LocalServer();
        try
        {
            string playerA;
            // Each folder's player has the id the server gave it on an earlier run (only those may use the cloud).
            string idA = s.NewPlayer(), idB = s.NewPlayer();
            var (a, _) = Launch(Player.RecordAt(36, d => { d.m_nMagicStone = 777; d.TotalPlayLongTime = 90_000; d.UniqueID = idA; }), server: s, userFolder: user);
            using (a)
            {
                playerA = DesktopGameService.Current.PlayerId;
                OpenSettings(a);
                a.TapWhenFree(a.Shown("SaveDataButton"));
                Assert.True(NetPump.StepUntil(a.Engine, () => string.Concat(Drawn(a)).Contains(Sq(Text(TextKeys.SaveSuccessedText))), 600),
                    "the cloud save did not go: " + string.Join("|", Drawn(a)));
            }

            var (b, _) = Launch(Player.RecordAt(2, d => { d.m_nMagicStone = 5; d.UniqueID = idB; }), server: s, userFolder: user);
            using (b)
            {
                Assert.Equal(playerA, DesktopGameService.Current.PlayerId);
                OpenSettings(b);

                // The load asks first, naming what it replaces; "close" leaves this device's game and asks the server nothing.
                b.TapWhenFree(b.Shown("LoadDataButton"));
                b.Step(40);
                Assert.Contains(Sq(string.Format(Text(TextKeys.CloudLoadAskText), 2).Replace("\n", "")), string.Concat(Drawn(b)));
                b.TapWhenFree(b.Shown("MultiCancel"));
                b.Step(40);
                Assert.False(IsOpen(PopupType.SelectPopup), "close left the question open");
                Assert.DoesNotContain(s.Journal.For("/dev/cloudsave/"), e => e.Method == "GET");
                Assert.Equal(2, b.Stored().LastPlayWave);

                // Asked again, yes: the cloud save from folder A replaces this device's progress.
                b.TapWhenFree(b.Shown("LoadDataButton"));
                b.Step(40);
                b.TapWhenFree(b.Shown("MultiOkay"));
                Assert.True(NetPump.StepUntil(b.Engine, () => b.Dm.RebootStarted, 600), "yes loaded nothing");
                var stored = b.Stored();
                Assert.Equal(36, stored.LastPlayWave);
                Assert.Equal(777, stored.MagicStones);

                // The game starts again by itself in this run, through the logo and the title, on the loaded game, and saves it again.
                Assert.True(NetPump.StepUntil(b.Engine, () => Cinder.Engine.Scenes.ActiveScene == LogoManager.SceneName, 600), "the cloud load did not restart the game");
                Assert.False(Cinder.Engine.Application.QuitRequested, "the cloud load ended the game instead of starting it again");
                b.EnterGame(30);
                Expect.That("the last played wave in the lobby after the cloud load", 36, b.Dm.m_nLastPlayWave);
                Expect.That("the magic stones in the lobby after the cloud load", 777, b.Dm.m_nMagicStone);
                int saves = b.Dm.SavesWritten;
                b.Step(60 * 11);
                Expect.AtLeast("records saved in the 11 s after the restart", saves + 1, b.Dm.SavesWritten);
                Expect.That("the stored wave after the restart's saves", 36, b.Stored().LastPlayWave);
            }
            // Neither folder holds a player of its own: the one player is the user's.
            Assert.True(File.Exists(Path.Combine(user, DesktopGameService.FileName)));
        }
        finally
        {
            try { Directory.Delete(user, true); } catch (IOException) { }
        }
    }
}
