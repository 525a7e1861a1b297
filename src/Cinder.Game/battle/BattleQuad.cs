using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Battle;

/// <summary>
/// A flat picture of a battle object: a sprite, or a plain tinted rectangle when it has none, drawn
/// in its object's local units around <see cref="Pivot"/>. Inside a widget tree it is placed in
/// toolkit units, as the widgets and skeletons there are. <see cref="Fill"/> cuts it from the right,
/// which is how the monsters' HP bars show a fraction.
/// </summary>
public sealed class BattleQuad : Renderable
{
    public Sprite? Sprite;
    public Vector2 Size = new(10, 10);

    /// <summary>Where the object's origin sits on the picture: (0, 0) bottom left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    public Color Color = Color.White;

    /// <summary>The share of the width drawn, from the left (0 to 1).</summary>
    public float Fill = 1f;

    public override void Draw(in RenderContext context)
    {
        float fill = Math.Clamp(Fill, 0f, 1f);
        if (fill <= 0f || Color.A <= 0f) return;
        Matrix3x2 toDesign;
        if (UIRootAbove() is { } root)
        {
            root.Prepare();
            toDesign = root.LocalToDesign(Transform);
        }
        else
        {
            var w = Transform.WorldMatrix;
            toDesign = Affine.Multiply(Affine.Plane(w), context.WorldToDesign);
        }
        float x0 = -Pivot.X * Size.X, y0 = -Pivot.Y * Size.Y;
        float x1 = x0 + Size.X * fill, y1 = y0 + Size.Y;
        Vector2 P(float x, float y) => Affine.Apply(toDesign, x, y);
        var colour = Color.ToColor32();
        if (Sprite is { } s)
        {
            var (u0, v0, u1, v1) = s.UV;
            float uCut = u0 + (u1 - u0) * fill;
            context.Renderer.DrawQuad(s.Texture.Id, P(x0, y0), P(x1, y0), P(x1, y1), P(x0, y1), u0, v0, uCut, v1, colour);
        }
        else
        {
            context.Renderer.DrawQuad(TextureId.White, P(x0, y0), P(x1, y0), P(x1, y1), P(x0, y1), 0, 0, 1, 1, colour);
        }
    }
}
