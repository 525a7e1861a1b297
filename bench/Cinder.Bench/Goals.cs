using System.Diagnostics;
using System.Globalization;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Backends.Raylib;
using Cinder.Engine.Storage;
using TQModel;

namespace Cinder.Bench;

/// <summary>One line of the goals table: what was measured, the figure, the goal beside it, and whether it was met.</summary>
public sealed record GoalRow(string Case, string Figure, string Goal, bool? Met, string Note = "");

/// <summary>
/// One scenario per performance goal, each checking its own scene before it is timed, printed as
/// one table with the goal beside each figure:
/// <c>dotnet run -c Release --project bench/Cinder.Bench -- goals [quick]</c> (the window rows
/// need a display: run it under xvfb-run). "quick" runs ten simulated minutes of the automatic
/// player in place of the hour. Exits non-zero when a scene fell short of what it should hold.
/// </summary>
public static class Goals
{
    public static int Run(string[] args)
    {
        bool quick = args.Contains("quick");
        var rows = new List<GoalRow>();
        bool sceneShort = false;
        var shot = Path.Combine(Path.GetTempPath(), "cinder-goals-busy-battle.png");

        // --- the busy battle: in the window, headless, and its bytes at two monster counts
        if (RaylibBackend.DisplayProblem() is { } problem)
            rows.Add(new GoalRow("busy battle, window 720x1280", "not run", "60 fps", null, problem));
        else
        {
            // Three runs (the machine may be shared): each figure is the median of the three.
            var ws = new List<BusyResult>();
            for (int i = 0; i < 3; i++)
                ws.Add(BusyBattle.Run(new RaylibBackend(new RaylibWindowOptions { Width = 720, Height = 1280 }), 30, 600, i == 0 ? shot : null));
            var w = ws[0];
            string? wProblem = ws.Select(x => x.Problem).FirstOrDefault(p => p != null);
            sceneShort |= wProblem != null;
            double M(Func<BusyResult, double> f) => DrawAb.Median(ws.Select(f));
            double fps = M(x => x.Fps), p99 = M(x => x.Percentile(0.99));
            rows.Add(new GoalRow("busy battle, window 720x1280: frames a second (median of 3)", $"{fps:F1}", "at least 60", wProblem == null ? fps >= 60 : null,
                wProblem ?? w.Scene + $"; runs {string.Join(", ", ws.Select(x => x.Fps.ToString("F1", CultureInfo.InvariantCulture)))}; screenshot {shot}"));
            rows.Add(new GoalRow("busy battle, window: frame time p50 / p95 / p99", $"{M(x => x.Percentile(0.5)):F2} / {M(x => x.Percentile(0.95)):F2} / {p99:F2} ms", "p99 under 16.7 ms",
                wProblem == null ? p99 < 16.7 : null));
            rows.Add(new GoalRow("busy battle, window: update / draw", $"{M(x => x.UpdateMs):F2} / {M(x => x.DrawMs):F2} ms", "", null));
            double fill = M(x => x.Overdraw);
            rows.Add(new GoalRow("busy battle, window: fill a frame", $"{fill:F2}x the target", "at most 1.5x", wProblem == null ? fill <= 1.5 : null,
                $"{M(x => x.Fill?.DrawCalls ?? 0):F0} draw calls, {M(x => x.Fill?.TextureSwitches ?? 0):F0} texture switches, " +
                (ws.All(x => x.Fill?.WrittenCounted == true)
                    ? $"{M(x => (x.Fill?.Written ?? 0) / 1e6):F2} M fragments written as the GL counts them (what the depth test drops not among them; the triangles cover {M(x => (x.Fill?.Pixels ?? 0) / 1e6):F2} M), "
                    : $"{M(x => (x.Fill?.Pixels ?? 0) / 1e6):F2} M pixels, ") +
                $"{M(x => (x.Fill?.Redrawn ?? 0) / 1e6):F2} M pixels of the target drawn again (the rest kept from the frame before), " +
                $"{M(x => x.Fill?.Occluded ?? 0):F0} covered and {M(x => x.Fill?.Skipped ?? 0):F0} unseen quads left out"));
            var (quads, text) = Suites.RawRatios(300);
            rows.Add(new GoalRow("engine over raw Raylib, 2,000 quads / + 200 TTF labels", $"{quads:F2}x / {text:F2}x", "at most 1.25x", quads <= 1.25, "the same quads and the same TTF labels on both sides"));
        }
        var h = BusyBattle.Run(new HeadlessBackend(), 30, 3000);
        sceneShort |= h.Problem != null;
        rows.Add(new GoalRow("busy battle, headless: mean frame (update / draw)", $"{1000 / h.Fps:F3} ms ({h.UpdateMs:F3} / {h.DrawMs:F3})", "", null, h.Problem ?? h.Scene));
        rows.Add(new GoalRow("bytes a steady battle frame, 30 monsters", $"{h.BytesPerFrame:F0}", "under 1024", h.Problem == null ? h.BytesPerFrame < 1024 : null));
        var h120 = BusyBattle.Run(new HeadlessBackend(), 120, 3000);
        sceneShort |= h120.Problem != null;
        rows.Add(new GoalRow("bytes a steady battle frame, 120 monsters", $"{h120.BytesPerFrame:F0}", "no growth with the count (30: " + $"{h.BytesPerFrame:F0})",
            h120.Problem == null ? h120.BytesPerFrame <= h.BytesPerFrame * 1.1 + 64 : null, h120.Problem ?? h120.Scene));

        // --- the automatic player: an hour at 60 frames a second, the same at 30, gen-2 in the first ten minutes
        double minutes = quick ? 10 : 60;
        // The timed span three times, each in a fresh process as a launch of the game plays it (the
        // machine may be shared: the figure is the median); its play is checked against this process's run.
        var fresh = new List<double>();
        var freshPlays = new List<string>();
        string? freshProblem = null;
        for (int i = 0; i < 3; i++)
        {
            var c = Child("ai-play " + minutes.ToString(CultureInfo.InvariantCulture));
            if (c.TryGetValue("seconds", out var sec) && double.TryParse(sec, CultureInfo.InvariantCulture, out var secs)) fresh.Add(secs);
            else freshProblem = c.GetValueOrDefault("error", "no figure");
            freshPlays.Add($"{c.GetValueOrDefault("waves")} {c.GetValueOrDefault("gold")} {c.GetValueOrDefault("shots")}");
        }
        var ai60 = AiPlay(60, minutes);
        if (freshProblem == null && freshPlays.Any(p => p != $"{ai60.Waves} {ai60.Gold} {ai60.Shots}"))
            freshProblem = $"a fresh process played otherwise (waves, gold, shots: {string.Join("; ", freshPlays)})";
        var ai30 = AiPlay(30, minutes);
        string span = quick ? "10 simulated minutes" : "a simulated hour";
        double median = fresh.Count > 0 ? DrawAb.Median(fresh) : ai60.Seconds;
        double hourSeconds = median * 60 / minutes;
        rows.Add(new GoalRow($"automatic player, {span} at 60 frames/s (a fresh process, median of 3)", $"{median:F1} s" + (quick ? $" ({hourSeconds:F1} s an hour)" : ""), "at most 20 s an hour",
            freshProblem == null ? hourSeconds <= 20 : null,
            (freshProblem != null ? $"a run failed: {freshProblem}; " : "") +
            $"runs {string.Join(", ", fresh.Select(x => x.ToString("F1", CultureInfo.InvariantCulture)))}; in this process, warmed by the battles above: {ai60.Seconds:F1} s; " +
            $"waves cleared {ai60.Waves}, gold earned {ai60.Gold:N0}, shots fired {ai60.Shots:N0}, {ai60.Bytes:F0} bytes a frame"
            + (quick ? "; ten minutes times six counts the first minutes' warm-up (the runtime compiling the hot code again, optimised) six times: the hour itself is the figure of the full run" : "")));
        // The same play as a fast-forward: every update, routine and save, no drawing. It must play
        // exactly the same game (drawing changes nothing in play), which the row checks.
        var fast = AiPlay(60, minutes, draw: false);
        double fastHour = fast.Seconds * 60 / minutes;
        bool same = fast.Waves == ai60.Waves && fast.Gold == ai60.Gold && fast.Shots == ai60.Shots;
        rows.Add(new GoalRow($"automatic player, {span} at 60 frames/s, fast-forward (not drawn)", $"{fast.Seconds:F1} s" + (quick ? $" ({fastHour:F1} s an hour)" : ""), "at most 20 s an hour, the same play as drawn",
            fastHour <= 20 && same,
            (same ? "the same waves, gold and shots as drawn" : $"NOT the same play: waves {fast.Waves}, gold {fast.Gold:N0}, shots {fast.Shots:N0}") + $"; {fast.SavesIn10} saves in 10 minutes"));
        rows.Add(new GoalRow($"automatic player, {span} at 30 frames/s", $"{ai30.Seconds:F1} s", "clears as many waves as at 60", Math.Abs(ai30.Waves - ai60.Waves) <= Math.Max(2, ai60.Waves / 10),
            $"waves cleared {ai30.Waves}, gold earned {ai30.Gold:N0}, shots fired {ai30.Shots:N0}"));
        rows.AddRange(ExecutableHourRows(ref sceneShort));
        rows.Add(new GoalRow("gen-2 collections in 10 simulated minutes of the automatic player", $"{ai60.Gen2In10}", "none", ai60.Gen2In10 == 0,
            $"{ai60.SavesIn10} saves written in those minutes"));

        // --- start and load: the real executable in processes of its own (cold), the load again in one process (warm), save and load of long-played games
        rows.AddRange(StartAndLoadRows(quick ? 3 : 7, ref sceneShort));

        rows.Add(new GoalRow("peak memory of this run", $"{Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024):N0} MB working set", "", null,
            $"managed heap now {GC.GetTotalMemory(false) / (1024 * 1024):N0} MB"));

        Print(rows);
        Console.WriteLine();
        Console.WriteLine($"load average while measuring: {File.ReadAllText("/proc/loadavg").Trim()}");
        if (sceneShort) Console.WriteLine("A benchmark scene fell short of what it should hold: its figures do not measure the goal.");
        return sceneShort ? 1 : 0;
    }

    /// <summary>
    /// An hour of scripted play through the real executable from a wave-3 record: three fast-forward
    /// launches (the median) and one drawn into the draw list, which must play the very same game.
    /// </summary>
    private static List<GoalRow> ExecutableHourRows(ref bool sceneShort)
    {
        var rows = new List<GoalRow>();
        const string Case = "216,000 frames (an hour) of scripted taps from a wave-3 record, `cinder --headless`";
        if (StartupScenario.Executable() is not { } exe)
        {
            rows.Add(new GoalRow(Case, "not run", "at most 10 s", null, "no Release build of the executable (build Cinder.slnx -c Release first)"));
            sceneShort = true;
            return rows;
        }
        var fast = Enumerable.Range(0, 3).Select(_ => ExecutableHour.Play(exe, ExecutableHour.HourFrames, drawList: false)).ToList();
        var drawn = ExecutableHour.Play(exe, ExecutableHour.HourFrames, drawList: true);
        string? problem = fast.Concat([drawn]).Select(r => r.Problem).FirstOrDefault(p => p != null);
        if (problem == null && fast.Concat([drawn]).Any(r => r.Play != drawn.Play))
            problem = $"the launches played otherwise: {string.Join("; ", fast.Concat([drawn]).Select(r => r.Play).Distinct())}";
        sceneShort |= problem != null;
        double median = DrawAb.Median(fast.Select(r => r.Seconds));
        rows.Add(new GoalRow(Case + " (fast-forward, median of 3)", $"{median:F1} s", "at most 10 s", problem == null ? median <= 10 : null,
            problem ?? $"runs {string.Join(", ", fast.Select(r => r.Seconds.ToString("F1", CultureInfo.InvariantCulture)))}, process start to exit; played {drawn.Play}"));
        rows.Add(new GoalRow("the same hour with `--draw-list` (every frame drawn into the draw list and hashed)", $"{drawn.Seconds:F1} s", "", null,
            problem == null ? "the same waves, gold and shots as the fast-forward" : ""));
        return rows;
    }

    /// <summary>The start-up, load and save rows (also the whole of the "startup" command's table).</summary>
    internal static List<GoalRow> StartAndLoadRows(int launches, ref bool sceneShort)
    {
        var rows = new List<GoalRow>();
        // --- start and load: the real executable in processes of its own (cold), the load again in one process (warm)
        rows.AddRange(StartupScenario.Rows(launches, out bool startShort));
        sceneShort |= startShort;
        var load = Child("data-load");
        if (load.TryGetValue("cold", out var cold) && load.TryGetValue("warm", out var warm))
            rows.Add(new GoalRow("tables + texts + save, warm (again in one process)", $"{warm} ms", "", null,
                $"the first read in a benchmark process of its own: {cold} ms ({load.GetValueOrDefault("split", "")})"));
        else rows.Add(new GoalRow("tables + texts + save, warm", "failed", "", false, load.GetValueOrDefault("error", "")));

        // --- save and load of long-played games
        foreach (int wave in new[] { 100, 600, 1200 })
        {
            var (save, read, size, loaded, loh) = SaveLoad(wave);
            sceneShort |= loaded != null;
            rows.Add(new GoalRow($"save / load at wave {wave:N0}", $"{save:F2} / {read:F2} ms", "under 5 ms each", loaded == null ? save < 5 && read < 5 : null,
                loaded ?? $"{size:N0} characters of record, read back at wave {wave:N0}"));
            rows.Add(new GoalRow($"large-object bytes a save at wave {wave:N0}", $"{loh:N0}", "none", loh == 0, "allocation ticks of the runtime over 50 saves of a changed game"));
        }
        return rows;
    }

    private static void Print(List<GoalRow> rows)
    {
        Console.WriteLine();
        Console.WriteLine("## Cinder performance goals");
        Console.WriteLine();
        Console.WriteLine("| Case | Figure | Goal | Met | Scene and notes |");
        Console.WriteLine("|---|---:|---|:-:|---|");
        foreach (var r in rows)
            Console.WriteLine($"| {r.Case} | {r.Figure} | {r.Goal} | {(r.Met is { } m ? m ? "yes" : "NO" : "")} | {r.Note} |");
    }

    public sealed record AiResult(double Seconds, int Waves, long Gold, long Shots, double Bytes, int Gen2In10, int SavesIn10, double DrawSeconds, long LohBytes, double CpuSeconds)
    {
        /// <summary>Drawn with CINDER_DRAW_HASH set: a hash over every frame's draw list.</summary>
        public ulong? DrawHash { get; init; }
    }

    /// <summary>
    /// <c>ai-hour [minutes] [fps] [rounds]</c>: the automatic player alone, the quick loop for its frame
    /// (its time split into drawing and the rest, its bytes, gen-2 collections and large objects).
    /// </summary>
    public static int AiHour(string[] args)
    {
        double minutes = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 10;
        int fps = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 60;
        int rounds = args.Length > 2 && int.TryParse(args[2], out var r) && r > 0 ? r : 1;
        var seconds = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            var a = AiPlay(fps, minutes, Environment.GetEnvironmentVariable("CINDER_NO_DRAW") == null);
            seconds.Add(a.Seconds);
            Console.WriteLine($"{minutes} min at {fps} fps: {a.Seconds:F2} s ({a.Seconds * 60 / minutes:F1} s an hour; drawing {a.DrawSeconds:F2} s; process CPU {a.CpuSeconds:F2} s), " +
                $"waves {a.Waves}, gold {a.Gold:N0}, shots {a.Shots:N0}, {a.Bytes:F0} B/frame, gen-2 in 10 min {a.Gen2In10}, saves {a.SavesIn10}, large objects {a.LohBytes:N0} B{(a.DrawHash is { } dh ? $", draw-list hash {dh:x16}" : "")}");
        }
        lock (Loh.ByType)
            foreach (var kv in Loh.ByType.OrderByDescending(k => k.Value).Take(12)) Console.WriteLine($"  large objects: {kv.Value,12:N0} {kv.Key}");
        seconds.Sort();
        if (rounds > 1) Console.WriteLine($"median {seconds[rounds / 2]:F2} s ({seconds[rounds / 2] * 60 / minutes:F1} s an hour)");
        return 0;
    }

    /// <summary>The automatic player from wave 1 at a frame rate for a span of simulated minutes.</summary>
    public static AiResult AiPlay(int fps, double minutes, bool draw = true)
    {
        string folder = BattleScenario.Boot(new HeadlessBackend(1.0 / fps) { DrawsFrames = draw }, 1);
        try
        {
            var dm = DataManager.instance;
            GameViewScene.Current!.AutoAchievementCheck();
            int frames = (int)(fps * 60 * minutes), tenMinutes = fps * 600;
            int wave0 = dm.m_nLastPlayWave, saves0 = dm.SavesWritten, gen2In10 = -1, savesIn10 = 0;
            long gold = 0, lastGold = dm.m_nGold;
            long drawTicks = 0, drawStart = 0;
            Action before = () => drawStart = Stopwatch.GetTimestamp();
            EngineCore.BeforeRender += before;
            var callers = new Dictionary<string, int>();
            int lastSaveFrame = -1;
            if (Environment.GetEnvironmentVariable("CINDER_SAVES") != null)
                dm.SaveRequested += () =>
                {
                    var st = new StackTrace(2, false);
                    var k = string.Join(" < ", st.GetFrames().Take(3).Select(f => f.GetMethod()?.DeclaringType?.Name + "." + f.GetMethod()?.Name));
                    callers[k] = callers.GetValueOrDefault(k) + 1;
                    callers["(distinct frames)"] = callers.GetValueOrDefault("(distinct frames)") + (Time.FrameCount != lastSaveFrame ? 1 : 0);
                    lastSaveFrame = Time.FrameCount;
                };
            GC.Collect();
            int gen2 = GC.CollectionCount(2); // after the start's own collection, which is no part of the play
            long loh0 = LargeObjectBytes();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            var pause0 = GC.GetTotalPauseDuration();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1);
            bool warmup = Environment.GetEnvironmentVariable("CINDER_WARMUP") != null;
            var hashed = draw && Environment.GetEnvironmentVariable("CINDER_DRAW_HASH") is { Length: > 0 } ? ((HeadlessBackend)EngineCore.Backend!).Recorder : null;
            ulong runHash = 14695981039346656037UL;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                EngineCore.RunFrame();
                if (draw) drawTicks += Stopwatch.GetTimestamp() - drawStart;
                if (hashed != null) runHash = (runHash ^ hashed.LastFrameHash) * 1099511628211UL;
                long g = dm.m_nGold;
                if (g > lastGold) gold += g - lastGold; // spending lowers the purse; only the gains count
                lastGold = g;
                // CINDER_WARMUP=1: the time so far every 30 simulated seconds (how the run warms up), with the methods compiled.
                if (warmup && i % (fps * 30) == 0)
                    Console.WriteLine($"  frame {i}: {sw.Elapsed.TotalSeconds:F2} s, drawing {drawTicks / (double)Stopwatch.Frequency:F2} s, {System.Runtime.JitInfo.GetCompiledMethodCount():N0} methods compiled");
                if (i + 1 == tenMinutes) { gen2In10 = GC.CollectionCount(2) - gen2; savesIn10 = dm.SavesWritten - saves0; }
            }
            sw.Stop();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
            if (Environment.GetEnvironmentVariable("CINDER_GC") != null)
                Console.WriteLine($"  collections: gen-0 {GC.CollectionCount(0) - g0}, gen-1 {GC.CollectionCount(1) - g1}, gen-2 {GC.CollectionCount(2) - gen2}; pauses {(GC.GetTotalPauseDuration() - pause0).TotalMilliseconds:F0} ms");
            foreach (var kv in callers.OrderByDescending(k => k.Value).Take(12)) Console.WriteLine($"  save asked {kv.Value,5} times by {kv.Key}");
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            long loh = LargeObjectBytes() - loh0;
            EngineCore.BeforeRender -= before;
            if (gen2In10 < 0) { gen2In10 = GC.CollectionCount(2) - gen2; savesIn10 = dm.SavesWritten - saves0; }
            long shots = dm.vHeroMissileStorage.Storage.Sum(m => m?.Launches ?? 0) + dm.vBonusMissileStorage.Storage.Sum(m => m?.Launches ?? 0)
                + dm.vMiniDroneMissileStorage.Storage.Sum(m => m?.Launches ?? 0);
            return new AiResult(sw.Elapsed.TotalSeconds, dm.m_nLastPlayWave - wave0, gold, shots, bytes / (double)frames, gen2In10, savesIn10,
                drawTicks / (double)Stopwatch.Frequency, loh, cpu.TotalSeconds) { DrawHash = hashed != null ? runHash : null };
        }
        finally { BattleScenario.Cleanup(folder); }
    }

    private static readonly LargeObjectListener Loh = new();

    /// <summary>Bytes allocated on the large-object heap so far, as the runtime's allocation ticks tell (one per 100 KB).</summary>
    public static long LargeObjectBytes() => Loh.Bytes;

    /// <summary>Runs this benchmark again as a child process in one of the probe modes; its "key=value" lines.</summary>
    private static Dictionary<string, string> Child(string mode)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        var entry = System.Reflection.Assembly.GetEntryAssembly()!.Location;
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(entry);
        psi.ArgumentList.Add("probe");
        foreach (var word in mode.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(word);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var d = new Dictionary<string, string>();
        foreach (var line in output.Split('\n'))
        {
            int eq = line.IndexOf('=');
            if (line.StartsWith("probe ") && eq > 0) d[line[6..eq].Trim()] = line[(eq + 1)..].Trim();
        }
        if (p.ExitCode != 0) d["error"] = $"exit {p.ExitCode}: {error.Split('\n').FirstOrDefault()}";
        return d;
    }

    /// <summary>The child process's side: <c>probe data-load</c> or <c>probe title-ready</c>.</summary>
    public static int Probe(string[] args)
    {
        var startedAt = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        string mode = args.Length > 0 ? args[0] : "";
        if (mode == "ai-play")
        {
            // The automatic player's span in a process of its own: the hour as a fresh launch plays it, warm-up and all.
            double span = args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 60;
            Log.EchoToConsole = false;
            var a = AiPlay(60, span);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine($"probe seconds={a.Seconds.ToString("F3", inv)}");
            Console.WriteLine($"probe waves={a.Waves}");
            Console.WriteLine($"probe gold={a.Gold}");
            Console.WriteLine($"probe shots={a.Shots}");
            Console.WriteLine($"probe bytes={a.Bytes.ToString("F0", inv)}");
            Console.WriteLine($"probe gen2={a.Gen2In10}");
            Console.WriteLine($"probe saves={a.SavesIn10}");
            return 0;
        }
        string folder = Path.Combine(Path.GetTempPath(), "cinder-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Log.EchoToConsole = false;
        try
        {
            EngineCore.Reset(new HeadlessBackend());
            Application.DataFolder = folder;
            Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
            Settings.Set(NTPClient.HostsSetting, "127.0.0.1");
            if (mode == "data-load")
            {
                var dm = DataManager.instance;
                var texts = new SinkTexts();
                DataManager.TextTarget = texts;
                double Once(out string split)
                {
                    var sw = Stopwatch.StartNew();
                    dm.DataAllReset();
                    double a = sw.Elapsed.TotalMilliseconds;
                    dm.LocalDataRead();
                    double b = sw.Elapsed.TotalMilliseconds;
                    dm.ReadTextData();
                    double c = sw.Elapsed.TotalMilliseconds;
                    dm.ReadDataFile(false, null);
                    double d = sw.Elapsed.TotalMilliseconds;
                    split = $"reset {a:F1}, tables {b - a:F1}, texts {c - b:F1}, save {d - c:F1} ms";
                    return d;
                }
                double cold = Once(out var coldSplit);
                double warm = double.MaxValue;
                for (int i = 0; i < 5; i++) warm = Math.Min(warm, Once(out _));
                Console.WriteLine($"probe cold={cold.ToString("F1", CultureInfo.InvariantCulture)}");
                Console.WriteLine($"probe warm={warm.ToString("F1", CultureInfo.InvariantCulture)}");
                Console.WriteLine($"probe split={coldSplit} ({texts.Count:N0} texts)");
                return 0;
            }
            if (mode == "title-ready")
            {
                FlowScenes.Register();
                Scenes.Load(LogoManager.SceneName);
                int frames = 0;
                while (FlowScenes.Title is not { ButtonShown: true } && frames < 60 * 60)
                {
                    EngineCore.RunFrame();
                    frames++;
                }
                if (FlowScenes.Title is not { ButtonShown: true }) { Console.Error.WriteLine("the start button never showed"); return 1; }
                double ms = (DateTime.UtcNow - startedAt).TotalMilliseconds;
                Console.WriteLine($"probe ready={ms.ToString("F0", CultureInfo.InvariantCulture)}");
                Console.WriteLine($"probe waits={Time.RealtimeSinceStartup.ToString("F2", CultureInfo.InvariantCulture)}");
                Console.WriteLine($"probe frames={frames}");
                return 0;
            }
            Console.Error.WriteLine("probe data-load|title-ready");
            return 2;
        }
        finally
        {
            EngineCore.Reset();
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class SinkTexts : ITextTableTarget
    {
        public int Count;
        public void Reset() => Count = 0;
        public void AddText(DefineEnum.TQCountryCode country, string key, string text) => Count++;
        public void LoadText() { }
    }

    /// <summary>Milliseconds to write and to read the record of a player at a wave (best of ten), and its length.</summary>
    private static (double Save, double Read, int Size, string? Problem, long LohPerSave) SaveLoad(int wave)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cinder-goals-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var d = StartupScenario.PlayerAt(folder, wave);
            d.SaveDataFile();
            double save = double.MaxValue, read = double.MaxValue;
            for (int i = 0; i < 10; i++)
            {
                d.m_nGold++;
                var sw = Stopwatch.StartNew();
                d.SaveDataFile();
                save = Math.Min(save, sw.Elapsed.TotalMilliseconds);
                sw.Restart();
                d.ReadDataFile(false, null);
                read = Math.Min(read, sw.Elapsed.TotalMilliseconds);
            }
            // What was timed must be the record written: read back whole, at its wave.
            d.m_nLastPlayWave = 0;
            d.ReadDataFile(false, null);
            string? problem = d.LastLoadOutcome != SaveLoadOutcome.Loaded || d.m_nLastPlayWave != wave
                ? $"the record read back as {d.LastLoadOutcome}, wave {d.m_nLastPlayWave}, not wave {wave}" : null;
            // The events of what ran before reach the listener late (on a thread of its own): they settle first.
            Thread.Sleep(200);
            long loh0 = LargeObjectBytes();
            for (int i = 0; i < 50; i++)
            {
                d.m_nGold++;
                d.SaveDataFile();
            }
            Thread.Sleep(200); // the runtime's events reach the listener on a thread of their own
            long loh = (LargeObjectBytes() - loh0) / 50;
            return (save, read, Prefs.GetString(DataManager.SaveDataPreference).Length, problem, loh);
        }
        finally
        {
            EngineCore.Reset();
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
