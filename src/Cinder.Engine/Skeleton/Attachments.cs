using System.Numerics;

namespace Cinder.Engine.Skeletal;

/// <summary>Something a slot shows.</summary>
public abstract class Attachment(string name)
{
    public string Name { get; } = name;
}

/// <summary>
/// A textured quad placed in its bone's space: centre <see cref="X"/>/<see cref="Y"/>, rotation in
/// degrees, scale, and size. The picture is an atlas region; a trimmed region is placed inside the
/// quad by its region offset, which run-time code may move. Call <see cref="UpdateOffset"/> after
/// changing any of the placement values.
/// </summary>
public sealed class RegionAttachment : Attachment
{
    private readonly Vector2[] _corners = new Vector2[4];

    public RegionAttachment(string name, AtlasRegion? region) : base(name)
    {
        Region = region;
        if (region != null)
        {
            Width = region.OriginalWidth; Height = region.OriginalHeight;
            RegionOffsetX = region.OffsetX; RegionOffsetY = region.OffsetY;
        }
        UpdateOffset();
    }

    public AtlasRegion? Region { get; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    public float Width { get; set; }
    public float Height { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Where the kept pixels sit inside the untrimmed picture (pixels, from its bottom left).</summary>
    public float RegionOffsetX { get; set; }
    public float RegionOffsetY { get; set; }

    /// <summary>Corners bottom-left, bottom-right, top-right, top-left in bone space.</summary>
    public ReadOnlySpan<Vector2> Corners => _corners;

    /// <summary>Recomputes the corners from the placement values.</summary>
    public void UpdateOffset()
    {
        float ow = Region?.OriginalWidth ?? Width, oh = Region?.OriginalHeight ?? Height;
        float pw = Region?.Width ?? Width, ph = Region?.Height ?? Height;
        float sx = ow > 0 ? Width / ow * ScaleX : 0, sy = oh > 0 ? Height / oh * ScaleY : 0;
        float x0 = -Width / 2 * ScaleX + RegionOffsetX * sx;
        float y0 = -Height / 2 * ScaleY + RegionOffsetY * sy;
        float x1 = x0 + pw * sx, y1 = y0 + ph * sy;
        float r = Rotation * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        Vector2 P(float x, float y) => new(X + x * c - y * s, Y + x * s + y * c);
        _corners[0] = P(x0, y0);
        _corners[1] = P(x1, y0);
        _corners[2] = P(x1, y1);
        _corners[3] = P(x0, y1);
    }

    /// <summary>A region attachment of an atlas region at its untrimmed size (the run-time attachment loader).</summary>
    public static RegionAttachment FromRegion(AtlasRegion region, string? name = null) => new(name ?? region.Name, region);
}
