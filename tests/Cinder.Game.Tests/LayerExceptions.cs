namespace Cinder.Game.Tests;

/// <summary>
/// References against the layers not yet mended, each "file: type -> named type". The layer test
/// fails on a back reference not listed here and on a listed one that is gone, so the list only shrinks.
/// </summary>
internal static class LayerExceptions
{
    public static readonly string[] Known =
    [
        "state/CommonHeader.cs: Cinder.Game.State.CommonHeader -> Cinder.Game.Services.ServerSettings",
        "state/DataManager.Reset.cs: Cinder.Game.State.DataManager -> Cinder.Game.Shop.Purchaser.IAPProduct",
        "state/DataManager.SaveFields.cs: Cinder.Game.State.DataManager -> Cinder.Game.Shop.Purchaser.IAPProduct",
        "state/DataManager.cs (field m_vBuyList): Cinder.Game.State.DataManager -> Cinder.Game.Shop.Purchaser.IAPProduct",
        "state/SaveDataRecord.Checks.cs: Cinder.Game.State.SaveDataRecordChecks -> Cinder.Game.Shop.Purchaser.IAPProduct",
        "state/SaveDataRecord.cs: Cinder.Game.State.SaveDataRecord -> Cinder.Game.Shop.Purchaser.IAPProduct",
    ];
}
