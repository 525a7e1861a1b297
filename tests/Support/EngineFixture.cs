using Cinder.Engine;
using Cinder.Engine.Backends.Headless;

namespace Cinder.Tests.Support;

/// <summary>
/// A fresh headless engine for one test: a new world, clocks at zero, a temporary data folder.
/// Dispose removes the folder. Test projects run their tests one at a time (the engine is global).
/// </summary>
public sealed class HeadlessEngine : IDisposable
{
    public HeadlessEngine(float fixedStep = 0.02f, double frameSeconds = 1.0 / 60.0)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "cinder-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Backend = new HeadlessBackend(frameSeconds);
        EngineCore.CatchComponentErrors = false;
        EngineCore.Reset(Backend);
        Application.DataFolder = DataFolder;
        Time.FixedDeltaTime = fixedStep;
    }

    public HeadlessBackend Backend { get; }
    public RecordingRenderer Recorder => Backend.Recorder;
    public string DataFolder { get; }

    public void Step(int frames = 1) => EngineCore.Step(frames);

    public void Dispose()
    {
        EngineCore.CatchComponentErrors = true;
        EngineCore.Reset();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
