using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>
/// Widgets that keep their triangles between frames, and panels that draw those again while
/// nothing below them changed, draw exactly what filling them afresh draws, through every kind of
/// change a frame can bring; the recorder's lazily worked-out hash is the hash of the frame it names.
/// </summary>
public class KeptFillTests
{
    // One change per frame; every frame of the script is compared.
    private static readonly (string What, Action<Scene> Change)[] Script =
    [
        ("nothing", _ => { }),
        ("label text", s => s.Label.Text = "[FF0000]12[-]345"),
        ("same text again", s => s.Label.Text = "[FF0000]12[-]345"),
        ("label effect", s => s.Label.Effect = UILabelEffect.Outline8),
        ("effect colour", s => s.Label.EffectColor = new Color(0, 0, 1, 0.5f)),
        ("effect distance", s => s.Label.EffectDistance = new Vector2(2, 3)),
        ("label colour", s => s.Label.Color = new Color(1, 1, 0, 1)),
        ("label pivot", s => s.Label.Pivot = UIPivot.TopLeft),
        ("label size", s => s.Label.SetSize(60, 40)),
        ("label moves", s => s.Label.Transform.LocalPosition = new Vector3(10, 20, 0)),
        ("letter spacing", s => s.Label.SpacingX = 3),
        ("font size", s => s.Label.FontSize = 18),
        ("alignment", s => s.Label.Alignment = UILabelAlignment.Right),
        ("tags read as text", s => s.Label.SupportEncoding = false),
        ("tags read again", s => s.Label.SupportEncoding = true),
        ("overflow", s => s.Label.Overflow = UILabelOverflow.ResizeFreely),
        ("text after a resizing overflow", s => s.Label.Text = "67"),
        ("parent scales", s => s.Panel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1)),
        ("panel alpha", s => s.Panel.Alpha = 0.5f),
        ("sprite region", s => s.Sliced.SpriteName = "solid"),
        ("sprite back", s => s.Sliced.SpriteName = "frame"),
        ("sprite type", s => s.Sliced.Type = UISpriteType.Tiled),
        ("fill amount", s => s.Bar.FillAmount = 0.3f),
        ("fill direction", s => s.Bar.FillDirection = UIFillDirection.Radial360),
        ("fill invert", s => s.Bar.Invert = true),
        ("fill centre", s => { s.Sliced.Type = UISpriteType.Sliced; s.Sliced.FillCenter = false; }),
        ("depth swap", s => (s.Bar.Depth, s.Sliced.Depth) = (s.Sliced.Depth, s.Bar.Depth)),
        ("widget off", s => s.Sliced.Enabled = false),
        ("widget on", s => s.Sliced.Enabled = true),
        ("object off", s => s.Label.SceneObject.SetActive(false)),
        ("object on", s => s.Label.SceneObject.SetActive(true)),
        ("widget rotates", s => s.Bar.Transform.LocalRotation = 30),
        ("panel moves", s => s.Panel.Transform.LocalPosition = new Vector3(3.3f, -7.7f, 0)),
        ("colour set again", s => s.Label.Color = s.Label.Color),
        ("sprite alpha", s => s.Sliced.Alpha = 0.25f),
        ("new widget", s => Ui.Widget<UISprite>(s.Panel.Transform, "late", 20, 20, new Vector2(-50, 0), depth: 1).Atlas = s.Atlas),
        ("widget destroyed", s => SceneObject.Destroy(s.Bar.SceneObject)),
        ("many glyphs", s => s.Label.Text = string.Concat(Enumerable.Repeat("0123456789 ", 200))),
    ];

    private const int FramesPerChange = 3;

    private sealed class Scene
    {
        public required UIPanel Panel;
        public required UILabel Label;
        public required UISprite Sliced, Bar;
        public required UIAtlas Atlas;
    }

    private static List<ulong> RunScript(bool keep)
    {
        UIGeometry.KeepWidgetFills = keep;
        // Steady panels draw what their widgets kept without asking them (not checked here: the
        // frames are compared with fresh ones instead).
        bool check = UIPanel.CheckKeptOutput;
        UIPanel.CheckKeptOutput = false;
        try
        {
            using var e = new HeadlessEngine();
            var root = UIRoot.Create();
            var atlas = Ui.Atlas();
            var panel = Ui.Panel(root.Transform, "panel");
            var label = Ui.Widget<UILabel>(panel.Transform, "label", 120, 30, new Vector2(0, 100), depth: 3);
            label.Text = "score";
            label.Overflow = UILabelOverflow.ResizeFreely;
            var sliced = Ui.Widget<UISprite>(panel.Transform, "sliced", 80, 40, new Vector2(0, -40), depth: 1);
            sliced.Atlas = atlas; sliced.SpriteName = "frame"; sliced.Type = UISpriteType.Sliced;
            var bar = Ui.Widget<UISprite>(panel.Transform, "bar", 100, 10, new Vector2(0, -100), depth: 2);
            bar.Atlas = atlas; bar.SpriteName = "bar"; bar.Type = UISpriteType.Filled;
            var s = new Scene { Panel = panel, Label = label, Sliced = sliced, Bar = bar, Atlas = atlas };
            var hashes = new List<ulong>();
            foreach (var (_, change) in Script)
            {
                change(s);
                // The changed frame, the frame that keeps the fill, and one drawn from what was kept.
                for (int f = 0; f < FramesPerChange; f++)
                {
                    e.Step();
                    hashes.Add(e.Recorder.Hash());
                    Assert.Equal(hashes[^1], e.Recorder.LastFrameHash);
                }
            }
            return hashes;
        }
        finally
        {
            UIGeometry.KeepWidgetFills = true;
            UIPanel.CheckKeptOutput = check;
        }
    }

    [Fact]
    public void KeptFillsDrawTheSameFramesAsFreshOnes()
    {
        var fresh = RunScript(keep: false);
        var kept = RunScript(keep: true);
        Assert.Equal(fresh.Count, kept.Count);
        for (int i = 0; i < fresh.Count; i++)
            Assert.True(fresh[i] == kept[i], $"frame {i % FramesPerChange} after \"{Script[i / FramesPerChange].What}\" differs with kept fills");
        // The script really changes what is drawn.
        Assert.True(fresh.Distinct().Count() > Script.Length / 2);
    }

    [Fact]
    public void LastFrameHashNamesTheCompletedFrameWhateverIsReadLater()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "panel");
        var w = Ui.Widget<UISprite>(panel.Transform, "w", 10, 10);
        e.Step();
        ulong first = e.Recorder.Hash();
        e.Step(); // nothing changed: the same frame again
        Assert.Equal(first, e.Recorder.LastFrameHash);
        w.Transform.LocalPosition = new Vector3(30, 0, 0);
        e.Step();
        ulong moved = e.Recorder.Hash();
        Assert.NotEqual(first, moved);
        // The next frame begins (its recording starts afresh); the completed frame's hash is unchanged.
        e.Recorder.BeginFrame(Color.Black);
        Assert.Empty(e.Recorder.Commands);
        Assert.Equal(moved, e.Recorder.LastFrameHash);
    }
}

/// <summary>
/// The headless recorder points at the triangles widgets kept instead of copying them; a kept
/// fill written again while a readable frame still points at it hands its array over first.
/// </summary>
public class KeptFillLendingTests
{
    private static (ulong Hash, IReadOnlyList<Vertex> Vertices) SteadyFrame(HeadlessEngine e, bool rewriteKept)
    {
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "panel");
        var label = Ui.Widget<UILabel>(panel.Transform, "label", 200, 40, new Vector2(0, 50), depth: 1);
        label.Text = "kept 123";
        var sprite = Ui.Widget<UISprite>(panel.Transform, "sprite", 40, 40, new Vector2(0, -50), depth: 2);
        sprite.Atlas = Ui.Atlas();
        sprite.SpriteName = "frame";
        sprite.Type = UISpriteType.Sliced;
        e.Step(3); // changed, kept, then drawn from what was kept
        Assert.NotNull(label.KeptFill);
        Assert.True(label.KeptFill!.Valid);
        if (rewriteKept)
        {
            // The kept triangles written over (as a fill given back and taken by another widget would be).
            var junk = new Vertex[6];
            Array.Fill(junk, new Vertex(new Vector2(-1, -1), Vector2.Zero, new Color32(9, 9, 9, 9)));
            foreach (var w in new UIWidget[] { label, sprite })
            {
                w.KeptFill!.Clear();
                w.KeptFill.Add(default, junk, 3);
            }
        }
        return (e.Recorder.LastFrameHash, e.Recorder.Vertices.ToArray());
    }

    [Fact]
    public void AFrameReadAfterItsKeptFillsWereWrittenAgainShowsWhatWasDrawn()
    {
        (ulong Hash, IReadOnlyList<Vertex> Vertices) plain, rewritten;
        using (var e = new HeadlessEngine()) plain = SteadyFrame(e, rewriteKept: false);
        using (var e = new HeadlessEngine()) rewritten = SteadyFrame(e, rewriteKept: true);
        Assert.NotEmpty(plain.Vertices);
        Assert.Equal(plain.Hash, rewritten.Hash);
        Assert.Equal(plain.Vertices, rewritten.Vertices);
    }
}
