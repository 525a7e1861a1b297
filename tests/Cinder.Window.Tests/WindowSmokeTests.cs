/*
 * Drives the real window through whole frames and judges the result by pixels read back from
 * screenshots. Each test first creates its own WindowEngine, whose constructor resets the global
 * engine, then builds the scene, steps frames and takes a shot. A shot shows the last stepped
 * frame, so a change to the scene needs a Step before the next Shot. Expected positions are in
 * design space with y up, which Picture.AtDesign turns into image rows.
 */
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
        // Game time moves 1/60 s a frame, so these 35 frames are about 0.58 s of motion however
        // slowly they draw.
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
        // The shot has the design size, not the window's 600 x 700; otherwise the sample at y 1270
        // below would fall on a negative row.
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
        // One unit inside the left clip edge, so a scissor shifted by the side bars shows up here.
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

        // The quad covers x 320..400 and y 360..440, ten units to a texel, so these 4 x 4 texels
        // fill x 320..360, y 400..440. The samples below are the middle of that quarter, (340,
        // 420), and of the untouched bottom-right one, (380, 380).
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
    }
}
