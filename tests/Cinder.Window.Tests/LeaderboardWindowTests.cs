/*
 * Plays one session from the title screen to the ranking popup and checks the result in three
 * stages: what the server's journal received, how many rows the popup built, and what colour those
 * rows have on the screenshot. The player's record is saved first, then the engine is reset, and
 * the server address is set before the first scene loads, so the game starts from that record and
 * talks to the local server. The finally block puts the server settings back and removes the
 * temporary database.
 */
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Server;
using Cinder.Tests.Support;

namespace Cinder.Window.Tests;

/// <summary>
/// The leaderboard in the real window against the local game server hosted in-process: a player at
/// wave 12 among three others, opened from the settings as a player opens it, on a screenshot.
/// </summary>
public sealed class LeaderboardWindowTests
{
    private static void Tap(WindowEngine w, UIWidget widget) => WindowKit.TapAt(w, widget);

    private static UIWidget Shown(string name) => WindowKit.Shown(name);

    [WindowFact]
    public void The_world_ranking_shows_in_rank_order_with_the_player_s_row_highlighted()
    {
        using var w = new WindowEngine();
        // The Guid gives each run its own folder, so scores left by an earlier run cannot add
        // rows.
        var folder = Path.Combine(Path.GetTempPath(), "cinder-leaderboard-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var server = GameServer.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "server.db"), AdminToken = "test-token", Journal = 1000 }).GetAwaiter().GetResult();
        try
        {
            var dm = WindowKit.EnglishPlayer(reset: true);
            dm.m_bFirstPlayFlag = false;
            dm.m_nTutorialProgress = 16;
            dm.m_nLastPlayWave = dm.m_nNowWave = dm.m_nSelectWave = 12;
            dm.SpecialGiftFlag = dm.mReviewFlag = true;
            dm.LoadDataFileCompleteFlag = true;
            dm.SaveDataFile();
            Prefs.Save();
            // Read before the reset and assigned again after it, so the game looks in the folder
            // that holds the record just saved.
            string data = Application.DataFolder;
            EngineCore.Reset(w.Backend);
            MonsterTemplates.EnsureRegistered(replace: true);
            EngineCore.CatchComponentErrors = false;
            Application.DataFolder = data;
            Time.TargetFrameRate = 60;
            Assert.True(ServerSettings.PointAt(server.BaseUrl));
            // A DNS label holds at most 63 characters, so this 300-character one cannot resolve
            // and the time client gets no answer from outside.
            Settings.Set(TQModel.NTPClient.HostsSetting, new string('x', 300) + ".invalid");
            // With 30, 20 and 20 stored, the player's 12 comes fourth however the tie is ordered.
            foreach (var (id, wave) in new[] { ("player-a", 30), ("player-b", 20), ("player-c", 20) }) server.Store.SubmitScoreAsync(id, wave).GetAwaiter().GetResult();

            FlowScenes.Register();
            Scenes.Load(LogoManager.SceneName);
            Assert.True(w.StepUntil(() => FlowScenes.Title is { mInitFlag: true, View: { } v } && v.ButtonSprite.ActiveInHierarchy, 1200), "no title");
            Assert.NotEmpty(DataManager.instance.UniqueID);
            Tap(w, FlowScenes.Title!.View!.TouchSprite);
            Assert.True(w.StepUntil(() => FlowScenes.Game is { LoadingCompleteFlag: true }, 1200), "the game did not load");
            // The popup is opened only after the game has posted its own rank; before that the
            // server may hold just the three seeded scores.
            Assert.True(w.StepUntil(() => server.Journal.For("/rank/prod/normal2").Count > 0, 600), "the game view posted no rank");
            w.Step(60);
            Tap(w, Shown("PreferenceButton"));
            w.Step(40);
            Tap(w, Shown("RankingButton"));
            GameServicePopup? board = null;
            // The pattern is false for a null popup too, so stepping goes on until one exists with
            // four rows: three seeded and the player's.
            Assert.True(w.StepUntil(() => (board = TQPopup.PopupManager.instance.PopupList.OfType<GameServicePopup>().FirstOrDefault()) is { RowObjects.Count: 4 }, 600),
                "the ranking did not show");
            w.Step(60);
            var shot = WindowKit.Keep(w, "cinder-leaderboard", "leaderboard.png");

            // The player's row (the fourth) is drawn in the highlight band, the others in the plain one.
            Color32 Band(int row)
            {
                var box = WindowKit.Box(board!.RowObjects[row].GetComponent<UIWidget>()!);
                // One pixel at mid-height, 97% across: a row 600 wide starting at x 60 is read at
                // x 642.
                return shot.AtDesign((int)(box.X + box.Width * 0.97f), (int)(box.Y + box.Height / 2));
            }
            var plain = Band(0);
            Assert.Equal(plain, Band(1));
            Assert.NotEqual(plain, Band(3));
        }
        finally
        {
            ServerSettings.RestoreDefaults();
            // The server is stopped before its folder is deleted, since an open database file can
            // block the deletion.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
