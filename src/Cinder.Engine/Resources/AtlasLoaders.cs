using System.Runtime.CompilerServices;

namespace Cinder.Engine;

/// <summary>
/// Registers the loaders of built atlases: <see cref="TextureAtlas"/> by path, <see cref="SpriteSheet"/>
/// (all regions of an atlas in order) by the same path, and <see cref="Sprite"/> by
/// "atlasPath/regionName" or by the path of a one-picture atlas; the widget toolkit's
/// <see cref="Widgets.UIAtlas"/> by the atlas path; and skeleton data by path.
/// </summary>
public static class AtlasLoaders
{
#pragma warning disable CA2255 // the engine's own asset kinds are available as soon as the engine is loaded
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader(TextureAtlas.Load);
        Resources.RegisterLoader(p => Quiet(p)?.ToSheet());
        Resources.RegisterLoader(LoadSprite);
        Resources.RegisterLoader(Skeletal.SkeletonJson.Load);
        Resources.RegisterLoader(p => Quiet(p) is { } a ? new Widgets.UIAtlas(a.Name, a.Regions.Select(r => r.Sprite)) : null);
    }

    /// <summary>The atlas at a path, through the resource cache, without a missing-resource line.</summary>
    private static TextureAtlas? Quiet(string path) =>
        Resources.ResolveFile(path, ".atlas.json") != null ? Resources.Load<TextureAtlas>(path) : null;

    private static Sprite? LoadSprite(string path)
    {
        var whole = Quiet(path);
        if (whole is { Regions.Count: > 0 }) return whole.Regions[0].Sprite;
        int cut = path.LastIndexOf('/');
        if (cut <= 0) return null;
        return Quiet(path[..cut])?.GetSprite(path[(cut + 1)..]);
    }
}
