using Cinder.Engine;
using Cinder.Tests.Support;

namespace Cinder.Window.Tests;

public class ClipWindowTests
{
    [WindowFact]
    public void Panels_off_their_parents_centre_clip_on_screen_where_the_headless_draw_list_says()
    {
        using var w = new WindowEngine();
        NestedClipScene.Build();
        w.Step(2);
        var p = w.Shot("nested-clip.png");
        var bg = p.AtDesign(5, 5); // outside every region

        // Inside each region its own fill, a pixel in from each edge; just outside, what lies under it.
        AssertFilled(p, NestedClipScene.Upper, NestedClipScene.UpperColour, NestedClipScene.OuterColour);
        AssertFilled(p, NestedClipScene.Lower, NestedClipScene.LowerColour, NestedClipScene.OuterColour, bottom: bg);
        AssertFilled(p, NestedClipScene.Outer, NestedClipScene.OuterColour, bg, probeX: 150); // x 150 is clear of both inner regions

        // Nothing of the inner fills where their regions would be if mirrored about the parent's centre
        // (toolkit y 100, design 740): upper 1020..1140 becomes 340..460, lower 230..430 becomes 1050..1250.
        Assert.Equal(0, p.Count(new RectF(210, 340, 200, 120), c => c == NestedClipScene.UpperColour));
        Assert.Equal(0, p.Count(new RectF(360, 1050, 240, 200), c => c == NestedClipScene.LowerColour));
        // Each fill covers its whole region and nothing else.
        Assert.Equal((int)(NestedClipScene.Upper.Width * NestedClipScene.Upper.Height), p.Count(new RectF(0, 0, 720, 1280), c => c == NestedClipScene.UpperColour));
        Assert.Equal((int)(NestedClipScene.Lower.Width * NestedClipScene.Lower.Height), p.Count(new RectF(0, 0, 720, 1280), c => c == NestedClipScene.LowerColour));
    }

    private static void AssertFilled(Picture p, RectF r, Color32 inside, Color32 outside, Color32? bottom = null, int? probeX = null)
    {
        int x0 = (int)r.X, y0 = (int)r.Y, x1 = (int)r.XMax - 1, y1 = (int)r.YMax - 1, mx = probeX ?? (int)r.Center.X, my = (int)r.Center.Y;
        foreach (var (x, y) in new[] { (x0, my), (x1, my), (mx, y0), (mx, y1), (mx, my) })
            Assert.True(inside == p.AtDesign(x, y), $"{p.Path}: ({x}, {y}) inside {r} is {p.AtDesign(x, y)}, not {inside}");
        foreach (var (x, y, want) in new[] { (x0 - 1, my, outside), (x1 + 1, my, outside), (mx, y1 + 1, outside), (mx, y0 - 1, bottom ?? outside) })
            Assert.True(want == p.AtDesign(x, y), $"{p.Path}: ({x}, {y}) outside {r} is {p.AtDesign(x, y)}, not {want}");
    }
}

public class ClipEdgeWindowTests
{
    [WindowFact]
    public void Clip_regions_off_whole_pixels_keep_the_pixels_whose_centres_they_hold_and_an_empty_one_keeps_none()
    {
        using var w = new WindowEngine();
        var root = Cinder.Engine.Widgets.UIRoot.Create("Edge Root");
        // Design x 100.7..300.3, y 400.7..500.3: the pixel centres inside are columns 101..299 and rows 401..499.
        var region = new RectF(100.7f, 400.7f, 199.6f, 99.6f);
        var outer = Panel(root.Transform, "Edges", region);
        Fill(outer, new Color32(220, 60, 40, 255));
        // A region right of the first: nothing of it lies inside the first, so nothing of its fill may show.
        var inner = Panel(outer.Transform, "Beside", new RectF(350.5f, 400.7f, 50, 99.6f), depth: 1);
        Fill(inner, new Color32(60, 200, 90, 255));
        w.Step(2);
        var p = w.Shot("clip-edges.png");

        Assert.Equal(0, p.Count(new RectF(0, 0, 720, 1280), c => c == new Color32(60, 200, 90, 255)));
        bool Red(Color32 c) => c == new Color32(220, 60, 40, 255);
        Assert.Equal(199 * 99, p.Count(new RectF(0, 0, 720, 1280), Red));
        Assert.True(Red(p.AtDesign(101, 401)) && Red(p.AtDesign(299, 499)), "corner pixels inside the region are not drawn");
        Assert.False(Red(p.AtDesign(100, 450)) || Red(p.AtDesign(300, 450)) || Red(p.AtDesign(200, 400)) || Red(p.AtDesign(200, 500)),
            "pixels whose centres lie outside the region are drawn");
    }

    private static Cinder.Engine.Widgets.UIPanel Panel(Cinder.Engine.Scene.Transform parent, string name, RectF design, int depth = 0)
    {
        var o = new Cinder.Engine.Scene.SceneObject(name, parent);
        var panel = o.AddComponent<Cinder.Engine.Widgets.UIPanel>();
        panel.Depth = depth;
        panel.Clipping = Cinder.Engine.Widgets.UIClipping.Rect;
        var c = Cinder.Engine.Widgets.UIRoot.DesignToToolkit(design.Center);
        // Every panel here sits at the root's origin, so its own units are toolkit units.
        panel.BaseClipRegion = new System.Numerics.Vector4(c.X, c.Y, design.Width, design.Height);
        return panel;
    }

    private static void Fill(Cinder.Engine.Widgets.UIPanel panel, Color32 colour)
    {
        var o = new Cinder.Engine.Scene.SceneObject(panel.SceneObject.Name + " Fill", panel.Transform);
        var s = o.AddComponent<Cinder.Engine.Widgets.UISprite>();
        s.SetSize(2000, 3000);
        s.Color = Color.FromBytes(colour.R, colour.G, colour.B);
    }
}
