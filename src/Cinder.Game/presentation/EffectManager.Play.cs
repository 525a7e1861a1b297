using System.Collections;
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Effects;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using E = Cinder.Game.State.DefineEnum.EffectType;
using Cinder.Game.Foundation;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

// The play side of the effect service: each operation takes a copy from the store or makes one
// from its template, places it, starts its motion and hands it to a routine that retires it.
// Callers never keep or remove what they caused.
public sealed partial class EffectManager
{
    /// <summary>The text of the level-up word's skill form, as the game has always shown it.</summary>
    public const string SkillUpText = "Skil Up";

    private enum Source { Pool, Template }
    private enum Motion { A, B, C, H, Own }

    private readonly record struct NumberKind(Source From, Vector2 Offset, float Scale, bool Negate, bool ShowsAmount, Motion Motion, bool Hide, float Life, bool OnHero);

    /// <summary>
    /// Where the plain damage number starts, in world units over the monster's feet: just over its
    /// hit-point bar. (A whole world unit, 640 design units, would put it above the top of the screen.)
    /// </summary>
    public static readonly Vector2 DamageTextOffset = new(0, 0.28f);

    // The floating numbers and words: where they come from, where they sit, how they move and end.
    private static readonly Dictionary<E, NumberKind> Numbers = new()
    {
        [E.DamageText] = new(Source.Pool, DamageTextOffset, 1f, true, true, Motion.A, true, 0.6f, false),
        [E.MonsterFairyDamageText] = new(Source.Pool, new(0, 0.134f), 1f, true, true, Motion.B, true, 0.6f, false),
        [E.HeroDamageText] = new(Source.Pool, new(0, 0.2f), 1.2f, false, true, Motion.H, true, 0.5f, true),
        [E.HeroCriticalEffect] = new(Source.Template, new(0, 0.21f), 0.75f, true, true, Motion.Own, false, 0.6f, false),
        [E.HeroDashEffect] = new(Source.Template, new(0, 0.18f), 0.78f, true, true, Motion.C, false, 0.6f, false),
        [E.HeroCrashEffect] = new(Source.Template, new(0, 0.18f), 0.8f, true, true, Motion.C, false, 0.6f, false),
        [E.HeroMissEffect] = new(Source.Pool, new(0, 0.15f), 0.8f, false, false, Motion.H, true, 0.5f, true),
        [E.MonsterMissEffect] = new(Source.Template, new(0, 0.08f), 0.8f, false, false, Motion.C, false, 0.6f, false),
        [E.MonsterCriticalEffect] = new(Source.Template, new(0, 0.15f), 1f, false, true, Motion.Own, false, 0.5f, true),
        [E.MonsterFairyCriticalEffect] = new(Source.Template, new(0, 0.134f), 1f, true, true, Motion.C, false, 0.6f, false),
        [E.LevelUpEffect] = new(Source.Template, new(0.12f, 0.15f), 1f, false, false, Motion.C, false, 0.6f, true),
        [E.SkillUpEffect] = new(Source.Template, new(0.02f, 0.15f), 1f, false, false, Motion.C, false, 0.6f, true),
        [E.BonusMissileEffect] = new(Source.Pool, new(0, 0.13f), 1f, true, true, Motion.B, true, 0.6f, false),
        [E.HeadShotEffect] = new(Source.Template, new(0.02f, 0.15f), 1f, false, false, Motion.Own, false, 0.4f, false),
        [E.HeroDoubleAttackEffect] = new(Source.Template, new(0, 0.134f), 1f, true, true, Motion.C, false, 0.6f, false),
    };

    /// <summary>Whether a kind is a floating number or word of <see cref="HudEffect(E, Transform?, long, bool)"/>.</summary>
    public static bool IsNumberKind(E type) => Numbers.ContainsKey(type) || type is E.HealText or E.CriticalText or E.GunMissileEffect;

    /// <summary>The kinds of the world layer that <see cref="PlayEffect(E, Vector3)"/> places by world position.</summary>
    public static bool IsWorldPlaced(E type) => type is E.HealEffect or E.VaccineEffect or E.ShieldAttackEffect;

    /// <summary>A number written as the player reads it: decimal digits, a minus sign when negative, no separators.</summary>
    public static string NumberText(long value)
    {
        // The same blows land again and again: a small table keeps the text of recent amounts.
        int slot = (int)((ulong)value * 0x9E3779B97F4A7C15UL >> 55); // 0..511
        var known = NumberTexts[slot];
        if (known.Text != null && known.Value == value) return known.Text;
        var text = value.ToString(CultureInfo.InvariantCulture);
        NumberTexts[slot] = (value, text);
        return text;
    }

    private static readonly (long Value, string? Text)[] NumberTexts = new (long, string?)[512];

    // ===== floating numbers =====

    /// <summary>Shows one floating number or word at its anchor; <paramref name="Critical"/> is not used.</summary>
    public void HudEffect(E type, Transform? anchor, long Damage, bool Critical) =>
        HudEffect(type, anchor?.Position ?? Vector3.Zero, Damage, Critical);

    /// <summary>The same with the anchor given by its world position.</summary>
    public SceneObject? HudEffect(E type, Vector3 anchor, long Damage, bool Critical)
    {
        switch (type)
        {
            case E.HealText: return HealText(anchor, Damage);
            case E.CriticalText: return PlaceNew(GameCriticalParticle, CriticalEffectParent, local: Over(CriticalEffectParent, anchor, 0, 0.05f, anchor.Z), scale: new Vector3(0.15f, 0.15f, 1), remove: 0.5f);
            case E.GunMissileEffect:
            {
                var o = Shown(GetGunMissileEffectObject());
                if (o == null) return null;
                HudPlace(o, anchor, new Vector2(0, 0.08f));
                LaunchRoutine(ReuseDamageText(o, 0.6f));
                return o;
            }
        }
        if (!Numbers.TryGetValue(type, out var k)) return null;
        var copy = k.From == Source.Pool ? NumberPool(type) : Make(NumberTemplate(type), DamageEffectPanel);
        if (copy == null) return null;
        HudPlace(copy, anchor, k.Offset);
        copy.Transform.LocalScale = new Vector3(k.Scale, k.Scale, 1);
        if (k.ShowsAmount) SetText(copy, NumberText(k.Negate ? unchecked(-Damage) : Damage));
        else if (type == E.SkillUpEffect) SetText(copy, SkillUpText);
        switch (k.Motion)
        {
            case Motion.A: MotionA(copy); break;
            case Motion.B: MotionB(copy); break;
            case Motion.C: MotionC(copy); break;
            case Motion.H: MotionH(copy); break;
        }
        LaunchRoutine(k.Hide ? ReuseDamageText(copy, k.Life) : DamageText(copy, k.Life));
        return copy;
    }

    private SceneObject? NumberPool(E type) => type switch
    {
        E.DamageText => GetHeroHudEffectObject(),
        E.MonsterFairyDamageText => GetBonusPlusMHEObject(),
        E.HeroDamageText => GetHeroDamageEffectObject(),
        E.HeroMissEffect => GetHeroMissEffectObject(),
        E.BonusMissileEffect => GetBonusMissileHudEffectObject(),
        _ => null,
    };

    private Template? NumberTemplate(E type) => type switch
    {
        E.HeroCriticalEffect => HeroCriticalTextObject,
        E.HeroDashEffect => HeroDashTextObject,
        E.HeroCrashEffect => HeroCrashTextObject,
        E.MonsterMissEffect => MonsterMissEffect,
        E.MonsterCriticalEffect => MonsterCriticalEffect,
        E.MonsterFairyCriticalEffect => FairyCriticalHudEffect,
        E.LevelUpEffect or E.SkillUpEffect => LevelUpEffect2,
        E.HeadShotEffect => HeroHeadShotObject,
        E.HeroDoubleAttackEffect => HeroDoubleAttackEffect,
        _ => null,
    };

    private SceneObject? HealText(Vector3 anchor, long amount)
    {
        var o = Make(GameDamageTextObject, DamageEffectPanel);
        if (o == null) return null;
        HudPlace(o, anchor, new Vector2(0, 0.1f));
        o.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        if (o.GetComponentInChildren<UILabel>(true) is { } label)
        {
            label.Text = "+" + NumberText(amount);
            label.Color = EffectStyles.TealLight;
            label.EffectColor = EffectStyles.TealShade;
        }
        float life = 0.4f;
        if (UITween.FindInChildren<UITweenAlpha>(o) is { } ta) { ta.Duration = 0.4f; ta.Delay = 0; ta.ResetToBeginning(); ta.PlayForward(); life = ta.Duration; }
        if (UITween.FindInChildren<UITweenPosition>(o) is { } tp) { tp.Duration = 0.4f; tp.ResetToBeginning(); tp.PlayForward(); }
        LaunchRoutine(DamageText(o, life));
        return o;
    }

    /// <summary>
    /// The HUD placement: where the anchor stands, seen from the number's panel, plus the kind's
    /// offset turned from world units into design units. The battle and the HUD roots share one
    /// space (design units about the screen centre), so the anchor's world position is taken into
    /// the panel as it is; only the offset, authored in world units, is converted.
    /// </summary>
    private static void HudPlace(SceneObject o, Vector3 anchorWorld, Vector2 offset) =>
        o.Transform.LocalPosition = Util.instance.LocalOver(o.Transform.Parent, anchorWorld, offset);

    /// <summary>An offset authored in world units, in the design units every effect layer is laid out in.</summary>
    private static Vector3 Off(float dx, float dy) => Util.instance.UbpToUsp(new Vector3(dx, dy, 0));

    /// <summary>Over an object under <paramref name="layer"/>: its world position seen from the layer, raised by a world-unit offset, at depth <paramref name="z"/>.</summary>
    private static Vector3 Over(Transform? layer, Vector3 anchorWorld, float dx, float dy, float z) =>
        Util.instance.LocalOver(layer, anchorWorld, new Vector2(dx, dy)) with { Z = z };

    /// <summary>Writes a label's text; a keyed label keeps it rather than showing its key's text when it starts.</summary>
    private static void SetText(SceneObject o, string text)
    {
        if (o.GetComponentInChildren<TQLabel>(true) is { } keyed) keyed.ForceText(text);
        else if (o.GetComponentInChildren<UILabel>(true) is { } label) label.Text = text;
    }

    private static void MotionA(SceneObject o)
    {
        o.SetActive(true);
        if (UITween.FindInChildren<UITweenAlpha>(o) is { } ta) { ta.Duration = 0.4f; ta.Delay = 0.2f; ta.ResetToBeginning(); ta.PlayForward(); }
        if (UITween.FindInChildren<UITweenPosition>(o) is { } tp) { tp.Duration = 0.4f; tp.ResetToBeginning(); tp.PlayForward(); }
    }

    private static void MotionB(SceneObject o)
    {
        o.SetActive(true);
        if (o.GetComponent<HudEffectScript>() is not { } s) return;
        if (s.TA is { } ta) { ta.Duration = 0.2f; ta.Delay = 0.1f; ta.ResetToBeginning(); ta.PlayForward(); }
        if (s.TP is { } tp) { tp.Duration = 0.2f; tp.ResetToBeginning(); tp.PlayForward(); tp.To = new Vector3(0, 20, 0); }
    }

    private static void MotionC(SceneObject o)
    {
        if (UITween.FindInChildren<UITweenAlpha>(o) is { } ta) { ta.Duration = 0.4f; ta.Delay = 0.2f; ta.PlayForward(); }
        if (UITween.FindInChildren<UITweenPosition>(o) is { } tp) { tp.Duration = 0.4f; tp.PlayForward(); }
    }

    private static void MotionH(SceneObject o)
    {
        o.GetComponent<HeroHudEffectScript>()?.Reset();
        o.SetActive(true);
        // the pooled copy fades again from full
        if (UITween.FindInChildren<UITweenAlpha>(o) is { } ta) { ta.ResetToBeginning(); ta.PlayForward(); }
    }

    // ===== effects on objects =====

    /// <summary>Shows an effect on or near a battle object (callers pass one object as both).</summary>
    public SceneObject? PlayEffect(E type, Transform? anchor, Transform? origin)
    {
        if (origin == null || anchor == null) return null;
        float az = anchor.Position.Z;
        // the skill effects sit over the origin, whatever parent it has, at the anchor's depth
        Vector3 OnOrigin(float dx, float dy) => Over(CriticalEffectParent, origin.Position, dx, dy, az);
        var tenth = new Vector3(0.1f, 0.1f, 1);
        switch (type)
        {
            case E.RunDust:
            {
                var o = GetRunEffectObject();
                if (o == null) return null;
                PutUnder(o, CriticalEffectParent);
                o.Transform.LocalPosition = Over(o.Transform.Parent, anchor.Position, 0.18f, 0.03f, 0);
                o.SetActive(true);
                RestartParticles(o);
                LaunchRoutine(ReuseDamageText(o, 1f));
                return o;
            }
            case E.SkillSuperAttack: return PlaceNew(SkillSuperAttack, CriticalEffectParent, local: OnOrigin(0, 0.1f), scale: tenth, remove: 3f);
            case E.SkillAttackSpeed: return PlaceNew(SkillAttackSpeed, CriticalEffectParent, local: OnOrigin(0.1f, 0.1f), scale: tenth, remove: 2f);
            case E.SkillDefenceUp: return PlaceNew(SkillDefenceUp, CriticalEffectParent, local: OnOrigin(0.13f, 0.3f), scale: tenth, remove: 2f);
            case E.SkillCriticalUp: return PlaceNew(SkillCriticalUp, CriticalEffectParent, local: OnOrigin(0.13f, 0.15f), scale: tenth, remove: 2f);
            case E.SuccubusMissileEffect: return PlaceNew(SuccubusMissileEffect, CriticalEffectParent, local: OnOrigin(-0.2f, 0.1f), scale: tenth, remove: 0.5f);
            case E.SkillAttackUp: return PlaceNew(SkillAttackUp, CriticalEffectParent, local: OnOrigin(0.001f, 0.1f), scale: new Vector3(0.01f, 0.01f, 1), remove: 2f);
            case E.SkillCriticalPercentUp: return PlaceNew(SkillCriticalPercentUp, CriticalEffectParent, local: OnOrigin(0.001f, 0.1f), scale: tenth, remove: 2f);
            case E.SmokeEffect:
            {
                var o = Shown(GetSmokeEffectObject(), restart: true);
                if (o != null) LaunchRoutine(ObjectFollow2(o, origin, 1f, 0));
                return o;
            }
            case E.GunMissileEffect:
            {
                var o = Shown(GetGunMissileEffectObject());
                if (o != null) LaunchRoutine(ObjectFollow4(o, origin, 0.15f, 0.1f));
                return o;
            }
            case E.DroneMissileEffect:
            {
                var o = Shown(GetDroneMissileEffectObject());
                if (o != null) LaunchRoutine(ObjectFollow2(o, origin, 0.15f, 0.06f));
                return o;
            }
            case E.BonusMissileEffect:
            {
                var o = Shown(GetBonusMissileEffectObject(), restart: true);
                if (o != null) LaunchRoutine(ObjectFollow2(o, origin, 1f, 0.05f));
                return o;
            }
            case E.BloodEffect: return SplashOver(GetBloodEffectObject(), origin);
            case E.MineEffect: return SplashOver(MineEffect, origin);
            case E.MonsterShield: return Follow(MonsterShield, origin, 0, 1f);
            case E.MonsterInvinchibleEffect: return Follow(MonsterInvinchibleEffect, origin, 0.1f, CommonHeader.GetInstance().MosnterInvinchibleTime);
            case E.MonsterSuperInvinchibleEffect: return Follow(MonsterInvinchibleEffect, origin, 0.1f, CommonHeader.GetInstance().MonsterSuperInvinchibleTime);
            case E.FreezeEffect: return PlayEffects(type, origin);
            case E.DamageText: return Loose(GameDamageTextObject);
            case E.HeroDamageText: return Loose(HeroDamageTextObject);
        }
        return null;
    }

    /// <summary>The freeze on a monster, sized by its sprite and kept for the area freeze's time; whatever <paramref name="type"/> is.</summary>
    public SceneObject? PlayEffects(E type, Transform? origin)
    {
        if (origin == null) return null;
        float spriteHeight = SpriteHeightOf(origin);
        float h = spriteHeight / 180f, s = origin.LocalScale.X;
        var o = Make(FreezeEffect, CriticalEffectParent);
        if (o == null) return null;
        o.Transform.LocalScale = new Vector3(h * s * 0.3f, h * s * 0.3f, 1);
        float seconds = FreezeSeconds();
        LaunchRoutine(ObjectFollow(o, origin, seconds, h * s * 0.2f));
        return o;
    }

    private static float FreezeSeconds()
    {
        var skills = DataManager.instance.m_vHeroSkillData;
        int i = (int)DefineEnum.SkillType.AreaOfEffectFreeze;
        return i >= 0 && i < skills.Count ? skills[i].fSkillAbility : 0f;
    }

    /// <summary>The height in pixels of the first sprite drawn on an object (180, a monster's usual height, when none is known).</summary>
    private static float SpriteHeightOf(Transform t)
    {
        if (t.SceneObject.GetComponentInChildren<SpriteRenderer>(true)?.Sprite is { } s) return s.Height;
        if (t.SceneObject.GetComponentInChildren<Cinder.Engine.Skeletal.SkeletonAnimation>(true)?.SkeletonData is { } d) return d.Height;
        return 180f;
    }

    private SceneObject? Follow(Template? template, Transform origin, float y, float seconds)
    {
        var o = Make(template, CriticalEffectParent);
        if (o == null) return null;
        LaunchRoutine(ObjectFollow(o, origin, seconds, y));
        return o;
    }

    /// <summary>A number made in the panel and shown, with nothing to retire it (a kind no caller passes to this operation).</summary>
    private SceneObject? Loose(Template? template)
    {
        var o = Make(template, DamageEffectPanel);
        if (o == null) return null;
        o.Transform.LocalPosition = MadeAt;
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        o.SetActive(true);
        return o;
    }

    // ===== effects at a position =====

    /// <summary>Shows an effect at a position: local to the effect layer, or world for the kinds that say so.</summary>
    public SceneObject? PlayEffect(E type, Vector3 position)
    {
        var (x, y, z) = (position.X, position.Y, position.Z);
        float w = DataManager.instance.ScreenSize.X is > 0 and var sx ? sx : Util.resolutionWidth;
        switch (type)
        {
            case E.HealEffect: return PlaceNew(HealEffect, CriticalEffectParent, world: position + Off(0.1f, 0.05f), remove: 1.5f);
            case E.TreeMissileEffect: return PlaceNew(TreeMissileEffect, CriticalEffectParent, local: position + Off(0.06f, 0.12f), scale: new Vector3(0.11f, 0.11f, 1), remove: 0.5f);
            case E.CactusMissileEffect: return PlaceNew(CactusMissileEffect, CriticalEffectParent, local: position + Off(0, 0.05f), scale: new Vector3(0.3f, 0.3f, 1), remove: 0.5f);
            case E.SkillAreaOfEffectAttack: return PlaceNew(SkillAreaOfEffectAttack, CriticalEffectParent, local: new Vector3(x * 720f / w, y * 720f / w, z), scale: new Vector3(0.1f, 0.1f, 1), remove: 2f);
            case E.SkillAreaOfEffectFreeze: return PlaceNew(SkillAreaOfEffectFreeze, CriticalEffectParent, local: new Vector3(x * 720f / w, y * 0.5f * 720f / w, -90), scale: Vector3.One, remove: 2f);
            case E.SkillAngryFairy: return PlaceNew(SkillAngryFairy, CriticalEffectParent, local: position, scale: new Vector3(0.1f, 0.1f, 1), remove: 2f);
            case E.SkillGoldGetUp: return PlaceNew(SkillGoldGetUp, CriticalEffectParent, local: position, scale: new Vector3(0.1f, 0.1f, 1), remove: 1.5f);
            case E.HeroRevival: return PlaceNew(HeroRevival, CriticalEffectParent, local: position, remove: 1.5f);
            case E.MonsterSkill_Heal:
            {
                var o = PlaceNew(MonsterSkillHealEffect, CriticalEffectParent, local: position, remove: 1.5f);
                if (o != null) o.Transform.LocalRotation = -90;
                return o;
            }
            case E.Poison: return PlaceNew(PosionEffect, CriticalEffectParent, local: position, remove: 1.5f);
            case E.MonsterRevival: return PlaceNew(MonsterRevival, CriticalEffectParent, local: position, remove: 1.5f);
            case E.MonsterSuperAttack: return PlaceNew(MonsterSuperAttack, CriticalEffectParent, local: position + Off(0, 0.1f), remove: 1.5f);
            case E.MonstesrSuicideBombing: return PlaceNew(MonstesrSuicideBombing, CriticalEffectParent, local: position + Off(0, 0.1f), remove: 1.5f);
            case E.PotionHeroEffect: return PlaceNew(PotionHeroEffect, CriticalEffectParent, local: position + Off(0, 0.1f), remove: 1.5f);
            case E.CriticalParticle: return PlaceNew(CriticalParticle, CriticalEffectParent, local: position + Off(0, 0.1f), remove: 1.5f);
            case E.KeyPress: return PlaceNew(KeyPressEffect, DamageEffectPanel, local: position + Off(0, 0.1f), remove: 1.5f);
            case E.LevelUpEffect: return PlaceNew(LevelUpEffect, CriticalEffectParent, local: position + Off(0.11f, 0.08f), remove: 1.5f);
            case E.GameClearEffect: return PlaceNew(GameClearEffect, DamageEffectPanel, local: position + Off(0, -0.1f), remove: 2.5f);
            case E.GunMissileEffect: return FlashAt(GetGunMissileEffectObject(), position);
            case E.DroneMissileEffect: return FlashAt(GetDroneMissileEffectObject(), position);
            case E.VaccineEffect: return ShowSingleAt(VaccineEffect, position);
            case E.ShieldAttackEffect: return ShowSingleAt(GetShieldEffectObject(), position);
        }
        return null;
    }

    /// <summary>Shows a pooled effect, its particles started again first when asked; null when there is none.</summary>
    private static SceneObject? Shown(SceneObject? o, bool restart = false)
    {
        if (o == null || o.IsDestroyed) return null;
        if (restart) RestartParticles(o);
        o.SetActive(true);
        return o;
    }

    /// <summary>A pooled splash (blood, a mine's blast) just above the origin, on the effects' layer, kept there for a second.</summary>
    private SceneObject? SplashOver(SceneObject? o, Transform origin)
    {
        if (o == null || o.IsDestroyed) return null;
        PutUnder(o, CriticalEffectParent);
        o.Transform.LocalPosition = Util.instance.LocalOver(o.Transform.Parent, origin.Position, new Vector2(0, 0.07f));
        o.SetActive(true);
        RestartParticles(o);
        LaunchRoutine(ObjectFollow3(o, 1f));
        return o;
    }

    /// <summary>A pooled flash at a local position, hidden again after 0.15 s.</summary>
    private SceneObject? FlashAt(SceneObject? o, Vector3 local)
    {
        o = Shown(o);
        if (o == null) return null;
        o.Transform.LocalPosition = local;
        LaunchRoutine(ReuseDamageText(o, 0.15f));
        return o;
    }

    private SceneObject? ShowSingleAt(SceneObject? o, Vector3 world)
    {
        if (o == null || o.IsDestroyed) return null;
        PutUnder(o, CriticalEffectParent);
        o.Transform.Position = world;
        o.SetActive(true);
        RestartParticles(o);
        LaunchRoutine(ReuseDamageText(o, 1f));
        return o;
    }

    // ===== UI flashes =====

    /// <summary>A flash on a UI element, removed after its time.</summary>
    public SceneObject? UIEffect(E type, Transform? parent, Vector3 rePosition)
    {
        (Template? t, Vector3 at, float life) = type switch
        {
            E.CharacterUpgradeEffect => (CharacterUpgradeEffect, Vector3.Zero, 1.5f),
            E.SkillUseButtonEffect => (SkillUseButtonEffect, new Vector3(rePosition.X, 0, 0), 1.5f),
            E.EquipmentUpgrade => (EquipmentUpgrade, Vector3.Zero, 5f),
            E.PotionButtonEffect => (PotionButtonEffect, Vector3.Zero, 2f),
            _ => ((Template?)null, Vector3.Zero, 0f),
        };
        if (t == null) return null;
        var o = Make(t, parent);
        if (o == null) return null;
        o.Transform.LocalPosition = at;
        LaunchRoutine(DamageText(o, life));
        return o;
    }

    // ===== the monster skill text and the pick-up labels =====

    /// <summary>The monster skill text: the text of key <paramref name="text"/> in the language's font; only <c>SkillUseStartEffect</c> shows.</summary>
    public SceneObject? SkillUseTextEffect(E type, Transform? anchor, string text, bool Critical) =>
        SkillUseTextEffect(type, anchor?.Position ?? Vector3.Zero, text, Critical);

    public SceneObject? SkillUseTextEffect(E type, Vector3 anchor, string text, bool Critical)
    {
        if (type != E.SkillUseStartEffect) return null;
        var o = Make(SkillUseStartEffect, DamageEffectPanel);
        if (o == null) return null;
        if (o.GetComponentInChildren<UILabel>(true) is { } label)
        {
            label.Text = TQTextLanguage.TextManager.instance.GetText(text);
            TQTextLanguage.TextManager.instance.SetFont(label);
        }
        HudPlace(o, anchor, Vector2.Zero);
        o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        LaunchRoutine(DamageText(o, 0.6f));
        return o;
    }

    public static readonly string[] MaterialSprites = ["ui_itemupgrade_7", "ui_itemupgrade_8", "ui_itemupgrade_9", "ui_itemupgrade_10"];
    public static readonly string[] RuneSprites = ["ui_runic_1", "ui_runic_5", "ui_runic_2", "ui_runic_3", "ui_runic_4"];

    /// <summary>The pick-up label of an equipment material: its icon (materials 0 to 3) and "x" with the count.</summary>
    public SceneObject? ItemGetHudEffect(Transform? anchor, int ItemIndex, int count) =>
        PickUp(anchor?.Position ?? Vector3.Zero, ItemIndex >= 0 && ItemIndex < MaterialSprites.Length ? MaterialSprites[ItemIndex] : null, count);

    public SceneObject? RuneGetHudEffect(Transform? anchor, DefineEnum.RuneType ItemIndex, int count) =>
        PickUp(anchor?.Position ?? Vector3.Zero, ItemIndex >= 0 && (int)ItemIndex < RuneSprites.Length ? RuneSprites[(int)ItemIndex] : null, count);

    public SceneObject? PickUp(Vector3 anchor, string? sprite, int count)
    {
        var o = Make(ItemGetEffect, DamageEffectPanel);
        if (o == null) return null;
        HudPlace(o, anchor, new Vector2(0.1f, 0.25f));
        if (sprite != null && o.GetComponentInChildren<UISprite>(true) is { } icon) icon.SpriteName = sprite;
        SetText(o, "x" + count.ToString(CultureInfo.InvariantCulture));
        o.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        MotionC(o);
        LaunchRoutine(DamageText(o, 0.6f));
        return o;
    }

    // ===== mini-drone hits and throwables =====

    /// <summary>The hit of mini-drone <paramref name="index"/> at a local position.</summary>
    public SceneObject? PlayMiniDroneEffect(int index, Vector3 position)
    {
        var o = GetMiniDroneMissileEffectObject(index);
        if (o == null) return null;
        o.Transform.LocalPosition = position + Off(0, 0.06f);
        o.SetActive(true);
        LaunchRoutine(ReuseDamageText(o, 0.15f));
        return o;
    }

    /// <summary>How long a throw flies, in seconds of game time.</summary>
    public const float ThrowSeconds = 0.7f;

    public SceneObject? HandGrenadeCreate() => Throw(HandGrenadeObject);
    public SceneObject? FlashBangCreate() => Throw(FlashBangObject);

    private SceneObject? Throw(Template? template)
    {
        var anchor = (DataManager.instance.GM as IBattleView)?.SpecialAbilityPos;
        var o = Make(template, CriticalEffectParent);
        if (o == null) return null;
        if (anchor != null) o.Transform.Position = anchor.Position;
        o.Transform.LocalScale = new Vector3(50, 50, 1);
        LaunchRoutine(HandGrenadeFollow(o, o, ThrowSeconds, anchor?.LocalPosition ?? o.Transform.LocalPosition));
        return o;
    }

    // ===== making and placing =====

    /// <summary>A new copy of a template made at (0, 0, 10), under <paramref name="layer"/>; none without a template.</summary>
    private static SceneObject? Make(Template? template, Transform? layer)
    {
        if (template == null) return null;
        var o = SceneObject.Instantiate(template, MadeAt, 0, null);
        PutUnder(o, layer);
        return o;
    }

    private SceneObject? PlaceNew(Template? template, Transform? layer, Vector3? local = null, Vector3? world = null, Vector3? scale = null, float remove = 1.5f)
    {
        var o = Make(template, layer);
        if (o == null) return null;
        if (local is { } l) o.Transform.LocalPosition = l;
        if (world is { } w) o.Transform.Position = w;
        if (scale is { } s) o.Transform.LocalScale = s;
        LaunchRoutine(DamageText(o, remove));
        return o;
    }

    /// <summary>Stops and plays again every particle system of a copy and rewinds its animators (walked without allocating).</summary>
    private static void RestartParticles(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (c is ParticleSystem ps) { ps.Stop(); ps.Play(); }
            else if (c is SpriteAnimator a) a.Rewind();
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) RestartParticles(t.GetChild(i).SceneObject);
    }
}
