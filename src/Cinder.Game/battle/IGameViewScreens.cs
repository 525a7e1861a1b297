using Cinder.Engine.Scene;
using Cinder.Game.Flow;
using Cinder.Game.Growth;
using Cinder.Game.Presentation;
using Cinder.Game.Shop;

namespace Cinder.Game.Battle;

/// <summary>
/// What the game view shows of the other screens: the growth tabs under the battle, the
/// tutorial's layer and the developer panel. The game's composition hands the view its maker
/// (<see cref="GameViewScene.Screens"/>); the view builds them through it when its screen is built
/// and from then on talks to each only through the interface it declares.
/// </summary>
public interface IGameViewScreens
{
    /// <summary>Builds the growth tabs' panel under <paramref name="root"/>, as a part on <paramref name="host"/>.</summary>
    IGrowthTabsPanel BuildGrowthTabs(SceneObject host, ViewStyle kit, Transform root, IGrowthTabsHost view,
        SceneObject?[] waveLimitLocks, SceneObject?[] lockObjects);

    /// <summary>Builds the tutorial's layer under <paramref name="root"/> and hands it to the game state as its tutorial.</summary>
    void BuildTutorial(ITutorialView view, Transform root);

    /// <summary>Builds the developer panel's button under <paramref name="root"/> (nothing unless the build offers it).</summary>
    void BuildDeveloperPanel(IDeveloperView view, Transform root);
}
