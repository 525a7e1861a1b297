using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Cinder.Engine.Backends.Raylib;

/// <summary>Options of the desktop window.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 450;
    public int Height { get; init; } = 800;
    public string Title { get; init; } = "Cinder";
    public bool Resizable { get; init; } = true;
    /// <summary>Colour of the bars around the letterboxed picture.</summary>
    public Color BarColor { get; init; } = Color.Black;
    /// <summary>
    /// When set, every frame advances the clocks by this many seconds instead of the time it really
    /// took, so that a scripted window run (tests, screenshots) plays the same however loaded the
    /// machine is.
    /// </summary>
    public double? FixedFrameSeconds { get; init; }
}

/// <summary>The window could not be opened (no display, no GL).</summary>
public sealed class WindowUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// A desktop window through Raylib. Each frame is drawn into a 720 x 1280 design-space target and
/// scaled into the window, letterboxed at any window size. The mouse is the touch (through the
/// letterbox, in design space), Escape is the back key, Backspace is the back key unless a text
/// field has the keyboard, typed characters are text; closing the window asks the game to quit and
/// losing focus pauses it.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private static readonly string NoDisplayAdvice =
        "Run the game with --headless, or inside a virtual display: xvfb-run -a -s \"-screen 0 1280x1024x24\" <command>.";

    private readonly RaylibWindowOptions _options;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly SortedDictionary<long, List<InputEvent>> _scheduled = new();
    private readonly RenderTexture2D _target;
    private readonly RaylibRenderer _renderer;
    private double _lastFrameStart = -1;
    private long _frames;
    private bool _touchHeld;
    private Vector2 _lastTouch;
    private int _appliedFrameRate = int.MinValue;
    private bool _disposed;
    private static RaylibBackend? _open;

    public RaylibBackend(RaylibWindowOptions? options = null)
    {
        _options = options ?? new RaylibWindowOptions();
        if (_open != null) throw new InvalidOperationException("A window is already open: dispose it (EngineCore.Reset) before opening another");
        if (DisplayProblem() is { } problem) throw new WindowUnavailableException($"{problem} {NoDisplayAdvice}");
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = _options.Resizable ? ConfigFlags.ResizableWindow : 0;
            RL.SetConfigFlags(flags);
            RL.InitWindow(_options.Width, _options.Height, _options.Title);
        }
        catch (DllNotFoundException e)
        {
            throw new WindowUnavailableException(
                $"The window library could not be loaded ({e.Message}); scripts/run installs the GL and X libraries it needs. {NoDisplayAdvice}", e);
        }
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException($"The window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}'. {NoDisplayAdvice}");

        RL.SetExitKey(KeyboardKey.Null); // Escape is the back key, not a quit
        RL.SetWindowMinSize(90, 160);
        bool depth = true;
        _target = DepthlessTarget ? LoadColorTarget(Screen.DesignWidth, Screen.DesignHeight, RaylibRenderer.DepthOrder, out depth) : RL.LoadRenderTexture(Screen.DesignWidth, Screen.DesignHeight);
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _renderer = new RaylibRenderer(_target, depth);
        ApplyFrameRate();
        unsafe { MouseButtonLog.Install((IntPtr)RL.GetWindowHandle()); }
        _open = this;
        Log.Info($"Window opened: {_options.Width} x {_options.Height}, design target {Screen.DesignWidth} x {Screen.DesignHeight}");
    }

    /// <summary>
    /// Whether the design-space target is a colour texture alone (on by default), with a depth
    /// buffer only when the renderer's depth pre-pass (<see cref="RaylibRenderer.DepthOrder"/>) is on
    /// as the window opens; without one the GL driver may drop whatever an opaque quad covers whole.
    /// Off, the target is Raylib's usual render texture with its depth buffer.
    /// </summary>
    public static bool DepthlessTarget { get; set; } = true;

    /// <summary>
    /// A frame buffer with one RGBA8 colour texture and, when asked, a depth render buffer (no depth
    /// buffer otherwise); Raylib's usual one, which has one, when that fails.
    /// </summary>
    private static unsafe RenderTexture2D LoadColorTarget(int width, int height, bool withDepth, out bool hasDepth)
    {
        hasDepth = true;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return RL.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        uint depth = withDepth ? Rlgl.LoadTextureDepth(width, height, true) : 0;
        if (depth != 0) Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadTexture(tex);
            Rlgl.UnloadFramebuffer(fbo);
            Log.Warn("A colour-only frame buffer is incomplete on this driver; drawing into one with a depth buffer");
            return RL.LoadRenderTexture(width, height);
        }
        if (withDepth && depth == 0) Log.Warn("The GL driver gave the target no depth buffer; every layer is drawn in full");
        hasDepth = depth != 0;
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    public string Name => "raylib";
    public bool IsHeadless => false;
    public IRenderer Renderer => _renderer;
    public RaylibRenderer RaylibRenderer => _renderer;

    /// <summary>The design-space target each frame is drawn into and shown from (for comparisons with plain Raylib drawing).</summary>
    public RenderTexture2D Target => _target;
    public double RealtimeSeconds => _clock.Elapsed.TotalSeconds;
    public bool CloseRequested { get; private set; }
    public bool Focused { get; private set; } = true;

    /// <summary>Where the picture sits in the window now.</summary>
    public Letterbox Letterbox => Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Frames begun so far.</summary>
    public long Frames => _frames;

    /// <summary>Adds an event to the frame with the given number (1 = the first frame), as a script does.</summary>
    public void Schedule(int frame, InputEvent e)
    {
        if (!_scheduled.TryGetValue(frame, out var list)) _scheduled[frame] = list = new List<InputEvent>();
        list.Add(e);
    }

    /// <summary>
    /// A reason the window cannot open here, or null. On Linux a window needs an X11 or Wayland
    /// display named in the environment.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set.";
    }

    public double BeginFrame(List<InputEvent> input)
    {
        _frames++;
        double now = RealtimeSeconds;
        double dt = _lastFrameStart < 0 ? 1.0 / Math.Max(1, Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60) : now - _lastFrameStart;
        _lastFrameStart = now;
        if (_options.FixedFrameSeconds is double step && step > 0) dt = step;

        // Raylib gathered these events when the previous frame was presented.
        ReadTouch(input);
        ReadKeys(input);
        if (_scheduled.Remove(_frames, out var due)) input.AddRange(due);

        Focused = RL.IsWindowFocused();
        if (RL.WindowShouldClose()) CloseRequested = true;
        return dt;
    }

    private readonly List<bool> _buttonActions = new();

    private void ReadTouch(List<InputEvent> input)
    {
        var p = Letterbox.WindowToDesign(RL.GetMousePosition());
        _buttonActions.Clear();
        if (MouseButtonLog.Installed) MouseButtonLog.Drain(_buttonActions);
        else
        {
            // Only the state at each poll is known: a press and release between two polls are lost.
            if (RL.IsMouseButtonPressed(MouseButton.Left)) _buttonActions.Add(true);
            if (_touchHeld && !RL.IsMouseButtonDown(MouseButton.Left)) _buttonActions.Add(false);
        }
        if (_buttonActions.Count == 0 && _touchHeld)
        {
            if (RL.IsMouseButtonDown(MouseButton.Left)) Moved(input, p);
            else Released(input, p); // a release the log missed (the window lost the pointer)
        }
        // In order: a quick click presses and releases in one frame, as a tap does.
        foreach (bool pressed in _buttonActions)
        {
            if (pressed)
            {
                if (_touchHeld) Released(input, p);
                // A press on the bars around the picture touches nothing.
                if (!Letterbox.InsideDesign(p)) continue;
                _touchHeld = true;
                _lastTouch = p;
                input.Add(new InputEvent(InputEventKind.Press, p));
            }
            else if (_touchHeld)
            {
                Moved(input, p);
                Released(input, p);
            }
        }

        // The wheel scrolls the list under the pointer.
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero && Letterbox.InsideDesign(p)) input.Add(new InputEvent(InputEventKind.Scroll, p, null, wheel));
    }

    private void Moved(List<InputEvent> input, Vector2 p)
    {
        var c = Letterbox.ClampToDesign(p);
        if (c == _lastTouch) return;
        _lastTouch = c;
        input.Add(new InputEvent(InputEventKind.Move, c));
    }

    private void Released(List<InputEvent> input, Vector2 p)
    {
        _touchHeld = false;
        var c = Letterbox.ClampToDesign(p);
        _lastTouch = c;
        input.Add(new InputEvent(InputEventKind.Release, c));
    }

    private static void ReadKeys(List<InputEvent> input)
    {
        // The queue of keys pressed since the last poll keeps a key tapped between two frames,
        // which the key state alone would lose.
        bool backspace = false;
        for (var k = (KeyboardKey)RL.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)RL.GetKeyPressed())
        {
            switch (k)
            {
                case KeyboardKey.Escape: input.Add(new InputEvent(InputEventKind.Back, default)); break;
                case KeyboardKey.Backspace: input.Add(new InputEvent(InputEventKind.Backspace, default)); backspace = true; break;
                case KeyboardKey.Enter: case KeyboardKey.KpEnter: input.Add(new InputEvent(InputEventKind.Enter, default)); break;
            }
        }
        // Held Backspace repeats only while it edits text; as the back key it fires once.
        if (!backspace && Input.TextCaptured && RL.IsKeyPressedRepeat(KeyboardKey.Backspace))
            input.Add(new InputEvent(InputEventKind.Backspace, default));
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c < 0x20 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            input.Add(new InputEvent(InputEventKind.Text, default, char.ConvertFromUtf32(c)));
        }
    }

    /// <summary>
    /// Whether the frame is shown as the opaque picture it is: copied without blending and without
    /// clearing a window it covers whole (on by default; off draws it the general way, for comparing).
    /// </summary>
    public static bool OpaquePresent { get; set; } = true;

    public void Present()
    {
        if (_disposed) return;
        ApplyFrameRate();
        var box = Letterbox;
        var bar = _options.BarColor.ToColor32();
        RL.BeginDrawing();
        // The picture covers the whole window when the window has the design's shape: no bars to clear.
        bool bars = !OpaquePresent || box.X >= 0.5f || box.Y >= 0.5f
            || box.Width < RL.GetScreenWidth() - 0.5f || box.Height < RL.GetScreenHeight() - 0.5f;
        if (bars) RL.ClearBackground(new RlColor(bar.R, bar.G, bar.B, (byte)255));
        // A window of the design's own size takes the target pixel for pixel: copied as a block,
        // with no texture sampling (the picture is the same; scaling still samples it smoothly).
        if (BlitPresent && OpaquePresent && !bars && RL.GetRenderWidth() == Screen.DesignWidth && RL.GetRenderHeight() == Screen.DesignHeight
            && box.X == 0 && box.Y == 0 && box.Width == Screen.DesignWidth && box.Height == Screen.DesignHeight)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            // Both hold the picture bottom row first, as GL counts rows.
            BlitFramebuffer(0, 0, Screen.DesignWidth, Screen.DesignHeight, 0, 0, Screen.DesignWidth, Screen.DesignHeight, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
            PresentedAsBlock = true;
            CaptureWindow();
            RL.EndDrawing();
            return;
        }
        PresentedAsBlock = false;
        // The target is opaque: copied without blending, the window's pixels need not be read.
        if (OpaquePresent) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); }
        // The target holds the picture bottom row first: a negative source height shows it upright.
        RL.DrawTexturePro(_target.Texture,
            new Rectangle(0, 0, Screen.DesignWidth, -Screen.DesignHeight),
            new Rectangle(box.X, box.Y, box.Width, box.Height),
            Vector2.Zero, 0, RlColor.White);
        if (OpaquePresent) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
        CaptureWindow();
        RL.EndDrawing(); // swaps, waits for the target frame rate, gathers the next input
    }

    /// <summary>When set, the next frame shown also writes what the window holds (not the design target) to this PNG: a check of the copy into the window.</summary>
    public string? CaptureWindowTo { get; set; }

    private void CaptureWindow()
    {
        if (CaptureWindowTo is not { } path) return;
        CaptureWindowTo = null;
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try { RL.ExportImage(image, path); }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>Whether the last frame shown was copied into the window as a block.</summary>
    public bool PresentedAsBlock { get; private set; }

    /// <summary>Whether a window of exactly the design's size is given the frame as a block copy (on by default).</summary>
    public static bool BlitPresent { get; set; } = true;

    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    // The binding of this call takes no arguments; the library's own takes the two rectangles and the mask.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void ApplyFrameRate()
    {
        int fps = Time.TargetFrameRate;
        if (fps == _appliedFrameRate) return;
        _appliedFrameRate = fps;
        RL.SetTargetFPS(fps > 0 ? fps : 0);
    }

    /// <summary>Writes the design-space picture of the last frame (720 x 1280) as a PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        if (_disposed) return false;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromTexture(_target.Texture);
            try
            {
                RL.ImageFlipVertical(ref image); // GL rows run bottom up, PNG rows top down
                bool ok = RL.ExportImage(image, full);
                if (ok) Log.Info($"Screenshot written: {full}");
                else Log.Warn($"Screenshot {full} could not be written");
                return ok;
            }
            finally { RL.UnloadImage(image); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Screenshot {path} could not be written: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _renderer.Dispose();
        RL.UnloadRenderTexture(_target);
        RL.CloseWindow();
        MouseButtonLog.Uninstall();
        if (_open == this) _open = null;
    }
}
