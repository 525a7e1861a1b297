using System.Globalization;
using System.Text.Json;

namespace Cinder.Game.Services;

/// <summary>
/// A game-server reply as the requests read it: a JSON object whose integer fields may come as
/// numbers or as numeric strings. A value that is not a whole number in range ("abc", "", 1.5, null,
/// an object, 2147483648 for a 32-bit field) counts as missing: nothing is rounded and nothing
/// throws. A reply that is not one JSON object, or that repeats a name at any depth, is unreadable
/// (<see cref="Parse"/> gives null).
/// </summary>
public sealed class ServerReply
{
    private readonly Dictionary<string, JsonElement> _fields;

    private ServerReply(Dictionary<string, JsonElement> fields) => _fields = fields;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    /// <summary>The reply object, or null when the text is not exactly one JSON object with unique names.</summary>
    public static ServerReply? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || HasDuplicate(doc.RootElement)) return null;
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) fields[p.Name] = p.Value.Clone();
            return new ServerReply(fields);
        }
        catch (JsonException) { return null; }
        catch (ArgumentException) { return null; }
    }

    private static bool HasDuplicate(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
                if (!seen.Add(p.Name) || HasDuplicate(p.Value)) return true;
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                if (HasDuplicate(item)) return true;
        }
        return false;
    }

    public bool HasKey(string key) => _fields.ContainsKey(key);

    /// <summary>The field as a 32-bit integer; false when it is missing or not a whole number in range.</summary>
    public bool TryGetInt32(string key, out int value)
    {
        value = 0;
        return IntegerText(key) is { } s && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The field as a 64-bit integer; false when it is missing or not a whole number in range.</summary>
    public bool TryGetInt64(string key, out long value)
    {
        value = 0;
        return IntegerText(key) is { } s && long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The field as a 32-bit integer, -1 when it is missing or not one.</summary>
    public int GetInt32(string key) => TryGetInt32(key, out int v) ? v : -1;

    /// <summary>The text of a string field; null when missing or not a string.</summary>
    public string? GetString(string key) =>
        _fields.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>The string items of an array field, in order (other items are skipped); null when not an array.</summary>
    public List<string>? GetStringArray(string key)
    {
        if (!_fields.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.Array) return null;
        var list = new List<string>();
        foreach (var item in v.EnumerateArray())
            if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString()!);
        return list;
    }

    /// <summary>An object field read as a reply of its own; null when it is missing, null or not an object.</summary>
    public ServerReply? GetObject(string key) =>
        _fields.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Object ? FromObject(v) : null;

    /// <summary>The object items of an array field, each read as a reply (other items are skipped); null when not an array.</summary>
    public List<ServerReply>? GetObjectArray(string key)
    {
        if (!_fields.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.Array) return null;
        var list = new List<ServerReply>();
        foreach (var item in v.EnumerateArray())
            if (item.ValueKind == JsonValueKind.Object) list.Add(FromObject(item));
        return list;
    }

    // The names of a nested object were checked for repeats with the whole reply.
    private static ServerReply FromObject(JsonElement o)
    {
        var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in o.EnumerateObject()) fields[p.Name] = p.Value;
        return new ServerReply(fields);
    }

    private string? IntegerText(string key)
    {
        if (!_fields.TryGetValue(key, out var v)) return null;
        string? s = v.ValueKind switch
        {
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.String => v.GetString(),
            _ => null,
        };
        if (string.IsNullOrEmpty(s)) return null;
        // Only plain digits with an optional minus, as a JSON integer is written: no plus sign,
        // fraction, exponent or spaces.
        int start = s[0] == '-' ? 1 : 0;
        if (start == s.Length) return null;
        for (int i = start; i < s.Length; i++) if (s[i] is < '0' or > '9') return null;
        return s;
    }
}
