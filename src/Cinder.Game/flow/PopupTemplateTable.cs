using Cinder.Engine;
using Cinder.Engine.Scene;
using TQPopup;
using static Cinder.Game.State.DefineEnum;
using Cinder.Game.Growth;
using Cinder.Game.Shop;

namespace Cinder.Game.Flow;

/// <summary>
/// The one table of popup templates: for each popup type, the builder of its template (registered
/// under the popup folder with the type's name). The presentation layer registers every row when
/// it is first built, whichever scene builds it, so a popup type opens the same way however the
/// game was entered. A new popup is one row here. It is part of the game's composition root: the
/// one table that names every screen's popup builders.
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
        [PopupType.TreasurePopup] = RewardTemplates.BuildTreasure,
        [PopupType.OfflineMoneyPopup] = RewardTemplates.BuildOfflineMoney,
        [PopupType.FreeMagicStonePopup] = RewardTemplates.BuildFreeStoneHub,
        [PopupType.FreeMagicStonePopup2] = RewardTemplates.BuildFreeStoneDetail,
        [PopupType.EquipmentMaterialPopup] = RewardTemplates.BuildEquipmentMaterial,
        [PopupType.RuneBuyPopup] = RewardTemplates.BuildRuneBuy,
        [PopupType.GoldBuyPopup] = RewardTemplates.BuildGoldBuy,
        [PopupType.CouponPopup] = ServiceTemplates.BuildCoupon,
        [PopupType.CouponTextPopup] = ServiceTemplates.BuildCouponText,
        [PopupType.BannerPopup] = ServiceTemplates.BuildBanner,
    };

    /// <summary>The template path of a popup type.</summary>
    public static string PathOf(PopupType type) => PopupManager.PopupFolder + type;

    /// <summary>Registers every row not registered yet (a template already in place stays).</summary>
    public static void EnsureRegistered()
    {
        foreach (var (type, build) in Builders)
            if (!Resources.HasTemplate(PathOf(type))) Resources.RegisterTemplate(PathOf(type), build);
    }

    /// <summary>Registers the rows of <paramref name="types"/> again, over whatever template stands in their place.</summary>
    public static void Register(params PopupType[] types)
    {
        foreach (var type in types) Resources.RegisterTemplate(PathOf(type), Builders[type]);
    }
}
