using System.Text;

namespace Cinder.Engine.Text;

/// <summary>A stretch of text in one colour; <see cref="Color"/> is null where no tag applies.</summary>
public readonly record struct TextRun(string Text, Color? Color);

/// <summary>
/// Inline colour tags: "[RRGGBB]" or "[RRGGBBAA]" starts a colour, "[-]" returns to the one before;
/// tags nest. Anything else in square brackets (a bad digit, a missing bracket) is ordinary text.
/// </summary>
public static class TextMarkup
{
    /// <summary>
    /// Reads a tag at <paramref name="index"/> ('[' expected). On success gives its length and either
    /// the colour it opens or <paramref name="isClose"/> for "[-]".
    /// </summary>
    public static bool TryReadTag(string text, int index, out int length, out Color color, out bool isClose)
    {
        length = 0; color = default; isClose = false;
        if (index >= text.Length || text[index] != '[') return false;
        if (index + 2 < text.Length && text[index + 1] == '-' && text[index + 2] == ']')
        {
            length = 3; isClose = true; return true;
        }
        foreach (int digits in (ReadOnlySpan<int>)[6, 8])
        {
            int end = index + 1 + digits;
            if (end >= text.Length || text[end] != ']') continue;
            if (!TryHex(text.AsSpan(index + 1, digits), out uint v)) return false;
            color = digits == 6
                ? Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v)
                : Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            length = digits + 2;
            return true;
        }
        return false;
    }

    private static bool TryHex(ReadOnlySpan<char> s, out uint value)
    {
        value = 0;
        foreach (char c in s)
        {
            int d = c is >= '0' and <= '9' ? c - '0' : c is >= 'a' and <= 'f' ? c - 'a' + 10 : c is >= 'A' and <= 'F' ? c - 'A' + 10 : -1;
            if (d < 0) return false;
            value = value << 4 | (uint)d;
        }
        return true;
    }

    /// <summary>The runs of a text (adjacent characters of one colour form one run).</summary>
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var stack = new List<Color>();
        var sb = new StringBuilder();
        Color? current = null;
        for (int i = 0; i < text.Length;)
        {
            if (text[i] == '[' && TryReadTag(text, i, out int len, out var c, out bool close))
            {
                if (close) { if (stack.Count > 0) stack.RemoveAt(stack.Count - 1); }
                else stack.Add(c);
                Color? next = stack.Count > 0 ? stack[^1] : null;
                if (next != current && sb.Length > 0) { runs.Add(new TextRun(sb.ToString(), current)); sb.Clear(); }
                current = next;
                i += len;
                continue;
            }
            sb.Append(text[i++]);
        }
        if (sb.Length > 0) runs.Add(new TextRun(sb.ToString(), current));
        return runs;
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('[') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length);
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }
}
