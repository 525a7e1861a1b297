/*
 * Runs monsters over 1/60 s frames and checks how long their behaviours take and where they end.
 * Walker places a monster on its lane; after that a test either lets the monster's own routine
 * walk and fight, or starts a single routine such as AttackProcess or ObjectShake by hand.
 * StepUntil returns the number of frames taken, which is compared with a range of a few frames
 * around the expected time. Pauses and double speed are set through the shared DataManager, and
 * timings in game time scale with its GameSpeed.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Game.Tests;

/// <summary>The monster's behaviour over real frames: walking, contact, attacks, pauses, hit effects, the watchdog, projectiles.</summary>
public class MonsterRoutineTests
{
    /// <summary>
    /// Spawns a monster that can't turn into a sky-down one and moves it to x while keeping the
    /// lane height it was given. With awayFromHero its HeroRect is moved thousands of units away,
    /// so it never touches the hero and starts no attack of its own.
    /// </summary>
    private static MonsterObject Walker(MonsterWorld w, float x, long hp = 1000, bool awayFromHero = false)
    {
        w.NoSkyDown();
        var m = w.Spawn(MonsterWorld.Row(hp: hp));
        var p = m.Transform.LocalPosition;
        m.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        if (awayFromHero) m.HeroRect = new Vector4(-5000, -5000, -4000, -4000);
        return m;
    }

    [Fact]
    public void A_monster_that_leaves_at_the_left_edge_comes_back_at_the_right_and_a_frozen_one_drifts_right()
    {
        using var w = new MonsterWorld();
        var m = Walker(w, -95f, awayFromHero: true);
        float y = m.Transform.LocalPosition.Y;
        w.StepUntil(() => m.Transform.LocalPosition.X > 600f, 30);
        Assert.Equal(700f, m.Transform.LocalPosition.X); // 504000 / 720
        Assert.Equal(y, m.Transform.LocalPosition.Y);

        // The walk moves x by (0.49 - MoveSpeed) x 500 a second. A freeze sets the speed to 0, so
        // the monster drifts right at 245 units a second, about 24.5 over the 6 frames below.
        var freeze = w.Dm.m_vHeroSkillData[(int)DefineEnum.SkillType.AreaOfEffectFreeze];
        freeze.fSkillAbility = 5f;
        m.Freeze();
        Assert.True(m.bFreezeFlag);
        Assert.Equal(0f, m.Stat.MoveSpeed);
        Assert.True(m.FreezeEffectObject!.ActiveSelf);
        float x0 = m.Transform.LocalPosition.X;
        w.Step(6);
        Assert.Equal(x0 + 6 * (1f / 60f) * 0.49f * 500f, m.Transform.LocalPosition.X, 1);

        // If a second freeze stored the speed again, it would store 0, and the thaw could not
        // bring back 13.8 x 0.05 = 0.69.
        m.Freeze(); // a second freeze changes nothing
        Assert.Equal(0f, m.Stat.MoveSpeed);
        // The duration is read while the freeze runs, not copied at its start: cut from 5 s to 0.5
        // s, it ends within the next 40 frames.
        freeze.fSkillAbility = 0.5f;
        w.Step(40);
        Assert.False(m.bFreezeFlag);
        Assert.Equal(13.8f * 0.05f, m.Stat.MoveSpeed, 5);
        Assert.False(m.FreezeEffectObject.ActiveSelf);
    }

    [Fact]
    public void A_monster_walks_to_the_hero_holds_it_and_hits_it_after_its_cool_time_and_wind_up()
    {
        using var w = new MonsterWorld();
        var m = Walker(w, 500f);
        var hero = w.Combat.Hero.Stat;
        // Contact does several things together: it sets isTrigger, moves the state to ATTACK,
        // raises the hold count and enters the monster in MonsterAttackList. The hero isn't hurt
        // yet.
        w.StepUntil(() => m.isTrigger, 300);
        Assert.Equal(DefineEnum.CharacterState.ATTACK, m.Stat.CharacterState);
        Assert.Equal(1, w.Dm.HoldOnMonsterCount);
        Assert.Contains(m, w.Dm.MonsterAttackList);
        Assert.Equal(1000, hero.HP);

        // ATTACK is the wait for the cool time (1.2 s in the row, about 72 frames) and ATTACKING
        // is the blow itself. The damage lands 0.7 s into the blow, about 42 frames, and the
        // hero's defence of 20 cuts 50 to 30.
        w.StepUntil(() => m.Stat.CharacterState == DefineEnum.CharacterState.ATTACKING, 200);
        Assert.Equal("attack", m.AnimationObject!.AnimationName);
        int windUp = w.StepUntil(() => hero.HP < 1000, 100);
        Assert.InRange(windUp, 40, 44); // 0.7 s
        Assert.Equal(1000 - (50 - 20), hero.HP);
        w.StepUntil(() => m.Stat.CharacterState == DefineEnum.CharacterState.ATTACK, 100);
        // The cool time starts again from about zero when the state returns to ATTACK.
        Assert.True(m.Stat.NowCoolTime < 0.1f);
    }

    [Fact]
    public void A_wind_up_begun_during_a_pause_lands_after_it_and_a_freeze_cancels_it()
    {
        using var w = new MonsterWorld();
        var m = Walker(w, 400f, awayFromHero: true);
        var hero = w.Combat.Hero.Stat;
        // At game speed 0 the wind-up must not advance: 120 frames are 2 s of real time, nearly
        // three times its 0.7 s.
        w.Dm.GameSpeed = 0f;
        m.StartRoutine(m.AttackProcess());
        w.Step(120);
        Assert.Equal(1000, hero.HP);
        w.Dm.GameSpeed = 2f;
        // 0.7 s at double speed is 0.35 s of real time, or 21 frames.
        int frames = w.StepUntil(() => hero.HP < 1000, 60);
        Assert.InRange(frames, 20, 23); // 0.7 s of game time at double speed
        long hp = hero.HP;

        w.Dm.m_vHeroSkillData[(int)DefineEnum.SkillType.AreaOfEffectFreeze].fSkillAbility = 5f;
        // Game speed is still 2 here, so the 60 frames cover 2 s of game time. That is long enough
        // for the blow to have landed had the freeze not cancelled it.
        m.StartRoutine(m.AttackProcess());
        m.Freeze();
        w.Step(60);
        Assert.Equal(hp, hero.HP);
    }

    [Fact]
    public void The_hit_flash_takes_about_0_13_s_and_the_wobble_twice_its_end_time_of_game_time()
    {
        using var w = new MonsterWorld();
        var m = Walker(w, 400f, awayFromHero: true);
        var skeleton = m.AnimationObject!.Skeleton!;
        m.StartRoutine(m.DamageEffect());
        w.Step(3);
        Assert.True(skeleton.Color.B < 0.7f, $"colour {skeleton.Color}");
        // Three frames have already passed, so they are added back: 0.13 s is about 8 frames in
        // all.
        int flash = w.StepUntil(() => skeleton.Color == Color.White, 30);
        Assert.InRange(flash + 3, 7, 10);

        // The wobble lasts twice the 0.1 it is given: 0.2 s is 12 frames at normal speed and 6 at
        // double speed. Each pass starts only after the previous wobble has settled, since both
        // use the same picture.
        foreach (var (speed, expected) in new[] { (1f, 12), (2f, 6) })
        {
            w.Dm.GameSpeed = speed;
            var picture = m.RealMonsterTrans!;
            var r = m.StartRoutine(m.ObjectShake(picture, 0.1f));
            Assert.True(picture.LocalRotation <= 0f);
            int frames = w.StepUntil(() => r.IsDone, 60);
            Assert.InRange(frames, expected - 1, expected + 1);
            Assert.Equal(0f, picture.LocalRotation);
            Assert.Equal(m.DefaultSize.X, picture.LocalScale.X);
        }
        Assert.Equal(1f, m.RealSizePercent);
    }

    [Fact]
    public void A_monster_put_away_mid_hit_comes_back_upright_at_its_own_size_and_white_and_its_next_hit_settles_there()
    {
        using var w = new MonsterWorld();
        var m = Walker(w, 400f, hp: 100_000, awayFromHero: true);
        var picture = m.RealMonsterTrans!;
        var skeleton = m.AnimationObject!.Skeleton!;
        var size = picture.LocalScale;

        // ShieldAttack can't be dodged, so the hit is sure to start both the swelling and the
        // flash.
        m.DamageMonster(DefineEnum.HeroAttackMethodType.ShieldAttack, 10, false, false);
        w.Step(3);
        Assert.True(picture.LocalScale.X > size.X, $"scale {picture.LocalScale}"); // swelling
        Assert.NotEqual(Color.White, skeleton.Color); // flashing

        // Put away mid-hit (as at a wave's reset) and set up again from the pool.
        m.DeleteObject();
        w.Spawn(MonsterWorld.Row(hp: 100_000), reuse: m);
        Assert.Equal(size, picture.LocalScale);
        Assert.Equal(0f, picture.LocalRotation);
        // A wobble settles the picture at DefaultSize. If the reused monster took the swollen
        // scale as its DefaultSize, every later hit would leave it too large.
        Assert.Equal(new Vector2(size.X, size.Y), m.DefaultSize);
        Assert.Equal(Color.White, skeleton.Color);
        // Only the height and the scale are compared, because the monster is walking again and its
        // x changes.
        float y = m.Transform.LocalPosition.Y;
        w.Step(20); // nothing of the old life goes on moving it
        Assert.Equal(size, picture.LocalScale);
        Assert.Equal(y, m.Transform.LocalPosition.Y);

        m.DamageMonster(DefineEnum.HeroAttackMethodType.ShieldAttack, 10, false, false);
        w.Step(3);
        Assert.True(picture.LocalScale.X > size.X);
        w.Step(30);
        Assert.Equal(size, picture.LocalScale);
        Assert.Equal(0f, picture.LocalRotation);
        Assert.Equal(Color.White, skeleton.Color);
    }

    [Fact]
    public void Overlapping_wind_ups_and_wobbles_each_keep_their_own_steps_and_a_stopped_one_is_never_handed_out_again()
    {
        using var w = new MonsterWorld();
        var m = Walker(w, 400f, awayFromHero: true);
        // With the state at STOP the monster's own routine does nothing, so each loss of hero HP
        // comes from a wind-up started here.
        m.Stat.CharacterState = DefineEnum.CharacterState.STOP; // no walking or striking of its own
        w.Step();
        var hero = w.Combat.Hero.Stat;

        // Two wind-ups 10 frames apart, each with the damage of its own start.
        var first = m.AttackProcess();
        m.LaunchRoutine(first);
        w.Step(10);
        // The attack is raised while the first wind-up is running. The first must still land 50 -
        // 20 = 30 and only the second 80 - 20 = 60, so each one carries the attack value from its
        // start.
        m.Stat.Att = 80;
        var second = m.AttackProcess();
        Assert.NotSame(first, second);
        m.LaunchRoutine(second);
        // The first wind-up began 10 frames before this wait, so those frames are added to reach
        // the usual 42 or so.
        int landed = w.StepUntil(() => hero.HP < 1000, 60);
        Assert.InRange(landed + 10, 40, 44); // 0.7 s after its start
        Assert.Equal(1000 - (50 - 20), hero.HP);
        w.StepUntil(() => hero.HP < 970, 20);
        Assert.Equal(970 - (80 - 20), hero.HP);

        // An ended wind-up is handed out again; one stopped part-way never is, and never lands.
        var again = m.AttackProcess();
        // AttackProcess reuses a finished step object instead of making a new one, so either of
        // the two ended wind-ups may come back.
        Assert.True(ReferenceEquals(again, first) || ReferenceEquals(again, second));
        var stopped = m.StartRoutine(again);
        w.Step(5);
        // Stopping is not the same as ending: the 60 frames show that the stopped blow never
        // lands, and the next AttackProcess must return a different object.
        m.StopRoutine(stopped);
        w.Step(60);
        Assert.Equal(910, hero.HP);
        var next = m.AttackProcess();
        Assert.NotSame(again, next);

        // Two wobbles at once both settle the picture where it was.
        var picture = m.RealMonsterTrans!;
        var size = picture.LocalScale;
        // The second wobble starts 4 frames into the first, when the picture is already out of its
        // resting pose. Taking that pose as its rest would leave the picture the wrong size or
        // tilted.
        var a = m.StartRoutine(m.ObjectShake(picture, 0.1f));
        w.Step(4);
        var b = m.StartRoutine(m.ObjectShake(picture, 0.1f));
        w.StepUntil(() => a.IsDone && b.IsDone, 60);
        Assert.Equal(size, picture.LocalScale);
        Assert.Equal(0f, picture.LocalRotation);
    }

    [Fact]
    public void The_trailing_bar_shrinks_a_bar_a_second_and_follows_a_lower_target()
    {
        using var w = new MonsterWorld();
        var m = Walker(w, 400f, hp: 1000, awayFromHero: true);
        var bar = m.BackupForegroundHpBar!.Transform;
        m.DamageMonster(DefineEnum.HeroAttackMethodType.ShieldAttack, 500, false, false);
        Assert.True(m.bHpDecreasingFlag);
        // The trailing bar loses 1.0 of scale a second, so 15 frames take it from 1 to 0.75, while
        // the front bar is already at 500 / 1000 = 0.5.
        w.Step(15);
        Assert.Equal(0.75f, bar.LocalScale.X, 1);
        Assert.Equal(0.5f, m.ForegroundHpBar!.Transform.LocalScale.X, 3);
        // The second blow arrives while the bar is still shrinking. The running shrink must pick
        // up the new target of 200 / 1000 rather than stop at 0.5.
        m.DamageMonster(DefineEnum.HeroAttackMethodType.ShieldAttack, 300, false, false); // target 0.2
        w.StepUntil(() => !m.bHpDecreasingFlag, 120);
        Assert.Equal(0.2f, bar.LocalScale.X, 1);

        // Below zero the current bar keeps its last length.
        m.Stat.HP = -10;
        w.Step();
        Assert.Equal(0.2f, m.ForegroundHpBar.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_stopped_behaviour_is_restarted_by_the_watchdog_after_3_s()
    {
        using var w = new MonsterWorld();
        var m = Walker(w, 600f, awayFromHero: true);
        var lines = new List<string>();
        void Listen(LogLevel level, string line) => lines.Add(line);
        // Log.Written is static and outlives this test, so the listener has to be removed in the
        // finally block even when an assertion fails.
        Log.Written += Listen;
        try
        {
            // This ends the walk but not the watchdog, which therefore can't be one of the
            // routines stopped here. 170 frames are 2.83 s, just short of its 3 s, and 15 more
            // make 3.08 s.
            m.StopAllRoutines();
            float x = m.Transform.LocalPosition.X;
            w.Step(170);
            Assert.Equal(x, m.Transform.LocalPosition.X);
            Assert.DoesNotContain("HeartBit", lines);
            w.Step(15);
            Assert.Contains("HeartBit", lines);
            float after = m.Transform.LocalPosition.X;
            w.Step(5);
            Assert.True(m.Transform.LocalPosition.X < after);
        }
        finally
        {
            Log.Written -= Listen;
        }
    }

    [Fact]
    public void A_knock_back_stands_still_while_paused_and_ends_with_no_monster_holding_the_hero()
    {
        using var w = new MonsterWorld();
        var m = Walker(w, 400f, awayFromHero: true);
        m.Stat.CharacterState = DefineEnum.CharacterState.STOP; // no walking of its own
        w.Step();
        m.Stat.CharacterState = DefineEnum.CharacterState.SWORDATTACK;
        // Set to 3 so that the knock-back's reset to 0 can be seen. It clears the whole count, not
        // just one monster's share.
        w.Dm.HoldOnMonsterCount = 3;
        float x = m.Transform.LocalPosition.X;
        // This pause is the m_bGamePause flag, not game speed 0. The knock-back keeps
        // bDamagingFlag set while it waits, then moves the monster 30 units to the right.
        w.Dm.m_bGamePause = true;
        var r = m.StartRoutine(m.AttackNuckBackAnimation());
        w.Step(30);
        Assert.Equal(x, m.Transform.LocalPosition.X);
        Assert.True(m.bDamagingFlag);
        w.Dm.m_bGamePause = false;
        w.StepUntil(() => r.IsDone, 30);
        Assert.Equal(x + 30f, m.Transform.LocalPosition.X, 2);
        Assert.Equal(0, w.Dm.HoldOnMonsterCount);
        Assert.False(m.bDamagingFlag);
    }

    [Fact]
    public void A_monster_that_digs_up_enters_in_the_right_half_climbs_out_and_can_be_killed()
    {
        using var w = new MonsterWorld();
        w.NoSkyDown();
        // A wave of one, so this single death is enough to reach WINCEREMONY at the end.
        w.Dm.m_nWaveInMaxMonsterCount = 1;
        w.Dm.m_nWaveinDieMonsterCount = 0;
        var m = w.Spawn(MonsterWorld.Row(type: DefineEnum.MonsterType.GroundUp, template: "MoleZombie", hp: 40));
        Assert.Equal(DefineEnum.CharacterState.SHOWCEREMONY, m.Stat.CharacterState);
        Assert.InRange(m.Transform.LocalPosition.X, 360f, 575f);
        // The monster starts flat and grows in height as it climbs out. When it reaches MOVE its
        // height is above 1, although the row's scale is 1.
        Assert.Equal(0f, m.Transform.LocalScale.Y);
        w.StepUntil(() => m.Stat.CharacterState == DefineEnum.CharacterState.MOVE, 40);
        Assert.True(m.Transform.LocalScale.Y > 1f);
        m.DamageMonster(100f, false, false, false);
        w.StepUntil(() => !m.SceneObject.ActiveSelf, 400);
        Assert.Equal(1, w.Dm.m_nWaveinDieMonsterCount);
        Assert.Equal(DefineEnum.GameState.WINCEREMONY, w.Dm.m_eGameState);
    }

    [Fact]
    public void Projectiles_arc_to_their_end_fly_straight_off_screen_or_stay_put()
    {
        using var w = new MonsterWorld();
        // Instantiates a BoneArrow under the battle layer, already standing at the given position.
        // Tests can then tell whether shoot has moved it.
        MonsterMissile Make(Vector3 at)
        {
            var o = SceneObject.Instantiate(Resources.LoadTemplate(MonsterMissile.TemplateFolder + "BoneArrow")!, w.Layer.Transform);
            o.Transform.LocalPosition = at;
            return o.GetComponent<MonsterMissile>()!;
        }
        var still = Make(new Vector3(300, 100, 0));
        // With the type Max no flight is made: the projectile is shown at full scale at once and
        // stays where it is.
        still.shoot(new Vector3(300, 100, 0), new Vector3(0, 0, 0), 1f, 1f, DefineEnum.MonsterMissileType.Max, 0f);
        Assert.Null(still.Flight);
        Assert.Equal(Vector3.One, still.Transform.LocalScale);

        var arc = Make(new Vector3(300, 100, 0));
        var end = new Vector3(170, 160, 0);
        // With no wait and a third argument of 0, the arc stays hidden until the next frame and is
        // then already at its end point.
        arc.shoot(new Vector3(300, 100, 0), end, 0f, 1f, DefineEnum.MonsterMissileType.Arc, 0f);
        Assert.Equal(Vector3.Zero, arc.Transform.LocalScale); // hidden first
        w.Step();
        Assert.Equal(new Vector3(1f, 1f, 0f), arc.Transform.LocalScale);
        Assert.Equal(end, arc.Transform.LocalPosition);

        var straight = Make(new Vector3(-0.4f, 0.1f, 0f));
        // The last argument is a wait of 0.1 s, or 6 frames. After 3 the projectile is still where
        // it was put, not at the start point passed to shoot.
        straight.shoot(Vector3.Zero, Vector3.Zero, 0f, 1f, DefineEnum.MonsterMissileType.Straight, 0.1f);
        w.Step(3);
        Assert.Equal(-0.4f, straight.Transform.LocalPosition.X, 4); // still waiting, hidden
        // Once it flies, the projectile destroys itself after leaving the screen. Its position is
        // in world units, hence the conversion before the comparison with -100.
        w.StepUntil(() => straight.SceneObject.IsDestroyed, 200);
        Assert.True(Util.instance.WorldToUserPosition(straight.Transform.LocalPosition).X < -100f);
    }

    [Fact]
    public void A_sky_down_landing_held_by_a_long_pause_lands_afterwards_with_one_behaviour()
    {
        using var w = new MonsterWorld();
        // The row is of type Normal, so SkyDown has to come from the wave's roll. Calling
        // NoSkyDown here would break the test.
        w.Dm.m_nNowWave = 72;
        var m = w.Spawn(MonsterWorld.Row());
        m.HeroRect = new Vector4(-5000, -5000, -4000, -4000);
        Assert.Equal(DefineEnum.MonsterType.SkyDown, m.m_eMonsterType);
        w.Dm.GameSpeed = 0f;
        // Five seconds is longer than the watchdog's 3 s. A watchdog that restarted the behaviour
        // during the pause would leave two of them running after the landing.
        w.Step(60 * 5);
        Assert.Equal(DefineEnum.CharacterState.SHOWCEREMONY, m.Stat.CharacterState);
        Assert.Equal(600f, m.Transform.LocalPosition.Y);
        w.Dm.GameSpeed = 1f;
        w.StepUntil(() => m.Stat.CharacterState == DefineEnum.CharacterState.MOVE, 30);
        Assert.Equal(m.LaneY(m.CreateGround), m.Transform.LocalPosition.Y);
        // A single walk covers 100 units in this second and two would cover 200, so the distance
        // shows how many behaviours are running.
        float x = m.Transform.LocalPosition.X;
        w.Step(60);
        // One walk a frame: (13.8 x 0.05 - 0.49) x 500 units a second.
        Assert.Equal(x - 0.2f * 500f, m.Transform.LocalPosition.X, 0);
    }
}
