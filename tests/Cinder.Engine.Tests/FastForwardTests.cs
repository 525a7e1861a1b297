using System.Numerics;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>
/// A headless fast-forward (frames not drawn) runs the same frames as drawn play: the clocks, the
/// updates and the widgets move alike, nothing is recorded meanwhile, and the first frame drawn
/// after it shows what drawn play shows (its batching may differ: kept fills are made on drawn frames).
/// </summary>
public class FastForwardTests
{
    private static (UISprite Sprite, UILabel Label) Build()
    {
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "panel");
        var s = Ui.Widget<UISprite>(panel.Transform, "mover", 40, 40, new Vector2(0, 0), depth: 1);
        s.Atlas = Ui.Atlas(); s.SpriteName = "solid"; s.Color = Ui.Tag(1);
        var l = Ui.Widget<UILabel>(panel.Transform, "count", 200, 30, new Vector2(0, 100), depth: 2);
        l.Color = Ui.Tag(2);
        return (s, l);
    }

    private static (List<KeyValuePair<Color32, RectF>> Shown, int Commands, double Time) Play(bool fastForward)
    {
        using var e = new HeadlessEngine();
        var (sprite, label) = Build();
        e.Step(2);
        int drawnBefore = e.Recorder.LastFrameCommandCount;
        e.Backend.DrawsFrames = !fastForward;
        for (int i = 0; i < 120; i++)
        {
            sprite.Transform.LocalPosition = new Vector3(i, 0, 0);
            label.Text = $"frame {Time.FrameCount}";
            e.Step();
            if (fastForward)
                Assert.True(e.Recorder.LastFrameCommandCount == drawnBefore, "a fast-forward frame changed the recorded frame");
        }
        e.Backend.DrawsFrames = true;
        sprite.Transform.LocalPosition = new Vector3(200, 0, 0);
        label.Text = $"frame {Time.FrameCount}";
        e.Step();
        return (ClipTests.KeptByColour(e.Recorder).OrderBy(k => k.Key.R).ToList(), e.Recorder.LastFrameCommandCount, Time.UnscaledTime);
    }

    [Fact]
    public void Frames_run_undrawn_then_the_next_drawn_frame_equals_drawn_play()
    {
        var drawn = Play(fastForward: false);
        var fast = Play(fastForward: true);
        Assert.True(drawn.Time == fast.Time, "the clock ran differently undrawn");
        Assert.True(drawn.Commands > 0, "the drawn frame recorded nothing");
        Assert.True(drawn.Shown.Count == 2, "the sprite and the label are not both on screen");
        Assert.True(drawn.Shown.SequenceEqual(fast.Shown), "the first frame drawn after a fast-forward shows other than drawn play's");
    }
}
