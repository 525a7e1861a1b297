using System.Numerics;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

public class ClipTests
{
    /// <summary>
    /// What each colour's quads leave on screen: their bounds cut by the scissor in force when they
    /// were drawn (the recorder keeps pushed rectangles already cut by those below them).
    /// </summary>
    internal static Dictionary<Color32, RectF> KeptByColour(RecordingRenderer rec)
    {
        var screen = new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight);
        var scissors = new Stack<RectF>();
        var kept = new Dictionary<Color32, RectF>();
        foreach (var c in rec.Commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.PushScissor: scissors.Push(c.Rect); continue;
                case DrawCommandKind.PopScissor: scissors.Pop(); continue;
            }
            var clip = scissors.Count > 0 ? scissors.Peek().Intersect(screen) : screen;
            for (int i = c.VertexStart; i + 6 <= c.VertexStart + c.VertexCount; i += 6)
            {
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                for (int k = i; k < i + 6; k++)
                {
                    var p = rec.Vertices[k].Position;
                    x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
                }
                var box = RectF.FromMinMax(x0, y0, x1, y1).Intersect(clip);
                if (box.Width <= 0 || box.Height <= 0) continue;
                var colour = rec.Vertices[i].Color;
                kept[colour] = kept.TryGetValue(colour, out var had)
                    ? RectF.FromMinMax(MathF.Min(had.X, box.X), MathF.Min(had.Y, box.Y), MathF.Max(had.XMax, box.XMax), MathF.Max(had.YMax, box.YMax))
                    : box;
            }
        }
        return kept;
    }

    [Fact]
    public void Panels_off_their_parents_centre_clip_where_they_stand_above_and_below_inside_another_clipping_panel()
    {
        using var e = new HeadlessEngine();
        var scene = NestedClipScene.Build();
        e.Step();

        var kept = KeptByColour(e.Recorder);
        Assert.Equal(NestedClipScene.Outer, kept[NestedClipScene.OuterColour]);
        Assert.Equal(NestedClipScene.Upper, kept[NestedClipScene.UpperColour]);
        // The lower region reaches 60 below the outer one, whose edge cuts it.
        Assert.Equal(NestedClipScene.Lower, kept[NestedClipScene.LowerColour]);

        // Each panel's own region, in design space, before its parent cuts it.
        var root = UIRoot.Find(scene.Outer.Transform)!;
        Assert.Equal(NestedClipScene.Outer, scene.Outer.DesignClipRect(root));
        Assert.Equal(NestedClipScene.Upper, scene.Upper.DesignClipRect(root));
        Assert.Equal(new RectF(360, 230, 240, 200), scene.Lower.DesignClipRect(root));

        // One scissor stack: the outer region, then the inner one cut by it, popped after each panel.
        var pushes = e.Recorder.Commands.Where(c => c.Kind == DrawCommandKind.PushScissor).Select(c => c.Rect).ToList();
        Assert.Equal(new[] { NestedClipScene.Outer, NestedClipScene.Outer, NestedClipScene.Upper, NestedClipScene.Outer, NestedClipScene.Lower }, pushes);
        Assert.Equal(pushes.Count, e.Recorder.Commands.Count(c => c.Kind == DrawCommandKind.PopScissor));
        Assert.Null(e.Recorder.CurrentScissor);

        // Touches follow the drawn regions, not their mirror images about the parent's centre.
        Assert.True(scene.Upper.IsVisible(new Vector2(300, 1130), root));
        Assert.False(scene.Upper.IsVisible(new Vector2(300, 1280 - 1130), root));
        Assert.True(scene.Lower.IsVisible(new Vector2(500, 300), root));
        Assert.False(scene.Lower.IsVisible(new Vector2(500, 260), root)); // inside its own region, below the outer one
        Assert.False(scene.Lower.IsVisible(new Vector2(500, 1280 - 300), root));
    }

    [Theory]
    [InlineData(0, 200)]   // scrolled up: the region stays, the content rises
    [InlineData(0, -150)]  // scrolled down
    [InlineData(80, 0)]
    public void A_moved_panel_with_its_clip_offset_shifted_back_keeps_its_region_in_place(float dx, float dy)
    {
        using var e = new HeadlessEngine();
        var scene = NestedClipScene.Build();
        // What a scroll view does with a drag: the panel moves, its offset moves back.
        scene.Upper.Transform.LocalPosition += new Vector3(dx, dy, 0);
        scene.Upper.ClipOffset -= new Vector2(dx, dy);
        e.Step();
        var kept = KeptByColour(e.Recorder);
        Assert.Equal(NestedClipScene.Upper, kept[NestedClipScene.UpperColour]);
        Assert.Equal(NestedClipScene.Lower, kept[NestedClipScene.LowerColour]);
    }
}

public class ScissorPixelTests
{
    [Theory]
    [InlineData(100f, 400f, 200f, 100f, 100, 400, 200, 100)]        // whole pixels: as given
    [InlineData(100.7f, 400.7f, 199.6f, 99.6f, 101, 401, 199, 99)]  // pixel centres 101.5 .. 299.5 inside
    [InlineData(100.3f, 400.2f, 200.4f, 100.6f, 100, 400, 201, 101)]  // centres 100.5 .. 300.5 and 400.5 .. 500.5 inside
    [InlineData(350.5f, 400.7f, 0f, 99.6f, 0, 0, 0, 0)]             // an empty cut of two regions keeps nothing
    [InlineData(10.2f, 20.2f, 0.2f, 5f, 10, 20, 0, 5)]               // too thin to hold a pixel centre
    public void The_window_keeps_the_pixels_whose_centres_lie_in_the_recorded_scissor(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        var got = Cinder.Engine.Backends.Raylib.RaylibRenderer.ScissorPixels(new RectF(x, y, w, h));
        Assert.Equal((pw, ph), (got.Width, got.Height));
        if (pw > 0 && ph > 0) Assert.Equal((px, py), (got.X, got.Y));
    }
}
