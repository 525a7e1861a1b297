using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cinder.Engine;

/// <summary>A colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    // Equality written out, field by field with the floats' own equality (NaN equals NaN): the
    // generated one asks a comparer object per field, a call where the code is compiled ahead of time.
    public bool Equals(Color o) => Same.Floats(R, o.R) && Same.Floats(G, o.G) && Same.Floats(B, o.B) && Same.Floats(A, o.A);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}

/// <summary>A colour packed in four bytes, as vertices carry it.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 White = new(255, 255, 255, 255);

    public bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override int GetHashCode() => R | G << 8 | B << 16 | A << 24;
}

/// <summary>An axis-aligned rectangle; in design space its origin is the bottom-left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Equals(RectF o) => Same.Floats(X, o.X) && Same.Floats(Y, o.Y) && Same.Floats(Width, o.Width) && Same.Floats(Height, o.Height);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public static RectF FromMinMax(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);
}

/// <summary>A handle to a texture owned by the renderer. Id 0 is a 1 x 1 white texture.</summary>
public readonly record struct TextureId(int Value)
{
    public static readonly TextureId White = new(0);

    public bool Equals(TextureId o) => Value == o.Value;
    public override int GetHashCode() => Value;
}

/// <summary>A vertex in design space (y up) with texture coordinates (0..1, v down from the image top) and colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public Vector2 Position;
    public Vector2 UV;
    public Color32 Color;

    public Vertex(Vector2 position, Vector2 uv, Color32 color) { Position = position; UV = uv; Color = color; }
}

/// <summary>
/// The drawing surface of a back end. Everything is drawn into the 720 x 1280 design-space target
/// (origin bottom left, y up) as textured triangles; the back end scales that target to its window.
/// </summary>
public interface IRenderer
{
    /// <summary>Makes a texture from RGBA8 pixels, rows from the top of the image.</summary>
    TextureId CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true);

    /// <summary>
    /// Whether <see cref="CreateTexture"/> reads the pixels it is given. A renderer that keeps only
    /// the draw list does not, and an image for it need not be decoded (only its size is read).
    /// </summary>
    bool NeedsPixels => true;

    /// <summary>Replaces a rectangle of a texture's pixels (rows from the top).</summary>
    void UpdateTexture(TextureId texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba);

    void DestroyTexture(TextureId texture);

    void BeginFrame(Color clear);

    /// <summary>Draws a list of triangles (three vertices each).</summary>
    void DrawTriangles(TextureId texture, ReadOnlySpan<Vertex> vertices);

    /// <summary>Narrows drawing to a design-space rectangle, intersected with the current one.</summary>
    void PushScissor(RectF rect);

    void PopScissor();

    void EndFrame();
}

public static class RendererExtensions
{
    /// <summary>Draws a quad given its corners counter-clockwise from bottom left, and the texture rectangle in 0..1 (v down).</summary>
    public static void DrawQuad(this IRenderer r, TextureId tex, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl,
        float u0, float v0, float u1, float v1, Color32 color)
    {
        Span<Vertex> q = stackalloc Vertex[6];
        q[0] = new Vertex(bl, new Vector2(u0, v1), color);
        q[1] = new Vertex(br, new Vector2(u1, v1), color);
        q[2] = new Vertex(tr, new Vector2(u1, v0), color);
        q[3] = new Vertex(bl, new Vector2(u0, v1), color);
        q[4] = new Vertex(tr, new Vector2(u1, v0), color);
        q[5] = new Vertex(tl, new Vector2(u0, v0), color);
        r.DrawTriangles(tex, q);
    }

    /// <summary>Draws an axis-aligned rectangle in design space.</summary>
    public static void DrawRect(this IRenderer r, RectF rect, Color32 color, TextureId? tex = null)
    {
        r.DrawQuad(tex ?? TextureId.White,
            new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.Y),
            new Vector2(rect.XMax, rect.YMax), new Vector2(rect.X, rect.YMax), 0, 0, 1, 1, color);
    }
}

/// <summary>Equality of the value types' fields, as their own Equals has it.</summary>
internal static class Same
{
    /// <summary>Equal floats, NaN equal to NaN (float.Equals).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Floats(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));
}
