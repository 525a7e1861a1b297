using System.Numerics;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Text;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>
/// Outlined labels: at full alpha each glyph's outline is one quad of a baked outline (the
/// composed coverage of the copies), drawn in the outline colour before the glyphs; while the
/// outline is drawn fainter, the copies as ever.
/// </summary>
public class OutlineTests
{
    /// <summary>A font of hand-made glyphs: each codepoint's coverage bytes, one row from the top.</summary>
    private sealed class HandFont(Dictionary<int, (int W, int H, byte[] Coverage)> glyphs) : Font("hand")
    {
        public override bool HasGlyph(int codepoint) => glyphs.ContainsKey(codepoint);
        public override FontMetrics GetMetrics(float pixelSize) => new(pixelSize, 0, 0);
        public override float GetAdvance(int codepoint, float pixelSize) => 10;
        public override float GetKerning(int left, int right, float pixelSize) => 0;
        protected internal override GlyphBitmap? Rasterize(int codepoint, int pixelSize) =>
            glyphs.TryGetValue(codepoint, out var g) ? new GlyphBitmap(g.W, g.H, 1, g.H, g.Coverage) : null;
    }

    private static UILabel Label(string text, UILabelEffect effect, Font? font = null)
    {
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        var label = Ui.Widget<UILabel>(panel.Transform, "label", 400, 60, touchable: false);
        label.Font = font ?? Fonts.Builtin;
        label.Text = text;
        label.FontSize = 24;
        label.Effect = effect;
        label.EffectColor = new Color(0.1f, 0.2f, 0.3f);
        label.EffectDistance = new Vector2(2, 2);
        return label;
    }

    private static List<(RectF Box, Color32 Colour, Vertex V0, Vertex V2, TextureId Texture)> Quads(RecordingRenderer r)
    {
        var quads = new List<(RectF, Color32, Vertex, Vertex, TextureId)>();
        foreach (var c in r.Commands.Where(c => c.Kind == DrawCommandKind.Triangles))
            for (int i = 0; i + 6 <= c.VertexCount; i += 6)
            {
                Vertex v0 = r.Vertices[c.VertexStart + i], v2 = r.Vertices[c.VertexStart + i + 2];
                quads.Add((RectF.FromMinMax(v0.Position.X, v0.Position.Y, v2.Position.X, v2.Position.Y), v0.Color, v0, v2, c.Texture));
            }
        return quads;
    }

    [Theory]
    // effect, the label's alpha, the outline colour's alpha, text: quads drawn for the two glyphs
    [InlineData(UILabelEffect.Outline8, 1f, 1f, "AB", 2 + 2)]
    [InlineData(UILabelEffect.Outline, 1f, 1f, "AB", 2 + 2)]
    [InlineData(UILabelEffect.Outline8, 0.5f, 1f, "AB", 2 * 8 + 2)]       // fading: the copies
    [InlineData(UILabelEffect.Outline, 0.5f, 1f, "AB", 2 * 4 + 2)]
    [InlineData(UILabelEffect.Outline8, 0.999f, 1f, "AB", 2 + 2)]         // as full as the copies' colour goes
    [InlineData(UILabelEffect.Outline8, 1f, 0.5f, "AB", 2 * 8 + 2)]       // a faint outline colour
    [InlineData(UILabelEffect.Outline8, 1f, 1f, "[FF000080]A[-]B", 8 + 1 + 2)] // a faint tag: its glyph in copies
    [InlineData(UILabelEffect.Outline8, 1f, 1f, "[FF0000]A[-]B", 2 + 2)]
    [InlineData(UILabelEffect.Outline8, 0.5f, 1f, "[FF0000]A[-]B", 2 * 8 + 2)]
    [InlineData(UILabelEffect.Shadow, 1f, 1f, "AB", 2 + 2)]
    public void An_outline_at_full_alpha_is_one_quad_a_glyph_and_a_fainter_one_its_copies(
        UILabelEffect effect, float alpha, float effectAlpha, string text, int quads)
    {
        using var e = new HeadlessEngine();
        var label = Label(text, effect);
        label.Alpha = alpha;
        label.EffectColor = label.EffectColor.WithAlpha(effectAlpha);
        e.Step();
        Assert.Equal(2, label.Glyphs.Count);
        Assert.Equal(quads, Quads(e.Recorder).Count);
        e.Step(); // drawn again from what the label kept: the same
        Assert.Equal(quads, Quads(e.Recorder).Count);
    }

    [Theory]
    [InlineData(UILabelEffect.Outline8, 2f, 2f)]
    [InlineData(UILabelEffect.Outline, 3f, 1f)]
    public void Each_baked_outline_is_its_glyph_grown_by_the_distance_in_the_outline_colour_before_every_glyph(UILabelEffect effect, float dx, float dy)
    {
        using var e = new HeadlessEngine();
        var label = Label("AB", effect);
        label.EffectDistance = new Vector2(dx, dy);
        e.Step();
        var quads = Quads(e.Recorder);
        Assert.Equal(4, quads.Count);
        var (outlines, glyphs) = (quads.Take(2).ToList(), quads.Skip(2).ToList());
        for (int i = 0; i < 2; i++)
        {
            var (o, g) = (outlines[i], glyphs[i]);
            Assert.Equal(new RectF(g.Box.X - dx, g.Box.Y - dy, g.Box.Width + 2 * dx, g.Box.Height + 2 * dy), o.Box);
            Assert.Equal(label.EffectColor.ToColor32(), o.Colour);
            Assert.Equal(Color32.White, g.Colour);
            Assert.Equal("AB"[i], GlyphAtlas.OutlineCodepointAt(o.Texture, o.V0.UV.X, o.V2.UV.Y));
            Assert.Equal(-1, GlyphAtlas.CodepointAt(o.Texture, o.V0.UV.X, o.V2.UV.Y));
            Assert.Equal("AB"[i], GlyphAtlas.CodepointAt(g.Texture, g.V0.UV.X, g.V2.UV.Y));
            // the texture rectangle is the outline's own, texel for unit
            Assert.Equal(o.Box.Width, (o.V2.UV.X - o.V0.UV.X) * GlyphAtlas.PageSize, 3);
            Assert.Equal(o.Box.Height, (o.V0.UV.Y - o.V2.UV.Y) * GlyphAtlas.PageSize, 3);
        }
    }

    public static TheoryData<string, byte[], int, int, OutlineCopies, Vector2, byte[][]> HandWorked => new()
    {
        // Coverage 0.4, 0.2, 0.8 in a row; the ring's copies at one texel. The middle texel of the
        // top row has three copies over it (0.8, 0.2, 0.4): 1 - 0.2 x 0.8 x 0.6 = 0.904 -> 231.
        {
            "ring", [102, 51, 204], 3, 1, OutlineCopies.Ring, new Vector2(1, 1),
            [[102, 133, 231, 214, 204], [102, 51, 224, 51, 204], [102, 133, 231, 214, 204]]
        },
        // The corners only: the top row's middle is 1 - 0.2 x 0.6 = 0.88 -> 224; the middle row stays clear.
        {
            "corners", [102, 51, 204], 3, 1, OutlineCopies.Corners, new Vector2(1, 1),
            [[102, 51, 224, 51, 204], [0, 0, 0, 0, 0], [102, 51, 224, 51, 204]]
        },
        // One full texel, two across and one up: the ring's copies apart, the middle left clear.
        {
            "wide ring", [255], 1, 1, OutlineCopies.Ring, new Vector2(2, 1),
            [[255, 0, 255, 0, 255], [255, 0, 0, 0, 255], [255, 0, 255, 0, 255]]
        },
        // Half a texel off: each corner copy covers a quarter of the middle (1 - 0.75^4 = 0.684 -> 174),
        // two of them a quarter of each side's middle (1 - 0.75^2 = 0.4375 -> 112), one each corner.
        {
            "half texel", [255], 1, 1, OutlineCopies.Corners, new Vector2(0.5f, 0.5f),
            [[64, 112, 64], [112, 174, 112], [64, 112, 64]]
        },
    };

    [Theory]
    [MemberData(nameof(HandWorked))]
    public void The_atlas_holds_the_outline_coverage_worked_by_hand(string name, byte[] coverage, int w, int h,
        OutlineCopies copies, Vector2 distance, byte[][] expected)
    {
        using var e = new HeadlessEngine();
        e.Recorder.KeepAlpha = true;
        var font = new HandFont(new() { ['x'] = (w, h, coverage) });
        var glyph = font.GetGlyph('x', 20);
        var outline = font.GetOutline('x', 20, copies, distance);
        Assert.Equal(expected[0].Length, outline.Width);
        Assert.Equal(expected.Length, outline.Height);
        var (rx, ry) = GlyphOutline.Reach(distance);
        Assert.Equal((glyph.OffsetX - rx, glyph.OffsetTop + ry), (outline.OffsetX, outline.OffsetTop));
        GlyphAtlas.Flush();
        for (int r = 0; r < expected.Length; r++)
        for (int c = 0; c < expected[r].Length; c++)
        {
            var uv = new Vector2(outline.U0 + (c + 0.5f) / GlyphAtlas.PageSize, outline.V0 + (r + 0.5f) / GlyphAtlas.PageSize);
            Assert.True(expected[r][c] == e.Recorder.AlphaAt(outline.Texture, uv), $"{name}: texel ({c}, {r}) holds {e.Recorder.AlphaAt(outline.Texture, uv)}, not {expected[r][c]}");
        }
    }

    [Fact]
    public void An_outline_is_composed_once_for_a_glyph_size_and_distance_and_again_when_they_change()
    {
        using var e = new HeadlessEngine();
        var a = Label("AAB", UILabelEffect.Outline8);
        var b = Label("BA", UILabelEffect.Outline8);
        e.Step();
        Assert.Equal(2, GlyphAtlas.OutlineCount);
        b.Text = "AB"; e.Step();
        Assert.Equal(2, GlyphAtlas.OutlineCount);
        b.EffectDistance = new Vector2(3, 3); e.Step();
        Assert.Equal(4, GlyphAtlas.OutlineCount);
        var grown = Quads(e.Recorder).Where(q => q.Box.Width > 0 && GlyphAtlas.OutlineCodepointAt(q.Texture, q.V0.UV.X, q.V2.UV.Y) == 'A')
            .Select(q => q.Box.Width).Distinct().Order().ToList();
        Assert.Equal(2, grown.Count); // a's outline at 2 and b's at 3
        Assert.Equal(2f, grown[1] - grown[0], 3);
        a.Effect = UILabelEffect.Outline; e.Step(); // the corners' outline is another picture
        Assert.Equal(6, GlyphAtlas.OutlineCount);
        a.FontSize = 40; e.Step();
        Assert.Equal(8, GlyphAtlas.OutlineCount);
    }
}
