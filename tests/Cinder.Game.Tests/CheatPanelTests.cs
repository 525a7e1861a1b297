/*
 * Runs the game view world once with default settings and once with the developer tools setting
 * on, and looks in the scene for the cheat panel. The second test drives the panel by real taps:
 * it opens it, tries a bad and a good material amount, then taps the reset, checking the game data
 * and the stored preferences after each step.
 */
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Tests;

/// <summary>The developer cheat panel: absent from a default run, and its controls when the setting is on.</summary>
public sealed class CheatPanelTests
{
    private static UIWidget Widget(SceneObject o) => o.GetComponent<UIWidget>()!;

    [Fact]
    public void A_default_run_builds_no_cheat_panel()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(20));
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 600));
        Assert.Null(SceneObject.Find("DeveloperTools"));
        // Inactive objects are searched too, since the panel starts hidden when it is built: a
        // search of active ones would miss it.
        Assert.Empty(SceneObject.FindObjectsOfType<CheetPopup>(includeInactive: true));
    }

    [Fact]
    public void With_the_setting_on_the_panel_adds_materials_and_its_reset_removes_the_stored_record()
    {
        // The world is made but not started, so that the setting is in place before the scene is
        // built.
        using var w = new GameViewWorld(Saves.LaterPlay(20), start: false);
        Settings.Set(GameMain.DeveloperToolsSetting, "true");
        try
        {
            w.Start();
            Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 600));
            var holder = SceneObject.Find("DeveloperTools")!;
            Assert.NotNull(holder);
            var panel = SceneObject.FindObjectsOfType<CheetPopup>(includeInactive: true).Single();
            Assert.False(panel.SceneObject.ActiveSelf);
            w.Engine.Tap(Widget(holder.Transform.Find("DevButton")!.SceneObject));
            w.Step(2);
            Assert.True(panel.SceneObject.ActiveSelf);

            int[] before = Enumerable.Range(0, 4).Select(i => w.Dm.m_vHeroItemData[i].nItemCount).ToArray();
            // Text that is not a number must leave the four counts as they were; the same button
            // with "7" then raises each by 7.
            panel.EquipmentMaterialInput!.Value = "abc";
            w.Engine.Tap(Widget(panel.Transform.Find("EquipmentMaterialButton")!.SceneObject));
            w.Step(2);
            Assert.Equal(before, Enumerable.Range(0, 4).Select(i => w.Dm.m_vHeroItemData[i].nItemCount).ToArray());
            panel.EquipmentMaterialInput.Value = "7";
            w.Engine.Tap(Widget(panel.Transform.Find("EquipmentMaterialButton")!.SceneObject));
            w.Step(2);
            Assert.Equal(before.Select(n => n + 7).ToArray(), Enumerable.Range(0, 4).Select(i => w.Dm.m_vHeroItemData[i].nItemCount).ToArray());

            w.Dm.SaveDataFile();
            Assert.True(Prefs.HasKey(DataManager.SaveDataPreference));
            w.Engine.Tap(Widget(panel.Transform.Find("Control0")!.SceneObject));
            w.Step(2);
            // The reset takes the stored record away at once, and NotSaveFlag is raised with it.
            Assert.False(Prefs.HasKey(DataManager.SaveDataPreference));
            Assert.True(w.Dm.NotSaveFlag);
        }
        finally { Settings.Set(GameMain.DeveloperToolsSetting, null); }
    }
}
