/*
 * Sets up a crowded interface, lets it settle for 30 frames and then averages the bytes allocated
 * over 120 more. Ticker changes the bar, the mover and the pooled label on each update, while each
 * Waiter keeps a routine going, so the measured frames do real work. The closing checks make sure
 * that the screen was drawn and the routines ran, since an idle scene would pass the limit for the
 * wrong reason.
 */
using System.Collections;
using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>
/// A steady frame of a busy screen allocates next to nothing: a HUD of outlined labels, sliced
/// and filled sprites, a bar that fills every frame, a widget that moves, a pooled object that
/// switches on and off, and routines that wait frame by frame, all drawn through the recorder.
/// </summary>
public class SteadyFrameAllocationTests
{
    private sealed class Ticker : Component
    {
        public UISprite? Bar;
        public UIWidget? Mover;
        public SceneObject? Pooled;
        private int _n;

        protected internal override void OnUpdate()
        {
            _n++;
            // Runs from 0 to 59/60 and starts over, so the fill differs from one frame to the
            // next.
            if (Bar != null) Bar.FillAmount = (_n % 60) / 60f;
            if (Mover != null) Mover.Transform.LocalPosition = new Vector3(_n % 100, 0, 0);
            // On for even counts and off for odd ones. Ticker sits on another object, so switching
            // this one off does not stop the updates.
            Pooled?.SetActive((_n & 1) == 0);
        }
    }

    private sealed class Waiter : Component
    {
        public int Steps;

        protected internal override void OnStart() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                // Counted once per resume, which lets the test see that the routine was not
                // skipped.
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void ABusyScreenFrameAllocatesUnderAFewBytes()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var atlas = Ui.Atlas();
        var hud = Ui.Panel(root.Transform, "hud");
        for (int i = 0; i < 20; i++)
        {
            var l = Ui.Widget<UILabel>(hud.Transform, "label" + i, 200, 30, new Vector2(0, 300 - i * 30), depth: i, touchable: false);
            l.Text = "[FFCC00]Gold[-] 1234567";
            l.Effect = i % 2 == 0 ? UILabelEffect.Outline8 : UILabelEffect.Shadow;
            var s = Ui.Widget<UISprite>(hud.Transform, "frame" + i, 220, 34, new Vector2(0, 300 - i * 30), depth: i, touchable: false);
            s.Atlas = atlas; s.SpriteName = "frame"; s.Type = UISpriteType.Sliced;
        }
        var bar = Ui.Widget<UISprite>(hud.Transform, "bar", 300, 12, new Vector2(0, -400), depth: 40);
        bar.Atlas = atlas; bar.SpriteName = "bar"; bar.Type = UISpriteType.Filled;
        var mover = Ui.Widget<UISprite>(hud.Transform, "mover", 40, 40, default, depth: 41);
        mover.Atlas = atlas; mover.SpriteName = "solid";
        var pooled = Ui.Widget<UILabel>(hud.Transform, "pooled", 80, 30, new Vector2(0, -300), depth: 42).SceneObject;
        pooled.GetComponent<UILabel>()!.Text = "+25";
        var ticker = new SceneObject("ticker").AddComponent<Ticker>();
        ticker.Bar = bar; ticker.Mover = mover; ticker.Pooled = pooled;
        var waiters = new List<Waiter>();
        for (int i = 0; i < 10; i++) waiters.Add(new SceneObject("waiter" + i).AddComponent<Waiter>());

        // One-time costs such as starting the routines and growing buffers fall here, outside the
        // measurement.
        e.Step(30);
        const int frames = 120;
        // Counts only what the current thread allocates, so work on other threads does not blur
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Step(frames);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;

        Assert.True(e.Recorder.Vertices.Count > 1000, "the screen draws");
        Assert.All(waiters, w => Assert.True(w.Steps >= frames));
        // The average is rounded down, so the test passes while the 120 frames together stay below
        // 7680 bytes.
        Assert.True(perFrame < 64, $"a steady frame allocated {perFrame} bytes");
    }
}
