using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The growth lists inside the real game view: its tab buttons open them and the registry reaches them.</summary>
public class GrowthGameViewTests
{
    [Fact]
    public void The_tab_buttons_show_their_lists_and_the_registry_refreshes_the_shown_one()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(30, more: dm => dm.m_nGold = 0));
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 2000));
        var growth = w.View.Part<GrowthTabsPart>().Growth!;
        var character = growth.CharacterTab!;
        Assert.Equal(7, character.CellObjectList.Count);
        Assert.Equal(8, growth.SkillTab!.SkillCellList[0].Count);
        Assert.Equal(20, growth.DroneTab!.DroneCellList.Count);

        w.View.ClickCharacterStatButton();
        w.Step();
        Assert.Equal(ActiveTabType.Character, w.Dm.m_eActiveTabType);
        Assert.All(character.CellObjectList, o => Assert.True(o.ActiveInHierarchy));
        Assert.False(growth.DroneTab.DroneCellList[0].ActiveInHierarchy);
        var att = character.CellObjectList[1].GetComponent<CharacterCellObject>()!;
        Assert.Equal(CharacterCellObject.ShortShade, att.ButtonSprite!.Color.R, 3);

        // Gold found in the lobby recolours the shown list through the game state's money refresh.
        w.Dm.AddGold(1_000_000);
        Assert.Equal(1f, att.ButtonSprite.Color.R);

        w.View.ClickSkillStatButton();
        w.Step();
        Assert.Equal(ActiveTabType.Skill, w.Dm.m_eActiveTabType);
        Assert.All(growth.SkillTab.SkillCellList[0], o => Assert.True(o.ActiveInHierarchy));
        var superAttack = growth.SkillTab.SkillCellList[0][1].GetComponent<SkillCellObject>()!;
        Assert.False(superAttack.UnlockSprite!.ActiveSelf); // wave 30 has opened it

        w.View.ClickDroneButton();
        w.Step();
        Assert.Equal(ActiveTabType.Skill, w.Dm.m_eActiveTabType);
        Assert.All(growth.DroneTab.DroneCellList, o => Assert.True(o.ActiveInHierarchy));
        Assert.False(character.CellObjectList[0].ActiveInHierarchy);

        // Opening a mini drone shows it in battle with the skill-use flash on it.
        w.Dm.GetMiniDroneInfo(MiniDroneType.MiniDrone3)!.nDroneLevel = 5; // drone 4 may open now
        var open = growth.DroneTab.DroneCellList[3].GetComponent<DroneCellObject>()!;
        Assert.False(open.mDroneInfo!.bDroneUnlockFlag);
        int t = 3;
        var drone = w.View.MiniDroneObject(t)!;
        int before = drone.Children.Count;
        open.DroneUpgrade();
        Assert.True(w.Dm.GetMiniDroneUnlockFlag(open.mDroneInfo.eDroneType));
        Assert.True(drone.SceneObject.ActiveSelf);
        Assert.Equal(before + 1, drone.Children.Count);
    }
}
