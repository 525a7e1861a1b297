using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;

namespace Cinder.Game.State;

/// <summary>
/// Where the launch's read of the tables, texts and save spends its time, phase by phase, with the
/// methods the JIT compiled in each phase and its time on them: kept only when the environment
/// variable CINDER_LOAD_BREAKDOWN is set (not "0"), and logged by the title beside its data line.
/// Without it every mark is one test of a flag.
/// </summary>
public static class LoadBreakdown
{
    public const string EnvironmentVariable = "CINDER_LOAD_BREAKDOWN";

    public static readonly bool Enabled =
        Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } v && v != "0";

    private static readonly StringBuilder Text = new();
    private static long _lastTicks;
    private static long _lastMethods;
    private static TimeSpan _lastJit;
    private static int _lastCollections;
    private static readonly object Gate = new();

    /// <summary>Starts the next phase here (the time since the last mark is not counted).</summary>
    public static void Restart()
    {
        if (!Enabled) return;
        lock (Gate)
        {
            _lastTicks = Stopwatch.GetTimestamp();
            _lastMethods = JitInfo.GetCompiledMethodCount(currentThread: false);
            _lastJit = JitInfo.GetCompilationTime(currentThread: false);
            _lastCollections = GC.CollectionCount(0);
        }
    }

    /// <summary>
    /// Ends a phase: its wall time; the methods the JIT compiled in the process since the last mark,
    /// with its time on them and the count so far (the line number in a DOTNET_JitStdOutFile list);
    /// and the garbage collections, when there were any.
    /// </summary>
    public static void Mark(string phase)
    {
        if (!Enabled) return;
        lock (Gate)
        {
            long now = Stopwatch.GetTimestamp();
            long methods = JitInfo.GetCompiledMethodCount(currentThread: false);
            var jit = JitInfo.GetCompilationTime(currentThread: false);
            int collections = GC.CollectionCount(0);
            // Plain ToString and Append: formatting numbers into the builder would itself wait for the JIT.
            var c = CultureInfo.InvariantCulture;
            if (Text.Length > 0) Text.Append(", ");
            Text.Append(phase).Append(' ').Append(Stopwatch.GetElapsedTime(_lastTicks, now).TotalMilliseconds.ToString("F1", c))
                .Append(" ms (jit ").Append((methods - _lastMethods).ToString(c)).Append(" methods ")
                .Append((jit - _lastJit).TotalMilliseconds.ToString("F1", c)).Append(" ms, #").Append(methods.ToString(c));
            if (collections != _lastCollections)
            {
                var last = GC.GetGCMemoryInfo(GCKind.Any);
                Text.Append(", gc ").Append((collections - _lastCollections).ToString(c)).Append(", the last of generation ")
                    .Append(last.Generation.ToString(c)).Append(" paused ").Append(last.PauseDurations[0].TotalMilliseconds.ToString("F1", c))
                    .Append(" ms, heap ").Append((last.HeapSizeBytes >> 20).ToString(c)).Append(" MB");
            }
            Text.Append(')');
            _lastTicks = now;
            _lastMethods = methods;
            _lastJit = jit;
            _lastCollections = collections;
        }
    }

    /// <summary>The phases marked since the last take, and starts over.</summary>
    public static string Take()
    {
        lock (Gate)
        {
            var s = Text.ToString();
            Text.Clear();
            return s;
        }
    }
}
