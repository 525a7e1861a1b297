/*
 * Walks through the store popup and two package popups in a real window, keeping a screenshot of
 * each stage. The store's tabs are switched by direct calls, and each new tab is compared with the
 * picture before it, so a tab that fails to redraw is caught. A purchase is then started and
 * declined, and the package offers are drawn last.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Widgets;
using TQPopup;

namespace Cinder.Window.Tests;

public class StoreWindowTests
{
    /// <summary>Screenshots are kept in this temp folder after the run.</summary>
    private const string ShotFolder = "cinder-store-shots";

    private static Picture Keep(WindowEngine w, string name) => WindowKit.Keep(w, ShotFolder, name);

    [WindowFact]
    public void The_store_tabs_the_package_offer_and_the_purchase_question_draw_in_the_window()
    {
        using var w = new WindowEngine();
        WindowKit.PlayerLook();
        var dm = WindowKit.EnglishPlayer();
        dm.m_nMagicStone = 1234;

        var layer = WindowKit.Layer();
        w.Step(3);

        var store = layer.Popups.CreatePopup<StorePopup>(DefineEnum.PopupType.StorePopup)!;
        store.Setting();
        w.Step(40);
        var cash = Keep(w, "store-cash.png");
        Assert.True(cash.AllOpaque());
        Assert.True(cash.DistinctColours() > 150);
        // Ties the cells to the data: one cash cell for each entry of vStoreCashInfo.
        Assert.Equal(dm.vStoreCashInfo.Count, store.CashCellObjectList.Count);

        store.PowderTab();
        w.Step(10);
        var powder = Keep(w, "store-powder.png");
        Assert.True(powder.DifferenceFrom(cash) > 0.01);

        store.PackageTab();
        w.Step(10);
        var packages = Keep(w, "store-packages.png");
        Assert.True(packages.DifferenceFrom(powder) > 0.01);
        Assert.NotEmpty(store.PackageCellObjectList);

        // A real-money cell asks the player first; the question lies over the busy spinner.
        store.CashTab();
        w.Step(5);
        store.CashCellObjectList[0].GetComponent<StoreCellObject>()!.BuyButtonClick();
        w.Step(20);
        Assert.NotNull(StoreConfirmDialog.Current);
        Keep(w, "store-confirm.png");
        // Declining must also end the busy state: the indicator flag has to be down within the 30
        // frames that follow.
        StoreConfirmDialog.Current!.Answer(false);
        w.Step(30);
        Assert.False(Indicator.m_bIndicatorFlag);

        // Clears the store first, so that the package popup is pictured without it; the same is
        // done between the two packages.
        layer.Popups.CloseAllPopup();
        w.Step(30);
        layer.Popups.CreatePopup<PackagePopup>(DefineEnum.PopupType.PackagePopup)!.PackageSetting(DefineEnum.PackagePopupType.AttackPackage1);
        w.Step(40);
        Keep(w, "package-attack.png");
        layer.Popups.CloseAllPopup();
        w.Step(30);
        layer.Popups.CreatePopup<PackagePopup>(DefineEnum.PopupType.PackagePopup)!.PackageSetting(DefineEnum.PackagePopupType.BuffPackage1);
        w.Step(40);
        Keep(w, "package-buff.png");
    }
}
