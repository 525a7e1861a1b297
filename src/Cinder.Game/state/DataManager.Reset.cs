using Cinder.Engine;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

// New-game defaults and the per-wave reset.
public sealed partial class DataManager
{
    /// <summary>Raised by <see cref="DataAllReset"/>: the popup stack and its depth counters are to be emptied.</summary>
    public event Action? PopupStackResetRequested;

    /// <summary>Raised by <see cref="DataAllReset"/>: both list registries of the growth screens are to be emptied.</summary>
    public event Action? ListsClearRequested;

    /// <summary>The difficulty tier of a wave: the ceiling of wave / 1000 (1000 gives 1, 1001 gives 2).</summary>
    public static int TotalLevelOf(int wave) => (int)MathF.Ceiling(wave / 1000f);

    /// <summary>
    /// Gives the whole game state its new-game values and empties every static table; the title then
    /// reads the tables and the save record. No save can run until that record has been read.
    /// </summary>
    public void DataAllReset()
    {
        m_nNowWave = 1;
        m_nLastPlayWave = 1;
        m_nTotalLevel = 1;
        m_nHeroAttLevel = 1;
        m_nHeroSwordLevel = 1;
        m_nHeroHpLevel = 1;
        m_nHeroDefLevel = 1;
        m_nHeroCriticalLevel = 1;
        m_nHeroRecoveryLevel = 1;
        m_nGold = 0;
        m_nAccGold = 0;
        m_nMagicStone = 0;
        m_nMagicPowder = 0;
        m_nAccMagicStone = 0;
        m_nBuyAccMagicStone = 0;
        m_nFreeRevivalCount = 0;
        m_nTouchHealCount = 0;
        m_nDeathCount = 0;
        m_nSkillUseCount = 0;
        m_nCharacterUpgradeCount = 0;
        m_nSkillUpgradeCount = 0;
        m_nMonsterKillCount = 0;
        m_nGetItemCount = 0;
        m_nGetRuneCount = 0;
        m_nTreasureBoxGetCount = 0;
        m_nWatchAdCount = 0;
        m_nEquipmentUpgradeCount = 0;
        m_nAchievementCompleteCount = 0;
        m_nDeathAfterLiveCount = 0;
        m_nMonsterKillScore = 0;
        m_nMonsterCreatedIndex = 0;
        m_nWaveInMaxMonsterCount = 0;
        m_nWaveinDieMonsterCount = 0;
        m_nWaveInMaxGoldCount = 0;
        m_nWaveInMinGoldCount = 0;
        PosionUseMagicGold = 0;
        HeadShotCount = 0;
        DroneSpeedUpCount = 0;
        HandGrenadeCount = 0;
        FlashBangCount = 0;
        TotalPlayLongTime = 0;
        LocalTime = 0;
        TotalPlayTime = 0;
        CreateTicketTime = 0;
        m_fWaveStartTime = 0;
        PackagePopupActiveTimeCycle = 0;
        m_fFiaryTipOpenTime = 0;
        HeroRunSpeed = 1.0f;
        BossStagePlayCount = 0;
        nStageClearBeforePlayCount = 0;
        mMiniDroneAttackPossibleCount = 0;
        MonsterAttackNumber = 0;
        m_nFairyTipOrderIndex = 0;
        nNowMissionIndex = 0;
        nNowMissionCompleteValue = 0;
        m_nBuyEquipCost = 10000;
        BuffPopupDepth = 7;
        m_eGameState = Cinder.Game.State.DefineEnum.GameState.NONE;
        m_eGameResultType = Cinder.Game.State.DefineEnum.GameResultType.NONE;
        NotSaveFlag = false;
        LoadDataFileCompleteFlag = false;
        m_bStoryShowFlag = false;
        m_bGamePause = false;
        PlayRewardAllCompleteFlag = false;
        GameLoseTreasureBoxFlag = false;
        bReviewPopupCompleteFlag = false;

        for (var slot = Cinder.Game.State.DefineEnum.EquipmentType.Weapon; slot <= DefineEnum.EquipmentType.Helmet; slot++)
            m_vEquipStorage[slot] = 0;
        for (int i = 0; i < m_vStoreBuffData.Length; i++)
        {
            m_vStoreBuffData[i] ??= new StoreBuffData();
            m_vStoreBuffData[i].fTime = 0;
            m_vStoreBuffData[i].bUseFlag = false;
        }
        Array.Clear(m_vStoreBuffAddData);
        Array.Clear(m_vStoreBuffActiveFlag);
        Array.Clear(FairyTipTime);

        m_vRuneInfoList.Clear();
        for (var rune = Cinder.Game.State.DefineEnum.RuneType.Speed; rune <= DefineEnum.RuneType.Heal; rune++)
            m_vRuneInfoList[rune] = new RuneInfo();
        m_vDroneInfoList.Clear();
        for (int k = 0; k < DroneCount; k++)
            m_vDroneInfoList[(DefineEnum.MiniDroneType)k] = new DronelInfo { eDroneType = (DefineEnum.MiniDroneType)k };

        ClearEvents();
        ClearStaticTables();
        ClearProgress();
        ClearLiveObjects();

        PopupStackResetRequested?.Invoke();
        ListsClearRequested?.Invoke();
    }

    /// <summary>Mini drones kept in the record: MiniDrone1 to MiniDrone10, then MiniDronePlus1 to MiniDronePlus10.</summary>
    public const int DroneCount = 20;

    private void ClearStaticTables()
    {
        vHeroStat.Clear();
        vMonsterStat.Clear();
        vWaveData.Clear();
        vGameWaveData.Clear();
        vCharacterUpgradeData.Clear();
        vEquipmentData.Clear();
        vAchievementInfo.Clear();
        vAchievementTitleInfo.Clear();
        vGPAchievementInfo.Clear();
        vStoryInfo.Clear();
        vHeroSkillInfo.Clear();
        vHeroSkillUpgradeInfo.Clear();
        vFairyTipInfo.Clear();
        vDropItemInfo.Clear();
        vStoreCashInfo.Clear();
        vStorePowderInfo.Clear();
        vStorePackageInfo.Clear();
        vHealerFairyInfo.Clear();
        vAttackerFairyInfo.Clear();
        vHudleRewardInfo.Clear();
        vHudleRewardData.Clear();
        vPackageProductInfo.Clear();
        vPackageProductData.Clear();
        vFairyLevelData.Clear();
        vFairyLevelInfo.Clear();
        vWorldBossMonsterInfo.Clear();
        vEquipOffsetWeaponData.Clear();
        vEquipOffsetHelmetData.Clear();
        vEquipOffsetArmorData.Clear();
        vEquipOffsetShieldData.Clear();
        vEquipOffsetLegData.Clear();
        vEquipOffsetHeadData.Clear();
        vEquipOffsetArmData.Clear();
        m_vRuneSpeedDataList.Clear();
        m_vRuneCriticalDataList.Clear();
        m_vRuneEscapeDataList.Clear();
        m_vRuneAttackDataList.Clear();
        m_vRuneHealDataList.Clear();
    }

    private void ClearProgress()
    {
        m_vAchievementData.Clear();
        m_vStoryData.Clear();
        m_vMonsterDeathCountData.Clear();
        m_vHeroSkillData.Clear();
        m_vHeroItemData.Clear();
        m_vPlayRewardData.Clear();
        m_vSpecialMissionList.Clear();
        m_vStageInfoList.Clear();
        vWorldBossStageData.Clear();
        vWorldBossStageRewardData.Clear();
        m_vBuyList.Clear();
        m_vStoryStepList.Clear();
        vCouponUseData.Clear();
    }

    /// <summary>
    /// The new-game reset's part for the live battle objects and pools (the monsters attacking, the
    /// pickups on the field, the drop and projectile pools): implemented where those members live.
    /// </summary>
    partial void ClearLiveObjects();

    /// <summary>
    /// The wave reset's part for the battle objects beyond the hero's record: the hero's running
    /// animation, the removal of every monster and the emptying of the monster lists. Implemented
    /// where the battle lists live.
    /// </summary>
    partial void ResetBattleObjects(bool bossStage);

    /// <summary>The hero moves again; a boss stage also gives it its full HP.</summary>
    private void ResetHeroForWave(bool bossStage)
    {
        var hero = Hero;
        if (hero != null)
        {
            hero.Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.MOVE;
            if (bossStage) hero.Stat.HP = hero.Stat.HPMax;
        }
        ResetBattleObjects(bossStage);
    }

    /// <summary>Resets the per-wave state when a normal wave or a boss stage starts (by <see cref="eGameMode"/>).</summary>
    public void GameResetDataInit()
    {
        switch (eGameMode)
        {
            case DefineEnum.GameMode.Single:
                ResetWaveCounters();
                vGameWaveData.Clear();
                int wave = m_nNowWave;
                int maxGold = 0, minGold = 0, monsters = 0;
                foreach (var row in vWaveData)
                {
                    if (row.nWave != wave) continue;
                    vGameWaveData.Add(row);
                    if ((uint)row.nMonsterIndex >= (uint)vMonsterStat.Count)
                    {
                        Log.Warn($"Wave {wave}: a wave row names monster {row.nMonsterIndex}, beyond the {vMonsterStat.Count} monsters; it adds no gold or monsters");
                        continue;
                    }
                    var monster = vMonsterStat[row.nMonsterIndex];
                    maxGold += monster.nGoldMax;
                    minGold += monster.nGoldMin;
                    monsters += monster.nCreateMonsterCount;
                }
                m_nWaveInMaxGoldCount = maxGold;
                m_nWaveInMinGoldCount = minGold;
                m_nWaveInMaxMonsterCount = monsters;
                ResetHeroForWave(bossStage: false);
                SetNewButtonActive(DefineEnum.GameNewButtonUIType.EQUIPMENT, isEquipUpgradePossible());
                break;
            case DefineEnum.GameMode.Boss:
                ResetWaveCounters();
                BossStageScore = 0;
                ResetHeroForWave(bossStage: true);
                break;
            default:
                return;
        }
        ClearFieldMonsters();
        MonsterZlayer = [-0.2f, -0.1f, 0.3f, 0.4f, 0.5f];
        m_nTotalLevel = TotalLevelOf(m_nNowWave);
    }

    private void ResetWaveCounters()
    {
        NotSaveFlag = false;
        m_nMonsterCreatedIndex = 0;
        HoldOnMonsterCount = 0;
        m_nWaveInMaxMonsterCount = 0;
        m_nWaveinDieMonsterCount = 0;
        m_nWaveInMaxGoldCount = 0;
        m_nWaveInMinGoldCount = 0;
        PosionUseMagicGold = 3;
        m_fWaveStartTime = Time.RealtimeSinceStartup;
    }

    /// <summary>Clears the two values that every record load clears first.</summary>
    public void VersionUpdateValueReset()
    {
        mBossResetFlag = false;
        TotalPlayLongTime = 0;
    }

    /// <summary>Every monster still on the field goes back to its pool with its missiles; both monster lists empty.</summary>
    private void ClearFieldMonsters()
    {
        foreach (var m in SnapshotMonsters())
            Objects.DeleteMonster(m);
        MonsterManager.Clear();
        MonsterAttackList.Clear();
    }
}
