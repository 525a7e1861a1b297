using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cinder.Engine.Storage;

/// <summary>
/// Typed settings: server addresses, keys, passwords and other values that are not compiled in.
/// A value comes from the environment variable "CINDER_" + the key in upper snake case
/// ("GameServerUrl" is CINDER_GAME_SERVER_URL), else from the settings file (a JSON object,
/// "settings.json" in the data folder unless <see cref="FilePath"/> names another), else from the
/// default the caller or <see cref="Register"/> gives.
///
/// Keys registered as secret are never logged or shown: <see cref="Describe"/> and
/// <see cref="Dump"/> print "***" for them. A settings file that cannot be read gives one log line
/// and the defaults. Thread-safe.
/// </summary>
public static class Settings
{
    public const string DefaultFileName = "settings.json";
    public const string EnvironmentPrefix = "CINDER_";
    public const string Hidden = "***";

    private sealed record Registration(string Default, bool Secret);

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Registration> Registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);
    private static Dictionary<string, JsonElement>? _file;
    private static string? _loadedPath;

    static Settings() => EngineCore.ResetHooks += Reset;

    /// <summary>The settings file (the --settings option); null for "settings.json" in the data folder. Kept across engine resets.</summary>
    public static string? FilePath { get; set; }

    public static string EffectiveFilePath => FilePath ?? Path.Combine(Application.DataFolder, DefaultFileName);

    /// <summary>Declares a key with its default; a secret key's value is never shown.</summary>
    public static void Register(string key, string defaultValue, bool secret = false)
    {
        lock (Gate) Registered[key] = new Registration(defaultValue, secret);
    }

    /// <summary>Marks a key secret without giving it a default.</summary>
    public static void RegisterSecret(string key)
    {
        lock (Gate)
            Registered[key] = Registered.TryGetValue(key, out var r) ? r with { Secret = true } : new Registration("", true);
    }

    public static bool IsSecret(string key)
    {
        lock (Gate) return Registered.TryGetValue(key, out var r) && r.Secret;
    }

    /// <summary>Sets a value for this run (above the environment and the file; cleared by an engine reset).</summary>
    public static void Set(string key, string? value)
    {
        lock (Gate)
        {
            if (value == null) Overrides.Remove(key);
            else Overrides[key] = value;
        }
    }

    /// <summary>The environment variable that holds a key: "GameServerUrl" gives "CINDER_GAME_SERVER_URL".</summary>
    public static string EnvironmentName(string key)
    {
        var sb = new StringBuilder(EnvironmentPrefix, EnvironmentPrefix.Length + key.Length + 8);
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (!char.IsLetterOrDigit(c)) { if (sb[^1] != '_') sb.Append('_'); continue; }
            if (char.IsUpper(c) && i > 0 && sb[^1] != '_')
            {
                char prev = key[i - 1];
                bool nextLower = i + 1 < key.Length && char.IsLower(key[i + 1]);
                if (char.IsLower(prev) || char.IsDigit(prev) || (char.IsUpper(prev) && nextLower)) sb.Append('_');
            }
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>The raw text of a key: override, environment, file, then the registered default; null when none has it.</summary>
    public static string? GetRaw(string key)
    {
        lock (Gate)
        {
            if (Overrides.TryGetValue(key, out var o)) return o;
            var env = Environment.GetEnvironmentVariable(EnvironmentName(key));
            if (env != null) return env;
            if (File().TryGetValue(key, out var v)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
            return Registered.TryGetValue(key, out var r) ? r.Default : null;
        }
    }

    public static string GetString(string key, string defaultValue = "") => GetRaw(key) ?? defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        Convert(key, defaultValue, static s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null);

    public static double GetDouble(string key, double defaultValue = 0) =>
        Convert(key, defaultValue, static s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null);

    public static bool GetBool(string key, bool defaultValue = false) =>
        Convert(key, defaultValue, static s => s.Trim().ToLowerInvariant() switch
        {
            "true" or "1" or "yes" or "on" => true,
            "false" or "0" or "no" or "off" => false,
            _ => (bool?)null,
        });

    /// <summary>A list of texts: a JSON array of strings in the file, or comma-separated text.</summary>
    public static IReadOnlyList<string> GetStringList(string key, IReadOnlyList<string>? defaultValue = null)
    {
        lock (Gate)
        {
            if (!Overrides.ContainsKey(key) && Environment.GetEnvironmentVariable(EnvironmentName(key)) == null
                && File().TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Array)
            {
                var list = new List<string>();
                foreach (var item in v.EnumerateArray())
                    list.Add(item.ValueKind == JsonValueKind.String ? item.GetString()! : item.GetRawText());
                return list;
            }
        }
        var raw = GetRaw(key);
        if (raw == null) return defaultValue ?? Array.Empty<string>();
        return raw.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>"key = value" for showing or logging; secret values print as "***".</summary>
    public static string Describe(string key)
    {
        var raw = GetRaw(key);
        if (raw == null) return $"{key} = (unset)";
        return IsSecret(key) ? $"{key} = {Hidden}" : $"{key} = {raw}";
    }

    /// <summary>Every registered or file key with its value, one a line, secrets hidden.</summary>
    public static string Dump()
    {
        List<string> keys;
        lock (Gate) keys = Registered.Keys.Concat(File().Keys).Concat(Overrides.Keys).Distinct().OrderBy(k => k, StringComparer.Ordinal).ToList();
        return string.Join('\n', keys.Select(Describe));
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            // Registrations are declarations of the code and stay; values set for a run go.
            Overrides.Clear();
            _file = null;
            _loadedPath = null;
        }
    }

    /// <summary>Reads the settings file again on next use.</summary>
    public static void Reload()
    {
        lock (Gate) { _file = null; _loadedPath = null; }
    }

    private static T Convert<T>(string key, T defaultValue, Func<string, T?> parse) where T : struct
    {
        var raw = GetRaw(key);
        if (raw == null) return defaultValue;
        var v = parse(raw);
        if (v != null) return v.Value;
        // The value itself stays out of the line: it may be a secret.
        Log.Warn($"Setting {key} is not a valid {typeof(T).Name}; using {defaultValue}");
        return defaultValue;
    }

    /// <summary>
    /// Why a settings file named on the command line cannot be used (absent, a folder, unreadable,
    /// not a JSON object), or null when it can. The file's text never appears in the answer.
    /// </summary>
    public static string? CheckFile(string path)
    {
        if (Directory.Exists(path)) return $"'{path}' is a folder, not a file";
        if (!System.IO.File.Exists(path)) return $"no such file '{path}'";
        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.ValueKind == JsonValueKind.Object ? null : $"'{path}' is not a JSON object";
        }
        catch (JsonException j)
        {
            return $"'{path}' is not a valid JSON object near line {(j.LineNumber ?? 0) + 1}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{path}' cannot be read ({e.GetType().Name})";
        }
    }

    private static Dictionary<string, JsonElement> File()
    {
        var path = EffectiveFilePath;
        if (_file != null && _loadedPath == path) return _file;
        _loadedPath = path;
        _file = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (!System.IO.File.Exists(path)) return _file;
        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject()) _file[p.Name] = p.Value.Clone();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _file.Clear();
            // The parser's message can quote the file's text, which may hold secrets: name the place only.
            var why = e is JsonException j ? $"not a valid JSON object near line {(j.LineNumber ?? 0) + 1}" : e.GetType().Name;
            Log.Warn($"Settings file {path} could not be read ({why}); using defaults");
        }
        return _file;
    }
}
