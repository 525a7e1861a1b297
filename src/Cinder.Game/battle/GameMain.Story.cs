using Cinder.Game.Flow;

namespace Cinder.Game.Battle;

// The story tab of the growth panel lives on the growth tabs' part; the view keeps its names.
public sealed partial class GameMain
{
    public StoryTabScript? mStoryTabScript { get => Tabs.mStoryTabScript; set => Tabs.mStoryTabScript = value; }

    /// <summary>Lists the chapters opened so far (the chapter records are made up to the frontier first).</summary>
    public void StoryListRefresh() => Tabs.StoryListRefresh();
}
