
/*
 * Adds the world-boss texts to the partial TextKeys class as string constants whose value equals
 * their name. TextKeys.All finds them by reflection as public literal fields, so a constant added
 * here joins the completeness check by itself, and its key then needs a text in all six language
 * columns.
 */
namespace Cinder.Game.State;

/// <summary>Text keys of the world-boss stage list, its result popup and the in-battle boss notice.</summary>
public static partial class TextKeys
{
    public const string BossStagePopup_TitleText = "BossStagePopup_TitleText";
    public const string BossStageCell_TitleText = "BossStageCell_TitleText";
    public const string BossStageCell_EnterText = "BossStageCell_EnterText";
    public const string BossStageCell_BestScoreText = "BossStageCell_BestScoreText";
    public const string BossResultPopup_ClearText = "BossResultPopup_ClearText";
    public const string BossResultPopup_FailedText = "BossResultPopup_FailedText";
    public const string BossResultPopup_PrevScoreTitleText = "BossResultPopup_PrevScoreTitleText";
    public const string BossResultPopup_NowScoreTitleText = "BossResultPopup_NowScoreTitleText";
    public const string BossResultPopup_NewRecordText = "BossResultPopup_NewRecordText";
    public const string BossIngame_LevelUpText = "BossIngame_LevelUpText";
    public const string BossIngame_RewardUpText = "BossIngame_RewardUpText";
}
