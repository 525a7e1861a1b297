/*
 * Pays out a list of milestone rewards and shows what was paid. InitializePopup sets the fixed
 * texts and fonts; RewardSetting then walks the list, passes each known kind to the data manager
 * and fills the next free slot, and PlaceSlots centres the slots in use. Granting and showing
 * happen in the same pass, so each call to RewardSetting pays its list again.
 */
using Cinder.Engine;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The milestone reward: grants a one-time bundle of gold, equipment materials and magic stones
/// the moment it is set, and shows it with fixed texts and a slot per reward.
/// </summary>
public sealed class HudleRewardPopup : DialogPopup, IHudleRewardPopup
{
    public UILabel? TitleLabel;
    public UILabel? RewardLabel;
    public UILabel? TextLabel;
    public UILabel? FairyTitleLabel;
    public UILabel? OkLabel;
    /// <summary>The reward slots: frame, picture and amount.</summary>
    public (UISprite Frame, UISprite Icon, UILabel Count)[] RewardSlots = [];

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        if (TitleLabel != null) TitleLabel.Text = T(TextKeys.Popup_HudleTitle);
        if (RewardLabel != null) RewardLabel.Text = T(TextKeys.Popup_HudleMainText2);
        if (TextLabel != null) TextLabel.Text = T(TextKeys.Popup_HudleMainText);
        if (FairyTitleLabel != null) FairyTitleLabel.Text = T(TextKeys.Popup_HudleLittleTitle);
        if (OkLabel != null) OkLabel.Text = T(TextKeys.Common_Okay);
        LanguageFont(TitleLabel, RewardLabel, TextLabel, FairyTitleLabel, OkLabel);
        foreach (var s in RewardSlots) LanguageFont(s.Count);
    }

    /// <summary>The picture of a reward kind; null for a kind that grants nothing.</summary>
    public static string? Picture(DefineEnum.HudleRewardType type) => type switch
    {
        DefineEnum.HudleRewardType.Gold => "ui_cash_8",
        DefineEnum.HudleRewardType.WeaponMaterial => "equipment_ui_11",
        DefineEnum.HudleRewardType.ArmorMaterial => "equipment_ui_12",
        DefineEnum.HudleRewardType.ShieldMaterial => "equipment_ui_13",
        DefineEnum.HudleRewardType.HelmetMaterial => "equipment_ui_14",
        DefineEnum.HudleRewardType.MagicStone => "ui_cash_1",
        _ => null,
    };

    /// <summary>Grants every entry in list order and shows them; kinds outside the six are skipped.</summary>
    public void RewardSetting(List<HudleRewardInfo> rewardInfo)
    {
        var dm = Dm;
        int slot = 0;
        // A null list counts as empty: nothing is granted and all slots are hidden.
        foreach (var info in rewardInfo ?? [])
        {
            int value = info.eRewardValue;
            switch (info.eRewardType)
            {
                case DefineEnum.HudleRewardType.Gold: dm.StoreAndAchievAddGold(value); break;
                // The first argument is the material index, 0 weapon, 1 armour, 2 shield, 3
                // helmet, the same order as EquipmentMaterialPopup.MaterialNameKeys.
                case DefineEnum.HudleRewardType.WeaponMaterial: dm.AddDropItem(0, value); break;
                case DefineEnum.HudleRewardType.ArmorMaterial: dm.AddDropItem(1, value); break;
                case DefineEnum.HudleRewardType.ShieldMaterial: dm.AddDropItem(2, value); break;
                case DefineEnum.HudleRewardType.HelmetMaterial: dm.AddDropItem(3, value); break;
                case DefineEnum.HudleRewardType.MagicStone: dm.AddMagicStone(value, false); break;
                default:
                    Log.Warn($"TarquellGames Milestone reward kind {info.eRewardType} grants nothing; skipped");
                    // Goes on to the next entry without using up a slot, so a skipped kind leaves
                    // no gap in the row.
                    continue;
            }
            // The grant is already made by now; entries beyond the last slot are paid but not
            // shown.
            if (slot < RewardSlots.Length)
            {
                var s = RewardSlots[slot++];
                s.Frame.SceneObject.SetActive(true);
                // Picture cannot be null here, because the kinds it maps are the ones the switch
                // grants. A new kind must be added to both.
                UIBuild.SetPicture(s.Icon, Picture(info.eRewardType)!);
                s.Count.Text = value.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        // Hides the slots this list did not fill, which may still be visible from the layout or an
        // earlier call.
        for (int i = slot; i < RewardSlots.Length; i++) RewardSlots[i].Frame.SceneObject.SetActive(false);
        PlaceSlots(slot);
    }

    private void PlaceSlots(int shown)
    {
        const float gap = 130f;
        // Centres the row on x = 0: three slots stand at -130, 0 and 130, two at -65 and 65, and a
        // single one at 0. With none shown the loop does not run.
        float x0 = -(shown - 1) * gap / 2f;
        for (int i = 0; i < shown; i++)
        {
            var t = RewardSlots[i].Frame.Transform;
            // Only x is laid out; the height set by the layout is kept.
            t.LocalPosition = new System.Numerics.Vector3(x0 + i * gap, t.LocalPosition.Y, 0);
        }
    }
}
