/*
 * Drives the game through input injected into the engine's backend, then steps frames so the game
 * handles it. One test reads the outcome from the shared PopupManager list, the other from the
 * scrolled list's local Y position.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>Touches as a desktop delivers them: a quick click inside one frame, the mouse wheel.</summary>
public sealed class PlayerPathInputTests
{
    [Fact]
    public void A_press_and_release_in_one_frame_is_a_tap()
    {
        using var p = new Player(Player.RecordAt(5));
        p.EnterGame();
        var gear = p.Shown("PreferenceButton");
        p.WaitUntilTouchable(gear);
        // Both halves of the click land before the next step, so a game that only compared the
        // pointer's state between frames would miss it.
        p.Engine.Backend.Tap(Cinder.Tests.Support.HeadlessEngine.DesignCentre(gear)); // press and release, one frame
        p.Step(30);
        Expect.True("the settings opened from a one-frame click on the gear", PopupManager.instance.PopupList.Any(x => x.ePopupType == PopupType.PreferencesPopup));
        // A key tap of the back key, also inside one frame, closes it.
        p.Back();
        p.Step(40);
        Expect.Not("the settings are still open after the back key", PopupManager.instance.PopupList.Any(x => x.ePopupType == PopupType.PreferencesPopup));
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_under_the_pointer_and_stops_at_its_ends()
    {
        using var p = new Player(Player.RecordAt(30));
        p.EnterGame();
        // The list a player sees first in the lobby: the growth tab's shown page.
        var list = SceneObject.FindObjectsOfType<UIScrollView>()
            .Where(s => s.IsActiveAndEnabled && s.SceneObject.ActiveInHierarchy && s.ShouldMove && s.Movement == UIScrollMovement.Vertical)
            .OrderByDescending(s => s.Panel.Depth).FirstOrDefault();
        Assert.True(list != null, "no list to scroll in the lobby");
        var clip = list!.Panel.LocalClipRect;
        // The middle of the clip rectangle, so the pointer is over the visible part: X -300 with
        // width 600 gives 0.
        var local = new Vector3(clip.X + clip.Width / 2, clip.Y + clip.Height / 2, 0);
        var world = Vector3.Transform(local, list.Transform.WorldMatrix);
        var at = UIRoot.ToolkitToDesign(new Vector2(world.X, world.Y));
        // Read before any scrolling, as both checks below compare with it; the last one needs the
        // list to start at its top end.
        float y0 = list.Transform.LocalPosition.Y;

        p.Engine.Backend.Inject(new InputEvent(InputEventKind.Scroll, at, null, new Vector2(0, -2)));
        p.Step(2);
        float down = list.Transform.LocalPosition.Y;
        Assert.True(down > y0 + 1, $"the list did not move up ({y0} -> {down})");

        // Scrolls back 60 × 3 = 180 against the 2 scrolled down, so a list that did not stop at
        // its top would end far from y0.
        for (int i = 0; i < 60; i++) { p.Engine.Backend.Inject(new InputEvent(InputEventKind.Scroll, at, null, new Vector2(0, 3))); p.Step(); }
        Expect.That("the list's top after the wheel scrolled it back (and no further)", MathF.Round(y0), MathF.Round(list.Transform.LocalPosition.Y));
    }
}
