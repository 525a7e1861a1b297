/*
 * Pins down the rules for achievements, titles, platform achievements and special missions behind
 * RulesWorld.Dm. Each test builds its own RulesWorld, fills the tables it needs through AddLines,
 * SetStep and AddMission, writes running totals straight into Dm, then calls the rule. Results are
 * read from Dm's state and from what the world recorded: banners, toasts, scores, cells and saves.
 * AddLines has to run before SetStep, which edits entries that AddLines creates. Tests that count
 * progress set m_nLastPlayWave first, because the frontier decides whether anything is counted.
 * Effects that take time move on only when w.Engine.Step is called.
 */
using Cinder.Engine.Scene;
using static Cinder.Game.State.DefineEnum;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

public class RulesAchievementTests
{
    /// <summary>One line per kind, each with two steps of target <paramref name="max"/> and 2 × max.</summary>
    private static void AddLines(RulesWorld w, long max = 100)
    {
        // Max is the bound and not a kind, so each kind below it gets its two rows and no lookup
        // by kind comes back empty.
        for (int k = 0; k < (int)AchievementConditionType.Max; k++)
        {
            for (int order = 0; order < 2; order++)
            {
                // With the default max the two targets are 100 and 200. The name "Ach" + k doubles
                // as a text key, which the banner test relies on.
                var row = new AchievementInfo { nIndex = k, nOrder = order, nRewardCount = 10, strName = "Ach" + k, nRewardConditionCountMax = max * (order + 1) };
                w.Dm.vAchievementInfo.Add(row);
                // Only step 0 becomes the active entry. It is stored through Copy() instead of
                // sharing the table row, because tests go on to change counts, rewards and targets
                // of the active entry in place.
                if (order == 0) w.Dm.m_vAchievementData[(AchievementConditionType)k] = row.Copy();
            }
        }
    }

    /// <summary>
    /// Rewrites the active step of one line in place, which works because AchievementInfo is a
    /// reference type. The table rows stay as AddLines made them, so after a claim the next step
    /// has the table's target again, 2 × max. Call AddLines first, or there is no entry to edit.
    /// </summary>
    private static void SetStep(RulesWorld w, AchievementConditionType kind, AchievementRewardType reward, int count, long max)
    {
        var s = w.Dm.m_vAchievementData[kind];
        s.eRewardType = reward;
        s.nRewardCount = count;
        s.nRewardConditionCountMax = max;
    }

    /// <summary>
    /// The key is the current number of missions, so missions are numbered 0, 1, 2 in the order
    /// they are added, and the first one added is the mission in progress as long as
    /// nNowMissionIndex is 0.
    /// </summary>
    private static void AddMission(RulesWorld w, SpecialMissionType type, int target) =>
        w.Dm.m_vSpecialMissionList[w.Dm.m_vSpecialMissionList.Count] = new SpecialMissionInfo { eMissionType = type, nMissionCompleteValue = target };

    /// <summary>
    /// Brackets the gate from both sides. At frontier 4 the call must change nothing; at 5 the same
    /// single kill has to move the lifetime total, the running mission and the active step by one
    /// each, and refresh one cell.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    public void Nothing_is_counted_until_the_frontier_passes_wave_four(int frontier, int counted)
    {
        using var w = new RulesWorld();
        AddLines(w);
        AddMission(w, SpecialMissionType.MonsterHunt, 10);
        w.Dm.m_nLastPlayWave = frontier;
        w.Dm.UpAddAchievementCount(AchievementConditionType.MonsterKill);
        Assert.Equal(counted, w.Dm.m_nMonsterKillCount);
        Assert.Equal(counted, w.Dm.nNowMissionCompleteValue);
        Assert.Equal(counted, w.Dm.m_vAchievementData[AchievementConditionType.MonsterKill].nRewardConditionCount);
        Assert.Equal(counted, w.AchievementCells.Count);
    }

    [Fact]
    public void Every_hundredth_kill_goes_to_the_kill_leaderboard()
    {
        using var w = new RulesWorld();
        AddLines(w, max: 1000);
        w.Dm.m_nLastPlayWave = 10;
        // Starting at 98, the three calls reach 99, 100 and 101. Only the middle one may post a
        // score, so the list ends with a single entry of 100.
        w.Dm.m_nMonsterKillCount = 98;
        w.Dm.UpAddAchievementCount(AchievementConditionType.MonsterKill);
        Assert.Empty(w.Social.Scores);
        w.Dm.UpAddAchievementCount(AchievementConditionType.MonsterKill);
        w.Dm.UpAddAchievementCount(AchievementConditionType.MonsterKill);
        Assert.Equal(new[] { ("cinder_monster_kills", 100) }, w.Social.Scores);
    }

    [Fact]
    public void Reaching_a_target_exactly_shows_the_banner_and_a_jump_past_it_does_not()
    {
        using var w = new RulesWorld();
        AddLines(w);
        var dm = w.Dm;
        dm.m_eGameState = GameState.WAIT;
        var badge = new SceneObject("MissionBadge");
        // Hidden at the start, so that finding it active later proves the completed step switched
        // it on.
        badge.SetActive(false);
        dm.NewButtonObject[(int)GameNewButtonUIType.MISSION] = badge;
        // "Ach2" is the name AddLines gives to the kind numbered 2, so the expected banner also
        // depends on CharacterUpgrade keeping that number in the enum.
        w.Texts.Map["Ach2"] = "Trainer";
        w.Texts.Map["Common_Complete"] = "done!";
        dm.m_nLastPlayWave = 10;
        // The lifetime total and the step's own count both start at 99, so one call brings either
        // of them to exactly 100, the target.
        dm.m_nCharacterUpgradeCount = 99;
        dm.m_vAchievementData[AchievementConditionType.CharacterUpgrade].nRewardConditionCount = 99;

        dm.UpAddAchievementCount(AchievementConditionType.CharacterUpgrade);
        Assert.Equal(new[] { "\"Trainer\" done!" }, w.View.Banners);
        Assert.True(badge.ActiveSelf);
        Assert.True(dm.AchievementPopFlag);
        // The flag drops only as the engine runs. It has to be down before the next part, since a
        // banner still on screen swallows a new one and the single-banner check would then prove
        // nothing.
        w.Engine.Step(60);
        Assert.False(dm.AchievementPopFlag);

        // A wave-clear count jumping from 99 to 120 is stored without a banner and can be claimed.
        dm.m_vAchievementData[AchievementConditionType.WaveClear].nRewardConditionCount = 99;
        // The wave-clear count is taken from the frontier, 121 - 1 = 120, and not raised by one
        // from 99. It therefore skips the exact value 100 that would show a banner.
        dm.m_nLastPlayWave = 121;
        dm.UpAddAchievementCount(AchievementConditionType.WaveClear);
        Assert.Equal(120, dm.m_vAchievementData[AchievementConditionType.WaveClear].nRewardConditionCount);
        Assert.Single(w.View.Banners);
        // Claiming asks for the target or more, so 120 against 100 is enough even though no banner
        // announced it.
        Assert.True(dm.isCompleteAchievement());
    }

    [Fact]
    public void A_banner_on_screen_drops_the_next_one()
    {
        using var w = new RulesWorld();
        // No engine step runs between the two calls, so the first banner is still up when the
        // second arrives.
        w.Dm.StartAchievementPop("one");
        w.Dm.StartAchievementPop("two");
        Assert.Equal(new[] { "one" }, w.View.Banners);
    }

    [Fact]
    public void Claiming_everything_pays_gold_in_one_sum_and_stones_apart_and_saves_once()
    {
        using var w = new RulesWorld();
        // A target this high keeps the untouched lines, and the second steps at 2,000,000, out of
        // reach. Only the three lines set below can be claimed.
        AddLines(w, max: 1_000_000);
        var dm = w.Dm;
        SetStep(w, AchievementConditionType.MonsterKill, AchievementRewardType.GOLD, 100, 5);
        SetStep(w, AchievementConditionType.CharacterUpgrade, AchievementRewardType.MAGICSTONE, 5, 5);
        SetStep(w, AchievementConditionType.SkillUse, AchievementRewardType.GOLD, 50, 5);
        // Only the lifetime totals are set, not the steps' own nRewardConditionCount, so the claim
        // checks have to work from these totals. Each one equals its target of 5.
        dm.m_nMonsterKillCount = dm.m_nCharacterUpgradeCount = dm.m_nSkillUseCount = 5;
        Assert.True(dm.GetIsPossibleAchievementReward());

        dm.GetCompleteAchievement(null, false);
        // The two gold lines add up to 100 + 50 = 150, while the stones go to their own balance.
        Assert.Equal(150, dm.m_nGold);
        Assert.Equal(5, dm.m_nMagicStone);
        Assert.Equal(1, w.Saves);
        // Each claimed line now stands at its second step, whose target of 2,000,000 is far above
        // the total of 5.
        Assert.False(dm.isCompleteAchievement());
        Assert.Equal(1, dm.m_vAchievementData[AchievementConditionType.MonsterKill].nOrder);

        dm.GetCompleteAchievement(null, false); // nothing left: still saves
        Assert.Equal(2, w.Saves);
        Assert.Equal(150, dm.m_nGold);
    }

    [Fact]
    public void Claiming_with_flying_coins_credits_at_the_claim()
    {
        using var w = new RulesWorld();
        AddLines(w, max: 1_000_000);
        var dm = w.Dm;
        SetStep(w, AchievementConditionType.MonsterKill, AchievementRewardType.GOLD, 100, 1);
        SetStep(w, AchievementConditionType.TouchHeal, AchievementRewardType.MAGICSTONE, 7, 1);
        dm.m_nMonsterKillCount = dm.m_nTouchHealCount = 1;
        dm.GetCompleteAchievement(new SceneObject("Button"), true);
        // The claim credits at once; the coins (0.1 s apart, stones 0.08 s) only show it.
        Assert.Equal(100, dm.m_nGold);
        Assert.Equal(7, dm.m_nMagicStone);
        // Runs the flights part of the way and then well past their end. A landing that credited
        // as well would push the totals above 100 and 7.
        w.Engine.Step(10);
        w.Engine.Step(180);
        Assert.Equal(100, dm.m_nGold);
        Assert.Equal(7, dm.m_nMagicStone);
    }

    [Fact]
    public void Quitting_while_claimed_coins_fly_pays_nothing_twice()
    {
        using var w = new RulesWorld();
        AddLines(w, max: 1_000_000);
        var dm = w.Dm;
        SetStep(w, AchievementConditionType.MonsterKill, AchievementRewardType.GOLD, 100, 1);
        SetStep(w, AchievementConditionType.TouchHeal, AchievementRewardType.MAGICSTONE, 7, 1);
        dm.m_nMonsterKillCount = dm.m_nTouchHealCount = 1;
        dm.GetCompleteAchievement(new SceneObject("Button"), true);
        w.Engine.Step(10); // some coins landed, some in the air, some not launched
        Assert.Equal(100, dm.m_nGold); // already credited: nothing to lose if the game dies now
        // Settling must neither credit the pending coins again nor leave any behind, so the totals
        // are checked here and once more after further steps.
        dm.SettleHudCoinFlights(); // what the game view does before its quit save
        Assert.Equal(100, dm.m_nGold);
        Assert.Equal(7, dm.m_nMagicStone);
        w.Engine.Step(180); // nothing left to land
        Assert.Equal(100, dm.m_nGold);
        Assert.Equal(7, dm.m_nMagicStone);
    }

    [Fact]
    public void A_line_advances_step_by_step_counts_each_clear_and_then_stays_finished()
    {
        using var w = new RulesWorld();
        AddLines(w);
        var dm = w.Dm;
        dm.m_nLastPlayWave = 10;
        int titles = 0;
        dm.AchievementTitleCallback += () => titles++;
        // 500 exceeds both targets, 100 and 200, so two claims in a row succeed without further
        // progress.
        dm.m_nTouchHealCount = 500;
        dm.GetAchievementReward(AchievementConditionType.TouchHeal);
        Assert.Equal(1, dm.m_vAchievementData[AchievementConditionType.TouchHeal].nOrder);
        Assert.Equal(1, dm.m_nAchievementCompleteCount);
        Assert.Equal(1, titles);
        // There is no step after the second one, so this claim marks the line finished instead of
        // advancing it. The count of completed achievements stays at 1, yet the claim is saved,
        // which makes two saves in all.
        dm.GetAchievementReward(AchievementConditionType.TouchHeal);
        Assert.True(dm.GetAchievementCompleteFlag(AchievementConditionType.TouchHeal));
        Assert.Equal(1, dm.m_nAchievementCompleteCount);
        Assert.Equal(2, w.Saves);
    }

    /// <summary>
    /// The title is the first row whose need is greater than the number done. With 4 done that is
    /// the row needing 5, Novice; with exactly 5 it is already the row needing 10, Hunter. The
    /// first row, needing 0, is therefore not returned for any of these counts.
    /// </summary>
    [Theory]
    [InlineData(0, "Novice")]
    [InlineData(4, "Novice")]
    [InlineData(5, "Hunter")]
    [InlineData(10, "Hero")]
    [InlineData(20, "Hero")]   // every title reached: the last one stays
    [InlineData(999, "Hero")]
    public void Title_is_the_next_to_reach_and_the_last_once_all_are_reached(int done, string title)
    {
        using var w = new RulesWorld();
        w.Dm.vAchievementTitleInfo.Add(new AchievementTitleInfo { nNeedAchievementCount = 0, strText = "Beginner" });
        w.Dm.vAchievementTitleInfo.Add(new AchievementTitleInfo { nNeedAchievementCount = 5, strText = "Novice" });
        w.Dm.vAchievementTitleInfo.Add(new AchievementTitleInfo { nNeedAchievementCount = 10, strText = "Hunter" });
        w.Dm.vAchievementTitleInfo.Add(new AchievementTitleInfo { nNeedAchievementCount = 20, strText = "Hero" });
        w.Dm.m_nAchievementCompleteCount = done;
        Assert.Equal(title, w.Dm.GetAchievementTitle().strText);
    }

    [Fact]
    public void Platform_achievements_are_flagged_always_and_sent_only_while_signed_in()
    {
        using var w = new RulesWorld();
        for (int i = 0; i < 30; i++)
            w.Dm.vGPAchievementInfo.Add(new GPAchievementInfo { nIndex = i, strCode = "gp" + i, nRewardCondition = (i % 10 + 1) * 10 });
        // Checks the rows from 0 up to 10 against the value 25: targets 10 and 20 are met, 30 is
        // not. The flags are set although nobody is signed in, and nothing is sent.
        w.Dm.GPAchievementCheck(0, 10, 25);
        Assert.True(w.Dm.vGPAchievementInfo[1].bCompleteFlag);
        Assert.False(w.Dm.vGPAchievementInfo[2].bCompleteFlag);
        Assert.Empty(w.Social.Achievements);

        w.Social.LoggedIn = true;
        // In the block starting at row 20 the value 30 meets targets 10, 20 and 30; an equal value
        // counts as reached.
        w.Dm.GPAchievementCheck(20, 30, 30);
        Assert.Equal(new[] { "gp20", "gp21", "gp22" }, w.Social.Achievements);
        w.Dm.GPAchievementCheck(0, 10, 30);
        Assert.Equal("gp2", w.Social.Achievements[^1]); // rows flagged earlier are not sent again
    }

    [Fact]
    public void Mission_toasts_show_once_at_half_way_and_once_at_the_target()
    {
        using var w = new RulesWorld();
        var dm = w.Dm;
        AddMission(w, SpecialMissionType.TouchHeal, 100);
        w.Texts.Map["MissionToastText_TouchHeal"] = "Heals {0}%";
        dm.m_nLastPlayWave = 3;
        int refreshed = 0;
        dm.SpecialMissionCallback += () => refreshed++;

        // The first call reaches 50 of 100 and shows the half-way toast; the second reaches 51 and
        // must not repeat it.
        dm.nNowMissionCompleteValue = 49;
        dm.AddSpecialMissionValue(SpecialMissionType.TouchHeal, 1);
        dm.AddSpecialMissionValue(SpecialMissionType.TouchHeal, 1);
        Assert.Equal(new[] { "Heals 50%" }, w.Popups.Toasts);
        dm.AddSpecialMissionValue(SpecialMissionType.TouchAttack, 100); // another kind: ignored
        Assert.Equal(51, dm.nNowMissionCompleteValue);

        // 51 + 60 would be 111, but progress is capped at the target of 100. The call after it
        // adds 5 to a full mission and shows no third toast.
        dm.AddSpecialMissionValue(SpecialMissionType.TouchHeal, 60);
        dm.AddSpecialMissionValue(SpecialMissionType.TouchHeal, 5);
        Assert.Equal(100, dm.nNowMissionCompleteValue);
        Assert.Equal(new[] { "Heals 50%", "Heals 100%" }, w.Popups.Toasts);
        Assert.Equal(1, w.Popups.DeletedToasts);
        // Five calls were made and the one of another kind does not notify. The last call does,
        // even though the value was already full.
        Assert.Equal(4, refreshed);
    }

    [Fact]
    public void Jumping_from_49_past_the_target_shows_only_the_full_toast()
    {
        using var w = new RulesWorld();
        AddMission(w, SpecialMissionType.Rune, 100);
        w.Dm.m_nLastPlayWave = 3;
        w.Dm.nNowMissionCompleteValue = 49;
        w.Dm.AddSpecialMissionValue(SpecialMissionType.Rune, 60);
        // 49 + 60 passes both marks at once and only the target's toast is shown. No text is
        // mapped for this key, so the key itself appears, with no place for a percentage.
        Assert.Equal(new[] { "MissionToastText_Rune" }, w.Popups.Toasts);
        Assert.Equal(100, w.Dm.nNowMissionCompleteValue);
    }

    /// <summary>
    /// Goes through a real stat level-up, with plenty of gold so that cost cannot be what blocks
    /// progress. This gate opens at frontier 3, earlier than the one in UpAddAchievementCount,
    /// which still leaves missions untouched at frontier 4.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void Missions_count_only_past_wave_two(int frontier, int progress)
    {
        using var w = new RulesWorld();
        AddMission(w, SpecialMissionType.CharUpgrade, 10);
        w.Dm.m_nLastPlayWave = frontier;
        w.Dm.m_nGold = 10_000;
        w.Dm.CharacterStatLevelUp(HeroStatType.Att);
        Assert.Equal(progress, w.Dm.nNowMissionCompleteValue);
    }

    [Fact]
    public void After_the_last_mission_only_achievements_make_a_reward_possible()
    {
        using var w = new RulesWorld();
        AddLines(w);
        AddMission(w, SpecialMissionType.SkillUse, 1);
        var dm = w.Dm;
        dm.nNowMissionCompleteValue = 1;
        Assert.True(dm.GetIsPossibleAchievementReward());
        // Index 1 lies past the only mission, so from here on there is no mission left to progress
        // or claim.
        dm.nNowMissionIndex = 1;
        dm.m_nLastPlayWave = 10;
        dm.AddSpecialMissionValue(SpecialMissionType.SkillUse, 1);
        // The stored progress still equals mission 0's target of 1, and mission 0 is still what
        // the getter returns. Even so, no reward may be offered once the index is past the end.
        Assert.False(dm.GetIsPossibleAchievementReward());
        Assert.Equal(SpecialMissionType.SkillUse, dm.GetNowSpecialMissionData().eMissionType); // mission 0 stands in
        dm.m_nSkillUseCount = 100;
        Assert.True(dm.GetIsPossibleAchievementReward());
    }

    [Fact]
    public void Loading_refreshes_unfinished_steps_from_the_table()
    {
        using var w = new RulesWorld();
        AddLines(w);
        var dm = w.Dm;
        // An unfinished step with an outdated target of 1. Its order is 1, so loading must bring
        // in the second row's target, 100 × 2 = 200.
        dm.m_vAchievementData[AchievementConditionType.GetRune] = new AchievementInfo { nIndex = 9, nOrder = 1, nRewardConditionCountMax = 1 };
        // A finished line is left as it was saved, so its target keeps the default 0.
        dm.m_vAchievementData[AchievementConditionType.GetItem] = new AchievementInfo { nIndex = 8, nOrder = 1, bCompleteFlag = true };
        dm.AchievementInitialize();
        Assert.Equal(200, dm.m_vAchievementData[AchievementConditionType.GetRune].nRewardConditionCountMax);
        Assert.Equal(0, dm.m_vAchievementData[AchievementConditionType.GetItem].nRewardConditionCountMax);
    }
}
