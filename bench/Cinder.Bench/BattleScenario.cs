using System.Diagnostics;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Backends.Raylib;
using Cinder.Engine.Scene;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Bench;

/// <summary>
/// The game view on the built tables with a busy wave (30 monsters on the field), headless or in the
/// window: <c>dotnet run -c Release --project bench/Cinder.Bench -- battle-busy [frames] [window]</c>.
/// </summary>
public static class BattleScenario
{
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
            // The draw of the last 1,000 frames apart: the first ones of a launch also wait for the
            // runtime to compile the hot code in its fast form, the later ones show the frame itself.
            long seen = 0, tailFrom = frames + 60 - Math.Min(1000, frames), drawAtTail = 0;
            Action before = () => { drawStart = Stopwatch.GetTimestamp(); updateTicks += drawStart - frameStart; };
            EngineCore.BeforeRender += before;
            var row = Measure.Frames(name, 60, frames, () =>
            {
                frameStart = Stopwatch.GetTimestamp();
                if (seen++ == tailFrom) drawAtTail = drawTicks;
                EngineCore.RunFrame();
                drawTicks += Stopwatch.GetTimestamp() - drawStart;
            }, () => alive + $", state {dm.m_eGameState}");
            EngineCore.BeforeRender -= before;
            double ms(long t) => t * 1000.0 / Stopwatch.Frequency / (frames + 60);
            double tail = (drawTicks - drawAtTail) * 1000.0 / Stopwatch.Frequency / (frames + 60 - tailFrom);
            row = row with { Note = row.Note + $"; update {ms(updateTicks):F3} ms, draw {ms(drawTicks):F3} ms a frame (the last {frames + 60 - tailFrom:N0} frames {tail:F3} ms)" };
            al?.Print();
            return row;
        }
        finally { Cleanup(folder); }
    }
}
