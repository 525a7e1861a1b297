using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Engine.Effects;

/// <summary>Where an effect renderable draws: under a UI root in toolkit units, else in world units through the camera.</summary>
internal static class EffectSpace
{
    /// <summary>
    /// The matrix from the object's local space to design space for this camera; false when the
    /// camera does not draw it (an effect under a UI root is drawn by that root's camera only).
    /// </summary>
    public static bool LocalToDesign(Transform t, in RenderContext context, out Matrix3x2 toDesign)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<UIRoot>() is { } root)
            {
                toDesign = default;
                if (root.UICamera != null && context.Camera != root.UICamera) return false;
                root.Prepare();
                toDesign = root.LocalToDesign(t);
                return true;
            }
        }
        toDesign = Affine.Multiply(Affine.Plane(t.World), context.WorldToDesign);
        return true;
    }

    /// <summary>Appends a sprite quad centred on <paramref name="centre"/> (local units) of <paramref name="size"/>, turned by <paramref name="degrees"/>.</summary>
    public static void Quad(Span<Vertex> dest, Matrix3x2 toDesign, Vector2 centre, Vector2 size, float degrees, Sprite? sprite, Color32 colour, bool flipX = false)
    {
        float hx = size.X / 2, hy = size.Y / 2;
        float rad = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        Vector2 P(float x, float y) => Affine.Apply(toDesign, centre.X + x * c - y * s, centre.Y + x * s + y * c);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (sprite != null) (u0, v0, u1, v1) = sprite.UV;
        if (flipX) (u0, u1) = (u1, u0);
        var bl = new Vertex(P(-hx, -hy), new Vector2(u0, v1), colour);
        var br = new Vertex(P(hx, -hy), new Vector2(u1, v1), colour);
        var tr = new Vertex(P(hx, hy), new Vector2(u1, v0), colour);
        var tl = new Vertex(P(-hx, hy), new Vector2(u0, v0), colour);
        dest[0] = bl; dest[1] = br; dest[2] = tr;
        dest[3] = bl; dest[4] = tr; dest[5] = tl;
    }

    /// <summary>A sprite's size in local units at its pixels-per-unit (a 1 x 1 unit without a sprite).</summary>
    public static Vector2 NativeSize(Sprite? sprite) =>
        sprite == null ? Vector2.One : new Vector2(sprite.Width, sprite.Height) / sprite.PixelsPerUnit;

    public static TextureId TextureOf(Sprite? sprite) => sprite?.Texture.Id ?? TextureId.White;
}
