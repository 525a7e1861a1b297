/*
 * Builds one screen that shows the widget kinds side by side and keeps handles to those a caller
 * may want to inspect or operate. The constructor does all the work: it makes the atlas and root,
 * fills a main panel from top to bottom, then adds a clipped list and a popup on panels of their
 * own. The Panel, Sprite and Label helpers create one scene object each, placed relative to its
 * parent. DesignBox turns a widget's corners into design coordinates, for finding it in a picture
 * or aiming input at it.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Text;
using Cinder.Engine.Widgets;

namespace Cinder.Window.Tests.Gallery;

/// <summary>One screen with each widget kind, laid out in toolkit space (origin at the screen centre).</summary>
public sealed class GalleryScene
{
    public static readonly Color Backdrop = new(0.10f, 0.11f, 0.17f);

    public UIRoot Root { get; }
    public UIAtlas Atlas { get; }
    public UILabel Title { get; private set; } = null!;
    public UILabel Tagged { get; private set; } = null!;
    public UILabel Korean { get; private set; } = null!;
    public UILabel Japanese { get; private set; } = null!;
    public UIButton Button { get; private set; } = null!;
    public UIToggle Toggle { get; private set; } = null!;
    public UISlider Slider { get; private set; } = null!;
    public UIInput Field { get; private set; } = null!;
    public UISprite Radial { get; private set; } = null!;
    public UIScrollView List { get; private set; } = null!;
    public UIPanel Popup { get; private set; } = null!;
    /// <summary>
    /// Raised by the handler on Button alone; the disabled button has no handler that could change
    /// it.
    /// </summary>
    public int Clicks { get; private set; }

    public GalleryScene()
    {
        RenderSystem.ClearColor = Backdrop;
        // The atlas and root come first because Sprite reads Atlas and Panel reads Root.
        Atlas = UIShapes.CreateAtlas();
        Root = UIRoot.Create("Gallery");
        var main = Panel("Main", 0);
        Sprite(main, "Frame", "panel", 680, 1240, Vector2.Zero, UISpriteType.Sliced, new Color(0.18f, 0.2f, 0.3f), 0);

        Title = Label(main, "Title", "Widget gallery", 52, new Vector2(0, 570), 640, 70);
        Title.Effect = UILabelEffect.Outline;
        Title.EffectColor = new Color(0.1f, 0.1f, 0.3f);
        Title.EffectDistance = new Vector2(2, 2);
        // Mixes colour tags, closing tags and plain text; the last bracketed words are not a
        // colour code, so the label also has to cope with a tag it cannot parse.
        Tagged = Label(main, "Tagged", "[FF4040]12[-]/[40FF80]34[-] gold [FFD040]x2[-] [bad tag]", 32, new Vector2(0, 500), 640, 44);
        Korean = Label(main, "Korean", "한국어 모험 시작", 36, new Vector2(-160, 440), 300, 48);
        Japanese = Label(main, "Japanese", "ひらがな カタカナ 漢字", 36, new Vector2(160, 440), 320, 48);
        Japanese.Effect = UILabelEffect.Shadow;

        // buttons
        var b = Sprite(main, "Button", "button", 260, 90, new Vector2(-170, 330), UISpriteType.Sliced, new Color(0.3f, 0.55f, 0.95f), 2);
        b.SceneObject.AddComponent<UIBoxCollider>();
        Button = b.SceneObject.AddComponent<UIButton>();
        Button.AddClick(() => Clicks++);
        // Label gives depth 5 by default; captions are set to 3, just above their button's 2.
        Label(b.Transform, "Caption", "Press me", 34, Vector2.Zero, 240, 60).Depth = 3;
        var off = Sprite(main, "Disabled", "button", 260, 90, new Vector2(170, 330), UISpriteType.Sliced, new Color(0.3f, 0.55f, 0.95f), 2);
        off.SceneObject.AddComponent<UIBoxCollider>();
        off.SceneObject.AddComponent<UIButton>().IsEnabled = false;
        Label(off.Transform, "Caption", "Disabled", 34, Vector2.Zero, 240, 60).Depth = 3;

        // toggle + slider
        var box = Sprite(main, "Toggle", "button", 70, 70, new Vector2(-270, 220), UISpriteType.Sliced, Color.White, 2);
        box.SceneObject.AddComponent<UIBoxCollider>();
        Toggle = box.SceneObject.AddComponent<UIToggle>();
        Toggle.Checkmark = Sprite(box.Transform, "Check", "check", 56, 56, Vector2.Zero, UISpriteType.Simple, new Color(0.1f, 0.6f, 0.2f), 3);
        // The checkmark is assigned before the state is set, so the toggle already has its sprite
        // when it is switched on.
        Toggle.Set(true, false);
        var track = Sprite(main, "Slider", "button", 400, 36, new Vector2(70, 220), UISpriteType.Sliced, new Color(0.35f, 0.35f, 0.42f), 2);
        track.SceneObject.AddComponent<UIBoxCollider>();
        var fill = Sprite(track.Transform, "Fill", "white", 400, 36, Vector2.Zero, UISpriteType.Filled, new Color(1f, 0.7f, 0.2f), 3);
        Slider = track.SceneObject.AddComponent<UISlider>();
        // The fill has the track's full size of 400 by 36 and is handed over before the value is
        // set, so 0.6 has a sprite to act on and stands for 240 of the 400 units.
        Slider.Foreground = fill;
        Slider.Value = 0.6f;

        // text entry
        var field = Sprite(main, "Field", "panel", 600, 70, new Vector2(0, 120), UISpriteType.Sliced, new Color(0.92f, 0.92f, 0.96f), 2);
        field.SceneObject.AddComponent<UIBoxCollider>();
        var fieldText = Label(field.Transform, "Text", "", 32, Vector2.Zero, 560, 50);
        fieldText.Color = new Color(0.15f, 0.15f, 0.2f);
        fieldText.Depth = 3;
        fieldText.Alignment = UILabelAlignment.Left;
        Field = field.SceneObject.AddComponent<UIInput>();
        // The input writes into a label that is a child of the field sprite, so the label is made
        // and styled first. It is 560 wide in a field of 600, leaving 20 units on each side.
        Field.Label = fieldText;
        Field.DefaultText = "Type a coupon code";

        // fills and tiles
        Sprite(main, "Horizontal", "white", 180, 40, new Vector2(-220, 20), UISpriteType.Filled, new Color(0.9f, 0.3f, 0.3f), 2).FillAmount = 0.7f;
        var vert = Sprite(main, "Vertical", "white", 60, 120, new Vector2(-60, 0), UISpriteType.Filled, new Color(0.3f, 0.9f, 0.5f), 2);
        vert.FillDirection = UIFillDirection.Vertical; vert.FillAmount = 0.45f;
        Radial = Sprite(main, "Radial", "circle", 120, 120, new Vector2(80, 0), UISpriteType.Filled, new Color(0.6f, 0.5f, 1f), 2);
        Radial.FillDirection = UIFillDirection.Radial360; Radial.FillAmount = 0.7f;
        Sprite(main, "Tiled", "stripes", 120, 120, new Vector2(240, 0), UISpriteType.Tiled, Color.White, 2);

        // a clipped scroll view of cells in a grid
        var listObj = new SceneObject("List", main.Transform);
        listObj.Transform.LocalPosition = new Vector3(0, -300, 0);
        var listPanel = listObj.AddComponent<UIPanel>();
        listPanel.Depth = 1;
        listPanel.Clipping = UIClipping.Rect;
        // The region is 600 by 400 about the list's own origin. The backing sprite is 620 by 420
        // at the same place, which leaves a 10 unit border, and it belongs to the main panel, so
        // it is neither clipped nor scrolled with the cells.
        listPanel.BaseClipRegion = new Vector4(0, 0, 600, 400);
        List = listObj.AddComponent<UIScrollView>();
        Sprite(main, "ListBack", "panel", 620, 420, new Vector2(0, -300), UISpriteType.Sliced, new Color(0.12f, 0.13f, 0.2f), 1);
        var gridObj = new SceneObject("Grid", listObj.Transform);
        // With columns 200 apart starting at -200, the three cells of a row are centred on -200, 0
        // and 200. At 190 wide they reach from -295 to 295, inside the 600 wide clip.
        gridObj.Transform.LocalPosition = new Vector3(-200, 140, 0);
        var grid = gridObj.AddComponent<UIGrid>();
        grid.Arrangement = UIGridArrangement.Horizontal;
        grid.MaxPerLine = 3; grid.CellWidth = 200; grid.CellHeight = 120;
        // Eighteen cells at three per line make six rows of 120, 720 units against a clip 400
        // high, so part of the list lies outside the view and there is something to scroll.
        for (int i = 0; i < 18; i++)
        {
            // Runs from 0 to 17/18, so the sine and cosine cover nearly one full turn without
            // repeating the first colour. Red stays between 0.15 and 0.65 and blue between 0.3 and
            // 0.9; cell 0 gets 0.4 and 0.9.
            var hue = i / 18f;
            var cell = Sprite(gridObj.Transform, $"Cell{i}", "button", 190, 110, Vector2.Zero, UISpriteType.Sliced,
                new Color(0.4f + 0.5f * MathF.Sin(hue * 6.28f) * 0.5f, 0.45f, 0.6f + 0.3f * MathF.Cos(hue * 6.28f)), 2);
            cell.SceneObject.AddComponent<UIBoxCollider>();
            Sprite(cell.Transform, "Icon", "circle", 50, 50, new Vector2(-55, 0), UISpriteType.Simple, Color.White, 3);
            // The shown number is one more than the index, so the object Cell0 reads "Item 1".
            Label(cell.Transform, "Name", $"Item [FFE060]{i + 1}[-]", 28, new Vector2(25, 0), 110, 40).Depth = 3;
        }
        // Cells are all created at the grid's origin, so this has to follow the loop; without it
        // they would lie on top of one another.
        grid.Reposition();

        // a popup above everything, with a tween
        Popup = Panel("Toast", 65);
        Popup.RenderQueue = 6055; Popup.SortingOrder = 15;
        var toast = Sprite(Popup.Transform, "ToastBack", "panel", 420, 80, new Vector2(0, -560), UISpriteType.Sliced, new Color(0.04f, 0.04f, 0.07f), 0);
        Label(toast.Transform, "ToastText", "Saved!", 34, Vector2.Zero, 380, 60).Depth = 1;
        var pulse = toast.SceneObject.AddComponent<UITweenScale>();
        // The scale swings between 0.95 and 1.05, so the 420 wide toast varies from 399 to 441
        // units, taking half a second each way. Pictures taken at different moments therefore
        // differ here.
        pulse.From = new Vector3(0.95f); pulse.To = new Vector3(1.05f); pulse.Duration = 0.5f; pulse.Style = UITweenStyle.PingPong;
        var spin = Radial.SceneObject.AddComponent<UITweenRotation>();
        // The two ends of the turn are the same angle, so the loop restarts without a visible
        // jump. The speed is 120 degrees a second.
        spin.From = 0; spin.To = -360; spin.Duration = 3f; spin.Style = UITweenStyle.Loop;
    }

    private UIPanel Panel(string name, int depth)
    {
        var o = new SceneObject(name, Root.Transform);
        var p = o.AddComponent<UIPanel>();
        p.Depth = depth;
        return p;
    }

    private UISprite Sprite(UIPanel panel, string name, string sprite, int w, int h, Vector2 at, UISpriteType type, Color color, int depth) =>
        Sprite(panel.Transform, name, sprite, w, h, at, type, color, depth);

    /// <summary>
    /// Position is relative to the parent, and depth orders the sprite among the widgets of its
    /// panel. It is an instance method because the sprite name is looked up in this gallery's
    /// Atlas.
    /// </summary>
    private UISprite Sprite(Transform parent, string name, string sprite, int w, int h, Vector2 at, UISpriteType type, Color color, int depth)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var s = o.AddComponent<UISprite>();
        s.Atlas = Atlas; s.SpriteName = sprite; s.Type = type; s.Color = color; s.Depth = depth;
        s.SetSize(w, h);
        return s;
    }

    private static UILabel Label(UIPanel panel, string name, string text, int size, Vector2 at, int w, int h) =>
        Label(panel.Transform, name, text, size, at, w, h);

    private static UILabel Label(Transform parent, string name, string text, int size, Vector2 at, int w, int h)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var l = o.AddComponent<UILabel>();
        // Depth 5 puts text above the sprites here, which use 0 to 3; callers that need another
        // order overwrite it on the returned label.
        l.Text = text; l.FontSize = size; l.Depth = 5;
        l.SetSize(w, h);
        return l;
    }

    /// <summary>The design-space box of a widget (axis-aligned).</summary>
    public static RectF DesignBox(UIWidget w)
    {
        // Corners 0 and 2 are diagonally opposite, and taking the minimum and maximum makes the
        // result independent of which is lower or further left. Two corners describe the box only
        // while the widget is upright: a square turned by 45 degrees would give almost no width,
        // so the spinning Radial does not suit it.
        var c = w.WorldCorners;
        var a = UIRoot.ToolkitToDesign(new Vector2(c[0].X, c[0].Y));
        var b = UIRoot.ToolkitToDesign(new Vector2(c[2].X, c[2].Y));
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Worked out anew at each read, and false while the default font is still the built-in one, so
    /// read it after fonts have been loaded.
    /// </summary>
    public static bool HasFont => Fonts.Default != Fonts.Builtin;
}
