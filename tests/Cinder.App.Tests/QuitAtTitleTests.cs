/*
 * Launches the game headless as a new player and reads the outcome from the run's result and its
 * log. The game's own resources are switched in through a static root for the length of the run
 * and the old root is put back afterwards, also on failure.
 */
using System.Text.RegularExpressions;

namespace Cinder.App.Tests;

/// <summary>The timed launch: --quit-at-title stops once the title's start button shows, and the log says what was loaded and when.</summary>
public sealed class QuitAtTitleTests : IDisposable
{
    /// <summary>
    /// Not created here: the run makes it when it makes the data and log folders inside it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cinder-quit-at-title-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_new_player_s_launch_stops_at_the_title_s_start_button_and_logs_the_tables_texts_and_save_it_read()
    {
        var oldRoot = GameResources.UseTheGamesOwn();
        try
        {
            var log = Path.Combine(_dir, "launch.log");
            var result = Program.Run(["--headless", "--offline", "--quit-at-title", "--frames", "3600", "--data-dir", Path.Combine(_dir, "data"), "--log", log],
                null, TextWriter.Null, TextWriter.Null);
            Assert.Equal(Program.ExitOk, result.ExitCode);
            Assert.InRange(result.Frames, 60, 3599); // past the logo, well before the frame limit

            var text = File.ReadAllText(log);
            var ready = Regex.Match(text, @"Title ready: the start button shows at frame (\d+), \d+ ms after the process started");
            Assert.True(ready.Success, text);
            // The run must end on the very frame on which the log says the button shows.
            Assert.Equal(result.Frames, int.Parse(ready.Groups[1].Value));
            var data = Regex.Match(text, @"Title data: texts [\d.]+ ms \((\d+) entries\), tables [\d.]+ ms \((\d+) rows\), save [\d.]+ ms \((\w+), wave (\d+)\)");
            Assert.True(data.Success, text);
            Assert.True(int.Parse(data.Groups[1].Value) > 1000, data.Value);
            Assert.True(int.Parse(data.Groups[2].Value) > 12000, data.Value);
            // The data folder is new, so there is no save to read and the wave is the first.
            Assert.Equal("NoRecord", data.Groups[3].Value);
            Assert.Equal("1", data.Groups[4].Value);
        }
        finally
        {
            Cinder.Engine.Resources.Root = oldRoot;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
