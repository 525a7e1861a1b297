namespace Cinder.Engine.Text;

/// <summary>Vertical metrics of a font at one pixel size (y up: ascent positive, descent negative).</summary>
public readonly record struct FontMetrics(float Ascent, float Descent, float LineGap)
{
    public float LineHeight => Ascent - Descent + LineGap;
}

/// <summary>
/// A glyph placed in the shared glyph atlas: its page texture, texture rectangle (0..1, v down) and
/// its box relative to the pen on the baseline (y up).
/// </summary>
public readonly record struct Glyph(TextureId Texture, float U0, float V0, float U1, float V1,
    float OffsetX, float OffsetTop, float Width, float Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>A rasterised glyph before it enters the atlas: coverage bytes, rows from the top.</summary>
public readonly record struct GlyphBitmap(int Width, int Height, int OffsetX, int OffsetTop, byte[] Coverage);

/// <summary>
/// A font: metrics, advances, kerning and glyph rasterisation. Glyphs are rasterised on first use
/// into the shared <see cref="GlyphAtlas"/>. A codepoint the font lacks is taken from the
/// <see cref="Fallback"/> chain (a Latin font falls back to the CJK one).
/// </summary>
public abstract class Font
{
    private readonly Dictionary<long, Glyph> _glyphs = new();
    private readonly Dictionary<(long Glyph, OutlineCopies Copies, System.Numerics.Vector2 Distance), Glyph> _outlines = new();
    private int _atlasGeneration = -1;

    protected Font(string name) { Name = name; }

    public string Name { get; }

    /// <summary>The next font to try for a codepoint this one lacks.</summary>
    public Font? Fallback { get; set; }

    public abstract bool HasGlyph(int codepoint);
    public abstract FontMetrics GetMetrics(float pixelSize);
    public abstract float GetAdvance(int codepoint, float pixelSize);
    public abstract float GetKerning(int left, int right, float pixelSize);

    /// <summary>Rasterises a glyph at an integer pixel size; null when it has no outline.</summary>
    protected internal abstract GlyphBitmap? Rasterize(int codepoint, int pixelSize);

    /// <summary>The font of the chain (this one first) that has the codepoint; this one when none has it.</summary>
    public Font Resolve(int codepoint)
    {
        int guard = 0;
        for (Font? f = this; f != null && guard < 16; f = f.Fallback, guard++)
            if (f.HasGlyph(codepoint)) return f;
        return this;
    }

    /// <summary>The glyph of a codepoint at a pixel size, entering it into the atlas on first use.</summary>
    public Glyph GetGlyph(int codepoint, int pixelSize)
    {
        if (_atlasGeneration != GlyphAtlas.Generation)
        {
            _glyphs.Clear();
            _outlines.Clear();
            _atlasGeneration = GlyphAtlas.Generation;
        }
        long key = ((long)pixelSize << 32) | (uint)codepoint;
        if (_glyphs.TryGetValue(key, out var g)) return g;
        GlyphBitmap? bmp = null;
        try { bmp = Rasterize(codepoint, pixelSize); }
        catch (Exception e) { Log.Warn($"Font {Name}: glyph U+{codepoint:X4} failed to rasterise: {e.Message}"); }
        g = bmp is { } b && b.Width > 0 && b.Height > 0
            ? GlyphAtlas.Add(b)
            : default;
        GlyphAtlas.Name(g, codepoint);
        _glyphs[key] = g;
        return g;
    }

    /// <summary>
    /// The outline of a glyph drawn as <paramref name="copies"/> at <paramref name="distance"/>, as
    /// one glyph of the atlas (its box the glyph's grown by <see cref="GlyphOutline.Reach"/>),
    /// composed on first use; empty when the glyph is empty or its outline fits no page.
    /// </summary>
    public Glyph GetOutline(int codepoint, int pixelSize, OutlineCopies copies, System.Numerics.Vector2 distance)
    {
        var glyph = GetGlyph(codepoint, pixelSize);
        if (glyph.IsEmpty) return default;
        distance = System.Numerics.Vector2.Abs(distance);
        var key = ((((long)pixelSize << 32) | (uint)codepoint), copies, distance);
        if (_outlines.TryGetValue(key, out var o)) return o;
        o = GlyphAtlas.AddOutline(glyph, codepoint, copies, distance);
        _outlines[key] = o;
        return o;
    }

    public override string ToString() => Name;
}
