/*
 * Follows view switches, the loading cover, the touch block and the spinner, mostly frame by
 * frame. SceneChange swaps the title and game views, either within the call or spread over several
 * frames behind a loading object, and reports progress in eLoadState. ChangeView is a separate
 * sequence that closes panels, runs a load callback, opens them and runs a finished callback, with
 * its progress in eMoveDungeonState. The views log their lifecycle calls in Calls, which lets the
 * tests check order as well as outcome.
 */
using Cinder.Engine;

namespace Cinder.Game.Tests;

public class PresentationViewTests
{
    [Fact]
    public void At_start_the_title_view_is_shown_and_nothing_lies_over_it()
    {
        using var w = new PresentationWorld();
        Assert.Equal(DefineEnum.SceneType.Title, w.Dm.mSceneState);
        Assert.True(w.Title.SceneObject.ActiveSelf);
        Assert.False(w.Game.SceneObject.ActiveSelf);
        Assert.False(w.Layer.Curtain.LoadingObject!.ActiveSelf);
        Assert.False(w.Layer.Curtain.CoverParent!.ActiveSelf);
        // Only the first two entries are compared, as further calls may follow them in the log.
        Assert.Equal(["Awake", "Enable"], w.Title.Calls.Take(2));
    }

    [Fact]
    public void A_switch_with_loading_shows_the_cover_then_swaps_views_and_ends_once_the_game_view_has_initialised()
    {
        using var w = new PresentationWorld();
        w.Step(3);
        w.Scenes.SceneChange(DefineEnum.SceneType.Game, true);
        // The state names the new scene at once, although the views themselves swap two frames
        // later.
        Assert.Equal(DefineEnum.SceneType.Game, w.Dm.mSceneState);
        Assert.False(w.Layer.Curtain.LoadingObject!.ActiveSelf);

        w.Step(); // frame +1: the loading object
        Assert.True(w.Layer.Curtain.LoadingObject.ActiveSelf);
        Assert.Equal(DefineEnum.LoadingState.Loading, w.Scenes.eLoadState);
        Assert.True(w.Title.SceneObject.ActiveSelf);

        w.Step(); // frame +2: the views swap; the game view is made and enabled at once
        // Kept because the game view logs the frame of its Initialize, which must be the one right
        // after the swap.
        int swap = Time.FrameCount;
        Assert.False(w.Title.SceneObject.ActiveSelf);
        Assert.True(w.Game.SceneObject.ActiveSelf);
        Assert.Contains("Disable", w.Title.Calls);
        Assert.Equal(["Awake", "Enable"], w.Game.Calls);
        Assert.Equal(DefineEnum.LoadingState.Loading, w.Scenes.eLoadState);

        w.Step(); // frame +3: initialised before its first frame; the switch ends, the cover stays for the view to lift
        Assert.Equal("Initialize@" + (swap + 1), w.Game.Calls[2]);
        Assert.Equal(DefineEnum.LoadingState.LoadScreenFadeOut, w.Scenes.eLoadState);
        Assert.True(w.Layer.Curtain.LoadingObject.ActiveSelf);
        w.Step(5);
        // Neither view may have been processed before it was initialised, in any of the frames so
        // far.
        Assert.Equal(0, w.Game.ProcessBeforeInit);
        Assert.Equal(0, w.Title.ProcessBeforeInit);
        Assert.Equal(DefineEnum.LoadingState.LoadScreenFadeOut, w.Scenes.eLoadState);
    }

    [Fact]
    public void A_switch_without_loading_happens_in_the_call_and_back_to_the_title_keeps_the_game_view()
    {
        using var w = new PresentationWorld();
        w.Scenes.SceneChange(DefineEnum.SceneType.Game, false);
        Assert.False(w.Title.SceneObject.ActiveSelf);
        Assert.True(w.Game.SceneObject.ActiveSelf);
        Assert.False(w.Layer.Curtain.LoadingObject!.ActiveSelf);
        w.Scenes.SceneChange(DefineEnum.SceneType.Title, false);
        Assert.True(w.Title.SceneObject.ActiveSelf);
        // The two directions differ: leaving the title hides it, but returning to it leaves the
        // game view active underneath.
        Assert.True(w.Game.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_cover_closes_runs_the_load_opens_and_then_runs_the_finished_callback()
    {
        using var w = new PresentationWorld(); // 1/60 s a frame, scaled time
        var log = new List<(string, int)>();
        int start = Time.FrameCount;
        // Both callbacks log the frame counted from the call, so one list proves their order and
        // their timing.
        w.Scenes.ChangeView(() => log.Add(("load", Time.FrameCount - start)), () => log.Add(("finished", Time.FrameCount - start)));
        Assert.True(w.Layer.Curtain.CoverParent!.ActiveSelf);
        w.Step(25);
        var left = w.Layer.Curtain.Panels[0]!.Transform.LocalPosition.X;
        var right = w.Layer.Curtain.Panels[1]!.Transform.LocalPosition.X;
        // The panels are already in their closed places at frame 25, well before the load runs at
        // frame 36.
        Assert.Equal((-360f, 0f), (left, right)); // closed
        // Brings the total to 110 frames, a little past the 103 at which the finished callback is
        // due.
        w.Step(85);
        // 0.6 s closed (36 frames, the 36th reaching it), 0.6 s more, one frame to start opening, 0.5 s open.
        Assert.Equal([("load", 36), ("finished", 36 + 36 + 1 + 30)], log);
        Assert.Equal(DefineEnum.LoadingState.None, w.Scenes.eMoveDungeonState);
        // The open places: from closed, the left panel has moved 360 to the left and the right one
        // 361 to the right.
        Assert.Equal((-720f, 361f), (w.Layer.Curtain.Panels[0]!.Transform.LocalPosition.X, w.Layer.Curtain.Panels[1]!.Transform.LocalPosition.X));

        // Without a finished callback the sequence rests in Complete; a callback may start it again.
        w.Scenes.ChangeView(null, null);
        w.Step(120);
        Assert.Equal(DefineEnum.LoadingState.Complete, w.Scenes.eMoveDungeonState);
        int again = 0;
        // The first finished callback raises again to 1 and starts a second sequence from inside
        // itself; that one's callback raises it to 2.
        w.Scenes.ChangeView(null, () => { if (again++ == 0) w.Scenes.ChangeView(null, () => again++); });
        // Long enough for both sequences, at about 103 frames each.
        w.Step(240);
        Assert.Equal((2, DefineEnum.LoadingState.None), (again, w.Scenes.eMoveDungeonState));
    }

    /// <summary>
    /// Numbers 0 to 2 each pick a picture; 3 and -1 lie outside that range and get the same one as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, "loading_dungeon")]
    [InlineData(1, "loading_town")]
    [InlineData(2, "loading_world")]
    [InlineData(3, "loading_dungeon")]
    [InlineData(-1, "loading_dungeon")]
    public void The_cover_pictures_are_chosen_by_number(int select, string picture)
    {
        using var w = new PresentationWorld();
        w.Scenes.loadingWallSetting(select);
        Assert.All(w.Scenes.LoadingBackgrounds, s => Assert.Equal(picture, s!.SpriteName));
        Assert.NotNull(w.Scenes.LoadingBackgrounds[0]!.Sprite); // the picture is in the atlas
    }

    [Fact]
    public void The_touch_block_and_busy_requests_of_the_game_state_show_their_objects()
    {
        using var w = new PresentationWorld();
        w.Dm.TouchBlock(true, false);
        Assert.True(w.Layer.TouchBlocking.ActiveSelf);
        Assert.False(w.Layer.IndicatorBackground.ActiveSelf);
        w.Dm.TouchBlock(true, true);
        Assert.True(w.Layer.IndicatorBackground.ActiveSelf);
        // With the first argument false the second has no effect: both objects are hidden even
        // though it is true.
        w.Dm.TouchBlock(false, true);
        Assert.False(w.Layer.TouchBlocking.ActiveSelf || w.Layer.IndicatorBackground.ActiveSelf);

        Assert.False(w.Layer.Spinner.ActiveSelf);
        // Raises the spinner object and the static flag together, without a direct call to
        // Indicator here.
        w.Dm.TouchNextScene();
        Assert.True(w.Layer.Spinner.ActiveSelf);
        Assert.True(Indicator.m_bIndicatorFlag);
    }

    [Fact]
    public void The_spinner_counts_no_requests_and_is_looked_up_again_after_it_was_destroyed()
    {
        using var w = new PresentationWorld();
        Indicator.SetIndicator(false); // lowered without a raise: hidden, flag down
        Assert.False(w.Layer.Spinner.ActiveSelf);
        Assert.False(Indicator.m_bIndicatorFlag);
        Indicator.SetIndicator(true);
        Indicator.SetIndicator(true);
        // Two raises and a single lowering leave the spinner hidden, so whichever caller lowers it
        // first hides it for the others too.
        Indicator.SetIndicator(false); // the first answer of two requests
        Assert.False(w.Layer.Spinner.ActiveSelf);
        Assert.False(Indicator.m_bIndicatorFlag);

        Cinder.Engine.Scene.SceneObject.DestroyImmediate(w.Layer.Spinner);
        Indicator.SetIndicator(true); // no spinner in the scene: the flag is still set
        Assert.True(Indicator.m_bIndicatorFlag);
        // Active from the start and known to Indicator by nothing but its name, so its being
        // hidden below proves that a new lookup replaced the destroyed spinner.
        var fresh = new Cinder.Engine.Scene.SceneObject(Indicator.SpinnerObjectName);
        Indicator.SetIndicator(false);
        Assert.False(fresh.ActiveSelf);
    }
}
