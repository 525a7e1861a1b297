using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>
/// The store as a player reaches it from each of its doors (the tab bar's store button, the HUD's
/// stone counter, the settings' stone shop, the prompt when stones run short), and one purchase
/// made on each of its three tabs from there.
/// </summary>
public sealed class PlayerPathStoreTests
{
    public static TheoryData<string> Doors() => new() { "tab bar", "stone counter", "settings", "short of stones" };

    private static StorePopup? OpenStore() =>
        PopupManager.instance.PopupList.OfType<StorePopup>().FirstOrDefault(s => s.SceneObject.ActiveInHierarchy);

    /// <summary>Goes through one door; the store is open on its stone tab afterwards, or the test fails.</summary>
    private static StorePopup Enter(Player p, string door)
    {
        switch (door)
        {
            case "tab bar":
                p.TapWhenFree(p.Shown("StoreButton"));
                break;
            case "stone counter":
                p.TapWhenFree(p.Shown("MagicStoneCounter"));
                break;
            case "settings":
                p.TapWhenFree(p.Shown("PreferenceButton"));
                p.Step(40);
                p.TapWhenFree(p.Shown("MagicStoneButton"));
                break;
            case "short of stones":
                // A skill item priced in stones, with none held: the prompt to visit the store.
                p.TapWhenFree(p.View.TabButtons[2]!.GetComponent<UIWidget>()!);
                p.Step(30);
                var skills = p.View.Part<GrowthTabsPart>().Growth!.SkillTab!;
                p.TapWhenFree(skills.TabButtons[1]!.GetComponent<UIWidget>()!);
                p.Step(30);
                var item = skills.SkillCellList[1].Select(o => o.GetComponent<SkillCellObject>()!)
                    .First(c => c.m_SkillInfo.nSkillUnlockType == 1 && !c.m_SkilLiveData!.bSkillUnlockStateFlag);
                p.Reveal(item.GetComponent<UIWidget>()!, skills.ScrollPanel[1]!);
                p.TapWhenFree(item.UpgradeButton!.GetComponent<UIWidget>()!);
                p.Step(40);
                var prompt = SceneObject.FindObjectOfType<Cinder.Game.Shop.GotoStorePopup>();
                Assert.True(prompt is { SceneObject.ActiveInHierarchy: true }, "no prompt to visit the store");
                p.TapWhenFree(prompt!.GotoButtonLabel!.Transform.Parent!.SceneObject.GetComponent<UIWidget>()!);
                break;
        }
        p.Step(60);
        var store = OpenStore();
        Assert.True(store != null, $"the store did not open from the {door}");
        Expect.True($"the store from the {door} opens on its stone tab", store!.MenuPanels[StorePopup.CashTab_]!.ActiveSelf);
        Expect.Not($"the store from the {door} shows the powder tab too", store.MenuPanels[StorePopup.PowderTab_]!.ActiveSelf);
        return store;
    }

    /// <summary>Taps OK on every text popup the purchase left open.</summary>
    private static void CloseNotices(Player p)
    {
        for (int i = 0; i < 4; i++)
        {
            var notice = PopupManager.instance.PopupList.OfType<TextPopup>().LastOrDefault(t => t.SceneObject.ActiveInHierarchy && t.OKLabel is { } ok && ok.SceneObject.ActiveInHierarchy);
            if (notice == null) return;
            p.TapWhenFree(notice.OKLabel!.Transform.Parent!.SceneObject.GetComponent<UIWidget>()!);
            p.Step(40);
        }
    }

    /// <summary>Buys for real money through the desktop store's question.</summary>
    private static void ConfirmPurchase(Player p)
    {
        Assert.True(p.StepUntil(() => StoreConfirmDialog.Current != null, 120), "the purchase asked nothing");
        p.TapWhenFree(StoreConfirmDialog.Current!.BuyButton!.GetComponent<UIWidget>()!);
        p.Step(30);
    }

    [Theory]
    [MemberData(nameof(Doors))]
    public void The_store_opens_from_each_door_and_each_of_its_tabs_sells(string door)
    {
        using var p = Player.Enter(Player.RecordAt(30, dm =>
        {
            dm.m_nMagicStone = 0;
            dm.m_nMagicPowder = 100_000;
        }));
        var store = Enter(p, door);

        // Stones for real money on the stone tab.
        var pack = store.CashCellObjectList.Select(o => o.GetComponent<StoreCellObject>()!)
            .First(c => c.m_StoreData.eStorePriceType == StorePriceType.Money && c.m_StoreData.ePackageProductType == PackageProductType.MagicStone);
        p.Reveal(pack.BuyButton!.GetComponent<UIWidget>()!, store.ScrollPanel[StorePopup.CashTab_]!);
        p.TapWhenFree(pack.BuyButton!.GetComponent<UIWidget>()!);
        ConfirmPurchase(p);
        Expect.AtLeast("magic stones after buying a stone pack", 1, p.Dm.m_nMagicStone);
        Expect.That("magic stones stored after buying a stone pack", p.Dm.m_nMagicStone, p.Stored().MagicStones);
        CloseNotices(p);
        p.Step(40);

        // Goods for powder on the powder tab.
        p.TapWhenFree(store.TabButtons[StorePopup.PowderTab_]!.GetComponent<UIWidget>()!);
        p.Step(30);
        var powderCell = store.PowderCellObjectList.Select(o => o.GetComponent<StorePowderCellObject>())
            .First(c => c != null && c.m_StoreData.eStorePriceType == StorePriceType.Powder)!;
        int powder = p.Dm.m_nMagicPowder;
        p.Reveal(powderCell.BuyButton!.GetComponent<UIWidget>()!, store.ScrollPanel[StorePopup.PowderTab_]!);
        p.TapWhenFree(powderCell.BuyButton!.GetComponent<UIWidget>()!);
        p.Step(30);
        Expect.That("powder paid on the powder tab", powderCell.m_StoreData.nPrice, powder - p.Dm.m_nMagicPowder);
        CloseNotices(p);
        p.Step(40);

        // A package for real money on the package tab.
        p.TapWhenFree(store.TabButtons[StorePopup.PackageTab_]!.GetComponent<UIWidget>()!);
        p.Step(30);
        var package = store.PackageCellObjectList.Select(o => o.GetComponent<StorePackageCellObject>()!).First();
        int index = package.m_StoreData!.nPackageIndex;
        var buy = (package.Left.Root!.ActiveSelf ? package.Left : package.Right).BuyButton!.GetComponent<UIWidget>()!;
        p.Reveal(buy, store.ScrollPanel[StorePopup.PackageTab_]!);
        p.TapWhenFree(buy);
        ConfirmPurchase(p);
        Expect.True("the package bought on the package tab is the player's", p.Dm.vPackageProductData[index].bPackageBuyFlag);

        // Leaving the store gives the growth lists their tab back, so they refresh again.
        for (int i = 0; i < 5 && OpenStore() != null; i++) { p.Back(); p.Step(40); }
        Expect.Not("the store is still open after the back key", OpenStore() != null);
        Expect.Not("the store is still the recorded tab after it closed", p.Dm.m_eActiveTabType == ActiveTabType.Store);
    }
}
