namespace Cinder.Game.State;

// The repairs and resets the game view asks for when it starts: a retired skill paid back, the
// boss stages' one-time reset, the drones early clears give, and the daily counters.
public sealed partial class DataManager
{
    /// <summary>
    /// Skill 22 no longer exists as a skill: whoever unlocked it gets its price back twice over,
    /// once (<paramref name="told"/> hears the refund before the save is committed).
    /// </summary>
    public void RefundRetiredSkill(Action<int> told)
    {
        const int index = (int)DefineEnum.SkillType.OfflineReward2X;
        if (!GetSkillOpenFlag(DefineEnum.SkillType.OfflineReward2X) || index >= m_vHeroSkillData.Count) return;
        var skill = m_vHeroSkillData[index];
        int level = skill.nSkillLevel;
        int refund = level < 3 ? 50 * level + 50 : 100 * level - 50;
        AddMagicStone(2 * refund, false);
        told(refund);
        skill.bSkillUnlockStateFlag = false;
        skill.nSkillLevel = 0;
        Commit("refund");
    }

    /// <summary>Clears every boss stage's score, stars and clear once in a save's life.</summary>
    public void ResetBossStagesOnce()
    {
        if (mBossResetFlag) return;
        for (int key = 0; key < vWorldBossStageData.Count; key++)
        {
            if (!vWorldBossStageData.TryGetValue(key, out var stage)) continue;
            stage.nAccScore = 0;
            stage.nStarValue = 0;
            stage.bStageClearFlag = false;
        }
        mBossResetFlag = true;
        Commit("boss stage reset");
    }

    /// <summary>The drones the first clears of waves 2 to 4 give, for saves that missed them.</summary>
    public void RepairMiniDrones()
    {
        if (m_nLastPlayWave < 4) return;
        var d1 = DefineEnum.MiniDroneType.MiniDrone1;
        var d2 = DefineEnum.MiniDroneType.MiniDrone2;
        var d3 = DefineEnum.MiniDroneType.MiniDrone3;
        if (!GetMiniDroneUnlockFlag(d1))
        {
            BuyMiniDrone(d1);
            SetMiniDroneLevelUp(d1);
            SetMiniDroneLevelUp(d1);
        }
        else
        {
            int level = GetMiniDroneInfo(d1)?.nDroneLevel ?? 0;
            if (level == 1) { SetMiniDroneLevelUp(d1); SetMiniDroneLevelUp(d1); }
            else if (level == 2) SetMiniDroneLevelUp(d1);
        }
        if (!GetMiniDroneUnlockFlag(d2))
        {
            BuyMiniDrone(d2);
            SetMiniDroneLevelUp(d2);
        }
        else if ((GetMiniDroneInfo(d2)?.nDroneLevel ?? 0) == 1) SetMiniDroneLevelUp(d2);
        if (!GetMiniDroneUnlockFlag(d3)) BuyMiniDrone(d3);
    }

    /// <summary>
    /// The daily counters of the free magic stones and the package offer start again on a new
    /// calendar day of the network clock (<paramref name="now"/>); the next autosave stores them.
    /// </summary>
    public void ResetDailyCounters(DateTime now)
    {
        var today = now.Date;
        if (FreeMagicStoneDate.Date != today)
        {
            FreeMagicStoneDate = today;
            FreeMagicStoneFactoryWaitDate = today.AddSeconds(CommonHeader.FreeMagicStoneFactoryRemainTime);
            sFreeMagicStoneFactoryTodayCount.Value = CommonHeader.FreeMagicStoneFactoryDailyMaxCount;
        }
        if (FreeMagicVideoADDate.Date != today)
        {
            FreeMagicVideoADDate = today;
            FreeMagicVideoADWaitDate = now.AddSeconds(CommonHeader.FreeMagicStoneVideoADRemainTime);
            sFreeMagicVideoADTodayCount.Value = CommonHeader.FreeMagicStoneVideoADDailyMaxCount;
        }
        if (PackageResetDate.Date != today)
        {
            PackageResetDate = today;
            PackageTodayCount.Value = 3;
        }
    }
}
