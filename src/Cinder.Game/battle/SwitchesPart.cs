using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Game.Presentation;
using Cinder.Game.Foundation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>What the switches read of the view: the wave director's automatic flags, the skill buttons and the speed caption.</summary>
public interface ISwitchesHost
{
    IWaveDirector AutoSwitches { get; }
    List<SkillButton> SkillButtonObject { get; }
    TextLabel? GameSpeedLabel { get; }
}

/// <summary>What the rest of the game asks of the switches.</summary>
public interface ISwitches
{
    /// <summary>The automatic fairy attack's and heal's intervals, in seconds.</summary>
    float AutoAttackTime { get; set; }
    float AutoHealTime { get; set; }

    void AutoAttackBuff(bool flag);
    void AutoHealBuff(bool flag);
    void AccSpeedBuff(bool flag);
    void GameInitButton();
    void GameMoney1000Button();
    void GameWaveResetButton();
    void AutoSkillCheck();
    void AutoAchievementCheck();
    void AutoStatUpgradeCheck();
    void GameMoneyResetButton();
    void GameSpeedResetButton();
    void AutoAttackButton();
    void AutoHealButton();
}

/// <summary>
/// The game view's small switches: the fairies' automatic attack and heal and the game speed, which
/// buffs, fairy abilities and the automatic player turn on and off, and the developer handlers
/// (which act only in builds that switch them on).
/// </summary>
public sealed class SwitchesPart : Component, ISwitches
{
    private ISwitchesHost View = null!;

    private static DataManager DM => DataManager.instance;

    private IWaveDirector W => View.AutoSwitches;

    public float AutoAttackTime { get; set; } = 1f;
    public float AutoHealTime { get; set; } = 1f;

    /// <summary>The setting that lets a build offer the developer handlers (off unless set).</summary>
    public const string DeveloperToolsSetting = "DeveloperTools";

    /// <summary>The developer handlers act only in builds that switch them on.</summary>
    public static bool DeveloperTools => Settings.GetString(DeveloperToolsSetting, "false").Trim().ToLowerInvariant() is "true" or "1" or "yes";

    public static SwitchesPart Build(SceneObject host, ISwitchesHost view)
    {
        var part = host.AddComponent<SwitchesPart>();
        part.View = view;
        return part;
    }

    public void AutoAttackBuff(bool flag)
    {
        if (DM.GetFairyAbility(DefineEnum.FairyType.Attaker, DefineEnum.FairyAbilityType.AutoAttack) != 0)
        {
            W.AutoAttackFlag = true;
            AutoAttackTime = 0.01f;
            return;
        }
        if (flag)
        {
            if (W.AutoAttackFlag) return;
            W.AutoAttackFlag = true;
            AutoAttackTime = 0.1f;
        }
        else
        {
            W.AutoAttackFlag = false;
            AutoAttackTime = 0f;
        }
    }

    public void AutoHealBuff(bool flag)
    {
        if (DM.GetFairyAbility(DefineEnum.FairyType.Healer, DefineEnum.FairyAbilityType.AutoHeal) != 0)
        {
            W.AutoHealFlag = true;
            AutoHealTime = 0.1f;
            return;
        }
        if (flag)
        {
            if (W.AutoHealFlag) return;
            W.AutoHealFlag = true;
            AutoHealTime = 0.1f;
        }
        else
        {
            W.AutoHealFlag = false;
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
        foreach (var b in View.SkillButtonObject) b?.Reset();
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
            var buttons = View.SkillButtonObject;
            if (buttons.Count > 0 && buttons[0] is { } b && b.SceneObject.ActiveInHierarchy) b.StopSkill();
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
        if (View.GameSpeedLabel is { } label) label.text = "게임속도 " + speed + "X";
    }

    public void AutoAttackButton()
    {
        if (!W.AutoAttackFlag)
        {
            W.AutoAttackFlag = true;
            AutoAttackTime = 1f;
            return;
        }
        AutoAttackTime -= 0.1f;
        if (AutoAttackTime <= 0f)
        {
            AutoAttackTime = 0f;
            W.AutoAttackFlag = false;
        }
    }

    public void AutoHealButton()
    {
        if (!W.AutoHealFlag)
        {
            W.AutoHealFlag = true;
            AutoHealTime = 1f;
            return;
        }
        AutoHealTime -= 0.1f;
        if (AutoHealTime <= 0f)
        {
            AutoHealTime = 0f;
            W.AutoHealFlag = false;
        }
    }
}
