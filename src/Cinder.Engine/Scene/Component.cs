using System.Collections;
using System.Reflection;

namespace Cinder.Engine.Scene;

/// <summary>
/// Base of every behaviour that lives on a scene object.
///
/// Call order for one component:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, the first time its object is active in the hierarchy
/// (at once when it is added to an active object).</item>
/// <item><see cref="OnEnable"/>: each time it becomes enabled on an active object (right after OnCreate the first time).</item>
/// <item><see cref="OnStart"/>: once, at the start of the first frame after it was enabled, before any
/// fixed-step or per-frame call reaches it.</item>
/// <item>Each frame: <see cref="OnFixedUpdate"/> per fixed step, <see cref="OnUpdate"/>, its routines,
/// <see cref="OnLateUpdate"/>.</item>
/// <item><see cref="OnDisable"/>: when disabled or its object leaves the active hierarchy (and before destroy).</item>
/// <item><see cref="OnDestroy"/>: once, when it or its object is destroyed (if OnCreate ran).</item>
/// </list>
/// A component enabled during a frame is first updated in the next frame; one disabled or destroyed
/// during a frame gets no further calls in it. <see cref="OnApplicationPause"/>,
/// <see cref="OnApplicationFocus"/> and <see cref="OnApplicationQuit"/> reach every active component.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool Registered;   // enabled in the world (its frame hooks are called)
    internal bool EnableNotified; // OnEnable ran and OnDisable has not
    internal bool InHookLists;  // in the world's lists of the frame hooks it has
    // Its place in each of those lists (-1: not in it).
    internal int UpdateSlot = -1, LateUpdateSlot = -1, FixedUpdateSlot = -1;
    internal HookFlags Hooks;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            SceneObject.Transform.TreeChanged();
            if (!SceneObject.ActiveInHierarchy || !Created) return;
            if (value) NotifyEnable();
            else NotifyDisable();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    // ----- hooks -----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Hooks = HookFlagsCache.For(GetType());
    }

    internal void InternalActivate()
    {
        if (IsDestroyed) return;
        if (!Created)
        {
            Created = true;
            SafeLifeCall(Life.Create);
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (_enabled) NotifyEnable();
    }

    internal void InternalDeactivate()
    {
        if (!Created) return;
        SceneWorld.Current.Routines.StopAllOf(this);
        if (_enabled) NotifyDisable();
    }

    private void NotifyEnable()
    {
        if (EnableNotified) return;
        EnableNotified = true;
        SceneWorld.Current.Register(this);
        SafeLifeCall(Life.Enable);
    }

    private void NotifyDisable()
    {
        if (!EnableNotified) return;
        EnableNotified = false;
        SceneWorld.Current.Unregister(this);
        SafeLifeCall(Life.Disable);
    }

    internal void InternalDestroy()
    {
        if (IsDestroyed) return;
        if (EnableNotified) NotifyDisable();
        IsDestroyed = true;
        SceneObject.ComponentsChanged();
        SceneWorld.Current.Routines.StopAllOf(this);
        if (Created) SafeLifeCall(Life.Destroy);
    }

    internal void SafeCall(Action a, string hook)
    {
        try { a(); }
        catch (Exception e) when (EngineCore.CatchComponentErrors) { ReportHookError(e, hook); }
    }

    internal enum Life { Create, Enable, Disable, Destroy, Start }

    /// <summary>The life-cycle calls, made without a delegate (objects are enabled and pooled at battle rate).</summary>
    internal void SafeLifeCall(Life hook)
    {
        try
        {
            switch (hook)
            {
                case Life.Create: OnCreate(); break;
                case Life.Enable: OnEnable(); break;
                case Life.Disable: OnDisable(); break;
                case Life.Destroy: OnDestroy(); break;
                case Life.Start: OnStart(); break;
            }
        }
        catch (Exception e) when (EngineCore.CatchComponentErrors)
        {
            var name = hook switch
            {
                Life.Create => nameof(OnCreate),
                Life.Enable => nameof(OnEnable),
                Life.Disable => nameof(OnDisable),
                Life.Destroy => nameof(OnDestroy),
                _ => nameof(OnStart),
            };
            if (hook is Life.Create or Life.Start && EngineCore.StartupFailureIsFatal?.Invoke(this) == true)
                Application.FailStartup($"{GetType().Name}.{name} on \"{Name}\" threw {e.GetType().Name}: {e.Message}", e);
            else
                ReportHookError(e, name);
        }
    }

    internal void ReportHookError(Exception e, string hook) => Log.Error($"{GetType().Name}.{hook} on \"{Name}\" threw: {e}");

    /// <summary>The per-frame calls, made without a delegate so that a frame allocates nothing.</summary>
    internal void SafeFrameCall(HookFlags hook)
    {
        try
        {
            switch (hook)
            {
                case HookFlags.Update: OnUpdate(); break;
                case HookFlags.LateUpdate: OnLateUpdate(); break;
                case HookFlags.FixedUpdate: OnFixedUpdate(); break;
            }
        }
        catch (Exception e) when (EngineCore.CatchComponentErrors)
        {
            ReportHookError(e, hook switch
            {
                HookFlags.Update => nameof(OnUpdate),
                HookFlags.LateUpdate => nameof(OnLateUpdate),
                _ => nameof(OnFixedUpdate),
            });
        }
    }

    // ----- routines -----

    /// <summary>Starts a routine on this component's object. Its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneWorld.Current.Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by the named method of this component (no argument or one).</summary>
    public Routine StartRoutine(string methodName, object? argument = null)
    {
        var enumerator = RoutineMethods.Invoke(this, methodName, argument);
        if (enumerator == null)
        {
            Log.Warn($"Routine {GetType().Name}.{methodName} not found");
            return Routine.Finished;
        }
        return SceneWorld.Current.Routines.Start(this, enumerator, methodName);
    }

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine(IEnumerator)"/> does, for a caller that keeps no
    /// handle (effects, timers fired at battle rate): the wrapper is reused once the routine ends.
    /// It can still be stopped by its enumerator or with all the component's routines.
    /// </summary>
    public void LaunchRoutine(IEnumerator routine) => SceneWorld.Current.Routines.Launch(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopRoutine(IEnumerator routine) => SceneWorld.Current.Routines.Stop(this, routine);
    public void StopRoutine(string methodName) => SceneWorld.Current.Routines.StopByName(this, methodName);
    public void StopAllRoutines() => SceneWorld.Current.Routines.StopAllOf(this);

    // ----- lookup shortcuts -----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
}

[Flags]
internal enum HookFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
    /// <summary>Any of the hooks called every frame or fixed step (from the world's lists).</summary>
    EveryFrame = Update | LateUpdate | FixedUpdate,
}

internal static class HookFlagsCache
{
    private static readonly Dictionary<Type, HookFlags> Cache = new();

    public static HookFlags For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var f)) return f;
            f = HookFlags.None;
            if (Overrides(t, nameof(Component.OnUpdate))) f |= HookFlags.Update;
            if (Overrides(t, nameof(Component.OnLateUpdate))) f |= HookFlags.LateUpdate;
            if (Overrides(t, nameof(Component.OnFixedUpdate))) f |= HookFlags.FixedUpdate;
            if (Overrides(t, nameof(Component.OnStart))) f |= HookFlags.Start;
            Cache[t] = f;
            return f;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}

internal static class RoutineMethods
{
    private static readonly Dictionary<(Type, string, bool), (System.Reflection.MethodInfo? Method, bool TakesArgument)> Found = new();

    public static IEnumerator? Invoke(Component c, string name, object? arg)
    {
        var (m, takes) = Find(c.GetType(), name, arg == null);
        if (m == null) return null;
        return takes ? (IEnumerator?)m.Invoke(c, new[] { arg }) : (IEnumerator?)m.Invoke(c, null);
    }

    /// <summary>The named routine method (looked up once per type, name and argument count).</summary>
    private static (System.Reflection.MethodInfo?, bool) Find(Type type, string name, bool noArgument)
    {
        lock (Found)
        {
            if (Found.TryGetValue((type, name, noArgument), out var known)) return known;
            System.Reflection.MethodInfo? found = null;
            bool takes = false;
            const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var t = type; t != null && found == null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(F | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
                    int n = m.GetParameters().Length;
                    if ((n == 0 && noArgument) || n == 1) { found = m; takes = n == 1; break; }
                }
            }
            Found[(type, name, noArgument)] = (found, takes);
            return (found, takes);
        }
    }
}
