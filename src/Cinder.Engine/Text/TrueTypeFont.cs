using StbTrueTypeSharp;

namespace Cinder.Engine.Text;

/// <summary>A TrueType or OpenType font (or one face of a collection) read with the managed rasteriser.</summary>
public sealed unsafe class TrueTypeFont : Font
{
    private readonly byte[] _data;
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly int _ascent, _descent, _lineGap;

    private TrueTypeFont(string name, byte[] data, StbTrueType.stbtt_fontinfo info) : base(name)
    {
        _data = data;
        _info = info;
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(_info, &a, &d, &g);
        _ascent = a; _descent = d; _lineGap = g;
    }

    /// <summary>Reads a font file; null (and one log line) when it is missing or not a font.</summary>
    public static TrueTypeFont? Load(string path, int faceIndex = 0)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Font {path} could not be read: {e.Message}");
            return null;
        }
        var f = FromBytes(Path.GetFileNameWithoutExtension(path), data, faceIndex);
        if (f == null) Log.Warn($"Font {path} is not a usable TrueType/OpenType font");
        return f;
    }

    /// <summary>Makes a font from file bytes; null when they are not a font.</summary>
    public static TrueTypeFont? FromBytes(string name, byte[] data, int faceIndex = 0)
    {
        if (data.Length < 12) return null;
        try
        {
            int offset;
            fixed (byte* p = data) offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, faceIndex);
            if (offset < 0 || offset >= data.Length) return null;
            var info = StbTrueType.CreateFont(data, offset);
            if (info == null) return null;
            return new TrueTypeFont(name, data, info);
        }
        catch (Exception)
        {
            return null; // a damaged table inside the file
        }
    }

    public int DataLength => _data.Length;

    private int GlyphIndex(int codepoint)
    {
        if (_glyphIndex.TryGetValue(codepoint, out var i)) return i;
        i = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        _glyphIndex[codepoint] = i;
        return i;
    }

    private float Scale(float pixelSize) => StbTrueType.stbtt_ScaleForPixelHeight(_info, pixelSize);

    public override bool HasGlyph(int codepoint) => codepoint is '\n' or ' ' || GlyphIndex(codepoint) != 0;

    public override FontMetrics GetMetrics(float pixelSize)
    {
        float s = Scale(pixelSize);
        return new FontMetrics(_ascent * s, _descent * s, _lineGap * s);
    }

    public override float GetAdvance(int codepoint, float pixelSize)
    {
        int adv, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, GlyphIndex(codepoint), &adv, &lsb);
        return adv * Scale(pixelSize);
    }

    public override float GetKerning(int left, int right, float pixelSize)
    {
        int gl = GlyphIndex(left), gr = GlyphIndex(right);
        if (gl == 0 || gr == 0) return 0;
        return StbTrueType.stbtt_GetGlyphKernAdvance(_info, gl, gr) * Scale(pixelSize);
    }

    protected internal override GlyphBitmap? Rasterize(int codepoint, int pixelSize)
    {
        int gi = GlyphIndex(codepoint);
        if (gi == 0 || StbTrueType.stbtt_IsGlyphEmpty(_info, gi) != 0) return null;
        float s = Scale(pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, gi, s, s, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0 || w > 2048 || h > 2048) return null;
        var buf = new byte[w * h];
        fixed (byte* p = buf) StbTrueType.stbtt_MakeGlyphBitmap(_info, p, w, h, w, s, s, gi);
        return new GlyphBitmap(w, h, x0, -y0, buf);
    }
}
