using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Physics2D;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

/// <summary>
/// The hero's damage and miss texts: they drift left a constant step per frame and bob with a
/// height of 100 and a period of 1.2 s of real time.
/// </summary>
public sealed class HeroHudEffectScript : Component
{
    public UILabel? DamageLabel;
    public Transform? mTrans;
    public float StartTime;
    public float Y;

    protected override void OnCreate() => mTrans ??= Transform;

    protected override void OnStart()
    {
        StartTime = Time.RealtimeSinceStartup;
        if (mTrans != null) Y = mTrans.LocalPosition.Y;
    }

    /// <summary>Restarts the bob (the effect service reuses the text).</summary>
    public void Reset() => StartTime = Time.RealtimeSinceStartup;

    protected override void OnLateUpdate()
    {
        if (mTrans == null) return;
        var p = mTrans.LocalPosition;
        mTrans.LocalPosition = new Vector3(p.X - 350f * Time.FixedDeltaTime, Y + Util.GetSin(90f, StartTime, 100f, 0.3f), p.Z);
    }
}

/// <summary>The dash text: pushed once up and to the left, the physics moves it from then on.</summary>
public sealed class HeroDashHudEffectScript : Component
{
    public UILabel? DamageLabel;
    public Rigidbody2D? Body;

    protected override void OnStart()
    {
        Body ??= GetComponent<Rigidbody2D>();
        Body?.AddForce(new Vector2(-25f, 60f));
    }
}

/// <summary>A monster's damage, miss or fairy-critical text: it keeps its owner; the effect service plays its tweens.</summary>
public sealed class HudEffectScript : Component
{
    private SceneObject? _owner;
    public UITweenAlpha? TA;
    public UITweenPosition? TP;

    public SceneObject? Owner => _owner;

    public void SetParentObject(SceneObject? parent) => _owner = parent;
}

/// <summary>The head-shot text: it keeps its owner.</summary>
public sealed class HeadShotEffectScript : Component
{
    private SceneObject? _owner;

    public SceneObject? Owner => _owner;

    public void SetParentObject(SceneObject? parent) => _owner = parent;
}

/// <summary>The pointing hand of the tutorial: an animation of it can play the key-press effect.</summary>
public sealed class HandPointScript : Component
{
    public Transform? position;

    public void PlayPressEffect()
    {
        var p = position?.LocalPosition ?? Transform.LocalPosition;
        DataManager.instance.Effects?.PlayEffect(DefineEnum.EffectType.KeyPress, Transform.Parent?.TransformPoint(p) ?? p);
    }
}
