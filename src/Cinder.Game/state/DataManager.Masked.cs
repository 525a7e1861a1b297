/*
 * Holds the wave, hero-level, currency, counter and timer state of DataManager, with a private
 * masked field behind each plain int, long or float property. SecValueInitialize must run before
 * any of these properties is touched, because the fields are null until then and both getter and
 * setter go through the field. It also writes start values, so saved progress has to be loaded
 * after it, and a second call puts the state back to the start. The stat code in this class reads
 * the hero levels and the gold through these properties, and its level-ups write the levels back
 * through them. No setter limits a value or tells another object of the change, so ranges and
 * follow-up updates are the caller's job.
 */
using TQModel;

namespace Cinder.Game.State;

// The masked properties: each value lives in a masked number with a ring of 5 copies. Reading
// returns the value, writing stores it; neither checks anything or has a side effect.

public sealed partial class DataManager
{
    /// <summary>
    /// The null! only quiets the compiler's null check; the field really is null until
    /// SecValueInitialize, and using BossTicket earlier throws a NullReferenceException.
    /// </summary>
    private SecValueInt32 nBossTicket = null!;
    public int BossTicket { get => nBossTicket.Value; set => nBossTicket.Value = value; }
    /// <summary>
    /// The three wave numbers, this one, nNowWave and nSelectWave, start at 1 rather than 0. The
    /// setters do not enforce that lower bound, and writing one wave number leaves the other two as
    /// they were.
    /// </summary>
    private SecValueInt32 nLastPlayWave = null!;
    public int m_nLastPlayWave { get => nLastPlayWave.Value; set => nLastPlayWave.Value = value; }
    /// <summary>
    /// GetHeroStatLevel and AddHeroStatLevel map this level to the stat type Att. Growth is counted
    /// from level 1: at level 3 the attack is the base plus 2 steps, and the next level costs the
    /// base price plus 2 price steps.
    /// </summary>
    private SecValueInt32 nHeroAttLevel = null!;
    public int m_nHeroAttLevel { get => nHeroAttLevel.Value; set => nHeroAttLevel.Value = value; }
    private SecValueInt32 nHeroHpLevel = null!;
    /// <summary>
    /// Writing the level here does not touch the hero's record. ApplyStatLevels reads the stat
    /// before and after the change and adds the difference to a living hero's HP; code that sets
    /// the property directly needs GameHeroDataInit afterwards to bring the record into line.
    /// </summary>
    public int m_nHeroHpLevel { get => nHeroHpLevel.Value; set => nHeroHpLevel.Value = value; }
    private SecValueInt32 nHeroDefLevel = null!;
    public int m_nHeroDefLevel { get => nHeroDefLevel.Value; set => nHeroDefLevel.Value = value; }
    /// <summary>
    /// This level belongs to the stat type CtPower, whose price follows a ladder instead of a
    /// straight line: 1,000 at level 1, 5,000 at level 2, and (3 - 2) × 10,000 + 5,000 = 15,000 at
    /// level 3.
    /// </summary>
    private SecValueInt32 nHeroCriticalLevel = null!;
    public int m_nHeroCriticalLevel { get => nHeroCriticalLevel.Value; set => nHeroCriticalLevel.Value = value; }
    /// <summary>
    /// Stat type SwordAtt uses this level twice: for the linear growth and for a bonus that rises
    /// only at whole multiples of a step count, since level / count is an integer division. With a
    /// count of 10, levels 10 to 19 would give one bonus step and level 20 the second.
    /// GetHeroAttTimeToLevel reads the same level but leaves the bonus out.
    /// </summary>
    private SecValueInt32 nHeroSwordLevel = null!;
    public int m_nHeroSwordLevel { get => nHeroSwordLevel.Value; set => nHeroSwordLevel.Value = value; }
    /// <summary>
    /// The stat type for this level is Heal, and the resulting value lands in the hero record's
    /// Recovery, so three different words refer to one stat.
    /// </summary>
    private SecValueInt32 nHeroRecoveryLevel = null!;
    public int m_nHeroRecoveryLevel { get => nHeroRecoveryLevel.Value; set => nHeroRecoveryLevel.Value = value; }
    private SecValueInt32 nNowWave = null!;
    public int m_nNowWave { get => nNowWave.Value; set => nNowWave.Value = value; }
    private SecValueInt32 nSelectWave = null!;
    public int m_nSelectWave { get => nSelectWave.Value; set => nSelectWave.Value = value; }
    private SecValueInt32 nMonsterCreatedIndex = null!;
    public int m_nMonsterCreatedIndex { get => nMonsterCreatedIndex.Value; set => nMonsterCreatedIndex.Value = value; }
    private SecValueInt32 nMonsterAddCreatedCount = null!;
    public int m_nMonsterAddCreatedCount { get => nMonsterAddCreatedCount.Value; set => nMonsterAddCreatedCount.Value = value; }
    /// <summary>
    /// This maximum and nWaveinDieMonsterCount below both start at 0, so a comparison of the two
    /// already finds them equal before a wave has been set up. Set the maximum before relying on
    /// such a test.
    /// </summary>
    private SecValueInt32 nWaveInMaxMonsterCount = null!;
    public int m_nWaveInMaxMonsterCount { get => nWaveInMaxMonsterCount.Value; set => nWaveInMaxMonsterCount.Value = value; }
    private SecValueInt32 nWaveinDieMonsterCount = null!;
    public int m_nWaveinDieMonsterCount { get => nWaveinDieMonsterCount.Value; set => nWaveinDieMonsterCount.Value = value; }
    /// <summary>
    /// The upper bound is declared before the lower one, and neither setter checks that the minimum
    /// stays at or below the maximum. Code that changes one should set both.
    /// </summary>
    private SecValueInt32 nWaveInMaxGoldCount = null!;
    public int m_nWaveInMaxGoldCount { get => nWaveInMaxGoldCount.Value; set => nWaveInMaxGoldCount.Value = value; }
    private SecValueInt32 nWaveInMinGoldCount = null!;
    public int m_nWaveInMinGoldCount { get => nWaveInMinGoldCount.Value; set => nWaveInMinGoldCount.Value = value; }
    private SecValueInt32 nTouchHealCount = null!;
    public int m_nTouchHealCount { get => nTouchHealCount.Value; set => nTouchHealCount.Value = value; }
    private SecValueInt32 nDeathCount = null!;
    public int m_nDeathCount { get => nDeathCount.Value; set => nDeathCount.Value = value; }
    private SecValueInt32 nSkillUseCount = null!;
    public int m_nSkillUseCount { get => nSkillUseCount.Value; set => nSkillUseCount.Value = value; }
    private SecValueInt32 nCharacterUpgradeCount = null!;
    public int m_nCharacterUpgradeCount { get => nCharacterUpgradeCount.Value; set => nCharacterUpgradeCount.Value = value; }
    private SecValueInt32 nSkillUpgradeCount = null!;
    public int m_nSkillUpgradeCount { get => nSkillUpgradeCount.Value; set => nSkillUpgradeCount.Value = value; }
    /// <summary>
    /// A separate value from nMonsterKillScore further down; raising the count does not raise the
    /// score.
    /// </summary>
    private SecValueInt32 nMonsterKillCount = null!;
    public int m_nMonsterKillCount { get => nMonsterKillCount.Value; set => nMonsterKillCount.Value = value; }
    private SecValueInt32 nGetItemCount = null!;
    public int m_nGetItemCount { get => nGetItemCount.Value; set => nGetItemCount.Value = value; }
    private SecValueInt32 nGetRuneCount = null!;
    public int m_nGetRuneCount { get => nGetRuneCount.Value; set => nGetRuneCount.Value = value; }
    private SecValueInt32 nTreasureBoxGetCount = null!;
    public int m_nTreasureBoxGetCount { get => nTreasureBoxGetCount.Value; set => nTreasureBoxGetCount.Value = value; }
    private SecValueInt32 nWatchAdCount = null!;
    public int m_nWatchAdCount { get => nWatchAdCount.Value; set => nWatchAdCount.Value = value; }
    private SecValueInt32 nEquipmentUpgradeCount = null!;
    public int m_nEquipmentUpgradeCount { get => nEquipmentUpgradeCount.Value; set => nEquipmentUpgradeCount.Value = value; }
    private SecValueInt32 nAchievementCompleteCount = null!;
    public int m_nAchievementCompleteCount { get => nAchievementCompleteCount.Value; set => nAchievementCompleteCount.Value = value; }
    /// <summary>
    /// Spending or granting through m_nMagicStone changes this number alone. nAccMagicStone and
    /// nBuyAccMagicStone are stored apart, so code that wants them to follow must write them
    /// itself.
    /// </summary>
    private SecValueInt32 nMagicStone = null!;
    public int m_nMagicStone { get => nMagicStone.Value; set => nMagicStone.Value = value; }
    private SecValueInt32 nMagicPowder = null!;
    public int m_nMagicPowder { get => nMagicPowder.Value; set => nMagicPowder.Value = value; }
    private SecValueInt32 nTotalLevel = null!;
    public int m_nTotalLevel { get => nTotalLevel.Value; set => nTotalLevel.Value = value; }
    private SecValueInt32 nAccMagicStone = null!;
    public int m_nAccMagicStone { get => nAccMagicStone.Value; set => nAccMagicStone.Value = value; }
    private SecValueInt32 nBuyAccMagicStone = null!;
    public int m_nBuyAccMagicStone { get => nBuyAccMagicStone.Value; set => nBuyAccMagicStone.Value = value; }
    private SecValueInt32 nFreeRevivalCount = null!;
    public int m_nFreeRevivalCount { get => nFreeRevivalCount.Value; set => nFreeRevivalCount.Value = value; }
    /// <summary>
    /// The plain and the Plus ticket are two independent counts with nearly the same name. Both are
    /// int, so swapping them compiles without a warning.
    /// </summary>
    private SecValueInt32 nEmergencyEscapeTicket = null!;
    public int EmergencyEscapeTicket { get => nEmergencyEscapeTicket.Value; set => nEmergencyEscapeTicket.Value = value; }
    private SecValueInt32 nEmergencyEscapePlusTicket = null!;
    public int EmergencyEscapePlusTicket { get => nEmergencyEscapePlusTicket.Value; set => nEmergencyEscapePlusTicket.Value = value; }
    private SecValueInt32 nHeadShotCount = null!;
    public int HeadShotCount { get => nHeadShotCount.Value; set => nHeadShotCount.Value = value; }
    private SecValueInt32 nDroneSpeedUpCount = null!;
    public int DroneSpeedUpCount { get => nDroneSpeedUpCount.Value; set => nDroneSpeedUpCount.Value = value; }
    private SecValueInt32 nHandGrenadeCount = null!;
    public int HandGrenadeCount { get => nHandGrenadeCount.Value; set => nHandGrenadeCount.Value = value; }
    private SecValueInt32 nFlashBangCount = null!;
    public int FlashBangCount { get => nFlashBangCount.Value; set => nFlashBangCount.Value = value; }
    /// <summary>
    /// The material counts are four separate members, not an array indexed by equipment type, so
    /// code that works from a DefineEnum.EquipmentType has to choose the property itself.
    /// </summary>
    private SecValueInt32 nSkillItemWeaponMaterial = null!;
    public int SkillItemWeaponMaterial { get => nSkillItemWeaponMaterial.Value; set => nSkillItemWeaponMaterial.Value = value; }
    private SecValueInt32 nSkillItemArmorMaterial = null!;
    public int SkillItemArmorMaterial { get => nSkillItemArmorMaterial.Value; set => nSkillItemArmorMaterial.Value = value; }
    private SecValueInt32 nSkillItemShieldMaterial = null!;
    public int SkillItemShieldMaterial { get => nSkillItemShieldMaterial.Value; set => nSkillItemShieldMaterial.Value = value; }
    private SecValueInt32 nSkillItemHelmetMaterial = null!;
    public int SkillItemHelmetMaterial { get => nSkillItemHelmetMaterial.Value; set => nSkillItemHelmetMaterial.Value = value; }
    private SecValueInt32 nMonsterKillScore = null!;
    public int m_nMonsterKillScore { get => nMonsterKillScore.Value; set => nMonsterKillScore.Value = value; }
    private SecValueInt32 nDeathAfterLiveCount = null!;
    public int m_nDeathAfterLiveCount { get => nDeathAfterLiveCount.Value; set => nDeathAfterLiveCount.Value = value; }
    private SecValueInt32 nPosionUseMagicGold = null!;
    public int PosionUseMagicGold { get => nPosionUseMagicGold.Value; set => nPosionUseMagicGold.Value = value; }
    /// <summary>
    /// Gold is 64-bit because prices outgrow an int: at critical level 1,400 the next level costs
    /// 499 × 5,000,000 + 185,995,000 = 2,680,995,000, above the int limit of 2,147,483,647. The
    /// setter accepts a negative balance, which is why CharacterStatLevelUp compares the price with
    /// the gold before it calls UseGold.
    /// </summary>
    private SecValueInt64 nGold = null!;
    public long m_nGold { get => nGold.Value; set => nGold.Value = value; }
    /// <summary>
    /// Writing m_nGold does not move this value; whoever adds gold must update it separately if it
    /// is to follow.
    /// </summary>
    private SecValueInt64 nAccGold = null!;
    public long m_nAccGold { get => nAccGold.Value; set => nAccGold.Value = value; }
    /// <summary>
    /// The maximum and the current HP are independent values, and both start at 0. Nothing here
    /// keeps the current HP within the maximum, and a ratio of the two needs a check for a zero
    /// maximum.
    /// </summary>
    private SecValueInt64 nBossStageMaxHp = null!;
    public long BossStageMaxHp { get => nBossStageMaxHp.Value; set => nBossStageMaxHp.Value = value; }
    private SecValueInt64 nBossStageNowHp = null!;
    public long BossStageNowHp { get => nBossStageNowHp.Value; set => nBossStageNowHp.Value = value; }
    private SecValueInt64 nBossStageScore = null!;
    public long BossStageScore { get => nBossStageScore.Value; set => nBossStageScore.Value = value; }
    private SecValueInt64 nTotalPlayLongTime = null!;
    public long TotalPlayLongTime { get => nTotalPlayLongTime.Value; set => nTotalPlayLongTime.Value = value; }
    /// <summary>
    /// The float members have single precision, which matters when small steps are added to a large
    /// value: at 262,144 neighbouring floats lie 0.03125 apart, so adding 0.015 leaves the number
    /// unchanged.
    /// </summary>
    private SecValueFloat fLocalTime = null!;
    public float LocalTime { get => fLocalTime.Value; set => fLocalTime.Value = value; }
    private SecValueFloat fPlayRewardTime = null!;
    public float PlayRewardTime { get => fPlayRewardTime.Value; set => fPlayRewardTime.Value = value; }
    private SecValueFloat fStoryGoldBonus = null!;
    public float m_fStoryGoldBonus { get => fStoryGoldBonus.Value; set => fStoryGoldBonus.Value = value; }
    private SecValueFloat fGameSpeed = null!;
    public float GameSpeed { get => fGameSpeed.Value; set => fGameSpeed.Value = value; }
    private SecValueFloat fGameSpeedBackup = null!;
    public float GameSpeedBackup { get => fGameSpeedBackup.Value; set => fGameSpeedBackup.Value = value; }
    private SecValueFloat fCreateTicketTime = null!;
    public float CreateTicketTime { get => fCreateTicketTime.Value; set => fCreateTicketTime.Value = value; }
    /// <summary>
    /// As with the materials, Weapon, Armor, Shield and Helmet each have a timer of their own, and
    /// writing one leaves the other three running values untouched.
    /// </summary>
    private SecValueFloat fCreateWeaponEquipTime = null!;
    public float CreateWeaponEquipTime { get => fCreateWeaponEquipTime.Value; set => fCreateWeaponEquipTime.Value = value; }
    private SecValueFloat fCreateArmorEquipTime = null!;
    public float CreateArmorEquipTime { get => fCreateArmorEquipTime.Value; set => fCreateArmorEquipTime.Value = value; }
    private SecValueFloat fCreateShieldEquipTime = null!;
    public float CreateShieldEquipTime { get => fCreateShieldEquipTime.Value; set => fCreateShieldEquipTime.Value = value; }
    private SecValueFloat fCreateHelmetEquipTime = null!;
    public float CreateHelmetEquipTime { get => fCreateHelmetEquipTime.Value; set => fCreateHelmetEquipTime.Value = value; }
    private SecValueFloat fCreateTreasureTime = null!;
    public float CreateTreasureTime { get => fCreateTreasureTime.Value; set => fCreateTreasureTime.Value = value; }
    private SecValueFloat fCreateMineTime = null!;
    public float CreateMineTime { get => fCreateMineTime.Value; set => fCreateMineTime.Value = value; }
    private SecValueFloat fCreateMine2Time = null!;
    public float CreateMine2Time { get => fCreateMine2Time.Value; set => fCreateMine2Time.Value = value; }
    private SecValueFloat fCreateMine3Time = null!;
    public float CreateMine3Time { get => fCreateMine3Time.Value; set => fCreateMine3Time.Value = value; }
    private SecValueFloat fCreateVaccineTime = null!;
    public float CreateVaccineTime { get => fCreateVaccineTime.Value; set => fCreateVaccineTime.Value = value; }
    /// <summary>
    /// Not to be confused with fCreateShieldEquipTime above: the names differ by one word and the
    /// types match, so the compiler will not catch a mix-up.
    /// </summary>
    private SecValueFloat fCreateShieldTime = null!;
    public float CreateShieldTime { get => fCreateShieldTime.Value; set => fCreateShieldTime.Value = value; }
    private SecValueFloat fHeroRunSpeed = null!;
    public float HeroRunSpeed { get => fHeroRunSpeed.Value; set => fHeroRunSpeed.Value = value; }

    /// <summary>Makes every masked member with a ring of 5 copies and writes its start value.</summary>
    public void SecValueInitialize()
    {
        // Each pair assigns the private field first, because the property setter would dereference
        // null, and then writes the start value, so the start does not depend on what the
        // constructor leaves. A new masked member needs its field, its property and such a pair
        // here; without the pair its first use throws.
        nBossTicket = new SecValueInt32(5f);
        nBossTicket.Value = 0;
        nLastPlayWave = new SecValueInt32(5f);
        nLastPlayWave.Value = 1;
        nHeroAttLevel = new SecValueInt32(5f);
        // The six hero levels start at 0, one below the level at which the growth formulas give
        // the base value. At 0 the step count is -1, so a stat read now comes out one step under
        // its base; write the real levels before GameHeroDataInit.
        nHeroAttLevel.Value = 0;
        nHeroHpLevel = new SecValueInt32(5f);
        nHeroHpLevel.Value = 0;
        nHeroDefLevel = new SecValueInt32(5f);
        nHeroDefLevel.Value = 0;
        nHeroCriticalLevel = new SecValueInt32(5f);
        nHeroCriticalLevel.Value = 0;
        nHeroSwordLevel = new SecValueInt32(5f);
        nHeroSwordLevel.Value = 0;
        nHeroRecoveryLevel = new SecValueInt32(5f);
        nHeroRecoveryLevel.Value = 0;
        nNowWave = new SecValueInt32(5f);
        nNowWave.Value = 1;
        nSelectWave = new SecValueInt32(5f);
        nSelectWave.Value = 1;
        nMonsterCreatedIndex = new SecValueInt32(5f);
        nMonsterCreatedIndex.Value = 0;
        nMonsterAddCreatedCount = new SecValueInt32(5f);
        nMonsterAddCreatedCount.Value = 0;
        nWaveInMaxMonsterCount = new SecValueInt32(5f);
        nWaveInMaxMonsterCount.Value = 0;
        nWaveinDieMonsterCount = new SecValueInt32(5f);
        nWaveinDieMonsterCount.Value = 0;
        nWaveInMaxGoldCount = new SecValueInt32(5f);
        nWaveInMaxGoldCount.Value = 0;
        nWaveInMinGoldCount = new SecValueInt32(5f);
        nWaveInMinGoldCount.Value = 0;
        nTouchHealCount = new SecValueInt32(5f);
        nTouchHealCount.Value = 0;
        nDeathCount = new SecValueInt32(5f);
        nDeathCount.Value = 0;
        nSkillUseCount = new SecValueInt32(5f);
        nSkillUseCount.Value = 0;
        nCharacterUpgradeCount = new SecValueInt32(5f);
        nCharacterUpgradeCount.Value = 0;
        nSkillUpgradeCount = new SecValueInt32(5f);
        nSkillUpgradeCount.Value = 0;
        nMonsterKillCount = new SecValueInt32(5f);
        nMonsterKillCount.Value = 0;
        nGetItemCount = new SecValueInt32(5f);
        nGetItemCount.Value = 0;
        nGetRuneCount = new SecValueInt32(5f);
        nGetRuneCount.Value = 0;
        nTreasureBoxGetCount = new SecValueInt32(5f);
        nTreasureBoxGetCount.Value = 0;
        nWatchAdCount = new SecValueInt32(5f);
        nWatchAdCount.Value = 0;
        nEquipmentUpgradeCount = new SecValueInt32(5f);
        nEquipmentUpgradeCount.Value = 0;
        nAchievementCompleteCount = new SecValueInt32(5f);
        nAchievementCompleteCount.Value = 0;
        nMagicStone = new SecValueInt32(5f);
        nMagicStone.Value = 0;
        nMagicPowder = new SecValueInt32(5f);
        nMagicPowder.Value = 0;
        nTotalLevel = new SecValueInt32(5f);
        // Starts at 1, unlike the hero stat levels above, and is not computed from them here.
        nTotalLevel.Value = 1;
        nAccMagicStone = new SecValueInt32(5f);
        nAccMagicStone.Value = 0;
        nBuyAccMagicStone = new SecValueInt32(5f);
        nBuyAccMagicStone.Value = 0;
        nFreeRevivalCount = new SecValueInt32(5f);
        nFreeRevivalCount.Value = 0;
        nEmergencyEscapeTicket = new SecValueInt32(5f);
        nEmergencyEscapeTicket.Value = 0;
        nEmergencyEscapePlusTicket = new SecValueInt32(5f);
        nEmergencyEscapePlusTicket.Value = 0;
        nHeadShotCount = new SecValueInt32(5f);
        nHeadShotCount.Value = 0;
        nDroneSpeedUpCount = new SecValueInt32(5f);
        nDroneSpeedUpCount.Value = 0;
        nHandGrenadeCount = new SecValueInt32(5f);
        nHandGrenadeCount.Value = 0;
        nFlashBangCount = new SecValueInt32(5f);
        nFlashBangCount.Value = 0;
        nSkillItemWeaponMaterial = new SecValueInt32(5f);
        nSkillItemWeaponMaterial.Value = 0;
        nSkillItemArmorMaterial = new SecValueInt32(5f);
        nSkillItemArmorMaterial.Value = 0;
        nSkillItemShieldMaterial = new SecValueInt32(5f);
        nSkillItemShieldMaterial.Value = 0;
        nSkillItemHelmetMaterial = new SecValueInt32(5f);
        nSkillItemHelmetMaterial.Value = 0;
        nMonsterKillScore = new SecValueInt32(5f);
        nMonsterKillScore.Value = 0;
        nDeathAfterLiveCount = new SecValueInt32(5f);
        nDeathAfterLiveCount.Value = 0;
        nPosionUseMagicGold = new SecValueInt32(5f);
        // One of the few start values that is not 0 or 1; resetting this member to 0 would not
        // restore its initial state.
        nPosionUseMagicGold.Value = 3;
        nGold = new SecValueInt64(5f);
        // Any balance held before this call is lost here, as the old masked object is replaced
        // too. Code should go through m_nGold and not keep a reference to the object.
        nGold.Value = 0;
        nAccGold = new SecValueInt64(5f);
        nAccGold.Value = 0;
        nBossStageMaxHp = new SecValueInt64(5f);
        nBossStageMaxHp.Value = 0;
        nBossStageNowHp = new SecValueInt64(5f);
        nBossStageNowHp.Value = 0;
        nBossStageScore = new SecValueInt64(5f);
        nBossStageScore.Value = 0;
        nTotalPlayLongTime = new SecValueInt64(5f);
        nTotalPlayLongTime.Value = 0;
        // The float wrappers are made without the 5f argument that the integer ones get, so their
        // ring size is decided by SecValueFloat itself.
        fLocalTime = new SecValueFloat();
        fLocalTime.Value = 0;
        fPlayRewardTime = new SecValueFloat();
        fPlayRewardTime.Value = 0;
        fStoryGoldBonus = new SecValueFloat();
        fStoryGoldBonus.Value = 0;
        fGameSpeed = new SecValueFloat();
        fGameSpeed.Value = 1.2f;
        fGameSpeedBackup = new SecValueFloat();
        // Starts equal to GameSpeed, so copying the backup into the speed before anything else was
        // stored there still yields 1.2.
        fGameSpeedBackup.Value = 1.2f;
        fCreateTicketTime = new SecValueFloat();
        fCreateTicketTime.Value = 0;
        fCreateWeaponEquipTime = new SecValueFloat();
        fCreateWeaponEquipTime.Value = 0;
        fCreateArmorEquipTime = new SecValueFloat();
        fCreateArmorEquipTime.Value = 0;
        fCreateShieldEquipTime = new SecValueFloat();
        fCreateShieldEquipTime.Value = 0;
        fCreateHelmetEquipTime = new SecValueFloat();
        fCreateHelmetEquipTime.Value = 0;
        fCreateTreasureTime = new SecValueFloat();
        fCreateTreasureTime.Value = 0;
        fCreateMineTime = new SecValueFloat();
        fCreateMineTime.Value = 0;
        fCreateMine2Time = new SecValueFloat();
        fCreateMine2Time.Value = 0;
        fCreateMine3Time = new SecValueFloat();
        fCreateMine3Time.Value = 0;
        fCreateVaccineTime = new SecValueFloat();
        fCreateVaccineTime.Value = 0;
        fCreateShieldTime = new SecValueFloat();
        fCreateShieldTime.Value = 0;
        fHeroRunSpeed = new SecValueFloat();
        fHeroRunSpeed.Value = 1.0f;
        // An array of a reference type holds null in every slot, so each element needs its own
        // object. The array itself must already exist, since its length drives the loop. Unlike
        // the members above, the elements get no explicit start value and keep what the
        // constructor gives them.
        for (int i = 0; i < fFairyAttacker.Length; i++) fFairyAttacker[i] = new SecValueFloat();
        for (int i = 0; i < fFairyHeal.Length; i++) fFairyHeal[i] = new SecValueFloat();
        // The masked object itself is assigned to this member, with no start value written, so it
        // begins with whatever its constructor sets.
        PackageTodayCount = new SecValueInt32(5f);
    }
}
