using Cinder.Engine;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

// The static game tables: read once per launch at the title, in a fixed order.
public sealed partial class DataManager
{
    public List<HeroStat> vHeroStat = new();
    public List<MonsterStat> vMonsterStat = new();
    public List<WaveData> vWaveData = new();
    public List<FairyTip> vFairyTipInfo = new();
    public List<CharacterUpgradeGold> vCharacterUpgradeData = new();
    public List<EquipmentData> vEquipmentData = new();
    public List<HudleRewardInfo> vHudleRewardInfo = new();
    public List<StoryStepData> m_vStoryStepList = new();
    public List<AchievementInfo> vAchievementInfo = new();
    public List<AchievementTitleInfo> vAchievementTitleInfo = new();
    public List<StoryInfo> vStoryInfo = new();
    public List<HeroSkillInfo> vHeroSkillInfo = new();
    public List<HeroSkillUpgradeInfo> vHeroSkillUpgradeInfo = new();
    public List<DropItemInfo> vDropItemInfo = new();
    public List<StoreInfo> vStoreCashInfo = new();
    public List<StoreInfo> vStorePowderInfo = new();
    public List<StoreInfo> vStorePackageInfo = new();
    public List<PackageProductInfo> vPackageProductInfo = new();
    public List<FairyLevelData> vFairyLevelData = new();
    public Dictionary<int, RuneData> m_vRuneSpeedDataList = new();
    public Dictionary<int, RuneData> m_vRuneCriticalDataList = new();
    public Dictionary<int, RuneData> m_vRuneEscapeDataList = new();
    public Dictionary<int, RuneData> m_vRuneAttackDataList = new();
    public Dictionary<int, RuneData> m_vRuneHealDataList = new();
    public List<EquipmentOffsetData> vEquipOffsetWeaponData = new();
    public List<EquipmentOffsetData> vEquipOffsetArmorData = new();
    public List<EquipmentOffsetData> vEquipOffsetShieldData = new();
    public List<EquipmentOffsetData> vEquipOffsetHelmetData = new();
    public List<EquipmentOffsetData> vEquipOffsetLegData = new();
    public List<EquipmentOffsetData> vEquipOffsetHeadData = new();
    public List<EquipmentOffsetData> vEquipOffsetArmData = new();

    /// <summary>Milliseconds the last <see cref="LocalDataRead"/> and <see cref="ReadTextData"/> took (the launch logs them).</summary>
    public double TableReadMs { get; private set; }
    public double TextReadMs { get; private set; }
    /// <summary>Entries the last <see cref="ReadTextData"/> gave.</summary>
    public int TextEntriesRead { get; private set; }

    /// <summary>Where <see cref="ReadTextData"/> hands the texts: the text manager sets itself here.</summary>
    public static ITextTableTarget? TextTarget { get; set; }

    /// <summary>
    /// Reads every static table in the fixed order; the hurdle and package tables are built in code.
    /// Every table is required: with one missing or damaged, <see cref="TablesUsable"/> is false,
    /// no record is read or saved (it follows the tables' rows) and the game view does not start.
    /// </summary>
    public void LocalDataRead()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        LocalDataTable.ClearFaults();
        ReadAllTables();
        TableReadMs = clock.Elapsed.TotalMilliseconds;
        TablesUsable = LocalDataTable.Faults.Count == 0;
        if (!TablesUsable)
            Log.Error($"TarquellGames The game data is damaged or missing ({string.Join("; ", LocalDataTable.Faults)}); the game cannot start until it is installed again");
    }

    private void ReadAllTables()
    {
        ReadHeroData();
        ReadMonsterData();
        ReadWaveData();
        ReadTipData();
        ReadCharacterUpgradeData();
        ReadEquipmentData();
        ReadHudleData();
        ReadStoryStepData();
        ReadGPAchievementData();
        ReadAchievementData();
        ReadAchievementTitleData();
        ReadStoryData();
        ReadSkillData();
        ReadSkillUpgradeData();
        ReadDropItemData();
        ReadStoreData();
        ReadPackageData();
        ReadFairyData();
        ReadPlayRewardData();
        ReadRuneData();
        ReadSpecialMissionData();
        ReadEquipmentOffetData();
        ReadBossMonsterData();
        ReadFairyLevelData();
        ReadStageInfoData();
    }

    public void ReadHeroData() => LocalDataTable.Load("Data/Hero", TableRows.Hero, (r, _) => vHeroStat.Add(r));

    public void ReadMonsterData() => LocalDataTable.Load("Data/Monster", TableRows.Monster, (r, i) =>
    {
        vMonsterStat.Add(r);
        m_vMonsterDeathCountData[i] = 0;
    });

    public void ReadWaveData() => LocalDataTable.Load("Data/Wave", TableRows.Wave, (r, _) => vWaveData.Add(r));

    public void ReadTipData() => LocalDataTable.Load("Data/Tip", TableRows.Tip, (r, _) => vFairyTipInfo.Add(r));

    public void ReadCharacterUpgradeData() =>
        LocalDataTable.Load("Data/Hero_Upgrade", TableRows.HeroUpgrade, (r, _) => vCharacterUpgradeData.Add(r));

    public void ReadEquipmentData() => LocalDataTable.Load("Data/Equipment", TableRows.Equipment, (r, _) => vEquipmentData.Add(r));

    /// <summary>The hurdle rewards: six rewards for wave 100, gathered into records by wave.</summary>
    public void ReadHudleData()
    {
        (DefineEnum.HudleRewardType type, int value)[] rewards =
        {
            (DefineEnum.HudleRewardType.Gold, 2000000),
            (DefineEnum.HudleRewardType.WeaponMaterial, 30),
            (DefineEnum.HudleRewardType.ArmorMaterial, 30),
            (DefineEnum.HudleRewardType.ShieldMaterial, 30),
            (DefineEnum.HudleRewardType.HelmetMaterial, 30),
            (DefineEnum.HudleRewardType.MagicStone, 10),
        };
        foreach (var (type, value) in rewards)
            vHudleRewardInfo.Add(new HudleRewardInfo { nIndex = 100, eRewardType = type, eRewardValue = value });

        HudleRewardData? group = null;
        foreach (var row in vHudleRewardInfo)
        {
            if (group == null || group.nWaveIndex != row.nIndex)
            {
                group = new HudleRewardData { nWaveIndex = row.nIndex };
                vHudleRewardData.Add(group);
            }
            group.RewardInfo.Add(row);
        }
    }

    public void ReadStoryStepData() => LocalDataTable.Load("Data/Story", TableRows.Story, (r, _) => m_vStoryStepList.Add(r));

    public void ReadGPAchievementData() =>
        LocalDataTable.Load("Data/Google_Achievement", TableRows.GPAchievement, (r, _) => vGPAchievementInfo.Add(r));

    /// <summary>Every row joins the list; the first row of each line (rows sorted by line) becomes that line's current step.</summary>
    public void ReadAchievementData() => LocalDataTable.Load("Data/Achievement", TableRows.Achievement, (r, _) =>
    {
        vAchievementInfo.Add(r);
        if (m_vAchievementData.Count == r.nIndex)
            m_vAchievementData[(DefineEnum.AchievementConditionType)r.nIndex] = r.Copy();
    });

    public void ReadAchievementTitleData() =>
        LocalDataTable.Load("Data/Title", TableRows.Title, (r, _) => vAchievementTitleInfo.Add(r));

    public void ReadStoryData() => LocalDataTable.Load("Data/Map_Change", TableRows.MapChange, (r, _) => vStoryInfo.Add(r));

    /// <summary>Each skill row also makes the player's record of that skill, at the same list position.</summary>
    public void ReadSkillData() => LocalDataTable.Load("Data/Skill_Des", TableRows.Skill, (r, _) =>
    {
        vHeroSkillInfo.Add(r);
        m_vHeroSkillData.Add(new HeroSkillData { nIndex = r.nSkillIndex });
    });

    public void ReadSkillUpgradeData() => LocalDataTable.Load("Data/Skill_Upgrade", TableRows.SkillUpgrade, (r, i) =>
    {
        vHeroSkillUpgradeInfo.Add(r);
        if ((uint)r.nSkillIndex < (uint)SkillUpgradeMax.Length) SkillUpgradeMax[r.nSkillIndex] = r.nSkillLevel;
        else Log.Warn($"Table Data/Skill_Upgrade: row {i} names skill {r.nSkillIndex}, which does not exist");
    });

    /// <summary>Item rows are shared: the same object sits in the table list and holds the player's count.</summary>
    public void ReadDropItemData() => LocalDataTable.Load("Data/Item", TableRows.Item, (r, _) =>
    {
        vDropItemInfo.Add(r);
        m_vHeroItemData.Add(r);
    });

    public void ReadStoreData() => LocalDataTable.Load("Data/Store", TableRows.Store, (r, _) =>
    {
        switch (r.eStoreMenuType)
        {
            case DefineEnum.StoreMenuType.Cash: vStoreCashInfo.Add(r); break;
            case DefineEnum.StoreMenuType.Powder: vStorePowderInfo.Add(r); break;
            default: vStorePackageInfo.Add(r); break;
        }
    });

    /// <summary>Packages: store package rows that share a package number are the goods of one package.</summary>
    public void ReadPackageData()
    {
        foreach (var row in vStorePackageInfo)
        {
            vPackageProductInfo.Add(new PackageProductInfo
            {
                nPackageIndex = row.nNumber,
                eProductType = row.ePackageProductType,
                eProductValue = row.nRewardValue,
                strTitle = row.strTitle,
                strComment = row.strComment,
                nPrice = row.nPrice,
                fUSPrice = row.fUSPrice,
            });
        }
        PackageProductData? group = null;
        foreach (var product in vPackageProductInfo)
        {
            if (group == null || group.nPackageIndex != product.nPackageIndex)
            {
                group = new PackageProductData
                {
                    nPackageIndex = product.nPackageIndex,
                    strPackageTitle = product.strTitle,
                    strPackageLittleTitle = product.strComment,
                    nPrice = product.nPrice,
                    fUSPrice = product.fUSPrice,
                };
                vPackageProductData.Add(group);
            }
            group.PackageProductInfo.Add(product);
        }
    }

    public void ReadFairyData() => LocalDataTable.Load("Data/Fairy", TableRows.Fairy, (r, _) =>
    {
        if (r.nFairyIndex == 0) r.ePurchaseState = Cinder.Game.State.DefineEnum.FairyState.Use;
        if (r.nFairyType == Cinder.Game.State.DefineEnum.FairyType.Attaker) vAttackerFairyInfo.Add(r);
        else vHealerFairyInfo.Add(r);
    });

    public void ReadPlayRewardData() => LocalDataTable.Load("Data/PlayReward", TableRows.PlayReward, (r, _) => m_vPlayRewardData.Add(r));

    /// <summary>Rune rows by kind, keyed by level - 1; a row of an unknown kind is skipped.</summary>
    public void ReadRuneData() => LocalDataTable.Load("Data/Rune", TableRows.Rune, (r, _) =>
    {
        var map = RuneTable((DefineEnum.RuneType)r.Type);
        if (map != null) map[r.Level - 1] = r.Data;
    });

    public Dictionary<int, RuneData>? RuneTable(DefineEnum.RuneType type) => type switch
    {
        DefineEnum.RuneType.Speed => m_vRuneSpeedDataList,
        DefineEnum.RuneType.Critical => m_vRuneCriticalDataList,
        DefineEnum.RuneType.Escape => m_vRuneEscapeDataList,
        DefineEnum.RuneType.Attack => m_vRuneAttackDataList,
        DefineEnum.RuneType.Heal => m_vRuneHealDataList,
        _ => null,
    };

    public void ReadSpecialMissionData() =>
        LocalDataTable.Load("Data/SpecialMission", TableRows.SpecialMission, (r, i) => m_vSpecialMissionList[i] = r);

    /// <summary>Offset rows by part 0 to 6; a row of another part is skipped.</summary>
    public void ReadEquipmentOffetData() => LocalDataTable.Load("Data/Equipment_offset", TableRows.EquipmentOffset, (r, _) =>
        EquipmentOffsetList(r.Part)?.Add(r.Data));

    public List<EquipmentOffsetData>? EquipmentOffsetList(int part) => part switch
    {
        0 => vEquipOffsetWeaponData,
        1 => vEquipOffsetArmorData,
        2 => vEquipOffsetShieldData,
        3 => vEquipOffsetHelmetData,
        4 => vEquipOffsetLegData,
        5 => vEquipOffsetHeadData,
        6 => vEquipOffsetArmData,
        _ => null,
    };

    public void ReadBossMonsterData() => LocalDataTable.Load("Data/WorldBossMonster", TableRows.WorldBossMonster, (r, i) =>
    {
        vWorldBossMonsterInfo.Add(r);
        vWorldBossStageData[i] = new WorldBossStageData();
        vWorldBossStageRewardData[vWorldBossStageRewardData.Count] = 0;
    });

    /// <summary>Level rows, and one level record per run of rows with the same (kind, skill); the pair before the first row counts as (1, 0).</summary>
    public void ReadFairyLevelData()
    {
        var previous = (type: DefineEnum.FairyType.Attaker, skill: 0);
        LocalDataTable.Load("Data/Fairy_Upgrade", TableRows.FairyUpgrade, (r, _) =>
        {
            vFairyLevelData.Add(r);
            var pair = (r.nFairyType, r.nFairySkillType);
            if (pair != previous)
                vFairyLevelInfo.Add(new FairyLevelInfo { nFiaryType = r.nFairyType, nFiarySkillType = r.nFairySkillType });
            previous = pair;
        });
    }

    public void ReadStageInfoData() => LocalDataTable.Load("Data/StageInfo", TableRows.StageInfo, (r, i) => m_vStageInfoList[i] = r.Info);

    /// <summary>Hands every text of "Data/Text" to the text manager, then makes one language current.</summary>
    public void ReadTextData()
    {
        var target = TextTarget;
        if (target == null)
        {
            Log.Warn("ReadTextData: no text manager is listening; texts not loaded");
            return;
        }
        // A text table that gave no text is not read (nor reported) again in this run: lookups
        // of an empty text map ask for it at every text.
        _ = TextTableResetRegistered;
        if (_textTableUnusable) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        LoadBreakdown.Restart();
        target.Reset();
        LoadBreakdown.Mark("text manager");
        var textBytes = LocalDataTable.LoadResource(TextDataTable.Resource);
        LoadBreakdown.Mark("text file");
        int entries = TextDataTable.Read(textBytes, target.AddText);
        LoadBreakdown.Mark("text entries");
        target.LoadText();
        TextReadMs = clock.Elapsed.TotalMilliseconds;
        LoadBreakdown.Mark("texts");
        TextEntriesRead = entries;
        if (entries == 0)
        {
            _textTableUnusable = true;
            Log.Error($"Text table {TextDataTable.Resource} gave no text; the screens show text keys, and the table is not read again in this run");
        }
    }

    private static bool _textTableUnusable;
    private static readonly bool TextTableResetRegistered = RegisterTextTableReset();

    private static bool RegisterTextTableReset()
    {
        Cinder.Engine.EngineCore.ResetHooks += static () => _textTableUnusable = false;
        return true;
    }
}
