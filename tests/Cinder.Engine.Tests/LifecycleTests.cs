/*
 * Steps a headless engine frame by frame and compares the hooks, scene changes and routine steps
 * it causes with exact expected results. Each test creates its engine before any object. Probe
 * logs hooks to a static list that outlives a test, so tests that read the list replace it first.
 * The routine tests log from iterators instead, mostly with the frame number, which shows when a
 * step ran.
 */
using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Shared by all probes, so calls on different components fall into one sequence and their
        /// order can be compared.
        /// </summary>
        public static List<string> Calls = new();
        public string Tag = "";
        public Action<Probe>? OnUpdateAction;
        protected internal override void OnCreate() => Calls.Add($"{Tag}:create");
        protected internal override void OnEnable() => Calls.Add($"{Tag}:enable");
        protected internal override void OnStart() => Calls.Add($"{Tag}:start");
        protected internal override void OnFixedUpdate() => Calls.Add($"{Tag}:fixed");
        protected internal override void OnUpdate() { Calls.Add($"{Tag}:update"); OnUpdateAction?.Invoke(this); }
        protected internal override void OnLateUpdate() => Calls.Add($"{Tag}:late");
        protected internal override void OnDisable() => Calls.Add($"{Tag}:disable");
        protected internal override void OnDestroy() => Calls.Add($"{Tag}:destroy");
    }

    /// <summary>
    /// AddComponent on an active object runs create and enable before Tag can be set, so both are
    /// logged with an empty tag. The last two entries are then rewritten: ":create", ":enable"
    /// become "a:create", "a:enable". The object must therefore be active, and nothing else may log
    /// in between.
    /// </summary>
    private static Probe Make(string tag, Action<Probe>? onUpdate = null)
    {
        var o = new SceneObject(tag);
        var p = o.AddComponent<Probe>();
        p.Tag = tag; // set after create: rename the first calls
        Probe.Calls[^2] = $"{tag}:create";
        Probe.Calls[^1] = $"{tag}:enable";
        p.OnUpdateAction = onUpdate;
        return p;
    }

    /// <summary>
    /// The fixed step equals the frame length, so each frame has one. b is made in a's first
    /// update: it is created and enabled at once, but gets no start, update or late call until the
    /// second frame, which opens with b:start.
    /// </summary>
    [Fact]
    public void Objects_made_before_during_and_after_a_frame_get_calls_in_order()
    {
        using var e = new HeadlessEngine(fixedStep: 1f / 60f);
        Probe.Calls = new();
        Probe? during = null;
        Make("a", p => { if (Time.FrameCount == 1 && during == null) during = Make("b"); });
        e.Step();
        Assert.Equal(new[] { "a:create", "a:enable", "a:start", "a:fixed", "a:update", "b:create", "b:enable", "a:late" }, Probe.Calls);
        Probe.Calls.Clear();
        e.Step();
        Assert.Equal(new[] { "b:start", "a:fixed", "b:fixed", "a:update", "b:update", "a:late", "b:late" }, Probe.Calls);
    }

    /// <summary>
    /// Calls follow the order in which components last joined. Without b the order is a, c, d; then
    /// d leaves and b rejoins at the end, giving a, c, b in all three phases. There is no b:start,
    /// since a returning component is not started twice.
    /// </summary>
    [Fact]
    public void Components_that_leave_and_come_back_keep_every_hook_in_order()
    {
        using var e = new HeadlessEngine(fixedStep: 1f / 60f);
        Probe.Calls = new();
        Make("a");
        var b = Make("b");
        Make("c");
        var d = Make("d");
        e.Step();
        b.Enabled = false; // a hole near the front, closed at the frame's end
        e.Step();
        d.Enabled = false; // those after the hole moved up: d still leaves from its own place
        b.Enabled = true;  // comes back after the others
        Probe.Calls.Clear();
        e.Step();
        Assert.Equal(new[] { "a:fixed", "c:fixed", "b:fixed", "a:update", "c:update", "b:update", "a:late", "c:late", "b:late" }, Probe.Calls);
    }

    /// <summary>
    /// a was made first, so it updates first and destroys b before b's turn. By the end of the same
    /// Step, b has had one disable and one destroy.
    /// </summary>
    [Fact]
    public void Destroying_a_sibling_during_update_skips_it_and_tears_down_at_frame_end()
    {
        using var e = new HeadlessEngine();
        Probe.Calls = new();
        Probe? victim = null;
        Make("a", _ => { if (victim != null && !victim.SceneObject.IsDestroyed) SceneObject.Destroy(victim.SceneObject); });
        victim = Make("b");
        e.Step();
        Assert.DoesNotContain("b:update", Probe.Calls);
        Assert.DoesNotContain("b:late", Probe.Calls);
        Assert.Equal(1, Probe.Calls.Count(c => c == "b:disable"));
        Assert.Equal(1, Probe.Calls.Count(c => c == "b:destroy"));
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.Null(SceneObject.Find("b"));
    }

    /// <summary>
    /// The child's own flag is not touched, yet it is disabled with its parent and cannot be found
    /// by name meanwhile. Create appears once and only enable repeats; the entries start with a
    /// colon because Tag stays empty.
    /// </summary>
    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        using var e = new HeadlessEngine();
        Probe.Calls = new();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var probe = child.AddComponent<Probe>();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("c"));
        parent.SetActive(true);
        Assert.Equal(new[] { ":create", ":enable", ":disable", ":enable" }, Probe.Calls);
        Assert.Same(probe, SceneObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Inactive_object_components_are_created_on_first_activation()
    {
        using var e = new HeadlessEngine();
        Probe.Calls = new();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<Probe>();
        Assert.Empty(Probe.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { ":create", ":enable" }, Probe.Calls);
    }

    /// <summary>
    /// The instance is named after the last part of the template path: "Object/Coin" gives
    /// "Coin(Clone)". The parent is never moved, so the x check does not tell a local position from
    /// a world one.
    /// </summary>
    [Fact]
    public void Templates_instantiate_fresh_copies_named_clone()
    {
        using var e = new HeadlessEngine();
        Resources.RegisterTemplate("Object/Coin", o => o.AddComponent<Probe>());
        var t = Resources.LoadTemplate("Object/Coin")!;
        var parent = new SceneObject("parent");
        var a = SceneObject.Instantiate(t, new System.Numerics.Vector3(1, 2, 0), 0, parent.Transform);
        var b = SceneObject.Instantiate(t, parent.Transform);
        Assert.Equal("Coin(Clone)", a.Name);
        Assert.NotSame(a.GetComponent<Probe>(), b.GetComponent<Probe>());
        Assert.Equal(1f, a.Transform.Position.X, 5);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Null(Resources.LoadTemplate("Object/Missing"));
    }

    /// <summary>
    /// Load swaps scenes within the call, so inA is found without a step. LoadAsync with 3 leaves
    /// the old scene in place for two frames and swaps in the third.
    /// </summary>
    [Fact]
    public void Persistent_objects_survive_scene_loads_and_async_loads_finish()
    {
        using var e = new HeadlessEngine();
        Scenes.Register("A", () => new SceneObject("inA"));
        Scenes.Register("B", () => new SceneObject("inB"));
        var keep = new SceneObject("keep");
        SceneObject.DontDestroyOnLoad(keep);
        Scenes.Load("A");
        Assert.NotNull(SceneObject.Find("inA"));
        var op = Scenes.LoadAsync("B", 3);
        e.Step(2);
        Assert.False(op.IsDone);
        Assert.NotNull(SceneObject.Find("inA"));
        e.Step();
        Assert.True(op.IsDone);
        Assert.Null(SceneObject.Find("inA"));
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.NotNull(SceneObject.Find("keep"));
    }

    /// <summary>
    /// 60 frames of 1/60 s make 1 s, and 1 / 0.02 gives 50 fixed steps, so some frames have none.
    /// At time scale 0 no scaled time builds up.
    /// </summary>
    [Fact]
    public void Fixed_steps_follow_the_scaled_frame_time()
    {
        using var e = new HeadlessEngine(fixedStep: 0.02f);
        int calls = 0;
        var o = new SceneObject("f");
        o.AddComponent<FixedCounter>().Hit = () => calls++;
        e.Step(60);
        Assert.Equal(50, calls);
        Time.TimeScale = 0;
        calls = 0;
        e.Step(60);
        Assert.Equal(0, calls);
    }

    private sealed class FixedCounter : Component
    {
        public Action? Hit;
        protected internal override void OnFixedUpdate() => Hit?.Invoke();
    }
}

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Logs the step and the frame it ran in: "r1@1" is the second step, in frame 1. Calling the
    /// method logs nothing, because an iterator's body runs only when stepped.
    /// </summary>
    private static IEnumerator Counter(List<string> log, string tag, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add($"{tag}{i}@{Time.FrameCount}");
            yield return null;
        }
    }

    /// <summary>
    /// The third frame only resumes the loop after its last yield and ends it, so it adds no entry.
    /// </summary>
    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        using var e = new HeadlessEngine();
        var h = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        h.StartRoutine(Counter(log, "r", 3));
        Assert.Equal(new[] { "r0@0" }, log);
        e.Step(3);
        Assert.Equal(new[] { "r0@0", "r1@1", "r2@2" }, log);
    }

    /// <summary>
    /// Outer resumes in frame 1 and starts the inner routine, whose first step runs inside that
    /// call, so inner0 comes before outer. Its next step must wait for frame 2.
    /// </summary>
    [Fact]
    public void Routine_started_inside_another_runs_at_once_and_is_not_stepped_twice()
    {
        using var e = new HeadlessEngine();
        var h = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Outer()
        {
            yield return null;
            h.StartRoutine(Counter(log, "inner", 3));
            log.Add($"outer@{Time.FrameCount}");
            yield return null;
        }
        h.StartRoutine(Outer());
        e.Step(3);
        Assert.Equal(new[] { "inner0@1", "outer@1", "inner1@2", "inner2@3" }, log);
    }

    /// <summary>
    /// The two entries come from the start call and the single step. Reactivating the owner does
    /// not revive the routine.
    /// </summary>
    [Fact]
    public void Deactivating_the_owner_ends_its_routines()
    {
        using var e = new HeadlessEngine();
        var h = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var r = h.StartRoutine(Counter(log, "r", 10));
        e.Step();
        h.SceneObject.SetActive(false);
        h.SceneObject.SetActive(true);
        e.Step(3);
        Assert.True(r.IsDone);
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// 120 frames are 2 s unscaled, enough for the real-time wait of 1 s. Back at scale 1, 61
    /// frames give about 1.017 s, just past the scaled wait.
    /// </summary>
    [Fact]
    public void Scaled_wait_never_ends_at_time_scale_zero_but_a_real_time_wait_does()
    {
        using var e = new HeadlessEngine();
        var h = new SceneObject("h").AddComponent<Host>();
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return new WaitSeconds(1f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitRealSeconds(1f); realDone = true; }
        Time.TimeScale = 0;
        h.StartRoutine(Scaled());
        h.StartRoutine(Real());
        e.Step(120);
        Assert.False(scaledDone);
        Assert.True(realDone);
        Time.TimeScale = 1;
        e.Step(61);
        Assert.True(scaledDone);
    }

    /// <summary>
    /// A yielded iterator runs as a nested routine: n0 in the start call, n1 in frame 1, and in
    /// frame 2 it ends and the parent goes on within that frame.
    /// </summary>
    [Fact]
    public void Nested_routines_conditions_and_stop_by_name()
    {
        using var e = new HeadlessEngine();
        var h = new SceneObject("h").AddComponent<NamedHost>();
        var log = new List<string>();
        bool gate = false;
        IEnumerator Parent()
        {
            yield return Counter(log, "n", 2);
            log.Add($"after-nested@{Time.FrameCount}");
            yield return new WaitUntil(() => gate);
            log.Add("after-gate");
        }
        h.StartRoutine(Parent());
        e.Step(3);
        Assert.Equal(new[] { "n0@0", "n1@1", "after-nested@2" }, log);
        gate = true;
        e.Step();
        Assert.Equal("after-gate", log[^1]);

        // The first tick runs inside the start call and two frames add two more, so Ticks is 3 at
        // the stop.
        h.StartRoutine(nameof(NamedHost.Tick));
        e.Step(2);
        h.StopRoutine(nameof(NamedHost.Tick));
        int ticks = h.Ticks;
        e.Step(3);
        Assert.Equal(ticks, h.Ticks);
        Assert.Equal(3, ticks);
    }

    private sealed class NamedHost : Component
    {
        public int Ticks;
        public IEnumerator Tick() { while (true) { Ticks++; yield return null; } }
    }
}
