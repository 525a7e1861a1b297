/*
 * Builds a small battle scene in a real window, sets effects off on its actors and judges the
 * result from screenshots. Stage assembles the camera, the scaled actor layer, the menu panels and
 * the effect manager, so it is constructed after the WindowEngine. Each test takes a calm picture
 * first, then plays effects, steps the window and compares later pictures with earlier ones. The
 * first test repeats Stage.Beat and also counts amber samples in one box, while the second calls
 * the effect manager directly and installs ThrowView as the game view. Both work through the
 * shared DataManager and EffectManager instances.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Effects;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using E = Cinder.Game.State.DefineEnum.EffectType;

namespace Cinder.Window.Tests.Effects;

/// <summary>
/// A battle strip with the hero and two zombies over the first world's backdrop, and the effect
/// service playing its hits, numbers, skills and flashes on them, drawn in the real window.
/// </summary>
public class EffectsWindowTests
{
    private sealed class Stage
    {
        /// <summary>
        /// Actors and the backdrop are children of Layer, so their LocalPosition is in design units
        /// about the screen centre, while their Position is in world units, 640 times smaller.
        /// </summary>
        public readonly Transform Layer;
        public readonly Transform Panel;
        public readonly Transform Hero, Monster, Monster2;
        public readonly Transform Button;
        public readonly EffectManager Fx;

        public Stage()
        {
            // Seeding comes before anything is built, so draws from Rng during set-up and play
            // start from the same state in each test.
            Rng.Seed(3);
            RenderSystem.ClearColor = new Color(0.17f, 0.11f, 0.18f);
            new SceneObject("Camera").AddComponent<Camera>();
            var layer = new SceneObject("ParticleParent");
            // One layer unit is 1/640 of a world unit, 640 being half the 1280 design height. The
            // hero at (-210, 70) therefore stands at about (-0.328, 0.109) in the world.
            layer.Transform.LocalScale = new Vector3(1f / 640f, 1f / 640f, 1);
            Layer = layer.Transform;
            var back = new SceneObject("Backdrop", Layer).AddComponent<SpriteRenderer>();
            back.Sprite = Resources.LoadSprite("Background/world1/world1_0");
            back.Size = new Vector2(720, 600);
            back.Transform.LocalPosition = new Vector3(0, 340, 50);
            Hero = Actor("Hero", "Hero/Hero01", new Vector3(-210, 70, 0), "running");
            Monster = Actor("Monster", "Monster/AssetAtlas/Zombie", new Vector3(90, 70, 0), "walking");
            Monster2 = Actor("Monster2", "Monster/AssetAtlas/Zombie", new Vector3(250, 70, 0), "attack");

            var root = UIRoot.Create();
            var panel = new SceneObject("DamageEffectPanel", root.Transform);
            // Depth 50 against the menu's 10 puts this panel in front of the frame and the two
            // buttons.
            panel.AddComponent<UIPanel>().Depth = 50;
            Panel = panel.Transform;
            var menu = new SceneObject("Menu", root.Transform);
            menu.AddComponent<UIPanel>().Depth = 10;
            var atlas = Resources.Load<UIAtlas>("UI/Common");
            var frame = new SceneObject("Frame", menu.Transform).AddComponent<UISprite>();
            frame.Atlas = atlas; frame.SpriteName = "frame_dark"; frame.Type = UISpriteType.Sliced; frame.SetSize(700, 600);
            frame.Transform.LocalPosition = new Vector3(0, -320, 0);
            var button = new SceneObject("Upgrade", menu.Transform).AddComponent<UISprite>();
            button.Atlas = atlas; button.SpriteName = "btn_gold"; button.Type = UISpriteType.Sliced; button.SetSize(220, 90); button.Depth = 2;
            button.Transform.LocalPosition = new Vector3(-160, -300, 0);
            Button = button.Transform;
            var skill = new SceneObject("Skill", menu.Transform).AddComponent<UISprite>();
            skill.Atlas = atlas; skill.SpriteName = "btn_teal"; skill.Type = UISpriteType.Sliced; skill.SetSize(220, 90); skill.Depth = 2;
            skill.Transform.LocalPosition = new Vector3(160, -300, 0);

            // The screen size is set, and the panels, actors and camera exist, before
            // EffectInitialize runs; the effects below can be started only after it.
            DataManager.instance.ScreenSize = new Vector2(720, 1280);
            Fx = EffectManager.instance;
            Fx.EffectInitialize();
            // These three start during construction, before a test takes its calm picture, so what
            // a test plays later is measured against a scene where they have already begun.
            Fx.UIEffect(E.CharacterUpgradeEffect, Button, Vector3.Zero);
            Fx.UIEffect(E.SkillUseButtonEffect, skill.Transform, Vector3.Zero);
            Fx.PlayEffect(E.KeyPress, new Vector3(160, -420, 0));
        }

        /// <summary>
        /// Makes a looping skeleton under Layer. UnitsPerPixel is 1 because the layer's own 1/640
        /// scale already brings the skeleton down to world size; any other value would scale the
        /// actor a second time.
        /// </summary>
        private Transform Actor(string name, string skeleton, Vector3 at, string animation)
        {
            var o = new SceneObject(name, Layer);
            o.Transform.LocalPosition = at;
            var s = o.AddComponent<SkeletonAnimation>();
            s.UnitsPerPixel = 1;
            s.Load(skeleton);
            s.Play(animation, true);
            return o.Transform;
        }

        /// <summary>
        /// One beat of battle: hits on both monsters, their numbers and a skill on the hero. The numbers
        /// take their anchors where the game view has its actors: in design units about the screen
        /// centre (this stage's layer is that space scaled to the world camera).
        /// </summary>
        public void Beat(int n)
        {
            // Even beats strike Monster and odd ones Monster2, so beats 0, 1 and 2 hit the first,
            // the second and the first again.
            var m = n % 2 == 0 ? Monster : Monster2;
            // The hit point is in layer units: for Monster at (90, 70) it is (70, 190), a little
            // to the left and 120 above its origin.
            var hit = m.LocalPosition + new Vector3(-20, 120, 0);
            Fx.PlayEffect(E.GunMissileEffect, hit);
            Fx.PlayEffect(E.BloodEffect, m, m);
            // The amount changes with the beat, giving -1200, -1237 and -1274 for the first three,
            // so successive numbers can be told apart on screen.
            Fx.HudEffect(E.MonsterFairyDamageText, m.LocalPosition, -1200 - 37 * n, false);
            // The larger set runs on the first beat alone. With three steps after each of three
            // beats, it is nine steps old when the busy picture is taken, which matters when
            // moving the amber box or changing the step counts.
            if (n == 0)
            {
                Fx.HudEffect(E.HeroCriticalEffect, Monster.LocalPosition, -98765, false);
                Fx.HudEffect(E.BonusMissileEffect, Monster2.LocalPosition + new Vector3(0, 64, 0), -420, false);
                Fx.PlayEffect(E.SkillDefenceUp, Hero, Hero);
                Fx.PlayEffect(E.CriticalParticle, Monster.LocalPosition + new Vector3(0, 60, 0));
                Fx.PlayEffect(E.MonstesrSuicideBombing, Monster2.LocalPosition + new Vector3(0, 40, 0));
                Fx.HudEffect(E.HeroDamageText, Hero.LocalPosition, 250, false);
                Fx.PlayEffect(E.RunDust, Hero, Hero);
                Fx.HudEffect(E.LevelUpEffect, Hero.LocalPosition + new Vector3(0, 77, 0), 0, false);
                Fx.ItemGetHudEffect(Monster, 2, 3);
                Fx.PlayEffect(E.DroneMissileEffect, Monster2.LocalPosition + new Vector3(-30, 160, 0));
            }
        }
    }

    [WindowFact]
    public void Hits_numbers_and_flashes_draw_over_the_battle_and_fade_away()
    {
        using var w = new WindowEngine();
        var stage = new Stage();
        w.Step(2);
        var calm = w.Shot("effects-calm.png");
        // Stepping between beats leaves the effects at different ages, so the busy picture holds
        // fresh hits together with the older ones of beat 0.
        for (int i = 0; i < 3; i++) { stage.Beat(i); w.Step(3); }
        var busy = w.Shot("effects-busy.png");
        w.Step(12);
        var later = w.Shot("effects-later.png");
        // This long run gives the effects time to retire before the last picture; an effect made
        // to last longer may need more steps here.
        w.Step(150);
        var after = w.Shot("effects-after.png");

        Assert.True(busy.DistinctColours() > 200);
        Assert.True(calm.DifferenceFrom(busy) > 0.01, "the effects drew almost nothing");
        Assert.True(busy.DifferenceFrom(later) > 0.005, "the effects did not move");
        // the critical number is amber: amber pixels near the monster's head that the calm frame lacks
        var box = new RectF(395, 865, 105, 45); // where the critical number rises, above the road
        // The box follows from Monster's place: (90, 70) about the centre (360, 640) is design
        // point (450, 710), and the box spans x 395 to 500 and y 865 to 910, so 155 to 200 above
        // it. Subtracting the calm count keeps amber already in the scene from passing the check.
        // Moving the monster means moving the box.
        Assert.True(Count(busy, box, IsAmber) > Count(calm, box, IsAmber) + 100, "no amber critical number over the monster");
        // once everything has retired, the battle looks as it did before (apart from the moving actors)
        Assert.True(Count(after, box, IsAmber) < Count(busy, box, IsAmber) / 2, "effects were left on screen");
    }

    [WindowFact]
    public void Skills_explosions_throws_and_the_wave_clear_are_drawn()
    {
        using var w = new WindowEngine();
        var stage = new Stage();
        var fx = stage.Fx;
        // The anchor sits under the stage's layer, so (-200, 150) is in design units, close to the
        // hero at (-210, 70).
        var ability = new SceneObject("SpecialAbility", stage.Layer);
        ability.Transform.LocalPosition = new Vector3(-200, 150, 0);
        // The view is installed before the first step and well before HandGrenadeCreate, so the
        // throw anchor can be reached through DataManager when the grenade is made.
        DataManager.instance.GM = new ThrowView(ability.Transform);
        w.Step(2);
        var calm = w.Shot("skills-calm.png");
        // Emptying the shared skill data makes the skills below start without entries, whatever
        // the list held before.
        DataManager.instance.m_vHeroSkillData.Clear();
        fx.PlayEffect(E.SkillSuperAttack, stage.Monster, stage.Monster);
        fx.PlayEffect(E.SkillAttackSpeed, stage.Hero, stage.Hero);
        fx.PlayEffect(E.SkillAreaOfEffectAttack, stage.Monster2.LocalPosition + new Vector3(0, 60, 0));
        // This point is built from Position, so its offset is in world units: 0.15 is 96 layer
        // units. The neighbouring calls use LocalPosition with offsets in layer units, and mixing
        // the two would misplace an effect by a factor of 640.
        fx.PlayEffect(E.HealEffect, stage.Hero.Position + new Vector3(0, 0.15f, 0));
        fx.PlayEffect(E.Poison, stage.Hero.LocalPosition + new Vector3(60, 160, 0));
        fx.PlayEffect(E.LevelUpEffect, stage.Hero.LocalPosition + new Vector3(-40, 60, 0));
        fx.PlayEffect(E.MineEffect, stage.Monster2, stage.Monster2);
        fx.PlayEffect(E.SmokeEffect, stage.Monster, stage.Monster);
        fx.HandGrenadeCreate();
        fx.PlayEffect(E.GameClearEffect, new Vector3(0, 380, 0));
        fx.UIEffect(E.EquipmentUpgrade, stage.Button, Vector3.Zero);
        w.Step(12);
        var busy = w.Shot("skills-busy.png");
        w.Step(18);
        var later = w.Shot("skills-later.png");
        // The freeze starts after the later picture is taken, so that picture can serve as the
        // state before it.
        fx.PlayEffect(E.SkillAreaOfEffectFreeze, new Vector3(60, 200, 0));
        w.Step(20);
        var freeze = w.Shot("skills-freeze.png");
        Assert.True(calm.DifferenceFrom(busy) > 0.02, "the skills drew almost nothing");
        Assert.True(busy.DifferenceFrom(later) > 0.01, "the skills did not move");
        Assert.True(later.DifferenceFrom(freeze) > 0.01, "the freeze drew nothing");
    }

    /// <summary>
    /// A game view that does nothing, except that it hands out the transform given to its
    /// constructor as SpecialAbilityPos. The other transforms and labels are null and the methods
    /// have empty bodies, so an effect that needs more from the view must have it supplied here.
    /// </summary>
    private sealed class ThrowView(Transform ability) : IGameView, IBattleView
    {
        public Transform? SpecialAbilityPos => ability;
        public Transform? MissilePool => null;
        public Transform? CharacterParent => null;
        public Transform? MonsterPoolParent => null;
        public Transform? HudCoinParent => null;
        public Transform? camTransform => null;
        public Transform? HealerFairy => null;
        public Transform? AttackerFairy => null;
        public SceneObject? EmergencyEffect => null;
        public bool SwordNoToMonsterFlag { get; set; }
        public bool OnepunchDieFlag { get; set; }
        public ITextLabel? BossStageTicketLabel => null;
        public ITextLabel? EmergencyMoneyCountLabel => null;
        public ITextLabel? BuffButtonTimeLabel(int buff) => null;
        public void SetBuffAddPopup(int buff, bool visible) { }
        public void SetBuffAddPopupDepth(int buff, int popupDepth, int labelDepth) { }
        public void SetBuffAddPopupText(int buff, string text) { }
        public void AccSpeedBuff(bool flag) { }
        public void EmergencyEscape() { }
        public void AutoHealBuff(bool flag) { }
        public void AutoAttackBuff(bool flag) { }
        public void ShowMiniDrone(int drone) { }
        public void SetAttackerFairySprite(string spriteName) { }
        public void SetHealerFairySkin(string skinName) { }
        public void SetFairyBackgroundEffect(DefineEnum.FairyType type, bool visible) { }
        public void SetMonsterCountText(string text) { }
        public void SetWaveLabels(string text) { }
        /// <summary>
        /// An iterator that breaks at once returns an empty enumerator, not null, so a caller can
        /// still run it as a coroutine that ends on its first move.
        /// </summary>
        public System.Collections.IEnumerator MoveWorldPage(bool prev) { yield break; }
        public void Rankingrefresh(bool first) { }
        public System.Collections.IEnumerator StartAchievementPop(string comment) { yield break; }
        public void LoadingPageStart() { }
        public void PlayRewardNextProcess() { }
        public void WorldMapStageRefresh(bool rewardFlag) { }
        public void WorldMapStageSelectSpriteReset() { }
        public void StageMissionInit(int cellIndex, int stageIndex) { }
    }

    /// <summary>
    /// All bounds are strict: green must lie from 151 to 204, which shuts out both redder and
    /// yellower tones, and blue must be under 90, which shuts out white and pale ones.
    /// </summary>
    private static bool IsAmber(Color32 c) => c.R > 220 && c.G > 150 && c.G < 205 && c.B < 90;

    /// <summary>
    /// Samples the picture once per whole design unit, whatever its pixel size. The far edges are
    /// excluded, so the 105 by 45 amber box gives 4725 samples.
    /// </summary>
    private static int Count(Picture p, RectF box, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = (int)box.Y; y < (int)box.YMax; y++)
        for (int x = (int)box.X; x < (int)box.XMax; x++)
            if (test(p.AtDesign(x, y))) n++;
        return n;
    }
}
