using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TQModel;

/// <summary>
/// The object tree of a JSON reply, read by key through getters with fixed defaults. A value is a
/// nested tree, a list (<see cref="List{T}"/> of values), an int, a long, a ulong, a double or a
/// string; true, false and null are dropped from objects and arrays.
/// </summary>
public sealed class TQJson
{
    private readonly Dictionary<string, object> m_dict;

    /// <summary>A tree over <paramref name="dict"/>, used as it is (not copied).</summary>
    public TQJson(Dictionary<string, object> dict) => m_dict = dict;

    public TQJson() : this(new Dictionary<string, object>(StringComparer.Ordinal)) { }

    public int size => m_dict.Count;

    /// <summary>The tree of the text's top-level object, or null for malformed text, a duplicate key or a top level that is not an object.</summary>
    public static TQJson? ParseJson(string? jsonString)
    {
        if (jsonString == null) return null;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(jsonString), new JsonReaderOptions { MaxDepth = 64 });
            reader.Read(); // the top-level object's start; its kind is not looked at
            return parseObject(ref reader);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return null;
        }
    }

    internal static TQJson parseObject(ref Utf8JsonReader reader)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        string key = "";
        while (true)
        {
            if (!reader.Read()) throw new JsonException("text ended inside an object");
            object? value;
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    key = reader.GetString() ?? "";
                    continue;
                case JsonTokenType.EndObject:
                    return new TQJson(map);
                default:
                    value = ReadValue(ref reader);
                    break;
            }
            if (value == null) continue; // true, false, null, a stray array end
            map.Add(key, value); // a duplicate key throws
        }
    }

    internal static List<object> parseArray(ref Utf8JsonReader reader)
    {
        var list = new List<object>();
        while (true)
        {
            if (!reader.Read()) throw new JsonException("text ended inside an array");
            if (reader.TokenType == JsonTokenType.EndArray) return list;
            var value = ReadValue(ref reader);
            if (value != null) list.Add(value);
        }
    }

    /// <summary>The value the current token starts; null for the tokens that are skipped.</summary>
    private static object? ReadValue(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => parseObject(ref reader),
        JsonTokenType.StartArray => parseArray(ref reader),
        JsonTokenType.String => reader.GetString()!,
        JsonTokenType.Number => ReadNumber(ref reader),
        _ => null,
    };

    /// <summary>
    /// A number with ".", "e" or "E" is a double; a whole number is the narrowest of int, long and
    /// ulong that holds it, or the int 0 when none does.
    /// </summary>
    internal static object ReadNumber(ref Utf8JsonReader reader)
    {
        ReadOnlySpan<byte> raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
        if (raw.IndexOfAny(".eE"u8) >= 0)
            return reader.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw new JsonException("number out of range");
        if (reader.TryGetInt32(out var i)) return i;
        if (reader.TryGetInt64(out var l)) return l;
        if (reader.TryGetUInt64(out var u)) return u;
        return 0;
    }

    public bool HasKey(string key) => m_dict.ContainsKey(key);

    /// <summary>
    /// The value as a 32-bit integer (doubles rounded half to even, texts parsed as decimal); -1 when
    /// the key is absent. Throws <see cref="OverflowException"/>, <see cref="FormatException"/> or
    /// <see cref="InvalidCastException"/> when a present value does not convert; see <see cref="TryGetInt32"/>.
    /// </summary>
    public int GetInt32(string key)
    {
        if (!m_dict.TryGetValue(key, out var value)) return -1;
        return value switch
        {
            int i => i,
            string s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
            TQJson or List<object> => throw new InvalidCastException($"\"{key}\" does not hold a number"),
            _ => Convert.ToInt32(value, CultureInfo.InvariantCulture),
        };
    }

    /// <summary>Like <see cref="GetInt32"/> without throwing: false (and 0) for an absent key or a value that does not convert.</summary>
    public bool TryGetInt32(string key, out int result)
    {
        result = 0;
        if (!m_dict.ContainsKey(key)) return false;
        try
        {
            result = GetInt32(key);
            return true;
        }
        catch (Exception e) when (e is OverflowException or FormatException or InvalidCastException)
        {
            return false;
        }
    }

    /// <summary>The value as text (numbers in invariant form, trees and lists as JSON); empty when absent.</summary>
    public string GetString(string key) => m_dict.TryGetValue(key, out var value) ? TextOf(value) : "";

    /// <summary>The nested tree; a new empty tree when the key is absent, null when it holds something else.</summary>
    public TQJson? GetJson(string key)
    {
        if (!m_dict.TryGetValue(key, out var value)) return new TQJson();
        return value as TQJson;
    }

    /// <summary>The list under the key; null when absent or when it holds something else.</summary>
    public List<object>? GetList(string key) => m_dict.TryGetValue(key, out var value) ? value as List<object> : null;

    /// <summary>The keys and values (the tree's own map).</summary>
    public IReadOnlyDictionary<string, object> Entries => m_dict;

    /// <summary>The tree as compact JSON text.</summary>
    public override string ToString() => TextOf(this);

    private static string TextOf(object value) => value switch
    {
        string s => s,
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        ulong u => u.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => WriteJson(value),
    };

    /// <summary>JSON text of any value of a tree.</summary>
    public static string WriteJson(object value)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            WriteValue(writer, value);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case TQJson tree:
                writer.WriteStartObject();
                foreach (var (k, v) in tree.m_dict)
                {
                    writer.WritePropertyName(k);
                    WriteValue(writer, v);
                }
                writer.WriteEndObject();
                break;
            case List<object> list:
                writer.WriteStartArray();
                foreach (var v in list) WriteValue(writer, v);
                writer.WriteEndArray();
                break;
            case string s: writer.WriteStringValue(s); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case ulong u: writer.WriteNumberValue(u); break;
            // A whole double keeps a fraction mark so that it reads back as a double.
            case double d when d == Math.Floor(d) && Math.Abs(d) < 1e15: writer.WriteRawValue(d.ToString("0.0", CultureInfo.InvariantCulture)); break;
            case double d: writer.WriteNumberValue(d); break;
            default: throw new ArgumentException($"A JSON tree cannot hold a {value.GetType().Name}");
        }
    }
}
