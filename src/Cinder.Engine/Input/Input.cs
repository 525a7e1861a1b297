using System.Numerics;

namespace Cinder.Engine;

/// <summary>
/// One touch or back-key event from a back end (mouse, or a script in headless runs). A wheel turn
/// (<see cref="InputEventKind.Scroll"/>) is at the pointer, by <see cref="Wheel"/> notches (y up).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 DesignPoint, string? Text = null, Vector2 Wheel = default);

public enum InputEventKind { Press, Move, Release, Back, Text, Backspace, Enter, Scroll }

/// <summary>
/// The touch (the mouse on a desktop) in design-space points (720 x 1280, origin bottom left, y up),
/// the Android back key (Escape, or Backspace when no text field has the keyboard), and typed text.
/// Back ends feed it once per frame through <see cref="BeginFrame"/>.
/// </summary>
public static class Input
{
    private static readonly List<InputEvent> _events = new();
    private static readonly System.Text.StringBuilder _typed = new();

    /// <summary>Events of this frame, in order (a quick tap can press and release in one frame).</summary>
    public static IReadOnlyList<InputEvent> Events => _events;

    public static bool TouchDown { get; private set; }
    public static bool TouchHeld { get; private set; }
    public static bool TouchUp { get; private set; }
    public static Vector2 TouchPosition { get; private set; }

    /// <summary>The touch in the pixels of the screen the game believes it has (<see cref="Screen"/>).</summary>
    public static Vector2 TouchScreenPosition => Screen.DesignToScreen(TouchPosition);

    public static bool BackPressed { get; private set; }

    /// <summary>
    /// Takes this frame's back press for one handler (a dialog over other screens): true once, and
    /// <see cref="BackPressed"/> reads false for the rest of the frame, so one press closes one thing.
    /// </summary>
    public static bool ConsumeBack()
    {
        if (!BackPressed) return false;
        BackPressed = false;
        return true;
    }
    public static bool BackspacePressed { get; private set; }
    public static bool EnterPressed { get; private set; }
    public static string TypedText => _typed.ToString();

    /// <summary>Set by a focused text field: Backspace then edits text instead of acting as the back key.</summary>
    public static bool TextCaptured { get; set; }

    /// <summary>Set by tests to suppress touches (a full-screen blocker is the widgets' business).</summary>
    public static bool Enabled { get; set; } = true;

    public static void BeginFrame(IReadOnlyList<InputEvent> events)
    {
        _events.Clear();
        _typed.Clear();
        TouchDown = TouchUp = BackPressed = BackspacePressed = EnterPressed = false;
        if (!Enabled) return;
        for (int i = 0; i < events.Count; i++) // by index: an interface enumerator would be garbage every frame
        {
            var e = events[i];
            _events.Add(e);
            switch (e.Kind)
            {
                case InputEventKind.Press:
                    TouchDown = true; TouchHeld = true; TouchPosition = e.DesignPoint; break;
                case InputEventKind.Move:
                    TouchPosition = e.DesignPoint; break;
                case InputEventKind.Release:
                    TouchUp = true; TouchHeld = false; TouchPosition = e.DesignPoint; break;
                case InputEventKind.Back:
                    BackPressed = true; break;
                case InputEventKind.Backspace:
                    if (TextCaptured) BackspacePressed = true; else BackPressed = true;
                    break;
                case InputEventKind.Enter:
                    EnterPressed = true; break;
                case InputEventKind.Text:
                    _typed.Append(e.Text); break;
            }
        }
    }

    internal static void Reset()
    {
        _events.Clear();
        _typed.Clear();
        TouchDown = TouchHeld = TouchUp = BackPressed = BackspacePressed = EnterPressed = false;
        TouchPosition = default;
        TextCaptured = false;
        Enabled = true;
    }
}

/// <summary>
/// The device screen the game believes it has (default 720 x 1280; <c>--screen</c> changes it), and the
/// fixed design space everything is drawn in.
/// </summary>
public static class Screen
{
    public const int DesignWidth = 720;
    public const int DesignHeight = 1280;

    public static int Width { get; set; } = DesignWidth;
    public static int Height { get; set; } = DesignHeight;
    public static bool KeepAwake { get; set; }

    public static Vector2 DesignToScreen(Vector2 p) => new(p.X * Width / DesignWidth, p.Y * Height / DesignHeight);
    public static Vector2 ScreenToDesign(Vector2 p) => new(p.X * DesignWidth / Width, p.Y * DesignHeight / Height);

    /// <summary>Asks for a screen resolution (a phone caps its render size; the desktop only records it).</summary>
    public static void SetResolution(int width, int height) { Width = width; Height = height; }

    internal static void Reset() { Width = DesignWidth; Height = DesignHeight; KeepAwake = false; }
}
