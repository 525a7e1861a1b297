namespace Cinder.Engine.Text;

/// <summary>
/// The pages into which every font's glyphs are rasterised on first use (white RGB, coverage in
/// alpha), and the outlines composed from them (<see cref="GlyphOutline"/>). Pages are packed in
/// shelves; a full page starts a new one. New pixels are uploaded in one
/// batch per page and frame (<see cref="Flush"/>, called before drawing).
/// </summary>
public static class GlyphAtlas
{
    public const int PageSize = 1024;
    private const int Padding = 1;

    private sealed class Page
    {
        public readonly byte[] Pixels = new byte[PageSize * PageSize * 4];
        public TextureId Texture;
        public bool Created;
        public int ShelfY, ShelfHeight, CursorX;
        public int DirtyX0 = int.MaxValue, DirtyY0 = int.MaxValue, DirtyX1, DirtyY1;
        public bool Dirty => DirtyX1 > DirtyX0;
    }

    private static readonly List<Page> Pages = new();
    // Which codepoint each placed glyph shows, by its page and top-left pixel: a recorded draw list
    // can be read back as text (tests, diagnostics).
    private static readonly Dictionary<(int Texture, int X, int Y), int> Codepoints = new();
    // The same for the outlines: a glyph's outline is the effect drawn under it, not text.
    private static readonly Dictionary<(int Texture, int X, int Y), int> OutlineCodepoints = new();
    private static byte[] _upload = Array.Empty<byte>();

    /// <summary>Changes whenever the pages are dropped (a new renderer); fonts then forget their glyphs.</summary>
    public static int Generation { get; private set; }

    public static int PageCount => Pages.Count;

    /// <summary>Glyphs added since start-up or the last reset (tests).</summary>
    public static int GlyphCount { get; private set; }

    /// <summary>Outlines composed since start-up or the last reset (tests).</summary>
    public static int OutlineCount { get; private set; }

    /// <summary>Page uploads done by <see cref="Flush"/> (tests and benchmarks).</summary>
    public static int UploadCount { get; private set; }

    static GlyphAtlas()
    {
        EngineCore.ResetHooks += Reset;
    }

    internal static Glyph Add(GlyphBitmap b)
    {
        var g = Place(b);
        if (!g.IsEmpty) GlyphCount++;
        return g;
    }

    /// <summary>
    /// The outline of a glyph of the atlas (its copies at <paramref name="distance"/>, composed from
    /// the coverage they draw), entered into the atlas; empty when the glyph is or it does not fit a page.
    /// </summary>
    internal static Glyph AddOutline(in Glyph glyph, int codepoint, OutlineCopies copies, System.Numerics.Vector2 distance)
    {
        if (glyph.IsEmpty) return default;
        var texture = glyph.Texture;
        var page = Pages.Find(p => p.Texture == texture);
        if (page == null) return default;
        int x = Pixel(glyph.U0), y = Pixel(glyph.V0), w = (int)glyph.Width, h = (int)glyph.Height;
        var coverage = new byte[w * h];
        for (int row = 0; row < h; row++)
        for (int col = 0; col < w; col++)
            coverage[row * w + col] = page.Pixels[((y + row) * PageSize + x + col) * 4 + 3];
        var g = Place(GlyphOutline.Bake(coverage, w, h, (int)glyph.OffsetX, (int)glyph.OffsetTop, copies, distance));
        if (g.IsEmpty) return g;
        OutlineCount++;
        OutlineCodepoints[(g.Texture.Value, Pixel(g.U0), Pixel(g.V0))] = codepoint;
        return g;
    }

    private static Glyph Place(GlyphBitmap b)
    {
        int w = b.Width + Padding * 2, h = b.Height + Padding * 2;
        if (w > PageSize || h > PageSize) return default;
        var page = Pages.Count > 0 ? Pages[^1] : null;
        if (page == null || !Fits(page, w, h)) { page = new Page(); Pages.Add(page); }
        if (page.CursorX + w > PageSize)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfHeight = 0;
            page.CursorX = 0;
        }
        int x = page.CursorX + Padding, y = page.ShelfY + Padding;
        page.CursorX += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);

        for (int row = 0; row < b.Height; row++)
        {
            int dst = ((y + row) * PageSize + x) * 4;
            int src = row * b.Width;
            for (int col = 0; col < b.Width; col++, dst += 4)
            {
                page.Pixels[dst] = 255; page.Pixels[dst + 1] = 255; page.Pixels[dst + 2] = 255;
                page.Pixels[dst + 3] = b.Coverage[src + col];
            }
        }
        page.DirtyX0 = Math.Min(page.DirtyX0, x); page.DirtyY0 = Math.Min(page.DirtyY0, y);
        page.DirtyX1 = Math.Max(page.DirtyX1, x + b.Width); page.DirtyY1 = Math.Max(page.DirtyY1, y + b.Height);
        if (!page.Created)
        {
            // The texture exists from the start so that geometry can name it; pixels follow at Flush.
            page.Texture = EngineCore.Renderer.CreateTexture(PageSize, PageSize, page.Pixels, true);
            page.Created = true;
            page.DirtyX0 = int.MaxValue; page.DirtyY0 = int.MaxValue; page.DirtyX1 = 0; page.DirtyY1 = 0;
        }
        const float inv = 1f / PageSize;
        return new Glyph(page.Texture, x * inv, y * inv, (x + b.Width) * inv, (y + b.Height) * inv,
            b.OffsetX, b.OffsetTop, b.Width, b.Height);
    }

    /// <summary>Records that <paramref name="glyph"/> shows <paramref name="codepoint"/>.</summary>
    internal static void Name(in Glyph glyph, int codepoint)
    {
        if (glyph.IsEmpty) return;
        Codepoints[(glyph.Texture.Value, Pixel(glyph.U0), Pixel(glyph.V0))] = codepoint;
    }

    /// <summary>
    /// The codepoint of the glyph whose top-left texture corner is (<paramref name="u"/>,
    /// <paramref name="v"/>) on a page; -1 when no glyph starts there (another texture, or a
    /// corner inside a glyph).
    /// </summary>
    public static int CodepointAt(TextureId texture, float u, float v) =>
        Codepoints.TryGetValue((texture.Value, Pixel(u), Pixel(v)), out int c) ? c : -1;

    /// <summary>
    /// The codepoint whose outline starts at (<paramref name="u"/>, <paramref name="v"/>) on a page,
    /// as <see cref="CodepointAt"/> for glyphs; -1 when no outline starts there.
    /// </summary>
    public static int OutlineCodepointAt(TextureId texture, float u, float v) =>
        OutlineCodepoints.TryGetValue((texture.Value, Pixel(u), Pixel(v)), out int c) ? c : -1;

    private static int Pixel(float uv) => (int)MathF.Round(uv * PageSize);

    private static bool Fits(Page p, int w, int h)
    {
        if (p.CursorX + w <= PageSize && p.ShelfY + Math.Max(p.ShelfHeight, h) <= PageSize) return true;
        return p.ShelfY + p.ShelfHeight + h <= PageSize; // on a new shelf
    }

    /// <summary>Uploads the pixels added since the last call, one rectangle per page.</summary>
    public static void Flush()
    {
        foreach (var p in Pages)
        {
            if (!p.Dirty) continue;
            int w = p.DirtyX1 - p.DirtyX0, h = p.DirtyY1 - p.DirtyY0;
            int need = w * h * 4;
            if (_upload.Length < need) _upload = new byte[Math.Max(need, _upload.Length * 2)];
            for (int row = 0; row < h; row++)
                Buffer.BlockCopy(p.Pixels, ((p.DirtyY0 + row) * PageSize + p.DirtyX0) * 4, _upload, row * w * 4, w * 4);
            EngineCore.Renderer.UpdateTexture(p.Texture, p.DirtyX0, p.DirtyY0, w, h, _upload.AsSpan(0, need));
            UploadCount++;
            p.DirtyX0 = int.MaxValue; p.DirtyY0 = int.MaxValue; p.DirtyX1 = 0; p.DirtyY1 = 0;
        }
    }

    /// <summary>Drops every page (the renderer that held them is gone).</summary>
    public static void Reset()
    {
        Pages.Clear();
        Codepoints.Clear();
        OutlineCodepoints.Clear();
        Generation++;
        GlyphCount = 0;
        OutlineCount = 0;
        UploadCount = 0;
    }
}
