using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Flow;
using Cinder.Game.Growth;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// The game view's tutorial layer: built with the screen, and handed to the game state as its
// tutorial unless the state already holds one of its own (a stand-in put there before the view).
// The tutorial finds the view's controls through ITutorialView.
public sealed partial class GameMain : ITutorialView
{
    public TutorialManager? TutorialDirector { get; private set; }

    private void BuildTutorial(Transform root)
    {
        TutorialDirector = TutorialView.Build(this, root);
        var dm = DataManager.instance;
        if (dm.Tutorial is null or TutorialManager) dm.Tutorial = TutorialDirector;
    }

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

    UIPanel? ITutorialView.CharacterList => Growth?.CharacterTab?.CellPanel;

    bool ITutorialView.CharacterPageShown => TabObjects[1]?.ActiveSelf == true;

    (UIPanel List, float Step)? ITutorialView.LayOutGrowthList(DefineEnum.ActiveTabType tab)
    {
        if (tab == DefineEnum.ActiveTabType.Character)
        {
            if (Growth?.CharacterTab is not { } stats) return null;
            stats.SizeRefresh();
            stats.CellRePosition();
            if (stats.CellPanel is not { } list || stats.CellObjectList.Count == 0 || !stats.CellObjectList[0].ActiveInHierarchy) return null;
            return (list, (stats.CellObjectList[0].GetComponent<UIWidget>()?.Height ?? 0) + CharacterTabScript.Gap);
        }
        if (mEquipCharacterScript is not EquipCharacterScript gear) return null;
        gear.SizeRefresh();
        gear.CellRePosition();
        if (gear.CellPanel is not { } panel || gear.EquipWindow is not { ActiveInHierarchy: true } window) return null;
        return (panel, (window.GetComponent<UIWidget>()?.Height ?? 0) + EquipCharacterScript.Gap);
    }
}
