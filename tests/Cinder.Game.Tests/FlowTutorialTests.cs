using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Tests;

/// <summary>
/// The first-play tutorial in the real game view: its typed lines, Next, the focus frame, the tab
/// scroll, the progress it stores and how a relaunch picks it up.
/// </summary>
public class FlowTutorialTests
{
    private static TutorialManager Director(GameViewWorld w) => w.View.TutorialDirector!;

    /// <summary>
    /// A monster's blow the hero does not survive ends the wave, the battle's own way: in a tutorial
    /// wave and in the first three waves the pause offers no going home, so a player's wave ends so.
    /// </summary>
    private static void LoseTheWave(GameViewWorld w) => w.Dm.AttackHeroToMonster(w.View.Hero!.Stat.HPMax * 10, null, false);

    private static Vector2 DesignPoint(UIWidget widget)
    {
        var c = widget.WorldCorners;
        var mid = (c[0] + c[2]) / 2;
        return UIRoot.ToolkitToDesign(new Vector2(mid.X, mid.Y));
    }

    private static void Tap(GameViewWorld w, UIWidget widget)
    {
        var p = DesignPoint(widget);
        w.Engine.Backend.Press(p);
        w.Step();
        w.Engine.Backend.Release(p);
        w.Step();
    }

    private static void TapNext(GameViewWorld w) => Tap(w, Director(w).NextButtonObject!.GetComponent<UIWidget>()!);

    private static string Line(GameViewWorld w) => Director(w).RadioCommentLabel!.Text;

    private static void FinishLine(GameViewWorld w) =>
        Assert.True(w.StepUntil(() => Director(w).NextButtonObject!.ActiveSelf, 3000), "the line never completed");

    /// <summary>The arrow's drop ends on the middle of the control's top edge, 20 units above at its start.</summary>
    private static void AssertArrowOver(TutorialManager t, UIWidget control)
    {
        var c = control.WorldCorners;
        var tween = t.SelectArrowTP!;
        Assert.Equal((c[1].X + c[2].X) / 2, tween.To.X, 0.6f);
        Assert.Equal(c[1].Y, tween.To.Y, 0.6f);
        Assert.Equal(tween.To + new Vector3(0, 20, 0), tween.From);
        // The dark pieces sit on the control's corners: bottom left, top left, top right, bottom right.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(c[i].X, t.SelectBackgroundRect[i]!.LocalPosition.X, 0.6f);
            Assert.Equal(c[i].Y, t.SelectBackgroundRect[i]!.LocalPosition.Y, 0.6f);
        }
    }

    /// <summary>The comment box does not lie over the framed control.</summary>
    private static void AssertBoxClear(TutorialManager t, UIWidget control)
    {
        var box = t.CommentObjectParent!.Transform.Find("Box")!.SceneObject.GetComponent<UIWidget>()!.WorldCorners;
        var c = control.WorldCorners;
        bool apart = box[2].X <= c[0].X || c[2].X <= box[0].X || box[2].Y <= c[0].Y || c[2].Y <= box[0].Y;
        Assert.True(apart, $"the box ({box[0]}..{box[2]}) covers the control ({c[0]}..{c[2]})");
    }

    [Fact]
    public void A_new_player_is_led_from_the_prologue_through_the_three_lines_to_the_play_button()
    {
        using var w = new GameViewWorld(realTutorial: true, realPopups: true);
        Assert.Same(Director(w), w.Dm.Tutorial);
        Assert.True(w.StepUntil(() => w.Dm.StoryPopupFlag, 400), "the prologue never opened");
        Assert.False(Director(w).TutorialFlag);
        // The story's Next / Okay button, tapped until the prologue closes.
        for (int f = 0; f < 5000 && w.Dm.StoryPopupFlag; f++)
        {
            if (f % 60 == 0) w.Engine.Backend.Tap(new Vector2(360, 70));
            w.Step();
        }
        Assert.False(w.Dm.StoryPopupFlag);
        var t = Director(w);
        Assert.True(t.TutorialFlag);
        Assert.Equal(0, t.mTutorialStep);
        Assert.True(t.TutorialBackground!.ActiveSelf);
        Assert.False(t.SelectBackground!.ActiveSelf);

        // Typing: one character every second frame at a fixed step of 0.02, the dots cycling with them.
        Assert.True(w.StepUntil(() => Line(w).Length == 1, 60));
        Assert.True(t.TouchBlockObject!.ActiveSelf);
        for (int f = 0; f < 20; f++)
        {
            w.Step();
            Assert.Equal(Line(w).Length % 4, t.RadioSetLabel!.Text.Length);
            Assert.All(t.RadioSetLabel.Text, ch => Assert.Equal('.', ch));
        }
        Assert.Equal(11, Line(w).Length);
        // A frame that came a whole second late adds one character, not a burst.
        w.Engine.Backend.ExtraRealSeconds += 1.0;
        w.Step(2);
        Assert.Equal(12, Line(w).Length);

        FinishLine(w);
        string first = w.Dm.Texts!.GetText("TutorialText1");
        Assert.Equal(first, Line(w));
        Assert.False(t.TouchBlockObject.ActiveSelf);
        Assert.True(t.NextArrowFlag);
        Assert.False(t.NextArrowObject!.ActiveSelf);
        w.Step(26);
        Assert.True(t.NextArrowObject.ActiveSelf); // the first blink shows it after half a second

        // Next: the second line, typed at once (no half-second wait after the first line).
        TapNext(w);
        Assert.Equal(2, t.NowStep);
        Assert.False(t.NextArrowObject.ActiveSelf);
        Assert.InRange(Line(w).Length, 0, 2);
        FinishLine(w);
        Assert.Equal(w.Dm.Texts.GetText("TutorialText2"), Line(w));
        Assert.True(t.TutorialBackground.ActiveSelf);
        Assert.False(t.SelectBackground.ActiveSelf);

        // The third line brings the frame onto the play button and takes the dimming away.
        TapNext(w);
        Assert.Equal(3, t.NowStep);
        Assert.False(t.TutorialBackground.ActiveSelf);
        Assert.True(t.SelectBackground.ActiveSelf);
        var play = w.View.PlayStartButton!.GetComponent<UIWidget>()!;
        Assert.Equal(UIPivot.Right, t.Tutorial1Rect!.Pivot);
        AssertArrowOver(t, play);
        AssertBoxClear(t, play);
        FinishLine(w);
        Assert.Equal(w.Dm.Texts.GetText("TutorialText3"), Line(w));

        // A fourth Next closes the box; the frame stays until the button is used.
        TapNext(w);
        Assert.False(t.NextButtonObject!.ActiveSelf);
        Assert.True(t.SelectBackground.ActiveSelf);
        Assert.True(t.TutorialFlag);
        Tap(w, play);
        Assert.False(t.TutorialFlag);
        Assert.False(t.SelectBackground.ActiveSelf);
        Assert.Equal(0, w.Dm.m_nTutorialProgress);
        Assert.Contains(w.State, new[] { DefineEnum.GameState.SingleLoadingFadeIn, DefineEnum.GameState.SingleLoading });
    }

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
        Assert.False(t.TutorialFlag); // a finished tutorial resumes nothing
        w.Dm.m_nTutorialProgress = progress;
        t.startTutorial(3);
        Assert.Equal(after, w.Dm.EmergencyEscapeTicket);
        Assert.Equal("x" + after, w.View.EmergencyMoneyCountLabel!.text);
        Assert.False(w.View.EmergencyEscapeLock!.ActiveSelf);
        var escape = w.View.EmergencyEscapeLock.Transform.Parent!.SceneObject.GetComponent<UIWidget>()!;
        Assert.Equal(UIPivot.Center, t.Tutorial3Rect!.Pivot);
        AssertArrowOver(t, escape);
        AssertBoxClear(t, escape);
        Assert.True(t.SelectBackground!.ActiveSelf);
        Assert.False(t.TutorialBackground!.ActiveSelf);
        // The one line: Next only closes the box.
        FinishLine(w);
        Assert.Equal(w.Dm.Texts!.GetText("TutorialText4"), Line(w));
        TapNext(w);
        Assert.True(t.TutorialFlag);
        Assert.True(t.SelectBackground.ActiveSelf);
        t.endTutorial();
        Assert.False(t.TutorialFlag);
        Assert.Equal(stored, w.Dm.m_nTutorialProgress);
        t.endTutorial(); // nothing runs: nothing changes
        Assert.Equal(stored, w.Dm.m_nTutorialProgress);
    }

    [Fact]
    public void The_escape_step_of_a_wave_that_ends_goes_with_it_back_in_the_lobby()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(2, 16), realTutorial: true);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        w.Dm.m_eGameState = DefineEnum.GameState.INIT;
        Assert.True(w.StepUntil(() => w.State == DefineEnum.GameState.PLAY, 600));
        t.startTutorial(3);
        w.Step(60);
        Assert.True(t.TutorialFlag);
        // No player reaches this: a tutorial wave offers no going home and the hero takes no damage
        // in it. The director's own contract is checked: any other end of the wave ends the step.
        w.View.ClickGoHome();
        Assert.True(w.StepUntil(() => w.State == DefineEnum.GameState.WAIT, 1200));
        w.Step(2);
        Assert.False(t.TutorialFlag);
        Assert.False(t.CommentShown);
        Assert.False(t.SelectBackground!.ActiveSelf);
        Assert.Equal(16, w.Dm.m_nTutorialProgress);
    }

    [Fact]
    public void The_escape_step_of_a_won_wave_leaves_with_the_wave_and_never_stands_over_the_clear_banner()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(2, 16), realTutorial: true);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        w.Dm.m_eGameState = DefineEnum.GameState.INIT;
        Assert.True(w.StepUntil(() => w.State == DefineEnum.GameState.PLAY, 600));
        t.startTutorial(3);
        w.Step(60);
        Assert.True(t.CommentShown);
        w.Dm.m_eGameState = DefineEnum.GameState.WINCEREMONY; // the wave's last monster falls
        w.Step(2);
        Assert.False(t.TutorialFlag);
        Assert.False(t.CommentShown);
        Assert.False(t.TouchBlockObject!.ActiveSelf);
        Assert.False(t.SelectBackground!.ActiveSelf);
    }

    [Fact]
    public void Stat_steps_scroll_the_hero_tab_frame_the_upgrade_buttons_and_a_relaunch_replays_the_interrupted_one()
    {
        // The prepared save is the first launch's; the relaunch reads what the game stored.
        bool launched = false;
        var save = Saves.LaterPlay(1, 7, dm => dm.m_nGold = 20000);
        using var w = new GameViewWorld(dm => { if (!launched) save(dm); launched = true; }, realTutorial: true);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        Assert.Equal(7, t.mTutorialStep);
        Assert.Equal(15000, w.Dm.m_nGold); // the 5000 of the interrupted step 8 taken back
        var tab = w.View.Growth!.CharacterTab!;
        float header = tab.CellObjectList[0].GetComponent<UIWidget>()!.Height + CharacterTabScript.Gap;
        Assert.True(w.StepUntil(() => t.mTutorialStep == 8, 120), "the scroll never ended");
        Assert.Equal(7, w.Dm.m_nTutorialProgress);
        Assert.True(w.View.TabObjects[1]!.ActiveSelf);
        Assert.Equal(header, tab.CellPanel!.Transform.LocalPosition.Y, 0.5f);
        Assert.Equal(-header, tab.CellPanel.ClipOffset.Y, 0.5f);
        Assert.Equal(20000, w.Dm.m_nGold); // granted again with the step
        var cell0 = w.Dm.CharacterCellObjects[0]!.GetComponent<CharacterCellObject>()!;
        AssertArrowOver(t, cell0.ButtonSprite!);

        // Buying a level ends step 8 (stored as 8) and starts 9 with its 2000.
        long cost = cell0.UpgradeCost;
        FinishLine(w);
        TapNext(w);
        Tap(w, cell0.ButtonSprite!);
        Assert.Equal(8, w.Dm.m_nTutorialProgress);
        Assert.Equal(9, t.mTutorialStep);
        Assert.Equal(20000 - cost + 2000, w.Dm.m_nGold);
        var cell1 = w.Dm.CharacterCellObjects[1]!.GetComponent<CharacterCellObject>()!;
        AssertArrowOver(t, cell1.ButtonSprite!);

        // Quit here and come back: the 2000 goes back, the scroll runs again and step 9 grants it anew.
        w.Dm.SaveDataFile();
        w.Start();
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var again = Director(w);
        Assert.NotSame(t, again);
        Assert.Same(again, w.Dm.Tutorial);
        Assert.Equal(20000 - cost, w.Dm.m_nGold);
        Assert.True(w.StepUntil(() => again.TutorialFlag && again.mTutorialStep == 9, 120));
        Assert.Equal(20000 - cost + 2000, w.Dm.m_nGold);

        // The second purchase, made while the line still shows: the box closes for the Story tab's frame.
        cell1 = w.Dm.CharacterCellObjects[1]!.GetComponent<CharacterCellObject>()!;
        FinishLine(w);
        Assert.True(again.CommentShown);
        Tap(w, cell1.ButtonSprite!);
        Assert.Equal(9, w.Dm.m_nTutorialProgress);
        Assert.Equal(10, again.mTutorialStep);
        Assert.False(again.CommentShown);
        Assert.False(again.NextButtonObject!.ActiveSelf);
        AssertArrowOver(again, w.View.TabButtons[0]!.GetComponent<UIWidget>()!);
        Tap(w, w.View.TabButtons[0]!.GetComponent<UIWidget>()!);
        Assert.Equal(10, w.Dm.m_nTutorialProgress);
        Assert.Equal(11, again.mTutorialStep);
        var node = w.View.WorldmapStageCell[0].StageObjects[1].GetComponent<UIWidget>() ?? w.View.WorldmapStageCell[0].StageObjects[1].NormalSprite!;
        Assert.Equal(node.WorldCorners[1].Y, again.SelectArrowTP!.To.Y, 0.6f);
    }

    [Fact]
    public void A_second_hero_tab_step_in_one_launch_goes_straight_to_the_attack_step()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(1, 16, dm => dm.m_nGold = 1000), realTutorial: true);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        t.startTutorial(7);
        Assert.True(w.StepUntil(() => t.mTutorialStep == 8, 120));
        t.endTutorial();
        t.startTutorial(7);
        Assert.Equal(8, t.mTutorialStep);
        Assert.True(t.TutorialFlag);
        Assert.Equal(7, w.Dm.m_nTutorialProgress);
        Assert.True(t.SelectBackground!.ActiveSelf);
    }

    [Fact]
    public void The_last_step_ends_on_play_and_the_gift_of_100_stones_comes_once()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(3, 15, dm => dm.SpecialGiftFlag = false), realTutorial: true);
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        var t = Director(w);
        Assert.Equal(16, t.mTutorialStep);
        int stones = w.Dm.m_nMagicStone;
        w.Step(30);
        Assert.Equal(stones, w.Dm.m_nMagicStone); // not while the tutorial is unfinished
        FinishLine(w);
        Assert.Equal(w.Dm.Texts!.GetText("TutorialText14"), Line(w));
        TapNext(w);
        var play = w.View.PlayStartButton!.GetComponent<UIWidget>()!;
        var p = DesignPoint(play);
        w.Engine.Backend.Press(p);
        w.Step();
        w.Engine.Backend.Release(p);
        w.Step(); // the tap ends the last step in this frame's input ...
        Assert.Equal(16, w.Dm.m_nTutorialProgress);
        Assert.False(t.TutorialFlag);
        Assert.False(t.CommentShown); // the box goes with its step
        // ... and the battle view's per-frame check hands the gift over at once, in the wave, not at its end.
        w.Step();
        Assert.Equal(stones + 100, w.Dm.m_nMagicStone);
        Assert.True(w.Dm.SpecialGiftFlag);
        Assert.NotEqual(DefineEnum.GameState.WAIT, w.State);
        Assert.Single(w.Popups.Texts, w.Dm.Texts.GetText("SpecialGiftText"));
        Assert.True(w.StepUntil(() => w.State == DefineEnum.GameState.PLAY, 600));
        LoseTheWave(w);
        Assert.True(w.StepUntil(() => w.State == DefineEnum.GameState.WAIT, 1200));
        w.Step(300);
        Assert.Equal(stones + 100, w.Dm.m_nMagicStone);
        Assert.Single(w.Popups.Texts, w.Dm.Texts.GetText("SpecialGiftText"));
    }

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
            Assert.True(w.StepUntil(() => w.State == DefineEnum.GameState.PLAY, 600));
            w.Step(30); // the growth tabs have slid away
        }
        t.startTutorial(step);
        w.Step(30);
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
        Assert.False(t.TutorialFlag);
        w.Step(10);
        Assert.True(t.TutorialFlag);
        Assert.Equal(4, t.mTutorialStep);
        var node = w.View.WorldmapStageCell[0].StageObjects[0].GetComponent<UIWidget>() ?? w.View.WorldmapStageCell[0].StageObjects[0].NormalSprite!;
        Assert.Equal(node.Width, t.Tutorial4Rect[0]!.Width);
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
        float scale = Time.TimeScale;
        Time.TimeScale = 0;
        w.Step(900);
        Assert.False(marker.IsDestroyed);
        Time.TimeScale = scale;
        w.Step(700);
        Assert.True(marker.IsDestroyed);
    }
}
