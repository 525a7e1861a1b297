using Cinder.Engine;
using Cinder.Engine.Scene;
using TQPopup;
using static DefineEnum;

/// <summary>
/// The one table of popup templates: for each popup type, the builder of its template (registered
/// under the popup folder with the type's name). The presentation layer registers every row when
/// it is first built, whichever scene builds it, so a popup type opens the same way however the
/// game was entered. A new popup is one row here.
/// </summary>
public static class PopupTemplateTable
{
    public static readonly IReadOnlyDictionary<PopupType, Action<SceneObject>> Builders = new Dictionary<PopupType, Action<SceneObject>>
    {
        [PopupType.ExitPopup] = DialogTemplates.BuildExit,
        [PopupType.PreferencesPopup] = DialogTemplates.BuildPreferences,
        [PopupType.BuffAdPopup] = DialogTemplates.BuildBuffAd,
        [PopupType.StoryPopup] = StoryTemplates.BuildViewer,
        [PopupType.PlayRewardPopup] = DialogTemplates.BuildPlayReward,
        [PopupType.GotoStorePopup] = StoreTemplates.BuildGotoStorePopup,
        [PopupType.EquipAdPopup] = GrowthTemplates.BuildEquipAdPopup,
        [PopupType.HudleRewardPopup] = DialogTemplates.BuildHudleReward,
        [PopupType.PackagePopup] = StoreTemplates.BuildPackagePopup,
        [PopupType.AppUpdatePopup] = DialogTemplates.BuildAppUpdate,
        [PopupType.LanguagePopup] = DialogTemplates.BuildLanguage,
        [PopupType.RunePopup] = GrowthTemplates.BuildRunePopup,
        [PopupType.FairyUpgradePopup] = FairyUpgradePopup.Build,
        [PopupType.BossStagePopup] = BossTemplates.BuildStagePopup,
        [PopupType.BossResultPopup] = BossTemplates.BuildResultPopup,
        [PopupType.StorePopup] = StoreTemplates.BuildStorePopup,
        [PopupType.MissionPopup] = GrowthTemplates.BuildMissionPopup,
        [PopupType.VocPopup] = DialogTemplates.BuildVoc,
        [PopupType.CheckTextPopup] = DialogTemplates.BuildCheckText,
        [PopupType.SelectPopup] = DialogTemplates.BuildSelect,
        [PopupType.ReviewPopup] = DialogTemplates.BuildReview,
    };

    /// <summary>The template path of a popup type.</summary>
    public static string PathOf(PopupType type) => PopupManager.PopupFolder + type;

    /// <summary>Registers every row not registered yet (a template already in place stays).</summary>
    public static void EnsureRegistered()
    {
        foreach (var (type, build) in Builders)
            if (!Resources.HasTemplate(PathOf(type))) Resources.RegisterTemplate(PathOf(type), build);
    }
}
