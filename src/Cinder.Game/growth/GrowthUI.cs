using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// Builders and shared look of the growth tab's lists: the growth atlas, cream cells with an ink
/// rim, the buy buttons and their captions, and the texts of the current language.
/// </summary>
public static class GrowthUI
{
    /// <summary>The atlas of the growth screens' pictures.</summary>
    public const string GrowthAtlas = "UI/Growth";

    /// <summary>The buy-button pictures: affordable and short of money.</summary>
    public const string ButtonOn = "ui_6";
    public const string ButtonOff = "ui_skillupgrade_1";

    public static readonly Color Ink = UIBuild.Ink;
    public static readonly Color Cream = UIBuild.Cream;
    public static readonly Color Shade = UIBuild.CreamShade;
    public static readonly Color Ember = UIBuild.Ember;
    public static readonly Color Teal = UIBuild.Teal;
    public static readonly Color Violet = UIBuild.Violet;
    public static readonly Color Muted = UIBuild.Muted;

    public static UIAtlas? Atlas => Resources.Load<UIAtlas>(GrowthAtlas);

    /// <summary>The text of a key in the current language.</summary>
    public static string Text(string key) => UIBuild.Text(key);

    /// <summary>The text of a key formatted with the values (invariant digits); a damaged format shows as it stands.</summary>
    public static string Format(string key, params object[] values) => SafeFormat(Text(key), values);

    public static string SafeFormat(string format, params object[] values)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, values); }
        catch (FormatException)
        {
            Log.Warn($"Text \"{format}\" is not a valid format for {values.Length} value(s); shown unformatted");
            return format;
        }
    }

    /// <summary>A gold or magic-stone amount as the buttons show it.</summary>
    public static string Money(long amount) => SafeFormat(CommonHeader.GoldFormat, amount);

    /// <summary>A number as a plain text.</summary>
    public static string Plain(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The root of a cell: a top-pivoted widget with a touch area that drags its list.</summary>
    public static UIWidget CellRoot(SceneObject root, int width, int height)
    {
        var w = root.AddComponent<UIWidget>();
        w.Pivot = UIPivot.Top;
        w.SetSize(width, height);
        root.AddComponent<UIBoxCollider>();
        return w;
    }

    /// <summary>A sprite of the growth atlas.</summary>
    public static UISprite Sprite(SceneObject parent, string name, string spriteName, int width, int height, int depth,
        Vector3 position = default, bool sliced = false, Color? color = null) =>
        UIBuild.AtlasSprite(parent, name, Atlas, spriteName, width, height, depth, position, sliced, color);

    /// <summary>A label in the font of the current language.</summary>
    public static UILabel Label(SceneObject parent, string name, string text, int fontSize, int width, int height, int depth,
        Color color, Vector3 position = default, UILabelAlignment align = UILabelAlignment.Left, bool outline = false)
    {
        var l = UIBuild.Label(parent, name, text, fontSize, width, height, depth, color, position, outline);
        l.Alignment = align;
        TQTextLanguage.TextManager.instance.SetFont(l);
        return l;
    }

    /// <summary>A button on a sprite of the growth atlas, with its click handler.</summary>
    public static (UIButton button, UISprite sprite) Button(SceneObject parent, string name, string spriteName, int width, int height,
        int depth, Vector3 position, Action? onClick)
    {
        var s = Sprite(parent, name, spriteName, width, height, depth, position, sliced: true);
        var b = UIBuild.Press(s);
        if (onClick != null) b.AddClick(onClick);
        return (b, s);
    }

    /// <summary>Shows or hides an object that may be missing.</summary>
    public static void Show(SceneObject? o, bool on) => o?.SetActive(on);

    public static void Show(Component? c, bool on) => c?.SceneObject.SetActive(on);

    /// <summary>Sets a sprite's picture and its button's normal picture.</summary>
    public static void SetButtonSprite(UISprite? sprite, UIButton? button, string name)
    {
        if (sprite != null) sprite.SpriteName = name;
        if (button != null) button.NormalSprite = name;
    }

    /// <summary>
    /// The clipping list of a tab page: a panel clipped to <paramref name="width"/> x
    /// <paramref name="height"/> whose top edge is at local y 0 of the list, so cells stack from 0 downward.
    /// </summary>
    public static (UIPanel panel, UIScrollView scroll) ScrollList(SceneObject page, string name, int width, int height, int depth)
    {
        var (panel, scroll) = UIBuild.ClipList(UIBuild.Child(page, name), width, height, depth);
        scroll.DragEffect = UIScrollDragEffect.MomentumAndSpring;
        return (panel, scroll);
    }

    /// <summary>Stacks cells from local y 0 downward with a gap, fits each touch area, and puts the list back at its top.</summary>
    public static void Stack(IReadOnlyList<SceneObject> cells, int gap, UIScrollView? scroll, UIPanel? panel)
    {
        float y = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            if (c == null || c.IsDestroyed) continue;
            c.Transform.LocalPosition = new Vector3(0, y, 0);
            var w = c.GetComponent<UIWidget>();
            w?.ResizeCollider();
            y -= (w?.Height ?? 0) + gap;
        }
        scroll?.ResetPosition();
        if (panel != null)
        {
            panel.Transform.LocalPosition = Vector3.Zero;
            panel.ClipOffset = Vector2.Zero;
        }
    }

    /// <summary>Gives every cell the width, shows it and puts the list back at its top.</summary>
    public static void Fit(IReadOnlyList<SceneObject> cells, int width, UIScrollView? scroll)
    {
        foreach (var c in cells)
        {
            if (c == null || c.IsDestroyed) continue;
            var w = c.GetComponent<UIWidget>();
            if (w != null) w.Width = width;
            c.SetActive(true);
            c.GetComponent<IGrowthCellLayout>()?.Relayout(width);
        }
        scroll?.ResetPosition();
    }

    /// <summary>The character-upgrade flash on an icon.</summary>
    public static void IconFlash(Component? icon) =>
        EffectManager.instance.UIEffect(DefineEnum.EffectType.CharacterUpgradeEffect, icon?.Transform, Vector3.Zero);

    /// <summary>The level-up effect at the hero and the floating word over it (<paramref name="word"/>: level-up or skill-up).</summary>
    public static void HeroLevelUp(DefineEnum.EffectType word)
    {
        var dm = DataManager.instance;
        if (dm.HeroManager.Count == 0 || dm.HeroManager[0] is not Component hero || hero.IsDestroyed) return;
        var fx = EffectManager.instance;
        // the burst is placed in the effect layer's own space: the hero's world position taken into it
        var at = hero.Transform.Position;
        fx.PlayEffect(DefineEnum.EffectType.LevelUpEffect, fx.CriticalEffectParent?.InverseTransformPoint(at) ?? at);
        fx.HudEffect(word, hero.Transform, 0, false);
    }

    public static void Sound(TQSound.eSound sound) => TQSound.SoundManager.instance.SoundPlay(sound);

    /// <summary>Opens the prompt to visit the store.</summary>
    public static void GotoStore() =>
        TQPopup.PopupManager.instance.CreatePopup<TQPopup.PopupBase>(DefineEnum.PopupType.GotoStorePopup);

    /// <summary>A toast of an already looked-up text.</summary>
    public static void Toast(string text) => TQPopup.PopupManager.instance.CreateToast(text, false);
}

/// <summary>A cell that lays out its parts again when its list gives it a new width.</summary>
public interface IGrowthCellLayout
{
    void Relayout(int width);
}

/// <summary>What the growth cells tell the tutorial.</summary>
public interface IGrowthTutorial
{
    /// <summary>A hero stat level was bought (before it is applied).</summary>
    void HeroStatBought();
}

/// <summary>The battle objects of the mini drones (the game view), for the effect on opening one.</summary>
public interface IMiniDroneView
{
    Transform? MiniDroneObject(int drone);
}
