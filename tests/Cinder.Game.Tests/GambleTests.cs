/*
 * Drives the gamble popups inside a StoreWorld and compares the kind and amount they draw with the
 * stock, magic stones and gold held by the data manager. The odds test calls the roll methods
 * directly thousands of times, while the purchase tests press a store cell and pick the resulting
 * popup out of PopupList. The tests advance frames with Step, so the frame counts decide whether a
 * reel or payout is still running at each check.
 */
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The three gambles: their odds over seeded rolls, and a purchase from the store through to the prize.</summary>
public sealed class GambleTests
{
    /// <summary>
    /// Runs 30 frames before handing the popup back, so callers start after its opening frames. The
    /// ! only quiets the compiler; Assert.NotNull is the check.
    /// </summary>
    private static T Open<T>(StoreWorld w, PopupType type) where T : PopupBase
    {
        var p = w.Popups.CreatePopup<T>(type)!;
        Assert.NotNull(p);
        w.Step(30);
        return p;
    }

    [Fact]
    public void Each_reel_draws_its_kinds_evenly_and_its_amount_from_the_stated_range()
    {
        using var w = new StoreWorld();
        // A fixed seed makes the draws repeatable, which the tolerance checks below rely on.
        Rng.Seed(2024);
        var materials = Open<EquipmentMaterialPopup>(w, PopupType.EquipmentMaterialPopup);
        const int rolls = 4000;
        var kinds = new int[4];
        var amounts = new Dictionary<int, int>();
        int before = Enumerable.Range(0, 4).Sum(i => w.Dm.m_vHeroItemData[i].nItemCount);
        long granted = 0;
        for (int i = 0; i < rolls; i++)
        {
            materials.GambleMaterial(10, 50); // the cash cell at world 1
            kinds[materials.materialRandomSeed]++;
            amounts[materials.nResultCount] = amounts.GetValueOrDefault(materials.nResultCount) + 1;
            granted += materials.nResultCount;
        }
        // Each of the 4 kinds is expected 1000 times in 4000 rolls; the 0.03 tolerance accepts 880
        // to 1120.
        foreach (int k in kinds) Assert.InRange(k / (double)rolls, 0.25 - 0.03, 0.25 + 0.03);
        Assert.Equal(10, amounts.Keys.Min());
        Assert.Equal(49, amounts.Keys.Max()); // 50 is never drawn
        // The 40 amounts from 10 to 49 are expected 100 times each, and 0.012 either way accepts
        // 52 to 148.
        foreach (var n in amounts.Values) Assert.InRange(n / (double)rolls, 1 / 40.0 - 0.012, 1 / 40.0 + 0.012);
        // Compares the stock summed over the four items, so it proves the total granted, not which
        // item received it.
        Assert.Equal(before + granted, Enumerable.Range(0, 4).Sum(i => (long)w.Dm.m_vHeroItemData[i].nItemCount));
        for (int i = 0; i < 400; i++)
        {
            materials.GambleMaterial(1, 5); // the powder cell
            Assert.InRange(materials.nResultCount, 1, 4);
        }

        var runes = Open<RuneBuyPopup>(w, PopupType.RuneBuyPopup);
        var runeKinds = new int[5];
        var range = new List<int>();
        for (int i = 0; i < rolls; i++)
        {
            // True rolls the range 2 to 10 and false 20 to 100, so even values of i are the small
            // rolls picked out below.
            runes.GambleMaterial(i % 2 == 0);
            runeKinds[runes.materialRandomSeed]++;
            range.Add(runes.nResultCount);
            Assert.InRange(runes.nResultCount, i % 2 == 0 ? 2 : 20, i % 2 == 0 ? 10 : 100);
        }
        foreach (int k in runeKinds) Assert.InRange(k / (double)rolls, 0.20 - 0.03, 0.20 + 0.03);
        // The amount is a truncated uniform float: 2..9 evenly for the powder, 10 almost never.
        var small = range.Where((_, i) => i % 2 == 0).ToList();
        // Half of the rolls, 2000, are small, so each of the 8 values is expected 250 times, with
        // 190 to 310 accepted.
        for (int v = 2; v <= 9; v++) Assert.InRange(small.Count(x => x == v) / (double)small.Count, 1 / 8.0 - 0.03, 1 / 8.0 + 0.03);
        Assert.True(small.Count(x => x == 10) <= 2);
    }

    [Fact]
    public void A_stone_priced_material_gamble_takes_the_price_once_grants_and_saves_before_the_reel_and_stops_on_the_drawn_kind()
    {
        using var w = new StoreWorld();
        w.Dm.m_nMagicStone = 100;
        var store = w.OpenStore();
        var cell = store.CashCellObjectList.Select(o => o.GetComponent<StoreCellObject>()!)
            .Single(c => c.m_StoreData.ePackageProductType == PackageProductType.EquipmentMaterialGamble);
        Assert.Equal("ui_cash_15", cell.ProductSprite!.SpriteName);
        int materials = Enumerable.Range(0, 4).Sum(i => w.Dm.m_vHeroItemData[i].nItemCount);
        int saves = w.Dm.SavesWritten;
        cell.BuyButtonClick();
        // No Step has run since the click, so the price, the grant and the save must all be done
        // inside BuyButtonClick.
        Assert.Equal(100 - cell.m_StoreData.nPrice, w.Dm.m_nMagicStone);
        var p = w.Popups.PopupList.OfType<EquipmentMaterialPopup>().Single();
        Assert.InRange(p.nResultCount, 10, 49);
        Assert.Equal(materials + p.nResultCount, Enumerable.Range(0, 4).Sum(i => w.Dm.m_vHeroItemData[i].nItemCount));
        Assert.True(w.Dm.SavesWritten > saves);
        Assert.True(p.ingFlag);
        p.GetMaterial(); // refused while the reel turns
        w.Step(241);
        Assert.Equal(-1f, p.EquipmentMaterialsTransform[p.materialRandomSeed]!.LocalPosition.Y, 2);
        w.Step(60 * 3 + 10);
        Assert.False(p.ingFlag);
        string digits = p.nResultCount.ToString();
        // Labels count from the units digit: for 37, label 0 shows 7 and label 1 shows 3.
        for (int k = 0; k < digits.Length; k++) Assert.Equal(digits[^(k + 1)].ToString(), p.MaterialCountLabel[k]!.Text);
        Assert.Equal(string.Format(w.T("EquipmentMaterialGetComment"), w.T(EquipmentMaterialPopup.MaterialNameKeys[p.materialRandomSeed]), p.nResultCount),
            p.GetLabel!.Text);
        Assert.Equal(100 - cell.m_StoreData.nPrice, w.Dm.m_nMagicStone); // taken once
        p.GetMaterial();
        w.Step(40);
        Assert.DoesNotContain(p, w.Popups.PopupList);
    }

    [Fact]
    public void The_gold_chest_pays_its_amount_exactly_in_five_bursts_and_closes_only_once_paid()
    {
        using var w = new StoreWorld();
        w.Dm.m_nMagicStone = 100;
        w.Dm.m_nLastPlayWave = 120; // world 3
        var store = w.OpenStore();
        var cell = store.CashCellObjectList.Select(o => o.GetComponent<StoreCellObject>()!)
            .Single(c => c.m_StoreData.ePackageProductType == PackageProductType.GoldGamble);
        long gold = w.Dm.m_nGold;
        cell.BuyButtonClick();
        var p = w.Popups.PopupList.OfType<GoldBuyPopup>().Single();
        Assert.Equal(3 * 200000, p.GetGold);
        Assert.True(w.Dm.GoldBuyCompleteFlag);
        // Pressed while GoldBuyCompleteFlag is still set, so the popup must remain in the list 30
        // frames later.
        p.CompleteButtonClick();
        w.Step(30);
        Assert.Contains(p, w.Popups.PopupList);
        w.Step(60 * 3);
        Assert.False(w.Dm.GoldBuyCompleteFlag);
        w.Dm.SettleHudCoinFlights();
        Assert.Equal(gold + 600000, w.Dm.m_nGold);
        p.CompleteButtonClick();
        w.Step(40);
        Assert.DoesNotContain(p, w.Popups.PopupList);
    }
}
