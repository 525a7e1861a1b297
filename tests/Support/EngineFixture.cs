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
        LocalNetwork.Install();
        TestUserData.Install();
        DataFolder = Path.Combine(Path.GetTempPath(), "cinder-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Backend = new HeadlessBackend(frameSeconds);
        EngineCore.CatchComponentErrors = false;
        EngineCore.Reset(Backend);
        Application.DataFolder = DataFolder;
        Application.UserDataFolder = Path.Combine(DataFolder, "user");
        Time.FixedDeltaTime = fixedStep;
    }

    public HeadlessBackend Backend { get; }
    public RecordingRenderer Recorder => Backend.Recorder;
    public string DataFolder { get; }

    /// <summary>
    /// Each frame first waits for the replies of the web requests in flight (each up to its own
    /// limit), as the executable's headless run does; off by default.
    /// </summary>
    public bool WaitForReplies { get; set; }

    public void Step(int frames = 1)
    {
        if (!WaitForReplies)
        {
            EngineCore.Step(frames);
            return;
        }
        for (int i = 0; i < frames; i++)
        {
            Cinder.Engine.Net.Network.WaitForOutcomes();
            EngineCore.Step();
        }
    }

    /// <summary>The centre of a widget in design space, where a finger would touch it.</summary>
    public static System.Numerics.Vector2 DesignCentre(Cinder.Engine.Widgets.UIWidget widget)
    {
        var c = widget.WorldCorners;
        var mid = (c[0] + c[2]) / 2;
        return Cinder.Engine.Widgets.UIRoot.ToolkitToDesign(new System.Numerics.Vector2(mid.X, mid.Y));
    }

    /// <summary>A finger on a widget's centre: pressed one frame, released the next.</summary>
    public void Tap(Cinder.Engine.Widgets.UIWidget widget)
    {
        var p = DesignCentre(widget);
        Backend.Press(p);
        Step();
        Backend.Release(p);
        Step();
    }

    public void Dispose()
    {
        EngineCore.CatchComponentErrors = true;
        EngineCore.Reset();
        Application.UserDataFolder = null;
        try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        LocalNetwork.AssertStayedLocal();
    }
}
