
/*
 * Names the store's texts as constants, so that a mistyped name in the code is a compile error and
 * not a failed lookup at run time. The constants hold only keys; the wording comes from the text
 * table, from which TextDataTable.Read hands over one text per language for each key. TextKeys.All
 * gathers them with the class's other literal strings, and their order here carries no meaning,
 * because GetFields promises none.
 */
namespace Cinder.Game.State;

/// <summary>Text keys of the store, its cells, packages and purchase messages.</summary>
public static partial class TextKeys
{
    public const string TabText_Store = "TabText_Store";
    public const string MenuName05 = "MenuName05";
    public const string MenuName06 = "MenuName06";
    public const string MenuName07 = "MenuName07";
    public const string Common_MagicStone = "Common_MagicStone";
    public const string Common_BuySuccess = "Common_BuySuccess";
    public const string BuyCashText = "BuyCashText";
    public const string BuyPackageCompleteText = "BuyPackageCompleteText";
    public const string BuyPackageBuffText = "BuyPackageBuffText";
    public const string BuyTicketText = "BuyTicketText";
    /// <summary>
    /// Begins with Popup_Stor, where the two keys after it begin with Popup_Store; the table's key
    /// has to match this letter for letter.
    /// </summary>
    public const string Popup_StorPrevePurchaseSuccessText = "Popup_StorPrevePurchaseSuccessText";
    public const string Popup_StorePurchaseFailedText = "Popup_StorePurchaseFailedText";
    public const string Popup_StorePurchasingUnavailableText = "Popup_StorePurchasingUnavailableText";
    public const string Store_PurchaseCancelledText = "Store_PurchaseCancelledText";
    public const string Store_PurchasePendingText = "Store_PurchasePendingText";
    public const string Store_ConfirmText = "Store_ConfirmText";
    public const string Store_ConfirmBuy = "Store_ConfirmBuy";
    public const string Store_ConfirmCancel = "Store_ConfirmCancel";
    public const string Store_GambleUnavailableText = "Store_GambleUnavailableText";
    public const string Store_BuyButton = "Store_BuyButton";
    public const string PowderAdAfteGetText = "PowderAdAfteGetText";
    public const string PowderCountText = "PowderCountText";
    /// <summary>
    /// DialogTexts lists this key too, as a literal, so a new value has to be written there as
    /// well.
    /// </summary>
    public const string NextButton_RightNowRevivalText2 = "NextButton_RightNowRevivalText2";
    public const string GoldPackageTitleText = "GoldPackageTitleText";
    public const string MaterialText_Weapon = "MaterialText_Weapon";
    public const string MaterialText_Armor = "MaterialText_Armor";
    public const string MaterialText_Shield = "MaterialText_Shield";
    public const string MaterialText_Helmet = "MaterialText_Helmet";
    public const string Common_CharacterStat_Att = "Common_CharacterStat_Att";
    public const string Common_CharacterStat_Hp = "Common_CharacterStat_Hp";
    public const string Common_CharacterStat_Def = "Common_CharacterStat_Def";
    public const string Common_CharacterStat_Critical = "Common_CharacterStat_Critical";
    public const string StoreCell_GameSpeedUpTitleText = "StoreCell_GameSpeedUpTitleText";
    public const string StoreCell_GoldGetTitleText = "StoreCell_GoldGetTitleText";
    public const string StoreCell_AutoAttackTitleText = "StoreCell_AutoAttackTitleText";
    public const string StoreCell_AutoHealTitleText = "StoreCell_AutoHealTitleText";
    /// <summary>
    /// The numbers go up in threes: 2, 5, 8, 11. PetAbilityText3, for example, has no constant, so
    /// All does not yield it.
    /// </summary>
    public const string PetAbilityText2 = "PetAbilityText2";
    public const string PetAbilityText5 = "PetAbilityText5";
    public const string PetAbilityText8 = "PetAbilityText8";
    public const string PetAbilityText11 = "PetAbilityText11";
}
