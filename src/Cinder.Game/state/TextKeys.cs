
namespace Cinder.Game.State;

/// <summary>
/// Text keys the game's code shows by name (the table rows carry the rest). Every key here must have
/// a text in all six languages of "Data/Text"; the content tests check it.
/// </summary>
public static partial class TextKeys
{
    public const string Common_Okay = "Common_Okay";
    public const string Common_Complete = "Common_Complete";
    public const string SaveSuccessedText = "SaveSuccessedText";
    public const string SaveFailedText = "SaveFailedText";
    public const string CloudSaveDataFailedText = "CloudSaveDataFailedText";
    public const string CloudLoadDataFaildText = "CloudLoadDataFaildText";
    public const string CloudLoadDataFaildText2 = "CloudLoadDataFaildText2";
    public const string RebootText = "RebootText";
    public const string CloudLoadAskText = "CloudLoadAskText";
    public const string CloudLoadAskYes = "CloudLoadAskYes";
    public const string ADImpossible = "ADImpossible";
    public const string ZombieCountText = "ZombieCountText";
    public const string PlayRewardText = "PlayRewardText";
    public const string MagicStoneLack = "MagicStoneLack";
    public const string LoginPleaseText = "LoginPleaseText";
    public const string CheckPleaseText = "CheckPleaseText";
    public const string BossLockText = "BossLockText";
    public const string FirstReviewCommonText = "FirstReviewCommonText";
    public const string FirstReviewYesButtonText = "FirstReviewYesButtonText";
    public const string FirstReviewNoButtonText = "FirstReviewNoButtonText";
    public const string SecondReviewCommonText = "SecondReviewCommonText";
    public const string SecondReviewYesButtonText = "SecondReviewYesButtonText";
    public const string SecondReviewNoButtonText = "SecondReviewNoButtonText";
    public const string ThirdReviewTitleText = "ThirdReviewTitleText";
    public const string LoadingText = "LoadingText";

    /// <summary>The floating text of a monster skill, by the skill's name ("Poison", "Runner" ...).</summary>
    public static string MonsterSkill(string skill) => "MonsterSkillText_" + skill;

    public static readonly string[] MonsterSkills = ["Poison", "SuicideBombing", "Stun", "LongAttackSwordLock", "SmallDevil", "SwordClear", "Runner", "Healer"];

    /// <summary>The toast of a special mission's progress, by mission kind (argument: the percent reached).</summary>
    public static string MissionToast(DefineEnum.SpecialMissionType kind) => "MissionToastText_" + kind switch
    {
        DefineEnum.SpecialMissionType.MonsterHunt => "Monster",
        _ => kind.ToString(),
    };

    /// <summary>Every key above, for the completeness check of the text table.</summary>
    public static IEnumerable<string> All()
    {
        foreach (var f in typeof(TextKeys).GetFields())
            if (f.IsLiteral && f.GetRawConstantValue() is string s) yield return s;
        foreach (var s in MonsterSkills) yield return MonsterSkill(s);
        for (var k = Cinder.Game.State.DefineEnum.SpecialMissionType.TouchAttack; k < DefineEnum.SpecialMissionType.Max; k++) yield return MissionToast(k);
    }
}
