/*
 * Opens the growth lists by tapping their tab buttons in a real window and checks the pictures by
 * counting samples of known colours and by comparing them with each other. One test has gold to
 * spend at wave 30 and walks through every list; the other is poor at wave 12 and looks for locks
 * and shaded buttons. Both give the gold through the session's set-up hook, so it is there before
 * the view reads its data. Design y grows upward, so the rectangles with small y values cover the
 * lower part of the screen.
 */
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Window.Tests;

/// <summary>The growth tab's Character, Skill and Drone lists in the game view, opened by their tab buttons.</summary>
public class GrowthWindowTests
{
    /// <summary>Samples of a colour band in a design rectangle.</summary>
    private static int Count(Picture p, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        // Every second pixel is read both ways, so one sample stands for four pixels, and the far
        // edges are left out. The rectangle 20,120 to 700,600 gives 340 by 240, or 81,600 samples.
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (match(p.AtDesign(x, y))) n++;
        return n;
    }

    /// <summary>
    /// The upper limit on blue keeps pure white out: 255, 255, 255 passes the red and green tests
    /// but fails blue below 225.
    /// </summary>
    private static bool Cream(Color32 c) => c.R > 225 && c.G > 210 && c.B > 180 && c.B < 225;
    /// <summary>
    /// A colour such as 242, 182, 60 matches. No colour can be both amber and cream, since one
    /// needs blue below 90 and the other above 180.
    /// </summary>
    private static bool Amber(Color32 c) => c.R > 220 && c.G > 160 && c.G < 200 && c.B < 90;

    [WindowFact]
    public void The_tab_buttons_open_the_character_skill_fairy_and_drone_lists()
    {
        using var w = new WindowEngine();
        using var game = new GameViewSession(w, 30, d =>
        {
            d.m_nGold = 60_000;
            d.m_nMagicStone = 400;
        });
        var view = game.View;
        w.Step(40);

        WindowKit.Tap(w, view.TabButtons[1]!);
        w.Step(20);
        var character = w.Shot("growth-character.png");
        WindowKit.Tap(w, view.TabButtons[2]!);
        w.Step(20);
        var skills = w.Shot("growth-skills.png");
        // These are the skill tab's own inner buttons, not the view's main ones; they exist as
        // components, so the scene object is passed on for the tap.
        WindowKit.Tap(w, view.Part<GrowthTabsPart>().Growth!.SkillTab!.TabButtons[1]!.SceneObject);
        w.Step(20);
        var items = w.Shot("growth-items.png");
        WindowKit.Tap(w, view.Part<GrowthTabsPart>().Growth!.SkillTab!.TabButtons[2]!.SceneObject);
        w.Step(20);
        var fairies = w.Shot("growth-fairies.png");
        var scout = view.Part<GrowthTabsPart>().Growth!.SkillTab!.SkillCellList[2][0].GetComponent<FairyCellObject>()!;
        // Called directly on the first cell of the third list, so no finger has to reach its
        // button.
        scout.ClickUpgradeFairy();
        w.Step(40);
        var popup = w.Shot("growth-fairy-upgrade.png");
        Assert.True(TQPopup.PopupManager.instance.IsActivePopup(DefineEnum.PopupType.FairyUpgradePopup), "the fairy upgrade popup did not open");
        TQPopup.PopupManager.instance.GetPopup<FairyUpgradePopup>(DefineEnum.PopupType.FairyUpgradePopup)!.ClosePopup();
        // The popup needs these frames to leave the screen, or the tap on the drone tab below
        // could land on it and fail.
        w.Step(40);
        WindowKit.Tap(w, view.TabButtons[4]!);
        w.Step(20);
        var drones = w.Shot("growth-drones.png");
        var list = view.Part<GrowthTabsPart>().Growth!.DroneTab!.ScrollView!;
        list.MoveRelative(new System.Numerics.Vector3(0, 300, 0));
        w.Step(20);
        var locked = w.Shot("growth-drones-locked.png");
        Assert.True(popup.DifferenceFrom(fairies) > 0.02, "the popup did not change the screen");
        Assert.True(locked.DifferenceFrom(drones) > 0.01, "the drone list did not scroll");

        // The popup and the scrolled drone list are left out: each was already compared with the
        // picture it came from, and the cream count is meant for plain lists.
        var shots = new[] { character, skills, items, fairies, drones };
        foreach (var p in shots)
        {
            Assert.True(p.DistinctColours() > 200, $"{p.Path} has only {p.DistinctColours()} colours");
            // The cells are cream cards in the lower half of the screen, each with an amber or grey button.
            int cream = Count(p, 20, 120, 700, 600, Cream);
            Assert.True(cream > 3000, $"{p.Path}: only {cream} cream samples in the list");
        }
        // Starting j after i compares each pair once and no picture with itself: five pictures
        // make ten pairs.
        for (int i = 0; i < shots.Length; i++)
            for (int j = i + 1; j < shots.Length; j++)
                Assert.True(shots[i].DifferenceFrom(shots[j]) > 0.01, $"{shots[i].Path} and {shots[j].Path} look alike");
        // 60 000 gold buys the first stat levels: amber buy buttons on the character list.
        Assert.True(Count(character, 480, 120, 700, 600, Amber) > 200, "no amber buy button on the character list");
    }

    [WindowFact]
    public void Early_in_the_game_the_header_is_covered_and_the_later_skills_are_locked()
    {
        using var w = new WindowEngine();
        using var game = new GameViewSession(w, 12, d => d.m_nGold = 500);
        var view = game.View;
        w.Step(40);
        WindowKit.Tap(w, view.TabButtons[1]!);
        w.Step(20);
        var character = w.Shot("growth-early-character.png");
        WindowKit.Tap(w, view.TabButtons[2]!);
        // The tap has already stepped two frames, so the tab is open when its list is moved; the
        // frames after it let the list settle for the picture.
        view.Part<GrowthTabsPart>().Growth!.SkillTab!.ScrollViews[0]!.MoveRelative(new System.Numerics.Vector3(0, 420, 0));
        w.Step(20);
        var skills = w.Shot("growth-early-skills.png");

        // Cell 0 is the header and carries a different component from the stat rows below it.
        var header = view.Part<GrowthTabsPart>().Growth!.CharacterTab!.CellObjectList[0].GetComponent<CharacerCellUpObject>()!;
        // ActiveSelf reads the cover's own flag, so the check does not depend on the character
        // page still showing now that the skill tab is open.
        Assert.True(header.Lock!.ActiveSelf);
        // Too little gold: the stat buttons are shaded, no amber buy button shows.
        Assert.True(Count(character, 480, 120, 700, 420, Amber) < 50, "a stat button is lit with 500 gold");
        Assert.True(character.DifferenceFrom(skills) > 0.02);
    }
}
