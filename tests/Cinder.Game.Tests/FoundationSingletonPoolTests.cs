/*
 * Tests the two ways of reaching a single shared component, and the ring-shaped object pool.
 * `Singleton<T>` finds or makes one instance and refuses to give another after a destroy, a scene
 * load or a quit, until a new engine starts. `PersistentInstance.Get` has no such guard: its
 * object outlives scene loads and is replaced once destroyed. `TQStorageObject<T>` fills itself
 * from a registered template and hands its elements out in turn, whether or not they are in use.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Tests.Support;
using TQ.Patten;

namespace Cinder.Game.Tests;

public class FoundationSingletonPoolTests
{
    /// <summary>
    /// Static state is separate for each type argument, so closing the singleton of Lonely leaves
    /// that of Other open within the same test.
    /// </summary>
    public sealed class Lonely : Singleton<Lonely> { }
    public sealed class Other : Singleton<Other> { }

    public sealed class Manager : Component
    {
        /// <summary>
        /// Passed by reference, so that Get can store what it finds or makes and swap it when the
        /// object has been destroyed.
        /// </summary>
        private static Manager? _instance;
        public static Manager instance => PersistentInstance.Get(ref _instance, "Manager");
    }

    public sealed class Pooled : Component { }

    /// <summary>
    /// Leaves out objects marked as destroyed, so a count of 1 means one live object of that name.
    /// </summary>
    private static int Count(string name) => SceneWorld.Current.AllObjects().Count(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void Instance_is_made_once_and_named_after_the_full_type()
    {
        using var e = new HeadlessEngine();
        Assert.False(Singleton<Lonely>.HasInstance);
        // True before anything was made: it says that there is no live instance, not that one has
        // been destroyed.
        Assert.True(Singleton<Lonely>.IsDestroyed);
        string name = typeof(Lonely).FullName!;
        Assert.Equal(0, Count(name)); // reading the flags made nothing

        var a = Lonely.Instance;
        Assert.NotNull(a);
        Assert.Same(a, Lonely.Instance);
        Assert.True(Singleton<Lonely>.HasInstance);
        Assert.Equal(1, Count(name));
        Assert.Equal("Cinder.Game.Tests.FoundationSingletonPoolTests+Lonely", a!.SceneObject.Name);
        // Not persistent, unlike the Manager object, so a scene load takes it away.
        Assert.False(a.SceneObject.Persistent);
    }

    [Fact]
    public void A_component_already_in_the_scene_is_used()
    {
        using var e = new HeadlessEngine();
        var placed = new SceneObject("Placed").AddComponent<Other>();
        Assert.Same(placed, Other.Instance);
        // The search goes by component type, so the object keeps the name "Placed" and none is
        // made under the type's name.
        Assert.Equal(0, Count(typeof(Other).FullName!));
    }

    [Fact]
    public void After_destroy_or_quit_no_instance_is_handed_out_or_made()
    {
        using var e = new HeadlessEngine();
        var a = Lonely.Instance!;
        SceneObject.Destroy(a.SceneObject);
        e.Step();
        Assert.Null(Lonely.Instance);
        Assert.False(Singleton<Lonely>.HasInstance);
        Assert.Equal(0, Count(typeof(Lonely).FullName!));

        // A scene load removes the object too, and closes the singleton for good.
        Assert.NotNull(Other.Instance);
        // An empty scene is enough: the load itself removes the objects of the old one.
        Scenes.Register("Next", () => { });
        Scenes.Load("Next");
        Assert.Null(Other.Instance);
    }

    [Fact]
    public void The_quit_notice_closes_the_singleton()
    {
        using var e = new HeadlessEngine();
        Assert.NotNull(Lonely.Instance);
        // Nothing is destroyed here; the notice alone makes Instance return null, even though one
        // had been handed out.
        EngineCore.NotifyQuit();
        Assert.Null(Lonely.Instance);
    }

    [Fact]
    public void A_fresh_engine_reopens_the_singleton()
    {
        using (var e = new HeadlessEngine())
        {
            SceneObject.Destroy(Lonely.Instance!.SceneObject);
            // Null straight after Destroy, with no frame stepped in between.
            Assert.Null(Lonely.Instance);
        }
        using var e2 = new HeadlessEngine();
        Assert.NotNull(Lonely.Instance);
    }

    [Fact]
    public void Persistent_accessor_finds_or_makes_an_object_kept_across_loads()
    {
        using var e = new HeadlessEngine();
        var m = Manager.instance;
        Assert.Equal("Manager", m.SceneObject.Name);
        Assert.True(m.SceneObject.Persistent);
        Scenes.Register("Next", () => { });
        Scenes.Load("Next");
        Assert.Same(m, Manager.instance);
        Assert.Equal(1, Count("Manager"));

        // Destroyed: the next read makes a fresh one (no quit guard).
        SceneObject.Destroy(m.SceneObject);
        Assert.NotSame(m, Manager.instance);
    }

    /// <summary>
    /// The template has to be registered before Initialize, which looks it up by path. Calling this
    /// twice in one test registers the same path again and still gives two separate pools.
    /// </summary>
    private static TQStorageObject<Pooled> MakePool(int count, Transform parent)
    {
        Resources.RegisterTemplate("Object/Coin", o => o.AddComponent<Pooled>());
        var pool = new TQStorageObject<Pooled>();
        pool.Initialize("Object/Coin", parent, count);
        return pool;
    }

    [Fact]
    public void Pool_hands_out_elements_in_a_ring_starting_at_one()
    {
        using var e = new HeadlessEngine();
        var parent = new SceneObject("Parent").Transform;
        var pool = MakePool(30, parent);
        Assert.Equal(30, pool.size);
        Assert.Equal(30, parent.ChildCount);
        Assert.All(pool.Storage, p =>
        {
            Assert.NotNull(p);
            Assert.False(p!.SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(0, 0, 10), p.Transform.Position);
        });

        // The position moves on before an element is read, so the first draw gives index 1 and
        // index 0 comes 30th: 1 to 29, then 0, then 1 again.
        var order = Enumerable.Range(0, 31).Select(_ => Array.IndexOf(pool.Storage, pool.GetStorageObject())).ToArray();
        Assert.Equal(Enumerable.Range(1, 29).Append(0).Append(1), order);
        Assert.Same(pool.Storage[5], pool.GetStorageObject(5));
    }

    [Fact]
    public void Pool_reuses_active_elements_and_a_pool_of_one_repeats()
    {
        using var e = new HeadlessEngine();
        var parent = new SceneObject("Parent").Transform;
        var pool = MakePool(30, parent);
        // Switches on all 30 elements. Draw 31 still returns index 1, and still active: the pool
        // neither looks for a free element nor resets one, so that is left to the caller.
        for (int i = 0; i < 30; i++) pool.GetStorageObject()!.SceneObject.SetActive(true);
        var again = pool.GetStorageObject()!;
        Assert.Same(pool.Storage[1], again);
        Assert.True(again.SceneObject.ActiveSelf);

        // With one element each step wraps back to index 0.
        var single = MakePool(1, parent);
        Assert.Same(single.Storage[0], single.GetStorageObject());
        Assert.Same(single.Storage[0], single.GetStorageObject());
    }

    [Fact]
    public void Pool_with_a_missing_template_stays_empty_and_logs()
    {
        using var e = new HeadlessEngine();
        var lines = new List<string>();
        Action<LogLevel, string> listen = (_, l) => lines.Add(l);
        Log.Written += listen;
        var pool = new TQStorageObject<Pooled>();
        try { pool.Initialize("Object/Nothing", null, 10); }
        finally { Log.Written -= listen; }
        Assert.Equal(0, pool.size);
        Assert.Null(pool.GetStorageObject());
        Assert.Null(pool.GetStorageObject(3));
        Assert.Contains(lines, l => l.Contains("Object/Nothing"));

        // Initialize with just a count makes empty slots, so size is 4 although there is nothing
        // to hand out: a size above zero does not promise an element.
        var slots = new TQStorageObject<Pooled>();
        slots.Initialize(4);
        Assert.Equal(4, slots.size);
        Assert.Null(slots.GetStorageObject());
    }
}
