using System.Collections;
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.State;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Battle;

/// <summary>What the boss stage reads and asks of the game view around the fight.</summary>
public interface IBossStageHost
{
    // ----- the curtain's clock, the view's routines -----
    /// <summary>Real time at which the current curtain step began.</summary>
    float loadingTime { get; }
    /// <summary>A curtain step begins now.</summary>
    void StartCurtainStep();
    /// <summary>The stage curtain's closing time.</summary>
    float CurtainDuration { get; }
    void OpenCurtain();
    Routine StartRoutine(IEnumerator routine);

    // ----- the screen around the fight -----
    void ClickHideTab();
    void ShowBossBar(bool on);
    void HideOnePunchTip();
    void PositionSetting();
    IEnumerator FairyMovement(Transform trans, int index, float delay);
    IEnumerator HeroMovement();
    IEnumerator WaveStartSpriteReset(UITweenPosition tweenPos, Transform spriteTrans, float WaitTime);
    IEnumerator WaveClearAnimationPlay();
    /// <summary>Whether some monster stands on the screen, as the fight saw it this frame.</summary>
    void SeeMonstersOnScreen(bool onScreen);
    /// <summary>The hero's side: the drones' and fairy's firing, the treasure box.</summary>
    IHeroBattle HeroSide { get; }
    /// <summary>The hero's shot and heal attempts.</summary>
    IHeroController Controller { get; }

    // ----- what the fight shows and hides -----
    /// <summary>The lobby, the top bar's and the lobby's objects hidden while the boss is fought.</summary>
    IEnumerable<SceneObject?> LobbyObjects { get; }
    SceneObject?[] NewButton { get; }
    SceneObject? MoneyParent { get; }
    SceneObject? LobbyParent { get; }
    SceneObject? PauseButton { get; }
    SceneObject? InGameMapObject { get; }
    SceneObject? PackageBuyButtonObject { get; }
    TextLabel? StageNavigatorLabel { get; }
    TextLabel? StageZombieCountLabel { get; }
    ITextLabel? BossBottomUIScoreLabel { get; }
    ITextLabel? BossBottomUIPercentLabel { get; }
    UISprite? BossBottomUIPercentSprite { get; }
    ITextLabel? BossBottomUIBoxLabel { get; }
    int BossGaugeDefaultSize { get; }
    UITweenPosition? mTweenClearSprite { get; }
    SceneObject? mWaveClearSprite { get; }
    Transform? AttackerFairy { get; }
    SceneObject?[] MiniDroneObjects { get; }
    Transform? MonsterPoolParent { get; }
    BackgroundManager? BM { get; }

    // ----- the boss warning banner -----
    Transform? m_TransformBossSprite1 { get; }
    Transform? m_TransformBossSprite2 { get; }
    UITweenPosition? m_TweenBossSprite1 { get; }
    UITweenPosition? m_TweenBossSprite2 { get; }
}

/// <summary>What the rest of the battle (and the tests) ask of the boss stage.</summary>
public interface IBossStage
{
    /// <summary>The per-frame update of boss mode.</summary>
    void BossUpdate();

    /// <summary>The boss of the current stage.</summary>
    void BossModeMonsterCreate();

    /// <summary>The boss warning banner routine; one runs at a time.</summary>
    IEnumerator BossSpriteReset();

    /// <summary>Both banners back at their authored places.</summary>
    void BossReset();

    /// <summary>A banner routine runs.</summary>
    bool BossSpriteFlag { get; }

    /// <summary>The boss of the running stage.</summary>
    IMonster? BossMonsterObject { get; }

    /// <summary>The score last written into the score label.</summary>
    long BossScore { get; }

    /// <summary>Game time played in this boss stage, and its copy.</summary>
    float bossStagePlayTime { get; }
    float bossPlayBackupTime { get; }

    /// <summary>A fixed step of <paramref name="tick"/> s of game time passed.</summary>
    void FixedStep(float tick);
}

/// <summary>
/// The boss stage: the road from the closing curtain to the result popup over the shared game
/// state, the fight's frame (score, the boss's gauge, the held pads, the drones and the fairy),
/// the boss made from its wave's monster row and its stage row, and the boss warning banner that
/// the bosses of normal waves share. It sits on the game view's object and reads the view through
/// <see cref="IBossStageHost"/>.
/// </summary>
public sealed class BossStagePart : Component, IBossStage
{
    private IBossStageHost View = null!;

    private static DataManager DM => DataManager.instance;

    public long BossScore { get; private set; }
    public float bossStagePlayTime { get; private set; }
    public float bossPlayBackupTime { get; private set; }
    public IMonster? BossMonsterObject { get; private set; }
    public bool BossSpriteFlag { get; private set; }

    public static BossStagePart Build(SceneObject host, IBossStageHost view)
    {
        var part = host.AddComponent<BossStagePart>();
        part.View = view;
        return part;
    }

    private static string T(string key) => DM.Texts?.GetText(key) ?? key;

    private bool CurtainDone(float now) => now - View.loadingTime > View.CurtainDuration + 1f;

    public void FixedStep(float tick) => bossStagePlayTime += tick;

    public void BossUpdate()
    {
        float now = Time.RealtimeSinceStartup;
        switch (DM.m_eGameState)
        {
            case DefineEnum.GameState.LoadingFadeIn:
                if (CurtainDone(now))
                {
                    DM.Sounds?.PlaySound("Sound_BossDoor");
                    DM.m_eGameState = DefineEnum.GameState.INIT;
                }
                break;
            case DefineEnum.GameState.INIT:
                if (CurtainDone(now)) BossStageSetUp();
                break;
            case DefineEnum.GameState.LoadingFadeOut:
                if (!DM.m_bHideFlag) View.ClickHideTab();
                View.OpenCurtain();
                DM.m_eGameState = DefineEnum.GameState.PLAY;
                View.StartCurtainStep();
                View.PackageBuyButtonObject?.SetActive(false);
                View.ShowBossBar(true);
                if (View.AttackerFairy is { } fairy) View.StartRoutine(View.FairyMovement(fairy, 0, 0f));
                var drones = View.MiniDroneObjects;
                for (var d = DefineEnum.MiniDroneType.MiniDrone1; d <= DefineEnum.MiniDroneType.MiniDrone3; d++)
                    if (DM.GetMiniDroneUnlockFlag(d) && drones[(int)d] is { } drone) View.StartRoutine(View.FairyMovement(drone.Transform, (int)d + 1, 0.2f));
                View.StartRoutine(View.HeroMovement());
                break;
            case DefineEnum.GameState.PLAY:
                BossPlay();
                break;
            case DefineEnum.GameState.END:
                DM.m_eGameState = DefineEnum.GameState.PLAY;
                break;
            case DefineEnum.GameState.WINCEREMONY:
                DM.m_eGameState = DefineEnum.GameState.WINCEREMONING;
                DM.BossClearFlag = true;
                if (View.mTweenClearSprite is { } tween && View.mWaveClearSprite is { } clear)
                    View.StartRoutine(View.WaveStartSpriteReset(tween, clear.Transform, 1.8f));
                View.StartRoutine(View.WaveClearAnimationPlay());
                break;
            case DefineEnum.GameState.LOSECEREMONY:
                DM.m_eGameState = DefineEnum.GameState.Result;
                break;
            case DefineEnum.GameState.Result:
                View.MoneyParent?.SetActive(true);
                DM.m_eGameState = DefineEnum.GameState.NONE;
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
        foreach (var o in View.LobbyObjects) o?.SetActive(false);
        foreach (var badge in View.NewButton) badge?.SetActive(false);
        View.PauseButton?.SetActive(true);
        View.InGameMapObject?.SetActive(true);
        // The navigator names the boss stage, not the wave left behind in the lobby.
        if (View.StageNavigatorLabel is { } navigator) navigator.text = string.Format(CultureInfo.InvariantCulture, T(TextKeys.BossStageCell_TitleText), DM.BossStageIndex);
        if (View.StageZombieCountLabel is { } count) count.text = "";
        DM.m_bHeroRevivalFlag = false;
        BattleScreen.Current?.PlayBGM("GamePlayBGM", 0.9f);
        View.HideOnePunchTip();
        HeroControllerPart.HeroScript?.BackgroundHpBar?.SetActive(true);
        DM.MonsterAllStop();
        BattleObjects.For(DM).CoinAllDelete();
        BattleObjects.For(DM).ItemAllDelete();
        DM.MonsterPoolClear();
        DM.GameResetDataInit();
        View.BM?.ChangeBackground(DM.BossStageIndex);
        BossModeMonsterCreate();
        if (DM.MonsterManager.Count > 0 && DM.MonsterManager[0] is { } boss) DM.BossStageMaxHp = boss.Stat.HPMax;
        BattleObjects.For(DM).CoinAllDelete();
        BattleObjects.For(DM).ItemAllDelete();
        View.LobbyParent?.SetActive(false);
        DM.BossClearFlag = false;
        DM.mBossGiveUp = false;
        DM.m_eGameState = DefineEnum.GameState.LoadingFadeOut;
        BossScore = 0;
        View.StartCurtainStep();
        if (View.BossBottomUIScoreLabel is { } score) score.text = "0";
        bossPlayBackupTime = 0f;
        bossStagePlayTime = 0f;
        if (View.BossBottomUIBoxLabel is { } box) box.text = "+1";
        View.HeroSide.RemoveTreasureBox();
        View.PositionSetting();
    }

    private void BossPlay()
    {
        View.SeeMonstersOnScreen(DM.isPossibleMonsterAttackInScreen());
        if (DM.BossStageScore != BossScore)
        {
            BossScore = DM.BossStageScore;
            if (View.BossBottomUIScoreLabel is { } score) score.text = string.Format(CultureInfo.InvariantCulture, DM.GoldFormat, BossScore);
        }
        var hero = HeroControllerPart.HeroScript;
        if (hero != null && hero.Stat.HP > 0)
        {
            if (View.BossBottomUIPercentLabel is { } percent)
                percent.text = string.Format(CultureInfo.InvariantCulture, "{0:#,##0}/{1:#,##0}", DM.BossStageNowHp, DM.BossStageMaxHp);
            if (View.BossBottomUIPercentSprite is { } gauge)
            {
                gauge.Width = BossGaugeWidth(DM.BossStageNowHp, DM.BossStageMaxHp, View.BossGaugeDefaultSize);
                gauge.SceneObject.SetActive(true);
            }
        }
        if (DM.m_eGameTouchType == DefineEnum.GameTouchType.Push)
        {
            if (DM.m_eGameTouchState == DefineEnum.GameTouchState.Attack) View.Controller.AttackTouchProcess();
            else if (DM.m_eGameTouchState == DefineEnum.GameTouchState.Heal) View.Controller.HealTouchProcess();
        }
        float plus = Time.DeltaTime * DM.GameSpeed;
        View.HeroSide.MiniDroneUpdate(plus);
        View.HeroSide.AttackerFairyUpdate(plus);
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
        obj.Transform.SetParent(View.MonsterPoolParent, true);
        var monster = obj.GetComponent<IMonster>();
        var hooks = obj.GetComponent<IMonsterBattleHooks>();
        if (hooks != null)
        {
            hooks.CrazyMonster = false;
            hooks.UnitCreateNumber = DM.m_nMonsterCreatedIndex;
            hooks.bBossMonsterFlag = true;
        }
        BossMonsterObject = monster;
        View.StartRoutine(BossSpriteReset());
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
        SlideBanner(View.m_TransformBossSprite1, View.m_TweenBossSprite1, null);
        SlideBanner(View.m_TransformBossSprite2, View.m_TweenBossSprite2, View.m_TweenBossSprite1?.Duration);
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

    public void BossReset()
    {
        View.m_TweenBossSprite1?.ResetToBeginning();
        View.m_TweenBossSprite2?.ResetToBeginning();
        View.m_TweenBossSprite1?.Sample(0f);
        View.m_TweenBossSprite2?.Sample(0f);
    }
}
