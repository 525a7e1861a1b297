using System.Text.Json.Nodes;

namespace Cinder.Server;

/// <summary>The coupon codes a fresh database starts with (listed in the README).</summary>
public static class SeedData
{
    public static readonly CouponDefinition[] Coupons =
    [
        new("WELCOME", new JsonObject { ["MagicStone"] = 100, ["Gold"] = 50000 }),
        new("RUNEPACK", new JsonObject { ["RuneS"] = 3, ["RuneC"] = 3, ["RuneE"] = 3, ["RuneA"] = 3, ["RuneH"] = 3 }),
        new("TICKETS", new JsonObject { ["BossTicket"] = 5 }),
        new("BUFFS", new JsonObject { ["AutoBlessBuff"] = 600, ["AutoHealBuff"] = 600, ["GameSpeed"] = 600, ["GoldBuff"] = 600 }),
        new("MATERIALS", new JsonObject { ["SwordMaterial"] = 10, ["ArmorMaterial"] = 10, ["ShieldMaterial"] = 10, ["HelmetMaterial"] = 10 }),
        new("WAVE50", new JsonObject { ["Wave"] = 50 }),
        new("DAILYGEMS", new JsonObject { ["MagicStone"] = 20 }, Daily: true, AutoReward: true),
        new("DAILYGOLD", new JsonObject { ["Gold"] = 100000 }, Daily: true, AutoReward: true),
        new("DAILYRUNE", new JsonObject { ["RuneA"] = 1 }, Daily: true, AutoReward: true),
    ];

    /// <summary>Adds each seed code that the database does not have yet (its uses are kept).</summary>
    public static async Task ApplyAsync(IGameStore store)
    {
        foreach (var c in Coupons)
            if (!await store.HasCouponAsync(c.Code)) await store.PutCouponAsync(c);
    }
}
