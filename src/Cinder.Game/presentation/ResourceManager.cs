using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>
/// The object templates and sprite sheets several screens and the battle share, loaded once at the
/// title and handed out by field or by name. A plain object, made on first use and kept for the
/// life of the process. It also carries a per-wave cache of monster templates.
/// </summary>
public sealed class ResourceManager : IBattleSprites
{
    /// <summary>The object-template folder and its monster subfolder.</summary>
    public const string ObjectFolder = "Object/";
    public const string MonsterFolder = "Object/Monster/";
    public const string EquipmentSheet = "Equipment/Equipment_UI";
    public const string DroneMissileSheet = "Sprite/DroneMissile/DroneMissileAtlas";
    /// <summary>Rows of one difficulty level in the monster table.</summary>
    public const int MonsterRowsPerLevel = 170;

    private static ResourceManager? _instance;

    static ResourceManager()
    {
        // A fresh engine is a fresh process for the shared templates.
        EngineCore.ResetHooks += static () => _instance = null;
    }

    public static ResourceManager GetInstance() => _instance ??= new ResourceManager();

    public Template? GameCoinObject, GameBonusCoinObject, UICoinObject;
    public Template? GameItem1Object, GameItem2Object, GameItem3Object, GameItem4Object;
    public Template? BonusObject, HeroMissileObject, HeroMineObject, SwordObject;
    public Template? RuneSObject, RuneCObject, RuneEObject, RuneAObject, RuneHObject;
    public Template? TicketObject;
    public IReadOnlyList<Sprite> EquipmentSprite = [];
    public IReadOnlyList<Sprite> MiniDroneSprites = [];

    public sealed class MonsterResource
    {
        public int nIndex;
        public string strTemplateName = "";
        public Template? MonsterObject;
        public bool bUseFlag;
    }

    public List<MonsterResource> MonsterObjectList = new();
    public DataManager? DM;

    /// <summary>Registers the battle's object templates: set by the battle layer at start-up.</summary>
    public static Action? RegisterBattleTemplates { get; set; }

    private static Template? Load(string name) => Resources.LoadTemplate(ObjectFolder + name);

    /// <summary>Loads every shared template and sheet (again, when called again).</summary>
    public void GeneralResourceLoad()
    {
        RegisterBattleTemplates?.Invoke();
        GameCoinObject = Load("CoinObject");
        GameBonusCoinObject = Load("CoinBonusObject");
        UICoinObject = Resources.LoadTemplate(DataManager.BattleTemplatePath.UiCoin);
        GameItem1Object = Load("ItemObject1");
        GameItem2Object = Load("ItemObject2");
        GameItem3Object = Load("ItemObject3");
        GameItem4Object = Load("ItemObject4");
        BonusObject = Load("BonusMissile");
        HeroMissileObject = Load("HeroMissile");
        HeroMineObject = Load("MineObject");
        SwordObject = Load("SwordEnergy");
        RuneSObject = Load("RuneSObject");
        RuneCObject = Load("RuneCObject");
        RuneEObject = Load("RuneEObject");
        RuneAObject = Load("RuneAObject");
        RuneHObject = Load("RuneHObject");
        TicketObject = Load("TicketItem");
        EquipmentSprite = Resources.LoadAllSprites(EquipmentSheet) ?? [];
        MiniDroneSprites = Resources.LoadAllSprites(DroneMissileSheet) ?? [];
        DataManager.instance.BattleSprites = this;
    }

    /// <summary>The item template for material index 0 to 3; none for another index.</summary>
    public Template? GetItemObject(int index) => index switch
    {
        0 => GameItem1Object, 1 => GameItem2Object, 2 => GameItem3Object, 3 => GameItem4Object, _ => null,
    };

    /// <summary>The rune template in rune order: speed, critical, escape, attack, heal.</summary>
    public Template? GetRuneObject(DefineEnum.RuneType rune) => rune switch
    {
        DefineEnum.RuneType.Speed => RuneSObject, DefineEnum.RuneType.Critical => RuneCObject, DefineEnum.RuneType.Escape => RuneEObject,
        DefineEnum.RuneType.Attack => RuneAObject, DefineEnum.RuneType.Heal => RuneHObject, _ => null,
    };

    public Sprite? LoadSprite(string spritePath) => Resources.LoadSprite(spritePath);

    /// <summary>An equipment picture of the equipment sheet by name (the sheet is loaded on first use).</summary>
    public Sprite? EquipmentPicture(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (EquipmentSprite.Count == 0) EquipmentSprite = Resources.LoadAllSprites(EquipmentSheet) ?? [];
        return GetEquipmentSprite(name);
    }

    /// <summary>The first sprite of the equipment sheet with exactly this name (case counts); none when absent.</summary>
    public Sprite? GetEquipmentSprite(string spirteName)
    {
        foreach (var s in EquipmentSprite)
            if (string.Equals(s.Name, spirteName, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>The sprite at <paramref name="index"/> of the drone-missile sheet; none outside the sheet.</summary>
    public Sprite? GetMiniDroneMissileSprite(int index) =>
        index >= 0 && index < MiniDroneSprites.Count ? MiniDroneSprites[index] : null;

    // ----- the monster cache -----

    /// <summary>Keeps the templates of the current wave's monsters, drops the others, and loads the missing ones.</summary>
    public void GameStartMonsterObjectInitialize()
    {
        DM ??= DataManager.instance;
        foreach (var e in MonsterObjectList) e.bUseFlag = false;
        foreach (var e in MonsterObjectList)
            foreach (var row in DM.vGameWaveData)
                if (row.nMonsterIndex == e.nIndex) { e.bUseFlag = true; break; }
        for (int i = MonsterObjectList.Count - 1; i >= 0; i--)
            if (!MonsterObjectList[i].bUseFlag) MonsterObjectList.RemoveAt(i);
        foreach (var row in DM.vGameWaveData)
        {
            if (MonsterObjectList.Exists(e => e.nIndex == row.nMonsterIndex)) continue;
            int tableRow = row.nMonsterIndex + (DM.m_nTotalLevel - 1) * MonsterRowsPerLevel;
            if ((uint)tableRow >= (uint)DM.vMonsterStat.Count)
            {
                Log.Warn($"ResourceManager: monster {row.nMonsterIndex} at level {DM.m_nTotalLevel} has no row {tableRow} in the monster table");
                continue;
            }
            var name = DM.vMonsterStat[tableRow].strTemplateName ?? "";
            MonsterObjectList.Add(new MonsterResource
            {
                nIndex = row.nMonsterIndex,
                strTemplateName = name,
                MonsterObject = Resources.LoadTemplate(MonsterFolder + name),
                bUseFlag = true,
            });
        }
    }

    /// <summary>Clears the in-use marks and loads the boss's template when it is not cached yet.</summary>
    public void BossGameStartLoadMonsterObject(int index, string templateName)
    {
        foreach (var e in MonsterObjectList) e.bUseFlag = false;
        if (MonsterObjectList.Exists(e => e.nIndex == index)) return;
        MonsterObjectList.Add(new MonsterResource
        {
            nIndex = index,
            strTemplateName = templateName,
            MonsterObject = Resources.LoadTemplate(MonsterFolder + templateName),
        });
    }

    public Template? GetMonsterObject(int monsterIndex) => MonsterObjectList.Find(e => e.nIndex == monsterIndex)?.MonsterObject;
}
