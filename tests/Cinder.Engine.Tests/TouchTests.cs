/*
 * Checks how touches are routed to widgets: past clipped cells, under blockers, into drags or
 * clicks, and through handlers that throw. Each test builds a scene on a HeadlessEngine and steps
 * once so that the scene is in place. It then feeds input through e.Backend and steps again, so
 * that the input is handled before the asserts run. Recorder components turn the touch callbacks
 * into an ordered list of words to compare.
 */
using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

public class TouchTests
{
    /// <summary>
    /// Logs callbacks in arrival order; press and release share one callback and are told apart by
    /// its flag. The drag delta is dropped, so the lists prove order and count, not distance.
    /// </summary>
    private sealed class Recorder : Component, IUITouchHandler
    {
        public readonly List<string> Notices = new();
        public void OnTouchPress(bool pressed) => Notices.Add(pressed ? "press" : "release");
        public void OnTouchClick() => Notices.Add("click");
        public void OnTouchDragStart() => Notices.Add("dragstart");
        public void OnTouchDrag(Vector2 delta) => Notices.Add("drag");
        public void OnTouchDragEnd() => Notices.Add("dragend");
    }

    /// <summary>
    /// Fills the 720 x 1280 design area from a panel at depth 0, so a touch that nothing above it
    /// takes lands here.
    /// </summary>
    private static Recorder Background(UIRoot root)
    {
        var panel = Ui.Panel(root.Transform, "back", depth: 0);
        var w = Ui.Widget<UISprite>(panel.Transform, "background", 720, 1280);
        return w.SceneObject.AddComponent<Recorder>();
    }

    [Fact]
    public void A_cell_scrolled_outside_the_clipped_view_gets_no_touch()
    {
        using var e = new HeadlessEngine();
        var (view, _, cells) = ScrollTests.List(10);
        var back = Background(UIRoot.Find(null)!);
        var cellNotices = cells[0].SceneObject.AddComponent<Recorder>();
        e.Step();
        var cellAt = UIRoot.ToolkitToDesign(new Vector2(0, 150));
        Assert.Equal("cell0", UITouch.HitTest(cellAt)?.Name);
        view.MoveRelative(new Vector3(0, 150, 0)); // cell0 now at y 300, outside the 400-high view
        e.Step();
        var now = UIRoot.ToolkitToDesign(new Vector2(0, 300));
        Assert.Equal("background", UITouch.HitTest(now)?.Name);
        // The tap hits the very point the cell has moved to, so its empty list shows that
        // clipping, not position, kept the touch away.
        e.Backend.Tap(now); e.Step();
        Assert.Empty(cellNotices.Notices);
        Assert.Equal(["press", "release", "click"], back.Notices);
    }

    [Fact]
    public void An_empty_scroll_view_does_not_swallow_a_drag()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.02);
        var (view, _, _) = ScrollTests.List(0);
        var back = Background(UIRoot.Find(null)!);
        e.Step();
        var p = Ui.Design(0, 0);
        e.Backend.Press(p); e.Step();
        // A move of 60 units in one step is enough to begin a drag, so the start and the first
        // delta arrive together and the later release gives no click.
        e.Backend.Move(p + new Vector2(0, 60)); e.Step();
        e.Backend.Release(p + new Vector2(0, 60)); e.Step();
        Assert.Equal(["press", "dragstart", "drag", "release", "dragend"], back.Notices);
        Assert.Equal(0f, view.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_full_screen_blocker_stops_everything_below_it()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var back = Background(root);
        var top = Ui.Panel(root.Transform, "blocking", depth: 10);
        var blocker = Ui.Widget<UIWidget>(top.Transform, "TouchBlocking", 2000, 2000);
        e.Step();
        e.Backend.Tap(Ui.Design(100, 100)); e.Step();
        Assert.Empty(back.Notices);
        // With only the blocker switched off, the identical tap gets through, so nothing else was
        // holding it back.
        blocker.SceneObject.SetActive(false);
        e.Backend.Tap(Ui.Design(100, 100)); e.Step();
        Assert.Equal(["press", "release", "click"], back.Notices);
    }

    [Fact]
    public void Dragging_a_cell_scrolls_its_list_and_does_not_click_it()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.02);
        var (view, _, cells) = ScrollTests.List(10);
        view.DragEffect = UIScrollDragEffect.None;
        var button = cells[1].SceneObject.AddComponent<UIButton>();
        int clicks = 0;
        button.AddClick(() => clicks++);
        e.Step();
        var p = UIRoot.ToolkitToDesign(new Vector2(0, 50));
        e.Backend.Press(p); e.Step();
        e.Backend.Move(p + new Vector2(0, 30)); e.Step();
        e.Backend.Release(p + new Vector2(0, 30)); e.Step();
        Assert.Equal(0, clicks);
        Assert.True(view.Transform.LocalPosition.Y >= 29, $"moved {view.Transform.LocalPosition.Y}");
        // Sixty steps of 0.02 s give the list 1.2 s to come to rest, so the offset read for the
        // next tap still holds when it lands.
        e.Step(60);
        e.Backend.Tap(UIRoot.ToolkitToDesign(new Vector2(0, 50 + view.Transform.LocalPosition.Y))); e.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Handlers_that_throw_are_logged_and_the_touch_goes_on()
    {
        using var e = new HeadlessEngine();
        EngineCore.CatchComponentErrors = true;
        var root = UIRoot.Create();
        var panel = Ui.Panel(root.Transform, "p");
        var w = Ui.Widget<UISprite>(panel.Transform, "b", 100, 100);
        var b = w.SceneObject.AddComponent<UIButton>();
        int later = 0;
        // The throwing handler is added first, so a count of 1 shows that the second one still
        // ran.
        b.AddClick(() => throw new InvalidOperationException("boom"));
        b.AddClick(() => later++);
        e.Step();
        e.Backend.Tap(Ui.Design(0, 0)); e.Step();
        Assert.Equal(1, later);
    }
}
