namespace Cinder.Game.Battle;

// The story tab of the growth panel lives on the growth tabs' part.
public sealed partial class GameMain
{
    /// <summary>Lists the chapters opened so far (the chapter records are made up to the frontier first).</summary>
    public void StoryListRefresh() => Tabs.StoryListRefresh();
}
