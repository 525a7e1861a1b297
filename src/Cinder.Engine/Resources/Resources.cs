using Cinder.Engine.Scene;

namespace Cinder.Engine;

/// <summary>
/// Assets by resource path ("Data/Hero", "sound/bgm/title", "Object/Hero"). Binary assets are files
/// under <see cref="Root"/>; sprites, clips and other kinds come from loaders registered by the
/// asset systems; templates are builders registered by the game. A missing path gives null and one
/// log line.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<Type, Func<string, object?>> Loaders = new();
    private static readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<(Type, string), object?> Cache = new();
    private static readonly HashSet<string> Missing = new(StringComparer.Ordinal);

    /// <summary>Folder of the built resources (next to the executable unless set).</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Registers the loader of one kind of asset; the result is cached per path.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class =>
        Loaders[typeof(T)] = p => loader(p);

    public static void RegisterTemplate(Template template) => Templates[template.Path] = template;

    public static void RegisterTemplate(string path, Action<SceneObject> build) =>
        RegisterTemplate(new Template(path, build));

    public static bool HasTemplate(string path) => Templates.ContainsKey(path);

    public static Template? LoadTemplate(string path)
    {
        if (Templates.TryGetValue(path, out var t)) return t;
        ReportMissing("template", path);
        return null;
    }

    /// <summary>The bytes of a binary asset: "&lt;Root&gt;/&lt;path&gt;" or the same with ".bytes".</summary>
    public static byte[]? LoadBytes(string path)
    {
        var file = ResolveFile(path, ".bytes");
        if (file != null)
        {
            try { return File.ReadAllBytes(file); }
            catch (IOException e) { Log.Error($"Resource {path} could not be read: {e.Message}"); return null; }
        }
        ReportMissing("binary", path);
        return null;
    }

    /// <summary>Full path of the file behind a resource path, trying each extension; null when absent.</summary>
    public static string? ResolveFile(string path, params string[] extensions)
    {
        if (path.Contains("..") || Path.IsPathRooted(path)) return null;
        var baseName = Path.Combine(Root, path.Replace('\\', '/'));
        if (File.Exists(baseName)) return baseName;
        foreach (var ext in extensions)
            if (File.Exists(baseName + ext)) return baseName + ext;
        return null;
    }

    public static T? Load<T>(string path) where T : class
    {
        var key = (typeof(T), path);
        if (Cache.TryGetValue(key, out var cached)) return (T?)cached;
        object? result = null;
        if (Loaders.TryGetValue(typeof(T), out var loader))
        {
            try { result = loader(path); }
            catch (Exception e) { Log.Error($"Resource {path} ({typeof(T).Name}) failed to load: {e.Message}"); }
        }
        if (result == null) { ReportMissing(typeof(T).Name, path); return null; }
        Cache[key] = result;
        return (T)result;
    }

    public static Sprite? LoadSprite(string path) => Load<Sprite>(path);

    /// <summary>All sprites of a sheet, in sheet order.</summary>
    public static IReadOnlyList<Sprite>? LoadAllSprites(string path) => Load<SpriteSheet>(path)?.Sprites;

    private static void ReportMissing(string kind, string path)
    {
        if (Missing.Add(kind + ":" + path)) Log.Warn($"Resource not found: {path} ({kind})");
    }

    /// <summary>
    /// Forgets every registered template, as a new process starts: the game registers its own
    /// again as it builds its scenes. For a run that must meet exactly the game's templates.
    /// </summary>
    public static void ClearTemplates() => Templates.Clear();

    /// <summary>Forgets cached assets (a new renderer needs fresh textures).</summary>
    public static void ClearCache()
    {
        Cache.Clear();
        Missing.Clear();
    }

    internal static void Reset()
    {
        ClearCache();
        Templates.Clear();
    }
}

/// <summary>The sprites of one sheet, in sheet order.</summary>
public sealed class SpriteSheet(string name, IReadOnlyList<Sprite> sprites)
{
    public string Name { get; } = name;
    public IReadOnlyList<Sprite> Sprites { get; } = sprites;
}

/// <summary>
/// An object template: a builder registered under a resource path. Instantiating builds a fresh
/// copy named "&lt;name&gt;(Clone)"; its components are created once it is placed, so they see their
/// parent and position in their creation call.
/// </summary>
public sealed class Template
{
    public Template(string path, Action<SceneObject> build, string? name = null)
    {
        Path = path;
        Build = build;
        Name = name ?? path[(path.LastIndexOf('/') + 1)..];
    }

    public string Path { get; }
    public string Name { get; }
    public Action<SceneObject> Build { get; }

    public SceneObject Instantiate(Transform? parent, System.Numerics.Vector3? position, float? rotation)
    {
        var staging = Staging();
        var root = new SceneObject(Name, staging.Transform);
        Build(root);
        root.Name = Name + "(Clone)";
        root.Transform.SetParent(parent, false);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        return root;
    }

    private static SceneObject Staging()
    {
        var w = SceneWorld.Current;
        if (w.StagingRoot is { IsDestroyed: false } s) return s;
        var o = new SceneObject("(template staging)");
        o.SetActive(false);
        SceneObject.DontDestroyOnLoad(o);
        w.StagingRoot = o;
        return o;
    }
}
