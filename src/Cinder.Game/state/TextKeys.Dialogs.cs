
/*
 * Holds the dialog keys in two forms: constants that code refers to by name, and the DialogTexts
 * array that lists what the dialogs show. Each constant declared here also has an entry in the
 * array, and the array adds keys declared elsewhere in the class plus the numbered ladder lines,
 * which have no constant. TextKeys.All reads only literal string fields, so it yields the
 * constants but neither the array nor the ladder lines in it. Most array entries repeat the key as
 * a literal, so a changed key has to be changed in both places.
 */
namespace Cinder.Game.State;

/// <summary>Text keys of the general dialogs, the reward popups, the settings screen and the language choice.</summary>
public static partial class TextKeys
{
    public const string CheckText = "CheckText";
    public const string Common_Exit = "Common_Exit";
    /// <summary>
    /// Popup_ExitTitle, the one without a number, is declared with the title screen's keys;
    /// DialogTexts lists all three together.
    /// </summary>
    public const string Popup_ExitTitle2 = "Popup_ExitTitle2";
    public const string Popup_ExitTitle3 = "Popup_ExitTitle3";
    public const string Popup_Coupon_Cancel = "Popup_Coupon_Cancel";
    /// <summary>
    /// The spelling is part of the key: All yields this exact string and DialogTexts repeats it as
    /// a literal. Changing one letter means changing both of those and the key of the entry in the
    /// text table.
    /// </summary>
    public const string Popup_Coupon_CompleteButtontText = "Popup_Coupon_CompleteButtontText";
    public const string Popup_NewUpdateText = "Popup_NewUpdateText";
    public const string Popup_Voc_Title = "Popup_Voc_Title";
    public const string Popup_Voc_Hint = "Popup_Voc_Hint";
    public const string Popup_Voc_EmailText = "Popup_Voc_EmailText";
    public const string Popup_Voc_Sending = "Popup_Voc_Sending";
    public const string Popup_Voc_Sent = "Popup_Voc_Sent";
    public const string Popup_Voc_Failed = "Popup_Voc_Failed";
    public const string TreasurePopup_ButtonText2 = "TreasurePopup_ButtonText2";
    /// <summary>
    /// BuffAddText1 and BuffAddText2 are keys of their own, not the start of the
    /// Popup_BuffAd_buffText series below.
    /// </summary>
    public const string BuffAddText1 = "BuffAddText1";
    public const string BuffAddText2 = "BuffAddText2";
    /// <summary>
    /// The numbers start at 2: there is no constant for a Popup_BuffAd_buffText1, so code that
    /// builds these names from an index has to run from 2 to 5.
    /// </summary>
    public const string Popup_BuffAd_buffText2 = "Popup_BuffAd_buffText2";
    public const string Popup_BuffAd_buffText3 = "Popup_BuffAd_buffText3";
    public const string Popup_BuffAd_buffText4 = "Popup_BuffAd_buffText4";
    public const string Popup_BuffAd_buffText5 = "Popup_BuffAd_buffText5";
    public const string Popup_HudleTitle = "Popup_HudleTitle";
    public const string Popup_HudleLittleTitle = "Popup_HudleLittleTitle";
    public const string Popup_HudleMainText = "Popup_HudleMainText";
    public const string Popup_HudleMainText2 = "Popup_HudleMainText2";
    public const string Popup_PlayReward_Title = "Popup_PlayReward_Title";
    /// <summary>
    /// Also the stem of ladder keys: DialogTexts lists Popup_PlayReward_NextText1 to
    /// Popup_PlayReward_NextText11 beside this bare key. Those eleven are plain strings, so a
    /// search for uses of this constant does not find them, and a new value here leaves them as
    /// they are.
    /// </summary>
    public const string Popup_PlayReward_NextText = "Popup_PlayReward_NextText";
    /// <summary>
    /// Not the same key as PlayRewardGetText, declared with the battle screen's keys, or
    /// PlayRewardMoreGetText below. DialogTexts lists all three, so a mix-up still compiles and
    /// still finds a key that is on the list.
    /// </summary>
    public const string Popup_PlayReward_GetText = "Popup_PlayReward_GetText";
    /// <summary>
    /// DialogTexts takes this one through the constant, so a new value reaches the array by itself,
    /// unlike its neighbours here, which the array spells out.
    /// </summary>
    public const string Popup_PlayReward_ClaimedText = "Popup_PlayReward_ClaimedText";
    public const string Popup_PlayReward_WaitTimeText = "Popup_PlayReward_WaitTimeText";
    public const string Popup_PlayReward_NextUpdateText = "Popup_PlayReward_NextUpdateText";
    public const string OneMoreGetText = "OneMoreGetText";
    public const string BonusGetText = "BonusGetText";
    public const string PlayRewardMoreGetText = "PlayRewardMoreGetText";
    /// <summary>
    /// ADFail and ADImpossible are two separate keys; the second is declared among the general ones
    /// and enters DialogTexts by its constant.
    /// </summary>
    public const string ADFail = "ADFail";
    /// <summary>
    /// The settings captions from here to Popup_Preferences_LanguageText stand in DialogTexts in
    /// the same order, which makes the two easy to compare. A new caption has to be added there by
    /// hand, since nothing fills the array from the constants.
    /// </summary>
    public const string Popup_Preferences_Title = "Popup_Preferences_Title";
    public const string Popup_Preferences_BGMText = "Popup_Preferences_BGMText";
    public const string Popup_Preferences_SoundText = "Popup_Preferences_SoundText";
    public const string Popup_Preferences_NotiText = "Popup_Preferences_NotiText";
    public const string Popup_Preferences_StoneText = "Popup_Preferences_StoneText";
    public const string Popup_Preferences_RankingText = "Popup_Preferences_RankingText";
    public const string Popup_Preferences_AchieveText = "Popup_Preferences_AchieveText";
    public const string Popup_Preferences_ReviewText = "Popup_Preferences_ReviewText";
    public const string Popup_Preferences_CouponText = "Popup_Preferences_CouponText";
    public const string Popup_Preferences_SaveDataText = "Popup_Preferences_SaveDataText";
    public const string Popup_Preferences_LoadDataText = "Popup_Preferences_LoadDataText";
    public const string Popup_Preferences_VocText = "Popup_Preferences_VocText";
    public const string Popup_Preferences_LoginText = "Popup_Preferences_LoginText";
    public const string Popup_Preferences_LanguageText = "Popup_Preferences_LanguageText";
    public const string LanguagePopupTitleText = "LanguagePopupTitleText";
    public const string Popup_Preferences_On = "Popup_Preferences_On";
    public const string Popup_Preferences_Off = "Popup_Preferences_Off";

    /// <summary>Every key the dialogs show, the formatted ladder lines included.</summary>
    public static readonly string[] DialogTexts =
    [
        "CheckText",
        "Common_Exit",
        "Popup_ExitTitle",
        "Popup_ExitTitle2",
        "Popup_ExitTitle3",
        "Popup_Coupon_Cancel",
        "Popup_Coupon_CompleteButtontText",
        "Popup_NewUpdateText",
        "Popup_Voc_Title",
        "Popup_Voc_Hint",
        "Popup_Voc_EmailText",
        "Popup_Voc_Sending",
        "Popup_Voc_Sent",
        "Popup_Voc_Failed",
        "TreasurePopup_ButtonText2",
        "BuffAddText1",
        "BuffAddText2",
        "Popup_BuffAd_buffText2",
        "Popup_BuffAd_buffText3",
        "Popup_BuffAd_buffText4",
        "Popup_BuffAd_buffText5",
        "Popup_HudleTitle",
        "Popup_HudleLittleTitle",
        "Popup_HudleMainText",
        "Popup_HudleMainText2",
        "Popup_PlayReward_Title",
        "Popup_PlayReward_NextText",
        "Popup_PlayReward_GetText",
        "Popup_PlayReward_WaitTimeText",
        "Popup_PlayReward_NextUpdateText",
        "OneMoreGetText",
        "BonusGetText",
        "PlayRewardMoreGetText",
        "NextButton_RightNowRevivalText2",
        "ADFail",
        "Popup_PlayReward_NowText1",
        "Popup_PlayReward_NowText2",
        "Popup_PlayReward_NowText3",
        "Popup_PlayReward_NowText4",
        "Popup_PlayReward_NowText5",
        "Popup_PlayReward_NowText6",
        "Popup_PlayReward_NowText7",
        "Popup_PlayReward_NowText8",
        "Popup_PlayReward_NowText9",
        "Popup_PlayReward_NowText10",
        "Popup_PlayReward_NowText11",
        "Popup_PlayReward_NextText1",
        "Popup_PlayReward_NextText2",
        "Popup_PlayReward_NextText3",
        "Popup_PlayReward_NextText4",
        "Popup_PlayReward_NextText5",
        "Popup_PlayReward_NextText6",
        "Popup_PlayReward_NextText7",
        "Popup_PlayReward_NextText8",
        "Popup_PlayReward_NextText9",
        "Popup_PlayReward_NextText10",
        "Popup_PlayReward_NextText11",
        "Popup_Preferences_Title",
        "Popup_Preferences_BGMText",
        "Popup_Preferences_SoundText",
        "Popup_Preferences_NotiText",
        "Popup_Preferences_StoneText",
        "Popup_Preferences_RankingText",
        "Popup_Preferences_AchieveText",
        "Popup_Preferences_ReviewText",
        "Popup_Preferences_CouponText",
        "Popup_Preferences_SaveDataText",
        "Popup_Preferences_LoadDataText",
        "Popup_Preferences_VocText",
        "Popup_Preferences_LoginText",
        "Popup_Preferences_LanguageText",
        "LanguagePopupTitleText",
        "Popup_Preferences_On",
        "Popup_Preferences_Off",
        Common_Okay, Common_Close, Common_Get, Common_Complete, ADImpossible, CheckPleaseText, LoginPleaseText, RebootText,
        Popup_PlayReward_Text, PlayRewardGetText, Popup_PlayReward_ClaimedText,
    ];
}
