/*
 * Pins down when tweens start, pass their midpoint, finish and report, by driving a HeadlessEngine
 * in fixed frames. The timing tests use frames of 0.02 s, and a tween's first step only applies
 * its start value, so a duration of d seconds needs d / 0.02 further steps. If a duration or the
 * frame length changes, the step counts must be worked out again.
 */
using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void A_scale_tween_of_a_third_second_ends_on_the_sixteenth_step_and_reports_once()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.02);
        var o = new SceneObject("popup");
        var t = o.AddComponent<UITweenScale>();
        t.From = new Vector3(0.5f); t.To = Vector3.One; t.Duration = 0.3f;
        int finished = 0;
        t.AddOnFinished(() => finished++);
        // The 0.3 s duration is 15 frames, plus one step for the start. After 15 steps the tween
        // is 14/15 of the way, a scale of about 0.967.
        e.Step(15);
        Assert.True(o.Transform.LocalScale.X < 1f, $"scale {o.Transform.LocalScale.X} after 15 steps");
        Assert.Equal(0, finished);
        e.Step();
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.Equal(1, finished);
        Assert.False(t.Enabled);
        // The finished tween has disabled itself, so ten more steps must not call the handler
        // again.
        e.Step(10);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Play_reverse_from_the_middle_returns_to_the_start()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.02);
        var o = new SceneObject("panel");
        var t = o.AddComponent<UITweenPosition>();
        t.From = Vector3.Zero; t.To = new Vector3(100, 0, 0); t.Duration = 0.4f;
        e.Step(11); // start + 10 steps: halfway
        Assert.Equal(50f, o.Transform.LocalPosition.X, 2);
        int finished = 0;
        t.SetOnFinished(() => finished++);
        t.PlayReverse();
        // Each frame takes off 0.02 / 0.4 = 0.05, so nine steps bring 0.5 down to 0.05, or x = 5,
        // and the tenth reaches 0.
        e.Step(9);
        Assert.True(o.Transform.LocalPosition.X > 0);
        e.Step();
        Assert.Equal(0f, o.Transform.LocalPosition.X);
        Assert.Equal(1, finished);
        t.ResetToBeginning(); // reverse's beginning is the end value
        Assert.Equal(100f, o.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData(UITweenStyle.Loop, 0.2f)]
    [InlineData(UITweenStyle.PingPong, 0.8f)]
    public void Loop_and_ping_pong_keep_playing(UITweenStyle style, float expected)
    {
        using var e = new HeadlessEngine(frameSeconds: 0.02);
        var o = new SceneObject("w");
        var t = o.AddComponent<UITweenRotation>();
        t.From = 0; t.To = 100; t.Duration = 0.2f; t.Style = style;
        // Twelve advancing steps make 0.24 / 0.2 = 1.2 cycles: Loop wraps to 0.2, or 20 degrees,
        // while PingPong turns back from 1 to 0.8, or 80.
        e.Step(1 + 10 + 2); // the start, a full cycle, then a fifth of the next one
        Assert.True(t.Enabled);
        Assert.Equal(expected * 100, o.Transform.LocalRotation, 0);
    }

    [Fact]
    public void Delay_and_time_scale_are_respected()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.02);
        var real = new SceneObject("real").AddComponent<UITweenAlpha>();
        real.SceneObject.AddComponent<UIWidget>();
        real.From = 0; real.To = 1; real.Duration = 0.2f; real.Delay = 0.1f;
        var scaled = new SceneObject("scaled").AddComponent<UITweenColor>();
        var sw = scaled.SceneObject.AddComponent<UIWidget>();
        scaled.From = Color.Black; scaled.To = Color.White; scaled.Duration = 0.2f; scaled.IgnoreTimeScale = false;
        // Only the tween with IgnoreTimeScale off should stand still now; the other keeps the
        // default and runs on through the pause.
        Time.TimeScale = 0;
        real.ResetToBeginning();
        e.Step(6); // start + 5 steps of the 0.1 s delay
        Assert.Equal(0f, real.Value);
        e.Step(5);
        Assert.Equal(0.5f, real.Value, 3);
        Assert.Equal(Color.Black, sw.Color); // paused game time
        Time.TimeScale = 1;
        // The scaled tween spent its start step during the pause, so five running steps take it
        // 0.1 / 0.2 = half way.
        e.Step(5);
        Assert.Equal(1f, real.Value);
        Assert.Equal(0.5f, sw.Color.R, 3);
    }

    [Fact]
    public void The_first_tween_of_a_kind_is_found_among_the_children()
    {
        using var e = new HeadlessEngine();
        var root = new SceneObject("popup");
        var bg = new SceneObject("BackgroundPanel", root.Transform);
        var inner = new SceneObject("inner", bg.Transform);
        // The wanted tween sits two levels down on an inactive object, so the search has to enter
        // inactive children and pass over the alpha tween on the way.
        inner.SetActive(false);
        var want = inner.AddComponent<UITweenScale>();
        bg.AddComponent<UITweenAlpha>();
        Assert.Same(want, UITween.FindInChildren<UITweenScale>(root));
        Assert.Null(UITween.FindInChildren<UITweenPosition>(root));
    }

    [Fact]
    public void Begin_plays_from_the_current_value_and_a_custom_curve_shapes_the_motion()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.02);
        var o = new SceneObject("w");
        o.Transform.LocalPosition = new Vector3(10, 0, 0);
        var t = UITweenPosition.Begin(o, 0.2f, new Vector3(20, 0, 0));
        t.Curve = x => x * x;
        // The start plus five steps gives a progress of 0.5, which the curve squares to 0.25, so x
        // = 10 + 0.25 * 10 = 12.5.
        e.Step(6);
        Assert.Equal(12.5f, o.Transform.LocalPosition.X, 2);
        e.Step(5);
        Assert.Equal(20f, o.Transform.LocalPosition.X);
    }
}
