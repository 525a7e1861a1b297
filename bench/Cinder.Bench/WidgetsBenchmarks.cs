using BenchmarkDotNet.Attributes;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Backends.Raylib;

namespace Cinder.Bench;

/// <summary>
/// One frame of a 400-widget screen: with the real window (run under a display, e.g. Xvfb) and
/// headless (the recording renderer), with and without text changes each frame.
/// </summary>
[MemoryDiagnoser]
public class WidgetsBenchmarks
{
    private WidgetsScreen _screen = null!;

    [Params("window", "headless")]
    public string Backend { get; set; } = "headless";

    /// <summary>Labels given new text every frame.</summary>
    [Params(0, 20)]
    public int TextChanges { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        IBackend backend = Backend == "window" && RaylibBackend.DisplayProblem() == null
            ? new RaylibBackend()
            : new HeadlessBackend();
        EngineCore.Reset(backend);
        Time.TargetFrameRate = 0;
        _screen = new WidgetsScreen();
        for (int i = 0; i < 300; i++) { _screen.ChangeTexts(TextChanges); EngineCore.RunFrame(); } // glyphs, buffers and pools warm
    }

    [Benchmark]
    public void Frame()
    {
        _screen.ChangeTexts(TextChanges);
        EngineCore.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineCore.Reset();
}
