/*
 * Reads a font from file bytes and answers for its glyphs, metrics, advances, kerning and coverage
 * bitmaps. Load hands the bytes to FromBytes, which finds the face, checks its table directory and
 * only then lets the rasteriser parse it; failures there give null. Afterwards a codepoint is
 * turned into a glyph index by GlyphIndex, which remembers its answers, and font units become
 * pixels through Scale.
 */
using StbTrueTypeSharp;

namespace Cinder.Engine.Text;

/// <summary>A TrueType or OpenType font (or one face of a collection) read with the managed rasteriser.</summary>
public sealed unsafe class TrueTypeFont : Font
{
    private readonly byte[] _data;
    private readonly StbTrueType.stbtt_fontinfo _info;
    /// <summary>
    /// Codepoint to glyph index, with 0 stored for codepoints the font lacks, so that misses are
    /// not searched again either.
    /// </summary>
    private readonly Dictionary<int, int> _glyphIndex = new();
    /// <summary>
    /// In unscaled font units; the descent is normally negative, as it lies below the baseline.
    /// </summary>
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
        int offset = FaceOffset(data, faceIndex);
        // The order matters: TablesInBounds indexes from the offset and needs it non-negative.
        if (offset < 0 || !TablesInBounds(data, offset)) return null;
        try
        {
            var info = StbTrueType.CreateFont(data, offset);
            if (info == null) return null;
            return new TrueTypeFont(name, data, info);
        }
        catch (Exception)
        {
            return null; // a damaged table inside the file
        }
    }

    /// <summary>
    /// Big-endian, as font files are: bytes 00 01 00 00 give 0x00010000. Positions are long so that
    /// sums of file offsets do not overflow before they are compared with the length.
    /// </summary>
    private static uint U32(byte[] d, long at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);
    private static int U16(byte[] d, long at) => d[at] << 8 | d[at + 1];

    // The rasteriser reads through raw pointers without bounds checks, so the table directory and
    // the sizes it relies on are checked here first: a truncated or foreign file is refused.
    private static int FaceOffset(byte[] d, int faceIndex)
    {
        if (d.Length < 12 || faceIndex < 0) return -1;
        // A file with a single font has only face 0, starting at byte 0.
        if (U32(d, 0) != 0x74746366) return faceIndex == 0 ? 0 : -1; // not a collection
        long count = U32(d, 8);
        // Face offsets are four bytes each from byte 12, so face 2 needs a file of at least 24
        // bytes.
        if (faceIndex >= count || 12 + 4L * (faceIndex + 1) > d.Length) return -1;
        long off = U32(d, 12 + 4L * faceIndex);
        return off < d.Length ? (int)off : -1;
    }

    private static bool TablesInBounds(byte[] d, int offset)
    {
        if (offset + 12L > d.Length) return false;
        uint version = U32(d, offset);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) return false; // 1.0, OTTO, true
        int n = U16(d, offset + 4);
        // The directory is a 12-byte header and 16 bytes per table: ten tables in a face at 0 need
        // 172 bytes.
        if (n == 0 || offset + 12L + n * 16L > d.Length) return false;
        long head = -1, headLen = 0, hhea = -1, hheaLen = 0, maxp = -1, maxpLen = 0, loca = -1, locaLen = 0, hmtxLen = 0;
        bool cmap = false, hmtx = false, glyf = false, cff = false;
        for (int i = 0; i < n; i++)
        {
            long rec = offset + 12L + i * 16L;
            uint tag = U32(d, rec);
            long off = U32(d, rec + 8), len = U32(d, rec + 12);
            // Table offsets count from the start of the file, also within a collection. The rule
            // holds for tables of unknown tags too; one ending exactly at the end of the file
            // passes.
            if (off + len > d.Length) return false;
            switch (tag)
            {
                case 0x636D6170: cmap = len >= 4; break;                       // cmap
                case 0x68656164: head = off; headLen = len; break;             // head
                case 0x68686561: hhea = off; hheaLen = len; break;             // hhea
                case 0x686D7478: hmtx = true; hmtxLen = len; break;            // hmtx
                case 0x6D617870: maxp = off; maxpLen = len; break;             // maxp
                case 0x6C6F6361: loca = off; locaLen = len; break;             // loca
                case 0x676C7966: glyf = true; break;                           // glyf
                case 0x43464620: cff = true; break;                            // CFF
            }
        }
        // The least lengths cover the fields read below: bytes 50 and 51 of head, 34 and 35 of
        // hhea, 4 and 5 of maxp.
        if (!cmap || !hmtx || head < 0 || headLen < 54 || hhea < 0 || hheaLen < 36 || maxp < 0 || maxpLen < 6) return false;
        int glyphs = U16(d, maxp + 4);
        int longMetrics = U16(d, hhea + 34);
        if (longMetrics == 0 || hmtxLen < longMetrics * 4L) return false;
        // CFF outlines do not use glyf and loca, so those are not asked for.
        if (cff) return true;
        if (!glyf || loca < 0) return false;
        bool longOffsets = U16(d, head + 50) != 0;
        // loca has one entry more than there are glyphs, to mark the end of the last: 100 glyphs
        // need 202 bytes with short offsets, 404 with long ones.
        return locaLen >= (glyphs + 1L) * (longOffsets ? 4 : 2);
    }

    public int DataLength => _data.Length;

    private int GlyphIndex(int codepoint)
    {
        if (_glyphIndex.TryGetValue(codepoint, out var i)) return i;
        i = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        _glyphIndex[codepoint] = i;
        return i;
    }

    /// <summary>
    /// Pixel size is the height from descent to ascent, not the em: with ascent 1900, descent -500
    /// and size 24 the scale is 24 / 2400 = 0.01.
    /// </summary>
    private float Scale(float pixelSize) => StbTrueType.stbtt_ScaleForPixelHeight(_info, pixelSize);

    public override bool HasGlyph(int codepoint) => codepoint is '\n' or ' ' || GlyphIndex(codepoint) != 0;

    public override FontMetrics GetMetrics(float pixelSize)
    {
        float s = Scale(pixelSize);
        return new FontMetrics(_ascent * s, _descent * s, _lineGap * s);
    }

    /// <summary>
    /// A codepoint the font lacks has index 0 and gets the advance of the font's missing-glyph
    /// shape.
    /// </summary>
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

    /// <summary>
    /// Null when there is nothing to draw: the glyph is missing, has no outline (a space), or its
    /// box is empty or over 2048 pixels on a side.
    /// </summary>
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
        // The box has y down from the baseline, the bitmap's top offset y up, hence the sign: y0 =
        // -18 and y1 = 4 give 22 rows with the top 18 above the baseline.
        return new GlyphBitmap(w, h, x0, -y0, buf);
    }
}
