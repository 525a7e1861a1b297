using BenchmarkDotNet.Attributes;
using Cinder.Content;
using Cinder.Content.Tables;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;

namespace Cinder.Bench;

/// <summary>
/// Reading every static table and the text table, as the title does once per launch (goal: under
/// 50 ms). The tables are built from content/tables into a temporary resource folder first.
/// </summary>
[MemoryDiagnoser]
public class TablesBenchmarks
{
    private sealed class CountingTarget : ITextTableTarget
    {
        public int Count;
        public void Reset() => Count = 0;
        public void AddText(DefineEnum.TQCountryCode country, string key, string text) => Count++;
        public void LoadText() { }
    }

    private string _root = "";
    private readonly CountingTarget _texts = new();

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "cinder-bench-tables-" + Guid.NewGuid().ToString("N"));
        var content = FindContent();
        var ok = new TablesBuilder().Build(new ContentContext { ContentDir = content, OutDir = _root, CacheDir = _root, Info = _ => { } });
        if (!ok) throw new InvalidOperationException("tables did not build");
        Log.EchoToConsole = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public int LocalDataReadWithTexts()
    {
        EngineCore.Reset(new HeadlessBackend());
        Resources.Root = _root;
        DataManager.TextTarget = _texts;
        var dm = DataManager.instance;
        dm.LocalDataRead();
        dm.ReadTextData();
        return dm.vWaveData.Count + _texts.Count;
    }

    /// <summary>content/ of the repository: from the working or the build folder upwards, else next to this source file.</summary>
    internal static string FindContent([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory, Path.GetDirectoryName(source) ?? "" })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Cinder.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found");
    }
}
