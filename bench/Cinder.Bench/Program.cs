/*
 * Chooses one run from the command line and turns its outcome into the process exit code. Main
 * first applies the drawing switches from the environment, so they hold for whichever run follows.
 * It then tries the first word in a fixed order: help, a name in the verb table, a frame suite,
 * and otherwise a BenchmarkDotNet argument. A verb takes over completely and its return value
 * becomes the exit code. The frame suites instead collect rows into one list, which is printed as
 * a table and then read again by PrintGoals, which finds its rows by their case text.
 */
using BenchmarkDotNet.Running;

namespace Cinder.Bench;

/// <summary>
/// Frame-rate and allocation runs, printed as tables:
/// <c>dotnet run -c Release --project bench/Cinder.Bench -- VERB [args]</c> (<c>help</c> lists them), or
/// <c>[headless|window|all] [frames]</c> for the frame suites. The window runs need a display
/// (under xvfb-run on a machine without one).
/// </summary>
public static class Program
{
    /// <summary>A named run: its line of help and what it runs with the words after its name.</summary>
    private sealed record Verb(string Name, string Help, Func<string[], int> Run);

    /// <summary>
    /// The timed runs by name. Kept up: every verb here; the goals table is the one the README
    /// reports, the others are the loops for finding where a figure goes.
    /// </summary>
    private static readonly Verb[] Verbs =
    [
        new("goals", "[quick]: the table of goals (busy battle, the automatic player's hour, bytes, collections, start, loads, saves)", Goals.Run),
        new("startup", "[launches]: cold start to the title's button and the first reads, new and wave-600 saves", StartupScenario.Run),
        new("seed-save", "DIR WAVE: writes a played save at that wave into DIR", a =>
        {
            // The length test comes first, so a[1] is read only when it exists. Exit code 2 marks
            // wrong usage, as it does for the frame suites.
            if (a.Length < 2 || !int.TryParse(a[1], out int wave)) { Console.Error.WriteLine("Usage: seed-save DIR WAVE"); return 2; }
            // A relative DIR is resolved against the current directory before it is handed on.
            StartupScenario.SeedSave(Path.GetFullPath(a[0]), wave);
            return 0;
        }),
        new("ai-hour", "[minutes] [fps] [rounds]: the automatic player alone, drawn and fast-forward", Goals.AiHour),
        new("ai-trace", "[minutes] [fps]: the automatic player's progress minute by minute", AiTrace.Run),
        new("exe-hour", "[args]: an hour of scripted taps from a wave-3 record through the executable headless", ExecutableHour.Run),
        new("probe", "NAME [args]: one row of the goals table alone (ai-play, busy, startup ...)", Goals.Probe),
        new("pacing", "[minutes] [minutes a line] [idle|spender|active|all] [new]: the reference players' climb on the built tables", PacingScenario.Run),
        new("server-load", "[clients] [seconds]: the local game server under parallel clients, with the grants checked after", ServerLoadScenario.Run),
        new("save", "[saves]: the autosave at waves 100, 600 and 1,200: time, bytes, large objects, collections", SaveScenario.Run),
        new("content-build", ": the content tool's build, from clean and with nothing changed", ContentBuildScenario.Run),
        new("skeleton-frames", ": skeletons posed and drawn a frame", SkeletonFrameScenario.Run),
        new("hero-battle", "[headless|window] [frames]: the hero's side shooting a walking target, time and bytes of each call", HeroBattleScenario.Run),
        new("monster-frames", "[frames]: 30 pooled monsters against a stand-in hero, frame time and bytes", MonsterBattleScenario.Run),
        new("battle-busy", "[frames] [window]: the busy battle's frame", BattleScenario.RunBusy),
        new("draw-probe", "[seconds] [draws]: what one frame of the game view draws headless and how long it takes", DrawProbe.Run),
        new("steady-screens", ": bytes a steady frame of a widget screen allocates, headless and recorded", SteadyScreens.Run),
        new("busy", "[frames] window: the busy battle in the window (CINDER_DRAW_DUMP=FILE writes one frame's runs of triangles, and FILE.items.tsv its quads; the fill line gives the fragments the GL counts written, what the depth test drops not among them, beside the area the triangles cover)", BusyBattle.RunCommand),
        new("draw-ab", "[rounds] [switch]: the busy battle with the renderer's savings off and on, taking turns (switches: skip, blend, occlude, cut, batch, depthless, present, blit, keep, depth)", DrawAb.Run),
        new("draw-frame", "[rounds]: one frozen frame drawn each way in turn", DrawFrame.Run),
        new("draw-same", "[switch]: frame after frame, as the game draws it against the same frame drawn from nothing with the savings off, pixel for pixel", DrawSame.Run),
        new("present-ab", ": the window's presentation paths taking turns", BusyBattle.PresentAb),
    ];

    public static int Main(string[] args)
    {
        // CINDER_DRAW_OFF=occlude,batch,... turns those savings of the window's drawing off for any run.
        foreach (var name in (Environment.GetEnvironmentVariable("CINDER_DRAW_OFF") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            DrawAb.Set(name, false);
        // Tested before the BenchmarkDotNet branch, which would otherwise receive --help and -h as
        // its own options.
        if (args.Length > 0 && args[0] is "help" or "--help" or "-h")
        {
            Console.WriteLine("Usage: Cinder.Bench VERB [args], or [headless|window|all] [frames] for the frame suites,");
            Console.WriteLine("or a BenchmarkDotNet filter (e.g. --filter '*Widgets*'). The window runs need a display.");
            foreach (var v in Verbs) Console.WriteLine($"  {v.Name} {v.Help}");
            return 0;
        }
        // Names match exactly, case included, and the verb gets only the words after its name:
        // "pacing 30 5" passes ["30", "5"], so index 0 is the minutes.
        if (args.Length > 0 && Array.Find(Verbs, v => v.Name == args[0]) is { } verb) return verb.Run(args[1..]);
        // Everything left that is not a suite name goes to BenchmarkDotNet with its first word
        // kept. A mistyped verb therefore ends up here, and so does a lone frame count such as
        // "300", because a count is read only after a suite name.
        if (args.Length > 0 && args[0] is not ("headless" or "window" or "all"))
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
            return 0;
        }
        string suite = args.Length > 0 ? args[0] : "all";
        // A missing, unreadable, zero or negative count falls back to 600.
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 600;
        var rows = new List<BenchRow>();
        switch (suite)
        {
            // Headless runs get five times the frames of window runs: the default 600 means 3,000
            // headless and 600 in the window.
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
        // PrintGoals takes a maximum over the rows, and Max throws on an empty sequence, so a run
        // without rows ends here.
        if (rows.Count == 0) return 0;
        Measure.Print($"Cinder frame benchmarks ({suite})", rows);
        PrintGoals(rows);
        return 0;
    }

    /// <summary>
    /// The goals are only printed; missing one leaves the exit code at 0.
    /// </summary>
    private static void PrintGoals(List<BenchRow> rows)
    {
        Console.WriteLine();
        BenchRow? Find(string name) => rows.FirstOrDefault(r => r.Case == name);
        // Both case texts must match the rows' exactly, or the line is silently left out, as in a
        // headless-only run. An engine frame of 2.5 ms against a raw one of 2.0 ms prints 1.25x,
        // just within the goal.
        if (Find("window, engine: 2,000 quads") is { } e && Find("window, raw Raylib: 2,000 quads") is { } raw)
            Console.WriteLine($"Engine time per frame over raw Raylib, 2,000 quads: {e.MsPerFrame / raw.MsPerFrame:F2}x (goal: at most 1.25x)");
        if (Find("window, engine: 2,000 quads + 200 labels") is { } el && Find("window, raw Raylib: 2,000 quads + 200 texts") is { } rawl)
            Console.WriteLine($"Engine time per frame over raw Raylib, with text: {el.MsPerFrame / rawl.MsPerFrame:F2}x");
        // The filter keeps the raw Raylib rows out of the engine's allocation figure: "window,
        // engine: 2,000 quads" counts, "window, raw Raylib: 2,000 quads" does not. At least one
        // row has to pass it, since Max throws otherwise.
        double worst = rows.Where(r => r.Case.Contains("engine") || r.Case.StartsWith("headless")).Max(r => r.BytesPerFrame);
        Console.WriteLine($"Most bytes allocated in a steady engine frame: {worst:F0} (goal: under 1024)");
    }
}
