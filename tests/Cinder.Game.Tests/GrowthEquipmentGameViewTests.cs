/*
 * Plays one weapon upgrade through the whole game view by tapping the screen positions of the tab
 * button and the cell's button, so layout and hit testing take part too. Loading must finish
 * before the view's parts are looked up. Each tap is followed by a few frames, so that it has been
 * handled before the state is read.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The Equipment tab in the game view, driven by taps as a player drives it.</summary>
public class GrowthEquipmentGameViewTests
{
    private static Vector2 DesignPoint(UIWidget w) => Cinder.Tests.Support.HeadlessEngine.DesignCentre(w);

    [Fact]
    public void Tapping_the_equipment_tab_then_a_cell_upgrade_button_upgrades_the_weapon()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(12));
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 600));
        w.Step(2);
        var tab = w.View.Part<GrowthTabsPart>().EquipmentTab!;
        Assert.All(tab.m_vCellObjectList, o => Assert.False(o.ActiveInHierarchy));

        var dm = w.Dm;
        var row = dm.GetEquipToIndex(EquipmentType.Weapon);
        // Materials and gold cover exactly one upgrade, so the gold must end on 0.
        dm.m_vHeroItemData[0].nItemCount = row.nMaterialNeedCount;
        dm.m_nGold = row.nGoldCost;
        w.Engine.Backend.Tap(DesignPoint(w.View.TabButtons[3]!.GetComponent<UIWidget>()!));
        w.Step(5);
        Assert.Equal(ActiveTabType.Equipment, dm.m_eActiveTabType);
        Assert.All(tab.m_vCellObjectList, o => Assert.True(o.ActiveInHierarchy));

        var cell = dm.EquipmentCellObjects[0]!.GetComponent<EquipCellScript>()!;
        Assert.True(cell.ExclamationMark!.ActiveSelf);
        w.Engine.Backend.Tap(DesignPoint(cell.MakeButtonSprite!));
        w.Step(5);
        Assert.Equal(1, dm.m_vEquipStorage[EquipmentType.Weapon]);
        Assert.Equal(0, dm.m_nGold);
        // The label is the stored index plus one: index 1 reads "Lv.2".
        Assert.Equal("Lv.2", cell.LevelLebel!.Text);
        Assert.Equal(1, dm.GetEquipToIndex(EquipmentType.Weapon).nTypeIndex);
    }
}
