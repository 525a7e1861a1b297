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
    public WorldMapPart WorldMap { get; private set; } = null!;

    public const int StagesPerPage = WorldMapPart.StagesPerPage;
    public const int PageCount = WorldMapPart.PageCount;

    public int WorldMapViewIndex { get => WorldMap.WorldMapViewIndex; set => WorldMap.WorldMapViewIndex = value; }
    public float MaxScrollSize { get => WorldMap.MaxScrollSize; set => WorldMap.MaxScrollSize = value; }
    public int StageBackgroundIndexBackup { get => WorldMap.StageBackgroundIndexBackup; set => WorldMap.StageBackgroundIndexBackup = value; }
    public Color NowBackgroundColor { get => WorldMap.NowBackgroundColor; set => WorldMap.NowBackgroundColor = value; }
    public int CellIndex { get => WorldMap.CellIndex; set => WorldMap.CellIndex = value; }

    public UIWidget? WorldMapWidget => WorldMap.WorldMapWidget;
    public UIGrid? WorldMapGrid => WorldMap.WorldMapGrid;
    public UIPanel? WorldmapPanel => WorldMap.WorldmapPanel;
    public UIScrollView? WorldMapScrollView => WorldMap.WorldMapScrollView;
    public UICenterOnChild? WorldMapScrollCenterOn => WorldMap.WorldMapScrollCenterOn;
    public UICenterOnChild? CenterOn => WorldMap.WorldMapScrollCenterOn;
    public Transform? WorldmapTrans => WorldMap.WorldmapTrans;
    public StageCell[] WorldmapStageCell => WorldMap.WorldmapStageCell;
    public StageMissionObject[] StageMissionObjects => WorldMap.StageMissionObjects;
    public TextLabel?[] StageMissionCompleteLabel => WorldMap.StageMissionCompleteLabel;
    public SceneObject? WorldMapScrollLockObject => WorldMap.WorldMapScrollLockObject;

    /// <summary>The page label: world and page in the world ("2-3" for page 7).</summary>
    public static string PageLabel(int page) => WorldMapPart.PageLabel(page);

    /// <summary>The world's tint colour for a first stage number.</summary>
    public static Color WorldTint(int firstStage) => WorldMapPart.WorldTint(firstStage);

    public void WorldMapInit() => WorldMap.WorldMapInit();

    public void WorldmapUpdate() => WorldMap.WorldmapUpdate();

    public IEnumerator MoveWorldPage(bool prev) => WorldMap.MoveWorldPage(prev);

    public void ClickPrevWorldMap() => WorldMap.ClickPrevWorldMap();

    public void ClickNextWorldMap() => WorldMap.ClickNextWorldMap();

    public void OnCenterCallback(SceneObject go) => WorldMap.OnCenterCallback(go);

    public IEnumerator ChangeBackgroundColor() => WorldMap.ChangeBackgroundColor();

    public void WorldMapStageRefresh(bool rewardFlag) => WorldMap.WorldMapStageRefresh(rewardFlag);

    public void WorldMapStageSelectSpriteReset() => WorldMap.WorldMapStageSelectSpriteReset();

    public void StageMissionInit(int cellIndex, int stageIndex) => WorldMap.StageMissionInit(cellIndex, stageIndex);

    /// <summary>Selects a wave from outside the map (a story chapter's move button).</summary>
    public void SelectWaveOnMap(int stage) => WorldMap.SelectWaveOnMap(stage);

    /// <summary>A stage node was tapped.</summary>
    public void StageClicked(StageObject node) => WorldMap.StageClicked(node);

    void IWorldMapHost.TutorialHook(int step) => TutorialHook(step);

    // ----- the lobby's -----
    /// <summary>The lobby: its backdrop, the world map, PLAY, the automatic-next check and the boss-stage button.</summary>
    public LobbyPart Lobby { get; private set; } = null!;

    public SceneObject? LobbyParent { get => Lobby.LobbyParent; set => Lobby.LobbyParent = value; }
    public SceneObject? LobbyBackground { get => Lobby.LobbyBackground; set => Lobby.LobbyBackground = value; }
    public SceneObject? BackgroundLightEffect { get => Lobby.BackgroundLightEffect; set => Lobby.BackgroundLightEffect = value; }
    public SceneObject? PlayStartButton { get => Lobby.PlayStartButton; set => Lobby.PlayStartButton = value; }
    public SceneObject? AutoCountObject { get => Lobby.AutoCountObject; set => Lobby.AutoCountObject = value; }
    public SceneObject? AutoCheckButton { get => Lobby.AutoCheckButton; set => Lobby.AutoCheckButton = value; }
    public SceneObject? ReadyBackground { get => Lobby.ReadyBackground; set => Lobby.ReadyBackground = value; }
    public UISprite? WorldMapBackground { get => Lobby.WorldMapBackground; set => Lobby.WorldMapBackground = value; }
    public UISprite? AutoCheckSprite { get => Lobby.AutoCheckSprite; set => Lobby.AutoCheckSprite = value; }
    public TextLabel? PlayStartLabel { get => Lobby.PlayStartLabel; set => Lobby.PlayStartLabel = value; }
    public TextLabel? AutoCountLabel { get => Lobby.AutoCountLabel; set => Lobby.AutoCountLabel = value; }
    public TextLabel? AutoCheckLabel { get => Lobby.AutoCheckLabel; set => Lobby.AutoCheckLabel = value; }

    public void ClickPlayStart() => Lobby.ClickPlayStart();

    public void ClickBossStageButton() => Lobby.ClickBossStageButton();

    public void MapInitialize() { }

    void ILobbyHost.EndRunningTutorial()
    {
        if (Tutorial is { TutorialFlag: true } t) t.endTutorial();
    }

    IBattlePopups? ILobbyHost.Popups => Popups;

}
