using Cinder.Engine.Scene;
using Cinder.Game.Flow;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// The game view's tutorial layer: built with the screen, and handed to the game state as its
// tutorial unless the state already holds one of its own (a stand-in put there before the view).
public sealed partial class GameMain
{
    public TutorialManager? TutorialDirector { get; private set; }

    private void BuildTutorial(Transform root)
    {
        TutorialDirector = TutorialView.Build(this, root);
        var dm = DataManager.instance;
        if (dm.Tutorial is null or TutorialManager) dm.Tutorial = TutorialDirector;
    }
}
