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
    public UIAtlas? CommonAtlas { get => Kit.CommonAtlas; set => Kit.CommonAtlas = value; }
    public UIAtlas? LobbyAtlas { get => Kit.LobbyAtlas; set => Kit.LobbyAtlas = value; }
    public UIAtlas? DroneAtlas;
    public UIWidget? TopParent { get; private set; }
    public UIWidget? BottomParent;
    public Transform? MissilePool, CharacterParent, MonsterPoolParent, HudCoinParent, camTransform, SpecialAbilityPos;
    public Transform? HealerFairy, AttackerFairy, GaugePanel, MainCoinParent;
    public Transform? HeroPosition, HealerFairyPosition, AttackFairyPosition, mWaveStartDefaultRect;
    public SkeletonAnimation? HeroAnimation, HealerFairyAnimation;
    public HeroObject? HeroObjectRef;
    public HeroObject? Hero => HeroObjectRef;
    public UISprite? AttackerFairySprite;
    public UISprite? AchievementPopSprite;
    public BackgroundManager? mMapManager;
    public SceneObject? HealerBackgroundEffect, AttackerBackgroundEffect, EmergencyEffect, AchievementPop, SafetyAreaLine, ShieldAreaLine;
    public SceneObject? HeroBackHpBar, LoadingPage;
    public SceneObject? ContinueButton, GoHomeButton;
    public SceneObject? BossWarningBanner, TouchBlocker;
    public SceneObject? mWaveStartSprite, mWaveClearSprite;
    public SceneObject?[] MiniDroneObjects = new SceneObject?[10];
    public SceneObject?[] WaveLimitLockObject = new SceneObject?[7], LockObjects = new SceneObject?[7];
    public TextLabel? AchievementPopLabel, GameSpeedLabel;
    public Dictionary<string, TextLabel> Captions => Kit.Captions;
    public UITweenPosition? LoadingPageSprite, mTweenStartSprite, mTweenClearSprite;
    public UITweenAlpha? LoadingPageText, LoadingPageBackground, mTweenWaveLoseSprite;
    public UITweenScale? TipTS;
    public UIWidget? LoadingPageBackgroundWidget, LoadingPageSpriteWidget;
    private Transform? _loadingMonsterParent;

    /// <summary>The automatic-next check mark turns while the automatic next wave is on.</summary>
    public bool AutoCheckSpriteTurning { get => Lobby.AutoCheckSpriteTurning; set => Lobby.AutoCheckSpriteTurning = value; }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        Lobby.TurnAutoCheck();
    }

    /// <summary>The widget makers every part of the screen is built with.</summary>
    public readonly ViewStyle Kit = new();

    private bool LobbyAtlasHas(string name) => Kit.LobbyAtlasHas(name);

    // ----- palette -----
    private static readonly Color Ink = UIBuild.Ink, Cream = UIBuild.Cream, Shade = UIBuild.CreamShade, Ember = UIBuild.EmberBright;
    private static readonly Color Amber = UIBuild.Amber, Teal = UIBuild.TealBright, Violet = UIBuild.VioletBright, Dusk = UIBuild.Dusk, DuskNear = UIBuild.DuskNear;

    private static Color Hex(string h) => UIBuild.Hex(h);

    // ----- builders (the kit's) -----

    private static Vector3 D(float x, float y) => UIBuild.D(x, y);

    private static SceneObject Node(string name, Transform parent, Vector3 local) => UIBuild.Child(parent, name, local);

    private static UIPanel Panel(string name, Transform parent, int depth) => UIBuild.ChildPanel(name, parent, depth);

    private UISprite Sprite(string name, Transform parent, Vector3 local, int w, int h, string sprite, Color? colour = null, int depth = 0, UIAtlas? atlas = null) =>
        UIBuild.ViewSprite(Kit, name, parent, local, w, h, sprite, colour, depth, atlas);

    private UISprite Block(string name, Transform parent, Vector3 local, int w, int h, Color colour, int depth = 0) =>
        UIBuild.Block(Kit, name, parent, local, w, h, colour, depth);

    private TextLabel Label(string name, Transform parent, Vector3 local, string text, int size, int w, int h, Color? colour = null,
        int depth = 2, UILabelAlignment align = UILabelAlignment.Center, bool outline = true) =>
        UIBuild.ViewLabel(name, parent, local, text, size, w, h, colour, depth, align, outline);

    private UISprite LockCover(Transform parent, int w, int h, int depth) => UIBuild.LockCover(Kit, parent, w, h, depth);

    private TextLabel Caption(string name, Transform parent, Vector3 local, int size, int w, int h, Color? colour = null, int depth = 2) =>
        UIBuild.Caption(Kit, name, parent, local, size, w, h, colour, depth);

    private UIButton Button(string name, Transform parent, Vector3 local, int w, int h, string sprite, Action click, int depth = 0) =>
        UIBuild.ViewButton(Kit, name, parent, local, w, h, sprite, click, depth);

    private static UITweenPosition Slide(SceneObject o, Vector3 from, Vector3 to, float duration, UITweenMethod method = UITweenMethod.EaseOut) =>
        UIBuild.Slide(o, from, to, duration, method);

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
        var hud = HudPart.Build(SceneObject, Kit, this);
        Hud = hud;
        hud.BuildInGameHud(root);
        BuildLobby(root);
        BuildBottom(root);
        BuildOverlays(root);
        Curtain = CurtainPart.Build(SceneObject, Kit);
        Curtain.BuildShutter(root);
        hud.BuildTopBar(root);
        Curtain.BuildCurtain(root);
        BuildLoadingPage(root);
        BuildTouchBlocker(root);
        BuildTutorial(root);
        GameViewScene.Screens.BuildDeveloperPanel(this, root);
        // The popups, toasts, the touch block's dimming and the busy spinner lie over the HUD.
        PresentationLayer.RegisterScreenTemplates?.Invoke();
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
        Marker = TargetMarkerPart.Build(SceneObject, Kit, layer, this);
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

    private void BuildLobby(Transform root)
    {
        Lobby = LobbyPart.Build(SceneObject, Kit, root, this);
        WorldMap = Lobby.WorldMap;
        WaveLimitLockObject[6] = Lobby.BossLock;
        LockObjects[6] = Lobby.BossStageButton;
    }

    /// <summary>How far above the growth-tab panel the first page is drawn: over the other pages' list panels.</summary>
    public const int FrontPageDepth = GrowthTabsPart.FrontPageDepth;

    /// <summary>The growth-tab bar: Story, Hero, Skills, Gear, Drones and Achievements, side by side.</summary>
    public const int TabCount = GrowthTabsPart.TabCount, AchievementTab = GrowthTabsPart.AchievementTab;


    private void BuildBottom(Transform root)
    {
        // Under the growth tabs: the battle controls (their part), worked by the hero controller.
        HeroController = HeroControllerPart.Build(SceneObject, this);
        HeroBattle = HeroBattlePart.Build(SceneObject, this);
        Boss = BossStagePart.Build(SceneObject, this);
        Waves = WaveDirectorPart.Build(SceneObject, this);
        Controls = BattleControlsPart.Build(SceneObject, Kit, root, this, HeroController);

        // The growth tabs over them, with their pages' lists: their part.
        Tabs = GameViewScene.Screens.BuildGrowthTabs(SceneObject, Kit, root, this, WaveLimitLockObject, LockObjects);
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

        // The ranking strip, the timed rewards and shortcuts, the buff buttons: their part.
        Rewards = RewardsPart.Build(SceneObject, Kit, o, this);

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
