using BenchmarkDotNet.Running;

namespace Cinder.Bench;

/// <summary>
/// Frame-rate and allocation runs, printed as tables:
/// <c>dotnet run -c Release --project bench/Cinder.Bench -- [headless|window|all] [frames]</c>.
/// The window suite needs a display (under xvfb-run on a machine without one).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // CINDER_DRAW_OFF=occlude,batch,... turns those savings of the window's drawing off for any run.
        foreach (var name in (Environment.GetEnvironmentVariable("CINDER_DRAW_OFF") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            DrawAb.Set(name, false);
        // BenchmarkDotNet suites by name (e.g. --filter '*Widgets*'); the frame runs by suite word;
        // skeleton-frames and content-build are timed scenarios that need a window or a process of their own.
        // battle-probe [minutes] [fps] [ab], battle-busy [frames] [window] and effects-probe [frames] are the
        // quick loops for where a battle frame's time and bytes go (CINDER_ALLOC=1 adds allocations by type).
        // The window's drawing: draw-ab [rounds] [switch] (the busy battle with the renderer's savings off
        // and on, taking turns, medians and the engine-over-raw-Raylib ratios), draw-frame [rounds] (one
        // frozen frame drawn each way in turn), draw-same [switch] (the two pictures compared pixel for
        // pixel); busy [frames] window with CINDER_DRAW_DUMP=FILE writes one frame's runs of triangles.
        if (args.Length > 0 && args[0] == "skeleton-frames") return SkeletonFrameScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "save") return SaveScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "content-build") return ContentBuildScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "hero-battle") return HeroBattleScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "battle") return BattleScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "effects-probe") return EffectProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == "battle-busy") return BattleScenario.RunBusy(args[1..]);
        if (args.Length > 0 && args[0] == "battle-probe") return BattleProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == "server-load") return ServerLoadScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "pacing") return PacingScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw-probe") return DrawProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == "ai-hour") return Goals.AiHour(args[1..]);
        if (args.Length > 0 && args[0] == "ai-trace") return AiTrace.Run(args[1..]);
        if (args.Length > 0 && args[0] == "goals") return Goals.Run(args[1..]);
        if (args.Length > 0 && args[0] == "probe") return Goals.Probe(args[1..]);
        if (args.Length > 0 && args[0] == "startup") return StartupScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "exe-hour") return ExecutableHour.Run(args[1..]);
        if (args.Length > 2 && args[0] == "seed-save") { StartupScenario.SeedSave(Path.GetFullPath(args[1]), int.Parse(args[2])); return 0; }
        if (args.Length > 0 && args[0] == "present-ab") return BusyBattle.PresentAb(args[1..]);
        if (args.Length > 0 && args[0] == "busy") return BusyBattle.RunCommand(args[1..]);
        if (args.Length > 0 && args[0] == "draw-ab") return DrawAb.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw-frame") return DrawFrame.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw-same") return DrawSame.Run(args[1..]);
        if (args.Length > 0 && args[0] == "steady-screens") return SteadyScreens.Run(args[1..]);
        if (args.Length > 0 && args[0] == "monster-frames") return MonsterBattleScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] is not ("headless" or "window" or "all"))
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
            return 0;
        }
        string suite = args.Length > 0 ? args[0] : "all";
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 600;
        var rows = new List<BenchRow>();
        switch (suite)
        {
            case "headless": rows.AddRange(Suites.Headless(frames * 5)); break;
            case "window": rows.AddRange(Suites.Window(frames)); break;
            case "all":
                rows.AddRange(Suites.Headless(frames * 5));
                rows.AddRange(Suites.Window(frames));
                break;
            default:
                Console.Error.WriteLine("Usage: Cinder.Bench [headless|window|all] [frames]");
                return 2;
        }
        if (rows.Count == 0) return 0;
        Measure.Print($"Cinder frame benchmarks ({suite})", rows);
        PrintGoals(rows);
        return 0;
    }

    private static void PrintGoals(List<BenchRow> rows)
    {
        Console.WriteLine();
        BenchRow? Find(string name) => rows.FirstOrDefault(r => r.Case == name);
        if (Find("window, engine: 2,000 quads") is { } e && Find("window, raw Raylib: 2,000 quads") is { } raw)
            Console.WriteLine($"Engine time per frame over raw Raylib, 2,000 quads: {e.MsPerFrame / raw.MsPerFrame:F2}x (goal: at most 1.25x)");
        if (Find("window, engine: 2,000 quads + 200 labels") is { } el && Find("window, raw Raylib: 2,000 quads + 200 texts") is { } rawl)
            Console.WriteLine($"Engine time per frame over raw Raylib, with text: {el.MsPerFrame / rawl.MsPerFrame:F2}x");
        double worst = rows.Where(r => r.Case.Contains("engine") || r.Case.StartsWith("headless")).Max(r => r.BytesPerFrame);
        Console.WriteLine($"Most bytes allocated in a steady engine frame: {worst:F0} (goal: under 1024)");
    }
}
