using System.Numerics;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>
/// Kept fills that lie wholly outside the clip in force, or off the design screen, are left out of
/// the draw list: what every widget leaves on screen is the same as when everything is drawn,
/// while a widget scrolls out of its clipping panel, off the screen and back.
/// </summary>
public class HiddenFillTests
{
    private sealed record Scene(UIPanel Clip, UISprite Inside, UISprite Edge, UISprite Scroller, UILabel Label, UISprite Free);

    private static Scene Build()
    {
        var root = UIRoot.Create();
        var atlas = Ui.Atlas();
        var clip = Ui.Panel(root.Transform, "clip");
        clip.Clipping = UIClipping.Rect;
        clip.BaseClipRegion = new Vector4(0, 0, 200, 100);
        UISprite Sprite(Transform parent, string name, Vector2 at, int tag)
        {
            var s = Ui.Widget<UISprite>(parent, name, 40, 40, at, depth: tag);
            s.Atlas = atlas; s.SpriteName = "solid"; s.Color = Ui.Tag(tag);
            return s;
        }
        var inside = Sprite(clip.Transform, "inside", new Vector2(0, 0), 1);
        var edge = Sprite(clip.Transform, "edge", new Vector2(100, 0), 2);
        var scroller = Sprite(clip.Transform, "scroller", new Vector2(-40, 0), 3);
        var label = Ui.Widget<UILabel>(clip.Transform, "label", 120, 30, new Vector2(0, 20), depth: 4);
        label.Text = "gold 123";
        label.Color = Ui.Tag(4);
        var free = Ui.Panel(root.Transform, "free", depth: 1);
        var freeSprite = Sprite(free.Transform, "free sprite", new Vector2(0, -300), 5);
        return new Scene(clip, inside, edge, scroller, label, freeSprite);
    }

    // One change, then frames enough for the fill to be kept and drawn from what was kept.
    private static readonly (string What, Action<Scene> Change)[] Script =
    [
        ("nothing", _ => { }),
        ("scrolls half out", s => s.Scroller.Transform.LocalPosition = new Vector3(-110, 0, 0)),
        ("scrolls wholly out", s => s.Scroller.Transform.LocalPosition = new Vector3(-200, 0, 0)),
        ("label scrolls out", s => s.Label.Transform.LocalPosition = new Vector3(0, 120, 0)),
        ("panel moves the clip over it", s => s.Clip.ClipOffset = new Vector2(-150, 0)),
        ("clip back", s => s.Clip.ClipOffset = Vector2.Zero),
        ("sprite off the screen", s => s.Free.Transform.LocalPosition = new Vector3(0, -700, 0)),
        ("sprite back on the screen", s => s.Free.Transform.LocalPosition = new Vector3(0, -630, 0)),
        ("scroller back", s => s.Scroller.Transform.LocalPosition = new Vector3(-40, 0, 0)),
        ("label back", s => s.Label.Transform.LocalPosition = new Vector3(0, 20, 0)),
    ];

    private const int FramesPerChange = 3;

    private static List<(Dictionary<Color32, RectF> Shown, int Vertices)> Run(bool cull)
    {
        UIGeometry.CullHiddenFills = cull;
        try
        {
            using var e = new HeadlessEngine();
            var s = Build();
            var frames = new List<(Dictionary<Color32, RectF>, int)>();
            foreach (var (_, change) in Script)
            {
                change(s);
                for (int f = 0; f < FramesPerChange; f++)
                {
                    e.Step();
                    frames.Add((ClipTests.KeptByColour(e.Recorder), e.Recorder.Vertices.Count));
                }
            }
            return frames;
        }
        finally { UIGeometry.CullHiddenFills = true; }
    }

    [Fact]
    public void Left_out_fills_change_nothing_on_screen_and_are_drawn_again_when_they_come_back()
    {
        var all = Run(cull: false);
        var culled = Run(cull: true);
        for (int i = 0; i < all.Count; i++)
        {
            string at = $"frame {i % FramesPerChange} after \"{Script[i / FramesPerChange].What}\"";
            Assert.True(all[i].Shown.OrderBy(k => k.Key.R).SequenceEqual(culled[i].Shown.OrderBy(k => k.Key.R)), $"{at}: what is on screen differs");
            Assert.True(culled[i].Vertices <= all[i].Vertices, $"{at}: more vertices with hidden fills left out");
        }
        int Step(string what) => Array.FindIndex(Script, x => x.What == what) * FramesPerChange + FramesPerChange - 1;
        // A kept fill wholly outside: the scroller's quad (6 vertices) is left out ...
        Assert.Equal(all[Step("scrolls wholly out")].Vertices - 6, culled[Step("scrolls wholly out")].Vertices);
        Assert.DoesNotContain(Ui.Tag(3).ToColor32(), culled[Step("scrolls wholly out")].Shown.Keys);
        // ... half out it is drawn (and cut by the scissor) ...
        Assert.Equal(all[Step("scrolls half out")].Vertices, culled[Step("scrolls half out")].Vertices);
        // ... off the screen too, and each is drawn again once it is back.
        Assert.True(culled[Step("sprite off the screen")].Vertices < all[Step("sprite off the screen")].Vertices);
        Assert.Equal(all[Step("label back")].Vertices, culled[Step("label back")].Vertices);
        Assert.Contains(Ui.Tag(3).ToColor32(), culled[Step("label back")].Shown.Keys);
        Assert.Contains(Ui.Tag(5).ToColor32(), culled[Step("label back")].Shown.Keys);
    }
}

/// <summary>
/// The headless recorder is written in place by the widget geometry; a renderer of any other kind
/// gets the same batches through the geometry's own buffer. Both ways record the same frame: the
/// same commands, batch breaks (texture changes, a full buffer) and vertices.
/// </summary>
public class RecorderInPlaceTests
{
    /// <summary>Hands everything on to another renderer, so that the geometry sees no recorder.</summary>
    private sealed class Forwarding(IRenderer to) : IRenderer
    {
        public TextureId CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true) => to.CreateTexture(width, height, rgba, smooth);
        public void UpdateTexture(TextureId texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) => to.UpdateTexture(texture, x, y, width, height, rgba);
        public void DestroyTexture(TextureId texture) => to.DestroyTexture(texture);
        public void BeginFrame(Color clear) => to.BeginFrame(clear);
        public void DrawTriangles(TextureId texture, ReadOnlySpan<Vertex> vertices) => to.DrawTriangles(texture, vertices);
        public void PushScissor(RectF rect) => to.PushScissor(rect);
        public void PopScissor() => to.PopScissor();
        public void EndFrame() => to.EndFrame();
    }

    [Theory]
    [InlineData(0)] // the frame that changed
    [InlineData(2)] // drawn from kept fills
    public void Written_in_place_the_frame_is_the_one_the_buffer_sends(int framesAfter)
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var atlas = Ui.Atlas();
        var panel = Ui.Panel(root.Transform, "panel");
        var clip = Ui.Panel(root.Transform, "clip", depth: 1);
        clip.Clipping = UIClipping.Rect;
        clip.BaseClipRegion = new Vector4(0, 0, 300, 200);
        for (int i = 0; i < 6; i++)
        {
            var s = Ui.Widget<UISprite>(i % 2 == 0 ? panel.Transform : clip.Transform, "sprite " + i, 30, 30, new Vector2(i * 40 - 100, 0), depth: i * 2);
            s.Atlas = atlas; s.SpriteName = i % 3 == 0 ? "frame" : "solid"; s.Type = i % 3 == 0 ? UISpriteType.Sliced : UISpriteType.Simple;
            var l = Ui.Widget<UILabel>(panel.Transform, "label " + i, 300, 40, new Vector2(0, i * 50 - 150), depth: i * 2 + 1);
            l.Overflow = UILabelOverflow.ResizeFreely;
            l.Effect = UILabelEffect.Outline8;
            l.Text = i == 3 ? string.Concat(Enumerable.Repeat("0123456789 ", 90)) : $"label {i}";
        }
        e.Step(1 + framesAfter);
        var inPlace = e.Recorder;
        Assert.True(inPlace.Vertices.Count > 4096 * 2, "the frame should fill the geometry's buffer more than once");

        var sent = new RecordingRenderer();
        RenderSystem.Render(new Forwarding(sent));

        Assert.Equal(inPlace.Commands.Count, sent.Commands.Count);
        Assert.Equal(inPlace.Commands, sent.Commands);
        Assert.Equal(inPlace.Vertices.Count, sent.Vertices.Count);
        Assert.Equal(inPlace.Hash(), sent.Hash());
    }
}
