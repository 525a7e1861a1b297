/*
 * Checks the lobby's story list, achievement tab, fairies, HUD gold and battle skill buttons by
 * comparing the game's data with what the screen shows. Each test gives Player.Enter an action
 * from Record that prepares the save, then taps widgets and steps frames before looking, because
 * taps and redraws take effect only as frames run. Story tests find their cell through
 * ScrollToChapter, which drags the list until Reachable accepts the cell's buttons. Layout tests
 * measure glyph and sprite rectangles with DrawnBounds, mostly through AssertNoOverlaps. Each test
 * owns its player, and the using declaration disposes it when the test ends.
 */
using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>
/// The story list, the achievement tab, the first fairy and the layouts the issue found broken,
/// reached as a player reaches them: logo, title, TOUCH TO START, then taps and drags.
/// </summary>
public class PlayerScreensTests
{
    /// <summary>
    /// Gives the action that prepares a save at the given wave; a test passes its own changes to
    /// that save in more.
    /// </summary>
    private static Action<DataManager> Record(int wave, Action<DataManager>? more = null) => Saves.LaterPlay(wave, more: more);

    /// <summary>Whether a tap at the widget's centre would reach it (it is on screen, inside its list's clip, on top).</summary>
    private static bool Reachable(UIWidget w) =>
        w.SceneObject.ActiveInHierarchy && UITouch.HitTest(HeadlessEngine.DesignCentre(w)) == w.SceneObject;

    /// <summary>
    /// Matches on the story index in the cell's data, not on its place in the list. A cell without
    /// data never matches, and a chapter with no active cell gives null, which callers read as "not
    /// in view".
    /// </summary>
    private static StoryCellObject? ShownChapter(int chapter) =>
        SceneObject.FindObjectsOfType<StoryCellObject>().FirstOrDefault(c => c.SceneObject.ActiveInHierarchy && c.m_nCellData?.m_nStoryIndex == chapter);

    /// <summary>
    /// Takes the widget on the component's own object; the component must sit beside one.
    /// </summary>
    private static UIWidget WidgetOf(Component c) => c.SceneObject.GetComponent<UIWidget>()!;

    /// <summary>Drags the story list upward (toward the older chapters) until the chapter's move button can be tapped.</summary>
    private static StoryCellObject ScrollToChapter(Player w, int chapter)
    {
        // Looks before it drags, so a chapter already in view is returned without moving the list.
        for (int i = 0; i < 12; i++)
        {
            // Both the move button and the portrait must take a tap, since callers use either. A
            // cell half cut off by the list's edge is active, but the hit test at a hidden
            // button's centre fails, so the drag goes on.
            if (ShownChapter(chapter) is { } cell && Reachable(WidgetOf(cell.MoveButton!)) && Reachable(WidgetOf(cell.StorySpirteButton!)))
                return cell;
            // Moves the finger up 220 design units, from y 200 to y 420, which brings up the rows
            // below. The list is dragged this way only, so a test that wants several chapters must
            // ask for the newer one first.
            w.Drag(new Vector2(300, 200), new Vector2(300, 420));
            // Gives the list time to settle, so that the next hit test and the caller's tap meet
            // the cell where it stays.
            w.Step(40);
        }
        throw new Xunit.Sdk.XunitException($"chapter {chapter} could not be scrolled into view");
    }

    [Fact]
    public void At_wave_60_the_story_list_scrolls_to_its_first_chapter_whose_Go_plays_wave_1_and_counts_the_quest()
    {
        using var w = Player.Enter(Record(60), seed: 11, settle: 60);
        w.Tap(w.View.TabButtons[0]!, settle: 2);
        w.Step(20);
        // MaxCellData counts the chapters the list holds, not the cells in view, so it gives 6
        // even while the first chapter has no cell showing.
        Expect.That("chapters in the story list", 6, w.View.TabObjects[0]!.GetComponent<StoryTabScript>()!.ScrollGrid!.MaxCellData);
        Expect.True("the first chapter is below the fold (the newest come first)", ShownChapter(0) == null);

        var first = ScrollToChapter(w, 0);
        var texts = TQTextLanguage.TextManager.instance;
        Expect.That("the first chapter's title", texts.GetText("Story_Chapter_Title_0"), first.NameLabel!.Text);
        Expect.That("the first chapter's wave line", "1" + texts.GetText("StoryWaveMoveMent"), first.ExplainLabel!.Text);
        Expect.That("the first chapter's quest count", "0/20", first.ConditionCountLabel!.Text);
        // Every chapter has a title and a description of its own.
        Expect.That("different chapter titles", 6, w.Dm.m_vStoryData.Select(c => texts.GetText(c.strTitleText)).Distinct().Count());
        Expect.That("different descriptions of the first five chapters", 5, w.Dm.m_vStoryData.Take(5).Select(c => texts.GetText(c.strText)).Distinct().Count());

        // Go selects wave 1 on the lobby map; PLAY then plays it.
        w.Tap(WidgetOf(first.MoveButton!), settle: 2);
        // Go only selects: the record stands at wave 60, and the selected wave becomes 1 while the
        // game stays in the lobby until PLAY is tapped.
        Expect.That("the wave selected by the chapter's Go", 1, w.Dm.m_nSelectWave);
        Expect.That("the lobby's wave label after Go", "1WAVE", ComponentLookup.Named<TextLabel>("WaveCountLabel").text);
        w.Tap(ComponentLookup.Object("PlayStartButton"), settle: 2);
        // Waiting for PLAY first keeps a WAIT state from before the start from passing for the end
        // of the wave further down.
        Assert.True(w.StepUntil(() => w.Dm.m_eGameState == DefineEnum.GameState.PLAY, 600), "the wave did not start after PLAY");
        Expect.That("the wave played after Go and PLAY", 1, w.Dm.m_nNowWave);

        // Its wanted monsters killed in its waves count toward its quest, and the list shows it.
        Assert.True(w.StepUntil(() => w.Dm.m_eGameState == DefineEnum.GameState.WAIT, 6000), "wave 1 did not end");
        // Copied now, so the label read later is compared with the count as it stood when the wave
        // ended.
        int counted = w.Dm.m_vStoryData[0].nWantedNowCount;
        // The number depends on how the wave went, so only its range is checked: 0 would mean the
        // kills were not counted, and 20 is the quest's goal.
        Assert.True(counted is >= 1 and <= 20, $"the first chapter's quest counted {counted} of wave 1's wanted monsters, not 1 to 20");
        Expect.That("the last chapter's quest count after wave 1 (not its monsters)", 0, w.Dm.m_vStoryData[5].nWantedNowCount);
        w.Step(60);
        w.Tap(w.View.TabButtons[0]!, settle: 2);
        w.Step(20);
        var again = ScrollToChapter(w, 0);
        // The label joins the live count and the goal, so a count of 8 must read "8/20".
        Expect.That("the first chapter's quest count shown after wave 1", counted + "/20", again.ConditionCountLabel!.Text);
    }

    [Fact]
    public void A_chapters_quest_count_and_completion_are_kept_for_the_next_launch()
    {
        using var w = Player.Enter(Record(60, dm =>
        {
            // Runs before the counts are written, so that setting up the story list cannot undo
            // them.
            dm.Storyinitialize();
            dm.m_vStoryData[1].nWantedNowCount = 7;
            // The count is raised to its goal before the chapter is completed, so the saved
            // chapter is consistent: quest reached and flag set.
            dm.m_vStoryData[0].nWantedNowCount = dm.m_vStoryData[0].nWantedMaxCount;
            dm.CompeleteStory(0);
        }), seed: 11, settle: 60);
        Expect.True("the first chapter is still complete in the next launch", w.Dm.m_vStoryData[0].bCompleteFlag);
        Expect.That("the second chapter's quest count in the next launch", 7, w.Dm.m_vStoryData[1].nWantedNowCount);
        // nBonusGold is in hundredths, so a value of 5 means a bonus of 0.05. Only the first
        // chapter is complete, so its bonus alone must equal the total. Both sides are rounded to
        // four places to keep float error out of the comparison.
        Expect.That("the story gold bonus in the next launch", MathF.Round(w.Dm.m_vStoryData[0].nBonusGold * 0.01f, 4), MathF.Round(w.Dm.m_fStoryGoldBonus, 4));
        w.Tap(w.View.TabButtons[0]!, settle: 2);
        w.Step(20);
        var texts = TQTextLanguage.TextManager.instance;
        // Chapter 1 is looked up before chapter 0 because ScrollToChapter only moves toward older
        // chapters.
        Expect.That("the second chapter's quest count shown", "7/20", ScrollToChapter(w, 1).ConditionCountLabel!.Text);
        var first = ScrollToChapter(w, 0);
        Expect.That("the completed chapter's quest line", texts.GetText("StoryCompleteMent2"), first.ConditionCountLabel!.Text);
        Expect.True("the completed chapter's stamp shows", first.CompleteSprite!.ActiveInHierarchy);
    }

    [Fact]
    public void A_chapter_portrait_with_a_scenario_replays_it_in_the_story_viewer()
    {
        using var w = Player.Enter(Record(60), seed: 11, settle: 60);
        w.Tap(w.View.TabButtons[0]!, settle: 2);
        w.Step(20);
        // Chapter 4 (1-5) replays the scenario that follows wave 50.
        var cell = ScrollToChapter(w, 4);
        Expect.That("the scenario of chapter 4", 2, w.Dm.m_vStoryData[4].nScenarioIndex);
        w.Tap(WidgetOf(cell.StorySpirteButton!), settle: 2);
        w.Step(10);
        // Single also fails the test if the scene holds no story viewer or more than one.
        var viewer = SceneObject.FindObjectsOfType<Cinder.Game.Flow.StoryPopup>().Single();
        Expect.True("the story viewer shows after the portrait", viewer.SceneObject.ActiveInHierarchy);
        // The viewer's index is one below the chapter's scenario number: 2 in the story data is 1
        // here.
        Expect.That("the scenario the viewer replays", 1, viewer.mIndex);
    }

    [Fact]
    public void The_achievement_tab_shows_its_rows_and_title_and_its_collect_all_pays_every_claimable_achievement()
    {
        // 1000 kills make the monster-kill chain claimable before the tab is first opened.
        using var w = Player.Enter(Record(25, dm => { dm.m_nMonsterKillCount = 1000; dm.m_nGold = 0; }), seed: 11, settle: 60);
        var tab = w.View.TabButtons[Cinder.Game.Growth.GrowthTabsPart.AchievementTab]!;
        Expect.That("the achievement tab's title", TQTextLanguage.TextManager.instance.GetText("TabText_Achievement"),
            tab.GetComponentsInChildren<UILabel>().Single(l => l.SceneObject.Name == "AchievementTabTitleLabel").Text);
        w.Tap(tab, settle: 2);
        w.Step(20);
        Expect.That("the tab open after the achievement tab's button", DefineEnum.ActiveTabType.Achievement, w.Dm.m_eActiveTabType);
        var script = w.View.Part<GrowthTabsPart>().mAchievementTabScript!;
        Expect.True("the achievement page shows", script.SceneObject.ActiveInHierarchy);
        // One row for each achievement; the row picked below by its condition's enum value relies
        // on the rows standing in that order.
        Expect.That("achievement rows, against the achievements", w.Dm.m_vAchievementData.Count, script.AchievementCellList.Count);
        var names = script.AchievementCellList.Select(r => r.NameLabel!.Text).ToList();
        Expect.That("achievement rows without a name", 0, names.Count(string.IsNullOrEmpty));
        Expect.That("different achievement names", names.Count, names.Distinct().Count());
        Expect.Not("the achievement page's title is empty", string.IsNullOrEmpty(script.AchievementTitleLabel!.Text));
        var kills = script.AchievementCellList[(int)DefineEnum.AchievementConditionType.MonsterKill];
        Expect.True("the monster-kill row offers its claim at 1000 kills", kills.GetAchievementButton!.SceneObject.ActiveSelf);

        // Goal and reward are read before collect-all, because claiming moves the same data entry
        // on to its next step and replaces them.
        long goal = w.Dm.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill].nRewardConditionCountMax;
        int firstReward = w.Dm.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill].nRewardCount;
        Expect.Not("collect-all is locked", script.AchievementAutoUpgradeButtonLock!.ActiveSelf);
        // Only a lower bound is checked against this: collect-all may pay several steps and other
        // achievements too, so the gain can exceed the first reward.
        long goldBefore = w.Dm.m_nGold;
        w.Tap(script.AutoAchievementObject!, settle: 2);
        // Every step the kill count reaches is paid at once: the chain moves past 1000 kills.
        Expect.True("the monster-kill chain's next goal is past 1000 kills after collect-all", w.Dm.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill].nRewardConditionCountMax > 1000);
        Expect.True("the monster-kill chain moved past its first goal", w.Dm.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill].nRewardConditionCountMax > goal);
        Expect.Not("an achievement is still claimable after collect-all", w.Dm.isCompleteAchievement());
        // The row's buttons follow the data when the row next updates, so frames must pass before
        // they are read.
        w.Step(2);
        Expect.Not("the monster-kill row still offers its claim", kills.GetAchievementButton.SceneObject.ActiveSelf);
        Expect.True("the monster-kill row shows its not-yet button", kills.ImpossibleButton!.ActiveSelf);
        // The gold is the player's at the claim (the coins that fly from the button only show it).
        Assert.True(w.Dm.m_nGold - goldBefore >= firstReward, $"{w.Dm.m_nGold - goldBefore} gold paid at the claim");
        // Looked for within a few frames of the tap, while the coins are still in flight.
        Expect.True("achievement coins fly from the claim", SceneObject.FindObjectsOfType<CoinObject>().Any(c => c.InFlight && c.Type == DefineEnum.CoinGetType.Achievement));
    }

    [Fact]
    public void The_first_fairy_offers_no_upgrade_and_a_bought_second_one_does()
    {
        // The stones pay for the second fairy, and they let an upgrade wrongly taken on the first
        // one show up as a drop in the count.
        using var w = Player.Enter(Record(25, dm => dm.m_nMagicStone = 5000), seed: 11, settle: 60);
        w.Tap(w.View.TabButtons[2]!, settle: 2);
        w.Step(20);
        var skill = (SkillTabScript)w.View.mSkillTabScript!;
        w.Tap(skill.TabButtons[2]!.SceneObject, settle: 2);
        w.Step(20);
        var cells = SceneObject.FindObjectsOfType<FairyCellObject>().Where(c => c.SceneObject.ActiveInHierarchy && c.eType == DefineEnum.FairyType.Attaker).ToList();
        var scout = cells.Single(c => c.m_nIndex == 0);
        var gunship = cells.Single(c => c.m_nIndex == 1);
        Expect.True("the first fairy's own line shows", scout.FirstFairyTextLabelObject!.ActiveInHierarchy);
        Expect.Not("the first fairy offers an upgrade", scout.FairyUpgradeButton!.SceneObject.ActiveInHierarchy);
        Expect.Not("the third fairy, not bought, reads Lv.Max", cells.Single(c => c.m_nIndex == 2).LevelLabel!.Text == "Lv.Max");

        // A tap where the upgrade button would be changes nothing.
        int stones = w.Dm.m_nMagicStone;
        // The button is hidden, so the tap is sent to its position through the backend instead of
        // to the widget.
        w.Engine.Backend.Tap(HeadlessEngine.DesignCentre(WidgetOf(scout.FairyUpgradeButton)));
        w.Step(30);
        Expect.That("magic stones after a tap where no upgrade button shows", stones, w.Dm.m_nMagicStone);
        Expect.That("the first fairy's level after that tap", 0, w.Dm.GetFairyNowLevel(DefineEnum.FairyType.Attaker, 0));

        w.Tap(WidgetOf(gunship.BuyButton!), settle: 2);
        w.Step(10);
        Expect.That("the second fairy's state after buying it", DefineEnum.FairyState.Use, gunship.m_FairyInfo!.ePurchaseState);
        Expect.True("the bought second fairy offers its upgrade", gunship.FairyUpgradeButton!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The largest long prints as 9,223,372,036,854,775,807, 25 characters with its commas, against
    /// 15 for 123,456,789,012, so it is the widest gold the label can be given.
    /// </summary>
    [Theory]
    [InlineData("en-US", 123_456_789_012L)]
    [InlineData("ko-KR", 123_456_789_012L)]
    [InlineData("en-US", long.MaxValue)]
    [InlineData("ko-KR", long.MaxValue)]
    [InlineData("fr-FR", long.MaxValue)]
    [InlineData("ja-JP", long.MaxValue)]
    public void The_HUD_gold_keeps_to_one_line_beside_the_magic_stones(string language, long gold)
    {
        using var w = Player.Enter(Record(25, dm => dm.m_nGold = gold), seed: 11, language: language, settle: 60);
        w.Step(10);
        var label = SceneObject.FindObjectsOfType<TextLabel>().Single(l => l.SceneObject.Name == "GoldLabel");
        // Groups are parted by commas in every language, so the expected text is built with the
        // invariant culture.
        Expect.That("the HUD gold", string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,##0}", gold), label.Text);
        var ink = DrawnBounds.Ink(label)!.Value;
        // The tallest glyph stands for the height of one line. With glyphs 20 high, ink up to 24
        // passes, which leaves room for commas hanging below the digits, while two lines would
        // need about 40.
        float line = label.Glyphs.Max(g => MathF.Abs(g.Y1 - g.Y0));
        Assert.True(ink.Height <= line * 1.2f, $"the gold is drawn on more than one line ({ink.Height} high)");
        var box = DrawnBounds.Box(label);
        Assert.True(ink.X >= box.X - 1 && ink.X + ink.Width <= box.X + box.Width + 1, "the gold runs out of its place");
        var gem = SceneObject.FindObjectsOfType<UISprite>().Single(s => s.SceneObject.Name == "GemIcon" && s.SceneObject.ActiveInHierarchy);
        Expect.Not("the gold is drawn over the magic stones' gem", DrawnBounds.Overlap(ink, DrawnBounds.Box(gem)));
        // Shrinking the text could satisfy the width checks above on its own, so the size it is
        // printed at has a floor.
        Expect.AtLeast("the gold's printed font size", 12, label.PrintedFontSize);
    }

    /// <summary>
    /// Fails with all overlapping pairs in one message. The counts filter leaves out sprites for
    /// which it returns false; without it, each visible sprite is checked.
    /// </summary>
    private static void AssertNoOverlaps(SceneObject o, string what, Func<UISprite, bool>? counts = null)
    {
        var found = DrawnBounds.Overlaps(o, counts);
        Assert.True(found.Count == 0, what + ": " + string.Join("; ", found));
    }

    [Fact]
    public void The_texts_of_the_lobby_goals_achievement_rows_and_special_mission_stand_clear_of_each_other()
    {
        using var w = Player.Enter(Record(25, dm =>
        {
            dm.m_nMonsterKillCount = 1000;
            dm.nNowMissionCompleteValue = 200; // the first special mission (200 shots) is reached
        }), seed: 11, settle: 60);
        // The lobby's three goal rows, one claimed ("Complete" stamp) and one reading "Clear once".
        var rows = SceneObject.FindObjectsOfType<StageMissionObject>().Where(r => r.SceneObject.ActiveInHierarchy).ToList();
        Expect.That("goal rows in the lobby", 3, rows.Count);
        Expect.True("a goal row reads \"Clear once\"", rows.Any(r => r.ClearTitleLabel!.text == TQTextLanguage.TextManager.instance.GetText("StageRewardCountOnce")));
        Expect.Not("a goal row reads \"1 times\"", rows.Any(r => r.ClearTitleLabel!.text.Contains("1 times")));
        foreach (var r in rows) AssertNoOverlaps(r.SceneObject, "goal row " + r.SceneObject.Name);

        w.Tap(w.View.TabButtons[Cinder.Game.Growth.GrowthTabsPart.AchievementTab]!, settle: 2);
        w.Step(20);
        var script = w.View.Part<GrowthTabsPart>().mAchievementTabScript!;
        // Must hold before the overlap check, which skips hidden objects and would otherwise pass
        // without looking at the button.
        Expect.True("the reached special mission offers its claim", script.Mission.GetButton!.SceneObject.ActiveInHierarchy);
        AssertNoOverlaps(script.MissionCellObject!, "special mission with its claim button");
        // The claim button lies over the gauge's place; the progress under it stays uncovered.
        var progress = DrawnBounds.Ink(script.Mission.SpecialProgreassLabel!)!.Value;
        // Checked on its own because Overlaps does not report a sprite that holds the whole text,
        // and a button covering all of the progress would count as such.
        Assert.False(DrawnBounds.Overlap(progress, DrawnBounds.Box(script.Mission.GetButton.GetComponent<UIWidget>()!)), "the progress is under the claim button");
        // A finished chain shows its stamp beside its last reward amount.
        var kills = script.AchievementCellList[(int)DefineEnum.AchievementConditionType.MonsterKill];
        var info = w.Dm.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill];
        // Sets the finished state straight in the data; the refresh flag then makes the row redraw
        // from it in the frames stepped next.
        info.bCompleteFlag = true;
        kills.m_bRefreshFlag = true;
        w.Step(2);
        Expect.True("the finished chain's stamp shows", kills.AchievementCompleteObject!.ActiveInHierarchy);
        Expect.True("the finished chain's last reward amount shows", kills.RewardCountLabel!.SceneObject.ActiveInHierarchy);
        foreach (var row in script.AchievementCellList.Take(3)) AssertNoOverlaps(row.SceneObject, "achievement row " + row.NameLabel!.Text);
    }

    [Fact]
    public void In_battle_the_skill_buttons_texts_stand_clear_of_the_faces_and_locks()
    {
        // Wave 12 gives both cases in one battle: skills that can be used and one that is still
        // locked.
        using var w = Player.Enter(Record(12), seed: 11, settle: 60);
        w.Tap(ComponentLookup.Object("PlayStartButton"), settle: 2);
        Assert.True(w.StepUntil(() => w.Dm.m_eGameState == DefineEnum.GameState.PLAY, 600), "the wave did not start after PLAY");
        w.Step(120);
        var buttons = SceneObject.FindObjectsOfType<SkillButton>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        Expect.That("skill buttons shown in battle", 4, buttons.Count);
        var frozen = buttons.Single(b => b.m_nSkillIndex == 3);
        Expect.True("Deep Freeze shows its lock at wave 12 (it opens at wave 20)", frozen.SkillLockObject!.ActiveInHierarchy);
        var lockInk = DrawnBounds.Ink(frozen.SkillButtonLockLabel!)!.Value;
        // The face could enclose the unlock text completely, which Overlaps accepts, so the two
        // rectangles are compared directly.
        Assert.False(DrawnBounds.Overlap(lockInk, DrawnBounds.Box(frozen.SkillButtonSprite!)), "the unlock text covers the skill's face");

        // A skill in use shows its phase and time on the face, with no lock over it.
        var rapid = buttons.Single(b => b.m_nSkillIndex == 1);
        w.Tap(rapid.SkillButtonSprite!, settle: 2);
        w.Step(30);
        Expect.True("the skill in use shows its time", rapid.SkillCoolTimeLabel!.SceneObject.ActiveInHierarchy);
        Expect.Not("the skill in use shows a lock", rapid.SkillLockObject!.ActiveInHierarchy);
        // The sparkles of a skill in use are light over the whole button, not a picture the words could hide.
        foreach (var b in buttons) AssertNoOverlaps(b.SceneObject, "skill button " + b.m_nSkillIndex, s => !s.SceneObject.Name.StartsWith("Sparkle"));
    }
}
