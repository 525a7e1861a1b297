/*
 * Times the masked number types of TQModel beside a plain long, and parses and rewrites a
 * generated JSON reply. BenchmarkDotNet runs each class's Setup before its timed methods, so
 * building the operands and the reply text stays out of the figures. Within the Read, Write and
 * Add categories the plain version is the baseline that the masked ratios are taken against. The
 * write and add methods change the shared fields, which nothing resets between invocations.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using TQModel;

namespace Cinder.Bench;

/// <summary>Masked numbers against plain arithmetic: the ratio is the cost of keeping a value masked.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class FoundationMaskedNumberBenchmarks
{
    /// <summary>
    /// Loop length and OperationsPerInvoke must stay equal: the measured time is divided by this,
    /// giving the cost of one operation.
    /// </summary>
    private const int N = 1000;
    private SecValueInt64 _masked = null!;
    private SecValueDouble _maskedDouble = null!;
    private long _plain;

    [GlobalSetup]
    public void Setup()
    {
        _masked = new SecValueInt64(5f);
        _masked.Value = 12345;
        _maskedDouble = new SecValueDouble();
        _maskedDouble.Value = 1.5;
        _plain = 12345;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Read")]
    public long PlainRead()
    {
        long sum = 0;
        // The volatile read makes the loop load the field on each pass; a plain read could be
        // hoisted out and leave nothing to compare.
        for (int i = 0; i < N; i++) sum += Volatile.Read(ref _plain);
        // Returning the sum keeps the reads from being removed as dead code.
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Read")]
    public long MaskedRead()
    {
        long sum = 0;
        for (int i = 0; i < N; i++) sum += _masked.Value;
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Write")]
    public void PlainWrite()
    {
        for (int i = 0; i < N; i++) Volatile.Write(ref _plain, i);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Write")]
    public void MaskedWrite()
    {
        for (int i = 0; i < N; i++) _masked.Value = i;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void PlainAdd()
    {
        for (int i = 0; i < N; i++) Volatile.Write(ref _plain, Volatile.Read(ref _plain) + 3);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void MaskedAdd()
    {
        for (int i = 0; i < N; i++) _masked.Add(3);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void MaskedDoubleAdd()
    {
        // The baseline here is still the long addition of PlainAdd, so this ratio also holds the
        // difference between double and long arithmetic.
        for (int i = 0; i < N; i++) _maskedDouble.Add(0.25);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public long MaskedOperatorAdd()
    {
        long sum = 0;
        // The field itself is left unchanged, unlike in MaskedAdd.
        for (int i = 0; i < N; i++) sum += (_masked + 3L).Value; // a new object per result
        return sum;
    }

    /// <summary>Making one (holders do it once, at set-up).</summary>
    [Benchmark, BenchmarkCategory("Make")]
    public SecValueInt32 MaskedMake() => new(5f);
}

/// <summary>The object tree of a server reply of about 4 KB.</summary>
[MemoryDiagnoser]
public class FoundationJsonBenchmarks
{
    private string _reply = "";

    [GlobalSetup]
    public void Setup() => _reply = MakeReply(4096);

    /// <summary>A reward-claim style reply: a result, counters and a list of records, padded to about <paramref name="bytes"/>.</summary>
    public static string MakeReply(int bytes)
    {
        var sb = new StringBuilder("{\"result\":0,\"rewards\":30,\"server_time\":1767225600,\"message\":\"ok\",\"items\":[");
        // The length is tested before a record is added, so the last one may overshoot: at 4096,
        // records start while the text is under 4056 characters. The head alone is 74 characters,
        // so 114 or less gives an empty list.
        for (int i = 0; sb.Length < bytes - 40; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"id\":").Append(i).Append(",\"name\":\"reward ").Append(i)
              .Append("\",\"count\":").Append(i * 7).Append(",\"rate\":").Append(0.125 * i).Append(",\"new\":true}");
        }
        return sb.Append("],\"next\":null}").ToString();
    }

    /// <summary>
    /// The whole text is parsed though one counter is read; the returned 30 keeps the work alive.
    /// </summary>
    [Benchmark]
    public int ParseTree() => TQJson.ParseJson(_reply)!.GetInt32("rewards");

    [Benchmark]
    public string ParseAndWrite() => TQJson.ParseJson(_reply)!.ToString();
}
