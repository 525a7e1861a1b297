using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using static DefineStruct;

// First forms of the neighbours the game view calls whose own code is not here yet: the hero, the
// skill button, the scrolling background and the view's battle members of the hero and boss code. Each is the least the game view needs to run a wave; whoever
// builds the full one replaces it and removes it here.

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
