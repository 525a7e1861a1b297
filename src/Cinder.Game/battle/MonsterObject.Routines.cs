using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.Foundation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// The routines a monster lives through: its two behaviours (walking in from the right, or dropping
// from the sky first), the melee wind-up, the boss-stage knock-back, the hit flash and wobble, the
// end of a death and the trailing HP bar. Walks and waits run on game time (frame time times the
// game speed), so they stand still while the game is paused and go on where they were.
public sealed partial class MonsterObject
{
    /// <summary>Frame time times the game speed; 0 while paused.</summary>
    private float GameFrameTime => Time.DeltaTime * Math.Max(0f, DM.GameSpeed);

    /// <summary>
    /// Waits for <paramref name="seconds"/> of game time (a pause only holds it). A behaviour routine
    /// that waits so still beats: the watchdog must not start a second one beside it.
    /// </summary>
    private IEnumerator WaitGameTime(float seconds, float rate = 1f, bool heartbeat = false)
    {
        float t = 0f;
        while (t < seconds)
        {
            yield return null;
            if (heartbeat) HeartBitTime = 0f;
            t += GameFrameTime * rate;
        }
    }

    /// <summary>The behaviour of every type but the sky-down one.</summary>
    public IEnumerator NormalAttackMonster()
    {
        while (true)
        {
            HeartBitTime = 0f;
            StateStep(skyDown: false);
            yield return null;
        }
    }

    /// <summary>The behaviour of a sky-down monster: it lands on its lane, then fights as the others do.</summary>
    public IEnumerator SkyDownAttackMonster()
    {
        while (true)
        {
            HeartBitTime = 0f;
            if (Stat.CharacterState == Cinder.Game.State.DefineEnum.CharacterState.SHOWCEREMONY) yield return Landing();
            else StateStep(skyDown: true);
            yield return null;
        }
    }

    /// <summary>One frame of the fight by state; a sky-down monster attacks its own way and drops no gold as it dies.</summary>
    private void StateStep(bool skyDown)
    {
        switch (Stat.CharacterState)
        {
            case DefineEnum.CharacterState.NONE:
                Stat.NowCoolTime += GameFrameTime;
                break;
            case DefineEnum.CharacterState.ATTACK:
                if (skyDown) SkyDownAttackStep();
                else NormalAttackStep();
                break;
            case DefineEnum.CharacterState.MOVE:
                WalkStep();
                break;
            case DefineEnum.CharacterState.STOP:
                Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.NONE;
                break;
            case DefineEnum.CharacterState.DYING:
                DyingStep(goldAcc: !skyDown);
                break;
            case DefineEnum.CharacterState.DIE:
                CorpseStep();
                break;
            default:
                Stat.NowCoolTime += Time.DeltaTime;
                break;
        }
    }

    private void NormalAttackStep()
    {
        if (DM.mEmergencyFlag) Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.MOVE;
        // Pushed back past the middle of the screen: the monster walks in again and strikes only once
        // it is back in reach (a wide monster touching the hero from there would otherwise start a
        // blow every frame).
        if (Transform.LocalPosition.X >= 0.5f * ScreenWidth)
        {
            // Pushed back past the middle of the screen: the monster walks in again and strikes
            // only once it is back in reach (a wide monster touching the hero from there would
            // otherwise start a blow every frame).
            Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.MOVE;
            isTrigger = false;
            return;
        }
        if (BombSprite is { ActiveSelf: true }) return;
        Stat.NowCoolTime += GameFrameTime;
        if (bFreezeFlag) Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.MOVE;
        AttackSpeedSet();
        if (Stat.NowCoolTime >= fCoolTime) StartAttack();
        if (Stat.HP < 0) Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.DYING;
    }

    private void SkyDownAttackStep()
    {
        if (DM.mEmergencyFlag)
        {
            Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.MOVE;
            return;
        }
        Stat.NowCoolTime += GameFrameTime;
        AttackSpeedSet();
        if (bFreezeFlag) return;
        if (Stat.NowCoolTime >= fCoolTime) StartAttack();
    }

    /// <summary>Plays the attack once and starts the wind-up of its hit.</summary>
    private void StartAttack()
    {
        if (AnimationObject?.State == null) return;
        Util.PlaySkeletonAnimation(AnimationObject, "attack", false, Stat.AttSpeed * DM.GameSpeed * FreezeFactor);
        Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.ATTACKING;
        LaunchRoutine(AttackProcess());
    }

    private void WalkStep()
    {
        float s = Time.DeltaTime * DM.GameSpeed * DM.GetHeroRunSpeedForMonster();
        float step = s * Stat.MoveSpeed - s * CM.MonsterAccSpeed;
        if (SafetyAreaFlag && Util.instance.isObjectInScreenForSkill(MonsterRect)) step -= step * SafetyAreaPercent;
        if (DM.mEmergencyFlag) step -= s;
        var p = Transform.LocalPosition;
        p.X -= step * CommonHeader.CommonFixedSpeed;
        if (p.X < -100f)
        {
            float top = Field?.TopParent?.Width ?? ScreenWidth;
            p.X = top != 0f ? 504000f / top : 700f;
            isTrigger = false;
        }
        Transform.LocalPosition = p;
    }

    private void DyingStep(bool goldAcc)
    {
        DM.MonsterManager.Remove(this);
        DM.MonsterAttackList.Remove(this);
        Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.DIE;
        DM.mSpotPointMoveFlag = false;
        var dead = AnimationObject?.State != null ? AnimationObject.Play("dead", false, bBossMonsterFlag ? 1f : 3f) : null;
        // A monster with no death to play ends its death at once, so its wave can still clear.
        if (dead == null && !_dieMotionStarted)
        {
            _dieMotionStarted = true;
            LaunchRoutine(DieMotion());
        }

        int gold = Rng.Range(Stat.DropGoldMin, Stat.DropGoldMax);
        if (DM.eGameMode != Cinder.Game.State.DefineEnum.GameMode.Single) return;
        var at = Transform.LocalPosition;
        int paid = goldAcc ? (int)Math.Clamp((long)gold * DM.GoldAcc, int.MinValue, int.MaxValue) : gold;
        if (bBossMonsterFlag) DM.BossCreateCoin(at, paid, CreateGround);
        else DM.CreateCoin(at, paid, CreateGround, false);
        DM.CreateTicket(at, 1, CreateGround, false);
    }

    private void CorpseStep()
    {
        float s = Time.DeltaTime * DM.GameSpeed * DM.GetHeroRunSpeed();
        var p = Transform.LocalPosition;
        p.X += (s * Stat.MoveSpeed + s * CM.MonsterAccSpeed) * CommonHeader.CommonFixedSpeed;
        Transform.LocalPosition = p;
    }

    /// <summary>The sky-down landing: a short drop onto the lane, a puff of smoke, then the walk.</summary>
    private IEnumerator Landing()
    {
        var from = Transform.LocalPosition;
        var target = new Vector3(from.X, LaneY(CreateGround), from.Z);
        LaunchRoutine(MoveOverGameTime(from, target, 0.2f));
        yield return WaitGameTime(0.15f, heartbeat: true);
        DM.Effects?.PlayEffect(DefineEnum.EffectType.SmokeEffect, Transform.Position);
        yield return WaitGameTime(0.05f, heartbeat: true);
        if (Stat.CharacterState == Cinder.Game.State.DefineEnum.CharacterState.SHOWCEREMONY) Stat.CharacterState = DefineEnum.CharacterState.MOVE;
    }

    /// <summary>A straight move over game time; it fires nobody's completion but its own end.</summary>
    private IEnumerator MoveOverGameTime(Vector3 from, Vector3 to, float seconds)
    {
        float t = 0f;
        while (t < seconds)
        {
            float f = t / seconds;
            Transform.LocalPosition = new Vector3(from.X - (from.X - to.X) * f, from.Y - (from.Y - to.Y) * f, from.Z);
            yield return null;
            t += GameFrameTime;
        }
        Transform.LocalPosition = to;
    }

    /// <summary>A monster that digs up out of the ground climbs out where it stands, then walks.</summary>
    private IEnumerator GroundUpEntrance()
    {
        var full = Transform.LocalScale;
        Transform.LocalScale = new Vector3(full.X, 0f, full.Z);
        DM.Effects?.PlayEffect(DefineEnum.EffectType.SmokeEffect, Transform.Position);
        float t = 0f;
        while (t < GroundUpRiseTime)
        {
            yield return null;
            t += GameFrameTime;
            float f = Math.Min(1f, t / GroundUpRiseTime);
            Transform.LocalScale = new Vector3(full.X, full.Y * f, full.Z);
        }
        Transform.LocalScale = full;
        if (Stat.CharacterState == Cinder.Game.State.DefineEnum.CharacterState.SHOWCEREMONY) Stat.CharacterState = DefineEnum.CharacterState.MOVE;
    }

    /// <summary>
    /// The melee wind-up: the damage is fixed now and lands unless a freeze or an escape comes first.
    /// Every strike starts one, so its steps come from a small store of the monster's own instead of
    /// a new iterator a strike; a wind-up that ends goes back to it (one stopped part-way is dropped).
    /// </summary>
    public IEnumerator AttackProcess()
    {
        var strike = _spareStrikes.Count > 0 ? _spareStrikes.Pop() : new StrikeSteps(this);
        strike.Begin();
        return strike;
    }

    private readonly Stack<StrikeSteps> _spareStrikes = new();

    /// <summary>The wind-up's steps, frame by frame as an iterator would take them (its first step at its start).</summary>
    private sealed class StrikeSteps(MonsterObject m) : RoutineSteps
    {
        private float _a, _windUp, _t;
        private int _r;
        private long _damage;
        private int _phase; // 0 not begun, 1 winding up, 2 done

        public void Begin()
        {
            _a = _windUp = _t = 0f;
            _r = 0;
            _damage = 0;
            _phase = 0;
        }

        public override bool MoveNext()
        {
            switch (_phase)
            {
                case 0:
                {
                    var stat = m.Stat;
                    float a = stat.AttSpeed;
                    if (m.DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Single && m.FreezeSkillInUse) a -= a * m.FreezeSkillAbility;
                    int r = Rng.Range(0, 100);
                    long damage = stat.Att;
                    if (stat.CriticalPercent > r) damage = TruncateToLong(stat.Critical * (float)damage);
                    // An attack slowed to a standstill never lands.
                    if (!(a > 0f)) return Done();
                    _a = a;
                    _r = r;
                    _damage = damage;
                    _windUp = m.DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Boss ? 0.25f : 0.7f;
                    _t = 0f;
                    _phase = 1;
                    return true;
                }
                case 1:
                    _t += m.GameFrameTime * _a;
                    if (_t < _windUp) return true;
                    if (!m.bFreezeFlag && !m.DM.mEmergencyFlag) m.DM.AttackHeroToMonster(_damage, m, m.Stat.CriticalPercent > _r);
                    return Done();
                default:
                    return false;
            }
        }

        private bool Done()
        {
            _phase = 2;
            m._spareStrikes.Push(this);
            return false;
        }
    }

    /// <summary>The boss-stage knock-back: 30 units to the right over 0.25 s of game time.</summary>
    public IEnumerator AttackNuckBackAnimation()
    {
        bDamagingFlag = true;
        float t = 0f, moved = 0f;
        while (true)
        {
            if (DM.m_bGamePause)
            {
                yield return null;
                continue;
            }
            t += GameFrameTime;
            float p = t / 0.25f;
            var pos = Transform.LocalPosition;
            if (p > 1f)
            {
                pos.X += 30f - moved;
                Transform.LocalPosition = pos;
                break;
            }
            float d = p * 30f - moved;
            pos.X += d;
            moved += d;
            Transform.LocalPosition = pos;
            yield return null;
            if (t >= 0.25f) break;
        }
        DM.HoldOnMonsterCount = 0;
        bDamagingFlag = false;
    }

    /// <summary>
    /// The hit flash: white to orange in 0.09 s and back in 0.04 s of frame time. Every hit starts
    /// one, so its steps come from a small store of the monster's own, as the wobble's do.
    /// </summary>
    public IEnumerator DamageEffect()
    {
        var flash = _spareFlashes.Count > 0 ? _spareFlashes.Pop() : new FlashSteps(this);
        flash.Begin();
        return flash;
    }

    private readonly Stack<FlashSteps> _spareFlashes = new();

    /// <summary>The flash's steps, frame by frame as an iterator would take them (its first step at its start).</summary>
    private sealed class FlashSteps(MonsterObject m) : RoutineSteps
    {
        private const float G0 = 100f / 255f;
        private float _t;
        private int _phase; // 0 not begun, 1 to orange, 2 back to white, 3 done

        public void Begin()
        {
            _t = 0f;
            _phase = 0;
        }

        public override bool MoveNext()
        {
            switch (_phase)
            {
                case 0:
                    m.LaunchRoutine(m.DM.ObjectShake(m.Monstertransform, 0.05f, 0.01f));
                    _t = 0f;
                    _phase = 1;
                    goto case 1;
                case 1:
                    if (_t < 0.09f)
                    {
                        _t += Time.DeltaTime;
                        float p = Math.Min(_t / 0.09f, 1f);
                        m.SetColour(1f, 1f - (1f - G0) * p, 1f - p);
                        return true;
                    }
                    m.SetColour(1f, G0, 0f);
                    _t = 0f;
                    _phase = 2;
                    goto case 2;
                case 2:
                    if (_t < 0.04f)
                    {
                        _t += Time.DeltaTime;
                        float p = Math.Min(_t / 0.04f, 1f);
                        m.SetColour(1f, G0 + (1f - G0) * p, p);
                        return true;
                    }
                    m.SetColour(1f, 1f, 1f);
                    _phase = 3;
                    m._spareFlashes.Push(this);
                    return false;
                default:
                    return false;
            }
        }
    }

    private void SetColour(float r, float g, float b)
    {
        var skeleton = m_Renderer?.Skeleton;
        if (skeleton != null) skeleton.Color = new Color(r, g, b, skeleton.Color.A);
    }

    /// <summary>
    /// The hit wobble: the picture tilts and swells, then settles, over 2 x <paramref name="EndTime"/>
    /// of game time. Every hit starts one (they may overlap), so the steps come from a small store of
    /// their own instead of a new iterator a hit; a finished wobble goes back to it.
    /// </summary>
    public IEnumerator ObjectShake(Transform trans, float EndTime)
    {
        var shake = _spareShakes.Count > 0 ? _spareShakes.Pop() : new ShakeSteps(this);
        shake.Begin(EndTime);
        return shake;
    }

    private readonly Stack<ShakeSteps> _spareShakes = new();

    /// <summary>Wobbles begun and not yet settled; one stopped part-way (the monster put away mid-hit) never settles.</summary>
    private int _wobblesUnderway;

    /// <summary>
    /// Puts the picture back as a settled wobble leaves it when one was stopped part-way, so that a
    /// monster put away mid-hit comes back upright at its own size (its size is read from the picture).
    /// </summary>
    private void SettleStoppedWobbles()
    {
        if (_wobblesUnderway == 0) return;
        _wobblesUnderway = 0;
        if (RealMonsterTrans is not { } picture) return;
        picture.LocalScale = new Vector3(DefaultSize.X, DefaultSize.Y, 1f);
        picture.LocalRotation = 0f;
    }

    /// <summary>The wobble's steps, frame by frame as an iterator would take them (its first step at its start).</summary>
    private sealed class ShakeSteps(MonsterObject m) : RoutineSteps
    {
        private float _end, _grow, _tilt, _t;
        private Transform? _picture;
        private int _phase; // 0 not begun, 1 swelling, 2 settling, 3 done

        public void Begin(float endTime)
        {
            _end = endTime;
            _phase = 0;
        }

        public override bool MoveNext()
        {
            switch (_phase)
            {
                case 0:
                    m.RealSizePercent = Math.Min(m.RealSizePercent, 1f);
                    _grow = 0.5f * m.RealSizePercent;
                    _tilt = Rng.Range(-15f, 0f);
                    _picture = m.RealMonsterTrans;
                    if (_picture == null) return Done();
                    m._wobblesUnderway++;
                    _t = 0f;
                    _phase = 1;
                    goto case 1;
                case 1:
                    if (_t < _end)
                    {
                        float p = _t / _end;
                        _picture!.LocalRotation = _tilt;
                        _picture.LocalScale = new Vector3(m.DefaultSize.X + p * _grow, m.DefaultSize.Y + p * _grow, 1f);
                        _t += m.GameFrameTime;
                        return true;
                    }
                    _picture!.LocalScale = new Vector3(m.DefaultSize.X + _grow, m.DefaultSize.Y + _grow, 1f);
                    _picture.LocalRotation = _tilt;
                    _t = 0f;
                    _phase = 2;
                    goto case 2;
                case 2:
                    if (_t < _end)
                    {
                        float p = _t / _end;
                        _picture!.LocalRotation = _tilt - p * _tilt;
                        _picture.LocalScale = new Vector3(m.DefaultSize.X + _grow - p * _grow, m.DefaultSize.Y + _grow - p * _grow, 1f);
                        _t += m.GameFrameTime;
                        return true;
                    }
                    _picture!.LocalScale = new Vector3(m.DefaultSize.X, m.DefaultSize.Y, 1f);
                    _picture.LocalRotation = 0f;
                    return Done();
                default:
                    return false;
            }
        }

        private bool Done()
        {
            if (_picture != null) m._wobblesUnderway--;
            _phase = 3;
            _picture = null;
            m._spareShakes.Push(this);
            return false;
        }
    }

    // A wait only carries its length: one serves every death.
    private static readonly WaitSeconds AfterDeath = new(4f);

    /// <summary>The end of a death: the wave's count, the kill, the hero released, and after 4 s back to the pool.</summary>
    public IEnumerator DieMotion()
    {
        DM.GameClearCheck();
        BackgroundHpBar?.SetActive(false);
        DM.AddMonsterKill(m_nIndex);
        if (DM.HoldOnMonsterCount > 0) DM.HoldOnMonsterCount -= 1;
        yield return AfterDeath;
        DestroyMissiles();
        bHpDecreasingFlag = false;
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// The trailing HP bar: shrinks one bar a second until it passes its target, then snaps to it.
    /// A run starts after the blows that find none running, so its steps come from a small store
    /// of their own instead of a new iterator each time; a finished run goes back to it.
    /// </summary>
    public IEnumerator HpDecreasingCo()
    {
        var trail = _spareTrails.Count > 0 ? _spareTrails.Pop() : new TrailSteps(this);
        trail.Begin();
        return trail;
    }

    private readonly Stack<TrailSteps> _spareTrails = new();

    /// <summary>The trailing bar's steps, frame by frame as an iterator would take them; the flag is cleared when a run ends of itself.</summary>
    private sealed class TrailSteps(MonsterObject m) : RoutineSteps
    {
        private Transform? _bar;
        private int _phase; // 0 not begun, 1 running, 2 done

        public void Begin() => _phase = 0;

        public override bool MoveNext()
        {
            if (_phase == 0)
            {
                m.bHpDecreasingFlag = true;
                _bar = m.BackupForegroundHpBar?.Transform;
                if (_bar == null) return Done();
                _phase = 1;
            }
            if (_phase != 1) return false;
            float target = m.fHPDecreasingGapPercent;
            var s = _bar!.LocalScale;
            if (target <= s.X)
            {
                float next = s.X - Time.DeltaTime;
                if (next <= 0f)
                {
                    _bar.LocalScale = new Vector3(0f, s.Y, s.Z);
                    return Done();
                }
                _bar.LocalScale = new Vector3(next, s.Y, s.Z);
                return true;
            }
            _bar.LocalScale = new Vector3(target <= 0f ? 0f : target, s.Y, s.Z);
            return Done();
        }

        private bool Done()
        {
            m.bHpDecreasingFlag = false;
            _phase = 2;
            _bar = null;
            m._spareTrails.Push(this);
            return false;
        }
    }
}
