using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// Builders of the equipment, rune and mission screens' widgets: sprites of the growth atlas or the common atlas, labels
/// that take the language's font, buttons with the press animation, and clipped scrolling lists.
/// </summary>
public static class GrowthWidgets
{
    public const string GrowthAtlasPath = "UI/Growth2";

    public static readonly Color Ink = UIBuild.Ink;
    public static readonly Color Cream = UIBuild.Cream;
    public static readonly Color Teal = UIBuild.Teal;
    public static readonly Color TealLight = Color.FromBytes(0x9f, 0xf0, 0xe4);
    public static readonly Color Amber = UIBuild.Amber;
    public static readonly Color Ember = UIBuild.Ember;
    public static readonly Color Violet = UIBuild.Violet;
    public static readonly Color Shade = Color.FromBytes(0x6b, 0x5a, 0x8e);

    public static UIAtlas? GrowthAtlas => Resources.Load<UIAtlas>(GrowthAtlasPath);

    public static SceneObject Node(SceneObject parent, string name, Vector3 position = default) => UIBuild.Child(parent, name, position);

    /// <summary>A widget that draws nothing: a size for layout and a touch area.</summary>
    public static UIWidget Area(SceneObject parent, string name, int width, int height, Vector3 position = default, UIPivot pivot = UIPivot.Center)
    {
        var o = Node(parent, name, position);
        var w = o.AddComponent<UIWidget>();
        w.Pivot = pivot;
        w.SetSize(width, height);
        return w;
    }

    /// <summary>A sprite of the growth atlas (or of <paramref name="atlas"/>).</summary>
    public static UISprite Sprite(SceneObject parent, string name, string? spriteName, int width, int height, int depth,
        Vector3 position = default, bool sliced = false, Color? color = null, UIAtlas? atlas = null) =>
        UIBuild.AtlasSprite(parent, name, atlas ?? GrowthAtlas, spriteName, width, height, depth, position, sliced, color);

    /// <summary>A sprite of the common UI atlas.</summary>
    public static UISprite CommonSprite(SceneObject parent, string name, string spriteName, int width, int height, int depth,
        Vector3 position = default, bool sliced = false, Color? color = null) =>
        Sprite(parent, name, spriteName, width, height, depth, position, sliced, color, UIBuild.Atlas);

    /// <summary>A label in the language's font.</summary>
    public static UILabel Label(SceneObject parent, string name, string text, int fontSize, int width, int height, int depth,
        Color color, Vector3 position = default, UILabelAlignment alignment = UILabelAlignment.Center, bool outline = false)
    {
        var l = UIBuild.Label(parent, name, text, fontSize, width, height, depth, color, position, outline);
        l.Alignment = alignment;
        Font(l);
        return l;
    }

    public static void Font(UILabel? label) => UIBuild.Font(label);

    public static string Text(string key) => UIBuild.Text(key);

    /// <summary>A button of a sliced sprite; the click runs <paramref name="click"/>.</summary>
    public static TQButton Button(SceneObject parent, string name, string spriteName, int width, int height, int depth,
        Vector3 position, Action click, bool common = false)
    {
        var s = common
            ? CommonSprite(parent, name, spriteName, width, height, depth, position, sliced: true)
            : Sprite(parent, name, spriteName, width, height, depth, position, sliced: true);
        var b = UIBuild.Press(s);
        b.AddClick(click);
        return b;
    }

    /// <summary>
    /// A clipping panel with a vertical scroll view showing <paramref name="width"/> x
    /// <paramref name="height"/> below its origin: content laid from local y 0 downward starts at the top.
    /// </summary>
    public static UIPanel ScrollList(SceneObject parent, string name, int width, int height, int depth, int sortingOrder, Vector3 position)
    {
        var holder = Node(parent, name + "Holder", position);
        var (panel, _) = UIBuild.ClipList(Node(holder, name), width, height, depth);
        panel.SortingOrder = sortingOrder;
        return panel;
    }

    /// <summary>Fits a sprite's picture into a frame's width: native size times (frame width x share) / its width, truncated.</summary>
    public static void FitToWidth(UISprite sprite, float frameWidth, float share)
    {
        sprite.MakeNativeSize();
        if (sprite.Width <= 0) return;
        float k = frameWidth * share / sprite.Width;
        sprite.SetSize((int)(sprite.Width * k), (int)(sprite.Height * k));
    }

    /// <summary>Binds a popup's tweens to its "Window" child and its dimmed backdrop (after the usual binding).</summary>
    public static void BindWindowTweens(TQPopup.PopupBase popup)
    {
        var window = popup.Transform.Find("Window")?.SceneObject;
        popup.m_TweenScale = window?.GetComponent<UITweenScale>() ?? popup.m_TweenScale;
        popup.m_TweenAlpha = window?.GetComponent<UITweenAlpha>() ?? popup.m_TweenAlpha;
        popup.m_BackTweenAlpha = popup.BackgroundObject?.GetComponent<UITweenAlpha>();
    }

    /// <summary>A float in its short text form (up to seven significant digits: 1500 x 0.001 reads "1.5").</summary>
    public static string FloatText(float value) => value.ToString("G7", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Multiplies a widget's width and height, truncating each.</summary>
    public static void Scale(UIWidget w, float k) => w.SetSize((int)(w.Width * k), (int)(w.Height * k));

    /// <summary>Recolours a button's sprite and its default, hover and pressed colours.</summary>
    public static void ShadeButton(UIButton? button, UISprite? sprite, float shade)
    {
        var c = new Color(shade, shade, shade, 1f);
        if (sprite != null) sprite.Color = c;
        if (button == null) return;
        button.DefaultColor = c;
        button.HoverColor = c;
        button.PressedColor = c;
    }
}
