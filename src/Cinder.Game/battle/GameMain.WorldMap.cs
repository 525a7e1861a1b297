/*
 * Passes the world map's and the lobby's names on to WorldMapPart and LobbyPart. BuildLobby makes
 * the lobby first and takes the map from it, so both are null until the screen is built. Taps on a
 * stage node and a story chapter's move button come in through interface members and end in the
 * map part, which keeps the page and cell state. Start-up uses the map in steps: Initialize starts
 * its centring listener, the second loading stage lays out the pages and the third places them.
 */
using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Battle;

// The lobby's world map is a part of its own (WorldMapPart); the view keeps its names as forwards,
// and the play and boss-stage buttons.
public sealed partial class GameMain : ILobbyHost
{
    /// <summary>The world map and the picked stage's goal rows.</summary>
    private WorldMapPart WorldMap { get; set; } = null!;

    public int WorldMapViewIndex => WorldMap.WorldMapViewIndex;
    public float MaxScrollSize => WorldMap.MaxScrollSize;
    public int StageBackgroundIndexBackup => WorldMap.StageBackgroundIndexBackup;
    public Color NowBackgroundColor => WorldMap.NowBackgroundColor;
    public int CellIndex => WorldMap.CellIndex;

    public UIWidget? WorldMapWidget => WorldMap.WorldMapWidget;
    public UIPanel? WorldmapPanel => WorldMap.WorldmapPanel;
    public UICenterOnChild? WorldMapScrollCenterOn => WorldMap.WorldMapScrollCenterOn;
    /// <summary>
    /// A second name for the component WorldMapScrollCenterOn returns; both read the same property
    /// of the map part.
    /// </summary>
    public UICenterOnChild? CenterOn => WorldMap.WorldMapScrollCenterOn;
    public Transform? WorldmapTrans => WorldMap.WorldmapTrans;
    public StageCell[] WorldmapStageCell => WorldMap.WorldmapStageCell;
    public StageMissionObject[] StageMissionObjects => WorldMap.StageMissionObjects;
    public TextLabel?[] StageMissionCompleteLabel => WorldMap.StageMissionCompleteLabel;
    public SceneObject? WorldMapScrollLockObject => WorldMap.WorldMapScrollLockObject;

    public void WorldMapInit() => WorldMap.WorldMapInit();

    /// <summary>
    /// Process calls this each frame after the mode's own update, in both game modes and also while
    /// loading is still going on.
    /// </summary>
    public void WorldmapUpdate() => WorldMap.WorldmapUpdate();

    /// <summary>
    /// The caller has to run the returned enumerator as a routine for the page to move.
    /// </summary>
    public IEnumerator MoveWorldPage(bool prev) => WorldMap.MoveWorldPage(prev);

    public void ClickPrevWorldMap() => WorldMap.ClickPrevWorldMap();

    public void ClickNextWorldMap() => WorldMap.ClickNextWorldMap();

    public void OnCenterCallback(SceneObject go) => WorldMap.OnCenterCallback(go);

    public IEnumerator ChangeBackgroundColor() => WorldMap.ChangeBackgroundColor();

    void IGameView.WorldMapStageRefresh(bool rewardFlag) => WorldMap.WorldMapStageRefresh(rewardFlag);

    void IGameView.WorldMapStageSelectSpriteReset() => WorldMap.WorldMapStageSelectSpriteReset();

    void IGameView.StageMissionInit(int cellIndex, int stageIndex) => WorldMap.StageMissionInit(cellIndex, stageIndex);

    /// <summary>Selects a wave from outside the map (a story chapter's move button).</summary>
    void Cinder.Game.Flow.IWaveSelection.SelectWaveOnMap(int stage) => WorldMap.SelectWaveOnMap(stage);

    /// <summary>A stage node was tapped.</summary>
    void IStageMap.StageClicked(StageObject node) => WorldMap.StageClicked(node);

    /// <summary>
    /// The inner call goes to the view's own TutorialHook, because an explicit interface member is
    /// not found by its simple name.
    /// </summary>
    void IWorldMapHost.TutorialHook(int step) => TutorialHook(step);

    // ----- the lobby's -----
    /// <summary>The lobby: its backdrop, the world map, PLAY, the automatic-next check and the boss-stage button.</summary>
    private LobbyPart Lobby { get; set; } = null!;

    public SceneObject? LobbyParent => Lobby.LobbyParent;
    public SceneObject? LobbyBackground => Lobby.LobbyBackground;
    public SceneObject? BackgroundLightEffect => Lobby.BackgroundLightEffect;
    public SceneObject? PlayStartButton => Lobby.PlayStartButton;
    public SceneObject? AutoCountObject => Lobby.AutoCountObject;
    public SceneObject? AutoCheckButton => Lobby.AutoCheckButton;
    public SceneObject? ReadyBackground => Lobby.ReadyBackground;
    public UISprite? WorldMapBackground => Lobby.WorldMapBackground;
    public UISprite? AutoCheckSprite => Lobby.AutoCheckSprite;
    TextLabel? IHudHost.PlayStartLabel => Lobby.PlayStartLabel;
    public TextLabel? AutoCountLabel => Lobby.AutoCountLabel;
    TextLabel? IHudHost.AutoCheckLabel => Lobby.AutoCheckLabel;

    public void ClickPlayStart() => Lobby.ClickPlayStart();

    public void ClickBossStageButton() => Lobby.ClickBossStageButton();

    void ILobbyHost.EndRunningTutorial()
    {
        // The pattern fails when there is no tutorial and also when its flag is off, so
        // endTutorial is called just for a tutorial that is running.
        if (Tutorial is { TutorialFlag: true } t) t.endTutorial();
    }

    IBattlePopups? ILobbyHost.Popups => Popups;

}
