/*
 * Receives the outcome of a purchase through one of two entries: PurchaseDelegator for a plain
 * success or failure, PurchaseFailed for an end with a known reason. A success goes to Grant,
 * which chooses the goods by product number and leaves item packages to PakageBuy; the goods
 * themselves are booked in DataManager. Both entries finish by lowering the busy indicator and
 * clearing the two flags, which the code that starts a purchase has to raise beforehand. Popups
 * are closed before messages are created, because CloseAllPopup would take the message away too.
 */
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace TQStore;

/// <summary>
/// Turns the result of a real-money purchase into goods: it grants the product by the store
/// table, tells the player what was bought, and ends the store screen's busy state. A purchase
/// that ends without goods (cancelled, declined, unavailable or pending payment) ends the busy
/// state too, with its own message.
/// </summary>
public sealed class StoreManager : Component
{
    private static StoreManager? _instance;

    /// <summary>
    /// An engine reset drops the cached manager, so the next use of instance looks it up again
    /// instead of returning the one from before the reset.
    /// </summary>
    static StoreManager() => EngineCore.ResetHooks += () => _instance = null;

    /// <summary>The one store manager, found in the scene or made on a persistent object "StoreManager".</summary>
    public static StoreManager instance => PersistentInstance.Get(ref _instance, "StoreManager");

    /// <summary>
    /// Set in OnCreate; Grant and PakageBuy read their tables through it and need it filled.
    /// </summary>
    public DataManager DM = null!;

    /// <summary>A purchase started in this run waits for its result.</summary>
    public bool m_bNowBuyFlag;

    /// <summary>The purchase was started from the package offer popup.</summary>
    public bool mPackageFlag;

    protected override void OnCreate() => DM = DataManager.instance;

    private static string T(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    private static void TextPopup(string text) =>
        TQPopup.PopupManager.instance.CreateTextPopup(text, false, DefineEnum.PopupAddType.Overlap);

    /// <summary>Handles one purchase result.</summary>
    public void PurchaseDelegator(IAPProduct product, bool succeed)
    {
        Log.Info("Purchaser PurchaseCallback isSuccessed: " + (succeed ? "True" : "False"));
        // The offer popup is closed before the grant, so that the messages created further down
        // are not closed with it.
        if (mPackageFlag)
        {
            TQPopup.PopupManager.instance.CloseAllPopup();
            mPackageFlag = false;
        }
        if (succeed)
        {
            TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.StageMissionGet);
            Grant(product);
            // With the flag down, no purchase started in this run was waiting, so the player gets
            // a second message about an earlier purchase. The flag must therefore be read before
            // it is cleared at the end of this method.
            if (!m_bNowBuyFlag) TextPopup(T(TextKeys.Popup_StorPrevePurchaseSuccessText));
        }
        else
        {
            TextPopup(T(TextKeys.Popup_StorePurchaseFailedText));
        }
        // Reached after success and failure alike, so the screen does not stay busy whichever way
        // the purchase went.
        Indicator.SetIndicator(false);
        m_bNowBuyFlag = false;
    }

    /// <summary>A purchase that ended without goods; nothing is granted.</summary>
    public void PurchaseFailed(IAPProduct product, PurchaseFailureReason reason)
    {
        Log.Info($"Purchaser {product} ended without goods: {reason}");
        // A purchase the player called off leaves the pack offer open, to look again or close;
        // one the store could not make closes it as a result does.
        if (mPackageFlag && reason != PurchaseFailureReason.UserCancelled) TQPopup.PopupManager.instance.CloseAllPopup();
        // Lowered for every reason, even when the offer stays open after a cancel; another
        // purchase from that offer has to raise it again.
        mPackageFlag = false;
        switch (reason)
        {
            case PurchaseFailureReason.UserCancelled:
                // A cancel was the player's own choice, so a toast is enough; the other endings
                // get a popup.
                TQPopup.PopupManager.instance.CreateToast(T(TextKeys.Store_PurchaseCancelledText), false);
                break;
            case PurchaseFailureReason.PaymentPending:
                TextPopup(T(TextKeys.Store_PurchasePendingText));
                break;
            // Every other reason shares the text that PurchaseDelegator shows for a failure; the
            // exact reason is only in the log.
            default:
                TextPopup(T(TextKeys.Popup_StorePurchaseFailedText));
                break;
        }
        Indicator.SetIndicator(false);
        m_bNowBuyFlag = false;
    }

    /// <summary>
    /// Picks the goods by comparing enum numbers from low to high, so the order of IAPProduct
    /// matters: a product moved across GEM_06 or PACKAGE_DRONE02 would be granted as another kind.
    /// A product that fits no branch grants nothing.
    /// </summary>
    private void Grant(IAPProduct product)
    {
        int k = (int)product;
        if (product <= IAPProduct.GEM_06)
        {
            // The enum number is the table row, so the stone rows must keep the order of the enum.
            // A table that is too short logs an error and returns before any message or stones.
            if (k >= DM.vStoreCashInfo.Count) { Log.Error($"TarquellGames The store table has no magic-stone row {k}; {product} grants nothing"); return; }
            int amount = DM.vStoreCashInfo[k].nRewardValue;
            TextPopup(string.Format(T(TextKeys.BuyCashText), amount));
            DM.AddMagicStone(amount, true);
        }
        else if (product <= IAPProduct.PACKAGE_DRONE02)
        {
            // Package numbers start six above their place in the package table: product number 8
            // is package 2. The message has to follow this call, because PakageBuy closes all
            // popups at its end.
            PakageBuy(k - 6, false);
            TextPopup(T(TextKeys.BuyPackageCompleteText));
        }
        else if (product is IAPProduct.PACKAGE_BUFF01 or IAPProduct.PACKAGE_BUFF02)
        {
            // Rows 6 and 7 of the cash table hold the two buff products, the same rows that the
            // confirm dialog reads for their name and price.
            int row = product == IAPProduct.PACKAGE_BUFF01 ? 6 : 7;
            if (row >= DM.vStoreCashInfo.Count) { Log.Error($"TarquellGames The store table has no buff row {row}; {product} grants nothing"); return; }
            // One table value serves all four buffs below, so they are started with the same
            // length.
            int seconds = DM.vStoreCashInfo[row].nRewardValue;
            // Row 6 gives 1 and row 7 gives 2 as the number shown in the message.
            TextPopup(string.Format(T(TextKeys.BuyPackageBuffText), row - 5));
            DM.UseBuffItem(DefineEnum.StoreBuffType.GameSpeed, seconds, false);
            DM.UseBuffItem(DefineEnum.StoreBuffType.Gold, seconds, false);
            DM.UseBuffItem(DefineEnum.StoreBuffType.AutoSword, seconds, false);
            DM.UseBuffItem(DefineEnum.StoreBuffType.AutoHeal, seconds, false);
        }
        else if (product == IAPProduct.PACKAGE_GOLD)
        {
            // The amount depends on the last wave played at the moment of the grant, not on a
            // value fixed when the purchase began.
            DM.StoreAndAchievAddGold(StoreRules.GoldPackageAmount(DM.m_nLastPlayWave));
            TextPopup(T(TextKeys.BuyPackageCompleteText));
        }
    }

    /// <summary>Grants the contents of one item package as the store table lists them.</summary>
    public void PakageBuy(int ProductIndex, bool FullLevelUp)
    {
        // The index is a position in the package table. Anything outside it is logged and dropped
        // before goods, lists, popups or the pause are touched.
        if (ProductIndex < 0 || ProductIndex >= DM.vPackageProductData.Count)
        {
            Log.Error($"TarquellGames The store table has no package {ProductIndex}; nothing granted");
            return;
        }
        var package = DM.vPackageProductData[ProductIndex];
        foreach (var item in package.PackageProductInfo)
        {
            // The meaning of this number depends on the item type: it is an amount for gold and
            // magic stones, and the argument of the buff, equipment, fairy or stat call for the
            // rest.
            int v = item.eProductValue;
            switch (item.eProductType)
            {
                case DefineEnum.PackageProductType.Gold: DM.StoreAndAchievAddGold(v); break;
                case DefineEnum.PackageProductType.MagicStone: DM.AddMagicStone(v, true); break;
                // An equip item and a level-up item for the same slot take the same path, here and
                // in the three cases below.
                case DefineEnum.PackageProductType.EquipWeapon or DefineEnum.PackageProductType.WeaponLVUP: DM.UpgradeEquip(DefineEnum.EquipmentType.Weapon, v); break;
                case DefineEnum.PackageProductType.EquipArmor or DefineEnum.PackageProductType.ArmorLVUP: DM.UpgradeEquip(DefineEnum.EquipmentType.Armor, v); break;
                case DefineEnum.PackageProductType.EquipShield or DefineEnum.PackageProductType.ShieldLVUP: DM.UpgradeEquip(DefineEnum.EquipmentType.Shield, v); break;
                case DefineEnum.PackageProductType.EquipHelmet or DefineEnum.PackageProductType.HelmetLVUP: DM.UpgradeEquip(DefineEnum.EquipmentType.Helmet, v); break;
                case DefineEnum.PackageProductType.GameSpeedBuff: DM.UseBuffItem(DefineEnum.StoreBuffType.GameSpeed, v, false); break;
                case DefineEnum.PackageProductType.GoldBuff: DM.UseBuffItem(DefineEnum.StoreBuffType.Gold, v, false); break;
                case DefineEnum.PackageProductType.AutoFairyAttackBuff: DM.UseBuffItem(DefineEnum.StoreBuffType.AutoSword, v, false); break;
                case DefineEnum.PackageProductType.AutoFairyHealBuff: DM.UseBuffItem(DefineEnum.StoreBuffType.AutoHeal, v, false); break;
                case DefineEnum.PackageProductType.AttackFairy:
                    DM.FairyBuy(DefineEnum.FairyType.Attaker, v);
                    // The fairy is bought first and then raised to its top level. FullLevelUp
                    // matters only for the two fairy types; Grant passes false, so a paid package
                    // leaves the level alone.
                    if (FullLevelUp) DM.MaxLevelUpFairy(DefineEnum.FairyType.Attaker, v);
                    break;
                case DefineEnum.PackageProductType.HealFairy:
                    DM.FairyBuy(DefineEnum.FairyType.Healer, v);
                    if (FullLevelUp) DM.MaxLevelUpFairy(DefineEnum.FairyType.Healer, v);
                    break;
                case DefineEnum.PackageProductType.CharATTLVUP: DM.CharacterStatLevelUp(DefineEnum.HeroStatType.Att, v); break;
                case DefineEnum.PackageProductType.CharBIKELVUP: DM.CharacterStatLevelUp(DefineEnum.HeroStatType.Hp, v); break;
                case DefineEnum.PackageProductType.CharDEFLVUP: DM.CharacterStatLevelUp(DefineEnum.HeroStatType.Def, v); break;
                case DefineEnum.PackageProductType.CharCTLVUP: DM.CharacterStatLevelUp(DefineEnum.HeroStatType.CtPower, v); break;
                default: break; // tickets and gambles come with no goods inside a package
            }
        }
        // The lists are told once, after the whole package is booked, so they redraw from the
        // final values; with no listener the call is skipped.
        DataManager.ListUpgradeAllCell?.Invoke(DefineEnum.ListViewType.EquipmentAll);
        DataManager.ListUpgradeAllCell?.Invoke(DefineEnum.ListViewType.CharacterStatTab);
        DataManager.ListUpgradeAllCell?.Invoke(DefineEnum.ListViewType.SkillUnlockCheck);
        package.bPackageBuyFlag = true;
        // Closes the store as well as any offer, so a caller that wants to show a message must
        // create it after this method returns.
        TQPopup.PopupManager.instance.CloseAllPopup();
        // Lifts the game's pause now that no popup is left open.
        DM.GamePause(false);
    }
}
