using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// The monster's object template and its boss effects and projectiles, built in code: the body with
/// its skeleton, the small HP bar (frame, trailing bar, current bar), the freeze shell, the burn,
/// the bomb the ranged kinds carry, the large boss HP bar and the contact widget. A template that is
/// already registered under one of these paths is kept.
/// </summary>
public static class MonsterTemplates
{
    /// <summary>
    /// The drawing layer of the monsters' bodies, above the widget root that draws the battle's
    /// background; their bars draw one layer above, boss auras one below. A game view that keeps
    /// its HUD in a root of its own draws that root above these.
    /// </summary>
    public static int SortingLayer
    {
        get => EffectManager.MonsterSortingLayer;
        set => EffectManager.MonsterSortingLayer = value;
    }

    /// <summary>Local units per skeleton pixel of a monster's body before the lane and spawn scales.</summary>
    public const float BodyUnitsPerPixel = 0.65f;

    /// <summary>The body's scale; its skeleton draws at 0.01 units per pixel, so the hit swell stays subtle.</summary>
    public const float BodyScale = BodyUnitsPerPixel * 100f;

    public const string EffectAtlas = "Effect/MonsterEffects";
    public const string ProjectileAtlas = "Effect/MonsterProjectiles";

    /// <summary>The projectiles of the monster table's rows.</summary>
    public static readonly string[] Projectiles = ["BoneArrow", "AcidSpit", "PoisonBall", "IceShard", "FireBall"];

    private static readonly Color Ink = Color.FromBytes(0x2b, 0x1d, 0x2e);
    private static readonly Color Ember = Color.FromBytes(0xe2, 0x55, 0x3f);
    private static readonly Color Amber = Color.FromBytes(0xf2, 0xb6, 0x3c);
    private static readonly Color Cream = Color.FromBytes(0xf6, 0xe7, 0xcf);

    /// <summary>Registers the templates missing; with <paramref name="replace"/> over whatever is registered.</summary>
    public static void EnsureRegistered(bool replace = false)
    {
        _replace = replace;
        Register(DataManager.BattleTemplatePath.Monster, BuildMonster);
        Register(MonsterObject.BossEffectPath, o => BuildBossEffect(o, MonsterObject.BossEffectPath, 0f));
        Register(MonsterObject.BossEffect2Path, o => BuildBossEffect(o, MonsterObject.BossEffect2Path, 1.3f));
        foreach (var name in Projectiles)
            Register(MonsterMissile.TemplateFolder + name, o => BuildProjectile(o, name));
    }

    private static bool _replace;

    private static void Register(string path, Action<SceneObject> build)
    {
        if (_replace || !Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    private static Sprite? Effect(string name) => Resources.LoadSprite(EffectAtlas + "/" + name);

    private static BattleQuad Quad(SceneObject parent, string name, Vector3 at, Vector2 size, Vector2 pivot, Color colour, int layer, int order, Sprite? sprite = null)
    {
        var o = new SceneObject(name, parent.Transform) { Layer = UIRoot.UILayer };
        o.Transform.LocalPosition = at;
        var q = o.AddComponent<BattleQuad>();
        q.Size = size;
        q.Pivot = pivot;
        q.Color = colour;
        q.Sprite = sprite;
        q.SortingLayer = layer;
        q.SortingOrder = order;
        return q;
    }

    private static void BuildMonster(SceneObject root)
    {
        root.Name = "monster";
        root.Layer = UIRoot.UILayer;
        int bars = SortingLayer + 1;

        var body = new SceneObject("Body", root.Transform) { Layer = UIRoot.UILayer };
        body.Transform.LocalScale = new Vector3(BodyScale, BodyScale, 1f);
        var skeleton = body.AddComponent<SkeletonAnimation>();
        skeleton.UnitsPerPixel = 0.01f;
        skeleton.SortingLayer = SortingLayer;

        var widgetObject = new SceneObject("Widget", root.Transform) { Layer = UIRoot.UILayer };
        var widget = widgetObject.AddComponent<UIWidget>();
        widget.Pivot = UIPivot.Bottom;

        var frame = Quad(root, "HpBar", new Vector3(0f, 160f, 0f), new Vector2(88f, 14f), new Vector2(0.5f, 0.5f), Ink, bars, 0);
        var trailing = Quad(frame.SceneObject, "HpTrailing", new Vector3(-41f, 0f, 0f), new Vector2(82f, 8f), new Vector2(0f, 0.5f), Amber, bars, 1);
        var current = Quad(frame.SceneObject, "HpCurrent", new Vector3(-41f, 0f, 0f), new Vector2(82f, 8f), new Vector2(0f, 0.5f), Ember, bars, 2);

        var ice = Quad(root, "Freeze", new Vector3(0f, 0f, 0f), new Vector2(120f, 170f), new Vector2(0.5f, 0f), new Color(1f, 1f, 1f, 0.85f), bars, 0, Effect("ice"));
        ice.SceneObject.SetActive(false);
        var fire = Quad(root, "Fire", new Vector3(10f, 60f, 0f), new Vector2(44f, 58f), new Vector2(0.5f, 0f), Color.White, bars, 0, Effect("fire"));
        fire.SceneObject.SetActive(false);
        var bomb = Quad(root, "Bomb", new Vector3(-48f, 70f, 0f), new Vector2(46f, 53f), new Vector2(0.5f, 0.5f), Color.White, bars, 0, Effect("bomb"));
        bomb.SceneObject.SetActive(false);
        var spark = Quad(bomb.SceneObject, "Spark", new Vector3(16f, 26f, 0f), new Vector2(16f, 21f), new Vector2(0.5f, 0f), Color.White, bars, 1, Effect("fire"));
        spark.SceneObject.AddComponent<MonsterEffectPulse>().Speed = 9f;
        spark.SceneObject.SetActive(false);

        var bossBar = Quad(root, "BossHp", new Vector3(0f, 250f, 0f), new Vector2(220f, 24f), new Vector2(0.5f, 0.5f), Ink, bars, 0);
        var bossFill = Quad(bossBar.SceneObject, "BossHpFill", new Vector3(-106f, 0f, 0f), new Vector2(212f, 14f), new Vector2(0f, 0.5f), Ember, bars, 1);
        Quad(bossBar.SceneObject, "BossCrest", new Vector3(-122f, 0f, 0f), new Vector2(38f, 32f), new Vector2(0.5f, 0.5f), Color.White, bars, 2, Effect("boss_crest"));
        bossBar.SceneObject.SetActive(false);

        var m = root.AddComponent<MonsterObject>();
        m.AnimationObject = skeleton;
        m.RealMonsterObject = body;
        m.RealMonsterTrans = body.Transform;
        m.mMonsterWidget = widget;
        m.BackgroundHpBar = frame.SceneObject;
        m.BackupForegroundHpBar = trailing.SceneObject;
        m.ForegroundHpBar = current.SceneObject;
        m.FreezeEffectObject = ice.SceneObject;
        m.FireEffect = fire.SceneObject;
        m.BombSprite = bomb.SceneObject;
        m.BombEffect = spark.SceneObject;
        m.BossHPObject = bossBar.SceneObject;
        m.BossHpTrans = bossBar.Transform;
        m.BossHpSlider = bossFill;
    }

    /// <summary>
    /// A boss effect: the picture at the template's own path (the ember aura, the ring of embers)
    /// lying on the ground round the boss's feet, breathing, drawn behind the monsters.
    /// </summary>
    private static void BuildBossEffect(SceneObject root, string path, float phase)
    {
        root.Layer = UIRoot.UILayer;
        var sprite = Resources.LoadSprite(path + "/" + path[(path.LastIndexOf('/') + 1)..]);
        var q = root.AddComponent<BattleQuad>();
        q.Sprite = sprite;
        // The template is scaled to 0.3 on the boss; this brings the aura to about the boss's width.
        q.Size = sprite != null ? new Vector2(sprite.Width, sprite.Height) * 2f : Vector2.Zero;
        q.Pivot = new Vector2(0.5f, 0.35f);
        q.SortingLayer = SortingLayer - 1;
        root.AddComponent<MonsterEffectPulse>().Phase = phase;
    }

    private static void BuildProjectile(SceneObject root, string name)
    {
        root.Name = name;
        root.Layer = UIRoot.UILayer;
        var sprite = Resources.LoadSprite(ProjectileAtlas + "/" + name);
        var q = root.AddComponent<BattleQuad>();
        q.Sprite = sprite;
        q.Size = sprite != null ? new Vector2(sprite.Width, sprite.Height) : new Vector2(40f, 40f);
        q.SortingLayer = SortingLayer + 1;
        root.AddComponent<MonsterMissile>();
    }
}

/// <summary>Makes a battle picture breathe: its alpha swings gently on real time.</summary>
public sealed class MonsterEffectPulse : Component
{
    public float Speed = 3f;
    public float Phase;
    private BattleQuad? _quad;
    private float _alpha = -1f;

    protected override void OnUpdate()
    {
        _quad ??= GetComponent<BattleQuad>();
        if (_quad == null) return;
        if (_alpha < 0f) _alpha = _quad.Color.A;
        float k = 0.75f + 0.25f * MathF.Sin((Time.RealtimeSinceStartup + Phase) * Speed);
        _quad.Color = _quad.Color.WithAlpha(_alpha * k);
    }
}
