using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Physics2D;
using Cinder.Engine.Scene;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>Shared helpers of the flying projectiles.</summary>
internal static class Flight
{
    /// <summary>Frame time at the game's speed (stands still while paused).</summary>
    public static float ScaledDelta => Time.DeltaTime * DataManager.instance.GameSpeed;

    /// <summary>A monster's local position raised by half its height (its rectangle's height).</summary>
    public static Vector3 Chest(IMonster m)
    {
        var p = m.Monstertransform.LocalPosition;
        var r = m.MonsterRect;
        return new Vector3(p.X, p.Y + (r.W - r.Y) * 0.5f, p.Z);
    }

    /// <summary>The monster that carries a collider tagged "Monster"; null for anything else.</summary>
    public static IMonster? MonsterOf(Collider2D other) =>
        other.Tag == "Monster" ? other.SceneObject.GetComponent<IMonster>() ?? other.GetComponentInParent<IMonster>() : null;
}

/// <summary>
/// The hero's bullet: it flies to a monster in a straight line that follows the target while it
/// lives (700 units per 0.2 s of game time), or to the landing point when no monster is on screen.
/// </summary>
public sealed class HeroMissile : Component
{
    public const float BaseTime = 0.2f;

    public readonly SpriteSlot BackMissileRenderer = new();
    public readonly SpriteSlot FrontMissileRenderer = new();
    public readonly SpriteSlot[] BackDoubleMissileRenderer = [new(), new()];
    public readonly SpriteSlot[] FrontDoubleMissileRenderer = [new(), new()];

    /// <summary>Holder of the double-shot look and the object of the front single-shot layer (both optional).</summary>
    public SceneObject? DoubleMissileParent;
    public SceneObject? FrontMissileObject;

    /// <summary>This bullet is a double shot: it hits with the double-attack method.</summary>
    public bool DoubleAttackFlag;

    /// <summary>The back single-shot layer draws.</summary>
    public bool BackMissileEnabled { get; private set; } = true;

    public bool IsDouble => DoubleAttackFlag;

    /// <summary>The monster it flies to; null for a shot at the ground.</summary>
    public IMonster? Target { get; private set; }

    /// <summary>Launches so far (each launch restarts the flight).</summary>
    public int Launches { get; private set; }

    /// <summary>Switches between the single and the double look.</summary>
    public void DoubleSetting(bool flag)
    {
        DoubleAttackFlag = flag;
        DoubleMissileParent?.SetActive(flag);
        FrontMissileObject?.SetActive(!flag);
        BackMissileEnabled = !flag;
    }

    /// <summary>Shows the picture the game state chose for the bullet, when it has a widget to show it.</summary>
    private void ApplyLook()
    {
        if (GetComponentInChildren<Cinder.Engine.Widgets.UISprite>(true) is { } ui && FrontMissileRenderer.sprite is { } s)
        {
            ui.Sprite = s;
            ui.Color = BackMissileRenderer.color;
        }
    }

    // The flight, stepped once a frame from the frame after its launch; nothing is allocated.
    private int _flying; // 0 none, 1 at a monster, 2 to the ground
    private Vector3 _start, _gap;
    private float _flight, _clock;
    private int _launchFrame;

    /// <summary>Flies at a monster; with none the bullet is put away at once.</summary>
    public void ShootMissile(IMonster? ArriavalObject)
    {
        ApplyLook();
        Target = ArriavalObject;
        Launches++;
        SceneObject.SetActive(true);
        if (ArriavalObject == null)
        {
            _flying = 0;
            SceneObject.SetActive(false);
            return;
        }
        Begin(1, Flight.Chest(ArriavalObject));
    }

    /// <summary>Flies to the landing point; it hits nothing.</summary>
    public void ShootMissile()
    {
        ApplyLook();
        Target = null;
        Launches++;
        SceneObject.SetActive(true);
        var land = (DataManager.instance.GM as IHeroField)?.LandShootPos;
        Begin(2, land != null ? land.LocalPosition : Transform.LocalPosition);
    }

    private void Begin(int mode, Vector3 arrival)
    {
        _flying = mode;
        _start = Transform.LocalPosition;
        _gap = arrival - _start;
        _flight = FlightTime(BaseTime, _gap.X);
        _clock = 0f;
        _launchFrame = Time.FrameCount;
    }

    /// <summary>Flight time over a horizontal gap: 700 units per base time; a target behind takes a tenth.</summary>
    public static float FlightTime(float baseTime, float gapX) => gapX < 0 ? baseTime * 0.1f : baseTime * (gapX / 700f);

    protected override void OnUpdate()
    {
        if (_flying != 0 && Time.FrameCount != _launchFrame) Advance();
    }

    protected override void OnDisable() => _flying = 0;

    private void Advance()
    {
        _clock += Flight.ScaledDelta;
        float p = _flight > 0f ? _clock / _flight : 1f;
        var target = Target;
        if (p < 1f)
        {
            if (_flying == 1 && target != null && target.Stat.HP > 0) _gap = Flight.Chest(target) - _start;
            Transform.LocalPosition = new Vector3(_start.X + _gap.X * p, _start.Y + _gap.Y * p, _start.Z);
            return;
        }
        Transform.LocalPosition = new Vector3(_start.X + _gap.X, _start.Y + _gap.Y, _start.Z);
        var dm = DataManager.instance;
        int mode = _flying;
        _flying = 0;
        if (mode == 1 && target != null)
        {
            dm.Effects?.PlayEffect(DefineEnum.EffectType.GunMissileEffect, target.Monstertransform.Position);
            dm.AttackToMonster(DoubleAttackFlag ? DefineEnum.HeroAttackMethodType.DoubleAttack : DefineEnum.HeroAttackMethodType.Gun, target, 0);
        }
        else dm.Effects?.PlayEffect(DefineEnum.EffectType.GunMissileEffect, Transform.Position);
        SceneObject.SetActive(false);
    }
}

/// <summary>
/// A drone or mini-drone missile: a curved, accelerating flight that follows its target (0.7 s of
/// game time whatever the distance), or a straight one (700 units per 0.3 s). It hits the first
/// monster it touches on the way, or its target on arrival.
/// </summary>
public sealed class BonusMissile : Component, ITriggerHandler
{
    public const float CurvedBaseTime = 0.7f;
    public const float DirectBaseTime = 0.3f;

    public readonly SpriteSlot spriteRenderer = new();

    /// <summary>No swing at all.</summary>
    public bool MissileDirectFlag;

    /// <summary>The sideways swing goes down instead of up.</summary>
    public bool MissileDirection;

    /// <summary>−1 for the attacker fairy's missile, the mini drone's index otherwise.</summary>
    public int MiniDroneIndex = -1;

    public int MiniIndex => MiniDroneIndex;

    public IMonster? Target { get; private set; }

    /// <summary>The swing side it was launched with.</summary>
    public bool LaunchDirection { get; private set; }

    public bool DegreeFlag { get; private set; }

    /// <summary>A straight mini-drone shot.</summary>
    public bool Direct { get; private set; }

    public int Launches { get; private set; }

    private bool _flying;

    // The flight, stepped once a frame from the frame after its launch; nothing is allocated.
    private Vector3 _start, _arrival;
    private float _baseTime, _clock, _p, _angle, _rateX, _rateY, _arc;
    private int _launchFrame;

    /// <summary>The attacker fairy's shot.</summary>
    public void ShootMissile(IMonster? ArriavalObject, bool direction)
    {
        MiniDroneIndex = -1;
        Begin(ArriavalObject, direction, true, false);
        StartCurved(CurvedBaseTime, true);
    }

    /// <summary>A curved mini-drone shot.</summary>
    public void ShootMissile(IMonster? ArriavalObject, bool direction, int index, bool degreeFlag)
    {
        MiniDroneIndex = index;
        Begin(ArriavalObject, direction, degreeFlag, false);
        StartCurved(CurvedBaseTime, degreeFlag);
    }

    /// <summary>A straight mini-drone shot.</summary>
    public void ShootDirectMissile(IMonster? ArriavalObject, bool direction, int index, bool degreeFlag)
    {
        MiniDroneIndex = index;
        Begin(ArriavalObject, direction, degreeFlag, true);
        Transform.LocalRotation = 0f;
        _start = Transform.LocalPosition + new Vector3(0.05f, 0f, 0f);
        if (Target == null)
        {
            Finish();
            return;
        }
        _arrival = Target.Monstertransform.LocalPosition;
        float gapX = _arrival.X - _start.X;
        _baseTime = gapX < 0f ? DirectBaseTime * 0.1f : DirectBaseTime * (gapX / 700f);
    }

    private void Begin(IMonster? target, bool direction, bool degreeFlag, bool direct)
    {
        if (GetComponentInChildren<Cinder.Engine.Widgets.UISprite>(true) is { } ui && spriteRenderer.sprite is { } s) ui.Sprite = s;
        Target = target;
        MissileDirection = direction;
        LaunchDirection = direction;
        DegreeFlag = degreeFlag;
        Direct = direct;
        Launches++;
        SceneObject.SetActive(true);
        _flying = true;
        _clock = 0f;
        _p = 0f;
        _launchFrame = Time.FrameCount;
    }

    private void StartCurved(float baseTime, bool degreeFlag)
    {
        _start = Transform.LocalPosition;
        if (Target == null)
        {
            Finish();
            return;
        }
        _baseTime = baseTime;
        _arrival = Target.Monstertransform.LocalPosition;
        _angle = degreeFlag ? LaunchAngle(_arrival.X - _start.X) : 0f;
        _rateX = _rateY = 0f;
        _arc = Rng.Range(1f, 3f);
        Transform.LocalRotation = _angle;
    }

    /// <summary>The launch angle towards a gap: level at 800 units or more, down to −80 degrees at none.</summary>
    public static float LaunchAngle(float gapX)
    {
        float r = gapX / 800f;
        return r < 1f ? (1f - r) * -80f : 0f;
    }

    protected override void OnUpdate()
    {
        if (_flying && Time.FrameCount != _launchFrame) Advance();
    }

    protected override void OnDisable() => _flying = false;

    private void Advance()
    {
        var target = Target!;
        if (Direct)
        {
            _clock += Flight.ScaledDelta;
            float p = _baseTime > 0f ? _clock / _baseTime : 1f;
            if (p < 1f)
            {
                if (target.Stat.HP > 0) _arrival = target.Monstertransform.LocalPosition;
                var gap = _arrival - _start;
                Transform.LocalPosition = new Vector3(_start.X + gap.X * p, _start.Y + gap.Y * p, _start.Z);
                return;
            }
            var last = _arrival - _start;
            Transform.LocalPosition = new Vector3(_start.X + last.X, _start.Y + last.Y, _start.Z);
            Arrive(target, _arrival);
            return;
        }
        Transform.LocalRotation = _angle;
        if (_p >= 1f)
        {
            Arrive(target, _arrival);
            return;
        }
        _clock += Flight.ScaledDelta;
        _p = _clock / _baseTime;
        float m = _p > 1f ? 60f : 60f * _p;
        if (target.Stat.HP > 0) _arrival = target.Monstertransform.LocalPosition;
        var g = _arrival - _start;
        float offX = MathF.CopySign(MathF.Pow(_rateX, m), g.X);
        float offY = MathF.CopySign(MathF.Pow(_rateY, m), g.Y);
        _rateX = Util.getAccelRate(MathF.Abs(g.X), 1f);
        _rateY = Util.getAccelRate(MathF.Abs(g.Y), 1f);
        float sw = MissileDirectFlag ? 0f : MathF.Sin(_p * MathF.PI) * _arc * m;
        float swingY = MissileDirection ? -sw : sw;
        Transform.LocalPosition = new Vector3(_start.X + offX - sw, _start.Y + offY + swingY, _start.Z);
    }

    private void Arrive(IMonster target, Vector3 arrival)
    {
        Finish();
        var dm = DataManager.instance;
        if (MiniDroneIndex < 0)
        {
            dm.Effects?.PlayEffect(DefineEnum.EffectType.DroneMissileEffect, WorldOf(arrival));
            dm.AttackToMonster(DefineEnum.HeroAttackMethodType.DroneAttack, target, 0);
        }
        else
        {
            BattleScreen.Current?.PlayMiniDroneEffect(MiniDroneIndex, WorldOf(arrival));
            dm.AttackToMonster(DefineEnum.HeroAttackMethodType.MiniDroneAttack, target, MiniDroneIndex);
        }
    }

    private Vector3 WorldOf(Vector3 local) => Transform.Parent?.TransformPoint(local) ?? local;

    private void Finish()
    {
        _flying = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Any monster touched on the way takes the hit, and the flight ends.</summary>
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!_flying) return;
        var monster = Flight.MonsterOf(other);
        if (monster == null) return;
        var dm = DataManager.instance;
        dm.Effects?.PlayEffect(DefineEnum.EffectType.DroneMissileEffect, monster.Monstertransform.Position);
        if (MiniDroneIndex < 0) dm.AttackToMonster(DefineEnum.HeroAttackMethodType.DroneAttack, monster, 0);
        else dm.AttackToMonster(DefineEnum.HeroAttackMethodType.MiniDroneAttack, monster, MiniDroneIndex);
        Finish();
    }
}

/// <summary>
/// A mine: thrown from the hero at a monster's height, it rolls right at 600 units per second of
/// game time and hits the first monster of the monster list whose rectangle it overlaps.
/// </summary>
public sealed class MineObject : Component
{
    public const float Speed = 600f;

    public DefineEnum.HeroAttackMethodType attackMethodType = Cinder.Game.State.DefineEnum.HeroAttackMethodType.Mine;
    public readonly SpriteSlot mineSprite = new();

    /// <summary>Half the picture's width and height (whole numbers), taken on first activation.</summary>
    public DefineStruct.TQSize HalfSize;

    /// <summary>The hit rectangle (xmin, ymin, xmax, ymax), rebuilt every frame of flight.</summary>
    public Vector4 MineRect;

    public bool bGo;
    public bool isTrigger;

    private bool _sized;

    /// <summary>Where it was thrown to.</summary>
    public Vector3 ArrivalPos { get; private set; }

    public int Throws { get; private set; }

    /// <summary>The picture's size, when it has one.</summary>
    public Vector2 SpriteSize => mineSprite.sprite is { } s ? new Vector2(s.Width, s.Height) : new Vector2(64, 64);

    public void ShootMissile(Vector3 ArrivalPos)
    {
        this.ArrivalPos = ArrivalPos;
        Throws++;
        SceneObject.SetActive(true);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, ArrivalPos.Y, p.Z);
        bGo = true;
        isTrigger = false;
    }

    protected override void OnEnable()
    {
        if (_sized) return;
        _sized = true;
        var size = SpriteSize;
        HalfSize = new DefineStruct.TQSize((int)size.X / 2, (int)size.Y / 2);
    }

    protected override void OnLateUpdate()
    {
        if (!bGo) return;
        var p = Transform.LocalPosition;
        p.X += Time.DeltaTime * Speed * DataManager.instance.GameSpeed;
        Transform.LocalPosition = p;
        if (isTrigger) return;
        MineRect = new Vector4(p.X - HalfSize.width, p.Y, p.X + HalfSize.width, p.Y + SpriteSize.Y);
        var dm = DataManager.instance;
        foreach (var m in dm.MonsterManager)
        {
            if (m == null || !Util.Overlap(m.MonsterRect, MineRect)) continue;
            isTrigger = true;
            dm.Effects?.PlayEffect(DefineEnum.EffectType.MineEffect, m.Monstertransform.Position);
            dm.AttackToMonster(attackMethodType, m, 0);
            bGo = false;
            SceneObject.SetActive(false);
            return;
        }
    }
}

/// <summary>
/// The sword-energy wave: it slides right one unit per second of game time, hits every live
/// monster it touches, and is parked at the hero once it passes the right edge of the screen.
/// </summary>
public sealed class SwordEnegy : Component, ITriggerHandler
{
    /// <summary>The world position of the right edge of the screen.</summary>
    public Vector3 WhatPosition;

    protected override void OnCreate() => WhatPosition = Util.instance.UserToWorldPosition(new Vector3(720, 0, 0));

    protected override void OnUpdate()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X + Flight.ScaledDelta, p.Y, p.Z);
        if (Transform.LocalPosition.X <= WhatPosition.X) return;
        var hero = DataManager.instance.HeroManager.Count > 0 ? DataManager.instance.HeroManager[0] as IBattleHero : null;
        var h = hero?.HeroTransform.LocalPosition ?? Vector3.Zero;
        Transform.LocalPosition = new Vector3(h.X, h.Y + 0.02f, 0f);
        SceneObject.SetActive(false);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var monster = Flight.MonsterOf(other);
        if (monster == null) return;
        var state = monster.Stat.CharacterState;
        if (state == Cinder.Game.State.DefineEnum.CharacterState.DYING || state == DefineEnum.CharacterState.DIE) return;
        DataManager.instance.AttackMonster(monster);
    }
}
