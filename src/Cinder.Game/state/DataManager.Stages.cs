using Cinder.Engine;
using Cinder.Engine.Storage;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

// Stages, stories and the world map: what a wave clear sets in motion, jumps to a wave or to a boss
// stage, per-stage clear counts and reward steps, and the story chapters with their gold bonus.
public sealed partial class DataManager
{
    /// <summary>The platform id of the wave leaderboard (an account setting).</summary>
    private static string WaveLeaderboardId => Settings.GetString("WaveLeaderboardId", "cinder_top_wave");

    /// <summary>
    /// Called by the battle once per monster death: counts it and, when the wave is cleared, moves
    /// the frontier (first clears) or counts a replay, then hands the win to the clear ceremony.
    /// </summary>
    public void GameClearCheck()
    {
        m_nWaveinDieMonsterCount += 1;
        int dead = m_nWaveinDieMonsterCount;
        int total = m_nWaveInMaxMonsterCount;
        GM?.SetMonsterCountText(FormatText("ZombieCountText", dead, total));
        if (dead != total) return;

        m_eGameResultType = Cinder.Game.State.DefineEnum.GameResultType.WIN;
        m_eGameState = Cinder.Game.State.DefineEnum.GameState.WINCEREMONY;
        if (eGameMode != Cinder.Game.State.DefineEnum.GameMode.Boss)
        {
            SingleWaveCleared();
            // The cleared wave is progress: on the disk before the clear shows.
            Commit("wave clear");
        }
    }

    private void SingleWaveCleared()
    {
        int now = m_nNowWave;
        int frontier = m_nLastPlayWave;
        if (m_vStageInfoList.TryGetValue(now - 1, out var stage)) stage.nStageClearCount += 1;

        if (frontier > CommonHeader.OpenLimitStage || now != frontier)
        {
            nStageClearBeforePlayCount += 1;
        }
        else
        {
            FrontierCleared(frontier);
            frontier = m_nLastPlayWave;
        }

        if (TryNewStage)
        {
            m_nSelectWave = frontier >= CommonHeader.OpenLimitStage ? frontier - 1 : frontier;
            GM?.SetWaveLabels(m_nSelectWave + "WAVE");
            if (frontier < CommonHeader.OpenLimitStage && frontier % 10 == 1 && GM != null) StartRoutine(GM.MoveWorldPage(false));
        }
        WorldMapStageRefresh(false);
        WorldMapStageMissionRefresh(m_nSelectWave);
    }

    /// <summary>The first clear of the frontier wave <paramref name="w"/>.</summary>
    private void FrontierCleared(int w)
    {
        if (GetShowStoryIndex(w) != -1) mStoryPlayFlag = true;
        m_nLastPlayWave = w + 1;
        m_nSelectWave = w;
        int frontier = w + 1;

        AddSpecialMissionValue(DefineEnum.SpecialMissionType.WaveClear, 1);
        GPAchievementCheck(10, 20, frontier - 1);

        if (frontier == 2) Tutorial?.WaitNextStartTutorial(4.5f, 4);
        else if (frontier == CH.WaveLockLimit[2]) Tutorial?.WaitNextStartTutorial(4.5f, 13);

        Social?.SetLeaderBoardScore(WaveLeaderboardId, frontier);
        GameServer?.SendPlayLog();
        GM?.Rankingrefresh(false);

        // The first three drones come free with the first clears.
        if (frontier == 2 && !GetMiniDroneUnlockFlag(DefineEnum.MiniDroneType.MiniDrone1))
        {
            BuyMiniDrone(DefineEnum.MiniDroneType.MiniDrone1);
            SetMiniDroneLevelUp(DefineEnum.MiniDroneType.MiniDrone1);
            SetMiniDroneLevelUp(DefineEnum.MiniDroneType.MiniDrone1);
        }
        else if (frontier == 3 && !GetMiniDroneUnlockFlag(DefineEnum.MiniDroneType.MiniDrone2))
        {
            BuyMiniDrone(DefineEnum.MiniDroneType.MiniDrone2);
            SetMiniDroneLevelUp(DefineEnum.MiniDroneType.MiniDrone2);
        }
        else if (frontier == 4 && !GetMiniDroneUnlockFlag(DefineEnum.MiniDroneType.MiniDrone3))
        {
            BuyMiniDrone(DefineEnum.MiniDroneType.MiniDrone3);
        }
    }

    /// <summary>The record of a stage (wave − 1); none above the last stage of the map.</summary>
    public StageInfo? GetWorldMapStageInfo(int index)
    {
        if (index > CommonHeader.OpenLimitStage) return null;
        return m_vStageInfoList.TryGetValue(index, out var stage) ? stage : null;
    }

    /// <summary>The story chapter a wave opens (waves 50, 100 … 500 give 1 to 10); −1 for any other wave.</summary>
    public static int GetShowStoryIndex(int wave)
    {
        if (wave % CommonHeader.WorldGap != 0) return -1;
        int chapter = wave / CommonHeader.WorldGap;
        return chapter <= 10 ? chapter : -1;
    }

    private static bool HasRewardToTake(StageInfo stage, int clears)
    {
        for (int k = 0; k < 3; k++)
            if (clears >= stage.StageRewardCondition[k] && !stage.StageRewardFlag[k]) return true;
        return false;
    }

    /// <summary>Whether the clear about to happen on the current wave earns a stage reward not yet taken.</summary>
    public bool GetPossibleRewardWave() =>
        m_vStageInfoList.TryGetValue(m_nNowWave - 1, out var stage) && HasRewardToTake(stage, stage.nStageClearCount + 1);

    /// <summary>Whether a stage (a wave number) has a stage reward waiting.</summary>
    public bool GetPossibleRewardWaveFromIndex(int stage) =>
        m_vStageInfoList.TryGetValue(stage - 1, out var info) && HasRewardToTake(info, info.nStageClearCount);

    public void WorldMapStageRefresh(bool rewardFlag) => GM?.WorldMapStageRefresh(rewardFlag);

    /// <summary>Sets up the three stage-mission cells for a stage (a wave number).</summary>
    public void WorldMapStageMissionRefresh(int stage)
    {
        if (GM == null) return;
        for (int i = 0; i < 3; i++) GM.StageMissionInit(i, stage - 1);
    }

    public void WorldMapStageSelectSpriteReset() => GM?.WorldMapStageSelectSpriteReset();

    public void SetGameResult(DefineEnum.GameResultType result) => m_eGameResultType = result;

    /// <summary>Moves play to a wave (story chapters, coupons); ignored while a move is pending.</summary>
    public void GoGameWave(int wave)
    {
        if (m_eGameResultType == Cinder.Game.State.DefineEnum.GameResultType.TELEPORT) return;
        if (m_eGameState != Cinder.Game.State.DefineEnum.GameState.WAIT) m_eGameState = DefineEnum.GameState.END;
        m_nNowWave = wave;
        m_nTotalLevel = (int)Math.Ceiling(wave / 1000.0);
        m_eGameResultType = Cinder.Game.State.DefineEnum.GameResultType.TELEPORT;
    }

    /// <summary>Enters the boss stage behind the loading curtain.</summary>
    public void GoBossWave(int bossWave)
    {
        m_eGameState = Cinder.Game.State.DefineEnum.GameState.LoadingFadeIn;
        eGameMode = Cinder.Game.State.DefineEnum.GameMode.Boss;
        GM?.LoadingPageStart();
    }

    /// <summary>Counts a kill of a monster row (normal waves only).</summary>
    public void AddMonsterKill(int monsterRow)
    {
        if (eGameMode == Cinder.Game.State.DefineEnum.GameMode.Boss) return;
        if (m_vMonsterDeathCountData.TryGetValue(monsterRow, out int kills)) m_vMonsterDeathCountData[monsterRow] = kills + 1;
    }

    /// <summary>The purchase total the play statistics report; no total is kept, so it is 0.</summary>
    public long GetTotalBuyPrice() => 0;

    // ----- stories -----

    /// <summary>Builds the chapter list up to one chapter per ten waves of the frontier, from the hundred templates.</summary>
    public void Storyinitialize()
    {
        int last = m_nLastPlayWave;
        int first = m_vStoryData.Count;
        int n = (int)Math.Ceiling(last / (double)CH.StoryGap);
        int m = (int)Math.Ceiling(last / 1000.0);
        while (m_vStoryData.Count < n)
        {
            int c = m_vStoryData.Count;
            int t = c % 100;
            if (t >= vStoryInfo.Count)
            {
                Log.Warn($"Story chapter {c} needs chapter template {t}, which the table does not hold");
                break;
            }
            var template = vStoryInfo[t];
            m_vStoryData.Add(new StoryInfo
            {
                nIndex = c,
                nWantedIndex = (int[])template.nWantedIndex.Clone(),
                nWantedMaxCount = template.nWantedMaxCount * m,
                nWantedNowCount = 0,
                nBonusGold = template.nBonusGold,
                nScenarioIndex = template.nScenarioIndex,
                nWorldIndex = template.nWorldIndex,
                strTitleText = template.strTitleText,
                strText = template.strText,
                strQuestText = template.strQuestText,
                strProgression = template.strProgression,
                bCompleteFlag = template.bCompleteFlag,
                bStoryScenePlayFlag = template.bStoryScenePlayFlag,
                nPortrait = template.nPortrait,
            });
        }
        if (m_vStoryData.Count > first) RestoreStoryProgress(first);
    }

    /// <summary>
    /// The preference that keeps the chapters' quest counts and completions between runs (the save
    /// record holds no chapter): "count,done" per chapter in chapter order, separated by ';'.
    /// </summary>
    public const string StoryProgressPreference = "StoryProgress";

    /// <summary>Writes the chapters' progress beside the save record.</summary>
    public void StoreStoryProgress()
    {
        if (m_vStoryData.Count == 0) return;
        var sb = new System.Text.StringBuilder();
        foreach (var c in m_vStoryData)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(c.nWantedNowCount.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(',').Append(c.bCompleteFlag ? '1' : '0');
        }
        Prefs.SetString(StoryProgressPreference, sb.ToString());
    }

    /// <summary>Gives the chapters made from <paramref name="from"/> on their stored progress; a damaged entry ends the reading with a log line.</summary>
    private void RestoreStoryProgress(int from)
    {
        string stored = Prefs.GetString(StoryProgressPreference);
        if (string.IsNullOrEmpty(stored)) return;
        var entries = stored.Split(';');
        for (int i = from; i < m_vStoryData.Count && i < entries.Length; i++)
        {
            var parts = entries[i].Split(',');
            if (parts.Length != 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int count)
                || parts[1] is not ("0" or "1"))
            {
                Log.Warn($"Stored story progress is damaged at chapter {i}; the chapters from there start afresh");
                break;
            }
            var chapter = m_vStoryData[i];
            chapter.nWantedNowCount = Math.Min(count, Math.Max(0, chapter.nWantedMaxCount));
            chapter.bCompleteFlag = parts[1] == "1";
        }
        SetStoryGoldBonus();
    }

    /// <summary>Completes every chapter below the current wave's (after a coupon moved the player).</summary>
    public void CouponStoryComplete()
    {
        int below = (int)((m_nNowWave - 1) / 10.0);
        for (int i = 0; i < below && i < m_vStoryData.Count; i++)
        {
            var chapter = m_vStoryData[i];
            chapter.nWantedNowCount = chapter.nWantedMaxCount;
            chapter.bCompleteFlag = true;
        }
        SetStoryGoldBonus();
    }

    /// <summary>The gold bonus fraction of all completed chapters.</summary>
    public void SetStoryGoldBonus()
    {
        float bonus = 0f;
        foreach (var chapter in m_vStoryData)
            if (chapter.bCompleteFlag) bonus += chapter.nBonusGold * 0.01f;
        m_fStoryGoldBonus = bonus;
    }

    /// <summary>The story gold bonus in percent.</summary>
    public float StoryGoldBonus() => m_fStoryGoldBonus * 100f;

    /// <summary>Completes a chapter, recomputes the bonus and saves.</summary>
    /// <summary>
    /// A monster killed in a normal wave counts toward the quest of the chapter that holds the wave,
    /// when its kind is one the chapter asks for; the count stops at the target (the story tab
    /// completes the chapter when it draws it).
    /// </summary>
    public void CountStoryKill(int monsterIndex)
    {
        if (eGameMode != Cinder.Game.State.DefineEnum.GameMode.Single || m_nNowWave < 1) return;
        int chapter = (m_nNowWave - 1) / CH.StoryGap;
        if ((uint)chapter >= (uint)m_vStoryData.Count) return;
        var info = m_vStoryData[chapter];
        if (info.bCompleteFlag || info.nWantedNowCount >= info.nWantedMaxCount) return;
        if (Array.IndexOf(info.nWantedIndex, monsterIndex) < 0) return;
        info.nWantedNowCount++;
    }

    public void CompeleteStory(int index)
    {
        if ((uint)index >= (uint)m_vStoryData.Count) return;
        m_vStoryData[index].bCompleteFlag = true;
        SetStoryGoldBonus();
        Commit("story chapter");
    }

    /// <summary>The picture steps of one scenario, in table order.</summary>
    public List<StoryStepData> GetStorySetpData(int scenario)
    {
        var steps = new List<StoryStepData>();
        foreach (var row in m_vStoryStepList)
            if (row.nScenarioIndex == scenario) steps.Add(row);
        return steps;
    }

    /// <summary>Offers the first milestone reward the frontier has reached; true when one was opened.</summary>
    public bool HudleReward()
    {
        if (Popups == null) return false;
        foreach (var milestone in vHudleRewardData)
        {
            if (milestone.bCompleteFlag || milestone.nWaveIndex > m_nLastPlayWave) continue;
            Popups.OpenHudleRewardPopup(milestone.RewardInfo);
            milestone.bCompleteFlag = true;
            return true;
        }
        return false;
    }

    public void PetAnimation(DefineEnum.FairyType fairyType, DefineEnum.FairyAnimationType animation) { }

    public void MonsterAllStop() { }

    public void ViewUpMonster() { }
}
