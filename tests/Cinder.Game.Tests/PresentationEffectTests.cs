/*
 * Runs the effect service in a headless world and checks what each kind of effect shows, where it
 * stands and how long it lives. Some effects are pooled copies that are hidden at their end and
 * used again; others are made for one play and destroyed. Pools are rings that move on before
 * handing out a copy, which is why the first play is looked up at element 1. Positions come in two
 * units: a world unit is 640 design units, and labels and layers are placed in design units.
 * Lifetimes are checked by running frames to just before and just after the end.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Effects;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using E = Cinder.Game.State.DefineEnum.EffectType;

namespace Cinder.Game.Tests;

public class PresentationEffectTests
{
    /// <summary>
    /// Searches inactive children too, so a pooled copy can be read after it has been hidden.
    /// </summary>
    private static string LabelOf(SceneObject o) => o.GetComponentInChildren<UILabel>(true)!.Text;

    /// <summary>Two positions equal to a hundredth of a design unit.</summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Z, actual.Z, 2);
    }

    [Fact]
    public void The_store_builds_every_pool_hidden_under_its_layer_with_its_set_up()
    {
        using var w = new EffectWorld();
        var fx = w.Fx;
        // Numbers and words belong under the UI panel, hits and particles under the world layer; a
        // pool under the wrong parent would be placed in the wrong units.
        var pools = new (IReadOnlyList<SceneObject> Pool, int Size, Transform Layer)[]
        {
            (fx.vHeroDamageEffectList, 30, w.Panel), (fx.vHeroMissEffectList, 10, w.Panel), (fx.vHudEffect, 5, w.Panel),
            (fx.vBonusMissileHudEffect, 30, w.Panel), (fx.vBonusPlusMHEffect, 30, w.Panel),
            (fx.vGunMissileEffect, 30, w.Layer), (fx.vDroneMissileEffect, 30, w.Layer), (fx.vBonusMissileEffect, 10, w.Layer),
            (fx.vSmokeEffect, 10, w.Layer), (fx.vBloodEffect, 20, w.Layer), (fx.vRunEffect, 5, w.Layer), (fx.vShieldEffect, 20, w.Layer),
        };
        foreach (var (pool, size, layer) in pools)
        {
            Assert.Equal(size, pool.Count);
            Assert.All(pool, o => { Assert.False(o.ActiveSelf); Assert.Same(layer, o.Transform.Parent); });
        }
        // Mini-drones have a pool each, held by key, ten copies apiece, so one drone's shots do
        // not use up another's.
        Assert.Equal(10, fx.vMiniDroneMissileEffect.Count);
        Assert.All(fx.vMiniDroneMissileEffect.Values, p => Assert.Equal(10, p.Count));
        Assert.Equal(new Vector3(100, 100, 100), fx.vGunMissileEffect[0].Transform.LocalScale);
        Assert.Equal(new Vector3(0.5f, 0.15f, 1), fx.vRunEffect[0].Transform.LocalScale);
        Assert.Equal(-90f, fx.vBloodEffect[3].Transform.LocalRotation);
        // This is the world position, so it includes whatever the parent layer adds.
        Assert.Equal(-71f, fx.vSmokeEffect[0].Transform.Position.Z, 3);
        Assert.Equal("HudEffect(Clone)", fx.vHudEffect[0].Name);
        Assert.NotNull(fx.MineEffect);
        Assert.Same(w.Layer, fx.MineEffect!.Transform.Parent);
        Assert.Same(fx, w.Dm.Effects);
        // every template the store names was found
        foreach (var f in typeof(EffectManager).GetFields().Where(f => f.FieldType == typeof(Template)))
            Assert.True(f.GetValue(fx) != null, $"{f.Name} has no template");
    }

    [Fact]
    public void Rings_hand_out_element_1_first_and_element_0_after_a_full_cycle()
    {
        using var w = new EffectWorld();
        var fx = w.Fx;
        // One call more than the 30 copies: the index moves first, so the calls give 1, 2 and so
        // on to 29, then 0 on the 30th and 1 again on the 31st.
        var order = Enumerable.Range(0, 31).Select(_ => Array.IndexOf(fx.vGunMissileEffect, fx.GetGunMissileEffectObject())).ToList();
        Assert.Equal(1, order[0]);
        Assert.Equal(0, order[29]);
        Assert.Equal(1, order[30]);
        var rings = new (Func<SceneObject?> Get, IReadOnlyList<SceneObject> Pool)[]
        {
            (fx.GetHeroHudEffectObject, fx.vHudEffect), (fx.GetRunEffectObject, fx.vRunEffect), (fx.GetBloodEffectObject, fx.vBloodEffect),
            (fx.GetShieldEffectObject, fx.vShieldEffect), (() => fx.GetMiniDroneMissileEffectObject(4), fx.vMiniDroneMissileEffect[4]),
        };
        foreach (var (get, pool) in rings)
        {
            // A ring of five hands out 1, 2, 3, 4, 0, 1, and the same pattern holds for the other
            // sizes.
            var seen = Enumerable.Range(0, pool.Count + 1).Select(_ => get()).ToList();
            Assert.Same(pool[1], seen[0]);
            Assert.Same(pool[0], seen[pool.Count - 1]);
            Assert.Same(pool[1], seen[pool.Count]);
        }
        // one mini-drone's ring moves alone
        Assert.Equal(0, fx.MiniDroneMissileEffectIndex[3]);
        // The pools are keyed 0 to 9, so drone 10 gets null rather than an exception.
        Assert.Null(fx.GetMiniDroneMissileEffectObject(10));
    }

    [Fact]
    public void A_weapon_look_swaps_the_hit_animation_of_its_pool_only()
    {
        using var w = new EffectWorld();
        var fx = w.Fx;
        string Look(SceneObject o) => o.GetComponent<SpriteAnimator>()!.Controller!.Name;
        fx.HeroMissileEffectChange(7);
        Assert.All(fx.vGunMissileEffect, o => Assert.Equal("MissileEffect/Control_7", Look(o)));
        Assert.All(fx.vDroneMissileEffect, o => Assert.Equal("DroneMissileEffect/DroneMissileEffect1", Look(o)));
        fx.DroneMissileEffectChange(3);
        Assert.All(fx.vDroneMissileEffect, o => Assert.Equal("DroneMissileEffect/DroneMissileEffect3", Look(o)));

        // The same look number leads to different animation families: drone 2 takes it from the
        // drone missiles, drone 5 from the hero's missiles.
        fx.MiniDroneMissileEffectChange(2, 4);
        fx.MiniDroneMissileEffectChange(5, 4);
        Assert.All(fx.vMiniDroneMissileEffect[2], o => Assert.Equal("DroneMissileEffect/DroneMissileEffect4", Look(o)));
        Assert.All(fx.vMiniDroneMissileEffect[5], o => Assert.Equal("MissileEffect/Control_4", Look(o)));
        foreach (var d in new[] { 0, 1, 3, 4, 6, 9 })
            Assert.All(fx.vMiniDroneMissileEffect[d], o => Assert.Equal("DroneMissileEffect/DroneMissileEffect1", Look(o)));
        // an unknown look leaves the animation as it was
        fx.HeroMissileEffectChange(11);
        // Looks run from 1 to 10, so 11 has no animation and the 7 set earlier stays.
        Assert.Equal("MissileEffect/Control_7", Look(fx.vGunMissileEffect[0]));

        // Ten values share a look and the looks start over after a hundred: 10 gives 1, 11 gives
        // 2, 100 gives 10, 101 is back at 1.
        Assert.Equal([1, 1, 2, 10, 1, 10], new[] { 1, 10, 11, 100, 101, 200 }.Select(EffectManager.MiniDroneLook));
        // every look of both families has its four frames
        for (int look = 1; look <= 10; look++)
        {
            Assert.Equal(4, AnimationController.Load(EffectTemplates.HeroMissileController(look))!.Frames.Count);
            Assert.Equal(4, AnimationController.Load(EffectTemplates.DroneMissileController(look))!.Frames.Count);
        }
    }

    [Fact]
    public void A_damage_number_shows_the_amount_over_the_monster_and_hides_after_its_time()
    {
        using var w = new EffectWorld();
        // a monster where the game view puts one: under a UI root, in design units about the centre
        var monster = w.ScreenActor("Monster", new Vector3(120, -200, 0));
        w.Fx.HudEffect(E.DamageText, monster, -1234, false);
        // The first play of a fresh ring uses element 1.
        var copy = w.Fx.vHudEffect[1];
        Assert.True(copy.ActiveSelf);
        Assert.Equal("1234", LabelOf(copy));
        // The offset is stored in world units and must be converted before it is added to the
        // monster's position, which is in design units.
        var offset = Util.instance.UbpToUsp(new Vector3(EffectManager.DamageTextOffset, 0));
        Assert.Equal(new Vector3(120, -200, 0) + offset, copy.Transform.LocalPosition);
        Assert.InRange(offset.Y, 60, 200); // over the monster's head, inside the battle
        // That is 33 frames, then 6 more: the number is still up at 0.55 s and gone by 0.65 s.
        w.Run(0.55f);
        Assert.True(copy.ActiveSelf);
        w.Run(0.1f);
        Assert.False(copy.ActiveSelf);
    }

    /// <summary>
    /// Of the number kinds here, the hero's damage keeps its minus sign and the others drop it.
    /// Word kinds ignore the amount and show their own text. The ninety billion case needs a long
    /// amount, as it is beyond the range of an int.
    /// </summary>
    [Theory]
    [InlineData(E.HeroDamageText, 50, "50")]
    [InlineData(E.HeroDamageText, -50, "-50")]
    [InlineData(E.MonsterCriticalEffect, 777, "777")]
    [InlineData(E.DamageText, 0, "0")]
    [InlineData(E.MonsterFairyDamageText, -90000000000, "90000000000")]
    [InlineData(E.HeroCriticalEffect, -15, "15")]
    [InlineData(E.HeroDoubleAttackEffect, -8, "8")]
    [InlineData(E.BonusMissileEffect, -31, "31")]
    [InlineData(E.SkillUpEffect, 999, "Skil Up")]
    [InlineData(E.HeroMissEffect, 5, "MISS")]
    [InlineData(E.HeadShotEffect, 5, "HEAD SHOT!")]
    [InlineData(E.LevelUpEffect, 5, "LEVEL UP!")]
    public void Numbers_show_their_amount_with_the_sign_of_their_side(E kind, long amount, string shown)
    {
        using var w = new EffectWorld();
        var o = w.Fx.HudEffect(kind, new Vector3(0.1f, 0.2f, 0), amount, false);
        Assert.NotNull(o);
        Assert.Equal(shown, LabelOf(o!));
        Assert.Same(w.Panel, o!.Transform.Parent);
    }

    [Fact]
    public void Words_made_for_one_play_are_removed_after_their_time_at_their_offset_and_scale()
    {
        using var w = new EffectWorld();
        var hero = w.ScreenActor("Hero", new Vector3(-200, -300, 0));
        var o = w.Fx.HudEffect(E.SkillUpEffect, hero.Position, 3, false)!;
        // In design units the offset is 0.02 x 640 = 12.8 across and 0.15 x 640 = 96 up, so the
        // word stands at (-187.2, -204).
        Assert.Equal(new Vector3(-200 + 0.02f / 0.5625f * 360f, -300 + 0.15f * 640f, 0), o.Transform.LocalPosition);
        var dash = w.Fx.HudEffect(E.HeroDashEffect, hero.Position, -3, false)!;
        Assert.Equal(new Vector3(0.78f, 0.78f, 1), dash.Transform.LocalScale);
        w.Run(0.5f);
        Assert.False(o.IsDestroyed);
        // Together 39 frames, 0.65 s. Unlike the pooled numbers, these objects are destroyed
        // rather than hidden, so a caller must not keep them.
        w.Run(0.15f);
        Assert.True(o.IsDestroyed);
        Assert.True(dash.IsDestroyed);
    }

    [Fact]
    public void A_sixth_plain_number_within_its_life_reuses_the_first_copy_and_restarts_its_fade()
    {
        using var w = new EffectWorld();
        var shown = new List<SceneObject>();
        // The pool has five copies, handed out as 1, 2, 3, 4, 0 and then 1 again. At four frames
        // apart, the sixth number comes 20 frames after the first, while that one is still
        // showing.
        for (int i = 0; i < 6; i++)
        {
            shown.Add(w.Fx.HudEffect(E.DamageText, new Vector3(0, 0, 0), -(i + 1), false)!);
            w.Step(4);
        }
        Assert.Same(shown[0], shown[5]);
        Assert.Equal("6", LabelOf(shown[5]));
        var fade = UITween.FindInChildren<UITweenAlpha>(shown[5])!;
        Assert.Equal(0f, fade.Factor, 3); // still in its 0.2 s delay after the restart
        Assert.True(fade.Enabled);
        // the first play's routine still hides it at its own time: 0.6 s after the first number
        w.Run(0.25f);
        Assert.False(shown[0].ActiveSelf);
    }

    [Fact]
    public void Hero_numbers_drift_left_and_start_again_from_their_place_when_reused()
    {
        using var w = new EffectWorld();
        var o = w.Fx.HudEffect(E.HeroDamageText, Vector3.Zero, 10, false)!;
        // The drift moves this inner node, not the copy itself, so the copy's own place stays as
        // it was set.
        var node = o.GetComponent<HeroHudEffectScript>()!.mTrans!;
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), o.Transform.LocalScale);
        w.Step(10);
        Assert.True(node.LocalPosition.X < -50, $"x {node.LocalPosition.X}");
        Assert.True(node.LocalPosition.Y > 10, "the number bobs up");
        // These 29 plays take elements 2 to 29 and then 0, which brings the next call back to
        // element 1, the copy first shown.
        for (int i = 0; i < 29; i++) w.Fx.HudEffect(E.HeroDamageText, Vector3.Zero, 10, false);
        Assert.Same(o, w.Fx.HudEffect(E.HeroDamageText, Vector3.Zero, 10, false));
        // Without this reset a reused number would start from where the earlier one had drifted.
        Assert.Equal(0f, node.LocalPosition.X, 3);
    }

    [Fact]
    public void Pick_up_labels_show_their_icon_and_count()
    {
        using var w = new EffectWorld();
        string Icon(SceneObject o) => o.GetComponentInChildren<UISprite>(true)!.SpriteName!;
        // Item 5 has no icon of its own here and keeps the one authored in the template, whereas
        // item 2 swaps it.
        var plain = w.Fx.ItemGetHudEffect(null, 5, 3)!;
        Assert.Equal("ui_itemupgrade_7", Icon(plain)); // the template's own
        Assert.Equal("x3", LabelOf(plain));
        Assert.Equal("ui_itemupgrade_9", Icon(w.Fx.ItemGetHudEffect(null, 2, 1)!));
        var rune = w.Fx.RuneGetHudEffect(null, DefineEnum.RuneType.Critical, 12)!;
        Assert.Equal("ui_runic_5", Icon(rune));
        Assert.Equal("x12", LabelOf(rune));
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), rune.Transform.LocalScale);
        // With null as the first argument there is no object to stand over, so the label sits at
        // its offset from the panel's origin.
        Assert.Equal(Util.instance.UbpToUsp(new Vector3(0.1f, 0.25f, 0)), rune.Transform.LocalPosition);
        // A name alone would draw nothing; this shows that the icon's name was found in an atlas.
        Assert.NotNull(rune.GetComponentInChildren<UISprite>(true)!.Sprite);
        w.Run(0.65f);
        Assert.True(rune.IsDestroyed);
    }

    [Fact]
    public void Smoke_follows_the_monster_for_a_second_and_blood_stays_where_it_fell()
    {
        using var w = new EffectWorld();
        var monster = w.Actor("Monster", new Vector3(100, -150, 0));
        var smoke = w.Fx.PlayEffect(E.SmokeEffect, monster, monster)!;
        var blood = w.Fx.PlayEffect(E.BloodEffect, monster, monster)!;
        // Blood is raised by 0.07 world units, about 45 design units, above the monster's
        // position.
        Assert.Equal(monster.Position.Y + 0.07f, blood.Transform.Position.Y, 4);
        var bloodAt = blood.Transform.LocalPosition;
        w.Step(5);
        monster.LocalPosition = new Vector3(60, -150, 0);
        // One frame is enough for the smoke to catch up with the monster, which has moved 40 units
        // to the left.
        w.Step(1);
        Near(monster.LocalPosition, smoke.Transform.LocalPosition);
        Assert.Equal(bloodAt, blood.Transform.LocalPosition);
        Assert.True(smoke.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
        // Six frames have passed, so this ends at frame 60, where the smoke is still up; six more
        // take it to 1.1 s, past its end.
        w.Run(0.9f);
        Assert.True(smoke.ActiveSelf);
        w.Run(0.1f);
        Assert.False(smoke.ActiveSelf);
        Assert.False(blood.ActiveSelf);
        // a monster destroyed while followed stops the following; the smoke is still hidden at the end
        var gone = w.Actor("Gone", new Vector3(10, 10, 0));
        var smoke2 = w.Fx.PlayEffect(E.SmokeEffect, gone, gone)!;
        w.Step(2);
        // The followed object disappears after two frames. The smoke must neither fail on the lost
        // target nor stay visible, so its hiding cannot depend on the monster.
        SceneObject.Destroy(gone.SceneObject);
        w.Run(1.05f);
        Assert.False(smoke2.ActiveSelf);
    }

    [Fact]
    public void Skill_effects_sit_on_the_object_at_a_tenth_and_are_removed_after_their_time()
    {
        using var w = new EffectWorld();
        var hero = w.Actor("Hero", new Vector3(-250, -320, 0));
        var buff = w.Fx.PlayEffect(E.SkillDefenceUp, hero, hero)!;
        // The effect's parent is the layer, not the hero, so destroying or scaling the hero does
        // not reach it.
        Assert.Same(w.Layer, buff.Transform.Parent);
        // over the hero by the effect's offset, authored in world units and laid out in design units
        Near(new Vector3(-250 + 0.13f / 0.5625f * 360f, -320 + 0.3f * 640f, 0), buff.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.1f, 0.1f, 1), buff.Transform.LocalScale);
        var super = w.Fx.PlayEffect(E.SkillSuperAttack, hero, hero)!;
        // Stops at 117 frames, 1.95 s. Six more pass the end of the defence effect at about 2 s,
        // and a further 60 reach 3.05 s, when the super attack is gone as well.
        w.Run(1.95f);
        Assert.False(buff.IsDestroyed);
        w.Run(0.1f);
        Assert.True(buff.IsDestroyed);
        Assert.False(super.IsDestroyed);
        w.Run(1f);
        Assert.True(super.IsDestroyed);
    }

    [Fact]
    public void A_grenade_flies_350_right_in_an_arch_and_is_removed_where_it_lands()
    {
        using var w = new EffectWorld();
        // The throw starts from the view's special-ability anchor, so the view must be set before
        // a grenade is created.
        w.Dm.GM = w.Thrower(new Vector3(-200, -250, 0));
        var g = w.Fx.HandGrenadeCreate()!;
        Assert.Equal(new Vector3(50, 50, 1), g.Transform.LocalScale);
        var path = new List<Vector3> { g.Transform.LocalPosition };
        // A position is recorded only while the object is alive, so the path ends one frame before
        // the removal.
        while (!g.IsDestroyed) { w.Step(); if (!g.IsDestroyed) path.Add(g.Transform.LocalPosition); }
        // Heights are measured from the throw's start at y = -250.
        var lifts = path.Select(p => p.Y + 250).ToList();
        Assert.Equal(0f, lifts[0], 3);
        int top = lifts.IndexOf(lifts.Max());
        // The arch is lopsided: its height grows with progress as well as with the sine, so the
        // top comes after the middle. At p = 0.65 it is 156 x 0.891, about 139.
        Assert.True(top > lifts.Count / 2, $"highest at {top} of {lifts.Count}");
        Assert.InRange(lifts.Max(), 130, 145); // 4 x 60p x sin(p pi) peaks near p = 0.65
        Assert.InRange(path.Count, 40, 44); // 0.7 s of frames
        Assert.True(path[^1].X > 100 && path[^1].X <= 150);
        Assert.All(path.Zip(path.Skip(1)), pair => Assert.True(pair.Second.X > pair.First.X));

        // the last step puts it down at the end of the arch before removing it
        var fb = w.Fx.FlashBangCreate()!;
        Vector3 last = default;
        while (!fb.IsDestroyed) { last = fb.Transform.LocalPosition; w.Step(); }
        // The flight covers 350 units in about 42 frames, some 8.3 a frame, so the last position
        // seen alive must be within 20 of the landing point; the extra 0.01 allows for rounding.
        Assert.InRange(last.X, -200 + 330, -200 + 350.01f);
    }

    [Fact]
    public void On_a_narrow_screen_a_throw_goes_further_in_design_units()
    {
        using var w = new EffectWorld(screenWidth: 640);
        w.Dm.GM = w.Thrower(Vector3.Zero);
        var g = w.Fx.HandGrenadeCreate()!;
        float x = 0;
        while (!g.IsDestroyed) { x = g.Transform.LocalPosition.X; w.Step(); }
        // The distance grows as the screen narrows: 350 x 720 / 640 = 393.75. At about 9.4 a
        // frame, the last position before the removal is above 370.
        Assert.InRange(x, 370, 393.76f);
    }

    [Fact]
    public void UI_flashes_sit_under_their_button_and_kinds_outside_the_tables_show_nothing()
    {
        using var w = new EffectWorld();
        var button = new SceneObject("Button", w.Panel);
        var flash = w.Fx.UIEffect(E.SkillUseButtonEffect, button.Transform, new Vector3(12, 40, 0))!;
        Assert.Same(button.Transform, flash.Transform.Parent);
        // Of the offset passed in, the 12 across is kept and the 40 up is dropped.
        Assert.Equal(new Vector3(12, 0, 0), flash.Transform.LocalPosition);
        w.Run(1.55f);
        Assert.True(flash.IsDestroyed);

        // Each kind below is given to a method that does not serve it; damage text, for example,
        // works through HudEffect but not PlayEffect. The equal object count shows that a refusal
        // leaves no half-made object behind.
        int before = SceneWorld.Current.AllObjects().Count();
        Assert.Null(w.Fx.HudEffect(E.HealEffect, Vector3.Zero, 5, false));
        Assert.Null(w.Fx.PlayEffect(E.DamageText, Vector3.Zero));
        Assert.Null(w.Fx.UIEffect(E.RunDust, button.Transform, Vector3.Zero));
        Assert.Null(w.Fx.SkillUseTextEffect(E.DamageText, Vector3.Zero, "MonsterSkillText_Poison", false));
        Assert.Equal(before, SceneWorld.Current.AllObjects().Count());
    }

    [Fact]
    public void The_monster_skill_text_shows_the_text_of_its_key()
    {
        using var w = new EffectWorld();
        TQTextLanguage.TextManager.instance.TextList = new() { ["MonsterSkillText_Poison"] = "Poison!" };
        var o = w.Fx.SkillUseTextEffect(E.SkillUseStartEffect, Vector3.Zero, "MonsterSkillText_Poison", false)!;
        Assert.Equal("Poison!", LabelOf(o));
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), o.Transform.LocalScale);
        // A key missing from the list is shown as it is, so a missing translation is visible
        // rather than blank.
        Assert.Equal("MonsterSkillText_Runner", LabelOf(w.Fx.SkillUseTextEffect(E.SkillUseStartEffect, Vector3.Zero, "MonsterSkillText_Runner", false)!));
    }

    [Fact]
    public void Words_show_the_text_of_the_language_but_the_skill_word_keeps_its_own()
    {
        using var w = new EffectWorld();
        TQTextLanguage.TextManager.instance.TextList = new() { ["EffectText_Miss"] = "빗나감", ["EffectText_LevelUp"] = "레벨 업!" };
        var miss = w.Fx.HudEffect(E.HeroMissEffect, Vector3.Zero, 0, false)!;
        var level = w.Fx.HudEffect(E.LevelUpEffect, Vector3.Zero, 0, false)!;
        var skill = w.Fx.HudEffect(E.SkillUpEffect, Vector3.Zero, 0, false)!;
        // The labels are read after a frame has run, so the check covers the text that stays on
        // them, not just the text set at creation.
        w.Step();
        Assert.Equal("빗나감", LabelOf(miss));
        Assert.Equal("레벨 업!", LabelOf(level));
        Assert.Equal(EffectManager.SkillUpText, LabelOf(skill));
    }

    [Fact]
    public void The_single_effects_and_pooled_hits_play_their_particles_and_are_drawn()
    {
        using var w = new EffectWorld();
        var monster = w.Actor("Monster", new Vector3(50, -100, 0));
        var mine = w.Fx.PlayEffect(E.MineEffect, monster, monster)!;
        // This effect has a single shared object, not a ring, so a second play takes over the
        // first.
        Assert.Same(w.Fx.MineEffect, mine);
        Near(new Vector3(50, -100 + 0.07f * 640f, 0), mine.Transform.LocalPosition);
        // This overload takes a world position directly and follows no object.
        var vaccine = w.Fx.PlayEffect(E.VaccineEffect, new Vector3(0.1f, -0.2f, 0))!;
        Assert.Equal(0.1f, vaccine.Transform.Position.X, 4);
        w.Fx.PlayEffect(E.GunMissileEffect, monster, monster);
        w.Step(3);
        Assert.All(mine.GetComponentsInChildren<ParticleSystem>(), ps => Assert.True(ps.PlayCount >= 1));
        Assert.True(mine.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount) > 10);
        // Counting the recorded triangle draws proves that the particles reach the screen and are
        // not merely simulated.
        Assert.True(w.Engine.Recorder.Commands.Count(c => c.Kind == Cinder.Engine.Backends.Headless.DrawCommandKind.Triangles) > 3);
        Assert.Equal(monster.Position.X, w.Fx.vGunMissileEffect[1].Transform.Position.X, 4);
        w.Run(1.0f);
        Assert.False(mine.ActiveSelf);
        // a second play restarts the same object
        w.Fx.PlayEffect(E.MineEffect, monster, monster);
        Assert.True(mine.ActiveSelf);
        // The play count must have gone up: reactivating the object is not enough, since its
        // particles have to be started again.
        Assert.True(mine.GetComponentInChildren<ParticleSystem>()!.PlayCount >= 2);
    }

    [Fact]
    public void Battle_rate_effects_come_from_their_pools_and_make_no_objects()
    {
        using var w = new EffectWorld();
        var monster = w.Actor("Monster", new Vector3(50, -100, 0));
        var hero = w.Actor("Hero", new Vector3(-200, -100, 0));
        // Touched before the count, because creating these shared objects on first use inside the
        // loop would look like an effect allocating.
        _ = Util.instance; // the shared helper objects the placement and the words read
        _ = TQTextLanguage.TextManager.instance;
        w.Step();
        int before = SceneWorld.Current.AllObjects().Count();
        // A hundred plays wrap round even the pools of 30, so reuse is exercised as well as first
        // use, and i % 10 reaches each of the ten mini-drones.
        for (int i = 0; i < 100; i++)
        {
            w.Fx.HudEffect(E.DamageText, monster, -i, false);
            w.Fx.HudEffect(E.MonsterFairyDamageText, monster, -i, false);
            w.Fx.HudEffect(E.BonusMissileEffect, monster, -i, false);
            w.Fx.HudEffect(E.HeroDamageText, hero, i, false);
            w.Fx.HudEffect(E.HeroMissEffect, hero, 0, false);
            w.Fx.PlayEffect(E.GunMissileEffect, monster, monster);
            w.Fx.PlayEffect(E.DroneMissileEffect, monster, monster);
            w.Fx.PlayEffect(E.BloodEffect, monster, monster);
            w.Fx.PlayEffect(E.SmokeEffect, monster, monster);
            w.Fx.PlayEffect(E.RunDust, hero, hero);
            w.Fx.PlayEffect(E.ShieldAttackEffect, Vector3.Zero);
            w.Fx.PlayMiniDroneEffect(i % 10, monster.LocalPosition);
            // A frame now and then lets running effects move on and time out between plays.
            if (i % 10 == 0) w.Step();
        }
        Assert.Equal(before, SceneWorld.Current.AllObjects().Count());
    }

    [Fact]
    public void The_battle_rules_reach_the_service_through_world_positions()
    {
        using var w = new EffectWorld();
        // Held as the interface, the way the battle rules see the service, so these calls go
        // through its own signatures.
        IBattleEffects fx = w.Fx;
        fx.PlayNumber(E.HeroDamageText, new Vector3(0.1f, 0.1f, 0), 42);
        Assert.Equal("42", LabelOf(w.Fx.vHeroDamageEffectList[1]));
        // Through the interface a word kind is accepted by PlayEffect as well and lands on the UI
        // panel, while the shield and the critical particles go to the world layer.
        fx.PlayEffect(E.HeadShotEffect, new Vector3(0.1f, 0.1f, 0));
        Assert.Contains(w.Panel.Children, c => c.Name == "HeadShotEffect(Clone)");
        fx.PlayEffect(E.ShieldAttackEffect, new Vector3(0.2f, -0.3f, 0));
        Assert.Equal(0.2f, w.Fx.vShieldEffect[1].Transform.Position.X, 4);
        fx.PlayEffect(E.CriticalParticle, new Vector3(0.2f, -0.3f, 0));
        // The critical effect is made for this play, so it is the newest child of the layer. Its
        // world x of 0.2 becomes 128 in design units.
        var crit = w.Layer.Children.Last().SceneObject;
        Assert.Equal("CriticalParticle(Clone)", crit.Name);
        Assert.Equal(0.2f * 640f, crit.Transform.LocalPosition.X, 2);
        fx.MiniDroneMissileEffectChange(DefineEnum.MiniDroneType.MiniDrone7, 2);
        // The enum counts from one and the pools from zero, so MiniDrone7 is pool 6, and it takes
        // its look from the hero's missiles.
        Assert.Equal("MissileEffect/Control_2", w.Fx.vMiniDroneMissileEffect[6][0].GetComponent<SpriteAnimator>()!.Controller!.Name);
    }

    private sealed class Texts(Dictionary<string, string> map) : ITextLookup
    {
        public string GetText(string key) => map.TryGetValue(key, out var t) ? t : key;
    }
}
