using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

// Plain checks of a record once it has been read whole: a record that decrypts and parses can
// still hold nonsense (a flipped bit, a record of another build), and nonsense must never be
// played on and saved back.
public static class SaveDataRecordChecks
{
    /// <summary>
    /// The first value of a state just read from a record that no real game can hold (a negative
    /// currency or count, an index outside its table, a version this
    /// build never wrote), or null when the state passes.
    /// </summary>
    public static string? FirstProblem(DataManager d, int version)
    {
        int current = CommonHeader.GetInstance().GameVersion;
        if (version < 1 || version > current) return $"the game version {version} is not one of 1 to {current}";

        string? p = null;
        void NotNegative(string name, long value)
        {
            if (p == null && value < 0) p = Negative(name, value);
        }

        NotNegative("gold", d.m_nGold);
        NotNegative("gold earned", d.m_nAccGold);
        NotNegative("magic stones", d.m_nMagicStone);
        NotNegative("magic powder", d.m_nMagicPowder);
        NotNegative("magic stones earned", d.m_nAccMagicStone);
        NotNegative("magic stones bought", d.m_nBuyAccMagicStone);
        NotNegative("the wave", d.m_nNowWave);
        NotNegative("the last played wave", d.m_nLastPlayWave);
        NotNegative("heals by touch", d.m_nTouchHealCount);
        NotNegative("deaths", d.m_nDeathCount);
        NotNegative("skill uses", d.m_nSkillUseCount);
        NotNegative("hero upgrades", d.m_nCharacterUpgradeCount);
        NotNegative("skill upgrades", d.m_nSkillUpgradeCount);
        NotNegative("monster kills", d.m_nMonsterKillCount);
        NotNegative("items found", d.m_nGetItemCount);
        NotNegative("runes found", d.m_nGetRuneCount);
        NotNegative("treasure boxes", d.m_nTreasureBoxGetCount);
        NotNegative("equipment upgrades", d.m_nEquipmentUpgradeCount);
        NotNegative("advertisements watched", d.m_nWatchAdCount);
        NotNegative("escape tickets", d.EmergencyEscapeTicket);
        NotNegative("the attack level", d.m_nHeroAttLevel);
        NotNegative("the sword level", d.m_nHeroSwordLevel);
        NotNegative("the health level", d.m_nHeroHpLevel);
        NotNegative("the defence level", d.m_nHeroDefLevel);
        NotNegative("the critical level", d.m_nHeroCriticalLevel);
        NotNegative("the recovery level", d.m_nHeroRecoveryLevel);
        NotNegative("the play time", (long)d.TotalPlayTime);
        NotNegative("free revivals", d.m_nFreeRevivalCount);
        // The names of entries are made only for the one that fails (a record at wave 600 holds
        // hundreds of entries, and the launch reads it).
        foreach (var (slot, level) in d.m_vEquipStorage) if (p == null && level < 0) p = Negative($"the {slot} grade", level);
        NotNegative("achievements completed", d.m_nAchievementCompleteCount);
        NotNegative("the mission", d.nNowMissionIndex);
        NotNegative("the mission progress", d.nNowMissionCompleteValue);
        NotNegative("the tutorial progress", d.m_nTutorialProgress);
        NotNegative("boss stages played", d.BossStagePlayCount);
        NotNegative("boss tickets", d.BossTicket);
        foreach (var (key, kills) in d.m_vMonsterDeathCountData) if (p == null && kills < 0) p = Negative($"the kills of monster {key}", kills);
        for (int i = 0; p == null && i < d.m_vHeroSkillData.Count; i++)
            if (d.m_vHeroSkillData[i].nSkillLevel < 0) p = Negative($"the level of skill {i}", d.m_vHeroSkillData[i].nSkillLevel);
        for (int i = 0; p == null && i < d.m_vHeroItemData.Count; i++)
            if (d.m_vHeroItemData[i].nItemCount < 0) p = Negative($"the count of item {i}", d.m_vHeroItemData[i].nItemCount);
        CheckFairies("attacker", d.vAttackerFairyInfo, ref p);
        CheckFairies("healer", d.vHealerFairyInfo, ref p);
        foreach (var (type, rune) in d.m_vRuneInfoList) if (p == null && rune.nRuneLevel < 0) p = Negative($"the {type} rune level", rune.nRuneLevel);
        foreach (var (k, stage) in d.m_vStageInfoList)
        {
            if (p == null && stage.nStageClearCount < 0) p = Negative($"the clears of stage {k}", stage.nStageClearCount);
            if (p == null && stage.nStageFailedCount < 0) p = Negative($"the failures of stage {k}", stage.nStageFailedCount);
        }
        foreach (var f in d.vFairyLevelInfo)
            if (p == null && f.nFairyNowLevel < 0) p = Negative($"the level of fairy skill {f.nFiaryType}/{f.nFiarySkillType}", f.nFairyNowLevel);
        foreach (var (k, s) in d.vWorldBossStageData) if (p == null && s.nAccScore < 0) p = Negative($"the score of boss stage {k}", s.nAccScore);
        NotNegative("weapon materials", d.SkillItemWeaponMaterial);
        NotNegative("armour materials", d.SkillItemArmorMaterial);
        NotNegative("shield materials", d.SkillItemShieldMaterial);
        NotNegative("helmet materials", d.SkillItemHelmetMaterial);
        foreach (var (type, drone) in d.m_vDroneInfoList) if (p == null && drone.nDroneLevel < 0) p = Negative($"the level of drone {type}", drone.nDroneLevel);
        foreach (var (k, product) in d.m_vBuyList)
            if (p == null && !Enum.IsDefined(product)) p = $"purchase {k} names the product {(int)product}, which does not exist";
        NotNegative("the play time in seconds", d.TotalPlayLongTime);
        return p;
    }

    /// <summary>The most gold, gold earned, boss score or achievement count play can reach: a thousand million million (late waves pay some hundred thousand gold a clear).</summary>
    public const long AmountCeiling = 1_000_000_000_000_000;

    /// <summary>The most any counter (kills, deaths, uses, upgrades, items, stones, materials) can reach: a hundred million, years of play without a pause.</summary>
    public const long CountCeiling = 100_000_000;

    /// <summary>The highest level of any stat, skill, fairy, rune, drone or equipment grade.</summary>
    public const long LevelCeiling = 1_000_000;

    /// <summary>The highest wave a record can hold (beyond any map this game has).</summary>
    public const long WaveCeiling = 10_000;

    /// <summary>The longest play time a record can hold: a hundred years, in seconds.</summary>
    public const long PlayTimeCeiling = 100L * 366 * 24 * 3600;

    /// <summary>
    /// The first value of a state just read that play cannot reach, or null. Applied to a record
    /// whose check value is missing or does not match (an older build's, a cloud load's, or one
    /// changed on the disk): nothing then tells a flipped bit from the player's progress but the
    /// bounds of play itself. Gold held never exceeds the gold earned (nor stones held the stones
    /// got), and every wave, amount, counter and level stays below its
    /// ceiling (<see cref="WaveCeiling"/>, <see cref="AmountCeiling"/>, <see cref="CountCeiling"/>,
    /// <see cref="LevelCeiling"/>, <see cref="PlayTimeCeiling"/>).
    /// </summary>
    public static string? FirstImplausible(DataManager d)
    {
        string? p = null;
        void AtMost(string name, long value, long ceiling)
        {
            if (p == null && value > ceiling) p = $"{name} is {value}, beyond what play reaches ({ceiling})";
        }

        if (d.m_nGold > d.m_nAccGold) return $"the gold held ({d.m_nGold}) is more than the gold ever earned ({d.m_nAccGold})";
        if (d.m_nMagicStone > d.m_nAccMagicStone) return $"the magic stones held ({d.m_nMagicStone}) are more than the stones ever got ({d.m_nAccMagicStone})";
        if (d.m_nBuyAccMagicStone > d.m_nAccMagicStone) return $"the magic stones bought ({d.m_nBuyAccMagicStone}) are more than the stones ever got ({d.m_nAccMagicStone})";
        AtMost("the wave", d.m_nNowWave, WaveCeiling);
        AtMost("the last played wave", d.m_nLastPlayWave, WaveCeiling);
        AtMost("gold earned", d.m_nAccGold, AmountCeiling);
        AtMost("magic stones got", d.m_nAccMagicStone, CountCeiling);
        AtMost("magic powder", d.m_nMagicPowder, CountCeiling);
        foreach (var (name, value) in (ReadOnlySpan<(string, long)>)[
            ("heals by touch", d.m_nTouchHealCount), ("deaths", d.m_nDeathCount), ("skill uses", d.m_nSkillUseCount),
            ("hero upgrades", d.m_nCharacterUpgradeCount), ("skill upgrades", d.m_nSkillUpgradeCount),
            ("monster kills", d.m_nMonsterKillCount), ("items found", d.m_nGetItemCount), ("runes found", d.m_nGetRuneCount),
            ("treasure boxes", d.m_nTreasureBoxGetCount), ("equipment upgrades", d.m_nEquipmentUpgradeCount),
            ("advertisements watched", d.m_nWatchAdCount), ("escape tickets", d.EmergencyEscapeTicket),
            ("free revivals", d.m_nFreeRevivalCount), ("achievements completed", d.m_nAchievementCompleteCount),
            ("the mission", d.nNowMissionIndex), ("the mission progress", d.nNowMissionCompleteValue),
            ("boss stages played", d.BossStagePlayCount), ("boss tickets", d.BossTicket),
            ("replays of cleared waves", d.nStageClearBeforePlayCount),
            ("weapon materials", d.SkillItemWeaponMaterial), ("armour materials", d.SkillItemArmorMaterial),
            ("shield materials", d.SkillItemShieldMaterial), ("helmet materials", d.SkillItemHelmetMaterial)])
            AtMost(name, value, CountCeiling);
        foreach (var (name, value) in (ReadOnlySpan<(string, long)>)[
            ("the attack level", d.m_nHeroAttLevel), ("the sword level", d.m_nHeroSwordLevel), ("the health level", d.m_nHeroHpLevel),
            ("the defence level", d.m_nHeroDefLevel), ("the critical level", d.m_nHeroCriticalLevel), ("the recovery level", d.m_nHeroRecoveryLevel)])
            AtMost(name, value, LevelCeiling);
        AtMost("the play time", (long)d.TotalPlayTime, PlayTimeCeiling);
        AtMost("the play time in seconds", d.TotalPlayLongTime, PlayTimeCeiling);
        if (p != null) return p;

        foreach (var (slot, level) in d.m_vEquipStorage) if (p == null && level > LevelCeiling) p = $"the {slot} grade is {level}, beyond what play reaches";
        foreach (var (key, kills) in d.m_vMonsterDeathCountData) if (p == null && kills > CountCeiling) p = $"the kills of monster {key} are {kills}, beyond what play reaches";
        foreach (var a in d.m_vAchievementData.Values)
        {
            if (p == null && a.nRewardConditionCount > AmountCeiling) p = $"the count of achievement {a.nIndex} is {a.nRewardConditionCount}, beyond what play reaches";
            if (p == null && (a.nRewardConditionCountMax < 0 || a.nRewardConditionCountMax > AmountCeiling)) p = $"the goal of achievement {a.nIndex} is {a.nRewardConditionCountMax}, beyond what play reaches";
            if (p == null && a.nRewardConditionCount < 0) p = Negative($"the count of achievement {a.nIndex}", a.nRewardConditionCount);
        }
        for (int i = 0; p == null && i < d.m_vHeroSkillData.Count; i++)
            if (d.m_vHeroSkillData[i].nSkillLevel > LevelCeiling) p = $"the level of skill {i} is {d.m_vHeroSkillData[i].nSkillLevel}, beyond what play reaches";
        for (int i = 0; p == null && i < d.m_vHeroItemData.Count; i++)
            if (d.m_vHeroItemData[i].nItemCount > CountCeiling) p = $"the count of item {i} is {d.m_vHeroItemData[i].nItemCount}, beyond what play reaches";
        foreach (var (type, rune) in d.m_vRuneInfoList)
        {
            if (p == null && rune.nRuneLevel > LevelCeiling) p = $"the {type} rune level is {rune.nRuneLevel}, beyond what play reaches";
            if (p == null && (rune.nRuneValue < 0 || rune.nRuneValue > CountCeiling)) p = $"the {type} runes held are {rune.nRuneValue}, outside what play reaches";
        }
        foreach (var (k, stage) in d.m_vStageInfoList)
            if (p == null && (stage.nStageClearCount > CountCeiling || stage.nStageFailedCount > CountCeiling)) p = $"the plays of stage {k} are beyond what play reaches";
        foreach (var f in d.vFairyLevelInfo)
            if (p == null && f.nFairyNowLevel > LevelCeiling) p = $"the level of fairy skill {f.nFiaryType}/{f.nFiarySkillType} is {f.nFairyNowLevel}, beyond what play reaches";
        foreach (var (k, s) in d.vWorldBossStageData) if (p == null && s.nAccScore > AmountCeiling) p = $"the score of boss stage {k} is {s.nAccScore}, beyond what play reaches";
        foreach (var (type, drone) in d.m_vDroneInfoList) if (p == null && drone.nDroneLevel > LevelCeiling) p = $"the level of drone {type} is {drone.nDroneLevel}, beyond what play reaches";
        return p;
    }

    private static string Negative(string name, long value) => $"{name} is negative ({value})";

    private static void CheckFairies(string kind, List<FairyInfo> fairies, ref string? p)
    {
        for (int i = 0; p == null && i < fairies.Count; i++)
        {
            var state = fairies[i].ePurchaseState;
            if (state < DefineEnum.FairyState.Open || state >= Cinder.Game.State.DefineEnum.FairyState.Max)
                p = $"{kind} fairy {i} has the state {(int)state}, which does not exist";
        }
    }
}
