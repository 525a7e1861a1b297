/*
 * Checks trigger notices, the layer matrix, shape overlap and rigid body motion by running scenes
 * in a headless engine. Trigger tests build their colliders with Make, which gives each object a
 * TriggerJournal writing into one list per test, so that list shows what both sides heard and in
 * what order. The engine has to exist before the scene is built, and notices and body motion only
 * show up after Step. The shape tests need no step, because they ask the colliders directly
 * through Overlaps. Physics and Time are static, so layer, gravity and time scale settings are
 * made after the engine has been created.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Physics2D;
using Cinder.Engine.Scene;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>Writes every trigger notice it hears into a shared journal.</summary>
public sealed class TriggerJournal : Component, ITriggerHandler
{
    /// <summary>
    /// Make replaces this list with the test's own, so several journals write into one sequence and
    /// the order between objects can be asserted.
    /// </summary>
    public List<string> Lines = new();
    /// <summary>
    /// Lets a test act from inside a notice, while contacts are still being handed out. Null means
    /// the journal only logs.
    /// </summary>
    public Action<Collider2D>? OnEnter;

    /// <summary>
    /// The line is written before the hook runs, so a hook that deactivates its own object still
    /// leaves a record of the notice that set it off. A line reads frame, hearer, event, other, as
    /// in "3 bullet enter monster". One test splits lines on spaces, so object names used there
    /// must not contain any.
    /// </summary>
    public void OnTriggerEnter2D(Collider2D other) { Lines.Add($"{Time.FrameCount} {Name} enter {other.Name}"); OnEnter?.Invoke(other); }
    public void OnTriggerStay2D(Collider2D other) => Lines.Add($"{Time.FrameCount} {Name} stay {other.Name}");
    public void OnTriggerExit2D(Collider2D other) => Lines.Add($"{Time.FrameCount} {Name} exit {other.Name}");
}

/// <summary>Hears only the enter notice (the others have default bodies).</summary>
public sealed class EnterOnly : Component, ITriggerHandler
{
    /// <summary>
    /// Stores the other object's tag as it reads when the notice arrives. The number of entries
    /// also serves as the number of enters heard.
    /// </summary>
    public List<string> Tags = new();
    public void OnTriggerEnter2D(Collider2D other) => Tags.Add(other.Tag);
}

public class PhysicsTests
{
    // One fixed step per frame, so frame numbers are step numbers.
    private static HeadlessEngine Engine() => new(fixedStep: 0.02f, frameSeconds: 0.02);

    /// <summary>
    /// Builds an object with one collider and a journal that writes into the given list. The setup
    /// callback runs before the journal is added and before the test takes its first step, so size
    /// and trigger flag are in place when contacts are first looked for. Without a callback the
    /// collider keeps its default size and, as the solid pair test relies on, is not a trigger.
    /// </summary>
    private static T Make<T>(string name, Vector2 at, List<string> journal, Action<T>? setup = null, int layer = 0) where T : Collider2D, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(at, 0);
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        o.AddComponent<TriggerJournal>().Lines = journal;
        return c;
    }

    [Fact]
    public void Enter_stay_and_exit_follow_the_overlap_frame_by_frame()
    {
        // The circle reaches 0.5 and the box 1 from their centres, so they touch while the
        // bullet's x is within 1.5 of 0. The move comes after the step, so frame n sees x = n - 4:
        // frame 2 at -2 is still apart, frames 3 to 5 at -1, 0 and 1 overlap, and frame 6 at 2 is
        // apart again.
        using var e = Engine();
        var log = new List<string>();
        var bullet = Make<CircleCollider2D>("bullet", new Vector2(-3, 0), log, c => { c.Radius = 0.5f; c.IsTrigger = true; });
        Make<BoxCollider2D>("monster", Vector2.Zero, log, c => c.Size = new Vector2(2, 2));

        // The bullet moves 1 unit a frame through the box (x from -3 to 3).
        for (int i = 0; i < 6; i++)
        {
            e.Step();
            bullet.Transform.Position += new Vector3(1, 0, 0);
        }
        Assert.Equal(new[]
        {
            // frame 3: x = -1 (edges overlap by 0.5)
            "3 bullet enter monster", "3 monster enter bullet",
            "4 bullet stay monster", "4 monster stay bullet",
            "5 bullet stay monster", "5 monster stay bullet",
            // frame 6: x = 2, apart
            "6 bullet exit monster", "6 monster exit bullet",
        }, log);
    }

    [Fact]
    public void Every_handler_of_both_objects_hears_and_sees_the_other_tag()
    {
        using var e = Engine();
        var log = new List<string>();
        var hero = Make<BoxCollider2D>("hero", Vector2.Zero, log, c => c.IsTrigger = true);
        var monster = Make<CircleCollider2D>("monster", new Vector2(0.5f, 0), log);
        // The tag must be set before the step, since EnterOnly reads it during the notice. The
        // hero's tag is left alone, which is why the monster's handler expects "Untagged".
        monster.SceneObject.Tag = "Monster";
        var heroEnter = hero.SceneObject.AddComponent<EnterOnly>();
        var monsterEnter = monster.SceneObject.AddComponent<EnterOnly>();
        // A second handler of the same type on the same object, switched off, shows that Enabled
        // is checked per component and not per object.
        var disabled = hero.SceneObject.AddComponent<EnterOnly>();
        disabled.Enabled = false;
        e.Step();
        Assert.Equal(new[] { "Monster" }, heroEnter.Tags);
        Assert.Equal(new[] { "Untagged" }, monsterEnter.Tags);
        Assert.Empty(disabled.Tags);
        // One enter line from each object's journal. The EnterOnly handlers write to their own
        // lists and add nothing here.
        Assert.Equal(2, log.Count);
    }

    [Theory]
    [InlineData(0, 0, false, true)]
    [InlineData(8, 9, false, true)]
    [InlineData(8, 9, true, false)]
    [InlineData(8, 8, true, false)]
    [InlineData(9, 8, true, false)]
    public void The_layer_matrix_decides_which_layers_meet(int layerA, int layerB, bool separate, bool meet)
    {
        using var e = Engine();
        // The pair is written with the lower layer first, while the colliders keep the order of
        // the row. The row 9, 8 therefore shows that the rule set for (8, 9) also holds when the
        // first collider is on the higher layer, and the row 8, 8 that a layer can be kept apart
        // from itself.
        if (separate) Physics.SetLayerCollision(Math.Min(layerA, layerB), Math.Max(layerA, layerB), false);
        var log = new List<string>();
        Make<CircleCollider2D>("a", Vector2.Zero, log, c => c.IsTrigger = true, layerA);
        Make<CircleCollider2D>("b", Vector2.Zero, log, null, layerB);
        e.Step();
        // A meeting pair yields two lines after one step, an enter for each side.
        Assert.Equal(meet ? 2 : 0, log.Count);
    }

    [Fact]
    public void The_layer_matrix_is_restored_by_an_engine_reset()
    {
        // The first engine is disposed at the end of this statement, before the second one starts.
        // The matrix is static, so without a reset in between the separation of layers 3 and 4
        // would carry over.
        using (Engine()) Physics.SetLayerCollision(3, 4, false);
        using var e = Engine();
        Assert.True(Physics.LayersMeet(3, 4));
    }

    [Fact]
    public void Two_solid_colliders_send_nothing()
    {
        using var e = Engine();
        var log = new List<string>();
        Make<CircleCollider2D>("a", Vector2.Zero, log);
        Make<BoxCollider2D>("b", Vector2.Zero, log);
        // Three steps leave room for a stay notice as well as an enter, and neither may appear: at
        // least one collider of a pair has to be a trigger.
        e.Step(3);
        Assert.Empty(log);
    }

    /// <summary>
    /// Each row gives a way for the missile to leave and the lines expected afterwards. Destroying
    /// or deactivating the object silences its own journal, so only the monster hears the exit.
    /// Disabling just the collider leaves the journal active, so both sides hear it.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, string[]> Endings => new()
    {
        { "destroyed", o => SceneObject.Destroy(o), new[] { "2 monster exit missile" } },
        { "deactivated", o => o.SetActive(false), new[] { "2 monster exit missile" } },
        { "collider disabled", o => o.GetComponent<Collider2D>()!.Enabled = false, new[] { "2 missile exit monster", "2 monster exit missile" } },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Exit_is_sent_when_one_side_leaves(string what, Action<SceneObject> end, string[] expected)
    {
        using var e = Engine();
        var log = new List<string>();
        var missile = Make<CircleCollider2D>("missile", Vector2.Zero, log, c => c.IsTrigger = true);
        Make<CircleCollider2D>("monster", Vector2.Zero, log);
        e.Step();
        // Drops the enter lines of frame 1, so that the expected arrays hold only what follows the
        // ending.
        log.Clear();
        end(missile.SceneObject);
        // The exit belongs to frame 2. Frame 3 is run as well to show that it is not sent twice.
        e.Step(2);
        Assert.True(expected.SequenceEqual(log), $"{what}: {string.Join(", ", log)}");
        Assert.Equal(0, Physics.ContactCount);
    }

    [Fact]
    public void A_handler_that_deactivates_its_object_hears_only_the_first_contact()
    {
        using var e = Engine();
        var log = new List<string>();
        var missile = Make<CircleCollider2D>("missile", Vector2.Zero, log, c => c.IsTrigger = true);
        // The missile switches itself off inside its first enter notice, with its overlap with the
        // other monster still pending. That second contact must not be announced to it. The two
        // monsters also overlap each other, but both are solid and so add no lines.
        missile.GetComponent<TriggerJournal>()!.OnEnter = _ => missile.SceneObject.SetActive(false);
        Make<CircleCollider2D>("m1", new Vector2(0.1f, 0), log);
        Make<CircleCollider2D>("m2", new Vector2(-0.1f, 0), log);
        e.Step(2);
        Assert.Single(log, l => l.StartsWith("1 missile enter"));
        // Only the monster whose contact was announced hears it end.
        var entered = log.Where(l => l.Contains(" enter missile")).Select(l => l.Split(' ')[1]).ToList();
        // The second word of a line is the hearer, so "2 m1 exit missile" gives m1. Comparing the
        // two lists of names avoids fixing which monster is met first.
        var exited = log.Where(l => l.Contains(" exit missile")).Select(l => l.Split(' ')[1]).ToList();
        Assert.Equal(entered, exited);
        Assert.DoesNotContain(log, l => l.StartsWith("2 missile"));
    }

    [Fact]
    public void Pooled_objects_enter_again_when_reactivated()
    {
        using var e = Engine();
        var log = new List<string>();
        var coin = Make<CircleCollider2D>("coin", Vector2.Zero, log, c => c.IsTrigger = true);
        Make<CircleCollider2D>("hero", Vector2.Zero, log);
        e.Step();
        // Deactivation ends the contact, so the hero hears an exit in frame 2 while the coin, now
        // inactive, hears nothing. Since the old contact is forgotten, reactivation in the same
        // place counts as a new enter in frame 3, not as a stay.
        coin.SceneObject.SetActive(false);
        e.Step();
        coin.SceneObject.SetActive(true);
        e.Step();
        Assert.Equal(new[] { "1 coin enter hero", "1 hero enter coin", "2 hero exit coin", "3 coin enter hero", "3 hero enter coin" }, log);
    }

    /// <summary>
    /// Adds a collider from the table's plain values. For a circle w is the radius and h is
    /// ignored.
    /// </summary>
    private static Collider2D Shape(SceneObject o, string kind, float w, float h)
    {
        if (kind == "circle") { var c = o.AddComponent<CircleCollider2D>(); c.Radius = w; return c; }
        var b = o.AddComponent<BoxCollider2D>();
        b.Size = new Vector2(w, h);
        return b;
    }

    // Sizes: a circle's radius, or a box's width and height. Object a sits under a scaled parent.
    [Theory]
    [InlineData("circles apart", "circle", 0, 0, 1, 0, 0, 1, 0, "circle", 2.1f, 0, 1, 0, 0, false)]
    [InlineData("circles overlapping", "circle", 0, 0, 1, 0, 0, 1, 0, "circle", 1.9f, 0, 1, 0, 0, true)]
    [InlineData("circle scaled by its parent", "circle", 0, 0, 1, 0, 0, 2, 0, "circle", 2.5f, 0, 1, 0, 0, true)]
    [InlineData("circle offset", "circle", 0, 0, 1, 0, 0, 1, 1, "circle", 2.9f, 0, 1, 0, 0, true)]
    [InlineData("offset turns with the object", "circle", 0, 0, 1, 0, 90, 1, 1, "circle", 2.9f, 0, 1, 0, 0, false)]
    [InlineData("box corner misses circle", "box", 0, 0, 2, 2, 0, 1, 0, "circle", 1.6f, 1.6f, 0.8f, 0, 0, false)]
    [InlineData("box side meets circle", "box", 0, 0, 2, 2, 0, 1, 0, "circle", 1.7f, 0, 0.8f, 0, 0, true)]
    [InlineData("rotated box corner reaches circle", "box", 0, 0, 2, 2, 45, 1, 0, "circle", 1.9f, 0, 0.6f, 0, 0, true)]
    [InlineData("box scaled by its parent", "box", 0, 0, 2, 2, 0, 3, 0, "circle", 3.5f, 0, 0.6f, 0, 0, true)]
    [InlineData("circle inside box", "box", 0, 0, 10, 10, 0, 1, 0, "circle", 1, 1, 0.1f, 0, 0, true)]
    [InlineData("box inside box", "box", 0, 0, 4, 4, 0, 1, 0, "box", 0.5f, 0.5f, 1, 1, 0, true)]
    [InlineData("boxes apart on y", "box", 0, 0, 2, 2, 0, 1, 0, "box", 0, 2.01f, 2, 2, 0, false)]
    [InlineData("rotated box tips meet", "box", 0, 0, 2, 2, 45, 1, 0, "box", 2.7f, 0, 2, 2, 45, true)]
    [InlineData("rotated boxes apart", "box", 0, 0, 2, 2, 45, 1, 0, "box", 2.9f, 0, 2, 2, 45, false)]
    [InlineData("rotated box beside a corner", "box", 0, 0, 2, 2, 45, 1, 0, "box", 2.1f, 2.1f, 2, 2, 0, false)]
    [InlineData("rotated boxes meet", "box", 0, 0, 2, 2, 45, 1, 0, "box", 2.3f, 0, 2, 2, 0, true)]
    public void Shapes_follow_their_transform(string what, string kindA, float ax, float ay, float aw, float ah, float aRotation,
        float parentScale, float aOffsetX, string kindB, float bx, float by, float bw, float bh, float bRotation, bool overlap)
    {
        using var e = Engine();
        var parent = new SceneObject("parent");
        // Only the parent is scaled, so a's size must come through the hierarchy: a radius of 1
        // under a scale of 2 reaches 2, and with b's radius of 1 that covers a distance of 2.5.
        parent.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        var a = new SceneObject("a", parent.Transform);
        a.Transform.Position = new Vector3(ax, ay, 0);
        a.Transform.Rotation = aRotation;
        var ca = Shape(a, kindA, aw, ah);
        // Rows with an offset use a parent scale of 1, so the division leaves their value
        // unchanged. With a turned by 90 degrees the offset (1, 0) points to (0, 1), which is
        // about 3.07 from (2.9, 0) and so beyond the two radii of 1.
        ca.Offset = new Vector2(aOffsetX / parentScale, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(bx, by, 0);
        b.Transform.Rotation = bRotation;
        var cb = Shape(b, kindB, bw, bh);
        Assert.True(overlap == ca.Overlaps(cb), what);
        // Asked from both sides, because mixed shapes must give the same answer whichever collider
        // is the caller.
        Assert.True(overlap == cb.Overlaps(ca), what + " (other way)");
    }

    [Fact]
    public void The_broad_phase_finds_the_same_pairs_as_testing_every_pair()
    {
        using var e = Engine();
        // A fixed seed keeps the layout the same from run to run, so a failure can be repeated.
        Rng.Seed(7);
        var all = new List<Collider2D>();
        int entered = 0;
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("c" + i);
            o.Transform.Position = new Vector3(Rng.Range(-20f, 20f), Rng.Range(-20f, 20f), 0);
            o.Transform.Rotation = Rng.Range(0f, 90f);
            Collider2D c = i % 2 == 0
                ? o.AddComponent<CircleCollider2D>()
                : o.AddComponent<BoxCollider2D>();
            if (c is CircleCollider2D circle) circle.Radius = Rng.Range(0.2f, 1.5f);
            else ((BoxCollider2D)c).Size = new Vector2(Rng.Range(0.2f, 3f), Rng.Range(0.2f, 3f));
            // Every third collider is solid, so the mix contains solid pairs, which must be left
            // out of the count.
            c.IsTrigger = i % 3 != 0;
            o.AddComponent<EnterOnly>();
            all.Add(c);
        }
        // Counts the pairs by brute force before the step. Nothing in the scene moves, so the step
        // sees the same layout. The filter repeats the engine's rule that a pair needs at least
        // one trigger.
        int expected = 0;
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                if ((all[i].IsTrigger || all[j].IsTrigger) && all[i].Overlaps(all[j])) expected++;
        e.Step();
        entered = all.Sum(c => c.GetComponent<EnterOnly>()!.Tags.Count);
        // Guards against a layout so sparse that the comparisons below would prove little.
        Assert.True(expected > 20);
        Assert.Equal(expected, Physics.ContactCount);
        // Each contact is heard once by either side, hence twice the number of pairs.
        Assert.Equal(2 * expected, entered);
    }

    // ----- bodies -----

    [Theory]
    [InlineData(1, 0.04f, 0.096f)]
    [InlineData(5, 0.2f, 0.44f)]
    [InlineData(10, 0.4f, 0.78f)]
    [InlineData(50, 2.0f, -0.1f)] // past the top and below the start
    public void An_impulse_with_gravity_follows_the_arc(int steps, float x, float y)
    {
        // v0 = (2, 5), g = -10, dt = 0.02: y_n = 5 n dt - 10 dt^2 n (n + 1) / 2
        using var e = Engine();
        Physics.Gravity = new Vector2(0, -10);
        var o = new SceneObject("coin");
        var body = o.AddComponent<Rigidbody2D>();
        body.Mass = 2;
        // An impulse changes velocity by itself divided by mass, at once and regardless of the
        // step length: (4, 10) / 2 = (2, 5).
        body.AddForce(new Vector2(4, 10), PushMode.Impulse);
        // Gravity is added to the velocity before the position moves. After one step the velocity
        // is 5 - 0.2 = 4.8 and y is 4.8 * 0.02 = 0.096; moving first would give 0.1.
        e.Step(steps);
        Assert.Equal(x, o.Transform.Position.X, 3);
        Assert.Equal(y, o.Transform.Position.Y, 3);
        Assert.Equal(5 - 10 * 0.02f * steps, body.Velocity.Y, 3);
    }

    [Fact]
    public void A_force_acts_over_one_step_and_bodies_obey_their_flags()
    {
        using var e = Engine();
        var pushed = new SceneObject("pushed").AddComponent<Rigidbody2D>();
        pushed.GravityScale = 0;
        // With the default mass the velocity gained is (-25, 60) * 0.02 = (-0.5, 1.2). The force
        // must be dropped after that step; if it stayed, ten steps would give ten times as much.
        pushed.AddForce(new Vector2(-25, 60)); // over one 0.02 s step
        var frozen = new SceneObject("frozen").AddComponent<Rigidbody2D>();
        frozen.Simulated = false;
        var kinematic = new SceneObject("kinematic").AddComponent<Rigidbody2D>();
        kinematic.IsKinematic = true;
        kinematic.Velocity = new Vector2(1, 0);
        // A kinematic body ignores the impulse and moves by its set velocity alone: 1 * 10 * 0.02
        // = 0.2 on x, and nothing on y.
        kinematic.AddForce(new Vector2(100, 100), PushMode.Impulse);
        e.Step(10);

        Assert.Equal(-0.5f, pushed.Velocity.X, 4);
        Assert.Equal(1.2f, pushed.Velocity.Y, 4);
        Assert.Equal(-0.1f, pushed.Position.X, 4);
        Assert.Equal(Vector2.Zero, frozen.Position);
        Assert.Equal(0.2f, kinematic.Position.X, 4);
        Assert.Equal(0f, kinematic.Position.Y, 4);
    }

    [Fact]
    public void Time_scale_zero_stops_bodies()
    {
        using var e = Engine();
        var body = new SceneObject("b").AddComponent<Rigidbody2D>();
        // Frames still run at a scale of zero, but no simulated time passes for the body, so it
        // must stay exactly at its start.
        Time.TimeScale = 0;
        e.Step(10);
        Assert.Equal(Vector2.Zero, body.Position);
    }
}
