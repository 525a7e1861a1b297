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

    public void AutoAttackBuff(bool flag) =>
        AutoAttackTime = Buff(DM.GetFairyAbility(DefineEnum.FairyType.Attaker, DefineEnum.FairyAbilityType.AutoAttack) != 0, 0.01f,
            flag, W.AutoAttackFlag, on => W.AutoAttackFlag = on, AutoAttackTime);

    public void AutoHealBuff(bool flag) =>
        AutoHealTime = Buff(DM.GetFairyAbility(DefineEnum.FairyType.Healer, DefineEnum.FairyAbilityType.AutoHeal) != 0, 0.1f,
            flag, W.AutoHealFlag, on => W.AutoHealFlag = on, AutoHealTime);

    /// <summary>
    /// The rule both fairy switches share, giving the new interval: a fairy with the ability holds
    /// the switch on at <paramref name="forced"/>; otherwise asking for on while on keeps the
    /// interval, on sets 0.1 s and off turns it off at 0.
    /// </summary>
    private static float Buff(bool ability, float forced, bool flag, bool isOn, Action<bool> turn, float interval)
    {
        if (ability)
        {
            turn(true);
            return forced;
        }
        if (flag && isOn) return interval;
        turn(flag);
        return flag ? 0.1f : 0f;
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

    public void AutoAttackButton() => AutoAttackTime = Press(W.AutoAttackFlag, on => W.AutoAttackFlag = on, AutoAttackTime);

    public void AutoHealButton() => AutoHealTime = Press(W.AutoHealFlag, on => W.AutoHealFlag = on, AutoHealTime);

    /// <summary>A debug button's press: off turns on at 1 s; on shortens the interval by 0.1 s and turns off when none is left.</summary>
    private static float Press(bool isOn, Action<bool> turn, float interval)
    {
        if (!isOn)
        {
            turn(true);
            return 1f;
        }
        interval -= 0.1f;
        if (interval > 0f) return interval;
        turn(false);
        return 0f;
    }
}
