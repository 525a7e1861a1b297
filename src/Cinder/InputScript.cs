using System.Globalization;
using System.Numerics;
using Cinder.Engine;

namespace Cinder;

/// <summary>One scripted input event and the frame it belongs to (1 = the first frame).</summary>
public readonly record struct ScriptedEvent(int Frame, InputEvent Event);

/// <summary>
/// Scripted touches and back presses, one per line: "frame kind x y" with kind press, move,
/// release or tap (a press and a release in the same frame), "frame wheel x y notches" (a mouse
/// wheel turned at the point; negative notches scroll down), or "frame back". Points are in
/// design space (720 x 1280, origin bottom left). Blank lines and lines starting with '#' are
/// skipped.
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<ScriptedEvent> ParseFile(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>The events in file order; throws <see cref="FormatException"/> naming the line at fault.</summary>
    public static IReadOnlyList<ScriptedEvent> Parse(string text, string source = "input")
    {
        var events = new List<ScriptedEvent>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"{source} line {n + 1}";
            if (!int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new FormatException($"{where}: the frame must be a whole number of at least 1, not '{f[0]}'");
            if (f.Length < 2) throw new FormatException($"{where}: a kind must follow the frame");
            string kind = f[1].ToLowerInvariant();
            if (kind == "back")
            {
                if (f.Length != 2 && f.Length != 4) throw new FormatException($"{where}: 'back' takes no point");
                events.Add(new ScriptedEvent(frame, new InputEvent(InputEventKind.Back, default)));
                continue;
            }
            if (kind == "wheel")
            {
                if (f.Length != 5) throw new FormatException($"{where}: 'wheel' needs x, y and notches");
                var at = new Vector2(Coordinate(f[2], where), Coordinate(f[3], where));
                events.Add(new ScriptedEvent(frame, new InputEvent(InputEventKind.Scroll, at, null, new Vector2(0, Coordinate(f[4], where)))));
                continue;
            }
            if (kind is not ("press" or "move" or "release" or "tap"))
                throw new FormatException($"{where}: unknown kind '{f[1]}' (press, move, release, tap, wheel, back)");
            if (f.Length != 4) throw new FormatException($"{where}: '{kind}' needs x and y");
            var p = new Vector2(Coordinate(f[2], where), Coordinate(f[3], where));
            switch (kind)
            {
                case "press": events.Add(new ScriptedEvent(frame, new InputEvent(InputEventKind.Press, p))); break;
                case "move": events.Add(new ScriptedEvent(frame, new InputEvent(InputEventKind.Move, p))); break;
                case "release": events.Add(new ScriptedEvent(frame, new InputEvent(InputEventKind.Release, p))); break;
                default:
                    events.Add(new ScriptedEvent(frame, new InputEvent(InputEventKind.Press, p)));
                    events.Add(new ScriptedEvent(frame, new InputEvent(InputEventKind.Release, p)));
                    break;
            }
        }
        return events;
    }

    private static float Coordinate(string s, string where)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new FormatException($"{where}: '{s}' is not a number");
        return v;
    }
}
