/*
 * Builds a small battle by hand, without the game's scenes: a background, a layer holding a hero
 * skeleton, and four monsters instantiated from the battle template. The global battle data is
 * filled in before the first monster is spawned, and each monster is then frozen or damaged once.
 * Two screenshots some frames apart are compared for movement and searched for coloured pixels,
 * and two effect objects are checked directly.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;

namespace Cinder.Window.Tests;

/// <summary>Monsters from the real template in the real window: walking in on world1, frozen, burning and a boss.</summary>
public class MonsterWindowTests
{
    [WindowFact]
    public void A_wave_walks_in_with_bars_a_frozen_one_a_burning_one_and_a_boss()
    {
        using var w = new WindowEngine();
        RenderSystem.ClearColor = Color.FromBytes(0x2b, 0x1d, 0x2e);
        var root = UIRoot.Create();
        var panel = new SceneObject("Background", root.Transform).AddComponent<UIPanel>();
        var picture = new SceneObject("Picture", panel.Transform).AddComponent<UISprite>();
        picture.Atlas = UIAtlas.Load("Background/world1");
        picture.SpriteName = "world1_3";
        picture.MakePixelPerfect();
        // The root's origin is the screen centre, so the top edge is at y 640; half the height is
        // taken off to bring the picture's top there, so one 600 high is centred at y 340.
        picture.Transform.LocalPosition = new Vector3(0, 640 - picture.Height / 2f, 0);

        // The battle layer: origin at the left edge, 600 high, at the top of the screen.
        var layer = new SceneObject("BattleLayer", root.Transform) { Layer = UIRoot.UILayer };
        // From the centre, x -360 is the left edge of the 720 wide screen. The layer runs from y
        // 40 to 640, which is 680 to 1280 in design space, the band the pixel counts below search.
        layer.Transform.LocalPosition = new Vector3(-360f, 40f, 0f);
        var hero = new SceneObject("Hero", layer.Transform) { Layer = UIRoot.UILayer };
        hero.Transform.LocalPosition = new Vector3(150f, 40f, 0.3f);
        var heroSkeleton = hero.AddComponent<SkeletonAnimation>();
        heroSkeleton.UnitsPerPixel = 0.8f;
        heroSkeleton.SortingLayer = MonsterTemplates.SortingLayer;
        Assert.True(heroSkeleton.Load("Hero/Hero01"));
        heroSkeleton.Play("running", true);

        var dm = DataManager.instance;
        dm.ScreenSize = new Vector2(720f, 1280f);
        dm.GameSpeed = 1f;
        dm.m_nNowWave = 1;
        // This value is static and outlives the test, so the finally block sets it to 20 again.
        CommonHeader.SkydownMonsterPercent = 0f;
        MonsterTemplates.EnsureRegistered(replace: true);
        dm.HeroManager.Clear();
        // The lists belong to the shared DataManager instance, so both are cleared before filling;
        // otherwise entries from an earlier test would come first and shift the indexes.
        dm.HeroManager.Add(new StandInHero());
        dm.m_vHeroSkillData.Clear();
        // Fills indexes 0 to 23, with a non-zero ability only at index 3.
        for (int i = 0; i < 24; i++) dm.m_vHeroSkillData.Add(new DefineStruct.HeroSkillData { fSkillAbility = i == 3 ? 30f : 0f });
        var template = Resources.LoadTemplate(DataManager.BattleTemplatePath.Monster)!;
        // Makes one monster under the battle layer and returns it set up. For a boss, the flag and
        // CrazySetting come before SetUpStat, so the stats are applied to a monster already marked
        // as one.
        MonsterObject Spawn(string kind, float x, bool boss = false, DefineEnum.MonsterType type = DefineEnum.MonsterType.Normal)
        {
            var obj = SceneObject.Instantiate(template, layer.Transform);
            var m = obj.GetComponent<MonsterObject>()!;
            obj.Transform.LocalScale = Vector3.One;
            m.bBossMonsterFlag = boss;
            if (boss) m.CrazySetting();
            m.SetUpStat(new DefineStruct.MonsterStat
            {
                nIndex = 1, eType = type, nAtt = 10, fAttSpeed = 1, fCoolTime = 1, nHp = 1000, nMove = 13.8f, nMoveAniSpeed = 1,
                nGoldMin = 1, nGoldMax = 2, fMonsterScale = 1, strTemplateName = kind, strTemplateSkinName = "default",
                strMissileTemplateName = "",
            });
            // The position is read after SetUpStat and only x is replaced, so the height and depth
            // the monster has by then are kept.
            var p = obj.Transform.LocalPosition;
            obj.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
            return m;
        }
        try
        {
            var zombie = Spawn("Zombie", 330f);
            var frozen = Spawn("FastZombie", 430f);
            var burning = Spawn("SpitZombie", 520f, type: DefineEnum.MonsterType.LongAttackStraight);
            var boss = Spawn("KingZombie", 640f, boss: true);
            frozen.Freeze();
            // The amounts passed, 400, 250 and 350, all stay below the nHp of 1000 given to each
            // monster.
            zombie.DamageMonster(DefineEnum.HeroAttackMethodType.All, 400, false, false);
            burning.DamageMonster(DefineEnum.HeroAttackMethodType.Mine, 250, false, false);
            boss.DamageMonster(DefineEnum.HeroAttackMethodType.ShieldAttack, 350, false, false);
            w.Step(2);
            var walking = w.Shot("monsters-walking.png");
            // Twenty more frames give the monsters time to change place or pose before the second
            // picture.
            w.Step(20);
            var later = w.Shot("monsters-later.png");

            Assert.True(walking.DistinctColours() > 200);
            // Compares whole pictures, so a walk that stalls for every monster leaves too small a
            // difference to pass.
            Assert.True(walking.DifferenceFrom(later) > 0.002, "the monsters did not move");
            // The boss's red bar and the zombies' green skin are on screen in the battle band.
            Assert.True(later.Count(new RectF(0, 680, 720, 600), c => c.G > 150 && c.R < 170 && c.B < 130) > 500, "no zombie skin on screen");
            Assert.True(walking.Count(new RectF(0, 680, 720, 600), c => c.R > 200 && c.G < 110 && c.B < 90) > 200, "no red bars on screen");
            Assert.True(frozen.FreezeEffectObject!.ActiveSelf);
            // The Mine hit above is what this monster received, and its sprite must be active
            // after the frames have run.
            Assert.True(burning.BombSprite!.ActiveSelf);
        }
        finally
        {
            CommonHeader.SkydownMonsterPercent = 20f;
        }
    }

    /// <summary>
    /// Fills the hero list without a real hero behind it: the skeleton on screen is a separate
    /// object. Stat is created once per instance, so changes made to it persist between reads, and
    /// both methods do nothing.
    /// </summary>
    private sealed class StandInHero : IHero
    {
        public TQStatus Stat { get; } = new() { HP = 100, HPMax = 100, CharacterState = DefineEnum.CharacterState.MOVE };
        public void ResetCondition() { }
        public void SetSeatSkin(string skinName) { }
    }
}
