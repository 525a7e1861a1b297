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

    void ITutorialView.UnlockEscape(int tickets)
    {
        if (EmergencyMoneyCountLabel is { } count) count.text = "x" + tickets;
        EmergencyEscapeLock?.SetActive(false);
    }

    UIWidget? ITutorialView.TabButton(int index) =>
        (uint)index < (uint)TabButtons.Length ? TabButtons[index]?.GetComponent<UIWidget>() : null;

    UIWidget? ITutorialView.GoalRewardButton => StageMissionObjects.Length > 0 ? StageMissionObjects[0].RewardButtonSprite : null;

    UIWidget? ITutorialView.StageNode(int index)
    {
        if (WorldmapStageCell.Length == 0) return null;
        var nodes = WorldmapStageCell[0].StageObjects;
        if ((uint)index >= (uint)nodes.Length) return null;
        return nodes[index].GetComponent<UIWidget>() ?? nodes[index].NormalSprite;
    }

    UIPanel? ITutorialView.CharacterList => Tabs.CharacterList;

    bool ITutorialView.CharacterPageShown => TabObjects[1]?.ActiveSelf == true;

    (UIPanel List, float Step)? ITutorialView.LayOutGrowthList(DefineEnum.ActiveTabType tab) => Tabs.LayOutList(tab);
}
