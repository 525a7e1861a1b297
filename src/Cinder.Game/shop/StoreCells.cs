/*
 * Fills the store's rows and carries out their purchases. Init copies a row into a cell and writes
 * its texts and pictures; a tap on the buy button then reads that stored row, takes the price and
 * calls GiveProduct, which pays the price back when the shared Give reports failure. Real-money
 * rows are handed to the purchaser instead and grant nothing in the click. The powder flag passed
 * to Description and Give tells the two tabs apart and must be the same in both, or the text
 * promises other amounts than are given. The ad cell has no row and pays one powder after a
 * finished ad.
 */
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>The parts every store cell has.</summary>
public abstract class StoreCellBase : UIReuseScrollViewCell
{
    /// <summary>
    /// The row the cell stands for at the moment. Init replaces it, and buying and refunding read
    /// it, so it must not change between taking the price and giving the product.
    /// </summary>
    public StoreInfo m_StoreData;
    public UIWidget? CellWidget;
    public UILabel? ProductLabel, TextLabel, PriceLabel;
    public UISprite? ProductSprite, BackgroundSprite, ProductBackgroundSprite, BonusSprite;
    public UILabel? BonusPercentLabel;
    public TQButton? BuyButton;
    public UISprite? BuyButtonSprite;

    /// <summary>
    /// Fetched anew at each use, so a cell never holds on to an old instance.
    /// </summary>
    protected DataManager DM => DataManager.instance;

    /// <summary>Sets the cell's width; the background and the right-hand button follow it.</summary>
    public void SetWidth(int width)
    {
        // Without the cell widget nothing is moved at all, not even the parts that do exist.
        if (CellWidget == null) return;
        CellWidget.SetSize(width, CellWidget.Height);
        BackgroundSprite?.SetSize(width, BackgroundSprite.Height);
        // Positions count from the cell's centre. At a width of 700 the button sits at 250, the
        // picture at -268, and the text starts at -190, is 340 wide and ends at 150, clear of the
        // 200 kept free on the right for the button.
        if (BuyButton != null) BuyButton.Transform.LocalPosition = new Vector3(width / 2f - 100, -4, 0);
        if (ProductBackgroundSprite != null) ProductBackgroundSprite.Transform.LocalPosition = new Vector3(-width / 2f + 82, 0, 0);
        if (ProductSprite != null) ProductSprite.Transform.LocalPosition = new Vector3(-width / 2f + 82, 0, 0);
        float textX = -width / 2f + 160;
        float textW = width - 160 - 200;
        foreach (var l in new[] { ProductLabel, TextLabel })
            if (l != null)
            {
                // The label is placed by its centre, hence the added half width. Its height on the
                // row is kept, so title and description stay on their own lines.
                l.Transform.LocalPosition = new Vector3(textX + textW / 2, l.Transform.LocalPosition.Y, 0);
                l.SetSize((int)textW, l.Height);
            }
    }

    public virtual void PurchaseDelegator(IAPProduct product, bool succeed) { }

    protected static void Sound(TQSound.eSound s) => TQSound.SoundManager.instance.SoundPlay(s);

    protected static void SuccessPopup() =>
        TQPopup.PopupManager.instance.CreateTextPopup(UIBuild.Text(TextKeys.Common_BuySuccess), false, DefineEnum.PopupAddType.Overlap);

    /// <summary>The description: formatted with the amounts that depend on the world number and the boss tickets.</summary>
    protected string Description(StoreInfo info, bool powder)
    {
        // The text may carry placeholders. Types with a case below fill them with the same
        // formulas that Give uses, so a change to an amount has to be made in both methods; other
        // types show the text unformatted.
        string format = UIBuild.Text(info.strComment);
        int w = StoreRules.WorldNumber(DM.m_nLastPlayWave);
        try
        {
            switch (info.ePackageProductType)
            {
                case DefineEnum.PackageProductType.BossTicket:
                    return string.Format(format, StoreRules.BossTickets(DM, powder));
                case DefineEnum.PackageProductType.EquipmentMaterialGamble:
                    // The two amounts grow with the world number, and the cash row gives ten times
                    // the powder row. In world 3 the powder text reads 3 and 15, the cash text 30
                    // and 150.
                    return powder ? string.Format(format, w, w * 5) : string.Format(format, w * 10, w * 50);
                case DefineEnum.PackageProductType.GoldGamble:
                    // Also stores the amount in Gold as a side effect of writing the text. Give
                    // does not read it back but works the amount out again.
                    Gold = powder ? w * CommonHeader.StoreAdDefaultBuyGold : w * CommonHeader.StoreDefaultBuyGold;
                    return string.Format(format, Gold);
                default:
                    return format;
            }
        }
        catch (FormatException)
        {
            // Thrown when a text has a stray brace or asks for more values than it is given. The
            // raw text is shown instead, so one bad entry does not stop the cell from being
            // filled.
            Log.Warn($"TarquellGames Store text {info.strComment} is not a valid format; shown as it stands");
            return format;
        }
    }

    /// <summary>
    /// The gold amount last written into a gold gamble's description; other product types leave it
    /// as it was.
    /// </summary>
    public int Gold;

    /// <summary>Grants the row's product after payment; false when nothing could be granted (the price is then refunded by the caller).</summary>
    protected bool Give(bool powder)
    {
        // The price must already have been taken, since nothing here checks or charges it. Direct
        // products show the success message and are granted at once. Gambles show no such message:
        // they open a popup, and their result is the one case that can be false.
        var info = m_StoreData;
        int v = info.nRewardValue;
        int w = StoreRules.WorldNumber(DM.m_nLastPlayWave);
        switch (info.ePackageProductType)
        {
            case DefineEnum.PackageProductType.Gold: SuccessPopup(); DM.StoreAndAchievAddGold(v); return true;
            case DefineEnum.PackageProductType.MagicStone: SuccessPopup(); DM.AddMagicStone(v, true); return true;
            // The first argument is the equipment slot: 0 weapon, 1 armor, 2 shield, 3 helmet. The
            // row's value is passed on as the second.
            case DefineEnum.PackageProductType.EquipWeapon: SuccessPopup(); DM.AddDropItem(0, v); return true;
            case DefineEnum.PackageProductType.EquipArmor: SuccessPopup(); DM.AddDropItem(1, v); return true;
            case DefineEnum.PackageProductType.EquipShield: SuccessPopup(); DM.AddDropItem(2, v); return true;
            case DefineEnum.PackageProductType.EquipHelmet: SuccessPopup(); DM.AddDropItem(3, v); return true;
            case DefineEnum.PackageProductType.GameSpeedBuff: SuccessPopup(); DM.UseBuffItem(DefineEnum.StoreBuffType.GameSpeed, v, false); return true;
            case DefineEnum.PackageProductType.GoldBuff: SuccessPopup(); DM.UseBuffItem(DefineEnum.StoreBuffType.Gold, v, false); return true;
            case DefineEnum.PackageProductType.AutoFairyAttackBuff: SuccessPopup(); DM.UseBuffItem(DefineEnum.StoreBuffType.AutoSword, v, false); return true;
            case DefineEnum.PackageProductType.AutoFairyHealBuff: SuccessPopup(); DM.UseBuffItem(DefineEnum.StoreBuffType.AutoHeal, v, false); return true;
            case DefineEnum.PackageProductType.AttackFairy: SuccessPopup(); DM.FairyBuy(DefineEnum.FairyType.Attaker, v); return true;
            case DefineEnum.PackageProductType.HealFairy: SuccessPopup(); DM.FairyBuy(DefineEnum.FairyType.Healer, v); return true;
            case DefineEnum.PackageProductType.EmergencyEscapeTicket:
                SuccessPopup();
                // The amount is fixed by the tab and not read from the row: 1 for powder, 10 for
                // cash. The refresh comes after the grant so that it sees the new count.
                DM.AddEmergencyEscapeTicket(powder ? 1 : 10);
                DM.EmergencyEscapeRefesh();
                return true;
            case DefineEnum.PackageProductType.BossTicket:
            {
                // Worked out once, before the tickets are added, so that the message and the grant
                // name the same number.
                int n = StoreRules.BossTickets(DM, powder);
                TQPopup.PopupManager.instance.CreateTextPopup(string.Format(UIBuild.Text(TextKeys.BuyTicketText), n), false, DefineEnum.PopupAddType.Overlap);
                DM.AddTicket(n, true);
                return true;
            }
            case DefineEnum.PackageProductType.EquipmentMaterialGamble:
                // The start value is passed as a plain object and its type differs by gamble: two
                // whole numbers for equipment material, the powder flag for runes, one amount for
                // gold. The popup that receives it has to expect that same type.
                return OpenGamble(DefineEnum.PopupType.EquipmentMaterialPopup, powder ? new[] { w, w * 5 } : new[] { w * 10, w * 50 });
            case DefineEnum.PackageProductType.RuneGamble:
                return OpenGamble(DefineEnum.PopupType.RuneBuyPopup, powder);
            case DefineEnum.PackageProductType.GoldGamble:
                return OpenGamble(DefineEnum.PopupType.GoldBuyPopup, powder ? w * CommonHeader.StoreAdDefaultBuyGold : w * CommonHeader.StoreDefaultBuyGold);
            default:
                return true; // level-ups occur only inside packages
        }
    }

    /// <summary>Opens a gamble popup with its start values; false when the game has none of that kind.</summary>
    private static bool OpenGamble(DefineEnum.PopupType type, object argument)
    {
        // Asked for by the base class, so one method opens all three gambles. A null result is the
        // failure that makes the caller return the price.
        var popup = TQPopup.PopupManager.instance.CreatePopup<TQPopup.PopupBase>(type);
        if (popup == null)
        {
            Log.Warn($"TarquellGames No {type} is registered; the purchase is refunded");
            TQPopup.PopupManager.instance.CreateTextPopup(UIBuild.Text(TextKeys.Store_GambleUnavailableText), false, DefineEnum.PopupAddType.Overlap);
            return false;
        }
        // A popup that does not take start values is still open at this point and counts as a
        // success, so the price is kept.
        if (popup is IPopupOpening opening) opening.Opening(argument);
        return true;
    }
}

/// <summary>A cell of the Cash tab: a row priced in magic stones or in real money.</summary>
public sealed class StoreCellObject : StoreCellBase
{
    /// <summary>
    /// Icon, label and value belong to the price in magic stones; a real-money price is written to
    /// PriceLabel instead.
    /// </summary>
    public UISprite? CashIcon;
    public UILabel? CashLabel, CashValueLabel;

    public void Init(StoreInfo info)
    {
        m_StoreData = info;
        if (ProductLabel != null) ProductLabel.Text = UIBuild.Text(info.strTitle);
        // Hidden first and shown again in the magic stone case, so a cell that is filled again
        // does not keep them from an earlier row.
        CashIcon?.SceneObject.SetActive(false);
        CashLabel?.SceneObject.SetActive(false);
        switch (info.eStorePriceType)
        {
            case DefineEnum.StorePriceType.Cash:
                if (CashValueLabel != null) CashValueLabel.Text = info.nPrice.ToString(CultureInfo.InvariantCulture);
                PriceLabel?.SceneObject.SetActive(false);
                CashIcon?.SceneObject.SetActive(true);
                CashLabel?.SceneObject.SetActive(true);
                break;
            case DefineEnum.StorePriceType.Money:
                if (BackgroundSprite != null) BackgroundSprite.SpriteName = "ui_store_26";
                if (BuyButtonSprite != null) BuyButtonSprite.SpriteName = "btn_teal";
                // The label is built from the store product as well as the row's own two prices,
                // so the text is left to StoreRules and not formatted here.
                if (PriceLabel != null) PriceLabel.Text = StoreRules.PriceLabel(StoreRules.CashProduct(info), info.nPrice, info.fUSPrice);
                CashValueLabel?.SceneObject.SetActive(false);
                break;
        }
        // Picture names count from 1 and row numbers from 0: row 0 shows ui_cash_1. Rows of
        // another menu keep the picture they have.
        if (info.eStoreMenuType == Cinder.Game.State.DefineEnum.StoreMenuType.Cash && ProductSprite != null)
            ProductSprite.SpriteName = "ui_cash_" + (info.nNumber + 1);
        if (TextLabel != null) TextLabel.Text = Description(info, powder: false);
    }

    public void BuyButtonClick()
    {
        Sound(TQSound.eSound.ButtonClick);
        var info = m_StoreData;
        switch (info.eStorePriceType)
        {
            case DefineEnum.StorePriceType.Money:
                // The waiting indicator and the buying flag are set before the purchase starts, so
                // both are in place however soon it answers. No product is granted on this path.
                Indicator.SetIndicator(true);
                TQStore.StoreManager.instance.m_bNowBuyFlag = true;
                Purchaser.BuyProduct(StoreRules.CashProduct(info));
                break;
            case DefineEnum.StorePriceType.Cash:
                // A balance equal to the price is enough. With too little, a toast is shown and
                // the method leaves before anything is charged.
                if (DM.m_nMagicStone < info.nPrice)
                {
                    TQPopup.PopupManager.instance.CreateToast(UIBuild.Text(TextKeys.MagicStoneLack), false);
                    return;
                }
                // Pay first, then give: GiveProduct returns the price when nothing could be
                // granted, so calling it without this charge could hand out stones that were never
                // paid.
                DM.UseMagicStone(info.nPrice);
                GiveProduct();
                Sound(TQSound.eSound.StageMissionGet);
                break;
        }
    }

    public void GiveProduct()
    {
        // Returns the full price. If a gamble for 300 stones cannot open its popup, the 300 just
        // taken are added again.
        if (!Give(powder: false)) DM.AddMagicStone(m_StoreData.nPrice, false);
    }

    public void OnAdsShowResultCallBack(bool result) { }
}

/// <summary>A cell of the Powder tab: a row priced in magic powder.</summary>
public sealed class StorePowderCellObject : StoreCellBase
{
    public UILabel? PowderLabel;

    public void Init(StoreInfo info)
    {
        m_StoreData = info;
        if (ProductLabel != null) ProductLabel.Text = UIBuild.Text(info.strTitle);
        if (PriceLabel != null) PriceLabel.Text = info.nPrice.ToString(CultureInfo.InvariantCulture);
        // The pictures of this tab follow on from an offset of 7: row 0 shows ui_cash_7 and row 2
        // shows ui_cash_9.
        if (info.eStoreMenuType == Cinder.Game.State.DefineEnum.StoreMenuType.Powder && ProductSprite != null)
            ProductSprite.SpriteName = "ui_cash_" + (info.nNumber + 7);
        if (TextLabel != null) TextLabel.Text = Description(info, powder: true);
    }

    public void BuyButtonClick()
    {
        Sound(TQSound.eSound.ButtonClick);
        var info = m_StoreData;
        // A row with any other kind of price is ignored here, after the click sound but before any
        // powder is taken.
        if (info.eStorePriceType != Cinder.Game.State.DefineEnum.StorePriceType.Powder) return;
        if (DM.m_nMagicPowder >= info.nPrice)
        {
            Sound(TQSound.eSound.StageMissionGet);
            // Charged before the product is given, because GiveProduct pays the price back on
            // failure and relies on it having been taken.
            DM.UseMagicPowder(info.nPrice);
            GiveProduct();
        }
        else
        {
            TQPopup.PopupManager.instance.CreateTextPopup(UIBuild.Text(TextKeys.Popup_StorePurchasingUnavailableText), false, DefineEnum.PopupAddType.Overlap);
        }
    }

    public void GiveProduct()
    {
        // The refund goes back in powder, the currency this cell charged, and for the full price
        // of the row.
        if (!Give(powder: true)) DM.AddMagicPowder(m_StoreData.nPrice, false);
    }
}

/// <summary>The first cell of the Powder tab: one rewarded ad pays one magic powder.</summary>
public sealed class StorePowderAdCellObject : StoreCellBase
{
    public UILabel? PowderCountLabel;
    /// <summary>
    /// The powder count last written to the label. It exists to notice changes and is not a balance
    /// to pay from.
    /// </summary>
    public int PowderBackupCount;

    /// <summary>Sets the cell up completely; runs once, when the cell is built.</summary>
    public void Setup()
    {
        UIBuild.Font(ProductLabel, TextLabel, PriceLabel, PowderCountLabel);
        if (ProductLabel != null) ProductLabel.Text = UIBuild.Text(TextKeys.MenuName06);
        // The 1 in the text has to agree with the amount added in the ad callback.
        if (TextLabel != null) TextLabel.Text = string.Format(UIBuild.Text(TextKeys.PowderAdAfteGetText), 1);
        if (PriceLabel != null) PriceLabel.Text = UIBuild.Text(TextKeys.NextButton_RightNowRevivalText2);
        PowderBackupCount = DM.m_nMagicPowder;
        WriteCount();
    }

    public void Init() { }

    private void WriteCount()
    {
        if (PowderCountLabel != null) PowderCountLabel.Text = string.Format(UIBuild.Text(TextKeys.PowderCountText), DM.m_nMagicPowder);
    }

    protected override void OnLateUpdate()
    {
        // Compares the balance with the last one shown and rewrites the text only when they
        // differ. This also catches powder spent or gained elsewhere, such as a purchase in
        // another cell, without those places knowing this label.
        if (DM.m_nMagicPowder == PowderBackupCount) return;
        PowderBackupCount = DM.m_nMagicPowder;
        WriteCount();
    }

    public void BuyButtonClick()
    {
        Sound(TQSound.eSound.ButtonClick);
        // The start time is stored before the ad is requested, so it is already there whenever the
        // callback runs.
        DM.mAdPlayTime = Time.RealtimeSinceStartup;
        TQAds.instance.ShowRewardAD(OnAdsShowResultCallBack);
    }

    public void OnAdsShowResultCallBack(TQAds.TQRewardAdResultType result)
    {
        // The guard comes before the result: if it does not pass, even a finished ad pays nothing
        // and the player sees the message that no ad is possible.
        if (!DM.AdGuardPasses())
        {
            AdImpossible();
            return;
        }
        // Anything but a finished ad ends in the message and pays nothing. The count on the label
        // is not touched here; the late update picks up the new balance.
        if (result == TQAds.TQRewardAdResultType.Finished) DM.AddMagicPowder(1, false);
        else AdImpossible();
    }

    private static void AdImpossible() =>
        TQPopup.PopupManager.instance.CreateTextPopup(UIBuild.Text(TextKeys.ADImpossible), false, DefineEnum.PopupAddType.Overlap);
}
