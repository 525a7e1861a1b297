using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Physics2D;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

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
