/*
 * Builds and registers the templates for battle and growth-screen effects, so they can later be
 * played by path. EnsureRegistered is the way in and has to run before any of these paths is
 * loaded: it registers the missile-hit controllers, then passes a name and a build delegate to
 * Template, or to Throwable for thrown objects. World effects are composed by recipes such as Hit,
 * Aura and Explosion, which call Emit once per particle layer, while numbers, words and flashes
 * are made of widgets and tweens. The recipes take lengths in design pixels plus a factor k that
 * cancels the scale the effect plays at. The only state kept here is the _registered flag, which
 * an engine reset clears.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Effects;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using S = Cinder.Game.Presentation.EffectStyles;

namespace Cinder.Game.Presentation;

/// <summary>
/// The effect templates of the battle and the growth screens, and the missile-hit animations.
/// World effects live under the effect layer, whose local units are design pixels; each template is
/// drawn at its final size once the effect service has given it the scale it plays at (a skill
/// effect played at 0.1 is authored ten times larger). Numbers, words and UI flashes are widgets.
/// A template already registered under a path (by the assets) is left alone.
/// </summary>
public static class EffectTemplates
{
    /// <summary>The effect-template folder.</summary>
    public const string Folder = "Effect/";
    /// <summary>The object-template folder of the two throwables.</summary>
    public const string ObjectFolder = "Object/";
    /// <summary>
    /// Path prefix used by Sprite(): the picture "glow" is loaded from "Effect/EffectAtlas/glow".
    /// World effects take single sprites from here, while widgets need a whole UIAtlas from
    /// UIAtlasPath.
    /// </summary>
    public const string Atlas = "Effect/EffectAtlas";
    public const string UIAtlasPath = "UI/EffectAtlas";
    /// <summary>The controller folders of the two missile-hit families.</summary>
    public const string HeroMissileControllers = "MissileEffect/";
    /// <summary>
    /// Controller paths do not start with Folder, so they stay apart from templates such as
    /// "Effect/MissileEffect/TreeMissileEffect".
    /// </summary>
    public const string DroneMissileControllers = "DroneMissileEffect/";
    /// <summary>
    /// Looks are numbered from 1 up to and including this value, and RegisterControllers registers
    /// one hero and one drone controller for each. A higher number needs its sprites in the atlas
    /// as well.
    /// </summary>
    public const int Looks = 10;
    /// <summary>Frames per second of the missile hits: four frames in 0.15 s.</summary>
    public const float HitFrameRate = 26f;

    /// <summary>
    /// Look 3 gives "MissileEffect/Control_3" here and "DroneMissileEffect/DroneMissileEffect3"
    /// below. The look is not range-checked, and a number outside 1 to Looks gives a path that
    /// RegisterControllers never registers.
    /// </summary>
    public static string HeroMissileController(int look) => HeroMissileControllers + "Control_" + look;
    public static string DroneMissileController(int look) => DroneMissileControllers + "DroneMissileEffect" + look;

    /// <summary>
    /// True once EnsureRegistered has run since the last engine reset. It is not trusted alone,
    /// because the templates themselves live in Resources.
    /// </summary>
    private static bool _registered;

    /// <summary>
    /// Runs once, before the first use of a static method or field of the class, so the reset hook
    /// is added a single time however often EnsureRegistered is called. Reading one of the
    /// constants does not trigger it.
    /// </summary>
    static EffectTemplates()
    {
        EngineCore.ResetHooks += static () => _registered = false;
    }

    /// <summary>
    /// Cheap to call again: once registered it returns at the first check. When it does run in
    /// full, Template and Throwable skip paths that are already taken, so a repeated pass adds only
    /// what is missing.
    /// </summary>
    public static void EnsureRegistered()
    {
        // Both conditions are needed. The flag alone would miss templates dropped from Resources,
        // and the HudEffect check alone would stop the whole registration if the assets had
        // supplied just that one template.
        if (_registered && Resources.HasTemplate(Folder + "HudEffect")) return;
        _registered = true;
        // Comes before the templates because HitFrames loads a controller by path while it builds,
        // so the path has to be known by then.
        RegisterControllers();

        // ----- floating numbers and words -----
        Number("HudEffect", S.Damage, "0");
        Number("BonusMissileHudEffect", S.BonusMissile, "0");
        Number("HeroHudEffect", S.HeroDamage, "0", hero: true);
        // With punch 1.7 the number appears at 1.7 times its size and settles to normal in 0.18 s;
        // templates that leave punch at 0 get no scale tween.
        Number("HeroCriticalEffect", S.HeroCritical, "0", punch: 1.7f);
        Number("HeroDashEffect", S.HeroDash, "0");
        Number("HeroCrashEffect", S.HeroCrash, "0");
        Number("HeadShotEffect", S.HeadShot, "HEAD SHOT!", punch: 1.5f, key: "EffectText_HeadShot");
        Number("HeroMissEffect", S.HeroMiss, "MISS", hero: true, key: "EffectText_Miss");
        Number("MonsterMissEffect", S.MonsterMiss, "MISS", key: "EffectText_Miss");
        Number("MonsterCriticalEffect", S.MonsterCritical, "0", punch: 1.6f);
        Number("FairyCriticalHudEffect", S.FairyCritical, "0");
        Number("HeroDoubleAttackEffect", S.DoubleAttack, "0");
        Number("HeroLevelUp", S.LevelUp, "LEVEL UP!", key: "EffectText_LevelUp");
        Number("SkillUseStartEffect", S.MonsterSkill, "", punch: 1.4f);
        Template("ItemGetEffect", ItemGet);
        Template("KeyPress", KeyPress);
        Template("WaveClearEffect", WaveClear);

        // ----- UI flashes -----
        Template("CharacterUpgradeEffect", o => Flash(o, 200, 0.5f, rays: true, S.AmberLight));
        Template("SkillUseButtonEffect", o => Flash(o, 150, 0.4f, rays: false, S.Cream));
        Template("EquipmentUpgrade", o => Flash(o, 260, 1.2f, rays: true, S.AmberLight, loop: true));
        Template("PotionButtonEffect", o => Flash(o, 150, 0.6f, rays: false, S.TealLight, loop: true));

        // ----- world effects -----
        Template("RunDust", o => Emit(o, "Dust", "puff", 2, burst: 4, life: new(0.35f, 0.55f), speed: new(40, 90), size: new(26, 40), endSize: 1.8f,
            color: S.Dust, end: new Color(1, 1, 1, 0), direction: 170, spread: 50, drag: 2f, spin: new(-90, 90)));
        // For missile hits and skills the second argument is k, the inverse of the scale at play.
        // Here a reach of 70 pixels and k = 9 give a flash 630 local units wide, which is 70
        // pixels again at scale 1/9. Changing one without the other changes the size on screen.
        Template("MissileEffect/TreeMissileEffect", o => Hit(o, 9f, S.Zombie, S.ZombieLight, "drop", 70));
        Template("MissileEffect/CactusMissileEffect", o => Hit(o, 3.3f, S.ZombieLight, S.Zombie, "spark", 60));
        Template("MissileEffect/SuccubusMissileEffect", o => Hit(o, 10f, S.Violet, S.Cream, "star", 70));
        Template("SkillEffect/SuperAttack", o => Blast(o, 10f, S.Ember, S.Amber, 170));
        Template("SkillEffect/AttackSpeed", o => Aura(o, 10f, "chevron", S.AmberLight, S.Amber, 90));
        Template("SkillEffect/DefenceUp", o => Aura(o, 10f, "hexshield", Color.White, S.Teal, 110));
        Template("SkillEffect/CriticalUp", o => Aura(o, 10f, "star", S.EmberLight, S.Ember, 90));
        Template("SkillEffect/AreaOfEffectAttack", o => Explosion(o, 10f, 260));
        Template("SparkEffect", Freeze);
        Template("HeroRevival", o => Aura(o, 1f, "cross", Color.White, S.TealLight, 160, rate: 40));
        Template("HealEffect", o => Aura(o, 1f, "cross", Color.White, S.Teal, 100, rate: 24));
        Template("MonsterBloodEffect", o => Splash(o, 2f));
        Template("PoisonEffect", o => Aura(o, 1f, "bubble", S.ZombieLight, S.Zombie, 90, rate: 30, skull: true));
        Template("MonstesrSuicideBombing", o => Explosion(o, 1f, 200));
        Template("CriticalParticle", o => Hit(o, 1f, S.Amber, S.EmberLight, "star", 70));
        Template("LevelUpEffect", o => Aura(o, 1f, "star", S.AmberLight, S.Amber, 120, rate: 40));
        // Here the factor is below 1 because the effect plays enlarged: 90 px * 0.01 = 0.9 local
        // units, which is 90 pixels at scale 100. The template is built with look 1.
        Template("HeroMissileEffect", o => HitFrames(o, HeroMissileController(1), 90, 0.01f));
        Template("DroneMissileEffect", o => HitFrames(o, DroneMissileController(1), 80, 0.01f));
        Template("SmokeEffect", o => Emit(o, "Smoke", "puff", 1, rate: 18, duration: 0.6f, life: new(0.5f, 0.8f), speed: new(20, 50), size: new(30, 46),
            endSize: 1.7f, color: S.Smoke, colorB: S.MetalLight, end: new Color(1, 1, 1, 0), direction: 90, spread: 70, radius: 14, spin: new(-40, 40)));
        Template("ShieldAttackEffect2", o => Hit(o, 1f, S.Teal, S.TealLight, "hexshield", 80, ring: true));
        // the two single effects wait hidden until their first play
        Template("MineEffect", o => { Explosion(o, 1f, 150); o.SetActive(false); });
        Template("VaccineEffect", o => { Aura(o, 1f, "bubble", S.TealLight, S.Teal, 130, rate: 50, ring: true); o.SetActive(false); });
        Template("CriticalEffectParticle", o => Hit(o, 6.7f, S.Amber, S.Cream, "star", 60));
        // Uses k = 100 where the neighbouring skills use 10, so it is meant for a scale of 0.01;
        // at 0.1 it would come out ten times too large.
        Template("SkillEffect/AttackUp", o => Aura(o, 100f, "chevron", S.EmberLight, S.Ember, 90));
        Template("SkillEffect/CriticalPercentUp", o => Aura(o, 10f, "star", S.AmberLight, S.Ember, 90));
        Template("SkillEffect/AngryFairy", o => Hit(o, 10f, S.Violet, S.EmberLight, "spark", 90, ring: true));
        Template("SkillEffect/GoldGetUp", o => Aura(o, 10f, "star", S.AmberLight, S.Amber, 100));
        Template("MonsterShield", o => Aura(o, 1f, "hexshield", Color.White, S.Teal, 80, rate: 20, ring: true));
        Template("MonsterRevival", o => Aura(o, 1f, "star", S.Violet, S.Cream, 100, rate: 36));
        Template("MonsterSuperAttack", o => Blast(o, 1f, S.Ember, S.Violet, 130));
        Template("PotionHeroEffect", o => Aura(o, 1f, "bubble", S.TealLight, S.Cream, 90, rate: 30));
        // Three rings a second, each living 0.6 s, keep about two on screen at once, so the halo
        // pulses without a gap. It loops and has no end of its own.
        Template("MonsterInvinchibleEffect", o => Emit(o, "Halo", "ring", 1, rate: 3, duration: 1f, loop: true, life: new(0.6f, 0.6f), speed: 0,
            size: new(90, 90), endSize: 1.6f, color: S.AmberLight, end: new Color(1, 1, 1, 0)));
        Template("FreezeEffect", o =>
        {
            // The glow is a single burst of 1.2 s and its end colour keeps an alpha of 0.4, while
            // the shards below loop until the effect is stopped or removed.
            Emit(o, "Glow", "glow", 3.3f, burst: 1, life: new(1.2f, 1.2f), speed: 0, size: new(120, 120), endSize: 1.1f, color: S.TealLight.WithAlpha(0.7f), end: new Color(1, 1, 1, 0.4f));
            Emit(o, "Shards", "shard", 3.3f, rate: 10, duration: 1f, loop: true, life: new(0.6f, 0.9f), speed: new(10, 30), size: new(18, 28), radius: 40,
                color: Color.White, end: new Color(1, 1, 1, 0), spin: new(-60, 60));
        });
        Template("BonusMissileEffect", o => Hit(o, 1f, S.TealLight, S.Violet, "spark", 40));

        // ----- throwables -----
        Throwable("HandGrenadeObject", "grenade", new Vector2(38, 44));
        Throwable("FlashBangObject", "flashbang", new Vector2(30, 46));
    }

    // ----- builders -----

    private static void Template(string name, Action<SceneObject> build)
    {
        // The full path is the key, but the template's own name is just the last segment:
        // "SkillEffect/SuperAttack" is registered as "Effect/SkillEffect/SuperAttack" with the
        // name "SuperAttack". Without a slash LastIndexOf gives -1, so the slice starts at 0 and
        // keeps the whole name.
        var path = Folder + name;
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(new Template(path, build, name[(name.LastIndexOf('/') + 1)..]));
    }

    /// <summary>
    /// May return null when the atlas lacks the picture. Frames relies on that to leave out missing
    /// frames; Emit and Throwable pass the result on as it is.
    /// </summary>
    private static Sprite? Sprite(string name) => Resources.LoadSprite(Atlas + "/" + name);

    /// <summary>
    /// Looked up on every read and not cached, so a template built after a reset does not hold on
    /// to an older atlas.
    /// </summary>
    private static UIAtlas? UIAtlas => Resources.Load<UIAtlas>(UIAtlasPath);

    /// <summary>A number or word: a label that rises and fades, on a child the tweens move. A word has a text key.</summary>
    private static void Number(string name, NumberStyle style, string text, bool hero = false, float punch = 0, string? key = null)
    {
        // The script sits on the root and the tweens on the child, so whoever plays the effect can
        // place the root freely while the rise starts from local zero.
        Template(name, o =>
        {
            // Added before its label and tweens exist; mLabel, TA and TP are filled in further
            // down, so they are still unset while AddComponent runs.
            var script = o.AddComponent<HudEffectScript>();
            var node = new SceneObject("Label", o.Transform);
            var label = node.AddComponent<UILabel>();
            label.SetSize(320, 80);
            label.Depth = 20;
            label.Text = text;
            S.Apply(label, style);
            if (key != null) node.AddComponent<TQLabel>().TextKeyValue = key;
            script.mLabel = label;
            var ta = node.AddComponent<UITweenAlpha>();
            // The label stays opaque for 0.2 s and then fades over 0.4 s, so it is gone after 0.6
            // s. The rise starts at once and ends at 0.4 s, which leaves the last part of the fade
            // at full height.
            ta.From = 1; ta.To = 0; ta.Duration = 0.4f; ta.Delay = 0.2f;
            var tp = node.AddComponent<UITweenPosition>();
            tp.From = Vector3.Zero; tp.To = new Vector3(0, 70, 0); tp.Duration = 0.4f; tp.Method = UITweenMethod.EaseOut;
            script.TA = ta; script.TP = tp;
            // The scale tween lasts 0.18 s and so ends just before the fade begins at 0.2 s; a
            // longer one would still be shrinking while the label disappears.
            if (punch > 0)
            {
                var ts = node.AddComponent<UITweenScale>();
                ts.From = new Vector3(punch, punch, 1); ts.To = Vector3.One; ts.Duration = 0.18f; ts.Method = UITweenMethod.EaseOut;
            }
            if (hero)
            {
                // The hero's numbers drift and bob on their own; the tweens only fade them.
                tp.Enabled = false;
                // The script is given the child's transform, the same one the position tween would
                // write to, which is why that tween has to be off. TP still refers to the disabled
                // tween.
                o.AddComponent<HeroHudEffectScript>().mTrans = node.Transform;
            }
        });
    }

    /// <summary>The pick-up label: the material or rune icon and its count.</summary>
    private static void ItemGet(SceneObject o)
    {
        // Icon and count share this one parent, so a single pair of tweens moves and fades both
        // together.
        var node = new SceneObject("Label", o.Transform);
        var icon = new SceneObject("Icon", node.Transform).AddComponent<UISprite>();
        icon.Atlas = UIAtlas;
        icon.SpriteName = "ui_itemupgrade_7";
        icon.SetSize(64, 64);
        icon.Depth = 20;
        // A 64-pixel icon centred at -34 reaches from -66 to -2, and the count starts at +4, which
        // leaves a gap of 6 pixels.
        icon.Transform.LocalPosition = new Vector3(-34, 0, 0);
        var label = new SceneObject("Count", node.Transform).AddComponent<UILabel>();
        label.SetSize(120, 60);
        label.Depth = 21;
        label.Text = "x1";
        S.Apply(label, S.ItemGet);
        // Has to follow S.Apply, which sets the alignment to centre. With the pivot on the left, a
        // longer count such as "x120" grows away from the icon and not over it.
        label.Pivot = UIPivot.Left;
        label.Alignment = UILabelAlignment.Left;
        label.Transform.LocalPosition = new Vector3(4, 0, 0);
        var ta = node.AddComponent<UITweenAlpha>();
        ta.From = 1; ta.To = 0; ta.Duration = 0.4f; ta.Delay = 0.2f;
        var tp = node.AddComponent<UITweenPosition>();
        tp.From = Vector3.Zero; tp.To = new Vector3(0, 60, 0); tp.Duration = 0.4f; tp.Method = UITweenMethod.EaseOut;
        // the label's alpha tween fades its children with it
        node.AddComponent<UIWidget>().SetSize(1, 1);
    }

    private static void KeyPress(SceneObject o)
    {
        var ring = o.AddComponent<UISprite>();
        ring.Atlas = UIAtlas;
        ring.SpriteName = "tap_ring";
        ring.SetSize(110, 110);
        ring.Depth = 30;
        var ts = o.AddComponent<UITweenScale>();
        // The ring closes in from 165 to 88 pixels while it brightens, then starts over. Both
        // tweens last 0.5 s and loop; with different durations the shrinking and the brightening
        // would drift apart.
        ts.From = new Vector3(1.5f, 1.5f, 1); ts.To = new Vector3(0.8f, 0.8f, 1); ts.Duration = 0.5f; ts.Style = UITweenStyle.Loop; ts.Method = UITweenMethod.EaseOut;
        var ta = o.AddComponent<UITweenAlpha>();
        ta.From = 0.2f; ta.To = 1f; ta.Duration = 0.5f; ta.Style = UITweenStyle.Loop;
    }

    private static void WaveClear(SceneObject o)
    {
        var rays = new SceneObject("Rays", o.Transform).AddComponent<UISprite>();
        rays.Atlas = UIAtlas; rays.SpriteName = "flash_rays"; rays.SetSize(420, 420); rays.Depth = 18;
        var spin = rays.SceneObject.AddComponent<UITweenRotation>();
        // A full turn of -360 ends where it began, so the loop has no visible jump.
        spin.From = 0; spin.To = -360; spin.Duration = 6f; spin.Style = UITweenStyle.Loop;
        var fade = rays.SceneObject.AddComponent<UITweenAlpha>();
        // Rays end at 1.6 + 0.8 = 2.4 s and the label at 1.8 + 0.6 = 2.4 s, so both vanish
        // together. Change the delays and durations as a set.
        fade.From = 1; fade.To = 0; fade.Duration = 0.8f; fade.Delay = 1.6f;
        var label = new SceneObject("Label", o.Transform).AddComponent<UILabel>();
        label.SetSize(500, 120); label.Depth = 22; label.Text = "CLEAR!";
        label.SceneObject.AddComponent<TQLabel>().TextKeyValue = "EffectText_Clear";
        S.Apply(label, new NumberStyle(84, S.AmberLight, S.Ink, 5));
        var pop = label.SceneObject.AddComponent<UITweenScale>();
        pop.From = new Vector3(2.2f, 2.2f, 1); pop.To = Vector3.One; pop.Duration = 0.3f; pop.Method = UITweenMethod.BounceOut;
        var out_ = label.SceneObject.AddComponent<UITweenAlpha>();
        out_.From = 1; out_.To = 0; out_.Duration = 0.6f; out_.Delay = 1.8f;
    }

    /// <summary>A flash on a UI element: a ring (and rays) that swell and fade.</summary>
    private static void Flash(SceneObject o, int size, float seconds, bool rays, Color tint, bool loop = false)
    {
        if (rays)
        {
            var r = new SceneObject("Rays", o.Transform).AddComponent<UISprite>();
            r.Atlas = UIAtlas; r.SpriteName = "flash_rays"; r.SetSize(size, size); r.Depth = 40; r.Color = tint;
            var spin = r.SceneObject.AddComponent<UITweenRotation>();
            // The turn takes twice as long as the fade, so in a single flash the rays are already
            // invisible halfway through it.
            spin.From = 0; spin.To = -90; spin.Duration = seconds * 2; spin.Style = loop ? UITweenStyle.Loop : UITweenStyle.Once;
            var fa = r.SceneObject.AddComponent<UITweenAlpha>();
            // When looping, the rays fade back in by ping-pong, while the ring below restarts
            // small and bright on each beat.
            fa.From = 1; fa.To = 0; fa.Duration = seconds; fa.Style = loop ? UITweenStyle.PingPong : UITweenStyle.Once;
        }
        var ring = new SceneObject("Ring", o.Transform).AddComponent<UISprite>();
        ring.Atlas = UIAtlas; ring.SpriteName = "flash_ring"; ring.SetSize(size, size); ring.Depth = 41; ring.Color = tint;
        var ts = ring.SceneObject.AddComponent<UITweenScale>();
        ts.From = new Vector3(0.4f, 0.4f, 1); ts.To = new Vector3(1.3f, 1.3f, 1); ts.Duration = seconds; ts.Method = UITweenMethod.EaseOut;
        ts.Style = loop ? UITweenStyle.Loop : UITweenStyle.Once;
        var ta = ring.SceneObject.AddComponent<UITweenAlpha>();
        ta.From = 1; ta.To = 0; ta.Duration = seconds; ta.Style = loop ? UITweenStyle.Loop : UITweenStyle.Once;
        for (int i = 0; i < 3; i++)
        {
            var s = new SceneObject("Sparkle" + i, o.Transform).AddComponent<UISprite>();
            // Integer division: a flash of size 150 gets sparkles of 37 pixels.
            s.Atlas = UIAtlas; s.SpriteName = "sparkle"; s.SetSize(size / 4, size / 4); s.Depth = 42;
            // Steps of 2.1 radians are about 120 degrees, so the three sparkles sit evenly around
            // the ring at roughly 34, 155 and 275 degrees. For size 200 they lie 76 pixels from
            // the centre.
            float a = i * 2.1f + 0.6f;
            s.Transform.LocalPosition = new Vector3(MathF.Cos(a) * size * 0.38f, MathF.Sin(a) * size * 0.38f, 0);
            var sa = s.SceneObject.AddComponent<UITweenAlpha>();
            // Ping-pongs whether or not the flash loops, so the sparkles twinkle until the object
            // is removed. The growing delay keeps them out of step with each other.
            sa.From = 0; sa.To = 1; sa.Duration = seconds * 0.5f; sa.Delay = i * 0.08f; sa.Style = UITweenStyle.PingPong;
        }
    }

    /// <summary>
    /// One particle emitter on a child of <paramref name="parent"/>. Sizes, speeds and the radius are
    /// given in design pixels at the effect's final scale and multiplied by <paramref name="k"/>, the
    /// inverse of the scale the effect plays at.
    /// </summary>
    private static ParticleSystem Emit(SceneObject parent, string name, string sprite, float k,
        int burst = 0, float rate = 0, float duration = 0.3f, bool loop = false,
        FloatRange life = default, FloatRange speed = default, FloatRange size = default, float endSize = 1f,
        Color? color = null, Color? colorB = null, Color? end = null, float gravity = 0, float drag = 0,
        float direction = 90, float spread = 360, float radius = 0, bool align = false, float stretch = 1,
        FloatRange spin = default, int max = 64)
    {
        var o = new SceneObject(name, parent.Transform);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Sprite = Sprite(sprite);
        // Emitters driven by rate alone leave burst at 0 and get no burst entry. The burst fires
        // at time 0.
        if (burst > 0) ps.Bursts.Add(new ParticleBurst(0, burst));
        ps.RateOverTime = rate;
        ps.Duration = duration;
        ps.Looping = loop;
        // An omitted life arrives as a zero range and is replaced by 0.4 to 0.6 s; without this
        // such particles would have no lifetime.
        ps.StartLifetime = life.Max > 0 ? life : new FloatRange(0.4f, 0.6f);
        // Only lengths are multiplied by k: speed, size, gravity and radius. Times, rates, angles,
        // drag, stretch and EndSize, which is a ratio to the start size, must stay as they are or
        // the effect would look different at another scale.
        ps.StartSpeed = new FloatRange(speed.Min * k, speed.Max * k);
        ps.StartSize = new FloatRange(size.Min * k, size.Max * k);
        ps.EndSize = endSize;
        ps.StartColor = color ?? Color.White;
        ps.StartColorB = colorB;
        ps.EndColor = end ?? new Color(1, 1, 1, 0);
        // Positive gravity pulls down and a negative value lifts; Explosion uses the latter for
        // its smoke.
        ps.Gravity = new Vector2(0, -gravity * k);
        ps.Drag = drag;
        ps.Direction = direction;
        ps.Spread = spread;
        ps.Radius = radius * k;
        ps.AlignToVelocity = align;
        ps.Stretch = stretch;
        ps.AngularVelocity = spin;
        // Spinning pieces start at a random angle so a burst does not look stamped. Rings, the
        // skull and other emitters without spin stay upright. The test reads only spin.Max, so a
        // range that ends at 0 counts as no spin.
        ps.StartRotation = spin.Max != 0 ? new FloatRange(0, 360) : 0f;
        ps.MaxParticles = max;
        return ps;
    }

    /// <summary>A quick hit: a flash, a burst of pieces and sparks, and at will a ring.</summary>
    private static void Hit(SceneObject o, float k, Color main, Color second, string piece, float reach, bool ring = false)
    {
        // Nearly all figures here are multiples of reach, so one number resizes the hit. With
        // reach 70 the flash is 70 pixels wide, the pieces fly at 105 to 210 pixels a second and
        // gravity is 280.
        Emit(o, "Flash", "glow", k, burst: 1, life: new(0.18f, 0.18f), speed: 0, size: new(reach, reach), endSize: 1.5f, color: second, end: new Color(1, 1, 1, 0));
        Emit(o, "Pieces", piece, k, burst: 9, life: new(0.3f, 0.5f), speed: new(reach * 1.5f, reach * 3f), size: new(reach * 0.18f, reach * 0.3f),
            endSize: 0.6f, color: main, colorB: second, gravity: reach * 4, drag: 1.5f, spin: new(-200, 200));
        Emit(o, "Sparks", "spark", k, burst: 7, life: new(0.15f, 0.3f), speed: new(reach * 3f, reach * 5f), size: new(reach * 0.12f, reach * 0.18f),
            color: S.Cream, colorB: second, align: true, stretch: 4, drag: 3f);
        // Grows from 0.6 to 0.6 * 2.4 = 1.44 times reach; for a reach of 80 that is 48 to about
        // 115 pixels.
        if (ring) Emit(o, "Ring", "ring", k, burst: 1, life: new(0.35f, 0.35f), speed: 0, size: new(reach * 0.6f, reach * 0.6f), endSize: 2.4f, color: main, end: new Color(1, 1, 1, 0));
    }

    /// <summary>A big strike: glow, an expanding ring, sparks flying out and a slow shimmer.</summary>
    private static void Blast(SceneObject o, float k, Color main, Color second, float reach)
    {
        Emit(o, "Glow", "glow", k, burst: 1, life: new(0.5f, 0.5f), speed: 0, size: new(reach * 1.2f, reach * 1.2f), endSize: 1.4f, color: second, end: new Color(1, 1, 1, 0));
        // Two rings with random sizes and lifetimes separate as they grow and read as a double
        // wave.
        Emit(o, "Ring", "ring", k, burst: 2, life: new(0.45f, 0.6f), speed: 0, size: new(reach * 0.5f, reach * 0.6f), endSize: 3f, color: main, end: new Color(1, 1, 1, 0));
        // Spark and star sizes are fixed in pixels; a larger reach makes them fly faster and
        // further, not bigger.
        Emit(o, "Sparks", "spark", k, burst: 18, life: new(0.3f, 0.55f), speed: new(reach * 2.5f, reach * 4.5f), size: new(18, 26),
            color: S.Cream, colorB: second, align: true, stretch: 4, drag: 2.5f);
        Emit(o, "Stars", "star", k, burst: 8, life: new(0.5f, 0.8f), speed: new(reach * 0.6f, reach * 1.4f), size: new(18, 30), endSize: 0.3f,
            color: main, colorB: S.Cream, spin: new(-180, 180), drag: 1.5f);
    }

    /// <summary>A buff: a glow at the feet and pictures rising around the body for a second.</summary>
    private static void Aura(SceneObject o, float k, string piece, Color main, Color glow, float reach, float rate = 26, bool ring = false, bool skull = false)
    {
        Emit(o, "Glow", "glow", k, burst: 1, life: new(0.9f, 0.9f), speed: 0, size: new(reach * 1.3f, reach * 1.3f), endSize: 1.2f, color: glow.WithAlpha(0.8f), end: new Color(1, 1, 1, 0));
        // At the default rate of 26 about 23 pieces appear in 0.9 s. The last ones live up to 0.8
        // s more, so the aura needs about 1.7 s to clear completely.
        Emit(o, "Rise", piece, k, rate: rate, duration: 0.9f, life: new(0.5f, 0.8f), speed: new(reach * 0.8f, reach * 1.4f), size: new(reach * 0.2f, reach * 0.3f),
            endSize: 0.5f, color: main, colorB: S.Cream, direction: 90, spread: 30, radius: reach * 0.45f, spin: new(-40, 40));
        Emit(o, "Twinkle", "star", k, rate: rate * 0.6f, duration: 0.9f, life: new(0.3f, 0.5f), speed: new(10, 30), size: new(reach * 0.1f, reach * 0.16f),
            endSize: 0.2f, color: S.Cream, radius: reach * 0.55f);
        if (ring) Emit(o, "Ring", "ring", k, burst: 1, life: new(0.6f, 0.6f), speed: 0, size: new(reach * 0.8f, reach * 0.8f), endSize: 2f, color: glow, end: new Color(1, 1, 1, 0));
        // One skull rising straight up, since the spread is 0: with reach 90 it moves at 45 pixels
        // a second for 0.9 s, about 40 pixels.
        if (skull) Emit(o, "Skull", "skull", k, burst: 1, life: new(0.9f, 0.9f), speed: new(reach * 0.5f, reach * 0.5f), size: new(reach * 0.5f, reach * 0.5f),
            endSize: 1.2f, color: main, direction: 90, spread: 0);
    }

    /// <summary>An explosion: a hot flash, smoke that billows and drifts up, sparks and a shock ring.</summary>
    private static void Explosion(SceneObject o, float k, float reach)
    {
        Emit(o, "Flash", "glow", k, burst: 1, life: new(0.3f, 0.3f), speed: 0, size: new(reach * 1.5f, reach * 1.5f), endSize: 1.3f, color: S.AmberLight, end: new Color(1, 0.6f, 0.4f, 0));
        Emit(o, "Fire", "puff", k, burst: 10, life: new(0.3f, 0.5f), speed: new(reach * 0.8f, reach * 1.6f), size: new(reach * 0.3f, reach * 0.45f), endSize: 1.4f,
            color: S.Amber, colorB: S.Ember, end: new Color(0.6f, 0.3f, 0.3f, 0), drag: 3f, spin: new(-90, 90));
        // Emit negates gravity, so the negative value makes the smoke rise: reach 200 gives an
        // upward pull of 120 pixels per second squared.
        Emit(o, "Smoke", "puff", k, burst: 8, life: new(0.7f, 1.1f), speed: new(reach * 0.4f, reach * 0.9f), size: new(reach * 0.3f, reach * 0.5f), endSize: 1.8f,
            color: S.Smoke, colorB: new Color(0.35f, 0.3f, 0.38f), end: new Color(1, 1, 1, 0), gravity: -reach * 0.6f, drag: 2f, spin: new(-60, 60));
        Emit(o, "Sparks", "spark", k, burst: 16, life: new(0.25f, 0.5f), speed: new(reach * 3f, reach * 5f), size: new(16, 24), color: S.AmberLight, colorB: S.Cream,
            align: true, stretch: 4, drag: 2f, gravity: reach * 2);
        Emit(o, "Ring", "ring", k, burst: 1, life: new(0.35f, 0.35f), speed: 0, size: new(reach * 0.6f, reach * 0.6f), endSize: 3f, color: S.Cream, end: new Color(1, 1, 1, 0));
    }

    /// <summary>Blood: drops thrown one way (the copy is turned a quarter right, so local up points right) and falling.</summary>
    private static void Splash(SceneObject o, float k)
    {
        // The emitter is kept because Emit can set gravity only along local y, and this effect
        // needs it along x. The override replaces Emit's value, so it has to multiply by k itself:
        // 600 * 2 = 1200.
        var drops = Emit(o, "Drops", "drop", k, burst: 10, life: new(0.4f, 0.7f), speed: new(80, 200), size: new(12, 22), endSize: 0.7f,
            color: S.Ember, colorB: S.EmberShade, direction: 90, spread: 80, drag: 1f);
        // the copy is turned -90 degrees: world down is local +x
        drops.Gravity = new Vector2(600 * k, 0);
        Emit(o, "Mist", "glow", k, burst: 2, life: new(0.3f, 0.3f), speed: new(20, 40), size: new(40, 60), endSize: 1.6f, color: S.EmberShade.WithAlpha(0.6f), direction: 90, spread: 60);
    }

    /// <summary>The area freeze: ice shards fall over the field with a cold glow and a shock ring.</summary>
    private static void Freeze(SceneObject o)
    {
        Emit(o, "Glow", "glow", 1, burst: 1, life: new(1.2f, 1.2f), speed: 0, size: new(600, 600), endSize: 1.2f, color: S.TealLight.WithAlpha(0.5f), end: new Color(1, 1, 1, 0));
        Emit(o, "Ring", "ring", 1, burst: 2, life: new(0.6f, 0.9f), speed: 0, size: new(160, 200), endSize: 3.5f, color: Color.White, end: new Color(1, 1, 1, 0));
        // Direction -90 is straight down. The shards start spread over a radius of 260 pixels and
        // fall at most about 300 * 0.9 = 270 pixels before they vanish.
        Emit(o, "Shards", "shard", 1, rate: 50, duration: 1f, life: new(0.6f, 0.9f), speed: new(150, 300), size: new(20, 34), direction: -90, spread: 20,
            radius: 260, color: Color.White, colorB: S.TealLight, end: new Color(1, 1, 1, 0), spin: new(-30, 30), max: 80);
    }

    /// <summary>A missile hit drawn as the frames of its look.</summary>
    private static void HitFrames(SceneObject o, string controller, float px, float k)
    {
        // The controller is found by its registered path, so the name has to come from
        // HeroMissileController or DroneMissileController.
        var a = o.AddComponent<SpriteAnimator>();
        a.Controller = AnimationController.Load(controller);
        a.Size = new Vector2(px * k, px * k);
    }

    private static void Throwable(string name, string sprite, Vector2 px)
    {
        // Does its own existence check because Template would put the path under "Effect/" and not
        // "Object/".
        var path = ObjectFolder + name;
        if (Resources.HasTemplate(path)) return;
        Resources.RegisterTemplate(path, o =>
        {
            // The grenade's 38 by 44 pixels become 0.76 by 0.88 local units, and scale 50 brings
            // them back. This has to match the scale used for the throw.
            const float k = 1f / 50f; // thrown at scale 50
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite(sprite);
            r.Size = px * k;
            o.AddComponent<EffectSpin>().DegreesPerSecond = -540;
        });
    }

    private static void RegisterControllers()
    {
        for (int look = 1; look <= Looks; look++)
        {
            // The delegates may run after the loop has ended, and a for variable is shared by all
            // closures, so without this copy each would see Looks + 1.
            int n = look;
            // Look 1 has no number in its sprite names: it uses "hit_0" to "hit_3", while look 2
            // uses "hit2_0" to "hit2_3".
            AnimationController.Register(HeroMissileController(n), () => Frames(HeroMissileController(n), n == 1 ? "hit_" : $"hit{n}_"));
            AnimationController.Register(DroneMissileController(n), () => Frames(DroneMissileController(n), n == 1 ? "dronehit_" : $"dronehit{n}_"));
        }
    }

    /// <summary>
    /// Collects up to four frames and skips missing ones, so an incomplete look plays shorter. With
    /// no frame at all it returns null and not an empty controller.
    /// </summary>
    private static AnimationController? Frames(string name, string prefix)
    {
        var frames = new List<Sprite>();
        for (int f = 0; f < 4; f++)
            if (Sprite(prefix + f) is { } s) frames.Add(s);
        return frames.Count == 0 ? null : new AnimationController(name, frames, HitFrameRate, loop: false);
    }
}

/// <summary>Turns its object at a steady rate of scaled time (a thrown grenade tumbling).</summary>
public sealed class EffectSpin : Component
{
    /// <summary>
    /// Negative values turn clockwise; the throwables use -540, one and a half turns a second.
    /// </summary>
    public float DegreesPerSecond = 360f;
    /// <summary>
    /// Multiplying by the frame time makes the speed independent of the frame rate: at -540 a frame
    /// of 0.02 s adds -10.8 degrees.
    /// </summary>
    protected override void OnUpdate() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}
