using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Cinder.Engine;
using Cinder.Engine.Storage;

namespace Cinder.Bench;

/// <summary>
/// An hour of play through the real executable (its Release build, as scripts/run starts it),
/// headless and offline, from the saved record of a player at wave 3: TOUCH TO START, the
/// automatic next wave turned on, PLAY tapped now and then and the attack pad every few frames.
/// The run's last log line tells what it played (the open wave, gold, shots), checked to have
/// played on before the time counts. <c>exe-hour [frames] [draw-list] [-- extra options]</c>:
/// 216,000 frames by default (an hour at 60 a second), as a fast-forward unless
/// <c>draw-list</c> asks for every frame drawn.
/// </summary>
public static partial class ExecutableHour
{
    public const int HourFrames = 216_000;

    /// <summary>What one launch played and how long it took.</summary>
    public sealed record HourRun(double Seconds, int Frames, int Wave, long Gold, long Shots, string? Problem)
    {
        /// <summary>The run's hash over every frame's draw list (drawn runs only).</summary>
        public string? DrawHash { get; init; }

        public string Play => $"wave {Wave}, gold {Gold:N0}, shots {Shots:N0}";
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : HourFrames;
        bool drawList = args.Contains("draw-list");
        int dash = Array.IndexOf(args, "--");
        var extra = dash >= 0 ? args[(dash + 1)..] : [];
        var exe = StartupScenario.Executable();
        if (exe == null) { Console.Error.WriteLine("no Release build of the executable (build Cinder.slnx -c Release first)"); return 1; }
        var r = Play(exe, frames, drawList, extra, keep: Environment.GetEnvironmentVariable("CINDER_KEEP") != null);
        Console.WriteLine($"{frames:N0} frames{(drawList ? " drawn" : "")}: {r.Seconds:F2} s; {r.Play}{(r.DrawHash != null ? $", draw-list hash {r.DrawHash}" : "")}{(r.Problem != null ? "; " + r.Problem : "")}");
        return r.Problem == null ? 0 : 1;
    }

    /// <summary>The scripted touches: the title's start, OK on the offline notice, AUTO, then the attack pad five times a second, PLAY every 2 s, and a tutorial line's Next or an OK now and then.</summary>
    public static string Script(int frames)
    {
        var s = new StringBuilder();
        s.Append("400 tap 360 250\n");
        s.Append("700 tap 360 525\n"); // OK on the word that the game server cannot be reached
        s.Append("760 tap 610 712\n"); // AUTO: the next wave starts by itself
        // Every fifth of a second a tap: mostly the attack pad; PLAY every 2 s (in the lobby, when
        // the next wave did not start by itself), and now and then a tutorial line's Next or an OK.
        for (int f = 780, k = 0; f < frames; f += 12, k++)
            s.Append(f).Append(k % 10 == 0 ? " tap 610 800\n" : k % 50 == 25 ? " tap 580 727\n" : k % 50 == 45 ? " tap 360 525\n" : " tap 540 330\n");
        return s.ToString();
    }

    /// <summary>A data folder holding the record of a player at wave 3, past the tutorial, as the game saves it.</summary>
    public static void SeedRecord(string folder)
    {
        try
        {
            var d = StartupScenario.FreshPlayer(folder);
            d.m_bFirstPlayFlag = false;
            d.m_nTutorialProgress = 16;
            d.m_nLastPlayWave = 3;
            d.m_nNowWave = d.m_nSelectWave = 3;
            d.SpecialGiftFlag = d.mReviewFlag = true;
            d.UniqueID = "bench-hour";
            Prefs.SetString(SaveDataRecord.UniqueIdPreference, d.UniqueID);
            d.SaveDataFile();
            Prefs.Save();
        }
        finally { EngineCore.Reset(); }
    }

    [GeneratedRegex(@"Headless run ended after (?<frames>\d+) frames(, draw-list hash (?<hash>[0-9a-f]+))?.*play: last wave (?<wave>-?\d+), gold (?<gold>-?\d+), shots (?<shots>\d+)")]
    private static partial Regex EndLine();

    /// <summary>One launch of the executable on a fresh folder seeded at wave 3, timed from process start to exit.</summary>
    public static HourRun Play(string exe, int frames, bool drawList, IReadOnlyList<string>? extra = null, bool keep = false)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cinder-hour-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        try
        {
            SeedRecord(data);
            string input = Path.Combine(folder, "input.txt"), log = Path.Combine(folder, "run.log");
            File.WriteAllText(input, Script(frames));
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            var words = new List<string> { exe, "--headless", "--offline", "--seed", "5", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--data-dir", data, "--input", input, "--log", log };
            if (drawList) words.Add("--draw-list");
            if (extra != null) words.AddRange(extra);
            if (words.Contains("--window")) { words.Remove("--window"); words.Remove("--headless"); words.Remove("--draw-list"); }
            foreach (var w in words) psi.ArgumentList.Add(w);
            var sw = Stopwatch.StartNew();
            string stderr;
            int code;
            using (var p = Process.Start(psi)!)
            {
                var stdout = p.StandardOutput.ReadToEndAsync();
                stderr = p.StandardError.ReadToEnd();
                p.WaitForExit();
                _ = stdout.Result;
                code = p.ExitCode;
            }
            double seconds = sw.Elapsed.TotalSeconds;
            if (code != 0) return new HourRun(seconds, 0, 0, 0, 0, $"the executable exited {code}: {stderr.Split('\n').FirstOrDefault()}");
            var m = EndLine().Match(File.Exists(log) ? File.ReadAllText(log) : "");
            if (!m.Success) return new HourRun(seconds, 0, 0, 0, 0, "the log has no line of what the run played");
            var r = new HourRun(seconds, int.Parse(m.Groups["frames"].Value), int.Parse(m.Groups["wave"].Value),
                long.Parse(m.Groups["gold"].Value), long.Parse(m.Groups["shots"].Value), null)
            { DrawHash = m.Groups["hash"].Success ? m.Groups["hash"].Value : null };
            // The scene: every frame ran and the player went on past wave 3, firing as it went.
            string? problem = r.Frames != frames ? $"ran {r.Frames} of {frames} frames"
                : r.Wave <= 3 ? $"the player stayed at wave {r.Wave}"
                : r.Shots < frames / 100 ? $"only {r.Shots} shots fired" : null;
            return r with { Problem = problem };
        }
        finally
        {
            if (keep) Console.WriteLine($"kept {folder}");
            else try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
