/*
 * Exercises the toasts made by CreateToast: their drawing order, their movement and fade, and the
 * reuse of pooled objects. The pool has twenty slots and its index moves on before use, so the
 * first toast sits in slot 1, the twentieth in slot 0, and the twenty-first takes slot 1 again.
 * The drawing-order counters wrap on their own cycle, apart from the pool and the popup stack.
 */
using System.Numerics;
using TQPopup;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

public class PresentationToastTests
{
    [Fact]
    public void Toasts_take_their_own_render_queue_ring_which_wraps_above_6099()
    {
        using var w = new PresentationWorld();
        var layers = new List<(int, int, int)>();
        for (int i = 0; i < 49; i++)
        {
            w.Popups.CreateToast("toast " + i, false);
            var p = w.Popups.ToastPopups.Storage[(i + 1) % PopupManager.ToastCount]!.m_Panel!;
            layers.Add((p.StartingRenderQueue, p.Depth, p.SortingOrder));
        }
        // Each toast adds 2 to the queue and 1 to the depth: toast 22 has 6055 + 44 = 6099 and 65
        // + 22 = 87. The next would pass 6099, so it restarts at 6050 and 65. From there 25 toasts
        // fit, up to 6098 and 89, and toast 48 wraps again.
        Assert.Equal((6055, 65, 16), layers[0]);
        Assert.Equal((6057, 66, 16), layers[1]);
        Assert.Equal((6099, 87, 16), layers[22]);
        Assert.Equal((6050, 65, 16), layers[23]);
        Assert.Equal((6098, 89, 16), layers[47]);
        Assert.Equal((6050, 65, 16), layers[48]);
        // Toasts never join the stack, dim the background or show the blocker.
        Assert.Equal(0, w.Popups.PopupOpenCount());
        Assert.Equal(0f, w.Layer.PopupBackground.Alpha);
        Assert.False(w.Layer.PopupTouchBlocking.ActiveSelf);
    }

    [Fact]
    public void Popups_and_the_stack_reset_leave_the_toast_ring_where_it_was()
    {
        using var w = new PresentationWorld();
        w.Popups.CreateToast("a", false);
        w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup)!.ClosePopup();
        w.Step(30);
        w.Popups.PopupReset();
        // The counters already hold the next toast's values, one step past the 6055 and 65 that
        // the first toast took.
        Assert.Equal((6057, 66), (w.Popups.ToastPanelDepth, w.Popups.ToastCreateTotalPanelDepthNumber));
    }

    [Fact]
    public void A_toast_drops_rises_fades_and_goes_back_to_the_pool_on_fixed_time()
    {
        using var w = new PresentationWorld();
        w.Popups.CreateToast("Not enough magic stones.", false);
        var toast = w.Popups.ToastPopups.Storage[1]!;
        Assert.True(toast.SceneObject.ActiveSelf);
        Assert.Equal("Not enough magic stones.", toast.TextLabel!.text);
        Assert.Equal(0f, toast.BackgroundSprite!.Alpha);
        w.Step();
        // The first step puts the toast at -100 and lifts it by one fixed step of 0.02 s at 40
        // units a second, giving -99.2.
        Assert.Equal(-100f + 40f * 0.02f, toast.Transform.LocalPosition.Y, 3);
        w.Step(30);
        Assert.Equal(ToastPopup.ShownAlpha, toast.BackgroundSprite.Alpha, 3);
        Assert.Equal(1f, toast.TextLabel.GetUILabel().Alpha, 3);
        w.Step(30); // 61 frames: 1.22 s of fixed steps, whatever the frame's own length
        Assert.True(toast.SceneObject.ActiveSelf);
        Assert.InRange(toast.BackgroundSprite.Alpha, 0.15f, 0.25f);
        // By frame 67, 1.34 s of fixed time, the fade is over and the object is inactive.
        w.Step(6);
        Assert.False(toast.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_21st_toast_in_a_burst_reuses_the_first_one_from_its_start_and_all_can_be_hidden_at_once()
    {
        using var w = new PresentationWorld();
        for (int i = 1; i <= 20; i++) w.Popups.CreateToast("toast " + i, false);
        // Ages the first toast, so that the reset of its time and position below can be seen.
        w.Step(20);
        var first = w.Popups.ToastPopups.Storage[1]!;
        Assert.Equal("toast 1", first.TextLabel!.text);
        w.Popups.CreateToast("toast 21", false);
        Assert.Equal("toast 21", first.TextLabel.text);
        Assert.Equal(0f, first.DeleteTime);
        // Reuse puts it back at the origin; the drop to -100 comes with the next step.
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        w.Step();
        Assert.Equal(-100f + 0.8f, first.Transform.LocalPosition.Y, 3);

        w.Popups.DeletePrevToast();
        Assert.All(w.Popups.ToastPopups.Storage, t => Assert.False(t!.SceneObject.ActiveSelf));
    }
}
