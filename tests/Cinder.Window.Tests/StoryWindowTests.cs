/*
 * Plays through the story screens in a real window: the chapter list, a replayed scenario, then
 * the ending pages. The player's progress is planted through GameViewScene.BeforeView before the
 * scene loads, and the chapter counts are changed after loading but before the story tab is
 * tapped. The later steps build on the earlier ones, since the viewer opened from a chapter cell
 * is reused for the last scenario.
 */
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Window.Tests;

/// <summary>The story in the real window: the chapter list on the lobby's story tab, then a replayed scenario.</summary>
public class StoryWindowTests
{
    /// <summary>
    /// Tests the condition before each step, so no frame runs if it already holds, and once more at
    /// the end, so a condition met by the last allowed step still counts.
    /// </summary>
    private static bool StepUntil(WindowEngine w, Func<bool> condition, int max)
    {
        for (int i = 0; i < max && !condition(); i++) w.Step(1);
        return condition();
    }

    [WindowFact]
    public void The_story_tab_lists_chapters_with_portraits_and_a_portrait_replays_its_scenario()
    {
        using var w = new WindowEngine();
        // Must be set before Scenes.Load, and is static, so the finally block clears it to keep
        // this progress out of other tests.
        GameViewScene.BeforeView = dm =>
        {
            dm.m_bFirstPlayFlag = false;
            dm.m_nTutorialProgress = 16;
            dm.m_nLastPlayWave = 45;
            dm.m_nNowWave = dm.m_nSelectWave = 45;
        };
        try
        {
            GameViewScene.Register();
            Scenes.Load(GameViewScene.Name);
            var view = GameViewScene.Current!;
            Assert.True(StepUntil(w, () => view.LoadingCompleteFlag, 600), "loading did not end");
            var dm = DataManager.instance;
            // One chapter is put at half its target and another exactly at it. The test sets only
            // the counts; the game itself must raise bCompleteFlag, checked after the tab has been
            // open for 40 frames.
            dm.m_vStoryData[3].nWantedNowCount = dm.m_vStoryData[3].nWantedMaxCount / 2;
            dm.m_vStoryData[2].nWantedNowCount = dm.m_vStoryData[2].nWantedMaxCount;
            WindowKit.Tap(w, view.TabButtons[0]!);
            w.Step(40);
            var list = w.Shot("story-tab.png");
            Assert.True(dm.m_vStoryData[2].bCompleteFlag, "a chapter at its target was not completed");

            var grid = view.TabObjects[0]!.GetComponent<StoryTabScript>()!.ScrollGrid!;
            Assert.Equal(5, grid.MaxCellData);
            // Cells without data are left out, as the checks below read each cell's portrait and
            // story index.
            var cells = grid.m_cellList.OfType<StoryCellObject>().Where(c => c.m_nCellData != null).ToList();
            Assert.NotEmpty(cells);
            Assert.All(cells, c => Assert.NotNull(c.StorySprite!.Sprite));
            Assert.True(list.DistinctColours() > 200, $"the story tab has only {list.DistinctColours()} colours");
            var chapter4 = cells.Single(c => c.m_nCellData!.m_nStoryIndex == 4);
            // Called directly instead of tapped, and the popup flag must be up at once, before
            // another frame runs.
            chapter4.ShowStory();
            Assert.True(dm.StoryPopupFlag);
            w.Step(140);
            var scene = w.Shot("story-viewer.png");
            Assert.True(scene.DistinctColours() > 200, $"the scenario picture has only {scene.DistinctColours()} colours");
            Assert.True(list.DifferenceFrom(scene) > 0.05, "the viewer does not cover the lobby");

            // The last scenario, the first time: its Okay turns to the ending pages.
            var viewer = TQPopup.PopupManager.instance.PopupList.OfType<StoryPopup>().Single();
            viewer.StorySetting(StoryPopup.LastScenario);
            // The scenario has to play to its end before NextStory is called, which then turns to
            // ending page 0.
            Assert.True(StepUntil(w, () => viewer.CompleteFlag, 2000), "the last scenario did not end");
            viewer.NextStory();
            w.Step(10);
            var ending = w.Shot("story-ending.png");
            Assert.Equal(0, viewer.EndingIndex);
            Assert.True(ending.DifferenceFrom(scene) > 0.02, "the ending page does not show");
        }
        finally
        {
            GameViewScene.BeforeView = null;
        }
    }
}
