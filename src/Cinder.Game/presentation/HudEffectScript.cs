using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;

namespace Cinder.Game.Presentation;

/// <summary>The number component of the floating-number templates: the tweens the effect service restarts.</summary>
public sealed class HudEffectScript : Component
{
    public UITweenAlpha? TA;
    public UITweenPosition? TP;
    public UILabel? mLabel;
    public SceneObject? ParentObject;

    /// <summary>Records the anchor object (kept for the record; nothing follows it).</summary>
    public void SetParentObject(SceneObject? obj) => ParentObject = obj;
}

/// <summary>
/// The hero-number component: the number drifts left and bobs up and back down over its short life.
/// <see cref="Reset"/> starts the motion again from its first place.
/// </summary>
public sealed class HeroHudEffectScript : Component
{
    /// <summary>Left drift per fixed step, in UI units per second of fixed time.</summary>
    public const float DriftSpeed = 350f;

    public Transform? mTrans;
    public float StartTime;
    private Vector3 _home;
    private bool _homeKnown;

    public void Reset()
    {
        StartTime = Time.RealtimeSinceStartup;
        // Every reuse starts where the template put the number, not where the last use left it.
        if (mTrans != null && _homeKnown) mTrans.LocalPosition = _home;
    }

    protected override void OnStart() => RecordHome();

    private void RecordHome()
    {
        if (_homeKnown || mTrans == null) return;
        _home = mTrans.LocalPosition;
        _homeKnown = true;
    }

    protected override void OnLateUpdate()
    {
        if (mTrans == null || mTrans.SceneObject.IsDestroyed) return;
        RecordHome();
        var p = mTrans.LocalPosition;
        p.X -= DriftSpeed * Time.FixedDeltaTime;
        p.Y = _home.Y + Util.GetSin(90, StartTime, 100, 0.3f);
        mTrans.LocalPosition = p;
    }
}
