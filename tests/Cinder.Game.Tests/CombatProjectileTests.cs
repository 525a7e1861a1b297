/*
 * Checks the missiles, mines and area skills that a battle launches: which monster they aim at,
 * where they start, their size and look, and the sounds and effects they ask for. Most tests build
 * pools with WorldWithPools, launch through BattleObjects or Dm, and then find the used entry in
 * its storage by its Launches or Throws count. Because the pools reuse their entries, several
 * tests depend on the hand-out order, which begins at slot 1. The restyling tests set a level on
 * Dm, call the sprite change and read the pooled missiles without launching them.
 */
using System.Numerics;
using Cinder.Engine;

namespace Cinder.Game.Tests;

public sealed class CombatProjectileTests
{
    private static CombatWorld WorldWithPools()
    {
        var w = new CombatWorld();
        w.Dm.CoinParent = w.View.CharacterParent;
        // Without this call the storages hold no missiles, and the helpers below would find
        // nothing to read.
        Cinder.Game.Battle.BattleObjects.For(w.Dm).StorageInitialize();
        return w;
    }

    /// <summary>
    /// Returns the whole pool in slot order, launched or not; a missing entry would surface as a
    /// null in the array.
    /// </summary>
    private static HeroMissile[] HeroMissiles(CombatWorld w) => w.Dm.vHeroMissileStorage.Storage.Select(m => m!).ToArray();

    /// <summary>
    /// Uses Single, so it works where exactly one hero missile has been launched so far and throws
    /// after none or several.
    /// </summary>
    private static HeroMissile LastLaunched(CombatWorld w) => HeroMissiles(w).Single(m => m.Launches > 0);

    // ----- targets -----

    [Fact]
    public void The_nearest_live_monster_is_the_target_and_ties_keep_the_earlier()
    {
        using var w = new CombatWorld();
        Assert.Null(w.Dm.GetNearMonsterObject());
        // With no monster to aim at, the position query falls back to a point at x 3000.
        Assert.Equal(new Vector3(3000, 0, 0), w.Dm.GetNearMonsterPosition());

        var far = w.AddMonster(x: 400);
        var dead = w.AddMonster(x: 50, hp: 0);
        var first = w.AddMonster(x: 120);
        var second = w.AddMonster(x: 120);
        // The manager may hold null entries, and the walk has to step over them.
        w.Dm.MonsterManager.Add(null);
        w.AddMonster(x: 3000); // never chosen: the walk starts from 3000

        // The monster at 50 is nearer but dead, so the two at 120 compete, and the one added first
        // keeps the place.
        Assert.Same(first, w.Dm.GetNearMonsterObject());
        Assert.NotSame(second, w.Dm.GetNearMonsterObject());
        // The position query does not look at HP: the dead monster is nearest.
        Assert.Equal(dead.Monstertransform.LocalPosition, w.Dm.GetNearMonsterPosition());
        _ = far;
    }

    [Fact]
    public void A_random_screen_monster_is_always_one_on_screen()
    {
        using var w = new CombatWorld();
        w.AddMonster(onScreen: false);
        // Null means that nobody is on screen, even though the manager is not empty.
        Assert.Null(w.Dm.GetRandomScreenInMonsterObject());

        var a = w.AddMonster();
        var b = w.AddMonster();
        w.Dm.MonsterManager.Add(null);
        var seen = new HashSet<IMonster>();
        // With 200 draws, an even choice between two monsters is all but certain to return both. A
        // null or the off-screen monster would end up in the set too and fail the comparison.
        for (int i = 0; i < 200; i++) seen.Add(w.Dm.GetRandomScreenInMonsterObject()!);
        Assert.Equal(new HashSet<IMonster> { a, b }, seen);
    }

    // ----- the hero's gun -----

    [Theory]
    [InlineData(false, 100f, 0)] // skill locked: every shot single
    [InlineData(true, 0f, 0)] // ability 0 never doubles
    [InlineData(true, 100f, 200)] // ability 100 doubles every roll of 0 to 99
    public void The_double_shot_needs_the_skill_and_a_roll_below_its_ability(bool open, float ability, int doubles)
    {
        using var w = WorldWithPools();
        w.AddMonster();
        if (open) w.OpenSkill(DefineEnum.SkillType.DoubleAttack, ability);
        else w.Dm.m_vHeroSkillData[(int)DefineEnum.SkillType.DoubleAttack].fSkillAbility = ability;

        int doubled = 0;
        // More shots than the 30 pooled missiles, so every slot is used again and IsDouble has to
        // be set anew at each launch.
        for (int i = 0; i < 200; i++)
        {
            int before = w.Sounds.Played.Count;
            Cinder.Game.Battle.BattleObjects.For(w.Dm).CreateHeroMissile();
            var missile = HeroMissiles(w)[(i + 1) % 30]; // the pool hands out 1, 2, ..., 29, 0, ...
            if (missile.IsDouble) doubled++;
            // A single shot plays the gun sound; a double shot plays none.
            Assert.Equal(missile.IsDouble ? before : before + 1, w.Sounds.Played.Count);
        }
        Assert.Equal(doubles, doubled);
    }

    [Fact]
    public void A_gun_shot_leaves_the_muzzle_at_its_size_toward_the_nearest_monster()
    {
        using var w = WorldWithPools();
        w.AddMonster(x: 300);
        // Added second but nearer, so distance and not list order must decide the target.
        var near = w.AddMonster(x: 150);
        w.Dm.HeroMissileSize = 110f;

        Cinder.Game.Battle.BattleObjects.For(w.Dm).CreateHeroMissile();
        var missile = LastLaunched(w);
        Assert.Same(near, missile.Target);
        Assert.Same(w.View.MissilePool, missile.Transform.Parent);
        // HeroMissileSize becomes the x and y scale directly, and z stays 1.
        Assert.Equal(new Vector3(110, 110, 1), missile.Transform.LocalScale);
        var muzzle = w.Hero.GunPos.Position;
        // The muzzle's x and y are kept in world space, while z is set to 0.
        Assert.Equal(new Vector3(muzzle.X, muzzle.Y, 0), missile.Transform.Position);
        Assert.Equal(["GunShoot"], w.Sounds.Played);
    }

    [Fact]
    public void A_shot_at_the_ground_has_no_target_and_the_single_look()
    {
        using var w = WorldWithPools();
        w.AddMonster();
        Cinder.Game.Battle.BattleObjects.For(w.Dm).CreateHeroMissileToLand();
        var missile = LastLaunched(w);
        // A monster is present, so the missing target comes from the kind of shot and not from an
        // empty field.
        Assert.Null(missile.Target);
        Assert.False(missile.IsDouble);
        Assert.True(missile.SceneObject.ActiveSelf);
        Assert.Equal(["GunShoot"], w.Sounds.Played);
    }

    [Fact]
    public void Without_monsters_the_gun_and_bonus_missiles_still_fly_but_no_mine_is_thrown()
    {
        using var w = WorldWithPools();
        Cinder.Game.Battle.BattleObjects.For(w.Dm).CreateHeroMissile();
        // A missile flies without a target; launch code and missile must both accept null here.
        Assert.Null(LastLaunched(w).Target);

        Cinder.Game.Battle.BattleObjects.For(w.Dm).CreateBonusMissile(new Vector3(1, 2, 3));
        var bonus = w.Dm.vBonusMissileStorage.Storage.Single(m => m!.Launches > 0)!;
        Assert.Null(bonus.Target);

        Cinder.Game.Battle.BattleObjects.For(w.Dm).CreateHeroMine(DefineEnum.HeroAttackMethodType.Mine);
        // A mine needs a monster to land on, so no entry of the pool may have been thrown.
        Assert.All(w.Dm.vHeroMineStorage.Storage, m => Assert.Equal(0, m!.Throws));
    }

    [Fact]
    public void A_bonus_missile_takes_the_drone_size_and_curve_side()
    {
        using var w = WorldWithPools();
        var target = w.AddMonster(x: 200);
        w.Dm.DroneMissileSize = 120f;
        // The shared curve side; the missile must be launched with its current value.
        w.Dm.MissileDirection = true;

        Cinder.Game.Battle.BattleObjects.For(w.Dm).CreateBonusMissile(new Vector3(4, 5, 6));
        var bonus = w.Dm.vBonusMissileStorage.Storage.Single(m => m!.Launches > 0)!;
        Assert.Same(target, bonus.Target);
        Assert.True(bonus.LaunchDirection);
        // -1 marks a missile that belongs to no mini drone.
        Assert.Equal(-1, bonus.MiniIndex);
        // x and y come from the caller, but z becomes -0.5 whatever was passed, here 6.
        Assert.Equal(new Vector3(4, 5, -0.5f), bonus.Transform.Position);
        Assert.Equal(new Vector3(120, 120, 1), bonus.Transform.LocalScale);
    }

    // ----- mines and the area skills -----

    [Theory]
    [InlineData(DefineEnum.HeroAttackMethodType.Mine, "mine1")]
    [InlineData(DefineEnum.HeroAttackMethodType.Mine2, "mine2")]
    [InlineData(DefineEnum.HeroAttackMethodType.Mine3, "mine3")]
    public void A_mine_is_thrown_from_beside_the_hero_to_the_nearest_monster(DefineEnum.HeroAttackMethodType kind, string sprite)
    {
        using var w = WorldWithPools();
        w.Hero.HeroTransform.Position = new Vector3(1f, 2f, 0f);
        var target = w.AddMonster(x: 180);
        Cinder.Game.Battle.BattleObjects.For(w.Dm).CreateHeroMine(kind);

        var mine = w.Dm.vHeroMineStorage.Storage.Single(m => m!.Throws > 0)!;
        Assert.Equal(kind, mine.attackMethodType);
        Assert.Equal(sprite, mine.mineSprite.spriteName);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), mine.Transform.LocalScale);
        // The mine starts 0.22 to the side of the hero: 1 + 0.22.
        Assert.Equal(1.22f, mine.Transform.Position.X, 4);
        // The throw moves it to the monster's height (its x stays beside the hero).
        Assert.Equal(target.Monstertransform.LocalPosition.Y, mine.Transform.LocalPosition.Y, 4);
        // The landing point is the monster's local position at the time of the throw.
        Assert.Equal(target.Monstertransform.LocalPosition, mine.ArrivalPos);
    }

    [Fact]
    public void The_vaccine_always_plays_and_the_shield_only_with_a_monster_in_its_area()
    {
        using var w = WorldWithPools();
        w.OpenSkill(DefineEnum.SkillType.Vaccine, 50f);
        w.OpenSkill(DefineEnum.SkillType.ShieldArea, 30f);

        w.Dm.CreateVaccine();
        w.Dm.CreateShieldAttack();
        // With no monsters the vaccine still shows its effect, whereas the shield stays silent.
        Assert.Equal([DefineEnum.EffectType.VaccineEffect], w.Effects.Played);

        var inArea = w.AddMonster();
        var outside = w.AddMonster();
        outside.MonsterRect = new Vector4(600, 100, 700, 200); // on screen, beyond the shield's area
        w.Dm.CreateVaccine();
        w.Dm.CreateShieldAttack();
        Assert.Equal([DefineEnum.EffectType.VaccineEffect, DefineEnum.EffectType.VaccineEffect, DefineEnum.EffectType.ShieldAttackEffect], w.Effects.Played);
        // The monster inside the area is hit by both skills. With the hero's attack at 100,
        // abilities of 50 and 30 give hits of 50 and 30.
        Assert.Equal([(DefineEnum.HeroAttackMethodType.Vaccine, 50L), (DefineEnum.HeroAttackMethodType.ShieldAttack, 30L)],
            inArea.Hits.Select(h => (h.method, h.amount)));
        // The monster from x 600 to 700 lies within the 720-wide screen but beyond the shield's
        // edge at 528, so the vaccine alone reaches it.
        Assert.Equal([(DefineEnum.HeroAttackMethodType.Vaccine, 50L)], outside.Hits.Select(h => (h.method, h.amount)));
    }

    // ----- mini drones -----

    [Theory]
    [InlineData(5, 150, 54f, 49)] // (80 + 10) x 0.6
    [InlineData(0, 1, 88f, 0)] // 80 x 1.1
    [InlineData(3, 100, 112f, 99)] // 80 x 1.4
    [InlineData(9, 201, 130f, 0)] // (80 + 20) x 1.3
    [InlineData(7, 0, 80f, 0)] // a drone at level 0 takes the first sprite
    public void A_mini_drone_missile_is_sized_by_level_and_drone(int drone, int level, float scale, int sprite)
    {
        using var w = WorldWithPools();
        w.AddMonster();
        w.Dm.m_vDroneInfoList[(DefineEnum.MiniDroneType)drone].nDroneLevel = level;

        w.Dm.CreateMiniDroneMissile(new Vector3(1, 2, 3), (DefineEnum.MiniDroneType)drone, true);
        var missile = w.Dm.vMiniDroneMissileStorage.Storage.Single(m => m!.Launches > 0)!;
        // The base of 80 gains 10 for each completed hundred levels and is then multiplied by the
        // drone's factor. Level 150 has one hundred behind it: 90 x 0.6 = 54. Level 201 has two:
        // 100 x 1.3 = 130.
        Assert.Equal(scale, missile.Transform.LocalScale.X, 3);
        Assert.Equal(scale, missile.Transform.LocalScale.Y, 3);
        // The sprites repeat every 100 levels, counting from 0: level 150 takes sprite 49, level
        // 100 takes 99, and level 201 starts over at 0.
        Assert.Equal("DroneMissile" + sprite, missile.spriteRenderer.spriteName);
        Assert.Equal(new Vector3(1, 2, -0.5f), missile.Transform.Position);
        Assert.True(missile.DegreeFlag);
        Assert.Equal(drone, missile.MiniIndex);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(3, true, false)]
    [InlineData(4, true, false)]
    [InlineData(5, true, false)]
    [InlineData(6, false, false)]
    [InlineData(9, false, false)]
    public void Mini_drones_fire_curved_or_direct_by_index(int drone, bool direct, bool ownDirection)
    {
        using var w = WorldWithPools();
        var target = w.AddMonster();
        w.Dm.MissileDirection = true;
        w.Dm.m_vDroneInfoList[(DefineEnum.MiniDroneType)drone].nDroneLevel = 1;
        var missile = w.Dm.vMiniDroneMissileStorage.Storage[1]!; // the first handed out
        // Set beforehand so that a curved launch has to clear it; otherwise a leftover from the
        // entry's earlier use could pass unnoticed.
        missile.MissileDirectFlag = true;

        w.Dm.CreateMiniDroneMissile(Vector3.Zero, (DefineEnum.MiniDroneType)drone, false);
        // Drones 3, 4 and 5 fire direct, and the other drones listed fire curved.
        Assert.Equal(direct, missile.Direct);
        Assert.Same(target, missile.Target);
        Assert.True(missile.LaunchDirection); // the shared curve side
        if (!direct)
        {
            Assert.False(missile.MissileDirectFlag);
            // The shot takes the swing side it is launched with, over the launcher's own setting.
            Assert.True(missile.MissileDirection, $"the launcher's own side ({ownDirection}) gives way to the shared side");
        }
    }

    [Fact]
    public void A_mini_drone_without_a_record_or_target_still_fires()
    {
        using var w = WorldWithPools();
        // Takes away the drone's record altogether, so the launch has no level to read and falls
        // back to the first sprite.
        w.Dm.m_vDroneInfoList.Remove(DefineEnum.MiniDroneType.MiniDrone4);
        w.AddMonster(onScreen: false);
        w.Dm.CreateMiniDroneMissile(Vector3.Zero, DefineEnum.MiniDroneType.MiniDrone4, false);
        var missile = w.Dm.vMiniDroneMissileStorage.Storage.Single(m => m!.Launches > 0)!;
        // The one monster is off screen, and the missile leaves without a target instead of being
        // held back.
        Assert.Null(missile.Target);
        Assert.Equal("DroneMissile0", missile.spriteRenderer.spriteName);
        Assert.Null(w.Dm.GetMiniDroneInfo(DefineEnum.MiniDroneType.MiniDrone4));
    }

    // ----- restyling -----

    [Theory]
    [InlineData(1, 1, 255, 0, 0, 100f)]
    [InlineData(100, 10, 255, 0, 0, 100f)]
    [InlineData(101, 1, 255, 0, 255, 110f)]
    [InlineData(250, 5, 128, 0, 255, 120f)]
    [InlineData(501, 1, 0, 255, 255, 150f)]
    [InlineData(900, 10, 0, 0, 0, 150f)]
    [InlineData(1000, 10, 255, 255, 255, 150f)]
    [InlineData(1001, 1, 255, 0, 0, 150f)] // the tints start over; the size stays at its top
    public void Hero_missiles_take_sprite_tint_and_size_from_the_attack_level(int level, int sprite, int r, int g, int b, float size)
    {
        using var w = WorldWithPools();
        w.Dm.m_nHeroAttLevel = level;
        // Restyles the whole pool at once, so missiles that are handed out later already have the
        // new look.
        w.Dm.HeroAttackMissileSpriteChange();

        string name = "HeroMissile/HeroMissile" + sprite;
        // The table lists channels from 0 to 255, while Color takes 0 to 1, with full opacity.
        var tint = new Color(r / 255f, g / 255f, b / 255f, 1f);
        var white = new Color(1f, 1f, 1f, 1f);
        Assert.All(HeroMissiles(w), m =>
        {
            Assert.Equal(name, m.BackMissileRenderer.spriteName);
            Assert.Equal(tint, m.BackMissileRenderer.color);
            Assert.All(m.BackDoubleMissileRenderer, s => Assert.Equal((name, tint), (s.spriteName, s.color)));
            // The front renderers take the sprite only.
            Assert.Equal((name, white), (m.FrontMissileRenderer.spriteName, m.FrontMissileRenderer.color));
            Assert.All(m.FrontDoubleMissileRenderer, s => Assert.Equal((name, white), (s.spriteName, s.color)));
        });
        // The size grows by 10 per completed hundred levels up to 150: level 250 gives 120, and
        // level 501 reaches the top.
        Assert.Equal(size, w.Dm.HeroMissileSize);
        // The sprite changes every ten levels and repeats after ten sprites: level 250 is in the
        // fifth ten of its hundred, so 5. The hit effect gets the same number.
        Assert.Equal(["hero " + sprite], w.Effects.Changes);
    }

    [Theory]
    [InlineData(1, 0, 1, 100f)]
    [InlineData(100, 99, 10, 100f)]
    [InlineData(101, 0, 1, 110f)]
    [InlineData(655, 54, 6, 150f)]
    public void Drone_missiles_take_sprite_effect_and_size_from_the_sword_level(int level, int sprite, int effect, float size)
    {
        using var w = WorldWithPools();
        w.Dm.m_nHeroSwordLevel = level;
        w.Dm.DroneMissileSpriteChange();
        // The sprite counts single levels within the hundred, from 0. Level 655 is the 55th, so
        // sprite 54.
        Assert.All(w.Dm.vBonusMissileStorage.Storage, m => Assert.Equal("DroneMissile" + sprite, m!.spriteRenderer.spriteName));
        // The mini-drone missiles are restyled at launch, not here.
        Assert.All(w.Dm.vMiniDroneMissileStorage.Storage, m => Assert.Equal("", m!.spriteRenderer.spriteName));
        Assert.Equal(size, w.Dm.DroneMissileSize);
        // The effect is coarser than the sprite, one per ten levels: sprites 50 to 59 share effect
        // 6.
        Assert.Equal(["drone " + effect], w.Effects.Changes);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(11, 2)]
    [InlineData(100, 10)]
    [InlineData(101, 1)]
    [InlineData(0, 1)]
    public void A_mini_drone_effect_follows_its_level(int level, int effect)
    {
        using var w = new CombatWorld();
        w.Dm.m_vDroneInfoList[DefineEnum.MiniDroneType.MiniDrone3].nDroneLevel = level;
        w.Dm.MiniDroneEffectSpriteChange(DefineEnum.MiniDroneType.MiniDrone3);
        // MiniDrone3 has the enum value 2, which is the first number in the entry. Level 0 gives
        // effect 1, the same as level 1.
        Assert.Equal(["mini 2 " + effect], w.Effects.Changes);
    }

    [Fact]
    public void The_built_sheets_hold_every_missile_and_mine_the_launchers_ask_for()
    {
        using var w = WorldWithPools();
        w.Dm.BattleSprites = null; // straight from the built resources
        // One level out of each ten, 100 in all, so every sprite is asked for in every tint range.
        for (int level = 1; level <= 1000; level += 10)
        {
            w.Dm.m_nHeroAttLevel = level;
            w.Dm.HeroAttackMissileSpriteChange();
            var sprite = HeroMissiles(w)[0].BackMissileRenderer.sprite;
            Assert.NotNull(sprite);
            // Compares the loaded sprite's own name with the number the rules compute, so a sheet
            // entry under a wrong name fails as well as a missing one.
            Assert.Equal("HeroMissile" + DataManager.HeroMissileSpriteNumber(level), sprite.Name);
        }
        // Levels 1 to 100 ask for each of the drone sprites 0 to 99 once.
        for (int level = 1; level <= 100; level++)
        {
            w.Dm.m_nHeroSwordLevel = level;
            w.Dm.DroneMissileSpriteChange();
            Assert.NotNull(w.Dm.vBonusMissileStorage.Storage[0]!.spriteRenderer.sprite);
        }
        // Needed because no mine is thrown without a monster.
        var target = w.AddMonster();
        foreach (var kind in new[] { DefineEnum.HeroAttackMethodType.Mine, DefineEnum.HeroAttackMethodType.Mine2, DefineEnum.HeroAttackMethodType.Mine3 })
        {
            Cinder.Game.Battle.BattleObjects.For(w.Dm).CreateHeroMine(kind);
            // Thrown mines stay counted, so from the second kind on there are several matches. The
            // pool hands out slots in rising order here, which makes the last match the newest.
            var mine = w.Dm.vHeroMineStorage.Storage.Where(m => m!.Throws > 0).Select(m => m!).Last();
            // A sprite that was not found gives null on the right and cannot equal the requested
            // name.
            Assert.Equal(mine.mineSprite.spriteName, mine.mineSprite.sprite?.Name);
        }
        w.Dm.m_vDroneInfoList[DefineEnum.MiniDroneType.MiniDrone2].nDroneLevel = 100;
        w.Dm.CreateMiniDroneMissile(Vector3.Zero, DefineEnum.MiniDroneType.MiniDrone2, false);
        // Slot 1 is the first one handed out, and level 100 asks for the last sprite of the range,
        // 99.
        Assert.NotNull(w.Dm.vMiniDroneMissileStorage.Storage[1]!.spriteRenderer.sprite);
        _ = target;
    }
}
