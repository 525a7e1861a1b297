using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

// Skills and skill items: each skill's live record kept in step with the skill and level tables,
// unlocks by progress or purchase, level-ups, and whether any skill can be levelled.
public sealed partial class DataManager
{
    /// <summary>The level row of a skill; the first row of the level table when none matches.</summary>
    public HeroSkillUpgradeInfo GetSkillUpgradeInfoToLevel(int index, int level)
    {
        foreach (var row in vHeroSkillUpgradeInfo)
            if (row.nSkillIndex == index && row.nSkillLevel == level) return row;
        return vHeroSkillUpgradeInfo.Count > 0 ? vHeroSkillUpgradeInfo[0] : default;
    }

    private bool HasSkillLevelRow(int index, int level)
    {
        foreach (var row in vHeroSkillUpgradeInfo)
            if (row.nSkillIndex == index && row.nSkillLevel == level) return true;
        return false;
    }

    /// <summary>The ability of a skill's level row; −1 when the level has no row.</summary>
    public float GetSkillAbilityNow(int index, int level)
    {
        foreach (var row in vHeroSkillUpgradeInfo)
            if (row.nSkillIndex == index && row.nSkillLevel == level) return row.nSkillAbility;
        return -1f;
    }

    private int SkillTop(int index) => (uint)index < (uint)SkillUpgradeMax.Length ? SkillUpgradeMax[index] : 0;

    /// <summary>Whether the skill stands below the top of its level ladder.</summary>
    private bool SkillBelowTop(HeroSkillData skill, int index) => skill.nSkillLevel + 1 < SkillTop(index);

    /// <summary>Refreshes every live skill record from the tables; progress unlocks follow the frontier.</summary>
    public void SetSkillInitialize()
    {
        int frontier = m_nLastPlayWave;
        for (int i = 0; i < m_vHeroSkillData.Count; i++)
        {
            var skill = m_vHeroSkillData[i];
            var r = GetSkillUpgradeInfoToLevel(i, skill.nSkillLevel + 1);
            bool percent = i == (int)DefineEnum.SkillType.AreaOfEffectAttack || i == (int)DefineEnum.SkillType.GoldUp;
            skill.fSkillAbility = percent ? r.nSkillAbility * 0.01f : r.nSkillAbility;
            skill.nSkillUpCost = r.nSkillUpCost;
            skill.nSkillCoolTime = r.nSkillCoolTime;
            if (i >= vHeroSkillInfo.Count) continue;
            var info = vHeroSkillInfo[i];
            skill.nUnlockCount = info.nSkillUnlockCondition;
            skill.nSkillUnlockType = info.nSkillUnlockType;
            if (info.nSkillUnlockType == 0) skill.bSkillUnlockStateFlag = info.nSkillUnlockCondition < frontier;
        }
    }

    /// <summary>
    /// Raises a skill one level; callers pass its live level + 1 and pay. True only when the skill
    /// was levelled and another level remains. A skill at its top is not levelled.
    /// </summary>
    public bool SkillUpgrade(int index, int level)
    {
        if ((uint)index >= (uint)m_vHeroSkillData.Count || !HasSkillLevelRow(index, level)) return false;
        var skill = m_vHeroSkillData[index];
        if (!SkillBelowTop(skill, index)) return false;
        skill.nSkillLevel += 1;
        SetSkillInitialize();
        UpAddAchievementCount(DefineEnum.AchievementConditionType.SkillUpgrade);
        if (SkillTop(index) == skill.nSkillLevel + 1) return false;
        FairyTipTimeReset(DefineEnum.FairyTipType.SkillLevelUp);
        return true;
    }

    /// <summary>Whether an unlocked skill below its top is paid for by the gold (skills 0 to 3) or the magic stones held.</summary>
    public bool isSkillUpgradePossible()
    {
        long gold = m_nGold;
        int stones = m_nMagicStone;
        for (int i = 0; i < m_vHeroSkillData.Count; i++)
        {
            var skill = m_vHeroSkillData[i];
            if (!skill.bSkillUnlockStateFlag || !SkillBelowTop(skill, i)) continue;
            if (i <= 3 && gold >= skill.nSkillUpCost) return true;
            if (stones >= skill.nSkillUpCost) return true;
        }
        return false;
    }

    /// <summary>
    /// Levels the cheapest gold-priced skill the gold covers, again and again. Only unlocked skills
    /// below their top that are paid in gold take part, and the gold is paid once the level is made.
    /// </summary>
    public void SkillAutoUpgrade()
    {
        while (isSkillUpgradePossible())
        {
            HeroSkillData? chosen = null;
            int chosenIndex = -1;
            long gold = m_nGold;
            for (int i = 0; i < m_vHeroSkillData.Count; i++)
            {
                var skill = m_vHeroSkillData[i];
                if (!skill.bSkillUnlockStateFlag || skill.nSkillUnlockType != 0 || !SkillBelowTop(skill, i)) continue;
                if (gold < skill.nSkillUpCost) continue;
                if (chosen == null || skill.nSkillUpCost < chosen.nSkillUpCost)
                {
                    chosen = skill;
                    chosenIndex = i;
                }
            }
            if (chosen == null) return;
            int price = chosen.nSkillUpCost;
            int before = chosen.nSkillLevel;
            SkillUpgrade(chosenIndex, before + 1);
            if (chosen.nSkillLevel == before) return;
            UseGold(price);
            UpgradeAllCell(DefineEnum.ListViewType.SkillUnlockCheck);
        }
    }

    /// <summary>Opens every progress skill whose condition the frontier has passed; each raises the skill-button event.</summary>
    public void CheckSkillUnlock()
    {
        int frontier = m_nLastPlayWave;
        for (int i = 0; i < vHeroSkillInfo.Count && i < m_vHeroSkillData.Count; i++)
        {
            var info = vHeroSkillInfo[i];
            if (info.nSkillUnlockType == 0 && info.nSkillUnlockCondition < frontier) setSkillUpCheckCommonMethod(i);
        }
    }

    /// <summary>Marks a skill unlocked and tells the skill buttons.</summary>
    public void setSkillUpCheckCommonMethod(int index)
    {
        if ((uint)index >= (uint)m_vHeroSkillData.Count) return;
        m_vHeroSkillData[index].bSkillUnlockStateFlag = true;
        RaiseSkillButtonRefresh();
    }

    /// <summary>Marks a bought skill unlocked.</summary>
    public void BuySkillType(DefineEnum.SkillType skill)
    {
        int i = (int)skill;
        if ((uint)i < (uint)m_vHeroSkillData.Count) m_vHeroSkillData[i].bSkillUnlockStateFlag = true;
    }

    /// <summary>Whether the skill is unlocked.</summary>
    public bool GetBuySkillType(DefineEnum.SkillType skill) => GetSkillOpenFlag(skill);

    /// <summary>Whether the skill is unlocked.</summary>
    public bool GetSkillOpenFlag(DefineEnum.SkillType skill)
    {
        int i = (int)skill;
        return i >= 0 && i < m_vHeroSkillData.Count && m_vHeroSkillData[i].bSkillUnlockStateFlag;
    }
}
