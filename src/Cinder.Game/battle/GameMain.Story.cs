using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Game.Flow;

namespace Cinder.Game.Battle;

// The story tab of the growth panel: the chapter list, refreshed whenever the tab is shown.
public sealed partial class GameMain
{
    public StoryTabScript? mStoryTabScript;

    /// <summary>Puts the chapter list on the story tab's page, under its title.</summary>
    private void BuildStoryTab(SceneObject page)
    {
        mStoryTabScript = StoryTemplates.BuildTab(page, 690, 480, new Vector3(0, -38, 0));
        mStoryTabScript.Waves = this;
    }

    /// <summary>
    /// Lists the chapters opened so far. The chapter records are made up to the frontier first, so a
    /// chapter opened during this run is listed without waiting for the next start.
    /// </summary>
    public void StoryListRefresh()
    {
        if (mStoryTabScript == null) return;
        DM.Storyinitialize();
        mStoryTabScript.AddList();
    }
}
