using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using static DefineStruct;

// First forms of the neighbours the game view calls whose own code is not here yet: the view base,
// the hero, the monster actor, the skill button, the scrolling background and the view's battle
// members of the hero and boss code. Each is the least the game view needs to run a wave; whoever
// builds the full one replaces it and removes it here.

/// <summary>The base of the game's views: creation, first-active set-up, and the three frame loops.</summary>
public abstract class SceneBase : Component
{
    public bool mInitFlag;

    protected virtual void Process() { }
    protected virtual void LateProcess() { }
    protected virtual void FixedProcess() { }
    protected virtual void AwakeInitialize() { }
    protected virtual void EnableProcess() { }
    protected virtual void DisableProcess() { }
    protected virtual void Initialize() { }
    protected virtual void ApplicationPause(bool paused) { }
    protected virtual void ApplicationQuit() { }

    protected override void OnCreate() => AwakeInitialize();
    protected override void OnEnable() => EnableProcess();
    protected override void OnDisable() => DisableProcess();

    protected override void OnUpdate()
    {
        if (!mInitFlag)
        {
            Initialize();
            mInitFlag = true;
            return;
        }
        Process();
    }

    protected override void OnLateUpdate() => LateProcess();

    protected override void OnFixedUpdate() => FixedProcess();

    protected override void OnApplicationPause(bool paused) => ApplicationPause(paused);

    protected override void OnApplicationQuit() => ApplicationQuit();

    /// <summary>Hands the pause notice on as the platform would (the headless runs and the tests use it).</summary>
    public void NotifyPause(bool paused) => ApplicationPause(paused);

    /// <summary>Hands the quit notice on as the platform would.</summary>
    public void NotifyQuit() => ApplicationQuit();
}

/// <summary>The hero: stands at the left, fires at the nearest monster on screen, and dies at 0 HP.</summary>
public sealed class HeroObject : Component, IHero, IBattleHero
{
    public SkeletonAnimation? Animation;
    public Transform? Gun;
    public bool isMoving => true;
    public bool OnePunchRunningFlag;
    private float _shotClock;
    private bool _dying;

    public TQStatus Stat { get; } = new();
    public Transform HeroTransform => Transform;
    public Transform GunPos => Gun ?? Transform;

    public void ResetCondition() => _dying = false;
    public void SetSeatSkin(string skinName) => Util.SkeletonSkinChange(Animation, skinName);
    public void HpDecreasing(long fNowHp, long fDamage) { }
    public void Pause(bool flag)
    {
        if (!flag && Animation != null) Animation.TimeScale = 1f;
    }

    public void RectInitialize() { }

    protected override void OnUpdate()
    {
        var dm = DataManager.instance;
        if (dm.m_eGameState != DefineEnum.GameState.PLAY || dm.eGameMode != DefineEnum.GameMode.Single) return;
        if (Stat.HP <= 0)
        {
            if (!_dying)
            {
                _dying = true;
                Stat.CharacterState = DefineEnum.CharacterState.DYING;
                Util.PlaySkeletonAnimation(Animation, "dead", false, 1f);
                StartRoutine(DeathRoutine());
            }
            return;
        }
        _dying = false;
        _shotClock += Time.DeltaTime * dm.GameSpeed;
        float interval = Stat.AttSpeed > 0 ? 0.5f / Stat.AttSpeed : 0.5f;
        if (_shotClock < interval) return;
        _shotClock = 0;
        var target = dm.GetNearMonsterObject();
        if (target == null || !Util.instance.isObjectInScreen(target.MonsterRect)) return;
        Util.PlaySkeletonAnimation(Animation, "attack", false, 1f);
        dm.AttackToMonster(DefineEnum.HeroAttackMethodType.Gun, target, -1);
    }

    private IEnumerator DeathRoutine()
    {
        yield return new WaitSeconds(2f / Math.Max(0.01f, DataManager.instance.GameSpeed));
        var dm = DataManager.instance;
        if (dm.m_eGameState != DefineEnum.GameState.PLAY || Stat.HP > 0) yield break;
        Stat.CharacterState = DefineEnum.CharacterState.DIE;
        dm.m_eGameResultType = DefineEnum.GameResultType.LOSE;
        dm.m_eGameState = DefineEnum.GameState.LOSECEREMONY;
    }
}

/// <summary>A monster: walks in from the right on its lane, hits the hero when it reaches it, and dies once.</summary>
public sealed class MonsterObject : Component, IMonster
{
    public const string SkeletonFolder = "Monster/AssetAtlas/";

    /// <summary>Where a monster meets the hero (battle-layer x).</summary>
    public const float HeroContactX = 250f;

    public SkeletonAnimation? Animation;
    public MonsterStat mMonsterStat;
    public bool bBossMonsterFlag;
    public int mMonsterLevel;
    public int CreateGround = 1;
    private float _attackClock;
    private string _loaded = "";

    public int UnitCreateNumber { get; set; }
    public TQStatus Stat { get; } = new();
    public bool isTrigger { get; private set; }
    public Transform Monstertransform => Transform;

    /// <summary>Half the monster's drawn height.</summary>
    public float HalfSize => Size.Y * Transform.LocalScale.Y / 2f;

    private Vector2 Size => Animation?.SkeletonData is { } d ? new Vector2(d.Width, d.Height) : new Vector2(150, 220);

    public Vector4 MonsterRect
    {
        get
        {
            var p = Transform.LocalPosition;
            var s = Size * Transform.LocalScale.X;
            return new Vector4(p.X - s.X / 2, p.Y, p.X + s.X / 2, p.Y + s.Y);
        }
    }

    public void CrazySetting() { }

    public void SetUpStat(MonsterStat stat)
    {
        mMonsterStat = stat;
        Stat.HP = Stat.HPMax = Math.Max(1, stat.nHp);
        Stat.Att = Stat.BasicAtt = stat.nAtt;
        Stat.Def = stat.nDef;
        Stat.Dex = stat.nDex;
        Stat.CoolTime = stat.fCoolTime;
        Stat.CharacterState = DefineEnum.CharacterState.MOVE;
        isTrigger = false;
        _attackClock = 0;
        CreateGround = Rng.Range(1, 6);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, LaneY(CreateGround), -CreateGround * 0.01f);
        if (Animation != null)
        {
            string name = string.IsNullOrEmpty(stat.strTemplateName) ? "Zombie" : stat.strTemplateName;
            if (_loaded != name && Animation.Load(SkeletonFolder + name)) _loaded = name;
            if (!string.IsNullOrEmpty(stat.strTemplateSkinName)) Animation.SetSkin(stat.strTemplateSkinName);
            if (Animation.GetComponent<UISkeletonWidget>() is { } widget) widget.Depth = 10 + CreateGround;
            Animation.Play(name == "BigZombie" ? "walking" : "running", true);
        }
    }

    /// <summary>The five lanes, from the back (1) to the front (5).</summary>
    public static float LaneY(int lane) => 70f - 14f * Math.Clamp(lane, 1, 5);

    protected override void OnUpdate()
    {
        var dm = DataManager.instance;
        if (dm.m_eGameState != DefineEnum.GameState.PLAY) return;
        float dt = Time.DeltaTime * dm.GameSpeed;
        switch (Stat.CharacterState)
        {
            case DefineEnum.CharacterState.MOVE:
                var p = Transform.LocalPosition;
                float speed = Math.Max(0.2f, mMonsterStat.nMove) * 0.25f * CommonHeader.CommonFixedSpeed;
                p.X -= speed * dt;
                if (p.X <= HeroContactX)
                {
                    p.X = HeroContactX;
                    Stat.CharacterState = DefineEnum.CharacterState.ATTACK;
                    isTrigger = true;
                }
                Transform.LocalPosition = p;
                break;
            case DefineEnum.CharacterState.ATTACK:
                _attackClock += dt;
                if (_attackClock < Math.Max(0.3f, Stat.CoolTime)) break;
                _attackClock = 0;
                Util.PlaySkeletonAnimation(Animation, "attack", false, 1f);
                dm.AttackHeroToMonster(Stat.Att, this, false);
                break;
        }
    }

    public void DamageMonster(float fAttackDamage, bool isCritical, bool OnshotFlag, bool FairyCritical) =>
        TakeHit(GameMain.FloatToLong(fAttackDamage));

    public void DamageMonster(DefineEnum.HeroAttackMethodType eAttackMethod, long fAttDamage, bool isCritical, bool BonusMissile) =>
        TakeHit(fAttDamage);

    private void TakeHit(long damage)
    {
        var state = Stat.CharacterState;
        // A monster dies once: blows on a dying or dead monster count nothing.
        if (state is DefineEnum.CharacterState.DYING or DefineEnum.CharacterState.DIE || !SceneObject.ActiveInHierarchy) return;
        long hp = Stat.HP - Math.Max(0, damage);
        Stat.HP = hp < 0 ? 0 : hp;
        DataManager.instance.Effects?.PlayNumber(DefineEnum.EffectType.DamageText, Transform.Position, damage);
        if (Stat.HP <= 0) Die();
    }

    private void Die()
    {
        var dm = DataManager.instance;
        Stat.CharacterState = DefineEnum.CharacterState.DYING;
        isTrigger = false;
        Util.PlaySkeletonAnimation(Animation, "dead", false, 1f);
        dm.AddMonsterKill(mMonsterStat.nIndex);
        dm.MonsterManager.Remove(this);
        dm.mSpotPointMoveFlag = false;
        int gold = Rng.Range(Math.Min(mMonsterStat.nGoldMin, mMonsterStat.nGoldMax), Math.Max(mMonsterStat.nGoldMin, mMonsterStat.nGoldMax) + 1);
        if (gold > 0) dm.AddGold(gold);
        dm.GameClearCheck();
        StartRoutine(Vanish());
    }

    private IEnumerator Vanish()
    {
        yield return new WaitSeconds(0.6f);
        Stat.CharacterState = DefineEnum.CharacterState.DIE;
        SceneObject.SetActive(false);
    }

    public void Freeze() => Emergency(2f);

    public void Emergency(float time) { }

    public void Pause(bool flag)
    {
        if (Animation != null) Animation.TimeScale = flag ? 0f : 1f;
    }
}

/// <summary>An active-skill button as the game view sets it up.</summary>
public sealed class SkillButton : Component
{
    public TextLabel? SkillNameLabel;
    public int m_nSkillIndex;
    public bool isComplete() => false;
    public void UseSkill() { }
    public void SkillButtonLockCheck() { }
    public void SkillReset() { }
    public void Reset() { }
    public void StopSkill() { }
}

/// <summary>The battle background: the four pictures of the wave's world in an endless strip.</summary>
public sealed class BackgroundManager : Component
{
    public readonly List<UISprite> Pictures = new();
    public int World { get; private set; }
    public float ScrollSpeed = 120f;
    private float _offset;

    public void InitBackground() => ChangeBackground(Math.Max(1, World));

    public void ChangeBackground(int world)
    {
        if (world < 1 || world > 10) world = 1;
        World = world;
        var atlas = UIAtlas.Load("Background/world" + world);
        for (int i = 0; i < Pictures.Count; i++)
        {
            if (atlas != null) Pictures[i].Atlas = atlas;
            Pictures[i].SpriteName = $"world{world}_{i % 4}";
        }
    }

    protected override void OnUpdate()
    {
        var dm = DataManager.instance;
        if (dm.m_eGameState != DefineEnum.GameState.PLAY || Pictures.Count == 0) return;
        bool blocked = false;
        foreach (var m in dm.MonsterManager) if (m is { isTrigger: true }) { blocked = true; break; }
        if (blocked) return;
        _offset = (_offset + ScrollSpeed * Time.DeltaTime * dm.GameSpeed) % (720f * Pictures.Count);
        for (int i = 0; i < Pictures.Count; i++)
        {
            float x = i * 720f - _offset;
            if (x < -720f) x += 720f * Pictures.Count;
            var p = Pictures[i].Transform.LocalPosition;
            Pictures[i].Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
    }
}

// The game view's members that the hero, boss, treasure, drone and revival code owns.
public sealed partial class GameMain
{
    public SceneObject? TreasureBackupObject;

    /// <summary>The boss update of the boss stages.</summary>
    public void BossUpdate() { }

    /// <summary>The boss warning banner: it crosses the view in 1 s of real time; one at a time.</summary>
    public IEnumerator BossSpriteReset()
    {
        if (_bossBannerRunning || BossWarningBanner == null) yield break;
        _bossBannerRunning = true;
        BossWarningBanner.SetActive(true);
        float start = RealNow;
        while (RealNow - start < 1f) yield return null;
        BossWarningBanner.SetActive(false);
        _bossBannerRunning = false;
    }

    private bool _bossBannerRunning;

    public void CreateTreasureBox() => Log.Info("TarquellGames A treasure box is offered");

    public void MiniDroneUpdate(float t) { }

    public void AttackTouchProcess() { }

    public void HealTouchProcess() { }

    public void ContinueEndProcess()
    {
        ContinueButton?.SetActive(false);
        GoHomeButton?.SetActive(false);
        DM.GamePause(false);
    }

    public void EmergencyEscape() { }
}
