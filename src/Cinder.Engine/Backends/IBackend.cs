namespace Cinder.Engine;

/// <summary>What runs the engine: a window (Raylib) or nothing at all (headless).</summary>
public interface IBackend : IDisposable
{
    string Name { get; }
    bool IsHeadless { get; }
    IRenderer Renderer { get; }

    /// <summary>Monotonic real time since the back end started, in seconds.</summary>
    double RealtimeSeconds { get; }

    /// <summary>Starts a frame: collects this frame's input and gives the frame's length in seconds.</summary>
    double BeginFrame(List<InputEvent> input);

    /// <summary>Shows the drawn frame (and, for a window, waits for the target frame rate).</summary>
    void Present();

    /// <summary>
    /// Whether frames are drawn. A back end that shows nothing and records nothing (a fast-forward
    /// of play that nobody looks at) answers false, and the frame is simulated without drawing.
    /// </summary>
    bool DrawsFrames => true;

    /// <summary>The window was closed by the user.</summary>
    bool CloseRequested { get; }

    /// <summary>The window has the keyboard and mouse.</summary>
    bool Focused { get; }

    /// <summary>Writes the last presented frame as a PNG; false when it cannot.</summary>
    bool SaveScreenshot(string path);
}
