using System.Diagnostics;
using Cinder.Engine;

namespace Cinder.Bench;

/// <summary>One row of a results table.</summary>
public sealed record BenchRow(string Case, int Frames, double Seconds, double BytesPerFrame, string Note = "")
{
    public double Fps => Frames / Seconds;
    public double MsPerFrame => Seconds * 1000 / Frames;
}

public static class Measure
{
    /// <summary>Runs <paramref name="warmup"/> frames, then times <paramref name="frames"/> more and counts what they allocate.</summary>
    public static BenchRow Frames(string name, int warmup, int frames, Action frame, Func<string>? note = null)
    {
        for (int i = 0; i < warmup; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new BenchRow(name, frames, sw.Elapsed.TotalSeconds, bytes / (double)frames, note?.Invoke() ?? "");
    }

    /// <summary>Engine frames.</summary>
    public static BenchRow EngineFrames(string name, int warmup, int frames, Func<string>? note = null) =>
        Frames(name, warmup, frames, EngineCore.RunFrame, note);

    /// <summary>
    /// Runs each case <paramref name="rounds"/> times, taking turns, and keeps each case's fastest
    /// round: cases compared with one another then meet the same machine load.
    /// </summary>
    public static List<BenchRow> Interleaved(int rounds, params Func<BenchRow>[] cases)
    {
        var best = new BenchRow?[cases.Length];
        for (int r = 0; r < rounds; r++)
            for (int i = 0; i < cases.Length; i++)
            {
                var row = cases[i]();
                if (best[i] == null || row.Seconds < best[i]!.Seconds) best[i] = row;
            }
        return best.Select(b => b!).ToList();
    }

    public static void Print(string title, IReadOnlyList<BenchRow> rows)
    {
        Console.WriteLine();
        Console.WriteLine($"## {title}");
        Console.WriteLine();
        int w = Math.Max(4, rows.Max(r => r.Case.Length));
        Console.WriteLine($"| {"Case".PadRight(w)} | Frames |      FPS | ms/frame | bytes/frame | Note");
        Console.WriteLine($"|-{new string('-', w)}-|-------:|---------:|---------:|------------:|-----");
        foreach (var r in rows)
            Console.WriteLine($"| {r.Case.PadRight(w)} | {r.Frames,6} | {r.Fps,8:F1} | {r.MsPerFrame,8:F3} | {r.BytesPerFrame,11:F1} | {r.Note}");
    }
}
