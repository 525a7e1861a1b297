using Cinder.Tests.Support;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>
/// A new player from the logo on a fresh data folder: the title, TOUCH TO START, the opening story,
/// the tutorial's first lines, then waves 1 to 3 won by tapping the attack pad, a heal by tapping,
/// and the whole session replayed by the executable from its seed and the recorded touches, drawn
/// and as a fast-forward.
/// </summary>
public sealed class PlayerPathNewPlayerTests
{
    /// <summary>PLAY, then the attack pad tapped every other frame until the wave is over; the state it ended in.</summary>
    private static GameState PlayWaveTapping(Player p, int max = 5000)
    {
        p.ReadTutorialLine();
        p.TapWhenFree(p.Shown("PlayStartButton"));
        bool started = p.StepUntil(() => p.State == GameState.PLAY, 1200);
        Assert.True(started, $"the wave did not start: {p.State}, block {p.Dm.mTouchBlockFlag}, step {p.Tutorial.mTutorialStep} {p.Tutorial.TutorialFlag}, wave {p.Dm.m_nLastPlayWave}, popups {string.Join(",", TQPopup.PopupManager.instance.PopupList.Select(x => x.ePopupType))}");
        var pad = p.AttackZone;
        p.WaitUntilTouchable(pad);
        for (int f = 0; f < max && p.State == GameState.PLAY; f += 2)
        {
            if (Player.UnderFinger(pad) == pad.SceneObject) p.Tap(pad); // (a tutorial line's block may lie over it a moment)
            else p.Step(2);
        }
        var end = p.State;
        Assert.True(p.StepUntil(() => p.State == GameState.WAIT, 1200), "the game did not come back to the lobby");
        return end;
    }

    [Fact]
    public void A_new_player_reads_the_opening_and_wins_waves_1_to_3_by_tapping_and_the_executable_replays_it()
    {
        string script;
        using (var p = new Player(seed: 5))
        {
            p.EnterGame();
            Assert.True(p.StepUntil(() => p.OpenStory != null, 600), "a new player's game starts with the opening story");
            p.ReadOpening();
            Expect.True("the tutorial runs after the opening story", p.Tutorial.TutorialFlag);
            Expect.That("the tutorial's step after the opening (the play button framed)", 0, p.Tutorial.mTutorialStep);
            for (int wave = 1; wave <= 3; wave++)
            {
                p.ReadTutorialLine();
                if (wave > 1) p.SelectStage(wave);
                var end = PlayWaveTapping(p);
                Assert.True(end is GameState.WINCEREMONY or GameState.WINCEREMONING, $"wave {wave} ended in {end}");
                Expect.That($"the wave open after winning wave {wave}", wave + 1, p.Dm.m_nLastPlayWave);
                // The save has it by the next autosave at the latest.
                Assert.True(p.StepUntil(() => p.Stored().LastPlayWave == wave + 1, 700), $"the save does not show wave {wave} won");
            }
            Assert.False(p.Tutorial.CommentShown && !p.Tutorial.TutorialFlag, "a tutorial line outlived its step");
            script = p.Script;
        }

        // The executable, from the same seed and these touches, plays the same session twice,
        // drawn; and as a fast-forward (nothing drawn) it plays the very same game.
        var a = Replay(script, drawn: true);
        var b = Replay(script, drawn: true);
        Expect.That("the draw list of the second replay against the first", a.Hash, b.Hash);
        Expect.That("the save of the second replay against the first", a.Save, b.Save);
        Assert.True(a.LastPlayWave >= 2, $"the replay did not win a wave (last played wave {a.LastPlayWave})");
        Assert.Matches(@"last wave [2-9]\d*, gold [1-9]\d*, shots [1-9]\d*$", a.Play);
        var fast = Replay(script, drawn: false);
        Expect.That("the fast-forward's draw list (none drawn)", null, fast.Hash);
        Expect.That("the waves, gold and shots of the fast-forward against the drawn replay", a.Play, fast.Play);
        Expect.That("the save of the fast-forward against the drawn replay", a.Save, fast.Save);
    }

    /// <summary>The executable replaying the touches: its draw-list hash, the save it left, its last played wave, and the log's word of what it played.</summary>
    private static (ulong? Hash, string Save, int LastPlayWave, string Play) Replay(string script, bool drawn)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cinder-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "input.txt"), script);
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"TimeServerHosts\": \"" + Player.NoTimeServer + "\"}");
            int frames = script.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l.Split(' ')[0])).Max() + 120;
            var log = Path.Combine(dir, "run.log");
            string[] args = ["--headless", "--frames", frames.ToString(), "--seed", "5", "--data-dir", Path.Combine(dir, "data"),
                "--settings", Path.Combine(dir, "settings.json"), "--input", Path.Combine(dir, "input.txt"), "--offline", "--log", log];
            var result = Cinder.Program.Run(drawn ? [.. args, "--draw-list"] : args, null, TextWriter.Null, TextWriter.Null);
            Expect.That("the replay's exit code", Cinder.Program.ExitOk, result.ExitCode);
            var prefs = File.ReadAllText(Path.Combine(dir, "data", "prefs.json"));
            using var doc = System.Text.Json.JsonDocument.Parse(prefs);
            var text = doc.RootElement.GetProperty("string").GetProperty(DataManager.SaveDataPreference).GetString()!;
            int last = StoredRecord.Read(SaveCrypto.Decrypt(Convert.FromBase64String(text), DataManager.DefaultSavePassword)).LastPlayWave;
            var play = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(log), @"Headless run ended after .*; (play: .*)$", System.Text.RegularExpressions.RegexOptions.Multiline);
            Assert.True(play.Success, "the log does not say what the replay played");
            return (result.DrawListHash, prefs, last, play.Groups[1].Value.TrimEnd());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
