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
