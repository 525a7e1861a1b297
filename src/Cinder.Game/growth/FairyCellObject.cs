/*
 * Draws and drives one row of the fairy list from a FairyInfo record that belongs to DataManager.
 * DataSetting must come first: it picks the record by type and list index, stores it in
 * m_FairyInfo and draws everything, and until then the redraw methods return without effect. After
 * that the record's ePurchaseState decides which buttons show, and CellUpdate, InformationUpdate
 * and GoldCheckUpdate each refresh one part of the row. ButtonClick spends magic stones and
 * changes that record, while ClickUpgradeFairy hands the record and this cell to
 * FairyUpgradePopup, which calls InformationUpdate once the fairy has gained a level.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// One fairy of the Skill tab's fairy list: its picture, name and ability, and a buy button with
/// its price in magic stones, a use button, or the in-use mark; the fairies whose ability grows by
/// level also have an upgrade button that opens the fairy upgrade popup.
/// </summary>
public partial class FairyCellObject : Component, ICellLayout
{
    public UISprite? FairySprite;
    public UIWidget? FairyBackgroundRect;
    public UILabel? FairyTextLabel, FairyButtonLabel;
    public UILabel? FairyUseButtonLabel;
    /// <summary>
    /// Place in KindList, which also selects the picture and the ability title. DrawAbility asks
    /// DataManager by eType and this index, SetButtons by the record's own nFairyType and
    /// nFairyIndex, so both pairs must name the same fairy for the level text and the upgrade
    /// button to agree.
    /// </summary>
    public int m_nIndex;
    public UILabel? FairyNameLabel, FairySkillLabel, FairySkillCommentLabel;
    public UISprite? ButtonSprite, MGSprite;
    public UILabel? MGLabel;
    public SceneObject? FirstFairyTextLabelObject;
    public UILabel? FairyNormalLabel;
    public SceneObject? FairyBackgroundEffect;
    public UILabel? FairyUseLabel, FairyUpgradeLabel;
    public UIButton? FairyUpgradeButton, FairyUseButton, BuyButton;
    public UILabel? LevelLabel, GoldLabel;
    public DefineEnum.FairyType eType;
    /// <summary>
    /// The very object held in DataManager's list, not a copy, so a change of ePurchaseState made
    /// through either is seen by both. Null until DataSetting succeeds.
    /// </summary>
    public FairyInfo? m_FairyInfo;

    private static DataManager DM => DataManager.instance;

    protected override void OnCreate()
    {
        var texts = TQTextLanguage.TextManager.instance;
        foreach (var l in new[] { FairyTextLabel, FairyButtonLabel, FairyUseButtonLabel, FairyNameLabel, FairySkillLabel,
                     FairySkillCommentLabel, MGLabel, FairyNormalLabel, FairyUseLabel, FairyUpgradeLabel, LevelLabel, GoldLabel })
            texts.SetFont(l);
        // These captions do not depend on the fairy, so they are set once here; name, price, level
        // and ability wait for DataSetting.
        Caption(FairyUseButtonLabel, "PetChangePopup_NowPutOn");
        Caption(FairyNormalLabel, "PetChangePopup_NoAbility");
        Caption(FairyUseLabel, "VehicleUseButtonText");
        Caption(GoldLabel, "Common_MagicStone");
    }

    private static void Caption(UILabel? l, string key) { if (l != null) l.Text = UIBuild.Text(key); }

    private List<FairyInfo> KindList => eType == Cinder.Game.State.DefineEnum.FairyType.Healer ? DM.vHealerFairyInfo : DM.vAttackerFairyInfo;

    /// <summary>The picture of a fairy position: "helicopter" for attackers, "fairyheal" for healers (positions 1 and 2 swapped).</summary>
    public static string PictureOf(DefineEnum.FairyType type, int position)
    {
        // Attackers count straight up, so position 1 gives "helicopter2". Healer positions 0, 1,
        // 2, 3 give pictures 1, 3, 2, 4.
        if (type == Cinder.Game.State.DefineEnum.FairyType.Attaker) return "helicopter" + (position + 1);
        int n = position switch { 1 => 3, 2 => 2, _ => position + 1 };
        return "fairyheal" + n;
    }

    /// <summary>The ability title key of a position, or null for the first fairy.</summary>
    public static string? AbilityTitleOf(DefineEnum.FairyType type, int position)
    {
        bool attacker = type == Cinder.Game.State.DefineEnum.FairyType.Attaker;
        // Positions 1 to 3 share one title, and 4 and 5 have their own: a healer at 5 gives
        // "PetAbilityTitle6_2". Any other position gives null, so callers must rule those out
        // first.
        return position switch
        {
            1 or 2 or 3 => attacker ? "PetAbilityTitle1_2" : "PetAbilityTitle4_2",
            4 => attacker ? "PetAbilityTitle2_2" : "PetAbilityTitle5_2",
            5 => attacker ? "PetAbilityTitle3_2" : "PetAbilityTitle6_2",
            _ => null,
        };
    }

    /// <summary>Binds the cell to a fairy and draws it.</summary>
    public void DataSetting(DefineEnum.FairyType type, int index)
    {
        eType = type;
        m_nIndex = index;
        var list = KindList;
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range. On a miss nothing is redrawn.
        if ((uint)index >= (uint)list.Count)
        {
            Log.Warn($"Fairy cell for {type} {index}, which the fairy table lacks");
            return;
        }
        var info = list[index];
        m_FairyInfo = info;
        DrawAbility(info);
        if (FairyNameLabel != null) FairyNameLabel.Text = UIBuild.Text(info.strName);
        SetButtons(info);
        // Runs after m_FairyInfo is set because it reads that field; SetButtons chooses which
        // buttons show but leaves the buy button's picture to this call.
        GoldCheckUpdate();
    }

    private void DrawAbility(FairyInfo info)
    {
        int position = m_nIndex;
        // Pictures and titles are laid out for positions 0 to 5. A later fairy keeps the widgets
        // as they are here, though DataSetting still gives it a name and buttons.
        if (position > 5) return;
        if (FairySprite != null)
        {
            FairySprite.SpriteName = PictureOf(eType, position);
            FairySprite.MakePixelPerfect();
            // The width test also keeps the division below from dividing by zero.
            if (FairyBackgroundRect != null && FairySprite.Width > 0)
            {
                // Scales the picture to the background's width and keeps its proportions: a 120 x
                // 80 picture on a 90 wide background gives k = 0.75 and a size of 90 x 60. The
                // pixel-perfect step comes first so that a redraw starts from the picture's own
                // size, not from the last scaled one.
                float k = FairyBackgroundRect.Width / (float)FairySprite.Width;
                FairySprite.SetSize((int)(FairySprite.Width * k), (int)(FairySprite.Height * k));
            }
        }
        UIBuild.Show(FairyBackgroundEffect, position == 5);
        // The first fairy has no ability, so its fixed text replaces the title and comment, and
        // the level code below is skipped.
        if (position == 0)
        {
            UIBuild.Show(FirstFairyTextLabelObject, true);
            UIBuild.Show(FairySkillLabel, false);
            UIBuild.Show(FairySkillCommentLabel, false);
            return;
        }
        UIBuild.Show(FirstFairyTextLabelObject, false);
        UIBuild.Show(FairySkillLabel, true);
        UIBuild.Show(FairySkillCommentLabel, true);
        // Position 0 and those above 5 have already returned, so an index that the list holds has
        // a title key here.
        if (FairySkillLabel != null) FairySkillLabel.Text = UIBuild.Text(AbilityTitleOf(eType, position)!);
        if (position <= 3)
        {
            if (FairyUpgradeLabel != null) FairyUpgradeLabel.Text = UIBuild.Text("Common_Upgrade");
            var dm = DM;
            bool more = dm.GetFairyPossibleUpgrade(eType, position);
            int level = dm.GetFairyNowLevel(eType, position);
            // A fairy still at level 0 is described as it would be at level 1, so the buyer sees
            // what the purchase brings. From level 1 on the current level is used.
            int addLevel = more && level == 0 ? 1 : 0;
            // The ability is a fraction shown as a whole percentage, rounded up: 0.125 becomes
            // 12.5 and then 13. FairyUpgradePopup rounds the same way, so the two texts match.
            int number = (int)MathF.Ceiling(100f * dm.GetFairyLevelAbility(eType, position, addLevel));
            UIBuild.Show(LevelLabel, true);
            // When no upgrade is left the label reads "Lv.Max" whatever the number; at level 0 it
            // is blank.
            if (LevelLabel != null) LevelLabel.Text = !more ? "Lv.Max" : level > 0 ? "Lv." + level : "";
            if (FairySkillCommentLabel != null) FairySkillCommentLabel.Text = UIBuild.Format(info.strSkillComment, number);
        }
        else if (FairySkillCommentLabel != null) FairySkillCommentLabel.Text = UIBuild.Text(info.strSkillComment);
    }

    /// <summary>
    /// Each of the three states shows exactly one of the buy button, the use button and the in-use
    /// label. The upgrade button needs both an owned fairy and a level left to gain.
    /// </summary>
    private void SetButtons(FairyInfo info)
    {
        bool canUp = DM.GetFairyPossibleUpgrade(info.nFairyType, info.nFairyIndex);
        switch (info.ePurchaseState)
        {
            case DefineEnum.FairyState.Purchase:
                UIBuild.Show(BuyButton, true);
                UIBuild.Show(FairyUseButton, false);
                UIBuild.Show(FairyUpgradeButton, false);
                UIBuild.Show(FairyUseButtonLabel, false);
                if (MGLabel != null) MGLabel.Text = "x " + info.nFairyPrice;
                break;
            case DefineEnum.FairyState.Open:
                UIBuild.Show(BuyButton, false);
                UIBuild.Show(FairyUseButton, true);
                UIBuild.Show(FairyUpgradeButton, canUp);
                UIBuild.Show(FairyUseButtonLabel, false);
                break;
            case DefineEnum.FairyState.Use:
                UIBuild.Show(BuyButton, false);
                UIBuild.Show(FairyUseButton, false);
                UIBuild.Show(FairyUpgradeButton, canUp);
                UIBuild.Show(FairyUseButtonLabel, true);
                break;
        }
    }

    /// <summary>Redraws the buttons by purchase state.</summary>
    public virtual void CellUpdate()
    {
        if (m_FairyInfo == null) return;
        // An owned fairy has its buttons set again from the record. For one not yet bought, only
        // the magic stones held matter, so just the buy button's picture is refreshed.
        if (m_FairyInfo.ePurchaseState is DefineEnum.FairyState.Use or DefineEnum.FairyState.Open) SetButtons(m_FairyInfo);
        else GoldCheckUpdate();
    }

    /// <summary>Redraws the picture, the ability and the level.</summary>
    public void InformationUpdate()
    {
        if (m_FairyInfo != null) DrawAbility(m_FairyInfo);
    }

    /// <summary>The buy button's picture by whether the magic stones held reach the price.</summary>
    public void GoldCheckUpdate()
    {
        // Covers an unbound cell and an owned fairy in one test, since neither has a price to
        // compare.
        if (m_FairyInfo is not { ePurchaseState: DefineEnum.FairyState.Purchase } info) return;
        // Holding exactly the price is enough: at a price of 100, 99 stones give the off picture
        // and 100 the on picture. ButtonClick makes the same comparison, so keep the two alike.
        UIBuild.SetButtonSprite(ButtonSprite, BuyButton, DM.m_nMagicStone < info.nFairyPrice ? UIBuild.GrowthButtonOff : UIBuild.GrowthButtonOn);
    }

    /// <summary>The buy and use buttons: buys a fairy not yet owned, or puts an owned one to use.</summary>
    public void ButtonClick()
    {
        var dm = DM;
        var list = KindList;
        if ((uint)m_nIndex >= (uint)list.Count) return;
        var info = list[m_nIndex];
        m_FairyInfo = info;
        switch (info.ePurchaseState)
        {
            case DefineEnum.FairyState.Purchase:
                // Checked before anything changes, so a player short of stones is sent to the
                // store popup with the fairy still unbought.
                if (dm.m_nMagicStone < info.nFairyPrice)
                {
                    TQPopup.PopupManager.instance.CreatePopup<TQPopup.PopupBase>(DefineEnum.PopupType.GotoStorePopup);
                    return;
                }
                dm.UseMagicStone(info.nFairyPrice);
                // The fairy is marked as owned before FairyChange selects it. A purchase puts the
                // fairy to use at once, so the four Show calls below give the same layout as the
                // Use case of SetButtons.
                info.ePurchaseState = Cinder.Game.State.DefineEnum.FairyState.Open;
                dm.FairyChange(eType, m_nIndex);
                UIBuild.Show(FairyUpgradeButton, dm.GetFairyPossibleUpgrade(info.nFairyType, info.nFairyIndex));
                UIBuild.Show(FairyUseButton, false);
                UIBuild.Show(BuyButton, false);
                UIBuild.Show(FairyUseButtonLabel, true);
                TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.Sound_EquipLevelUp);
                // Skill type 1 is bought through the same call that the upgrade popup uses to
                // raise a level; other types are recorded by FairyBuy. The redraw follows so that
                // it reads the new level.
                if (info.nFairySkillType == 1) dm.LevelupFairy(info.nFairyType, info.nFairyIndex);
                else dm.FairyBuy(info.nFairyType, info.nFairyIndex);
                InformationUpdate();
                dm.Commit("fairy");
                GoldCheckUpdate();
                break;
            case DefineEnum.FairyState.Open:
                // Switching to an owned fairy costs no stones. The Use state has no case here, so
                // a click for the fairy already in use changes nothing.
                dm.FairyChange(eType, m_nIndex);
                TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.Sound_HeliUse);
                ListManager.GetInstance().UpgradeAllCell(DefineEnum.ListViewType.CharacterStatTab);
                dm.Commit("fairy");
                break;
        }
    }

    /// <summary>Opens the fairy upgrade popup for this fairy.</summary>
    public void ClickUpgradeFairy()
    {
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
        var popup = TQPopup.PopupManager.instance.CreatePopup<FairyUpgradePopup>(DefineEnum.PopupType.FairyUpgradePopup);
        // The cell passes itself along so that the popup can redraw this row after the upgrade.
        if (m_FairyInfo != null) popup?.FairySetting(m_FairyInfo, this);
    }

    public void Relayout(int width) => FairyCellLayout.Place(this, width);
}
