/*
 * Turns rows of the static tables into game records. Each decoder receives a cursor, asks it for
 * one column after another by name and kind, and returns a newly built record, or a small row
 * struct where the record alone does not carry what the caller needs. TableSchemas hands the same
 * decoders to LocalDataTable.Describe together with their resource names, so a layout is never
 * written down a second time. The sequence of cursor calls is therefore part of the data format:
 * moving, adding or retyping one changes the table's layout as well as the code.
 */
using System.Numerics;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

/// <summary>One rune-table row: its kind, level and values.</summary>
public readonly record struct RuneRow(int Type, int Level, RuneData Data);

/// <summary>One equipment-offset row: the part it places and the offset record.</summary>
public readonly record struct EquipmentOffsetRow(int Part, EquipmentOffsetData Data);

/// <summary>One stage row as read (a fresh stage record).</summary>
public readonly record struct StageRow(StageInfo Info);

/// <summary>
/// The row decoders of the static tables, one per table, in field order. They are the single
/// statement of each layout: the game reads with them and the content compiler writes from the
/// columns they ask for (<see cref="TableSchemas"/>).
/// </summary>
public static class TableRows
{
    /// <summary>
    /// C# runs the assignments of an object initialiser from top to bottom, so their order here is
    /// the column order and must not be rearranged for looks. The reader chosen matters as much as
    /// the name: nCtPower goes through Milli despite its n prefix, while nCtPercent is an Int.
    /// strComment is set without the cursor and so takes no column.
    /// </summary>
    public static HeroStat Hero(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        nLevel = c.Int("nLevel"),
        nAtt = c.Int("nAtt"),
        nSwordEnergyAtt = c.Int("nSwordEnergyAtt"),
        fAttSpeed = c.Milli("fAttSpeed"),
        fCoolTime = c.Milli("fCoolTime"),
        nHp = c.Int("nHp"),
        nDef = c.Int("nDef"),
        nCtPower = c.Milli("nCtPower"),
        nCtPercent = c.Int("nCtPercent"),
        nDex = c.Int("nDex"),
        nHeal = c.Int("nHeal"),
        strComment = "",
    };

    /// <summary>
    /// nMove and nMoveAniSpeed are read with Milli although their names begin with n.
    /// WorldBossMonster repeats many of these columns in a layout of its own, so a column added
    /// here does not appear there.
    /// </summary>
    public static MonsterStat Monster(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        eType = c.Enum<DefineEnum.MonsterType>("eType"),
        nAtt = c.Int("nAtt"),
        fAttSpeed = c.Milli("fAttSpeed"),
        fCoolTime = c.Milli("fCoolTime"),
        nHp = c.Int("nHp"),
        nDef = c.Int("nDef"),
        nCtp = c.Int("nCtp"),
        nCt = c.Int("nCt"),
        nDex = c.Int("nDex"),
        nMove = c.Milli("nMove"),
        nMoveAniSpeed = c.Milli("nMoveAniSpeed"),
        nDropItemIndex = c.Int("nDropItemIndex"),
        nDropItemCount = c.Int("nDropItemCount"),
        nDropItemPercent = c.Int("nDropItemPercent"),
        nGoldMin = c.Int("nGoldMin"),
        nGoldMax = c.Int("nGoldMax"),
        fMonsterScale = c.Milli("fMonsterScale"),
        strTemplateName = c.Text("strTemplateName"),
        strTemplateSkinName = c.Text("strTemplateSkinName"),
        strMissileTemplateName = c.Text("strMissileTemplateName"),
        AttRevisionValue = c.Milli("AttRevisionValue"),
        HpRevisionValue = c.Milli("HpRevisionValue"),
        GoldRevisionValue = c.Milli("GoldRevisionValue"),
        nCreateMonsterCount = c.Int("nCreateMonsterCount"),
    };

    /// <summary>
    /// The wave and monster numbers are read as Int16, whose range ends at 32767, and the strength
    /// type as a ByteEnum; swapping in Int or Enum would change the layout, not just the field
    /// type.
    /// </summary>
    public static WaveData Wave(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        nWave = c.Int16("nWave"),
        nMonsterIndex = c.Int16("nMonsterIndex"),
        eStrongType = c.ByteEnum<DefineEnum.MonsterStrongType>("eStrongType"),
        nMonsterLevel = c.Int("nMonsterLevel"),
        fCreateTime = c.Milli("fCreateTime"),
    };

    public static FairyTip Tip(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        strTextCode = c.Text("strTextCode"),
    };

    public static CharacterUpgradeGold HeroUpgrade(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        nAttValue = c.Int("nAttValue"),
        nSwordValue = c.Int("nSwordValue"),
        nHpValue = c.Int("nHpValue"),
        nDefValue = c.Int("nDefValue"),
        nCtPowerValue = c.Int("nCtPowerValue"),
        nHealValue = c.Int("nHealValue"),
    };

    /// <summary>
    /// The type and grade are read as enums, which keeps them enum columns in the layout, and are
    /// then cast because the record stores plain integers. nImageIndex is text despite its prefix.
    /// </summary>
    public static EquipmentData Equipment(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        nType = (int)c.Enum<DefineEnum.EquipmentType>("nType"),
        nTypeIndex = c.Int("nTypeIndex"),
        nGrade = (int)c.Enum<DefineEnum.EquipGradeType>("nGrade"),
        nAbilityValue = c.Int("nAbilityValue"),
        nImageIndex = c.Text("nImageIndex"),
        nMaterialsIndex = c.Int("nMaterialsIndex"),
        nMaterialNeedCount = c.Int("nMaterialNeedCount"),
        nGoldCost = c.Int("nGoldCost"),
        nStrengthStep = c.Int("nStrengthStep"),
        strName = c.Text("strName"),
    };

    public static StoryStepData Story(TableCursor c)
    {
        // nRow has no field in the record but is still a column, so it is named and passed over.
        // This has to happen before the initialiser asks for nScenarioIndex, which is why the
        // method has a body.
        c.Skip("nRow");
        return new StoryStepData
        {
            nScenarioIndex = c.Int("nScenarioIndex"),
            strImageName = c.Text("strImageName"),
            nPositionY = c.Int("nPositionY"),
        };
    }

    /// <summary>
    /// Both code columns are read on every platform; choosing between them is left to the user of
    /// the record.
    /// </summary>
    public static GPAchievementInfo GPAchievement(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        eType = c.Enum<DefineEnum.AchievementType>("eType"),
        strCode = c.Text("strCode"),
        striOSCode = c.Text("striOSCode"),
        nRewardCondition = c.Int("nRewardCondition"),
    };

    public static AchievementInfo Achievement(TableCursor c)
    {
        // Passes over the leading row number. The record's nIndex does not come from it but from
        // the next column, an AchievementConditionType stored as its number.
        c.Skip("nRow");
        return new AchievementInfo
        {
            nIndex = (int)c.Enum<DefineEnum.AchievementConditionType>("nIndex"),
            eRewardType = c.Enum<DefineEnum.AchievementRewardType>("eRewardType"),
            eType = c.Enum<DefineEnum.AchievementType>("eType"),
            nOrder = c.Int("nOrder"),
            nRewardCount = c.Int("nRewardCount"),
            strName = c.Text("strName"),
            strText = c.Text("strText"),
            nRewardConditionCountMax = c.Int("nRewardConditionCountMax"),
        };
    }

    public static AchievementTitleInfo Title(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        nNeedAchievementCount = c.Int("nNeedAchievementCount"),
        strText = c.Text("strText"),
    };

    public static StoryInfo MapChange(TableCursor c)
    {
        // Built in statements because the loop below writes into nWantedIndex, an array the new
        // StoryInfo must already hold with room for five entries.
        var s = new StoryInfo { nIndex = c.Int("nIndex") };
        // Reads the columns nWantedIndex0 to nWantedIndex4 in turn; with i = 3, nWantedIndex3 goes
        // into element 3. The bound is part of the layout, so changing it adds or removes columns.
        for (int i = 0; i < 5; i++) s.nWantedIndex[i] = c.Int("nWantedIndex" + i);
        s.nWantedMaxCount = c.Int("nWantedMaxCount");
        s.nBonusGold = c.Int("nBonusGold");
        s.nScenarioIndex = c.Int("nScenarioIndex");
        s.strTitleText = c.Text("strTitleText");
        s.strText = c.Text("strText");
        s.strQuestText = c.Text("strQuestText");
        s.strProgression = c.Text("strProgression");
        s.nPortrait = c.Int("nPortrait");
        return s;
    }

    /// <summary>
    /// nSkillIndex is an enum column of SkillType cast to its number. SkillUpgrade reads its own
    /// nSkillIndex the same way, so the two tables can be matched on that value.
    /// </summary>
    public static HeroSkillInfo Skill(TableCursor c) => new()
    {
        nSkillIndex = (int)c.Enum<DefineEnum.SkillType>("nSkillIndex"),
        nType = c.Int("nType"),
        strSkillName = c.Text("strSkillName"),
        strSkillText = c.Text("strSkillText"),
        strSkillNextText = c.Text("strSkillNextText"),
        strSkillUnlockText = c.Text("strSkillUnlockText"),
        // 0: opens once the frontier passes the condition wave; 1: bought with magic stones.
        nSkillUnlockType = c.Int("nSkillUnlockType"),
        nSkillUnlockCondition = c.Int("nSkillUnlockCondition"),
    };

    /// <summary>
    /// nSkillAbility is read with Milli, unlike the whole-number level and cost beside it.
    /// </summary>
    public static HeroSkillUpgradeInfo SkillUpgrade(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        nSkillIndex = (int)c.Enum<DefineEnum.SkillType>("nSkillIndex"),
        nSkillLevel = c.Int("nSkillLevel"),
        nSkillUpCost = c.Int("nSkillUpCost"),
        nSkillAbility = c.Milli("nSkillAbility"),
    };

    public static DropItemInfo Item(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        strItemName = c.Text("strItemName"),
        strItemText = c.Text("strItemText"),
    };

    /// <summary>
    /// fUSPrice is the one column here read with Centi rather than Milli. Both nPrice and fUSPrice
    /// are read whatever eStorePriceType says, so the user of the record must pick the price that
    /// applies.
    /// </summary>
    public static StoreInfo Store(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        eStoreMenuType = c.Enum<DefineEnum.StoreMenuType>("eStoreMenuType"),
        nNumber = c.Int("nNumber"),
        strTitle = c.Text("strTitle"),
        strComment = c.Text("strComment"),
        ePackageProductType = c.Enum<DefineEnum.PackageProductType>("ePackageProductType"),
        nRewardValue = c.Int("nRewardValue"),
        eStorePriceType = c.Enum<DefineEnum.StorePriceType>("eStorePriceType"),
        nPrice = c.Int("nPrice"),
        fUSPrice = c.Centi("fUSPrice"),
        nConditionLevel = c.Int("nConditionLevel"),
    };

    /// <summary>
    /// nFairyType stays an enum in the record, without the cast to int that Equipment uses, while
    /// nFairySkillType is a plain integer here and in FairyUpgrade.
    /// </summary>
    public static FairyInfo Fairy(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        nFairyType = c.Enum<DefineEnum.FairyType>("nFairyType"),
        nFairyIndex = c.Int("nFairyIndex"),
        nFairySkillType = c.Int("nFairySkillType"),
        strName = c.Text("strName"),
        strSkillComment = c.Text("strSkillComment"),
        nFairyPrice = c.Int("nFairyPrice"),
    };

    public static PlayRewardData PlayReward(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        nPlayTime = c.Int("nPlayTime"),
        eRewardType = c.Enum<DefineEnum.PlayRewardType>("eRewardType"),
        nRewardCount = c.Int("nRewardCount"),
    };

    /// <summary>
    /// RuneData receives only the cost and ability, so the type and level travel beside it in the
    /// RuneRow for the caller to file the data under. The locals keep the reads in column order:
    /// nType, nLevel, nCost, fAbillity.
    /// </summary>
    public static RuneRow Rune(TableCursor c)
    {
        c.Skip("nRow");
        int type = (int)c.Enum<DefineEnum.RuneType>("nType");
        int level = c.Int("nLevel");
        var data = new RuneData { nCost = c.Int("nCost"), fAbillity = c.Milli("fAbillity") };
        return new RuneRow(type, level, data);
    }

    public static SpecialMissionInfo SpecialMission(TableCursor c)
    {
        // The row number is passed over first; the mission type is the first value kept.
        c.Skip("nRow");
        return new SpecialMissionInfo
        {
            eMissionType = c.Enum<DefineEnum.SpecialMissionType>("eMissionType"),
            nMissionCompleteValue = c.Int("nMissionCompleteValue"),
            eMissionRewardType = c.Enum<DefineEnum.SpecialMissionRewardType>("eMissionRewardType"),
            nMissionRewardValue = c.Int("nMissionRewardValue"),
        };
    }

    public static EquipmentOffsetRow EquipmentOffset(TableCursor c)
    {
        c.Skip("nRow");
        // Read as a plain integer and used twice: as the row's Part and, cast, as the record's
        // nType. The cast checks nothing, so a number without a named EquipmentType still yields a
        // value rather than an error.
        int part = c.Int("nPart");
        // Sits between the part and the image name in the layout; its value is not kept, but
        // dropping the call would remove the column.
        c.Skip("nPartIndex");
        // The column name has to keep this spelling, as it is the name asked of the cursor.
        string image = c.Text("strEquipIamgeName");
        float x = c.Milli("fOffsetX");
        float y = c.Milli("fOffsetY");
        float size = c.Milli("fSize");
        return new EquipmentOffsetRow(part, new EquipmentOffsetData
        {
            nType = (DefineEnum.EquipmentType)part,
            strEquipIamgeName = image,
            Offset = new Vector2(x, y),
            fSize = size,
        });
    }

    /// <summary>
    /// Follows the Monster columns as far as nGoldMax, then adds its own, such as nShowMin and
    /// nShowMax. The eleven reward ranges between nNeedTicketValue and RewardType take two columns
    /// each, 22 in all, because Range reads a minimum and a maximum.
    /// </summary>
    public static WorldBossMonsterInfo WorldBossMonster(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        eType = c.Enum<DefineEnum.MonsterType>("eType"),
        nAtt = c.Int("nAtt"),
        fAttSpeed = c.Milli("fAttSpeed"),
        fCoolTime = c.Milli("fCoolTime"),
        nHp = c.Int("nHp"),
        nDef = c.Int("nDef"),
        nCtp = c.Int("nCtp"),
        nCt = c.Int("nCt"),
        nDex = c.Int("nDex"),
        nMove = c.Milli("nMove"),
        nMoveAniSpeed = c.Milli("nMoveAniSpeed"),
        nDropItemIndex = c.Int("nDropItemIndex"),
        nDropItemCount = c.Int("nDropItemCount"),
        nDropItemPercent = c.Int("nDropItemPercent"),
        nGoldMin = c.Int("nGoldMin"),
        nGoldMax = c.Int("nGoldMax"),
        nShowMin = c.Int("nShowMin"),
        nShowMax = c.Int("nShowMax"),
        fMonsterScale = c.Milli("fMonsterScale"),
        strMonsterName = c.Text("strMonsterName"),
        strTemplateName = c.Text("strTemplateName"),
        strTemplateSkinName = c.Text("strTemplateSkinName"),
        strMissileTemplateName = c.Text("strMissileTemplateName"),
        strComment = c.Text("strComment"),
        strMonsterMent = c.Text("strMonsterMent"),
        strHeroMent = c.Text("strHeroMent"),
        AttRevisionValue = c.Milli("AttRevisionValue"),
        HpRevisionValue = c.Milli("HpRevisionValue"),
        GoldRevisionValue = c.Milli("GoldRevisionValue"),
        nNeedTicketValue = c.Int("nNeedTicketValue"),
        WeaponMaterial = Range(c, "WeaponMaterial"),
        ArmorMaterial = Range(c, "ArmorMaterial"),
        ShieldMaterial = Range(c, "ShieldMaterial"),
        HelmetMaterial = Range(c, "HelmetMaterial"),
        SRune = Range(c, "SRune"),
        CRune = Range(c, "CRune"),
        ERune = Range(c, "ERune"),
        ARune = Range(c, "ARune"),
        HRune = Range(c, "HRune"),
        Gold = Range(c, "Gold"),
        MagicStone = Range(c, "MagicStone"),
        RewardType = c.Enum<DefineEnum.BossRewardType>("RewardType"),
    };

    /// <summary>
    /// Derives both column names from one prefix: "Gold" reads GoldMin and then GoldMax, which are
    /// separate from the nGoldMin and nGoldMax columns of the same table. The bounds are passed on
    /// as read, without checking that the first is the smaller.
    /// </summary>
    private static M2 Range(TableCursor c, string name)
    {
        int min = c.Int(name + "Min");
        int max = c.Int(name + "Max");
        return new M2(min, max);
    }

    public static FairyLevelData FairyUpgrade(TableCursor c) => new()
    {
        nIndex = c.Int("nIndex"),
        nFairyType = c.Enum<DefineEnum.FairyType>("nFairyType"),
        nFairySkillType = c.Int("nFairySkillType"),
        nFairyLevel = c.Int("nFairyLevel"),
        nFairyPrice = c.Int("nFairyPrice"),
        nFairyAbility = c.Int("nFairyAbility"),
    };

    /// <summary>
    /// The method shares its name with the record type; after new, StageInfo means the type, so the
    /// body builds a record and does not call itself.
    /// </summary>
    public static StageRow StageInfo(TableCursor c)
    {
        c.Skip("nRow");
        var s = new StageInfo();
        // The columns are grouped by reward, not by kind: eRewardType0, nRewardValue0,
        // nRewardCondition0, then the same three ending in 1 and in 2. Splitting this into three
        // loops would change the layout. The arrays must come from the StageInfo constructor with
        // at least three elements.
        for (int i = 0; i < 3; i++)
        {
            s.StageRewardType[i] = c.Enum<DefineEnum.StageRewardType>("eRewardType" + i);
            s.StageRewardValue[i] = c.Int("nRewardValue" + i);
            s.StageRewardCondition[i] = c.Int("nRewardCondition" + i);
        }
        s.nRewardSprite = c.Int("nRewardSprite");
        return new StageRow(s);
    }
}

/// <summary>Every static table's layout, in the order the game reads them.</summary>
public static class TableSchemas
{
    /// <summary>
    /// Built once, when the class is first used, by passing each decoder to Describe as a delegate.
    /// A new table needs a decoder and an entry here, placed where the game reads it. Resource and
    /// decoder names need not agree: Data/Skill_Des uses Skill and Data/Map_Change uses MapChange.
    /// An exception from one Describe call would surface as a TypeInitializationException and make
    /// the whole class unusable.
    /// </summary>
    public static readonly IReadOnlyList<TableSchema> All =
    [
        LocalDataTable.Describe("Data/Hero", TableRows.Hero),
        LocalDataTable.Describe("Data/Monster", TableRows.Monster),
        LocalDataTable.Describe("Data/Wave", TableRows.Wave),
        LocalDataTable.Describe("Data/Tip", TableRows.Tip),
        LocalDataTable.Describe("Data/Hero_Upgrade", TableRows.HeroUpgrade),
        LocalDataTable.Describe("Data/Equipment", TableRows.Equipment),
        LocalDataTable.Describe("Data/Story", TableRows.Story),
        LocalDataTable.Describe("Data/Google_Achievement", TableRows.GPAchievement),
        LocalDataTable.Describe("Data/Achievement", TableRows.Achievement),
        LocalDataTable.Describe("Data/Title", TableRows.Title),
        LocalDataTable.Describe("Data/Map_Change", TableRows.MapChange),
        LocalDataTable.Describe("Data/Skill_Des", TableRows.Skill),
        LocalDataTable.Describe("Data/Skill_Upgrade", TableRows.SkillUpgrade),
        LocalDataTable.Describe("Data/Item", TableRows.Item),
        LocalDataTable.Describe("Data/Store", TableRows.Store),
        LocalDataTable.Describe("Data/Fairy", TableRows.Fairy),
        LocalDataTable.Describe("Data/PlayReward", TableRows.PlayReward),
        LocalDataTable.Describe("Data/Rune", TableRows.Rune),
        LocalDataTable.Describe("Data/SpecialMission", TableRows.SpecialMission),
        LocalDataTable.Describe("Data/Equipment_offset", TableRows.EquipmentOffset),
        LocalDataTable.Describe("Data/WorldBossMonster", TableRows.WorldBossMonster),
        LocalDataTable.Describe("Data/Fairy_Upgrade", TableRows.FairyUpgrade),
        LocalDataTable.Describe("Data/StageInfo", TableRows.StageInfo),
    ];

    /// <summary>
    /// Accepts either the schema's Name or its Resource and returns the first match in list order,
    /// or null when nothing matches. The comparison is exact, so a difference in letter case finds
    /// nothing.
    /// </summary>
    public static TableSchema? Find(string name) =>
        All.FirstOrDefault(s => s.Name == name || s.Resource == name);
}
