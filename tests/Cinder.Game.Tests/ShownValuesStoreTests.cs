/*
 * Walks a single path from a failed purchase to a paid one. With no magic stones but plenty of
 * powder, the player taps an unbought skill item, follows the prompt to the store, opens the
 * powder tab and buys the first cell priced in powder. Each screen is opened from the one before,
 * so the steps cannot be reordered, and a check after each shows where the path broke.
 */
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The store as a player reaches it: short of magic stones at a skill item, then the store's prompt.</summary>
public class ShownValuesStoreTests
{
    [Fact]
    public void Short_of_stones_the_player_reaches_the_store_and_a_powder_product_charges_the_price_it_shows()
    {
        using var p = Player.Enter(Saves.LaterPlay(30, more: dm =>
        {
            dm.m_nMagicStone = 0;
            dm.m_nMagicPowder = 100_000;
        }));
        p.Tap(p.View.TabButtons[2]!, settle: 30);
        var skills = p.View.Part<GrowthTabsPart>().Growth!.SkillTab!;
        p.Tap(skills.TabButtons[1]!.GetComponent<UIWidget>()!, settle: 30);
        // Picks an item that is paid for in stones and not yet owned. First throws if the sub-tab
        // has none.
        var item = skills.SkillCellList[1].Select(o => o.GetComponent<SkillCellObject>()!)
            .First(c => c.m_SkillInfo.nSkillUnlockType == 1 && !c.m_SkilLiveData!.bSkillUnlockStateFlag);
        p.Reveal(item.GetComponent<UIWidget>()!, skills.ScrollPanel[1]!);
        p.Tap(item.UpgradeButton!.GetComponent<UIWidget>()!, settle: 40);
        Expect.That("magic stones of a player who cannot pay for the skill", 0, p.Dm.m_nMagicStone);
        var prompt = SceneObject.FindObjectOfType<Cinder.Game.Shop.GotoStorePopup>();
        Assert.True(prompt != null && prompt.SceneObject.ActiveInHierarchy, "no prompt to visit the store");
        p.Tap(prompt!.GotoButtonLabel!.Transform.Parent!.SceneObject, settle: 60);
        var store = SceneObject.FindObjectOfType<StorePopup>();
        Assert.True(store != null && store.SceneObject.ActiveInHierarchy, "the store did not open");
        p.Tap(store!.TabButtons[StorePopup.PowderTab_]!.SceneObject, settle: 40);

        // Keeps active cells that are priced in powder and whose price is actually drawn, since
        // the label is read as a number below.
        var shown = store.PowderCellObjectList.Select(o => o.GetComponent<StorePowderCellObject>())
            .Where(c => c != null && c.SceneObject.ActiveInHierarchy && c.m_StoreData.eStorePriceType == StorePriceType.Powder)
            .Select(c => c!).Where(c => p.TextAt(c.PriceLabel).Length > 0).ToList();
        Expect.True("the powder tab shows a cell priced in powder", shown.Count > 0);
        var cell = shown[0];
        long price = p.Number(cell.PriceLabel);
        Expect.That("the price shown on the cell, against its table row", cell.m_StoreData.nPrice, price);
        // Read just before the tap, so the difference holds this purchase alone.
        long powder = p.Dm.m_nMagicPowder;
        p.Tap(cell.BuyButton!.SceneObject, settle: 30);
        Expect.That("powder paid for the purchase, against the price shown", price, powder - p.Dm.m_nMagicPowder);
    }
}
