/*
 * Tests font loading, the fallback chain and the glyph atlas that glyphs from every font share. A
 * glyph request rasterises into an atlas page, and Flush later sends changed pages to the
 * renderer, so the tests compare page, glyph and upload counts around those calls. The counts are
 * static and exact, so each test that reads them starts with a new HeadlessEngine. Checks that
 * need an installed font file are passed over where it is absent.
 */
using Cinder.Engine.Text;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

public class FontTests
{
    private const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void Truetype_font_gives_metrics_advances_kerning_and_glyph_coverage()
    {
        using var e = new HeadlessEngine();
        var f = TrueTypeFont.Load(Latin);
        // Without the font on the machine the test ends here and passes.
        if (f == null) return;
        var m = f.GetMetrics(32);
        Assert.InRange(m.Ascent, 20, 40);
        // The descent is negative because it is measured from the baseline downwards.
        Assert.InRange(m.Descent, -15, -1);
        Assert.True(m.LineHeight > m.Ascent);
        Assert.True(f.GetAdvance('W', 32) > f.GetAdvance('i', 32));
        Assert.True(f.GetKerning('A', 'V', 32) <= 0);
        Assert.True(f.HasGlyph('A'));
        Assert.False(f.HasGlyph(0xAC00));
        var g = f.GetGlyph('A', 32);
        Assert.False(g.IsEmpty);
        Assert.Same(g.GetType(), f.GetGlyph('A', 32).GetType());
        // The count also shows that asking for advances, kerning or coverage puts no glyph in the
        // atlas.
        Assert.Equal(1, GlyphAtlas.GlyphCount); // the second request came from the cache
    }

    [Fact]
    public void A_latin_font_falls_back_to_the_cjk_one_and_then_to_the_built_in_font()
    {
        using var e = new HeadlessEngine();
        if (!File.Exists(Latin) || !File.Exists(Fonts.StandardDefaultPath)) return;
        var latin = Fonts.Load(Latin)!;
        Assert.Same(Fonts.Default, latin.Fallback);
        Assert.NotSame(latin, latin.Resolve('가'));
        Assert.True(latin.Resolve('가').HasGlyph('가'));
        Assert.Same(Fonts.Default, latin.Resolve('カ'));
        Assert.Same(latin, latin.Resolve('a'));
        // A null Fallback ends the chain; the built-in font has to be that end.
        var last = Fonts.Default;
        while (last.Fallback != null) last = last.Fallback;
        Assert.Same(Fonts.Builtin, last);
        Assert.Same(latin, latin.Resolve(0x10FFFD)); // nobody has it: the first font draws its box
    }

    [Fact]
    public void Without_a_font_file_the_built_in_font_stands_in_with_one_log_line()
    {
        using var e = new HeadlessEngine();
        var lines = new List<string>();
        void Add(LogLevel _, string l) => lines.Add(l);
        string keep = Fonts.DefaultPath;
        Log.Written += Add;
        try
        {
            Fonts.DefaultPath = Path.Combine(e.DataFolder, "absent.ttf");
            Assert.Same(Fonts.Builtin, Fonts.Default);
            // The second read must reuse the first result: trying the missing file again would
            // write a second log line.
            Assert.Same(Fonts.Builtin, Fonts.Default);
            Assert.Equal(1, lines.Count(l => l.Contains("built-in")));
            var g = Fonts.Builtin.GetGlyph('A', 16);
            Assert.Equal((10f, 14f), (g.Width, g.Height));
            Assert.True(Fonts.Builtin.GetAdvance('A', 16) > 0);
        }
        finally
        {
            // Both the log event and the path are static, so they are restored even when an
            // assertion fails.
            Log.Written -= Add;
            Fonts.DefaultPath = keep;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(64)]
    [InlineData(4096)]
    public void Damaged_font_data_gives_null_not_an_exception(int length)
    {
        var data = new byte[length];
        // Seeding with the length gives the same junk on each run.
        new Random(length).NextBytes(data);
        Assert.Null(TrueTypeFont.FromBytes("junk", data));
        // Only the lengths 64 and 4096 get here. Null and a usable font are both accepted; only an
        // exception fails the test.
        if (File.Exists(Latin) && length > 12)
        {
            var real = File.ReadAllBytes(Latin).AsSpan(0, length).ToArray(); // a truncated file
            var f = TrueTypeFont.FromBytes("cut", real);
            if (f != null) _ = f.GetGlyph('A', 20); // if the header survives, drawing must not crash
        }
    }

    [Fact]
    public void Glyphs_enter_the_atlas_on_first_use_with_one_upload_per_frame_and_new_pages_when_full()
    {
        using var e = new HeadlessEngine();
        var f = Fonts.Default;
        for (int cp = 0x4E00; cp < 0x4E00 + 30; cp++) f.GetGlyph(cp, 24);
        // Requests alone upload nothing; the 30 glyphs wait for the flush and go up together.
        Assert.Equal(0, GlyphAtlas.UploadCount);
        GlyphAtlas.Flush();
        Assert.Equal(1, GlyphAtlas.UploadCount);
        GlyphAtlas.Flush();
        Assert.Equal(1, GlyphAtlas.UploadCount); // nothing new, nothing sent
        int pages = GlyphAtlas.PageCount;
        // The built-in glyph grows with the size: 10 x 14 at 16 becomes 250 x 350 at 400, 25 times
        // as large. Forty of them at eight to a page need about five pages.
        for (int cp = 'A'; cp < 'A' + 40; cp++) Fonts.Builtin.GetGlyph(cp, 400); // 250 x 350 glyphs: eight to a page
        Assert.True(GlyphAtlas.PageCount > pages);
        GlyphAtlas.Flush();
        // The 1 is the earlier flush. The last flush sends each page once, including the first
        // page, which took new glyphs as well.
        Assert.Equal(1 + GlyphAtlas.PageCount, GlyphAtlas.UploadCount);
    }

    [Fact]
    public void A_new_renderer_drops_the_pages_and_glyphs_come_back()
    {
        using var e = new HeadlessEngine();
        var g1 = Fonts.Builtin.GetGlyph('Q', 16);
        // Pages belong to the renderer that made their textures, so a new backend starts with none
        // and the next request builds one again.
        EngineCore.Reset(new Cinder.Engine.Backends.Headless.HeadlessBackend());
        Assert.Equal(0, GlyphAtlas.PageCount);
        var g2 = Fonts.Builtin.GetGlyph('Q', 16);
        Assert.Equal(1, GlyphAtlas.PageCount);
        Assert.Equal(g1.Width, g2.Width);
    }
}
