/*
 * Builds widget scenes on a headless engine and measures the bytes their frames allocate. Rows
 * first measures an empty world, then runs the list screen twice and the HUD once; the list rows
 * have the empty world's figure subtracted. Every case starts with Fresh and ends with an engine
 * reset, because the engine is global and a scene left behind would be counted in the next case.
 * Ticker and Waiter are the components that keep the HUD changing while it is measured.
 */
using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Bench;

/// <summary>
/// Bytes a steady frame of a widget screen allocates, headless and drawn through the recorder:
/// a scrolled list of outlined labels with a tween (still, and with texts changing every frame),
/// and a busy HUD (outlined labels, sliced and filled sprites, a bar filling every frame, a
/// moving widget, a pooled object switching on and off, routines waiting frame by frame).
/// The figures are what the frame loop costs beyond an empty world. <c>steady-screens</c>.
/// </summary>
public static class SteadyScreens
{
    /// <summary>
    /// Frames measured per case; the HUD's note also uses it as the least number of steps a routine
    /// must have made.
    /// </summary>
    private const int Frames = 600;

    public static int Run(string[] args)
    {
        var rows = Rows();
        Measure.Print("Steady widget screens, headless", rows);
        return 0;
    }

    public static List<BenchRow> Rows()
    {
        double baseline = Baseline();
        var rows = new List<BenchRow>();
        rows.Add(ListScreen(changing: false, baseline));
        rows.Add(ListScreen(changing: true, baseline));
        rows.Add(HudScreen(baseline));
        return rows;
    }

    /// <summary>
    /// Replaces the global engine state, dropping the previous scene, and returns the backend so
    /// that callers can reach its recorder.
    /// </summary>
    private static HeadlessBackend Fresh()
    {
        var backend = new HeadlessBackend();
        EngineCore.Reset(backend);
        return backend;
    }

    /// <summary>What the frame loop takes with no widget at all.</summary>
    private static double Baseline()
    {
        Fresh();
        var row = Measure.EngineFrames("empty world", 30, Frames);
        EngineCore.Reset();
        return row.BytesPerFrame;
    }

    /// <summary>
    /// Creates a scene object under the parent and puts the widget on it; position is relative to
    /// the parent, so a label made under a cell moves with it.
    /// </summary>
    private static T Widget<T>(Transform parent, string name, int w, int h, Vector2 pos = default, int depth = 0) where T : UIWidget, new()
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(pos, 0);
        var widget = o.AddComponent<T>();
        widget.SetSize(w, h);
        widget.Depth = depth;
        return widget;
    }

    /// <summary>
    /// Builds the same scene for both variants, so their difference is the cost of changing one
    /// label's text per frame.
    /// </summary>
    private static BenchRow ListScreen(bool changing, double baseline)
    {
        var backend = Fresh();
        var root = UIRoot.Create();
        var o = new SceneObject("scroll", root.Transform);
        var panel = o.AddComponent<UIPanel>();
        panel.Depth = 1;
        panel.Clipping = UIClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, 300, 400);
        o.AddComponent<UIScrollView>().Movement = UIScrollMovement.Vertical;
        var gridObj = new SceneObject("grid", o.Transform);
        gridObj.Transform.LocalPosition = new Vector3(0, 150, 0);
        var grid = gridObj.AddComponent<UIGrid>();
        grid.Arrangement = UIGridArrangement.Vertical;
        grid.CellWidth = 100; grid.CellHeight = 100;
        var atlas = UIShapes.CreateAtlas();
        var labels = new List<UILabel>();
        UISprite? first = null;
        // Thirty cells of 100 make a list 3,000 long behind a clip region 400 high, so much of it
        // lies outside the view.
        for (int i = 0; i < 30; i++)
        {
            var c = Widget<UISprite>(gridObj.Transform, $"cell{i}", 100, 100);
            c.SceneObject.AddComponent<UIBoxCollider>();
            c.Atlas = atlas; c.SpriteName = "button"; c.Type = UISpriteType.Sliced;
            first ??= c;
            var l = Widget<UILabel>(c.Transform, "label", 90, 40);
            l.Text = "[FFD040]12[-]/34"; l.Effect = UILabelEffect.Outline;
            labels.Add(l);
        }
        // The cells were all created at the grid's origin; this lays them out, so it has to come
        // after the last one is added.
        grid.Reposition();
        // Built ahead so that the measured frames only assign existing strings and string
        // formatting is not counted.
        var texts = Enumerable.Range(0, 16).Select(i => $"[FF0000]{i}[-] gold").ToArray();
        // Fades the first cell back and forth between half and full alpha, so even the still list
        // has something to update in each frame.
        var tween = first!.SceneObject.AddComponent<UITweenAlpha>();
        tween.From = 0.5f; tween.To = 1; tween.Duration = 0.5f; tween.Style = UITweenStyle.PingPong;
        int n = 0;
        // Warms up with text changes in both variants: 60 frames over 30 labels set each one
        // twice. The two remainders differ, so a label gets new text on its next turn: label 0
        // gets text 0, then text 14 at frame 30.
        for (int i = 0; i < 60; i++) { labels[i % labels.Count].Text = texts[i % texts.Length]; EngineCore.RunFrame(); }
        backend.Recorder.Record = false; // the recorder's own lists are not the toolkit's business
        var row = Measure.Frames(changing ? "widget list, a label's text changing every frame" : "widget list, still", 30, Frames, () =>
        {
            if (changing) { labels[n % labels.Count].Text = texts[n % texts.Length]; n++; }
            EngineCore.RunFrame();
        });
        EngineCore.Reset();
        // Clamped at zero, since a run can come out below the separately measured baseline: 120
        // bytes against 150 gives 0, not -30.
        return row with { BytesPerFrame = Math.Max(0, row.BytesPerFrame - baseline), Note = "goal: 0 bytes over an empty world" };
    }

    /// <summary>
    /// Changes the HUD once per update. It sits on an object of its own, so switching the pooled
    /// object off does not stop the updates that switch it on again.
    /// </summary>
    private sealed class Ticker : Component
    {
        public UISprite? Bar;
        public UIWidget? Mover;
        public SceneObject? Pooled;
        private int _n;

        protected override void OnUpdate()
        {
            _n++;
            // Climbs from 0 to 59/60 and starts over, so the fill differs from the frame before in
            // every update.
            if (Bar != null) Bar.FillAmount = (_n % 60) / 60f;
            if (Mover != null) Mover.Transform.LocalPosition = new Vector3(_n % 100, 0, 0);
            // On at even counts and off at odd ones; the first update, with _n at 1, switches it
            // off.
            Pooled?.SetActive((_n & 1) == 0);
        }
    }

    private sealed class Waiter : Component
    {
        public int Steps;

        protected override void OnStart() => StartRoutine(Loop());

        /// <summary>
        /// Yielding null waits for the next frame without creating a wait object; Steps counts the
        /// resumptions, so the note can show that the routines really ran.
        /// </summary>
        private IEnumerator Loop()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    private static BenchRow HudScreen(double baseline)
    {
        var backend = Fresh();
        var root = UIRoot.Create();
        // Every byte is 255, so the texture is opaque white and needs no image file.
        var px = new byte[64 * 64 * 4];
        Array.Fill(px, (byte)255);
        // The frame region has 8-pixel borders, leaving a 16 by 16 centre to stretch when it is
        // drawn sliced at 220 by 34.
        var atlas = UIAtlas.FromPixels("bench", 64, 64, px,
            ("solid", new RectF(0, 0, 16, 16), Vector4.Zero),
            ("frame", new RectF(16, 0, 32, 32), new Vector4(8, 8, 8, 8)),
            ("bar", new RectF(0, 32, 32, 8), Vector4.Zero));
        var hud = new SceneObject("hud", root.Transform).AddComponent<UIPanel>();
        // Twenty rows 30 apart, from y 300 down to -270, each a label and a frame of equal depth;
        // the labels alternate between the two text effects.
        for (int i = 0; i < 20; i++)
        {
            var l = Widget<UILabel>(hud.Transform, "label" + i, 200, 30, new Vector2(0, 300 - i * 30), depth: i);
            l.Text = "[FFCC00]Gold[-] 1234567";
            l.Effect = i % 2 == 0 ? UILabelEffect.Outline8 : UILabelEffect.Shadow;
            var s = Widget<UISprite>(hud.Transform, "frame" + i, 220, 34, new Vector2(0, 300 - i * 30), depth: i);
            s.Atlas = atlas; s.SpriteName = "frame"; s.Type = UISpriteType.Sliced;
        }
        var bar = Widget<UISprite>(hud.Transform, "bar", 300, 12, new Vector2(0, -400), depth: 40);
        bar.Atlas = atlas; bar.SpriteName = "bar"; bar.Type = UISpriteType.Filled;
        var mover = Widget<UISprite>(hud.Transform, "mover", 40, 40, default, depth: 41);
        mover.Atlas = atlas; mover.SpriteName = "solid";
        var pooled = Widget<UILabel>(hud.Transform, "pooled", 80, 30, new Vector2(0, -300), depth: 42).SceneObject;
        pooled.GetComponent<UILabel>()!.Text = "+25";
        var ticker = new SceneObject("ticker").AddComponent<Ticker>();
        ticker.Bar = bar; ticker.Mover = mover; ticker.Pooled = pooled;
        var waiters = new List<Waiter>();
        for (int i = 0; i < 10; i++) waiters.Add(new SceneObject("waiter" + i).AddComponent<Waiter>());
        // The note is passed as a function because the vertex and step counts are only meaningful
        // once the frames have run.
        var row = Measure.EngineFrames("busy HUD: labels, sliced and filled sprites, a mover, a pooled object, 10 routines", 30, Frames,
            () => $"{backend.Recorder.Vertices.Count} vertices drawn; every routine stepped: {waiters.All(w => w.Steps >= Frames)}; goal: under 64 bytes");
        EngineCore.Reset();
        return row;
    }
}
