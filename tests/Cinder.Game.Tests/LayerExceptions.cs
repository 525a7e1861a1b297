namespace Cinder.Game.Tests;

/// <summary>
/// References against the layers not yet mended, each "file: type -> named type". The layer test
/// fails on a back reference not listed here and on a listed one that is gone, so the list only shrinks.
/// </summary>
internal static class LayerExceptions
{
    public static readonly string[] Known =
    [
        "presentation/BattleScreenServices.cs: Cinder.Game.Presentation.BattleScreenServices -> Cinder.Game.Shop.BossResultPopup",
        "presentation/EffectManager.cs: Cinder.Game.Presentation.EffectManager -> Cinder.Game.Battle.MonsterTemplates",
        "presentation/PopupBase.cs: TQPopup.PopupBase -> TQNetwork.NetworkManager",
        "presentation/PresentationLayer.cs: Cinder.Game.Presentation.PresentationLayer -> Cinder.Game.Flow.PopupTemplateTable",
        "presentation/PresentationLayer.cs: Cinder.Game.Presentation.PresentationLayer -> Cinder.Game.Flow.StoryTemplates",
        "presentation/PresentationLayer.cs: Cinder.Game.Presentation.PresentationLayer -> Cinder.Game.Growth.FairyUpgradePopup",
        "presentation/PresentationLayer.cs: Cinder.Game.Presentation.PresentationLayer -> Cinder.Game.Growth.GrowthTemplates",
        "presentation/PresentationLayer.cs: Cinder.Game.Presentation.PresentationLayer -> Cinder.Game.Shop.BossTemplates",
        "presentation/PresentationLayer.cs: Cinder.Game.Presentation.PresentationLayer -> Cinder.Game.Shop.DialogTemplates",
        "presentation/PresentationLayer.cs: Cinder.Game.Presentation.PresentationLayer -> Cinder.Game.Shop.Purchaser",
        "presentation/PresentationLayer.cs: Cinder.Game.Presentation.PresentationLayer -> Cinder.Game.Shop.StoreTemplates",
        "presentation/ResourceManager.cs: Cinder.Game.Presentation.ResourceManager -> Cinder.Game.Battle.BattleObjectTemplates",
        "state/CommonHeader.cs: Cinder.Game.State.CommonHeader -> Cinder.Game.Services.ServerSettings",
        "state/DataManager.Reset.cs: Cinder.Game.State.DataManager -> Cinder.Game.Shop.Purchaser.IAPProduct",
        "state/DataManager.Save.cs: Cinder.Game.State.ViewStartupGuard -> Cinder.Game.Presentation.SceneBase",
        "state/DataManager.SaveFields.cs: Cinder.Game.State.DataManager -> Cinder.Game.Shop.Purchaser.IAPProduct",
        "state/DataManager.Tables.cs: Cinder.Game.State.DataManager -> TQTextLanguage.TextManager",
        "state/DataManager.cs (field m_vBuyList): Cinder.Game.State.DataManager -> Cinder.Game.Shop.Purchaser.IAPProduct",
        "state/SaveDataRecord.Checks.cs: Cinder.Game.State.SaveDataRecordChecks -> Cinder.Game.Shop.Purchaser.IAPProduct",
        "state/SaveDataRecord.cs: Cinder.Game.State.SaveDataRecord -> Cinder.Game.Shop.Purchaser.IAPProduct",
    ];
}
