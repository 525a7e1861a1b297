
/*
 * Declares the string constants by which the battle screen and the prompts it opens ask for their
 * texts. Being compile-time constants, they are copied into the code that uses them, so a changed
 * value takes effect only once that code is rebuilt too. The class is spread over several
 * declarations that share one set of names, so declaring a key a second time does not compile.
 * Some captions here are also listed by DialogTexts.
 */
namespace Cinder.Game.State;

/// <summary>
/// Text keys of the battle screen's captions, hints, buttons and prompts, and of the shop and
/// reward prompts it opens. The screens look them up by these names.
/// </summary>
public static partial class TextKeys
{
    /// <summary>The automatic upgrade's summary: the gold spent, then one of the stat texts per stat bought (levels as {0}).</summary>
    public const string AutoUpgradeSummaryText = "AutoUpgradeSummaryText";
    /// <summary>
    /// Six constants in one declaration; reflection sees each as its own literal field, so All
    /// yields them one by one and each needs its own texts.
    /// </summary>
    public const string AutoUpgradeStat1 = "AutoUpgradeStat1", AutoUpgradeStat2 = "AutoUpgradeStat2", AutoUpgradeStat3 = "AutoUpgradeStat3",
        AutoUpgradeStat4 = "AutoUpgradeStat4", AutoUpgradeStat5 = "AutoUpgradeStat5", AutoUpgradeStat6 = "AutoUpgradeStat6";

    public const string TabText_Story = "TabText_Story";
    public const string TabText_Character = "TabText_Character";
    public const string TabText_Skill = "TabText_Skill";
    public const string TabText_Equipment = "TabText_Equipment";
    /// <summary>
    /// MenuName05 to MenuName07 are declared with the store's keys and MenuName04 has no constant,
    /// so the numbers are not a range to count through.
    /// </summary>
    public const string MenuName03 = "MenuName03";
    public const string PackageBanner = "PackageBanner";
    public const string Common_Heal = "Common_Heal";
    public const string Common_Attack = "Common_Attack";
    /// <summary>
    /// DialogTexts refers to this constant and to Common_Get, so renaming or removing either
    /// affects the dialogs' list as well.
    /// </summary>
    public const string Common_Close = "Common_Close";
    public const string Common_Get = "Common_Get";
    public const string Common_WaveOpen = "Common_WaveOpen";
    public const string Common_NetworkError = "Common_NetworkError";
    public const string Tutorial_Part2_1_1 = "Tutorial_Part2_1_1";
    public const string Tutorial_Part2_1_2 = "Tutorial_Part2_1_2";
    public const string Tutorial_Part112_1_2 = "Tutorial_Part112_1_2";
    /// <summary>
    /// Declared here although it shares the BossIngame_ prefix with keys in the world-boss group; a
    /// search for those keys has to cover both places.
    /// </summary>
    public const string BossIngame_ScoreText = "BossIngame_ScoreText";
    public const string Popup_PlayReward_Text = "Popup_PlayReward_Text";
    public const string SpecialMissionTitle2 = "SpecialMissionTitle2";
    public const string NextWaveLabel = "NextWaveLabel";
    public const string GotoHomeText = "GotoHomeText";
    public const string BossStageButtonText = "BossStageButtonText";
    public const string ComebackRewardButtonText = "ComebackRewardButtonText";
    public const string TodayRewardText = "TodayRewardText";
    public const string OnepunchDieTipText = "OnepunchDieTipText";
    /// <summary>
    /// These four keys begin with a small letter, and that is part of the value: C# string equality
    /// is case sensitive, so the table's key must have the same case.
    /// </summary>
    public const string buffButtonLabel_GameSpeed = "buffButtonLabel_GameSpeed";
    public const string buffButtonLabel_Gold2X = "buffButtonLabel_Gold2X";
    public const string buffButtonLabel_AutoFairyAttack = "buffButtonLabel_AutoFairyAttack";
    public const string buffButtonLabel_AutoFairyHeal = "buffButtonLabel_AutoFairyHeal";
    public const string SkillButtonUseText1 = "SkillButtonUseText1";
    public const string SkillButtonUseText2 = "SkillButtonUseText2";
    public const string SkillButtonUseText3 = "SkillButtonUseText3";
    public const string SkillLockText = "SkillLockText";
    public const string SkillEmergencyEscapeText = "SkillEmergencyEscapeText";
    public const string SkillEmergencyEscapePlusText = "SkillEmergencyEscapePlusText";
    public const string StageRewardCount = "StageRewardCount";
    public const string StageRewardGoal = "StageRewardGoal";
    public const string PlayRewardGetText = "PlayRewardGetText";
    public const string DungeonRankText = "DungeonRankText";
    public const string ClearMaterialGetText = "ClearMaterialGetText";
    public const string SpecialGiftText = "SpecialGiftText";
    public const string Skill23Refund = "Skill23Refund";
    public const string BossLessTicketText = "BossLessTicketText";
    public const string Popup_GotoStoreText = "Popup_GotoStoreText";
    public const string Popup_GotoStoreButtonText = "Popup_GotoStoreButtonText";
    public const string Coupon_NotCouponText = "Coupon_NotCouponText";
}
