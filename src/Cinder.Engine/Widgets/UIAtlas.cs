using System.Numerics;

namespace Cinder.Engine.Widgets;

/// <summary>
/// Named sprite regions of one or more textures. Atlases are read through
/// <c>Resources.Load&lt;UIAtlas&gt;</c> (the content loader registers how) or built in code.
/// </summary>
public sealed class UIAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<Sprite> _ordered = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public UIAtlas(string name, IEnumerable<Sprite>? sprites = null)
    {
        Name = name;
        if (sprites != null) foreach (var s in sprites) Add(s);
    }

    public string Name { get; }
    public IReadOnlyList<Sprite> Sprites => _ordered;

    /// <summary>Adds (or replaces) a sprite under its name.</summary>
    public void Add(Sprite sprite)
    {
        if (_sprites.TryGetValue(sprite.Name, out var old)) _ordered.Remove(old);
        _sprites[sprite.Name] = sprite;
        _ordered.Add(sprite);
    }

    public bool Contains(string? name) => name != null && _sprites.ContainsKey(name);

    /// <summary>The sprite of a name; null and one log line per missing name.</summary>
    public Sprite? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_sprites.TryGetValue(name, out var s)) return s;
        if (_reported.Add(name)) Log.Warn($"Atlas {Name} has no sprite \"{name}\"");
        return null;
    }

    /// <summary>The atlas at a resource path (null and one log line when missing).</summary>
    public static UIAtlas? Load(string path) => Resources.Load<UIAtlas>(path);

    /// <summary>
    /// Builds an atlas from pixels in code: one texture and named regions (rectangles in texture
    /// pixels from the top-left, with optional nine-slice borders left, bottom, right, top).
    /// </summary>
    public static UIAtlas FromPixels(string name, int width, int height, byte[] rgba,
        params (string Name, RectF Rect, Vector4 Border)[] regions)
    {
        var tex = new Texture(name, width, height, rgba);
        var atlas = new UIAtlas(name);
        foreach (var r in regions) atlas.Add(new Sprite(r.Name, tex, r.Rect, border: r.Border));
        return atlas;
    }
}
