/*
 * Runs the built executable as a second process on a data folder whose lock this process already
 * holds. The child has to show its message in a window, exit by itself with code 5 and leave the
 * folder without a preferences file. What the player sees is judged from a screenshot the child
 * writes, the rest from its exit code and error output.
 */
using System.Diagnostics;
using Cinder.Engine.Storage;

namespace Cinder.Window.Tests;

/// <summary>The executable's window on a data folder another game holds.</summary>
public class DataFolderWindowTests
{
    [WindowFact]
    public void A_second_window_on_a_data_folder_in_use_tells_the_player_before_it_closes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cinder-folder-window-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        try
        {
            // This process plays the first game: it holds the folder's lock, as a running game does.
            using var held = DataFolderLock.TryTake(data, out var refused);
            Assert.NotNull(held);
            Assert.Null(refused);
            // The build configuration is the folder above the framework folder: a base directory
            // ending in bin/Debug/net10.0/ gives "Debug", so the test starts the executable built
            // the same way as itself.
            var config = Path.GetFileName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory))!);
            var exe = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Cinder/bin", config, "net10.0/cinder.dll"));
            Assert.True(File.Exists(exe), exe);
            var shot = Path.Combine(dir, "in-use.png");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])[exe, "--data-dir", data, "--screenshot-at", $"30:{shot}", "--log", Path.Combine(dir, "run.log")])
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Reading starts before the wait, so a child that writes a lot of error text cannot
            // block on a full pipe and run into the timeout.
            var stderr = p.StandardError.ReadToEndAsync();
            // It closes by itself once the player has had the time to read it.
            Assert.True(p.WaitForExit(60_000), "the window did not close");
            Assert.Equal(5, p.ExitCode);
            Assert.Contains("another Cinder is running on the data folder", stderr.Result);

            var picture = Picture.Read(shot);
            int text = picture.Count(new Cinder.Engine.RectF(0, 0, picture.Width, picture.Height), c => c.R > 200 && c.G is > 150 and < 230 && c.B < 160);
            Assert.True(text > 2000, $"{shot} shows {text} pixels of the message's colour");
            Assert.False(File.Exists(Path.Combine(data, Prefs.FileName)), "the second game wrote into the folder");
        }
        finally
        {
            // The shot lies in the folder deleted below, so it is copied out first when the
            // variable names a place to keep it.
            var keep = Environment.GetEnvironmentVariable("CINDER_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep) && File.Exists(Path.Combine(dir, "in-use.png")))
            {
                Directory.CreateDirectory(keep);
                File.Copy(Path.Combine(dir, "in-use.png"), Path.Combine(keep, "in-use.png"), true);
            }
            // The lock was released on leaving the try block, before this runs. A folder that
            // still cannot be deleted is left behind rather than failing the test.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
