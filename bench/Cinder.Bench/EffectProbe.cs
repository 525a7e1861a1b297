namespace Cinder.Bench;

/// <summary>
/// The busy effect frame of <see cref="EffectBenchmarks"/> as a plain loop, printing the bytes a
/// frame allocates (and, with CINDER_ALLOC set, by type): <c>Cinder.Bench effects-probe [frames]</c>.
/// </summary>
public static class EffectProbe
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 3000;
        var b = new EffectBenchmarks();
        b.Setup();
        try
        {
            for (int i = 0; i < 300; i++) b.BusyFrame();
            using var al = AllocListener.FromEnvironment();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) b.BusyFrame();
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            al?.Print();
            Console.WriteLine($"busy effect frame: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us, {bytes / (double)frames:F0} bytes allocated");
        }
        finally { b.Cleanup(); }
        return 0;
    }
}
