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
public sealed partial class GameMain : IHeroField, IRevivalOffer, IHeroControllerHost, ITargetMarkerHost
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
    public SceneObject? TreasureBackupObject;

    /// <summary>The touch layer the treasure box is made in.</summary>
    public Transform? GameTouchParent;


    /// <summary>Shown while the drone speed-up runs.</summary>
    public SceneObject? AttackerSkillBackgroundEffect;


    /// <summary>The revival choice shown over a fallen hero (made on first use).</summary>
    public RevivalChoice? RevivalPanel;

    /// <summary>The hero controller: the shot and heal attempts.</summary>
    public HeroControllerPart HeroController { get; private set; } = null!;

    /// <summary>The hero component of the view's hero.</summary>
    public HeroObject? HeroScript => HeroControllerPart.HeroScript;

    private static bool Down(DefineEnum.CharacterState s) => s == Cinder.Game.State.DefineEnum.CharacterState.DYING || s == DefineEnum.CharacterState.DIE;

    // ----- shots and heals (the hero controller's) -----

    /// <summary>One automatic shot attempt (every fixed step, and every frame of a held button in a boss stage).</summary>
    public void AttackTouchProcess() => HeroController.AttackTouchProcess();

    /// <summary>A tap on the attack button: one shot once the shorter tap interval has passed.</summary>
    public void AttackTap() => HeroController.AttackTap();

    /// <summary>The amount one heal adds.</summary>
    public long HealAmount() => HeroControllerPart.HealAmount();

    /// <summary>One heal attempt.</summary>
    public void HealTouchProcess() => HeroController.HealTouchProcess();

    bool IHeroControllerHost.ScreenInMonster => ScreenInMonster;

    bool ITargetMarkerHost.ScreenInMonster => ScreenInMonster;

    // ----- drones -----

    /// <summary>
    /// The mini drones' firing: each unlocked drone fires at a random monster on screen whenever its
    /// own interval has gathered. While it cannot fire its timer waits at one interval, so a drone
    /// fires once when a monster comes back, not a burst of gathered shots.
    /// </summary>
    public void MiniDroneUpdate(float PlusTime)
    {
        if (DM.m_eGameState != Cinder.Game.State.DefineEnum.GameState.PLAY) return;
        var times = AutoBonusMissileTimes;
        var intervals = CommonHeader.DroneAttackTime;
        var hero = HeroScript;
        for (int i = 0; i < times.Length && i < intervals.Length; i++)
        {
            var drone = (DefineEnum.MiniDroneType)i;
            if (!DM.GetMiniDroneUnlockFlag(drone)) continue;
            float interval = intervals[i];
            times[i] += PlusTime;
            bool canFire = ScreenInMonster && (hero == null || hero.Stat.HP >= 0);
            if (!canFire)
            {
                if (times[i] > interval) times[i] = interval;
                continue;
            }
            if (times[i] < interval) continue;
            var from = MiniDroneObjects[i]?.Transform.Position ?? Vector3.Zero;
            DM.CreateMiniDroneMissile(from, drone, i < 3);
            times[i] -= interval;
        }
    }

    /// <summary>The attacker fairy's bonus missile at the nearest monster every 0.3 s of game time (1.5 times as fast with the drone speed-up).</summary>
    public void AttackerFairyUpdate(float plusTime)
    {
        if (DM.m_vHeroSkillData.Count > (int)DefineEnum.SkillType.AttackSpeedUp && DM.m_vHeroSkillData[(int)DefineEnum.SkillType.AttackSpeedUp].bSkillUseFlag)
            plusTime *= 1.5f;
        Waves.AutoBonusMissileTime += plusTime;
        var hero = HeroScript;
        if (AutoBonusMissileTime <= DM.CH.AIAutoBonusMissileTime || DM.MonsterManager.Count == 0
            || DM.m_eGameState != Cinder.Game.State.DefineEnum.GameState.PLAY || hero == null || hero.Stat.HP <= 0
            || Down(hero.Stat.CharacterState) || !ScreenInMonster) return;
        DM.Sounds?.PlaySound("HeliShoot");
        BattleObjects.For(DM).CreateBonusMissile(AttackerFairy?.Position ?? Vector3.Zero);
        Waves.AutoBonusMissileTime = 0f;
    }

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
        if (TreasureBackupObject != null) SceneObject.Destroy(TreasureBackupObject);
        TreasureBackupObject = null;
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

    // ----- revival -----

    /// <summary>The hero has fallen and the wave is not yet lost: a revival may be taken.</summary>
    public bool RevivalPossible
    {
        get
        {
            var hero = HeroScript;
            return hero != null && Down(hero.Stat.CharacterState) && !hero.LossCommitted && DM.m_eGameState == Cinder.Game.State.DefineEnum.GameState.PLAY;
        }
    }

    /// <summary>
    /// Offered by the hero when it falls: the revival choice shows at once, and the death routine
    /// holds the loss (no game-over, no crowd of monsters) until the choice is answered or its
    /// countdown runs out.
    /// </summary>
    public void OfferRevival(HeroObject hero)
    {
        RevivalPanel ??= RevivalChoice.Build(this);
        if (RevivalPanel == null) return;
        hero.DeathHold = true;
        RevivalPanel.Show();
    }

    /// <summary>The revival choice closed without a revival: the loss goes on.</summary>
    public void DeclineRevival()
    {
        RevivalPanel?.Hide();
        if (HeroScript is { } hero) hero.DeathHold = false;
    }

    private void RevivalRestore()
    {
        var hero = HeroScript;
        RevivalPanel?.Hide();
        hero?.CancelDeath();
        DM.GameHeroDataInit(false);
        DM.m_eGameState = Cinder.Game.State.DefineEnum.GameState.PLAY;
        if (hero != null)
        {
            hero.Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.ATTACK;
            hero.AnimationPlayRun();
            hero.Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.ATTACK;
        }
        foreach (var m in DM.MonsterManager.ToArray())
            (m as IMonsterBattleHooks ?? (m as Component)?.GetComponent<IMonsterBattleHooks>())?.RevivalStateReset();
    }

    private void PlayRevivalEffect(float raise)
    {
        if (HeroScript is not { } hero) return;
        var p = hero.Transform.LocalPosition;
        var local = new Vector3(p.X, p.Y + raise, 0f);
        DM.Effects?.PlayEffect(DefineEnum.EffectType.HeroRevival, hero.Transform.Parent?.TransformPoint(local) ?? local);
    }

    /// <summary>Starts a rewarded ad for a revival.</summary>
    public void RevivalToAdWatchButtonClick()
    {
        if (!RevivalPossible) return;
        if (HeroScript is { } hero) hero.DeathHold = true;
        DM.mAdPlayTime = Time.RealtimeSinceStartup;
        BattleScreen.Current?.SetIndicator(true);
        TQAds.instance.ShowRewardAD(OnAdsShowResultCallBack);
    }

    /// <summary>The ad's answer: a finished ad watched for at least 5 s revives the hero.</summary>
    public void OnAdsShowResultCallBack(TQAds.TQRewardAdResultType result)
    {
        if (Time.RealtimeSinceStartup - DM.mAdPlayTime < 5f)
        {
            Log.Info("TarquellGames Ad Abusing");
            BattleScreen.Current?.CreateTextPopup("ADImpossible");
        }
        else if (result == TQAds.TQRewardAdResultType.Finished)
        {
            if (HeroScript is { } hero && Down(hero.Stat.CharacterState))
            {
                DM.UpAddAchievementCount(DefineEnum.AchievementConditionType.WatchAD);
                PlayRevivalEffect(0.1f);
                RevivalRestore();
            }
        }
        else BattleScreen.Current?.CreateTextPopup("ADImpossible");
        // An ad that revived nothing leaves the choice open for another answer.
        if (HeroScript is { } h) h.DeathHold = RevivalPanel?.Visible == true && RevivalPossible;
        BattleScreen.Current?.SetIndicator(false);
    }

    /// <summary>A revival for magic stones; short of stones the store prompt opens.</summary>
    public void RevivalToMagicStoneButtonClick()
    {
        if (!RevivalPossible) return;
        int cost = DM.CH.RevivalMagicStoneCost;
        if (DM.m_nMagicStone < cost)
        {
            BattleScreen.Current?.CreatePopup(DefineEnum.PopupType.GotoStorePopup);
            return;
        }
        DM.UseMagicStone(cost);
        RevivalRestore();
        PlayRevivalEffect(0f);
    }

    /// <summary>The one free revival of a save record.</summary>
    public void FreeRevival()
    {
        if (DM.m_nFreeRevivalCount != 0 || !RevivalPossible) return;
        DM.m_nFreeRevivalCount = 1;
        RevivalRestore();
    }

    /// <summary>The continue button of the pause overlay.</summary>
    public void ContinueEndProcess()
    {
        ContinueButton?.SetActive(false);
        GoHomeButton?.SetActive(false);
        DM.GamePause(false);
        DM.Sounds?.PlaySound("ButtonClick");
    }

    /// <summary>The escape button (and the automatic escape): spends a ticket to break away from the monsters.</summary>
    public void EmergencyEscape()
    {
        DM = DataManager.instance;
        var hero = HeroScript;
        if (DM.mEmergencyFlag || DM.m_eGameState != Cinder.Game.State.DefineEnum.GameState.PLAY || hero == null || hero.Stat.HP <= 0) return;
        DM.Sounds?.PlaySound("Sound_SkillUse");
        (DM.Tutorial as ITutorialEnd)?.endTutorial();
        if (DM.GetBuySkillType(DefineEnum.SkillType.EmergencyNormal) && DM.EmergencyEscapePlusTicket >= 1)
        {
            DM.UseEmergencyEscapeTicket(1);
            DM.EmergencyEscape(0f);
            SetEscapeCaption("SkillEmergencyEscapePlusText", DM.EmergencyEscapePlusTicket);
            EmergencyEscapeLock?.SetActive(DM.EmergencyEscapeTicket <= 0 && DM.EmergencyEscapePlusTicket <= 0);
            if (DM.EmergencyEscapePlusTicket <= 0) SetEscapeCaption("SkillEmergencyEscapeText", DM.EmergencyEscapeTicket);
            if (BattleScreen.Current is { } screen) screen.PlayEffect(DefineEnum.EffectType.SkillDefenceUp, hero.SceneObject, hero.SceneObject);
            else DM.Effects?.PlayEffect(DefineEnum.EffectType.SkillDefenceUp, hero.Transform.Position);
        }
        else if (DM.EmergencyEscapeTicket >= 1)
        {
            DM.UseEmergencyEscapeTicket(1);
            DM.EmergencyEscape(0f);
            SetEscapeCaption("SkillEmergencyEscapeText", DM.EmergencyEscapeTicket);
            EmergencyEscapeLock?.SetActive(DM.EmergencyEscapeTicket <= 0);
        }
    }

    private void SetEscapeCaption(string key, int count)
    {
        if (EmergencyEscapeLabel != null) EmergencyEscapeLabel.text = DM.Texts?.GetText(key) ?? key;
        if (EmergencyMoneyCountLabel != null) EmergencyMoneyCountLabel.text = "x" + count.ToString(CultureInfo.InvariantCulture);
    }

    // ----- treasure box -----

    /// <summary>
    /// The treasure decision the wave spawner takes before it makes a monster: with two monsters of
    /// a normal wave made, a living hero past wave 2 and 600 s of play since the last decision, one
    /// roll in a hundred below 7 makes a box.
    /// </summary>
    public void TreasureSpawnCheck()
    {
        var hero = HeroScript;
        if (DM.eGameMode != Cinder.Game.State.DefineEnum.GameMode.Single || DM.m_nMonsterCreatedIndex != DM.CH.TreasureActiveMonsterNumber
            || hero == null || hero.Stat.HP <= 0 || Down(hero.Stat.CharacterState) || DM.m_nLastPlayWave <= 2
            || DM.CreateTreasureTime < CommonHeader.TreasureCreateTime) return;
        DM.CreateTreasureTime = 0f;
        TreasureBackupObject = null;
        if (Rng.Range(0, 100) < DM.CH.TreasureMakePercent)
        {
            CreateTreasureBox();
            DM.FairyTipTimeReset(DefineEnum.FairyTipType.TreasureOpen);
        }
    }

    /// <summary>Makes a treasure box on the view's touch layer; it drifts across and is gone after 10 s.</summary>
    public void CreateTreasureBox()
    {
        HeroTemplates.EnsureRegistered();
        var template = Resources.LoadTemplate(TreasureScript.TemplatePath);
        if (template == null) return;
        if (GameTouchParent == null && UIRoot.Find(Transform) is { } root)
        {
            // A view without its own touch layer gets one, in design units, so the box glides under the top bar.
            var layer = new SceneObject("GameTouchParent", root.Transform);
            layer.Transform.LocalPosition = new Vector3(-360f, -150f, 0f);
            var panel = layer.AddComponent<UIPanel>();
            panel.Depth = 30;
            GameTouchParent = layer.Transform;
        }
        var box = SceneObject.Instantiate(template, Vector3.Zero, Transform.Rotation, GameTouchParent);
        box.Transform.LocalScale = Vector3.One;
        if (box.GetComponentInChildren<UISprite>() is { } sprite) sprite.Depth = 11;
        TreasureBackupObject = box;
    }
}

/// <summary>What the hero asks of the game view when it falls.</summary>
public interface IRevivalOffer
{
    void OfferRevival(HeroObject hero);
}
