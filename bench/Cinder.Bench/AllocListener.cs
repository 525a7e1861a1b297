using System.Diagnostics.Tracing;

namespace Cinder.Bench;

/// <summary>
/// Samples the runtime's allocation ticks (about one per 100 KB) by type name. Made only when the
/// variable CINDER_ALLOC is set (listening costs a little), for the battle runs to print what a
/// frame allocates.
/// </summary>
internal sealed class AllocListener : EventListener
{
    public readonly Dictionary<string, long> ByType = new();
    public bool On = true;

    public static AllocListener? FromEnvironment() =>
        Environment.GetEnvironmentVariable("CINDER_ALLOC") != null ? new AllocListener() : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null) return;
        if (e.EventName.StartsWith("GCStart"))
        {
            // Full collections, with the runtime's reason (0 small allocations, 1 induced, 4 large objects, 6 low memory...).
            int d = e.PayloadNames!.IndexOf("Depth"), r = e.PayloadNames.IndexOf("Reason");
            if (d >= 0 && Convert.ToInt32(e.Payload![d]) == 2)
                lock (ByType) { string k = $"(gen-2 collection, reason {e.Payload[r]})"; ByType[k] = ByType.GetValueOrDefault(k) + 1; }
            return;
        }
        if (!e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload![i] as string ?? "?";
        lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        Console.WriteLine("allocation samples (about one per 100 KB) by type:");
        lock (ByType)
            foreach (var kv in ByType.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"{kv.Value,6} {kv.Key}");
    }
}

/// <summary>
/// Adds up the runtime's allocation ticks for large objects (a tick every 100 KB or so of them):
/// what lands on the large-object heap, where only a full collection frees it.
/// </summary>
internal sealed class LargeObjectListener : EventListener
{
    private long _bytes;
    public readonly Dictionary<string, long> ByType = new();
    public long Bytes => Interlocked.Read(ref _bytes);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null) return;
        if (e.EventName.StartsWith("GCStart"))
        {
            int d = e.PayloadNames!.IndexOf("Depth"), r = e.PayloadNames.IndexOf("Reason");
            if (d >= 0 && Convert.ToInt32(e.Payload![d]) == 2)
                lock (ByType) { string key = $"(gen-2 collection at frame {Cinder.Engine.Time.FrameCount}, reason {e.Payload[r]})"; ByType[key] = ByType.GetValueOrDefault(key) + 1; }
            return;
        }
        if (!e.EventName.StartsWith("GCAllocationTick")) return;
        int k = e.PayloadNames!.IndexOf("AllocationKind"), a = e.PayloadNames.IndexOf("AllocationAmount64");
        if (k < 0 || Convert.ToInt32(e.Payload![k]) != 1) return;
        long amount = a >= 0 ? Convert.ToInt64(e.Payload[a]) : 100_000;
        Interlocked.Add(ref _bytes, amount);
        int t = e.PayloadNames.IndexOf("TypeName");
        var name = t >= 0 ? e.Payload[t] as string ?? "?" : "?";
        int o = e.PayloadNames.IndexOf("ObjectSize");
        if (o >= 0) name += $" ({Convert.ToInt64(e.Payload[o]):N0} B)";
        lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + amount;
    }
}
