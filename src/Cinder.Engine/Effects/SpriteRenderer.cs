using System.Numerics;

namespace Cinder.Engine.Effects;

/// <summary>
/// Draws one sprite centred on its object: in world units through the camera, or in toolkit units
/// under a UI root. <see cref="Size"/> overrides the sprite's native size (pixels over pixels per unit).
/// </summary>
public sealed class SpriteRenderer : Renderable
{
    private readonly Vertex[] _quad = new Vertex[6];

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public Vector2? Size { get; set; }

    public override void Draw(in RenderContext context)
    {
        if (Sprite == null || Color.A <= 0) return;
        if (!EffectSpace.LocalToDesign(Transform, context, out var m)) return;
        EffectSpace.Quad(_quad, m, Vector2.Zero, Size ?? EffectSpace.NativeSize(Sprite), 0, Sprite, Color.ToColor32(), FlipX);
        context.Renderer.DrawTriangles(EffectSpace.TextureOf(Sprite), _quad);
    }
}
