/*
 * Builds and runs the lobby's stage map and the three goal rows under it. Build adds the part to
 * its host, hands it the view and the style kit, and creates the widgets; LayOutPages and then
 * PlacePages size and position the cells, and WorldMapInit opens the page of the newest playable
 * stage. Four cells stand in for the whole map: WorldmapUpdate compares the strip's X with
 * CellIndex and moves an end cell to the other side, giving it a new page. Swipes, arrows and
 * SelectWaveOnMap all work by changing that X, and a newly centred page starts a colour fade
 * through OnCenterCallback. Taps on nodes change the selection held in DataManager and are passed
 * on to the host view.
 */
using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;
using Cinder.Game.State;
using Cinder.Game.Presentation;
using static Cinder.Game.Presentation.UIBuild;
using Util = Cinder.Game.Foundation.Util;

namespace Cinder.Game.Battle;

/// <summary>What the world map asks of the game view around it.</summary>
public interface IWorldMapHost
{
    /// <summary>Writes both wave labels (the picked stage).</summary>
    void SetWaveLabels(string text);

    /// <summary>Cancels the automatic next-wave countdown.</summary>
    void AutoUnCheck();

    /// <summary>Moves a running tutorial past the step that waits on this tap.</summary>
    void TutorialHook(int step);
}

/// <summary>
/// The world map of the lobby: 120 pages of ten stages held by four recycled page cells, paged by
/// swipe and by the arrows, tinted by world, and the three goal rows of the picked stage. It sits
/// on the game view's object, so its routines live and end with the view's; the view drives its
/// per-frame step from its own loop.
/// </summary>
public sealed class WorldMapPart : Component, IStageMap
{
    /// <summary>
    /// Turns stages into pages, as in stage 75: (75 - 1) / 10 = page 7. BuildCell lays out its ten
    /// nodes with literal numbers, so a change here needs a new layout there too.
    /// </summary>
    public const int StagesPerPage = 10;
    /// <summary>
    /// Upper bound for page numbers, which run from 0 to 119. RecycleForward can stop earlier,
    /// where MaxScrollSize ends the strip.
    /// </summary>
    public const int PageCount = 120;

    /// <summary>
    /// View and K are filled by Build just after the component is added, so no member that uses
    /// them may run before that.
    /// </summary>
    private IWorldMapHost View = null!;
    private ViewStyle K = null!;

    private static DataManager DM => DataManager.instance;

    private static float RealNow => Time.RealtimeSinceStartup;

    // ----- the widgets it made -----
    public UIWidget? WorldMapWidget;
    public UIGrid? WorldMapGrid;
    public UIPanel? WorldmapPanel;
    public UIScrollView? WorldMapScrollView;
    public UICenterOnChild? WorldMapScrollCenterOn;
    public Transform? WorldmapTrans;
    /// <summary>
    /// A ring, not a left-to-right list: the leftmost cell is at (CellIndex - 2) % 4, and recycling
    /// changes which one that is.
    /// </summary>
    public StageCell[] WorldmapStageCell = Array.Empty<StageCell>();
    public StageMissionObject[] StageMissionObjects = Array.Empty<StageMissionObject>();
    /// <summary>
    /// Holds the same label objects as each row's ClearRewardCountLabel, so SetCompleteCaptions can
    /// write them without going through the rows.
    /// </summary>
    public TextLabel?[] StageMissionCompleteLabel = Array.Empty<TextLabel?>();
    public SceneObject? WorldMapScrollLockObject;

    /// <summary>The lobby's map picture, tinted by world (the lobby makes it).</summary>
    public UISprite? WorldMapBackground;

    /// <summary>The newest stage the player may play: the last played wave, one less at the map's end.</summary>
    public static int FrontierStage(int lastPlayWave) =>
        lastPlayWave >= CommonHeader.OpenLimitStage ? lastPlayWave - 1 : lastPlayWave;

    // ===================================================================== builder

    /// <summary>Builds the map strip and the goal rows on the lobby panel, as a part on <paramref name="host"/>.</summary>
    public static WorldMapPart Build(SceneObject host, ViewStyle kit, Transform lobby, UISprite? background, IWorldMapHost view)
    {
        // The view, kit and background must be set before BuildMap, because the widget helpers it
        // calls read K straight away.
        var part = host.AddComponent<WorldMapPart>();
        part.View = view;
        part.K = kit;
        part.WorldMapBackground = background;
        part.BuildMap(lobby);
        return part;
    }

    private void BuildMap(Transform lobby)
    {
        // The world map: a clipped strip of four page cells that the scroll view moves.
        var mapPanel = ChildPanel("WorldMapPanel", lobby, 11);
        mapPanel.Transform.LocalPosition = D(360, 1030);
        mapPanel.Clipping = UIClipping.Rect;
        mapPanel.BaseClipRegion = new Vector4(0, 0, 720, 260);
        WorldmapPanel = mapPanel;
        WorldmapTrans = mapPanel.Transform;
        WorldMapScrollView = mapPanel.SceneObject.AddComponent<UIScrollView>();
        WorldMapScrollView.Movement = UIScrollMovement.Horizontal;
        WorldMapScrollView.RestrictWithinPanel = false;
        WorldMapScrollView.DragEffect = UIScrollDragEffect.Momentum;
        var grid = Child(mapPanel.Transform, "Grid", Vector3.Zero);
        WorldMapGrid = grid.AddComponent<UIGrid>();
        WorldMapGrid.Arrangement = UIGridArrangement.Horizontal;
        WorldMapScrollCenterOn = grid.AddComponent<UICenterOnChild>();
        var page = Child(lobby, "WorldMapWidget", D(360, 1030));
        WorldMapWidget = page.AddComponent<UIWidget>();
        WorldMapWidget.SetSize(720, 260);
        var cells = new StageCell[4];
        // The cells are made at a fixed 720 spacing. LayOutPages and PlacePages later space them
        // by the real width of WorldMapWidget.
        for (int i = 0; i < 4; i++) cells[i] = BuildCell(grid.Transform, i);
        WorldmapStageCell = cells;
        WorldMapGrid.CellWidth = 720;
        WorldMapGrid.CellHeight = 260;
        // An almost invisible cover with a collider over the strip. It stays inactive except while
        // MoveWorldPage runs, so a touch does not pull at a strip that is already moving.
        WorldMapScrollLockObject = Block(K, "ScrollLock", lobby, D(360, 1030), 720, 260, new Color(0, 0, 0, 0.01f), 40).SceneObject;
        WorldMapScrollLockObject.AddComponent<UIBoxCollider>();
        WorldMapScrollLockObject.SetActive(false);
        // Swipes on the map between the nodes move the strip (the area stays put while the strip moves).
        var drag = Block(K, "DragArea", lobby, D(360, 1030), 720, 260, new Color(1, 1, 1, 0.001f), 2);
        drag.SceneObject.AddComponent<UIBoxCollider>();
        // The drag area hangs on the lobby, outside the moving strip, so the scroll view is not
        // among its parents and has to be handed the touches.
        drag.SceneObject.AddComponent<ScrollDragForwarder>().ScrollView = WorldMapScrollView;

        // The three goal rows of the picked stage.
        var rows = new StageMissionObject[3];
        var completeLabels = new TextLabel?[3];
        for (int k = 0; k < 3; k++)
        {
            rows[k] = BuildGoalRow(lobby, k);
            completeLabels[k] = rows[k].ClearRewardCountLabel;
        }
        StageMissionObjects = rows;
        StageMissionCompleteLabel = completeLabels;

    }

    private StageCell BuildCell(Transform grid, int index)
    {
        // The cell's local X is its page number times the page width. RecycleForward and
        // RecycleBackward keep to this by shifting a cell four widths at a time.
        var o = Child(grid, "StageCell" + index, new Vector3(index * 720, 0, 0));
        var cell = o.AddComponent<StageCell>();
        cell.CellWidget = o.AddComponent<UIWidget>();
        cell.CellWidget.SetSize(720, 260);
        var nodes = new StageObject[10];
        // A winding road joins the stages: five along the top row, five back along the bottom.
        for (int seg = 0; seg < 4; seg++)
        {
            // Each piece sits midway between two nodes: nodes 0 and 1 are at -290 and -175, and
            // the first piece is at -232.
            ViewSprite(K, "PathTop" + seg, o.Transform, new Vector3(-232 + seg * 115, 62, 0), 60, 12, "ui_robby_path", null, 1);
            ViewSprite(K, "PathBottom" + seg, o.Transform, new Vector3(-232 + seg * 115, -62, 0), 60, 12, "ui_robby_path", null, 1);
        }
        // The turned piece joins node 4 to node 5, which share X 170 in the top and bottom rows.
        ViewSprite(K, "PathBend", o.Transform, new Vector3(170, 0, 0), 70, 12, "ui_robby_path", null, 1).Transform.LocalRotation = 90;
        for (int i = 0; i < 10; i++)
        {
            // The bottom row runs backwards so that the road winds: node 4 has column 4 (X 170),
            // node 5 also has column 4, and node 9 returns to column 0 (X -290).
            int col = i < 5 ? i : 9 - i;
            var at = new Vector3(-290 + col * 115, i < 5 ? 62 : -62, 0);
            nodes[i] = BuildNode(o.Transform, at, i);
        }
        cell.StageObjects = nodes;
        var prev = ViewButton(K, "PrevWorld", o.Transform, new Vector3(-338, 0, 0), 36, 52, "arrow_next", ClickPrevWorldMap, 20);
        // The same arrow picture serves both directions; the negative X scale mirrors it for the
        // way back.
        prev.Transform.LocalScale = new Vector3(-1, 1, 1);
        var next = ViewButton(K, "NextWorld", o.Transform, new Vector3(234, 0, 0), 36, 52, "arrow_next", ClickNextWorldMap, 20);
        // The order matters: index 0 is the arrow back and index 1 the arrow forward, and the code
        // that shows or hides them relies on it.
        cell.PrevNextWorldObjects = [prev.SceneObject, next.SceneObject];
        cell.PrevNextWorldLabels =
        [
            ViewLabel("PrevLabel", o.Transform, new Vector3(-334, -40, 0), "", 16, 50, 22, Cream, 21),
            ViewLabel("NextLabel", o.Transform, new Vector3(234, -40, 0), "", 16, 50, 22, Cream, 21),
        ];
        return cell;
    }

    private StageObject BuildNode(Transform parent, Vector3 at, int i)
    {
        var o = Child(parent, "Stage" + i, at);
        var node = o.AddComponent<StageObject>();
        node.Map = this;
        var hit = o.AddComponent<UIWidget>();
        // The node's own widget is 96 wide while its face is 84, so the node reaches a little past
        // its picture.
        hit.SetSize(96, 96);
        o.AddComponent<UIBoxCollider>();
        var button = o.AddComponent<UIButton>();
        // The block flag is read at each tap, not when the node is built, so blocking and
        // releasing touches works on nodes that already exist.
        button.SetClick(() => { if (!DM.mTouchBlockFlag) node.ClickStageInfo(); });
        node.SelectNormalSprite = ViewSprite(K, "SelectNormal", o.Transform, Vector3.Zero, 112, 112, "select_ring", null, 3);
        node.SelectClearSprite = ViewSprite(K, "SelectClear", o.Transform, Vector3.Zero, 112, 112, "select_ring_clear", null, 3);
        node.NormalSprite = ViewSprite(K, "Normal", o.Transform, Vector3.Zero, 84, 84, "ui_robby_10", null, 4);
        node.ClearSprite = ViewSprite(K, "Clear", o.Transform, Vector3.Zero, 84, 84, "ui_robby_3", null, 4);
        node.AnimationObject = ViewSprite(K, "Grow", o.Transform, Vector3.Zero, 84, 84, "ui_robby_3", null, 5);
        node.AnimationObject.SceneObject.SetActive(false);
        node.TA = node.AnimationObject.SceneObject.AddComponent<UITweenAlpha>();
        node.TA.From = 0; node.TA.To = 1; node.TA.Duration = 0.3f; node.TA.Enabled = false;
        node.TS = node.AnimationObject.SceneObject.AddComponent<UITweenScale>();
        // Both tweens start disabled. Once they run together, the alpha is full at 0.3 s, while
        // the scale waits 0.2 s and shrinks from double to normal size by 0.6 s.
        node.TS.From = new Vector3(2, 2, 1); node.TS.To = Vector3.One; node.TS.Duration = 0.4f; node.TS.Delay = 0.2f; node.TS.Enabled = false;
        node.StageLabel = ViewLabel("Number", o.Transform, new Vector3(0, 2, 0), "", 30, 80, 40, Ink, 7, UILabelAlignment.Center, outline: false);
        node.RewardPossibleSprite = ViewSprite(K, "RewardDot", o.Transform, new Vector3(30, 30, 0), 26, 26, "reward_dot", null, 8);
        node.BossSprite = ViewSprite(K, "BossMark", o.Transform, new Vector3(0, 46, 0), 40, 34, "boss_mark", null, 8);
        node.StorySprite = ViewSprite(K, "StoryMark", o.Transform, new Vector3(-32, -32, 0), 32, 30, "story_mark", null, 8);
        node.BubblePop = Child(o.Transform, "Bubble", new Vector3(36, 44, 0));
        ViewSprite(K, "Back", node.BubblePop.Transform, Vector3.Zero, 44, 44, "bubble", null, 9);
        string[] pictures = ["icon_coin", "icon_gem", "icon_sword", "icon_shield", "icon_heart", "icon_ticket"];
        node.BubbleSprites = new UISprite?[pictures.Length];
        for (int k = 0; k < pictures.Length; k++)
            node.BubbleSprites[k] = ViewSprite(K, "Picture" + k, node.BubblePop.Transform, new Vector3(0, 3, 0), 26, 26, pictures[k], null, 10);
        return node;
    }

    /// <summary>The pictures of the reward kinds, by <see cref="DefineEnum.StageRewardType"/>.</summary>
    private static readonly string[] RewardPictures =
    [
        "icon_coin", "icon_gem", "icon_sword", "icon_shield", "icon_shield", "icon_heart", "icon_star", "icon_sword", "icon_heart",
        "icon_play", "icon_coin", "ui_runic_1", "ui_runic_2", "ui_runic_3", "ui_runic_4", "ui_runic_5", "icon_ticket",
    ];

    private StageMissionObject BuildGoalRow(Transform lobby, int k)
    {
        // The rows go downwards 76 apart: 902, 826 and 750.
        var o = Child(lobby, "StageMission" + k, D(262, 902 - k * 76));
        var row = o.AddComponent<StageMissionObject>();
        row.MissionBackgroundSprite = ViewSprite(K, "Tint", o.Transform, Vector3.Zero, 500, 66, "ui_robby_mission", Hex("acacac"), 12);
        Block(K, "Plate", o.Transform, Vector3.Zero, 484, 52, Ink.WithAlpha(0.55f), 13);
        row.ClearTitleLabel = ViewLabel("ClearTitle", o.Transform, new Vector3(-150, 0, 0), "", 22, 170, 40, Cream, 15, UILabelAlignment.Left);
        // One sprite per reward kind, with the kind's number as index, so a new kind needs its own
        // entry in RewardPictures at the matching position.
        row.RewardProductSprites = new UISprite?[RewardPictures.Length];
        for (int i = 0; i < RewardPictures.Length; i++)
        {
            // A picture made for the reward wins over the general icon: kind 1 uses "ui_reward_1"
            // if the lobby atlas has it, otherwise "icon_gem".
            string picture = K.LobbyAtlasHas("ui_reward_" + i) ? "ui_reward_" + i : RewardPictures[i];
            row.RewardProductSprites[i] = ViewSprite(K, "Reward" + i, o.Transform, new Vector3(-20, 0, 0), 40, 40, picture, null, 15);
            // The reward sprites lie on top of each other at one place, so they start hidden.
            row.RewardProductSprites[i]!.SceneObject.SetActive(false);
        }
        row.RewardValueLabel = ViewLabel("Value", o.Transform, new Vector3(50, 0, 0), "", 22, 90, 40, Amber, 15, UILabelAlignment.Left);
        var button = ViewButton(K, "RewardButton", o.Transform, new Vector3(180, 0, 0), 124, 52, "ui_robby_19", () => row.ClickRewardButton(), 15);
        row.RewardButton = button;
        row.RewardButtonSprite = button.GetComponent<UISprite>();
        row.RewardButtonLabel = ViewLabel("ButtonLabel", button.Transform, Vector3.Zero, "", 20, 112, 40, Cream, 17);
        row.CompleteShadow = Block(K, "CompleteShadow", o.Transform, Vector3.Zero, 496, 62, Ink.WithAlpha(0.55f), 18);
        row.CompleteSprite = ViewSprite(K, "Complete", o.Transform, new Vector3(180, 0, 0), 60, 60, K.LobbyAtlasHas("ui_robby_complete") ? "ui_robby_complete" : "icon_star", null, 19);
        // The caption is a child of the shadow, so it appears and disappears with it.
        row.ClearRewardCountLabel = ViewLabel("CompleteLabel", row.CompleteShadow.Transform, new Vector3(-40, 0, 0), "", 26, 200, 40, Amber, 19);
        row.TA = row.CompleteSprite.SceneObject.AddComponent<UITweenAlpha>();
        row.TA.From = 0; row.TA.To = 1; row.TA.Duration = 0.25f; row.TA.Enabled = false;
        row.TS = row.CompleteSprite.SceneObject.AddComponent<UITweenScale>();
        row.TS.From = new Vector3(2, 2, 1); row.TS.To = Vector3.One; row.TS.Duration = 0.25f; row.TS.Enabled = false;
        return row;
    }

    /// <summary>The pages take the page widget's size and line up (the second loading stage).</summary>
    public void LayOutPages()
    {
        // Without both widgets there is no size to take over, and the cells keep the spacing they
        // were built with.
        if (WorldMapWidget == null || WorldMapGrid == null) return;
        WorldMapGrid.CellWidth = WorldMapWidget.Width;
        WorldMapGrid.CellHeight = WorldMapWidget.Height;
        foreach (var cell in WorldmapStageCell)
        {
            cell.SceneObject.SetActive(true);
            cell.CellWidget?.SetSize(WorldMapWidget.Width, WorldMapWidget.Height);
        }
        WorldMapGrid.Reposition();
    }

    /// <summary>The strip back to its start and the first four cells a page apart (the last loading stage).</summary>
    public void PlacePages()
    {
        float w = WorldMapWidget?.Width ?? 0;
        if (WorldmapTrans != null)
        {
            var p = WorldmapTrans.LocalPosition;
            WorldmapTrans.LocalPosition = new Vector3(0, p.Y, p.Z);
        }
        Log.Info("WorldMapWidget.width : " + w);
        for (int i = 0; i < WorldmapStageCell.Length && i < 4; i++)
        {
            var t = WorldmapStageCell[i].Transform;
            // The cells must be in place before WorldMapInit, because recycling adds four widths
            // to the X a cell already has.
            t.LocalPosition = new Vector3(i * w, t.LocalPosition.Y, t.LocalPosition.Z);
        }
        WorldMapInit();
        foreach (var cell in WorldmapStageCell) cell.SceneObject.SetActive(true);
        // Centring is switched on only after the strip has its opening position.
        if (WorldMapScrollCenterOn != null) WorldMapScrollCenterOn.Enabled = true;
    }

    // ===================================================================== behaviour

    public int WorldMapViewIndex;
    /// <summary>
    /// Marks which pages the cells hold: CellIndex - 2 to CellIndex + 1. The starting value 2 means
    /// pages 0 to 3, and 8 means pages 6 to 9. It changes by one with each recycled cell and must
    /// stay in step with the cells' positions.
    /// </summary>
    public int CellIndex = 2;
    /// <summary>
    /// Right end of the strip in local units: the whole pages up to OpenLimitStage times the page
    /// width. A cell is not moved to this X or beyond.
    /// </summary>
    public float MaxScrollSize;
    /// <summary>
    /// First stage number of the page last reported as centred. OnCenterCallback compares with it,
    /// and ChangeBackgroundColor takes its goal colour from it.
    /// </summary>
    public int StageBackgroundIndexBackup;
    /// <summary>
    /// The colour a fade is heading for, set when the fade starts and not when it ends.
    /// </summary>
    public Color NowBackgroundColor = Color.White;

    private float PageWidth => WorldMapWidget?.Width ?? 0f;

    /// <summary>The page label: world and page in the world ("2-3" for page 7).</summary>
    public static string PageLabel(int page) => (page / 5 + 1) + "-" + (page % 5 + 1);

    /// <summary>
    /// The strip's scroll position: 0 shows page 0 and -720 shows page 1 at a width of 720. Code
    /// that moves the strip should write it here, so that the clip offset changes with it.
    /// </summary>
    private float StripX
    {
        get => WorldmapTrans?.LocalPosition.X ?? 0f;
        set
        {
            if (WorldmapTrans == null) return;
            var p = WorldmapTrans.LocalPosition;
            WorldmapTrans.LocalPosition = new Vector3(value, p.Y, p.Z);
            // The clip rectangle belongs to the panel and moves with it, so it is shifted back by
            // the same amount: a strip at -720 needs an offset of +720 to keep the window still on
            // screen.
            if (WorldmapPanel != null) WorldmapPanel.ClipOffset = new Vector2(-value, 0);
        }
    }

    public void WorldMapInit()
    {
        DM.WorldMapStageSelectSpriteReset();
        float w = PageWidth;
        // Zero-based stage number, so that stage 10 still falls on page 0 and stage 11 begins page
        // 1.
        int a = FrontierStage(DM.m_nLastPlayWave) - 1;
        WorldMapViewIndex = Math.Clamp(a / StagesPerPage, 0, PageCount - 1);
        StripX = -(WorldMapViewIndex * w);
        for (int g = 0; g < 4 && g < WorldmapStageCell.Length; g++)
        {
            var cell = WorldmapStageCell[(g + CellIndex - 2) % 4];
            cell.InitPage(g);
            var arrows = cell.PrevNextWorldObjects;
            // Only page 0 lacks the arrow back. From view page 2 on, the cell holding page 0 is
            // recycled just below, which turns its arrow on again.
            arrows[0]?.SetActive(!(g == 0 && WorldMapViewIndex < 2));
            arrows[1]?.SetActive(true);
        }
        MaxScrollSize = CommonHeader.OpenLimitStage / StagesPerPage * w;
        // Brings the cells to the opening page, leaving it second from the left. For stage 75 the
        // page is 7: six steps take CellIndex from 2 to 8, and the cells hold pages 6 to 9.
        if (WorldMapViewIndex >= 2)
            for (int i = 0; i < WorldMapViewIndex - 1; i++) RecycleForward();
        for (int k = 0; k < 3; k++) StageMissionInit(k, a);
    }

    public void WorldmapUpdate()
    {
        float w = PageWidth;
        // The ring arithmetic counts in fours, so nothing is moved before all four cells exist and
        // the page has a width.
        if (w <= 0 || WorldmapStageCell.Length < 4) return;
        float x = StripX;
        // With CellIndex 2 and width 720, going left of -1440 brings in page 4, and CellIndex
        // becomes 3; going right of -1440 again brings back page 0. At exactly -1440 neither
        // happens, so a resting strip does not flip between the two. Each call moves at most one
        // cell.
        if (x < -(CellIndex * w)) RecycleForward();
        else if (CellIndex >= 3 && x > -((CellIndex - 1) * w)) RecycleBackward();
    }

    private void RecycleForward()
    {
        float w = PageWidth;
        // The leftmost cell, holding page CellIndex - 2, becomes the rightmost one with page
        // CellIndex + 2.
        var cell = WorldmapStageCell[(CellIndex - 2) % 4];
        int p = CellIndex + 2;
        float newX = cell.Transform.LocalPosition.X + 4 * w;
        // At the map's end nothing changes, CellIndex included, and SelectWaveOnMap takes an
        // unchanged CellIndex as its sign to stop. The half unit absorbs float rounding in the
        // cell positions.
        if (newX >= MaxScrollSize - 0.5f || p >= PageCount) return;
        var lp = cell.Transform.LocalPosition;
        cell.Transform.LocalPosition = new Vector3(newX, lp.Y, lp.Z);
        cell.InitPage(p);
        CellIndex++;
        cell.PrevNextWorldObjects[0]?.SetActive(true);
        cell.PrevNextWorldObjects[1]?.SetActive(p != PageCount - 1);
    }

    private void RecycleBackward()
    {
        float w = PageWidth;
        // The rightmost cell, holding page CellIndex + 1, goes to the left end with page CellIndex
        // - 3. The caller's check for CellIndex of at least 3 keeps that page from going below 0.
        var cell = WorldmapStageCell[(CellIndex + 1) % 4];
        int p = CellIndex - 3;
        var lp = cell.Transform.LocalPosition;
        cell.Transform.LocalPosition = new Vector3(lp.X - 4 * w, lp.Y, lp.Z);
        cell.InitPage(p);
        CellIndex--;
        cell.PrevNextWorldObjects[0]?.SetActive(p != 0);
        cell.PrevNextWorldObjects[1]?.SetActive(true);
    }

    /// <summary>The routine that pages the map one page back (true) or forward (false) in 0.2 s of real time.</summary>
    public IEnumerator MoveWorldPage(bool prev)
    {
        // Disabling the centring also marks a page move as running: both arrow handlers ignore
        // clicks until it is enabled again.
        if (WorldMapScrollCenterOn != null) WorldMapScrollCenterOn.Enabled = false;
        WorldMapScrollLockObject?.SetActive(true);
        float x0 = StripX;
        float d = prev ? -PageWidth : PageWidth;
        // The page never leaves the map: page 0 has nothing before it, page 119 nothing after it.
        float target = Math.Clamp(x0 - d, -(PageCount - 1) * PageWidth, 0f);
        // The distance is taken again from the clamped target. From page 3, going forward: -2160
        // to -2880 gives 720; going back from page 0 gives 0, so the strip stays where it is.
        d = x0 - target;
        float start = RealNow;
        while (true)
        {
            float p = (RealNow - start) / 0.2f;
            if (p >= 1f) break;
            StripX = x0 - d * p;
            yield return null;
        }
        // The loop ends without writing the last step, so the exact end position is set here
        // whatever the frame timing was.
        StripX = x0 - d;
        if (WorldMapScrollCenterOn != null) WorldMapScrollCenterOn.Enabled = true;
        WorldMapScrollLockObject?.SetActive(false);
        ReportCentredPage();
    }

    private void ReportCentredPage()
    {
        // Rounds to the nearest page, so -5040 at width 720 gives 7. The lower bound of 1 avoids
        // dividing by zero before the widget has a width.
        int page = (int)MathF.Round(-StripX / Math.Max(1f, PageWidth));
        foreach (var cell in WorldmapStageCell)
            if (cell.Page == page) { OnCenterCallback(cell.SceneObject); return; }
    }

    public void ClickPrevWorldMap()
    {
        // The pattern matches only an existing, disabled component; without a centring component
        // the click goes ahead.
        if (WorldMapScrollCenterOn is { Enabled: false }) return;
        DM.Sounds?.PlaySound("ButtonClick");
        StartRoutine(MoveWorldPage(true));
    }

    public void ClickNextWorldMap()
    {
        if (WorldMapScrollCenterOn is { Enabled: false }) return;
        DM.Sounds?.PlaySound("ButtonClick");
        StartRoutine(MoveWorldPage(false));
    }

    /// <summary>Stage node <paramref name="index"/> of the first page cell (its widget or its face), for the tutorial to point at.</summary>
    public UIWidget? StageNodeWidget(int index)
    {
        // Looks in cell 0 of the array, whatever page it holds at the time: page 0 at first, page
        // 4 after one step forward.
        if (WorldmapStageCell.Length == 0) return null;
        var nodes = WorldmapStageCell[0].StageObjects;
        // The unsigned comparison rejects negative and too large indexes in one test.
        if ((uint)index >= (uint)nodes.Length) return null;
        return nodes[index].GetComponent<UIWidget>() ?? nodes[index].NormalSprite;
    }

    /// <summary>The first goal row's reward button.</summary>
    public UIWidget? GoalRewardButton => StageMissionObjects.Length > 0 ? StageMissionObjects[0].RewardButtonSprite : null;

    /// <summary>The map tells its centred page to <see cref="OnCenterCallback"/> from now on.</summary>
    /// <summary>Lets the map be dragged or holds it still (during a wave's start).</summary>
    public void EnableScroll(bool enabled)
    {
        // Affects dragging only; the arrows and SelectWaveOnMap write StripX themselves and do not
        // look at this flag.
        if (WorldMapScrollView != null) WorldMapScrollView.ScrollEnabled = enabled;
    }

    public void ListenForCentring()
    {
        // Assigns the handler instead of adding it, so calling this twice still gives one callback
        // per centring. Arrow moves and SelectWaveOnMap report their page themselves through
        // ReportCentredPage.
        if (WorldMapScrollCenterOn != null) WorldMapScrollCenterOn.OnCenter = OnCenterCallback;
    }

    /// <summary>The goal rows' "complete" captions.</summary>
    public void SetCompleteCaptions(string text)
    {
        foreach (var l in StageMissionCompleteLabel) if (l != null) l.text = text;
    }

    public void OnCenterCallback(SceneObject go)
    {
        var cell = go.GetComponent<StageCell>();
        if (cell == null || cell.StageObjects.Length == 0) return;
        int first = cell.StageObjects[0].mStageIndex;
        // The same page can be reported more than once, by the centring and by a page move; only a
        // change starts a new fade.
        if (first == StageBackgroundIndexBackup) return;
        StageBackgroundIndexBackup = first;
        StartRoutine(ChangeBackgroundColor());
    }

    /// <summary>The world's tint colour for a first stage number.</summary>
    public static Color WorldTint(int firstStage) =>
        TQModel.Util.hexToColor(CommonHeader.WorldmapBackColor[((Math.Max(1, firstStage) - 1) / CommonHeader.WorldGap) % 10]);

    /// <summary>
    /// Fades the map picture from its present colour to the world's colour in 0.15 s; at 0.075 s
    /// each channel is halfway. The last pass writes the goal colour itself, so no rounding
    /// remains. Without a background picture the goal rows are not tinted either.
    /// </summary>
    public IEnumerator ChangeBackgroundColor()
    {
        if (WorldMapBackground == null) yield break;
        var c0 = WorldMapBackground.Color;
        var c1 = WorldTint(StageBackgroundIndexBackup);
        NowBackgroundColor = c1;
        float t = 0;
        while (true)
        {
            float p = t / 0.15f;
            WorldMapBackground.Color = p < 1f
                ? new Color(c0.R + p * (c1.R - c0.R), c0.G + p * (c1.G - c0.G), c0.B + p * (c1.B - c0.B), 1f)
                : c1;
            // The goal rows copy the picture's colour in every step, so both change together.
            foreach (var row in StageMissionObjects)
                if (row.MissionBackgroundSprite != null) row.MissionBackgroundSprite.Color = WorldMapBackground.Color;
            if (p >= 1f) yield break;
            yield return null;
            t += Time.DeltaTime;
        }
    }

    public void WorldMapStageRefresh(bool rewardFlag)
    {
        foreach (var cell in WorldmapStageCell)
            foreach (var node in cell.StageObjects) node.StageRefresh(rewardFlag);
    }

    public void WorldMapStageSelectSpriteReset()
    {
        foreach (var cell in WorldmapStageCell)
            foreach (var node in cell.StageObjects)
            {
                node.SelectNormalSprite?.SceneObject.SetActive(false);
                node.SelectClearSprite?.SceneObject.SetActive(false);
            }
    }

    public void StageMissionInit(int cellIndex, int stageIndex)
    {
        // An index without a row, including any index before the rows are built, is ignored.
        if ((uint)cellIndex < (uint)StageMissionObjects.Length) StageMissionObjects[cellIndex].StageMissionInit(cellIndex, stageIndex);
    }

    /// <summary>
    /// Selects a wave from outside the map (a story chapter's move button): the map turns to the
    /// wave's page and marks it, and PLAY starts it. Waves past the frontier are not selected.
    /// </summary>
    public void SelectWaveOnMap(int stage)
    {
        int frontier = FrontierStage(DM.m_nLastPlayWave);
        // A refused wave leaves the selection, the labels and the strip as they were.
        if (stage < 1 || stage > frontier) return;
        DM.WorldMapStageSelectSpriteReset();
        DM.m_nSelectWave = stage;
        // True only for the last played wave itself. At the map's end the frontier lies one below
        // that wave, so the flag stays false there.
        DM.TryNewStage = stage == DM.m_nLastPlayWave;
        View.SetWaveLabels(stage + "WAVE");
        int page = Math.Clamp((stage - 1) / StagesPerPage, 0, PageCount - 1);
        StripX = -(page * PageWidth);
        // The page cells follow the strip at once, one recycling step at a time.
        for (int guard = 0; guard < PageCount; guard++)
        {
            int before = CellIndex;
            // For page 7 starting at CellIndex 2, five steps reach 7, where -5040 lies within the
            // limits, and the next call changes nothing and ends the loop. The guard caps the
            // steps at the number of pages.
            WorldmapUpdate();
            if (CellIndex == before) break;
        }
        WorldMapViewIndex = page;
        ReportCentredPage();
        foreach (var cell in WorldmapStageCell)
            foreach (var node in cell.StageObjects)
                if (node.mStageIndex == stage) node.ShowSelection();
        DM.WorldMapStageMissionRefresh(stage);
    }

    /// <summary>A stage node was tapped.</summary>
    public void StageClicked(StageObject node)
    {
        int stage = node.mStageIndex;
        // The goal rows follow the tapped stage even when it lies past the frontier; only the
        // selection below needs a playable stage.
        DM.WorldMapStageMissionRefresh(stage);
        DM.Sounds?.PlaySound("ButtonClick");
        int frontier = FrontierStage(DM.m_nLastPlayWave);
        if (stage <= frontier)
        {
            DM.WorldMapStageSelectSpriteReset();
            DM.m_nSelectWave = stage;
            View.SetWaveLabels(stage + "WAVE");
            DM.TryNewStage = stage == DM.m_nLastPlayWave;
            if (stage == 1) View.TutorialHook(5);
            else if (stage == 2) View.TutorialHook(12);
            node.ShowSelection();
        }
        // Any tap on a node stops the countdown, whether or not the stage could be selected.
        View.AutoUnCheck();
    }
}

/// <summary>Hands the touches on a widget to a scroll view that is not above it.</summary>
public sealed class ScrollDragForwarder : Component, IUITouchHandler
{
    public UIScrollView? ScrollView;

    /// <summary>
    /// Passes on both the press and the release, so the scroll view sees the whole gesture. Without
    /// a scroll view the touch is dropped.
    /// </summary>
    public void OnTouchPress(bool pressed) => ScrollView?.Press(pressed);

    public void OnTouchDrag(Vector2 delta) => ScrollView?.Drag(delta);
}
