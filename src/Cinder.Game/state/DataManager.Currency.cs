using System.Globalization;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

// Currencies and counters: every change of gold, magic stones, magic powder, escape tickets and
// equipment materials goes through these operations, which also keep the HUD, lists and badges in step.
public sealed partial class DataManager
{
    /// <summary>Gold from monster coins: the gold-up skill (normal waves only), the story bonus, then the Gold buff's doubling.</summary>
    public void AddGold(int gold)
    {
        // 64-bit sums so a large grant with both bonuses and the doubling cannot wrap; the bonus
        // products stay in single precision, so a bonus of 0.13 on 100 gold is 13, not 12.
        long amount = gold;
        if (eGameMode == Cinder.Game.State.DefineEnum.GameMode.Single && GetSkillOpenFlag(DefineEnum.SkillType.GoldUp))
        {
            float ability = m_vHeroSkillData[(int)DefineEnum.SkillType.GoldUp].fSkillAbility;
            amount += (long)(ability * amount);
        }
        amount += (long)(m_fStoryGoldBonus * amount);
        if (m_vStoreBuffData[(int)DefineEnum.StoreBuffType.Gold]?.bUseFlag == true)
            amount <<= 1;
        m_nGold += amount;
        m_nAccGold += amount;
        WriteCountLabel(DefineEnum.GameCountUIType.GOLD);
        ListRefresh();
        SetNewButtonActive(DefineEnum.GameNewButtonUIType.DRONE, isSkillUpgradePossible());
    }

    /// <summary>Gold from rewards and store grants, added as it stands.</summary>
    public void StoreAndAchievAddGold(long gold)
    {
        m_nGold += gold;
        m_nAccGold += gold;
        WriteCountLabel(DefineEnum.GameCountUIType.GOLD);
        ListRefresh();
        SetNewButtonActive(DefineEnum.GameNewButtonUIType.DRONE, isUpgradePossibleDrone());
    }

    /// <summary>
    /// Pays gold. Callers compare the price with the balance first; one that does not (the tutorial's
    /// fixed payments) can at most empty the purse: the balance never goes below zero.
    /// </summary>
    public void UseGold(long gold)
    {
        long left = m_nGold - gold;
        m_nGold = left < 0 ? 0 : left;
        WriteCountLabel(DefineEnum.GameCountUIType.GOLD);
        ListRefresh();
        SetNewButtonActive(DefineEnum.GameNewButtonUIType.DRONE, isUpgradePossibleDrone());
    }

    /// <summary>Adds magic stones; <paramref name="AchievementFlag"/> marks a bought or offer-earned grant.</summary>
    public void AddMagicStone(int stone, bool AchievementFlag)
    {
        m_nMagicStone += stone;
        m_nAccMagicStone += stone;
        WriteCountLabel(DefineEnum.GameCountUIType.MAGICSTONE);
        if (AchievementFlag)
        {
            m_nBuyAccMagicStone += stone;
            UpAddAchievementCount(DefineEnum.AchievementConditionType.BuyMagicStone);
        }
        ListRefresh();
    }

    /// <summary>Pays magic stones when enough are held; the lists refresh either way.</summary>
    public void UseMagicStone(int stone)
    {
        if (m_nMagicStone >= stone)
        {
            m_nMagicStone -= stone;
            WriteCountLabel(DefineEnum.GameCountUIType.MAGICSTONE);
        }
        ListRefresh();
    }

    public void AddMagicPowder(int powder, bool AchievementFlag) => m_nMagicPowder += powder;

    public void UseMagicPowder(int powder)
    {
        if (m_nMagicPowder >= powder) m_nMagicPowder -= powder;
    }

    public void AddEmergencyEscapeTicket(int ticket) => EmergencyEscapeTicket += ticket;

    /// <summary>Spends one escape of this wave's bought escapes if any are left, else the tickets when enough are held.</summary>
    public void UseEmergencyEscapeTicket(int ticket)
    {
        if (EmergencyEscapePlusTicket != 0)
        {
            EmergencyEscapePlusTicket -= 1;
            return;
        }
        if (EmergencyEscapeTicket >= ticket) EmergencyEscapeTicket -= ticket;
    }

    /// <summary>Adds equipment materials of item row <paramref name="index"/>, counts the achievement step and saves.</summary>
    public void AddDropItem(int index, int count)
    {
        if ((uint)index >= (uint)vDropItemInfo.Count || index >= m_vHeroItemData.Count) return;
        UpAddAchievementCount(DefineEnum.AchievementConditionType.GetItem);
        m_vHeroItemData[index].nItemCount += count;
        UpgradeAllCell(DefineEnum.ListViewType.EquipmentItemRefresh);
        SetNewButtonActive(DefineEnum.GameNewButtonUIType.EQUIPMENT, isEquipUpgradePossible());
        Commit("materials");
    }

    /// <summary>Refreshes the balance-dependent lists, except while the battle runs.</summary>
    public void ListRefresh()
    {
        if (m_eGameState == Cinder.Game.State.DefineEnum.GameState.PLAY) return;
        UpgradeAllCell(DefineEnum.ListViewType.CharacterStatTabGoldCheck);
        UpgradeAllCell(DefineEnum.ListViewType.DroneRefresh);
        UpgradeAllCell(DefineEnum.ListViewType.SkillGoldCheck);
        UpgradeAllCell(DefineEnum.ListViewType.NormalItemGoldCheck);
        UpgradeAllCell(DefineEnum.ListViewType.FairyAttacker);
        UpgradeAllCell(DefineEnum.ListViewType.FairyHealer);
    }

    /// <summary>Rewrites the three HUD counters.</summary>
    public void GameUICountLabelInit()
    {
        WriteCountLabel(DefineEnum.GameCountUIType.GOLD);
        WriteCountLabel(DefineEnum.GameCountUIType.MAGICSTONE);
        WriteCountLabel(DefineEnum.GameCountUIType.BOSSTICKET);
    }

    /// <summary>The text of one HUD counter.</summary>
    public string CountLabelText(DefineEnum.GameCountUIType slot) => slot switch
    {
        DefineEnum.GameCountUIType.GOLD => CountText(m_nGold),
        DefineEnum.GameCountUIType.MAGICSTONE => CountText(m_nMagicStone),
        DefineEnum.GameCountUIType.BOSSTICKET =>
            (BossTicket < nTicketMaxCount ? "[1B1F26]" : "[FF0000]") + BossTicket.ToString(CultureInfo.InvariantCulture) + "[-]",
        _ => "",
    };

    /// <summary>An amount in <see cref="GoldFormat"/>: written at every coin, so the format is parsed once and the amount is not boxed.</summary>
    private string CountText(long amount)
    {
        if (_countFormat == null || !string.Equals(_countFormatText, GoldFormat, StringComparison.Ordinal))
        {
            _countFormat = null;
            _countFormat = System.Text.CompositeFormat.Parse(GoldFormat);
            _countFormatText = GoldFormat;
        }
        return string.Format(CultureInfo.InvariantCulture, _countFormat, amount);
    }

    private System.Text.CompositeFormat? _countFormat;
    private string? _countFormatText;

    private void WriteCountLabel(DefineEnum.GameCountUIType slot)
    {
        var label = CountUILabel[(int)slot];
        if (label != null) label.text = CountLabelText(slot);
    }

    /// <summary>
    /// Shows or hides a menu's new-item badge: only while the game waits in the lobby, and shown only
    /// once the frontier has reached the wave that opens the badge's menu.
    /// </summary>
    public void SetNewButtonActive(DefineEnum.GameNewButtonUIType type, bool flag)
    {
        if (m_eGameState != Cinder.Game.State.DefineEnum.GameState.WAIT) return;
        var badge = NewButtonObject[(int)type];
        if (badge == null) return;
        badge.SetActive(false);
        int lockEntry = type switch
        {
            DefineEnum.GameNewButtonUIType.EQUIPMENT => 2,
            DefineEnum.GameNewButtonUIType.MISSION => 5,
            _ => 4,
        };
        if (m_nLastPlayWave < CH.WaveLockLimit[lockEntry]) return;
        badge.SetActive(flag);
    }
}
