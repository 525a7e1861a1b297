/*
 * Turns an atlas region into quads or triangles that fill a widget's local rectangle. The region
 * comes from a lazy lookup by atlas and name, or is set directly, and the property setters drop
 * that lookup or report a change where needed. OnFill reads the region and hands it to one helper
 * per type, with positions running bottom to top while v runs top to bottom. FillStateUnchanged
 * compares a snapshot of the inputs with the last recorded one, so it must cover whatever OnFill
 * and its helpers read from the sprite.
 */
using System.Numerics;

namespace Cinder.Engine.Widgets;

public enum UISpriteType { Simple, Sliced, Tiled, Filled }

/// <summary>
/// Shapes the geometry only when the type is Filled, though a change to it counts as a new fill
/// state under every type.
/// </summary>
public enum UIFillDirection { Horizontal, Vertical, Radial360 }

/// <summary>
/// A widget showing an atlas region by name (or a sprite given directly): stretched, nine-sliced,
/// tiled, or filled to <see cref="FillAmount"/> horizontally, vertically or radially (clockwise from
/// twelve o'clock; <see cref="Invert"/> reverses each direction).
/// </summary>
public class UISprite : UIWidget
{
    private UIAtlas? _atlas;
    private string? _spriteName;
    private Sprite? _sprite;
    /// <summary>
    /// True once the lookup has run or a sprite was set directly. A lookup that finds nothing also
    /// counts, so it is not repeated until the atlas or name changes.
    /// </summary>
    private bool _resolved;
    private float _fillAmount = 1f;
    private readonly bool _keepsFill;
    private FillState _fillState;
    // The version the fill state was recorded at: while it stands, only the region drawn and its
    // texture are compared with the last fill state.
    private int _fillVersion = -1;
    private UISpriteType _type;
    private UIFillDirection _fillDirection;
    private bool _invert, _fillCenter = true;

    /// <summary>
    /// Named is part of the state because a null sprite draws a white rectangle without a name and
    /// nothing with one. A new property that affects the geometry has to be added here, or a change
    /// to it alone would be reported as unchanged.
    /// </summary>
    private readonly record struct FillState(Sprite? Sprite, int Texture, bool Named, int Width, int Height, Vector2 Pivot,
        UISpriteType Type, UIFillDirection Direction, bool Invert, bool FillCenter, float Amount);

    public UISprite() => _keepsFill = FillIsOwn(GetType(), typeof(UISprite));

    private protected override bool KeepsFill => _keepsFill;

    private protected override bool FillStateUnchanged()
    {
        var s = Sprite;
        // The texture id is compared as well as the reference, since the same Sprite object may
        // come to report another texture.
        if (_fillVersion == Version && ReferenceEquals(s, _fillState.Sprite) && (s?.Texture.Id.Value ?? 0) == _fillState.Texture) return true;
        _fillVersion = Version;
        // The version differs or the region does, so the inputs are compared in full. A property
        // changed and then set back, such as an amount going 0.5, 0.6, 0.5 between two checks,
        // still ends as unchanged.
        var now = new FillState(s, s?.Texture.Id.Value ?? 0, _spriteName != null, Width, Height, PivotOffset,
            Type, FillDirection, Invert, FillCenter, _fillAmount);
        if (now == _fillState) return true;
        _fillState = now;
        return false;
    }

    public UIAtlas? Atlas
    {
        get => _atlas;
        set { if (_atlas == value) return; _atlas = value; _resolved = false; Changed(); }
    }

    /// <summary>The name of the region in <see cref="Atlas"/>.</summary>
    public string? SpriteName
    {
        get => _spriteName;
        set { if (_spriteName == value) return; _spriteName = value; _resolved = false; Changed(); }
    }

    /// <summary>The region drawn (looked up by name, or set directly).</summary>
    public Sprite? Sprite
    {
        get
        {
            if (!_resolved)
            {
                // Set before the lookup, so a lookup that throws is not tried again on the next
                // read.
                _resolved = true;
                if (_atlas != null && !string.IsNullOrEmpty(_spriteName)) _sprite = _atlas.GetSprite(_spriteName);
            }
            return _sprite;
        }
        // Marking it resolved keeps the getter from replacing the given sprite with an atlas
        // lookup. The copied name is used again if Atlas is changed later.
        set { _sprite = value; _spriteName = value?.Name; _resolved = true; Changed(); }
    }

    public UISpriteType Type { get => _type; set { if (value == _type) return; _type = value; Changed(); } }
    public UIFillDirection FillDirection { get => _fillDirection; set { if (value == _fillDirection) return; _fillDirection = value; Changed(); } }
    public bool Invert { get => _invert; set { if (value == _invert) return; _invert = value; Changed(); } }
    public bool FillCenter { get => _fillCenter; set { if (value == _fillCenter) return; _fillCenter = value; Changed(); } }

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // Math.Clamp lets NaN through, so NaN is turned into 0 first and the stored amount
            // stays within 0 to 1.
            float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (!v.Equals(_fillAmount)) Changed();
            _fillAmount = v;
        }
    }

    public override void MakeNativeSize()
    {
        var s = Sprite;
        if (s == null) return;
        SetSize((int)MathF.Round(s.Width), (int)MathF.Round(s.Height));
    }

    public override void MakePixelPerfect()
    {
        if (Type is UISpriteType.Simple or UISpriteType.Filled) MakeNativeSize();
        else
        {
            // Keep the size, but even so that a centred pivot lands on whole pixels.
            SetSize(Width + (Width & 1), Height + (Height & 1));
        }
        base.MakePixelPerfect();
    }

    protected internal override void OnFill(UIGeometry g, Color color)
    {
        var s = Sprite;
        var c = color.ToColor32();
        var r = LocalRect;
        if (s == null)
        {
            // No region: a plain coloured rectangle, so missing art is visible rather than silent.
            if (_spriteName == null) g.AddQuad(TextureId.White, r.X, r.Y, r.XMax, r.YMax, 0, 0, 1, 1, c);
            return;
        }
        var tex = s.Texture.Id;
        var (u0, v0, u1, v1) = s.UV;
        // Trimmed regions keep their place inside the original size.
        float sx = r.Width / MathF.Max(1, s.Width), sy = r.Height / MathF.Max(1, s.Height);
        // With a 200-wide widget, a sprite width of 100, an offset of 10 and a region 60 wide, sx
        // is 2 and the quad starts 20 units in and is 120 wide. Sliced and tiled sprites ignore
        // the trim and cover the whole rectangle.
        var inner = Type is UISpriteType.Simple or UISpriteType.Filled
            ? new RectF(r.X + s.Offset.X * sx, r.Y + s.Offset.Y * sy, s.Rect.Width * sx, s.Rect.Height * sy)
            : r;
        switch (Type)
        {
            case UISpriteType.Sliced: FillSliced(g, s, r, c, tex); break;
            case UISpriteType.Tiled: FillTiled(g, s, r, c, tex); break;
            case UISpriteType.Filled: FillFilled(g, inner, u0, v0, u1, v1, c, tex); break;
            default: g.AddQuad(tex, inner.X, inner.Y, inner.XMax, inner.YMax, u0, v0, u1, v1, c); break;
        }
    }

    private void FillSliced(UIGeometry g, Sprite s, RectF r, Color32 c, TextureId tex)
    {
        var b = s.Border; // left, bottom, right, top
        float bl = b.X, bb = b.Y, br = b.Z, bt = b.W;
        // Borders too large for the widget shrink in proportion rather than overlap: 16 + 16 in a
        // width of 20 gives 0.625, so each side takes 10 and the middle column is left empty. The
        // texture coordinates below are not scaled, so the border art is squeezed, not cut.
        float kx = bl + br > r.Width && bl + br > 0 ? r.Width / (bl + br) : 1;
        float ky = bb + bt > r.Height && bb + bt > 0 ? r.Height / (bb + bt) : 1;
        Span<float> xs = [r.X, r.X + bl * kx, r.XMax - br * kx, r.XMax];
        Span<float> ys = [r.Y, r.Y + bb * ky, r.YMax - bt * ky, r.YMax];
        float tw = s.Texture.Width, th = s.Texture.Height;
        var sr = s.Rect;
        Span<float> us = [sr.X / tw, (sr.X + bl) / tw, (sr.XMax - br) / tw, sr.XMax / tw];
        // v runs down from the image top: the bottom of the region is its largest v.
        Span<float> vs = [sr.YMax / th, (sr.YMax - bb) / th, (sr.Y + bt) / th, sr.Y / th];
        for (int iy = 0; iy < 3; iy++)
        for (int ix = 0; ix < 3; ix++)
        {
            if (ix == 1 && iy == 1 && !FillCenter) continue;
            if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
            // Rows go upward, so vs[iy + 1] belongs to the top edge and is passed first, matching
            // the v0, v1 order of the other quads.
            g.AddQuad(tex, xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], us[ix], vs[iy + 1], us[ix + 1], vs[iy], c);
        }
    }

    private static void FillTiled(UIGeometry g, Sprite s, RectF r, Color32 c, TextureId tex)
    {
        // A size of at least 1 keeps the loop steps and the divisions below from being zero.
        float tw = MathF.Max(1, s.Rect.Width), th = MathF.Max(1, s.Rect.Height);
        var (u0, v0, u1, v1) = s.UV;
        int guard = 0;
        // Tiles start at the bottom left. The 0.001 margin avoids a sliver tile from rounding, and
        // the guard counts quads over all rows, so at most 4096 are added and the rest of the area
        // stays empty.
        for (float y = r.Y; y < r.YMax - 0.001f && guard < 4096; y += th)
        for (float x = r.X; x < r.XMax - 0.001f && guard < 4096; x += tw, guard++)
        {
            float x1 = MathF.Min(x + tw, r.XMax), y1 = MathF.Min(y + th, r.YMax);
            // In a width of 100 with 40-wide tiles, the third tile starts at 80, is 20 wide and
            // shows half of the region (fu = 0.5).
            float fu = (x1 - x) / tw, fv = (y1 - y) / th;
            // A cut tile keeps its bottom-left part of the region.
            g.AddQuad(tex, x, y, x1, y1, u0, v1 - (v1 - v0) * fv, u0 + (u1 - u0) * fu, v1, c);
        }
    }

    private void FillFilled(UIGeometry g, RectF r, float u0, float v0, float u1, float v1, Color32 c, TextureId tex)
    {
        float a = _fillAmount;
        if (a <= 0) return;
        // Position and texture are cut by the same fraction, so the image is uncovered rather than
        // squeezed. At 0.25 a vertical fill shows the lowest quarter, whose v runs from v1 a
        // quarter of the way to v0; inverted, it shows the top quarter.
        switch (FillDirection)
        {
            case UIFillDirection.Horizontal:
                if (!Invert) g.AddQuad(tex, r.X, r.Y, r.X + r.Width * a, r.YMax, u0, v0, u0 + (u1 - u0) * a, v1, c);
                else g.AddQuad(tex, r.XMax - r.Width * a, r.Y, r.XMax, r.YMax, u1 - (u1 - u0) * a, v0, u1, v1, c);
                break;
            case UIFillDirection.Vertical:
                if (!Invert) g.AddQuad(tex, r.X, r.Y, r.XMax, r.Y + r.Height * a, u0, v1 - (v1 - v0) * a, u1, v1, c);
                else g.AddQuad(tex, r.X, r.YMax - r.Height * a, r.XMax, r.YMax, u0, v0, u1, v0 + (v1 - v0) * a, c);
                break;
            default:
                FillRadial(g, r, u0, v0, u1, v1, c, tex, a);
                break;
        }
    }

    private void FillRadial(UIGeometry g, RectF r, float u0, float v0, float u1, float v1, Color32 c, TextureId tex, float amount)
    {
        if (amount >= 1f)
        {
            g.AddQuad(tex, r.X, r.Y, r.XMax, r.YMax, u0, v0, u1, v1, c);
            return;
        }
        float hw = r.Width / 2, hh = r.Height / 2;
        var centre = r.Center;
        // The arguments are swapped from the usual y, x because the angle is measured from
        // straight up; a square gives 45 degrees.
        float corner = MathF.Atan2(hw, hh);
        // Angles clockwise from straight up at which the sweep meets a corner.
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, 2 * MathF.PI - corner];
        float end = amount * 2 * MathF.PI;
        float prev = 0;
        var prevPoint = Edge(0);
        int ci = 0;
        while (prev < end)
        {
            // Stopping at each corner keeps every outer edge on one side of the rectangle. Half of
            // a square ends at 180 degrees and makes three triangles: 0 to 45, 45 to 135 and 135
            // to 180.
            float next = ci < 4 && corners[ci] < end ? corners[ci++] : end;
            var p = Edge(next);
            g.AddTriangle(tex, centre, Uv(centre), prevPoint, Uv(prevPoint), p, Uv(p), c);
            prev = next; prevPoint = p;
            if (next >= end) break;
        }

        Vector2 Edge(float angle)
        {
            float dx = MathF.Sin(angle), dy = MathF.Cos(angle);
            // The corner angles are symmetric about the vertical axis, so mirroring x reverses the
            // sweep without changing them.
            if (Invert) dx = -dx;
            // The ray leaves through whichever side it reaches first, hence the smaller distance.
            // A component near zero never meets its side and is given the largest float instead of
            // a division.
            float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
            return new Vector2(centre.X + dx * t, centre.Y + dy * t);
        }

        // The bottom of the rectangle maps to v1, and the lower bound on the size avoids dividing
        // by zero in an empty rectangle.
        Vector2 Uv(Vector2 p) => new(u0 + (p.X - r.X) / MathF.Max(1e-6f, r.Width) * (u1 - u0), v1 - (p.Y - r.Y) / MathF.Max(1e-6f, r.Height) * (v1 - v0));
    }
}
