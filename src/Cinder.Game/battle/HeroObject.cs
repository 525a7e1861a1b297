using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Physics2D;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// The hero of the battle: its combat record, its skeleton animations, its character state through
/// monster contact, stun, poison, death and the healer fairy's revival, the melee hit the attack
/// animation's events fire, and its HP bar with a trailing bar that shrinks after each hit.
/// Damage, healing and stats are the game state's; the hero only plays and reports them.
/// </summary>
public sealed class HeroObject : Component, IHero, IBattleHero, IHeroStrike, ITriggerHandler
{
    public const string TemplatePath = "Object/Hero01";
    public const string SkeletonPath = "Hero/Hero01";

    public TQStatus Stat { get; private set; } = new();

    /// <summary>The muzzle; bullets start at its world position.</summary>
    public Transform? GunPosTransform;

    public SkeletonAnimation? AnimationObject;
    public SceneObject? BackgroundHpBar;
    public SceneObject? ForegroundHpBar;
    public SceneObject? BackupForegroundHpBar;
    public Transform? ForegroundHpBarTransform;
    public SceneObject? SwordEffect1, SwordEffect2, HeadEffect, BodyEffect, ShieldEffect;

    public bool bHpDecreasingFlag;
    public float fHPDecreasingGapPercent;
    public float RunTime;
    public bool m_bPoisonFlag;
    public int nPoisonTime;
    public bool FirstAttackFlag { get; set; }
    public bool OnpunchFlag;

    public Slot? BikeSlot;
    public Attachment? BikeAttachment;

    /// <summary>The hero's rectangle (xmin, ymin, xmax, ymax) around its local position.</summary>
    public Vector4 mRect;

    /// <summary>
    /// While set, a dead hero's death routine waits before it ends the wave: the revival choice is
    /// open. Clearing it lets the loss go on.
    /// </summary>
    public bool DeathHold;

    private DataManager DM = null!;
    private Routine? _trailing, _poison, _stun, _death;
    private bool _dyingHandled;

    /// <summary>The skeleton animation (the name the game view's set-up uses).</summary>
    public SkeletonAnimation? Animation { get => AnimationObject; set => AnimationObject = value; }

    /// <summary>The muzzle (the name the game view's set-up uses).</summary>
    public Transform? Gun { get => GunPosTransform; set => GunPosTransform = value; }

    public Transform HeroTransform => Transform;
    public Transform GunPos => GunPosTransform ?? Transform;

    /// <summary>True while the death routine runs (the wave is about to be lost).</summary>
    public bool DeathRoutineRunning => _death is { IsDone: false };

    private static bool Disabled(DefineEnum.CharacterState s) =>
        s == Cinder.Game.State.DefineEnum.CharacterState.DIE || s == DefineEnum.CharacterState.DYING || s == DefineEnum.CharacterState.STUN;

    protected override void OnCreate()
    {
        Stat = new TQStatus();
        DM = DataManager.instance;
        AnimationObject ??= GetComponentInChildren<SkeletonAnimation>(true);
        BindSkeleton();
    }

    /// <summary>Hands the skeleton to the equipment pictures and finds the bike seat (again when a template sets the animation later).</summary>
    private void BindSkeleton()
    {
        if (AnimationObject == null) return;
        var em = EquipmentManager.GetInstance();
        if (em.HeroSR != AnimationObject) em.HeroEquipmentInitailize(AnimationObject);
        FindBike();
    }

    protected override void OnStart()
    {
        BindSkeleton();
        if (AnimationObject != null)
        {
            Subscribe(AnimationObject);
            AnimationObject.Rebuilt += Subscribe;
        }
        ForegroundHpBarTransform ??= ForegroundHpBar?.Transform;
        bHpDecreasingFlag = false;
    }

    private void Subscribe(SkeletonAnimation ani)
    {
        if (ani.State == null) return;
        ani.State.Complete -= CompleteListener;
        ani.State.Event -= RunEvent;
        ani.State.Complete += CompleteListener;
        ani.State.Event += RunEvent;
    }

    private void FindBike()
    {
        BikeSlot = AnimationObject?.Skeleton?.FindSlot("bikeseat1");
        BikeAttachment = BikeSlot?.Attachment as RegionAttachment;
    }

    // ----- animations -----

    /// <summary>One shot of the attack animation at the hero's attack speed and the game speed.</summary>
    public void AttackAnimation() =>
        Util.PlaySkeletonAnimation(AnimationObject, "attack", false, Stat.AttSpeed * DM.GameSpeed);

    /// <summary>Runs: "running" looped at 1.5 and the state <c>MOVE</c>.</summary>
    public void AnimationPlayRun()
    {
        Util.PlaySkeletonAnimation(AnimationObject, "running", true, 1.5f);
        Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.MOVE;
    }

    private void CompleteListener(TrackEntry entry)
    {
        var state = Stat.CharacterState;
        switch (entry.Name)
        {
            case "attack":
                if (!Disabled(state)) AnimationPlayRun();
                break;
            case "attack1":
            case "attack2":
                if (!Disabled(state))
                {
                    if (DM.GetAttackPossibleMonster())
                    {
                        Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.ATTACK;
                        FirstAttackFlag = false;
                    }
                    else AnimationPlayRun();
                }
                break;
            case "dead":
                if (_death is not { IsDone: false }) _death = StartRoutine(DieMotion());
                break;
        }
    }

    private void RunEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Int == 2 || e.Int == 3) AttackFromEvent();
    }

    /// <summary>The melee hit of an attack event on the first monster holding the hero.</summary>
    public void AttackFromEvent()
    {
        float damage = Stat.Att;
        bool headShot = DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Single && DM.m_vHeroSkillData.Count > 0
            && DM.m_vHeroSkillData[(int)DefineEnum.SkillType.SuperAttack].bSkillUseFlag;
        if (headShot) damage = DM.m_vHeroSkillData[(int)DefineEnum.SkillType.SuperAttack].fSkillAbility * damage * 0.01f;
        OnpunchFlag = DM.AttackOnePunchMonster(damage);
        DM.AttackOneMonster(damage, false, OnpunchFlag && FirstAttackFlag);
        if (headShot)
        {
            DM.m_vHeroSkillData[(int)DefineEnum.SkillType.SuperAttack].bSkillUseFlag = false;
            DM.SuperSkillAttack();
        }
        DM.AddSpecialMissionValue(DefineEnum.SpecialMissionType.HeroAttack, 1);
    }

    // ----- contact, stun, poison -----

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Tag != "Monster") return;
        var state = Stat.CharacterState;
        if (Disabled(state)) return;
        if (state == Cinder.Game.State.DefineEnum.CharacterState.MOVE) FirstAttackFlag = true;
        Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.ATTACK;
    }

    public void SetHeroStun()
    {
        if (Disabled(Stat.CharacterState)) return;
        StopRoutine(_stun);
        _stun = StartRoutine(HeroStun());
    }

    private IEnumerator HeroStun()
    {
        Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.STUN;
        float clock = 0f;
        Util.PlaySkeletonAnimation(AnimationObject, "stun", true, 1f);
        while (true)
        {
            clock += Time.DeltaTime * DM.GameSpeed;
            if (clock >= DM.CH.HeroStunTime) break;
            yield return null;
        }
        if (DM.GetAttackPossibleMonster()) Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.ATTACK;
        else AnimationPlayRun();
    }

    public void SetHeroPoison()
    {
        if (m_bPoisonFlag && _poison is { IsDone: false })
        {
            nPoisonTime = 0;
            return;
        }
        _poison = StartRoutine(HeroPoison());
    }

    private IEnumerator HeroPoison()
    {
        nPoisonTime = 0;
        float clock = 0f;
        m_bPoisonFlag = true;
        var local = Transform.LocalPosition;
        DM.Effects?.PlayEffect(DefineEnum.EffectType.Poison, Transform.Parent?.TransformPoint(local + Util.instance.UbpToUsp(new Vector3(0, 0.1f, 0))) ?? local);
        SetGreen(0.5f);
        while (true)
        {
            if (nPoisonTime > 4 || !m_bPoisonFlag)
            {
                m_bPoisonFlag = false;
                SetGreen(1f);
                yield break;
            }
            clock += Time.DeltaTime * DM.GameSpeed;
            if (clock >= 1f)
            {
                Stat.HP -= (long)(DM.CH.HeroPoisonHpPercent * Stat.HP);
                var s = Stat.CharacterState;
                if (Stat.HP <= 0 && s != Cinder.Game.State.DefineEnum.CharacterState.DIE && s != DefineEnum.CharacterState.DYING)
                {
                    Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.DYING;
                    yield break;
                }
                clock = 0f;
                nPoisonTime++;
            }
            yield return null;
        }
    }

    private void SetGreen(float g)
    {
        var sk = AnimationObject?.Skeleton;
        if (sk == null) return;
        var c = sk.Color;
        sk.Color = new Color(c.R, g, c.B, c.A);
    }

    /// <summary>The skeleton colour's green channel (the poison tint is 0.5).</summary>
    public float TintGreen => AnimationObject?.Skeleton?.Color.G ?? (m_bPoisonFlag ? 0.5f : 1f);

    // ----- HP bars -----

    /// <summary>Aims the trailing bar at (now − damage) / HPMax; the game state subtracts the damage itself.</summary>
    public void HpDecreasing(long fNowHp, long fDamage)
    {
        fHPDecreasingGapPercent = (float)(fNowHp - fDamage) / Stat.HPMax;
        if (bHpDecreasingFlag) return;
        if (Stat.HP > 0 && SceneObject.ActiveInHierarchy) _trailing = StartRoutine(HpDecreasingCo());
    }

    private IEnumerator HpDecreasingCo()
    {
        bHpDecreasingFlag = true;
        var bar = BackupForegroundHpBar?.Transform;
        while (true)
        {
            if (bar == null) break;
            var s = bar.LocalScale;
            float target = fHPDecreasingGapPercent;
            if (target <= s.X)
            {
                float next = s.X - Time.DeltaTime;
                if (next <= 0f)
                {
                    bar.LocalScale = new Vector3(0f, s.Y, s.Z);
                    break;
                }
                bar.LocalScale = new Vector3(next, s.Y, s.Z);
                yield return null;
                continue;
            }
            bar.LocalScale = new Vector3(target > 0f ? target : 0f, s.Y, s.Z);
            break;
        }
        bHpDecreasingFlag = false;
    }

    /// <summary>Clears the poison flag and fills both bars (a full stat apply).</summary>
    public void ResetCondition()
    {
        m_bPoisonFlag = false;
        if (BackupForegroundHpBar != null) BackupForegroundHpBar.Transform.LocalScale = Vector3.One;
        if (ForegroundHpBar != null) ForegroundHpBar.Transform.LocalScale = Vector3.One;
    }

    public void SetSeatSkin(string skinName)
    {
        Util.SkeletonSkinChange(AnimationObject, skinName);
        FindBike();
    }

    // ----- frame hooks -----

    protected override void OnUpdate()
    {
        // HP run out outside the hit rules (a poison tick, a direct change) still brings the hero down.
        var now = Stat.CharacterState;
        if (Stat.HP <= 0 && DM.m_eGameState == Cinder.Game.State.DefineEnum.GameState.PLAY
            && (now == Cinder.Game.State.DefineEnum.CharacterState.MOVE || now == DefineEnum.CharacterState.ATTACK || now == DefineEnum.CharacterState.STUN))
            Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.DYING;
        switch (Stat.CharacterState)
        {
            case DefineEnum.CharacterState.MOVE:
                RunTime += Time.DeltaTime * DM.GameSpeed;
                _dyingHandled = false;
                break;
            case DefineEnum.CharacterState.DYING:
                if (_dyingHandled) break;
                _dyingHandled = true;
                DeathOrRevival();
                break;
            default:
                if (Stat.CharacterState != Cinder.Game.State.DefineEnum.CharacterState.DIE) _dyingHandled = false;
                break;
        }
    }

    private void DeathOrRevival()
    {
        LossCommitted = false;
        bool die = DM.m_bHeroRevivalFlag
            || DM.GetFairyAbility(DefineEnum.FairyType.Healer, DefineEnum.FairyAbilityType.Revival) == 0f
            || DM.mBossGiveUp;
        if (die)
        {
            RunTime = 0f;
            Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.DIE;
            DM.Sounds?.PlaySound("Sound_Dead");
            Util.PlaySkeletonAnimation(AnimationObject, "dead", false, 2f);
            if (AnimationObject?.State?.Data.FindAnimation("dead") == null && _death is not { IsDone: false })
                _death = StartRoutine(DieMotion());
            // With a revival on offer, the fairies leave and the crowd runs in only once the loss is
            // sure (at the game-over sound), so a revival does not land among them.
            if (!DM.mBossGiveUp && DM.GM is IRevivalOffer offer) offer.OfferRevival(this);
            else CommitLoss();
            return;
        }
        DM.GameHeroDataInit(false);
        DM.m_eGameState = Cinder.Game.State.DefineEnum.GameState.PLAY;
        Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.MOVE;
        PlayOnHero(DefineEnum.EffectType.SkillAttackSpeed);
        DM.m_bHeroRevivalFlag = true;
        DM.EmergencyEscape(0.5f);
    }

    /// <summary>The loss is sure: no revival is offered any more; the fairies leave and the crowd runs in.</summary>
    public bool LossCommitted { get; private set; }

    private void CommitLoss()
    {
        if (LossCommitted) return;
        LossCommitted = true;
        DM.HeroDieBikeGoOut();
        DM.HeroDieMonsterCreate();
    }

    /// <summary>After the "dead" animation: 1 s, the game-over sound, 1 s more, then the wave is lost.</summary>
    private IEnumerator DieMotion()
    {
        yield return new WaitSeconds(1f);
        while (DeathHold) yield return null;
        CommitLoss();
        BattleScreen.Current?.StopBGM();
        DM.Sounds?.PlaySound("Sound_GameOver");
        yield return new WaitSeconds(1f);
        while (DeathHold) yield return null;
        DM.m_eGameState = Cinder.Game.State.DefineEnum.GameState.LOSECEREMONY;
        DM.SetGameResult(DefineEnum.GameResultType.LOSE);
    }

    /// <summary>
    /// Stops a running death routine so that a revival keeps the wave; the revival buttons call it
    /// before they restore the hero.
    /// </summary>
    public void CancelDeath()
    {
        StopRoutine(_death);
        _death = null;
        DeathHold = false;
        LossCommitted = false;
        _dyingHandled = false;
    }

    protected override void OnLateUpdate()
    {
        RectInitialize();
        var bar = ForegroundHpBarTransform;
        if (bar != null)
        {
            float f = (float)Stat.HP / Stat.HPMax;
            if (f < 0f || float.IsNaN(f)) f = 0f;
            bar.LocalScale = new Vector3(f, 1f, 1f);
        }
        if (RunTime >= 0.4f && DM.m_eGameState == Cinder.Game.State.DefineEnum.GameState.PLAY)
        {
            PlayOnHero(DefineEnum.EffectType.RunDust);
            RunTime = 0f;
        }
    }

    private void PlayOnHero(DefineEnum.EffectType type)
    {
        if (BattleScreen.Current is { } screen) screen.PlayEffect(type, SceneObject, SceneObject);
        else DM.Effects?.PlayEffect(type, Transform.Position);
    }

    /// <summary>The hero's rectangle around its local position.</summary>
    public void RectInitialize()
    {
        var p = Transform.LocalPosition;
        mRect = new Vector4(p.X + 0.9f, p.Y + 0.85f, p.X + 1.1f, p.Y + 1.15f);
    }

    /// <summary>Resuming restores the speed of the animation that plays; pausing leaves it to the engine.</summary>
    public void Pause(bool flag)
    {
        if (flag || AnimationObject == null) return;
        switch (AnimationObject.AnimationName)
        {
            case null:
                return;
            case "run":
                AnimationObject.TimeScale = 1.5f;
                break;
            case "attack1":
            case "attack2":
                AnimationObject.TimeScale = Stat.AttSpeed * DM.GameSpeed * 0.3f;
                break;
            case "dead":
                AnimationObject.TimeScale = 0.2f;
                break;
        }
    }

    /// <summary>The hero counts as moving in every state.</summary>
    public bool isMoving() => true;

    /// <summary>The hero ran into a monster and the hit kills it, so the run goes on.</summary>
    public bool OnePunchRunningFlag() => OnpunchFlag && FirstAttackFlag;

    public void EquipmentEffect(DefineEnum.EquipmentType type, bool flag)
    {
        switch (type)
        {
            case DefineEnum.EquipmentType.Weapon:
                SwordEffect1?.SetActive(flag);
                SwordEffect2?.SetActive(flag);
                break;
            case DefineEnum.EquipmentType.Armor:
                BodyEffect?.SetActive(flag);
                break;
            case DefineEnum.EquipmentType.Shield:
                ShieldEffect?.SetActive(flag);
                break;
            case DefineEnum.EquipmentType.Helmet:
                HeadEffect?.SetActive(flag);
                break;
        }
    }

    public void HeroDataReset()
    {
        nPoisonTime = 0;
        m_bPoisonFlag = false;
    }

    public void SetGaugeBar(SceneObject? gauge) { }

    public void ResetAnimationObject() { }
}
