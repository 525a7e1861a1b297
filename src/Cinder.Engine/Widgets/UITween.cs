using System.Numerics;
using Cinder.Engine.Scene;

namespace Cinder.Engine.Widgets;

public enum UITweenStyle { Once, Loop, PingPong }
public enum UITweenMethod { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut }

/// <summary>
/// Animates a value from <c>From</c> to <c>To</c> over <see cref="Duration"/> after
/// <see cref="Delay"/>. Enabled means playing; it is stepped after the frame's late updates. The
/// first step after it starts playing only marks the start, so a tween of d seconds reaches its end
/// d seconds after that step. Plays in real time unless <see cref="IgnoreTimeScale"/> is cleared.
/// </summary>
public abstract class UITween : Component
{
    private double _factor;
    private double _delayLeft;
    private bool _started;
    private float _duration = 1f;
    private readonly List<Action> _onFinished = new();

    /// <summary>The tween whose finished notice is being sent.</summary>
    public static UITween? Current { get; private set; }

    public float Duration { get => _duration; set => _duration = float.IsNaN(value) || value < 0 ? 0 : value; }
    public float Delay { get; set; }
    public UITweenStyle Style { get; set; }
    public UITweenMethod Method { get; set; }
    /// <summary>A custom curve of the factor (0..1 to the value mix); replaces <see cref="Method"/>.</summary>
    public Func<float, float>? Curve { get; set; }
    public bool IgnoreTimeScale { get; set; } = true;
    /// <summary>Tweens of one object may be told apart by group.</summary>
    public int Group { get; set; }

    /// <summary>Progress 0..1 (before the curve).</summary>
    public float Factor => (float)_factor;
    /// <summary>+1 playing forward, -1 in reverse.</summary>
    public int Direction { get; private set; } = 1;

    /// <summary>The handlers run once each time the tween ends (Once style).</summary>
    public List<Action> OnFinished => _onFinished;
    public void AddOnFinished(Action a) => _onFinished.Add(a);
    public void SetOnFinished(Action a) { _onFinished.Clear(); _onFinished.Add(a); }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Plays toward the end (forward) or the start, from where it is.</summary>
    public void Play(bool forward)
    {
        Direction = forward ? 1 : -1;
        Enabled = true;
    }

    /// <summary>Goes back to the start of the current direction and shows that value.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _factor = Direction > 0 ? 0 : 1;
        Sample((float)_factor);
    }

    /// <summary>Shows the value at a factor without playing.</summary>
    public void Sample(float factor)
    {
        _factor = Math.Clamp(factor, 0f, 1f);
        Apply(Eval((float)_factor));
    }

    private float Eval(float t)
    {
        if (Curve != null) return Curve(t);
        return Method switch
        {
            UITweenMethod.EaseIn => t * t,
            UITweenMethod.EaseOut => 1 - (1 - t) * (1 - t),
            UITweenMethod.EaseInOut => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
            UITweenMethod.BounceIn => 1 - Bounce(1 - t),
            UITweenMethod.BounceOut => Bounce(t),
            _ => t,
        };
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d; return n * t * t + 0.984375f;
    }

    /// <summary>Sets the animated property for a mixed value (0 gives From, 1 gives To).</summary>
    protected abstract void Apply(float t);

    /// <summary>Copies the property's present value into From / To.</summary>
    public abstract void SetStartToCurrentValue();
    public abstract void SetEndToCurrentValue();

    protected internal override void OnEnable()
    {
        UISystem.Ensure();
        _started = false;
        UISystem.Tweens.Add(this);
    }

    protected internal override void OnDisable() => UISystem.Tweens.Remove(this);

    internal void SafeStep()
    {
        try { Step(); }
        catch (Exception e) when (EngineCore.CatchComponentErrors) { Log.Error($"{GetType().Name} on \"{Name}\" threw: {e}"); }
    }

    private void Step()
    {
        double dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.UnscaledDeltaTime * Time.TimeScale;
        if (!_started)
        {
            _started = true;
            _delayLeft = Delay;
            return;
        }
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        const double eps = 1e-6;
        double step = _duration > 0 ? dt / _duration : 1;
        _factor += step * Direction;
        bool finished = false;
        switch (Style)
        {
            case UITweenStyle.Loop:
                if (_factor > 1) _factor -= Math.Floor(_factor);
                else if (_factor < 0) _factor -= Math.Floor(_factor);
                break;
            case UITweenStyle.PingPong:
                if (_factor > 1) { _factor = 2 - _factor; Direction = -1; }
                else if (_factor < 0) { _factor = -_factor; Direction = 1; }
                _factor = Math.Clamp(_factor, 0, 1);
                break;
            default:
                if (_factor >= 1 - eps && Direction > 0) { _factor = 1; finished = true; }
                else if (_factor <= eps && Direction < 0) { _factor = 0; finished = true; }
                break;
        }
        Apply(Eval((float)_factor));
        if (!finished) return;
        Enabled = false;
        var prev = Current;
        Current = this;
        try
        {
            for (int i = 0; i < _onFinished.Count; i++)
            {
                try { _onFinished[i](); }
                catch (Exception e) when (EngineCore.CatchComponentErrors) { Log.Error($"Tween finished handler on \"{Name}\" threw: {e}"); }
            }
        }
        finally { Current = prev; }
    }

    /// <summary>The first tween of a kind on an object or below it (inactive ones included).</summary>
    public static T? FindInChildren<T>(SceneObject obj) where T : UITween => obj.GetComponentInChildren<T>(true);

    /// <summary>Adds or reuses a tween on an object, sets its duration, and plays it forward from the start.</summary>
    protected static T Begin<T>(SceneObject obj, float duration) where T : UITween, new()
    {
        var t = obj.GetComponent<T>() ?? obj.AddComponent<T>();
        t.Duration = duration;
        t.Style = UITweenStyle.Once;
        t.Direction = 1;
        t._factor = 0;
        t._started = false;
        t.Enabled = true;
        return t;
    }
}

public sealed class UITweenPosition : UITween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    protected override void Apply(float t) => Transform.LocalPosition = Vector3.Lerp(From, To, t);
    public override void SetStartToCurrentValue() => From = Transform.LocalPosition;
    public override void SetEndToCurrentValue() => To = Transform.LocalPosition;

    public static UITweenPosition Begin(SceneObject obj, float duration, Vector3 to)
    {
        var t = Begin<UITweenPosition>(obj, duration);
        t.From = obj.Transform.LocalPosition; t.To = to;
        if (duration <= 0) { t.Sample(1); t.Enabled = false; }
        return t;
    }
}

/// <summary>Rotation about z in degrees.</summary>
public sealed class UITweenRotation : UITween
{
    public float From { get; set; }
    public float To { get; set; }
    protected override void Apply(float t) => Transform.LocalRotation = From + (To - From) * t;
    public override void SetStartToCurrentValue() => From = Transform.LocalRotation;
    public override void SetEndToCurrentValue() => To = Transform.LocalRotation;

    public static UITweenRotation Begin(SceneObject obj, float duration, float to)
    {
        var t = Begin<UITweenRotation>(obj, duration);
        t.From = obj.Transform.LocalRotation; t.To = to;
        return t;
    }
}

public sealed class UITweenScale : UITween
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;
    protected override void Apply(float t) => Transform.LocalScale = Vector3.Lerp(From, To, t);
    public override void SetStartToCurrentValue() => From = Transform.LocalScale;
    public override void SetEndToCurrentValue() => To = Transform.LocalScale;

    public static UITweenScale Begin(SceneObject obj, float duration, Vector3 to)
    {
        var t = Begin<UITweenScale>(obj, duration);
        t.From = obj.Transform.LocalScale; t.To = to;
        return t;
    }
}

/// <summary>The alpha of the object's widget, or of its panel when it has no widget.</summary>
public sealed class UITweenAlpha : UITween
{
    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    public float Value
    {
        get => GetComponent<UIWidget>()?.Alpha ?? GetComponent<UIPanel>()?.Alpha ?? 1f;
        set
        {
            if (GetComponent<UIWidget>() is { } w) w.Alpha = value;
            else if (GetComponent<UIPanel>() is { } p) p.Alpha = value;
        }
    }

    protected override void Apply(float t) => Value = From + (To - From) * t;
    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;

    public static UITweenAlpha Begin(SceneObject obj, float duration, float to)
    {
        var t = Begin<UITweenAlpha>(obj, duration);
        t.From = t.Value; t.To = to;
        return t;
    }
}

/// <summary>The colour of the object's widget.</summary>
public sealed class UITweenColor : UITween
{
    public Color From { get; set; } = Color.White;
    public Color To { get; set; } = Color.White;
    protected override void Apply(float t) { if (GetComponent<UIWidget>() is { } w) w.Color = Color.Lerp(From, To, t); }
    public override void SetStartToCurrentValue() => From = GetComponent<UIWidget>()?.Color ?? From;
    public override void SetEndToCurrentValue() => To = GetComponent<UIWidget>()?.Color ?? To;

    public static UITweenColor Begin(SceneObject obj, float duration, Color to)
    {
        var t = Begin<UITweenColor>(obj, duration);
        t.From = obj.GetComponent<UIWidget>()?.Color ?? Color.White; t.To = to;
        return t;
    }
}
