using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Flow;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// The game view's tutorial layer: built with the screen by the game's composition, which hands it
// to the game state as its tutorial. The tutorial finds the view's controls through ITutorialView.
public sealed partial class GameMain : ITutorialView
{
    private void BuildTutorial(Transform root) => GameViewScene.Screens.BuildTutorial(this, root);

    UIWidget? ITutorialView.PlayButton => PlayStartButton?.GetComponent<UIWidget>();

    UIWidget? ITutorialView.EscapeButton => EmergencyEscapeLock?.Transform.Parent?.SceneObject.GetComponent<UIWidget>();

    void ITutorialView.UnlockEscape(int tickets) => Controls.UnlockEscape(tickets);

    UIWidget? ITutorialView.TabButton(int index) =>
        (uint)index < (uint)TabButtons.Length ? TabButtons[index]?.GetComponent<UIWidget>() : null;

    UIWidget? ITutorialView.GoalRewardButton => WorldMap.GoalRewardButton;

    UIWidget? ITutorialView.StageNode(int index) => WorldMap.StageNodeWidget(index);

    UIPanel? ITutorialView.CharacterList => Tabs.CharacterList;

    bool ITutorialView.CharacterPageShown => TabObjects[1]?.ActiveSelf == true;

    (UIPanel List, float Step)? ITutorialView.LayOutGrowthList(DefineEnum.ActiveTabType tab) => Tabs.LayOutList(tab);
}
