using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>What the developer panel asks of the game view, which implements it.</summary>
public interface IDeveloperView
{
    /// <summary>The developer tools are switched on by the setting.</summary>
    bool DeveloperTools { get; }

    void GameInitButton();
    void GameMoney1000Button();
    void GameWaveResetButton();
    void AutoSkillCheck();
    void AutoAchievementCheck();
    void AutoStatUpgradeCheck();

    /// <summary>Shows or hides the HP gauges of the monsters on the field.</summary>
    void ShowMonsterGauges(bool show);
}

/// <summary>
/// The developer cheat panel: reset the game, add gold, magic stones and equipment materials,
/// and switch automatic play, skills, stat upgrades and the monster-gauge flag. It exists only
/// when the DeveloperTools setting is on: the game view then builds a "DEV" button that opens it.
/// It has no popup type; it is shown and hidden by its button.
/// </summary>
public sealed class CheetPopup : Component
{
    public UIInput? EquipmentMaterialInput;
    public UILabel? EquipmentMaterialLabel;
    public IDeveloperView? View;

    private static DataManager Dm => DataManager.instance;

    /// <summary>Builds the "DEV" button and its hidden panel under <paramref name="root"/>; nothing unless the setting is on.</summary>
    public static CheetPopup? Build(IDeveloperView view, Transform root)
    {
        if (!view.DeveloperTools) return null;
        var holder = new SceneObject("DeveloperTools", root);
        UIBuild.Panel(holder, 40, 6200);
        var open = UIBuild.CaptionButton(holder, "DevButton", "btn_gray", 96, 52, -300, 560, "DEV", 24, depth: 2);
        var panel = new SceneObject("CheetPopup", holder.Transform);
        var cheat = panel.AddComponent<CheetPopup>();
        cheat.View = view;
        cheat.BuildPanel();
        panel.SetActive(false);
        open.Button.AddClick(() => panel.SetActive(!panel.ActiveSelf));
        return cheat;
    }

    private void BuildPanel()
    {
        var card = UIBuild.Sprite(SceneObject, "Card", "PopupBackground", 560, 820, 3, Vector3.Zero, sliced: true);
        card.SceneObject.AddComponent<UIBoxCollider>();
        UIBuild.Paragraph(SceneObject, "Title", "Developer", 36, 400, 60, 0, 360, UIBuild.Ember);
        (string Caption, Action Click)[] controls =
        [
            (UIBuild.Text("CheatResetText"), GameReset),
            (UIBuild.Text("CheatGoldText"), GoldPlus),
            (UIBuild.Text("CheatStoneText"), MagicStonePlus),
            (UIBuild.Text("CheatAutoSkillText"), AutoSkill),
            (UIBuild.Text("CheatAutoPlayText"), AutoAI),
            (UIBuild.Text("CheatAutoStatText"), AutoStatUpgrade),
            (UIBuild.Text("CheatGaugeText"), GaugeOnOff),
        ];
        for (int i = 0; i < controls.Length; i++)
        {
            var (caption, click) = controls[i];
            var b = UIBuild.CaptionButton(SceneObject, "Control" + i, i == 0 ? "btn_red" : "btn_teal", 440, 72, 0, 280 - i * 84, caption, 26);
            b.Button.AddClick(click);
        }
        EquipmentMaterialInput = UIBuild.Field(SceneObject, "EquipmentMaterialField", 220, 72, -110, -320, "0");
        EquipmentMaterialLabel = EquipmentMaterialInput.Label;
        var add = UIBuild.CaptionButton(SceneObject, "EquipmentMaterialButton", "btn_gold", 200, 72, 120, -320, UIBuild.Text("CheatMaterialText"), 24);
        add.Button.AddClick(EquipmentMaterial);
        var close = UIBuild.CloseCross(SceneObject, 250, 380);
        close.AddClick(() => SceneObject.SetActive(false));
    }

    public void GameReset()
    {
        View?.GameInitButton();
        SceneObject.SetActive(false);
    }

    public void GoldPlus() => View?.GameMoney1000Button();
    public void MagicStonePlus() => View?.GameWaveResetButton();
    public void AutoSkill() => View?.AutoSkillCheck();
    public void AutoAI() => View?.AutoAchievementCheck();
    public void AutoStatUpgrade() => View?.AutoStatUpgradeCheck();

    public void GaugeOnOff()
    {
        var dm = Dm;
        dm.GaugeOnOffFlag = !dm.GaugeOnOffFlag;
        View?.ShowMonsterGauges(dm.GaugeOnOffFlag);
    }

    /// <summary>Adds the entered whole number to each of the four materials; other text adds nothing.</summary>
    public void EquipmentMaterial()
    {
        string text = EquipmentMaterialInput?.Value ?? EquipmentMaterialLabel?.Text ?? "";
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0) return;
        for (int i = 0; i < 4; i++) Dm.AddDropItem(i, n);
    }
}
