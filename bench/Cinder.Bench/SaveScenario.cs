using System.Diagnostics;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Storage;
using TQModel;

namespace Cinder.Bench;

/// <summary>
/// The autosave at waves 100, 600 and 1,200 with the project's built tables and a real preference
/// file: time, bytes allocated and large-object-heap bytes per save, gen-2 collections over the
/// run, and the autosave of an unchanged game. Goal: no large-object allocation per save.
/// <c>dotnet run -c Release --project bench/Cinder.Bench -- save [saves]</c>
/// </summary>
public static class SaveScenario
{
    public static int Run(string[] args)
    {
        int saves = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 300;
        var folder = Path.Combine(Path.GetTempPath(), "cinder-save-scenario-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            EngineCore.Reset(new HeadlessBackend());
            Application.DataFolder = folder;
            Settings.Set(NTPClient.HostsSetting, new string('x', 300) + ".invalid");
            var d = DataManager.instance;
            d.DataAllReset();
            d.LocalDataRead();
            d.ReadDataFile(false, null);
            Console.WriteLine($"{"case",-34} {"ms/save",9} {"KB alloc/save",14} {"KB LOH/save",12} {"gen2",5} {"record KB",10}");
            // The probe of the measure itself: one 200 KB array a save lands on the large-object heap.
            Row("(probe: 200 KB array a save)", d, saves, changed: false, extra: () => GC.KeepAlive(new byte[200_000]));
            foreach (int wave in new[] { 100, 600, 1200 })
            {
                Fill(d, wave);
                Row($"save at wave {wave} (changed)", d, saves, changed: true);
                Row($"save at wave {wave} (unchanged)", d, saves, changed: false);
            }
            return 0;
        }
        finally
        {
            EngineCore.Reset();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static void Row(string name, DataManager d, int saves, bool changed, Action? extra = null)
    {
        for (int i = 0; i < 5; i++) { d.m_nGold++; d.SaveDataFile(); }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long loh0 = LohAllocated();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gen2 = GC.CollectionCount(2);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < saves; i++)
        {
            if (changed) d.m_nGold++;
            d.SaveDataFile();
            extra?.Invoke();
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        long loh = LohAllocated() - loh0;
        int record = Prefs.GetString(DataManager.SaveDataPreference).Length * 3 / 4 / 1024;
        Console.WriteLine($"{name,-34} {sw.Elapsed.TotalMilliseconds / saves,9:F3} {bytes / 1024.0 / saves,14:F1} {loh / 1024.0 / saves,12:F1} {GC.CollectionCount(2) - gen2,5} {record,10}");
    }

    // The runtime reports an allocation tick for about every 100 KB allocated, with its heap.
    private static readonly LargeTicks Ticks = new();

    private static long LohAllocated()
    {
        Thread.Sleep(300); // the runtime's events arrive on a thread of their own
        return Interlocked.Read(ref Ticks.LargeBytes);
    }

    private sealed class LargeTicks : System.Diagnostics.Tracing.EventListener
    {
        public long LargeBytes;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            int kind = e.PayloadNames!.IndexOf("AllocationKind"), amount = e.PayloadNames.IndexOf("AllocationAmount64");
            if (kind < 0 || Convert.ToInt32(e.Payload![kind]) != 1) return;
            long bytes = amount >= 0 ? Convert.ToInt64(e.Payload[amount]) : 100_000;
            Interlocked.Add(ref LargeBytes, bytes);
        }
    }

    private static void Fill(DataManager d, int wave)
    {
        d.m_nNowWave = wave;
        d.m_nLastPlayWave = wave;
        d.m_nGold = 123_456_789_012L;
        foreach (var stage in d.m_vStageInfoList.Values) { stage.nStageClearCount = 3; stage.StageRewardFlag[0] = true; }
        foreach (var s in d.m_vHeroSkillData) s.nSkillLevel = 50;
        foreach (var k in d.m_vMonsterDeathCountData.Keys.ToList()) d.m_vMonsterDeathCountData[k] = 500;
    }
}
