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
public sealed partial class GameMain : IOverlaysHost, IBattleFieldHost
{
    public const string SpeechBubbleTemplate = "Object/heroSpeechBubble";

    /// <summary>Design-space rectangle of the battle (bottom-left origin).</summary>
    public static readonly RectF BattleArea = new(0, 680, 720, 600);

    // ----- scene references -----
    public UIRoot? Root { get; private set; }
    public UIRoot? HudRoot { get; private set; }

    /// <summary>The depth of the floating numbers' panel among the HUD's: under the in-game HUD (5) and all above it.</summary>
    private const int DamageNumberDepth = 4;

    /// <summary>The layer of the HUD's root and camera: drawn after the battle and its monsters.</summary>
    private const int HudLayer = 6;

    /// <summary>The menu locks and the buttons they lock, by the wave they open at (the boss stage's last).</summary>
    public SceneObject?[] WaveLimitLockObject { get; } = new SceneObject?[7];
    public SceneObject?[] LockObjects { get; } = new SceneObject?[7];

    // ----- the battle field (its part) -----
    /// <summary>The battle panel and layer, the pools, the actors and their home places, the two halves of the screen.</summary>
    public IBattleField Field { get; private set; } = null!;

    public UIWidget? TopParent => Field.TopParent;
    public UIWidget? BottomParent => Field.BottomParent;
    public Transform? GameCenterPos => Field.GameCenterPos;
    public UIWidget? HeroRect => Field.HeroRect;
    public Transform? MissilePool => Field.MissilePool;
    public Transform? CharacterParent => Field.CharacterParent;
    public Transform? MonsterPoolParent => Field.MonsterPoolParent;
    public Transform? HudCoinParent => Field.HudCoinParent;
    public Transform? camTransform => Field.camTransform;
    public Transform? SpecialAbilityPos => Field.SpecialAbilityPos;
    public Transform? HealerFairy => Field.HealerFairy;
    public Transform? AttackerFairy => Field.AttackerFairy;
    public Transform? GaugePanel => Field.GaugePanel;
    public Transform? MainCoinParent => Field.MainCoinParent;
    public Transform? HeroPosition => Field.HeroPosition;
    public Transform? HealerFairyPosition => Field.HealerFairyPosition;
    public Transform? AttackFairyPosition => Field.AttackFairyPosition;
    public SkeletonAnimation? HealerFairyAnimation => Field.HealerFairyAnimation;
    public HeroObject? Hero => Field.Hero;
    public BackgroundManager? mMapManager => Field.mMapManager;
    public SceneObject? HealerBackgroundEffect => Field.HealerBackgroundEffect;
    public SceneObject? AttackerBackgroundEffect => Field.AttackerBackgroundEffect;
    public SceneObject? EmergencyEffect => Field.EmergencyEffect;
    public SceneObject? SafetyAreaLine => Field.SafetyAreaLine;
    public SceneObject? ShieldAreaLine => Field.ShieldAreaLine;
    public SceneObject?[] MiniDroneObjects => Field.MiniDroneObjects;
    private void CreateHero() => Field.CreateHero();
    void IGameView.ShowMiniDrone(int drone) => Field.ShowMiniDrone(drone);
    void IGameView.SetAttackerFairySprite(string spriteName) => Field.SetAttackerFairySprite(spriteName);
    void IGameView.SetHealerFairySkin(string skinName) => Field.SetHealerFairySkin(skinName);
    void IGameView.SetFairyBackgroundEffect(DefineEnum.FairyType type, bool visible) => Field.SetFairyBackgroundEffect(type, visible);
    public void PositionSetting() => Field.PositionSetting();
    public IEnumerator FairyMovement(Transform trans, int index, float delay) => Field.FairyMovement(trans, index, delay);
    public IEnumerator HeroMovement() => Field.HeroMovement();
    public IEnumerator SpeechBubbleProcess() => Field.SpeechBubbleProcess();
    public void HealerFairyAnimationCompleteListener(TrackEntry entry) => Field.HealerFairyAnimationCompleteListener(entry);
    public void CompleteListener() => Field.CompleteListener();
    bool[] IBattleFieldHost.AttackerMoveFlag => AttackerMoveFlag;
    Vector3[] IBattleFieldHost.StartMiniDronePos => StartMiniDronePos;
    Vector3[] IBattleFieldHost.DroneOriginPos => DroneOriginPos;
    SceneObject? IBattleFieldHost.SpeechBubble => SpeechBubble;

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

    protected override void OnUpdate()
    {
        base.OnUpdate();
        Lobby.TurnAutoCheck();
    }

    /// <summary>The widget makers every part of the screen is built with.</summary>
    private readonly ViewStyle Kit = new();

    // ----- the screen -----

    private void BuildScene()
    {
        RenderSystem.ClearColor = UIBuild.Ink;
        Kit.CommonAtlas = UIAtlas.Load("UI/Common") ?? UIShapes.CreateAtlas("UI/Common");
        Kit.LobbyAtlas = UIAtlas.Load("UI/Lobby") ?? UIShapes.CreateAtlas("UI/Lobby");
        // Two widget roots: the battle (background and actors, with the monsters drawn over it) and
        // the HUD over both, on a layer and camera of its own so that nothing is drawn twice.
        Root = UIRoot.Create("GameView Battle");
        HudRoot = UIRoot.Create("GameView HUD", HudLayer, Root.UICamera!.Depth + 1);
        HudRoot.SortingLayer = MonsterTemplates.SortingLayer + 100;
        var battle = Root.Transform;
        var root = HudRoot.Transform;
        BattleTemplates.EnsureRegistered();
        MonsterTemplates.EnsureRegistered();

        var field = BattleFieldPart.Build(SceneObject, Kit, UIAtlas.Load("Sprite/Drone"), this);
        Field = field;
        field.BuildHalves(root, BattleArea);
        field.BuildBattle(battle, BattleArea);
        // The floating numbers: on the HUD's camera, so over the battle and the actors drawn on it
        // (the hero and the monsters are drawn after the battle's own panels), under the rest of the HUD.
        UIBuild.ChildPanel("DamageEffectPanel", root, DamageNumberDepth);
        var hud = HudPart.Build(SceneObject, Kit, this);
        Hud = hud;
        hud.BuildInGameHud(root);
        BuildLobby(root);
        BuildBottom(root);
        BuildOverlays(root);
        var curtain = CurtainPart.Build(SceneObject, Kit);
        Curtain = curtain;
        curtain.BuildShutter(root);
        hud.BuildTopBar(root);
        curtain.BuildCurtain(root);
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

    private void BuildLobby(Transform root)
    {
        Lobby = LobbyPart.Build(SceneObject, Kit, root, this);
        WorldMap = Lobby.WorldMap;
        WaveLimitLockObject[6] = Lobby.BossLock;
        LockObjects[6] = Lobby.BossStageButton;
    }


    private void BuildBottom(Transform root)
    {
        // Under the growth tabs: the battle controls (their part), worked by the hero controller.
        HeroController = HeroControllerPart.Build(SceneObject, this);
        HeroBattle = HeroBattlePart.Build(SceneObject, this);
        Boss = BossStagePart.Build(SceneObject, this);
        Waves = WaveDirectorPart.Build(SceneObject, this);
        Switches = SwitchesPart.Build(SceneObject, this);
        Controls = BattleControlsPart.Build(SceneObject, Kit, root, this, HeroController);

        // The growth tabs over them, with their pages' lists: their part.
        Tabs = GameViewScene.Screens.BuildGrowthTabs(SceneObject, Kit, root, this, WaveLimitLockObject, LockObjects);
    }

    private void BuildOverlays(Transform root)
    {
        var overlays = OverlaysPart.Build(SceneObject, Kit, root, BattleArea, Kit.CommonAtlas, this);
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
