using System.Collections.Concurrent;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Scene;

namespace Cinder.Engine;

/// <summary>
/// The frame loop. One frame: input, main-thread queue, start calls, fixed steps (an accumulator
/// over the scaled frame time), per-frame calls, routines, after-frame calls, late systems (widget
/// tweens), deferred destruction and scene loads, drawing, present.
/// </summary>
public static class EngineCore
{
    private static readonly List<InputEvent> InputBuffer = new();
    private static readonly ConcurrentQueue<Action> MainThreadQueue = new();
    private static double _fixedAccumulator;
    private static bool _wasFocused = true;
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The longest frame the clocks accept (a stall does not run a burst of fixed steps).</summary>
    public const double MaxFrameSeconds = 0.25;

    public static IBackend? Backend { get; private set; }
    public static IRenderer Renderer => (Backend ??= new HeadlessBackend()).Renderer;

    /// <summary>Exceptions from hooks and routines are logged and the frame goes on (tests may turn this off).</summary>
    public static bool CatchComponentErrors { get; set; } = true;

    /// <summary>
    /// Whether an exception in a component's creation or start hook ends the run (the game sets this
    /// for its views: a view that could not be built must not play on half-built). Kept across resets.
    /// </summary>
    public static Func<Component, bool>? StartupFailureIsFatal { get; set; }

    /// <summary>After the components' fixed-step calls, once per fixed step (2D physics).</summary>
    public static event Action? FixedStepped;
    /// <summary>After the after-frame calls (widget tweens and layout).</summary>
    public static event Action? LateFrame;
    /// <summary>Right before drawing.</summary>
    public static event Action? BeforeRender;
    /// <summary>After drawing, before present (overlays, screenshots).</summary>
    public static event Action<IRenderer>? AfterRender;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Runs an action on the main thread at the start of the next frame (from any thread).</summary>
    public static void Post(Action action) => MainThreadQueue.Enqueue(action);

    /// <summary>Clears all engine state and installs a back end (headless when none is given).</summary>
    public static void Reset(IBackend? backend = null)
    {
        if (Backend != null && Backend != backend)
        {
            try { Backend.Dispose(); } catch (Exception e) { Log.Warn($"Back end dispose failed: {e.Message}"); }
        }
        SceneWorld.Current.DestroyAll();
        SceneWorld.ReplaceCurrent(new SceneWorld());
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        Application.Reset();
        Scenes.Reset();
        Resources.ClearCache();
        RenderSystem.Reset();
        while (MainThreadQueue.TryDequeue(out _)) { }
        FixedStepped = null;
        LateFrame = null;
        BeforeRender = null;
        AfterRender = null;
        _fixedAccumulator = 0;
        _wasFocused = true;
        _mainThreadId = Environment.CurrentManagedThreadId;
        Backend = backend ?? new HeadlessBackend();
        if (Backend.IsHeadless) UseFrameClockForDeviceTime(DateTime.UtcNow);
        ResetHooks?.Invoke();
    }

    /// <summary>
    /// Headless runs: the device's clock starts at <paramref name="start"/> and moves with the
    /// fixed frame clock, not the wall clock, so what the game times by it (pickups' flight, dates)
    /// plays the same however fast the frames run.
    /// </summary>
    public static void UseFrameClockForDeviceTime(DateTime start)
    {
        var backend = Backend;
        var utc = DateTime.SpecifyKind(start, DateTimeKind.Utc);
        Time.UtcNowSource = () => utc.AddSeconds(backend?.RealtimeSeconds ?? 0);
    }

    /// <summary>Subsystems outside this class clear their state here (audio, physics, widgets).</summary>
    public static event Action? ResetHooks;

    /// <summary>Runs one frame.</summary>
    public static void RunFrame()
    {
        var backend = Backend ??= new HeadlessBackend();
        var world = SceneWorld.Current;

        InputBuffer.Clear();
        double dt = backend.BeginFrame(InputBuffer);
        if (dt < 0 || double.IsNaN(dt)) dt = 0;
        if (dt > MaxFrameSeconds) dt = MaxFrameSeconds;
        Time.FrameCount++;
        Time.UnscaledDeltaTimeD = dt;
        Time.UnscaledTimeD += dt;
        Time.ScaledTimeD += dt * Time.TimeScale;
        Input.BeginFrame(InputBuffer);

        bool focused = backend.Focused;
        if (focused != _wasFocused) NotifyFocus(world, focused);

        world.BeginFrame();

        int queued = MainThreadQueue.Count; // work posted while draining waits for the next frame
        for (int i = 0; i < queued && MainThreadQueue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) when (CatchComponentErrors) { Log.Error($"Main-thread task threw: {e}"); }
        }

        _fixedAccumulator += dt * Time.TimeScale;
        double step = Time.FixedDeltaTime;
        while (_fixedAccumulator + 1e-7 >= step)
        {
            _fixedAccumulator -= step;
            Time.InFixedStep = true;
            try
            {
                world.RunFixedUpdate();
                FixedStepped?.Invoke();
            }
            finally { Time.InFixedStep = false; }
        }

        world.RunUpdate();
        world.Routines.StepAll();
        world.RunLateUpdate();
        LateFrame?.Invoke();
        world.EndFrame();
        Scenes.EndFrame();

        if (backend.DrawsFrames)
        {
            BeforeRender?.Invoke();
            RenderSystem.Render(backend.Renderer);
            AfterRender?.Invoke(backend.Renderer);
        }
        backend.Present();

        if (backend.CloseRequested) Application.Quit();
    }

    // Kept out of RunFrame: the lambdas' captured flag would otherwise be allocated every frame.
    private static void NotifyFocus(SceneWorld world, bool focused)
    {
        _wasFocused = focused;
        Application.IsFocused = focused;
        world.Broadcast(c => c.OnApplicationFocus(focused));
        world.Broadcast(c => c.OnApplicationPause(!focused));
    }

    /// <summary>
    /// Runs frames until the application quits, the window closes or <paramref name="maxFrames"/>
    /// frames have run (0 for no limit). Sends the quit notice at the end.
    /// </summary>
    public static void Run(int maxFrames = 0, Action<int>? afterFrame = null)
    {
        int frames = 0;
        while (!Application.QuitRequested)
        {
            RunFrame();
            frames++;
            afterFrame?.Invoke(frames);
            if (maxFrames > 0 && frames >= maxFrames) break;
        }
        NotifyQuit();
    }

    /// <summary>Sends the quit notice to every active component once.</summary>
    public static void NotifyQuit()
    {
        if (Application.IsQuitting) return;
        Application.IsQuitting = true;
        SceneWorld.Current.Broadcast(static c => c.OnApplicationQuit());
    }

    /// <summary>Steps frames (tests).</summary>
    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }
}
