/*
 * Plays a list of named changes on one small scene twice, with a keeping switch off and then on,
 * and compares the recorder's frame hashes one by one. Both comparisons go through the
 * three-argument RunScript, which sets two static switches, builds the scene, applies each change,
 * steps a few frames and returns the hashes in script order. Changes pile up on the same scene, so
 * an entry relies on what earlier ones left: an object has to be moved or switched before the
 * entry that destroys it. The last test leaves hashes aside and checks that a tap reaches a widget
 * shown after a steady stretch.
 */
using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>
/// Panels that keep the widgets they gathered while nothing below them changed draw exactly the
/// frames that walking the tree afresh every frame draws, through every change to the tree a frame
/// can bring (and alphas changed from above still reach every widget).
/// </summary>
public class KeptGatheringTests
{
    /// <summary>
    /// Handles the script entries use to reach the scene. Nested lies under Group, which lies under
    /// Panel, while Other stands beside Panel, so an entry can move a widget between panels or
    /// change a panel from above another.
    /// </summary>
    private sealed class Scene
    {
        public required UIRoot Root;
        public required UIPanel Panel, Nested, Other;
        public required UISprite A, B, Group, Child;
        public required UIAtlas Atlas;
        /// <summary>
        /// An object without a widget, under Group. Entries find "deep" and "hidden" below it by
        /// name, so those names must match the ones RunScript gives.
        /// </summary>
        public required Transform Plain;
    }

    // One change per step; every frame of the script is compared.
    private static readonly (string What, Action<Scene> Change)[] Script =
    [
        ("nothing", _ => { }),
        ("object off", s => s.A.SceneObject.SetActive(false)),
        ("object on", s => s.A.SceneObject.SetActive(true)),
        ("group off", s => s.Group.SceneObject.SetActive(false)),
        ("group on", s => s.Group.SceneObject.SetActive(true)),
        ("widget disabled", s => s.B.Enabled = false),
        ("widget enabled", s => s.B.Enabled = true),
        ("sibling order", s => s.B.Transform.SetAsFirstSibling()),
        ("group alpha", s => s.Group.Alpha = 0.5f),
        ("panel alpha", s => s.Panel.Alpha = 0.25f),
        ("nested panel disabled", s => s.Nested.Enabled = false),
        ("nested panel enabled", s => s.Nested.Enabled = true),
        ("moved to the other panel", s => s.A.Transform.SetParent(s.Other.Transform, false)),
        ("moved back", s => s.A.Transform.SetParent(s.Panel.Transform, false)),
        ("moved under the nested panel", s => s.Child.Transform.SetParent(s.Nested.Transform, false)),
        ("widget added to an object", s => { var w = s.Group.SceneObject.Transform.GetChild(0).SceneObject.AddComponent<UISprite>(); w.Atlas = s.Atlas; w.SpriteName = "solid"; w.SetSize(12, 12); }),
        ("new object", s => { var w = Ui.Widget<UISprite>(s.Group.Transform, "late", 20, 20, new Vector2(-50, 0), depth: 2); w.Atlas = s.Atlas; w.SpriteName = "solid"; }),
        ("depth change", s => s.A.Depth = 9),
        ("widget under an object with nothing to draw below", s => { var w = Ui.Widget<UISprite>(s.Plain.Find("deep")!, "below plain", 10, 10, new Vector2(40, -40), depth: 3); w.Atlas = s.Atlas; w.SpriteName = "solid"; w.Color = Ui.Tag(6); }),
        ("hidden widget under it switched on", s => s.Plain.Find("deep")!.Find("hidden")!.SceneObject.SetActive(true)),
        ("object with nothing to draw off", s => s.Plain.SceneObject.SetActive(false)),
        ("object with nothing to draw on", s => s.Plain.SceneObject.SetActive(true)),
        ("panels reordered", s => s.Other.Depth = -1),
        ("panel added", s => { var p = Ui.Panel(s.Root.Transform, "late panel", depth: 5); var w = Ui.Widget<UISprite>(p.Transform, "in late panel", 14, 14, new Vector2(60, 60), depth: 0); w.Atlas = s.Atlas; w.SpriteName = "solid"; w.Color = Ui.Tag(7); }),
        ("panel alpha from above a nested panel", s => s.Nested.Alpha = 0.5f),
        ("widget destroyed", s => SceneObject.Destroy(s.B.SceneObject)),
        ("component destroyed", s => SceneObject.Destroy(s.Child)),
        ("group destroyed", s => SceneObject.Destroy(s.Group.SceneObject)),
    ];

    /// <summary>
    /// Also the key from a hash's index back to its change: index 7 is 7 / 3 = 2 and 7 % 3 = 1,
    /// frame 1 after Script[2], "object on". Adding hashes outside the inner loop would make the
    /// failure messages name the wrong change.
    /// </summary>
    private const int FramesPerChange = 3;

    /// <summary>
    /// The tag becomes the sprite's colour, so sprites of the same size and picture can still be
    /// told apart in a frame. Each caller in the scene passes a different number; with equal ones,
    /// two sprites changing places could leave the hash as it was.
    /// </summary>
    private static UISprite Sprite(UIAtlas atlas, Transform parent, string name, Vector2 at, int depth, int tag)
    {
        var w = Ui.Widget<UISprite>(parent, name, 16, 16, at, depth);
        w.Atlas = atlas;
        w.SpriteName = "solid";
        w.Color = Ui.Tag(tag);
        return w;
    }

    // Moves, turns and scales at every level; every frame of the script is compared.
    private static readonly (string What, Action<Scene> Change)[] Motions =
    [
        ("nothing", _ => { }),
        ("widget moves", s => s.A.Transform.LocalPosition = new Vector3(-80, 20, 0)),
        ("the same place again", s => s.A.Transform.LocalPosition = new Vector3(-80, 20, 0)),
        ("parent moves", s => s.Group.Transform.LocalPosition = new Vector3(30, 60, 0)),
        ("parent turns", s => s.Group.Transform.LocalRotation = 15),
        ("child scales", s => s.Child.Transform.LocalScale = new Vector3(2, 1, 1)),
        ("panel moves", s => s.Panel.Transform.LocalPosition = new Vector3(0, -40, 0)),
        ("world position read", s => _ = s.Child.Transform.Position),
        ("parent moves after the read", s => s.Group.Transform.LocalPosition = new Vector3(-30, 0, 0)),
        ("root moves", s => s.Root.Transform.LocalPosition = new Vector3(5, 5, 0)),
        ("root back", s => s.Root.Transform.LocalPosition = Vector3.Zero),
        ("moved under another parent", s => s.A.Transform.SetParent(s.Group.Transform, true)),
        ("moved to the other panel", s => s.Child.Transform.SetParent(s.Other.Transform, false)),
    ];

    /// <summary>
    /// The same comparison for the matrices a root keeps. It has its own script because moves,
    /// turns and scales are what make a kept matrix out of date, including a move made just after a
    /// world position was read.
    /// </summary>
    [Fact]
    public void KeptDesignMatricesDrawTheSameFramesAsWorkingThemOut()
    {
        // Gathering is kept in both runs, so the matrices are the only difference between them.
        var fresh = RunScript(keep: true, Motions, keepMatrices: false);
        var kept = RunScript(keep: true, Motions, keepMatrices: true);
        for (int i = 0; i < fresh.Count; i++)
            Assert.True(fresh[i] == kept[i], $"frame {i % FramesPerChange} after \"{Motions[i / FramesPerChange].What}\" differs with kept matrices");
        // Guards against a script that draws nothing, where equal hashes would prove little. With
        // 13 motions, 13 / 2 is 6, so at least 7 different frames are needed. The bar is low on
        // purpose, since "nothing" or "root back" add no new picture.
        Assert.True(fresh.Distinct().Count() > Motions.Length / 2, $"only {fresh.Distinct().Count()} distinct frames");
    }

    /// <summary>
    /// Matrices stay kept whichever way gathering is set, so a difference can come only from
    /// gathering.
    /// </summary>
    private static List<ulong> RunScript(bool keep) => RunScript(keep, Script, keepMatrices: true);

    /// <summary>
    /// Returns FramesPerChange hashes for each entry, in order. Two runs of one script can be
    /// compared index by index because each builds the same scene in a new engine.
    /// </summary>
    private static List<ulong> RunScript(bool keep, (string What, Action<Scene> Change)[] script, bool keepMatrices)
    {
        // Both switches are static and outlive this engine, so they are set before anything is
        // built and put back to true in the finally block, even when a change or a step throws.
        UIPanel.KeepGathering = keep;
        UIRoot.KeepDesignMatrices = keepMatrices;
        try
        {
            using var e = new HeadlessEngine();
            var root = UIRoot.Create();
            var atlas = Ui.Atlas();
            var panel = Ui.Panel(root.Transform, "panel");
            var other = Ui.Panel(root.Transform, "other", depth: 1);
            var a = Sprite(atlas, panel.Transform, "a", new Vector2(-100, 0), 1, 1);
            // Same place and same depth as a, with a different tag. Depth cannot say which of the
            // two lies on top, which gives the "sibling order" entry something to show.
            var b = Sprite(atlas, panel.Transform, "b", new Vector2(-100, 0), 1, 2);
            var group = Sprite(atlas, panel.Transform, "group", new Vector2(0, 50), 0, 3);
            var child = Sprite(atlas, group.Transform, "child", new Vector2(10, 10), 0, 4);
            // Two levels with nothing to draw themselves. A widget added or switched on below them
            // must still be found, even if the panel had nothing to gather there before.
            var plain = new SceneObject("plain", group.Transform).Transform;
            var deep = new SceneObject("deep", plain).Transform;
            var hidden = Sprite(atlas, new SceneObject("hidden", deep).Transform, "hidden sprite", new Vector2(-40, -40), 0, 8);
            // The sprite's parent is switched off, not the sprite, so the later entry makes it
            // appear by activating an object that has no widget of its own.
            hidden.Transform.Parent!.SceneObject.SetActive(false);
            var nested = Ui.Panel(group.Transform, "nested", depth: 2);
            Sprite(atlas, nested.Transform, "inner", new Vector2(0, -30), 0, 5);
            var s = new Scene { Root = root, Panel = panel, Nested = nested, Other = other, A = a, B = b, Group = group, Child = child, Atlas = atlas, Plain = plain };
            var hashes = new List<ulong>();
            foreach (var (_, change) in script)
            {
                // Applied between frames. The first step then draws the change, and the other two
                // draw with nothing new, which is when kept results are used.
                change(s);
                for (int f = 0; f < FramesPerChange; f++)
                {
                    e.Step();
                    hashes.Add(e.Recorder.Hash());
                }
            }
            return hashes;
        }
        finally
        {
            UIPanel.KeepGathering = true;
            UIRoot.KeepDesignMatrices = true;
        }
    }

    [Fact]
    public void KeptGatheringDrawsTheSameFramesAsWalkingAfresh()
    {
        var fresh = RunScript(keep: false);
        var kept = RunScript(keep: true);
        Assert.Equal(fresh.Count, kept.Count);
        for (int i = 0; i < fresh.Count; i++)
            Assert.True(fresh[i] == kept[i], $"frame {i % FramesPerChange} after \"{Script[i / FramesPerChange].What}\" differs with kept gathering");
        // The script really changes what is drawn.
        Assert.True(fresh.Distinct().Count() > Script.Length / 2, $"only {fresh.Distinct().Count()} distinct frames");
    }

    /// <summary>
    /// Drawing and touch must both notice a widget that comes back. The two sprites overlap
    /// exactly, so the tap lands on the button only if the upper one is found again.
    /// </summary>
    [Fact]
    public void TouchesFindWidgetsShownAfterASteadyStretch()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var atlas = Ui.Atlas();
        var panel = Ui.Panel(root.Transform, "panel");
        var under = Sprite(atlas, panel.Transform, "under", Vector2.Zero, 0, 1);
        var over = Sprite(atlas, panel.Transform, "over", Vector2.Zero, 5, 2);
        var button = over.SceneObject.AddComponent<UIButton>();
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        over.SceneObject.SetActive(false);
        e.Step(10); // steady frames: the panel keeps what it gathered
        over.SceneObject.SetActive(true);
        e.Step();
        // Tags are listed in drawing order: depth 0 first, then depth 5 on top of it.
        Assert.Equal([1, 2], Ui.DrawnTags(e.Recorder));
        e.Tap(over);
        Assert.Equal(1, clicks);
    }
}
