using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Game.Foundation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// Small switches of the game view: the fairies' automatic attack and heal and the game speed, which
// buffs, fairy abilities and the automatic player turn on and off, and the developer handlers.
public sealed partial class GameMain : Cinder.Game.Shop.IDeveloperView
{
    bool Cinder.Game.Shop.IDeveloperView.DeveloperTools => DeveloperTools;

    void Cinder.Game.Shop.IDeveloperView.ShowMonsterGauges(bool show)
    {
        foreach (var m in SceneObject.FindObjectsOfType<MonsterObject>()) m.GaugeOnOff(show);
    }

    /// <summary>The setting that lets a build offer the developer handlers (off unless set).</summary>
    public const string DeveloperToolsSetting = "DeveloperTools";

    /// <summary>The developer handlers act only in builds that switch them on.</summary>
    public static bool DeveloperTools => Settings.GetString(DeveloperToolsSetting, "false").Trim().ToLowerInvariant() is "true" or "1" or "yes";

    public void AutoAttackBuff(bool flag)
    {
        if (DM.GetFairyAbility(DefineEnum.FairyType.Attaker, DefineEnum.FairyAbilityType.AutoAttack) != 0)
        {
            Waves.AutoAttackFlag = true;
            AutoAttackTime = 0.01f;
            return;
        }
        if (flag)
        {
            if (AutoAttackFlag) return;
            Waves.AutoAttackFlag = true;
            AutoAttackTime = 0.1f;
        }
        else
        {
            Waves.AutoAttackFlag = false;
            AutoAttackTime = 0f;
        }
    }

    public void AutoHealBuff(bool flag)
    {
        if (DM.GetFairyAbility(DefineEnum.FairyType.Healer, DefineEnum.FairyAbilityType.AutoHeal) != 0)
        {
            Waves.AutoHealFlag = true;
            AutoHealTime = 0.1f;
            return;
        }
        if (flag)
        {
            if (AutoHealFlag) return;
            Waves.AutoHealFlag = true;
            AutoHealTime = 0.1f;
        }
        else
        {
            Waves.AutoHealFlag = false;
            AutoHealTime = 0f;
        }
    }

    public void AccSpeedBuff(bool flag)
    {
        float speed = flag ? 1.8f : 1.2f;
        DM.GameSpeed = speed;
        DM.GameSpeedBackup = speed;
    }

    // ----- developer handlers (the cheat panel and scene-bound debug buttons) -----

    public void GameInitButton()
    {
        if (!DeveloperTools) return;
        foreach (var b in SkillButtonObject) b?.Reset();
        DM.NotSaveFlag = true;
        Util.FileDelete("SaveData.Data");
        // The record lives in the preference "SaveData": the reset removes it there.
        Prefs.DeleteKey(DataManager.SaveDataPreference);
        Prefs.Save();
        Scenes.Load("Logo");
    }

    public void GameMoney1000Button()
    {
        if (DeveloperTools) DM.AddGold(50_000_000);
    }

    public void GameWaveResetButton()
    {
        if (DeveloperTools) DM.AddMagicStone(1000, true);
    }

    public void AutoSkillCheck()
    {
        if (DM.AutoSkillCheckFlag)
        {
            DM.AutoSkillCheckFlag = false;
            if (SkillButtonObject.Count > 0 && SkillButtonObject[0] is { } b && b.SceneObject.ActiveInHierarchy) b.StopSkill();
        }
        else DM.AutoSkillCheckFlag = true;
    }

    public void AutoAchievementCheck() => DM.CH.AiSystemFlag = !DM.CH.AiSystemFlag;

    public void AutoStatUpgradeCheck() => DM.AutoCharacterStatUpgradeFlag = !DM.AutoCharacterStatUpgradeFlag;

    public void GameMoneyResetButton()
    {
        if (DeveloperTools) DM.UseGold(DM.m_nGold);
    }

    public void GameSpeedResetButton()
    {
        float speed = DM.GameSpeed + 1f;
        if (speed > 10f) speed = 1.2f;
        DM.GameSpeed = speed;
        if (GameSpeedLabel != null) GameSpeedLabel.text = "게임속도 " + speed + "X";
    }

    public void AutoAttackButton()
    {
        if (!AutoAttackFlag)
        {
            Waves.AutoAttackFlag = true;
            AutoAttackTime = 1f;
            return;
        }
        AutoAttackTime -= 0.1f;
        if (AutoAttackTime <= 0f)
        {
            AutoAttackTime = 0f;
            Waves.AutoAttackFlag = false;
        }
    }

    public void AutoHealButton()
    {
        if (!AutoHealFlag)
        {
            Waves.AutoHealFlag = true;
            AutoHealTime = 1f;
            return;
        }
        AutoHealTime -= 0.1f;
        if (AutoHealTime <= 0f)
        {
            AutoHealTime = 0f;
            Waves.AutoHealFlag = false;
        }
    }
}
