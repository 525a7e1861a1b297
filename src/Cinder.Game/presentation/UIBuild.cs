using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

/// <summary>Small builders of widget objects for the presentation's templates and screen layers.</summary>
public static class UIBuild
{
    /// <summary>The shared UI atlas.</summary>
    public const string CommonAtlas = "UI/Common";

    public static readonly Color Ink = Color.FromBytes(0x2b, 0x1d, 0x2e);
    public static readonly Color Cream = Color.FromBytes(0xf6, 0xe7, 0xcf);

    public static UIAtlas? Atlas => Resources.Load<UIAtlas>(CommonAtlas);

    public static SceneObject Child(SceneObject parent, string name, Vector3 position = default)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        return o;
    }

    public static UIPanel Panel(SceneObject o, int sortingOrder, int renderQueue, int depth = 0)
    {
        var p = o.AddComponent<UIPanel>();
        p.SortingOrder = sortingOrder;
        p.RenderQueue = renderQueue;
        p.Depth = depth;
        return p;
    }

    /// <summary>A sprite of the shared atlas; sliced when <paramref name="sliced"/>. A null name draws a plain rectangle.</summary>
    public static UISprite Sprite(SceneObject parent, string name, string? spriteName, int width, int height, int depth,
        Vector3 position = default, bool sliced = false, Color? color = null)
    {
        var o = Child(parent, name, position);
        var s = o.AddComponent<UISprite>();
        if (spriteName != null)
        {
            s.Atlas = Atlas;
            s.SpriteName = spriteName;
        }
        s.Type = sliced ? UISpriteType.Sliced : UISpriteType.Simple;
        s.SetSize(width, height);
        s.Depth = depth;
        if (color is { } c) s.Color = c;
        return s;
    }

    public static UILabel Label(SceneObject parent, string name, string text, int fontSize, int width, int height, int depth,
        Color color, Vector3 position = default, bool outline = false)
    {
        var o = Child(parent, name, position);
        var l = o.AddComponent<UILabel>();
        l.Text = text;
        l.FontSize = fontSize;
        l.SetSize(width, height);
        l.Depth = depth;
        l.Color = color;
        l.Alignment = UILabelAlignment.Center;
        l.Overflow = UILabelOverflow.ShrinkContent;
        if (outline)
        {
            l.Effect = UILabelEffect.Outline8;
            l.EffectColor = Ink;
            l.EffectDistance = new Vector2(2, 2);
        }
        return l;
    }

    /// <summary>A full-screen touch area that swallows every touch below it.</summary>
    public static UIWidget Blocker(SceneObject parent, string name, int depth)
    {
        var o = Child(parent, name);
        var w = o.AddComponent<UIWidget>();
        w.SetSize(Screen.DesignWidth + 400, Screen.DesignHeight + 400);
        w.Depth = depth;
        o.AddComponent<UIBoxCollider>();
        return w;
    }
}
