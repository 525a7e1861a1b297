using System.Numerics;

namespace Cinder.Engine.Widgets;

/// <summary>
/// A small atlas of plain shapes drawn in code: "panel" (rounded, bordered, nine-sliced), "button"
/// (rounded, nine-sliced), "circle", "check", "stripes" (a tile) and "white". Galleries, tools and
/// placeholder art use it.
/// </summary>
public static class UIShapes
{
    public const int Size = 128;

    public static UIAtlas CreateAtlas(string name = "shapes")
    {
        var px = new byte[Size * Size * 4];
        // Regions sit 4 pixels apart so that filtering never reads a neighbour.
        // panel: 48 x 48, corner radius 12, 3-pixel light border
        RoundRect(px, 2, 2, 48, 48, 12, (235, 235, 240), (255, 255, 255), 3);
        // button: 48 x 32, radius 10, darker rim
        RoundRect(px, 54, 2, 48, 32, 10, (255, 255, 255), (200, 200, 210), 2);
        Circle(px, 2, 54, 32);
        Check(px, 38, 54, 32);
        Stripes(px, 74, 54, 16);
        Fill(px, 106, 2, 12, 12, (255, 255, 255), 255);
        return UIAtlas.FromPixels(name, Size, Size, px,
            ("panel", new RectF(2, 2, 48, 48), new Vector4(16, 16, 16, 16)),
            ("button", new RectF(54, 2, 48, 32), new Vector4(12, 12, 12, 12)),
            ("circle", new RectF(2, 54, 32, 32), Vector4.Zero),
            ("check", new RectF(38, 54, 32, 32), Vector4.Zero),
            ("stripes", new RectF(74, 54, 16, 16), Vector4.Zero),
            ("white", new RectF(108, 4, 8, 8), Vector4.Zero));
    }

    private static void Put(byte[] px, int x, int y, (int R, int G, int B) c, float a)
    {
        int i = (y * Size + x) * 4;
        px[i] = (byte)c.R; px[i + 1] = (byte)c.G; px[i + 2] = (byte)c.B;
        px[i + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255), 0, 255);
    }

    private static void Fill(byte[] px, int x0, int y0, int w, int h, (int, int, int) c, int a)
    {
        for (int y = y0; y < y0 + h; y++)
        for (int x = x0; x < x0 + w; x++) Put(px, x, y, c, a / 255f);
    }

    // Coverage of a rounded rectangle at a pixel centre, anti-aliased over one pixel.
    private static float RoundCoverage(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w / 2) - (w / 2 - r), qy = MathF.Abs(y - h / 2) - (h / 2 - r);
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
        return Math.Clamp(0.5f - outside, 0, 1);
    }

    private static void RoundRect(byte[] px, int x0, int y0, int w, int h, float r, (int, int, int) fill, (int, int, int) rim, int rimWidth)
    {
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float cx = x + 0.5f, cy = y + 0.5f;
            float outer = RoundCoverage(cx, cy, w, h, r);
            float inner = RoundCoverage(cx - rimWidth, cy - rimWidth, w - 2 * rimWidth, h - 2 * rimWidth, MathF.Max(1, r - rimWidth));
            var c = inner > 0.5f ? fill : rim;
            Put(px, x0 + x, y0 + y, c, outer);
        }
    }

    private static void Circle(byte[] px, int x0, int y0, int d)
    {
        for (int y = 0; y < d; y++)
        for (int x = 0; x < d; x++)
            Put(px, x0 + x, y0 + y, (255, 255, 255), RoundCoverage(x + 0.5f, y + 0.5f, d, d, d / 2f));
    }

    private static void Check(byte[] px, int x0, int y0, int d)
    {
        // Two strokes: from (0.2, 0.55) down to (0.42, 0.78) and up to (0.82, 0.25), in image rows.
        var a = new Vector2(0.2f, 0.55f) * d; var b = new Vector2(0.42f, 0.78f) * d; var c = new Vector2(0.82f, 0.25f) * d;
        float half = d * 0.09f;
        for (int y = 0; y < d; y++)
        for (int x = 0; x < d; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float dist = MathF.Min(Segment(p, a, b), Segment(p, b, c));
            Put(px, x0 + x, y0 + y, (255, 255, 255), Math.Clamp(half + 0.5f - dist, 0, 1));
        }
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static void Stripes(byte[] px, int x0, int y0, int d)
    {
        for (int y = 0; y < d; y++)
        for (int x = 0; x < d; x++)
            Put(px, x0 + x, y0 + y, ((x + y) % d < d / 2) ? (255, 255, 255) : (170, 170, 185), 1);
    }
}
