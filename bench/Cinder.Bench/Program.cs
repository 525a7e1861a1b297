using BenchmarkDotNet.Running;

namespace Cinder.Bench;

public static class Program
{
    /// <summary>
    /// <c>dotnet run -c Release -- [--filter *Name*]</c> runs the BenchmarkDotNet benchmarks;
    /// <c>skeleton-frames</c> and <c>content-build</c> run the timed scenarios that need a window or
    /// a process of their own, and print a table.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "skeleton-frames") return SkeletonFrameScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "content-build") return ContentBuildScenario.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
