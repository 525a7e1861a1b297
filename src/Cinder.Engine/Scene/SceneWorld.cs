namespace Cinder.Engine.Scene;

/// <summary>
/// The live scene: root objects, the update lists, deferred destruction, routines and scene loads.
/// One world exists at a time (<see cref="Current"/>); <see cref="EngineCore.Reset"/> makes a new one.
/// </summary>
public sealed class SceneWorld
{
    private static SceneWorld? _current;
    public static SceneWorld Current => _current ??= new SceneWorld();
    internal static void ReplaceCurrent(SceneWorld w) => _current = w;

    private readonly List<SceneObject> _roots = new();
    // Each frame hook's list holds only the enabled components that have that hook: most
    // components (widgets, colliders, renderers) have none and cost the frame nothing.
    private readonly HookList _update = new(HookFlags.Update);
    private readonly HookList _lateUpdate = new(HookFlags.LateUpdate);
    private readonly HookList _fixedUpdate = new(HookFlags.FixedUpdate);
    private readonly List<Component> _pendingAdd = new();
    private List<Component> _pendingStart = new();
    private List<Component> _starting = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _destroyComponentQueue = new();

    public RoutineScheduler Routines { get; } = new();
    internal SceneObject? StagingRoot { get; set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>True between the start and end of a frame (destroy is deferred then).</summary>
    public bool InFrame { get; internal set; }

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    // ----- update lists -----

    internal void Register(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        if ((c.Hooks & HookFlags.EveryFrame) != 0) _pendingAdd.Add(c);
        if (!c.Started) _pendingStart.Add(c);
    }

    internal void Unregister(Component c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (c.InHookLists)
        {
            c.InHookLists = false;
            _update.Leave(c);
            _lateUpdate.Leave(c);
            _fixedUpdate.Leave(c);
        }
        else if ((c.Hooks & HookFlags.EveryFrame) != 0) _pendingAdd.Remove(c);
    }

    /// <summary>Frame start: components enabled since the last frame join, then get their start call.</summary>
    internal void BeginFrame()
    {
        InFrame = true;
        if (_pendingAdd.Count > 0)
        {
            foreach (var c in _pendingAdd)
            {
                if (!c.Registered || c.InHookLists) continue;
                c.InHookLists = true;
                _update.Join(c);
                _lateUpdate.Join(c);
                _fixedUpdate.Join(c);
            }
            _pendingAdd.Clear();
        }
        if (_pendingStart.Count > 0)
        {
            // A start call may enable more components: they start next frame.
            // The pending list is taken whole; starts made meanwhile join a fresh one.
            var starting = _pendingStart;
            _pendingStart = _starting;
            _starting = starting;
            _pendingStart.Clear();
            foreach (var c in starting)
            {
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) { continue; }
                c.Started = true;
                if ((c.Hooks & HookFlags.Start) != 0) c.SafeLifeCall(Component.Life.Start);
            }
            // Those skipped because they were disabled again start when next enabled.
            foreach (var c in starting) if (!c.Started && !c.IsDestroyed && c.Registered) _pendingStart.Add(c);
            starting.Clear();
        }
    }

    internal void RunFixedUpdate() => _fixedUpdate.Run();

    internal void RunUpdate() => _update.Run();

    internal void RunLateUpdate() => _lateUpdate.Run();

    /// <summary>Frame end: deferred destruction runs, the hook lists are compacted.</summary>
    internal void EndFrame()
    {
        int guard = 0;
        while ((_destroyQueue.Count > 0 || _destroyComponentQueue.Count > 0) && guard++ < 16)
        {
            var objs = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objs) DestroyNow(o);
            var comps = _destroyComponentQueue.ToArray();
            _destroyComponentQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
        _update.Compact();
        _lateUpdate.Compact();
        _fixedUpdate.Compact();
        InFrame = false;
    }

    /// <summary>
    /// The components called at one frame hook, in the order they were enabled. One disabled during
    /// a frame leaves a hole (the calls of that frame go on past it), closed at the frame's end.
    /// </summary>
    private sealed class HookList(HookFlags hook)
    {
        private readonly List<Component?> _items = new();
        private int _holes, _firstHole = int.MaxValue;

        private ref int SlotOf(Component c)
        {
            if (hook == HookFlags.Update) return ref c.UpdateSlot;
            if (hook == HookFlags.LateUpdate) return ref c.LateUpdateSlot;
            return ref c.FixedUpdateSlot;
        }

        public void Join(Component c)
        {
            if ((c.Hooks & hook) == 0) return;
            SlotOf(c) = _items.Count;
            _items.Add(c);
        }

        public void Leave(Component c)
        {
            ref int slot = ref SlotOf(c);
            if (slot < 0) return;
            _items[slot] = null;
            if (slot < _firstHole) _firstHole = slot;
            slot = -1;
            _holes++;
        }

        public void Run()
        {
            // Those enabled during the calls join at the next frame's start: the count stands.
            int n = _items.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c == null || !c.Started) continue;
                c.SafeFrameCall(hook);
            }
        }

        public void Compact()
        {
            if (_holes == 0) return;
            // Only what lies after the first hole moves (written through the span: no per-element type check).
            var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
            int w = _firstHole;
            for (int r = _firstHole; r < items.Length; r++)
            {
                var c = items[r];
                if (c == null) continue;
                SlotOf(c) = w;
                items[w++] = c;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
            _firstHole = int.MaxValue;
        }
    }

    // ----- destruction -----

    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        if (!InFrame) { DestroyNow(obj); return; }
        // Leaves the frame at once (no further calls), torn down at the frame's end.
        bool was = obj.ActiveInHierarchy;
        obj.DestroyPending = true;
        obj.Transform.TreeChanged();
        obj.OnHierarchyActiveMaybeChanged(was);
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        if (!InFrame) { DestroyComponentNow(c); return; }
        if (c.EnableNotified) { c.Enabled = false; }
        _destroyComponentQueue.Add(c);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.InternalDestroy();
        c.SceneObject.RemoveComponent(c);
    }

    public void DestroyNow(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        bool was = obj.ActiveInHierarchy;
        obj.DestroyPending = true;
        obj.Transform.TreeChanged();
        obj.OnHierarchyActiveMaybeChanged(was);
        TearDown(obj);
        var parent = obj.Transform.Parent;
        if (parent != null) parent.DetachChild(obj.Transform);
        else _roots.Remove(obj);
    }

    private void TearDown(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) TearDown(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) c.InternalDestroy();
        obj.IsDestroyed = true;
    }

    // ----- lookup -----

    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/');
            int slash = parts.IndexOf('/');
            string rootName = parts[..slash];
            foreach (var r in _roots)
            {
                if (r.Name != rootName || !r.ActiveInHierarchy) continue;
                var t = r.Transform.Find(parts[(slash + 1)..]);
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var r in _roots)
        {
            var f = FindActive(r, nameOrPath);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindActive(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            var f = r.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
            if (!r.IsDestroyed) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Every object reachable from the roots, depth first (for tools and tests).</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    // ----- notices -----

    internal void Broadcast(Action<Component> call)
    {
        foreach (var o in AllObjects().ToArray())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components.ToArray())
                if (c.IsActiveAndEnabled && c.Created) c.SafeCall(() => call(c), "notice");
        }
    }

    /// <summary>Removes every object that is not persistent (a scene load).</summary>
    internal void ClearNonPersistent()
    {
        foreach (var r in _roots.ToArray())
            if (!r.Persistent) DestroyNow(r);
    }

    internal void DestroyAll()
    {
        foreach (var r in _roots.ToArray()) DestroyNow(r);
        Routines.Clear();
    }
}
