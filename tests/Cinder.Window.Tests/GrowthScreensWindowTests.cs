/*
 * Drives the equipment tab, the rune, mission and advertisement popups, the achievement tab and
 * the reward toast in a real window, and judges them by screenshots and by the player's data. Each
 * test loads a game view at wave 40, writes the state a screen needs into the shared DataManager,
 * opens the screen and steps frames before the picture is taken. A popup must be closed and given
 * frames to go before the next tap, because WindowKit.Tap fails when something else lies under the
 * finger.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;

namespace Cinder.Window.Tests;

/// <summary>The equipment tab, the rune and mission popups and the achievement tab in the real window over the game view.</summary>
public class GrowthScreensWindowTests
{
    /// <summary>
    /// One session runs through all the screens, so each stage starts from the data and the screen
    /// the stage before it left.
    /// </summary>
    [WindowFact]
    public void The_equipment_tab_opens_from_its_button_upgrades_and_the_rune_and_mission_screens_show()
    {
        using var w = new WindowEngine();
        // Declared after the window, so it is disposed first and drops its set-up hook before the
        // window goes.
        using var game = new GameViewSession(w, 40);
        var view = game.View;
        var dm = DataManager.instance;
        dm.m_nGold = 5_000_000;
        dm.m_nMagicStone = 500;
        for (int i = 0; i < 4; i++) dm.m_vHeroItemData[i].nItemCount = 40;
        dm.m_vEquipStorage[DefineEnum.EquipmentType.Armor] = 12;
        w.Step(10);

        WindowKit.Tap(w, view.TabButtons[3]!);
        w.Step(30);
        var tab = view.Part<GrowthTabsPart>().EquipmentTab!;
        Assert.All(tab.m_vCellObjectList, o => Assert.True(o.ActiveInHierarchy));
        var opened = w.Shot("growth-equipment.png");

        var weapon = DataManager.instance.EquipmentCellObjects[0]!.GetComponent<EquipCellScript>()!;
        // Clicks the button directly, with no finger or hit test, so this stage checks the click's
        // effect on the stored data and the picture, not whether the button can be reached.
        weapon.MakeButton!.Click();
        w.Step(20);
        Assert.Equal(1, dm.m_vEquipStorage[DefineEnum.EquipmentType.Weapon]);
        var upgraded = w.Shot("growth-equipment-upgraded.png");

        var ad = TQPopup.PopupManager.instance;
        ad.CreatePopup<EquipAdPopup>(DefineEnum.PopupType.EquipAdPopup)!.MaterialSetting(weapon);
        w.Step(40);
        var adShot = w.Shot("growth-equipment-ad.png");
        ad.CloseAllPopup();
        w.Step(40);

        dm.m_vRuneInfoList[DefineEnum.RuneType.Speed].nRuneValue = 30;
        dm.m_vRuneInfoList[DefineEnum.RuneType.Critical].nRuneValue = 2;
        ad.CreatePopup<RunePopup>(DefineEnum.PopupType.RunePopup);
        w.Step(40);
        var runes = w.Shot("growth-runes.png");
        ad.CloseAllPopup();
        w.Step(40);

        dm.m_nMonsterKillCount = 150;
        // Half the current mission's target leaves it unfinished: a target of 100 would show 50.
        dm.nNowMissionCompleteValue = dm.GetNowSpecialMissionData().nMissionCompleteValue / 2;
        WindowKit.Tap(w, SceneObject.FindObjectsOfType<UIWidget>().First(x => x.SceneObject.Name == "MissionButton" && x.SceneObject.ActiveInHierarchy).SceneObject);
        w.Step(40);
        var mission = w.Shot("growth-missions.png");
        ad.CloseAllPopup();
        w.Step(40);

        // The achievement tab on a page of its own over the growth tab.
        var page = view.TabObjects[4]!;
        view.ClickDroneButton();
        // The tab is built under page 4, so it can only show while that page does; the drone
        // button is clicked first for that.
        var achievements = AchievementTabBuilder.Create(UIBuild.Child(page, "AchievementTab"), 684, 496, new Vector3(0, 218, 0), 22, 0);
        w.Step(2);
        achievements.Open();
        w.Step(20);
        var achievementShot = w.Shot("growth-achievements.png");

        var toast = MissionRewardPopup.Show(dm.GetNowSpecialMissionData());
        w.Step(20);
        var toastShot = w.Shot("growth-reward-toast.png");
        Assert.NotNull(toast);

        foreach (var p in new[] { opened, upgraded, adShot, runes, mission, achievementShot, toastShot })
        {
            Assert.True(p.DistinctColours() > 150, $"{p.Path} has only {p.DistinctColours()} colours");
            Assert.True(p.AllOpaque());
        }
        // DifferenceFrom gives a share of the pixels. On a 720 by 1280 picture 0.0005 is about 461
        // pixels, enough for one changed cell, while the 0.05 asked of the popups below is about
        // 46,000.
        Assert.True(opened.DifferenceFrom(upgraded) > 0.0005, "the upgrade changed nothing on screen");
        Assert.True(opened.DifferenceFrom(runes) > 0.05, "the rune popup does not show");
        Assert.True(runes.DifferenceFrom(mission) > 0.05, "the mission popup does not show");
    }

    [WindowFact]
    public void In_Korean_the_equipment_tab_and_the_finished_special_missions_read_in_Hangul()
    {
        using var w = new WindowEngine();
        // The language is switched in the set-up hook, before the view reads its data, so that its
        // labels are built from Korean text.
        using var game = new GameViewSession(w, 40, d =>
        {
            d.m_eCountryCode = DefineEnum.TQCountryCode.KR;
            TQTextLanguage.TextManager.instance.TextInitialize();
        });
        var view = game.View;
        var dm = DataManager.instance;
        dm.m_vEquipStorage[DefineEnum.EquipmentType.Helmet] = dm.GetEquipDataCount(DefineEnum.EquipmentType.Helmet) - 1;
        WindowKit.Tap(w, view.TabButtons[3]!);
        w.Step(10);
        view.Part<GrowthTabsPart>().EquipmentTab!.ScrollView!.MoveRelative(new Vector3(0, 560, 0));
        w.Step(30);
        var equipment = w.Shot("growth-equipment-kr.png");
        // The ending is the Korean counter word followed by the tag that closes a colour, so it
        // checks the language and the markup together.
        Assert.EndsWith("개[-]", dm.EquipmentCellObjects[1]!.GetComponent<EquipCellScript>()!.ItemCountLabel!.Text);

        // One past the last valid index, so no special mission is left: with 30 missions the
        // indexes run from 0 to 29 and this sets 30.
        dm.nNowMissionIndex = dm.m_vSpecialMissionList.Count;
        WindowKit.Tap(w, SceneObject.FindObjectsOfType<UIWidget>().First(x => x.SceneObject.Name == "MissionButton" && x.SceneObject.ActiveInHierarchy).SceneObject);
        w.Step(40);
        // Single throws unless exactly one mission popup is open, so a tap that opened none or two
        // fails here.
        var popup = TQPopup.PopupManager.instance.PopupList.OfType<MissionPopup>().Single();
        Assert.Equal(SpecialMissionPanel.Done, popup.Mission.SpecialMissionLabel!.Text);
        var missions = w.Shot("growth-missions-kr.png");
        foreach (var p in new[] { equipment, missions })
            Assert.True(p.DistinctColours() > 150, $"{p.Path} has only {p.DistinctColours()} colours");
    }
}
