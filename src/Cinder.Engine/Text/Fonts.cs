namespace Cinder.Engine.Text;

/// <summary>
/// The fonts of the game. The default font is read from <see cref="DefaultPath"/> (a CJK-capable
/// font, so that every language renders); when no such file exists the built-in pixel font stands
/// in, with one log line. <see cref="Current"/> is the font of the current language, set at run
/// time; labels without a font of their own follow it. Every loaded font falls back to the default
/// font and then to the built-in one.
/// </summary>
public static class Fonts
{
    public const string StandardDefaultPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    private static readonly Dictionary<string, Font?> Loaded = new(StringComparer.Ordinal);
    private static Font? _default;
    private static string _defaultPath = StandardDefaultPath;
    private static Font? _current;
    private static PixelFont? _builtin;

    static Fonts()
    {
        EngineCore.ResetHooks += () => { _current = null; Version++; };
    }

    /// <summary>The file of the default font (the --font setting).</summary>
    public static string DefaultPath
    {
        get => _defaultPath;
        set
        {
            if (value == _defaultPath) return;
            _defaultPath = value;
            _default = null;
            Version++;
        }
    }

    /// <summary>Fonts tried, in order, for what the default font lacks (absent files are skipped).</summary>
    public static List<string> FallbackPaths { get; } = ["/usr/share/fonts/truetype/nanum/NanumGothic.ttf"];

    /// <summary>Rises whenever a font that labels follow changes; labels then lay out again.</summary>
    public static int Version { get; private set; }

    /// <summary>The font drawn in code, always available.</summary>
    public static Font Builtin => _builtin ??= new PixelFont();

    /// <summary>The font at <see cref="DefaultPath"/>, or the built-in one when it cannot be read.</summary>
    public static Font Default
    {
        get
        {
            if (_default != null) return _default;
            var f = LoadFile(_defaultPath);
            if (f == null)
            {
                Log.Warn($"Default font {_defaultPath} not available; using the built-in font");
                _default = Builtin;
            }
            else
            {
                _default = f;
                // The extra fonts cover scripts the default lacks (Hangul syllables are not in every CJK font).
                Font last = f;
                foreach (var path in FallbackPaths)
                {
                    if (!File.Exists(path)) continue;
                    var extra = LoadFile(path);
                    if (extra == null || ReferenceEquals(extra, f) || extra.Fallback != null) continue;
                    last.Fallback = extra;
                    last = extra;
                }
                last.Fallback ??= Builtin;
            }
            return _default;
        }
    }

    /// <summary>The font of the current language (the default font until one is set).</summary>
    public static Font Current
    {
        get => _current ?? Default;
        set
        {
            if (ReferenceEquals(_current, value)) return;
            _current = value;
            Version++;
        }
    }

    /// <summary>A font file, read once; it falls back to the default font. Null (one log line) when unusable.</summary>
    public static Font? Load(string path)
    {
        var f = LoadFile(path);
        if (f != null && !ReferenceEquals(f, Default) && f.Fallback == null) f.Fallback = Default;
        return f;
    }

    private static Font? LoadFile(string path)
    {
        string key;
        try { key = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warn($"Font path {path} is not usable: {e.Message}");
            return null;
        }
        if (Loaded.TryGetValue(key, out var f)) return f;
        f = File.Exists(key) ? TrueTypeFont.Load(key) : null;
        if (f == null && !File.Exists(key)) Log.Warn($"Font {path} not found");
        Loaded[key] = f;
        return f;
    }
}
