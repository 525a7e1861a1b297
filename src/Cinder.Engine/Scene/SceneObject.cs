using System.Numerics;

namespace Cinder.Engine.Scene;

/// <summary>The components of an object, read-only; a loop over them allocates nothing.</summary>
public readonly struct ComponentList(List<Component> list) : IReadOnlyList<Component>
{
    public int Count => list.Count;
    public Component this[int index] => list[index];
    public List<Component>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}

/// <summary>
/// A node of the scene tree: a name, an active flag, a layer, a tag and components.
/// An object is active in the hierarchy only when it and every parent are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _lastActiveInHierarchy;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        World = SceneWorld.Current;
        World.AddRoot(this);
        _lastActiveInHierarchy = true;
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public int Layer
    {
        get => _layer;
        set
        {
            if (value == _layer) return;
            _layer = value;
            LayerChanges++;
        }
    }

    private int _layer;

    /// <summary>Goes up whenever an object is put on another layer (cameras keep which renderables their masks leave out against it).</summary>
    internal static int LayerChanges { get; private set; }
    public string Tag { get; set; } = "Untagged";
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }
    internal SceneWorld? World { get; set; }

    /// <summary>Kept across scene loads.</summary>
    public bool Persistent { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || DestroyPending) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public ComponentList Components => new(_components);

    /// <summary>Changes whenever a component is added, removed or destroyed (lookups cached against it stay exact).</summary>
    internal int ComponentStamp { get; private set; }
    internal void ComponentsChanged()
    {
        ComponentStamp++;
        Transform.TreeChanged();
    }

    /// <summary>A lookup a subsystem keeps on the object (the widget toolkit's widget and panel), valid while <see cref="LookupStamp"/> equals <see cref="ComponentStamp"/>.</summary>
    internal object? Lookup;
    internal int LookupStamp = -1;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        Transform.TreeChanged();
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool was)
    {
        bool now = ActiveInHierarchy;
        if (was == now) return;
        PropagateActive(now);
    }

    private void PropagateActive(bool now)
    {
        // Children whose own flag is off stay inactive and hear nothing.
        if (!_activeSelf && now) return;
        if (_lastActiveInHierarchy == now) return;
        _lastActiveInHierarchy = now;
        // Snapshot: a hook may add components or children (pooled arrays: pools switch objects on and off all the time).
        int nc = _components.Count;
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(nc);
        _components.CopyTo(comps);
        try
        {
            for (int i = 0; i < nc; i++)
            {
                if (now) comps[i].InternalActivate();
                else comps[i].InternalDeactivate();
            }
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
        var children = Transform.Children;
        int nk = children.Count;
        if (nk == 0) return;
        var kids = System.Buffers.ArrayPool<Transform>.Shared.Rent(nk);
        for (int i = 0; i < nk; i++) kids[i] = children[i];
        try
        {
            for (int i = 0; i < nk; i++)
                if (kids[i].SceneObject._activeSelf) kids[i].SceneObject.PropagateActive(now);
        }
        finally { System.Buffers.ArrayPool<Transform>.Shared.Return(kids, clearArray: true); }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        var c = (Component?)Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot create {type}");
        return AddComponent(c);
    }

    private Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}");
        c.Attach(this);
        _components.Add(c);
        ComponentsChanged();
        if (ActiveInHierarchy && !c.IsDestroyed) c.InternalActivate();
        return c;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        ComponentsChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    // ----- lookup, creation and destruction -----

    /// <summary>Finds an active object by name, or by a path "Root/Child/Grandchild".</summary>
    public static SceneObject? Find(string nameOrPath) => SceneWorld.Current.Find(nameOrPath);

    /// <summary>The first component of the type on an active object (inactive ones too when asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => SceneWorld.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => SceneWorld.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Destroys the object at the end of the current frame (at once outside a frame).</summary>
    public static void Destroy(SceneObject? obj) => SceneWorld.Current.Destroy(obj);

    public static void Destroy(Component? component) => SceneWorld.Current.Destroy(component);

    public static void DestroyImmediate(SceneObject? obj) => SceneWorld.Current.DestroyNow(obj);

    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.Persistent = true;
    }

    /// <summary>Builds a fresh copy of a template; the copy is named "&lt;name&gt;(Clone)".</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) =>
        template.Instantiate(parent, null, null);

    public static SceneObject Instantiate(Template template, Vector3 position, float rotation, Transform? parent = null) =>
        template.Instantiate(parent, position, rotation);

    public static bool IsAlive(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public override string ToString() => Name;
}
