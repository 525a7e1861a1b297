/*
 * Forwards the automatic attack and heal switches, the game speed and the developer handlers to
 * the part held in Switches. BuildBottom sets that field while the screen is built, so the
 * forwards to it cannot be used earlier. The part calls back through ISwitchesHost, from which it
 * gets the wave director, the skill buttons and the game speed label.
 */
using Cinder.Engine.Scene;
using Cinder.Game.Presentation;

namespace Cinder.Game.Battle;

// The small switches live in their part (SwitchesPart); the view forwards the names the game gives it.
public sealed partial class GameMain : Cinder.Game.Shop.IDeveloperView, ISwitchesHost
{
    /// <summary>The automatic fairy switches, the game speed and the developer handlers.</summary>
    private ISwitches Switches = null!;

    bool Cinder.Game.Shop.IDeveloperView.DeveloperTools => DeveloperTools;

    void Cinder.Game.Shop.IDeveloperView.ShowMonsterGauges(bool show)
    {
        // Walks the monsters found at the moment of the call; one that is created later is not
        // touched by this pass.
        foreach (var m in SceneObject.FindObjectsOfType<MonsterObject>()) m.GaugeOnOff(show);
    }

    public const string DeveloperToolsSetting = SwitchesPart.DeveloperToolsSetting;
    public static bool DeveloperTools => SwitchesPart.DeveloperTools;

    /// <summary>
    /// This interval can also be written by the wave director, through SetAutoAttackTime on its
    /// host interface.
    /// </summary>
    public float AutoAttackTime => Switches.AutoAttackTime;
    public float AutoHealTime => Switches.AutoHealTime;
    public void AutoAttackBuff(bool flag) => Switches.AutoAttackBuff(flag);
    public void AutoHealBuff(bool flag) => Switches.AutoHealBuff(flag);
    public void AccSpeedBuff(bool flag) => Switches.AccSpeedBuff(flag);
    public void GameInitButton() => Switches.GameInitButton();
    public void GameMoney1000Button() => Switches.GameMoney1000Button();
    public void GameWaveResetButton() => Switches.GameWaveResetButton();
    public void AutoSkillCheck() => Switches.AutoSkillCheck();
    public void AutoAchievementCheck() => Switches.AutoAchievementCheck();
    public void AutoStatUpgradeCheck() => Switches.AutoStatUpgradeCheck();
    public void GameMoneyResetButton() => Switches.GameMoneyResetButton();
    public void GameSpeedResetButton() => Switches.GameSpeedResetButton();
    public void AutoAttackButton() => Switches.AutoAttackButton();
    public void AutoHealButton() => Switches.AutoHealButton();

    IWaveDirector ISwitchesHost.AutoSwitches => Waves;
    List<SkillButton> ISwitchesHost.SkillButtonObject => SkillButtonObject;
    TextLabel? ISwitchesHost.GameSpeedLabel => GameSpeedLabel;
}
