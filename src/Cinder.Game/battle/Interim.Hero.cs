using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

// Stand-ins for members of the game view and of the monster that other parts of the battle own
// (the view's lifecycle, the normal-wave ceremonies, the HUD and the monster actor). They carry
// just enough for the hero's side to run on its own; the full forms replace them.
public sealed partial class GameMain : Component, IGameView, IBattleView
{
    public DataManager DM = null!;

    /// <summary>The last fixed step times the game speed.</summary>
    public float TickTime;

    /// <summary>Game time since the last heal.</summary>
    public float TouchHealTime;

    /// <summary>Some monster is on screen (refreshed by the mode updates).</summary>
    public bool ScreenInMonster;

    public float AutoBonusMissileTime;
    public float[] AutoBonusMissileTimes = new float[10];
    public Transform? AttackerFairy { get; set; }
    public Transform? MissilePool { get; set; }
    public Transform? CharacterParent { get; set; }
    public Transform? HudCoinParent { get; set; }
    public Transform? camTransform { get; set; }
    public Transform? SpecialAbilityPos { get; set; }
    public Transform? HealerFairy { get; set; }
    public SceneObject? EmergencyEffect { get; set; }
    public bool SwordNoToMonsterFlag { get; set; }
    public ITextLabel? BossStageTicketLabel { get; set; }

    /// <summary>Real time at which the current curtain step began.</summary>
    public float loadingTime;

    /// <summary>The closing time of the stage curtain's first panel.</summary>
    private float CurtainDuration => CurtainSeconds;

    public float CurtainSeconds = 0.5f;

    public SceneObject? LobbyParent, LobbyBackground, PreferenceButton, ReadyBackground, BackgroundLightEffect;
    public SceneObject?[] NewButton = [];
    public SceneObject? PauseButton, InGameMapObject, PackageBuyButtonObject, ContinueButton, GoHomeButton;
    public bool OnepunchDieFlag { get; set; }
    public UITweenScale? TipTS;
    public UITweenPosition? mTweenClearSprite;
    public SceneObject? mWaveClearSprite;
    public float bossStagePlayTime;

    /// <summary>The active-skill buttons of the battle screen.</summary>
    public readonly List<SkillButton> SkillButtonObject = new();
    public int BossGaugeDefaultSize = 400;
    public Transform? MonsterPoolParent { get; set; }
    public ITextLabel? EmergencyMoneyCountLabel { get; set; }
    public ITextLabel? EmergencyEscapeLabel;
    public SceneObject? EmergencyEscapeLock;
    public SceneObject?[] MiniDroneObjects = new SceneObject?[10];
    public SceneObject? BossBottomUI;
    public UISprite? BossBottomUIPercentSprite;

    /// <summary>Seconds the clear banner routine takes before a boss stage shows its result.</summary>
    public float ClearCeremonySeconds = 2f;

    protected override void OnCreate()
    {
        DM = DataManager.instance;
        DM.GM = this;
        AutoBonusMissileTimes = new float[CommonHeader.DroneAttackTime.Length];
    }

    /// <summary>The fixed-step loop's part that the hero's side needs: the timers, then one shot and one heal attempt.</summary>
    protected override void OnFixedUpdate()
    {
        TickTime = Time.FixedDeltaTime * DM.GameSpeed;
        DM.mTouchAttackTime += TickTime;
        TouchHealTime += TickTime;
        DM.CreateTreasureTime += TickTime;
        if (DM.eGameMode == DefineEnum.GameMode.Boss) bossStagePlayTime += TickTime;
        AttackTouchProcess();
        HealTouchProcess();
    }

    protected override void OnUpdate()
    {
        if (DM.eGameMode == DefineEnum.GameMode.Boss) BossUpdate();
    }

    public void ClickHideTab() => DM.m_bHideFlag = true;

    public ITextLabel? BuffButtonTimeLabel(int buff) => null;
    public void SetBuffAddPopup(int buff, bool visible) { }
    public void SetBuffAddPopupDepth(int buff, int popupDepth, int labelDepth) { }
    public void SetBuffAddPopupText(int buff, string text) { }
    public void AccSpeedBuff(bool flag) => DM.GameSpeed = DM.GameSpeedBackup = flag ? 1.8f : 1.2f;
    public void AutoHealBuff(bool flag) { }
    public void AutoAttackBuff(bool flag) { }
    public void ShowMiniDrone(int drone) => MiniDroneObjects[drone]?.SetActive(true);
    public void SetAttackerFairySprite(string spriteName) { }
    public void SetHealerFairySkin(string skinName) { }
    public void SetFairyBackgroundEffect(DefineEnum.FairyType type, bool visible) { }
    public void SetMonsterCountText(string text) { }
    public void SetWaveLabels(string text) { }
    public IEnumerator MoveWorldPage(bool prev) { yield break; }
    public void Rankingrefresh(bool first) { }
    public IEnumerator StartAchievementPop(string comment) { yield break; }
    public void LoadingPageStart()
    {
        loadingTime = Time.RealtimeSinceStartup;
        DM.m_eGameState = DefineEnum.GameState.LoadingFadeIn;
    }
    public void PlayRewardNextProcess() { }
    public void WorldMapStageRefresh(bool rewardFlag) { }
    public void WorldMapStageSelectSpriteReset() { }
    public void StageMissionInit(int cellIndex, int stageIndex) { }

    /// <summary>Opens the stage curtain.</summary>
    private void OpenCurtain() { }

    public IEnumerator FairyMovement(Transform trans, int index, float delay) { yield break; }

    public IEnumerator HeroMovement() { yield break; }

    public void PositionSetting() { }

    public IEnumerator WaveStartSpriteReset(UITweenPosition tweenPos, Transform spriteTrans, float WaitTime)
    {
        spriteTrans.SceneObject.SetActive(true);
        yield return new WaitRealSeconds(WaitTime);
        spriteTrans.SceneObject.SetActive(false);
    }

    /// <summary>The clear routine; in a boss stage it ends by asking for the result.</summary>
    public IEnumerator WaveClearAnimationPlay()
    {
        yield return new WaitRealSeconds(ClearCeremonySeconds);
        if (DM.eGameMode == DefineEnum.GameMode.Boss) DM.m_eGameState = DefineEnum.GameState.Result;
    }
}
