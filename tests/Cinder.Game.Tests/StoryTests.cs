/*
 * Runs the story viewer, the chapter list and the story pages frame by frame on a headless engine
 * and checks what they show and store. Each test builds its own StoryWorld, changes tables or
 * progress through w.Dm, acts through OpenViewer, AddList or a cell's buttons, and then steps the
 * engine before it reads what frames produce. One step is 0.02 seconds, so the frame counts are
 * the tested times divided by 0.02. The world sets process-wide state such as DataManager.instance
 * and the system language, which is why the classes share the "Engine" collection: xUnit doesn't
 * run tests of one collection in parallel.
 */
using Cinder.Engine;
using Cinder.Engine.Widgets;
using Xunit;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

/// <summary>
/// Covers the viewer's run from StorySetting to its closing: the delay, each picture's glide and
/// hold, the waits for Next, the final Okay and the ending pages. The tests call NextStory directly
/// in place of a tap on the button.
/// </summary>
[Collection("Engine")]
public sealed class StoryViewerTests
{
    /// <summary>
    /// Follows scenario 0 by exact frame counts up to the second picture, and from there by
    /// StepUntil to its end. The early steps build on each other, so changing one count shifts
    /// every later check.
    /// </summary>
    [Fact]
    public void The_prologue_slides_each_picture_in_holds_it_and_ends_on_Okay_which_closes_and_starts_the_tutorial()
    {
        using var w = new StoryWorld();
        var v = w.OpenViewer(0);
        Assert.Equal(5, v.StoryData.Count);
        Assert.True(w.Dm.StoryPopupFlag);
        Assert.False(v.NextButton!.ActiveSelf);
        Assert.Equal(1280f, v.WindowCenterY);

        // The opening delay: the first addition came in the frame of the setting; the picture
        // appears in the frame where the clock passes 1.0 (the 51st step of 0.02).
        w.Step(49);
        Assert.False(v.StorySprite!.SceneObject.ActiveSelf);
        w.Step(1);
        Assert.True(v.StorySprite.SceneObject.ActiveSelf);
        Assert.Equal("Scenario_0_1", v.strNowSpriteName);
        Assert.NotNull(v.StorySprite.Sprite);
        Assert.Equal(w.T("StoryPopup_Prologue1"), v.CaptionLabel!.Text);

        // The glide reaches the step's height at 0.3 (15 steps) and stays until 2.0.
        w.Step(7);
        // Seven steps are 0.14 seconds, about half of the 0.3 second glide, so the window must be
        // strictly between its start at 1280 and its goal at 560. The margin of 1 rules out a
        // window that hasn't moved or has jumped to the end.
        Assert.InRange(v.WindowCenterY, 560f + 1f, 1280f - 1f);
        w.Step(8);
        Assert.Equal(560f, v.WindowCenterY, 2);
        // 7 + 8 + 80 = 95 steps put the picture's clock at 1.9, still inside the hold. The six
        // steps further down make it 101, or 2.02, which is past the limit of 2.0.
        w.Step(80);
        Assert.Equal(560f, v.WindowCenterY, 2);
        Assert.Equal("Scenario_0_1", v.strNowSpriteName);

        // No step of height 0: the next picture follows at once, with the Next button over it.
        w.Step(6);
        Assert.Equal("Scenario_0_2", v.strNowSpriteName);
        Assert.True(v.NextButton.ActiveSelf);
        Assert.Equal(w.T("Common_Next"), v.NextLabel!.Text);

        // A pause asked for while the viewer plays changes nothing.
        w.Dm.m_nLastPlayWave = 10;
        w.Dm.m_eGameState = DefineEnum.GameState.PLAY;
        w.Dm.GamePause(true);
        Assert.False(w.Dm.m_bGamePause);

        // Five pictures of about two seconds need some 500 steps, so 1000 leaves room and still
        // ends the test if the viewer never completes.
        Assert.True(StepUntil(w, () => v.CompleteFlag, 1000));
        Assert.Equal("Scenario_0_5", v.strNowSpriteName);
        Assert.True(v.NextButton.ActiveSelf);
        Assert.Equal(w.T("Common_Okay"), v.NextLabel.Text);

        // On a completed viewer NextStory lowers the flag and starts the tutorial within the call.
        // The scene object may stay active for a while after that, so the test allows 40 frames
        // before it expects it hidden.
        v.NextStory();
        Assert.False(w.Dm.StoryPopupFlag);
        Assert.Equal(["start 0"], w.Tutorial.Calls);
        w.Step(40);
        Assert.False(v.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Separates the two things that decide whether the viewer waits: whether the picture changes,
    /// and whether the new picture's step has height 0.
    /// </summary>
    [Fact]
    public void A_height_0_step_holds_the_next_picture_until_Next_while_the_same_picture_glides_on_without_a_tap()
    {
        using var w = new StoryWorld();
        // Step 0 to 1 keeps the picture and moves from 560 to 640, step 2 brings a new picture
        // with height 0, and step 3 a new picture with height 600. That gives a glide without a
        // button, a wait, and a change without a wait, in this order.
        w.Scenario(20, ("Scenario_1_1", 560), ("Scenario_1_1", 640), ("Scenario_1_2", 0), ("Scenario_1_3", 600));
        var v = w.OpenViewer(20);
        w.Step(50 + 100); // the delay, then the first step's glide and hold
        Assert.Equal(1, v.NowCount);
        // Same picture: it glides on from 560 to 640 with the button hidden.
        Assert.False(v.NextButton!.ActiveSelf);
        w.Step(15);
        Assert.Equal(640f, v.WindowCenterY, 2);
        Assert.Equal("Scenario_1_1", v.strNowSpriteName);

        // The new picture's own step has height 0: the wait comes before it is shown.
        w.Step(90);
        Assert.True(v.NextButtonFlag);
        Assert.True(v.NextButton.ActiveSelf);
        // Four seconds is twice the normal hold, so a picture that still stands here is held by
        // the wait and not by the clock.
        w.Step(200);
        Assert.Equal("Scenario_1_1", v.strNowSpriteName);
        Assert.Equal(640f, v.WindowCenterY, 2);

        // The tap hides the button in the call itself, but the picture changes in the next frame,
        // with the window back at its start of 1280.
        v.NextStory();
        Assert.False(v.NextButton.ActiveSelf);
        Assert.False(v.CompleteFlag);
        w.Step(1);
        Assert.Equal("Scenario_1_2", v.strNowSpriteName);
        Assert.Equal(1280f, v.WindowCenterY);

        // The tap cleared the wait: the next new picture, of a non-zero height, follows at once
        // with the button over it.
        w.Step(101);
        Assert.Equal("Scenario_1_3", v.strNowSpriteName);
        Assert.True(v.NextButton.ActiveSelf);
        Assert.True(StepUntil(w, () => v.CompleteFlag, 200));
        v.NextStory();
        Assert.Empty(w.Tutorial.Calls); // only the prologue leads into the tutorial
    }

    /// <summary>
    /// An unknown scenario must not leave the player stuck: with no step to play, the viewer
    /// completes in the frame where the delay ends. 51 steps are one more than the delay needs.
    /// </summary>
    [Fact]
    public void A_scenario_without_steps_ends_after_the_delay_and_a_second_showing_starts_fresh()
    {
        using var w = new StoryWorld();
        var v = w.OpenViewer(99);
        w.Step(51);
        Assert.True(v.CompleteFlag);
        Assert.Equal(w.T("Common_Okay"), v.NextLabel!.Text);
        v.NextStory();
        w.Step(40);

        var again = w.OpenViewer(1);
        // CreatePopup hands out the same viewer object again, so whatever the first showing left
        // behind has to be reset: the complete flag, the Okay text and the window height.
        Assert.Same(v, again);
        Assert.False(again.CompleteFlag);
        Assert.Equal(w.T("Common_Next"), again.NextLabel!.Text);
        Assert.Equal(1280f, again.WindowCenterY);
        w.Step(50);
        Assert.Equal("Scenario_1_1", again.strNowSpriteName);
    }

    /// <summary>
    /// Scenario 0 plays in full as before, but with the tutorial progress at 16 its Okay makes no
    /// call to the tutorial. Compare the prologue test, where the same button records "start 0".
    /// </summary>
    [Fact]
    public void A_replay_of_the_prologue_does_not_send_a_finished_player_back_into_the_tutorial()
    {
        using var w = new StoryWorld();
        w.Dm.m_nTutorialProgress = 16;
        var v = w.OpenViewer(0);
        Assert.True(StepUntil(w, () => v.CompleteFlag, 2000));
        v.NextStory();
        Assert.Empty(w.Tutorial.Calls);
        Assert.False(w.Dm.StoryPopupFlag);
    }

    /// <summary>
    /// Checks the real tables against the real resources for scenarios 0 to 10, so a renamed
    /// picture or a lost caption fails here and not on a player's screen.
    /// </summary>
    [Fact]
    public void Every_scenario_of_the_table_has_its_pictures_and_captions()
    {
        using var w = new StoryWorld();
        for (int k = 0; k <= 10; k++)
        {
            var steps = w.Dm.GetStorySetpData(k);
            Assert.NotEmpty(steps);
            foreach (var s in steps)
            {
                Assert.NotNull(ResourceManager.GetInstance().LoadSprite(Cinder.Game.Flow.StoryPopup.SpriteFolder + s.strImageName));
                var key = StoryPages.CaptionOf(s.strImageName);
                Assert.NotNull(key);
                // GetText answers a missing key with the key itself, so a result equal to the key
                // means that the text is absent.
                Assert.NotEqual(key, w.T(key!));
            }
        }
    }

    /// <summary>
    /// Needs a preference store in which the ending hasn't been shown, as its first assertion
    /// checks. The same world then plays the scenario twice, so the second run sees the preference
    /// that the first one wrote.
    /// </summary>
    [Fact]
    public void The_last_scenario_turns_the_six_ending_pages_the_first_time_only_and_stores_that_they_were_shown()
    {
        using var w = new StoryWorld();
        Assert.Equal(0, Cinder.Engine.Storage.Prefs.GetInt(Cinder.Game.Flow.StoryPopup.EndingPreference));
        var v = w.OpenViewer(Cinder.Game.Flow.StoryPopup.LastScenario);
        Assert.True(StepUntil(w, () => v.CompleteFlag, 2000));
        // The first time, this Okay opens the ending pages instead of closing, so the flag stays
        // up. The preference is already 1 before page 1 is turned, so a player who leaves midway
        // has it stored as shown.
        v.NextStory();
        Assert.True(w.Dm.StoryPopupFlag);
        Assert.Equal(1, Cinder.Engine.Storage.Prefs.GetInt(Cinder.Game.Flow.StoryPopup.EndingPreference));
        for (int k = 1; k <= 6; k++)
        {
            // EndingIndex counts from 0 while the pages' names count from 1, so page k has index k
            // - 1. After the sixth page it returns to -1, which stands for no ending page.
            Assert.Equal(k - 1, v.EndingIndex);
            w.Step(2);
            var page = v.StoryObject!.GetComponent<StoryPage>()!;
            Assert.Equal("ending_" + k, page.GetType().Name);
            // Page 3 carries its first text in Label2, the others in Label1.
            Assert.Equal(w.T("StoryPopup_Ending" + k + "_1"), page.Labels[k == 3 ? "Label2" : "Label1"].Text);
            Assert.True(v.NextButton!.ActiveSelf);
            Assert.Equal(w.T(k < 6 ? "Common_Next" : "Common_Okay"), v.NextLabel!.Text);
            v.NextStory();
        }
        Assert.False(w.Dm.StoryPopupFlag);
        Assert.Equal(-1, v.EndingIndex);
        Assert.Null(v.StoryObject);
        Cinder.Engine.Storage.Prefs.WaitForWrites(); // the disk writer's
        // The file is read only after WaitForWrites, because the value in memory can be ahead of
        // the one on disk.
        Assert.Contains(Cinder.Game.Flow.StoryPopup.EndingPreference, File.ReadAllText(Cinder.Engine.Storage.Prefs.FilePath));
        w.Step(40);

        // A replay of the last scenario closes on its Okay.
        var again = w.OpenViewer(Cinder.Game.Flow.StoryPopup.LastScenario);
        Assert.True(StepUntil(w, () => again.CompleteFlag, 2000));
        again.NextStory();
        Assert.False(w.Dm.StoryPopupFlag);
        Assert.Equal(-1, again.EndingIndex);
    }

    /// <summary>
    /// Steps until the condition holds or max frames have run, and returns whether it holds. The
    /// condition is tested before each step, so one that is already true costs no frame, and once
    /// more at the end, so the last step counts too.
    /// </summary>
    internal static bool StepUntil(StoryWorld w, Func<bool> condition, int max)
    {
        for (int i = 0; i < max && !condition(); i++) w.Step();
        return condition();
    }
}

/// <summary>
/// Covers the story tab: which chapters AddList puts into the grid, what a cell draws and when it
/// completes, and what its two buttons do.
/// </summary>
[Collection("Engine")]
public sealed class StoryChapterListTests
{
    /// <summary>
    /// The highest open chapter is (wave - 1) / 10 in whole numbers: wave 10 gives 0, wave 11 gives
    /// 1 and wave 35 gives 3. The items run from that chapter down to 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(10, new[] { 0 })]
    [InlineData(11, new[] { 1, 0 })]
    [InlineData(35, new[] { 3, 2, 1, 0 })]
    public void Chapters_open_every_ten_waves_newest_first(int lastWave, int[] listed)
    {
        using var w = new StoryWorld(lastWave: lastWave);
        w.Dm.Storyinitialize();
        w.Tab.AddList();
        Assert.Equal(listed, w.Items().Select(i => i.m_nStoryIndex));
        // The items hold the save record itself and not a copy, so a later change to the record
        // reaches the cell.
        Assert.Same(w.Dm.m_vStoryData[0], w.Items()[^1].m_StoryInfo);
        Assert.Equal(705, w.Grid.m_cellWidth);
        Assert.Equal(190, w.Grid.m_cellHeight);
    }

    /// <summary>
    /// AddList is called repeatedly on one tab, so it has to add just what is missing.
    /// </summary>
    [Fact]
    public void The_list_only_grows_with_progress_and_waits_for_records_that_do_not_exist_yet()
    {
        using var w = new StoryWorld(lastWave: 25);
        w.Dm.Storyinitialize();
        // Wave 25 opens chapters 0 to 2. Without the record of chapter 2 the list stops at chapter
        // 1, and a second call must neither fail nor add the first two again.
        w.Dm.m_vStoryData.RemoveAt(2);
        w.Tab.AddList();
        Assert.Equal([1, 0], w.Items().Select(i => i.m_nStoryIndex));
        w.Tab.AddList();
        Assert.Equal(2, w.Grid.MaxCellData);

        w.Dm.Storyinitialize(); // the missing record is made again
        w.Tab.AddList();
        Assert.Equal([2, 1, 0], w.Items().Select(i => i.m_nStoryIndex));

        // No progress since: nothing added, nothing redrawn.
        w.Step(2);
        var cell = w.ShownCells().First();
        // The marker text would be overwritten by any redraw, so finding it again after AddList
        // proves that the cell was left alone.
        cell.NameLabel!.Text = "stale";
        w.Tab.AddList();
        Assert.Equal("stale", cell.NameLabel.Text);
    }

    /// <summary>
    /// Draws chapter 1 with an unfinished quest, then finishes the quest in the record alone and
    /// lets the cell notice it.
    /// </summary>
    [Fact]
    public void A_cell_draws_its_chapter_and_completes_it_once_the_quest_is_reached_within_a_frame()
    {
        using var w = new StoryWorld(lastWave: 12);
        w.Dm.Storyinitialize();
        var ch1 = w.Dm.m_vStoryData[1];
        ch1.nWantedNowCount = 3;
        w.Tab.AddList();
        w.Step(2);
        var cell = w.ShownCells().Single(c => c.m_nCellData!.m_nStoryIndex == 1);
        Assert.Equal(w.T(ch1.strTitleText), cell.NameLabel!.Text);
        // Chapter 1 starts at wave 1 * 10 + 1 = 11.
        Assert.Equal("11" + w.T("StoryWaveMoveMent"), cell.ExplainLabel!.Text);
        Assert.Equal(w.T("StoryGoldBonusMent") + ch1.nBonusGold + "%", cell.RewardCommentLabel!.Text);
        Assert.Equal("3/" + ch1.nWantedMaxCount, cell.ConditionCountLabel!.Text);
        Assert.Equal("[000000]" + w.T(ch1.strText) + "[-]", cell.TextLabel!.Text);
        Assert.Equal(3f / ch1.nWantedMaxCount, cell.ConditionBar!.FillAmount, 4);
        Assert.False(cell.CompleteSprite!.ActiveSelf);
        Assert.Equal("ui_npc_" + ch1.nPortrait, cell.StorySprite!.SpriteName);
        Assert.NotNull(cell.StorySprite.Sprite);

        // Saves may have been written before this point, so the test compares with this count and
        // not with zero.
        int saves = w.Dm.SavesWritten;
        ch1.nWantedNowCount = ch1.nWantedMaxCount;
        // Nothing tells the cell about the change; it compares the counts in its own frame. That
        // one frame sets the flag, saves, redraws the cell and adds the chapter's percentage to
        // the gold bonus as a fraction, so 5 percent would become 0.05.
        w.Step(1);
        Assert.True(ch1.bCompleteFlag);
        Assert.True(w.Dm.SavesWritten > saves);
        Assert.Equal(w.T("StoryCompleteMent2"), cell.ConditionCountLabel.Text);
        Assert.Equal(StoryCellObject.DoneColor, cell.ConditionCountLabel.Color);
        Assert.Equal(w.T("StoryCompleteMent"), cell.TextLabel.Text);
        Assert.True(cell.CompleteSprite.ActiveSelf);
        Assert.Equal(ch1.nBonusGold * 0.01f, w.Dm.m_fStoryGoldBonus, 4);

        // Completed chapters are never polled again.
        ch1.nWantedNowCount = 0;
        w.Step(2);
        Assert.Equal(w.T("StoryCompleteMent2"), cell.ConditionCountLabel.Text);
    }

    /// <summary>
    /// With a target of 0 a count of 0 is already enough. The flag is checked before any step, so
    /// AddList itself must have drawn and completed the chapter. Korean shows the plain text,
    /// without the colour tags that the English cell puts around it.
    /// </summary>
    [Fact]
    public void A_target_of_0_completes_on_the_first_drawing_and_Korean_keeps_the_label_colour()
    {
        using var w = new StoryWorld(DefineEnum.TQCountryCode.KR, lastWave: 12);
        w.Dm.Storyinitialize();
        w.Dm.m_vStoryData[0].nWantedMaxCount = 0;
        w.Tab.AddList();
        Assert.True(w.Dm.m_vStoryData[0].bCompleteFlag);
        w.Step(2);
        var ch1 = w.ShownCells().Single(c => c.m_nCellData!.m_nStoryIndex == 1);
        Assert.Equal(w.T(w.Dm.m_vStoryData[1].strText), ch1.TextLabel!.Text);
    }

    [Fact]
    public void The_move_button_jumps_to_the_chapters_first_wave_and_the_portrait_replays_only_chapters_with_a_scenario()
    {
        using var w = new StoryWorld(lastWave: 60);
        w.Dm.Storyinitialize();
        // Clears the scenario of every chapter and gives one back to chapter 4, so the test
        // doesn't depend on the table's own values.
        foreach (var c in w.Dm.m_vStoryData) c.nScenarioIndex = 0;
        w.Dm.m_vStoryData[4].nScenarioIndex = 3;
        w.Tab.AddList();
        w.Step(2);
        var top = w.ShownCells().Single(c => c.m_nCellData!.m_nStoryIndex == 5);
        w.Dm.m_eGameState = DefineEnum.GameState.WAIT;
        top.GoWave();
        // Wave 60 opens chapters 0 to 5, and chapter 5 begins at 5 * 10 + 1 = 51.
        Assert.Equal(51, w.Dm.m_nNowWave);
        Assert.Equal(DefineEnum.GameResultType.TELEPORT, w.Dm.m_eGameResultType);

        // Scenario 0 in a record means that there is nothing to replay, so the portrait opens no
        // viewer.
        top.ShowStory();
        Assert.False(w.Dm.StoryPopupFlag);
        var withStory = w.ShownCells().Single(c => c.m_nCellData!.m_nStoryIndex == 4);
        withStory.ShowStory();
        Assert.True(w.Dm.StoryPopupFlag);
        var viewer = w.Popups.PopupList.OfType<Cinder.Game.Flow.StoryPopup>().Single();
        // The record counts scenarios from 1 and the viewer from 0, so 3 in the record opens index
        // 2.
        Assert.Equal(2, viewer.mIndex);
    }
}

/// <summary>
/// Covers the page templates and StoryPages.Table, which decides what text each label gets.
/// </summary>
[Collection("Engine")]
public sealed class StoryPageTests
{
    [Fact]
    public void Pages_fill_their_labels_in_order_with_keys_literals_and_compositions()
    {
        using var w = new StoryWorld(DefineEnum.TQCountryCode.JP);
        var page = SceneObjectOf(w, "Story9_1");
        var labels = page.GetComponent<StoryPage>()!.Labels;
        Assert.Equal(14, labels.Count);
        Assert.Equal(w.T("StoryPopup_Story9_1_1_1"), labels["Label2"].Text);
        // One label can join several parts: here two keys with a line break and brackets as
        // literals between and after them.
        Assert.Equal(w.T("StoryPopup_Prologue10") + "\n(" + w.T("StoryPopup_Story9_1_4") + ")", labels["Label5"].Text);
        Assert.Equal(w.T("StoryPopup_Story9_1_13"), labels["Label14"].Text);
        // Japanese needs the fallback font on every filled label.
        Assert.All(labels.Values, l => Assert.NotNull(l.Font));

        var ending = SceneObjectOf(w, "ending_1").GetComponent<StoryPage>()!.Labels;
        Assert.Equal("!!!", ending["Label2"].Text);
        Assert.Equal("!!?", ending["Label6"].Text);
        var two = SceneObjectOf(w, "ending_2").GetComponent<StoryPage>()!.Labels;
        // A label that the page doesn't fill is absent from Labels, whereas the labels of Story5
        // further down are present with an empty text.
        Assert.False(two.ContainsKey("Label5"));
        Assert.Equal(w.T("StoryPopup_Story3_1_3"), two["Label3"].Text);
        var story5 = SceneObjectOf(w, "Story5").GetComponent<StoryPage>()!.Labels;
        Assert.All(story5.Values, l => Assert.Equal("", l.Text));
    }

    [Fact]
    public void Every_key_a_page_names_has_a_text_in_all_six_languages_and_a_missing_key_shows_itself()
    {
        using var w = new StoryWorld();
        var keys = StoryPages.Table.Values.SelectMany(e => e).SelectMany(e => e.Parts).Where(p => p.IsKey && p.Value != "")
            .Select(p => p.Value).Distinct().ToList();
        // The count pins the number of distinct keys in the table, so adding or removing one means
        // changing it here too. Keys with an empty value are left out above because they have no
        // text to look up.
        Assert.Equal(166, keys.Count);
        foreach (var code in new[] { "KR", "US", "ES", "JP", "FR", "TW" })
        {
            w.Dm.m_eCountryCode = Enum.Parse<DefineEnum.TQCountryCode>(code);
            // The texts are loaded again after each change of the country code; without this call
            // the loop would keep checking the language loaded before.
            TQTextLanguage.TextManager.instance.TextInitialize();
            foreach (var k in keys) Assert.NotEqual(k, w.T(k));
        }
        // Confirms the fallback that the loop relies on: if a missing key gave anything but
        // itself, the comparison above would pass for missing texts.
        Assert.Equal("StoryPopup_Nowhere", w.T("StoryPopup_Nowhere"));
    }

    /// <summary>
    /// Instantiates a page from its template and runs two frames before handing it back, so that
    /// its script has had its turn before a test reads the labels.
    /// </summary>
    private static Cinder.Engine.Scene.SceneObject SceneObjectOf(StoryWorld w, string page)
    {
        var o = Cinder.Engine.Scene.SceneObject.Instantiate(Resources.LoadTemplate(StoryPages.PagePath + page)!);
        w.Step(2);
        return o;
    }
}
