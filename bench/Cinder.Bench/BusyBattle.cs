using System.Diagnostics;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Backends.Raylib;
using Cinder.Engine.Scene;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Bench;

/// <summary>What a busy-battle run measured, with the scene it measured.</summary>
public sealed record BusyResult(int Frames, double[] FrameMs, double UpdateMs, double DrawMs, double BytesPerFrame,
    double Monsters, double Coins, double Numbers, int Drones, bool PageOpen, long Deaths, string? Problem)
{
    public double Fps => 1000.0 / FrameMs.Average();
    public double Percentile(double p)
    {
        var sorted = FrameMs.OrderBy(x => x).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
    public string Scene => $"{Monsters:F0} monsters, {Coins:F0} coins in the air, {Numbers:F0} numbers, {Drones} drones, " +
        $"growth page {(PageOpen ? "open" : "closed")}, {Deaths} deaths";
}

/// <summary>
/// The busy battle of the game view on the built tables: the hero (unhurt) and ten mini drones and
/// the attacker fairy firing at 30 monsters that die and are replaced as they fall, so their coins
/// fly to the counter and their damage numbers float, with the Character growth page open over it.
/// Before timing it checks the scene it times (live monsters, coins in the air, floating numbers,
/// drones, the open page) and reports a problem when any falls short.
/// </summary>
public static class BusyBattle
{
    public const int Drones = 10;
    /// <summary>
    /// Floor of the sampled means. The numbers stay near 22 whatever the fire: the game keeps five
    /// pooled numbers for the hero's hits and thirty for the drones' and fairy's.
    /// </summary>
    public const double CoinsGoal = 60, NumbersGoal = 20;

    public static BusyResult Run(IBackend backend, int monsters, int frames, string? screenshot = null)
    {
        string folder = BattleScenario.Boot(backend, 12, dm =>
        {
            for (var d = DefineEnum.MiniDroneType.MiniDrone1; d < DefineEnum.MiniDroneType.MiniDroneMax; d++)
                dm.m_vDroneInfoList[d] = new DronelInfo { eDroneType = d, bDroneUnlockFlag = true, nDroneLevel = 1 + (int)d * 20 };
        });
        Action? topUp = null;
        try
        {
            Time.TargetFrameRate = 0;
            var dm = DataManager.instance;
            var view = GameViewScene.Current!;
            dm.CH.HeroInvincibility = true;
            // One monster per row, tough enough to stand a few seconds of fire; a row is added
            // whenever one falls, and the wave's count is out of reach, so the wave goes on.
            var stat = dm.vMonsterStat[0];
            stat.nCreateMonsterCount = 1;
            stat.nHp = 30_000;
            dm.vMonsterStat[0] = stat;
            dm.vGameWaveData.Clear();
            dm.m_eGameState = DefineEnum.GameState.INIT;
            EngineCore.RunFrame();
            dm.vGameWaveData.Clear();
            view.nMonsterCreateCount = 0;
            dm.m_nWaveInMaxMonsterCount = 999_999;
            topUp = () =>
            {
                int missing = monsters - dm.MonsterManager.Count - (dm.vGameWaveData.Count - view.nMonsterCreateCount);
                for (int i = 0; i < missing; i++)
                    dm.vGameWaveData.Add(new WaveData { nWave = 12, nMonsterIndex = 0, fCreateTime = -1, nMonsterLevel = 1 });
            };
            topUp();
            EngineCore.LateFrame += topUp;
            view.ClickCharacterStatButton(); // the Hero tab's button: the page with its list
            for (int i = 0; i < 600; i++) EngineCore.RunFrame(); // the field fills, coins and numbers start to fly

            long deaths0 = dm.m_nWaveinDieMonsterCount;
            double sumMonsters = 0, sumCoins = 0, sumNumbers = 0;
            int samples = 0;
            var times = new double[frames];
            long drawTicks = 0, drawStart = 0;
            Action before = () => drawStart = Stopwatch.GetTimestamp();
            EngineCore.BeforeRender += before;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            using var al = AllocListener.FromEnvironment();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long counted = 0;
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                EngineCore.RunFrame();
                long t1 = Stopwatch.GetTimestamp();
                times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                drawTicks += t1 - drawStart;
                if (i % 30 == 0)
                {
                    long c0 = GC.GetAllocatedBytesForCurrentThread();
                    sumMonsters += dm.MonsterManager.Count;
                    sumCoins += CoinsInAir(dm);
                    sumNumbers += NumbersShown(dm);
                    samples++;
                    counted += GC.GetAllocatedBytesForCurrentThread() - c0; // the counting is not the frame's
                }
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0 - counted;
            EngineCore.BeforeRender -= before;
            al?.Print();
            if (screenshot != null && backend is RaylibBackend rb) rb.SaveScreenshot(screenshot);

            double drawMs = drawTicks * 1000.0 / Stopwatch.Frequency / frames;
            int drones = view.MiniDroneObjects.Count(o => o is { ActiveInHierarchy: true });
            bool page = view.TabObjects.Length > 1 && view.TabObjects[1] is { ActiveInHierarchy: true };
            var r = new BusyResult(frames, times, times.Average() - drawMs, drawMs, bytes / (double)frames,
                sumMonsters / samples, sumCoins / samples, sumNumbers / samples, drones, page,
                dm.m_nWaveinDieMonsterCount - deaths0, null);
            var problems = new List<string>();
            if (r.Monsters < monsters * 0.9) problems.Add($"{r.Monsters:F1} live monsters (wanted {monsters})");
            if (r.Coins < CoinsGoal) problems.Add($"{r.Coins:F1} coins in the air (wanted {CoinsGoal})");
            if (r.Numbers < NumbersGoal) problems.Add($"{r.Numbers:F1} floating numbers (wanted {NumbersGoal})");
            if (r.Drones < Drones) problems.Add($"{r.Drones} drones (wanted {Drones})");
            if (!r.PageOpen) problems.Add("no growth page open");
            if (r.Deaths == 0) problems.Add("no monster died");
            return problems.Count == 0 ? r : r with { Problem = "the scene fell short: " + string.Join(", ", problems) };
        }
        finally
        {
            if (topUp != null) EngineCore.LateFrame -= topUp;
            BattleScenario.Cleanup(folder);
        }
    }

    public static int CoinsInAir(DataManager dm) =>
        dm.vCoinStorage.Storage.Count(c => c != null && c.SceneObject.ActiveInHierarchy);

    /// <summary>Floating numbers and words shown now: the active entries of the number layer.</summary>
    public static int NumbersShown(DataManager dm)
    {
        var panel = (dm.Effects as EffectManager)?.DamageEffectPanel;
        if (panel == null) return 0;
        int n = 0;
        for (int i = 0; i < panel.ChildCount; i++)
            if (panel.GetChild(i).SceneObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>
    /// <c>present-ab [rounds]</c>: the busy battle in the window with the frame shown as an opaque
    /// copy (A) and the general way, cleared and blended (B), taking turns.
    /// </summary>
    public static int PresentAb(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 2;
        if (RaylibBackend.DisplayProblem() is { } problem) { Console.WriteLine(problem); return 1; }
        var fps = new List<double>[] { new(), new() };
        var draw = new List<double>[] { new(), new() };
        for (int i = 0; i < rounds * 2; i++)
        {
            int k = (i + i / 2) % 2; // A B B A A B ...
            RaylibBackend.OpaquePresent = k == 0;
            var res = Run(new RaylibBackend(new RaylibWindowOptions { Width = 720, Height = 1280 }), 30, 600);
            fps[k].Add(res.Fps); draw[k].Add(res.DrawMs);
            Console.WriteLine($"{(k == 0 ? "A opaque copy" : "B cleared, blended")}: {res.Fps:F1} fps, draw {res.DrawMs:F2} ms");
        }
        RaylibBackend.OpaquePresent = true;
        Console.WriteLine($"best: A {fps[0].Max():F1} fps (draw {draw[0].Min():F2} ms), B {fps[1].Max():F1} fps (draw {draw[1].Min():F2} ms)");
        return 0;
    }

    /// <summary><c>busy [frames] [window] [monsters]</c>: the quick loop of the busy battle alone.</summary>
    public static int RunCommand(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 600;
        bool window = args.Contains("window");
        int monsters = args.Length > 2 && int.TryParse(args[2], out var m) && m > 0 ? m : 30;
        if (window && RaylibBackend.DisplayProblem() is { } problem) { Console.WriteLine(problem); return 1; }
        IBackend backend = window ? new RaylibBackend(new RaylibWindowOptions { Width = 720, Height = 1280 }) : new HeadlessBackend();
        var shot = window ? Path.Combine(Path.GetTempPath(), "cinder-busy-battle.png") : null;
        var r = Run(backend, monsters, frames, shot);
        Console.WriteLine($"{(window ? "window" : "headless")}: {r.Fps:F1} fps, p50 {r.Percentile(0.5):F2} ms, p95 {r.Percentile(0.95):F2}, p99 {r.Percentile(0.99):F2}, " +
            $"update {r.UpdateMs:F2} ms, draw {r.DrawMs:F2} ms, {r.BytesPerFrame:F0} bytes/frame; {r.Scene}");
        if (shot != null) Console.WriteLine($"screenshot: {shot}");
        if (r.Problem != null) { Console.WriteLine(r.Problem); return 1; }
        return 0;
    }
}
