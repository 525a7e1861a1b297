/*
 * Checks how popups close, how they are refused, and how a button's collider follows its widget.
 * The tests create popups through the world's popup manager, step frames so that opening and
 * closing animations can run, then look at the open list, the background's alpha and the calls a
 * fake game view has logged. A closing popup stays in the list until its animation ends, so list
 * checks need enough steps after a close.
 */
using Cinder.Engine;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

public class PresentationClosingTests
{
    [Fact]
    public void Closing_the_last_popup_fades_the_background_out_on_real_time_and_clears_it_when_it_leaves()
    {
        using var w = new PresentationWorld();
        var exit = w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup)!;
        // Half a second for the opening, after which the background has reached its full 0.7.
        w.Step(30);
        Assert.Equal(0.7f, w.Layer.PopupBackground.Alpha, 3);
        exit.ClosePopup();
        w.Step(6); // 0.1 s of real time at 1/60 s a frame
        Assert.InRange(w.Layer.PopupBackground.Alpha, 0.35f, 0.5f);
        w.Step(10);
        Assert.Equal(0f, w.Layer.PopupBackground.Alpha, 3);
        Assert.Contains(exit, w.Popups.PopupList); // the close animation still runs
        // That makes 26 frames since the close: the fade was over by the 16th, and the popup
        // leaves the list between then and now.
        w.Step(10);
        Assert.Equal(0, w.Popups.PopupOpenCount());
        Assert.Equal(0f, w.Layer.PopupBackground.Alpha);
    }

    [Fact]
    public void Closing_by_type_leaves_the_others_and_closing_all_leaves_the_toasts()
    {
        using var w = new PresentationWorld();
        w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup);
        w.Popups.CreatePopup<GotoStorePopup>(DefineEnum.PopupType.GotoStorePopup);
        w.Popups.CreatePopup<SelectPopup>(DefineEnum.PopupType.SelectPopup);
        w.Step(30);
        ((IPopupService)w.Popups).CloseSelectPopup(DefineEnum.PopupType.GotoStorePopup);
        w.Step(30);
        // The two left keep the order in which they were created.
        Assert.Equal([DefineEnum.PopupType.ExitPopup, DefineEnum.PopupType.SelectPopup], w.Popups.PopupList.Select(p => p.ePopupType));

        w.Popups.CreateToast("stays", false);
        w.Popups.CloseAllPopup();
        // Read before a further step: closing them together clears the background at once, unlike
        // the gradual fade after a single close.
        Assert.Equal(0f, w.Layer.PopupBackground.Alpha);
        w.Step(30);
        Assert.Equal(0, w.Popups.PopupOpenCount());
        // The first toast is in slot 1, not slot 0.
        Assert.True(w.Popups.ToastPopups.Storage[1]!.SceneObject.ActiveSelf);
        // The total matches the three popups closed: one by type, then two together.
        Assert.Equal(3, w.BackButtonSounds);
    }

    [Fact]
    public void A_popup_made_from_the_authored_path_stops_the_wave_countdown_unless_it_is_the_buff_offer()
    {
        using var w = new PresentationWorld();
        var view = new FakeGameView();
        w.Dm.GM = view;
        // This overload builds from PopupPath, and the type argument just labels the result: the
        // text popup's template is listed here as a BuffAdPopup.
        w.Popups.PopupPath = PopupTemplates.TextPopupPath;
        var made = w.Popups.CreatePopup(DefineEnum.PopupType.BuffAdPopup, DefineEnum.PopupAddType.Overlap);
        Assert.NotNull(made);
        Assert.Empty(view.Calls);
        Assert.Equal(DefineEnum.PopupType.BuffAdPopup, w.Popups.PopupList[0].ePopupType);

        w.Popups.PopupUseTouchImpossible = true; // a creation under way: refused, the countdown still stops
        Assert.Null(w.Popups.CreatePopup(DefineEnum.PopupType.ExitPopup, DefineEnum.PopupAddType.Overlap));
        Assert.Equal(["AutoUnCheck"], view.Calls);

        w.Popups.PopupUseTouchImpossible = false;
        w.Popups.PopupPath = "Popup/NoSuchTemplate";
        Assert.Null(w.Popups.CreatePopup(DefineEnum.PopupType.ExitPopup, DefineEnum.PopupAddType.Overlap));
        Assert.False(w.Popups.PopupUseTouchImpossible); // a missing template does not lock out later creations
        w.Popups.CreateTextPopup("never shown", false, DefineEnum.PopupAddType.MAX); // an unknown way adds nothing
        // The one entry is the buff offer from the start; the refused creation, the missing
        // template and the unknown way have added nothing.
        Assert.Single(w.Popups.PopupList);
        // PopupPath still names the missing template here, so a text popup does not depend on the
        // path left by an earlier caller.
        w.Popups.CreateTextPopup("shown", false, DefineEnum.PopupAddType.Overlap); // and does not block the next one
        Assert.Equal("shown", ((TextPopup)w.Popups.PopupList[1]).TextLabel!.Text);
    }

    [Fact]
    public void The_view_controllers_button_keeps_its_collider_on_its_widget()
    {
        using var w = new PresentationWorld();
        var panel = new Cinder.Engine.Scene.SceneObject("Panel", w.Root.Transform);
        panel.AddComponent<UIPanel>();
        var o = new Cinder.Engine.Scene.SceneObject("Button", panel.Transform);
        var sprite = o.AddComponent<UISprite>();
        sprite.SetSize(120, 76);
        o.AddComponent<TQViewController.TQButton>();
        // Resized after the button was added; the collider must match straight away, with no frame
        // in between.
        sprite.SetSize(300, 90);
        Assert.Equal(new System.Numerics.Vector2(300, 90), o.GetComponent<UIBoxCollider>()!.Size);
        w.Step();
        // At 140 from the centre, the press is beyond the first half width of 60 but within the
        // new one of 150.
        w.Engine.Backend.Press(new System.Numerics.Vector2(360 + 140, 640)); // inside the grown box only
        w.Step();
        Assert.Equal(0.972f, o.Transform.LocalScale.X, 3);
    }
}
