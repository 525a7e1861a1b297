/*
 * Runs the exchange of a rewarded ad for equipment materials. EquipCellScript creates the popup
 * and calls MaterialSetting, which remembers the cell and shows the offer. AdPlayClick stamps the
 * start time in DataManager and starts the ad, and OnAdsShowResultCallBack later checks that time
 * and the result before it adds materials. DataManager.AdPlayFlag is raised at the click and
 * lowered on each way out of the callback.
 */
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.Services;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// The equipment ad popup: offers materials of one cell's kind for watching a rewarded ad, and
/// thanks the player once the ad has finished.
/// </summary>
public sealed class EquipAdPopup : TQPopup.PopupBase
{
    /// <summary>
    /// The shortest time from click to result that can earn the reward: a result after 4.9 seconds
    /// is refused, one after 5 goes on to the next check.
    /// </summary>
    public const float AdAbuseSeconds = 5f;

    /// <summary>
    /// Set by MaterialSetting and read when the ad ends, to know which slot to pay; while it is
    /// null the callback refuses the reward.
    /// </summary>
    public EquipCellScript? EquipCell;
    public SceneObject? CloseButton, AdButton, OkButton;
    public UISprite? MaterialSprite;
    public UILabel? TextLabel;
    public UILabel? OkButtonLabel, CloseButtonLabel;

    private DataManager DM => DataManager.instance;

    public override void InitializePopup()
    {
        // The parts must be bound before Setup, which skips labels that are still null and would
        // leave them without captions.
        BindDefaultParts();
        UIBuild.BindWindowTweens(this);
        SetAppearAnimationType(DefineEnum.PopupAnimationType.Scale2);
        Setup();
    }

    /// <summary>The captions and fonts, once the parts are bound.</summary>
    public void Setup()
    {
        if (OkButtonLabel != null) OkButtonLabel.Text = UIBuild.Text("TreasurePopup_ButtonText2");
        if (CloseButtonLabel != null) CloseButtonLabel.Text = UIBuild.Text("Common_Close");
        UIBuild.Font(OkButtonLabel);
        UIBuild.Font(CloseButtonLabel);
        UIBuild.Font(TextLabel);
    }

    /// <summary>Shows the offer for the cell's material; each opening starts with the ad and close buttons.</summary>
    public void MaterialSetting(EquipCellScript Cell)
    {
        EquipCell = Cell;
        // A kind without a material icon ends here, leaving buttons, picture and text as they
        // were.
        if (EquipmentGrade.MaterialIcon(Cell.eType) is not { } icon) return;
        OkButton?.SetActive(false);
        CloseButton?.SetActive(true);
        AdButton?.SetActive(true);
        if (MaterialSprite != null) MaterialSprite.SpriteName = icon;
        if (TextLabel != null)
        {
            string format = UIBuild.Text("Popup_EquipText");
            string kind = UIBuild.Text(EquipmentGrade.SlotKey(Cell.eType));
            // The format comes from the language texts, so a malformed placeholder shows the raw
            // text instead of breaking the popup.
            try { TextLabel.Text = string.Format(format, kind); }
            catch (FormatException) { TextLabel.Text = format; }
        }
    }

    public void AdPlayClick()
    {
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
        // Stamped before the ad is requested, because the callback measures from this moment.
        DM.mAdPlayTime = Time.RealtimeSinceStartup;
        DM.AdPlayFlag = true;
        TQAds.instance.ShowRewardAD(OnAdsShowResultCallBack);
    }

    private static void Impossible() =>
        TQPopup.PopupManager.instance.CreateTextPopup(UIBuild.Text("ADImpossible"), false, DefineEnum.PopupAddType.Overlap);

    public void OnAdsShowResultCallBack(TQAds.TQRewardAdResultType result)
    {
        // Checked before the result itself, so even a Finished result is refused when it comes too
        // soon.
        if (Time.RealtimeSinceStartup - DM.mAdPlayTime < AdAbuseSeconds)
        {
            Log.Info("TarquellGames Ad Abusing");
            Impossible();
            DM.AdPlayFlag = false;
            return;
        }
        if (result != TQAds.TQRewardAdResultType.Finished || EquipCell == null)
        {
            Impossible();
            DM.AdPlayFlag = false;
            return;
        }
        int slot = (int)EquipCell.eType;
        DM.UpAddAchievementCount(DefineEnum.AchievementConditionType.WatchAD);
        // The equipment type doubles as the index into the item list; the range test keeps a type
        // without an entry from throwing.
        if (slot >= 0 && slot < DM.m_vHeroItemData.Count)
            DM.m_vHeroItemData[slot].nItemCount += CommonHeader.GetInstance().EquipAdAfterAddItemCount;
        // Follows the grant so that the equipment cells redraw with the new count.
        ListManager.GetInstance().UpgradeAllCell(DefineEnum.ListViewType.EquipmentAll);
        DM.UpAddAchievementCount(DefineEnum.AchievementConditionType.BuyEquipment);
        // Leaves OK as the only button, so the same offer cannot be played again until
        // MaterialSetting restores the ad button.
        OkButton?.SetActive(true);
        CloseButton?.SetActive(false);
        AdButton?.SetActive(false);
        if (TextLabel != null) TextLabel.Text = UIBuild.Text("Coupon_GetText");
        UIBuild.Font(TextLabel);
        DM.SetNewButtonActive(DefineEnum.GameNewButtonUIType.EQUIPMENT, DM.isEquipUpgradePossible());
        DM.AdPlayFlag = false;
        DM.Commit("ad reward"); // the materials are a lasting grant
    }
}
