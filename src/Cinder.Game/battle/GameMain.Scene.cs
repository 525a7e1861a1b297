using System.Collections;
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
public sealed partial class GameMain : IOverlaysHost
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
    public Transform? HeroPosition, HealerFairyPosition, AttackFairyPosition;
    public SkeletonAnimation? HeroAnimation, HealerFairyAnimation;
    public HeroObject? HeroObjectRef;
    public HeroObject? Hero => HeroObjectRef;
    public UISprite? AttackerFairySprite;
    public BackgroundManager? mMapManager;
    public SceneObject? HealerBackgroundEffect, AttackerBackgroundEffect, EmergencyEffect, SafetyAreaLine, ShieldAreaLine;
    public SceneObject? HeroBackHpBar;
    public SceneObject?[] MiniDroneObjects = new SceneObject?[10];
    public SceneObject?[] WaveLimitLockObject = new SceneObject?[7], LockObjects = new SceneObject?[7];
    public Dictionary<string, TextLabel> Captions => Kit.Captions;

    // ----- the notices over the battle (their part) -----
    /// <summary>The wave banners, the boss warning, the achievement banner, the tip, the pause overlay.</summary>
    public IOverlays Overlays { get; private set; } = null!;

    public Transform? mWaveStartDefaultRect => Overlays.mWaveStartDefaultRect;
    public SceneObject? mWaveStartSprite => Overlays.mWaveStartSprite;
    public SceneObject? mWaveClearSprite => Overlays.mWaveClearSprite;
    public UITweenPosition? mTweenStartSprite => Overlays.mTweenStartSprite;
    public UITweenPosition? mTweenClearSprite => Overlays.mTweenClearSprite;
    public UITweenAlpha? mTweenWaveLoseSprite => Overlays.mTweenWaveLoseSprite;
    public UITweenScale? TipTS => Overlays.TipTS;
    public SceneObject? AchievementPop => Overlays.AchievementPop;
    public TextLabel? AchievementPopLabel => Overlays.AchievementPopLabel;
    public SceneObject? ContinueButton => Overlays.ContinueButton;
    public SceneObject? GoHomeButton => Overlays.GoHomeButton;
    public TextLabel? GameSpeedLabel => Overlays.GameSpeedLabel;
    public Transform? m_TransformBossSprite1 => Overlays.BossBand(0).Band;
    public Transform? m_TransformBossSprite2 => Overlays.BossBand(1).Band;
    public UITweenPosition? m_TweenBossSprite1 => Overlays.BossBand(0).Slide;
    public UITweenPosition? m_TweenBossSprite2 => Overlays.BossBand(1).Slide;
    public IEnumerator StartAchievementPop(string comment) => Overlays.StartAchievementPop(comment);
    public void ClickGoHome() => Overlays.ClickGoHome();

    // ----- the start-up cover and the touch blocker (their part) -----
    public ICover Cover { get; private set; } = null!;

    public SceneObject? LoadingPage => Cover.LoadingPage;
    public UITweenPosition? LoadingPageSprite => Cover.LoadingPageSprite;
    public UITweenAlpha? LoadingPageText => Cover.LoadingPageText;
    public UITweenAlpha? LoadingPageBackground => Cover.LoadingPageBackground;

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
        var cover = CoverPart.Build(SceneObject);
        Cover = cover;
        cover.BuildLoadingPage(Kit, root);
        cover.BuildTouchBlocker(Kit, root);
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
        var overlays = OverlaysPart.Build(SceneObject, Kit, root, BattleArea, CommonAtlas, this);
        Overlays = overlays;
        // The ranking strip, the timed rewards and shortcuts, the buff buttons: their part, among the notices.
        Rewards = RewardsPart.Build(SceneObject, Kit, overlays.Panel, this);
        overlays.BuildPauseOverlay();
    }

    protected override void OnDestroy()
    {
        var dm = DataManager.instance;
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
