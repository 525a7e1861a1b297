using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.State;
using static Cinder.Game.Presentation.UIBuild;
using Util = Cinder.Game.Foundation.Util;

namespace Cinder.Game.Battle;

/// <summary>What the battle field reads of the game view: the automatic heal, the heal timer, the speech bubble and the view's clocks of the bobbing actors.</summary>
public interface IBattleFieldHost : ITargetMarkerHost
{
    bool AutoHealFlag { get; }

    float TouchHealTime { get; }

    SceneObject? SpeechBubble { get; }

    /// <summary>Whether each fairy or drone bobs already (the attacker fairy first, then the ten drones).</summary>
    bool[] AttackerMoveFlag { get; }

    /// <summary>Where drones 4 to 10 stood when the hero's bobbing began.</summary>
    Vector3[] StartMiniDronePos { get; }

    /// <summary>The drones' home places in world space, taken while the view loads.</summary>
    Vector3[] DroneOriginPos { get; }
}

/// <summary>What the rest of the game reads and asks of the battle field.</summary>
public interface IBattleField
{
    UIWidget? TopParent { get; }
    UIWidget? BottomParent { get; }
    Transform? GameCenterPos { get; }
    UIWidget? HeroRect { get; }
    Transform? MissilePool { get; }
    Transform? CharacterParent { get; }
    Transform? MonsterPoolParent { get; }
    Transform? HudCoinParent { get; }
    Transform? camTransform { get; }
    Transform? SpecialAbilityPos { get; }
    Transform? HealerFairy { get; }
    Transform? AttackerFairy { get; }
    Transform? GaugePanel { get; }
    Transform? MainCoinParent { get; }
    Transform? HeroPosition { get; }
    Transform? HealerFairyPosition { get; }
    Transform? AttackFairyPosition { get; }
    Transform? LandShootPos { get; }
    SkeletonAnimation? HeroAnimation { get; }
    SkeletonAnimation? HealerFairyAnimation { get; }
    BackgroundManager? mMapManager { get; }
    SceneObject? HealerBackgroundEffect { get; }
    SceneObject? AttackerBackgroundEffect { get; }
    SceneObject? AttackerSkillBackgroundEffect { get; }
    SceneObject? EmergencyEffect { get; }
    SceneObject? SafetyAreaLine { get; }
    SceneObject? ShieldAreaLine { get; }
    SceneObject? HeroBackHpBar { get; }
    SceneObject?[] MiniDroneObjects { get; }
    ITargetMarker Marker { get; }
    bool HeroMoveFlag { get; }

    /// <summary>The hero on the field: the view's own, or one that takes its place.</summary>
    HeroObject? Hero { get; }

    /// <summary>The hero from its template, at its home place, with the HP bar over it.</summary>
    void CreateHero();

    /// <summary>The hero, the fairies and the drones back at their home places.</summary>
    void PositionSetting();

    IEnumerator FairyMovement(Transform trans, int index, float delay);
    IEnumerator HeroMovement();
    IEnumerator SpeechBubbleProcess();
    void HealerFairyAnimationCompleteListener(TrackEntry entry);
    void CompleteListener();

    void ShowMiniDrone(int drone);
    void SetAttackerFairySprite(string spriteName);
    void SetHealerFairySkin(string skinName);
    void SetFairyBackgroundEffect(DefineEnum.FairyType type, bool visible);
}

/// <summary>
/// The battle field: the clipped battle panel with the scrolling background, the battle layer on
/// the ground line with the pools of monsters, missiles and coins, the hero's, fairies' and drones'
/// home places, the hero with its HP bar, the healer and attacker fairies, the mini drones, the
/// safety and shield lines, the target marker (its own part, made here) and the emergency glow; and
/// the two halves of the screen the rest is laid out in. The part also bobs the actors while a wave
/// is fought and puts them back home.
/// </summary>
public sealed class BattleFieldPart : Component, IBattleField
{
    public const string HeroTemplate = "Object/Hero01";

    /// <summary>Design-space y of the battle layer's ground line (local y 0).</summary>
    public const float GroundY = 700f;

    /// <summary>Battle-layer x of the front of the hero, where monsters stop to strike.</summary>
    public const float HeroContactX = 250f;

    private ViewStyle K = null!;
    private IBattleFieldHost View = null!;
    private UIAtlas? _droneAtlas;

    private static DataManager DM => DataManager.instance;

    private UIWidget? _top, _bottom, _heroRect;
    private Transform? _gameCenter, _missiles, _characters, _monsters, _hudCoins, _battlePanel, _specialAbility, _healer, _attacker, _gauges, _coins;
    private Transform? _heroHome, _healerHome, _attackerHome, _landShot;
    private SkeletonAnimation? _heroAnimation, _healerAnimation;
    private BackgroundManager? _background;
    private SceneObject? _healerGlow, _attackerGlow, _attackerBoost, _emergency, _safetyLine, _shieldLine, _heroHpBar;
    private UISprite? _attackerSprite;
    private readonly SceneObject?[] _drones = new SceneObject?[10];
    private TargetMarkerPart _marker = null!;
    private bool _heroMoving;

    public UIWidget? TopParent => _top;
    public UIWidget? BottomParent => _bottom;
    public Transform? GameCenterPos => _gameCenter;
    public UIWidget? HeroRect => _heroRect;
    public Transform? MissilePool => _missiles;
    public Transform? CharacterParent => _characters;
    public Transform? MonsterPoolParent => _monsters;
    public Transform? HudCoinParent => _hudCoins;
    public Transform? camTransform => _battlePanel;
    public Transform? SpecialAbilityPos => _specialAbility;
    public Transform? HealerFairy => _healer;
    public Transform? AttackerFairy => _attacker;
    public Transform? GaugePanel => _gauges;
    public Transform? MainCoinParent => _coins;
    public Transform? HeroPosition => _heroHome;
    public Transform? HealerFairyPosition => _healerHome;
    public Transform? AttackFairyPosition => _attackerHome;
    public Transform? LandShootPos => _landShot;
    public SkeletonAnimation? HeroAnimation => _heroAnimation;
    public SkeletonAnimation? HealerFairyAnimation => _healerAnimation;
    public BackgroundManager? mMapManager => _background;
    public SceneObject? HealerBackgroundEffect => _healerGlow;
    public SceneObject? AttackerBackgroundEffect => _attackerGlow;
    public SceneObject? AttackerSkillBackgroundEffect => _attackerBoost;
    public SceneObject? EmergencyEffect => _emergency;
    public SceneObject? SafetyAreaLine => _safetyLine;
    public SceneObject? ShieldAreaLine => _shieldLine;
    public SceneObject? HeroBackHpBar => _heroHpBar;
    public SceneObject?[] MiniDroneObjects => _drones;
    public ITargetMarker Marker => _marker;
    public bool HeroMoveFlag => _heroMoving;
    public HeroObject? Hero { get; private set; }

    /// <summary>Makes the part on <paramref name="host"/>; its two builders run where the screen's layers want them.</summary>
    public static BattleFieldPart Build(SceneObject host, ViewStyle kit, UIAtlas? droneAtlas, IBattleFieldHost view)
    {
        var part = host.AddComponent<BattleFieldPart>();
        part.K = kit;
        part.View = view;
        part._droneAtlas = droneAtlas;
        return part;
    }

    /// <summary>The two halves of the screen on the HUD's root: the battle above, the controls and growth tabs below.</summary>
    public void BuildHalves(Transform root, RectF battle)
    {
        _top = Child(root, "TopParent", D(360, 980)).AddComponent<UIWidget>();
        _top.SetSize((int)battle.Width, (int)battle.Height);
        _bottom = Child(root, "BottomParent", D(360, 340)).AddComponent<UIWidget>();
        _bottom.SetSize(720, 680);
    }

    public void BuildBattle(Transform root, RectF battle)
    {
        var panel = ChildPanel("BattlePanel", root, 0);
        panel.Clipping = UIClipping.Rect;
        var c = D(battle.X + battle.Width / 2, battle.Y + battle.Height / 2);
        panel.BaseClipRegion = new Vector4(c.X, c.Y, battle.Width, battle.Height);
        _battlePanel = panel.Transform;

        var background = Child(panel.Transform, "Background", c);
        _background = background.AddComponent<BackgroundManager>();
        for (int i = 0; i < 4; i++)
        {
            var s = ViewSprite(K, "Picture" + i, background.Transform, new Vector3(i * 720, 0, 0), 720, 600, "world1_" + i, null, 0, UIAtlas.Load("Background/world1"));
            s.Type = UISpriteType.Simple;
            _background.Pictures.Add(s);
        }
        _background.ChangeBackground(1);

        var layer = Child(panel.Transform, "BattleLayer", D(0, GroundY)).Transform;
        _monsters = Child(layer, "MonsterPool", Vector3.Zero).Transform;
        _characters = Child(layer, "CharacterParent", Vector3.Zero).Transform;
        _missiles = Child(layer, "MissilePool", Vector3.Zero).Transform;
        _coins = Child(layer, "Coins", Vector3.Zero).Transform;
        _specialAbility = Child(layer, "SpecialAbilityPos", new Vector3(400, 120, 0)).Transform;
        _heroHome = Child(layer, "HeroPosition", new Vector3(150, 30, 0)).Transform;
        _healerHome = Child(layer, "HealerFairyPosition", new Vector3(52, 250, 0)).Transform;
        _attackerHome = Child(layer, "AttackFairyPosition", new Vector3(250, 300, 0)).Transform;
        _gauges = Child(layer, "GaugePanel", Vector3.Zero).Transform;
        _gameCenter = Child(layer, "GameCenterPos", Vector3.Zero).Transform;
        // Where a shot with no monster to aim at lands: on the road ahead, near the right edge.
        _landShot = Child(layer, "LandShootPos", new Vector3(640, 90, 0)).Transform;
        var heroRect = Child(layer, "HeroRect", new Vector3(HeroContactX, 0, 0)).AddComponent<UIWidget>();
        heroRect.Pivot = UIPivot.Bottom;
        heroRect.SetSize(120, 220);
        _heroRect = heroRect;

        // The fairies: the healer drone (a skeleton) and the attacker's helicopter picture.
        var healer = Child(_characters, "HealerFairy", _healerHome.LocalPosition);
        _healer = healer.Transform;
        _healerAnimation = Actor(healer, "Fairy/HealerFairy", "running", 4);
        var attacker = Child(_characters, "AttackerFairy", _attackerHome.LocalPosition);
        _attacker = attacker.Transform;
        _attackerSprite = ViewSprite(K, "AttackerFairySprite", attacker.Transform, Vector3.Zero, 96, 72, "helicopter1", null, 6, _droneAtlas);
        if (_droneAtlas?.GetSprite("helicopter1") is { } heli) _attackerSprite.SetSize((int)heli.Rect.Width, (int)heli.Rect.Height);
        _healerGlow = Block(K, "HealerGlow", healer.Transform, Vector3.Zero, 90, 90, TealBright.WithAlpha(0.25f), 3).SceneObject;
        _attackerGlow = Block(K, "AttackerGlow", attacker.Transform, Vector3.Zero, 90, 90, EmberBright.WithAlpha(0.25f), 3).SceneObject;
        // The drone speed-up's aura: a wide amber halo behind the helicopter while the skill runs.
        var boost = Child(attacker.Transform, "AttackerSkillBackgroundEffect", Vector3.Zero);
        ViewSprite(K, "Halo", boost.Transform, Vector3.Zero, 150, 150, "reward_dot", Amber.WithAlpha(0.45f), 2);
        ViewSprite(K, "Core", boost.Transform, Vector3.Zero, 104, 104, "reward_dot", Hex("ffe39a").WithAlpha(0.55f), 2);
        var pulse = boost.AddComponent<UITweenScale>();
        pulse.From = new Vector3(0.85f, 0.85f, 1); pulse.To = new Vector3(1.1f, 1.1f, 1); pulse.Duration = 0.35f;
        pulse.Style = UITweenStyle.PingPong;
        boost.SetActive(false);
        _attackerBoost = boost;

        for (int i = 0; i < _drones.Length; i++)
        {
            var drone = ViewSprite(K, "MiniDrone" + (i + 1), _characters, new Vector3(30 + (i % 5) * 44, 380 + (i / 5) * 46, 0), 40, 32, "minidrone" + (i + 1), null, 6, _droneAtlas);
            drone.SceneObject.SetActive(false);
            _drones[i] = drone.SceneObject;
        }

        _safetyLine = Block(K, "SafetyAreaLine", layer, new Vector3(528, 130, 0), 6, 260, TealBright.WithAlpha(0.6f), 2).SceneObject;
        _shieldLine = Block(K, "ShieldAreaLine", layer, new Vector3(534, 130, 0), 6, 260, VioletBright.WithAlpha(0.6f), 2).SceneObject;
        _marker = TargetMarkerPart.Build(SceneObject, K, layer, View);
        _emergency = Block(K, "EmergencyEffect", panel.Transform, c, 720, 600, EmberBright.WithAlpha(0.25f), 40).SceneObject;
        _emergency.SetActive(false);
        _hudCoins = Child(root, "HudCoins", Vector3.Zero).Transform;
        // Where the effects place their particles; the floating numbers have their panel on the HUD.
        // on the battle root's own layer, so that its camera draws them
        Child(root, "ParticleParent", Vector3.Zero).Layer = UIRoot.UILayer;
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

    public void CreateHero()
    {
        var template = Resources.LoadTemplate(HeroTemplate);
        if (template == null || _characters == null) return;
        var hero = SceneObject.Instantiate(template, _characters);
        hero.Transform.LocalPosition = _heroHome?.LocalPosition ?? new Vector3(150, 30, 0);
        Hero = hero.GetComponentInChildren<HeroObject>(true);
        _heroAnimation = Hero?.Animation;
        Hero?.RectInitialize();
        var bar = Child(hero.Transform, "HeroBackHpBar", new Vector3(0, 250, 0));
        ViewSprite(K, "Back", bar.Transform, Vector3.Zero, 120, 18, "bar_back", null, 8);
        var fill = ViewSprite(K, "Fill", bar.Transform, Vector3.Zero, 112, 12, "bar_fill_red", null, 9);
        bar.AddComponent<HeroHpBar>().Fill = fill;
        _heroHpBar = bar;
    }

    // ----- the fairies' and drones' looks -----

    public void ShowMiniDrone(int drone)
    {
        if ((uint)drone < (uint)_drones.Length) _drones[drone]?.SetActive(true);
    }

    public void SetAttackerFairySprite(string spriteName)
    {
        if (_attackerSprite != null && _droneAtlas?.Contains(spriteName) == true) _attackerSprite.SpriteName = spriteName;
    }

    public void SetHealerFairySkin(string skinName) => Util.SkeletonSkinChange(_healerAnimation, skinName);

    public void SetFairyBackgroundEffect(DefineEnum.FairyType type, bool visible)
    {
        if (type == DefineEnum.FairyType.Healer) _healerGlow?.SetActive(visible);
        else _attackerGlow?.SetActive(visible);
    }

    // ----- home places and bobbing -----

    public void PositionSetting()
    {
        if (Hero != null && _heroHome != null) Hero.Transform.Position = _heroHome.Position;
        if (_healer != null && _healerHome != null)
        {
            var p = _healerHome.Position;
            _healer.Position = new Vector3(p.X, p.Y, 10);
        }
        if (_attacker != null && _attackerHome != null) _attacker.Position = _attackerHome.Position;
        var origins = View.DroneOriginPos;
        for (int i = 0; i < _drones.Length && i < origins.Length; i++)
            if (_drones[i] is { } d && origins[i] != Vector3.Zero) d.Transform.Position = origins[i];
    }

    private static float ScreenWidth => DM.ScreenSize.X > 0 ? DM.ScreenSize.X : Screen.DesignWidth;

    /// <summary>Bobs one fairy or drone with a 2 s period until the hero dies.</summary>
    public IEnumerator FairyMovement(Transform trans, int index, float delay)
    {
        var moving = View.AttackerMoveFlag;
        if (moving[index]) yield break;
        var p = trans.LocalPosition;
        moving[index] = true;
        float c = delay;
        float amplitude = 3600f / ScreenWidth;
        while (true)
        {
            if ((Hero?.Stat.HP ?? 0) <= 0)
            {
                moving[index] = false;
                yield break;
            }
            trans.LocalPosition = new Vector3(p.X, p.Y + MathF.Sin(MathF.PI * c) * amplitude, p.Z);
            c += Time.DeltaTime * DM.GameSpeed;
            yield return null;
        }
    }

    /// <summary>Bobs the hero, the healer fairy and drones 4 to 10 together, 6 s period, while a wave is fought.</summary>
    public IEnumerator HeroMovement()
    {
        if (_heroMoving) yield break;
        var heroT = Hero?.Transform;
        var hero0 = heroT?.LocalPosition ?? Vector3.Zero;
        var healer0 = _healer?.LocalPosition ?? Vector3.Zero;
        var start = View.StartMiniDronePos;
        for (int i = 0; i < 7; i++)
            if (i + 3 < _drones.Length && _drones[i + 3] is { } d) start[i] = d.Transform.LocalPosition;
        _heroMoving = true;
        float c = 0;
        float amplitude = 14400f / ScreenWidth;
        while (true)
        {
            if ((Hero?.Stat.HP ?? 0) <= 0 || DM.m_eGameState != DefineEnum.GameState.PLAY)
            {
                _heroMoving = false;
                yield break;
            }
            float dy = MathF.Sin(MathF.PI * c / 3f) * amplitude;
            if (heroT != null) heroT.LocalPosition = hero0 + new Vector3(0, dy, 0);
            if (_healer != null) _healer.LocalPosition = healer0 + new Vector3(0, dy, 0);
            for (int i = 0; i < 7; i++)
                if (i + 3 < _drones.Length && _drones[i + 3] is { } d && DM.GetMiniDroneUnlockFlag((DefineEnum.MiniDroneType)(i + 3)))
                    d.Transform.LocalPosition = start[i] + new Vector3(0, dy, 0);
            c += Time.DeltaTime * DM.GameSpeed;
            yield return null;
        }
    }

    /// <summary>The healer fairy's speech bubble: pops in, holds 6 s and pops out, following the fairy.</summary>
    public IEnumerator SpeechBubbleProcess()
    {
        if (View.SpeechBubble is not { } speech || _healer == null) yield break;
        var bubble = speech.Transform;
        void Follow(float s)
        {
            var p = _healer!.Position;
            var q = Util.instance.LocalOver(bubble.Parent, p, new Vector2(0.05f, 0.11f));
            bubble.LocalPosition = new Vector3(q.X, q.Y, p.Z);
            bubble.LocalScale = new Vector3(s, s, 0);
        }
        speech.SetActive(true);
        float t = 0;
        while (t < 0.1f)
        {
            t += Time.DeltaTime * DM.GameSpeed;
            Follow(MathF.Min(t / 0.1f, 1f));
            yield return null;
        }
        t = 0;
        Follow(1f);
        while (t < 6f)
        {
            t += Time.DeltaTime * DM.GameSpeed;
            Follow(1f);
            yield return null;
        }
        t = 0;
        while (t < 0.1f)
        {
            t += Time.DeltaTime * DM.GameSpeed;
            Follow(1f - MathF.Min(t / 0.1f, 1f));
            yield return null;
        }
        Follow(0f);
    }

    // ----- the actors' animation ends -----

    public void HealerFairyAnimationCompleteListener(TrackEntry entry)
    {
        if (View.AutoHealFlag && DM.m_eGameState == DefineEnum.GameState.PLAY) return;
        if (entry.Name != "attack") return;
        var state = Hero?.Stat.CharacterState;
        if (state is DefineEnum.CharacterState.ATTACK or DefineEnum.CharacterState.ATTACKING)
            Util.PlaySkeletonAnimation(_healerAnimation, "waiting", true, 1f);
        bool moving = Hero?.isMoving() ?? true;
        bool onePunch = Hero?.OnePunchRunningFlag() ?? false;
        if ((!moving && !onePunch) || View.AutoHealFlag) return;
        if (View.TouchHealTime > 2 * DM.CH.TouchHealPossibleTickTime)
            Util.PlaySkeletonAnimation(_healerAnimation, "running", true, 1f);
    }

    public void CompleteListener() => Util.PlaySkeletonAnimation(_heroAnimation, "attack1", false, 1f);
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

/// <summary>The game view's object templates: the hero and the speech bubble, unless the assets register their own.</summary>
public static class BattleTemplates
{
    public static void EnsureRegistered()
    {
        if (!Resources.HasTemplate(BattleFieldPart.HeroTemplate))
            Resources.RegisterTemplate(BattleFieldPart.HeroTemplate, o =>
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
