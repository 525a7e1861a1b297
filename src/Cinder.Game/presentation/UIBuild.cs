using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Presentation;

/// <summary>Small builders of widget objects for the presentation's templates and screen layers.</summary>
public static class UIBuild
{
    /// <summary>The shared UI atlas.</summary>
    public const string CommonAtlas = "UI/Common";

    public static readonly Color Ink = Color.FromBytes(0x2b, 0x1d, 0x2e);
    public static readonly Color Cream = Color.FromBytes(0xf6, 0xe7, 0xcf);
    /// <summary>The cream's darker band (rows, wells).</summary>
    public static readonly Color CreamShade = Color.FromBytes(0xe3, 0xce, 0xb0);
    public static readonly Color Ember = Color.FromBytes(0xb2, 0x3a, 0x2f);
    public static readonly Color Teal = Color.FromBytes(0x23, 0x79, 0x6f);
    public static readonly Color Violet = Color.FromBytes(0x65, 0x50, 0xa6);
    public static readonly Color Amber = Color.FromBytes(0xf2, 0xb6, 0x3c);
    public static readonly Color Muted = Color.FromBytes(0x6b, 0x5a, 0x6e);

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
        Vector3 position = default, bool sliced = false, Color? color = null) =>
        AtlasSprite(parent, name, spriteName != null ? Atlas : null, spriteName, width, height, depth, position, sliced, color);

    /// <summary>A sprite of picture <paramref name="spriteName"/> in <paramref name="atlas"/>; sliced when <paramref name="sliced"/>.</summary>
    public static UISprite AtlasSprite(SceneObject parent, string name, UIAtlas? atlas, string? spriteName, int width, int height,
        int depth, Vector3 position = default, bool sliced = false, Color? color = null)
    {
        var o = Child(parent, name, position);
        var s = o.AddComponent<UISprite>();
        s.Atlas = atlas;
        s.SpriteName = spriteName;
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

    /// <summary>A widget of type <typeparamref name="T"/> on a new child, sized, at a depth, touchable when asked.</summary>
    public static T Widget<T>(Transform parent, string name, int w, int h, Vector2 pos, int depth, bool touchable) where T : UIWidget, new()
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(pos, 0);
        var widget = o.AddComponent<T>();
        widget.SetSize(w, h);
        widget.Depth = depth;
        if (touchable) o.AddComponent<UIBoxCollider>();
        return widget;
    }

    /// <summary>Registers a widget template under a resource path unless one is there already.</summary>
    public static void RegisterTemplate(string path, Action<SceneObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    /// <summary>Makes a sprite a button: a touch area of its size and the game's press animation.</summary>
    public static TQButton Press(UISprite sprite)
    {
        sprite.SceneObject.AddComponent<UIBoxCollider>();
        return sprite.SceneObject.AddComponent<TQButton>();
    }

    /// <summary>
    /// A popup's panel, the backdrop that dims the screen and takes every touch, and the window (scaled
    /// and faded by the open animation) with its cream card of the given size.
    /// </summary>
    public static (SceneObject Window, UISprite Card) PopupWindow(SceneObject root, int width, int height,
        int sortingOrder = TQPopup.PopupManager.RegisteredSortingOrder, float cardY = 0)
    {
        Panel(root, sortingOrder, TQPopup.PopupManager.BaseRenderQueue);
        var back = Sprite(root, "BackgroundPanel", null, Screen.DesignWidth + 400, Screen.DesignHeight + 400, 0,
            color: Ink.WithAlpha(0f));
        back.SceneObject.AddComponent<UIBoxCollider>();
        back.SceneObject.AddComponent<UITweenAlpha>().Enabled = false;

        var window = Child(root, "Window");
        window.AddComponent<UIWidget>().SetSize(width, height);
        window.AddComponent<UITweenScale>().Enabled = false;
        window.AddComponent<UITweenAlpha>().Enabled = false;
        var card = Sprite(window, "Frame", "PopupBackground", width, height, 1, new Vector3(0, cardY, 0), sliced: true);
        return (window, card);
    }

    /// <summary>
    /// A vertical scrolling list on <paramref name="o"/>: a panel clipped to <paramref name="width"/> x
    /// <paramref name="height"/> whose top edge is at local y 0, so content laid from 0 downward starts at the top.
    /// </summary>
    public static (UIPanel Panel, UIScrollView Scroll) ClipList(SceneObject o, int width, int height, int depth)
    {
        var panel = o.AddComponent<UIPanel>();
        panel.Depth = depth;
        panel.Clipping = UIClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, -height / 2f, width, height);
        var scroll = o.AddComponent<UIScrollView>();
        scroll.Movement = UIScrollMovement.Vertical;
        scroll.DisableDragIfFits = true;
        return (panel, scroll);
    }

    /// <summary>The text of a key in the current language.</summary>
    public static string Text(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    /// <summary>The current language's font for each label that is there.</summary>
    public static void Font(params UILabel?[] labels)
    {
        var t = TQTextLanguage.TextManager.instance;
        foreach (var l in labels) t.SetFont(l);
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
