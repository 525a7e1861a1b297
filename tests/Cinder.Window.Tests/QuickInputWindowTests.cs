using System.Runtime.InteropServices;
using Cinder.Engine;
using RL = Raylib_cs.Raylib;

namespace Cinder.Window.Tests;

/// <summary>
/// Input the window system delivers faster than a frame: a click whose press and release reach the
/// window in one poll (a quick click, a touchpad tap) and a key tapped between two frames. The
/// events are made by the X server's test extension, as a real pointer and keyboard make them.
/// </summary>
public sealed class QuickInputWindowTests
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);

    private const ulong XK_Escape = 0xff1b;

    /// <summary>Steps until a frame's input holds an event of <paramref name="kind"/>; the frame's events, or null.</summary>
    private static List<InputEvent>? StepUntilEvent(WindowEngine w, InputEventKind kind, int max = 120)
    {
        for (int i = 0; i < max; i++)
        {
            w.Step();
            if (Input.Events.Any(e => e.Kind == kind)) return Input.Events.ToList();
        }
        return null;
    }

    [WindowFact]
    public void A_click_pressed_and_released_between_two_frames_arrives_as_a_press_and_a_release_in_order()
    {
        using var w = new WindowEngine();
        Time.TargetFrameRate = 30;
        w.Step(10);
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var pos = RL.GetWindowPosition();
            // The middle of the window: design point (360, 640).
            XTestFakeMotionEvent(display, -1, (int)pos.X + RL.GetScreenWidth() / 2, (int)pos.Y + RL.GetScreenHeight() / 2, 0);
            XSync(display, false);
            w.Step(5);
            XTestFakeButtonEvent(display, 1, true, 0);
            XTestFakeButtonEvent(display, 1, false, 0);
            XSync(display, false);
            var events = StepUntilEvent(w, InputEventKind.Press);
            Assert.True(events != null, "the quick click never arrived");
            var touch = events!.Where(e => e.Kind is InputEventKind.Press or InputEventKind.Release).ToList();
            Assert.Equal(InputEventKind.Press, touch[0].Kind);
            Assert.InRange(touch[0].DesignPoint.X, 350, 370);
            Assert.InRange(touch[0].DesignPoint.Y, 630, 650);
            // Both in the frame it arrived in: a tap.
            Assert.Equal(InputEventKind.Release, touch[^1].Kind);

            XTestFakeKeyEvent(display, XKeysymToKeycode(display, XK_Escape), true, 0);
            XTestFakeKeyEvent(display, XKeysymToKeycode(display, XK_Escape), false, 0);
            XSync(display, false);
            Assert.True(StepUntilEvent(w, InputEventKind.Back) != null, "the Escape tap never arrived");
        }
        finally { XCloseDisplay(display); }
    }
}
