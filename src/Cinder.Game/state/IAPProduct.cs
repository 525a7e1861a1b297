namespace Cinder.Game.State;

/// <summary>
/// The 20 consumable store products, in product-id order. The save keeps the products a player
/// bought by these numbers, so the state layer owns the list and the store reads it.
/// </summary>
public enum IAPProduct
{
    GEM_01 = 0,
    GEM_02 = 1,
    GEM_03 = 2,
    GEM_04 = 3,
    GEM_05 = 4,
    GEM_06 = 5,
    PACKAGE_ATT01 = 6,
    PACKAGE_ATT02 = 7,
    PACKAGE_ATT03 = 8,
    PACKAGE_DEF01 = 9,
    PACKAGE_DEF02 = 10,
    PACKAGE_DEF03 = 11,
    PACKAGE_GROW01 = 12,
    PACKAGE_GROW02 = 13,
    PACKAGE_GROW03 = 14,
    PACKAGE_DRONE01 = 15,
    PACKAGE_DRONE02 = 16,
    PACKAGE_BUFF01 = 17,
    PACKAGE_BUFF02 = 18,
    PACKAGE_GOLD = 19,
    NUMBER_OF_PRODUCTS = 20,
}
