using System.Numerics;
using Cinder.Engine.Text;

namespace Cinder.Engine.Widgets;

public enum UILabelOverflow { ShrinkContent, ClampContent, ResizeFreely, ResizeHeight }
public enum UILabelAlignment { Automatic, Left, Center, Right }
public enum UILabelEffect { None, Shadow, Outline, Outline8 }

/// <summary>
/// A widget showing text in a font (the current language's font unless one is set), with line
/// breaks, wrapping, alignment, overflow handling, shadow or outline, and inline colour tags
/// ("[FF0000]red[-]", nestable; anything malformed is shown as written). The layout is kept until
/// the text, the font, the size or the box changes.
/// </summary>
public class UILabel : UIWidget
{
    private string _text = "";
    private Font? _font;
    private int _fontSize = 24;
    private UILabelOverflow _overflow = UILabelOverflow.ShrinkContent;
    private readonly TextLayout _layout = new();
    private LayoutKey _key;
    private bool _laidOut;
    private int _printedSize;
    private readonly bool _keepsFill;
    private FillState _fillState;
    // The versions the layout and the fill state were made at: while the version, the fonts'
    // version and the atlas generation stay as at the last layout, the layout (and the fill state)
    // are known to be unchanged without building and comparing their keys.
    private int _keyVersion = -1, _keyFonts, _keyAtlas;
    private int _fillVersion = -1, _fillLayouts;
    private UILabelAlignment _alignment;
    private UILabelEffect _effect;
    private Color _effectColor = Color.Black;
    private Vector2 _effectDistance = new(1, 1);
    private float _spacingX, _spacingY;
    private int _maxLineCount;
    private bool _multiLine = true, _supportEncoding = true;
    // The outline drawn as one quad a glyph: each glyph's baked outline (GlyphOutline), placed over
    // the glyph, made for the layout, effect and distance of _outlinesFor. _outlinesWhole: every
    // glyph has one; _outlinesAlpha: the faintest glyph's outline alpha before the label's own.
    private readonly List<LaidGlyph> _outlines = new();
    private (int Layouts, UILabelEffect Effect, Vector2 Distance, float Alpha) _outlinesFor = (-1, default, default, 0);
    private bool _outlinesWhole;
    private float _outlinesAlpha;
    private List<LaidGlyph>? _effectQuads;

    private readonly record struct FillState(int Layouts, int Width, int Height, Vector2 Pivot, UILabelOverflow Overflow,
        UILabelEffect Effect, Color EffectColor, Vector2 EffectDistance);

    public UILabel() => _keepsFill = FillIsOwn(GetType(), typeof(UILabel));

    private protected override bool KeepsFill => _keepsFill;

    private protected override bool FillStateUnchanged()
    {
        Refresh();
        if (_fillVersion == Version && _fillLayouts == LayoutCount) return true;
        _fillVersion = Version;
        _fillLayouts = LayoutCount;
        var now = new FillState(LayoutCount, Width, Height, PivotOffset, _overflow, Effect, EffectColor, EffectDistance);
        if (now == _fillState) return true;
        _fillState = now;
        return false;
    }

    private readonly record struct LayoutKey(string Text, Font Font, int FontSize, int Width, int Height,
        UILabelOverflow Overflow, int MaxLines, float SpacingX, float SpacingY, bool Encoding, bool MultiLine,
        UILabelAlignment Alignment, float PivotX, int FontsVersion, int AtlasGeneration);

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (string.Equals(_text, v, StringComparison.Ordinal)) return;
            _text = v;
            Changed();
        }
    }

    /// <summary>The font set on this label; null follows <see cref="Fonts.Current"/>.</summary>
    public Font? Font
    {
        get => _font;
        set { if (ReferenceEquals(_font, value)) return; _font = value; Changed(); }
    }

    /// <summary>The font used: this label's own, else the current language's.</summary>
    public Font ActiveFont => _font ?? Fonts.Current;

    public int FontSize
    {
        get => _fontSize;
        set { int v = Math.Clamp(value, 1, 512); if (v == _fontSize) return; _fontSize = v; Changed(); }
    }

    public UILabelOverflow Overflow { get => _overflow; set { if (value == _overflow) return; _overflow = value; Changed(); } }
    public UILabelAlignment Alignment { get => _alignment; set { if (value == _alignment) return; _alignment = value; Changed(); } }
    public UILabelEffect Effect { get => _effect; set { if (value == _effect) return; _effect = value; Changed(); } }
    public Color EffectColor { get => _effectColor; set { if (value == _effectColor) return; _effectColor = value; Changed(); } }
    public Vector2 EffectDistance { get => _effectDistance; set { if (value == _effectDistance) return; _effectDistance = value; Changed(); } }
    public float SpacingX { get => _spacingX; set { if (value.Equals(_spacingX)) return; _spacingX = value; Changed(); } }
    public float SpacingY { get => _spacingY; set { if (value.Equals(_spacingY)) return; _spacingY = value; Changed(); } }
    /// <summary>Lines kept at most (0: no limit).</summary>
    public int MaxLineCount { get => _maxLineCount; set { if (value == _maxLineCount) return; _maxLineCount = value; Changed(); } }
    public bool MultiLine { get => _multiLine; set { if (value == _multiLine) return; _multiLine = value; Changed(); } }
    /// <summary>Colour tags are read (off: brackets are plain text).</summary>
    public bool SupportEncoding { get => _supportEncoding; set { if (value == _supportEncoding) return; _supportEncoding = value; Changed(); } }

    /// <summary>Times the text was laid out (the layout is cached between changes).</summary>
    public int LayoutCount { get; private set; }

    /// <summary>The size the text is printed at after shrinking.</summary>
    public int PrintedFontSize { get { Refresh(); return _printedSize; } }

    /// <summary>The size of the printed text block.</summary>
    public Vector2 PrintedSize { get { Refresh(); return new Vector2(_layout.Width, _layout.Height); } }

    /// <summary>The glyphs of the current layout (relative to the top-left of the text block).</summary>
    public IReadOnlyList<LaidGlyph> Glyphs { get { Refresh(); return _layout.Glyphs; } }

    /// <summary>The colour runs of the text (null colour where no tag applies).</summary>
    public List<TextRun> Runs => SupportEncoding ? TextMarkup.Parse(_text) : [new TextRun(_text, null)];

    public override void MakeNativeSize()
    {
        var keep = _overflow;
        _overflow = UILabelOverflow.ResizeFreely;
        Changed();
        Refresh();
        _overflow = keep;
        Changed();
        _laidOut = false;
    }

    public override void MakePixelPerfect()
    {
        if (_overflow == UILabelOverflow.ResizeFreely) MakeNativeSize();
        base.MakePixelPerfect();
    }

    protected internal override void OnPrepare()
    {
        Refresh();
        // Before the atlas sends its new pixels for the frame, so that an outline shows from its first frame.
        if (Effect is UILabelEffect.Outline or UILabelEffect.Outline8) MakeOutlines(_layout.Glyphs);
    }

    /// <summary>Lays the text out now if anything it depends on changed.</summary>
    public void Refresh()
    {
        if (_laidOut && _keyVersion == Version && _keyFonts == Fonts.Version && _keyAtlas == GlyphAtlas.Generation) return;
        var font = ActiveFont;
        var key = new LayoutKey(_text, font, _fontSize, Width, Height, _overflow, MaxLineCount, SpacingX, SpacingY,
            SupportEncoding, MultiLine, Alignment, PivotOffset.X, Fonts.Version, GlyphAtlas.Generation);
        if (_laidOut && key == _key) { RecordVersions(); return; }
        LayoutCount++;
        Run(font);
        // Resizing overflows change the box; record the key after so the new size is not a change.
        _key = key with { Width = Width, Height = Height };
        _laidOut = true;
        RecordVersions();
    }

    private void RecordVersions()
    {
        _keyVersion = Version;
        _keyFonts = Fonts.Version;
        _keyAtlas = GlyphAtlas.Generation;
    }

    private float AlignFraction => Alignment switch
    {
        UILabelAlignment.Left => 0f,
        UILabelAlignment.Center => 0.5f,
        UILabelAlignment.Right => 1f,
        _ => PivotOffset.X,
    };

    private void Run(Font font)
    {
        var s = new TextLayoutSettings
        {
            Font = font, PixelSize = _fontSize, SpacingX = SpacingX, SpacingY = SpacingY,
            MaxLines = MultiLine ? MaxLineCount : 1, Encoding = SupportEncoding, Alignment = AlignFraction,
        };
        switch (_overflow)
        {
            case UILabelOverflow.ResizeFreely:
                _layout.Run(_text, s);
                SetSize((int)MathF.Ceiling(_layout.Width), (int)MathF.Ceiling(_layout.Height));
                break;
            case UILabelOverflow.ResizeHeight:
                s.MaxWidth = MultiLine ? Width : 0; s.AlignWidth = Width;
                _layout.Run(_text, s);
                Height = (int)MathF.Ceiling(_layout.Height);
                break;
            case UILabelOverflow.ClampContent:
                s.MaxWidth = MultiLine ? Width : 0; s.AlignWidth = Width; s.MaxHeight = Height; s.Clamp = true;
                _layout.Run(_text, s);
                break;
            default:
                s.MaxWidth = MultiLine ? Width : 0; s.AlignWidth = Width; s.MaxHeight = Height;
                for (int size = _fontSize; ; size--)
                {
                    s.PixelSize = size;
                    _layout.Run(_text, s);
                    bool fits = !_layout.Overflowed && _layout.Width <= Width + 0.5f && _layout.Height <= Height + 0.5f;
                    if (fits || size <= 1) break;
                }
                break;
        }
        _printedSize = s.PixelSize;
    }

    protected internal override void OnFill(UIGeometry g, Color color)
    {
        Refresh();
        var glyphs = _layout.Glyphs;
        if (glyphs.Count == 0) return;
        var r = LocalRect;
        float ox = r.X;
        if (_overflow == UILabelOverflow.ResizeFreely) ox = r.X;
        // The block sits at the top, middle or bottom of the box following the pivot.
        float py = PivotOffset.Y;
        float oy = py > 0.75f ? r.YMax : py < 0.25f ? r.Y + _layout.Height : r.Y + (r.Height + _layout.Height) / 2;
        oy = MathF.Round(oy);
        ox = MathF.Round(ox);

        if (Effect == UILabelEffect.Shadow)
        {
            var d = EffectDistance;
            Emit(g, glyphs, ox + d.X, oy - d.Y, color, EffectColor);
        }
        else if (Effect is UILabelEffect.Outline or UILabelEffect.Outline8)
            EmitOutline(g, glyphs, ox, oy, color);
        Emit(g, glyphs, ox, oy, color, null);
    }

    private OutlineCopies Copies => Effect == UILabelEffect.Outline8 ? OutlineCopies.Ring : OutlineCopies.Corners;

    /// <summary>
    /// The outline under the glyphs. A glyph whose outline colour is at full alpha draws its baked
    /// outline, one quad; one drawn fainter (the label fading, a tag's or the effect colour's
    /// alpha) draws its copies, as copies at alpha t cover 1 - prod(1 - t a_k), which no one
    /// picture gives for every t (at t = 1 both show the same).
    /// </summary>
    private void EmitOutline(UIGeometry g, List<LaidGlyph> glyphs, float ox, float oy, Color tint)
    {
        var ec = EffectColor;
        var d = EffectDistance;
        var offsets = GlyphOutline.Offsets(Copies);
        if (EffectAlpha(ec, default, tint) < 255)
        {
            // Fainter than full: no glyph's outline is (a tag's alpha only lowers it).
            foreach (var o in offsets) Emit(g, glyphs, ox + o.X * d.X, oy + o.Y * d.Y, tint, ec);
            return;
        }
        MakeOutlines(glyphs);
        if (_outlinesWhole && ec.WithAlpha(_outlinesAlpha * tint.A).ToColor32().A == 255)
        {
            Emit(g, _outlines, ox, oy, tint, ec);
            return;
        }
        // Some glyphs baked and some in copies: one colour throughout, so in any order.
        var quads = _effectQuads ??= new List<LaidGlyph>();
        quads.Clear();
        for (int i = 0; i < glyphs.Count; i++)
        {
            var q = glyphs[i];
            if (_outlines[i].X1 > _outlines[i].X0 && EffectAlpha(ec, q, tint) == 255)
            {
                quads.Add(_outlines[i]);
                continue;
            }
            foreach (var o in offsets)
            {
                var c = q;
                c.X0 += o.X * d.X; c.X1 += o.X * d.X; c.Y0 += o.Y * d.Y; c.Y1 += o.Y * d.Y;
                quads.Add(c);
            }
        }
        Emit(g, quads, ox, oy, tint, ec);
    }

    // As Emit colours the copies.
    private static byte EffectAlpha(Color effect, in LaidGlyph q, Color tint) =>
        effect.WithAlpha(effect.A * (q.Tagged ? q.Color.A : 1f) * tint.A).ToColor32().A;

    /// <summary>The glyphs' baked outlines, made again when the layout, the effect or its distance changed.</summary>
    private void MakeOutlines(List<LaidGlyph> glyphs)
    {
        var key = (LayoutCount, Effect, EffectDistance, EffectColor.A);
        if (key == _outlinesFor) return;
        _outlinesFor = key;
        _outlines.Clear();
        _outlinesWhole = true;
        _outlinesAlpha = EffectColor.A;
        var copies = Copies;
        foreach (var q in glyphs)
        {
            var o = q.Font.GetOutline(q.Codepoint, _printedSize, copies, EffectDistance);
            var outline = q;
            if (o.IsEmpty)
            {
                outline.X1 = outline.X0; // none: this glyph's copies are drawn
                _outlinesWhole = false;
            }
            else
            {
                float grow = (o.Width - (q.X1 - q.X0)) / 2, rise = (o.Height - (q.Y1 - q.Y0)) / 2;
                outline.X0 -= grow; outline.X1 += grow; outline.Y0 -= rise; outline.Y1 += rise;
                outline.U0 = o.U0; outline.V0 = o.V0; outline.U1 = o.U1; outline.V1 = o.V1;
                outline.Texture = o.Texture;
                if (q.Tagged) _outlinesAlpha = MathF.Min(_outlinesAlpha, EffectColor.A * q.Color.A);
            }
            _outlines.Add(outline);
        }
    }

    private static void Emit(UIGeometry g, List<LaidGlyph> glyphs, float ox, float oy, Color tint, Color? effect)
    {
        var plain = (effect is { } e0 ? e0.WithAlpha(e0.A * tint.A) : tint).ToColor32();
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(glyphs);
        var m = g.Matrix;
        // The glyphs of one texture go in together, as many as the batch takes at a time.
        for (int i = 0; i < all.Length;)
        {
            var texture = all[i].Texture;
            int end = i + 1;
            while (end < all.Length && all[end].Texture == texture) end++;
            var room = g.TakeQuads(texture, end - i);
            for (int k = 0; k < room.Length; k += 6, i++)
            {
                ref readonly var q = ref all[i];
                Color32 c = plain;
                if (q.Tagged)
                    c = effect is { } e ? e.WithAlpha(e.A * q.Color.A * tint.A).ToColor32() : q.Color.WithAlpha(q.Color.A * tint.A).ToColor32();
                UIGeometry.WriteQuad(room.Slice(k, 6), m, ox + q.X0, oy + q.Y0, ox + q.X1, oy + q.Y1, q.U0, q.V0, q.U1, q.V1, c);
            }
            g.Wrote(texture, room);
        }
    }
}
