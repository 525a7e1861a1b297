using Cinder.Engine;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

// Fairies, mini drones and runes: ownership, worn fairies and their looks, fairy levels, drone
// prices and purchases, rune levels and the ability values the battle reads.
public sealed partial class DataManager
{
    // ----- fairies -----

    private List<FairyInfo> FairyList(DefineEnum.FairyType type) =>
        type == Cinder.Game.State.DefineEnum.FairyType.Healer ? vHealerFairyInfo : vAttackerFairyInfo;

    /// <summary>Rebuilds both fairies' ability slots from every owned fairy, and re-wears the worn ones.</summary>
    public void FairyAbilityInitialize()
    {
        for (int i = 0; i < fFairyHeal.Length; i++) fFairyHeal[i].Value = 0f;
        for (int i = 0; i < fFairyAttacker.Length; i++) fFairyAttacker[i].Value = 0f;
        AddOwnedFairyAbilities(DefineEnum.FairyType.Healer, fFairyHeal);
        AddOwnedFairyAbilities(DefineEnum.FairyType.Attaker, fFairyAttacker);
    }

    private void AddOwnedFairyAbilities(DefineEnum.FairyType type, TQModel.SecValueFloat[] slots)
    {
        var list = FairyList(type);
        for (int position = 0; position < list.Count; position++)
        {
            var fairy = list[position];
            if (fairy.ePurchaseState == Cinder.Game.State.DefineEnum.FairyState.Purchase) continue;
            switch (fairy.nFairySkillType)
            {
                case 3:
                    slots[3].Value = 1f;
                    if (type == Cinder.Game.State.DefineEnum.FairyType.Healer) GM?.AutoHealBuff(true);
                    else GM?.AutoAttackBuff(true);
                    break;
                case 2:
                    slots[2].Value = 1f;
                    break;
                case 1:
                    slots[1].Value += GetFairyLevelAbility(type, fairy.nFairyIndex, 0);
                    break;
            }
            if (fairy.ePurchaseState == Cinder.Game.State.DefineEnum.FairyState.Use) FairyChange(type, position);
        }
    }

    /// <summary>One ability slot of a fairy kind; 0 for any other kind.</summary>
    public float GetFairyAbility(DefineEnum.FairyType type, DefineEnum.FairyAbilityType ability) => type switch
    {
        DefineEnum.FairyType.Healer => FairyHealer(ability),
        DefineEnum.FairyType.Attaker => FairyAttacker(ability),
        _ => 0f,
    };

    /// <summary>The level record of a fairy: the last match for reading abilities, the first for levels.</summary>
    private FairyLevelInfo? FindFairyLevel(DefineEnum.FairyType type, int fairyIndex, bool last)
    {
        FairyLevelInfo? found = null;
        foreach (var rec in vFairyLevelInfo)
        {
            if (rec.nFiaryType != type || rec.nFiarySkillType != fairyIndex) continue;
            found = rec;
            if (!last) break;
        }
        return found;
    }

    /// <summary>A fairy's ability fraction at its level + <paramref name="addLevel"/>; 0 without a level row.</summary>
    public float GetFairyLevelAbility(DefineEnum.FairyType type, int fairyIndex, int addLevel)
    {
        int level = (FindFairyLevel(type, fairyIndex, last: true)?.nFairyNowLevel ?? 0) + addLevel;
        foreach (var row in vFairyLevelData)
            if (row.nFairyType == type && row.nFairySkillType == fairyIndex && row.nFairyLevel == level)
                return row.nFairyAbility * 0.01f;
        return 0f;
    }

    /// <summary>Wears the fairy at <paramref name="index"/> of its list, shows it, and saves.</summary>
    public void FairyChange(DefineEnum.FairyType type, int index)
    {
        var list = FairyList(type);
        if ((uint)index >= (uint)list.Count)
        {
            Log.Warn($"Fairy change to {type} {index}, which does not exist");
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (i == index) list[i].ePurchaseState = Cinder.Game.State.DefineEnum.FairyState.Use;
            else if (list[i].ePurchaseState == Cinder.Game.State.DefineEnum.FairyState.Use) list[i].ePurchaseState = DefineEnum.FairyState.Open;
        }

        DefineEnum.FairyType effect;
        if (list[index].nFairyType == Cinder.Game.State.DefineEnum.FairyType.Attaker)
        {
            GM?.SetAttackerFairySprite("helicopter" + (index + 1));
            effect = Cinder.Game.State.DefineEnum.FairyType.Attaker;
        }
        else
        {
            int n = index == 1 ? 3 : index == 2 ? 2 : index + 1;
            GM?.SetHealerFairySkin("bike" + n);
            Hero?.SetSeatSkin("seat" + n);
            EquipmentInitialize();
            effect = Cinder.Game.State.DefineEnum.FairyType.Healer;
        }
        GM?.SetFairyBackgroundEffect(effect, index == 5);

        UpgradeAllCell(type == Cinder.Game.State.DefineEnum.FairyType.Attaker ? DefineEnum.ListViewType.FairyAttacker : DefineEnum.ListViewType.FairyHealer);
        Commit("fairy");
    }

    /// <summary>Makes a fairy owned and worn; the caller has taken the price.</summary>
    public void FairyBuy(DefineEnum.FairyType type, int index)
    {
        var list = FairyList(type);
        if ((uint)index >= (uint)list.Count) return;
        list[index].ePurchaseState = Cinder.Game.State.DefineEnum.FairyState.Open;
        FairyChange(type, index);
        FairyAbilityInitialize();
        UpgradeAllCell(DefineEnum.ListViewType.CharacterStatTab);
        Commit("fairy bought");
    }

    /// <summary>Whether the fairy's level is below the highest level row of its kind and key.</summary>
    public bool GetFairyPossibleUpgrade(DefineEnum.FairyType type, int fairyIndex)
    {
        int top = 0;
        foreach (var row in vFairyLevelData)
            if (row.nFairyType == type && row.nFairySkillType == fairyIndex && row.nFairyLevel > top) top = row.nFairyLevel;
        var rec = FindFairyLevel(type, fairyIndex, last: false);
        return rec != null && rec.nFairyNowLevel < top;
    }

    /// <summary>The price of the fairy's next level; 0 without a row.</summary>
    public int GetFairyUpgradePrice(DefineEnum.FairyType type, int fairyIndex)
    {
        int next = GetFairyNowLevel(type, fairyIndex) + 1;
        foreach (var row in vFairyLevelData)
            if (row.nFairyType == type && row.nFairySkillType == fairyIndex && row.nFairyLevel == next) return row.nFairyPrice;
        return 0;
    }

    /// <summary>Raises the fairy's level records by one and rebuilds the abilities.</summary>
    public void LevelupFairy(DefineEnum.FairyType type, int fairyIndex)
    {
        foreach (var rec in vFairyLevelInfo)
            if (rec.nFiaryType == type && rec.nFiarySkillType == fairyIndex) rec.nFairyNowLevel += 1;
        FairyAbilityInitialize();
    }

    /// <summary>Levels the fairy to its top (package grant).</summary>
    public void MaxLevelUpFairy(DefineEnum.FairyType type, int fairyIndex)
    {
        while (GetFairyPossibleUpgrade(type, fairyIndex)) LevelupFairy(type, fairyIndex);
    }

    /// <summary>The fairy's level; 0 without a record.</summary>
    public int GetFairyNowLevel(DefineEnum.FairyType type, int fairyIndex) =>
        FindFairyLevel(type, fairyIndex, last: false)?.nFairyNowLevel ?? 0;

    private bool FairyForSale(List<FairyInfo> list, int index) =>
        index < list.Count && list[index].ePurchaseState == Cinder.Game.State.DefineEnum.FairyState.Purchase;

    /// <summary>The first fairy package is offered while attacker and healer fairy 1 are both for sale.</summary>
    public bool GetFairyPackageBuyPossible() => FairyForSale(vAttackerFairyInfo, 1) && FairyForSale(vHealerFairyInfo, 1);

    /// <summary>The second fairy package is offered while attacker and healer fairy 4 are both for sale.</summary>
    public bool GetFairyPackage2BuyPossible() => FairyForSale(vAttackerFairyInfo, 4) && FairyForSale(vHealerFairyInfo, 4);

    // ----- mini drones -----

    private DronelInfo GetDroneInfo(DefineEnum.MiniDroneType drone)
    {
        if (!m_vDroneInfoList.TryGetValue(drone, out var info))
        {
            info = new DronelInfo { eDroneType = drone };
            m_vDroneInfoList[drone] = info;
        }
        return info;
    }

    /// <summary>
    /// The price of a drone's level <paramref name="n"/> above the current one: the opening price of a
    /// locked drone, the level step of an open one, magic stones for the plus drones.
    /// </summary>
    public long GetMiniDroneLevelUpCost(DefineEnum.MiniDroneType drone, int n)
    {
        int d = (int)drone;
        if (d < 0 || d >= (int)DefineEnum.MiniDroneType.MiniDroneMax) return 0;
        if (d >= 10) return CommonHeader.MiniDronePlusCostValue[d - 10];
        var info = GetDroneInfo(drone);
        if (!info.bDroneUnlockFlag) return CommonHeader.DroneOpenCost[d];
        return (long)((ulong)(uint)(n + info.nDroneLevel) * (uint)CommonHeader.DroneCostIncreaseValue[d]);
    }

    /// <summary>Opens a drone (showing it in battle) or raises its level; the caller has paid.</summary>
    public void BuyMiniDrone(DefineEnum.MiniDroneType drone)
    {
        if ((uint)drone >= (uint)DefineEnum.MiniDroneType.MiniDroneMax) return;
        var info = GetDroneInfo(drone);
        info.bDroneUnlockFlag = true;
        if ((int)drone < 10) GM?.ShowMiniDrone((int)drone);
        info.nDroneLevel += 1;
    }

    /// <summary>Raises a drone's level by one.</summary>
    public void SetMiniDroneLevelUp(DefineEnum.MiniDroneType drone)
    {
        if ((uint)drone >= (uint)DefineEnum.MiniDroneType.MiniDroneMax) return;
        GetDroneInfo(drone).nDroneLevel += 1;
    }

    public bool GetMiniDroneUnlockFlag(DefineEnum.MiniDroneType drone) =>
        m_vDroneInfoList.TryGetValue(drone, out var info) && info.bDroneUnlockFlag;

    /// <summary>Whether the gold held pays the next level of any of drones 0 to 8.</summary>
    public bool isUpgradePossibleDrone()
    {
        long gold = m_nGold;
        for (int d = 0; d <= 8; d++)
            if (gold >= GetMiniDroneLevelUpCost((DefineEnum.MiniDroneType)d, 0)) return true;
        return false;
    }

    // ----- runes -----

    private RuneInfo GetRuneInfo(DefineEnum.RuneType kind)
    {
        if (!m_vRuneInfoList.TryGetValue(kind, out var info))
        {
            info = new RuneInfo();
            m_vRuneInfoList[kind] = info;
        }
        return info;
    }

    /// <summary>The rune's record for reading; a kind never entered reads as level 0 with none held.</summary>
    private RuneInfo PeekRuneInfo(DefineEnum.RuneType kind) =>
        m_vRuneInfoList.TryGetValue(kind, out var info) ? info : new RuneInfo();

    private int RuneRowCount(DefineEnum.RuneType kind) => RuneTable(kind)?.Count ?? 0;

    /// <summary>A rune kind's row for a level; the Speed row 0 for a level or kind outside the table.</summary>
    public RuneData GetRuneData(DefineEnum.RuneType kind, int level)
    {
        var table = RuneTable(kind);
        if (table != null && level >= 0 && level < table.Count && table.TryGetValue(level, out var row)) return row;
        return m_vRuneSpeedDataList.TryGetValue(0, out var first) ? first : default;
    }

    /// <summary>Whether the rune has reached the last row of its table.</summary>
    public bool isCompleteRuneLevelUp(DefineEnum.RuneType kind) => RuneRowCount(kind) == PeekRuneInfo(kind).nRuneLevel + 1;

    /// <summary>Whether the runes held pay the rune's next level.</summary>
    public bool isPossibleRuneLevelup(DefineEnum.RuneType kind)
    {
        if (isCompleteRuneLevelUp(kind)) return false;
        var info = PeekRuneInfo(kind);
        return info.nRuneValue >= GetRuneData(kind, info.nRuneLevel).nCost;
    }

    /// <summary>Pays the runes of the next level, raises it, saves and re-applies the hero's stats (refilling HP).</summary>
    public void RuneLevelup(DefineEnum.RuneType kind)
    {
        if (!isPossibleRuneLevelup(kind)) return;
        var info = GetRuneInfo(kind);
        info.nRuneValue -= GetRuneData(kind, info.nRuneLevel).nCost;
        info.nRuneLevel += 1;
        Commit("rune level");
        GameHeroDataInit(false);
    }

    /// <summary>The rune's ability at its level + <paramref name="n"/> (0: now, 1: next).</summary>
    public float GetRuneAbillityValue(DefineEnum.RuneType kind, int n)
    {
        return GetRuneData(kind, PeekRuneInfo(kind).nRuneLevel + n).fAbillity;
    }

    /// <summary>Adds runes of a kind, counting the mission and the achievement; does not save.</summary>
    public void AddRune(DefineEnum.RuneType kind, int count)
    {
        if ((uint)kind >= (uint)DefineEnum.RuneType.Max) return;
        AddSpecialMissionValue(DefineEnum.SpecialMissionType.Rune, count);
        UpAddAchievementCount(DefineEnum.AchievementConditionType.GetRune);
        GetRuneInfo(kind).nRuneValue += count;
        UpgradeAllCell(DefineEnum.ListViewType.CharacterStatTab);
    }

    /// <summary>Monsters drop runes only on the block of ten waves that holds the frontier.</summary>
    public bool isCreatePossibleRune()
    {
        int w = m_nLastPlayWave;
        int start = w - (w - 1) % 10;
        int now = m_nNowWave;
        return now >= start && now <= start + 9;
    }
}
