/*
 * Checks the widget layer from layout to interaction: draw order, hit testing, clipping, sprite
 * geometry, and the button, toggle, slider and text entry controls. The Ui helpers build small
 * trees under a UIRoot, and tests step a HeadlessEngine so that its Recorder holds the vertices
 * and commands of the drawn frame. Geometry is asserted in design space, 720 x 1280 with y
 * upwards, while widgets are placed in toolkit space, whose origin is the design centre (360,
 * 640). Interaction tests send input through e.Backend and step before reading the result.
 */
using System.Numerics;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>Builders for widget trees in tests.</summary>
internal static class Ui
{
    /// <summary>
    /// The three numbers default to the plain case, so a test names only the ones it is about.
    /// Drawing compares sorting first, then renderQueue, then depth.
    /// </summary>
    public static UIPanel Panel(Transform parent, string name, int depth = 0, int renderQueue = UIPanel.DefaultRenderQueue, int sorting = 0)
    {
        var o = new SceneObject(name, parent);
        var p = o.AddComponent<UIPanel>();
        p.Depth = depth; p.RenderQueue = renderQueue; p.SortingOrder = sorting;
        return p;
    }

    /// <summary>
    /// Position is in the parent's space and the size is centred on it unless the pivot is changed.
    /// With touchable false no collider is added, so the widget is drawn but cannot be hit, which
    /// suits labels and fills lying over a touchable parent.
    /// </summary>
    public static T Widget<T>(Transform parent, string name, int w, int h, Vector2 pos = default, int depth = 0, bool touchable = true)
        where T : UIWidget, new()
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(pos, 0);
        var widget = o.AddComponent<T>();
        widget.SetSize(w, h);
        widget.Depth = depth;
        if (touchable) o.AddComponent<UIBoxCollider>();
        return widget;
    }

    /// <summary>A 64 x 64 atlas: "solid" (16 x 16), "frame" (32 x 32, borders 8) and "bar" (32 x 8).</summary>
    public static UIAtlas Atlas()
    {
        // Four bytes per pixel, all 255, give opaque white everywhere. Tests can therefore tell
        // regions apart only by their texture coordinates and geometry, not by colour.
        var px = new byte[64 * 64 * 4];
        Array.Fill(px, (byte)255);
        return UIAtlas.FromPixels("test", 64, 64, px,
            ("solid", new RectF(0, 0, 16, 16), Vector4.Zero),
            ("frame", new RectF(16, 0, 32, 32), new Vector4(8, 8, 8, 8)),
            ("bar", new RectF(0, 32, 32, 8), Vector4.Zero));
    }

    /// <summary>Distinct colours so that each widget's vertices can be told apart.</summary>
    public static Color Tag(int i) => Color.FromBytes((byte)(10 + i), 0, 0);

    /// <summary>The order in which tagged colours appear in the recorded triangles.</summary>
    public static List<int> DrawnTags(RecordingRenderer rec)
    {
        // Runs of equal tags are merged, so the six vertices of a quad add one entry. A tag that
        // comes back after another is listed again, which exposes interleaved drawing.
        var list = new List<int>();
        foreach (var v in rec.Vertices)
        {
            int t = v.Color.R - 10;
            // Untagged vertices are skipped: white fails the green and blue test, and black gives
            // 0 - 10 = -10.
            if (v.Color.G != 0 || v.Color.B != 0 || t < 0) continue;
            if (list.Count == 0 || list[^1] != t) list.Add(t);
        }
        return list;
    }

    /// <summary>
    /// Lets tests aim from the screen centre: (0, 0) becomes (360, 640) in design space.
    /// </summary>
    public static Vector2 Design(float x, float y) => UIRoot.ToolkitToDesign(new Vector2(x, y));
}

/// <summary>
/// The first tests share one shuffled table of layers, so that drawing and touch are held to the
/// same order from opposite ends.
/// </summary>
public class WidgetTests
{
    // name, sorting order, render queue, panel depth, widget depth
    private static readonly (string Name, int Sorting, int Queue, int PanelDepth, int WidgetDepth)[] Table =
    [
        ("popupTop", 60, 6110, 63, 0),
        ("hudHigh", 0, 3000, 5, 2),
        ("hudLow", 0, 3000, 5, 1),
        ("background", 0, 3000, 1, 50),
        ("popup", 15, 6050, 60, 0),
        ("queued", 0, 4000, 0, 0),
        ("toast", 15, 6055, 65, 0),
    ];

    private static (UIRoot Root, List<UIWidget> Widgets) BuildTable()
    {
        var root = UIRoot.Create();
        var widgets = new List<UIWidget>();
        // Rows with the same sorting, queue and panel depth share one panel, named after the first
        // of them. That puts hudHigh and hudLow side by side in a single panel, where only widget
        // depth separates them.
        var shared = new Dictionary<(int, int, int), UIPanel>();
        for (int i = 0; i < Table.Length; i++)
        {
            var row = Table[i];
            var key = (row.Sorting, row.Queue, row.PanelDepth);
            if (!shared.TryGetValue(key, out var panel))
                shared[key] = panel = Ui.Panel(root.Transform, "panel-" + row.Name, row.PanelDepth, row.Queue, row.Sorting);
            var w = Ui.Widget<UISprite>(panel.Transform, row.Name, 200, 200, depth: row.WidgetDepth);
            // These sprites have no atlas yet still emit vertices, which is all the tag lookup
            // needs.
            w.Color = Ui.Tag(i);
            widgets.Add(w);
        }
        return (root, widgets);
    }

    [Fact]
    public void Panels_and_widgets_draw_by_sorting_order_then_render_queue_then_depth()
    {
        using var e = new HeadlessEngine();
        BuildTable();
        e.Step();
        // Sorting 0 comes first. Within it, queue 3000 precedes 4000, so "queued" lies above the
        // hud despite its panel depth of 0, and "background" stays lowest because its panel depth
        // of 1 outranks its widget depth of 50.
        var names = Ui.DrawnTags(e.Recorder).Select(i => Table[i].Name).ToList();
        Assert.Equal(["background", "hudLow", "hudHigh", "queued", "popup", "toast", "popupTop"], names);
    }

    [Theory]
    [InlineData("", "popupTop")]
    [InlineData("popupTop", "toast")]
    [InlineData("popupTop,toast", "popup")]
    [InlineData("popupTop,toast,popup,queued", "hudHigh")]
    [InlineData("popupTop,toast,popup,queued,hudHigh", "hudLow")]
    public void A_touch_goes_to_the_topmost_widget_by_draw_order(string hidden, string expected)
    {
        using var e = new HeadlessEngine();
        var (_, widgets) = BuildTable();
        // The widgets all overlap at the centre, so hiding the upper ones must uncover the next in
        // reverse draw order. An empty string yields no names and hides nothing.
        foreach (var name in hidden.Split(',', StringSplitOptions.RemoveEmptyEntries))
            widgets.First(w => w.Name == name).SceneObject.SetActive(false);
        e.Step();
        Assert.Equal(expected, UITouch.HitTest(Ui.Design(0, 0))?.Name);
    }

    [Fact]
    public void Popup_layering_numbers_put_each_new_popup_over_the_last()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        // A depth of 200 exceeds that of the popups, yet the hud must stay below them because its
        // sorting order and queue are lower.
        var hud = Ui.Panel(root.Transform, "hud", depth: 200);
        var first = Ui.Panel(root.Transform, "first", 60, 6050, 15);
        var second = Ui.Panel(root.Transform, "second", 63, 6110, 60);
        var third = Ui.Panel(root.Transform, "third", 66, 6170, 60);
        int i = 0;
        // Creation order sets the tags: third 0, hud 1, second 2, first 3. Drawing hud, first,
        // second, third therefore reads 1, 3, 2, 0.
        foreach (var p in new[] { third, hud, second, first })
            Ui.Widget<UISprite>(p.Transform, p.Name + "-w", 100, 100, depth: 1000).Color = Ui.Tag(i++);
        e.Step();
        Assert.Equal(["hud", "first", "second", "third"], root.PanelsInOrder.Select(p => p.Name).ToList());
        Assert.Equal([1, 3, 2, 0], Ui.DrawnTags(e.Recorder));
        Assert.Equal("third-w", UITouch.HitTest(Ui.Design(0, 0))?.Name);
    }

    [Fact]
    public void Alpha_multiplies_down_the_tree_and_through_the_panel()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        panel.Alpha = 0.5f;
        var parent = Ui.Widget<UIWidget>(panel.Transform, "parent", 100, 100);
        parent.Alpha = 0.5f;
        var child = Ui.Widget<UISprite>(parent.Transform, "child", 50, 50);
        child.Color = new Color(1, 1, 1, 0.5f);
        e.Step();
        // Panel, parent and the child's own colour each contribute 0.5, and 0.5 * 0.5 * 0.5 =
        // 0.125. As a byte that is 31.875, rounded to 32. The parent is a bare UIWidget and adds
        // no vertices of its own, which would have carried 64.
        Assert.Equal(0.125f, child.DrawnAlpha, 3);
        Assert.All(e.Recorder.Vertices, v => Assert.Equal(32, v.Color.A));
        parent.Alpha = 0;
        e.Step();
        Assert.Empty(e.Recorder.Vertices); // fully transparent widgets draw nothing
    }

    [Fact]
    public void Clipping_pushes_the_intersection_of_nested_clip_regions()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var outer = Ui.Panel(root.Transform, "outer");
        outer.Clipping = UIClipping.Rect;
        // The region holds centre x, centre y, width and height in the panel's space, unlike RectF
        // below, which starts from a corner.
        outer.BaseClipRegion = new Vector4(0, 0, 400, 400);
        var inner = Ui.Panel(outer.Transform, "inner", depth: 1);
        inner.Clipping = UIClipping.Rect;
        inner.BaseClipRegion = new Vector4(150, 0, 200, 100);
        inner.ClipOffset = new Vector2(10, 0);
        Ui.Widget<UISprite>(inner.Transform, "w", 50, 50);
        e.Step();
        var pushes = e.Recorder.Commands.Where(c => c.Kind == DrawCommandKind.PushScissor).Select(c => c.Rect).ToList();
        // The outer region runs from 360 - 200 = 160 and 640 - 200 = 440. Vertically the inner one
        // needs no cutting: 640 - 50 = 590, 100 high.
        Assert.Equal(2, pushes.Count);
        Assert.Equal(new RectF(160, 440, 400, 400), pushes[0]);
        // inner region: centre x 160 in toolkit space, 200 wide → 420..620 in design, cut at the outer edge 560
        Assert.Equal(new RectF(420, 590, 140, 100), pushes[1]);
        // Each push needs its pop, or the clip region would carry over to whatever is drawn next.
        Assert.Equal(2, e.Recorder.Commands.Count(c => c.Kind == DrawCommandKind.PopScissor));
    }

    [Fact]
    public void Toolkit_space_is_design_space_centred_and_follows_the_root()
    {
        using var e = new HeadlessEngine();
        Assert.Equal(new Vector3(0, 0, 5), UIRoot.DesignToToolkit(new Vector3(360, 640, 5)));
        Assert.Equal(new Vector2(720, 1280), UIRoot.ToolkitToDesign(new Vector2(360, 640)));
        // At 1080 x 1920 one design unit covers 1.5 screen pixels, so the screen corner still maps
        // to -360, -640 and 360, 640 maps to the full resolution.
        Screen.SetResolution(1080, 1920);
        Assert.Equal(new Vector2(-360, -640), UIRoot.ScreenToToolkit(Vector2.Zero));
        Assert.Equal(new Vector2(1080, 1920), UIRoot.ToolkitToScreen(new Vector2(360, 640)));
        var root = UIRoot.Create();
        // Doubling the root must cancel out: the widget at x 50, 100 wide, still reports its left
        // edge at 0, and a world x of 200 comes back as 100.
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var panel = Ui.Panel(root.Transform, "p");
        var w = Ui.Widget<UISprite>(panel.Transform, "w", 100, 100, new Vector2(50, 0));
        Assert.Equal(new Vector3(0, -50, 0), w.WorldCorners[0]); // toolkit units, whatever the root's own scale
        Assert.Equal(new Vector3(100, 0, 0), root.WorldToToolkit(new Vector3(200, 0, 0)));
        e.Step();
        Assert.Equal("w", UITouch.HitTest(Ui.Design(90, 40))?.Name);
    }

    [Fact]
    public void Collider_follows_the_widget_size()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        var w = Ui.Widget<UISprite>(panel.Transform, "w", 100, 100);
        e.Step();
        Assert.Null(UITouch.HitTest(Ui.Design(120, 0)));
        // No step follows the change, so the hit test must use the current size. The half width
        // grows from 50 to 150, which brings x = 120 inside.
        w.Width = 300;
        Assert.Equal("w", UITouch.HitTest(Ui.Design(120, 0))?.Name);
        w.PivotOffset = new Vector2(0, 0.5f); // now spans 0..300
        Assert.Null(UITouch.HitTest(Ui.Design(-20, 0)));
        Assert.Equal("w", UITouch.HitTest(Ui.Design(280, 0))?.Name);
    }

    /// <summary>
    /// Copies the values out of the recorder, so a list taken before a later step can still be read
    /// on its own.
    /// </summary>
    private static List<(Vector2 Pos, Vector2 Uv)> Verts(RecordingRenderer r) => r.Vertices.Select(v => (v.Position, v.UV)).ToList();

    [Fact]
    public void Sprite_kinds_produce_the_expected_geometry()
    {
        using var e = new HeadlessEngine();
        var atlas = Ui.Atlas();
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        // Centred at (360, 640), the sprite spans 310..410 by 610..670, and the positions below
        // are measured from those edges. The same sprite is reused, so settings carry over from
        // one stage to the next.
        var s = Ui.Widget<UISprite>(panel.Transform, "s", 100, 60, touchable: false);
        s.Atlas = atlas; s.SpriteName = "solid";
        e.Step();
        var v = Verts(e.Recorder);
        Assert.Equal(6, v.Count);
        Assert.Equal(new Vector2(310, 610), v[0].Pos);
        // Texture v runs downwards while y runs upwards, so the bottom edge of the 16 pixel region
        // has v = 16 / 64 = 0.25 and the top edge has 0.
        Assert.Equal(new Vector2(0, 0.25f), v[0].Uv); // bottom-left of the region
        Assert.Equal(new Vector2(0.25f, 0), v[2].Uv);

        s.SpriteName = "frame"; s.Type = UISpriteType.Sliced;
        e.Step();
        v = Verts(e.Recorder);
        // Slicing gives a 3 x 3 grid of quads with six vertices each. The borders keep their 8
        // units, so the cuts fall at 310 + 8 = 318 and 410 - 8 = 402.
        Assert.Equal(9 * 6, v.Count);
        var xs = v.Select(p => p.Pos.X).Distinct().Order().ToList();
        Assert.Equal([310f, 318f, 402f, 410f], xs);

        s.FillCenter = false;
        e.Step();
        Assert.Equal(8 * 6, e.Recorder.Vertices.Count);

        s.SpriteName = "bar"; s.Type = UISpriteType.Tiled;
        e.Step();
        // Counts round up because the last column and row are partial: 100 / 32 = 3.125 and 60 / 8
        // = 7.5. FillCenter is still false here and does not reduce the tiles.
        Assert.Equal(4 * 8 * 6, e.Recorder.Vertices.Count); // 32 x 8 tiles over 100 x 60 → 4 x 8

        s.SpriteName = "solid"; s.Type = UISpriteType.Filled; s.FillDirection = UIFillDirection.Horizontal; s.FillAmount = 0.25f;
        e.Step();
        v = Verts(e.Recorder);
        // A quarter of the 100 width ends at 310 + 25 = 335. The texture is cut with it, not
        // squeezed: 0.25 * 0.25 = 0.0625.
        Assert.Equal(335f, v.Max(p => p.Pos.X));
        Assert.Equal(0.0625f, v.Max(p => p.Uv.X), 4);

        // FillAmount is still 0.25, so the visible strip is 60 * 0.25 = 15 high. Inverting hangs
        // it from the top, which puts its lower edge at 670 - 15 = 655.
        s.FillDirection = UIFillDirection.Vertical; s.Invert = true;
        e.Step();
        Assert.Equal(655f, Verts(e.Recorder).Min(p => p.Pos.Y)); // top quarter of 610..670
    }

    /// <summary>
    /// The fill is a fan around the centre that needs one triangle more than the corners it sweeps
    /// past: one corner at 0.25, two at 0.5, three at 0.8. A full circle is just the plain quad of
    /// two triangles.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.5f, 3)]
    [InlineData(0.8f, 4)]
    [InlineData(1f, 2)]
    public void Radial_fill_covers_its_share_of_the_area(float amount, int triangles)
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        var s = Ui.Widget<UISprite>(panel.Transform, "s", 100, 100, touchable: false);
        s.Atlas = Ui.Atlas(); s.SpriteName = "solid";
        s.Type = UISpriteType.Filled; s.FillDirection = UIFillDirection.Radial360; s.FillAmount = amount;
        e.Step();
        var v = e.Recorder.Vertices;
        Assert.Equal(triangles * 3, v.Count);
        float area = 0;
        for (int i = 0; i < v.Count; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            // Half the absolute cross product of two edges is a triangle's area; the absolute
            // value makes the winding irrelevant.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        // A square sweeps area in proportion to angle only at the quarter marks; check those exactly.
        if (amount is 0.25f or 0.5f or 1f) Assert.Equal(10000 * amount, area, 1);
        else Assert.InRange(area, 10000 * 0.7f, 10000 * 0.9f);
        if (amount == 0.25f) Assert.True(v.All(p => p.Position.X >= 360 - 0.01f && p.Position.Y >= 640 - 0.01f)); // top-right quarter, clockwise from twelve
    }

    [Fact]
    public void Native_and_pixel_perfect_size_follow_the_region()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        var s = Ui.Widget<UISprite>(panel.Transform, "s", 7, 7, new Vector2(10.4f, 3.6f));
        s.Atlas = Ui.Atlas(); s.SpriteName = "frame";
        // A simple sprite takes the size of its region, and its position is rounded to whole
        // units: 10.4 to 10 and 3.6 to 4.
        s.MakePixelPerfect();
        Assert.Equal((32, 32), (s.Width, s.Height));
        Assert.Equal(new Vector3(10, 4, 0), s.Transform.LocalPosition);
        // A sliced sprite is meant to stretch, so it keeps its own size instead of falling back to
        // 32 x 32; the odd 101 x 51 only goes up to 102 x 52.
        s.Type = UISpriteType.Sliced; s.SetSize(101, 51);
        s.MakePixelPerfect();
        Assert.Equal((102, 52), (s.Width, s.Height));
    }

    [Fact]
    public void Missing_sprite_names_log_once_and_draw_nothing()
    {
        using var e = new HeadlessEngine();
        var lines = new List<string>();
        Log.Written += Add;
        try
        {
            var root = UIRoot.Create();
            var panel = Ui.Panel(root.Transform, "p");
            var s = Ui.Widget<UISprite>(panel.Transform, "s", 10, 10);
            s.Atlas = Ui.Atlas(); s.SpriteName = "nope";
            // Three steps give the missing name three chances to be reported, and a single line
            // must come out.
            e.Step(3);
            Assert.Empty(e.Recorder.Vertices);
            Assert.Single(lines, l => l.Contains("nope"));
        }
        finally { Log.Written -= Add; }
        void Add(LogLevel _, string l) => lines.Add(l);
    }

    [Fact]
    public void Atlas_loads_through_the_resource_loader()
    {
        using var e = new HeadlessEngine();
        var atlas = Ui.Atlas();
        // The loader answers null for a path it does not know, and Load must pass that on as null
        // rather than throw.
        Resources.RegisterLoader<UIAtlas>(p => p == "UI/Main" ? atlas : null);
        Assert.Same(atlas, UIAtlas.Load("UI/Main"));
        Assert.Null(UIAtlas.Load("UI/Other"));
        Assert.NotNull(atlas.GetSprite("bar"));
    }

    [Fact]
    public void Button_colours_follow_press_drag_out_and_disable_and_click_runs_handlers_once()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.02);
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        var sprite = Ui.Widget<UISprite>(panel.Transform, "b", 200, 100);
        sprite.Atlas = Ui.Atlas(); sprite.SpriteName = "solid";
        var b = sprite.SceneObject.AddComponent<UIButton>();
        b.PressedColor = Color.Red; b.DisabledColor = Color.Gray;
        int clicks = 0; var pressed = new List<bool>(); int outs = 0;
        b.AddClick(() => clicks++);
        b.Pressed += pressed.Add;
        b.DraggedOut += _ => outs++;
        e.Step();
        var at = Ui.Design(0, 0);
        // The colour follows the press within a step, but the click waits for the release, which
        // must happen over the button.
        e.Backend.Press(at); e.Step();
        Assert.Equal(Color.Red, sprite.Color);
        e.Backend.Release(at); e.Step();
        Assert.Equal(Color.White, sprite.Color);
        Assert.Equal(1, clicks);
        Assert.Equal([true, false], pressed);

        e.Backend.Press(at); e.Step();
        // The button reaches only 50 units up from the centre, so 300 is well off it. Leaving
        // restores the colour while the finger is still down, and the release out there must not
        // count as a click.
        e.Backend.Move(Ui.Design(0, 300)); e.Step();
        Assert.Equal(1, outs);
        Assert.Equal(Color.White, sprite.Color); // dragged off: back to normal
        e.Backend.Release(Ui.Design(0, 300)); e.Step();
        Assert.Equal(1, clicks);

        // Disabling recolours the sprite at once, without a step, and the tap that follows leaves
        // the count at 1.
        b.IsEnabled = false;
        Assert.Equal(Color.Gray, sprite.Color);
        e.Backend.Tap(at); e.Step();
        Assert.Equal(1, clicks);

        b.IsEnabled = true;
        // Setting the normal sprite on an enabled button shows straight away.
        b.NormalSprite = "bar";
        Assert.Equal("bar", sprite.SpriteName);
    }

    [Fact]
    public void Toggles_in_a_group_act_as_radio_buttons_and_can_be_set_quietly()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        var toggles = new List<UIToggle>();
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Toggles are 100 wide and 150 apart, so they do not overlap and a tap at 0, 150 or
            // 300 hits exactly one.
            var w = Ui.Widget<UISprite>(panel.Transform, "t" + i, 100, 100, new Vector2(i * 150, 0));
            var t = w.SceneObject.AddComponent<UIToggle>();
            t.Group = 1;
            t.Checkmark = Ui.Widget<UISprite>(w.Transform, "check", 20, 20, touchable: false);
            // A for loop has one shared variable, and the handler runs after the loop has ended.
            // Without this copy each entry would start with 3.
            int k = i;
            t.Changed += v => changes.Add($"{k}:{v}");
            toggles.Add(t);
        }
        e.Step();
        e.Backend.Tap(Ui.Design(150, 0)); e.Step();
        Assert.Equal([false, true, false], toggles.Select(t => t.Value).ToList());
        e.Backend.Tap(Ui.Design(300, 0)); e.Step();
        Assert.Equal([false, false, true], toggles.Select(t => t.Value).ToList());
        // When the choice moves, the old toggle reports off before the new one reports on, so a
        // listener briefly sees none chosen.
        Assert.Equal(["1:True", "1:False", "2:True"], changes);
        Assert.Equal(0f, toggles[1].Checkmark!.Alpha);
        e.Backend.Tap(Ui.Design(300, 0)); e.Step(); // the active one stays on
        Assert.True(toggles[2].Value);
        // The quiet set still switches the rest of the group, but neither the toggle turned on nor
        // the one turned off reports it.
        toggles[0].Set(true, notify: false);
        Assert.Equal(["1:True", "1:False", "2:True"], changes);
        Assert.False(toggles[2].Value);
    }

    [Fact]
    public void Slider_takes_its_value_from_the_touch_and_fills_its_foreground()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        var bg = Ui.Widget<UISprite>(panel.Transform, "slider", 400, 40);
        var fg = Ui.Widget<UISprite>(bg.Transform, "fg", 400, 40, touchable: false);
        fg.Atlas = Ui.Atlas(); fg.SpriteName = "bar"; fg.Type = UISpriteType.Filled;
        var slider = bg.SceneObject.AddComponent<UISlider>();
        slider.Foreground = fg;
        // Five steps include both ends, so the allowed values are 0, 0.25, 0.5, 0.75 and 1. These
        // are exact as floats, which lets the asserts compare without a tolerance.
        slider.NumberOfSteps = 5;
        float last = -1;
        slider.Changed += v => last = v;
        e.Step();
        // The track spans -200..200, so the touch at 95 lies (95 + 200) / 400 = 0.7375 along it.
        e.Backend.Tap(Ui.Design(95, 0)); e.Step(); // 73.75 % → nearest of five steps
        Assert.Equal(0.75f, slider.Value);
        Assert.Equal(0.75f, last);
        Assert.Equal(0.75f, fg.FillAmount);
        // Setting from code snaps as well, 0.2 to 0.25, but stays quiet, so the listener still
        // holds 0.75.
        slider.Set(0.2f, notify: false);
        Assert.Equal(0.25f, slider.Value);
        Assert.Equal(0.75f, last);
    }

    [Fact]
    public void Text_entry_takes_typed_text_backspace_and_enter_and_holds_the_back_key()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        var bg = Ui.Widget<UISprite>(panel.Transform, "field", 300, 60);
        var label = Ui.Widget<UILabel>(bg.Transform, "text", 280, 50, touchable: false);
        // The label is never handed over; the input shows its text through the one found below it.
        // The default text appears there while nothing has been typed.
        var input = bg.SceneObject.AddComponent<UIInput>();
        input.DefaultText = "Coupon";
        input.CharacterLimit = 6;
        input.Validation = UIInputValidation.Alphanumeric;
        string? submitted = null;
        input.Submitted += v => submitted = v;
        e.Step();
        Assert.Equal("Coupon", label.Text);
        e.Backend.Tap(Ui.Design(0, 0)); e.Step();
        Assert.True(input.IsSelected);
        // Validation drops the dash and brackets, leaving abc12345, and the limit of 6 then cuts
        // it to abc123.
        e.Backend.Type("ab-c[1]2345"); e.Step();
        Assert.Equal("abc123", input.Value);
        e.Backend.Inject(new InputEvent(InputEventKind.Backspace, default)); e.Step();
        Assert.Equal("abc12", input.Value);
        // While the field is selected, backspace edits the text and must not also count as the
        // back key.
        Assert.False(Input.BackPressed);
        e.Backend.Inject(new InputEvent(InputEventKind.Enter, default)); e.Step();
        Assert.Equal("abc12", submitted);
        Assert.False(input.IsSelected);
        Assert.Equal("abc12", label.Text);
        // Enter has released the field, so the same key now means back again.
        e.Backend.Inject(new InputEvent(InputEventKind.Backspace, default)); e.Step();
        Assert.True(Input.BackPressed);
    }

    [Fact]
    public void Text_entry_lets_go_of_the_keyboard_when_something_else_is_touched()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        var bg = Ui.Widget<UISprite>(panel.Transform, "field", 300, 60);
        Ui.Widget<UILabel>(bg.Transform, "text", 280, 50, touchable: false);
        var input = bg.SceneObject.AddComponent<UIInput>();
        e.Step();
        e.Backend.Tap(Ui.Design(0, 0)); e.Step();
        Assert.True(input.IsSelected);
        // No validation is set here, so the brackets are accepted, unlike in the alphanumeric
        // field above.
        e.Backend.Type("[FF0000]x"); e.Step();
        // The point is far above the 60 high field and hits no widget, so even a touch on empty
        // space must end the selection.
        e.Backend.Tap(Ui.Design(0, 400)); e.Step();
        Assert.False(input.IsSelected);
        Assert.False(Input.TextCaptured);
        // typed brackets stay text: the label shows them rather than turning them into a colour
        var label = bg.GetComponentInChildren<UILabel>()!;
        Assert.Equal("[FF0000]x", label.Text);
        // Read as markup, the tag would leave only the x visible. One run and nine glyphs, eight
        // for the bracketed part and one for the x, show that it stayed text.
        Assert.Single(label.Runs);
        Assert.Equal(9, label.Glyphs.Count);
    }
}
