using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// The widget makers the game view's parts build their screens with: nodes, panels, sprites from
/// the common and lobby atlases, outlined labels, captions (labels whose text the view's text pass
/// writes by name), buttons that stay quiet while the touch block is up, and slide tweens.
/// </summary>
public sealed class ViewKit
{
    public UIAtlas? CommonAtlas, LobbyAtlas;

    /// <summary>Every caption made, by name: the view's text pass writes them.</summary>
    public readonly Dictionary<string, TextLabel> Captions = new();

    // ----- palette -----
    public static readonly Color Ink = Hex("2b1d2e"), Cream = Hex("f6e7cf"), Shade = Hex("e3ceb0"), Ember = Hex("e2553f");
    public static readonly Color Amber = Hex("f2b63c"), Teal = Hex("3fb6a8"), Violet = Hex("8a6fd1"), Dusk = Hex("3d2a5c"), DuskNear = Hex("4a2d55");

    public static Color Hex(string h) => TQModel.Util.hexToColor(h);

    public bool LobbyAtlasHas(string name) => LobbyAtlas?.Contains(name) == true;

    /// <summary>A design-space point (bottom-left origin) in the toolkit's units.</summary>
    public static Vector3 D(float x, float y) => UIRoot.DesignToToolkit(new Vector3(x, y, 0));

    public static SceneObject Node(string name, Transform parent, Vector3 local)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        return o;
    }

    public static UIPanel Panel(string name, Transform parent, int depth)
    {
        var p = new SceneObject(name, parent).AddComponent<UIPanel>();
        p.Depth = depth;
        return p;
    }

    public UISprite Sprite(string name, Transform parent, Vector3 local, int w, int h, string sprite, Color? colour = null, int depth = 0, UIAtlas? atlas = null)
    {
        var s = Node(name, parent, local).AddComponent<UISprite>();
        s.Atlas = atlas ?? (LobbyAtlasHas(sprite) ? LobbyAtlas : CommonAtlas);
        s.SpriteName = sprite;
        var region = s.Atlas?.GetSprite(sprite);
        s.Type = sprite is "white" or "ui_robby_18" or "ui_robby_19" or "ui_robby_mission" || sprite.StartsWith("btn_") || sprite.StartsWith("frame_") || sprite.StartsWith("bar_") || sprite == "PopupBackground"
            ? UISpriteType.Sliced : UISpriteType.Simple;
        if (region == null) s.Type = UISpriteType.Simple;
        s.SetSize(w, h);
        s.Color = colour ?? Color.White;
        s.Depth = depth;
        return s;
    }

    public UISprite Block(string name, Transform parent, Vector3 local, int w, int h, Color colour, int depth = 0) =>
        Sprite(name, parent, local, w, h, "white", colour, depth, LobbyAtlas);

    public TextLabel Label(string name, Transform parent, Vector3 local, string text, int size, int w, int h, Color? colour = null,
        int depth = 2, UILabelAlignment align = UILabelAlignment.Center, bool outline = true)
    {
        var l = Node(name, parent, local).AddComponent<TextLabel>();
        l.FontSize = size;
        l.SetSize(w, h);
        l.Text = text;
        l.Color = colour ?? Cream;
        l.Alignment = align;
        l.Overflow = UILabelOverflow.ShrinkContent;
        l.Depth = depth;
        if (outline) Outline(l, size);
        return l;
    }

    /// <summary>
    /// An ink outline that stays crisp at every size: large text takes a two-pixel rim, while small
    /// text takes a one-pixel rim all round (a thick rim on small glyphs reads as doubled letters).
    /// </summary>
    public static void Outline(UILabel l, int size)
    {
        l.EffectColor = Ink;
        if (size >= 28)
        {
            l.Effect = UILabelEffect.Outline;
            l.EffectDistance = new Vector2(2, 2);
        }
        else
        {
            l.Effect = UILabelEffect.Outline8;
            l.EffectDistance = new Vector2(1, 1);
        }
    }

    /// <summary>The cover of a locked button: the button's shape in a dark, opaque slate.</summary>
    public UISprite LockCover(Transform parent, int w, int h, int depth) =>
        Sprite("Cover", parent, Vector3.Zero, w, h, "btn_gray", Hex("5a4a66"), depth);

    public TextLabel Caption(string name, Transform parent, Vector3 local, int size, int w, int h, Color? colour = null, int depth = 2)
    {
        var l = Label(name, parent, local, "", size, w, h, colour, depth);
        Captions[name] = l;
        return l;
    }

    public UIButton Button(string name, Transform parent, Vector3 local, int w, int h, string sprite, Action click, int depth = 0)
    {
        var s = Sprite(name, parent, local, w, h, sprite, null, depth);
        s.SceneObject.AddComponent<UIBoxCollider>();
        var b = s.SceneObject.AddComponent<UIButton>();
        b.HoverColor = Color.White;
        b.PressedColor = new Color(0.8f, 0.75f, 0.7f);
        b.SetClick(() =>
        {
            if (DataManager.instance.mTouchBlockFlag) return;
            click();
        });
        return b;
    }

    public static UITweenPosition Slide(SceneObject o, Vector3 from, Vector3 to, float duration, UITweenMethod method = UITweenMethod.EaseOut)
    {
        var t = o.AddComponent<UITweenPosition>();
        t.From = from;
        t.To = to;
        t.Duration = duration;
        t.Method = method;
        t.Enabled = false;
        return t;
    }
}
