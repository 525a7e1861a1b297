namespace Cinder.Engine.Skeletal;

/// <summary>An animation playing (or queued) on a track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, Animation animation, bool loop)
    {
        TrackIndex = track; Animation = animation; Loop = loop;
    }

    /// <summary>Sets a pooled entry up afresh: no time, no mix, no queue, no listeners.</summary>
    internal void Reuse(int track, Animation animation, bool loop)
    {
        TrackIndex = track; Animation = animation; Loop = loop;
        TimeScale = 1; TrackTime = 0; MixDuration = 0; MixTime = 0; Delay = 0;
        Next = null; MixingFrom = null; CompleteFired = false; Ended = false;
        ClearListeners();
    }

    internal void ClearListeners() { Complete = null; Event = null; }

    public int TrackIndex { get; private set; }
    public Animation Animation { get; private set; }
    public string Name => Animation.Name;
    public bool Loop { get; set; }
    /// <summary>Multiplies the state's time scale for this entry.</summary>
    public float TimeScale { get; set; } = 1;
    /// <summary>Seconds played since the entry started (after scaling).</summary>
    public float TrackTime { get; set; }
    /// <summary>Seconds of the mix from the previous animation (0 = no mix).</summary>
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    /// <summary>For a queued entry: the track time of the entry before it at which it starts.</summary>
    public float Delay { get; internal set; }
    public TrackEntry? Next { get; internal set; }
    public TrackEntry? MixingFrom { get; internal set; }
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;
    internal bool CompleteFired;
    /// <summary>Its end notice has gone out: once no mix reads it either, the state reuses it.</summary>
    internal bool Ended;

    /// <summary>The time within the animation the pose is taken at.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0) return 0;
            return Loop ? TrackTime % d : Math.Min(TrackTime, d);
        }
    }

    /// <summary>Raised each time this entry reaches the end of its animation (once per loop).</summary>
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);
}

/// <summary>
/// Plays animations on numbered tracks over a skeleton: set or queued animations, looping, time
/// scales, short mixes, completion and event notices. <see cref="Update"/> advances time and raises
/// the notices (after the tracks are advanced, so a listener may set a new animation);
/// <see cref="Apply"/> poses a skeleton. An entry is the state's until its end notice: after that
/// (and once no mix reads it) the state reuses it for a later animation, so a caller keeps no
/// entry past its end.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = new();
    private readonly List<(TrackEntry Entry, SkeletonEvent? Event, byte Kind)> _pending = new();
    private readonly List<(TrackEntry Entry, SkeletonEvent? Event, byte Kind)> _dispatching = new();
    private const byte KindStart = 0, KindComplete = 1, KindEvent = 2, KindEnd = 3;
    private readonly Stack<TrackEntry> _free = new();

    private TrackEntry NewEntry(int track, Animation animation, bool loop)
    {
        if (!_free.TryPop(out var e)) return new TrackEntry(track, animation, loop);
        e.Reuse(track, animation, loop);
        return e;
    }

    /// <summary>Takes an ended entry back once nothing plays or mixes from it.</summary>
    private void Release(TrackEntry e)
    {
        if (!e.Ended) return;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var t = _tracks[i];
            if (t == e || t?.MixingFrom == e) return;
        }
        foreach (var p in _pending) if (p.Entry == e) return;
        e.Ended = false;
        e.ClearListeners();
        e.Next = null; e.MixingFrom = null;
        if (_free.Count < 16) _free.Push(e);
    }

    public AnimationState(SkeletonData data) { Data = data; }

    /// <summary>
    /// Sets the state up afresh, as a new state on the same data would be: no tracks, no notices
    /// waiting, no listeners, time scale 1; its entries go back to its pool without end notices.
    /// False (and nothing changed) while it is raising notices.
    /// </summary>
    public bool TryRenew()
    {
        if (_inDispatch) return false;
        Start = null; Complete = null; End = null; Event = null;
        TimeScale = 1;
        for (int i = 0; i < _tracks.Count; i++)
        {
            for (var e = _tracks[i]; e != null; e = e.Next) Recycle(e);
            if (_tracks[i]?.MixingFrom is { } from) Recycle(from);
        }
        foreach (var p in _pending) Recycle(p.Entry);
        _tracks.Clear();
        _pending.Clear();
        return true;
    }

    private void Recycle(TrackEntry e)
    {
        if (_free.Contains(e)) return;
        e.Ended = false;
        e.ClearListeners();
        e.Next = null; e.MixingFrom = null;
        if (_free.Count < 16) _free.Push(e);
    }

    public SkeletonData Data { get; }
    public float TimeScale { get; set; } = 1;
    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public event Action<TrackEntry>? Start;
    /// <summary>An animation reached its end: once for a one-shot, once per loop for a looping one.</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>An entry was replaced or cleared.</summary>
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays an animation now, replacing the track's current one (mixing from it); null when the name is unknown.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var anim = Data.FindAnimation(name);
        if (anim == null) { Log.Warn($"Skeleton {Data.Name} has no animation {name}"); return null; }
        return SetAnimation(track, anim, loop);
    }

    public TrackEntry SetAnimation(int track, Animation animation, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        var entry = NewEntry(track, animation, loop);
        var current = GetCurrent(track);
        if (current != null)
        {
            entry.MixDuration = Data.GetMix(current.Animation.Name, animation.Name);
            if (entry.MixDuration > 0) entry.MixingFrom = current.MixingFrom != null && current.MixTime < current.MixDuration * 0.5f
                ? current.MixingFrom : current;
            if (entry.MixingFrom != null) entry.MixingFrom.MixingFrom = null;
            current.Next = null;
            _pending.Add((current, null, KindEnd));
        }
        SetCurrent(track, entry);
        return entry;
    }

    /// <summary>
    /// Queues an animation after the track's current (and queued) ones. A delay of 0 or less starts it
    /// that many seconds before the end of the previous one's animation (its current loop when it loops).
    /// </summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay = 0)
    {
        var anim = Data.FindAnimation(name);
        if (anim == null) { Log.Warn($"Skeleton {Data.Name} has no animation {name}"); return null; }
        var last = GetCurrent(track);
        if (last == null) return SetAnimation(track, anim, loop);
        while (last.Next != null) last = last.Next;
        var entry = NewEntry(track, anim, loop);
        if (delay <= 0)
        {
            float d = last.Animation.Duration;
            float end = d;
            if (last.Loop && d > 0 && last == GetCurrent(track)) end = (MathF.Floor(last.TrackTime / d) + 1) * d;
            delay = Math.Max(0, end + delay);
        }
        entry.Delay = delay;
        entry.MixDuration = Data.GetMix(last.Animation.Name, anim.Name);
        last.Next = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current == null) return;
        _tracks[track] = null;
        _pending.Add((current, null, KindEnd));
        Dispatch();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    private void SetCurrent(int track, TrackEntry entry)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
        _tracks[track] = entry;
        _pending.Add((entry, null, KindStart));
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the time scales) and raises notices.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e == null) continue;
            float d = delta * e.TimeScale;
            if (e.MixingFrom is { } from)
            {
                from.TrackTime += delta * from.TimeScale;
                e.MixTime += d;
                if (e.MixTime >= e.MixDuration)
                {
                    e.MixingFrom = null;
                    Release(from);
                }
            }
            Advance(e, d);
            if (e.Next is { } next && e.TrackTime >= next.Delay)
            {
                float overflow = e.TrackTime - next.Delay;
                e.Next = null;
                if (next.MixDuration > 0) next.MixingFrom = e;
                _pending.Add((e, null, KindEnd));
                SetCurrent(i, next);
                Advance(next, overflow);
            }
        }
        Dispatch();
    }

    private void Advance(TrackEntry e, float d)
    {
        float before = e.TrackTime;
        float after = before + d;
        e.TrackTime = after;
        if (d <= 0) return;
        float dur = e.Animation.Duration;
        var events = e.Animation.EventArray;
        var fired = e.Animation.FiredArray;
        if (!e.Loop || dur <= 0)
        {
            if (events.Length > 0 && !e.CompleteFired)
            {
                for (int i = 0; i < events.Length; i++)
                {
                    var k = events[i];
                    if (k.Time >= before && (k.Time < after || after >= dur && k.Time <= dur))
                        _pending.Add((e, fired[i], KindEvent));
                }
            }
            if (!e.CompleteFired && after >= dur)
            {
                e.CompleteFired = true;
                _pending.Add((e, null, KindComplete));
            }
            return;
        }
        int first = (int)MathF.Floor(before / dur), last = (int)MathF.Floor(after / dur);
        for (int cycle = first; cycle <= last; cycle++)
        {
            float lo = Math.Max(before - cycle * dur, 0), hi = Math.Min(after - cycle * dur, dur);
            for (int i = 0; i < events.Length; i++)
                if (events[i].Time >= lo && events[i].Time < hi)
                    _pending.Add((e, fired[i], KindEvent));
            if (cycle < last) _pending.Add((e, null, KindComplete));
        }
    }

    private bool _inDispatch;

    private void Dispatch()
    {
        if (_pending.Count == 0 || _inDispatch) return;
        _inDispatch = true;
        try
        {
            while (_pending.Count > 0) DispatchOnce();
        }
        finally { _inDispatch = false; }
    }

    private void DispatchOnce()
    {
        _dispatching.Clear();
        _dispatching.AddRange(_pending);
        _pending.Clear();
        foreach (var (entry, ev, kind) in _dispatching)
        {
            switch (kind)
            {
                case KindStart: Start?.Invoke(entry); break;
                case KindEnd: End?.Invoke(entry); entry.Ended = true; break;
                case KindComplete: entry.RaiseComplete(); Complete?.Invoke(entry); break;
                case KindEvent: entry.RaiseEvent(ev!); Event?.Invoke(entry, ev!); break;
            }
        }
        foreach (var (entry, _, kind) in _dispatching)
            if (kind == KindEnd) Release(entry);
        _dispatching.Clear();
    }

    private float[] _snapshot = Array.Empty<float>();

    /// <summary>
    /// Poses the skeleton: bones from their setup pose, then every track in order. While a mix runs
    /// on track 0, the bones blend from the previous animation's pose to the new one's.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        for (int i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e == null) continue;
            if (e.MixingFrom is not { } from || e.MixDuration <= 0) { e.Animation.Apply(skeleton, e.AnimationTime, 1); continue; }
            float alpha = Math.Clamp(e.MixTime / e.MixDuration, 0, 1);
            from.Animation.Apply(skeleton, from.AnimationTime, 1);
            if (i > 0) { e.Animation.Apply(skeleton, e.AnimationTime, alpha); continue; }
            var bones = skeleton.Bones;
            if (_snapshot.Length < bones.Count * 5) _snapshot = new float[bones.Count * 5];
            for (int b = 0; b < bones.Count; b++)
            {
                var bone = bones[b];
                _snapshot[b * 5] = bone.X; _snapshot[b * 5 + 1] = bone.Y; _snapshot[b * 5 + 2] = bone.Rotation;
                _snapshot[b * 5 + 3] = bone.ScaleX; _snapshot[b * 5 + 4] = bone.ScaleY;
            }
            skeleton.SetBonesToSetupPose();
            e.Animation.Apply(skeleton, e.AnimationTime, 1);
            for (int b = 0; b < bones.Count; b++)
            {
                var bone = bones[b];
                bone.X = Lerp(_snapshot[b * 5], bone.X, alpha);
                bone.Y = Lerp(_snapshot[b * 5 + 1], bone.Y, alpha);
                bone.Rotation = Lerp(_snapshot[b * 5 + 2], bone.Rotation, alpha);
                bone.ScaleX = Lerp(_snapshot[b * 5 + 3], bone.ScaleX, alpha);
                bone.ScaleY = Lerp(_snapshot[b * 5 + 4], bone.ScaleY, alpha);
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
