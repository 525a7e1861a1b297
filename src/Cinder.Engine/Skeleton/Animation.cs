namespace Cinder.Engine.Skeletal;

/// <summary>How values between two keys are found.</summary>
public enum KeyCurve { Linear, Smooth, Step }

/// <summary>A named set of timelines and its length in seconds.</summary>
public sealed class Animation
{
    private readonly Timeline[] _timelines;
    private readonly EventKey[] _events;

    public Animation(string name, IReadOnlyList<Timeline> timelines, float duration, IReadOnlyList<EventKey> events)
    {
        Name = name; _timelines = timelines.ToArray(); Duration = duration;
        _events = events.OrderBy(e => e.Time).ToArray();
        _fired = Array.ConvertAll(_events, k => new SkeletonEvent(k.Data, k.Time, k.Int, k.Float, k.String));
    }

    // The notice each key raises: it only carries the key's values, so one per key serves every firing.
    private readonly SkeletonEvent[] _fired;

    public string Name { get; }
    public IReadOnlyList<Timeline> Timelines => _timelines;
    /// <summary>Event keys sorted by time.</summary>
    public IReadOnlyList<EventKey> Events => _events;
    internal EventKey[] EventArray => _events;
    /// <summary>The notice of each key of <see cref="EventArray"/>, by the same index.</summary>
    internal SkeletonEvent[] FiredArray => _fired;
    public float Duration { get; }

    /// <summary>Poses the skeleton at a time; <paramref name="alpha"/> blends from the current pose (1 = replace).</summary>
    public void Apply(Skeleton skeleton, float time, float alpha)
    {
        foreach (var t in _timelines) t.Apply(skeleton, time, alpha);
    }
}

/// <summary>An event key: at <see cref="Time"/> the event fires with these values.</summary>
public sealed record EventKey(float Time, EventData Data, int Int, float Float, string? String);

/// <summary>One animated property. Keys are sorted by time.</summary>
public abstract class Timeline
{
    protected Timeline(float[] times, KeyCurve curve) { Times = times; Curve = curve; }

    public float[] Times { get; }
    public KeyCurve Curve { get; }
    public float Duration => Times.Length == 0 ? 0 : Times[^1];

    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>The key at or before <paramref name="time"/> and the blend towards the next (0..1).</summary>
    protected (int Key, float T) Locate(float time)
    {
        var times = Times;
        if (time <= times[0]) return (0, 0);
        int last = times.Length - 1;
        if (time >= times[last]) return (last, 0);
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[lo + 1] - times[lo];
        float t = span > 0 ? (time - times[lo]) / span : 0;
        t = Curve switch
        {
            KeyCurve.Step => 0,
            KeyCurve.Smooth => t * t * (3 - 2 * t),
            _ => t,
        };
        return (lo, t);
    }

    protected static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Bone rotation in degrees, added to the setup rotation.</summary>
public sealed class RotateTimeline(int bone, float[] times, float[] values, KeyCurve curve) : Timeline(times, curve)
{
    public int Bone { get; } = bone;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var b = skeleton.Bones[Bone];
        var (k, t) = Locate(time);
        float v = k + 1 < values.Length ? Lerp(values[k], values[k + 1], t) : values[k];
        b.Rotation = Lerp(b.Rotation, b.Data.Rotation + v, alpha);
    }
}

/// <summary>Bone translation in pixels, added to the setup position.</summary>
public sealed class TranslateTimeline(int bone, float[] times, float[] xs, float[] ys, KeyCurve curve) : Timeline(times, curve)
{
    public int Bone { get; } = bone;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var b = skeleton.Bones[Bone];
        var (k, t) = Locate(time);
        bool inside = k + 1 < xs.Length;
        float x = inside ? Lerp(xs[k], xs[k + 1], t) : xs[k];
        float y = inside ? Lerp(ys[k], ys[k + 1], t) : ys[k];
        b.X = Lerp(b.X, b.Data.X + x, alpha);
        b.Y = Lerp(b.Y, b.Data.Y + y, alpha);
    }
}

/// <summary>Bone scale, multiplied with the setup scale.</summary>
public sealed class ScaleTimeline(int bone, float[] times, float[] xs, float[] ys, KeyCurve curve) : Timeline(times, curve)
{
    public int Bone { get; } = bone;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var b = skeleton.Bones[Bone];
        var (k, t) = Locate(time);
        bool inside = k + 1 < xs.Length;
        float x = inside ? Lerp(xs[k], xs[k + 1], t) : xs[k];
        float y = inside ? Lerp(ys[k], ys[k + 1], t) : ys[k];
        b.ScaleX = Lerp(b.ScaleX, b.Data.ScaleX * x, alpha);
        b.ScaleY = Lerp(b.ScaleY, b.Data.ScaleY * y, alpha);
    }
}

/// <summary>Which attachment a slot shows (null hides it); switches at each key.</summary>
public sealed class AttachmentTimeline(int slot, float[] times, string?[] names) : Timeline(times, KeyCurve.Step)
{
    public int Slot { get; } = slot;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha < 0.5f) return;
        var s = skeleton.Slots[Slot];
        var (k, _) = Locate(time);
        if (time < Times[0]) k = 0;
        var name = names[k];
        s.Attachment = name == null ? null : skeleton.GetAttachment(Slot, name);
    }
}

/// <summary>A slot's colour (RGBA).</summary>
public sealed class ColorTimeline(int slot, float[] times, Color[] colors, KeyCurve curve) : Timeline(times, curve)
{
    public int Slot { get; } = slot;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var s = skeleton.Slots[Slot];
        var (k, t) = Locate(time);
        var c = k + 1 < colors.Length ? Color.Lerp(colors[k], colors[k + 1], t) : colors[k];
        s.Color = Color.Lerp(s.Color, c, alpha);
    }
}
