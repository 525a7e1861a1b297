using System.Numerics;

namespace Cinder.Engine.Text;

/// <summary>Where an outlined text's copies of each glyph go, in units of the outline's distance.</summary>
public enum OutlineCopies
{
    /// <summary>Four copies, at the four diagonal corners.</summary>
    Corners,
    /// <summary>Eight copies, all around: the corners and the four sides.</summary>
    Ring,
}

/// <summary>
/// The outline of a glyph as one picture: the copies of the glyph an outline draws in one colour,
/// composed once. Drawn one after another, copies of coverage a_k in a colour of full alpha leave
/// any background covered by 1 - prod(1 - a_k) of that colour, so that one quad of that coverage
/// shows what they showed (to within the rounding of each blend).
/// </summary>
public static class GlyphOutline
{
    private static readonly Vector2[] CornerOffsets = [new(1, 1), new(-1, 1), new(1, -1), new(-1, -1)];
    private static readonly Vector2[] RingOffsets =
        [new(-1, -1), new(-1, 0), new(-1, 1), new(0, -1), new(0, 1), new(1, -1), new(1, 0), new(1, 1)];

    /// <summary>The offsets of the copies (y up), in the order they are drawn, in units of the distance.</summary>
    public static ReadOnlySpan<Vector2> Offsets(OutlineCopies copies) => copies == OutlineCopies.Ring ? RingOffsets : CornerOffsets;

    /// <summary>
    /// Texels the outline reaches past the glyph on each side: the distance, rounded up (a
    /// fraction of a texel left over still reaches the next one).
    /// </summary>
    public static (int X, int Y) Reach(Vector2 distance) =>
        ((int)MathF.Ceiling(MathF.Abs(distance.X) - 1e-4f), (int)MathF.Ceiling(MathF.Abs(distance.Y) - 1e-4f));

    /// <summary>
    /// The outline's coverage for a glyph of <paramref name="width"/> x <paramref name="height"/>
    /// coverage bytes (rows from the top): its box is the glyph's grown by <see cref="Reach"/> on
    /// every side, and each texel is 1 - prod(1 - a_k) over the copies' coverage there, each copy
    /// read as the drawing reads the glyph (between texels, linearly; nothing outside the glyph).
    /// </summary>
    public static GlyphBitmap Bake(ReadOnlySpan<byte> coverage, int width, int height, int offsetX, int offsetTop,
        OutlineCopies copies, Vector2 distance)
    {
        var (rx, ry) = Reach(distance);
        int w = width + 2 * rx, h = height + 2 * ry;
        var clear = new float[w * h]; // prod(1 - a_k): how much of what is under shows through
        Array.Fill(clear, 1f);
        foreach (var o in Offsets(copies))
        {
            // A copy moved by (dx, dy), y up, puts its texel (c - rx - dx, r - ry + dy) at the outline's (c, r).
            float dx = o.X * MathF.Abs(distance.X), dy = o.Y * MathF.Abs(distance.Y);
            for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
            {
                float a = Sample(coverage, width, height, c - rx - dx, r - ry + dy);
                if (a > 0) clear[r * w + c] *= 1f - a;
            }
        }
        var bytes = new byte[w * h];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round((1f - clear[i]) * 255f), 0, 255);
        return new GlyphBitmap(w, h, offsetX - rx, offsetTop + ry, bytes);
    }

    /// <summary>Coverage (0..1) at texel position (x, y), between texel centres linearly, 0 outside.</summary>
    private static float Sample(ReadOnlySpan<byte> coverage, int width, int height, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        if (fx < 1e-5f && fy < 1e-5f) return At(coverage, width, height, x0, y0);
        float top = At(coverage, width, height, x0, y0) * (1 - fx) + At(coverage, width, height, x0 + 1, y0) * fx;
        float bottom = At(coverage, width, height, x0, y0 + 1) * (1 - fx) + At(coverage, width, height, x0 + 1, y0 + 1) * fx;
        return top * (1 - fy) + bottom * fy;
    }

    private static float At(ReadOnlySpan<byte> coverage, int width, int height, int x, int y) =>
        (uint)x < (uint)width && (uint)y < (uint)height ? coverage[y * width + x] / 255f : 0f;
}
