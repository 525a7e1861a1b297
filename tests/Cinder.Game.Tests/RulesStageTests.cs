/*
 * Tests the stage rules of the game state: clearing a wave, moving the frontier, drone grants,
 * rewards, jumps between waves, story chapters and kill counts. World prepares a state with a
 * stage table, a frontier and a wave being played, and KillAll reports deaths through
 * GameClearCheck until the wave is won. The tests then read the state and the calls recorded by
 * the fixture's view, social, server, tutorial and popup parts. Waves are numbered from 1 but
 * stage rows from 0, so wave 5 is row 4.
 */
using static Cinder.Game.State.DefineEnum;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

public class RulesStageTests
{
    /// <summary>
    /// The frontier and the played wave are separate, so equal values make a first clear and a
    /// lower wave makes a replay. The table has 1300 rows, more than the 1200 stages, so limits at
    /// 1200 come from the rules and not from a missing row. The mission needs 100 clears, which
    /// keeps it from completing during a test.
    /// </summary>
    private static RulesWorld World(int frontier, int wave, int monsters = 3)
    {
        var w = new RulesWorld();
        var dm = w.Dm;
        for (int i = 0; i < 1300; i++)
            dm.m_vStageInfoList[i] = new StageInfo { StageRewardCondition = new[] { 1, 5, 10 } };
        dm.m_nLastPlayWave = frontier;
        dm.m_nNowWave = wave;
        dm.m_nSelectWave = wave;
        dm.m_nWaveInMaxMonsterCount = monsters;
        dm.m_vSpecialMissionList[0] = new SpecialMissionInfo { eMissionType = SpecialMissionType.WaveClear, nMissionCompleteValue = 100 };
        return w;
    }

    /// <summary>
    /// Each GameClearCheck counts one death. The death counter is not reset here, so a test that
    /// plays another wave on the same state must set m_nWaveinDieMonsterCount to 0 first.
    /// </summary>
    private static void KillAll(RulesWorld w)
    {
        for (int i = 0; i < w.Dm.m_nWaveInMaxMonsterCount; i++) w.Dm.GameClearCheck();
    }

    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 5)]
    public void A_first_clear_moves_the_frontier_and_reports_it_once(bool tryNewStage, int selected)
    {
        using var w = World(5, 5);
        var dm = w.Dm;
        dm.TryNewStage = tryNewStage;
        // The label text needs a format with both places, or the count shown after the first death
        // could not be checked.
        w.Texts.Map["ZombieCountText"] = "{0}/{1}";
        dm.GameClearCheck();
        Assert.Equal("Count(1/3)", w.View.Calls[^1]);
        Assert.Equal(GameResultType.NONE, dm.m_eGameResultType);
        dm.GameClearCheck();
        dm.GameClearCheck();

        // The frontier moves to 6 in both cases; TryNewStage only decides whether the selected
        // wave and the wave label follow it. The score sent is the new frontier, 6, not the
        // cleared wave, 5, and it is sent once although the method ran three times.
        Assert.Equal(6, dm.m_nLastPlayWave);
        Assert.Equal(selected, dm.m_nSelectWave);
        Assert.Equal(1, dm.nNowMissionCompleteValue);
        Assert.Equal(new[] { ("cinder_top_wave", 6) }, w.Social.Scores);
        Assert.Equal(1, w.Server.PlayLogs);
        Assert.Contains("Rankingrefresh(False)", w.View.Calls);
        Assert.Equal(1, dm.m_vStageInfoList[4].nStageClearCount);
        Assert.Equal(GameResultType.WIN, dm.m_eGameResultType);
        Assert.Equal(GameState.WINCEREMONY, dm.m_eGameState);
        Assert.Contains($"StageMission(2,{selected - 1})", w.View.Calls);
        Assert.Equal(tryNewStage, w.View.Calls.Contains("Wave(6WAVE)"));
        Assert.False(dm.mStoryPlayFlag);
    }

    [Fact]
    public void A_replay_counts_a_clear_and_leaves_the_frontier()
    {
        using var w = World(9, 3);
        w.Dm.TryNewStage = false;
        KillAll(w);
        Assert.Equal(9, w.Dm.m_nLastPlayWave);
        Assert.Equal(3, w.Dm.m_nSelectWave);
        // A replay of wave 3 counts on row 2 and in nStageClearBeforePlayCount, but sends neither
        // a score nor a play log.
        Assert.Equal(1, w.Dm.m_vStageInfoList[2].nStageClearCount);
        Assert.Equal(1, w.Dm.nStageClearBeforePlayCount);
        Assert.Empty(w.Social.Scores);
        Assert.Equal(0, w.Server.PlayLogs);
        Assert.Equal(GameResultType.WIN, w.Dm.m_eGameResultType);
    }

    [Fact]
    public void The_first_clears_grant_the_first_three_drones()
    {
        using var w = World(1, 1);
        var dm = w.Dm;
        KillAll(w);
        Assert.Equal(3, dm.m_vDroneInfoList[MiniDroneType.MiniDrone1].nDroneLevel);
        Assert.Contains((4.5f, 4), w.Tutorial.Waits);

        // The grant for clearing wave 2 must not add to a drone already owned: it stays at level
        // 1.
        dm.BuyMiniDrone(MiniDroneType.MiniDrone2); // bought before its free grant
        // Only the wave and the death counter need setting, as the frontier was moved on by the
        // clear before.
        dm.m_nNowWave = 2;
        dm.m_nWaveinDieMonsterCount = 0;
        KillAll(w);
        Assert.Equal(1, dm.m_vDroneInfoList[MiniDroneType.MiniDrone2].nDroneLevel);
        Assert.Contains((4.5f, 13), w.Tutorial.Waits);

        dm.m_nNowWave = 3;
        dm.m_nWaveinDieMonsterCount = 0;
        KillAll(w);
        Assert.Equal(1, dm.m_vDroneInfoList[MiniDroneType.MiniDrone3].nDroneLevel);
        Assert.True(dm.GetMiniDroneUnlockFlag(MiniDroneType.MiniDrone3));
    }

    [Fact]
    public void The_last_stage_opens_the_replays_beyond_it()
    {
        using var w = World(1200, 1200);
        KillAll(w);
        // The frontier may stand one past the last stage, at 1201, but the selected wave stays at
        // 1200. Winning wave 1201 then counts as a replay and moves nothing.
        Assert.Equal(1201, w.Dm.m_nLastPlayWave);
        Assert.Equal(1200, w.Dm.m_nSelectWave);

        w.Dm.m_nNowWave = 1201;
        w.Dm.m_nWaveinDieMonsterCount = 0;
        KillAll(w);
        Assert.Equal(1201, w.Dm.m_nLastPlayWave);
        Assert.Equal(1, w.Dm.nStageClearBeforePlayCount);
    }

    /// <summary>
    /// A page holds ten waves. Clearing 10 makes the frontier 11, the first wave of the next page,
    /// while clearing 11 makes it 12, on the same page.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(20, true)]
    [InlineData(11, false)]
    public void A_new_frontier_of_a_new_page_pages_the_world_map(int cleared, bool pages)
    {
        using var w = World(cleared, cleared);
        KillAll(w);
        Assert.Equal(pages, w.View.Calls.Contains("MoveWorldPage(False)"));
    }

    [Fact]
    public void A_story_wave_asks_for_its_scenario()
    {
        using var w = World(50, 50);
        KillAll(w);
        Assert.True(w.Dm.mStoryPlayFlag);
    }

    /// <summary>
    /// In boss mode the deaths still end the stage with the win ceremony, but neither the frontier
    /// nor the clear count of the stage row changes.
    /// </summary>
    [Fact]
    public void A_boss_stage_ends_on_its_last_death_without_moving_the_frontier()
    {
        using var w = World(5, 5, monsters: 2);
        w.Dm.eGameMode = GameMode.Boss;
        KillAll(w);
        Assert.Equal(5, w.Dm.m_nLastPlayWave);
        Assert.Equal(0, w.Dm.m_vStageInfoList[4].nStageClearCount);
        Assert.Equal(GameState.WINCEREMONY, w.Dm.m_eGameState);
    }

    /// <summary>
    /// A wave divisible by 50 gives wave / 50, up to 500 / 50 = 10. Other waves, and 550 beyond the
    /// last scenario, give -1, while wave 0 gives index 0 and not -1.
    /// </summary>
    [Theory]
    [InlineData(500, 10)]
    [InlineData(550, -1)]
    [InlineData(50, 1)]
    [InlineData(49, -1)]
    [InlineData(0, 0)]
    public void Story_index_of_a_wave(int wave, int index) => Assert.Equal(index, DataManager.GetShowStoryIndex(wave));

    [Fact]
    public void Stage_rewards_wait_for_their_clear_counts_and_claims()
    {
        using var w = World(9, 4);
        var dm = w.Dm;
        Assert.True(dm.GetPossibleRewardWave());        // the clear about to happen earns step 0
        Assert.False(dm.GetPossibleRewardWaveFromIndex(4));
        // The version with an index counts only clears already made: one clear reaches the first
        // condition of 1, and once that step is claimed the next needs 5 clears. The argument 4 is
        // a wave number and reads row 3.
        dm.m_vStageInfoList[3].nStageClearCount = 1;
        Assert.True(dm.GetPossibleRewardWaveFromIndex(4));
        dm.m_vStageInfoList[3].StageRewardFlag[0] = true;
        Assert.False(dm.GetPossibleRewardWaveFromIndex(4));
        // Row 1200 exists in this table, so the null comes from the limit of 1200 stages.
        Assert.Null(dm.GetWorldMapStageInfo(1201));
        Assert.NotNull(dm.GetWorldMapStageInfo(1200));
    }

    [Fact]
    public void A_second_jump_waits_until_the_first_is_taken()
    {
        using var w = World(100, 5);
        var dm = w.Dm;
        dm.m_eGameState = GameState.PLAY;
        dm.GoGameWave(1500);
        // A jump during play ends the running game with TELEPORT as its result, and wave 1500 lies
        // in the second thousand, so the total level is 2.
        Assert.Equal((1500, 2, GameState.END, GameResultType.TELEPORT), (dm.m_nNowWave, dm.m_nTotalLevel, dm.m_eGameState, dm.m_eGameResultType));
        dm.GoGameWave(30);
        Assert.Equal(1500, dm.m_nNowWave);
        // Both the pending result and the state are put back before the third jump, which then
        // leaves WAIT as it is because no game has to be ended.
        dm.SetGameResult(GameResultType.NONE);
        dm.m_eGameState = GameState.WAIT;
        dm.GoGameWave(30);
        Assert.Equal((30, GameState.WAIT), (dm.m_nNowWave, dm.m_eGameState));

        dm.GoBossWave(7);
        Assert.Equal((GameMode.Boss, GameState.LoadingFadeIn), (dm.eGameMode, dm.m_eGameState));
        Assert.Contains("LoadingPageStart", w.View.Calls);
    }

    [Fact]
    public void Chapters_are_built_from_the_templates_and_a_coupon_completes_those_passed()
    {
        using var w = World(1025, 1025);
        var dm = w.Dm;
        for (int t = 0; t < 100; t++)
            dm.vStoryInfo.Add(new StoryInfo { nIndex = t, nWantedMaxCount = 10, nBonusGold = 2, nScenarioIndex = t, nWantedIndex = new[] { t, 1, 2, 3, 4 } });
        dm.Storyinitialize();
        Assert.Equal(103, dm.m_vStoryData.Count);
        // Chapters past the 100 templates start over: chapter 102 uses template 2 with its wanted
        // count doubled from 10 to 20, but keeps its own index.
        Assert.Equal((102, 20, 2), (dm.m_vStoryData[102].nIndex, dm.m_vStoryData[102].nWantedMaxCount, dm.m_vStoryData[102].nWantedIndex[0]));
        dm.m_vStoryData[0].nWantedIndex[0] = 77;
        Assert.Equal(0, dm.vStoryInfo[0].nWantedIndex[0]); // chapters own their copies

        dm.m_nNowWave = 31;
        dm.CouponStoryComplete();
        Assert.Equal(3, dm.m_vStoryData.Count(s => s.bCompleteFlag));
        Assert.Equal(20, dm.m_vStoryData[2].nWantedNowCount);
        // The bonus sums the completed chapters: 3 x 2 = 6, and chapter 50, completed on its own,
        // makes it 8.
        Assert.Equal(6f, dm.StoryGoldBonus(), 3);
        dm.CompeleteStory(50);
        Assert.Equal(8f, dm.StoryGoldBonus(), 3);
        Assert.Equal(1, w.Saves);
    }

    [Fact]
    public void Scenario_steps_milestones_and_kill_counts()
    {
        using var w = World(150, 5);
        var dm = w.Dm;
        dm.m_vStoryStepList.Add(new StoryStepData { nScenarioIndex = 2, strImageName = "a" });
        dm.m_vStoryStepList.Add(new StoryStepData { nScenarioIndex = 3, strImageName = "b" });
        dm.m_vStoryStepList.Add(new StoryStepData { nScenarioIndex = 2, strImageName = "c" });
        Assert.Equal(new[] { "a", "c" }, dm.GetStorySetpData(2).Select(s => s.strImageName));

        // The milestone looks at the frontier of 150 and not at the played wave, 5. It is given
        // once, so the second call answers false.
        dm.ReadHudleData(); // one milestone at wave 100
        Assert.True(dm.HudleReward());
        Assert.Equal(6, w.Popups.Milestones.Single().Count);
        Assert.False(dm.HudleReward());

        dm.m_vMonsterDeathCountData[4] = 0;
        dm.AddMonsterKill(4);
        dm.AddMonsterKill(9); // no such row: not added
        dm.eGameMode = GameMode.Boss;
        dm.AddMonsterKill(4);
        // Of the three kills only the first counts: one had no row and one fell in boss mode.
        Assert.Equal(1, dm.m_vMonsterDeathCountData[4]);
        Assert.False(dm.m_vMonsterDeathCountData.ContainsKey(9));
    }
}
