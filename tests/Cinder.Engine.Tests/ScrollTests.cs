/*
 * Tests grids, scroll views, centring on a child and panel springs by building a list of cells and
 * driving it with simulated presses, moves and releases. List creates the UI root, the clipped
 * view and the grid, so the engine has to be created before it is called. Pointer input is set on
 * the backend and takes effect in the Step that follows, which is why each move is paired with
 * one. Scrolling moves the view's transform while the panel's clip offset moves the opposite way,
 * so the window stays put on screen.
 */
using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

public class ScrollTests
{
    /// <summary>A vertical list: a 300 x 400 view at the screen centre with <paramref name="cells"/> 100-high cells.</summary>
    internal static (UIScrollView View, UIGrid Grid, List<UIWidget> Cells) List(int cells, UIScrollMovement movement = UIScrollMovement.Vertical)
    {
        var root = UIRoot.Create();
        var o = new SceneObject("scroll", root.Transform);
        var panel = o.AddComponent<UIPanel>();
        panel.Depth = 1;
        panel.Clipping = UIClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, 300, 400);
        var view = o.AddComponent<UIScrollView>();
        view.Movement = movement;
        var gridObj = new SceneObject("grid", o.Transform);
        // Puts the first cell flush with the starting edge of the view. Vertically, a cell centred
        // at 150 has its top at 200, half of the 400 height; horizontally, one centred at -100 has
        // its left edge at -150, half of the 300 width. Changing the cell or view size means
        // changing these numbers too.
        gridObj.Transform.LocalPosition = movement == UIScrollMovement.Vertical ? new Vector3(0, 150, 0) : new Vector3(-100, 0, 0);
        var grid = gridObj.AddComponent<UIGrid>();
        grid.Arrangement = movement == UIScrollMovement.Vertical ? UIGridArrangement.Vertical : UIGridArrangement.Horizontal;
        grid.CellWidth = 100; grid.CellHeight = 100;
        var list = new List<UIWidget>();
        for (int i = 0; i < cells; i++)
        {
            var c = Ui.Widget<UISprite>(gridObj.Transform, $"cell{i}", 100, 100);
            list.Add(c);
        }
        // The cells are created without a place of their own, so this has to come after the loop.
        grid.Reposition();
        return (view, grid, list);
    }

    [Fact]
    public void Grid_places_cells_by_cell_size_and_line_length()
    {
        using var e = new HeadlessEngine();
        var (_, grid, cells) = List(5);
        grid.Arrangement = UIGridArrangement.Horizontal;
        grid.MaxPerLine = 2; grid.CellWidth = 120; grid.CellHeight = 80;
        // An inactive cell takes up no slot, so cells 0, 2, 3 and 4 fill slots 0 to 3. With two
        // per line, cell3 in slot 2 starts the second line at (0, -80); lines run downwards.
        cells[1].SceneObject.SetActive(false);
        grid.Reposition();
        Assert.Equal(new Vector3(0, 0, 0), cells[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(120, 0, 0), cells[2].Transform.LocalPosition);
        Assert.Equal(new Vector3(0, -80, 0), cells[3].Transform.LocalPosition);
        Assert.Equal(new Vector3(120, -80, 0), cells[4].Transform.LocalPosition);
    }

    [Fact]
    public void A_fling_decelerates_and_stops_inside_the_bounds()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.02);
        var (view, _, _) = List(20); // 2000 high content in a 400 view
        e.Step();
        var p = Ui.Design(0, 0);
        e.Backend.Press(p); e.Step();
        // Spreads the drag over four frames of 40 units each, so that the view has movement to
        // build momentum from.
        for (int i = 1; i <= 4; i++) { e.Backend.Move(p + new Vector2(0, 40 * i)); e.Step(); }
        e.Backend.Release(p + new Vector2(0, 160)); e.Step();
        var speeds = new List<float>();
        // The cap of 400 frames ends the loop even if the velocity never reaches zero; the check
        // for zero below then fails.
        for (int i = 0; i < 400 && view.Velocity != Vector3.Zero; i++) { speeds.Add(view.Velocity.Length()); e.Step(); }
        Assert.True(speeds.Count > 5, "the content should coast after the release");
        for (int i = 1; i < speeds.Count; i++) Assert.True(speeds[i] < speeds[i - 1]);
        Assert.Equal(Vector3.Zero, view.Velocity);
        e.Step(100); // any spring settles
        Assert.True(view.ConstrainOffset().Length() < 0.5f, $"off by {view.ConstrainOffset()}");
        // The finger travelled 160, so anything beyond that came from coasting.
        Assert.True(view.Transform.LocalPosition.Y > 160, "momentum carried the content further");
    }

    [Fact]
    public void A_fling_past_the_end_comes_back_within_the_bounds()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.02);
        var (view, _, _) = List(5); // 500 high: 100 of travel
        e.Step();
        var p = Ui.Design(0, 0);
        e.Backend.Press(p); e.Step();
        // Drags 400 in total although the content can only travel 500 - 400 = 100, so the release
        // happens far past the end.
        for (int i = 1; i <= 5; i++) { e.Backend.Move(p + new Vector2(0, 80 * i)); e.Step(); }
        e.Backend.Release(p + new Vector2(0, 400)); e.Step();
        e.Step(200);
        Assert.Equal(100f, view.Transform.LocalPosition.Y, 0);
        Assert.True(view.ConstrainOffset().Length() < 0.5f);
        Assert.Equal(-view.Transform.LocalPosition.Y, view.Panel.ClipOffset.Y, 2); // the view stays put on screen
    }

    [Fact]
    public void Reset_position_disabled_scrolling_and_bounds_set_in_code()
    {
        using var e = new HeadlessEngine();
        var (view, _, _) = List(10);
        // Moves 250 into the 600 of available travel, so that the reset has something to undo.
        view.MoveRelative(new Vector3(0, 250, 0));
        view.ResetPosition();
        Assert.Equal(0f, view.Transform.LocalPosition.Y, 2);
        view.ScrollEnabled = false;
        e.Step();
        var p = Ui.Design(0, 0);
        e.Backend.Press(p); e.Step();
        e.Backend.Move(p + new Vector2(0, 100)); e.Step();
        e.Backend.Release(p + new Vector2(0, 100)); e.Step();
        Assert.Equal(0f, view.Transform.LocalPosition.Y, 2);
        view.ScrollEnabled = true;
        view.MoveRelative(new Vector3(0, 900, 0));
        view.SetBounds(new RectF(-50, -350, 100, 600)); // top 250, bottom -350: the view may travel from -50 to 150
        // The view spans 200 to -200. The bottom of the bounds meets its lower edge at -200 + 350
        // = 150 and the top meets its upper edge at 200 - 250 = -50. SetBounds pulls the 900 back
        // to 150 at once, without a step, and ResetPosition goes to the starting end at -50.
        Assert.Equal(150f, view.Transform.LocalPosition.Y, 2);
        view.ResetPosition();
        Assert.Equal(-50f, view.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void Centre_on_child_reports_the_child_nearest_the_centre_after_a_drag()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.02);
        var (view, grid, cells) = List(9, UIScrollMovement.Horizontal);
        var centre = grid.SceneObject.AddComponent<UICenterOnChild>();
        SceneObject? reported = null;
        centre.OnCenter = o => reported = o;
        bool done = false;
        centre.OnFinished = () => done = true;
        // Without momentum the content stays where the drag left it, so the nearest cell follows
        // from the 130 units alone.
        view.DragEffect = UIScrollDragEffect.None;
        e.Step();
        var p = Ui.Design(0, 0);
        e.Backend.Press(p); e.Step();
        e.Backend.Move(p + new Vector2(-130, 0)); e.Step();
        e.Backend.Release(p + new Vector2(-130, 0)); e.Step();
        // cells sit at -100, 0, 100, ... in the view; 130 to the left, cell2 is 30 from the centre
        Assert.Equal("cell2", reported?.Name);
        // The choice is reported in the release frame, but the movement to the centre takes
        // further frames, and OnFinished marks its end.
        e.Step(120);
        Assert.True(done);
        var pos = new Vector2(cells[2].Transform.Position.X, cells[2].Transform.Position.Y);
        Assert.Equal(0f, pos.X, 0);
        // Called from code, the report comes immediately, with no step in between.
        centre.CenterOn(cells[4].Transform);
        Assert.Equal("cell4", reported?.Name);
    }

    [Fact]
    public void A_spring_moves_a_panel_to_its_target_and_keeps_the_clip_in_place()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.02);
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        panel.Clipping = UIClipping.Rect;
        bool finished = false;
        var spring = UISpringPanel.Begin(panel.SceneObject, new Vector3(0, 300, 0), 10);
        // Assigned after Begin but before the first step, so the spring can't have finished
        // unheard.
        spring.OnFinished = () => finished = true;
        e.Step(5);
        float y = panel.Transform.LocalPosition.Y;
        // After 0.1 seconds the panel must be on its way but not yet there.
        Assert.InRange(y, 100, 299);
        Assert.Equal(-y, panel.ClipOffset.Y, 2);
        e.Step(100);
        Assert.True(finished);
        // Compared without tolerance: the spring has to land exactly on its target, not merely
        // close to it, before it disables itself.
        Assert.Equal(300f, panel.Transform.LocalPosition.Y);
        Assert.False(spring.Enabled);
        // A strength of ln 2 over one second covers half the distance, as 1 - e^(-ln 2) = 0.5.
        Assert.Equal(0.5f, UIMath.SpringLerp(MathF.Log(2), 1f), 4);
    }
}
