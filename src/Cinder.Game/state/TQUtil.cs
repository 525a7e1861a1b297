using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;
using Cinder.Game.State;

namespace TQModel
{
    /// <summary>Static helpers of the library: colour text, the millisecond clock, quitting, text shaping.</summary>
    public sealed class TQUtil : TQ.Patten.Singleton<TQUtil>
    {
        private static readonly Stopwatch FallbackClock = Stopwatch.StartNew();

        /// <summary>
        /// Parses "RRGGBB" or "RRGGBBAA" (any "0x" and "#" removed first) into a colour of fractions of
        /// 255. Malformed text gives white and a log line.
        /// </summary>
        public static Color hexToColor(string hex)
        {
            var digits = (hex ?? "").Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
            if ((digits.Length != 6 && digits.Length != 8) || !digits.All(Uri.IsHexDigit))
            {
                Log.Warn($"Colour text \"{hex}\" is not RRGGBB or RRGGBBAA; using white");
                return Color.White;
            }
            byte Part(int i) => byte.Parse(digits.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return Color.FromBytes(Part(0), Part(2), Part(4), digits.Length == 8 ? Part(6) : (byte)255);
        }

        /// <summary>Six upper-case hex digits RRGGBB; alpha is dropped.</summary>
        public static string colorToHex(Color color)
        {
            var c = color.ToColor32();
            return $"{c.R:X2}{c.G:X2}{c.B:X2}";
        }

        /// <summary>
        /// Milliseconds of the engine's monotonic real-time clock, the time base of request time-outs.
        /// Only differences mean anything; a change of the device clock or time zone does not move it.
        /// </summary>
        public static long GetTickCount() =>
            (long)((EngineCore.Backend?.RealtimeSeconds ?? FallbackClock.Elapsed.TotalSeconds) * 1000.0);

        /// <summary>Ends the application (on the desktop, the engine's quit at the end of the frame).</summary>
        public static void Quit()
        {
            Log.Info("Quit requested by the game");
            Application.Quit();
        }

        /// <summary>
        /// A flat map of a JSON text: every number or string at any depth under the last property name
        /// read; booleans and nulls skipped. Null for malformed text or a repeated name.
        /// </summary>
        public static Dictionary<string, object>? parseJson(string json)
        {
            var map = new Dictionary<string, object>(StringComparer.Ordinal);
            try
            {
                var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json ?? ""));
                string name = "";
                while (reader.Read())
                {
                    switch (reader.TokenType)
                    {
                        case JsonTokenType.PropertyName: name = reader.GetString() ?? ""; break;
                        case JsonTokenType.String: map.Add(name, reader.GetString()!); break;
                        case JsonTokenType.Number: map.Add(name, TQJson.ReadNumber(ref reader)); break;
                    }
                }
                return map;
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                return null;
            }
        }

        /// <summary>Native size, then both sides times (<paramref name="basicWidth"/> / width - <paramref name="gap"/>).</summary>
        public static void PerfectRect(float basicWidth, UISprite sprite, float gap)
        {
            sprite.MakeNativeSize();
            var (w, h) = Cinder.Game.Foundation.Util.ScaleSize(sprite.Width, sprite.Height, basicWidth, sprite.Width, gap);
            sprite.SetSize(w, h);
        }

        public static void PerfectRectSetting(UIWidget parent, UISprite sprite, float gap) => Cinder.Game.Foundation.Util.PerfectRectSetting(parent, sprite, gap);

        /// <summary>
        /// Native size, then both sides scaled so that the side <paramref name="type"/> names (the
        /// sprite's longer side for <c>Long</c>) matches the parent's same side less <paramref name="gap"/>;
        /// any other type scales to 0.
        /// </summary>
        public static void PerfectRectSetting(UIWidget parent, UISprite sprite, float gap, DefineEnum.PerfectSizeType type)
        {
            sprite.MakeNativeSize();
            bool useHeight = type == Cinder.Game.State.DefineEnum.PerfectSizeType.Height
                || (type == Cinder.Game.State.DefineEnum.PerfectSizeType.Long && sprite.Height > sprite.Width);
            var (w, h) = type is DefineEnum.PerfectSizeType.Width or DefineEnum.PerfectSizeType.Height or DefineEnum.PerfectSizeType.Long
                ? Cinder.Game.Foundation.Util.ScaleSize(sprite.Width, sprite.Height, useHeight ? parent.Height : parent.Width, useHeight ? sprite.Height : sprite.Width, gap)
                : (0, 0);
            sprite.SetSize(w, h);
        }

        /// <summary>A triangle wave over whole units: 0 at each integer, 1 at each half.</summary>
        public static float RepeatValueCurrentTimeBase(float nTimer)
        {
            float f = 2f * (nTimer - MathF.Floor(nTimer));
            return f > 1f ? 2f - f : f;
        }

        /// <summary>
        /// The text when its UTF-8 byte length is at most <paramref name="length"/>; else its leading
        /// characters within that many bytes followed by "...".
        /// </summary>
        public static string StringCompress(string str, int length)
        {
            if (Encoding.UTF8.GetByteCount(str) <= length) return str;
            var sb = new StringBuilder();
            int bytes = 0;
            foreach (var rune in str.EnumerateRunes())
            {
                bytes += rune.Utf8SequenceLength;
                if (bytes > length) break;
                sb.Append(rune.ToString());
            }
            return sb.Append("...").ToString();
        }

        public static int GetLineCount(string str) => str.Count(c => c == '\n');

        /// <summary>
        /// Rewraps text by an estimated width: each character adds <paramref name="fontSize"/> - 32
        /// plus 30 (Hangul, kana, CJK: Unicode "other letter") or 17; on reaching
        /// <paramref name="width"/> a line feed follows and the count restarts at <paramref name="fontSize"/> - 2.
        /// </summary>
        public static string GetAutoNewLine(string str, int width, int fontSize)
        {
            var sb = new StringBuilder(str.Length + 8);
            int running = 0;
            foreach (char c in str)
            {
                if (c == '\n') continue;
                running += fontSize - 32 + (char.GetUnicodeCategory(c) == UnicodeCategory.OtherLetter ? 30 : 17);
                sb.Append(c);
                if (running >= width)
                {
                    sb.Append('\n');
                    running = fontSize - 2;
                }
            }
            return sb.ToString();
        }

        /// <summary>Counts the characters that take more than one byte in UTF-8 (Hangul, kana, Han) and the others.</summary>
        public static DefineStruct.LangaugeCount GetCharLength(string str)
        {
            var count = new DefineStruct.LangaugeCount();
            foreach (var rune in str.EnumerateRunes())
            {
                if (rune.Utf8SequenceLength > 1) count.KR++;
                else count.OTHER++;
            }
            return count;
        }

        /// <summary>Swaps, count times, the elements at two independent random indices.</summary>
        public static void ShuffleList<T>(IList<T> list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                int a = Rng.Range(0, list.Count), b = Rng.Range(0, list.Count);
                (list[a], list[b]) = (list[b], list[a]);
            }
        }

        /// <summary>The answer of a permission request; nothing to do.</summary>
        public static void PermissionCallback(string result) { }

        /// <summary>Values pass to the desktop's stand-in of the phone's bridge unchanged.</summary>
        public static object? getJavaObject(object? value) => value;

        /// <summary>Runs the action on the main thread at the next frame (the phone's UI thread on the desktop).</summary>
        public static void runOnUIThread(string className, Action<string> action) => EngineCore.Post(() => action(className));

        /// <summary>The desktop has no phone classes to call: the callback gets the default of T on the next frame.</summary>
        public static void runOnUIThread<T>(string className, string method, Action<T?> callback)
        {
            Log.Info($"Phone call {className}.{method} has no desktop counterpart");
            EngineCore.Post(() => callback(default));
        }
    }

    /// <summary>The older helper class: the same colour, clock and JSON helpers as <see cref="TQUtil"/>.</summary>
    public static class Util
    {
        public static Color hexToColor(string hex) => TQUtil.hexToColor(hex);
        public static string colorToHex(Color color) => TQUtil.colorToHex(color);
        public static long GetTickCount() => TQUtil.GetTickCount();
        public static Dictionary<string, object>? parseJson(string json) => TQUtil.parseJson(json);
    }
}

/// <summary>An in-memory log buffer.</summary>
public static class LogManager
{
    public static readonly StringBuilder LogData = new();

    public static void LogAdd(string log) => LogData.Append(log);
}
