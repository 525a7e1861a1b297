using System.Numerics;
using System.Text.Json;
using StbImageSharp;

namespace Cinder.Engine;

/// <summary>
/// One packed region of an atlas page. <see cref="X"/>/<see cref="Y"/> are texture pixels from the
/// top-left corner; a trimmed region keeps its original size and the offset of the kept pixels
/// inside it, measured from the original's bottom-left corner (y up).
/// </summary>
public sealed class AtlasRegion
{
    private Sprite? _sprite;

    public AtlasRegion(TextureAtlas atlas, string name, int index, int x, int y, int width, int height,
        int originalWidth, int originalHeight, float offsetX, float offsetY, Vector4 border, Vector2 pivot)
    {
        Atlas = atlas; Name = name; Index = index; X = x; Y = y; Width = width; Height = height;
        OriginalWidth = originalWidth; OriginalHeight = originalHeight; OffsetX = offsetX; OffsetY = offsetY;
        Border = border; Pivot = pivot;
        // The page is made before its regions and never replaced: its texture coordinates are worked out once.
        var page = atlas.Texture;
        U0 = (float)x / page.Width;
        V0 = (float)y / page.Height;
        U1 = (float)(x + width) / page.Width;
        V1 = (float)(y + height) / page.Height;
    }

    public TextureAtlas Atlas { get; }
    public Texture Texture => Atlas.Texture;
    public string Name { get; }
    /// <summary>Position of the region in the atlas's list (sheet order).</summary>
    public int Index { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public int OriginalWidth { get; }
    public int OriginalHeight { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public Vector2 Pivot { get; }

    public float U0 { get; }
    public float V0 { get; }
    public float U1 { get; }
    public float V1 { get; }

    /// <summary>The region as a sprite (made once).</summary>
    public Sprite Sprite => _sprite ??= new Sprite(Name, Texture, new RectF(X, Y, Width, Height), Pivot, 100f,
        Border, new Vector2(OriginalWidth, OriginalHeight), new Vector2(OffsetX, OffsetY));
}

/// <summary>
/// A texture atlas built by the content tool: one page image and its ordered list of named regions.
/// The description file "&lt;path&gt;.atlas.json" sits next to its page "&lt;path&gt;.png".
/// </summary>
public sealed class TextureAtlas
{
    private readonly Dictionary<string, AtlasRegion> _byName = new(StringComparer.Ordinal);
    private readonly List<AtlasRegion> _regions = new();
    private Texture _texture = null!;

    private TextureAtlas(string name) { Name = name; }

    public string Name { get; }
    public Texture Texture => _texture;
    public IReadOnlyList<AtlasRegion> Regions => _regions;

    /// <summary>The first region of that name (exact, case-sensitive), or null.</summary>
    public AtlasRegion? FindRegion(string name) => _byName.GetValueOrDefault(name);

    public Sprite? GetSprite(string name) => FindRegion(name)?.Sprite;

    /// <summary>The regions as a sprite sheet, in list order.</summary>
    public SpriteSheet ToSheet() => new(Name, _regions.Select(r => r.Sprite).ToArray());

    /// <summary>Reads an atlas description and decodes its page. Throws <see cref="FormatException"/> on a damaged file.</summary>
    public static TextureAtlas Read(string name, string json, Func<string, byte[]?> loadPage)
    {
        var atlas = new TextureAtlas(name);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        string page = root.GetProperty("page").GetString() ?? throw new FormatException("atlas without a page");
        bool smooth = !root.TryGetProperty("smooth", out var sm) || sm.GetBoolean();
        var png = loadPage(page) ?? throw new FormatException($"atlas page {page} is missing");
        int width, height;
        if (EngineCore.Renderer.NeedsPixels)
        {
            var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            (width, height) = (image.Width, image.Height);
            atlas._texture = new Texture(name, width, height, image.Data, smooth);
        }
        else
        {
            // Nothing reads the pixels now (a headless run): the page's size from its header, the
            // pixels decoded only should a renderer that reads them upload the page.
            var info = ImageInfo.FromStream(new MemoryStream(png, writable: false)) ?? throw new FormatException($"atlas page {page} is not an image");
            (width, height) = (info.Width, info.Height);
            atlas._texture = new Texture(name, width, height, () => ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data, smooth);
        }
        int index = 0;
        foreach (var r in root.GetProperty("regions").EnumerateArray())
        {
            string rn = r.GetProperty("name").GetString() ?? throw new FormatException("region without a name");
            int x = r.GetProperty("x").GetInt32(), y = r.GetProperty("y").GetInt32();
            int w = r.GetProperty("w").GetInt32(), h = r.GetProperty("h").GetInt32();
            int ow = r.TryGetProperty("ow", out var v) ? v.GetInt32() : w;
            int oh = r.TryGetProperty("oh", out v) ? v.GetInt32() : h;
            float ox = r.TryGetProperty("ox", out v) ? v.GetSingle() : 0;
            float oy = r.TryGetProperty("oy", out v) ? v.GetSingle() : 0;
            var border = r.TryGetProperty("border", out v) ? ReadVector4(v) : default;
            var pivot = r.TryGetProperty("pivot", out v) ? new Vector2(v[0].GetSingle(), v[1].GetSingle()) : new Vector2(0.5f, 0.5f);
            if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width || y + h > height)
                throw new FormatException($"region {rn} lies outside its page");
            var region = new AtlasRegion(atlas, rn, index++, x, y, w, h, ow, oh, ox, oy, border, pivot);
            atlas._regions.Add(region);
            atlas._byName.TryAdd(rn, region);
        }
        return atlas;
    }

    private static Vector4 ReadVector4(JsonElement e) =>
        new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle());

    /// <summary>Loads "&lt;Root&gt;/&lt;path&gt;.atlas.json"; null when it does not exist.</summary>
    public static TextureAtlas? Load(string path)
    {
        var file = Resources.ResolveFile(path, ".atlas.json");
        if (file == null || !file.EndsWith(".atlas.json", StringComparison.Ordinal)) return null;
        var dir = Path.GetDirectoryName(file)!;
        try
        {
            return Read(path, File.ReadAllText(file), page =>
            {
                var p = Path.Combine(dir, Path.GetFileName(page));
                return File.Exists(p) ? File.ReadAllBytes(p) : null;
            });
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException
                                      or IndexOutOfRangeException or IOException or ArgumentException)
        {
            Log.Error($"Atlas {path} is damaged: {e.Message}");
            return null;
        }
    }
}
