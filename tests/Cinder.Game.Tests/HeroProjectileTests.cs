/*
 * Measures how the hero's shots, mines, drone missiles and fairy missiles fly, hit and are timed.
 * The flight tests take a missile from its pool, launch it at a FakeMonster and count the frames
 * until a hit is recorded. The firing tests call the drone or fairy update directly with a chosen
 * time step, without stepping the engine, and count launches in the pool. There the flag for a
 * monster on screen is set by hand, since the wave machine that would keep it is not running.
 */
using System.Numerics;
using Cinder.Engine;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

public sealed class HeroProjectileTests
{
    /// <summary>
    /// The caller disposes the world. WAIT matters for the counts: a shot of the hero's own could
    /// hit the monster first.
    /// </summary>
    private static HeroWorld Quiet()
    {
        var w = new HeroWorld();
        w.Dm.m_eGameState = GameState.WAIT; // the hero fires nothing by itself
        return w;
    }

    /// <summary>
    /// The start at the origin makes a monster's x equal to the distance the bullet has to cover.
    /// </summary>
    private static HeroMissile Bullet(HeroWorld w)
    {
        var b = w.Dm.vHeroMissileStorage.GetStorageObject()!;
        b.Transform.LocalPosition = Vector3.Zero;
        return b;
    }

    /// <summary>Frames from the launch until the monster takes its first hit.</summary>
    private static int FramesToHit(HeroWorld w, FakeMonster m) => w.StepUntil(() => m.Hits.Count > 0, 200);

    /// <summary>
    /// Time is distance / 700 * 0.2 s, divided by the game speed: 350 units take 0.1 s, or 6
    /// frames, and 5 frames at speed 1.2. A target behind the muzzle gets a short fixed time
    /// instead of a negative one.
    /// </summary>
    [Theory]
    [InlineData(350f, 1f, 6)]     // 0.1 s
    [InlineData(350f, 1.2f, 5)]   // 0.083 s of frame time at the normal speed
    [InlineData(-100f, 1f, 2)]    // behind the muzzle: 0.02 s
    public void A_bullet_crosses_700_units_in_a_fifth_of_a_second_of_game_time(float x, float speed, int frames)
    {
        using var w = Quiet();
        w.Dm.GameSpeed = speed;
        var m = w.AddMonster(x);
        m.MonsterRect = new Vector4(x - 50, 0, x + 50, 0); // no height: the bullet aims at the feet
        var bullet = Bullet(w);
        bullet.DoubleSetting(false);
        bullet.ShootMissile(m);
        Assert.InRange(FramesToHit(w, m), frames - 1, frames);
        Assert.Equal(HeroAttackMethodType.Gun, m.Hits.Single().method);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Contains(EffectType.GunMissileEffect, w.Effects.Played);
    }

    [Fact]
    public void A_double_shot_hits_with_the_double_method_and_the_reused_bullet_looks_single_again()
    {
        using var w = Quiet();
        var m = w.AddMonster(200);
        var bullet = Bullet(w);
        bullet.DoubleSetting(true);
        bullet.ShootMissile(m);
        w.StepUntil(() => m.Hits.Count > 0, 60);
        Assert.Equal(HeroAttackMethodType.DoubleAttack, m.Hits.Single().method);
        // The same bullet is set back to single before it is launched again, as the pool hands out
        // used bullets with their last look.
        bullet.DoubleSetting(false);
        bullet.ShootMissile();
        Assert.False(bullet.IsDouble);
        Assert.True(bullet.BackMissileEnabled);
    }

    [Fact]
    public void A_target_that_dies_mid_flight_is_no_longer_followed_but_still_hit()
    {
        using var w = Quiet();
        var m = w.AddMonster(700);
        m.MonsterRect = new Vector4(650, 0, 750, 0);
        var bullet = Bullet(w);
        bullet.ShootMissile(m);
        // The full flight takes 12 frames, so after 3 the bullet is still on its way when the
        // target dies and is moved far off.
        w.Step(3);
        m.Stat.HP = 0;
        m.Monstertransform.LocalPosition = new Vector3(2000, 0, 0);
        w.StepUntil(() => m.Hits.Count > 0, 60);
        Assert.Single(m.Hits);
        Assert.Equal(700f, bullet.Transform.LocalPosition.X, 1); // landed at the last tracked point
    }

    /// <summary>
    /// These cases lie on a line that starts at -80 degrees and rises by 10 for each 100 units,
    /// then stays at 0 from 800 on: 400 gives -80 + 40 = -40.
    /// </summary>
    [Theory]
    [InlineData(400f, -40f)]
    [InlineData(800f, 0f)]
    [InlineData(1200f, 0f)]
    [InlineData(0f, -80f)]
    public void A_curved_missile_launches_at_an_angle_that_levels_out_with_distance(float gap, float angle) =>
        Assert.Equal(angle, BonusMissile.LaunchAngle(gap), 3);

    /// <summary>
    /// At 60 frames a second the curved 0.7 s is 42 frames for both distances, while the straight
    /// missile scales: 700 units take 18 frames and 350 take 9.
    /// </summary>
    [Theory]
    [InlineData(false, 300f, 42)]  // curved: 0.7 s whatever the distance
    [InlineData(false, 1000f, 42)]
    [InlineData(true, 700f, 18)]   // straight: 0.3 s per 700 units
    [InlineData(true, 350f, 9)]
    public void Drone_missiles_take_their_flight_times(bool straight, float x, int frames)
    {
        using var w = Quiet();
        var m = w.AddMonster(x);
        var missile = w.Dm.vMiniDroneMissileStorage.GetStorageObject()!;
        missile.Transform.LocalPosition = new Vector3(straight ? -0.05f : 0f, 0, 0);
        if (straight) missile.ShootDirectMissile(m, false, 3, false);
        else missile.ShootMissile(m, false, 0, true);
        Assert.InRange(FramesToHit(w, m), frames - 1, frames + 1);
        Assert.Equal(HeroAttackMethodType.MiniDroneAttack, m.Hits.Single().method);
        Assert.Equal(1, w.Screen.MiniDroneEffects);
    }

    [Fact]
    public void A_mine_hits_only_the_first_monster_it_overlaps()
    {
        using var w = Quiet();
        var first = w.AddMonster(300);
        var second = w.AddMonster(300);
        // Both monsters cover the same area and the mine lands at (300, 10) inside it, so either
        // could be hit; only the first in the list is.
        first.MonsterRect = second.MonsterRect = new Vector4(280, 0, 340, 100);
        var mine = w.Dm.vHeroMineStorage.GetStorageObject()!;
        mine.Transform.LocalPosition = new Vector3(0, 0, 0);
        mine.attackMethodType = HeroAttackMethodType.Mine2;
        mine.ShootMissile(new Vector3(300, 10, 0));
        w.StepUntil(() => first.Hits.Count > 0, 120);
        // Half a second more gives the mine a chance to hit again, which it must not do once it
        // has gone off.
        w.Step(30);
        Assert.Equal(HeroAttackMethodType.Mine2, first.Hits.Single().method);
        Assert.Empty(second.Hits);
        Assert.False(mine.bGo);
        Assert.Contains(EffectType.MineEffect, w.Effects.Played);
    }

    /// <summary>
    /// Stays in PLAY, because drones do nothing in other states. The other drones are left as the
    /// rules world made them.
    /// </summary>
    private static HeroWorld DroneWorld(int drone)
    {
        var w = new HeroWorld();
        w.Dm.m_vDroneInfoList[(MiniDroneType)drone].bDroneUnlockFlag = true;
        w.Dm.m_vDroneInfoList[(MiniDroneType)drone].nDroneLevel = 1;
        return w;
    }

    /// <summary>
    /// Launches adds up over a missile's reuses, so this counts shots and not missiles in use.
    /// Empty pool slots count as 0.
    /// </summary>
    private static int DroneShots(HeroWorld w) => w.Dm.vMiniDroneMissileStorage.Storage.Sum(m => m?.Launches ?? 0);

    [Fact]
    public void A_drone_spends_gathered_time_one_shot_a_frame()
    {
        using var w = DroneWorld(5); // interval 0.1 s
        w.AddMonster(300);
        w.View.GetComponent<IWaveDirector>()!.ScreenInMonster = true;
        w.View.AutoBonusMissileTimes[5] = 0.35f;
        // 0.35 + 0.02 is enough for three shots, but one call fires once and takes off one
        // interval, leaving 0.27. The next two calls leave 0.19 and 0.11.
        w.View.MiniDroneUpdate(0.02f);
        Assert.Equal(1, DroneShots(w));
        Assert.Equal(0.27f, w.View.AutoBonusMissileTimes[5], 4);
        w.View.MiniDroneUpdate(0.02f);
        w.View.MiniDroneUpdate(0.02f);
        Assert.Equal(3, DroneShots(w));
    }

    [Fact]
    public void A_drone_without_a_monster_on_screen_waits_at_one_interval_instead_of_gathering_a_burst()
    {
        using var w = DroneWorld(5);
        w.View.GetComponent<IWaveDirector>()!.ScreenInMonster = false;
        for (int i = 0; i < 500; i++) w.View.MiniDroneUpdate(0.02f); // 10 s with nothing to shoot
        Assert.Equal(0, DroneShots(w));
        // The 10 s are capped at one interval, so the first shot is ready as soon as a monster
        // appears.
        Assert.Equal(0.1f, w.View.AutoBonusMissileTimes[5], 4);
        w.AddMonster(300);
        w.View.GetComponent<IWaveDirector>()!.ScreenInMonster = true;
        // The first call fires and leaves 0.02; the calls after it bring the time back to 0.1 for
        // the second shot.
        for (int i = 0; i < 6; i++) w.View.MiniDroneUpdate(0.02f);
        Assert.Equal(2, DroneShots(w)); // one at once, one after the next 0.1 s: no burst of 100
    }

    [Fact]
    public void Drones_are_silent_outside_play_and_when_locked()
    {
        using var w = DroneWorld(0);
        w.AddMonster(300);
        w.View.GetComponent<IWaveDirector>()!.ScreenInMonster = true;
        w.Dm.m_eGameState = GameState.WAIT;
        // Time passed outside play is not gathered, so the lobby can't prepare shots for the next
        // wave.
        w.View.MiniDroneUpdate(5f);
        Assert.Equal(0f, w.View.AutoBonusMissileTimes[0]);
        w.Dm.m_eGameState = GameState.PLAY;
        w.View.MiniDroneUpdate(5f);
        Assert.Equal(1, DroneShots(w));
        Assert.Equal(0f, w.View.AutoBonusMissileTimes[1]); // drone 1 is locked
    }

    [Fact]
    public void The_attacker_fairy_fires_every_three_tenths_or_a_third_faster_with_the_speed_up()
    {
        using var w = new HeroWorld();
        w.AddMonster(300);
        w.View.GetComponent<IWaveDirector>()!.ScreenInMonster = true;
        int shots() => w.Dm.vBonusMissileStorage.Storage.Sum(m => m?.Launches ?? 0);
        w.HeroSide.AttackerFairyUpdate(0.25f);
        Assert.Equal(0, shots());
        // 0.25 + 0.06 passes the 0.3 s interval.
        w.HeroSide.AttackerFairyUpdate(0.06f);
        Assert.Equal(1, shots());
        Assert.Contains("HeliShoot", w.Sounds.Played);
        w.Dm.m_vHeroSkillData[(int)SkillType.AttackSpeedUp].bSkillUseFlag = true;
        // The skill makes time count 1.5 times. Without it 0.21 would stay under the interval, so
        // the second shot proves the effect.
        w.HeroSide.AttackerFairyUpdate(0.21f); // 0.315 with the speed-up
        Assert.Equal(2, shots());
        w.View.GetComponent<IWaveDirector>()!.ScreenInMonster = false;
        // More than three intervals pass, but with no monster on screen nothing is launched.
        w.HeroSide.AttackerFairyUpdate(1f);
        Assert.Equal(2, shots());
    }
}
