using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Cinder.Server;

/// <summary>A request field of the wrong shape or out of range: the route answers 400 with {"result":-1} and one log line.</summary>
public sealed class BadInputException(string reason) : Exception(reason);

/// <summary>
/// A request body as the routes read it: exactly one JSON object of valid UTF-8, no repeated names,
/// every string well formed (no lone surrogates). Integers are read in 64 bits as numbers or
/// numeric strings with the rules of the game's reply reader: an optional sign and digits only; a
/// fraction, an exponent, spaces or a value out of range is an error, never 0.
/// </summary>
public sealed class WireBody
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 32, AllowDuplicateProperties = false };
    private readonly JsonElement _root;

    private WireBody(JsonElement root) => _root = root;

    public JsonElement Root => _root;

    /// <summary>The body of the request, read by the server's request middleware.</summary>
    public static byte[] BytesOf(HttpContext ctx) => ctx.Items[GameServer.BodyItem] as byte[] ?? [];

    public static WireBody Parse(ReadOnlyMemory<byte> bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, Options); }
        catch (JsonException) { throw new BadInputException("the body is not JSON"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new BadInputException("the body is not a JSON object");
            CheckStrings(doc.RootElement);
            return new WireBody(doc.RootElement.Clone());
        }
    }

    public static WireBody Of(HttpContext ctx) => Parse(BytesOf(ctx));

    private static void CheckStrings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    var prop = p;
                    _ = Text(() => prop.Name);
                    CheckStrings(p.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) CheckStrings(item);
                break;
            case JsonValueKind.String:
                _ = Text(e);
                break;
        }
    }

    private static string Text(Func<string> read)
    {
        try { return read(); }
        catch (InvalidOperationException) { throw new BadInputException("a name is not well-formed UTF-8 or UTF-16"); }
    }

    /// <summary>False for a lone surrogate.</summary>
    public static bool WellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            return false;
        }
        return true;
    }

    private static string Text(JsonElement e)
    {
        try { return e.GetString() ?? ""; }
        catch (InvalidOperationException) { throw new BadInputException("a string is not well-formed UTF-8 or UTF-16"); }
    }

    public bool Has(string name) => _root.TryGetProperty(name, out _);

    /// <summary>A string field: "" when missing; not a string, or longer than <paramref name="max"/> characters, is an error.</summary>
    public string Str(string name, int max = 256)
    {
        if (!_root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return "";
        if (v.ValueKind != JsonValueKind.String) throw new BadInputException($"\"{name}\" is not a string");
        var s = Text(v);
        if (s.Length > max) throw new BadInputException($"\"{name}\" is longer than {max}");
        if (s.Any(char.IsControl)) throw new BadInputException($"\"{name}\" has a control character");
        return s;
    }

    /// <summary>An integer field in [min, max]; <paramref name="missing"/> when absent.</summary>
    public long Long(string name, long missing = 0, long min = long.MinValue, long max = long.MaxValue)
    {
        if (!_root.TryGetProperty(name, out var v)) return missing;
        string? text = v.ValueKind switch
        {
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.String => Text(v),
            _ => null,
        };
        if (!TryInteger(text, out long n)) throw new BadInputException($"\"{name}\" is not a whole number in 64 bits");
        if (n < min || n > max) throw new BadInputException($"\"{name}\" is out of range");
        return n;
    }

    public int Int(string name, int missing = 0, int min = int.MinValue, int max = int.MaxValue) =>
        (int)Long(name, missing, min, max);

    /// <summary>The game's integer rule: an optional sign, then digits only, in 64 bits.</summary>
    public static bool TryInteger(string? s, out long value)
    {
        value = 0;
        if (string.IsNullOrEmpty(s)) return false;
        int start = s[0] is '-' or '+' ? 1 : 0;
        if (start == s.Length) return false;
        for (int i = start; i < s.Length; i++) if (s[i] is < '0' or > '9') return false;
        return long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A query value read with the same integer rule; <paramref name="missing"/> when absent or empty.</summary>
    public static long QueryLong(IQueryCollection q, string name, long missing = 0, long min = long.MinValue, long max = long.MaxValue)
    {
        var s = q[name].ToString();
        if (s.Length == 0) return missing;
        if (!TryInteger(s, out long n) || n < min || n > max) throw new BadInputException($"query \"{name}\" is not a whole number in range");
        return n;
    }

    public static string QueryStr(IQueryCollection q, string name, int max = 256)
    {
        if (q[name].Count > 1) throw new BadInputException($"query \"{name}\" is repeated");
        var s = q[name].ToString();
        if (s.Length > max) throw new BadInputException($"query \"{name}\" is longer than {max}");
        if (!WellFormed(s) || s.Any(char.IsControl)) throw new BadInputException($"query \"{name}\" has a control character or a lone surrogate");
        return s;
    }
}
