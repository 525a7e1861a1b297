using System.Diagnostics;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Backends.Raylib;
using Cinder.Engine.Scene;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Bench;

/// <summary>
/// The game view on the built tables: frames of a busy wave (30 monsters on the field) headless and
/// in the window, and the automatic player advancing waves headless for one simulated hour.
/// <c>dotnet run -c Release --project bench/Cinder.Bench -- battle [frames]</c>.
/// </summary>
public static class BattleScenario
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 600;
        var rows = new List<BenchRow>();
        rows.Add(Busy(new HeadlessBackend(), "headless: game view, 30 monsters", frames * 5));
        if (RaylibBackend.DisplayProblem() is { } problem) Console.WriteLine($"window case skipped: {problem}");
        else rows.Add(Busy(new RaylibBackend(), "window: game view, 30 monsters", frames));
        rows.Add(AiHour(60));
        rows.Add(AiHour(30));
        Measure.Print("Cinder battle benchmarks", rows);
        return 0;
    }

    /// <summary>
    /// Thirty monsters that cannot die (so no coins, no growth page): the quick loop for the
    /// monsters' own bytes, <c>battle-busy [frames] [window]</c>. The busy battle is <see cref="BusyBattle"/>.
    /// </summary>
    public static int RunBusy(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 3000;
        bool window = args.Contains("window");
        if (window && RaylibBackend.DisplayProblem() is { } problem) { Console.WriteLine($"window case skipped: {problem}"); return 1; }
        var row = window
            ? Busy(new RaylibBackend(), "window: game view, 30 monsters", frames)
            : Busy(new HeadlessBackend(), "headless: game view, 30 monsters", frames);
        Measure.Print("Cinder busy battle", [row]);
        return 0;
    }

    internal static string Boot(IBackend backend, int lastWave, Action<DataManager>? more = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cinder-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        EngineCore.Reset(backend);
        // Offline, as the game's --offline: a benchmark asks no game server and no time server.
        Cinder.Engine.Net.Network.Reachability = Cinder.Engine.Net.NetworkReachability.NotReachable;
        Application.DataFolder = folder;
        Time.FixedDeltaTime = 0.02f;
        Rng.Seed(5);
        GameViewScene.BeforeView = dm =>
        {
            dm.m_bFirstPlayFlag = false;
            dm.m_nTutorialProgress = 16;
            dm.m_nLastPlayWave = lastWave;
            dm.m_nNowWave = dm.m_nSelectWave = lastWave;
            dm.SpecialGiftFlag = dm.mReviewFlag = true;
            more?.Invoke(dm);
        };
        GameViewScene.Register();
        Scenes.Load(GameViewScene.Name);
        for (int i = 0; i < 30 && !GameViewScene.Current!.LoadingCompleteFlag; i++) EngineCore.RunFrame();
        return folder;
    }

    internal static void Cleanup(string folder)
    {
        GameViewScene.BeforeView = null;
        EngineCore.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static BenchRow Busy(IBackend backend, string name, int frames)
    {
        string folder = Boot(backend, 12);
        try
        {
            Time.TargetFrameRate = 0;
            var dm = DataManager.instance;
            var view = GameViewScene.Current!;
            dm.CH.HeroInvincibility = true;
            dm.m_eGameState = DefineEnum.GameState.INIT;
            EngineCore.RunFrame();
            // Ten rows of three monsters at once, too tough to die during the run.
            dm.vGameWaveData.Clear();
            var stat = dm.vMonsterStat[0];
            stat.nCreateMonsterCount = 3;
            stat.nHp = long.MaxValue / 4;
            dm.vMonsterStat[0] = stat;
            for (int i = 0; i < 10; i++) dm.vGameWaveData.Add(new WaveData { nWave = 12, nMonsterIndex = 0, fCreateTime = 0, nMonsterLevel = 1 });
            dm.m_nWaveInMaxMonsterCount = 30;
            for (int i = 0; i < 5; i++) EngineCore.RunFrame();
            string alive = $"{dm.MonsterManager.Count} monsters";
            using var al = AllocListener.FromEnvironment();
            // The frame split: update (up to drawing) and draw (drawing and presenting).
            long drawTicks = 0, drawStart = 0, frameStart = 0, updateTicks = 0;
            Action before = () => { drawStart = Stopwatch.GetTimestamp(); updateTicks += drawStart - frameStart; };
            EngineCore.BeforeRender += before;
            var row = Measure.Frames(name, 60, frames, () =>
            {
                frameStart = Stopwatch.GetTimestamp();
                EngineCore.RunFrame();
                drawTicks += Stopwatch.GetTimestamp() - drawStart;
            }, () => alive + $", state {dm.m_eGameState}");
            EngineCore.BeforeRender -= before;
            double ms(long t) => t * 1000.0 / Stopwatch.Frequency / (frames + 60);
            row = row with { Note = row.Note + $"; update {ms(updateTicks):F3} ms, draw {ms(drawTicks):F3} ms a frame" };
            al?.Print();
            return row;
        }
        finally { Cleanup(folder); }
    }

    /// <summary>One hour of 60 frames a second with the automatic player on; the goal for the whole battle is at most 20 s.</summary>
    private static BenchRow AiHour(int fps) => AiRun(fps, fps * 3600, out _);

    /// <summary>The automatic player for <paramref name="frames"/> frames from wave 1.</summary>
    internal static BenchRow AiRun(int fps, int frames, out FrameSplit split, Action<bool>? ab = null, double[]? abDraw = null)
    {
        var backend = new HeadlessBackend(1.0 / fps);
        string folder = Boot(backend, 1);
        try
        {
            var dm = DataManager.instance;
            GameViewScene.Current!.AutoAchievementCheck();
            int startWave = dm.m_nLastPlayWave;
            int clears = 0, losses = 0;
            var last = dm.m_eGameState;
            // The draw share: from just before drawing to the end of the frame.
            long drawTicks = 0, drawStart = 0;
            Action before = () => drawStart = Stopwatch.GetTimestamp();
            EngineCore.BeforeRender += before;
            int saves0 = dm.SavesWritten;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            using var al = AllocListener.FromEnvironment();
            var sw = Stopwatch.StartNew();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                bool b = (i / 300 & 1) == 1;
                ab?.Invoke(b);
                EngineCore.RunFrame();
                long d = Stopwatch.GetTimestamp() - drawStart;
                drawTicks += d;
                if (abDraw != null) abDraw[b ? 1 : 0] += d * 1000.0 / Stopwatch.Frequency;
                var s = dm.m_eGameState;
                if (s != last)
                {
                    if (s == DefineEnum.GameState.WINCEREMONING) clears++;
                    else if (s == DefineEnum.GameState.LOSEEREMONING) losses++;
                    last = s;
                }
            }
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            al?.Print();
            EngineCore.BeforeRender -= before;
            double drawMs = drawTicks * 1000.0 / Stopwatch.Frequency / frames;
            split = new FrameSplit(sw.Elapsed.TotalMilliseconds / frames - drawMs, drawMs,
                GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
            string span = frames == fps * 3600 ? "one simulated hour" : $"{frames / (fps * 60.0):F1} simulated minutes";
            return new BenchRow($"headless: automatic player, {span} at {fps} frames/s", frames, sw.Elapsed.TotalSeconds, bytes / (double)frames,
                $"waves {startWave} -> {dm.m_nLastPlayWave}, {clears} clears, {losses} losses, {dm.SavesWritten - saves0} saves, gen2 {split.Gen2} (goal: at most 20 s an hour)");
        }
        finally { Cleanup(folder); }
    }
}
