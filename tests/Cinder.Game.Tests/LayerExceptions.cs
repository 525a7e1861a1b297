namespace Cinder.Game.Tests;

/// <summary>
/// The references against the layers that are allowed, each "file: type -> named type". The layer
/// test fails on a back reference not listed here and on a listed one that is gone, so the list
/// only shrinks.
/// <para>
/// The one allowed: the save keeps the player's bought products (<c>DataManager.m_vBuyList</c>,
/// written and read by the save record) as the store's product enum, which the game's design
/// nests in the store's <c>Purchaser</c> class (<c>Purchaser.IAPProduct</c>), so the state layer
/// names that one enum of the shop.
/// </para>
/// </summary>
internal static class LayerExceptions
{
    public static readonly string[] Known =
    [
        "state/DataManager.Reset.cs: Cinder.Game.State.DataManager -> Cinder.Game.Shop.Purchaser.IAPProduct",
        "state/DataManager.SaveFields.cs: Cinder.Game.State.DataManager -> Cinder.Game.Shop.Purchaser.IAPProduct",
        "state/DataManager*.cs (field m_vBuyList): Cinder.Game.State.DataManager -> Cinder.Game.Shop.Purchaser.IAPProduct",
        "state/SaveDataRecord.Checks.cs: Cinder.Game.State.SaveDataRecordChecks -> Cinder.Game.Shop.Purchaser.IAPProduct",
        "state/SaveDataRecord.cs: Cinder.Game.State.SaveDataRecord -> Cinder.Game.Shop.Purchaser.IAPProduct",
    ];
}
