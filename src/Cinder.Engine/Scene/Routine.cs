using System.Collections;

namespace Cinder.Engine.Scene;

/// <summary>Waits for a span of scaled game time; never ends while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for a span of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes on the first frame the condition holds (tested at once, then each frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A running routine: an <see cref="IEnumerator"/> stepped once per frame on its owner's object.
/// Yield null for the next frame, a <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another <see cref="Routine"/> to wait for it,
/// or an <see cref="IEnumerator"/> to run it nested (its first step at once).
/// </summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new(null, null, null) { IsDone = true };

    // The running enumerator, and the ones waiting on it when routines are nested (a list from a
    // shared pool, only while nested: a plain routine allocates nothing beyond itself).
    private IEnumerator? _top;
    private List<IEnumerator>? _below;
    private object? _wait;
    private double _waitUntil;
    private static readonly Stack<List<IEnumerator>> SpareLists = new();

    internal Routine(Component? owner, IEnumerator? body, string? name)
    {
        Owner = owner;
        Name = name;
        _top = body;
    }

    private void Push(IEnumerator nested)
    {
        if (_below == null) _below = SpareLists.Count > 0 ? SpareLists.Pop() : new List<IEnumerator>(4);
        _below.Add(_top!);
        _top = nested;
    }

    private void Pop()
    {
        if (_below is { Count: > 0 } below)
        {
            _top = below[^1];
            below.RemoveAt(below.Count - 1);
            if (below.Count == 0) ReleaseBelow();
        }
        else _top = null;
    }

    private void ReleaseBelow()
    {
        if (_below == null) return;
        _below.Clear();
        if (SpareLists.Count < 64) SpareLists.Push(_below);
        _below = null;
    }

    public Component? Owner { get; private set; }
    public string? Name { get; private set; }
    public bool IsDone { get; private set; }
    internal int StartedFrame;
    internal IEnumerator? Root;
    // A wrapper whose handle was never given out: it goes back to the scheduler's pool when it ends.
    internal bool Pooled;

    internal void Reuse(Component owner, IEnumerator body, int frame)
    {
        Owner = owner;
        Name = null;
        _top = body;
        Root = body;
        _wait = null;
        IsDone = false;
        StartedFrame = frame;
    }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _top = null;
        ReleaseBelow();
        _wait = null;
    }

    /// <summary>Runs steps until the routine yields something that waits, or ends.</summary>
    internal void Step()
    {
        if (IsDone) return;
        if (_wait != null && !WaitOver()) return;
        _wait = null;
        int guard = 0;
        while (!IsDone && _top != null)
        {
            if (++guard > 10000) throw new InvalidOperationException("Routine nested without yielding");
            var top = _top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) when (EngineCore.CatchComponentErrors)
            {
                Log.Error($"Routine {Name ?? top.GetType().Name} on \"{Owner?.Name}\" threw: {e}");
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                Pop();
                continue; // the parent goes on in the same step
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    return;
                case IEnumerator nested:
                    Push(nested);
                    continue;
                case WaitSeconds ws:
                    _wait = ws;
                    _waitUntil = Time.ScaledTimeD + ws.Seconds;
                    if (WaitOver()) { _wait = null; return; }
                    return;
                case WaitRealSeconds wr:
                    _wait = wr;
                    _waitUntil = Time.RealtimeSinceStartupD + wr.Seconds;
                    return;
                case WaitUntil wu:
                    if (wu.Condition()) continue;
                    _wait = wu;
                    return;
                case WaitWhile ww:
                    if (!ww.Condition()) continue;
                    _wait = ww;
                    return;
                case Routine r:
                    if (r.IsDone) continue;
                    _wait = r;
                    return;
                default:
                    return; // unknown instruction: treat as one frame
            }
        }
        if (_top == null) IsDone = true;
    }

    private bool WaitOver() => _wait switch
    {
        WaitSeconds => Time.ScaledTimeD + 1e-9 >= _waitUntil,
        WaitRealSeconds => Time.RealtimeSinceStartupD + 1e-9 >= _waitUntil,
        WaitUntil wu => wu.Condition(),
        WaitWhile ww => !ww.Condition(),
        Routine r => r.IsDone,
        _ => true,
    };
}

/// <summary>All routines of the world, stepped once per frame after the per-frame calls.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();

    public int Count => _routines.Count;

    private readonly Stack<Routine> _spare = new();

    /// <summary>Starts a routine without a handle: its wrapper is pooled (see <see cref="Component.LaunchRoutine"/>).</summary>
    internal void Launch(Component owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warn($"Routine {body.GetType().Name} not started: \"{owner.Name}\" is inactive");
            return;
        }
        Routine r;
        if (_spare.Count > 0) r = _spare.Pop();
        else r = new Routine(null, null, null) { Pooled = true };
        r.Reuse(owner, body, Time.FrameCount);
        _routines.Add(r);
        r.Step();
    }

    internal Routine Start(Component owner, IEnumerator body, string? name)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warn($"Routine {name ?? body.GetType().Name} not started: \"{owner.Name}\" is inactive");
            return Routine.Finished;
        }
        var r = new Routine(owner, body, name) { StartedFrame = Time.FrameCount, Root = body };
        _routines.Add(r);
        r.Step();
        return r;
    }

    internal void Stop(Component owner, IEnumerator body)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Root == body) r.Stop();
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Name == name) r.Stop();
    }

    internal void StopAllOf(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>Steps each routine alive at the start of the pass once; routines started this frame already ran.</summary>
    internal void StepAll()
    {
        int n = _routines.Count; // routines started during the pass wait for the next frame
        int frame = Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.StartedFrame == frame) continue;
            r.Step();
        }
        // Ended routines leave the list; pooled wrappers (no handle anywhere) are kept for reuse.
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone) { _routines[w++] = r; continue; }
            if (r.Pooled && _spare.Count < 512) { r.Reuse(null!, null!, 0); r.Stop(); _spare.Push(r); }
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }
}
