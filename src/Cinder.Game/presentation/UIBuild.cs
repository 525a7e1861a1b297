using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>
/// The one builder of the game's widgets: the palette and atlases, nodes, panels, sprites, labels,
/// buttons and lists, the popup frame and the dialogs' parts, the battle view's widgets, and the
/// texts of the current language. Sizes are design pixels at 720 x 1280.
/// </summary>
public static class UIBuild
{
    // ----- atlases -----

    /// <summary>The shared UI atlas.</summary>
    public const string CommonAtlas = "UI/Common";

    /// <summary>The growth tab's lists (characters, skills, fairies, drones, pets).</summary>
    public const string GrowthAtlasPath = "UI/Growth";

    /// <summary>The equipment, rune and mission screens.</summary>
    public const string Growth2AtlasPath = "UI/Growth2";

    /// <summary>The dialogs' own pictures (switches, rows, icons, the ribbon).</summary>
    public const string DialogAtlas = "UI/Dialogs";

    /// <summary>The store's and the boss stages' pictures.</summary>
    public const string StoreAtlasPath = "UI/Store";

    /// <summary>The buy-button pictures of the growth lists: affordable and short of money.</summary>
    public const string GrowthButtonOn = "ui_6";
    public const string GrowthButtonOff = "ui_skillupgrade_1";

    // ----- palette -----

    public static readonly Color Ink = Color.FromBytes(0x2b, 0x1d, 0x2e);
    public static readonly Color Cream = Color.FromBytes(0xf6, 0xe7, 0xcf);
    /// <summary>The cream's darker band (rows, wells).</summary>
    public static readonly Color CreamShade = Color.FromBytes(0xe3, 0xce, 0xb0);
    public static readonly Color Ember = Color.FromBytes(0xb2, 0x3a, 0x2f);
    public static readonly Color Teal = Color.FromBytes(0x23, 0x79, 0x6f);
    public static readonly Color Violet = Color.FromBytes(0x65, 0x50, 0xa6);
    public static readonly Color Amber = Color.FromBytes(0xf2, 0xb6, 0x3c);
    public static readonly Color Muted = Color.FromBytes(0x6b, 0x5a, 0x6e);
    /// <summary>A greyed violet (the equipment screens' quiet texts).</summary>
    public static readonly Color MutedViolet = Color.FromBytes(0x6b, 0x5a, 0x8e);
    public static readonly Color TealLight = Color.FromBytes(0x9f, 0xf0, 0xe4);
    /// <summary>The store's deeper muted tone and its violet.</summary>
    public static readonly Color MutedDeep = Color.FromBytes(0x5a, 0x48, 0x5c), VioletMid = Color.FromBytes(0x6f, 0x55, 0xb8);
    /// <summary>An unselected tab (77, 81, 90).</summary>
    public static readonly Color TabIdle = Color.FromBytes(77, 81, 90);
    /// <summary>The battle view's brighter ember, teal and violet, and its two dusk tones.</summary>
    public static readonly Color EmberBright = Hex("e2553f"), TealBright = Hex("3fb6a8"), VioletBright = Hex("8a6fd1");
    public static readonly Color Dusk = Hex("3d2a5c"), DuskNear = Hex("4a2d55");

    public static Color Hex(string h) => TQModel.Util.hexToColor(h);

    public static UIAtlas? Atlas => Resources.Load<UIAtlas>(CommonAtlas);
    public static UIAtlas? GrowthAtlas => Resources.Load<UIAtlas>(GrowthAtlasPath);
    public static UIAtlas? Growth2Atlas => Resources.Load<UIAtlas>(Growth2AtlasPath);
    public static UIAtlas? Dialogs => Resources.Load<UIAtlas>(DialogAtlas);
    public static UIAtlas? StoreAtlas => Resources.Load<UIAtlas>(StoreAtlasPath);

    /// <summary>The atlas that holds a dialog picture: the common atlas's own names, else the dialog atlas; none for no picture.</summary>
    public static UIAtlas? AtlasOf(string? spriteName) => spriteName switch
    {
        null => null,
        "PopupBackground" or "btn_teal" or "btn_red" or "btn_gold" or "btn_gray" or "frame_dark" or "frame_slot"
            or "toast_back" or "icon_close" or "icon_gear" or "icon_star" or "icon_arrow" or "icon_coin" or "icon_gem" => Atlas,
        _ => Dialogs,
    };

    /// <summary>Sets a sprite's picture by name, taking the atlas that holds it.</summary>
    public static void SetPicture(UISprite? sprite, string name)
    {
        if (sprite == null) return;
        sprite.Atlas = AtlasOf(name);
        sprite.SpriteName = name;
    }

    // ----- nodes and panels -----

    public static SceneObject Child(SceneObject parent, string name, Vector3 position = default)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        return o;
    }

    public static SceneObject Child(Transform parent, string name, Vector3 position = default) => Child(parent.SceneObject, name, position);

    public static UIPanel Panel(SceneObject o, int sortingOrder, int renderQueue, int depth = 0)
    {
        var p = o.AddComponent<UIPanel>();
        p.SortingOrder = sortingOrder;
        p.RenderQueue = renderQueue;
        p.Depth = depth;
        return p;
    }

    /// <summary>
    /// A sprite of picture <paramref name="spriteName"/> in <paramref name="atlas"/> (the shared atlas when none is
    /// given); sliced when <paramref name="sliced"/>. No picture and no atlas draws a plain rectangle.
    /// </summary>
    public static UISprite Sprite(SceneObject parent, string name, string? spriteName, int width, int height, int depth,
        Vector3 position = default, bool sliced = false, Color? color = null, UIAtlas? atlas = null)
    {
        var o = Child(parent, name, position);
        var s = o.AddComponent<UISprite>();
        s.Atlas = atlas ?? (spriteName != null ? Atlas : null);
        s.SpriteName = spriteName;
        s.Type = sliced ? UISpriteType.Sliced : UISpriteType.Simple;
        s.SetSize(width, height);
        s.Depth = depth;
        if (color is { } c) s.Color = c;
        return s;
    }

    /// <summary>A widget that draws nothing: a size for layout.</summary>
    public static UIWidget Area(SceneObject parent, string name, int width, int height, Vector3 position = default, UIPivot pivot = UIPivot.Center)
    {
        var w = Child(parent, name, position).AddComponent<UIWidget>();
        w.Pivot = pivot;
        w.SetSize(width, height);
        return w;
    }

    /// <summary>The root of a list cell: a top-pivoted widget with a touch area that drags its list.</summary>
    public static UIWidget CellRoot(SceneObject root, int width, int height)
    {
        var w = root.AddComponent<UIWidget>();
        w.Pivot = UIPivot.Top;
        w.SetSize(width, height);
        root.AddComponent<UIBoxCollider>();
        return w;
    }

    // ----- labels -----

    /// <summary>
    /// A label that shrinks its text to fit, centred unless <paramref name="align"/> says otherwise, with an ink rim
    /// when <paramref name="outline"/>; in the current language's font at once when <paramref name="languageFont"/>.
    /// </summary>
    public static UILabel Label(SceneObject parent, string name, string text, int fontSize, int width, int height, int depth,
        Color color, Vector3 position = default, UILabelAlignment align = UILabelAlignment.Center, bool outline = false,
        bool languageFont = false)
    {
        var o = Child(parent, name, position);
        var l = o.AddComponent<UILabel>();
        l.Text = text;
        l.FontSize = fontSize;
        l.SetSize(width, height);
        l.Depth = depth;
        l.Color = color;
        l.Alignment = align;
        l.Overflow = UILabelOverflow.ShrinkContent;
        if (outline)
        {
            l.Effect = UILabelEffect.Outline8;
            l.EffectColor = Ink;
            l.EffectDistance = new Vector2(2, 2);
        }
        if (languageFont) TQTextLanguage.TextManager.instance.SetFont(l);
        return l;
    }

    /// <summary>A label in ink on a card, centred, several lines allowed.</summary>
    public static UILabel Paragraph(SceneObject parent, string name, string text, int size, int width, int height, float x, float y,
        Color? color = null, int depth = 4)
    {
        var l = Label(parent, name, text, size, width, height, depth, color ?? Ink, new Vector3(x, y, 0));
        l.SpacingY = 4;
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
    /// <remarks>With <paramref name="cardTakesTouches"/> a touch on the card stays on the card.</remarks>
    public static (SceneObject Window, UISprite Card) PopupWindow(SceneObject root, int width, int height,
        int sortingOrder = TQPopup.PopupManager.RegisteredSortingOrder, float cardY = 0, bool cardTakesTouches = false)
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
        if (cardTakesTouches) card.SceneObject.AddComponent<UIBoxCollider>();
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

    // ----- buttons -----

    /// <summary>
    /// A button on a sliced sprite of <paramref name="atlas"/> (the shared atlas when none), with its click handler;
    /// with <paramref name="quietWhileBlocked"/> its taps are ignored while the game's touch block is up.
    /// </summary>
    public static (TQButton Button, UISprite Sprite) Button(SceneObject parent, string name, string spriteName, int width, int height,
        int depth, Vector3 position, Action? click, UIAtlas? atlas = null, bool quietWhileBlocked = false)
    {
        var s = Sprite(parent, name, spriteName, width, height, depth, position, sliced: true, atlas: atlas);
        var b = Press(s);
        if (click != null)
            b.AddClick(quietWhileBlocked ? () =>
            {
                if (DataManager.instance.mTouchBlockFlag) return;
                click();
            } : click);
        return (b, s);
    }

    /// <summary>The store's round red close button with the cross, at a window's top right corner.</summary>
    public static TQButton RedCloseButton(SceneObject window, Vector3 position, Action click)
    {
        var b = Button(window, "CloseButton", "btn_red", 76, 76, 20, position, click, quietWhileBlocked: true).Button;
        Sprite(b.SceneObject, "Icon", "icon_close", 40, 40, 21);
        return b;
    }

    /// <summary>The store's title ribbon across the top of a window, with its label.</summary>
    public static UILabel TitleBar(SceneObject window, int width, int y)
    {
        Sprite(window, "TitleBar", "ui_newpackage_9", width, 84, 2, new Vector3(0, y, 0), sliced: true, atlas: StoreAtlas);
        return Label(window, "TitleLabel", "", 40, width - 120, 60, 3, Cream, new Vector3(0, y + 6, 0), outline: true);
    }

    /// <summary>A dialog button: a nine-sliced face, the game's press animation and a caption with an ink outline.</summary>
    public static (TQButton Button, UILabel Caption) CaptionButton(SceneObject parent, string name, string face, int width, int height,
        float x, float y, string caption = "", int fontSize = 32, int depth = 6)
    {
        var s = Sprite(parent, name, face, width, height, depth, new Vector3(x, y, 0), sliced: true, atlas: AtlasOf(face));
        var button = Press(s);
        var label = Label(s.SceneObject, name + "Label", caption, fontSize, width - 30, height - 22, depth + 1, Cream,
            new Vector3(0, 4, 0), outline: true);
        return (button, label);
    }

    /// <summary>A round close button with the cross, at a card's top-right corner.</summary>
    public static TQButton CloseCross(SceneObject window, float x, float y) =>
        Press(Sprite(window, "CloseButton", "icon_close", 72, 72, 8, new Vector3(x, y, 0)));

    /// <summary>Sets a sprite's picture and its button's normal picture.</summary>
    public static void SetButtonSprite(UISprite? sprite, UIButton? button, string name)
    {
        if (sprite != null) sprite.SpriteName = name;
        if (button != null) button.NormalSprite = name;
    }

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

    // ----- the dialogs' parts -----

    /// <summary>
    /// The title: cream text with an ink outline on an ember ribbon across the card's top edge. The
    /// ribbon hangs under the label, so hiding the label hides both.
    /// </summary>
    public static UILabel Ribbon(SceneObject window, string name, int width, float y, string text = "")
    {
        var label = Label(window, name, text, 38, width - 110, 56, 7, Cream, new Vector3(0, y + 6, 0), outline: true);
        Sprite(label.SceneObject, name + "Ribbon", "dialog_ribbon", width, 84, 6, new Vector3(0, -6, 0), sliced: true, atlas: Dialogs);
        return label;
    }

    /// <summary>A text-entry field on a light well; the label shows the value or the default text.</summary>
    public static UIInput Field(SceneObject parent, string name, int width, int height, float x, float y, string defaultText,
        int fontSize = 30)
    {
        var well = Sprite(parent, name, "input_field", width, height, 4, new Vector3(x, y, 0), sliced: true, atlas: Dialogs);
        var label = Label(well.SceneObject, name + "Text", "", fontSize, width - 36, height - 20, 5, Ink);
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
        var band = Sprite(parent, name + "Row", "row_band", width, 84, 3, new Vector3(0, y, 0), sliced: true, atlas: Dialogs);
        float left = -width / 2f;
        Sprite(band.SceneObject, name + "Icon", icon, 56, 56, 4, new Vector3(left + 48, 0, 0), atlas: AtlasOf(icon));
        var caption = Paragraph(band.SceneObject, name + "Label", "", 30, width - 300, 60, left + 86 + (width - 300) / 2f, 2);
        caption.Alignment = UILabelAlignment.Left;

        float sx = width / 2f - 82;
        var sprite = Sprite(band.SceneObject, name + "Sprite", "ui_setting_6", 112, 60, 5, new Vector3(sx, 0, 0), atlas: Dialogs);
        var button = Press(sprite);
        var onSprite = Sprite(band.SceneObject, name + "OnSprite", null, 12, 12, 4, new Vector3(sx - 78, 0, 0), color: Teal);
        var offSprite = Sprite(band.SceneObject, name + "OffSprite", null, 12, 12, 4, new Vector3(sx - 78, 0, 0), color: Muted);
        var onLabel = Paragraph(band.SceneObject, name + "OnLabel", "ON", 26, 70, 40, sx - 118, 2, Teal, 5);
        var offLabel = Paragraph(band.SceneObject, name + "OffLabel", "OFF", 26, 70, 40, sx - 118, 2, Muted, 5);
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
        var count = Label(frame.SceneObject, name + "Count", "", 24, size + 30, 34, depth + 2, Cream,
            new Vector3(0, -size / 2f + 4, 0), outline: true);
        return (frame, icon, count);
    }

    /// <summary>Binds a popup's tweens to its "Window" child and its dimmed backdrop (after the usual binding).</summary>
    public static void BindWindowTweens(TQPopup.PopupBase popup)
    {
        var window = popup.Transform.Find("Window")?.SceneObject;
        popup.m_TweenScale = window?.GetComponent<UITweenScale>() ?? popup.m_TweenScale;
        popup.m_TweenAlpha = window?.GetComponent<UITweenAlpha>() ?? popup.m_TweenAlpha;
        popup.m_BackTweenAlpha = popup.BackgroundObject?.GetComponent<UITweenAlpha>();
    }

    // ----- lists -----

    /// <summary>
    /// The clipping list of a tab page on a new child: a panel clipped to <paramref name="width"/> x
    /// <paramref name="height"/> whose top edge is at local y 0 of the list, so cells stack from 0 downward.
    /// </summary>
    public static (UIPanel Panel, UIScrollView Scroll) ScrollList(SceneObject page, string name, int width, int height, int depth) =>
        ClipList(Child(page, name), width, height, depth);

    /// <summary>A scrolling list as <see cref="ScrollList"/> under a holder node at <paramref name="position"/>, in its own sorting order.</summary>
    public static UIPanel HeldScrollList(SceneObject parent, string name, int width, int height, int depth, int sortingOrder, Vector3 position)
    {
        var holder = Child(parent, name + "Holder", position);
        var (panel, _) = ScrollList(holder, name, width, height, depth);
        panel.SortingOrder = sortingOrder;
        return panel;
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
            c.GetComponent<ICellLayout>()?.Relayout(width);
        }
        scroll?.ResetPosition();
    }

    // ----- sizes and showing -----

    /// <summary>Shows or hides an object that may be missing.</summary>
    public static void Show(SceneObject? o, bool on) => o?.SetActive(on);

    public static void Show(Component? c, bool on) => c?.SceneObject.SetActive(on);

    /// <summary>Fits a sprite's picture into a frame's width: native size times (frame width x share) / its width, truncated.</summary>
    public static void FitToWidth(UISprite sprite, float frameWidth, float share)
    {
        sprite.MakeNativeSize();
        if (sprite.Width <= 0) return;
        float k = frameWidth * share / sprite.Width;
        sprite.SetSize((int)(sprite.Width * k), (int)(sprite.Height * k));
    }

    /// <summary>Multiplies a widget's width and height, truncating each.</summary>
    public static void Scale(UIWidget w, float k) => w.SetSize((int)(w.Width * k), (int)(w.Height * k));

    // ----- texts -----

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

    /// <summary>A float in its short text form (up to seven significant digits: 1500 x 0.001 reads "1.5").</summary>
    public static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    // ----- the battle view's widgets -----
    // The battle view builds on transforms in design space; its sprites take the lobby atlas for the
    // names it holds, its labels take a rim that suits their size, and its buttons stay quiet while
    // the touch block is up.

    /// <summary>A design-space point (bottom-left origin) in the toolkit's units.</summary>
    public static Vector3 D(float x, float y) => UIRoot.DesignToToolkit(new Vector3(x, y, 0));

    /// <summary>A new child holding a panel at a depth.</summary>
    public static UIPanel ChildPanel(string name, Transform parent, int depth)
    {
        var p = new SceneObject(name, parent).AddComponent<UIPanel>();
        p.Depth = depth;
        return p;
    }

    /// <summary>A sprite of the view's lobby atlas when it holds the picture, else of its common atlas; sliced for the frame pictures.</summary>
    public static UISprite ViewSprite(ViewStyle v, string name, Transform parent, Vector3 local, int w, int h, string sprite,
        Color? colour = null, int depth = 0, UIAtlas? atlas = null)
    {
        var s = Child(parent.SceneObject, name, local).AddComponent<UISprite>();
        s.Atlas = atlas ?? (v.LobbyAtlasHas(sprite) ? v.LobbyAtlas : v.CommonAtlas);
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

    /// <summary>A flat block of colour, of the common atlas's white where it has one (the texture of the panels and buttons it lies among).</summary>
    public static UISprite Block(ViewStyle v, string name, Transform parent, Vector3 local, int w, int h, Color colour, int depth = 0) =>
        ViewSprite(v, name, parent, local, w, h, "white", colour, depth, v.CommonAtlas?.Contains("white") == true ? v.CommonAtlas : v.LobbyAtlas);

    /// <summary>A label the game state can rewrite, cream unless told, with a rim that suits its size unless told not to.</summary>
    public static TextLabel ViewLabel(string name, Transform parent, Vector3 local, string text, int size, int w, int h, Color? colour = null,
        int depth = 2, UILabelAlignment align = UILabelAlignment.Center, bool outline = true)
    {
        var l = Child(parent.SceneObject, name, local).AddComponent<TextLabel>();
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
    public static UISprite LockCover(ViewStyle v, Transform parent, int w, int h, int depth) =>
        ViewSprite(v, "Cover", parent, Vector3.Zero, w, h, "btn_gray", Hex("5a4a66"), depth);

    /// <summary>A label whose text the view's text pass writes by name.</summary>
    public static TextLabel Caption(ViewStyle v, string name, Transform parent, Vector3 local, int size, int w, int h, Color? colour = null, int depth = 2)
    {
        var l = ViewLabel(name, parent, local, "", size, w, h, colour, depth);
        v.Captions[name] = l;
        return l;
    }

    /// <summary>A button of the view: its taps are ignored while the touch block is up.</summary>
    public static UIButton ViewButton(ViewStyle v, string name, Transform parent, Vector3 local, int w, int h, string sprite, Action click, int depth = 0)
    {
        var s = ViewSprite(v, name, parent, local, w, h, sprite, null, depth);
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

/// <summary>What the battle view builds with: its common and lobby atlases, and the captions its text pass writes by name.</summary>
public sealed class ViewStyle
{
    public UIAtlas? CommonAtlas, LobbyAtlas;

    /// <summary>Every caption made, by name.</summary>
    public readonly Dictionary<string, TextLabel> Captions = new();

    public bool LobbyAtlasHas(string name) => LobbyAtlas?.Contains(name) == true;
}

/// <summary>A cell that lays out its parts again when its list gives it a new width.</summary>
public interface ICellLayout
{
    void Relayout(int width);
}
