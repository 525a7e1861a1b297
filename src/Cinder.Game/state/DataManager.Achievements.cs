using System.Globalization;
using System.Text;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

// Achievements, special missions and the platform mirrors: counting events, judging and claiming
// achievement steps, titles, mission progress with its toasts, and the game service's achievements
// and kill leaderboard.
public sealed partial class DataManager
{
    /// <summary>The platform id of the kill leaderboard (an account setting).</summary>
    private static string KillLeaderboardId => Settings.GetString("KillLeaderboardId", "cinder_monster_kills");

    private const int AchievementKinds = (int)DefineEnum.AchievementConditionType.Max;

    /// <summary>
    /// Counts one event of an achievement line (nothing until the frontier passes the counting gate),
    /// moves the line's stored count, and shows the banner when it lands on the step's target.
    /// </summary>
    public void UpAddAchievementCount(DefineEnum.AchievementConditionType kind)
    {
        if (m_nLastPlayWave <= CH.WaveLockLimit[3]) return;
        long c;
        switch (kind)
        {
            case DefineEnum.AchievementConditionType.AchievementClear: c = m_nAchievementCompleteCount += 1; break;
            case DefineEnum.AchievementConditionType.MonsterKill:
                AddSpecialMissionValue(DefineEnum.SpecialMissionType.MonsterHunt, 1);
                c = m_nMonsterKillCount += 1;
                GPAchievementCheck(0, 10, c);
                if (c % 100 == 0) Social?.SetLeaderBoardScore(KillLeaderboardId, (int)c);
                break;
            case DefineEnum.AchievementConditionType.CharacterUpgrade: c = m_nCharacterUpgradeCount += 1; break;
            case DefineEnum.AchievementConditionType.WaveClear: c = m_nLastPlayWave - 1; break;
            case DefineEnum.AchievementConditionType.SkillUse:
                AddSpecialMissionValue(DefineEnum.SpecialMissionType.SkillUse, 1);
                c = m_nSkillUseCount += 1;
                break;
            case DefineEnum.AchievementConditionType.SkillUpgrade: c = m_nSkillUpgradeCount += 1; break;
            case DefineEnum.AchievementConditionType.GetTreasureBox: c = m_nTreasureBoxGetCount += 1; break;
            case DefineEnum.AchievementConditionType.TouchHeal: c = m_nTouchHealCount += 1; break;
            case DefineEnum.AchievementConditionType.GetItem: c = m_nGetItemCount += 1; break;
            case DefineEnum.AchievementConditionType.GetRune: c = m_nGetRuneCount += 1; break;
            case DefineEnum.AchievementConditionType.BuyEquipment:
                c = m_nEquipmentUpgradeCount += 1;
                GPAchievementCheck(20, 30, c);
                break;
            case DefineEnum.AchievementConditionType.BuyMagicStone: c = m_nBuyAccMagicStone; break;
            case DefineEnum.AchievementConditionType.WatchAD: c = m_nWatchAdCount += 1; break;
            default: return;
        }
        AchievementCounted?.Invoke(kind);

        if (m_vAchievementData.TryGetValue(kind, out var step) && step.nRewardConditionCount < step.nRewardConditionCountMax)
        {
            step.nRewardConditionCount = c;
            if (step.nRewardConditionCount == step.nRewardConditionCountMax)
            {
                SetNewButtonActive(DefineEnum.GameNewButtonUIType.MISSION, true);
                StartAchievementPop("\"" + GetText(step.strName) + "\" " + GetText("Common_Complete"));
            }
        }
        ListUpgradeAllCellAchievement?.Invoke(DefineEnum.ListViewType.AchievementSolo, kind);
    }

    /// <summary>The live count an achievement line is judged on.</summary>
    public long GetAchievementNowCount(DefineEnum.AchievementConditionType kind) => kind switch
    {
        DefineEnum.AchievementConditionType.AchievementClear => m_nAchievementCompleteCount,
        DefineEnum.AchievementConditionType.MonsterKill => m_nMonsterKillCount,
        DefineEnum.AchievementConditionType.CharacterUpgrade => m_nCharacterUpgradeCount,
        DefineEnum.AchievementConditionType.WaveClear => m_nLastPlayWave - 1,
        DefineEnum.AchievementConditionType.SkillUse => m_nSkillUseCount,
        DefineEnum.AchievementConditionType.SkillUpgrade => m_nSkillUpgradeCount,
        DefineEnum.AchievementConditionType.GetTreasureBox => m_nTreasureBoxGetCount,
        DefineEnum.AchievementConditionType.TouchHeal => m_nTouchHealCount,
        DefineEnum.AchievementConditionType.GetItem => m_nGetItemCount,
        DefineEnum.AchievementConditionType.GetRune => m_nGetRuneCount,
        DefineEnum.AchievementConditionType.BuyEquipment => m_nEquipmentUpgradeCount,
        DefineEnum.AchievementConditionType.BuyMagicStone => m_nBuyAccMagicStone,
        DefineEnum.AchievementConditionType.WatchAD => m_nWatchAdCount,
        _ => 0,
    };

    /// <summary>Whether the line's last step has been claimed.</summary>
    public bool GetAchievementCompleteFlag(DefineEnum.AchievementConditionType kind) =>
        m_vAchievementData.TryGetValue(kind, out var step) && step.bCompleteFlag;

    private bool IsAchievementStepDone(DefineEnum.AchievementConditionType kind) =>
        m_vAchievementData.TryGetValue(kind, out var step) && !step.bCompleteFlag &&
        GetAchievementNowCount(kind) >= step.nRewardConditionCountMax;

    /// <summary>The first line, in kind order, whose current step is reached and unclaimed; −1 when none.</summary>
    private int FirstCompletedAchievement()
    {
        for (int k = 0; k < AchievementKinds; k++)
            if (IsAchievementStepDone((DefineEnum.AchievementConditionType)k)) return k;
        return -1;
    }

    /// <summary>Whether any achievement step waits to be claimed.</summary>
    public bool isCompleteAchievement() => FirstCompletedAchievement() >= 0;

    /// <summary>Whether an achievement step or the current special mission waits to be claimed.</summary>
    public bool GetIsPossibleAchievementReward()
    {
        if (isCompleteAchievement()) return true;
        if (!GetPossibleSpecialMission()) return false;
        return nNowMissionCompleteValue >= GetNowSpecialMissionData().nMissionCompleteValue;
    }

    /// <summary>Claims one step of a line (the achievement cell has flown a gold reward itself) and saves.</summary>
    public void GetAchievementReward(DefineEnum.AchievementConditionType kind)
    {
        if (!m_vAchievementData.TryGetValue(kind, out var step)) return;
        if (step.eRewardType == Cinder.Game.State.DefineEnum.AchievementRewardType.MAGICSTONE) AddMagicStone(step.nRewardCount, false);
        SetNextAchievement(kind);
        ListUpgradeAllCellAchievement?.Invoke(DefineEnum.ListViewType.AchievementSolo, kind);
        SetNewButtonActive(DefineEnum.GameNewButtonUIType.MISSION, GetIsPossibleAchievementReward());
        FairyTipTimeReset(DefineEnum.FairyTipType.Achievement);
        Commit("achievement reward");
    }

    /// <summary>
    /// Claims the first completed step: magic stones fly (or are added) here, gold is answered for
    /// the caller to pay. Answers 0 when nothing was claimed.
    /// </summary>
    public int GetAchievementReward(SceneObject? parentObject, bool objectFlyFlag)
    {
        int k = FirstCompletedAchievement();
        if (k < 0) return 0;
        var kind = (DefineEnum.AchievementConditionType)k;
        var step = m_vAchievementData[kind];
        int gold = 0;
        if (step.eRewardType == Cinder.Game.State.DefineEnum.AchievementRewardType.MAGICSTONE)
        {
            // Credited at the claim like the gold; the stones that fly only show it.
            AddMagicStone(step.nRewardCount, false);
            if (objectFlyFlag) StartRoutine(HudCoinFlight(0.08f, step.nRewardCount, parentObject, DefineEnum.CoinGetType.MagicStone, playReward: false, prepaid: true));
        }
        else
        {
            gold = step.nRewardCount;
        }
        SetNextAchievement(kind);
        FairyTipTimeReset(DefineEnum.FairyTipType.Achievement);
        SetNewButtonActive(DefineEnum.GameNewButtonUIType.MISSION, GetIsPossibleAchievementReward());
        return gold;
    }

    /// <summary>Claims every completed step; their gold flies as one flight (or is added at once). Saves.</summary>
    public void GetCompleteAchievement(SceneObject? parentObject, bool objectFlyFlag)
    {
        long gold = 0;
        while (isCompleteAchievement()) gold += GetAchievementReward(parentObject, objectFlyFlag);
        if (gold != 0)
        {
            if (objectFlyFlag) AchievementCreateCoin((int)Math.Min(gold, int.MaxValue), parentObject);
            else StoreAndAchievAddGold(gold);
        }
        Commit("achievement rewards");
    }

    /// <summary>Flies gold coins for a claim; each coin pays its share on arrival.</summary>
    public void AchievementCreateCoin(int gold, SceneObject? parentObject)
    {
        // The gold is the player's at the claim (the claim's save keeps it); the coins that fly to
        // the counter only show it, so a game killed while they fly loses nothing.
        StoreAndAchievAddGold(gold);
        StartRoutine(HudCoinFlight(0.1f, gold, parentObject, DefineEnum.CoinGetType.Achievement, playReward: false, prepaid: true));
    }

    /// <summary>Moves a line to its next step (counting one achievement clear), or marks it finished.</summary>
    public void SetNextAchievement(DefineEnum.AchievementConditionType kind)
    {
        if (!m_vAchievementData.TryGetValue(kind, out var step)) return;
        foreach (var row in vAchievementInfo)
        {
            if (row.nIndex != step.nIndex || row.nOrder != step.nOrder + 1) continue;
            m_vAchievementData[kind] = row.Copy();
            UpAddAchievementCount(DefineEnum.AchievementConditionType.AchievementClear);
            RaiseAchievementTitle();
            return;
        }
        step.bCompleteFlag = true;
    }

    /// <summary>After loading: each unfinished line takes its step's table row afresh.</summary>
    public void AchievementInitialize()
    {
        foreach (var kind in m_vAchievementData.Keys.ToList())
        {
            var step = m_vAchievementData[kind];
            if (step.bCompleteFlag) continue;
            foreach (var row in vAchievementInfo)
                if (row.nIndex == step.nIndex && row.nOrder == step.nOrder) m_vAchievementData[kind] = row.Copy();
        }
    }

    /// <summary>
    /// The next title to reach: the row after the last one whose need the completed count meets. Once
    /// every title is reached the last row stays.
    /// </summary>
    public AchievementTitleInfo GetAchievementTitle()
    {
        int position = 0;
        int done = m_nAchievementCompleteCount;
        for (int i = 0; i < vAchievementTitleInfo.Count; i++)
            if (vAchievementTitleInfo[i].nNeedAchievementCount <= done) position = i + 1;
        if (vAchievementTitleInfo.Count == 0) return new AchievementTitleInfo { strText = "" };
        return vAchievementTitleInfo[Math.Min(position, vAchievementTitleInfo.Count - 1)];
    }

    /// <summary>Marks the platform achievements of rows start to end − 1 that <paramref name="value"/> reaches, unlocking them while signed in.</summary>
    public void GPAchievementCheck(int start, int end, long value)
    {
        for (int i = Math.Max(0, start); i < end && i < vGPAchievementInfo.Count; i++)
        {
            var row = vGPAchievementInfo[i];
            if (row.bCompleteFlag || value < row.nRewardCondition) continue;
            row.bCompleteFlag = true;
            if (Social is { m_bLoginFlag: true } social) social.SetAchievement(row.strCode, DefineEnum.SocialType.GooglePlay);
        }
    }

    /// <summary>Starts the achievement banner unless one is on screen.</summary>
    public void StartAchievementPop(string comment)
    {
        if (AchievementPopFlag || GM == null) return;
        StartRoutine(GM.StartAchievementPop(comment));
    }

    // ----- special missions -----

    /// <summary>Whether a special mission remains.</summary>
    public bool GetPossibleSpecialMission() => nNowMissionIndex < m_vSpecialMissionList.Count;

    /// <summary>The current special mission, or mission 0 when none remains.</summary>
    public SpecialMissionInfo GetNowSpecialMissionData() =>
        m_vSpecialMissionList.TryGetValue(nNowMissionIndex, out var m) ? m :
        m_vSpecialMissionList.TryGetValue(0, out var first) ? first : default;

    private static string MissionToastKey(DefineEnum.SpecialMissionType kind) => kind switch
    {
        DefineEnum.SpecialMissionType.TouchAttack => "MissionToastText_TouchAttack",
        DefineEnum.SpecialMissionType.TouchHeal => "MissionToastText_TouchHeal",
        DefineEnum.SpecialMissionType.WaveClear => "MissionToastText_WaveClear",
        DefineEnum.SpecialMissionType.CharUpgrade => "MissionToastText_CharUpgrade",
        DefineEnum.SpecialMissionType.Rune => "MissionToastText_Rune",
        DefineEnum.SpecialMissionType.EquipMaterial => "MissionToastText_EquipMaterial",
        DefineEnum.SpecialMissionType.MonsterHunt => "MissionToastText_Monster",
        DefineEnum.SpecialMissionType.HeroAttack => "MissionToastText_HeroAttack",
        DefineEnum.SpecialMissionType.HeroDamage => "MissionToastText_HeroDamage",
        DefineEnum.SpecialMissionType.BossHunt => "MissionToastText_BossHunt",
        _ => "MissionToastText_SkillUse",
    };

    /// <summary>The text of a key formatted with arguments; a text whose braces do not format is shown as it stands.</summary>
    /// <summary>
    /// As <see cref="FormatText(string, object[])"/> for two numbers (the monster count, written at
    /// every death): the text's format is parsed once and the numbers are not boxed.
    /// </summary>
    private string FormatText(string key, int a, int b)
    {
        string text = GetText(key);
        try
        {
            if (_parsedFormat == null || !string.Equals(_parsedFormatText, text, StringComparison.Ordinal))
            {
                _parsedFormat = null;
                _parsedFormat = CompositeFormat.Parse(text);
                _parsedFormatText = text;
            }
            return string.Format(CultureInfo.InvariantCulture, _parsedFormat, a, b);
        }
        catch (FormatException)
        {
            Log.Warn($"Text {key} does not take its arguments; shown unformatted");
            return text;
        }
    }

    private CompositeFormat? _parsedFormat;
    private string? _parsedFormatText;

    private string FormatText(string key, params object[] args)
    {
        string text = GetText(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Warn($"Text {key} does not take its arguments; shown unformatted");
            return text;
        }
    }

    private void ShowMissionToast(DefineEnum.SpecialMissionType kind, int percent) =>
        Popups?.CreateToast(FormatText(MissionToastKey(kind), percent), false);

    /// <summary>Adds progress to the current special mission when it counts this kind, with its 50 % and 100 % toasts.</summary>
    public void AddSpecialMissionValue(DefineEnum.SpecialMissionType missionKind, int value)
    {
        if (m_nLastPlayWave <= CH.WaveLockLimit[5] || !GetPossibleSpecialMission()) return;
        var mission = GetNowSpecialMissionData();
        if (mission.eMissionType != missionKind) return;

        nNowMissionCompleteValue += value;
        int target = mission.nMissionCompleteValue;
        if (nNowMissionCompleteValue >= target)
        {
            if (!CompleteMessageFlag)
            {
                SetNewButtonActive(DefineEnum.GameNewButtonUIType.MISSION, true);
                CompleteMessageFlag = true;
                CompleteSpecialMission50Flag = true;
                Popups?.DeletePrevToast();
                ShowMissionToast(missionKind, 100);
            }
            nNowMissionCompleteValue = target;
        }
        else if (!CompleteSpecialMission50Flag && nNowMissionCompleteValue / (float)target >= 0.5f)
        {
            CompleteSpecialMission50Flag = true;
            ShowMissionToast(missionKind, 50);
        }
        RaiseSpecialMission();
    }
}
