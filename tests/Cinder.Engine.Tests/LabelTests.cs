/*
 * Checks label text from markup and line layout through to the vertices the recorder receives.
 * Most tests make a label with MakeLabel, step the headless engine and then read the label's
 * glyphs, printed size or layout count next to the recorded vertices. Where no frame is needed,
 * Refresh, TextMarkup.Parse or TextLayout is called directly. Many expected numbers rest on a
 * glyph being one quad of six vertices and a space drawing nothing.
 */
using System.Numerics;
using Cinder.Engine.Text;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

public class LabelTests
{
    private const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// Builds a root and panel of its own, so the engine has to exist first. The label gets no font
    /// here and follows Fonts.Current until a test sets one.
    /// </summary>
    private static UILabel MakeLabel(string text, int w = 400, int h = 60)
    {
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        var label = Ui.Widget<UILabel>(panel.Transform, "label", w, h, touchable: false);
        label.Text = text;
        label.FontSize = 24;
        return label;
    }

    [Fact]
    public void A_label_larger_than_a_batch_goes_out_in_full_batches_of_whole_quads()
    {
        using var e = new HeadlessEngine();
        // 200 glyphs drawn five times (a fading label's four outline copies and the text): 1,000
        // quads of one atlas page, in batches of 4,096 vertices at most, a quad never split between two.
        var label = MakeLabel(new string('x', 200));
        // Lets the label grow with its text, so the 400 by 60 box cannot cut or shrink the 200
        // glyphs counted below.
        label.Overflow = UILabelOverflow.ResizeFreely;
        label.Effect = UILabelEffect.Outline;
        label.Alpha = 0.5f;
        e.Step();
        Assert.Equal(200, label.Glyphs.Count);
        var batches = e.Recorder.Commands.Where(c => c.Kind == Backends.Headless.DrawCommandKind.Triangles).Select(c => c.VertexCount).ToList();
        // 4,096 / 6 is 682 whole quads with 4 vertices left unused, so the first batch holds 4,092
        // vertices and the second the other 318 quads, 1,908 vertices.
        Assert.Equal([682 * 6, (1000 - 682) * 6], batches);
        e.Step(); // drawn again from what the label kept: the same batches
        Assert.Equal(batches, e.Recorder.Commands.Where(c => c.Kind == Backends.Headless.DrawCommandKind.Triangles).Select(c => c.VertexCount).ToList());
    }

    [Fact]
    public void Colour_tags_split_the_text_into_coloured_runs_and_colour_the_glyphs()
    {
        using var e = new HeadlessEngine();
        var label = MakeLabel("[FF0000]12[-]/[1B1F26]34[-]");
        // Green appears in neither tag, so a green glyph can only have taken the label's own
        // colour. The "/" run has a null colour and is the one to do so.
        label.Color = Color.FromBytes(0, 255, 0);
        var runs = label.Runs;
        Assert.Equal(
            [new TextRun("12", Color.FromBytes(255, 0, 0)), new TextRun("/", null), new TextRun("34", Color.FromBytes(0x1B, 0x1F, 0x26))],
            runs);
        e.Step();
        // An untagged glyph falls back to the label's colour. Indexes 0 and 1 are "12", 2 is "/",
        // and 3 and 4 are "34".
        var colours = label.Glyphs.Select(g => g.Tagged ? g.Color.ToColor32() : label.Color.ToColor32()).ToList();
        Assert.Equal(5, colours.Count);
        Assert.Equal(new Color32(255, 0, 0, 255), colours[0]);
        Assert.Equal(new Color32(0, 255, 0, 255), colours[2]);
        Assert.Equal(new Color32(0x1B, 0x1F, 0x26, 255), colours[4]);
        // and the drawn vertices carry them
        var drawn = e.Recorder.Vertices.Select(v => v.Color).Distinct().ToList();
        Assert.Contains(new Color32(255, 0, 0, 255), drawn);
        Assert.Contains(new Color32(0x1B, 0x1F, 0x26, 255), drawn);
    }

    [Fact]
    public void Tags_nest_and_an_unmatched_close_is_ignored()
    {
        // Each close returns to the colour outside it: b is green, c is red again and d has none.
        // The third close has nothing left to end and is dropped without being printed, so d and e
        // join in one run.
        var runs = TextMarkup.Parse("[FF0000]a[00FF00]b[-]c[-]d[-]e");
        Assert.Equal(["a", "b", "c", "de"], runs.Select(r => r.Text).ToList());
        Assert.Equal(Color.FromBytes(0, 255, 0), runs[1].Color);
        Assert.Equal(Color.FromBytes(255, 0, 0), runs[2].Color);
        Assert.Null(runs[3].Color);
        // Eight digits carry alpha in the last pair, here 0x80.
        Assert.Equal(Color.FromBytes(0x11, 0x22, 0x33, 0x80), TextMarkup.Parse("[11223380]x")[0].Color);
    }

    /// <summary>
    /// Each text breaks the tag form in some way: no closing bracket, too few digits, letters that
    /// are not hex, nothing inside, or a space before the bracket. The whole text must come back as
    /// a single run without colour.
    /// </summary>
    [Theory]
    [InlineData("[FF0000")]
    [InlineData("[FF00]12")]
    [InlineData("[GG0000]12[-")]
    [InlineData("[]x")]
    [InlineData("[")]
    [InlineData("a[FF000012")]
    [InlineData("[FF0000 ]x")]
    public void Malformed_tags_render_as_written(string text)
    {
        using var e = new HeadlessEngine();
        var label = MakeLabel(text, 600);
        label.Font = Fonts.Builtin;
        var runs = label.Runs;
        Assert.Single(runs);
        Assert.Equal(text, runs[0].Text);
        Assert.Null(runs[0].Color);
        e.Step();
        // Spaces have no glyph: "[FF0000 ]x" is ten characters and gives nine.
        Assert.Equal(text.Count(c => c != ' '), label.Glyphs.Count);
    }

    [Fact]
    public void Shrink_fits_a_long_text_into_its_box()
    {
        using var e = new HeadlessEngine();
        var label = MakeLabel("A rather long sentence that cannot possibly fit in a small box at full size", 200, 60);
        label.FontSize = 40;
        label.Overflow = UILabelOverflow.ShrinkContent;
        e.Step();
        Assert.True(label.PrintedFontSize < 40, $"printed at {label.PrintedFontSize}");
        Assert.True(label.PrintedFontSize > 4);
        // The box is 200 by 60; half a unit is allowed for rounding.
        Assert.InRange(label.PrintedSize.X, 1, 200.5f);
        Assert.InRange(label.PrintedSize.Y, 1, 60.5f);
        var verts = e.Recorder.Vertices;
        Assert.NotEmpty(verts);
        // Glyph boxes stay inside the widget (centred at design 360, 640), allowing for descenders.
        Assert.All(verts, v => Assert.InRange(v.Position.X, 259, 461));
    }

    [Fact]
    public void Clamp_drops_lines_and_resize_overflows_set_the_widget_size()
    {
        using var e = new HeadlessEngine();
        var label = MakeLabel("one\ntwo\nthree\nfour", 300, 60);
        label.Overflow = UILabelOverflow.ClampContent;
        // Lays the label out at once, so its size can be read without stepping a frame.
        label.Refresh();
        // Printed height over line height gives the number of lines kept. The metrics are asked
        // for at 24 because MakeLabel sets that size.
        int clampedLines = (int)MathF.Round(label.PrintedSize.Y / Fonts.Current.GetMetrics(24).LineHeight);
        Assert.InRange(clampedLines, 1, 2);
        label.Overflow = UILabelOverflow.ResizeFreely;
        label.Text = "wide text";
        label.Refresh();
        Assert.Equal((int)MathF.Ceiling(label.PrintedSize.X), label.Width);
        label.Overflow = UILabelOverflow.ResizeHeight;
        // Set after the overflow changes, since ResizeFreely had fitted the width to "wide text".
        // ResizeHeight must leave these 40 units alone and grow downwards as the words wrap.
        label.Width = 40;
        label.Text = "word word word word";
        label.Refresh();
        Assert.Equal(40, label.Width);
        Assert.True(label.Height > 60, $"height {label.Height}");
    }

    [Fact]
    public void Lines_wrap_at_spaces_and_between_cjk_characters_and_break_at_newlines()
    {
        var layout = new TextLayout();
        var font = Fonts.Builtin; // 6 units per character at size 8
        var s = new TextLayoutSettings { Font = font, PixelSize = 8, MaxWidth = 40, Encoding = true };
        // "aaa bbb" would take 7 x 6 = 42 units, over the limit of 40, so each word gets its own
        // line.
        layout.Run("aaa bbb ccc", s);
        Assert.Equal(3, layout.LineCount);
        // A MaxWidth of 0 sets no limit, so only the newline breaks the text.
        layout.Run("aaa\nb", s with { MaxWidth = 0 });
        Assert.Equal(2, layout.LineCount);
        var cjk = Fonts.Default;
        if (cjk == Fonts.Builtin) return;
        // Eight characters without a space, so a second line can come only from a break between
        // two of them.
        layout.Run("日本語の文章です", s with { Font = cjk, PixelSize = 20, MaxWidth = 70 });
        Assert.True(layout.LineCount >= 2);
        Assert.InRange(layout.Width, 1, 70.5f);
    }

    [Fact]
    public void Layout_is_cached_until_text_font_or_size_changes()
    {
        using var e = new HeadlessEngine();
        var label = MakeLabel("Gold 100");
        e.Step(3);
        int n = label.LayoutCount;
        Assert.Equal(1, n);
        // Setting an equal text does not count as a change, so the layout count stays at 1.
        label.Text = "Gold 100";
        e.Step();
        Assert.Equal(1, label.LayoutCount);
        label.Text = "Gold 200"; e.Step();
        label.FontSize = 30; e.Step();
        label.Font = Fonts.Builtin; e.Step();
        // One layout from the start plus one each for the text, the size and the font.
        Assert.Equal(4, label.LayoutCount);
        Fonts.Current = Fonts.Builtin; // a language switch re-lays out labels that follow it
        label.Font = null; e.Step();
        Assert.Equal(5, label.LayoutCount);
    }

    [Fact]
    public void Korean_and_Japanese_measure_and_draw_with_the_fallback_font()
    {
        using var e = new HeadlessEngine();
        // Without these font files the test ends here and passes unchecked.
        if (!File.Exists(Latin) || !File.Exists(Fonts.StandardDefaultPath)) return; // the fonts packages are part of the image
        var latin = Fonts.Load(Latin)!;
        Assert.False(latin.HasGlyph('한'));
        var label = MakeLabel("한국어 テキスト", 600);
        label.Font = latin;
        e.Step();
        Assert.True(label.PrintedSize.X > 100, $"width {label.PrintedSize.X}");
        // Three Korean and four Japanese characters; the space adds none. At six vertices each,
        // that makes the 42 below.
        Assert.Equal(7, label.Glyphs.Count);
        Assert.All(label.Glyphs, g => Assert.NotSame(latin, g.Font));
        Assert.All(label.Glyphs, g => Assert.True(g.Font.HasGlyph(g.Codepoint)));
        Assert.Equal(42, e.Recorder.Vertices.Count);
        Assert.True(GlyphAtlas.UploadCount >= 1);
    }

    [Fact]
    public void Shadow_and_outline_draw_under_the_text()
    {
        using var e = new HeadlessEngine();
        var label = MakeLabel("AB");
        label.Font = Fonts.Builtin;
        label.EffectColor = Color.Black;
        e.Step();
        // Two glyphs of six vertices, with no effect yet. The shadow adds one more copy of both,
        // giving 24.
        Assert.Equal(12, e.Recorder.Vertices.Count);
        label.Effect = UILabelEffect.Shadow; e.Step();
        Assert.Equal(24, e.Recorder.Vertices.Count);
        // The first vertex has the effect's colour and the last the text's, which shows that the
        // shadow is drawn first and so lies underneath.
        Assert.Equal(new Color32(0, 0, 0, 255), e.Recorder.Vertices[0].Color);
        Assert.Equal(Color32.White, e.Recorder.Vertices[^1].Color);
        label.Effect = UILabelEffect.Outline8; e.Step();
        Assert.Equal(2 * 12, e.Recorder.Vertices.Count); // the outline baked: one quad a glyph
        label.Alpha = 0.5f; e.Step();
        // Eight copies and the text itself, 9 x 12 = 108 vertices.
        Assert.Equal(9 * 12, e.Recorder.Vertices.Count); // fading: the eight copies
        // The label's alpha fades the effect too: half of 255 rounds to 128.
        Assert.Equal(new Color32(0, 0, 0, 128), e.Recorder.Vertices[0].Color);
    }
}
