using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Storage;
using TQModel;

namespace Cinder.Bench;

/// <summary>
/// The launch as a player gets it: the real executable (its Release build, as scripts/run starts
/// it) started headless in a process of its own on a data folder, offline, until the title's start
/// button shows (<c>--quit-at-title</c>). Its log gives the time from process start to the button,
/// the read of the texts, tables and save with what they gave, and the process's peak memory.
/// <c>dotnet run -c Release --project bench/Cinder.Bench -- startup [runs]</c> prints them alone.
/// </summary>
public static partial class StartupScenario
{
    /// <summary>What one launch logged.</summary>
    public sealed record Launch(double ReadyMs, int Frame, double GameSeconds, double TextsMs, int Texts, double TablesMs, int Rows,
        double SaveMs, string Outcome, int Wave, double PeakMb, double HeapMb)
    {
        public double DataMs => TextsMs + TablesMs + SaveMs;
    }

    /// <summary>Rows of the static tables and entries of the text table as built today: a launch that read fewer did not load what it should.</summary>
    public const int ExpectedRowsAtLeast = 12000, ExpectedTextsAtLeast = 1000;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 7;
        bool sceneShort = false;
        var rows = Goals.StartAndLoadRows(runs, ref sceneShort);
        rows.Add(new GoalRow("peak memory of this benchmark process", $"{Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024):N0} MB working set", "", null,
            $"managed heap now {GC.GetTotalMemory(false) / (1024 * 1024):N0} MB"));
        Console.WriteLine();
        Console.WriteLine("| Case | Figure | Goal | Met | Scene and notes |");
        Console.WriteLine("|---|---:|---|:-:|---|");
        foreach (var row in rows)
            Console.WriteLine($"| {row.Case} | {row.Figure} | {row.Goal} | {(row.Met is { } m ? m ? "yes" : "NO" : "")} | {row.Note} |");
        Console.WriteLine();
        Console.WriteLine($"load average while measuring: {File.ReadAllText("/proc/loadavg").Trim()}");
        return sceneShort ? 1 : 0;
    }

    /// <summary>The start-up rows of the goals table: medians of <paramref name="runs"/> launches on a fresh folder and on a saved game at wave 600.</summary>
    public static List<GoalRow> Rows(int runs, out bool sceneShort)
    {
        sceneShort = false;
        var list = new List<GoalRow>();
        var exe = Executable();
        if (exe == null)
        {
            list.Add(new GoalRow("cold start: process start to the title's start button", "not run", "at most 1 s past the logo's fixed waits", null,
                "no Release build of the executable (build Cinder.slnx -c Release first)"));
            sceneShort = true;
            return list;
        }
        var fresh = Launches(exe, runs, wave: null, out var freshError);
        string seeded = "";
        var saved = Launches(exe, runs, wave: 600, out var savedError);
        if (fresh.Count == 0 || saved.Count == 0)
        {
            list.Add(new GoalRow("cold start: process start to the title's start button", "failed", "at most 1 s past the logo's fixed waits", false, freshError ?? savedError ?? ""));
            sceneShort = true;
            return list;
        }
        // What each launch loaded, checked before any figure is taken.
        string? Short(List<Launch> l, int? wave)
        {
            foreach (var x in l)
            {
                if (x.Rows < ExpectedRowsAtLeast) return $"read {x.Rows} table rows, fewer than {ExpectedRowsAtLeast}";
                if (x.Texts < ExpectedTextsAtLeast) return $"read {x.Texts} texts, fewer than {ExpectedTextsAtLeast}";
                if (wave == null && x.Outcome != "NoRecord") return $"a fresh folder read a save ({x.Outcome})";
                if (wave != null && (x.Outcome != "Loaded" || x.Wave != wave)) return $"the save at wave {wave} read as {x.Outcome}, wave {x.Wave}";
            }
            return null;
        }
        var problem = Short(fresh, null) ?? Short(saved, 600);
        sceneShort = problem != null;
        var f = fresh[0];
        seeded = $"{f.Rows:N0} table rows, {f.Texts:N0} texts";
        double waits = Median(fresh, x => x.GameSeconds);
        list.Add(new GoalRow("cold start: process start to the title's start button (new player)", $"{Median(fresh, x => x.ReadyMs):F0} ms", "at most 1 s past the logo's fixed waits",
            problem == null ? Median(fresh, x => x.ReadyMs) <= 1000 : null,
            problem ?? $"the real executable headless, offline, median of {fresh.Count}; {waits:F2} s of fixed waits stepped in {f.Frame} frames"));
        list.Add(new GoalRow("cold start: the same, a saved game at wave 600", $"{Median(saved, x => x.ReadyMs):F0} ms", "at most 1 s past the logo's fixed waits",
            problem == null ? Median(saved, x => x.ReadyMs) <= 1000 : null, ""));
        list.Add(new GoalRow("tables + texts + save, cold in the launch (new player)", $"{Median(fresh, x => x.DataMs):F1} ms", "at most 50 ms",
            problem == null ? Median(fresh, x => x.DataMs) <= 50 : null,
            $"texts {Median(fresh, x => x.TextsMs):F1}, tables {Median(fresh, x => x.TablesMs):F1}, save {Median(fresh, x => x.SaveMs):F1} ms; {seeded}"));
        list.Add(new GoalRow("tables + texts + save, cold in the launch (save at wave 600)", $"{Median(saved, x => x.DataMs):F1} ms", "at most 50 ms",
            problem == null ? Median(saved, x => x.DataMs) <= 50 : null,
            $"texts {Median(saved, x => x.TextsMs):F1}, tables {Median(saved, x => x.TablesMs):F1}, save {Median(saved, x => x.SaveMs):F1} ms"));
        list.Add(new GoalRow("peak memory of the launch at the title", $"{Median(fresh, x => x.PeakMb):F0} MB working set", "", null,
            $"managed heap {Median(fresh, x => x.HeapMb):F0} MB; with the save at wave 600: {Median(saved, x => x.PeakMb):F0} MB"));
        return list;
    }

    private static double Median(List<Launch> l, Func<Launch, double> pick)
    {
        var v = l.Select(pick).OrderBy(x => x).ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>The Release build of the executable beside this benchmark's repository (CINDER_EXE names another).</summary>
    public static string? Executable()
    {
        if (Environment.GetEnvironmentVariable("CINDER_EXE") is { Length: > 0 } named) return File.Exists(named) ? named : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Cinder.slnx"))) continue;
            var exe = Path.Combine(dir.FullName, "src", "Cinder", "bin", "Release", "net10.0", "cinder.dll");
            return File.Exists(exe) ? exe : null;
        }
        return null;
    }

    /// <summary>Launches on fresh folders (with a saved game at <paramref name="wave"/> when given), one at a time.</summary>
    private static List<Launch> Launches(string exe, int runs, int? wave, out string? error)
    {
        error = null;
        var list = new List<Launch>();
        for (int i = 0; i < runs; i++)
        {
            string folder = Path.Combine(Path.GetTempPath(), "cinder-startup-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                if (wave is { } w) SeedSave(folder, w);
                var launch = LaunchOnce(exe, folder, out error);
                if (launch == null) return [];
                list.Add(launch);
            }
            finally
            {
                try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        return list;
    }

    /// <summary>
    /// A fresh headless engine on a data folder, the tables read, and the game state of a player at a
    /// wave (not yet saved; the caller resets the engine when done).
    /// </summary>
    internal static DataManager PlayerAt(string folder, int wave)
    {
        var d = FreshPlayer(folder);
        SaveBenchmarks.FillPlayer(d, wave);
        return d;
    }

    /// <summary>A fresh headless engine on a data folder, the tables read and the folder's save (if any) loaded; the caller resets the engine when done.</summary>
    internal static DataManager FreshPlayer(string folder)
    {
        EngineCore.Reset(new HeadlessBackend());
        Application.DataFolder = folder;
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Settings.Set(NTPClient.HostsSetting, "127.0.0.1");
        var d = DataManager.instance;
        d.DataAllReset();
        d.LocalDataRead();
        d.ReadDataFile(false, null);
        return d;
    }

    /// <summary>Writes the stored game of a long-played player at a wave into a data folder, as the game saves it.</summary>
    public static void SeedSave(string folder, int wave)
    {
        try
        {
            var d = PlayerAt(folder, wave);
            Prefs.SetString(SaveDataRecord.UniqueIdPreference, d.UniqueID); // as a returning player's preferences hold it
            d.SaveDataFile();
        }
        finally { EngineCore.Reset(); }
    }

    [GeneratedRegex(@"Title data: texts (?<texts>[\d.]+) ms \((?<entries>\d+) entries\), tables (?<tables>[\d.]+) ms \((?<rows>\d+) rows\), save (?<save>[\d.]+) ms \((?<outcome>\w+), wave (?<wave>-?\d+)\)")]
    private static partial Regex DataLine();

    [GeneratedRegex(@"Title ready: the start button shows at frame (?<frame>\d+), (?<ms>[\d.]+) ms after the process started \((?<game>[\d.]+) s of game time\); peak working set (?<peak>[\d.]+) MB, managed heap (?<heap>[\d.]+) MB")]
    private static partial Regex ReadyLine();

    private static Launch? LaunchOnce(string exe, string folder, out string? error)
    {
        error = null;
        string log = Path.Combine(folder, "launch.log");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { exe, "--headless", "--offline", "--quit-at-title", "--frames", "3600", "--data-dir", folder, "--log", log })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            string stderr = p.StandardError.ReadToEnd();
            p.WaitForExit();
            _ = stdout.Result;
            if (p.ExitCode != 0) { error = $"the executable exited {p.ExitCode}: {stderr.Split('\n').FirstOrDefault()}"; return null; }
        }
        string text = File.Exists(log) ? File.ReadAllText(log) : "";
        var data = DataLine().Match(text);
        var ready = ReadyLine().Match(text);
        if (!data.Success || !ready.Success)
        {
            error = ready.Success ? "the launch logged no title data line" : "the title's start button never showed (no \"Title ready\" line in the log)";
            return null;
        }
        double D(Match m, string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        int I(Match m, string g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return new Launch(D(ready, "ms"), I(ready, "frame"), D(ready, "game"), D(data, "texts"), I(data, "entries"), D(data, "tables"), I(data, "rows"),
            D(data, "save"), data.Groups["outcome"].Value, I(data, "wave"), D(ready, "peak"), D(ready, "heap"));
    }
}
