using System.Numerics;
using Cinder.Engine;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

// Equipment: four slots, each climbing its ladder of table rows; the worn items' stat bonuses,
// upgrades paid in materials, material pick-ups with the material-bonus skill items, and the image
// names, offsets and sizes the equipment pictures use.
public sealed partial class DataManager
{
    private static readonly EquipmentData EmptyEquipment = new() { nImageIndex = "", strName = "" };

    private int EquipLevel(DefineEnum.EquipmentType slot) => m_vEquipStorage.TryGetValue(slot, out int level) ? level : 0;

    /// <summary>The row of the slot at ladder position <paramref name="index"/>, or an all-zero row.</summary>
    public EquipmentData GetEquipLocalData(DefineEnum.EquipmentType slot, int index)
    {
        foreach (var row in vEquipmentData)
            if (row.nType == (int)slot && row.nTypeIndex == index) return row;
        return EmptyEquipment;
    }

    /// <summary>The worn row of the slot, or an all-zero row past the ladder.</summary>
    public EquipmentData GetEquipToIndex(DefineEnum.EquipmentType slot) => GetEquipLocalData(slot, EquipLevel(slot));

    /// <summary>The number of rungs of the slot's ladder.</summary>
    public int GetEquipDataCount(DefineEnum.EquipmentType slot)
    {
        int count = 0;
        foreach (var row in vEquipmentData)
            if (row.nType == (int)slot) count++;
        return count;
    }

    /// <summary>The image name of a rung, or the empty text.</summary>
    public string GetEquipDataSpriteName(DefineEnum.EquipmentType slot, int index) =>
        GetEquipLocalData(slot, index).nImageIndex ?? "";

    /// <summary>The bonus fraction of the worn item: hundredths for weapon, armor and shield, thousandths for the helmet.</summary>
    public float GetEquipAbility(DefineEnum.EquipmentType slot)
    {
        int level = EquipLevel(slot);
        foreach (var row in vEquipmentData)
        {
            if (row.nType != (int)slot || row.nTypeIndex != level) continue;
            return slot == Cinder.Game.State.DefineEnum.EquipmentType.Helmet ? row.nAbilityValue * 0.001f : row.nAbilityValue * 0.01f;
        }
        return 0f;
    }

    /// <summary>
    /// What the worn item of a slot adds to a stat of <paramref name="value"/>: the value times the
    /// item's bonus fraction, truncated toward zero. Worked out from the table's whole hundredths
    /// (thousandths for the helmet), so that 10 % of 10,000 is 1,000 and not the 999 of float
    /// arithmetic; a result beyond the 64-bit range is held at its end.
    /// </summary>
    public long GetEquipBonus(DefineEnum.EquipmentType slot, long value)
    {
        int level = EquipLevel(slot);
        foreach (var row in vEquipmentData)
        {
            if (row.nType != (int)slot || row.nTypeIndex != level) continue;
            Int128 product = (Int128)value * row.nAbilityValue / (slot == Cinder.Game.State.DefineEnum.EquipmentType.Helmet ? 1000 : 100);
            return product > long.MaxValue ? long.MaxValue : product < long.MinValue ? long.MinValue : (long)product;
        }
        return 0;
    }

    private void ShowEquipment(DefineEnum.EquipmentType slot, int level, int number) =>
        EquipmentView?.EquipmentChangeEx(slot, GetEquipDataSpriteName(slot, level), number, 1.0f, new Color(0, 0, 0, 0));

    /// <summary>Moves the slot <paramref name="upLevel"/> rungs up (1 when 0); the caller pays and checks first.</summary>
    public void UpgradeEquip(DefineEnum.EquipmentType slot, int upLevel)
    {
        int level = EquipLevel(slot) + (upLevel == 0 ? 1 : upLevel);
        m_vEquipStorage[slot] = level;
        ShowEquipment(slot, level, level + 1);
        FairyTipTimeReset(DefineEnum.FairyTipType.Equipment);
    }

    /// <summary>Puts the slot at rung <paramref name="index"/>.</summary>
    public void SetEquip(DefineEnum.EquipmentType slot, int index)
    {
        m_vEquipStorage[slot] = index;
        ShowEquipment(slot, index, (index + 1 + 9) / 10);
    }

    /// <summary>Shows the worn item of every slot.</summary>
    public void EquipmentInitialize()
    {
        for (var slot = Cinder.Game.State.DefineEnum.EquipmentType.Weapon; slot < DefineEnum.EquipmentType.MAX; slot++)
        {
            int level = EquipLevel(slot);
            ShowEquipment(slot, level, level + 1);
        }
    }

    private bool HasNextEquip(DefineEnum.EquipmentType slot) => GetEquipDataCount(slot) - 1 >= EquipLevel(slot) + 1;

    /// <summary>Whether a rung exists <paramref name="upLevel"/> + 1 rungs above the worn one.</summary>
    public bool isEquipUpgradePossible(DefineEnum.EquipmentType slot, int upLevel) =>
        GetEquipDataCount(slot) - 1 >= upLevel + EquipLevel(slot) + 1;

    /// <summary>
    /// Whether the store and the offer popup offer package <paramref name="k"/> now: an equipment
    /// package while the slots it raises have that many rungs left, a fairy package while its fairies
    /// are for sale.
    /// </summary>
    public bool PackageOffered(int k)
    {
        var W = DefineEnum.EquipmentType.Weapon;
        var A = DefineEnum.EquipmentType.Armor;
        var S = DefineEnum.EquipmentType.Shield;
        var H = DefineEnum.EquipmentType.Helmet;
        bool Free(DefineEnum.EquipmentType slot, int n) => isEquipUpgradePossible(slot, n);
        return k switch
        {
            0 => Free(W, 3) && Free(H, 3),
            1 => Free(W, 10) && Free(H, 10),
            2 => Free(W, 20) && Free(H, 20),
            3 => Free(A, 3) && Free(S, 3),
            4 => Free(A, 10) && Free(S, 10),
            5 => Free(A, 20) && Free(S, 20),
            6 => Free(W, 20) && Free(H, 20) && Free(A, 20) && Free(S, 20),
            7 => Free(W, 30) && Free(H, 30) && Free(A, 30) && Free(S, 30),
            8 => Free(W, 40) && Free(H, 40) && Free(A, 40) && Free(S, 40),
            9 => GetFairyPackageBuyPossible(),
            10 => GetFairyPackage2BuyPossible(),
            _ => true,
        };
    }

    /// <summary>Whether any slot has a next rung and the materials it needs.</summary>
    public bool isEquipUpgradePossible()
    {
        for (var slot = Cinder.Game.State.DefineEnum.EquipmentType.Weapon; slot < DefineEnum.EquipmentType.MAX; slot++)
            if (HasNextEquip(slot) && GetDroptItemCount((int)slot) >= GetEquipToIndex(slot).nMaterialNeedCount) return true;
        return false;
    }

    /// <summary>Each slot that can climb one rung does so, paying its materials.</summary>
    public void EquipmentAutoUpgrade()
    {
        for (var slot = Cinder.Game.State.DefineEnum.EquipmentType.Weapon; slot < DefineEnum.EquipmentType.MAX; slot++)
        {
            if (!HasNextEquip(slot)) continue;
            int need = GetEquipToIndex(slot).nMaterialNeedCount;
            if (GetDroptItemCount((int)slot) < need) continue;
            if (!UseItem((int)slot, need)) continue;
            UpgradeEquip(slot, 0);
            UpAddAchievementCount(DefineEnum.AchievementConditionType.BuyEquipment);
            UpgradeAllCell(DefineEnum.ListViewType.EquipmentAll);
            GameHeroDataInit(true);
        }
    }

    /// <summary>The material-bonus counter and its threshold of monster rows 0 to 3.</summary>
    private static int MaterialCondition(int slot) => slot switch
    {
        0 => CommonHeader.WeaponMaterialCondition,
        1 => CommonHeader.ArmorMaterialCondition,
        2 => CommonHeader.ShieldMaterialCondition,
        _ => CommonHeader.HelmetMaterialCondition,
    };

    private int GetMaterialBonusCounter(int slot) => slot switch
    {
        0 => SkillItemWeaponMaterial,
        1 => SkillItemArmorMaterial,
        2 => SkillItemShieldMaterial,
        _ => SkillItemHelmetMaterial,
    };

    private void SetMaterialBonusCounter(int slot, int value)
    {
        switch (slot)
        {
            case 0: SkillItemWeaponMaterial = value; break;
            case 1: SkillItemArmorMaterial = value; break;
            case 2: SkillItemShieldMaterial = value; break;
            default: SkillItemHelmetMaterial = value; break;
        }
    }

    private bool IsMaterialIndex(int index) =>
        index >= 0 && index < vDropItemInfo.Count && index < m_vHeroItemData.Count;

    /// <summary>
    /// A dropped material reached the hero: counts it, adds the material-bonus skill item's extra for
    /// monster rows 0 to 3, and saves in the background with the drops around it. Returns the count picked up (0 for a drop of no material).
    /// </summary>
    public int GetDropItem(int monsterIndex)
    {
        if ((uint)monsterIndex >= (uint)vMonsterStat.Count)
        {
            Log.Warn($"Material pick-up from monster row {monsterIndex}, which does not exist");
            return 0;
        }
        var r = vMonsterStat[monsterIndex];
        if (!IsMaterialIndex(r.nDropItemIndex)) return 0;
        UpAddAchievementCount(DefineEnum.AchievementConditionType.GetItem);

        if (monsterIndex <= 3 && GetSkillOpenFlag(DefineEnum.SkillType.WeaponMaterialGet + monsterIndex))
        {
            int counter = GetMaterialBonusCounter(monsterIndex) + r.nDropItemCount;
            int threshold = MaterialCondition(monsterIndex);
            if (threshold > 0 && counter >= threshold)
            {
                int t = counter / threshold;
                float ability = m_vHeroSkillData[(int)DefineEnum.SkillType.WeaponMaterialGet + monsterIndex].fSkillAbility;
                m_vHeroItemData[r.nDropItemIndex].nItemCount += (int)(ability * t);
                counter -= threshold * t;
            }
            SetMaterialBonusCounter(monsterIndex, counter);
        }

        m_vHeroItemData[r.nDropItemIndex].nItemCount += r.nDropItemCount;
        UpgradeAllCell(DefineEnum.ListViewType.EquipmentItemRefresh);
        UpgradeAllCell(DefineEnum.ListViewType.SKillItemCheck);
        SetNewButtonActive(DefineEnum.GameNewButtonUIType.EQUIPMENT, isEquipUpgradePossible());
        AddSpecialMissionValue(DefineEnum.SpecialMissionType.EquipMaterial, r.nDropItemCount);
        CommitDropInBackground();
        return r.nDropItemCount;
    }

    private void MaterialsChanged()
    {
        UpgradeAllCell(DefineEnum.ListViewType.EquipmentItemRefresh);
        SetNewButtonActive(DefineEnum.GameNewButtonUIType.EQUIPMENT, isEquipUpgradePossible());
        Commit("materials");
    }

    /// <summary>Sets the owned count of a material and saves; an unknown material is ignored.</summary>
    public void SetDropItem(int index, int count)
    {
        if (!IsMaterialIndex(index)) return;
        m_vHeroItemData[index].nItemCount = count;
        MaterialsChanged();
    }

    /// <summary>
    /// Spends materials and saves. Callers test the count first; a call for more than is held (or an
    /// unknown material) spends nothing and answers false, so a count never goes below zero.
    /// </summary>
    public bool UseItem(int index, int count)
    {
        if (!IsMaterialIndex(index) || count < 0 || m_vHeroItemData[index].nItemCount < count)
        {
            Log.Warn($"Material spend refused: {count} of material {index} asked, {GetDroptItemCount(index)} held");
            return false;
        }
        m_vHeroItemData[index].nItemCount -= count;
        MaterialsChanged();
        return true;
    }

    /// <summary>The owned count of a material, or −1 for an unknown one.</summary>
    public int GetDroptItemCount(int index) =>
        index >= 0 && index < m_vHeroItemData.Count ? m_vHeroItemData[index].nItemCount : -1;

    /// <summary>The item table row, or a new empty row.</summary>
    public DropItemInfo GetDropItemInfo(int index) =>
        index >= 0 && index < vDropItemInfo.Count ? vDropItemInfo[index] : new DropItemInfo();

    /// <summary>The drawing size of an equipment image on part 0 to 6; 0 when not listed.</summary>
    public float GetEquipmentSize(int part, string imageName)
    {
        var list = EquipmentOffsetList(part);
        if (list == null) return 0f;
        foreach (var row in list)
            if (row.strEquipIamgeName == imageName) return row.fSize;
        return 0f;
    }

    /// <summary>The drawing offset of an equipment image on part 0 to 6; zero when not listed.</summary>
    public Vector2 GetEquipmentOffset(int part, string imageName)
    {
        var list = EquipmentOffsetList(part);
        if (list == null) return Vector2.Zero;
        foreach (var row in list)
            if (row.strEquipIamgeName == imageName) return row.Offset;
        return Vector2.Zero;
    }
}
