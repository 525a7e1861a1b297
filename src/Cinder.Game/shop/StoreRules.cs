using System.Globalization;
using Cinder.Engine;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>The store's shared numbers: prices shown, the world number, boss tickets, the gold package and which packages are offered.</summary>
public static class StoreRules
{
    /// <summary>
    /// The price text of a real-money product: the store's localised price when it has one;
    /// otherwise the table's won price for Korean and its dollar price for every other language.
    /// </summary>
    public static string PriceLabel(IAPProduct product, int wonPrice, float usPrice)
    {
        string price = Purchaser.Price(product);
        if (!string.IsNullOrEmpty(price)) return price;
        if (DataManager.instance.m_eCountryCode == Cinder.Game.State.DefineEnum.TQCountryCode.KR)
            return "￦" + string.Format(CultureInfo.InvariantCulture, CommonHeader.GoldFormat, wonPrice);
        return "$ " + usPrice.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The world of the highest wave played: 1 for waves 1 to 50, 2 for 51 to 100, and so on.</summary>
    public static int WorldNumber(int lastPlayWave) =>
        (int)MathF.Ceiling(Math.Max(1, lastPlayWave) / (float)CommonHeader.WorldGap);

    /// <summary>
    /// Boss tickets one boss stage of the player's hundred waves costs. Waves beyond the boss table
    /// use its last row, and an empty table counts as 1 ticket.
    /// </summary>
    public static int BossTicketNeed(DataManager dm)
    {
        var rows = dm.vWorldBossMonsterInfo;
        if (rows.Count == 0) return 1;
        int r = (int)MathF.Ceiling(Math.Max(1, dm.m_nLastPlayWave) / 100f);
        int index = Math.Clamp(r - 1, 0, rows.Count - 1);
        if (index != r - 1) Log.Info($"TarquellGames Wave {dm.m_nLastPlayWave} lies beyond the boss table; its last row prices the tickets");
        return rows[index].nNeedTicketValue;
    }

    /// <summary>Boss tickets a store row grants: twice a stage's need for magic stones, a fifth of it (at least one) for magic powder.</summary>
    public static int BossTickets(DataManager dm, bool powder)
    {
        int need = BossTicketNeed(dm);
        return powder ? Math.Max(1, (int)(need * 0.2f)) : 2 * need;
    }

    /// <summary>Gold of the gold package: 200000 and 20000 more per wave played.</summary>
    public static long GoldPackageAmount(int lastPlayWave) => 200000L * lastPlayWave / 10 + 200000L;

    /// <summary>The real-money product a cash row sells: the buff products for rows 6 and 7, otherwise the product numbered by the row.</summary>
    public static IAPProduct CashProduct(DefineStruct.StoreInfo row) => row.nIndex switch
    {
        6 => IAPProduct.PACKAGE_BUFF01,
        7 => IAPProduct.PACKAGE_BUFF02,
        _ => (IAPProduct)row.nNumber,
    };
}
