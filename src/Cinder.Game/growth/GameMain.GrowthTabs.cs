using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Game.Growth;

namespace Cinder.Game.Battle;

// The growth tabs this part of the game view carries: the Equipment tab on its page of the growth
// tab, driven by the tab button through the growth-tab interface.
public sealed partial class GameMain
{
    /// <summary>The Achievement tab: its title, collect-all button, special mission and rows.</summary>
    public AchievementTabScript? mAchievementTabScript;

    /// <summary>Builds the Achievement tab on its page under the page title; its rows are made when it is first active.</summary>
    private void BuildAchievementTab()
    {
        if (TabObjects[AchievementTab] is not { } page) return;
        mAchievementTabScript = AchievementTabBuilder.Create(page, 684, 496, new Vector3(0, 218, 0), panelDepth: 21, sortingOrder: 0);
    }

    /// <summary>The Equipment tab's list.</summary>
    public EquipCharacterScript? EquipmentTab;

    /// <summary>Builds the Equipment tab, hidden, on its page under the page title.</summary>
    private void BuildEquipmentTab()
    {
        if (TabObjects[3] is not { } page) return;
        EquipmentTab = EquipCharacterScript.Create(page, 684, 496, new Vector3(0, 218, 0), panelDepth: 21, sortingOrder: 0);
        mEquipCharacterScript = EquipmentTab;
    }
}
