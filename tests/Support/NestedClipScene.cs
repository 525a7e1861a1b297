using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Tests.Support;

/// <summary>
/// Clipping panels set off their parents' centres: an outer clipping panel raised above the screen
/// centre, and inside it one clipping panel up and to the left and one down and to the right, each
/// with its region set off its own centre too. Each panel holds one plain sprite far larger than its
/// region, so what is left of the sprite is the region itself. The lower region reaches past the
/// outer one's bottom edge, so its sprite is cut by both. The regions, in design space:
/// </summary>
public static class NestedClipScene
{
    /// <summary>The outer region: toolkit centre (0, 100), 600 x 900.</summary>
    public static readonly RectF Outer = new(60, 290, 600, 900);
    /// <summary>The upper inner region: toolkit centre (-50, 440), 200 x 120.</summary>
    public static readonly RectF Upper = new(210, 1020, 200, 120);
    /// <summary>The lower inner region, 240 x 200 about toolkit (120, -310), less what lies below the outer region.</summary>
    public static readonly RectF Lower = new(360, 290, 240, 140);

    public static readonly Color32 OuterColour = new(40, 60, 160, 255);
    public static readonly Color32 UpperColour = new(220, 60, 40, 255);
    public static readonly Color32 LowerColour = new(60, 200, 90, 255);

    public sealed record Parts(UIPanel Outer, UIPanel Upper, UIPanel Lower, UISprite OuterFill, UISprite UpperFill, UISprite LowerFill);

    public static Parts Build()
    {
        var root = UIRoot.Create("Clip Root");
        var outer = Panel(root.Transform, "Outer", new Vector2(0, 100), new Vector4(0, 0, 600, 900), 0);
        var upper = Panel(outer.Transform, "Upper", new Vector2(-100, 300), new Vector4(50, 40, 200, 120), 1);
        var lower = Panel(outer.Transform, "Lower", new Vector2(120, -350), new Vector4(0, -60, 240, 200), 2);
        return new Parts(outer, upper, lower,
            Fill(outer, OuterColour), Fill(upper, UpperColour), Fill(lower, LowerColour));
    }

    private static UIPanel Panel(Transform parent, string name, Vector2 at, Vector4 region, int depth)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var p = o.AddComponent<UIPanel>();
        p.Depth = depth;
        p.Clipping = UIClipping.Rect;
        p.BaseClipRegion = region;
        return p;
    }

    private static UISprite Fill(UIPanel panel, Color32 colour)
    {
        var o = new SceneObject(panel.SceneObject.Name + " Fill", panel.Transform);
        var s = o.AddComponent<UISprite>();
        s.SetSize(2000, 3000);
        s.Color = Color.FromBytes(colour.R, colour.G, colour.B);
        return s;
    }
}
