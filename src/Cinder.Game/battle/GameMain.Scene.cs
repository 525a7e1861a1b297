using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;
using Cinder.Game.Growth;
using Cinder.Game.Presentation;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// The game view's screen, built in code from the widget toolkit at 720 x 1280: the battle in the
// top 600 pixels (background, actors, banners, the wave shutter), the lobby's world map over it
// between waves, the top bar of counters, the growth tabs and battle controls below, the stage
// curtain and the start-up cover over everything.
public sealed partial class GameMain
{
    public const string SpeechBubbleTemplate = "Object/heroSpeechBubble";
    public const string HeroTemplate = "Object/Hero01";

    /// <summary>Design-space rectangle of the battle (bottom-left origin).</summary>
    public static readonly RectF BattleArea = new(0, 680, 720, 600);

    /// <summary>Design-space y of the battle layer's ground line (local y 0).</summary>
    public const float GroundY = 700f;

    /// <summary>Battle-layer x of the front of the hero, where monsters stop to strike.</summary>
    public const float HeroContactX = 250f;

    // ----- scene references -----
    public UIRoot? Root, HudRoot;

    /// <summary>The depth of the floating numbers' panel among the HUD's: under the in-game HUD (5) and all above it.</summary>
    public const int DamageNumberDepth = 4;

    /// <summary>The layer of the HUD's root and camera: drawn after the battle and its monsters.</summary>
    public const int HudLayer = 6;

    // What the monsters read of the view: the lanes' reference and the hero's contact widget.
    public Transform? GameCenterPos { get; private set; }
    public UIWidget? HeroRect { get; private set; }
    public UIAtlas? CommonAtlas, LobbyAtlas, DroneAtlas;
    public UIWidget? TopParent { get; private set; }
    public UIWidget? BottomParent;
    public Transform? MissilePool, CharacterParent, MonsterPoolParent, HudCoinParent, camTransform, SpecialAbilityPos;
    public Transform? HealerFairy, AttackerFairy, GaugePanel, MainCoinParent;
    public Transform? HeroPosition, HealerFairyPosition, AttackFairyPosition, SpotPointTrans, mWaveStartDefaultRect;
    public SkeletonAnimation? HeroAnimation, HealerFairyAnimation;
    public HeroObject? HeroObjectRef;
    public HeroObject? Hero => HeroObjectRef;
    public UISprite? AttackerFairySprite, SpotPointRenderer, BossBottomUIPercentSprite, ShutterSprite, StageNavigatorSprite;
    public UISprite? StageRankingNavigatorSprite, AchievementPopSprite, WorldMapBackground, AutoCheckSprite;
    public BackgroundManager? mMapManager;
    public SceneObject?[] NewButton = new SceneObject?[3];
    public SceneObject? HealerBackgroundEffect, AttackerBackgroundEffect, EmergencyEffect, AchievementPop, SafetyAreaLine, ShieldAreaLine;
    public SceneObject? LobbyBackground, LobbyParent, PlayStartButton, PlayRewardBackLight, ComebackGoldButton, PauseButton, PreferenceButton;
    public SceneObject? HeroBackHpBar, ConnectButtonObject, InGameMapObject, LoadingPage, ReadyBackground, BackgroundLightEffect, BossBottomUI;
    public SceneObject? AutoCheckButton, AutoCountObject, EmergencyEscapeLock, TabBackgroundPanel, ContinueButton, GoHomeButton;
    public SceneObject? WorldMapScrollLockObject, OfferwallNotiObject, BossWarningBanner, TouchBlocker, PackageBuyButtonObject;
    public SceneObject? mWaveStartSprite, mWaveClearSprite;
    public SceneObject?[] TabObjects = new SceneObject?[TabCount];
    public SceneObject?[] TabButtons = new SceneObject?[TabCount];
    public SceneObject?[] LeftTouchObject = new SceneObject?[2], RightTouchObject = new SceneObject?[2];
    public SceneObject?[] MiniDroneObjects = new SceneObject?[10];
    public SceneObject?[] BuffAddPopup = new SceneObject?[4];
    public SceneObject?[] WaveLimitLockObject = new SceneObject?[7], LockObjects = new SceneObject?[7];
    public TextLabel? GoldLabel, MagicStoneLabel, m_WaveCountLabel, WaveLabel, BossStageTicketLabelWidget, EmergencyMoneyCountLabel;
    public TextLabel? PlayRewardTimeLabel, AutoCountLabel, StageNavigatorLabel, StageZombieCountLabel, EmergencyEscapeLabel;
    public TextLabel? PlayStartLabel, AutoCheckLabel, AchievementPopLabel, StageRankingNavigatorLabel, StageRankingTitleLabel, GameSpeedLabel;
    public TextLabel?[] BuffButtonLabel = new TextLabel?[4], BuffButtonTimeLabels = new TextLabel?[4], BuffAddPopupLabel = new TextLabel?[4];
    public TextLabel?[] LeftTouchLabel = new TextLabel?[2], RightTouchLabel = new TextLabel?[2];
    public TextLabel?[] StageMissionCompleteLabel = Array.Empty<TextLabel?>();
    public readonly Dictionary<string, TextLabel> Captions = new();
    public UITweenPosition? LoadingPageSprite, mTweenShutterSprite, m_TabObject, mTweenStartSprite, mTweenClearSprite, StageNavigatorTP, StageRankingNavigatorTP;
    public UITweenPosition?[] LoadingTweenPos = new UITweenPosition?[2];
    public UITweenAlpha? LoadingPageText, LoadingPageBackground, mTweenWaveLoseSprite;
    public UITweenScale? TipTS;
    public UITweenRotation? m_HideButtonTween;
    public UIWidget? LoadingPageBackgroundWidget, LoadingPageSpriteWidget, WorldMapWidget;
    public UIGrid? WorldMapGrid;
    public UIPanel? WorldmapPanel;
    public UIScrollView? WorldMapScrollView;
    public UICenterOnChild? WorldMapScrollCenterOn, CenterOn;
    public Transform? WorldmapTrans;
    public StageCell[] WorldmapStageCell = Array.Empty<StageCell>();
    public StageMissionObject[] StageMissionObjects = Array.Empty<StageMissionObject>();
    public UIToggle? CharcterToggleObject, EquipToggleObject, WorldMapToggleObject;
    public readonly List<SkillButton> SkillButtonObject = new();
    private Transform? _loadingMonsterParent;

    private bool _autoCheckTurning;

    /// <summary>The automatic-next check mark turns while the automatic next wave is on.</summary>
    public bool AutoCheckSpriteTurning
    {
        get => _autoCheckTurning;
        set
        {
            _autoCheckTurning = value;
            if (!value && AutoCheckSprite != null) AutoCheckSprite.Transform.LocalRotation = 0;
            if (AutoCheckSprite != null) AutoCheckSprite.SceneObject.SetActive(value);
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_autoCheckTurning && AutoCheckSprite != null)
            AutoCheckSprite.Transform.LocalRotation -= 180f * Time.UnscaledDeltaTime;
    }

    private bool LobbyAtlasHas(string name) => LobbyAtlas?.Contains(name) == true;

    // ----- palette -----
    private static readonly Color Ink = Hex("2b1d2e"), Cream = Hex("f6e7cf"), Shade = Hex("e3ceb0"), Ember = Hex("e2553f");
    private static readonly Color Amber = Hex("f2b63c"), Teal = Hex("3fb6a8"), Violet = Hex("8a6fd1"), Dusk = Hex("3d2a5c"), DuskNear = Hex("4a2d55");

    private static Color Hex(string h) => TQModel.Util.hexToColor(h);

    // ----- builders -----

    private static Vector3 D(float x, float y) => UIRoot.DesignToToolkit(new Vector3(x, y, 0));

    private static SceneObject Node(string name, Transform parent, Vector3 local)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        return o;
    }

    private static UIPanel Panel(string name, Transform parent, int depth)
    {
        var p = new SceneObject(name, parent).AddComponent<UIPanel>();
        p.Depth = depth;
        return p;
    }

    private UISprite Sprite(string name, Transform parent, Vector3 local, int w, int h, string sprite, Color? colour = null, int depth = 0, UIAtlas? atlas = null)
    {
        var s = Node(name, parent, local).AddComponent<UISprite>();
        s.Atlas = atlas ?? (LobbyAtlasHas(sprite) ? LobbyAtlas : CommonAtlas);
        s.SpriteName = sprite;
        var region = s.Atlas?.GetSprite(sprite);
        s.Type = sprite is "white" or "ui_robby_18" or "ui_robby_19" or "ui_robby_mission" || sprite.StartsWith("btn_") || sprite.StartsWith("frame_") || sprite.StartsWith("bar_") || sprite == "PopupBackground"
            ? UISpriteType.Sliced : UISpriteType.Simple;
        if (region == null) s.Type = UISpriteType.Simple;
        s.SetSize(w, h);
        s.Color = colour ?? Color.White;
        s.Depth = depth;
        return s;
    }

    private UISprite Block(string name, Transform parent, Vector3 local, int w, int h, Color colour, int depth = 0) =>
        Sprite(name, parent, local, w, h, "white", colour, depth, LobbyAtlas);

    private TextLabel Label(string name, Transform parent, Vector3 local, string text, int size, int w, int h, Color? colour = null,
        int depth = 2, UILabelAlignment align = UILabelAlignment.Center, bool outline = true)
    {
        var l = Node(name, parent, local).AddComponent<TextLabel>();
        l.FontSize = size;
        l.SetSize(w, h);
        l.Text = text;
        l.Color = colour ?? Cream;
        l.Alignment = align;
        l.Overflow = UILabelOverflow.ShrinkContent;
        l.Depth = depth;
        if (outline) Outline(l, size);
        return l;
    }

    /// <summary>
    /// An ink outline that stays crisp at every size: large text takes a two-pixel rim, while small
    /// text takes a one-pixel rim all round (a thick rim on small glyphs reads as doubled letters).
    /// </summary>
    private static void Outline(UILabel l, int size)
    {
        l.EffectColor = Ink;
        if (size >= 28)
        {
            l.Effect = UILabelEffect.Outline;
            l.EffectDistance = new Vector2(2, 2);
        }
        else
        {
            l.Effect = UILabelEffect.Outline8;
            l.EffectDistance = new Vector2(1, 1);
        }
    }

    /// <summary>The cover of a locked button: the button's shape in a dark, opaque slate.</summary>
    private UISprite LockCover(Transform parent, int w, int h, int depth) =>
        Sprite("Cover", parent, Vector3.Zero, w, h, "btn_gray", Hex("5a4a66"), depth);

    private TextLabel Caption(string name, Transform parent, Vector3 local, int size, int w, int h, Color? colour = null, int depth = 2)
    {
        var l = Label(name, parent, local, "", size, w, h, colour, depth);
        Captions[name] = l;
        return l;
    }

    private UIButton Button(string name, Transform parent, Vector3 local, int w, int h, string sprite, Action click, int depth = 0)
    {
        var s = Sprite(name, parent, local, w, h, sprite, null, depth);
        s.SceneObject.AddComponent<UIBoxCollider>();
        var b = s.SceneObject.AddComponent<UIButton>();
        b.HoverColor = Color.White;
        b.PressedColor = new Color(0.8f, 0.75f, 0.7f);
        b.SetClick(() =>
        {
            if (DM.mTouchBlockFlag) return;
            click();
        });
        return b;
    }

    private UITweenPosition Slide(SceneObject o, Vector3 from, Vector3 to, float duration, UITweenMethod method = UITweenMethod.EaseOut)
    {
        var t = o.AddComponent<UITweenPosition>();
        t.From = from;
        t.To = to;
        t.Duration = duration;
        t.Method = method;
        t.Enabled = false;
        return t;
    }

    // ----- the screen -----

    private void BuildScene()
    {
        RenderSystem.ClearColor = Ink;
        CommonAtlas = UIAtlas.Load("UI/Common") ?? UIShapes.CreateAtlas("UI/Common");
        LobbyAtlas = UIAtlas.Load("UI/Lobby") ?? UIShapes.CreateAtlas("UI/Lobby");
        DroneAtlas = UIAtlas.Load("Sprite/Drone");
        // Two widget roots: the battle (background and actors, with the monsters drawn over it) and
        // the HUD over both, on a layer and camera of its own so that nothing is drawn twice.
        Root = UIRoot.Create("GameView Battle");
        HudRoot = UIRoot.Create("GameView HUD", HudLayer, Root.UICamera!.Depth + 1);
        HudRoot.SortingLayer = MonsterTemplates.SortingLayer + 100;
        var battle = Root.Transform;
        var root = HudRoot.Transform;
        BattleTemplates.EnsureRegistered();
        MonsterTemplates.EnsureRegistered();

        TopParent = Node("TopParent", root, D(360, 980)).AddComponent<UIWidget>();
        TopParent.SetSize((int)BattleArea.Width, (int)BattleArea.Height);
        BottomParent = Node("BottomParent", root, D(360, 340)).AddComponent<UIWidget>();
        BottomParent.SetSize(720, 680);

        BuildBattle(battle);
        // The floating numbers: on the HUD's camera, so over the battle and the actors drawn on it
        // (the hero and the monsters are drawn after the battle's own panels), under the rest of the HUD.
        Panel("DamageEffectPanel", root, DamageNumberDepth);
        BuildInGameHud(root);
        BuildLobby(root);
        BuildBottom(root);
        BuildGrowthLists();
        BuildEquipmentTab();
        BuildAchievementTab();
        BuildOverlays(root);
        BuildShutter(root);
        BuildTopBar(root);
        BuildCurtain(root);
        BuildLoadingPage(root);
        BuildTouchBlocker(root);
        BuildTutorial(root);
        CheetPopup.Build(this, root);
        // The popups, toasts, the touch block's dimming and the busy spinner lie over the HUD.
        DialogTemplates.EnsureRegistered();
        PresentationLayer.Build(HudRoot, null, this);
    }

    private void BuildBattle(Transform root)
    {
        var panel = Panel("BattlePanel", root, 0);
        panel.Clipping = UIClipping.Rect;
        var c = D(BattleArea.X + BattleArea.Width / 2, BattleArea.Y + BattleArea.Height / 2);
        panel.BaseClipRegion = new Vector4(c.X, c.Y, BattleArea.Width, BattleArea.Height);
        camTransform = panel.Transform;

        var background = Node("Background", panel.Transform, c);
        mMapManager = background.AddComponent<BackgroundManager>();
        for (int i = 0; i < 4; i++)
        {
            var s = Sprite("Picture" + i, background.Transform, new Vector3(i * 720, 0, 0), 720, 600, "world1_" + i, null, 0, UIAtlas.Load("Background/world1"));
            s.Type = UISpriteType.Simple;
            mMapManager.Pictures.Add(s);
        }
        mMapManager.ChangeBackground(1);
        BM = mMapManager;

        var layer = Node("BattleLayer", panel.Transform, D(0, GroundY)).Transform;
        MonsterPoolParent = Node("MonsterPool", layer, Vector3.Zero).Transform;
        CharacterParent = Node("CharacterParent", layer, Vector3.Zero).Transform;
        MissilePool = Node("MissilePool", layer, Vector3.Zero).Transform;
        MainCoinParent = Node("Coins", layer, Vector3.Zero).Transform;
        SpecialAbilityPos = Node("SpecialAbilityPos", layer, new Vector3(400, 120, 0)).Transform;
        HeroPosition = Node("HeroPosition", layer, new Vector3(150, 30, 0)).Transform;
        HealerFairyPosition = Node("HealerFairyPosition", layer, new Vector3(52, 250, 0)).Transform;
        AttackFairyPosition = Node("AttackFairyPosition", layer, new Vector3(250, 300, 0)).Transform;
        GaugePanel = Node("GaugePanel", layer, Vector3.Zero).Transform;
        GameCenterPos = Node("GameCenterPos", layer, Vector3.Zero).Transform;
        // Where a shot with no monster to aim at lands: on the road ahead, near the right edge.
        LandShootPos = Node("LandShootPos", layer, new Vector3(640, 90, 0)).Transform;
        var heroRect = Node("HeroRect", layer, new Vector3(HeroContactX, 0, 0)).AddComponent<UIWidget>();
        heroRect.Pivot = UIPivot.Bottom;
        heroRect.SetSize(120, 220);
        HeroRect = heroRect;

        // The fairies: the healer drone (a skeleton) and the attacker's helicopter picture.
        var healer = Node("HealerFairy", CharacterParent, HealerFairyPosition.LocalPosition);
        HealerFairy = healer.Transform;
        HealerFairyAnimation = Actor(healer, "Fairy/HealerFairy", "running", 4);
        var attacker = Node("AttackerFairy", CharacterParent, AttackFairyPosition.LocalPosition);
        AttackerFairy = attacker.Transform;
        AttackerFairySprite = Sprite("AttackerFairySprite", attacker.Transform, Vector3.Zero, 96, 72, "helicopter1", null, 6, DroneAtlas);
        if (DroneAtlas?.GetSprite("helicopter1") is { } heli) AttackerFairySprite.SetSize((int)heli.Rect.Width, (int)heli.Rect.Height);
        HealerBackgroundEffect = Block("HealerGlow", healer.Transform, Vector3.Zero, 90, 90, Teal.WithAlpha(0.25f), 3).SceneObject;
        AttackerBackgroundEffect = Block("AttackerGlow", attacker.Transform, Vector3.Zero, 90, 90, Ember.WithAlpha(0.25f), 3).SceneObject;
        // The drone speed-up's aura: a wide amber halo behind the helicopter while the skill runs.
        var boost = Node("AttackerSkillBackgroundEffect", attacker.Transform, Vector3.Zero);
        Sprite("Halo", boost.Transform, Vector3.Zero, 150, 150, "reward_dot", Amber.WithAlpha(0.45f), 2);
        Sprite("Core", boost.Transform, Vector3.Zero, 104, 104, "reward_dot", Hex("ffe39a").WithAlpha(0.55f), 2);
        var pulse = boost.AddComponent<UITweenScale>();
        pulse.From = new Vector3(0.85f, 0.85f, 1); pulse.To = new Vector3(1.1f, 1.1f, 1); pulse.Duration = 0.35f;
        pulse.Style = UITweenStyle.PingPong;
        boost.SetActive(false);
        AttackerSkillBackgroundEffect = boost;

        for (int i = 0; i < MiniDroneObjects.Length; i++)
        {
            var drone = Sprite("MiniDrone" + (i + 1), CharacterParent, new Vector3(30 + (i % 5) * 44, 380 + (i / 5) * 46, 0), 40, 32, "minidrone" + (i + 1), null, 6, DroneAtlas);
            drone.SceneObject.SetActive(false);
            MiniDroneObjects[i] = drone.SceneObject;
        }

        SafetyAreaLine = Block("SafetyAreaLine", layer, new Vector3(528, 130, 0), 6, 260, Teal.WithAlpha(0.6f), 2).SceneObject;
        ShieldAreaLine = Block("ShieldAreaLine", layer, new Vector3(534, 130, 0), 6, 260, Violet.WithAlpha(0.6f), 2).SceneObject;
        SpotPointRenderer = Sprite("SpotPoint", layer, new Vector3(10, 10.1f, 0), 32, 30, "marker", null, 30);
        SpotPointTrans = SpotPointRenderer.Transform;
        SpotPointRenderer.Color = new Color(1, 1, 1, 0);
        EmergencyEffect = Block("EmergencyEffect", panel.Transform, c, 720, 600, Ember.WithAlpha(0.25f), 40).SceneObject;
        EmergencyEffect.SetActive(false);
        HudCoinParent = Node("HudCoins", root, Vector3.Zero).Transform;
        // Where the effects place their particles; the floating numbers have their panel on the HUD.
        // on the battle root's own layer, so that its camera draws them
        Node("ParticleParent", root, Vector3.Zero).Layer = UIRoot.UILayer;
    }

    /// <summary>A skeleton on <paramref name="host"/>'s child, drawn among the widgets at a depth.</summary>
    private static SkeletonAnimation? Actor(SceneObject host, string path, string animation, int depth)
    {
        var o = new SceneObject("Skeleton", host.Transform);
        var a = o.AddComponent<SkeletonAnimation>();
        a.UnitsPerPixel = 1f;
        if (!a.Load(path)) Log.Warn($"TarquellGames Skeleton {path} is missing");
        a.Play(animation, true);
        var w = o.AddComponent<UISkeletonWidget>();
        w.Depth = depth;
        w.SetSize(200, 200);
        return a;
    }

    private void CreateHero()
    {
        var template = Resources.LoadTemplate(HeroTemplate);
        if (template == null || CharacterParent == null) return;
        var hero = SceneObject.Instantiate(template, CharacterParent);
        hero.Transform.LocalPosition = HeroPosition?.LocalPosition ?? new Vector3(150, 30, 0);
        HeroObjectRef = hero.GetComponentInChildren<HeroObject>(true);
        HeroAnimation = HeroObjectRef?.Animation;
        HeroObjectRef?.RectInitialize();
        var bar = Node("HeroBackHpBar", hero.Transform, new Vector3(0, 250, 0));
        Sprite("Back", bar.Transform, Vector3.Zero, 120, 18, "bar_back", null, 8);
        var fill = Sprite("Fill", bar.Transform, Vector3.Zero, 112, 12, "bar_fill_red", null, 9);
        bar.AddComponent<HeroHpBar>().Fill = fill;
        HeroBackHpBar = bar;
    }

    private void BuildInGameHud(Transform root)
    {
        var panel = Panel("InGameHud", root, 5);
        InGameMapObject = panel.SceneObject;
        var navHolder = Node("StageNavigatorHolder", panel.Transform, D(0, 1120));
        var nav = Node("StageNavigator", navHolder.Transform, new Vector3(560, 0, 0));
        StageNavigatorSprite = Sprite("Plate", nav.Transform, Vector3.Zero, 190, 60, "frame_dark", null, 0);
        StageNavigatorLabel = Label("StageNavigatorLabel", nav.Transform, new Vector3(0, 10, 0), "1Wave", 26, 170, 30, Amber, 2);
        StageZombieCountLabel = Label("StageZombieCountLabel", nav.Transform, new Vector3(0, -14, 0), "", 20, 170, 24, Cream, 2);
        StageNavigatorTP = Slide(nav, nav.Transform.LocalPosition, new Vector3(360, 0, 0), 0.4f);
        BossBottomUI = Node("BossBottomUI", panel.Transform, D(360, 700));
        // The gauge empties towards its left end.
        Sprite("BossGaugeBack", BossBottomUI.Transform, new Vector3(20, 0, 0), 568, 28, "bar_back", null, 1);
        BossBottomUIPercentSprite = Sprite("BossGauge", BossBottomUI.Transform, new Vector3(-260, 0, 0), 560, 20, "bar_fill_red", null, 2);
        BossBottomUIPercentSprite.Pivot = UIPivot.Left;
        // The side captions stand inward, clear of the unlock tag over the last skill button
        // (still locked when the boss stages open).
        Caption("BossBottomUIHealLabel", BossBottomUI.Transform, new Vector3(-180, 30, 0), 20, 100, 24);
        Caption("BossBottomUIAttackLabel", BossBottomUI.Transform, new Vector3(180, 30, 0), 20, 100, 24);
        Caption("BossBottomUIScoreTitleLabel", BossBottomUI.Transform, new Vector3(0, 30, 0), 20, 200, 24);
        // The numbers of the bar: the score under its caption, the boss HP on the gauge, and the
        // treasure box a clear adds, at the gauge's right end.
        BossBottomUIScoreLabel = Label("BossBottomUIScoreLabel", BossBottomUI.Transform, new Vector3(0, 58, 0), "0", 28, 260, 34, Amber, 3);
        BossBottomUIPercentLabel = Label("BossBottomUIPercentLabel", BossBottomUI.Transform, new Vector3(20, 0, 0), "", 18, 420, 22, Cream, 4);
        // The box stands at the gauge's left end: the right end lies under the unlock tag of the last skill.
        var box = Node("BossBottomUIBox", BossBottomUI.Transform, new Vector3(-300, 0, 0));
        Sprite("BoxIcon", box.Transform, new Vector3(-14, 26, 0), 32, 32, "icon_star", null, 3);
        BossBottomUIBoxLabel = Label("BossBottomUIBoxLabel", box.Transform, new Vector3(18, 26, 0), "+1", 20, 40, 26, Amber, 4);
        BossBottomUI.SetActive(false);
        InGameMapObject.SetActive(false);
    }

    private void BuildLobby(Transform root)
    {
        var panel = Panel("Lobby", root, 10);
        LobbyParent = panel.SceneObject;
        var lobby = panel.Transform;

        // The lobby background is drawn at five times its size and scaled to a fifth at creation.
        var lb = Node("LobbyBackground", root, D(360, 980));
        LobbyBackground = lb;
        var lbPanel = lb.AddComponent<UIPanel>();
        lbPanel.Depth = 9;
        Block("Shade", lb.Transform, Vector3.Zero, 3600, 3000, DuskNear, 0);

        Block("MapBase", lobby, D(360, 945), 720, 530, DuskNear, 0);
        WorldMapBackground = Sprite("WorldMapBackground", lobby, D(360, 1030), 720, 300, "ui_robby_map", Hex("acacac"), 1);
        BackgroundLightEffect = Block("LobbyLight", lobby, D(360, 1100), 700, 150, Cream.WithAlpha(0.12f), 2).SceneObject;
        BackgroundLightEffect.SetActive(false);

        // The world map: a clipped strip of four page cells that the scroll view moves.
        var mapPanel = Panel("WorldMapPanel", lobby, 11);
        mapPanel.Transform.LocalPosition = D(360, 1030);
        mapPanel.Clipping = UIClipping.Rect;
        mapPanel.BaseClipRegion = new Vector4(0, 0, 720, 260);
        WorldmapPanel = mapPanel;
        WorldmapTrans = mapPanel.Transform;
        WorldMapScrollView = mapPanel.SceneObject.AddComponent<UIScrollView>();
        WorldMapScrollView.Movement = UIScrollMovement.Horizontal;
        WorldMapScrollView.RestrictWithinPanel = false;
        WorldMapScrollView.DragEffect = UIScrollDragEffect.Momentum;
        var grid = Node("Grid", mapPanel.Transform, Vector3.Zero);
        WorldMapGrid = grid.AddComponent<UIGrid>();
        WorldMapGrid.Arrangement = UIGridArrangement.Horizontal;
        WorldMapScrollCenterOn = grid.AddComponent<UICenterOnChild>();
        CenterOn = WorldMapScrollCenterOn;
        var page = Node("WorldMapWidget", lobby, D(360, 1030));
        WorldMapWidget = page.AddComponent<UIWidget>();
        WorldMapWidget.SetSize(720, 260);
        var cells = new StageCell[4];
        for (int i = 0; i < 4; i++) cells[i] = BuildCell(grid.Transform, i);
        WorldmapStageCell = cells;
        WorldMapGrid.CellWidth = 720;
        WorldMapGrid.CellHeight = 260;
        WorldMapScrollLockObject = Block("ScrollLock", lobby, D(360, 1030), 720, 260, new Color(0, 0, 0, 0.01f), 40).SceneObject;
        WorldMapScrollLockObject.AddComponent<UIBoxCollider>();
        WorldMapScrollLockObject.SetActive(false);
        // Swipes on the map between the nodes move the strip (the area stays put while the strip moves).
        var drag = Block("DragArea", lobby, D(360, 1030), 720, 260, new Color(1, 1, 1, 0.001f), 2);
        drag.SceneObject.AddComponent<UIBoxCollider>();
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

        // Play, automatic next wave and the boss stages.
        var play = Button("PlayStartButton", lobby, D(610, 800), 190, 120, "btn_red", ClickPlayStart, 20);
        PlayStartButton = play.SceneObject;
        PlayStartLabel = Label("PlayStartLabel", play.Transform, new Vector3(18, 8, 0), "PLAY", 40, 130, 60, Cream, 22);
        Sprite("PlayIcon", play.Transform, new Vector3(-62, 8, 0), 40, 40, "icon_play", null, 23);
        AutoCountObject = Node("AutoCount", play.Transform, new Vector3(70, 50, 0));
        Sprite("Bubble", AutoCountObject.Transform, Vector3.Zero, 56, 56, "reward_dot", null, 24);
        AutoCountLabel = Label("AutoCountLabel", AutoCountObject.Transform, Vector3.Zero, "5", 28, 50, 40, Cream, 25);
        AutoCountObject.SetActive(false);
        var auto = Button("AutoCheckButton", lobby, D(610, 712), 190, 50, "btn_gray", NextWaveButtonProcess, 20);
        AutoCheckButton = auto.SceneObject;
        Sprite("Box", auto.Transform, new Vector3(-68, 0, 0), 34, 34, "frame_slot", null, 21);
        AutoCheckSprite = Sprite("Check", auto.Transform, new Vector3(-68, 0, 0), 30, 30, "icon_star", Amber, 22);
        AutoCheckSprite.SceneObject.SetActive(false);
        AutoCheckLabel = Label("AutoCheckLabel", auto.Transform, new Vector3(16, 0, 0), "AUTO", 22, 120, 36, Cream, 22);
        var bossButton = Button("BossStageButton", lobby, D(80, 1180), 140, 52, "btn_gold", ClickBossStageButton, 20);
        Caption("BossStageButtonLabel", bossButton.Transform, Vector3.Zero, 20, 124, 40, Ink, 21).Effect = UILabelEffect.None;
        // While locked, an opaque cover in the button's own shape hides its caption, so that only the
        // padlock and the wave it opens at are read.
        var bossLock = Node("BossLock", bossButton.Transform, Vector3.Zero);
        LockCover(bossLock.Transform, 140, 52, 22);
        Sprite("Lock", bossLock.Transform, new Vector3(-48, 0, 0), 24, 28, "lock", null, 23);
        Caption("BossLockLabel", bossLock.Transform, new Vector3(14, 0, 0), 16, 92, 44, Cream, 24);
        WaveLimitLockObject[6] = bossLock;
        LockObjects[6] = bossButton.SceneObject;

        ReadyBackground = Block("ReadyBackground", lobby, D(360, 980), 720, 600, Ink.WithAlpha(0.55f), 60).SceneObject;
        ReadyBackground.SetActive(false);
    }

    private StageCell BuildCell(Transform grid, int index)
    {
        var o = Node("StageCell" + index, grid, new Vector3(index * 720, 0, 0));
        var cell = o.AddComponent<StageCell>();
        cell.CellWidget = o.AddComponent<UIWidget>();
        cell.CellWidget.SetSize(720, 260);
        var nodes = new StageObject[10];
        // A winding road joins the stages: five along the top row, five back along the bottom.
        for (int seg = 0; seg < 4; seg++)
        {
            Sprite("PathTop" + seg, o.Transform, new Vector3(-232 + seg * 115, 62, 0), 60, 12, "ui_robby_path", null, 1);
            Sprite("PathBottom" + seg, o.Transform, new Vector3(-232 + seg * 115, -62, 0), 60, 12, "ui_robby_path", null, 1);
        }
        Sprite("PathBend", o.Transform, new Vector3(170, 0, 0), 70, 12, "ui_robby_path", null, 1).Transform.LocalRotation = 90;
        for (int i = 0; i < 10; i++)
        {
            int col = i < 5 ? i : 9 - i;
            var at = new Vector3(-290 + col * 115, i < 5 ? 62 : -62, 0);
            nodes[i] = BuildNode(o.Transform, at, i);
        }
        cell.StageObjects = nodes;
        var prev = Button("PrevWorld", o.Transform, new Vector3(-338, 0, 0), 36, 52, "arrow_next", ClickPrevWorldMap, 20);
        prev.Transform.LocalScale = new Vector3(-1, 1, 1);
        var next = Button("NextWorld", o.Transform, new Vector3(234, 0, 0), 36, 52, "arrow_next", ClickNextWorldMap, 20);
        cell.PrevNextWorldObjects = [prev.SceneObject, next.SceneObject];
        cell.PrevNextWorldLabels =
        [
            Label("PrevLabel", o.Transform, new Vector3(-334, -40, 0), "", 16, 50, 22, Cream, 21),
            Label("NextLabel", o.Transform, new Vector3(234, -40, 0), "", 16, 50, 22, Cream, 21),
        ];
        return cell;
    }

    private StageObject BuildNode(Transform parent, Vector3 at, int i)
    {
        var o = Node("Stage" + i, parent, at);
        var node = o.AddComponent<StageObject>();
        node.Map = this;
        var hit = o.AddComponent<UIWidget>();
        hit.SetSize(96, 96);
        o.AddComponent<UIBoxCollider>();
        var button = o.AddComponent<UIButton>();
        button.SetClick(() => { if (!DM.mTouchBlockFlag) node.ClickStageInfo(); });
        node.SelectNormalSprite = Sprite("SelectNormal", o.Transform, Vector3.Zero, 112, 112, "select_ring", null, 3);
        node.SelectClearSprite = Sprite("SelectClear", o.Transform, Vector3.Zero, 112, 112, "select_ring_clear", null, 3);
        node.NormalSprite = Sprite("Normal", o.Transform, Vector3.Zero, 84, 84, "ui_robby_10", null, 4);
        node.ClearSprite = Sprite("Clear", o.Transform, Vector3.Zero, 84, 84, "ui_robby_3", null, 4);
        node.AnimationObject = Sprite("Grow", o.Transform, Vector3.Zero, 84, 84, "ui_robby_3", null, 5);
        node.AnimationObject.SceneObject.SetActive(false);
        node.TA = node.AnimationObject.SceneObject.AddComponent<UITweenAlpha>();
        node.TA.From = 0; node.TA.To = 1; node.TA.Duration = 0.3f; node.TA.Enabled = false;
        node.TS = node.AnimationObject.SceneObject.AddComponent<UITweenScale>();
        node.TS.From = new Vector3(2, 2, 1); node.TS.To = Vector3.One; node.TS.Duration = 0.4f; node.TS.Delay = 0.2f; node.TS.Enabled = false;
        node.StageLabel = Label("Number", o.Transform, new Vector3(0, 2, 0), "", 30, 80, 40, Ink, 7, UILabelAlignment.Center, outline: false);
        node.RewardPossibleSprite = Sprite("RewardDot", o.Transform, new Vector3(30, 30, 0), 26, 26, "reward_dot", null, 8);
        node.BossSprite = Sprite("BossMark", o.Transform, new Vector3(0, 46, 0), 40, 34, "boss_mark", null, 8);
        node.StorySprite = Sprite("StoryMark", o.Transform, new Vector3(-32, -32, 0), 32, 30, "story_mark", null, 8);
        node.BubblePop = Node("Bubble", o.Transform, new Vector3(36, 44, 0));
        Sprite("Back", node.BubblePop.Transform, Vector3.Zero, 44, 44, "bubble", null, 9);
        string[] pictures = ["icon_coin", "icon_gem", "icon_sword", "icon_shield", "icon_heart", "icon_ticket"];
        node.BubbleSprites = new UISprite?[pictures.Length];
        for (int k = 0; k < pictures.Length; k++)
            node.BubbleSprites[k] = Sprite("Picture" + k, node.BubblePop.Transform, new Vector3(0, 3, 0), 26, 26, pictures[k], null, 10);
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
        var o = Node("StageMission" + k, lobby, D(262, 902 - k * 76));
        var row = o.AddComponent<StageMissionObject>();
        row.MissionBackgroundSprite = Sprite("Tint", o.Transform, Vector3.Zero, 500, 66, "ui_robby_mission", Hex("acacac"), 12);
        Block("Plate", o.Transform, Vector3.Zero, 484, 52, Ink.WithAlpha(0.55f), 13);
        row.ClearTitleLabel = Label("ClearTitle", o.Transform, new Vector3(-150, 0, 0), "", 22, 170, 40, Cream, 15, UILabelAlignment.Left);
        row.RewardProductSprites = new UISprite?[RewardPictures.Length];
        for (int i = 0; i < RewardPictures.Length; i++)
        {
            string picture = LobbyAtlasHas("ui_reward_" + i) ? "ui_reward_" + i : RewardPictures[i];
            row.RewardProductSprites[i] = Sprite("Reward" + i, o.Transform, new Vector3(-20, 0, 0), 40, 40, picture, null, 15);
            row.RewardProductSprites[i]!.SceneObject.SetActive(false);
        }
        row.RewardValueLabel = Label("Value", o.Transform, new Vector3(50, 0, 0), "", 22, 90, 40, Amber, 15, UILabelAlignment.Left);
        var button = Button("RewardButton", o.Transform, new Vector3(180, 0, 0), 124, 52, "ui_robby_19", () => row.ClickRewardButton(), 15);
        row.RewardButton = button;
        row.RewardButtonSprite = button.GetComponent<UISprite>();
        row.RewardButtonLabel = Label("ButtonLabel", button.Transform, Vector3.Zero, "", 20, 112, 40, Cream, 17);
        row.CompleteShadow = Block("CompleteShadow", o.Transform, Vector3.Zero, 496, 62, Ink.WithAlpha(0.55f), 18);
        row.CompleteSprite = Sprite("Complete", o.Transform, new Vector3(180, 0, 0), 60, 60, LobbyAtlasHas("ui_robby_complete") ? "ui_robby_complete" : "icon_star", null, 19);
        row.ClearRewardCountLabel = Label("CompleteLabel", row.CompleteShadow.Transform, new Vector3(-40, 0, 0), "", 26, 200, 40, Amber, 19);
        row.TA = row.CompleteSprite.SceneObject.AddComponent<UITweenAlpha>();
        row.TA.From = 0; row.TA.To = 1; row.TA.Duration = 0.25f; row.TA.Enabled = false;
        row.TS = row.CompleteSprite.SceneObject.AddComponent<UITweenScale>();
        row.TS.From = new Vector3(2, 2, 1); row.TS.To = Vector3.One; row.TS.Duration = 0.25f; row.TS.Enabled = false;
        return row;
    }

    /// <summary>How far above the growth-tab panel the first page is drawn: over the other pages' list panels.</summary>
    public const int FrontPageDepth = 3;

    /// <summary>The growth-tab bar: Story, Hero, Skills, Gear, Drones and Achievements, side by side.</summary>
    public const int TabCount = 6, AchievementTab = 5;
    private const float TabPitch = 720f / TabCount;
    private const int TabWidth = (int)(720f / TabCount) - 6;

    public static readonly string[] TabTitleLabels =
        ["StoryTitleLabel", "CharacterTitleLabel", "SkillTitleLabel", "EquipmentTitleLabel", "DroneTitleLabel", "AchievementTabTitleLabel"];

    private void BuildBottom(Transform root)
    {
        // Under the growth tabs: the battle controls, seen while the tabs are slid away.
        var controls = Panel("BattleControls", root, 15);
        var ct = controls.Transform;
        Block("Ground", ct, D(360, 340), 720, 680, Hex("3a2a45"), 0);
        // The zones act on press and release (their scripts), not on click: a held zone keeps the hold.
        var heal = Button("HealZone", ct, D(180, 330), 340, 560, "frame_dark", static () => { }, 1);
        heal.SceneObject.AddComponent<HealButtonScript>().Pads = this;
        heal.GetComponent<UISprite>()!.Color = Teal.WithAlpha(0.5f);
        Sprite("HealIcon", heal.Transform, new Vector3(0, 40, 0), 96, 96, "icon_heart", null, 3);
        Caption("BackHealButtonLabel", heal.Transform, new Vector3(0, -40, 0), 34, 300, 50, Cream, 3);
        var attack = Button("AttackZone", ct, D(540, 330), 340, 560, "frame_dark", static () => { }, 1);
        attack.SceneObject.AddComponent<AttackButtonScript>().Pads = this;
        attack.GetComponent<UISprite>()!.Color = Ember.WithAlpha(0.5f);
        Sprite("AttackIcon", attack.Transform, new Vector3(0, 40, 0), 96, 96, "icon_sword", null, 3);
        Caption("BackAttackButtonLabel", attack.Transform, new Vector3(0, -40, 0), 34, 300, 50, Cream, 3);
        for (int i = 0; i < 2; i++)
        {
            LeftTouchObject[i] = Node("LeftTouch" + i, ct, D(180, 530 - i * 360));
            LeftTouchLabel[i] = Label("Hint", LeftTouchObject[i]!.Transform, Vector3.Zero, "", 24, 300, 60, Amber, 6);
            RightTouchObject[i] = Node("RightTouch" + i, ct, D(540, 530 - i * 360));
            RightTouchLabel[i] = Label("Hint", RightTouchObject[i]!.Transform, Vector3.Zero, "", 24, 300, 60, Amber, 6);
        }
        var escape = Button("EmergencyEscape", ct, D(360, 640), 150, 56, "btn_gold", EmergencyEscape, 4);
        EmergencyEscapeLabel = Label("EmergencyEscapeLabel", escape.Transform, new Vector3(-14, 0, 0), "", 18, 100, 40, Ink, 5, UILabelAlignment.Center, false);
        EmergencyMoneyCountLabel = Label("EmergencyMoneyCountLabel", escape.Transform, new Vector3(52, 0, 0), "x0", 20, 40, 40, Ink, 5, UILabelAlignment.Center, false);
        EmergencyEscapeLock = Block("Lock", escape.Transform, Vector3.Zero, 150, 56, Ink.WithAlpha(0.6f), 6).SceneObject;
        // The four active-skill buttons, two on each side of the escape button.
        float[] skillX = [70, 175, 545, 650];
        for (int i = 0; i < skillX.Length; i++)
        {
            var skill = SkillButton.Create(ct, i, D(skillX[i], 640), this);
            skill.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            SkillButtonObject.Add(skill);
        }

        // The growth tabs, which slide down out of the way during a wave.
        var tabs = Panel("GrowthTabs", root, 20);
        var tt = tabs.Transform;
        m_TabObject = Slide(tabs.SceneObject, Vector3.Zero, new Vector3(0, -680, 0), 0.3f);
        // While shown, the tabs take every touch of their area: the battle controls under them stay out of reach.
        Block("TabsBack", tt, D(360, 340), 720, 680, Hex("5f3a68"), 0).SceneObject.AddComponent<UIBoxCollider>();
        Sprite("PagePlate", tt, D(360, 380), 704, 580, "PopupBackground", null, 1);
        TabBackgroundPanel = Block("TabCover", tt, D(360, 380), 704, 580, Shade, 30).SceneObject;
        string[] titles = TabTitleLabels;
        string[] icons = ["story_mark", "icon_heart", "icon_star", "icon_shield", "icon_gem", "icon_trophy"];
        Action[] clicks = [ClickStoryButton, ClickCharacterStatButton, ClickSkillStatButton, ClickEquipmentButton, ClickDroneButton, ClickAchievementButton];
        var trophyAtlas = UIAtlas.Load("UI/Growth2");
        for (int i = 0; i < TabCount; i++)
        {
            var page = Node("TabPage" + i, tt, D(360, 380));
            // Pages lie on one another, and all are active until a tab is first chosen: the first
            // page has a panel of its own above the other pages' lists, so it covers them whole.
            if (i == 0) page.AddComponent<UIPanel>().Depth = tabs.Depth + FrontPageDepth;
            var plate = Sprite("PagePlate", page.Transform, Vector3.Zero, 704, 580, "PopupBackground", null, 12 - 2 * i);
            // The first page's plate also takes the touches meant for the pages it hides.
            if (i == 0) plate.SceneObject.AddComponent<UIBoxCollider>();
            Label("PageTitle", page.Transform, new Vector3(0, 250, 0), "", 32, 400, 50, Ink, 13 - 2 * i, UILabelAlignment.Center, false).text = "";
            TabObjects[i] = page;
            if (i == 0) BuildStoryTab(page);
            var b = Button("Tab" + i, tt, D(TabPitch / 2f + i * TabPitch, 50), TabWidth, 86, i == 0 ? "btn_gold" : "btn_gray", clicks[i], 3);
            TabButtons[i] = b.SceneObject;
            Sprite("Icon", b.Transform, new Vector3(0, 12, 0), 40, 40, icons[i], null, 4, icons[i] == "icon_trophy" ? trophyAtlas : null);
            var title = Caption(titles[i], b.Transform, new Vector3(0, -24, 0), 18, TabWidth - 8, 26, Cream, 5);
            title.Overflow = UILabelOverflow.ShrinkContent;
            var pageTitle = page.Transform.Children[1].SceneObject.GetComponent<TextLabel>()!;
            Captions[titles[i] + "Page"] = pageTitle;
        }
        // Lock covers of the skill, equipment and drone tabs, and the "new" badges.
        (int Tab, int Lock, string Caption)[] locks = [(2, 3, "TabSkillLockLabel"), (3, 2, "TabEquipmentLockLabel"), (4, 4, "TabDroneLockLabel")];
        foreach (var (tab, lockIndex, caption) in locks)
        {
            // An opaque cover over the icon and the name: the padlock, with the opening wave under it.
            var cover = Node("Lock" + tab, TabButtons[tab]!.Transform, Vector3.Zero);
            // The cover takes the taps of a locked tab, so its page does not open before its wave.
            LockCover(cover.Transform, TabWidth, 86, 6).SceneObject.AddComponent<UIBoxCollider>();
            Sprite("Lock", cover.Transform, new Vector3(0, 12, 0), 30, 34, "lock", null, 7);
            Caption(caption, cover.Transform, new Vector3(0, -24, 0), 16, TabWidth - 10, 24, Cream, 8).Overflow = UILabelOverflow.ShrinkContent;
            WaveLimitLockObject[lockIndex] = cover;
            LockObjects[lockIndex] = TabButtons[tab];
        }
        int[] badgeTabs = [3, AchievementTab, 4]; // equipment, missions (on the achievement tab), drones
        for (int i = 0; i < NewButton.Length; i++)
        {
            var badge = Sprite("New" + i, TabButtons[badgeTabs[i]]!.Transform, new Vector3(TabWidth / 2f - 16, 30, 0), 26, 26, "reward_dot", null, 9);
            badge.SceneObject.SetActive(false);
            NewButton[i] = badge.SceneObject;
        }
        WaveLimitLockObject[0] = Node("AutoUpgradeShortcut", tt, D(650, 610));
        WaveLimitLockObject[5] = Node("MissionShortcut", tt, D(590, 610));
        WaveLimitLockObject[1] = Node("CouponShortcut", tt, D(530, 610));
        foreach (var i in new[] { 0, 1, 5 }) WaveLimitLockObject[i]!.SetActive(false);
        var hide = Button("HideTab", tt, D(36, 702), 56, 38, "btn_teal", ClickHideTab, 10);
        var arrow = Sprite("Arrow", hide.Transform, Vector3.Zero, 26, 34, "arrow_next", null, 11);
        arrow.Transform.LocalRotation = -90;
        m_HideButtonTween = arrow.SceneObject.AddComponent<UITweenRotation>();
        m_HideButtonTween.From = -90; m_HideButtonTween.To = 90; m_HideButtonTween.Duration = 0.3f; m_HideButtonTween.Enabled = false;

        CharcterToggleObject = TabButtons[1]!.AddComponent<UIToggle>();
        EquipToggleObject = TabButtons[3]!.AddComponent<UIToggle>();
        WorldMapToggleObject = TabButtons[0]!.AddComponent<UIToggle>();
    }

    private void BuildOverlays(Transform root)
    {
        var panel = Panel("Overlays", root, 30);
        var o = panel.Transform;
        mWaveStartDefaultRect = Node("BannerPlace", o, D(360, 1040)).Transform;

        (SceneObject banner, UITweenPosition tween) Banner(string name, string text, Color colour)
        {
            var b = Node(name, o, D(360, 1500));
            var s = Sprite("Ribbon", b.Transform, Vector3.Zero, 520, 120, "ribbon", colour, 0);
            Label("Text", b.Transform, new Vector3(0, 10, 0), text, 50, 420, 70, Cream, 2);
            return (b, Slide(b, b.Transform.LocalPosition, mWaveStartDefaultRect.LocalPosition, 0.35f, UITweenMethod.BounceOut));
        }
        (mWaveStartSprite, mTweenStartSprite) = Banner("WaveStart", "WAVE START", Color.White);
        (mWaveClearSprite, mTweenClearSprite) = Banner("WaveClear", "CLEAR!", Teal);
        var lose = Node("WaveLose", o, D(360, 1000));
        Block("Dim", lose.Transform, Vector3.Zero, 720, 600, Ink.WithAlpha(0.6f), 0);
        Label("Text", lose.Transform, Vector3.Zero, "FAILED", 64, 500, 90, Ember, 2);
        var loseWidget = lose.AddComponent<UIWidget>();
        loseWidget.Alpha = 0f;
        mTweenWaveLoseSprite = lose.AddComponent<UITweenAlpha>();
        mTweenWaveLoseSprite.From = 0; mTweenWaveLoseSprite.To = 1; mTweenWaveLoseSprite.Duration = 0.3f; mTweenWaveLoseSprite.Enabled = false;

        BuildBossWarning(o);

        AchievementPop = Node("AchievementPop", o, D(360, 1140));
        AchievementPopSprite = Sprite("Plate", AchievementPop.Transform, Vector3.Zero, 600, 70, "frame_dark", null, 0);
        AchievementPopLabel = Label("AchievementPopLabel", AchievementPop.Transform, Vector3.Zero, "", 24, 560, 50, Amber, 2);
        AchievementPop.SetActive(false);

        var tip = Node("OnePunchTip", o, D(360, 900));
        Sprite("Plate", tip.Transform, Vector3.Zero, 560, 90, "frame_dark", null, 0);
        Caption("TipLabel", tip.Transform, Vector3.Zero, 22, 520, 70, Cream, 2);
        tip.Transform.LocalScale = new Vector3(0, 0, 1);
        TipTS = tip.AddComponent<UITweenScale>();
        TipTS.From = new Vector3(0, 0, 1); TipTS.To = Vector3.One; TipTS.Duration = 0.25f; TipTS.Enabled = false;

        var rank = Node("RankingStrip", o, D(-200, 1110));
        StageRankingNavigatorSprite = Sprite("Plate", rank.Transform, Vector3.Zero, 240, 64, "frame_dark", null, 0);
        StageRankingTitleLabel = Label("StageRankingTitleLabel", rank.Transform, new Vector3(0, 14, 0), "", 18, 220, 24, Cream, 2);
        StageRankingNavigatorLabel = Label("StageRankingNavigatorLabel", rank.Transform, new Vector3(0, -12, 0), "", 22, 220, 30, Amber, 2);
        StageRankingNavigatorTP = Slide(rank, rank.Transform.LocalPosition, rank.Transform.LocalPosition, 0.5f);

        // Timed rewards and shortcuts along the right edge of the battle.
        var reward = Button("PlayRewardButton", o, D(660, 1130), 96, 70, "btn_teal", PlayRewardButtonClick, 4);
        PlayRewardBackLight = Sprite("Glow", reward.Transform, Vector3.Zero, 112, 86, "btn_gold", Amber.WithAlpha(0.7f), 3).SceneObject;
        Sprite("Icon", reward.Transform, new Vector3(0, 12, 0), 30, 30, "icon_star", null, 5);
        PlayRewardTimeLabel = Label("PlayRewardTimeLabel", reward.Transform, new Vector3(0, -16, 0), "", 18, 90, 24, Cream, 6);
        Caption("PlayRewardLabel", reward.Transform, new Vector3(0, 46, 0), 14, 96, 20, Cream, 6);
        var offer = Button("FreeStoneButton", o, D(660, 1050), 96, 60, "btn_gray", ClickOfferwall, 4);
        Sprite("Icon", offer.Transform, Vector3.Zero, 34, 34, "icon_gem", null, 5);
        OfferwallNotiObject = Sprite("Noti", offer.Transform, new Vector3(38, 22, 0), 22, 22, "reward_dot", null, 6).SceneObject;
        ConnectButtonObject = Button("ConnectReward", o, D(660, 980), 96, 60, "btn_gold", ClickConnetReward, 4).SceneObject;
        Caption("TodayRewardLabel", ConnectButtonObject.Transform, Vector3.Zero, 16, 90, 40, Ink, 5).Effect = UILabelEffect.None;
        ComebackGoldButton = Button("ComebackGold", o, D(660, 910), 96, 60, "btn_gold", ClickComebackGoldButton, 4).SceneObject;
        Caption("ComebackButtonLabel", ComebackGoldButton.Transform, Vector3.Zero, 16, 90, 40, Ink, 5).Effect = UILabelEffect.None;
        ComebackGoldButton.SetActive(false);
        PackageBuyButtonObject = Button("PackageBanner", o, D(340, 1180), 120, 52, "btn_red", () => PackagePopupProcess(), 4).SceneObject;
        Caption("PackageLabel", PackageBuyButtonObject.Transform, new Vector3(0, 2, 0), 18, 104, 36, Cream, 5);
        var mission = Button("MissionButton", o, D(210, 1180), 120, 52, "btn_gray", ClickMissionPopup, 4);
        Caption("MissionLabel", mission.Transform, new Vector3(0, 2, 0), 16, 104, 36, Cream, 5);

        // The four buff buttons with their timers and offer bubbles.
        Action[] buffClicks = [BuffButtonClick3, BuffButtonClick4, BuffButtonClick1, BuffButtonClick2];
        string[] buffIcons = ["icon_play", "icon_coin", "icon_sword", "icon_heart"];
        for (int i = 0; i < 4; i++)
        {
            var b = Button("Buff" + i, o, D(50 + i * 84, 1040), 76, 60, "btn_gray", buffClicks[i], 4);
            b.SceneObject.SetActive(false);
            Sprite("Icon", b.Transform, new Vector3(0, 6, 0), 30, 30, buffIcons[i], null, 5);
            BuffButtonLabel[i] = Label("Name", b.Transform, new Vector3(0, 40, 0), "", 14, 76, 20, Cream, 6);
            BuffButtonTimeLabels[i] = Label("Time", b.Transform, new Vector3(0, -18, 0), "", 14, 76, 20, Amber, 6);
            BuffAddPopup[i] = Node("Offer", b.Transform, new Vector3(0, -60, 0));
            Sprite("Bubble", BuffAddPopup[i]!.Transform, Vector3.Zero, 150, 70, "frame_dark", null, 7);
            BuffAddPopupLabel[i] = Label("Text", BuffAddPopup[i]!.Transform, Vector3.Zero, "", 14, 140, 60, Cream, 8);
            BuffAddPopup[i]!.SetActive(false);
        }

        // The pause overlay.
        ContinueButton = Button("ContinueButton", o, D(360, 1010), 260, 90, "btn_teal", ContinueEndProcess, 40).SceneObject;
        Label("Text", ContinueButton.Transform, Vector3.Zero, "▶", 40, 200, 60, Cream, 41);
        ContinueButton.SetActive(false);
        GoHomeButton = Button("GoHomeButton", o, D(360, 900), 260, 70, "btn_red", ClickGoHome, 40).SceneObject;
        Caption("GotoHomeLabel", GoHomeButton.Transform, Vector3.Zero, 24, 240, 50, Cream, 41);
        GoHomeButton.SetActive(false);
        GameSpeedLabel = Label("GameSpeedLabel", o, D(600, 700), "", 16, 160, 24, Cream, 4);
        Caption("RepeatLabel", o, D(-300, 0), 12, 10, 10);
    }

    /// <summary>
    /// The boss warning: two hazard bands across the battle, one above the other, that wait just off
    /// the screen on opposite sides; each slides to its mirrored place (and so across the battle)
    /// while the battle pauses for the boss. They lie on a clipped panel, so that only the part over
    /// the battle is seen.
    /// </summary>
    private void BuildBossWarning(Transform parent)
    {
        var panel = Panel("BossWarningPanel", parent, 35);
        panel.Clipping = UIClipping.Rect;
        var c = D(BattleArea.X + BattleArea.Width / 2, BattleArea.Y + BattleArea.Height / 2);
        panel.BaseClipRegion = new Vector4(c.X, c.Y, BattleArea.Width, BattleArea.Height);
        var atlas = UIAtlas.Load(BossWarningAtlas) ?? CommonAtlas;
        BossWarningBanner = Node("BossWarning", panel.Transform, D(360, 1000));
        (Transform, UITweenPosition) Band(string name, string art, float x, float y)
        {
            var holder = Node(name, BossWarningBanner!.Transform, new Vector3(x, y, 0));
            Sprite("Band", holder.Transform, new Vector3(0, 44, 0), 720, 64, art, null, 1, atlas);
            Sprite("Plate", holder.Transform, Vector3.Zero, 560, 120, "boss_warning_plate", null, 2, atlas);
            Caption(name + "Label", holder.Transform, new Vector3(0, 4, 0), 44, 380, 60, Cream, 3);
            Sprite("BandLow", holder.Transform, new Vector3(0, -44, 0), 720, 64, art, null, 1, atlas);
            var tween = Slide(holder, holder.Transform.LocalPosition, new Vector3(-x, y, 0), 0.9f, UITweenMethod.Linear);
            return (holder.Transform, tween);
        }
        (m_TransformBossSprite1, m_TweenBossSprite1) = Band("BossSprite1", "boss_warning_band_top", -740, 130);
        (m_TransformBossSprite2, m_TweenBossSprite2) = Band("BossSprite2", "boss_warning_band_bottom", 740, -130);
    }

    public const string BossWarningAtlas = "UI/BossWarning";

    private void BuildShutter(Transform root)
    {
        var panel = Panel("Shutter", root, 40);
        panel.Clipping = UIClipping.Rect;
        var c = D(360, 980);
        panel.BaseClipRegion = new Vector4(c.X, c.Y, 720, 600);
        var holder = Node("ShutterHolder", panel.Transform, D(360, 980 + 620));
        ShutterSprite = Sprite("ShutterSprite", holder.Transform, Vector3.Zero, 720, 620, "shutter", null, 0);
        mTweenShutterSprite = Slide(ShutterSprite.SceneObject, Vector3.Zero, new Vector3(0, -600, 0), 0.35f, UITweenMethod.BounceOut);
    }

    private void BuildTopBar(Transform root)
    {
        var panel = Panel("TopBar", root, 45);
        var t = panel.Transform;
        Block("Bar", t, D(360, 1250), 720, 60, Ink.WithAlpha(0.85f), 0);
        // The money counters (gold, magic stones, boss tickets) go together: a boss stage hides them.
        MoneyParent = Node("MoneyParent", t, Vector3.Zero);
        var m = MoneyParent.Transform;
        Sprite("GoldIcon", m, D(26, 1250), 40, 40, "icon_coin", null, 2);
        // The counts keep to one line: a count too long for its place is drawn smaller (the gold up to
        // the largest amount the game can hold, 19 digits with their separators).
        GoldLabel = Label("GoldLabel", m, D(146, 1250), "0", 26, 192, 40, Amber, 3, UILabelAlignment.Left);
        OneLine(GoldLabel);
        Sprite("GemIcon", m, D(266, 1250), 40, 40, "icon_gem", null, 2);
        MagicStoneLabel = Label("MagicStoneLabel", m, D(342, 1250), "0", 26, 104, 40, Hex("b9a6ee"), 3, UILabelAlignment.Left);
        OneLine(MagicStoneLabel);
        // The ticket count is written in dark ink (red at the cap), so it sits on a light tag of its own.
        Sprite("TicketBack", m, D(460, 1250), 56, 36, "frame_slot", Cream, 1);
        Sprite("TicketIcon", m, D(418, 1250), 40, 40, "icon_ticket", null, 2);
        BossStageTicketLabelWidget = Label("BossStageTicketLabel", m, D(466, 1250), "0", 24, 40, 32, Cream, 3, UILabelAlignment.Center, false);
        m_WaveCountLabel = Label("WaveCountLabel", t, D(570, 1250), "0", 26, 130, 40, Cream, 3);
        WaveLabel = Label("WaveLabel", t, D(-300, 0), "", 10, 10, 10);
        PreferenceButton = Button("PreferenceButton", t, D(684, 1250), 52, 48, "btn_gray", PreferencesOpen, 3).SceneObject;
        Sprite("Gear", PreferenceButton.Transform, Vector3.Zero, 34, 34, "icon_gear", null, 4);
        PauseButton = Button("PauseButton", t, D(684, 1250), 52, 48, "btn_gray", ClickGamePause, 3).SceneObject;
        Sprite("Pause", PauseButton.Transform, Vector3.Zero, 30, 30, "icon_pause", null, 4);
        PauseButton.SetActive(false);
    }

    private static void OneLine(UILabel label)
    {
        label.Overflow = UILabelOverflow.ShrinkContent;
        label.MultiLine = false;
    }

    private void BuildCurtain(Transform root)
    {
        var panel = Panel("StageCurtain", root, 50);
        for (int i = 0; i < 2; i++)
        {
            var holder = Node("CurtainHolder" + i, panel.Transform, D(i == 0 ? 180 : 540, 640));
            var s = Sprite("Curtain" + i, holder.Transform, Vector3.Zero, 360, 1280, "curtain", null, 0);
            var from = new Vector3(i == 0 ? -361 : 361, 0, 0);
            s.Transform.LocalPosition = from;
            LoadingTweenPos[i] = Slide(s.SceneObject, from, Vector3.Zero, 0.4f);
        }
    }

    private void BuildLoadingPage(Transform root)
    {
        var panel = Panel("LoadingPage", root, 60);
        LoadingPage = panel.SceneObject;
        var t = panel.Transform;
        var back = Block("LoadingPageBackground", t, D(360, 640), 720, 1280, Dusk, 0);
        LoadingPageBackgroundWidget = back;
        LoadingPageBackground = back.SceneObject.AddComponent<UITweenAlpha>();
        LoadingPageBackground.From = 1; LoadingPageBackground.To = 0; LoadingPageBackground.Duration = 0.6f; LoadingPageBackground.Enabled = false;
        var holder = Node("SpriteHolder", t, D(360, 700));
        var ribbon = Sprite("LoadingPageSprite", holder.Transform, Vector3.Zero, 520, 120, "ribbon", null, 2);
        Label("Title", ribbon.Transform, new Vector3(0, 10, 0), "CINDER", 56, 400, 70, Cream, 3);
        LoadingPageSpriteWidget = ribbon;
        LoadingPageSprite = Slide(ribbon.SceneObject, Vector3.Zero, new Vector3(620, 0, 0), 0.6f, UITweenMethod.EaseIn);
        var text = Label("LoadingPageText", t, D(360, 560), "Loading...", 30, 400, 50, Amber, 2);
        LoadingPageText = text.SceneObject.AddComponent<UITweenAlpha>();
        LoadingPageText.From = 1; LoadingPageText.To = 0; LoadingPageText.Duration = 0.4f; LoadingPageText.Enabled = false;
        _loadingMonsterParent = Node("LoadingMonsters", t, D(0, 300)).Transform;
    }

    private void BuildTouchBlocker(Transform root)
    {
        var panel = Panel("TouchBlock", root, 100);
        TouchBlocker = Block("Blocker", panel.Transform, D(360, 640), 720, 1280, new Color(0, 0, 0, 0.001f), 0).SceneObject;
        TouchBlocker.AddComponent<UIBoxCollider>();
        TouchBlocker.SetActive(false);
        DataManager.instance.TouchBlockChanged += OnTouchBlockChanged;
    }

    private void OnTouchBlockChanged(bool block, bool indicator)
    {
        if (TouchBlocker is { IsDestroyed: false } b) b.SetActive(block);
    }

    protected override void OnDestroy()
    {
        var dm = DataManager.instance;
        dm.TouchBlockChanged -= OnTouchBlockChanged;
        dm.SkillButtonRefreshCallback -= SkillButtonInitialize;
        dm.WaveButtonCallback -= WaveButton;
        if (ReferenceEquals(dm.GM, this)) dm.GM = null;
        if (ReferenceEquals(TQNative.NativeManager.TodayRewardButton, this)) TQNative.NativeManager.TodayRewardButton = null;
    }
}

/// <summary>The hero's HP bar: its fill follows HP over maximum HP.</summary>
public sealed class HeroHpBar : Component
{
    public UISprite? Fill;

    protected override void OnUpdate()
    {
        if (Fill == null || DataManager.instance.HeroManager.Count == 0) return;
        var s = DataManager.instance.HeroManager[0].Stat;
        float f = s.HPMax > 0 ? Math.Clamp((float)s.HP / s.HPMax, 0f, 1f) : 0f;
        Fill.SetSize(Math.Max(1, (int)(112 * f)), 12);
        Fill.Transform.LocalPosition = new Vector3(-56 + 56 * f, 0, 0);
    }
}

/// <summary>Hands the touches on a widget to a scroll view that is not above it.</summary>
public sealed class ScrollDragForwarder : Component, IUITouchHandler
{
    public UIScrollView? ScrollView;

    public void OnTouchPress(bool pressed) => ScrollView?.Press(pressed);

    public void OnTouchDrag(Vector2 delta) => ScrollView?.Drag(delta);
}

/// <summary>The game view's object templates: the hero and the speech bubble, unless the assets register their own.</summary>
public static class BattleTemplates
{
    public static void EnsureRegistered()
    {
        if (!Resources.HasTemplate(GameMain.HeroTemplate))
            Resources.RegisterTemplate(GameMain.HeroTemplate, o =>
            {
                o.Name = "Hero01";
                var hero = o.AddComponent<HeroObject>();
                var skeleton = new SceneObject("Skeleton", o.Transform);
                var a = skeleton.AddComponent<SkeletonAnimation>();
                a.UnitsPerPixel = 1f;
                if (a.Load("Hero/Hero01")) a.Play("running", true);
                var w = skeleton.AddComponent<UISkeletonWidget>();
                w.Depth = 5;
                w.SetSize(300, 260);
                hero.Animation = a;
                hero.Gun = new SceneObject("GunPos", o.Transform).Transform;
                hero.Gun.LocalPosition = new Vector3(110, 120, 0);
            });
        if (!Resources.HasTemplate(GameMain.SpeechBubbleTemplate))
            Resources.RegisterTemplate(GameMain.SpeechBubbleTemplate, o => o.Name = "heroSpeechBubble");
    }
}
