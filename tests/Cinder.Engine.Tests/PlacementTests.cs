using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>
/// Transforms place their objects by scale, then z rotation, then position, inside their parent's
/// placement: points of nested, turned, scaled and mirrored objects land where those steps put
/// them by hand, in the world and in the quads a widget root draws.
/// </summary>
public class PlacementTests
{
    // Parent placement, child placement, a point of the child, and where it lands in the world (worked by hand).
    public static TheoryData<string, Vector3, Vector3, float, Vector3, Vector3, float, Vector3, Vector3> Cases => new()
    {
        // (1, 0) turned 90 degrees is (0, 1); moved to (10, 1); doubled, (20, 2); moved, (120, 52). Depth: 2 * 3 + 1.
        { "child turned, parent scaled", new(100, 50, 1), new(2, 2, 3), 0, new(10, 0, 2), Vector3.One, 90, new(1, 0, 0), new(120, 52, 7) },
        // (1, 2) moved to (4, 6), mirrored on x: (-4, 6).
        { "parent mirrored", Vector3.Zero, new(-1, 1, 1), 0, new(3, 4, 0), Vector3.One, 0, new(1, 2, 0), new(-4, 6, 0) },
        // (1, 1) scaled to (2, 3), moved to (3, 3), turned 90 degrees: (-3, 3), moved: (2, 8).
        { "child scaled unevenly, parent turned", new(5, 5, 0), Vector3.One, 90, new(1, 0, 0), new(2, 3, 1), 0, new(1, 1, 0), new(2, 8, 0) },
        // (0, 2) turned -90 degrees is (2, 0); moved to (3, 0); halved, (1.5, 0); turned 180 degrees: (-1.5, 0).
        { "both turned, parent halved", Vector3.Zero, new(0.5f, 0.5f, 1), 180, new(1, 0, 0), Vector3.One, -90, new(0, 2, 0), new(-1.5f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Points_land_where_scale_turn_and_move_put_them(string what, Vector3 parentAt, Vector3 parentScale, float parentTurn,
        Vector3 childAt, Vector3 childScale, float childTurn, Vector3 point, Vector3 expected)
    {
        using var e = new HeadlessEngine();
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = parentAt;
        parent.LocalScale = parentScale;
        parent.LocalRotation = parentTurn;
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = childAt;
        child.LocalScale = childScale;
        child.LocalRotation = childTurn;
        AssertNear(expected, child.TransformPoint(point), what);
        AssertNear(child.TransformPoint(Vector3.Zero), child.Position, what + ": the origin");
        // Moved again, the matrices below follow.
        parent.LocalPosition += new Vector3(1, -1, 0);
        AssertNear(expected + new Vector3(1, -1, 0), child.TransformPoint(point), what + ", parent moved");
    }

    [Fact]
    public void A_turned_widget_under_a_scaled_panel_draws_its_corners_where_the_steps_put_them_in_its_roots_space()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        // The root stands away from the world's origin: its toolkit space is its own, wherever it is.
        root.Transform.LocalPosition = new Vector3(50, 30, 0);
        var panel = Ui.Panel(root.Transform, "panel");
        panel.Transform.LocalPosition = new Vector3(100, 0, 0);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // A 20 x 10 sprite centred on its object, turned 90 degrees: its corners (+-10, +-5) go to (-+5, +-10).
        var s = Ui.Widget<UISprite>(panel.Transform, "sprite", 20, 10, new Vector2(10, 0));
        s.Atlas = Ui.Atlas();
        s.SpriteName = "solid";
        s.Transform.LocalRotation = 90;
        e.Step();
        var drawn = e.Recorder.Vertices.Select(v => v.Position).ToList();
        Assert.Equal(6, drawn.Count);
        // Toolkit corners: ((10 -+ 5) * 2 + 100, (+-10) * 2); design space is toolkit moved by (360, 640).
        float x0 = (10 - 5) * 2 + 100 + 360, x1 = (10 + 5) * 2 + 100 + 360, y0 = -10 * 2 + 640, y1 = 10 * 2 + 640;
        foreach (var corner in new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) })
            Assert.Contains(drawn, p => Vector2.Distance(p, corner) < 1e-3f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
}
