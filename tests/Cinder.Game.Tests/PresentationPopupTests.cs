/*
 * Drives the popup manager on a headless engine and checks stacking order, open and close timing,
 * the back key, touch blocking and the ways a text popup joins the list. A test builds its own
 * PresentationWorld, opens popups through w.Popups and advances time with w.Step, since animations
 * and list removal progress frame by frame. State is then read from PopupList, the tweens and the
 * layer objects. Step counts matter: an assertion about a finished opening or close holds only
 * after enough frames have run.
 */
using System.Numerics;
using Cinder.Engine;
using TQPopup;
using Cinder.Game.Presentation;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

public class PresentationPopupTests
{
    /// <summary>
    /// Reads render queue, panel depth and sorting order as one tuple, so that a single assertion
    /// covers the whole layering. The popup needs a panel, which the test templates add at the
    /// root.
    /// </summary>
    private static (int, int, int) Layer(PopupBase p) => (p.m_Panel!.StartingRenderQueue, p.m_Panel.Depth, p.m_Panel.SortingOrder);

    [Fact]
    public void Popups_opened_over_each_other_are_layered_above_and_the_background_fades_in_once()
    {
        using var w = new PresentationWorld();
        var exit = w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup)!;
        Assert.NotNull(exit);
        // The first popup starts at queue 6050 and depth 60. A popup above adds 60 to the queue
        // and 3 to the depth, giving 6110 and 63, then 6170 and 66. Sorting order does not grow
        // with the stack: it is 60 for the text popup and 15 for the other two.
        Assert.Equal((6050, 60, 15), Layer(exit));
        Assert.True(w.Layer.PopupTouchBlocking.ActiveSelf);

        w.Popups.CreateTextPopup("over it", false, DefineEnum.PopupAddType.Overlap);
        var text = Assert.IsType<TextPopup>(w.Popups.PopupList[1]);
        Assert.Equal((6110, 63, 60), Layer(text));
        Assert.Equal("over it", text.TextLabel!.Text);

        var store = w.Popups.CreatePopup<GotoStorePopup>(DefineEnum.PopupType.GotoStorePopup)!;
        Assert.Equal((6170, 66, 15), Layer(store));

        // One fade-in from the first opening, on real time: 0.7 after 0.25 s.
        w.Step(6);
        Assert.InRange(w.Layer.PopupBackground.Alpha, 0.25f, 0.55f);
        w.Step(10);
        Assert.Equal(0.7f, w.Layer.PopupBackground.Alpha, 3);

        // The popups' own hooks: made once at registration, started on their first opening.
        Assert.Equal((1, 1), (exit.Created, exit.Started));
        Assert.Equal(0, exit.CreateInits); // a registered popup is opened, not created
    }

    [Fact]
    public void A_type_already_open_is_returned_as_it_is_and_leaves_no_stale_entry()
    {
        using var w = new PresentationWorld();
        var first = w.Popups.CreatePopup<GotoStorePopup>(DefineEnum.PopupType.GotoStorePopup);
        // Lets a few frames pass so that the repeated requests arrive later than the first
        // opening, not in the same frame.
        w.Step(3);
        // A held skill button asks again and again while the store prompt is open.
        for (int i = 0; i < 5; i++) Assert.Same(first, w.Popups.CreatePopup<GotoStorePopup>(DefineEnum.PopupType.GotoStorePopup));
        Assert.Equal(1, w.Popups.PopupOpenCount());
        first!.ClosePopup();
        // A Scale2 close ends at step 21, and step 1 runs inside ClosePopup, so 30 frames are
        // enough. A duplicate left by the five requests would still be counted here.
        w.Step(30);
        Assert.Equal(0, w.Popups.PopupOpenCount());
        Assert.False(w.Popups.AndroidBackKeyPopupCheck());
        Assert.Equal(0f, w.Layer.PopupBackground.Alpha);
        Assert.False(w.Layer.PopupTouchBlocking.ActiveSelf);
    }

    [Fact]
    public void Lookups_refuse_types_that_are_not_open_or_not_of_the_class()
    {
        using var w = new PresentationWorld();
        // The object registered for ExitPopup is not a SelectPopup, so the typed request gives
        // null. The count of zero below shows that the refused request did not open the popup
        // either.
        Assert.Null(w.Popups.CreatePopup<SelectPopup>(DefineEnum.PopupType.ExitPopup)); // wrong class
        Assert.Null(w.Popups.CreatePopup<PopupBase>(DefineEnum.PopupType.Max)); // no popup object
        Assert.Equal(0, w.Popups.PopupOpenCount());
        Assert.Null(w.Popups.GetPopup<ExitPopup>(DefineEnum.PopupType.ExitPopup));
        // The untyped lookup finds the registered object even while it is closed; the typed one
        // above gives null until the popup is open.
        Assert.NotNull(w.Popups.GetPopup(DefineEnum.PopupType.ExitPopup));
        w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup);
        Assert.NotNull(w.Popups.GetPopup<ExitPopup>(DefineEnum.PopupType.ExitPopup));
        Assert.True(w.Popups.IsActivePopup(DefineEnum.PopupType.ExitPopup));
        Assert.IsType<Cinder.Game.Shop.ReviewPopup>(((IPopupService)w.Popups).OpenReviewPopup()); // the game's own review dialog

        var rewards = new List<HudleRewardInfo> { new() };
        ((IPopupService)w.Popups).OpenHudleRewardPopup(rewards);
        // The service passes the list on through RewardSetting and the test popup stores the
        // reference, so Same proves that the very same list arrives.
        Assert.Same(rewards, w.Popups.GetPopup<HudleRewardPopup>(DefineEnum.PopupType.HudleRewardPopup)!.Shown);
    }

    /// <summary>
    /// The columns are the popup type, the step at which it leaves the list, and whether
    /// OpenAfterDelegate runs after opening, which the two scale kinds do and the other three do
    /// not.
    /// </summary>
    [Theory]
    [InlineData(DefineEnum.PopupType.SelectPopup, 17, true)]   // Scale1: 0.22 + 0.1 s
    [InlineData(DefineEnum.PopupType.ExitPopup, 21, true)]     // Scale2: 0.3 + 0.1 s
    [InlineData(DefineEnum.PopupType.HudleRewardPopup, 17, false)] // UpDown: 0.3 s
    [InlineData(DefineEnum.PopupType.StoryPopup, 17, false)]   // Left: 0.3 s
    [InlineData(DefineEnum.PopupType.BannerPopup, 1, false)]   // Right: no animation, ends inside the call
    public void A_close_ends_at_its_step_of_fixed_time_whatever_the_frame_length(DefineEnum.PopupType type, int endStep, bool opensWithCallback)
    {
        // The second frame length is three times the first. Equal step counts for both show that a
        // close advances by a fixed amount per frame and not by elapsed time.
        foreach (double frame in new[] { 1 / 60.0, 0.05 })
        {
            using var w = new PresentationWorld();
            w.Engine.Backend.FrameSeconds = frame;
            var popup = (TestPopup)w.Popups.CreatePopup<PopupBase>(type)!;
            w.Step(40);
            Assert.Equal(opensWithCallback ? ["opened"] : Array.Empty<string>(), popup.Events);
            Assert.False(w.Popups.PopupUseTouchImpossible);

            popup.ClosePopup(); // step 1 runs inside the call
            int step = 1;
            // Counts frames until the popup leaves the list. For ExitPopup, step 1 plus 20 frames
            // gives 21; BannerPopup is already gone, so the loop does not run and step stays 1.
            // The limit of 100 turns a close that never ends into a failed assertion instead of a
            // hang.
            while (w.Popups.PopupList.Contains(popup) && step < 100) { w.Step(); step++; }
            Assert.Equal(endStep, step);
            Assert.False(popup.SceneObject.ActiveSelf);
            Assert.False(popup.m_bSettingComplete || popup.m_bShowInit);
        }
    }

    [Fact]
    public void A_scale_popup_closed_half_open_jumps_to_open_and_shrinks_back_then_reopens_with_its_animation()
    {
        using var w = new PresentationWorld();
        var exit = w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup)!;
        var window = exit.m_TweenScale!.Transform;
        w.Step(4);
        Assert.InRange(window.LocalScale.X, 0.81f, 0.99f);
        exit.ClosePopup();
        w.Step(1);
        // Four frames of opening had left the scale below 0.99. A value of at least 0.97 one frame
        // into the close, with 0.8 as its end, fits a start from 1.
        Assert.InRange(window.LocalScale.X, 0.97f, 1f); // from the fully open state
        w.Step(30);
        Assert.Equal(0.8f, window.LocalScale.X, 3);
        Assert.Equal(0f, exit.m_TweenAlpha!.Value, 3);

        // Reopened: the same object, the open animation again, the size fix not again.
        Assert.Same(exit, w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup));
        w.Step(40);
        Assert.Equal(1f, window.LocalScale.X, 3);
        // There are two entries although the first opening was cut short, so the callback counts
        // once per opening, interrupted or not.
        Assert.Equal(["opened", "opened"], exit.Events);
    }

    [Fact]
    public void A_narrow_screen_shrinks_the_main_frame_once_it_has_been_measured()
    {
        using var w = new PresentationWorld();
        var exit = w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup)!;
        Assert.Equal((700, 900), (exit.MainBackgroundSprite!.Width, exit.MainBackgroundSprite.Height)); // not measured yet
        // The popup has to be closed and gone first, because asking for a type that is still open
        // just returns it.
        exit.ClosePopup();
        w.Step(30);
        w.Dm.ScreenSize = new Vector2(640, 1138);
        w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup);
        // A width of 640 against the 720 of the design is a factor of 0.889, which turns 700 x 900
        // into 622 x 800.
        Assert.Equal((622, 800), (exit.MainBackgroundSprite!.Width, exit.MainBackgroundSprite.Height));
        exit.ClosePopup();
        w.Step(30);
        w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup);
        // The same object is reused, so applying the factor again would give about 553 x 711. The
        // unchanged size shows that the shrink happens once.
        Assert.Equal((622, 800), (exit.MainBackgroundSprite.Width, exit.MainBackgroundSprite.Height));
    }

    [Fact]
    public void The_back_key_closes_the_top_popup_through_its_handler_and_is_ignored_while_busy()
    {
        using var w = new PresentationWorld();
        var exit = w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup)!;
        int handler = 0;
        // With a handler set, the back key goes through it and no back-button sound is asked for;
        // the plain close at the end of the test has no handler and does play it.
        exit.DeleteDelegate = () => handler++;
        w.Step(30);

        Indicator.SetIndicator(true);
        Assert.True(w.Layer.Spinner.ActiveSelf);
        w.Engine.Backend.Back();
        w.Step(30);
        Assert.Equal((0, 1), (handler, w.Popups.PopupOpenCount()));

        Indicator.SetIndicator(false);
        w.Engine.Backend.Back();
        // Two frames are far short of the 21 steps of this close, so the second press still finds
        // the popup in the list.
        w.Step(2);
        w.Engine.Backend.Back(); // a second press while it closes: a second close, one removal
        w.Step(30);
        Assert.Equal(2, handler);
        Assert.Equal(0, w.BackButtonSounds);
        Assert.Equal(0, w.Popups.PopupOpenCount());
        Assert.Equal(6000, w.Popups.PanelDepth);
        Assert.Equal(0, w.Title.ExitDialogs);

        w.Engine.Backend.Back(); // nothing open: the view's own exit dialog
        w.Step();
        Assert.Equal(1, w.Title.ExitDialogs);

        w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup)!.ClosePopup();
        Assert.Equal(1, w.BackButtonSounds);
        // The handler count stays at 2, so the delegate set earlier does not carry over to the
        // next opening of the same object.
        Assert.Equal(2, handler);
    }

    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, true)]
    public void A_close_releases_the_games_touch_block_unless_a_request_is_in_flight(int inFlight, int after, bool blockStays)
    {
        using var w = new PresentationWorld();
        var exit = w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup)!;
        w.Popups.CreatePopup<GotoStorePopup>(DefineEnum.PopupType.GotoStorePopup);
        w.Step(30);
        w.Dm.TouchBlock(true, true);
        Assert.True(w.Layer.TouchBlocking.ActiveSelf && w.Layer.IndicatorBackground.ActiveSelf);
        // Sets the count of requests directly. A close brings -1 up to 0 and releases the block,
        // leaves 0 as it is with the same release, and leaves 1 alone together with the block.
        TQNetwork.NetworkManager.instance.NetworkCount = inFlight;

        w.Popups.GetPopup<GotoStorePopup>(DefineEnum.PopupType.GotoStorePopup)!.ClosePopup();
        w.Step(30);
        Assert.Equal(after, TQNetwork.NetworkManager.instance.NetworkCount);
        Assert.Equal(blockStays, w.Dm.mTouchBlockFlag);
        Assert.Equal(blockStays, w.Layer.TouchBlocking.ActiveSelf);
        // The popups' blocker goes at every close, though the lower popup stays open.
        Assert.False(w.Layer.PopupTouchBlocking.ActiveSelf);
        Assert.Equal(1, w.Popups.PopupOpenCount());
        Assert.Same(exit, w.Popups.PopupList[0]);
    }

    [Fact]
    public void A_pushed_text_popup_waits_for_the_top_to_step_back_which_reopens_when_it_closes()
    {
        using var w = new PresentationWorld();
        var exit = w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup)!;
        w.Step(30);
        w.Popups.CreateTextPopup("pushed", false, DefineEnum.PopupAddType.Push);
        // The push first runs the close of the top popup. Until that ends touches are refused, and
        // another text popup asked for meanwhile is dropped, so the count stays 1.
        Assert.True(w.Popups.PopupUseTouchImpossible);
        w.Popups.CreateTextPopup("ignored", false, DefineEnum.PopupAddType.Overlap);
        Assert.Equal(1, w.Popups.PopupOpenCount());
        w.Step(25);
        Assert.Equal(2, w.Popups.PopupOpenCount());
        var text = Assert.IsType<TextPopup>(w.Popups.PopupList[1]);
        Assert.Equal("pushed", text.TextLabel!.Text);
        // The stepped-back popup stays in the list with its keep flag set and its window faded
        // out, which is why the count is 2 and not 1.
        Assert.True(exit.m_bKeepCompleteFlag);
        Assert.Equal(0f, exit.m_TweenAlpha!.Value, 3);

        text.ClosePopup();
        w.Step(40);
        // The text popup's object is destroyed after its close, while a registered popup is only
        // deactivated and opened again later.
        Assert.True(text.SceneObject.IsDestroyed);
        Assert.Equal(1, w.Popups.PopupOpenCount());
        Assert.Equal(1f, exit.m_TweenAlpha.Value, 3); // its opening replayed
        Assert.Equal(["opened", "opened"], exit.Events);
    }

    [Fact]
    public void A_replacing_text_popup_takes_the_place_of_the_top_once_its_close_has_run()
    {
        using var w = new PresentationWorld();
        var exit = w.Popups.CreatePopup<ExitPopup>(DefineEnum.PopupType.ExitPopup)!;
        w.Step(30);
        w.Popups.CreateTextPopup("instead", false, DefineEnum.PopupAddType.PrevDelete);
        w.Step(25);
        // Single shows that the replaced popup has left the list, unlike a pushed one, which waits
        // underneath.
        var top = Assert.Single(w.Popups.PopupList);
        Assert.Equal("instead", Assert.IsType<TextPopup>(top).TextLabel!.Text);
        Assert.False(exit.SceneObject.ActiveSelf);
        Assert.Equal(6000, w.Popups.PanelDepth);
    }

    [Fact]
    public void The_restart_notice_shows_in_a_text_popup_that_the_restart_closes()
    {
        // The language steps must run first, because the English wording expected below comes from
        // the loaded text table.
        using var w = new PresentationWorld(startLanguage: true);
        w.Dm.reboot();
        var text = Assert.IsType<TextPopup>(Assert.Single(w.Popups.PopupList));
        Assert.Equal("The game will now restart.\nPlease wait a moment.", text.TextLabel!.Text);
        Assert.Equal("OK", text.OKLabel!.Text);
        w.Step(151);
        Assert.True(Application.QuitRequested);
        w.Step(30);
        Assert.Equal(0, w.Popups.PopupOpenCount());
    }

    [Fact]
    public void The_text_popups_ok_button_closes_it_when_tapped()
    {
        using var w = new PresentationWorld(startLanguage: true);
        w.Popups.CreateTextPopup("tap OK", false, DefineEnum.PopupAddType.Overlap);
        var text = (TextPopup)w.Popups.PopupList[0];
        // Waits for the opening to run before the button's centre is worked out from its world
        // corners, so the tap is not aimed at a moving window.
        w.Step(30);
        var ok = text.OKLabel!.Transform.Parent!.SceneObject.GetComponent<Cinder.Engine.Widgets.UISprite>()!;
        w.Engine.Backend.Tap(w.DesignPoint(ok));
        w.Step(40);
        Assert.Equal(0, w.Popups.PopupOpenCount());
        Assert.True(text.SceneObject.IsDestroyed);
        Assert.Equal(1, w.BackButtonSounds);
    }
}
