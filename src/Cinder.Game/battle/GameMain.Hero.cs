using System.Collections;
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// The game view's side of the hero: the shot and heal attempts, the mini drones' and the attacker
// fairy's firing, the boss-stage update with the boss and its warning banner, the revival and
// escape buttons, and the treasure box.
public sealed partial class GameMain : IHeroField, IRevivalOffer, IHeroControllerHost, ITargetMarkerHost, IHeroBattleHost
{
    // ----- scene references of the hero's side -----
    public Transform? LandShootPos { get; set; }
    public BackgroundManager? BM;

    public long BossScore;
    public float bossPlayBackupTime;
    public IMonster? BossMonsterObject;
    public Transform? m_TransformBossSprite1, m_TransformBossSprite2;
    public UITweenPosition? m_TweenBossSprite1, m_TweenBossSprite2;
    public bool BossSpriteFlag;
    public SceneObject? TreasureBackupObject => HeroBattle.TreasureBackupObject;

    /// <summary>Shown while the drone speed-up runs.</summary>
    public SceneObject? AttackerSkillBackgroundEffect;


    /// <summary>The hero's side beside its shots: drones, revival, escape, treasure.</summary>
    private HeroBattlePart HeroBattle = null!;

    /// <summary>The hero controller: the shot and heal attempts.</summary>
    private HeroControllerPart HeroController = null!;

    private static HeroObject? HeroScript => HeroControllerPart.HeroScript;

    HeroObject? ISkillButtonHost.HeroScript => HeroScript;

    // ----- shots and heals (the hero controller's) -----

    /// <summary>One automatic shot attempt (every fixed step, and every frame of a held button in a boss stage).</summary>
    public void AttackTouchProcess() => HeroController.AttackTouchProcess();

    /// <summary>One heal attempt.</summary>
    public void HealTouchProcess() => HeroController.HealTouchProcess();

    /// <summary>Game time gathered towards the next heal.</summary>
    public float TouchHealTime => HeroController.TouchHealTime;

    bool IHeroControllerHost.ScreenInMonster => ScreenInMonster;

    bool ITargetMarkerHost.ScreenInMonster => ScreenInMonster;

    // ----- drones -----

    /// <summary>The mini drones' firing for one frame of game time.</summary>
    public void MiniDroneUpdate(float PlusTime) => HeroBattle.MiniDroneUpdate(PlusTime);

    /// <summary>Each mini drone's shot timer.</summary>
    public float[] AutoBonusMissileTimes => HeroBattle.AutoBonusMissileTimes;

    /// <summary>The attacker fairy's shot timer.</summary>
    public float AutoBonusMissileTime => HeroBattle.AutoBonusMissileTime;

    /// <summary>The attacker fairy's firing for one frame of game time.</summary>
    public void AttackerFairyUpdate(float plusTime) => HeroBattle.AttackerFairyUpdate(plusTime);

    // ----- boss stage -----

    /// <summary>The per-frame update of boss mode.</summary>
    public void BossUpdate()
    {
        float now = Time.RealtimeSinceStartup;
        switch (DM.m_eGameState)
        {
            case DefineEnum.GameState.LoadingFadeIn:
                if (now - loadingTime > Curtain.CurtainDuration + 1f)
                {
                    DM.Sounds?.PlaySound("Sound_BossDoor");
                    DM.m_eGameState = Cinder.Game.State.DefineEnum.GameState.INIT;
                }
                break;
            case DefineEnum.GameState.INIT:
                if (now - loadingTime > Curtain.CurtainDuration + 1f) BossStageSetUp();
                break;
            case DefineEnum.GameState.LoadingFadeOut:
                if (!DM.m_bHideFlag) ClickHideTab();
                Curtain.OpenCurtain();
                DM.m_eGameState = Cinder.Game.State.DefineEnum.GameState.PLAY;
                Waves.loadingTime = Time.RealtimeSinceStartup;
                PackageBuyButtonObject?.SetActive(false);
                ShowBossBar(true);
                if (AttackerFairy != null) StartRoutine(FairyMovement(AttackerFairy, 0, 0f));
                for (var d = Cinder.Game.State.DefineEnum.MiniDroneType.MiniDrone1; d <= DefineEnum.MiniDroneType.MiniDrone3; d++)
                    if (DM.GetMiniDroneUnlockFlag(d) && MiniDroneObjects[(int)d] is { } drone) StartRoutine(FairyMovement(drone.Transform, (int)d + 1, 0.2f));
                StartRoutine(HeroMovement());
                break;
            case DefineEnum.GameState.PLAY:
                BossPlay();
                break;
            case DefineEnum.GameState.END:
                DM.m_eGameState = Cinder.Game.State.DefineEnum.GameState.PLAY;
                break;
            case DefineEnum.GameState.WINCEREMONY:
                DM.m_eGameState = Cinder.Game.State.DefineEnum.GameState.WINCEREMONING;
                DM.BossClearFlag = true;
                if (mTweenClearSprite != null && mWaveClearSprite != null)
                    StartRoutine(WaveStartSpriteReset(mTweenClearSprite, mWaveClearSprite.Transform, 1.8f));
                StartRoutine(WaveClearAnimationPlay());
                break;
            case DefineEnum.GameState.LOSECEREMONY:
                DM.m_eGameState = Cinder.Game.State.DefineEnum.GameState.Result;
                break;
            case DefineEnum.GameState.Result:
                MoneyParent?.SetActive(true);
                DM.m_eGameState = Cinder.Game.State.DefineEnum.GameState.NONE;
                var screen = BattleScreen.Current;
                if (screen != null && !screen.IsActivePopup(DefineEnum.PopupType.BossResultPopup))
                {
                    screen.CreatePopup(DefineEnum.PopupType.BossResultPopup);
                    screen.BossResultSetting();
                }
                DM.ListRefresh();
                break;
        }
    }

    private void BossStageSetUp()
    {
        if ((uint)(DM.BossStageIndex - 1) >= (uint)DM.vWorldBossMonsterInfo.Count)
        {
            // A stage without its row would fight a boss of no HP; the stage is left instead.
            Log.Error($"Boss stage {DM.BossStageIndex} has no row in the boss table ({DM.vWorldBossMonsterInfo.Count} rows); back to the waves");
            DM.StartGameMode(DefineEnum.GameMode.Single);
            return;
        }
        foreach (var o in new[] { LobbyParent, LobbyBackground, PreferenceButton, MoneyParent, ReadyBackground, BackgroundLightEffect }) o?.SetActive(false);
        foreach (var badge in NewButton) badge?.SetActive(false);
        PauseButton?.SetActive(true);
        InGameMapObject?.SetActive(true);
        // The navigator names the boss stage, not the wave left behind in the lobby.
        if (StageNavigatorLabel != null) StageNavigatorLabel.text = string.Format(CultureInfo.InvariantCulture, T(TextKeys.BossStageCell_TitleText), DM.BossStageIndex);
        if (StageZombieCountLabel != null) StageZombieCountLabel.text = "";
        DM.m_bHeroRevivalFlag = false;
        BattleScreen.Current?.PlayBGM("GamePlayBGM", 0.9f);
        Waves.HideOnePunchTip();
        HeroScript?.BackgroundHpBar?.SetActive(true);
        DM.MonsterAllStop();
        BattleObjects.For(DM).CoinAllDelete();
        BattleObjects.For(DM).ItemAllDelete();
        DM.MonsterPoolClear();
        DM.GameResetDataInit();
        BM?.ChangeBackground(DM.BossStageIndex);
        BossModeMonsterCreate();
        if (DM.MonsterManager.Count > 0 && DM.MonsterManager[0] is { } boss) DM.BossStageMaxHp = boss.Stat.HPMax;
        BattleObjects.For(DM).CoinAllDelete();
        BattleObjects.For(DM).ItemAllDelete();
        LobbyParent?.SetActive(false);
        DM.BossClearFlag = false;
        DM.mBossGiveUp = false;
        DM.m_eGameState = Cinder.Game.State.DefineEnum.GameState.LoadingFadeOut;
        BossScore = 0;
        Waves.loadingTime = Time.RealtimeSinceStartup;
        if (BossBottomUIScoreLabel != null) BossBottomUIScoreLabel.text = "0";
        bossPlayBackupTime = 0f;
        bossStagePlayTime = 0f;
        if (BossBottomUIBoxLabel != null) BossBottomUIBoxLabel.text = "+1";
        HeroBattle.RemoveTreasureBox();
        PositionSetting();
    }

    private void BossPlay()
    {
        Waves.ScreenInMonster = DM.isPossibleMonsterAttackInScreen();
        if (DM.BossStageScore != BossScore)
        {
            BossScore = DM.BossStageScore;
            if (BossBottomUIScoreLabel != null) BossBottomUIScoreLabel.text = string.Format(CultureInfo.InvariantCulture, DM.GoldFormat, BossScore);
        }
        var hero = HeroScript;
        if (hero != null && hero.Stat.HP > 0)
        {
            if (BossBottomUIPercentLabel != null)
                BossBottomUIPercentLabel.text = string.Format(CultureInfo.InvariantCulture, "{0:#,##0}/{1:#,##0}", DM.BossStageNowHp, DM.BossStageMaxHp);
            if (BossBottomUIPercentSprite != null)
            {
                BossBottomUIPercentSprite.Width = BossGaugeWidth(DM.BossStageNowHp, DM.BossStageMaxHp, BossGaugeDefaultSize);
                BossBottomUIPercentSprite.SceneObject.SetActive(true);
            }
        }
        if (DM.m_eGameTouchType == Cinder.Game.State.DefineEnum.GameTouchType.Push)
        {
            if (DM.m_eGameTouchState == Cinder.Game.State.DefineEnum.GameTouchState.Attack) AttackTouchProcess();
            else if (DM.m_eGameTouchState == Cinder.Game.State.DefineEnum.GameTouchState.Heal) HealTouchProcess();
        }
        float plus = Time.DeltaTime * DM.GameSpeed;
        MiniDroneUpdate(plus);
        AttackerFairyUpdate(plus);
    }

    /// <summary>The boss gauge's width: the HP fraction of the full width, truncated.</summary>
    public static int BossGaugeWidth(long now, long max, int full) => max > 0 ? (int)((float)now / max * full) : 0;

    /// <summary>The boss of the current stage from its wave's monster row and its stage row.</summary>
    public void BossModeMonsterCreate()
    {
        var basic = DM.GetBossMonsterBasicStat();
        var boss = DM.GetBossMonsterStat();
        var stat = CombineBossStat(basic, boss);
        DM.BossStageMaxHp = boss.nHp;
        DM.BossStageNowHp = boss.nHp;
        if (DM.GetSkillOpenFlag(DefineEnum.SkillType.WorldBossZombieAttDecrease))
            stat.nAtt = LowerBossAttack(stat.nAtt, DM.GetSkillAbility(DefineEnum.SkillType.WorldBossZombieAttDecrease));
        var obj = DM.GetMonsterObject();
        if (obj == null)
        {
            Log.Error("No pooled monster is free for the boss; the stage has no boss");
            return;
        }
        obj.SetActive(true);
        obj.Transform.SetParent(MonsterPoolParent, true);
        var monster = obj.GetComponent<IMonster>();
        var hooks = obj.GetComponent<IMonsterBattleHooks>();
        if (hooks != null)
        {
            hooks.CrazyMonster = false;
            hooks.UnitCreateNumber = DM.m_nMonsterCreatedIndex;
            hooks.bBossMonsterFlag = true;
        }
        BossMonsterObject = monster;
        StartRoutine(BossSpriteReset());
        hooks?.BossSpriteOn();
        float s = stat.fMonsterScale;
        Util.instance.setScale(obj.Transform, new Vector3(s, s, 1f));
        monster?.SetUpStat(stat);
        if (monster != null) DM.MonsterManager.Add(monster);
        DM.m_nMonsterCreatedIndex++;
        DM.m_nWaveInMaxMonsterCount++;
    }

    /// <summary>A world boss: its stage row's numbers and look, its wave monster's behaviour, drops and gold.</summary>
    public static MonsterStat CombineBossStat(MonsterStat basic, WorldBossMonsterInfo boss)
    {
        var s = basic;
        s.nAtt = boss.nAtt;
        s.fAttSpeed = boss.fAttSpeed;
        s.fCoolTime = boss.fCoolTime;
        s.nHp = boss.nHp;
        s.nDef = boss.nDef;
        s.nCtp = boss.nCtp;
        s.nCt = boss.nCt;
        s.nDex = boss.nDex;
        s.nMove = boss.nMove;
        s.nMoveAniSpeed = boss.nMoveAniSpeed;
        s.fMonsterScale = boss.fMonsterScale;
        s.strTemplateName = boss.strTemplateName;
        s.strTemplateSkinName = boss.strTemplateSkinName;
        s.strMissileTemplateName = boss.strMissileTemplateName;
        return s;
    }

    /// <summary>The boss's attack lowered by a percent (the boss-attack skill).</summary>
    public static long LowerBossAttack(long att, float percent) => att - (long)(percent * att * 0.01f);

    /// <summary>The boss warning banner: after a moment the battle pauses for 1 s while the two banners slide across.</summary>
    public IEnumerator BossSpriteReset()
    {
        if (BossSpriteFlag) yield break;
        BossSpriteFlag = true;
        float start = Time.RealtimeSinceStartup;
        while (DM.GameSpeed <= 0f || Time.RealtimeSinceStartup - start <= 0.5f / DM.GameSpeed) yield return null;
        DM.GamePause(false);
        DM.GamePause(true);
        SlideBanner(m_TransformBossSprite1, m_TweenBossSprite1, null);
        SlideBanner(m_TransformBossSprite2, m_TweenBossSprite2, m_TweenBossSprite1?.Duration);
        float paused = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - paused <= 1f) yield return null;
        DM.GamePause(false);
        float after = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - after <= 0.5f) yield return null;
        BossReset();
        BossSpriteFlag = false;
    }

    private static void SlideBanner(Transform? t, UITweenPosition? tween, float? duration)
    {
        if (t == null || tween == null) return;
        var p = t.LocalPosition;
        tween.From = p;
        tween.To = new Vector3(-p.X, p.Y, p.Z);
        if (duration is { } d) tween.Duration = d;
        tween.PlayForward();
    }

    /// <summary>Both banners back at their authored places.</summary>
    public void BossReset()
    {
        m_TweenBossSprite1?.ResetToBeginning();
        m_TweenBossSprite2?.ResetToBeginning();
        m_TweenBossSprite1?.Sample(0f);
        m_TweenBossSprite2?.Sample(0f);
    }

    // ----- revival, pause and escape -----

    public void RevivalToAdWatchButtonClick() => HeroBattle.RevivalToAdWatchButtonClick();

    public void OnAdsShowResultCallBack(TQAds.TQRewardAdResultType result) => HeroBattle.OnAdsShowResultCallBack(result);

    public void RevivalToMagicStoneButtonClick() => HeroBattle.RevivalToMagicStoneButtonClick();

    public void FreeRevival() => HeroBattle.FreeRevival();

    public void ContinueEndProcess() => HeroBattle.ContinueEndProcess();

    public void EmergencyEscape() => HeroBattle.EmergencyEscape();

    void IRevivalOffer.OfferRevival(HeroObject hero) => HeroBattle.OfferRevival(hero);

    // ----- treasure box -----

    public void CreateTreasureBox() => HeroBattle.CreateTreasureBox();

    // ----- what the hero's side reads of the view -----

    bool IHeroBattleHost.ScreenInMonster => ScreenInMonster;
    Transform? IHeroBattleHost.AttackerFairy => AttackerFairy;
    SceneObject?[] IHeroBattleHost.MiniDroneObjects => MiniDroneObjects;
    SceneObject? IHeroBattleHost.ContinueButton => ContinueButton;
    SceneObject? IHeroBattleHost.GoHomeButton => GoHomeButton;
    TextLabel? IHeroBattleHost.EmergencyEscapeLabel => EmergencyEscapeLabel;
    TextLabel? IHeroBattleHost.EmergencyMoneyCountLabel => EmergencyMoneyCountLabel;
    SceneObject? IHeroBattleHost.EmergencyEscapeLock => EmergencyEscapeLock;
}
