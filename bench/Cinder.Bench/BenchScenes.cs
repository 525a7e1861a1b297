/*
 * Builds the fixed scenes that the benchmarks time: textured quads, mixed-script labels, and
 * objects moved by a routine or by the per-frame call. The quad, routine and spinner builders each
 * add a camera, while the label builder hangs its panel under a UI root. Layout and RingPixels
 * return plain data, so another renderer can draw the same picture for comparison.
 */
using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Text;
using Cinder.Engine.Widgets;

namespace Cinder.Bench;

/// <summary>A textured square placed in design space.</summary>
public sealed class BenchQuad : Renderable
{
    /// <summary>
    /// Must be assigned before the first draw, since Draw reads its Id without a null check.
    /// </summary>
    public Texture Texture = null!;
    public Vector2 Center;
    public float Size = 64;
    public float Rotation;
    public Color32 Tint = Color32.White;

    public override void Draw(in RenderContext context)
    {
        // These are the half side turned by Rotation (radians). With Size 64 and no rotation, c is
        // 32 and s is 0, so the corners lie at (-32,-32), (32,-32), (32,32) and (-32,32) from
        // Center, matching the texture corners in that order.
        float c = MathF.Cos(Rotation) * Size / 2, s = MathF.Sin(Rotation) * Size / 2;
        var ax = new Vector2(c, s);
        var ay = new Vector2(-s, c);
        context.Renderer.DrawQuad(Texture.Id, Center - ax - ay, Center + ax - ay, Center + ax + ay, Center - ax + ay, 0, 0, 1, 1, Tint);
    }
}

/// <summary>Moves its object a little every frame, forever.</summary>
public sealed class Wanderer : Component
{
    /// <summary>
    /// Start angle in radians, which then grows with time; differing values keep the objects from
    /// moving in step.
    /// </summary>
    public float Phase;
    protected override void OnStart() => StartRoutine(Wander());

    private IEnumerator Wander()
    {
        // The loop ends only with the routine itself; the yield hands control back once per pass,
        // and without it the first step would never return.
        while (true)
        {
            Phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(Phase), MathF.Cos(Phase), 0);
            yield return null;
        }
    }
}

/// <summary>Turns its object a little every frame through the per-frame call.</summary>
public sealed class Spinner : Component
{
    /// <summary>
    /// Scaled by the frame time, so the speed does not depend on the frame rate: a step of 1/60 s
    /// adds 1.5.
    /// </summary>
    protected override void OnUpdate() => Transform.LocalRotation += Time.DeltaTime * 90f;
}

public static class BenchScenes
{
    public const int Quads = 2000;
    public const int LabelCount = 200;
    public const int QuadSize = 64;
    public const int LabelFontSize = 22;
    /// <summary>The label strings, in turn (mixed scripts, as the game's six languages need).</summary>
    public static readonly string[] LabelTexts = ["Gold 12,345", "골드 12,345", "ゴールド 42", "金币 9,876", "Wave 17/50"];

    /// <summary>The positions, turns and tints of the benchmark quads (the same for the engine and the raw run).</summary>
    public static (Vector2 Center, float Rotation, Color32 Tint)[] Layout(int count = Quads)
    {
        // The fixed seed gives the same list on every run, and a smaller count gives the first
        // entries of a larger one. Adding or reordering the random calls below changes the whole
        // layout.
        var rng = new Random(1234);
        var list = new (Vector2, float, Color32)[count];
        for (int i = 0; i < count; i++)
            list[i] = (new Vector2(rng.Next(32, Screen.DesignWidth - 32), rng.Next(32, Screen.DesignHeight - 32)),
                (float)(rng.NextDouble() * MathF.Tau),
                new Color32((byte)rng.Next(128, 256), (byte)rng.Next(128, 256), (byte)rng.Next(128, 256), 255));
        return list;
    }

    /// <summary>A 64 x 64 ring with soft edges (pixels with every alpha, as sprites have).</summary>
    public static byte[] RingPixels()
    {
        var px = new byte[QuadSize * QuadSize * 4];
        float c = (QuadSize - 1) / 2f;
        for (int y = 0; y < QuadSize; y++)
        for (int x = 0; x < QuadSize; x++)
        {
            // Distance from the centre, scaled to be 1 at the middle of an edge and about 1.41 in
            // a corner.
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            int i = (y * QuadSize + x) * 4;
            // With y and x at most 63, green reaches 246 and blue 186, so neither cast overflows a
            // byte.
            px[i] = 255; px[i + 1] = (byte)(120 + y * 2); px[i + 2] = (byte)(60 + x * 2);
            // Alpha peaks at d = 0.7 and falls to zero a third away on both sides; d = 0.8 gives a
            // factor of 0.7, stored as 178.
            px[i + 3] = (byte)(255 * Math.Clamp(1 - MathF.Abs(d - 0.7f) * 3, 0, 1));
        }
        return px;
    }

    public static void BuildQuads(int count = Quads)
    {
        RenderSystem.ClearColor = new Color(0.05f, 0.05f, 0.1f);
        new SceneObject("Camera").AddComponent<Camera>();
        // One texture serves all the quads, so they differ only in place, turn and tint.
        var tex = new Texture("ring", QuadSize, QuadSize, RingPixels());
        foreach (var (center, rotation, tint) in Layout(count))
        {
            var q = new SceneObject("Quad").AddComponent<BenchQuad>();
            q.Texture = tex; q.Center = center; q.Rotation = rotation; q.Tint = tint; q.Size = QuadSize;
        }
    }

    /// <summary>Labels of mixed scripts in a grid of 4 columns over the screen.</summary>
    public static void BuildLabels(int count = LabelCount, Font? font = null)
    {
        var root = UIRoot.Create();
        var panel = new SceneObject("Panel", root.Transform).AddComponent<UIPanel>();
        var texts = LabelTexts;
        for (int i = 0; i < count; i++)
        {
            var l = new SceneObject($"Label{i}", panel.Transform).AddComponent<UILabel>();
            // Without a font argument the label keeps the one it was created with.
            if (font != null) l.Font = font;
            l.FontSize = LabelFontSize;
            l.Text = texts[i % texts.Length];
            l.Overflow = UILabelOverflow.ResizeFreely;
            l.Pivot = UIPivot.TopLeft;
            // Columns are 178 apart and rows 25, filled upward in y from 1270: the default 200
            // labels make 50 rows, the last at y = 45.
            l.Transform.LocalPosition = UIRoot.DesignToToolkit(new Vector3(10 + (i % 4) * 178, 1270 - (i / 4) * 25, 0));
        }
    }

    public static void BuildRoutines(int count = 1000)
    {
        new SceneObject("Camera").AddComponent<Camera>();
        // The index becomes the start phase, so the objects are spread around the circle.
        for (int i = 0; i < count; i++) new SceneObject("Wanderer").AddComponent<Wanderer>().Phase = i;
    }

    public static void BuildSpinners(int count = 1000)
    {
        new SceneObject("Camera").AddComponent<Camera>();
        for (int i = 0; i < count; i++) new SceneObject("Spinner").AddComponent<Spinner>();
    }
}
