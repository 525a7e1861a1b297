using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>
/// Builders of the dialog templates: the dimmed backdrop and cream card every dialog stands on,
/// its ember title ribbon, buttons with a caption, icons of the dialog atlas, text-entry fields and
/// the on/off switch. Sizes are design pixels at 720 x 1280.
/// </summary>
public static class DialogKit
{
    /// <summary>The dialogs' own pictures (switches, rows, icons, the ribbon).</summary>
    public const string DialogAtlas = "UI/Dialogs";

    public static readonly Color Ink = UIBuild.Ink;
    public static readonly Color Cream = UIBuild.Cream;
    public static readonly Color CreamShade = UIBuild.CreamShade;
    public static readonly Color Amber = UIBuild.Amber;
    public static readonly Color Teal = UIBuild.Teal;
    public static readonly Color Ember = UIBuild.Ember;
    public static readonly Color Muted = UIBuild.Muted;

    public static UIAtlas? Dialogs => Resources.Load<UIAtlas>(DialogAtlas);

    /// <summary>The parts of a dialog's frame.</summary>
    public sealed record Frame(SceneObject Window, UISprite Card);

    /// <summary>
    /// The popup's panel, the backdrop that dims the screen and takes every touch, and the window
    /// (scaled and faded by the open animation) with its cream card of the given size.
    /// </summary>
    public static Frame Window(SceneObject root, int width, int height, float cardY = 0, int sortingOrder = PopupManager.RegisteredSortingOrder)
    {
        var (window, card) = UIBuild.PopupWindow(root, width, height, sortingOrder, cardY);
        card.SceneObject.AddComponent<UIBoxCollider>(); // touches on the card stay on the card
        return new Frame(window, card);
    }

    /// <summary>
    /// The title: cream text with an ink outline on an ember ribbon across the card's top edge. The
    /// ribbon hangs under the label, so hiding the label hides both.
    /// </summary>
    public static UILabel Ribbon(SceneObject window, string name, int width, float y, string text = "")
    {
        var label = UIBuild.Label(window, name, text, 38, width - 110, 56, 7, Cream, new Vector3(0, y + 6, 0), outline: true);
        Sprite(label.SceneObject, name + "Ribbon", "dialog_ribbon", width, 84, 6, new Vector3(0, -6, 0), sliced: true);
        return label;
    }

    /// <summary>A label in ink on the card, centred, several lines allowed.</summary>
    public static UILabel Text(SceneObject parent, string name, string text, int size, int width, int height, float x, float y,
        Color? color = null, int depth = 4)
    {
        var l = UIBuild.Label(parent, name, text, size, width, height, depth, color ?? Ink, new Vector3(x, y, 0));
        l.SpacingY = 4;
        return l;
    }

    /// <summary>A sprite of the dialog atlas (or of the common atlas for the names it holds).</summary>
    public static UISprite Sprite(SceneObject parent, string name, string? spriteName, int width, int height, int depth,
        Vector3 position = default, bool sliced = false, Color? color = null)
    {
        var s = UIBuild.Sprite(parent, name, null, width, height, depth, position, sliced, color);
        if (spriteName != null)
        {
            s.Atlas = AtlasOf(spriteName);
            s.SpriteName = spriteName;
        }
        return s;
    }

    /// <summary>The atlas that holds a picture: the common atlas's own names, else the dialog atlas.</summary>
    public static UIAtlas? AtlasOf(string spriteName) => spriteName switch
    {
        "PopupBackground" or "btn_teal" or "btn_red" or "btn_gold" or "btn_gray" or "frame_dark" or "frame_slot"
            or "toast_back" or "icon_close" or "icon_gear" or "icon_star" or "icon_arrow" or "icon_coin" or "icon_gem" => UIBuild.Atlas,
        _ => Dialogs,
    };

    /// <summary>Sets a sprite's picture by name, taking the atlas that holds it.</summary>
    public static void SetPicture(UISprite? sprite, string name)
    {
        if (sprite == null) return;
        sprite.Atlas = AtlasOf(name);
        sprite.SpriteName = name;
    }

    /// <summary>A button: a nine-sliced face, the game's press animation and a caption with an ink outline.</summary>
    public static (TQButton Button, UILabel Caption) Button(SceneObject parent, string name, string face, int width, int height,
        float x, float y, string caption = "", int fontSize = 32, int depth = 6)
    {
        var s = Sprite(parent, name, face, width, height, depth, new Vector3(x, y, 0), sliced: true);
        var button = UIBuild.Press(s);
        var label = UIBuild.Label(s.SceneObject, name + "Label", caption, fontSize, width - 30, height - 22, depth + 1, Cream,
            new Vector3(0, 4, 0), outline: true);
        return (button, label);
    }

    /// <summary>A round close button with the cross, at a card's top-right corner.</summary>
    public static TQButton CloseCross(SceneObject window, float x, float y)
    {
        return UIBuild.Press(Sprite(window, "CloseButton", "icon_close", 72, 72, 8, new Vector3(x, y, 0)));
    }

    /// <summary>A text-entry field on a light well; the label shows the value or the default text.</summary>
    public static UIInput Field(SceneObject parent, string name, int width, int height, float x, float y, string defaultText,
        int fontSize = 30)
    {
        var well = Sprite(parent, name, "input_field", width, height, 4, new Vector3(x, y, 0), sliced: true);
        var label = UIBuild.Label(well.SceneObject, name + "Text", "", fontSize, width - 36, height - 20, 5, Ink);
        label.Alignment = UILabelAlignment.Left;
        label.Overflow = UILabelOverflow.ClampContent;
        var input = well.SceneObject.AddComponent<UIInput>();
        input.Label = label;
        input.DefaultText = defaultText;
        return input;
    }

    /// <summary>The parts of an on/off switch.</summary>
    public sealed record Switch(SceneObject OnSprite, SceneObject OnLabel, SceneObject OffLabel, SceneObject OffSprite,
        UISprite ButtonSprite, TQButton Button);

    /// <summary>
    /// A settings row: a band with an icon and a caption on the left and a switch on the right; the
    /// switch shows ON or OFF beside its knob and glows teal or goes grey with it.
    /// </summary>
    public static (UILabel Caption, Switch Switch) SwitchRow(SceneObject parent, string name, string icon, float y, int width)
    {
        var band = Sprite(parent, name + "Row", "row_band", width, 84, 3, new Vector3(0, y, 0), sliced: true);
        float left = -width / 2f;
        Sprite(band.SceneObject, name + "Icon", icon, 56, 56, 4, new Vector3(left + 48, 0, 0));
        var caption = Text(band.SceneObject, name + "Label", "", 30, width - 300, 60, left + 86 + (width - 300) / 2f, 2);
        caption.Alignment = UILabelAlignment.Left;

        float sx = width / 2f - 82;
        var sprite = Sprite(band.SceneObject, name + "Sprite", "ui_setting_6", 112, 60, 5, new Vector3(sx, 0, 0));
        var button = UIBuild.Press(sprite);
        var onSprite = Sprite(band.SceneObject, name + "OnSprite", null, 12, 12, 4, new Vector3(sx - 78, 0, 0), color: Teal);
        var offSprite = Sprite(band.SceneObject, name + "OffSprite", null, 12, 12, 4, new Vector3(sx - 78, 0, 0), color: Muted);
        var onLabel = Text(band.SceneObject, name + "OnLabel", "ON", 26, 70, 40, sx - 118, 2, Teal, 5);
        var offLabel = Text(band.SceneObject, name + "OffLabel", "OFF", 26, 70, 40, sx - 118, 2, Muted, 5);
        onSprite.SceneObject.SetActive(false);
        offSprite.SceneObject.SetActive(false);
        onSprite.Alpha = 0f;
        offSprite.Alpha = 0f;
        return (caption, new Switch(onSprite.SceneObject, onLabel.SceneObject, offLabel.SceneObject, offSprite.SceneObject, sprite, button));
    }

    /// <summary>A square framed slot with an icon and a count line under it.</summary>
    public static (UISprite Frame, UISprite Icon, UILabel Count) Slot(SceneObject parent, string name, int size, float x, float y, int depth = 4)
    {
        var frame = Sprite(parent, name, "frame_slot", size, size, depth, new Vector3(x, y, 0), sliced: true);
        var icon = Sprite(frame.SceneObject, name + "Icon", null, size - 28, size - 28, depth + 1);
        var count = UIBuild.Label(frame.SceneObject, name + "Count", "", 24, size + 30, 34, depth + 2, Cream,
            new Vector3(0, -size / 2f + 4, 0), outline: true);
        return (frame, icon, count);
    }
}

/// <summary>
/// Base of the dialogs built by <see cref="DialogKit"/>: binds the backdrop's fade, the window's
/// scale and fade and the card, and offers the text, font and sound steps every dialog uses.
/// </summary>
public abstract class DialogPopup : PopupBase
{
    protected void BindDialogParts(DefineEnum.PopupAnimationType animation)
    {
        BindDefaultParts();
        m_BackTweenAlpha = BackgroundObject?.GetComponent<UITweenAlpha>();
        var window = Transform.Find("Window")?.SceneObject;
        if (window != null)
        {
            m_TweenAlpha = window.GetComponent<UITweenAlpha>() ?? m_TweenAlpha;
            m_TweenScale = window.GetComponent<UITweenScale>() ?? m_TweenScale;
            MainBackgroundSprite ??= window.Transform.Find("Frame")?.SceneObject.GetComponent<UISprite>();
        }
        SetAppearAnimationType(animation);
    }

    protected static TQTextLanguage.TextManager Texts => TQTextLanguage.TextManager.instance;

    protected static DataManager Dm => DataManager.instance;

    /// <summary>The text of a key in the launch's language.</summary>
    protected static string T(string key) => UIBuild.Text(key);

    /// <summary>The text of a key formatted with the arguments; the bare text when the format does not fit them.</summary>
    protected static string Format(string key, params object[] args)
    {
        var format = T(key);
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
        catch (FormatException)
        {
            Log.Warn($"TarquellGames Text {key} does not take {args.Length} values; shown unformatted");
            return format;
        }
    }

    /// <summary>The language font for each label that is there.</summary>
    protected static void LanguageFont(params UILabel?[] labels) => UIBuild.Font(labels);

    protected static void ClickSound() => TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);

    protected static PopupManager Manager => PopupManager.instance;

    /// <summary>Shows a text popup over the others.</summary>
    protected static void TextNotice(string key) =>
        Manager.CreateTextPopup(T(key), false, DefineEnum.PopupAddType.Overlap);
}
