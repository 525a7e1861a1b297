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
    private static Action<DataManager> Record(int wave, Action<DataManager>? more = null) => Saves.LaterPlay(wave, more: more);

    /// <summary>Whether a tap at the widget's centre would reach it (it is on screen, inside its list's clip, on top).</summary>
    private static bool Reachable(UIWidget w) =>
        w.SceneObject.ActiveInHierarchy && UITouch.HitTest(HeadlessEngine.DesignCentre(w)) == w.SceneObject;

    private static StoryCellObject? ShownChapter(int chapter) =>
        SceneObject.FindObjectsOfType<StoryCellObject>().FirstOrDefault(c => c.SceneObject.ActiveInHierarchy && c.m_nCellData?.m_nStoryIndex == chapter);

    private static UIWidget WidgetOf(Component c) => c.SceneObject.GetComponent<UIWidget>()!;

    /// <summary>Drags the story list upward (toward the older chapters) until the chapter's move button can be tapped.</summary>
    private static StoryCellObject ScrollToChapter(Player w, int chapter)
    {
        for (int i = 0; i < 12; i++)
        {
            if (ShownChapter(chapter) is { } cell && Reachable(WidgetOf(cell.MoveButton!)) && Reachable(WidgetOf(cell.StorySpirteButton!)))
                return cell;
            w.Drag(new Vector2(300, 200), new Vector2(300, 420));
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
        Assert.Equal(6, w.View.mStoryTabScript!.ScrollGrid!.MaxCellData);
        Assert.Null(ShownChapter(0)); // the newest chapters come first; the first is below the fold

        var first = ScrollToChapter(w, 0);
        var texts = TQTextLanguage.TextManager.instance;
        Assert.Equal(texts.GetText("Story_Chapter_Title_0"), first.NameLabel!.Text);
        Assert.Equal("1" + texts.GetText("StoryWaveMoveMent"), first.ExplainLabel!.Text);
        Assert.Equal("0/20", first.ConditionCountLabel!.Text);
        // Every chapter has a title and a description of its own.
        Assert.Equal(6, w.Dm.m_vStoryData.Select(c => texts.GetText(c.strTitleText)).Distinct().Count());
        Assert.True(w.Dm.m_vStoryData.Take(5).Select(c => texts.GetText(c.strText)).Distinct().Count() == 5);

        // Go selects wave 1 on the lobby map; PLAY then plays it.
        w.Tap(WidgetOf(first.MoveButton!), settle: 2);
        Assert.Equal(1, w.Dm.m_nSelectWave);
        Assert.Equal("1WAVE", w.View.m_WaveCountLabel!.text);
        w.Tap(w.View.PlayStartButton!, settle: 2);
        Assert.True(w.StepUntil(() => w.Dm.m_eGameState == DefineEnum.GameState.PLAY, 600));
        Assert.Equal(1, w.Dm.m_nNowWave);

        // Its wanted monsters killed in its waves count toward its quest, and the list shows it.
        Assert.True(w.StepUntil(() => w.Dm.m_eGameState == DefineEnum.GameState.WAIT, 6000), "wave 1 did not end");
        int counted = w.Dm.m_vStoryData[0].nWantedNowCount;
        Assert.InRange(counted, 1, 20);
        Assert.Equal(0, w.Dm.m_vStoryData[5].nWantedNowCount);
        w.Step(60);
        w.Tap(w.View.TabButtons[0]!, settle: 2);
        w.Step(20);
        var again = ScrollToChapter(w, 0);
        Assert.Equal(counted + "/20", again.ConditionCountLabel!.Text);
    }

    [Fact]
    public void A_chapters_quest_count_and_completion_are_kept_for_the_next_launch()
    {
        using var w = Player.Enter(Record(60, dm =>
        {
            dm.Storyinitialize();
            dm.m_vStoryData[1].nWantedNowCount = 7;
            dm.m_vStoryData[0].nWantedNowCount = dm.m_vStoryData[0].nWantedMaxCount;
            dm.CompeleteStory(0);
        }), seed: 11, settle: 60);
        Assert.True(w.Dm.m_vStoryData[0].bCompleteFlag);
        Assert.Equal(7, w.Dm.m_vStoryData[1].nWantedNowCount);
        Assert.Equal(w.Dm.m_vStoryData[0].nBonusGold * 0.01f, w.Dm.m_fStoryGoldBonus, 4);
        w.Tap(w.View.TabButtons[0]!, settle: 2);
        w.Step(20);
        var texts = TQTextLanguage.TextManager.instance;
        Assert.Equal("7/20", ScrollToChapter(w, 1).ConditionCountLabel!.Text);
        var first = ScrollToChapter(w, 0);
        Assert.Equal(texts.GetText("StoryCompleteMent2"), first.ConditionCountLabel!.Text);
        Assert.True(first.CompleteSprite!.ActiveInHierarchy);
    }

    [Fact]
    public void A_chapter_portrait_with_a_scenario_replays_it_in_the_story_viewer()
    {
        using var w = Player.Enter(Record(60), seed: 11, settle: 60);
        w.Tap(w.View.TabButtons[0]!, settle: 2);
        w.Step(20);
        // Chapter 4 (1-5) replays the scenario that follows wave 50.
        var cell = ScrollToChapter(w, 4);
        Assert.Equal(2, w.Dm.m_vStoryData[4].nScenarioIndex);
        w.Tap(WidgetOf(cell.StorySpirteButton!), settle: 2);
        w.Step(10);
        var viewer = SceneObject.FindObjectsOfType<Cinder.Game.Flow.StoryPopup>().Single();
        Assert.True(viewer.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, viewer.mIndex);
    }

    [Fact]
    public void The_achievement_tab_shows_its_rows_and_title_and_its_collect_all_pays_every_claimable_achievement()
    {
        using var w = Player.Enter(Record(25, dm => { dm.m_nMonsterKillCount = 1000; dm.m_nGold = 0; }), seed: 11, settle: 60);
        var tab = w.View.TabButtons[GameMain.AchievementTab]!;
        Assert.Equal(TQTextLanguage.TextManager.instance.GetText("TabText_Achievement"),
            tab.GetComponentsInChildren<UILabel>().Single(l => l.SceneObject.Name == "AchievementTabTitleLabel").Text);
        w.Tap(tab, settle: 2);
        w.Step(20);
        Assert.Equal(DefineEnum.ActiveTabType.Achievement, w.Dm.m_eActiveTabType);
        var script = w.View.mAchievementTabScript!;
        Assert.True(script.SceneObject.ActiveInHierarchy);
        Assert.Equal(w.Dm.m_vAchievementData.Count, script.AchievementCellList.Count);
        var names = script.AchievementCellList.Select(r => r.NameLabel!.Text).ToList();
        Assert.All(names, n => Assert.False(string.IsNullOrEmpty(n)));
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.False(string.IsNullOrEmpty(script.AchievementTitleLabel!.Text));
        var kills = script.AchievementCellList[(int)DefineEnum.AchievementConditionType.MonsterKill];
        Assert.True(kills.GetAchievementButton!.SceneObject.ActiveSelf);

        long goal = w.Dm.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill].nRewardConditionCountMax;
        int firstReward = w.Dm.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill].nRewardCount;
        Assert.False(script.AchievementAutoUpgradeButtonLock!.ActiveSelf);
        long goldBefore = w.Dm.m_nGold;
        w.Tap(script.AutoAchievementObject!, settle: 2);
        // Every step the kill count reaches is paid at once: the chain moves past 1000 kills.
        Assert.True(w.Dm.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill].nRewardConditionCountMax > 1000);
        Assert.True(w.Dm.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill].nRewardConditionCountMax > goal);
        Assert.False(w.Dm.isCompleteAchievement());
        w.Step(2);
        Assert.False(kills.GetAchievementButton.SceneObject.ActiveSelf);
        Assert.True(kills.ImpossibleButton!.ActiveSelf);
        // The gold is the player's at the claim (the coins that fly from the button only show it).
        Assert.True(w.Dm.m_nGold - goldBefore >= firstReward, $"{w.Dm.m_nGold - goldBefore} gold paid at the claim");
        Assert.Contains(SceneObject.FindObjectsOfType<CoinObject>(), c => c.InFlight && c.Type == DefineEnum.CoinGetType.Achievement);
    }

    [Fact]
    public void The_first_fairy_offers_no_upgrade_and_a_bought_second_one_does()
    {
        using var w = Player.Enter(Record(25, dm => dm.m_nMagicStone = 5000), seed: 11, settle: 60);
        w.Tap(w.View.TabButtons[2]!, settle: 2);
        w.Step(20);
        var skill = (SkillTabScript)w.View.mSkillTabScript!;
        w.Tap(skill.TabButtons[2]!.SceneObject, settle: 2);
        w.Step(20);
        var cells = SceneObject.FindObjectsOfType<FairyCellObject>().Where(c => c.SceneObject.ActiveInHierarchy && c.eType == DefineEnum.FairyType.Attaker).ToList();
        var scout = cells.Single(c => c.m_nIndex == 0);
        var gunship = cells.Single(c => c.m_nIndex == 1);
        Assert.True(scout.FirstFairyTextLabelObject!.ActiveInHierarchy);
        Assert.False(scout.FairyUpgradeButton!.SceneObject.ActiveInHierarchy);
        Assert.NotEqual("Lv.Max", cells.Single(c => c.m_nIndex == 2).LevelLabel!.Text);

        // A tap where the upgrade button would be changes nothing.
        int stones = w.Dm.m_nMagicStone;
        w.Engine.Backend.Tap(HeadlessEngine.DesignCentre(WidgetOf(scout.FairyUpgradeButton)));
        w.Step(30);
        Assert.Equal(stones, w.Dm.m_nMagicStone);
        Assert.Equal(0, w.Dm.GetFairyNowLevel(DefineEnum.FairyType.Attaker, 0));

        w.Tap(WidgetOf(gunship.BuyButton!), settle: 2);
        w.Step(10);
        Assert.Equal(DefineEnum.FairyState.Use, gunship.m_FairyInfo!.ePurchaseState);
        Assert.True(gunship.FairyUpgradeButton!.SceneObject.ActiveInHierarchy);
    }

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
        var label = w.View.GoldLabel!;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,##0}", gold), label.Text);
        var ink = DrawnBounds.Ink(label)!.Value;
        float line = label.Glyphs.Max(g => MathF.Abs(g.Y1 - g.Y0));
        Assert.True(ink.Height <= line * 1.2f, $"the gold is drawn on more than one line ({ink.Height} high)");
        var box = DrawnBounds.Box(label);
        Assert.True(ink.X >= box.X - 1 && ink.X + ink.Width <= box.X + box.Width + 1, "the gold runs out of its place");
        var gem = SceneObject.FindObjectsOfType<UISprite>().Single(s => s.SceneObject.Name == "GemIcon" && s.SceneObject.ActiveInHierarchy);
        Assert.False(DrawnBounds.Overlap(ink, DrawnBounds.Box(gem)));
        Assert.True(label.PrintedFontSize >= 12);
    }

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
        Assert.Equal(3, rows.Count);
        Assert.Contains(rows, r => r.ClearTitleLabel!.text == TQTextLanguage.TextManager.instance.GetText("StageRewardCountOnce"));
        Assert.DoesNotContain(rows, r => r.ClearTitleLabel!.text.Contains("1 times"));
        foreach (var r in rows) AssertNoOverlaps(r.SceneObject, "goal row " + r.SceneObject.Name);

        w.Tap(w.View.TabButtons[GameMain.AchievementTab]!, settle: 2);
        w.Step(20);
        var script = w.View.mAchievementTabScript!;
        Assert.True(script.Mission.GetButton!.SceneObject.ActiveInHierarchy);
        AssertNoOverlaps(script.MissionCellObject!, "special mission with its claim button");
        // The claim button lies over the gauge's place; the progress under it stays uncovered.
        var progress = DrawnBounds.Ink(script.Mission.SpecialProgreassLabel!)!.Value;
        Assert.False(DrawnBounds.Overlap(progress, DrawnBounds.Box(script.Mission.GetButton.GetComponent<UIWidget>()!)), "the progress is under the claim button");
        // A finished chain shows its stamp beside its last reward amount.
        var kills = script.AchievementCellList[(int)DefineEnum.AchievementConditionType.MonsterKill];
        var info = w.Dm.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill];
        info.bCompleteFlag = true;
        kills.m_bRefreshFlag = true;
        w.Step(2);
        Assert.True(kills.AchievementCompleteObject!.ActiveInHierarchy);
        Assert.True(kills.RewardCountLabel!.SceneObject.ActiveInHierarchy);
        foreach (var row in script.AchievementCellList.Take(3)) AssertNoOverlaps(row.SceneObject, "achievement row " + row.NameLabel!.Text);
    }

    [Fact]
    public void In_battle_the_skill_buttons_texts_stand_clear_of_the_faces_and_locks()
    {
        using var w = Player.Enter(Record(12), seed: 11, settle: 60);
        w.Tap(w.View.PlayStartButton!, settle: 2);
        Assert.True(w.StepUntil(() => w.Dm.m_eGameState == DefineEnum.GameState.PLAY, 600));
        w.Step(120);
        var buttons = SceneObject.FindObjectsOfType<SkillButton>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(4, buttons.Count);
        var frozen = buttons.Single(b => b.m_nSkillIndex == 3);
        Assert.True(frozen.SkillLockObject!.ActiveInHierarchy); // Deep Freeze opens at wave 20
        var lockInk = DrawnBounds.Ink(frozen.SkillButtonLockLabel!)!.Value;
        Assert.False(DrawnBounds.Overlap(lockInk, DrawnBounds.Box(frozen.SkillButtonSprite!)), "the unlock text covers the skill's face");

        // A skill in use shows its phase and time on the face, with no lock over it.
        var rapid = buttons.Single(b => b.m_nSkillIndex == 1);
        w.Tap(rapid.SkillButtonSprite!, settle: 2);
        w.Step(30);
        Assert.True(rapid.SkillCoolTimeLabel!.SceneObject.ActiveInHierarchy);
        Assert.False(rapid.SkillLockObject!.ActiveInHierarchy);
        // The sparkles of a skill in use are light over the whole button, not a picture the words could hide.
        foreach (var b in buttons) AssertNoOverlaps(b.SceneObject, "skill button " + b.m_nSkillIndex, s => !s.SceneObject.Name.StartsWith("Sparkle"));
    }
}
