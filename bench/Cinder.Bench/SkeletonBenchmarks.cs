/*
 * Measures skeleton animation at two levels that share no state. The benchmark class loads two
 * skeletons once in Setup, then times posing and vertex building separately, without a window. The
 * scenario builds a scene of actors on the Raylib backend, steps it past its warm-up and times
 * whole engine frames, printing one Markdown table row. Both read their content from the Resources
 * folder beside the binary.
 */
using BenchmarkDotNet.Attributes;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Backends.Raylib;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using System.Diagnostics;
using System.Numerics;

namespace Cinder.Bench;

/// <summary>Per-instance cost of a skeleton frame headless: advance, pose, world transforms, and the draw list.</summary>
[MemoryDiagnoser]
public class SkeletonUpdateBenchmarks
{
    private Skeleton _hero = null!, _zombie = null!;
    private AnimationState _heroState = null!, _zombieState = null!;
    /// <summary>
    /// Passed by ref and kept between calls, so an array put in its place by the draw call is there
    /// for the next one.
    /// </summary>
    private Vertex[] _buffer = new Vertex[64];
    private RecordingRenderer _recorder = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineCore.Reset();
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        var hero = SkeletonData.Load("Hero/Hero01") ?? throw new InvalidOperationException("hero skeleton missing: build the content first");
        var zombie = SkeletonData.Load("Monster/AssetAtlas/Zombie") ?? throw new InvalidOperationException("zombie skeleton missing");
        (_hero, _heroState) = (new Skeleton(hero), new AnimationState(hero));
        (_zombie, _zombieState) = (new Skeleton(zombie), new AnimationState(zombie));
        _heroState.SetAnimation(0, "running", true);
        _zombieState.SetAnimation(0, "walking", true);
        // Recording is off so that the recorder's own lists do not show up in the memory figures.
        _recorder = new RecordingRenderer { Record = false };
    }

    [Benchmark(Description = "hero: update + pose")]
    public void Hero()
    {
        // Each call moves time on by one 60 Hz frame, so the mean covers many poses. The order is
        // fixed: advance the time, write the pose to the skeleton, then derive the world
        // transforms from that pose.
        _heroState.Update(1 / 60f);
        _heroState.Apply(_hero);
        _hero.UpdateWorldTransform();
    }

    [Benchmark(Description = "zombie: update + pose")]
    public void Zombie()
    {
        _zombieState.Update(1 / 60f);
        _zombieState.Apply(_zombie);
        _zombie.UpdateWorldTransform();
    }

    /// <summary>
    /// Leaves time and pose alone, so only the drawing step is measured.
    /// </summary>
    [Benchmark(Description = "zombie: vertices")]
    public void ZombieDraw() => SkeletonAnimation.DrawSkeleton(_recorder, _zombie, Matrix3x2.Identity, ref _buffer);
}

/// <summary>Forty animated skeletons (a hero and 39 zombies) in the window: frame times.</summary>
public static class SkeletonFrameScenario
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        if (RaylibBackend.DisplayProblem() is { } problem) { Console.Error.WriteLine(problem + " (run under xvfb-run)"); return 1; }
        var backend = new RaylibBackend();
        EngineCore.Reset(backend);
        Time.TargetFrameRate = 0;
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 6.4f;
        cam.Transform.Position = new Vector3(3.6f, 6.4f, -10);
        // The fixed seed gives the actors the same speeds in every run, which keeps runs
        // comparable.
        var rng = new Random(1);
        for (int i = 0; i < 40; i++)
        {
            var a = new SceneObject("Actor" + i).AddComponent<SkeletonAnimation>();
            a.Load(i == 0 ? "Hero/Hero01" : "Monster/AssetAtlas/Zombie");
            // Eight columns by five rows: actor 10 is in column 2, row 1, at (2.4, 3.7). The
            // columns span x 0.8 to 6.4, centred on the camera's 3.6.
            a.Transform.Position = new Vector3(0.8f + (i % 8) * 0.8f, 1.5f + (i / 8) * 2.2f, 0);
            // The same i % 3 picks animation and skin, so the 39 zombies form three groups of 13,
            // such as walking with the default skin. Speeds range from 0.8 to 1.2.
            a.Play(i == 0 ? "running" : (i % 3) switch { 0 => "walking", 1 => "running", _ => "attack1" }, true, 0.8f + (float)rng.NextDouble() * 0.4f);
            if (i > 0) a.SetSkin((i % 3) switch { 0 => "default", 1 => "pale", _ => "rotten" });
        }
        EngineCore.Step(30); // warm up: textures uploaded, caches filled
        // Allocated before the byte counter is read, so the array is not charged to the frames.
        var times = new double[frames];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            EngineCore.RunFrame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine("| scenario | frames | mean ms | median ms | p95 ms | bytes/frame |");
        Console.WriteLine("|---|---|---|---|---|---|");
        // Sorted times make these plain lookups: for 600 frames the median is index 300 and p95
        // index 570. Bytes per frame is an integer division, rounded down.
        Console.WriteLine($"| 40 skeletons, Raylib | {frames} | {times.Average():0.00} | {times[frames / 2]:0.00} | {times[(int)(frames * 0.95)]:0.00} | {allocated / frames} |");
        EngineCore.Reset();
        return 0;
    }
}
