namespace Cinder.Game.Tests;

/// <summary>The story tab of the real game view.</summary>
public class GameViewStoryTabTests
{
    [Fact]
    public void The_story_tab_lists_the_opened_chapters_and_a_chapter_opened_during_the_run_is_listed_when_the_tab_is_shown()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(25));
        w.Step(1);
        var grid = w.View.TabObjects[0]!.GetComponent<StoryTabScript>()!.ScrollGrid!;
        Assert.Equal(3, grid.MaxCellData);
        Assert.Equal(2, ((StoryCellData)grid.GetCellData(0)).m_nStoryIndex);

        // Two more chapters open on the way to wave 41; the records are made when the tab shows.
        w.Dm.m_nLastPlayWave = 41;
        w.View.ClickStoryButton();
        Assert.Equal(5, grid.MaxCellData);
        Assert.Equal(5, w.Dm.m_vStoryData.Count);
        Assert.Equal(4, ((StoryCellData)grid.GetCellData(0)).m_nStoryIndex);
        Assert.Same(w.Dm.m_vStoryData[4], ((StoryCellData)grid.GetCellData(0)).m_StoryInfo);
    }
}
