using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>Widget builders and colours shared by the store's screens.</summary>
public static class StoreUI
{
    public const string StoreAtlas = "UI/Store";

    public static readonly Color Ink = UIBuild.Ink;
    public static readonly Color Cream = UIBuild.Cream;
    public static readonly Color Muted = Color.FromBytes(0x5a, 0x48, 0x5c);
    public static readonly Color Ember = Color.FromBytes(0xe2, 0x55, 0x3f);
    public static readonly Color Violet = Color.FromBytes(0x6f, 0x55, 0xb8);
    public static readonly Color Dusk = Color.FromBytes(0x3d, 0x2a, 0x5c);

    /// <summary>The unselected tab colour (77, 81, 90).</summary>
    public static readonly Color TabIdle = Color.FromBytes(77, 81, 90);

    public static UIAtlas? Atlas => Resources.Load<UIAtlas>(StoreAtlas);

    /// <summary>A sprite of the store atlas (or of the common one with <paramref name="common"/>).</summary>
    public static UISprite Sprite(SceneObject parent, string name, string? sprite, int w, int h, int depth, Vector3 pos = default,
        bool sliced = false, bool common = false, Color? color = null)
    {
        var s = UIBuild.Sprite(parent, name, null, w, h, depth, pos, sliced, color);
        if (sprite != null)
        {
            s.Atlas = common ? UIBuild.Atlas : Atlas;
            s.SpriteName = sprite;
        }
        return s;
    }

    public static UILabel Label(SceneObject parent, string name, int size, int w, int h, int depth, Color color, Vector3 pos = default,
        UILabelAlignment align = UILabelAlignment.Center, bool outline = false)
    {
        return UIBuild.Label(parent, name, "", size, w, h, depth, color, pos, align, outline);
    }

    /// <summary>A sprite button; the click is ignored while the game's touch block is up.</summary>
    public static TQButton Button(SceneObject parent, string name, string sprite, int w, int h, int depth, Vector3 pos, Action click,
        bool common = true)
    {
        var b = UIBuild.Press(Sprite(parent, name, sprite, w, h, depth, pos, sliced: true, common: common));
        b.AddClick(() =>
        {
            if (DataManager.instance.mTouchBlockFlag) return;
            click();
        });
        return b;
    }

    /// <summary>The popup's dimmed backdrop and its window with the tweens of the open and close animation.</summary>
    public static SceneObject PopupFrame(SceneObject root, int w, int h, out UISprite frame)
    {
        (var window, frame) = UIBuild.PopupWindow(root, w, h);
        return window;
    }

    /// <summary>A title ribbon across the top of a window.</summary>
    public static UILabel TitleBar(SceneObject window, int w, int y, out UISprite bar)
    {
        bar = Sprite(window, "TitleBar", "ui_newpackage_9", w, 84, 2, new Vector3(0, y, 0), sliced: true);
        return Label(window, "TitleLabel", 40, w - 120, 60, 3, Cream, new Vector3(0, y + 6, 0), outline: true);
    }

    /// <summary>The round close button at a window's top right corner.</summary>
    public static TQButton CloseButton(SceneObject window, Vector3 pos, Action click)
    {
        var b = Button(window, "CloseButton", "btn_red", 76, 76, 20, pos, click);
        Sprite(b.SceneObject, "Icon", "icon_close", 40, 40, 21, common: true);
        return b;
    }

    public static void Font(params UILabel?[] labels) => UIBuild.Font(labels);

    public static string T(string key) => UIBuild.Text(key);
}
