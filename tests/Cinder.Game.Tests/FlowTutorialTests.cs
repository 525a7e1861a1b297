/*
 * Plays the tutorial in a running game view, frame by frame, and checks what the player would see
 * and what the game stores. Each test builds a `GameViewWorld` of its own, most from a prepared
 * save whose second number is the stored tutorial progress, lets loading complete, and then either
 * lets the director resume a step or starts one by number. The usual path through a step is
 * `FinishLine`, then `TapNext`, then a tap on the framed control, and the order matters because
 * Next becomes active as the line completes. Time passes by `Step` and `StepUntil`, so waits are
 * frame counts and a bound that runs out fails the test. The arrow, frame and box checks compare
 * world corners of live widgets, so they follow layout changes.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>
/// The first-play tutorial in the real game view: its typed lines, Next, the focus frame, the tab
/// scroll, the progress it stores and how a relaunch picks it up.
/// </summary>
public class FlowTutorialTests
{
    /// <summary>
    /// Looked up afresh at each call, so after a relaunch it gives the new director. A `t` kept in
    /// a local from before `w.Start()` still points at the old one.
    /// </summary>
    private static TutorialManager Director(GameViewWorld w) => ComponentLookup.One<TutorialManager>();

    /// <summary>
    /// A monster's blow the hero does not survive ends the wave, the battle's own way: in a tutorial
    /// wave and in the first three waves the pause offers no going home, so a player's wave ends so.
    /// </summary>
    private static void LoseTheWave(GameViewWorld w) => w.Dm.AttackHeroToMonster(w.View.Hero!.Stat.HPMax * 10, null, false);

    /// <summary>
    /// The centre of a widget in the design coordinates that the backend's touches take. Corners 0
    /// and 2 are bottom left and top right, so their mean is the middle: (10, 20) and (110, 60)
    /// give (60, 40) before the conversion.
    /// </summary>
    private static Vector2 DesignPoint(UIWidget widget)
    {
        var c = widget.WorldCorners;
        var mid = (c[0] + c[2]) / 2;
        return UIRoot.ToolkitToDesign(new Vector2(mid.X, mid.Y));
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game's input sees both the touch
    /// going down and its end. A tap therefore costs two frames, which counts wherever a test
    /// measures typing right after it. The point is taken once, before the press; a widget still
    /// moving should be left to settle first.
    /// </summary>
    private static void Tap(GameViewWorld w, UIWidget widget)
    {
        var p = DesignPoint(widget);
        w.Engine.Backend.Press(p);
        w.Step();
        w.Engine.Backend.Release(p);
        w.Step();
    }

    /// <summary>
    /// Call it after `FinishLine`: the button is tapped at its place on the screen, not invoked, so
    /// it has to be active to answer.
    /// </summary>
    private static void TapNext(GameViewWorld w) => Tap(w, Director(w).NextButtonObject!.GetComponent<UIWidget>()!);

    /// <summary>
    /// The text typed so far, not the whole line; it equals the text table's entry only once
    /// `FinishLine` has returned.
    /// </summary>
    private static string Line(GameViewWorld w) => Director(w).RadioCommentLabel!.Text;

    /// <summary>
    /// Takes the Next button becoming active as the sign that the line is complete, and fails after
    /// 3000 frames rather than waiting on.
    /// </summary>
    private static void FinishLine(GameViewWorld w) =>
        Assert.True(w.StepUntil(() => Director(w).NextButtonObject!.ActiveSelf, 3000), "the line never completed");

    /// <summary>The arrow's drop ends on the middle of the control's top edge, 20 units above at its start.</summary>
    private static void AssertArrowOver(TutorialManager t, UIWidget control)
    {
        // Corners 1 and 2 are top left and top right. For a top edge from x 100 to 300 at y 50 the
        // tween must run from (200, 70) down to (200, 50).
        var c = control.WorldCorners;
        var tween = t.SelectArrowTP!;
        Near($"the arrow's x over \"{control.SceneObject.Name}\"", (c[1].X + c[2].X) / 2, tween.To.X);
        Near($"the arrow's drop onto the top of \"{control.SceneObject.Name}\"", c[1].Y, tween.To.Y);
        Expect.That("the arrow's start (20 units above its end)", tween.To + new Vector3(0, 20, 0), tween.From);
        // The dark pieces sit on the control's corners: bottom left, top left, top right, bottom right.
        for (int i = 0; i < 4; i++)
        {
            Near($"the frame's corner {i} x on \"{control.SceneObject.Name}\"", c[i].X, t.SelectBackgroundRect[i]!.LocalPosition.X);
            Near($"the frame's corner {i} y on \"{control.SceneObject.Name}\"", c[i].Y, t.SelectBackgroundRect[i]!.LocalPosition.Y);
        }
    }

    /// <summary><paramref name="actual"/> within 0.6 units of <paramref name="expected"/>.</summary>
    private static void Near(string what, float expected, float actual, float within = 0.6f)
    {
        // The limit itself still passes; only a larger gap fails. The small allowance is for
        // positions that come out of layout and scroll arithmetic, where an exact comparison would
        // be too strict.
        if (MathF.Abs(expected - actual) > within) Assert.Fail($"{what}: expected {expected} (within {within}), got {actual}");
    }

    /// <summary>The comment box does not lie over the framed control.</summary>
    private static void AssertBoxClear(TutorialManager t, UIWidget control)
    {
        var box = t.CommentObjectParent!.Transform.Find("Box")!.SceneObject.GetComponent<UIWidget>()!.WorldCorners;
        var c = control.WorldCorners;
        // Two upright rectangles are apart when one ends before the other begins on at least one
        // axis. Touching edges count as apart: a box ending at x 100 is clear of a control
        // starting at x 100. If none of the four holds, they overlap on both axes and the check
        // fails.
        bool apart = box[2].X <= c[0].X || c[2].X <= box[0].X || box[2].Y <= c[0].Y || c[2].Y <= box[0].Y;
        Assert.True(apart, $"the box ({box[0]}..{box[2]}) covers the control ({c[0]}..{c[2]})");
    }

    /// <summary>
    /// Follows step 0 from the prologue to PLAY without starting any step by hand. Two counters are
    /// in play: `mTutorialStep` stays the step's number, while `NowStep` moves through the lines
    /// within it, 2 and then 3 as Next is tapped.
    /// </summary>
    [Fact]
    public void A_new_player_is_led_from_the_prologue_through_the_three_lines_to_the_play_button()
    {
        using var w = new GameViewWorld(realTutorial: true, realPopups: true);
        Expect.True("the game state's tutorial is the view's director", ReferenceEquals(Director(w), w.Dm.Tutorial));
        Assert.True(w.StepUntil(() => w.Dm.StoryPopupFlag, 400), "the prologue never opened");
        Expect.Not("the tutorial runs under the prologue", Director(w).TutorialFlag);
        // The story's Next button, tapped at its centre until the prologue closes.
        for (int f = 0; f < 5000 && w.Dm.StoryPopupFlag; f++)
        {
            // Tries a tap at frame 0 and then every 60 frames, and only while the story's button
            // is active in the hierarchy, so a page that is still busy is simply tried again
            // later. If 5000 frames are not enough, the loop ends quietly and the check after it
            // reports the prologue as still open.
            if (f % 60 == 0 && TQPopup.PopupManager.instance.PopupList.OfType<Cinder.Game.Flow.StoryPopup>().FirstOrDefault() is { NextButton: { ActiveInHierarchy: true } next })
                w.Engine.Backend.Tap(DesignPoint(next.GetComponent<UIWidget>()!));
            w.Step();
        }
        Expect.Not("the prologue is still open after its last Next", w.Dm.StoryPopupFlag);
        var t = Director(w);
        Expect.True("the tutorial runs after the prologue", t.TutorialFlag);
        Expect.That("the tutorial's step after the prologue", 0, t.mTutorialStep);
        Expect.True("the screen is dimmed for the first lines", t.TutorialBackground!.ActiveSelf);
        Expect.Not("the focus frame shows during the first lines", t.SelectBackground!.ActiveSelf);

        // Typing: one character every second frame at a fixed step of 0.02, the dots cycling with them.
        Assert.True(w.StepUntil(() => Line(w).Length == 1, 60), "the first line's typing never began");
        Expect.True("touches are blocked while the line types", t.TouchBlockObject!.ActiveSelf);
        for (int f = 0; f < 20; f++)
        {
            w.Step();
            // The dots follow the line's length modulo 4, so 5 characters show one dot, 11 show
            // three and 12 show none.
            Expect.That($"dots beside a line of {Line(w).Length} characters", Line(w).Length % 4, t.RadioSetLabel!.Text.Length);
            Expect.That("the radio's dots", new string('.', t.RadioSetLabel.Text.Length), t.RadioSetLabel.Text);
        }
        // The wait above stopped at the first character; 20 more frames at one character every
        // second frame add 10, which makes 11.
        Expect.That("characters typed in 21 frames", 11, Line(w).Length);
        // A frame that came a whole second late adds one character, not a burst.
        w.Engine.Backend.ExtraRealSeconds += 1.0;
        // Two frames are the time of one character, so 11 becomes 12. If the typing caught up on
        // the lost second, at 0.04 s a character, it would jump by about 25.
        w.Step(2);
        Expect.That("characters typed after a late frame (one more, not a burst)", 12, Line(w).Length);

        FinishLine(w);
        string first = w.Dm.Texts!.GetText("TutorialText1");
        Expect.That("the first line", first, Line(w));
        Expect.Not("touches are still blocked after the line", t.TouchBlockObject.ActiveSelf);
        Expect.True("the Next arrow blinks", t.NextArrowFlag);
        Expect.Not("the Next arrow shows at once", t.NextArrowObject!.ActiveSelf);
        // 26 frames at 0.02 s are 0.52 s, just past the half second at which the blinking arrow
        // first turns on. The flag above is already set while the arrow itself is still hidden.
        w.Step(26);
        Expect.True("the Next arrow shows after half a second", t.NextArrowObject.ActiveSelf);

        // Next: the second line, typed at once (no half-second wait after the first line).
        TapNext(w);
        Expect.That("the line after Next", 2, t.NowStep);
        Expect.Not("the Next arrow shows while the second line types", t.NextArrowObject.ActiveSelf);
        // The tap's own frames may already have typed a character or two. The first line had at
        // least 12, so the upper limit also proves that its text was cleared.
        Assert.True(Line(w).Length is >= 0 and <= 2, $"the second line has {Line(w).Length} characters at once, not 0 to 2");
        FinishLine(w);
        Expect.That("the second line", w.Dm.Texts.GetText("TutorialText2"), Line(w));
        Expect.True("the screen is still dimmed for the second line", t.TutorialBackground.ActiveSelf);
        Expect.Not("the focus frame shows during the second line", t.SelectBackground.ActiveSelf);

        // The third line brings the frame onto the play button and takes the dimming away.
        TapNext(w);
        Expect.That("the line after the second Next", 3, t.NowStep);
        Expect.Not("the screen is dimmed for the third line", t.TutorialBackground.ActiveSelf);
        Expect.True("the focus frame shows for the third line", t.SelectBackground.ActiveSelf);
        var play = ComponentLookup.Object("PlayStartButton").GetComponent<UIWidget>()!;
        Expect.That("the frame's pivot on the play button", UIPivot.Right, t.Tutorial1Rect!.Pivot);
        AssertArrowOver(t, play);
        AssertBoxClear(t, play);
        FinishLine(w);
        Expect.That("the third line", w.Dm.Texts.GetText("TutorialText3"), Line(w));

        // A fourth Next closes the box; the frame stays until the button is used.
        TapNext(w);
        Expect.Not("the Next button shows after the last line", t.NextButtonObject!.ActiveSelf);
        Expect.True("the focus frame stays on the play button", t.SelectBackground.ActiveSelf);
        Expect.True("the tutorial runs until PLAY is tapped", t.TutorialFlag);
        Tap(w, play);
        Expect.Not("the tutorial runs after PLAY", t.TutorialFlag);
        Expect.Not("the focus frame shows after PLAY", t.SelectBackground.ActiveSelf);
        Expect.That("the tutorial progress stored after PLAY", 0, w.Dm.m_nTutorialProgress);
        Expect.True($"the wave is loading after PLAY (state {w.State})", w.State is DefineEnum.GameState.SingleLoadingFadeIn or DefineEnum.GameState.SingleLoading);
    }

    /// <summary>
    /// In these rows the stored progress is the larger of 3 and what was there: 0 and 3 give 3,
    /// while 7 and 16 stay. The ticket is topped up from 0 to 1, but a holder of 2 keeps 2, so the
    /// step can always be carried out without giving extra tickets away.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 3)]
    [InlineData(2, 2, 3, 3)]
    [InlineData(0, 1, 7, 7)]   // a hit between the hero-tab steps keeps their place for the relaunch
    [InlineData(0, 1, 16, 16)] // and one after the end keeps the tutorial finished
    public void The_escape_step_frames_the_centred_escape_button_and_grants_a_ticket_only_when_none_is_held(
        int held, int after, int progress, int stored)
    {
        using var w = new GameViewWorld(Saves.LaterPlay(2, 16, dm => dm.EmergencyEscapeTicket = held), realTutorial: true);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        Expect.Not("a finished tutorial resumed a step", t.TutorialFlag);
        // Set after loading on purpose. Had the save carried 7, the director would have resumed
        // the hero-tab step by itself before this test could start step 3.
        w.Dm.m_nTutorialProgress = progress;
        t.startTutorial(3);
        Expect.That($"escape tickets after the escape step (holding {held})", after, w.Dm.EmergencyEscapeTicket);
        Expect.That("the escape button's ticket count", "x" + after, w.View.EmergencyMoneyCountLabel!.text);
        Expect.Not("the escape button's lock shows", w.View.EmergencyEscapeLock!.ActiveSelf);
        var escape = w.View.EmergencyEscapeLock.Transform.Parent!.SceneObject.GetComponent<UIWidget>()!;
        Expect.That("the frame's pivot on the escape button", UIPivot.Center, t.Tutorial3Rect!.Pivot);
        AssertArrowOver(t, escape);
        AssertBoxClear(t, escape);
        Expect.True("the focus frame shows", t.SelectBackground!.ActiveSelf);
        Expect.Not("the screen is dimmed", t.TutorialBackground!.ActiveSelf);
        // The one line: Next only closes the box.
        FinishLine(w);
        Expect.That("the escape step's line", w.Dm.Texts!.GetText("TutorialText4"), Line(w));
        TapNext(w);
        Expect.True("the escape step still runs after Next", t.TutorialFlag);
        Expect.True("the frame stays on the escape button after Next", t.SelectBackground.ActiveSelf);
        // Next has only closed the box, so the step is still running and is ended here by hand.
        // Ending it is what writes the progress.
        t.endTutorial();
        Expect.Not("the tutorial runs after its end", t.TutorialFlag);
        Expect.That($"the progress stored at the escape step's end (from {progress})", stored, w.Dm.m_nTutorialProgress);
        t.endTutorial(); // nothing runs: nothing changes
        Expect.That("the progress after a second end", stored, w.Dm.m_nTutorialProgress);
    }

    /// <summary>A later player's wave under way, with the escape step started in it a second ago.</summary>
    private static TutorialManager EscapeStepInAWave(GameViewWorld w)
    {
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        // Writing INIT starts the wave from the lobby without a tap on PLAY. The escape step must
        // be started only once the state is PLAY, so that it belongs to the wave whose end the
        // tests then watch.
        w.Dm.m_eGameState = DefineEnum.GameState.INIT;
        Assert.True(w.StepUntil(() => w.State == DefineEnum.GameState.PLAY, 600), "the wave did not start");
        t.startTutorial(3);
        w.Step(60);
        return t;
    }

    [Fact]
    public void The_escape_step_of_a_wave_that_ends_goes_with_it_back_in_the_lobby()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(2, 16), realTutorial: true);
        var t = EscapeStepInAWave(w);
        Expect.True("the escape step runs in the wave", t.TutorialFlag);
        // No player reaches this: a tutorial wave offers no going home and the hero takes no damage
        // in it. The director's own contract is checked: any other end of the wave ends the step.
        w.View.ClickGoHome();
        Assert.True(w.StepUntil(() => w.State == DefineEnum.GameState.WAIT, 1200), "the ended wave did not come back to the lobby");
        // Leaves the director two frames to notice the new state before its leftovers are checked.
        w.Step(2);
        Expect.Not("the escape step still runs in the lobby", t.TutorialFlag);
        Expect.Not("the escape step's line still shows in the lobby", t.CommentShown);
        Expect.Not("the escape step's frame still shows in the lobby", t.SelectBackground!.ActiveSelf);
        // The escape step is number 3, yet the finished tutorial's 16 stands, so a wave's end
        // can't send a veteran back to an early step.
        Expect.That("the stored tutorial progress", 16, w.Dm.m_nTutorialProgress);
    }

    [Fact]
    public void The_escape_step_of_a_won_wave_leaves_with_the_wave_and_never_stands_over_the_clear_banner()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(2, 16), realTutorial: true);
        var t = EscapeStepInAWave(w);
        Expect.True("the escape step's line shows in the wave", t.CommentShown);
        // The state is written directly, with no monster killed, so the director has to react to
        // the state itself rather than to a kill.
        w.Dm.m_eGameState = DefineEnum.GameState.WINCEREMONY; // the wave's last monster falls
        w.Step(2);
        Expect.Not("the escape step still runs over the clear banner", t.TutorialFlag);
        Expect.Not("the escape step's line stands over the clear banner", t.CommentShown);
        Expect.Not("touches are blocked over the clear banner", t.TouchBlockObject!.ActiveSelf);
        Expect.Not("the escape step's frame stands over the clear banner", t.SelectBackground!.ActiveSelf);
    }

    /// <summary>
    /// Checks the rule that money granted by a step is taken back when an interrupted step is
    /// loaded, and granted again when it replays. Without the first half, each quit and relaunch
    /// would add the grant once more. The figures here: 20000 saved, 15000 after loading, 20000
    /// again once the scroll has ended.
    /// </summary>
    [Fact]
    public void Stat_steps_scroll_the_hero_tab_frame_the_upgrade_buttons_and_a_relaunch_replays_the_interrupted_one()
    {
        // The prepared save is the first launch's; the relaunch reads what the game stored.
        bool launched = false;
        var save = Saves.LaterPlay(1, 7, dm => dm.m_nGold = 20000);
        // The delegate runs again at `w.Start()` further down. Without the flag it would put
        // progress 7 and 20000 gold back over the data just saved, and the relaunch would resume
        // the wrong step.
        using var w = new GameViewWorld(dm => { if (!launched) save(dm); launched = true; }, realTutorial: true);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        Expect.That("the step a relaunch at progress 7 resumes", 7, t.mTutorialStep);
        Expect.That("gold with the interrupted step's 5000 taken back", 15000L, w.Dm.m_nGold);
        var tab = w.View.Part<GrowthTabsPart>().Growth!.CharacterTab!;
        float header = tab.CellObjectList[0].GetComponent<UIWidget>()!.Height + CharacterTabScript.Gap;
        Assert.True(w.StepUntil(() => t.mTutorialStep == 8, 120), "the scroll never ended");
        // Progress stays at 7 although step 8 has begun, because it moves on only with the
        // purchase. A quit in between therefore replays the scroll and the grant.
        Expect.That("the stored progress during the scroll", 7, w.Dm.m_nTutorialProgress);
        Expect.True("the hero tab's page shows", w.View.TabObjects[1]!.ActiveSelf);
        // The list moves up by the header's height while its clip offset goes down by the same
        // amount. The two cancel out, so the visible window stays where it is and only the cells
        // slide through it.
        Near("the hero list scrolled past its header", header, tab.CellPanel!.Transform.LocalPosition.Y, 0.5f);
        Near("the hero list's clip offset", -header, tab.CellPanel.ClipOffset.Y, 0.5f);
        Expect.That("gold with the step's 5000 granted again", 20000L, w.Dm.m_nGold);
        var cell0 = w.Dm.CharacterCellObjects[0]!.GetComponent<CharacterCellObject>()!;
        AssertArrowOver(t, cell0.ButtonSprite!);

        // Buying a level ends step 8 (stored as 8) and starts 9 with its 2000.
        long cost = cell0.UpgradeCost;
        FinishLine(w);
        TapNext(w);
        Tap(w, cell0.ButtonSprite!);
        Expect.That("the stored progress after the first purchase", 8, w.Dm.m_nTutorialProgress);
        Expect.That("the step after the first purchase", 9, t.mTutorialStep);
        // With a cost of 300, for example, this is 20000 - 300 + 2000 = 21700; the relaunch then
        // shows 19700, and 21700 again after step 9 has replayed.
        Expect.That("gold after the purchase and step 9's 2000", 20000 - cost + 2000, w.Dm.m_nGold);
        var cell1 = w.Dm.CharacterCellObjects[1]!.GetComponent<CharacterCellObject>()!;
        AssertArrowOver(t, cell1.ButtonSprite!);

        // Quit here and come back: the 2000 goes back, the scroll runs again and step 9 grants it anew.
        w.Dm.SaveDataFile();
        // From here on the old launch's objects are stale: the director and the hero cell are both
        // fetched again before they are used.
        w.Start();
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var again = Director(w);
        Expect.Not("the relaunch kept the old director", ReferenceEquals(t, again));
        Expect.True("the game state's tutorial is the new director", ReferenceEquals(again, w.Dm.Tutorial));
        Expect.That("gold after the relaunch (step 9's 2000 taken back)", 20000 - cost, w.Dm.m_nGold);
        Assert.True(w.StepUntil(() => again.TutorialFlag && again.mTutorialStep == 9, 120), "the relaunch did not replay step 9");
        Expect.That("gold with step 9's 2000 granted anew", 20000 - cost + 2000, w.Dm.m_nGold);

        // The second purchase, made while the line still shows: the box closes for the Story tab's frame.
        cell1 = w.Dm.CharacterCellObjects[1]!.GetComponent<CharacterCellObject>()!;
        FinishLine(w);
        Expect.True("step 9's line shows", again.CommentShown);
        // Tapped without Next first, unlike the purchase on step 8, so the step has to close its
        // own open box as it hands over to step 10.
        Tap(w, cell1.ButtonSprite!);
        Expect.That("the stored progress after the second purchase", 9, w.Dm.m_nTutorialProgress);
        Expect.That("the step after the second purchase", 10, again.mTutorialStep);
        Expect.Not("step 9's line still shows", again.CommentShown);
        Expect.Not("the Next button shows for the Story tab's frame", again.NextButtonObject!.ActiveSelf);
        AssertArrowOver(again, w.View.TabButtons[0]!.GetComponent<UIWidget>()!);
        Tap(w, w.View.TabButtons[0]!.GetComponent<UIWidget>()!);
        Expect.That("the stored progress after the Story tab", 10, w.Dm.m_nTutorialProgress);
        Expect.That("the step after the Story tab", 11, again.mTutorialStep);
        // A stage node may carry its widget on the object itself or only on its normal sprite, so
        // the sprite stands in when the first lookup finds nothing.
        var node = w.View.WorldmapStageCell[0].StageObjects[1].GetComponent<UIWidget>() ?? w.View.WorldmapStageCell[0].StageObjects[1].NormalSprite!;
        Near("the arrow's drop onto the second stage node", node.WorldCorners[1].Y, again.SelectArrowTP!.To.Y);
    }

    /// <summary>
    /// The first start of step 7 scrolls the list and reaches step 8 some frames later. The second
    /// start in the same launch skips the scroll.
    /// </summary>
    [Fact]
    public void A_second_hero_tab_step_in_one_launch_goes_straight_to_the_attack_step()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(1, 16, dm => dm.m_nGold = 1000), realTutorial: true);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        t.startTutorial(7);
        Assert.True(w.StepUntil(() => t.mTutorialStep == 8, 120), "the first hero-tab step never reached step 8");
        t.endTutorial();
        t.startTutorial(7);
        // No frame passes between the start and this check, so step 8 must be reached inside the
        // call itself.
        Expect.That("the step a second hero-tab step goes to", 8, t.mTutorialStep);
        Expect.True("the attack step runs", t.TutorialFlag);
        Expect.That("the stored progress", 7, w.Dm.m_nTutorialProgress);
        Expect.True("the attack step's frame shows", t.SelectBackground!.ActiveSelf);
    }

    [Fact]
    public void Taking_the_first_stage_reward_on_its_step_moves_the_tutorial_to_the_hero_tab()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(1, 16), realTutorial: true);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        var info = w.Dm.GetWorldMapStageInfo(0)!;
        // Raises the clear count to the first reward's condition but never lowers it: with a
        // condition of 3, a count of 1 becomes 3 and a count of 5 stays. Together with the cleared
        // flag below, this makes the reward ready to take.
        info.nStageClearCount = Math.Max(info.nStageClearCount, info.StageRewardCondition[0]);
        info.StageRewardFlag[0] = false;
        t.startTutorial(5);
        FinishLine(w);
        TapNext(w);
        w.Step(30);
        Expect.That("the step while the reward is framed", 5, t.mTutorialStep);
        Tap(w, w.View.StageMissionObjects[0].RewardButtonSprite!);
        Expect.True("the reward is marked taken", info.StageRewardFlag[0]);
        Expect.That("the step after the reward", 6, t.mTutorialStep);
        AssertArrowOver(t, w.View.TabButtons[1]!.GetComponent<UIWidget>()!);
    }

    [Fact]
    public void An_equipment_upgrade_on_the_equipment_step_ends_it_and_the_last_step_frames_play()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(1, 16, dm => dm.m_nGold = 1_000_000), realTutorial: true);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        t.startTutorial(14);
        Assert.True(w.StepUntil(() => t.mTutorialStep == 15, 300), "the scroll to the equipment list never ended");
        FinishLine(w);
        TapNext(w);
        // The second line frames the weapon's upgrade button and hands over what it costs.
        FinishLine(w);
        var weapon = w.Dm.EquipmentCellObjects[0]!.GetComponent<EquipCellScript>()!;
        AssertArrowOver(t, weapon.MakeButtonSprite!);
        Expect.That("the step while its upgrade is framed", 15, t.mTutorialStep);
        Tap(w, weapon.MakeButtonSprite!);
        // An untouched slot has no entry and reads as 0, so a tap that bought nothing shows up as
        // a plain mismatch instead of a missing key.
        Expect.That("the weapon's slot after the upgrade", 1, w.Dm.m_vEquipStorage.GetValueOrDefault(DefineEnum.EquipmentType.Weapon));
        Expect.That("the step after the equipment upgrade", 16, t.mTutorialStep);
        Expect.True("the last step runs", t.TutorialFlag);
    }

    [Fact]
    public void The_last_step_ends_on_play_and_the_gift_of_100_stones_comes_once()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(3, 15, dm => dm.SpecialGiftFlag = false), realTutorial: true);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        // Progress 15 means that step 15 is done, so loading goes on to 16. That differs from
        // progress 7, whose step is replayed.
        Expect.That("the step a relaunch at progress 15 resumes", 16, t.mTutorialStep);
        // The baseline for the gift checks, read before any frame in which the gift could arrive.
        int stones = w.Dm.m_nMagicStone;
        w.Step(30);
        Expect.That("magic stones while the tutorial is unfinished (no gift yet)", stones, w.Dm.m_nMagicStone);
        FinishLine(w);
        Expect.That("the last step's line", w.Dm.Texts!.GetText("TutorialText14"), Line(w));
        TapNext(w);
        var play = ComponentLookup.Object("PlayStartButton").GetComponent<UIWidget>()!;
        // The same moves as `Tap`, spelled out because the frame of the release matters: the step
        // ends in it, and the gift is due in the very next one.
        var p = DesignPoint(play);
        w.Engine.Backend.Press(p);
        w.Step();
        w.Engine.Backend.Release(p);
        w.Step(); // the tap ends the last step in this frame's input ...
        Expect.That("the stored progress after PLAY on the last step", 16, w.Dm.m_nTutorialProgress);
        Expect.Not("the tutorial runs after its last step", t.TutorialFlag);
        Expect.Not("the last step's box outlived its step", t.CommentShown);
        // ... and the battle view's per-frame check hands the gift over at once, in the wave, not at its end.
        w.Step();
        Expect.That("magic stones with the end-of-tutorial gift", stones + 100, w.Dm.m_nMagicStone);
        Expect.True("the gift is marked given", w.Dm.SpecialGiftFlag);
        Expect.Not("the gift came only back in the lobby", w.State == DefineEnum.GameState.WAIT);
        Expect.That("gift notices shown", 1, w.Popups.Texts.Count(x => x == w.Dm.Texts.GetText("SpecialGiftText")));
        Assert.True(w.StepUntil(() => w.State == DefineEnum.GameState.PLAY, 600), "the wave did not start");
        // The blow is ten times the hero's full health, and is dealt only once the state is PLAY,
        // so it ends a wave that has really begun.
        LoseTheWave(w);
        Assert.True(w.StepUntil(() => w.State == DefineEnum.GameState.WAIT, 1200), "the lost wave did not come back to the lobby");
        // 300 idle frames in the lobby give the per-frame gift check ample chance to pay a second
        // time, were the given flag not respected.
        w.Step(300);
        Expect.That("magic stones after the wave (the gift came once)", stones + 100, w.Dm.m_nMagicStone);
        Expect.That("gift notices shown after the wave", 1, w.Popups.Texts.Count(x => x == w.Dm.Texts.GetText("SpecialGiftText")));
    }

    /// <summary>
    /// Each case is checked twice: where the director puts the box it must be clear of the framed
    /// control, and at the height listed in `TableBoxY` it must not be. The second half proves that
    /// the box really was moved for this step.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(11)]
    public void Where_the_step_tables_height_would_cover_the_framed_control_the_box_stands_clear_of_it(int step)
    {
        using var w = new GameViewWorld(Saves.LaterPlay(2, 16), realTutorial: true);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        if (step == 3)
        {
            w.Dm.m_eGameState = DefineEnum.GameState.INIT;
            Assert.True(w.StepUntil(() => w.State == DefineEnum.GameState.PLAY, 600), "the wave did not start");
            w.Step(30); // the growth tabs have slid away
        }
        t.startTutorial(step);
        w.Step(30);
        // The target is the focus frame's own rectangle for the step, which stands for the control
        // it surrounds.
        var target = step == 3 ? t.Tutorial3Rect! : step == 4 ? t.Tutorial4Rect[0]! : t.Tutorial11Rect!;
        AssertBoxClear(t, target);
        if (step == 3)
        {
            // Over the battle field: clear of the attack and heal pads too.
            AssertBoxClear(t, Cinder.Engine.Scene.SceneObject.Find("AttackZone")!.GetComponent<UIWidget>()!);
            AssertBoxClear(t, Cinder.Engine.Scene.SceneObject.Find("HealZone")!.GetComponent<UIWidget>()!);
        }
        // The table's own height would cover it on this screen.
        t.CommentObjectParent!.Transform.LocalPosition = new Vector3(0, TutorialManager.TableBoxY[step], 0);
        w.Step();
        // `AssertBoxClear` fails through `Assert.True`, hence this exception type. If the table's
        // height for a step is changed so that it no longer overlaps, this line fails and the step
        // no longer belongs among the cases.
        Assert.Throws<Xunit.Sdk.TrueException>(() => AssertBoxClear(t, target));
    }

    [Fact]
    public void A_delayed_start_counts_the_fixed_step_clock()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(1, 16), realTutorial: true);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        t.WaitNextStartTutorial(4.5f, 4);
        w.Step(220); // 4.4 s at 0.02 a frame (the call's own frame counts the first step)
        Expect.Not("the delayed step started before 4.5 s", t.TutorialFlag);
        // 4.5 s are 225 frames at 0.02 s. After 220 the step must still be waiting, and after 230,
        // at 4.6 s, it must be running.
        w.Step(10);
        Expect.True("the delayed step runs after 4.5 s", t.TutorialFlag);
        Expect.That("the delayed step", 4, t.mTutorialStep);
        var node = w.View.WorldmapStageCell[0].StageObjects[0].GetComponent<UIWidget>() ?? w.View.WorldmapStageCell[0].StageObjects[0].NormalSprite!;
        Expect.That("the frame's width on the stage node", node.Width, t.Tutorial4Rect[0]!.Width);
        AssertBoxClear(t, node);
    }

    [Fact]
    public void A_bombed_marker_goes_after_ten_seconds_of_game_time_and_stays_while_paused()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(1, 16));
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var marker = new SceneObject("Marker").AddComponent<TutorialObject>();
        w.Step();
        marker.Bomb();
        // The time scale is static and shared, so the old value is kept and put back; otherwise
        // the marker's clock, and anything run later in the process, would stay stopped.
        float scale = Time.TimeScale;
        Time.TimeScale = 0;
        // 900 frames are well over ten seconds even at 60 a second, so a timer that ignored the
        // pause would have removed the marker by now.
        w.Step(900);
        Expect.Not("the bombed marker went while the game was paused", marker.IsDestroyed);
        Time.TimeScale = scale;
        w.Step(700);
        Expect.True("the bombed marker is gone after ten seconds of game time", marker.IsDestroyed);
    }
}
