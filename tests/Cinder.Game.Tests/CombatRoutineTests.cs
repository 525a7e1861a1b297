/*
 * Checks the battle's timed routines by counting frames on a headless world that runs at 60 frames
 * a second. A test builds a CombatWorld, sets the state the routine reads, starts it through the
 * data manager and steps until an effect ends or a known number of frames has passed. Two clocks
 * matter: GameSpeed hurries the shakes and the sword lock, while Time.TimeScale at zero holds the
 * escape and the story timer still. Time.TimeScale is static and not part of one world, so the
 * tests that stop it set it back to 1.
 */
using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

public sealed class CombatRoutineTests
{
    /// <summary>A world one frame in, so that frame time is a frame's length when a routine starts.</summary>
    private static CombatWorld Running()
    {
        var w = new CombatWorld();
        w.Step();
        return w;
    }

    /// <summary>Frames stepped until <paramref name="done"/> holds (the start call's step not counted); -1 past the limit.</summary>
    private static int FramesUntil(CombatWorld w, Func<bool> done, int limit = 1000)
    {
        // The condition is tested before the first step, so 0 means it already held. A routine
        // that never ends gives -1, which lies below the lower bounds the callers pass to InRange
        // and so fails the test.
        for (int f = 0; f <= limit; f++)
        {
            if (done()) return f;
            w.Step();
        }
        return -1;
    }

    /// <summary>
    /// The routine runs up to its first yield inside this call, so its first effect shows before
    /// another frame is stepped, and a timer already at its limit is done on return.
    /// </summary>
    private static Routine Run(CombatWorld w, IEnumerator routine) => w.Dm.StartRoutine(routine);

    // ----- shakes and the sword lock -----

    [Theory]
    [InlineData(1.2f, 5, 7)] // 0.12 s at 1.2: about 0.1 s of frame time
    [InlineData(1.8f, 3, 5)] // at 1.8: about 0.067 s
    public void A_camera_shake_runs_at_the_battle_speed_and_puts_the_camera_back(float speed, int min, int max)
    {
        using var w = Running();
        w.Dm.GameSpeed = speed;
        var cam = w.View.camTransform!;
        var shake = Run(w, w.Dm.CameraShake(0.12f, 20f));
        Assert.NotEqual(Vector3.Zero, cam.LocalPosition);
        Assert.True(cam.LocalPosition.Length() <= 20f);
        // At 1.2 the 0.12 s take 0.1 s, or 6 frames; at 1.8 they take 0.067 s, or 4 frames. The
        // bounds allow one frame either way.
        Assert.InRange(FramesUntil(w, () => shake.IsDone), min, max);
        Assert.Equal(Vector3.Zero, cam.LocalPosition);
    }

    [Fact]
    public void A_shake_never_ends_while_the_battle_stands_still()
    {
        using var w = Running();
        // The shake's progress is frame time multiplied by GameSpeed, so at 0 it gains nothing
        // however many frames pass.
        w.Dm.GameSpeed = 0f;
        var cam = w.View.camTransform!;
        var shake = Run(w, w.Dm.CameraShake(0.12f, 10f));
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 300; i++)
        {
            w.Step();
            seen.Add(cam.LocalPosition);
        }
        Assert.False(shake.IsDone);
        Assert.True(seen.Count > 200); // it keeps jittering
        w.Dm.GameSpeed = 1.2f;
        // The 300 still frames used up none of the shake: its whole 0.12 s remains, about 6 frames
        // at 1.2.
        Assert.InRange(FramesUntil(w, () => shake.IsDone), 5, 7);
    }

    [Fact]
    public void An_object_shake_waits_a_moment_then_shakes_about_its_place()
    {
        using var w = Running();
        w.Dm.GameSpeed = 1.2f;
        var target = new SceneObject("Button").Transform;
        // A place away from the origin shows that the shake returns the object to where it stood
        // and not to zero.
        var home = new Vector3(50, 60, 0);
        target.LocalPosition = home;
        var shake = Run(w, w.Dm.ObjectShake(target, 0.2f, 15f));
        Assert.Equal(home, target.LocalPosition); // the first 0.03 s move nothing
        // 0.03 s is at most 1.8 frames, so two steps get past the wait.
        w.Step(2);
        Assert.NotEqual(home, target.LocalPosition);
        Assert.True(Vector3.Distance(home, target.LocalPosition) <= 15f);
        // 0.2 s at 1.2 is about 10 frames; two are already stepped, which leaves about 8.
        Assert.InRange(FramesUntil(w, () => shake.IsDone), 6, 9);
        Assert.Equal(home, target.LocalPosition);
    }

    [Fact]
    public void The_sword_lock_holds_for_the_stun_time_at_the_battle_speed()
    {
        using var w = Running();
        w.Dm.GameSpeed = 1.2f;
        w.Dm.SwordLockMonster();
        Assert.True(w.View.SwordNoToMonsterFlag);
        // 2 s at 1.2 is about 1.67 s of frame time: 100 frames.
        Assert.InRange(FramesUntil(w, () => !w.View.SwordNoToMonsterFlag), 98, 101);
    }

    // ----- the emergency escape -----

    [Theory]
    [InlineData(GameMode.Single, true, 0f, 1.0f)] // 0.5 s lengthened by 100 %
    [InlineData(GameMode.Single, false, 0f, 0.5f)]
    [InlineData(GameMode.Boss, true, 0f, 0.2f)] // whatever the skill
    [InlineData(GameMode.Single, true, 0.5f, 0.5f)] // the healer fairy's revival
    public void An_escape_lasts_its_default_length_or_the_time_given(GameMode mode, bool plus, float given, float length)
    {
        using var w = Running();
        var dm = w.Dm;
        // The mode and the skill must be in place before the escape starts, because they decide
        // its default length.
        dm.eGameMode = mode;
        if (plus) w.OpenSkill(SkillType.EmergencyPlus, 100f);
        var monster = w.AddMonster();
        // A count above zero makes the escape's reset to 0 visible.
        dm.HoldOnMonsterCount = 4;

        // A time of 0 asks for the default length: 0.5 s, doubled to 1.0 s by a skill value of
        // 100, or 0.2 s in boss mode.
        dm.EmergencyEscape(given);
        Assert.True(dm.mEmergencyFlag);
        Assert.True(w.View.EmergencyEffect!.ActiveSelf);
        Assert.Equal(0, dm.HoldOnMonsterCount);
        Assert.Equal(1, monster.Emergencies);
        Assert.Equal(3f, dm.GetHeroRunSpeed());

        int frames = FramesUntil(w, () => !dm.mEmergencyFlag);
        Assert.InRange(frames, length * 60 - 2, length * 60 + 1);
        Assert.False(w.View.EmergencyEffect.ActiveSelf);

        // The sounds play in normal waves only and fade out over the default length.
        float l = mode == GameMode.Boss ? 0.2f : plus ? 1.0f : 0.5f;
        // In the last case the escape ends after the given 0.5 s while the sounds still fade over
        // 1.0 s: the given time does not change the fade.
        if (mode == GameMode.Single)
            Assert.Equal([("Sound_Bike", 0.5f, l), ("Sound_Wind", 1f, l)], w.Sounds.Faded);
        else
            Assert.Empty(w.Sounds.Faded);
    }

    [Fact]
    public void Overlapping_escapes_keep_the_escape_state_until_the_last_one_ends()
    {
        using var w = Running();
        var dm = w.Dm;
        dm.mEmergencyItemUseFlag = true;
        dm.EmergencyEscape(1.0f);
        w.Step(30);
        dm.EmergencyEscape(1.0f);
        // The first escape ends near frame 60 and the second, begun at frame 30, near frame 90. At
        // frame 70 only the second holds the shared flags and the effect; at frame 95 both are
        // over.
        w.Step(40); // the first one has ended
        Assert.True(dm.mEmergencyFlag);
        Assert.True(dm.mEmergencyItemUseFlag);
        Assert.True(w.View.EmergencyEffect!.ActiveSelf);
        w.Step(25);
        Assert.False(dm.mEmergencyFlag);
        Assert.False(dm.mEmergencyItemUseFlag);
        Assert.False(w.View.EmergencyEffect.ActiveSelf);
    }

    [Fact]
    public void An_escape_stands_still_while_paused()
    {
        using var w = Running();
        var dm = w.Dm;
        dm.EmergencyEscape(0.5f);
        Time.TimeScale = 0f;
        w.Step(120);
        Assert.True(dm.mEmergencyFlag);
        Time.TimeScale = 1f;
        // The 120 paused frames count for nothing, so the whole 0.5 s is still due: 30 frames, and
        // one to spare.
        w.Step(31);
        Assert.False(dm.mEmergencyFlag);
    }

    [Fact]
    public void The_escape_counter_shows_the_tickets_held()
    {
        using var w = new CombatWorld();
        w.Dm.EmergencyEscapeTicket = 3;
        w.Dm.EmergencyEscapeRefesh();
        Assert.Equal("x3", w.View.EscapeLabel.text);
    }

    // ----- after the hero's death -----

    [Fact]
    public void The_fairies_ride_off_left_for_a_second()
    {
        using var w = Running();
        var healer = w.View.HealerFairy!;
        var attacker = w.View.AttackerFairy!;
        attacker.LocalPosition = new Vector3(100, 40, 0);
        w.Dm.GameSpeed = 1.8f; // the speed buff does not hurry them
        w.Dm.HeroDieBikeGoOut();
        // Two seconds are stepped for a ride of one, so the ranges also show that the fairies
        // stop: the attacker goes from 100 to about -400 and no further.
        w.Step(120);
        Assert.InRange(healer.LocalPosition.X, -501f, -480f);
        Assert.InRange(attacker.LocalPosition.X, -401f, -380f);
        Assert.Equal(40f, attacker.LocalPosition.Y);
    }

    [Fact]
    public void The_death_horde_runs_the_first_61_rows_one_every_third_frame()
    {
        using var w = Running();
        var dm = w.Dm;
        CombatWorld.RegisterMonsterTemplate();
        dm.MonsterPoolInitialize();
        // 80 rows are more than the 61 that run, so the routine's own limit ends the horde and not
        // the end of the table.
        for (int i = 0; i < 80; i++)
        {
            var row = CombatWorld.Row(i, 10, 100);
            row.fMonsterScale = 1f + i * 0.01f;
            row.nMove = 2f;
            dm.vMonsterStat.Add(row);
        }

        dm.HeroDieMonsterCreate();
        w.Step(30);
        Assert.Equal(10, dm.MonsterManager.Count); // 0.04 s is reached every third frame at 60 a second
        // 61 monsters at three frames apiece need about 183 frames. After 330 the count would be
        // higher if the spawning had gone on.
        w.Step(300);
        Assert.Equal(61, dm.MonsterManager.Count);

        // ToList takes a snapshot, so the monsters can still be checked after the pool is cleared.
        var spawned = dm.MonsterManager.Cast<PooledMonster>().ToList();
        Assert.Equal(Enumerable.Range(0, 61), spawned.Select(m => m.Row.nIndex));
        Assert.All(spawned, m =>
        {
            Assert.Equal(18f, m.Row.nMove);
            Assert.Equal(1.8f, m.Row.nMoveAniSpeed);
            Assert.True(m.SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(m.Row.fMonsterScale, m.Row.fMonsterScale, 1f), m.Transform.LocalScale);
        });
        Assert.Equal(2f, dm.vMonsterStat[0].nMove); // the table row itself is untouched

        dm.MonsterPoolClear();
        Assert.All(spawned, m => Assert.False(m.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_death_horde_stops_at_the_end_of_a_short_table()
    {
        using var w = Running();
        CombatWorld.RegisterMonsterTemplate();
        w.Dm.MonsterPoolInitialize();
        for (int i = 0; i < 5; i++) w.Dm.vMonsterStat.Add(CombatWorld.Row(i, 10, 100));
        w.Dm.HeroDieMonsterCreate();
        // 300 frames are time for about 100 monsters, far more than the five rows, so the routine
        // has met the end of the table.
        w.Step(300);
        Assert.Equal(5, w.Dm.MonsterManager.Count);
    }

    // ----- the story button -----

    [Theory]
    [InlineData(0f, false)]
    [InlineData(299.5f, false)]
    [InlineData(300f, true)]
    [InlineData(350f, true)] // set back to 300 at once
    public void The_story_button_timer_counts_up_to_its_limit(float start, bool doneAtOnce)
    {
        using var w = Running();
        w.Dm.fStoryNewButtonTime = start;
        var timer = Run(w, w.Dm.StoryNewButtonTimeProcess());
        Assert.Equal(doneAtOnce, timer.IsDone);
        if (!doneAtOnce)
        {
            Time.TimeScale = 0f; // paused: it stands still
            w.Step(60);
            // The start call already adds one frame's length, 1/60 s, and the 60 paused frames add
            // nothing to it.
            Assert.Equal(start + 1f / 60f, w.Dm.fStoryNewButtonTime, 3);
            Time.TimeScale = 1f;
            w.Step(31);
            // With the first frame, 32 frames make about 0.533 s. From 0 the timer shows that sum;
            // from 299.5 it would reach 300.033 and is held at 300.
            Assert.Equal(start == 0f ? 31f / 60f + 1f / 60f : 300f, w.Dm.fStoryNewButtonTime, 3);
        }
        else
        {
            Assert.Equal(300f, w.Dm.fStoryNewButtonTime);
        }
    }
}
