/*
 * Boots the battle headless, plays it for the requested time, then measures and dissects the frame
 * it stopped on. Repeated drawing gives the time per frame; the recorded commands are then walked
 * to count triangles that are off their clip or transparent. Last, each widget is refilled on its
 * own to rank widgets by vertices written. The later steps read the state the earlier ones leave,
 * so their order matters.
 */
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Widgets;

namespace Cinder.Bench;

/// <summary>
/// <c>draw-probe [seconds] [draws]</c>: how long the drawing of one frame takes, and what a frame of the automatic player's game view draws headless:
/// commands, vertices, and how many of them lie outside their clip or the screen; the panels and
/// widgets that write the most.
/// </summary>
public static class DrawProbe
{
    public static int Run(string[] args)
    {
        // A missing, unparsable, zero or negative argument falls back to 60; at 60 frames per
        // second that runs 3,600 frames.
        int seconds = args.Length > 0 && int.TryParse(args[0], out var s) && s > 0 ? s : 60;
        var backend = new HeadlessBackend();
        string folder = BattleScenario.Boot(backend, 1);
        try
        {
            GameViewScene.Current!.AutoAchievementCheck();
            for (int i = 0; i < seconds * 60; i++) EngineCore.RunFrame();
            // The drawing alone: the same frozen frame drawn again and again (best of five rounds).
            int draws = args.Length > 1 && int.TryParse(args[1], out var dn) && dn > 0 ? dn : 3000;
            double best = double.MaxValue;
            for (int round = 0; round < 5; round++)
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                for (int i = 0; i < draws; i++)
                {
                    RenderSystem.Render(backend.Renderer);
                    backend.Present();
                }
                // Milliseconds times 1000 over the draw count gives microseconds per frame: 150 ms
                // for 3,000 draws is 50 us. Keeping the lowest round drops those slowed by other
                // work on the machine.
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1000 / draws);
            }
            Console.WriteLine($"drawing the frame: {best:F1} us (best of 5 rounds of {draws:N0})");
            var rec = backend.Recorder;
            var screen = new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight);
            var clips = new Stack<RectF>();
            int tri = 0, verts = 0, outside = 0, transparent = 0;
            foreach (var c in rec.Commands)
            {
                // Scissor commands only change the clip stack; they carry on to the next command
                // and are not counted as batches.
                if (c.Kind == DrawCommandKind.PushScissor) { clips.Push(c.Rect); continue; }
                if (c.Kind == DrawCommandKind.PopScissor) { if (clips.Count > 0) clips.Pop(); continue; }
                tri++;
                verts += c.VertexCount;
                // The clip is the innermost pushed rectangle cut to the screen, or the whole
                // screen when nothing is pushed.
                var clip = clips.Count > 0 ? clips.Peek().Intersect(screen) : screen;
                // Vertices are read in threes as separate triangles; with 7 vertices, i takes 0
                // and 3 and the last one is ignored.
                for (int i = 0; i + 3 <= c.VertexCount; i += 3)
                {
                    var a = rec.Vertices[c.VertexStart + i].Position; var b = rec.Vertices[c.VertexStart + i + 1].Position; var d = rec.Vertices[c.VertexStart + i + 2].Position;
                    var box = RectF.FromMinMax(MathF.Min(a.X, MathF.Min(b.X, d.X)), MathF.Min(a.Y, MathF.Min(b.Y, d.Y)), MathF.Max(a.X, MathF.Max(b.X, d.X)), MathF.Max(a.Y, MathF.Max(b.Y, d.Y)));
                    // The test uses the bounding box, so a triangle that misses the clip while its
                    // box overlaps it is not counted, nor is one that only touches the edge. Each
                    // hit adds 3 because the total is in vertices.
                    if (box.XMax < clip.X || box.X > clip.XMax || box.YMax < clip.Y || box.Y > clip.YMax) outside += 3;
                    if (rec.Vertices[c.VertexStart + i].Color.A == 0) transparent += 3;
                }
            }
            Console.WriteLine($"{rec.Commands.Count} commands ({tri} triangle batches), {verts:N0} vertices, {outside:N0} outside their clip, {transparent:N0} fully transparent");
            foreach (var root in Cinder.Engine.Scene.SceneObject.FindObjectsOfType<UIRoot>())
            {
                // The root's geometry must be printed before the widget loop, which refills that
                // same object.
                Console.WriteLine($"root {root.SceneObject.Name}: {root.PanelsInOrder.Count} panels, geometry {root.Geometry.VertexCount:N0} vertices in {root.Geometry.BatchCount} batches");
                foreach (var p in root.PanelsInOrder.OrderByDescending(p => p.Widgets.Count).Take(15))
                    Console.WriteLine($"  panel {Path(p.Transform)}: {p.Widgets.Count} widgets, clip {p.Clipping}");
                var counts = new List<(int N, string What)>();
                foreach (var p in root.PanelsInOrder)
                    foreach (var w in p.Widgets)
                    {
                        // Each widget is filled alone into a throwaway recorder. The count read
                        // after Flush is taken as that widget's own, which relies on Begin
                        // starting the count afresh.
                        root.Geometry.Begin(new RecordingRenderer());
                        var before = root.Geometry.VertexCount;
                        OnFill.Invoke(w, [root.Geometry, w.Color]);
                        root.Geometry.Flush();
                        counts.Add((root.Geometry.VertexCount, $"{w.GetType().Name} {Path(w.Transform)} {(w as UILabel)?.Effect} \"{(w as UILabel)?.Text}\" alpha {w.DrawnAlpha:F2}"));
                    }
                foreach (var c in counts.OrderByDescending(c => c.N).Take(25)) Console.WriteLine($"    {c.N,6} {c.What}");
                // The total sums every widget of the root, not just the 25 listed above it.
                Console.WriteLine($"    total {counts.Sum(c => c.N):N0} in {counts.Count} widgets");
            }
        }
        finally { BattleScenario.Cleanup(folder); }
        return 0;
    }

    /// <summary>
    /// The method is looked up by name among non-public instance members, so renaming it or making
    /// it public still compiles here but leaves this null and breaks the widget counts at run time.
    /// </summary>
    private static readonly System.Reflection.MethodInfo OnFill = typeof(UIWidget).GetMethod("OnFill", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

    /// <summary>
    /// Recurses up to the root and joins names on the way back, giving for example
    /// "Root/Panel/Label".
    /// </summary>
    private static string Path(Cinder.Engine.Scene.Transform t) => t.Parent == null ? t.SceneObject.Name : Path(t.Parent) + "/" + t.SceneObject.Name;
}
