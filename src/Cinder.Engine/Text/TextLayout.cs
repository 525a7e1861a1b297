/*
 * Turns a string into positioned glyph quads that name their atlas texture. Run drives passes over
 * shared buffers: Decode makes characters with a colour, a font and an advance, BreakLines cuts
 * them into index ranges, and Run then drops lines over the limits and places the rest. Each pass
 * needs the one before it, and LineWidth relies on the spacing Run stores first. Results stay in
 * the object until the next Run clears them, so an instance holds one text at a time.
 */
namespace Cinder.Engine.Text;

/// <summary>One glyph quad of a laid-out text, relative to the top-left corner of the text block (y up).</summary>
public struct LaidGlyph
{
    public float X0, Y0, X1, Y1;
    /// <summary>
    /// With y up and atlas rows running down, (U0, V0) belongs to the top-left corner (X0, Y1) and
    /// (U1, V1) to (X1, Y0).
    /// </summary>
    public float U0, V0, U1, V1;
    public TextureId Texture;
    /// <summary>Colour from a tag; only meaningful when <see cref="Tagged"/>.</summary>
    public Color Color;
    public bool Tagged;
    public int Codepoint;
    public Font Font;
}

/// <summary>What to lay out and within which box.</summary>
public struct TextLayoutSettings
{
    public Font Font;
    public int PixelSize;
    /// <summary>Width at which lines wrap (0 or less: no wrapping).</summary>
    public float MaxWidth;
    /// <summary>Height past which lines are dropped when <see cref="Clamp"/> (0 or less: none).</summary>
    public float MaxHeight;
    /// <summary>
    /// 0 or less means no limit; unlike MaxHeight, this one cuts lines whether or not Clamp is set.
    /// </summary>
    public int MaxLines;
    public bool Clamp;
    public float SpacingX, SpacingY;
    /// <summary>0 left, 0.5 centre, 1 right, within <see cref="AlignWidth"/> (or the widest line).</summary>
    public float Alignment;
    public float AlignWidth;
    public bool Encoding;
}

/// <summary>
/// Lays text out in lines: colour tags, line breaks, wrapping at spaces (and between CJK characters,
/// which need no spaces), kerning, a per-character fallback font. Keeps its buffers between calls.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Advance already holds the letter spacing and the kerning towards the next character, so
    /// widths are plain sums.
    /// </summary>
    private struct Ch { public int Cp; public Color Color; public bool Tagged; public Font Font; public float Advance; }
    /// <summary>
    /// Half-open range of indices into _chars; the newline or spaces at a break belong to neither
    /// line.
    /// </summary>
    private struct Line { public int Start, End; public float Width; }

    private readonly List<Ch> _chars = new();
    private readonly List<Line> _lines = new();
    private readonly List<Color> _stack = new();
    private float _spacingX;

    public List<LaidGlyph> Glyphs { get; } = new();
    public float Width { get; private set; }
    public float Height { get; private set; }
    public int LineCount => _lines.Count;
    /// <summary>True when lines were dropped or the text did not fit the box.</summary>
    public bool Overflowed { get; private set; }

    private static bool IsCjk(int cp) => cp >= 0x2E80 && cp <= 0xD7FF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFFEF || cp >= 0x20000;

    public void Run(string? text, in TextLayoutSettings s)
    {
        Glyphs.Clear(); _chars.Clear(); _lines.Clear(); _stack.Clear();
        Width = Height = 0; Overflowed = false; _spacingX = s.SpacingX;
        // Leaves an empty result with zero size and no lines.
        if (string.IsNullOrEmpty(text) || s.Font == null || s.PixelSize <= 0) return;
        Decode(text, s);

        var m = s.Font.GetMetrics(s.PixelSize);
        float lineHeight = m.LineHeight;
        BreakLines(s);

        int keep = _lines.Count;
        if (s.MaxLines > 0 && keep > s.MaxLines) keep = s.MaxLines;
        if (s.MaxHeight > 0)
        {
            // n lines need n * lineHeight + (n - 1) * SpacingY, solved here for n: with lines of
            // 20, spacing 4 and a height of 68, 72.01 / 24 gives 3. One line is kept even when the
            // box is lower than that. Without Clamp the surplus lines stay and only the flag is
            // set.
            int fit = Math.Max(1, (int)((s.MaxHeight + s.SpacingY + 0.01f) / (lineHeight + s.SpacingY)));
            if (keep > fit) { if (s.Clamp) keep = fit; else Overflowed = true; }
        }
        if (keep < _lines.Count) { Overflowed = true; _lines.RemoveRange(keep, _lines.Count - keep); }

        float widest = 0;
        foreach (var l in _lines) widest = MathF.Max(widest, l.Width);
        Width = widest;
        Height = _lines.Count * lineHeight + Math.Max(0, _lines.Count - 1) * s.SpacingY;
        if (s.MaxWidth > 0 && widest > s.MaxWidth + 0.5f) Overflowed = true;

        float alignWidth = s.AlignWidth > 0 ? s.AlignWidth : widest;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            // A line of 120 within 200 starts at 0 for left, 40 for centre and 80 for right.
            float x = (alignWidth - line.Width) * s.Alignment;
            float baseline = -(m.Ascent + li * (lineHeight + s.SpacingY));
            for (int i = line.Start; i < line.End; i++)
            {
                var c = _chars[i];
                if (c.Cp != ' ' && c.Cp != '\n' && c.Cp != '\t')
                {
                    var g = c.Font.GetGlyph(c.Cp, s.PixelSize);
                    if (!g.IsEmpty)
                    {
                        // Only the quad is rounded to whole pixels; x keeps its fraction, so
                        // rounding errors do not add up along the line.
                        float x0 = MathF.Round(x + g.OffsetX), y1 = MathF.Round(baseline) + g.OffsetTop;
                        Glyphs.Add(new LaidGlyph
                        {
                            X0 = x0, X1 = x0 + g.Width, Y1 = y1, Y0 = y1 - g.Height,
                            U0 = g.U0, V0 = g.V0, U1 = g.U1, V1 = g.V1, Texture = g.Texture,
                            Color = c.Color, Tagged = c.Tagged, Codepoint = c.Cp, Font = c.Font,
                        });
                    }
                }
                x += c.Advance;
            }
        }
    }

    private void Decode(string text, in TextLayoutSettings s)
    {
        Color cur = default; bool tagged = false;
        int prev = -1; Font? prevFont = null;
        for (int i = 0; i < text.Length;)
        {
            char ch = text[i];
            if (s.Encoding && ch == '[' && TextMarkup.TryReadTag(text, i, out int len, out var col, out bool close))
            {
                // A "[-]" with no open colour is swallowed without effect.
                if (close) { if (_stack.Count > 0) _stack.RemoveAt(_stack.Count - 1); }
                else _stack.Add(col);
                tagged = _stack.Count > 0;
                cur = tagged ? _stack[^1] : default;
                i += len;
                continue;
            }
            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            { cp = char.ConvertToUtf32(ch, text[i + 1]); i += 2; }
            else { cp = ch; i++; }
            // Dropped so that "\r\n" makes one line break.
            if (cp == '\r') continue;
            var font = s.Font.Resolve(cp);
            float adv = cp == '\n' ? 0 : font.GetAdvance(cp == '\t' ? ' ' : cp, s.PixelSize) + s.SpacingX;
            // Kerning is only looked up between two characters of the same font. It goes to the
            // earlier one's advance, and since Ch is a struct the changed copy must be written
            // back. Tags leave prev alone, so pairs are kerned across a colour change.
            if (prev >= 0 && ReferenceEquals(prevFont, font) && _chars.Count > 0)
            {
                var last = _chars[^1];
                last.Advance += font.GetKerning(prev, cp, s.PixelSize);
                _chars[^1] = last;
            }
            _chars.Add(new Ch { Cp = cp, Color = cur, Tagged = tagged, Font = font, Advance = adv });
            prev = cp; prevFont = font;
        }
    }

    private void BreakLines(in TextLayoutSettings s)
    {
        // lastBreak is the index where the current line may end: at a space itself, or just before
        // or after a CJK character; -1 when there is none.
        int start = 0, lastBreak = -1;
        float x = 0;
        bool wrap = s.MaxWidth > 0;
        for (int i = 0; i < _chars.Count; i++)
        {
            var c = _chars[i];
            if (c.Cp == '\n')
            {
                _lines.Add(new Line { Start = start, End = i, Width = LineWidth(start, i) });
                start = i + 1; x = 0; lastBreak = -1;
                continue;
            }
            // The spacing after the last character does not count towards the width. A space never
            // starts a wrap, and i > start gives each wrapped line at least one character, however
            // narrow the box.
            if (wrap && x + c.Advance - s.SpacingX > s.MaxWidth && i > start && c.Cp != ' ')
            {
                // A word with no break before it is cut at the character that did not fit.
                int end = lastBreak > start ? lastBreak : i;
                _lines.Add(new Line { Start = start, End = end, Width = LineWidth(start, end) });
                start = end;
                while (start < _chars.Count && _chars[start].Cp == ' ') start++;
                lastBreak = -1;
                x = 0;
                // The characters from the new start up to i were already visited, so their width
                // is summed again. With advances of 10 and a width of 50, "aaa bbb" overflows at
                // index 5; the first line is 0 to 3, the next starts at 4 and x becomes 20.
                for (int k = start; k <= i; k++) x += _chars[k].Advance;
                continue;
            }
            x += c.Advance;
            if (c.Cp == ' ') lastBreak = i;
            else if (IsCjk(c.Cp) || (i + 1 < _chars.Count && IsCjk(_chars[i + 1].Cp))) lastBreak = i + 1;
        }
        // Added even when empty, so a text ending in a newline has an empty last line that counts
        // towards Height.
        _lines.Add(new Line { Start = start, End = _chars.Count, Width = LineWidth(start, _chars.Count) });
    }

    private float LineWidth(int start, int end)
    {
        while (end > start && _chars[end - 1].Cp == ' ') end--; // trailing spaces take no room
        if (end <= start) return 0;
        float w = 0;
        for (int i = start; i < end; i++) w += _chars[i].Advance;
        return MathF.Max(0, w - _spacingX);
    }
}
