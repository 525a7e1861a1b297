using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// Draws the skeleton of the <see cref="SkeletonAnimation"/> on the same object as a widget, so
/// that actors take their place among the panels (the shutter, the lobby and the HUD cover them).
/// The object stays off the UI layer, so the skeleton is not drawn a second time on its own.
/// </summary>
public sealed class UISkeletonWidget : UIWidget
{
    private SkeletonAnimation? _source;

    public SkeletonAnimation? Source => _source ??= GetComponent<SkeletonAnimation>();

    protected override void OnFill(UIGeometry geometry, Color color)
    {
        var animation = Source;
        var skeleton = animation?.Skeleton;
        if (animation == null || skeleton == null) return;
        var baseMatrix = geometry.Matrix;
        var toDesign = Affine.Scaled(animation.UnitsPerPixel, baseMatrix);
        var tint = skeleton.Color * color;
        foreach (var slot in skeleton.DrawOrder)
        {
            if (slot.Attachment is not RegionAttachment { Region: { } region } att) continue;
            var c = tint * slot.Color * att.Color;
            if (c.A <= 0) continue;
            var corners = att.Corners;
            var col = c.ToColor32();
            var id = region.Texture.Id;
            // The corners are written in their bone's space, through its placement and the widget's matrix at once.
            geometry.Matrix = SkeletonAnimation.BoneToDesign(slot.Bone, toDesign);
            var bl = corners[0];
            var br = corners[1];
            var tr = corners[2];
            var tl = corners[3];
            var uvBl = new Vector2(region.U0, region.V1);
            var uvBr = new Vector2(region.U1, region.V1);
            var uvTr = new Vector2(region.U1, region.V0);
            var uvTl = new Vector2(region.U0, region.V0);
            geometry.AddTriangle(id, bl, uvBl, br, uvBr, tr, uvTr, col);
            geometry.AddTriangle(id, bl, uvBl, tr, uvTr, tl, uvTl, col);
        }
        geometry.Matrix = baseMatrix;
    }
}
