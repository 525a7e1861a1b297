/*
 * Shows the running special mission in widgets that the owning screen assigns, and pays its reward
 * when claimed. DataManager holds the mission index and the progress count; SMInfo keeps the
 * mission that AllRefresh last loaded, and Progress, FitIcon's caller and Claim work from that
 * copy. AllRefresh therefore has to run first and again whenever the index moves, while
 * ProgressEvent is enough when only the count changes. Claim checks the goal, pays, advances the
 * index, redraws and commits, in that order.
 */
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// The special-mission panel shared by the mission popup and the achievement tab: the running
/// mission's description, progress, gauge, reward and claim button.
/// </summary>
public sealed class SpecialMissionPanel
{
    /// <summary>
    /// Shown as it stands, without a lookup through UIBuild.Text.
    /// </summary>
    public const string Done = "완료";

    /// <summary>Which screen shows the panel: their reward icons and fitting differ.</summary>
    public readonly bool InPopup;

    /// <summary>
    /// Written only by AllRefresh; Progress takes its goal from here and Claim its reward.
    /// </summary>
    public SpecialMissionInfo SMInfo;
    /// <summary>
    /// The redraw methods test the widgets for null, so a screen may leave out those it does not
    /// show.
    /// </summary>
    public UIWidget? RewardSpriteRectObject;
    public UISprite? RewardSprite;
    public UILabel? SpecialTitleLabel, SpecialProgreassLabel, SpecialRewardLabel, SpecialMissionLabel;
    public UISprite? ForegroundGaugeSprite;
    public string progressString = "{0}/{1}({2}%달성)";
    public TQButton? GetButton;
    public UILabel? GetButtonLabel;
    /// <summary>
    /// The counterpart of the claim button: Progress hides it when the button appears, and Claim
    /// brings it back when the button goes.
    /// </summary>
    public SceneObject? RewardGauteObject;
    public UILabel? SpecialRewardTitle1Label, SpecialRewardTitle2Label;

    public SpecialMissionPanel(bool inPopup) => InPopup = inPopup;

    private static DataManager DM => DataManager.instance;

    /// <summary>
    /// The texts behind these keys are format strings that receive the mission's goal. For a type
    /// with no key the result is null, and AllRefresh leaves the description label unchanged.
    /// </summary>
    public static string? DescriptionKey(DefineEnum.SpecialMissionType type) => type switch
    {
        DefineEnum.SpecialMissionType.TouchAttack => "MissionRewardText_TouchAttack",
        DefineEnum.SpecialMissionType.TouchHeal => "MissionRewardText_TouchHeal",
        DefineEnum.SpecialMissionType.WaveClear => "MissionRewardText_WaveClear",
        DefineEnum.SpecialMissionType.CharUpgrade => "MissionRewardText_CharUpgrade",
        DefineEnum.SpecialMissionType.Rune => "MissionRewardText_Rune",
        DefineEnum.SpecialMissionType.EquipMaterial => "MissionRewardText_EquipMaterial",
        DefineEnum.SpecialMissionType.MonsterHunt => "MissionRewardText_Monster",
        DefineEnum.SpecialMissionType.HeroAttack => "MissionRewardText_HeroAttack",
        DefineEnum.SpecialMissionType.HeroDamage => "MissionRewardText_HeroDamage",
        DefineEnum.SpecialMissionType.BossHunt => "MissionRewardText_BossHunt",
        DefineEnum.SpecialMissionType.SkillUse => "MissionRewardText_SkillUse",
        _ => null,
    };

    /// <summary>The reward icon of a reward type on the mission popup or on the achievement tab; null outside the table.</summary>
    public static string? RewardIcon(DefineEnum.SpecialMissionRewardType type, bool popup) => type switch
    {
        DefineEnum.SpecialMissionRewardType.Gold => "ui_12",
        DefineEnum.SpecialMissionRewardType.MagicStone => "ui_14",
        DefineEnum.SpecialMissionRewardType.EquipWeaponMaterial => "ui_itemupgrade_7",
        DefineEnum.SpecialMissionRewardType.EquipArmorMaterial => "ui_itemupgrade_8",
        DefineEnum.SpecialMissionRewardType.EquipShieldMaterial => "ui_itemupgrade_9",
        DefineEnum.SpecialMissionRewardType.EquipHelmetMaterial => "ui_itemupgrade_10",
        DefineEnum.SpecialMissionRewardType.BuffAutoSkill => "ui_store_3",
        DefineEnum.SpecialMissionRewardType.BuffAutoSwordAttack => popup ? "ui_buffSprite3" : "ui_store_4",
        DefineEnum.SpecialMissionRewardType.BuffAutoHeal => popup ? "ui_buffSprite4" : "ui_store_5",
        DefineEnum.SpecialMissionRewardType.BuffGameSpeed2X => popup ? "ui_buffSprite1" : "ui_store_6",
        DefineEnum.SpecialMissionRewardType.BuffGold2X => popup ? "ui_buffSprite2" : "ui_store_7",
        DefineEnum.SpecialMissionRewardType.RuneS => "ui_runic_1",
        DefineEnum.SpecialMissionRewardType.RuneC => "ui_runic_5",
        DefineEnum.SpecialMissionRewardType.RuneE => "ui_runic_2",
        DefineEnum.SpecialMissionRewardType.RuneA => "ui_runic_3",
        DefineEnum.SpecialMissionRewardType.RuneH => "ui_runic_4",
        _ => null,
    };

    /// <summary>Pays a special mission's reward.</summary>
    public static void Grant(SpecialMissionInfo mission)
    {
        var dm = DM;
        // One number with two meanings: a quantity for gold, stones, materials and runes, but a
        // running time for the buffs.
        int amount = mission.nMissionRewardValue;
        // A type without a case pays nothing and raises no error, so a new reward type needs a
        // case here as well as an icon in RewardIcon.
        switch (mission.eMissionRewardType)
        {
            case DefineEnum.SpecialMissionRewardType.Gold: dm.StoreAndAchievAddGold(amount); break;
            case DefineEnum.SpecialMissionRewardType.MagicStone: dm.AddMagicStone(amount, false); break;
            case DefineEnum.SpecialMissionRewardType.EquipWeaponMaterial: dm.AddDropItem((int)DefineEnum.EquipmentType.Weapon, amount); break;
            case DefineEnum.SpecialMissionRewardType.EquipArmorMaterial: dm.AddDropItem((int)DefineEnum.EquipmentType.Armor, amount); break;
            case DefineEnum.SpecialMissionRewardType.EquipShieldMaterial: dm.AddDropItem((int)DefineEnum.EquipmentType.Shield, amount); break;
            case DefineEnum.SpecialMissionRewardType.EquipHelmetMaterial: dm.AddDropItem((int)DefineEnum.EquipmentType.Helmet, amount); break;
            case DefineEnum.SpecialMissionRewardType.BuffAutoSkill:
                // The automatic-skill reward runs both automatic buffs for its time.
                dm.UseBuffItem(DefineEnum.StoreBuffType.AutoSword, amount, false);
                dm.UseBuffItem(DefineEnum.StoreBuffType.AutoHeal, amount, false);
                break;
            case DefineEnum.SpecialMissionRewardType.BuffAutoSwordAttack: dm.UseBuffItem(DefineEnum.StoreBuffType.AutoSword, amount, false); break;
            case DefineEnum.SpecialMissionRewardType.BuffAutoHeal: dm.UseBuffItem(DefineEnum.StoreBuffType.AutoHeal, amount, false); break;
            case DefineEnum.SpecialMissionRewardType.BuffGameSpeed2X: dm.UseBuffItem(DefineEnum.StoreBuffType.GameSpeed, amount, false); break;
            case DefineEnum.SpecialMissionRewardType.BuffGold2X: dm.UseBuffItem(DefineEnum.StoreBuffType.Gold, amount, false); break;
            case DefineEnum.SpecialMissionRewardType.RuneS: dm.AddRune(DefineEnum.RuneType.Speed, amount); break;
            case DefineEnum.SpecialMissionRewardType.RuneC: dm.AddRune(DefineEnum.RuneType.Critical, amount); break;
            case DefineEnum.SpecialMissionRewardType.RuneE: dm.AddRune(DefineEnum.RuneType.Escape, amount); break;
            case DefineEnum.SpecialMissionRewardType.RuneA: dm.AddRune(DefineEnum.RuneType.Attack, amount); break;
            case DefineEnum.SpecialMissionRewardType.RuneH: dm.AddRune(DefineEnum.RuneType.Heal, amount); break;
        }
    }

    /// <summary>The fonts and captions of the panel.</summary>
    public void Captions()
    {
        foreach (var l in new[] { SpecialTitleLabel, SpecialProgreassLabel, SpecialRewardLabel, SpecialMissionLabel, GetButtonLabel,
                     SpecialRewardTitle1Label, SpecialRewardTitle2Label })
            UIBuild.Font(l);
        if (GetButtonLabel != null) GetButtonLabel.Text = UIBuild.Text("PlayRewardGetText");
        // Sets the title without a number; AllRefresh writes it again with one, so Captions
        // belongs before AllRefresh.
        if (SpecialTitleLabel != null) SpecialTitleLabel.Text = UIBuild.Text("SpecialMissionTitle");
        if (SpecialRewardTitle1Label != null) SpecialRewardTitle1Label.Text = UIBuild.Text("SpecialMissionTitle2");
        if (SpecialRewardTitle2Label != null) SpecialRewardTitle2Label.Text = UIBuild.Text("SpecialMissionRewardTitle");
    }

    /// <summary>
    /// Leaves the gauge, title and claim button alone; AllRefresh fills the gauge itself after
    /// calling this.
    /// </summary>
    private void ShowDone()
    {
        foreach (var l in new[] { SpecialProgreassLabel, SpecialRewardLabel, SpecialMissionLabel })
            if (l != null) l.Text = Done;
        RewardSprite?.SceneObject.SetActive(false);
    }

    /// <summary>Redraws the whole panel from the running mission.</summary>
    public void AllRefresh()
    {
        // With no mission left, return before loading one, so SMInfo keeps the last mission shown.
        if (!DM.GetPossibleSpecialMission())
        {
            ShowDone();
            if (ForegroundGaugeSprite != null) ForegroundGaugeSprite.Transform.LocalScale = Vector3.One;
            return;
        }
        SMInfo = DM.GetNowSpecialMissionData();
        // The index counts from 0 and the title from 1: index 4 shows as 5.
        if (SpecialTitleLabel != null)
            SpecialTitleLabel.Text = UIBuild.Text("SpecialMissionTitle") + " " + (DM.nNowMissionIndex + 1).ToString(CultureInfo.InvariantCulture);
        // Has to follow the SMInfo assignment, since the goal is read from there.
        Progress();
        // Undoes the hiding done by ShowDone, in case missions are available again.
        RewardSprite?.SceneObject.SetActive(true);
        // A reward type without an icon keeps the sprite already shown.
        if (RewardSprite != null && RewardIcon(SMInfo.eMissionRewardType, InPopup) is { } icon)
        {
            RewardSprite.SpriteName = icon;
            FitIcon();
        }
        if (SpecialRewardLabel != null) SpecialRewardLabel.Text = SMInfo.nMissionRewardValue.ToString(CultureInfo.InvariantCulture);
        if (SpecialMissionLabel != null && DescriptionKey(SMInfo.eMissionType) is { } key)
        {
            string format = UIBuild.Text(key);
            // A text with a malformed placeholder makes Format throw; the raw text is then shown
            // instead of breaking the redraw.
            try { SpecialMissionLabel.Text = string.Format(CultureInfo.InvariantCulture, format, SMInfo.nMissionCompleteValue); }
            catch (FormatException) { SpecialMissionLabel.Text = format; }
        }
    }

    /// <summary>Redraws the progress, gauge and claim button against the mission last shown.</summary>
    public void Progress()
    {
        // Held as a float so that the division below keeps its fraction: 50 of 200 gives 0.25, not
        // 0. A goal of 0 or less counts as reached, which also avoids dividing by zero.
        float goal = SMInfo.nMissionCompleteValue;
        float ratio = goal > 0 ? DM.nNowMissionCompleteValue / goal : 1f;
        // This only ever reveals the claim button; below the goal nothing is switched back,
        // because Claim does that when the next mission starts.
        if (ratio >= 1f)
        {
            GetButton?.SceneObject.SetActive(true);
            RewardGauteObject?.SetActive(false);
            // Caps the gauge and percentage, not the count: 250 of 200 shows a full gauge and 100
            // percent, but passes 250 to the text.
            ratio = 1f;
        }
        if (SpecialProgreassLabel != null)
        {
            string format = UIBuild.Text("SpecialMissionCompleteText");
            try
            {
                // The cast drops the fraction, so 199 of 200 passes 99 as the percentage.
                SpecialProgreassLabel.Text = string.Format(CultureInfo.InvariantCulture, format,
                    DM.nNowMissionCompleteValue, SMInfo.nMissionCompleteValue, (int)(ratio * 100));
            }
            catch (FormatException) { SpecialProgreassLabel.Text = format; }
        }
        // The ratio serves directly as the horizontal scale, so the gauge sprite's unscaled width
        // stands for a finished mission.
        if (ForegroundGaugeSprite != null) ForegroundGaugeSprite.Transform.LocalScale = new Vector3(ratio, 1, 1);
    }

    /// <summary>The game state's progress event: the done texts once no mission is left, else the progress.</summary>
    public void ProgressEvent()
    {
        // Does not reload SMInfo: the new count is measured against the goal of the mission last
        // drawn by AllRefresh.
        if (!DM.GetPossibleSpecialMission())
        {
            ShowDone();
            return;
        }
        Progress();
    }

    /// <summary>Fits the reward icon into its frame.</summary>
    public void FitIcon()
    {
        var s = RewardSprite;
        var frame = RewardSpriteRectObject;
        if (s == null || frame == null) return;
        // The factor below is worked out from the sprite's own size, so that size is restored
        // first; otherwise the previous icon's dimensions would be used.
        s.MakeNativeSize();
        // A sprite without a size would lead to a division by zero, so it is left unscaled.
        if (s.Width <= 0 || s.Height <= 0) return;
        // The popup fits the longer side to the frame, while the tab makes the icon 60 percent of
        // the frame's width whatever its height. An 80 by 40 icon in a 60 by 60 frame gets 60 / 80
        // = 0.75 in the popup and 36 / 80 = 0.45 on the tab.
        float k = InPopup
            ? (s.Width > s.Height ? frame.Width / (float)s.Width : frame.Height / (float)s.Height)
            : frame.Width * 0.6f / s.Width;
        UIBuild.Scale(s, k);
    }

    /// <summary>The claim button: pays the shown mission and starts the next one.</summary>
    public void Claim()
    {
        var dm = DM;
        // Tests the table row at the current index, not the display: a tap does nothing when the
        // index has no row or the count is still below that row's goal.
        if (!dm.m_vSpecialMissionList.TryGetValue(dm.nNowMissionIndex, out var row) || dm.nNowMissionCompleteValue < row.nMissionCompleteValue) return;
        if (InPopup) TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.StageMissionGet);
        dm.CompleteMessageFlag = false;
        dm.CompleteSpecialMission50Flag = false;
        // Pay before AllRefresh, which overwrites SMInfo with the next mission and would make this
        // pay the wrong reward.
        Grant(SMInfo);
        // Reset before the redraw, or the old count would be measured against the new goal and
        // could offer the next reward at once.
        dm.nNowMissionCompleteValue = 0;
        dm.nNowMissionIndex += 1;
        // Hide the button before AllRefresh, not after: Progress may show it again if the next
        // mission already counts as reached.
        GetButton?.SceneObject.SetActive(false);
        RewardGauteObject?.SetActive(true);
        AllRefresh();
        // With this mission paid, the mark on the mission button now depends on whether an
        // achievement reward can still be collected.
        dm.SetNewButtonActive(DefineEnum.GameNewButtonUIType.MISSION, dm.GetIsPossibleAchievementReward());
        dm.Commit("mission reward"); // the reward and the new running mission are kept at once
    }
}
