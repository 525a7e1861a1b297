using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Backends.Raylib;

namespace Cinder.Window.Tests;

public class WindowSmokeTests
{
    [WindowFact]
    public void Two_frames_of_the_test_scene_differ_and_neither_is_one_colour()
    {
        using var w = new WindowEngine();
        TestScene.Build();
        w.Step(5);
        var early = w.Shot("early.png");
        w.Step(35);
        var late = w.Shot("late.png");

        foreach (var p in new[] { early, late })
        {
            Assert.Equal((Screen.DesignWidth, Screen.DesignHeight), (p.Width, p.Height));
            Assert.True(p.DistinctColours() > 50, $"{p.Path} has only {p.DistinctColours()} colours");
            Assert.True(p.AllOpaque(), $"{p.Path} has transparent pixels");
        }
        Assert.True(early.DifferenceFrom(late) > 0.005, "the circling sprites did not move between the two shots");

        // Every line of text left white strokes in its box, in each script.
        Assert.Equal(TestScene.Lines.Length, TestScene.Labels.Count);
        foreach (var (label, box) in TestScene.Labels)
        {
            Assert.True(label.PrintedSize.X > 100, $"'{label.Text}' laid out {label.PrintedSize.X} px wide");
            int bright = late.CountBright(box);
            Assert.True(bright > 150, $"'{label.Text}' drew {bright} bright pixels");
        }
    }

    [WindowFact]
    public void Design_space_is_upright_and_scissors_clip_in_design_space()
    {
        using var w = new WindowEngine(new RaylibWindowOptions { Width = 600, Height = 700 }); // bars at the sides
        TestScene.Build(spots: 0, text: false);
        w.Step(2);
        var p = w.Shot("upright.png");
        var bg = TestScene.Background.ToColor32();

        // The checker sits in the bottom-left corner with its red marker cell at its top left.
        Assert.NotEqual(bg, p.AtDesign(10, 10));
        Assert.Equal(bg, p.AtDesign(10, 1270));
        var marker = p.AtDesign(5, 155);
        Assert.True(marker.R > 200 && marker.G < 60, $"marker cell is {marker}");
        Assert.False(p.AtDesign(5, 5).R > 200 && p.AtDesign(5, 5).G < 60, "marker found at the bottom: the picture is upside down");

        // The band spans x 10..710 but is clipped to x 160..560, y 900..1100.
        Assert.Equal(bg, p.AtDesign(60, 1000));
        Assert.Equal(bg, p.AtDesign(650, 1000));
        Assert.Equal(new Color32(60, 200, 120, 255), p.AtDesign(360, 1000));
        Assert.Equal(new Color32(60, 200, 120, 255), p.AtDesign(161, 1000));
    }

    [WindowFact]
    public void Texture_updates_show_on_the_next_frame_and_mirrored_quads_are_drawn()
    {
        using var w = new WindowEngine();
        TestScene.Build(spots: 0, text: false);
        var white = new byte[8 * 8 * 4];
        Array.Fill(white, (byte)255);
        var tex = new Texture("atlas", 8, 8, white, smooth: false);
        var q = TestScene.Quad("Atlas", tex, new Vector2(360, 400), new Vector2(80, 80));
        // Drawn with its corners in clockwise order: a mirrored sprite.
        var mirrored = TestScene.Quad("Mirror", null, new Vector2(560, 400), new Vector2(-80, 80), new Color32(200, 40, 200, 255));
        w.Step(1);
        Assert.Equal(Color32.White, w.Shot("before.png").AtDesign(360, 400));

        var green = new byte[4 * 4 * 4];
        for (int i = 0; i < green.Length; i += 4) { green[i + 1] = 255; green[i + 3] = 255; }
        EngineCore.Renderer.UpdateTexture(tex.Id, 0, 0, 4, 4, green); // the top-left quarter
        w.Step(1);
        var after = w.Shot("after.png");
        Assert.Equal(new Color32(0, 255, 0, 255), after.AtDesign(340, 420));
        Assert.Equal(Color32.White, after.AtDesign(380, 380));
        Assert.Equal(new Color32(200, 40, 200, 255), after.AtDesign(560, 400));
        Assert.NotNull(q);
        Assert.NotNull(mirrored);

        // Damaged pixels are refused with a log line, never a crash: a broken texture draws white.
        var errors = new List<string>();
        Action<LogLevel, string> listen = (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        Log.Written += listen;
        try
        {
            Assert.Equal(TextureId.White, EngineCore.Renderer.CreateTexture(0, 16, new byte[64]));
            Assert.Equal(TextureId.White, EngineCore.Renderer.CreateTexture(4, 4, new byte[10]));
            EngineCore.Renderer.UpdateTexture(tex.Id, 6, 6, 4, 4, green); // runs past the 8 x 8 edge
            w.Step(1);
        }
        finally { Log.Written -= listen; }
        Assert.Equal(3, errors.Count);
        Assert.Equal(Color32.White, w.Shot("after-bad.png").AtDesign(380, 380));
    }
}

public class WindowBatchTests
{
    /// <summary>Draws one long list: a grid of quads with a lone triangle after every seventh.</summary>
    private sealed class Mosaic : Renderable
    {
        public int Cells = 40;
        public override void Draw(in RenderContext context)
        {
            var v = new List<Vertex>();
            float size = Screen.DesignWidth / (float)Cells;
            for (int row = 0; row < Cells; row++)
            for (int col = 0; col < Cells; col++)
            {
                var c = new Color32((byte)(col * 6), (byte)(row * 6), 200, 255);
                Vector2 bl = new(col * size, row * size), br = bl + new Vector2(size, 0), tr = bl + new Vector2(size, size), tl = bl + new Vector2(0, size);
                if ((row * Cells + col) % 7 == 3)
                {
                    // The same cell as two separate triangles that do not share vertices in quad order.
                    v.Add(new Vertex(bl, default, c)); v.Add(new Vertex(br, default, c)); v.Add(new Vertex(tl, default, c));
                    v.Add(new Vertex(br, default, c)); v.Add(new Vertex(tr, default, c)); v.Add(new Vertex(tl, default, c));
                    continue;
                }
                v.Add(new Vertex(bl, default, c)); v.Add(new Vertex(br, default, c)); v.Add(new Vertex(tr, default, c));
                v.Add(new Vertex(bl, default, c)); v.Add(new Vertex(tr, default, c)); v.Add(new Vertex(tl, default, c));
            }
            context.Renderer.DrawTriangles(TextureId.White, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));
        }
    }

    [WindowFact]
    public void A_single_long_list_of_quads_and_triangles_is_drawn_whole()
    {
        using var w = new WindowEngine();
        Cinder.Engine.RenderSystem.ClearColor = Color.Black;
        new Cinder.Engine.Scene.SceneObject("Camera").AddComponent<Camera>();
        var mosaic = new Cinder.Engine.Scene.SceneObject("Mosaic").AddComponent<Mosaic>(); // 9,600 vertices in one call
        w.Step(1);
        var p = w.Shot("mosaic.png");
        float size = Screen.DesignWidth / (float)mosaic.Cells;
        for (int row = 0; row < mosaic.Cells; row++)
        for (int col = 0; col < mosaic.Cells; col++)
        {
            var got = p.AtDesign((int)((col + 0.5f) * size), (int)((row + 0.5f) * size));
            Assert.Equal(new Color32((byte)(col * 6), (byte)(row * 6), 200, 255), got);
        }
    }
}

public class WindowInputTests
{
    private sealed class TouchLog : Cinder.Engine.Scene.Component
    {
        public readonly List<string> Seen = new();
        protected override void OnUpdate()
        {
            foreach (var e in Input.Events) Seen.Add($"{Time.FrameCount}:{e.Kind}:{e.DesignPoint.X:F0},{e.DesignPoint.Y:F0}");
            if (Input.BackPressed) Seen.Add($"{Time.FrameCount}:back");
        }
    }

    [WindowFact]
    public void Scripted_events_reach_the_game_on_their_frames_through_the_window()
    {
        using var w = new WindowEngine();
        var log = new Cinder.Engine.Scene.SceneObject("Log").AddComponent<TouchLog>();
        w.Backend.Schedule(3, new InputEvent(InputEventKind.Press, new Vector2(100, 200)));
        w.Backend.Schedule(3, new InputEvent(InputEventKind.Release, new Vector2(100, 200)));
        w.Backend.Schedule(5, new InputEvent(InputEventKind.Backspace, default));
        w.Step(6);
        Assert.Equal(new[] { "3:Press:100,200", "3:Release:100,200", "5:Backspace:0,0", "5:back" }, log.Seen);
        Assert.False(w.Backend.CloseRequested);
    }
}
