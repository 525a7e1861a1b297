using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Foundation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// A pooled monster of the battle: its combat record, its set-up for one life from a monster-table
/// row, its place on one of five lanes, its animations, and what it does after every frame (HP bar,
/// contact with the hero, freeze expiry, the watchdog of its behaviour routine). Blows are in
/// MonsterObject.Damage.cs, the behaviour routines in MonsterObject.Routines.cs.
/// </summary>
public sealed partial class MonsterObject : Component, IMonster, IMonsterBattleHooks
{
    /// <summary>The two routines a monster lives through, started by name.</summary>
    public const string NormalRoutine = nameof(NormalAttackMonster);
    public const string SkyDownRoutine = nameof(SkyDownAttackMonster);

    /// <summary>Template paths of the two boss effects.</summary>
    public const string BossEffectPath = "Effect/BossEffect";
    public const string BossEffect2Path = "Effect/BossEffect2";

    /// <summary>Where a monster that digs up out of the ground may appear, as shares of the screen width.</summary>
    public const float GroundUpMinShare = 0.5f, GroundUpMaxShare = 0.8f;

    /// <summary>Seconds of game time a monster takes to climb out of the ground.</summary>
    public const float GroundUpRiseTime = 0.4f;

    public TQStatus Stat { get; private set; } = null!;
    public MonsterStat sMonsterStat;
    public SkeletonAnimation? AnimationObject;
    public int UnitCreateNumber { get; set; }
    public SceneObject? RealMonsterObject;
    public Transform Monstertransform { get; private set; } = null!;
    public Transform? RealMonsterTrans;
    public DefineEnum.MonsterType m_eMonsterType;
    public float m_fConstGap;
    public int ShowMin, ShowMax;
    public float scaleY;
    public int m_nIndex;
    public float fCoolTime;
    public bool bFreezeFlag;
    public DefineEnum.CharacterState BackupStat;
    public int CreateGround;
    public CommonHeader CM = null!;
    public DataManager DM = null!;
    public bool m_bHideNShow;
    public SkeletonAnimation? m_Renderer;
    public bool isInvinchible;
    public float RunAnimationSpeed = 1f;
    public bool MissileAttackFlag;
    public bool isTrigger { get; set; }
    public float fFreezeMoveSpeedBackup;
    public float fFreezeMoveSpeedAnimationBackup = 1f;
    public float fFreezeAnimationTimeBackup;
    public bool bDamagingFlag;
    public int nFairyDamageTotalAcc;
    public float fFairyDamageAcc;
    public bool CrazyMonster { get; set; }
    public bool bBossMonsterFlag { get; set; }
    public SceneObject? BossEffect1, BossEffect2;
    public bool GaugeOnFlag;
    public float SpriteHeight;
    public SceneObject? FreezeEffectObject;
    public Template? MissileObject;
    public List<SceneObject> MissileList = null!;
    public SceneObject? BackgroundHpBar, ForegroundHpBar, BackupForegroundHpBar;
    public Transform? ForegroundHpBarTransform;
    public bool InitFlag;
    public bool bHpDecreasingFlag;
    public float fHPDecreasingGapPercent;
    public Vector2 DefaultSize;
    public float RealSizePercent;
    public int mMonsterLevel;
    public SceneObject? BombSprite, BombEffect, FireEffect;
    public bool SafetyAreaFlag;
    public float SafetyAreaPercent;
    public bool ShieldAreaFlag;
    public Vector4 HeroRect;
    public Vector4 MonsterRect { get; private set; }
    public float fFreezeTime;
    public SceneObject? BossHPObject;
    public Transform? BossHpTrans;
    public BattleQuad? BossHpSlider;
    public float HeartBitTime;
    public UIWidget? mMonsterWidget;
    public Vector3 MonsterRealSize, MonsterRealHalfSize;
    public TQSize HalfSize;

    /// <summary>This life's death has been counted (one death per life, whatever hits arrive later).</summary>
    public bool DeathCounted { get; private set; }

    /// <summary>This life's end-of-death routine has started.</summary>
    private bool _dieMotionStarted;

    private AnimationState? _listenedState;

    /// <summary>Factor of every animation time scale: 1, or 0.1 while frozen.</summary>
    private float FreezeFactor => fFreezeMoveSpeedAnimationBackup;

    private IMonsterField? Field => DM.GM as IMonsterField;

    private float ScreenWidth => DM.ScreenSize.X;

    /// <summary>The walking animation: "walking" for the big zombie, "running" for every other kind.</summary>
    public string WalkAnimation => sMonsterStat.strTemplateName == "BigZombie" ? "walking" : "running";

    protected override void OnCreate()
    {
        BombSprite?.SetActive(false);
        FirstActivation();
    }

    /// <summary>Runs once per pooled object: the record, the singletons, the listener, the hero's rectangle.</summary>
    private void FirstActivation()
    {
        if (InitFlag) return;
        Stat = new TQStatus { CharacterState = Cinder.Game.State.DefineEnum.CharacterState.MOVE };
        Monstertransform = Transform;
        m_Renderer = AnimationObject;
        CM = CommonHeader.GetInstance();
        DM = DataManager.instance;
        ListenToAnimation();
        MissileList = new List<SceneObject>();
        InitFlag = true;
        HeroRect = ComputeHeroRect();
        ForegroundHpBarTransform = ForegroundHpBar?.Transform;
    }

    private Vector4 ComputeHeroRect()
    {
        var widget = Field?.HeroRect;
        if (widget == null) return new Vector4(float.MinValue / 2, float.MinValue / 2, float.MinValue / 2, float.MinValue / 2);
        var p = widget.Transform.LocalPosition;
        int half = widget.Width / 2;
        return new Vector4(p.X - half, p.Y, p.X + half, p.Y + widget.Height);
    }

    private Action<TrackEntry>? _onComplete;

    private void ListenToAnimation()
    {
        // A renewed state (a pooled monster set up anew) is the same object with its listeners dropped.
        var state = AnimationObject?.State;
        _onComplete ??= CompleteListener;
        if (_listenedState != null) _listenedState.Complete -= _onComplete;
        _listenedState = state;
        if (state != null) state.Complete += _onComplete;
    }

    // ----- set-up -----

    /// <summary>Called by the wave spawner after the boss flag and before <see cref="SetUpStat"/>.</summary>
    public void CrazySetting()
    {
        CrazyMonster = Rng.Range(0, 100) < CommonHeader.CrazyMonsterPercent;
        if (!bBossMonsterFlag) return;
        CrazyMonster = false;
        RemoveBossEffects();
        BossEffect1 = AttachBossEffect(BossEffectPath, new Vector3(0f, 0f, -35f));
        BossEffect2 = AttachBossEffect(BossEffect2Path, new Vector3(0f, 0.1f, -35f));
    }

    private SceneObject? AttachBossEffect(string path, Vector3 at)
    {
        var template = Resources.LoadTemplate(path);
        if (template == null) return null;
        var effect = SceneObject.Instantiate(template, Transform);
        effect.Transform.LocalPosition = at;
        effect.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        return effect;
    }

    /// <summary>The boss effects of an earlier life go when the pooled monster is set up again.</summary>
    private void RemoveBossEffects()
    {
        if (BossEffect1 != null) SceneObject.Destroy(BossEffect1);
        if (BossEffect2 != null) SceneObject.Destroy(BossEffect2);
        BossEffect1 = BossEffect2 = null;
    }

    /// <summary>Sets the monster up for one life from a row the spawner has scaled for the wave.</summary>
    public void SetUpStat(MonsterStat stat)
    {
        FirstActivation();
        // A new life ends whatever the last one still ran (a monster set up again without going back to the pool).
        StopAllRoutines();
        SettleStoppedWobbles();
        _life++;
        // The pool may be made before the game view has laid out the hero's rectangle.
        if (Field?.HeroRect != null) HeroRect = ComputeHeroRect();
        EndFreeze();
        if (!bBossMonsterFlag) RemoveBossEffects();
        DeathCounted = false;
        _dieMotionStarted = false;
        bDamagingFlag = false;

        SafetyAreaFlag = DM.GetSkillOpenFlag(DefineEnum.SkillType.SafetyArea);
        ShieldAreaFlag = DM.GetSkillOpenFlag(DefineEnum.SkillType.ShieldArea);
        SafetyAreaPercent = DM.GetSkillAbility(DefineEnum.SkillType.SafetyArea) * 0.01f;

        BossHPObject?.SetActive(false);
        FireEffect?.SetActive(false);
        BombEffect?.SetActive(false);
        isTrigger = false;
        sMonsterStat = stat;

        Stat.AttSpeed = stat.fAttSpeed;
        Stat.CoolTime = stat.fCoolTime;
        fCoolTime = Stat.CoolTime;
        HeartBitTime = 0f;
        Stat.HP = stat.nHp;
        Stat.Att = stat.nAtt;
        Stat.HPMax = Stat.HP;
        Stat.Def = stat.nDef;
        Stat.Critical = stat.nCtp * 0.01f;
        Stat.CriticalPercent = stat.nCt;
        Stat.Dex = stat.nDex;
        Stat.MoveSpeed = stat.nMove * 0.001f * 50f;
        RunAnimationSpeed = stat.nMoveAniSpeed;
        Stat.DropItemIndex = stat.nDropItemIndex;
        Stat.DropItemCount = stat.nDropItemCount;
        Stat.DropItemPercent = stat.nDropItemPercent;
        Stat.DropGoldMin = stat.nGoldMin;
        Stat.DropGoldMax = stat.nGoldMax;
        Stat.MissileName = stat.strMissileTemplateName;

        m_eMonsterType = stat.eType;
        if (bBossMonsterFlag)
        {
            BackgroundHpBar?.SetActive(false);
            BossHPObject?.SetActive(true);
        }
        else
        {
            if (SkyDownRoll(DM.m_nNowWave, Rng.Range(0, 100))) m_eMonsterType = Cinder.Game.State.DefineEnum.MonsterType.SkyDown;
            BackgroundHpBar?.SetActive(true);
            BossHPObject?.SetActive(false);
        }

        m_nIndex = stat.nIndex;
        var heroX = (DM.HeroManager.Count > 0 ? DM.HeroManager[0] as IBattleHero : null)?.HeroTransform.LocalPosition.X ?? 0f;
        m_fConstGap = MathF.Abs(heroX) + Transform.LocalPosition.X;

        CharacterSetting();
        ListenToAnimation();
        Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.MOVE;

        Util.PlaySkeletonAnimation(AnimationObject, WalkAnimation, true, DM.GameSpeed * RunAnimationSpeed * FreezeFactor);
        Util.SkeletonSkinChange(AnimationObject, stat.strTemplateSkinName ?? "default");
        Stat.NowCoolTime = fCoolTime;

        SetupStartPosition();
        SpriteHeight = AnimationObject?.SkeletonData?.Width ?? 0f;

        if (CrazyMonster)
        {
            Stat.Att = TruncateToLong(Stat.Att * 3f);
            Stat.HPMax = SaturatingTimes(Stat.HPMax, 3);
            Stat.HP = Stat.HPMax;
            Stat.DropGoldMin = (int)Math.Clamp(Stat.DropGoldMin * 2L, int.MinValue, int.MaxValue);
            Stat.DropGoldMax = (int)Math.Clamp(Stat.DropGoldMax * 2L, int.MinValue, int.MaxValue);
            Transform.LocalScale *= 1.1f;
        }

        var body = RealMonsterTrans?.LocalScale ?? Vector3.One;
        DefaultSize = new Vector2(body.X, body.Y);
        RealSizePercent = Transform.LocalScale.X != 0f ? 10f / Transform.LocalScale.X : 1f;
        bHpDecreasingFlag = false;
        if (BackupForegroundHpBar != null) BackupForegroundHpBar.Transform.LocalScale = Vector3.One;
        if (ForegroundHpBar != null) ForegroundHpBar.Transform.LocalScale = Vector3.One;
        BombSprite?.SetActive(false);
        if (AnimationObject?.Skeleton is { } skeleton) skeleton.Color = Color.White;

        LaunchBehaviour();
        if (m_eMonsterType == Cinder.Game.State.DefineEnum.MonsterType.GroundUp) StartRoutine(GroundUpEntrance());

        SizeWidget();
        if (bBossMonsterFlag && BossHpTrans != null)
        {
            float sx = Transform.LocalScale.X;
            if (sx != 0f) BossHpTrans.LocalScale = BossBarScale / sx;
            // Over the drawn head: the body draws its skeleton smaller than the widget's pixel size.
            BossHpTrans.LocalPosition = new Vector3(0f, _widgetHeight * BodyUnits + 30f / MathF.Max(0.01f, MathF.Abs(sx)), 0f);
        }
    }

    /// <summary>The boss HP bar's scale before it is divided by the monster's own.</summary>
    public Vector3 BossBarScale = Vector3.One;

    /// <summary>
    /// The sky-down roll of a non-boss monster: the base chance times 5 on every 72nd wave, 3 on every
    /// 36th, 2 on every 12th, 1 otherwise, against a roll from 0 to 99.
    /// </summary>
    public static bool SkyDownRoll(int wave, int roll)
    {
        int factor = wave % 72 == 0 ? 5 : wave % 36 == 0 ? 3 : wave % 12 == 0 ? 2 : 1;
        return CommonHeader.SkydownMonsterPercent * factor > roll;
    }

    // The resource path of each template's skeleton, made once (a monster loads its skeleton at every life).
    private static readonly Dictionary<string, string> SkeletonPaths = new();

    internal static string SkeletonPath(string? template)
    {
        if (template == null) return "Monster/AssetAtlas/";
        if (!SkeletonPaths.TryGetValue(template, out var path))
        {
            path = "Monster/AssetAtlas/" + template;
            if (SkeletonPaths.Count < 256) SkeletonPaths[template] = path;
        }
        return path;
    }

    /// <summary>Loads the row's skeleton and starts a fresh animation state on it.</summary>
    public void CharacterSetting()
    {
        if (AnimationObject == null) return;
        var data = SkeletonData.Load(SkeletonPath(sMonsterStat.strTemplateName));
        AnimationObject.Initialize(data);
    }

    /// <summary>Starts the behaviour routine of the monster's type.</summary>
    private void LaunchBehaviour()
    {
        if (m_eMonsterType is DefineEnum.MonsterType.LongAttackArc or DefineEnum.MonsterType.LongAttackStraight)
        {
            BombSprite?.SetActive(true);
            BombEffect?.SetActive(true);
        }
        StartRoutine(m_eMonsterType == Cinder.Game.State.DefineEnum.MonsterType.SkyDown ? SkyDownRoutine : NormalRoutine);
    }

    private void SizeWidget()
    {
        var data = AnimationObject?.SkeletonData;
        int w = data != null ? (int)data.Width : 0, h = data != null ? (int)data.Height : 0;
        if (mMonsterWidget != null)
        {
            mMonsterWidget.SetSize(w, h);
            var scale = mMonsterWidget.Transform.LossyScale;
            MonsterRealSize = new Vector3(MathF.Abs(w * scale.X) / 2f, MathF.Abs(h * scale.Y) / 2f, 0f);
            MonsterRealHalfSize = MonsterRealSize / 2f;
        }
        HalfSize = new TQSize(w / 2, h / 2);
        _widgetHeight = h;
        FitPartsToBody(w, h);
    }

    /// <summary>Local units per skeleton pixel of the drawn body.</summary>
    private float BodyUnits
    {
        get
        {
            float units = DefaultSize.Y * (AnimationObject?.UnitsPerPixel ?? 0.01f);
            return units > 0f ? units : MonsterTemplates.BodyUnitsPerPixel;
        }
    }

    /// <summary>Puts the small HP bar over the head and sizes the freeze shell, burn and bomb to this kind's body.</summary>
    private void FitPartsToBody(int w, int h)
    {
        float units = BodyUnits;
        float bodyW = w * units, bodyH = h * units;
        if (BackgroundHpBar != null) BackgroundHpBar.Transform.LocalPosition = new Vector3(0f, bodyH + 12f, 0f);
        if (FreezeEffectObject?.GetComponent<BattleQuad>() is { } ice) ice.Size = new Vector2(bodyW * 0.95f, bodyH * 1.05f);
        if (FireEffect != null) FireEffect.Transform.LocalPosition = new Vector3(bodyW * 0.08f, bodyH * 0.3f, 0f);
        if (BombSprite != null) BombSprite.Transform.LocalPosition = new Vector3(-bodyW * 0.38f, bodyH * 0.42f, 0f);
    }

    private int _widgetHeight;

    /// <summary>Places and sizes the monster on a lane by its type.</summary>
    public void SetupStartPosition()
    {
        float w = ScreenWidth;
        CreateGround = DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Boss ? 3 : Rng.Range(1, 6);
        float laneY = LaneY(CreateGround);
        float z = DM.MonsterZlayer[CreateGround - 1];
        float g = 1f - CM.MonsterScaleToGround * CreateGround;
        var type = m_eMonsterType;
        switch (type)
        {
            case DefineEnum.MonsterType.SmallDevils:
                break;
            case DefineEnum.MonsterType.GroundUp:
                Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.SHOWCEREMONY;
                scaleY = Transform.LocalScale.Y;
                ShowMin = (int)(w * GroundUpMinShare);
                ShowMax = (int)(w * GroundUpMaxShare);
                Transform.LocalPosition = new Vector3(Rng.Range(ShowMin, ShowMax), laneY, z);
                break;
            case DefineEnum.MonsterType.SkyDown:
                Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.SHOWCEREMONY;
                Transform.LocalPosition = new Vector3(Rng.Range((int)(w * 0.486f), (int)(w * 0.764f)), Field?.TopParent?.Height ?? DM.ScreenSize.Y, z);
                break;
            default:
                Transform.LocalPosition = new Vector3(w + (w != 0f ? 72000f / w : 0f), laneY, z);
                break;
        }
        if (type != Cinder.Game.State.DefineEnum.MonsterType.SmallDevils)
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(s.X * g * 1.7f, s.Y * g * 1.7f, s.Z * 1.7f);
        }
        DM.MonsterZlayer[CreateGround - 1] += 0.001f;
    }

    /// <summary>The height of a lane: the reference height plus 4 % of the screen width per lane.</summary>
    public float LaneY(int lane)
    {
        float centre = Field?.GameCenterPos?.LocalPosition.Y ?? 0f;
        return (int)centre + (int)(ScreenWidth * lane * 0.04f);
    }

    // ----- after every frame -----

    protected override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        HeartBitTime += dt;

        long hpMax = Stat.HPMax;
        float fraction = hpMax != 0 ? (float)Stat.HP / hpMax : 0f;
        if (fraction >= 0f)
        {
            if (ForegroundHpBar != null) ForegroundHpBar.Transform.LocalScale = new Vector3(fraction, 1f, 1f);
            if (bBossMonsterFlag && BossHpSlider != null) BossHpSlider.Fill = fraction;
        }

        var p = Transform.LocalPosition;
        MonsterRect = new Vector4(p.X - HalfSize.width, p.Y, p.X + HalfSize.width, p.Y + _widgetHeight);

        // A dying or dead monster makes no contact: turned back into an attacker, its death would never end.
        // Contact starts only in the left half, where an attacker stays attacking.
        if (!isTrigger && !bDamagingFlag && !bFreezeFlag && !DM.mEmergencyFlag && !IsDyingOrDead && p.X < 0.5f * ScreenWidth && Util.Overlap(MonsterRect, HeroRect))
        {
            isTrigger = true;
            var heroState = DM.HeroManager.Count > 0 ? DM.HeroManager[0].Stat.CharacterState : DefineEnum.CharacterState.NONE;
            if (heroState is not (DefineEnum.CharacterState.DYING or DefineEnum.CharacterState.DIE or DefineEnum.CharacterState.NONE))
            {
                DM.MonsterAttackList.Add(this);
                DM.ViewUpMonster();
            }
            DM.HoldOnMonsterCount += 1;
            Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.ATTACK;
        }

        if (bFreezeFlag)
        {
            fFreezeTime += dt;
            if (fFreezeTime >= FreezeSkillAbility) EndFreeze();
        }

        if (HeartBitTime > 3f)
        {
            HeartBitTime = 0f;
            StartRoutine(m_eMonsterType == Cinder.Game.State.DefineEnum.MonsterType.SkyDown ? SkyDownRoutine : NormalRoutine);
            Log.Info("HeartBit");
        }
    }

    private float FreezeSkillAbility => DM.GetSkillAbility(DefineEnum.SkillType.AreaOfEffectFreeze);

    private bool FreezeSkillInUse => SkillInUse(DefineEnum.SkillType.AreaOfEffectFreeze);

    private bool SkillInUse(DefineEnum.SkillType skill)
    {
        int i = (int)skill;
        return (uint)i < (uint)DM.m_vHeroSkillData.Count && DM.m_vHeroSkillData[i].bSkillUseFlag;
    }

    private TQStatus? HeroStat => DM.HeroManager.Count > 0 ? DM.HeroManager[0].Stat : null;

    // ----- operations the game state and the routines call -----

    /// <summary>Pausing does nothing (time stands still); resuming restores the current animation's speed.</summary>
    public void Pause(bool flag)
    {
        if (flag || AnimationObject == null) return;
        switch (AnimationObject.AnimationName)
        {
            case "walking":
                AnimationObject.TimeScale = RunAnimationSpeed * DM.GameSpeed * FreezeFactor;
                break;
            case "attack":
                AnimationObject.TimeScale = Stat.AttSpeed * DM.GameSpeed * FreezeFactor;
                break;
            case "dead":
                AnimationObject.TimeScale = 3f;
                break;
        }
    }

    /// <summary>The freeze skill's hit: a 2 s stagger, no walking and a near stop of every animation.</summary>
    public void Freeze()
    {
        if ((HeroStat?.HP ?? 0) <= 0 || bFreezeFlag) return;
        Emergency(2f);
        bFreezeFlag = true;
        fFreezeMoveSpeedBackup = Stat.MoveSpeed;
        fFreezeMoveSpeedAnimationBackup = 0.1f;
        Stat.MoveSpeed = 0f;
        if (AnimationObject != null)
        {
            fFreezeAnimationTimeBackup = AnimationObject.TimeScale;
            AnimationObject.TimeScale = 0f;
        }
        FreezeEffectObject?.SetActive(true);
    }

    public void EndFreeze()
    {
        if (bFreezeFlag) Stat.MoveSpeed = fFreezeMoveSpeedBackup;
        bFreezeFlag = false;
        fFreezeTime = 0f;
        fFreezeMoveSpeedAnimationBackup = 1f;
        if (AnimationObject != null) AnimationObject.TimeScale = fFreezeAnimationTimeBackup == 0f ? 1f : fFreezeAnimationTimeBackup;
        FreezeEffectObject?.SetActive(false);
    }

    /// <summary>A stagger of <paramref name="time"/> real seconds: no contact, no knock-back, walking.</summary>
    public void Emergency(float time)
    {
        isTrigger = false;
        bDamagingFlag = true;
        if (!IsDyingOrDead)
        {
            Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.MOVE;
            PlayWalk(WalkAnimation);
        }
        int life = _life;
        Util.instance.WaitAfterCallback(time, () =>
        {
            // A stagger of an earlier life does not end a later one's.
            if (life == _life) bDamagingFlag = false;
        });
    }

    private bool IsDyingOrDead => Stat.CharacterState is DefineEnum.CharacterState.DIE or DefineEnum.CharacterState.DYING;

    private void PlayWalk(string name) =>
        Util.PlaySkeletonAnimation(AnimationObject, name, true, RunAnimationSpeed * DM.GameSpeed * FreezeFactor);

    /// <summary>The cool time in force: longer while the freeze skill holds a frozen monster.</summary>
    public void AttackSpeedSet()
    {
        if (DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Boss)
        {
            fCoolTime = Stat.CoolTime;
            return;
        }
        fCoolTime = bFreezeFlag && FreezeSkillInUse ? Stat.CoolTime + Stat.CoolTime * FreezeSkillAbility : Stat.CoolTime;
    }

    /// <summary>When the hero revives: a monster in contact attacks again, the others go back to what they did.</summary>
    public void RevivalStateReset()
    {
        // A dying or dead monster stays dead; turning it back would let it die a second time.
        if (IsDyingOrDead) return;
        if (isTrigger) Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.ATTACK;
        else Stat.CharacterState = BackupStat == Cinder.Game.State.DefineEnum.CharacterState.NONE ? DefineEnum.CharacterState.MOVE : BackupStat;
    }

    /// <summary>The start of a boss-stage knock-back (the motion is <see cref="AttackNuckBackAnimation"/>).</summary>
    public void NuckBack()
    {
        isTrigger = false;
        Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.MOVE;
        PlayWalk(WalkAnimation);
    }

    /// <summary>Clean-up at a wave or stage reset.</summary>
    public void DeleteObject()
    {
        DestroyMissiles();
        SceneObject.SetActive(false);
        bHpDecreasingFlag = false;
    }

    private void DestroyMissiles()
    {
        if (MissileList == null) return;
        foreach (var m in MissileList)
            if (SceneObject.IsAlive(m)) SceneObject.Destroy(m);
        MissileList.Clear();
    }

    public void BossSpriteOn() { }

    public void GaugeOnOff(bool flag) => GaugeOnFlag = flag;

    /// <summary>Counts lives, so that a delayed callback of an earlier life can tell it is stale.</summary>
    private int _life;

    protected override void OnDisable()
    {
        _life++;
        bHpDecreasingFlag = false;
    }

    // ----- animation completion -----

    private void CompleteListener(TrackEntry entry)
    {
        switch (entry.Name)
        {
            case "attack":
                if (IsMeleeType(m_eMonsterType))
                {
                    if (!IsDyingOrDead)
                    {
                        Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.ATTACK;
                        PlayWalk(WalkAnimation);
                        Stat.NowCoolTime = 0f;
                    }
                }
                else if (Stat.CharacterState == Cinder.Game.State.DefineEnum.CharacterState.MOVE)
                {
                    PlayWalk("running");
                    MissileAttackFlag = false;
                }
                break;
            case "dead":
                if (_dieMotionStarted || !SceneObject.ActiveInHierarchy) break;
                _dieMotionStarted = true;
                LaunchRoutine(DieMotion());
                break;
        }
    }

    /// <summary>Every type but the ranged ones returns to its attack stance when its attack animation ends.</summary>
    public static bool IsMeleeType(DefineEnum.MonsterType type) => type is not (DefineEnum.MonsterType.LongAttackArc
        or DefineEnum.MonsterType.LongAttackStraight or DefineEnum.MonsterType.LongAttackYRandom
        or DefineEnum.MonsterType.Escape or DefineEnum.MonsterType.LongAttackSwordLock);

    // ----- number helpers -----

    /// <summary>The whole part of a float as a 64-bit integer, held within the 64-bit range.</summary>
    public static long TruncateToLong(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (value >= 9.2233720368547758E18) return long.MaxValue;
        if (value <= -9.2233720368547758E18) return long.MinValue;
        return (long)value;
    }

    /// <summary>The whole part of a float as a 32-bit integer, held within the 32-bit range.</summary>
    public static int TruncateToInt(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }

    private static long SaturatingTimes(long value, long factor)
    {
        long r;
        try { r = checked(value * factor); }
        catch (OverflowException) { r = (value > 0) == (factor > 0) ? long.MaxValue : long.MinValue; }
        return r;
    }
}
