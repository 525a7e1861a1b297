using System.Numerics;

namespace Cinder.Engine.Backends.Raylib;

/// <summary>
/// Where the 720 x 1280 design-space picture sits inside a window of any size: scaled to fit,
/// centred, with bars on the two sides that are too long. Window coordinates have their origin at
/// the top left with y down; design space has its origin at the bottom left with y up.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Scale)
{
    public float Width => Screen.DesignWidth * Scale;
    public float Height => Screen.DesignHeight * Scale;

    /// <summary>The largest centred fit of the design space into a window of the given size.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0);
        float scale = MathF.Min(windowWidth / (float)Screen.DesignWidth, windowHeight / (float)Screen.DesignHeight);
        float w = Screen.DesignWidth * scale, h = Screen.DesignHeight * scale;
        return new Letterbox((windowWidth - w) / 2f, (windowHeight - h) / 2f, scale);
    }

    /// <summary>A window point to design space (not clamped: points on the bars fall outside 0..720 x 0..1280).</summary>
    public Vector2 WindowToDesign(Vector2 window)
    {
        if (Scale <= 0) return default;
        return new Vector2((window.X - X) / Scale, Screen.DesignHeight - (window.Y - Y) / Scale);
    }

    /// <summary>A design-space point to the window.</summary>
    public Vector2 DesignToWindow(Vector2 design) =>
        new(X + design.X * Scale, Y + (Screen.DesignHeight - design.Y) * Scale);

    public static bool InsideDesign(Vector2 p) =>
        p.X >= 0 && p.X <= Screen.DesignWidth && p.Y >= 0 && p.Y <= Screen.DesignHeight;

    public static Vector2 ClampToDesign(Vector2 p) =>
        new(Math.Clamp(p.X, 0, Screen.DesignWidth), Math.Clamp(p.Y, 0, Screen.DesignHeight));
}
