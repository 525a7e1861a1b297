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
    /// <summary>Window only: per frame, the draw calls, texture switches, triangles, quads left out and pixels covered (means of the sampled frames).</summary>
    public RenderFrameStats? Fill { get; init; }
    /// <summary>Headless with CINDER_DRAW_HASH set: a hash over every timed frame's draw list (read outside the timing), to hold two builds to the same frames.</summary>
    public ulong? DrawHash { get; init; }
    /// <summary>The drawing's mean a frame in this thread's own processor time (ms): on a shared machine the time the thread waited for a core is not in it.</summary>
    public double DrawCpuMs { get; init; }
    /// <summary>
    /// Pixels written a frame over the target's pixels: the fragments the GL counted the frame's
    /// draws writing where it counts them (what the depth test dropped left out), else the area the
    /// triangles cover (the target's clear, the depth pre-pass and the copy to the window not counted).
    /// </summary>
    public double Overdraw => Fill is { } f ? Written(f) / (Screen.DesignWidth * Screen.DesignHeight) : 0;
    public static double Written(RenderFrameStats f) => f.WrittenCounted ? f.Written : f.Pixels;
    public string FillText => Fill is { } f
        ? $"{f.DrawCalls} draw calls, {f.TextureSwitches} texture switches, {f.Triangles} triangles ({f.Skipped} left out, {f.Occluded} covered, {f.Cut} cut and {f.Split} split around what covers them), {f.BlendSwitches} blend switches, {f.Redrawn / 1e6:F2} M pixels of the target drawn again (the rest kept), " +
          (f.WrittenCounted
              ? $"{f.Written / 1e6:F2} M fragments written as the GL counts them ({Overdraw:F2}x the target; the triangles cover {f.Pixels / 1e6:F2} M, {f.Pixels / (Screen.DesignWidth * Screen.DesignHeight):F2}x), {f.DepthItems} items drawn first into the depth buffer ({f.DepthWritten / 1e6:F2} M depth writes, no colour)"
              : $"{f.Pixels / 1e6:F2} M pixels ({Overdraw:F2}x the target)")
        : "";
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
    /// pooled numbers for the hero's hits and thirty for the drones' and fairy's. In the window,
    /// where game time follows the real frame times, the mean of a run's samples (every 30th frame)
    /// moves by one or two between runs of the same scene (19.9 to 23 seen), so the floor is 19.
    /// </summary>
    public const double CoinsGoal = 60, NumbersGoal = 19;

    public static BusyResult Run(IBackend backend, int monsters, int frames, string? screenshot = null, Action? atEnd = null)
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
            view.GetComponent<IWaveDirector>()!.StartWave();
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
            long drawTicks = 0, drawStart = 0, drawCpuStart = 0, drawCpu = 0;
            Action before = () => { drawStart = Stopwatch.GetTimestamp(); drawCpuStart = ThreadCpu.Nanoseconds(); };
            EngineCore.BeforeRender += before;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            using var al = AllocListener.FromEnvironment();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long counted = 0;
            var rr = (backend as RaylibBackend)?.RaylibRenderer;
            var hashed = Environment.GetEnvironmentVariable("CINDER_DRAW_HASH") is { Length: > 0 } ? (backend as HeadlessBackend)?.Recorder : null;
            ulong runHash = 14695981039346656037UL;
            long redrawn = 0, calls = 0, occluded = 0, cut = 0, split = 0, blends = 0, switches = 0, triangles = 0, skipped = 0, written = 0, depthWritten = 0, depthItems = 0;
            bool writtenCounted = true;
            double pixels = 0;
            int fillSamples = 0;
            for (int i = 0; i < frames; i++)
            {
                // Every 30th frame adds up its pixels (that costs a little: the sampled frames are not the timed ones' concern).
                bool sample = rr != null && (i % 30 == 15 || i == frames / 2);
                if (rr != null && i == frames / 2 && Environment.GetEnvironmentVariable("CINDER_DRAW_DUMP") is { Length: > 0 } dumpPath) rr.DumpNextFrame = dumpPath;
                if (sample) rr!.CountPixels = true;
                long t0 = Stopwatch.GetTimestamp();
                EngineCore.RunFrame();
                long t1 = Stopwatch.GetTimestamp();
                drawCpu += ThreadCpu.Nanoseconds() - drawCpuStart;
                if (sample)
                {
                    rr!.CountPixels = false;
                    var st = rr.LastFrame;
                    blends += st.BlendSwitches; redrawn += st.Redrawn; occluded += st.Occluded; cut += st.Cut; split += st.Split;
                    calls += st.DrawCalls; switches += st.TextureSwitches; triangles += st.Triangles; skipped += st.Skipped; pixels += st.Pixels;
                    written += st.Written; depthWritten += st.DepthWritten; depthItems += st.DepthItems; writtenCounted &= st.WrittenCounted;
                    fillSamples++;
                }
                times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                if (hashed != null) runHash = (runHash ^ hashed.LastFrameHash) * 1099511628211UL;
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
            atEnd?.Invoke();

            double drawMs = drawTicks * 1000.0 / Stopwatch.Frequency / frames;
            int drones = view.MiniDroneObjects.Count(o => o is { ActiveInHierarchy: true });
            bool page = view.TabObjects.Length > 1 && view.TabObjects[1] is { ActiveInHierarchy: true };
            var r = new BusyResult(frames, times, times.Average() - drawMs, drawMs, bytes / (double)frames,
                sumMonsters / samples, sumCoins / samples, sumNumbers / samples, drones, page,
                dm.m_nWaveinDieMonsterCount - deaths0, null)
            {
                DrawHash = hashed != null ? runHash : null,
                DrawCpuMs = drawCpu / 1e6 / frames,
                Fill = fillSamples == 0 ? null : new RenderFrameStats
                {
                    DrawCalls = (int)(calls / fillSamples), TextureSwitches = (int)(switches / fillSamples),
                    Triangles = (int)(triangles / fillSamples), Skipped = (int)(skipped / fillSamples), BlendSwitches = (int)(blends / fillSamples), Occluded = (int)(occluded / fillSamples), Cut = (int)(cut / fillSamples), Split = (int)(split / fillSamples), Redrawn = (int)(redrawn / fillSamples), Pixels = pixels / fillSamples,
                    WrittenCounted = writtenCounted, Written = written / fillSamples, DepthWritten = depthWritten / fillSamples, DepthItems = (int)(depthItems / fillSamples),
                },
            };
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
            $"update {r.UpdateMs:F2} ms, draw {r.DrawMs:F2} ms (thread CPU {r.DrawCpuMs:F3} ms), {r.BytesPerFrame:F0} bytes/frame; {r.Scene}{(r.DrawHash is { } dh ? $"; draw-list hash {dh:x16}" : "")}");
        if (r.Fill != null) Console.WriteLine($"fill a frame: {r.FillText}");
        if (shot != null) Console.WriteLine($"screenshot: {shot}");
        if (r.Problem != null) { Console.WriteLine(r.Problem); return 1; }
        return 0;
    }
}

/// <summary>This thread's processor time, which leaves out the time it waited for a core on a loaded machine.</summary>
public static partial class ThreadCpu
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static long Nanoseconds() => OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
}

/// <summary>
/// <c>draw-ab [rounds] [switch]</c>: the busy battle in the window with the drawing's savings off
/// (A, as the renderer drew before them) and on (B), taking turns A B B A ..., so that both meet
/// the same machine load; prints each run and the medians. With a switch name only that saving is
/// turned off in A (skip, blend, occlude, cut, batch, depthless, present, blit, keep, depth: the
/// opaque layers drawn first into the depth buffer so that what they hide is not drawn).
/// </summary>
public static class DrawAb
{
    private static readonly string[] Switches = ["skip", "blend", "occlude", "cut", "batch", "depthless", "present", "blit", "keep", "depth"];
    public static IReadOnlyList<string> Names => Switches;

    public static void Set(string name, bool on)
    {
        switch (name)
        {
            case "skip": RaylibRenderer.SkipUnseen = on; break;
            case "blend": RaylibRenderer.BlendOffOpaque = on; break;
            case "occlude": RaylibRenderer.OccludeCovered = on; break;
            case "cut": RaylibRenderer.CutCovered = on; break;
            case "batch": RaylibRenderer.SortByTexture = on; break;
            case "depthless": RaylibBackend.DepthlessTarget = on; break;
            case "present": RaylibBackend.OpaquePresent = on; break;
            case "blit": RaylibBackend.BlitPresent = on; break;
            case "keep": RaylibRenderer.KeepUnchanged = on; break;
            case "depth": RaylibRenderer.DepthOrder = on; break;
        }
    }

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 3;
        string[] names = args.Length > 1 ? [args[1]] : [.. Switches.Where(n => n != "present")];
        if (RaylibBackend.DisplayProblem() is { } problem) { Console.WriteLine(problem); return 1; }
        var runs = new List<BusyResult>[] { new(), new() };
        string[] label = [$"A ({string.Join(", ", names)} off)", "B (all on)"];
        for (int i = 0; i < rounds * 2; i++)
        {
            int k = (i + i / 2) % 2; // A B B A A B ...
            foreach (var n in names) Set(n, k == 1);
            var res = BusyBattle.Run(new RaylibBackend(new RaylibWindowOptions { Width = 720, Height = 1280 }), 30, 600,
                Path.Combine(Path.GetTempPath(), $"cinder-draw-ab-{(k == 0 ? "a" : "b")}.png"));
            runs[k].Add(res);
            Console.WriteLine($"{label[k]}: {res.Fps:F1} fps, p50 {res.Percentile(0.5):F2} ms, p95 {res.Percentile(0.95):F2}, p99 {res.Percentile(0.99):F2}, " +
                $"update {res.UpdateMs:F2} ms, draw {res.DrawMs:F2} ms; {res.FillText}{(res.Problem != null ? "; " + res.Problem : "")}");
        }
        foreach (var n in Switches) Set(n, true);
        Console.WriteLine($"load average: {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine("| Run | fps | p50 / p95 / p99 ms | update / draw ms | draw calls | texture switches | pixels (x target) |");
        Console.WriteLine("|---|---:|---|---|---:|---:|---:|");
        for (int k = 0; k < 2; k++) Console.WriteLine(Row(label[k] + $", median of {runs[k].Count}", runs[k]));
        Console.WriteLine($"screenshots: {Path.Combine(Path.GetTempPath(), "cinder-draw-ab-a.png")}, {Path.Combine(Path.GetTempPath(), "cinder-draw-ab-b.png")}");
        if (args.Length < 2)
        {
            var (quads, text) = Suites.RawRatios(300);
            Console.WriteLine($"engine time a frame over raw Raylib drawing the same: 2,000 quads {quads:F2}x, with 200 TTF labels {text:F2}x (goal: at most 1.25x)");
        }
        return runs.Any(l => l.Any(x => x.Problem != null)) ? 1 : 0;
    }

    public static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    public static string Row(string name, List<BusyResult> l) =>
        $"| {name} | {Median(l.Select(x => x.Fps)):F1} | {Median(l.Select(x => x.Percentile(0.5))):F2} / {Median(l.Select(x => x.Percentile(0.95))):F2} / {Median(l.Select(x => x.Percentile(0.99))):F2} " +
        $"| {Median(l.Select(x => x.UpdateMs)):F2} / {Median(l.Select(x => x.DrawMs)):F2} | {Median(l.Select(x => (double)(x.Fill?.DrawCalls ?? 0))):F0} " +
        $"| {Median(l.Select(x => (double)(x.Fill?.TextureSwitches ?? 0))):F0} | {Median(l.Select(x => x.Fill is { } f ? BusyResult.Written(f) : 0)) / 1e6:F2} M ({Median(l.Select(x => x.Overdraw)):F2}x) |";
}

/// <summary>
/// <c>draw-same [switch]</c>: the busy battle on fixed frame steps (the same scene on every run),
/// then the growth list scrolled, another growth tab and a popup opening over it: each frame as
/// the game draws it (every saving on, the unchanged pixels kept from the frame before) against
/// the same frame drawn again from nothing with the savings off, pixel for pixel.
/// </summary>
public static class DrawSame
{
    public static int Run(string[] args)
    {
        string[] names = args.Length > 0 ? [args[0]] : [.. DrawAb.Names];
        if (RaylibBackend.DisplayProblem() is { } problem) { Console.WriteLine(problem); return 1; }
        var shots = new[] { Path.Combine(Path.GetTempPath(), "cinder-draw-same-a.png"), Path.Combine(Path.GetTempPath(), "cinder-draw-same-b.png") };
        RaylibBackend? window = null;
        int code = 0, checkedFrames = 0;
        string windowShot = Path.Combine(Path.GetTempPath(), "cinder-draw-same-window.png");
        string Fill(RenderFrameStats f) => new BusyResult(1, [1], 0, 0, 0, 0, 0, 0, 0, false, 0, null) { Fill = f }.FillText;
        // One frame as the game draws it after the last (B), then the same frame drawn again from
        // nothing with the savings off (A); a target without a depth buffer is chosen when the
        // window opens, so that saving is compared run against run.
        void Frame(string scene, bool captureWindow)
        {
            var rr = window!.RaylibRenderer;
            if (captureWindow) window.CaptureWindowTo = windowShot;
            rr.CountPixels = true;
            EngineCore.RunFrame();
            rr.CountPixels = false;
            var on = rr.LastFrame;
            window.SaveScreenshot(shots[1]);
            foreach (var n in names) if (n is not ("depthless" or "present" or "blit")) DrawAb.Set(n, false);
            rr.CountPixels = true;
            RenderSystem.Render(window.Renderer);
            rr.CountPixels = false;
            var off = rr.LastFrame;
            window.SaveScreenshot(shots[0]);
            foreach (var n in DrawAb.Names) DrawAb.Set(n, true);
            // Drawn once more the game's way, so that the next frame keeps what this one drew.
            RenderSystem.Render(window.Renderer);
            var (differ, worst, first) = Compare(shots[0], shots[1]);
            checkedFrames++;
            Console.WriteLine($"{scene}: {differ} pixels differ, by at most {worst} in a channel{(differ > 0 ? $", first at {first}" : "")}");
            Console.WriteLine($"  off: {Fill(off)}");
            Console.WriteLine($"  on : {Fill(on)}");
            if (differ != 0)
            {
                code = 1;
                File.Copy(shots[0], Path.ChangeExtension(shots[0], $"{checkedFrames}.png"), true);
                File.Copy(shots[1], Path.ChangeExtension(shots[1], $"{checkedFrames}.png"), true);
            }
            if (captureWindow)
            {
                // What the window shows, copied the way chosen now, against the frame it was given.
                var (wd, ww, wf) = Compare(windowShot, shots[1]);
                Console.WriteLine($"window {windowShot} vs frame {shots[1]}: {wd} pixels differ, by at most {ww} in a channel{(wd > 0 ? $", first at {wf}" : "")}");
                if (wd != 0) code = 1;
            }
        }
        void Steps()
        {
            var view = GameViewScene.Current!;
            Frame("busy battle", true);
            Frame("busy battle, the next frame", false);
            var list = SceneObject.FindObjectsOfType<Cinder.Engine.Widgets.UIScrollView>().FirstOrDefault(v => v.IsActiveAndEnabled && v.Panel.IsActiveAndEnabled);
            if (list == null) { Console.WriteLine("no growth list shown"); code = 1; }
            for (int i = 0; i < 3 && list != null; i++)
            {
                list.MoveRelative(new System.Numerics.Vector3(0, 37.5f, 0));
                Frame($"growth list scrolled ({i + 1})", false);
            }
            view.ClickSkillStatButton();
            for (int i = 0; i < 3; i++) Frame($"skills tab ({i + 1})", false);
            view.ClickEquipmentButton();
            Frame("gear tab", false);
            new PopupManagerPopups().Open(DefineEnum.PopupType.PreferencesPopup);
            for (int i = 0; i < 12; i++) Frame($"preferences popup opening ({i + 1})", false);
        }
        window = new RaylibBackend(new RaylibWindowOptions { Width = 720, Height = 1280, FixedFrameSeconds = 1.0 / 60 });
        var res = BusyBattle.Run(window, 30, 60, null, Steps);
        Console.WriteLine($"scene: {res.Scene}; {checkedFrames} frames compared; screenshots {shots[0]} (off), {shots[1]} (on, the last frame)");
        foreach (var n in DrawAb.Names) DrawAb.Set(n, true);
        return code;
    }

    public static unsafe (int Differ, int Worst, string First) Compare(string a, string b)
    {
        var ia = Raylib_cs.Raylib.LoadImage(a);
        var ib = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            if (ia.Width != ib.Width || ia.Height != ib.Height) return (-1, 255, "sizes differ");
            var ca = Raylib_cs.Raylib.LoadImageColors(ia);
            var cb = Raylib_cs.Raylib.LoadImageColors(ib);
            int differ = 0, worst = 0;
            string first = "";
            for (int i = 0; i < ia.Width * ia.Height; i++)
            {
                var p = ca[i];
                var q = cb[i];
                int d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A)));
                if (d == 0) continue;
                if (differ == 0) first = $"({i % ia.Width}, {i / ia.Width})";
                differ++;
                worst = Math.Max(worst, d);
            }
            Raylib_cs.Raylib.UnloadImageColors(ca);
            Raylib_cs.Raylib.UnloadImageColors(cb);
            return (differ, worst, first);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(ia);
            Raylib_cs.Raylib.UnloadImage(ib);
        }
    }
}

/// <summary>
/// <c>draw-frame [rounds]</c>: one frozen frame of the busy battle drawn and shown again and again
/// in the window, each way in turn (before the savings, after them, and after them less one), so
/// that every way meets the same scene and the same machine load; prints the median time to draw
/// and show the frame, and what each way sent. The target without a depth buffer is chosen when the
/// window opens: <c>draw-ab 3 depthless</c> compares it run against run.
/// </summary>
public static class DrawFrame
{
    private static readonly string[] Mine = ["skip", "blend", "occlude", "batch", "blit"];

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 40;
        if (RaylibBackend.DisplayProblem() is { } problem) { Console.WriteLine(problem); return 1; }
        var ways = new List<(string Name, string[] Off)> { ("before (all off)", Mine), ("after (all on)", []) };
        foreach (var m in Mine) ways.Add(($"after, {m} off", [m]));
        var times = ways.Select(_ => new List<double>()).ToArray();
        var fills = new RenderFrameStats[ways.Count];
        RaylibBackend? window = null;
        void Frames()
        {
            var rr = window!.RaylibRenderer;
            // The one frozen frame drawn again and again: kept pixels would leave nothing to draw.
            DrawAb.Set("keep", false);
            for (int round = 0; round < rounds + 2; round++)
                for (int n = 0; n < ways.Count; n++)
                {
                    int k = round % 2 == 0 ? n : ways.Count - 1 - n; // forth and back
                    foreach (var m in Mine) DrawAb.Set(m, !ways[k].Off.Contains(m));
                    long t0 = Stopwatch.GetTimestamp();
                    RenderSystem.Render(window.Renderer);
                    window.Present();
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if (round >= 2) times[k].Add(ms); // two rounds to settle
                    if (round == 0)
                    {
                        rr.CountPixels = true;
                        RenderSystem.Render(window.Renderer);
                        rr.CountPixels = false;
                        fills[k] = rr.LastFrame;
                        window.Present();
                    }
                }
            foreach (var m in Mine) DrawAb.Set(m, true);
            DrawAb.Set("keep", true);
        }
        window = new RaylibBackend(new RaylibWindowOptions { Width = 720, Height = 1280, FixedFrameSeconds = 1.0 / 60 });
        var res = BusyBattle.Run(window, 30, 300, Path.Combine(Path.GetTempPath(), "cinder-draw-frame.png"), Frames);
        Console.WriteLine($"scene: {res.Scene}{(res.Problem != null ? "; " + res.Problem : "")}");
        Console.WriteLine($"load average: {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine($"| Way ({rounds} frames each) | draw + show, median ms | quartiles ms | draw calls | texture switches | blend switches | quads left out (unseen / covered) | pixels (x target) |");
        Console.WriteLine("|---|---:|---|---:|---:|---:|---|---:|");
        for (int k = 0; k < ways.Count; k++)
        {
            var t = times[k].OrderBy(x => x).ToArray();
            var f = fills[k];
            Console.WriteLine($"| {ways[k].Name} | {DrawAb.Median(t):F2} | {t[t.Length / 4]:F2} .. {t[t.Length * 3 / 4]:F2} | {f.DrawCalls} | {f.TextureSwitches} | {f.BlendSwitches} | {f.Skipped} / {f.Occluded} " +
                $"| {f.Pixels / 1e6:F2} M ({f.Pixels / (Screen.DesignWidth * Screen.DesignHeight):F2}x) |");
        }
        return res.Problem == null ? 0 : 1;
    }
}
