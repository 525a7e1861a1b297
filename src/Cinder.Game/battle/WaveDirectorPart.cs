using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Flow;
using Cinder.Game.State;
using GS = Cinder.Game.State.DefineEnum.GameState;
using Util = Cinder.Game.Foundation.Util;

namespace Cinder.Game.Battle;

/// <summary>What the wave director asks of the game view around it: the other parts' widgets it shows and hides, and the actors it moves.</summary>
public interface IWaveDirectorHost
{
    IBattlePopups? Popups { get; }
    IBattleMusic? Music { get; }
    HeroObject? Hero { get; }

    /// <summary>The stage curtain and the wave shutter.</summary>
    ICurtain Curtain { get; }

    // ----- the lobby -----
    /// <summary>The lobby's panel and its backdrop.</summary>
    void ShowLobby(bool shown);

    /// <summary>The lobby's panel alone goes (its backdrop stays).</summary>
    void HideLobbyPanel();

    void ShowReadyShade(bool shown);
    void ShowLobbyLight(bool shown);
    void ShowAutoCheckButton(bool shown);
    void ShowAutoCount(bool shown);
    void SetAutoCount(int n);
    void TurnAutoCheck(bool turning);
    void EnableMapScroll(bool enabled);

    /// <summary>Shows the growth tab when it is hidden, hides it when it is shown.</summary>
    void ClickHideTab();

    void SetBadges();
    void HideNewBadges();
    void StoryListRefresh();

    /// <summary>The world-map tab of the growth tab, switched on with its notice.</summary>
    void ShowWorldMapTab();

    // ----- the battle -----
    void ShowInGameHud(bool shown);
    void ShowBossBar(bool shown);
    void ShowHeroHpBar(bool shown);
    void ShowTopButtons(bool pause, bool preference);
    void ShowAreaLines(bool safety, bool shield);
    void ShowPackBanner(bool shown);
    void HideBuffOffers();
    void SetStageNavigatorText(string text);

    /// <summary>The stage navigator slides in beside the curtain edge <paramref name="edge"/>.</summary>
    void SlideNavigatorIn(float edge);

    void SlideNavigatorOut();
    void SetMonsterCountText(string text);
    void ShowTouchHints(bool left, bool right);
    void SetRightTouchHints(string text);
    void SetEscapeButton(string label, int tickets, bool locked);
    void SkillButtonInitialize();
    void ChangeBackground(int world);
    void EndTargetMarker();

    /// <summary>The notices over the battle: the wave banners, their place, and the one-hit tip.</summary>
    IOverlays Overlays { get; }

    /// <summary>The hero died from full HP in one hit (set by the damage rule).</summary>
    bool OnepunchDieFlag { get; set; }

    // ----- the actors -----
    Transform? AttackerFairy { get; }
    IReadOnlyList<SceneObject?> MiniDrones { get; }
    void PositionSetting();
    void RestartRunningAnimations();
    IEnumerator FairyMovement(Transform trans, int index, float delay);
    IEnumerator HeroMovement();
    void MiniDroneUpdate(float PlusTime);

    /// <summary>The attacker fairy's firing for one frame of game time; true when it fired.</summary>
    bool AttackerFairyUpdate(float plusTime);

    /// <summary>The attacker fairy's timer gathers time without a shot.</summary>
    void GatherAttackerFairyTime(float time);
    void ResetDroneClocks();
    /// <summary>The interval of the fairies' automatic heal.</summary>
    void SetAutoHealTime(float interval);

    /// <summary>The interval of the fairies' automatic attack.</summary>
    void SetAutoAttackTime(float interval);

    void AutoHealBuff(bool flag);
    void AutoAttackBuff(bool flag);

    // ----- the spawning -----
    /// <summary>The treasure decision taken before a row's monsters are made.</summary>
    void TreasureSpawnCheck();

    /// <summary>A boss-graded monster came: the boss warning shows.</summary>
    void BossWarning();

    SceneObject?[] LoadinMonster { get; }
    Transform? LoadingMonsterParent { get; }
    SceneObject?[] WaveLimitLockObject { get; }
    SceneObject?[] LockObjects { get; }
}

/// <summary>What the rest of the game asks of the wave director.</summary>
public interface IWaveDirector
{
    float AutoStartWaitTIme { get; }
    float WaitTimeBackup { get; }
    float LightUpdateTime { get; }
    int LightUpdateIndex { get; }

    /// <summary>Real time at which the stage curtain started closing (the boss stages stamp it too).</summary>
    float loadingTime { get; set; }

    /// <summary>A monster is inside the attack area this frame.</summary>
    bool ScreenInMonster { get; set; }

    float AIAttackHealHpPercent { get; }

    bool AutoHealFlag { get; set; }
    bool AutoAttackFlag { get; set; }
    bool RevivalButtonClickFlag { get; }
    float AutoUpgradeTickTime { get; }
    float AutoAchievementTickTime { get; }
    float AutoEquipemntTickTime { get; }
    float AutoSkillUpgrade { get; }

    /// <summary>The countdown digits shown this lobby visit.</summary>
    IReadOnlyList<int> CountdownShown { get; }

    /// <summary>The rows of this wave already made into monsters.</summary>
    int nMonsterCreateCount { get; }

    /// <summary>Boss warning banners asked for (one per boss-graded monster spawned).</summary>
    int BossBannerRequests { get; }

    void SingleUpdate();
    void WaveInit(bool FirstFlag);

    /// <summary>A new wave for the spawner: its rows are made from the first again.</summary>
    void StartWave();

    void MonsterCreateProcess();
    void LoadingPageStart();
    void OpenShutter();
    IEnumerator WaveStartSpriteReset(UITweenPosition tweenPos, Transform spriteTrans, float WaitTime);
    IEnumerator WaveClearAnimationPlay();
    IEnumerator WaveLoseSpriteReset(UITweenAlpha tweenAlpha, float WaitTime);
    void LightEffectUpdate();
    void ClickCharacterAnimation();
    void NextWaveButtonProcess();
    void AutoUnCheck();
    void ReTryButtonProcess();
    void PrevButtonProcess();

    /// <summary>The one-hit tip of the last loss goes.</summary>
    void HideOnePunchTip();

    /// <summary>The end-of-tutorial gift, checked every frame once loading is done.</summary>
    void SpecialGiftCheck();

    void initMonster();
    void WaveLimitProcess(bool FirstFlag);
    void LockOpenProcess();
    void NotiProcess();
    void AIProcess();
}

/// <summary>
/// The wave director: the normal-wave state machine (the lobby, the shutter between the lobby and
/// a wave, the wave set-up, the clear and loss ceremonies and the return to the lobby behind the
/// curtain), the spawning of the wave table's rows, the loading-page monsters, the menu locks, the
/// lobby badges and the automatic player. It sits on the game view's object, so its routines live
/// and end with the view's; the view drives it from its frame loop.
/// </summary>
public sealed partial class WaveDirectorPart : Component, IWaveDirector
{
    private IWaveDirectorHost View = null!;

    private static DataManager DM => DataManager.instance;

    private static float RealNow => Time.RealtimeSinceStartup;

    private static Util U => Util.instance;

    private static string T(string key) => DM.Texts?.GetText(key) ?? key;

    private static void Sound(string name) => DM.Sounds?.PlaySound(name);

    public float AutoStartWaitTIme { get; private set; }
    public float WaitTimeBackup { get; private set; }
    public float LightUpdateTime { get; private set; }
    public int LightUpdateIndex { get; private set; }
    public float loadingTime { get; set; } = -100f;
    public bool ScreenInMonster { get; set; }
    public float AIAttackHealHpPercent { get; private set; }
    public bool AutoHealFlag { get; set; }
    public bool AutoAttackFlag { get; set; }
    public bool RevivalButtonClickFlag { get; private set; }

    private readonly List<int> _countdownShown = new();

    public IReadOnlyList<int> CountdownShown => _countdownShown;

    private static readonly float[] LightWaits = [10f, 0.6f, 0.2f, 0.05f, 1f];

    /// <summary>Seconds the one-hit tip stays over the lobby after the loss, to be read, before it leaves the goal rows under it.</summary>
    public const float OnePunchTipLobbySeconds = 4f;

    public static WaveDirectorPart Build(SceneObject host, IWaveDirectorHost view)
    {
        var part = host.AddComponent<WaveDirectorPart>();
        part.View = view;
        return part;
    }

    private ICurtain Curtain => View.Curtain;

    private bool CurtainDone => RealNow - loadingTime > Curtain.CurtainDuration + 1f;

    private long HeroHp => View.Hero?.Stat.HP ?? 0;

    public void SingleUpdate()
    {
        switch (DM.m_eGameState)
        {
            case GS.PLAY: PlayUpdate(); break;
            case GS.INIT: WaveStart(); break;
            case GS.END: BackToLobby(); break;
            case GS.WINCEREMONY: StartClearCeremony(); break;
            case GS.LOSECEREMONY: StartLossCeremony(); break;
            case GS.WAIT: LobbyUpdate(); break;
            case GS.LoadingFadeIn:
                if (DM.m_bHideFlag) View.ClickHideTab();
                if (CurtainDone)
                {
                    DM.m_eGameState = GS.LoadingFadeOut;
                    Curtain.OpenCurtain();
                }
                break;
            case GS.LoadingFadeOut: LobbyResetBehindCurtain(); break;
            case GS.SingleLoadingFadeIn: DropShutterForWave(); break;
            case GS.RESTART:
                // Nothing else leaves this state; the retry and previous-wave buttons go back to the lobby.
                DM.m_eGameState = GS.END;
                break;
        }
        if (DM.CH.AiSystemFlag) AIProcess();
    }

    private void PlayUpdate()
    {
        ScreenInMonster = DM.isPossibleMonsterAttackInScreen();
        MonsterCreateProcess();

        if (DM.m_nLastPlayWave <= 4 && View.Hero is { } h && h.Stat.HPMax > 0)
        {
            float r = (float)h.Stat.HP / h.Stat.HPMax;
            AIAttackHealHpPercent = r;
            if (r < DM.CH.AIHealMinPercent) View.ShowTouchHints(left: true, right: false);
            else if (r > DM.CH.AIAttackMaxPercent) View.ShowTouchHints(left: false, right: true);
        }

        float t = Time.DeltaTime * DM.GameSpeed;
        View.MiniDroneUpdate(t);
        t += t * DM.GetRuneAbillityValue(DefineEnum.RuneType.Speed, 0) * 0.01f;
        if (View.AttackerFairyUpdate(t)) DM.mMiniDroneAttackPossibleCount += 1;
        if (HeroHp < 0) return;

        float now = DM.LocalTime;
        if (DM.GetSkillOpenFlag(DefineEnum.SkillType.Mine) && now - DM.CreateMineTime >= CommonHeader.MineCreateTime)
        {
            DM.CreateMineTime = now;
            BattleObjects.For(DM).CreateHeroMine(DefineEnum.HeroAttackMethodType.Mine);
        }
        if (DM.GetSkillOpenFlag(DefineEnum.SkillType.Mine2) && now - DM.CreateMine2Time >= CommonHeader.Mine2CreateTime)
        {
            DM.CreateMine2Time = now;
            BattleObjects.For(DM).CreateHeroMine(DefineEnum.HeroAttackMethodType.Mine2);
        }
        if (DM.GetSkillOpenFlag(DefineEnum.SkillType.Mine3) && now - DM.CreateMine3Time >= CommonHeader.Mine3CreateTime)
        {
            DM.CreateMine3Time = now;
            BattleObjects.For(DM).CreateHeroMine(DefineEnum.HeroAttackMethodType.Mine3);
        }
        if (DM.GetBuySkillType(DefineEnum.SkillType.Vaccine) && now - DM.CreateVaccineTime >= CommonHeader.VaccineCreateTime)
        {
            DM.CreateVaccineTime = now;
            DM.CreateVaccine();
        }
        if (DM.GetBuySkillType(DefineEnum.SkillType.ShieldArea) && now - DM.CreateShieldTime >= CommonHeader.ShieldCreateTime)
        {
            DM.CreateShieldTime = now;
            DM.CreateShieldAttack();
        }
    }

    /// <summary>INIT: the one-frame set-up of the next wave.</summary>
    private void WaveStart()
    {
        View.Popups?.CloseAllPopup();
        DM.mBossGiveUp = false;
        DM.m_bHeroRevivalFlag = false;
        View.EnableMapScroll(false);
        View.ShowReadyShade(false);
        View.ShowLobbyLight(false);
        View.ShowInGameHud(true);
        View.HideNewBadges();

        HideOnePunchTip();

        if (DM.m_nSelectWave <= DM.m_nLastPlayWave) DM.m_nNowWave = DM.m_nSelectWave;

        DM.mPossibleRewardWave = DM.GetPossibleRewardWave();
        if (DM.GetSkillOpenFlag(DefineEnum.SkillType.EmergencyNormal))
            DM.EmergencyEscapePlusTicket = (int)DM.GetSkillAbility(DefineEnum.SkillType.EmergencyNormal);

        WaveInit(false);
        DM.CheckSkillUnlock();

        View.ShowLobby(false);
        View.ShowBossBar(false);
        View.ShowHeroHpBar(true);
        View.ShowTopButtons(pause: DM.m_nLastPlayWave > 3, preference: false);

        if (CurtainDone) loadingTime = RealNow;

        DM.m_eGameState = GS.PLAY;
        View.Music?.PlayBGM("GamePlayBGM", 0.9f);
        if (View.Overlays.mTweenStartSprite is { } startTween && View.Overlays.mWaveStartSprite is { } start)
            StartRoutine(WaveStartSpriteReset(startTween, start.Transform, 1.2f));

        View.SetStageNavigatorText(DM.m_nNowWave + "Wave");
        View.SetMonsterCountText(string.Format(T("ZombieCountText"), 0, DM.m_nWaveInMaxMonsterCount));

        if (DM.m_nLastPlayWave > 4) View.SlideNavigatorIn(Curtain.CurtainPanelWidth(0));

        if (!DM.m_bHideFlag) View.ClickHideTab();
    }

    /// <summary>
    /// The end-of-tutorial gift, checked every frame: once the tutorial is over and a wave above 2
    /// has been reached, 100 magic stones and a word to the player, once.
    /// </summary>
    public void SpecialGiftCheck()
    {
        if (DM.m_nTutorialProgress <= 15 || DM.SpecialGiftFlag || DM.m_nLastPlayWave <= 2) return;
        DM.SpecialGiftFlag = true;
        DM.AddMagicStone(100, false);
        View.Popups?.OpenText(T("SpecialGiftText"), DefineEnum.PopupAddType.Overlap);
    }

    /// <summary>END: the one-frame return to the lobby.</summary>
    private void BackToLobby()
    {
        if (View.OnepunchDieFlag) StartRoutine(HideOnePunchTipLater());
        View.ShowAutoCheckButton(DM.m_nLastPlayWave > 1);
        View.EnableMapScroll(true);
        DM.m_eGameState = GS.WAIT;

        View.ShowLobby(true);
        View.ShowInGameHud(false);
        View.ShowTopButtons(pause: false, preference: true);
        View.ShowHeroHpBar(false);
        View.ShowAreaLines(false, false);
        AutoStartWaitTIme = 0;
        WaitTimeBackup = 0;
        _countdownShown.Clear();

        View.SetBadges();
        if (DM.m_bHideFlag) View.ClickHideTab();
        View.StoryListRefresh();

        if (DM.mStoryPlayFlag)
        {
            View.Popups?.Open(DefineEnum.PopupType.StoryPopup, DataManager.GetShowStoryIndex(DM.m_nLastPlayWave - 1));
            DM.mStoryPlayFlag = false;
        }

        if (DM.m_nLastPlayWave > 4) View.SlideNavigatorOut();
        if (DM.m_nLastPlayWave <= 21) U.WaitAfterCallback(0.4f, LockOpenProcess);

        DM.ListRefresh();
        View.Music?.PlayBGM("LobbyBGM", 0.5f);
        View.HideBuffOffers();

        if (DM.eGameMode == DefineEnum.GameMode.Single && DM.m_vHeroSkillData.Count > 0 && DM.m_vHeroSkillData[0].bSkillUseFlag)
        {
            DM.m_vHeroSkillData[0].bSkillUseFlag = false;
            DM.SuperSkillAttack();
        }

        int last = DM.m_nLastPlayWave;
        if ((last == 10 || last == 20 || last == 30) && !DM.mReviewFlag) DM.startReview();

        NotiProcess();
    }

    private void StartClearCeremony()
    {
        DM.m_eGameState = GS.WINCEREMONING;
        if (View.Overlays.mTweenClearSprite is { } clearTween && View.Overlays.mWaveClearSprite is { } clear)
            StartRoutine(WaveStartSpriteReset(clearTween, clear.Transform, 1.8f));
        StartRoutine(WaveClearAnimationPlay());
        if (DM.GetSkillOpenFlag(DefineEnum.SkillType.ClearMaterialGet))
        {
            int k = Rng.Range(0, 100);
            if ((int)DM.GetSkillAbility(DefineEnum.SkillType.ClearMaterialGet) >= k)
            {
                DM.AddDropItem(Rng.Range(0, 4), 1);
                View.Popups?.CreateToast(T("ClearMaterialGetText"), false);
            }
        }
    }

    private void StartLossCeremony()
    {
        DM.m_eGameState = GS.LOSEEREMONING;
        // The stage record exists for waves 1 to 1200 only; a wave outside it counts nothing.
        int index = DM.m_nNowWave - 1;
        if (index >= 0 && index < CommonHeader.OpenLimitStage && DM.GetWorldMapStageInfo(index) is { } stage)
            stage.nStageFailedCount += 1;
        if (View.Overlays.mTweenWaveLoseSprite is { } lose) StartRoutine(WaveLoseSpriteReset(lose, 2f));
        if (View.OnepunchDieFlag) View.Overlays.TipTS?.PlayForward();
    }

    private void LobbyUpdate()
    {
        if (DM.AutoNextFlag)
        {
            View.ShowAutoCount(true);
            // While a popup is open the next wave waits, and the count starts over once it has closed.
            if (View.Popups?.AnyOpen == true) AutoStartWaitTIme = 0;
            else AutoStartWaitTIme += Time.DeltaTime;
            int n = 5 - (int)AutoStartWaitTIme;
            if (n != WaitTimeBackup)
            {
                WaitTimeBackup = n;
                View.SetAutoCount(n);
                _countdownShown.Add(n);
                Sound("Count");
            }
            if (n <= 0) DM.m_eGameState = GS.INIT;
        }
        LightEffectUpdate();
    }

    public void HideOnePunchTip()
    {
        if (!View.OnepunchDieFlag) return;
        View.Overlays.TipTS?.PlayReverse();
        View.Overlays.TipTS?.ResetToBeginning();
        View.OnepunchDieFlag = false;
    }

    private IEnumerator HideOnePunchTipLater()
    {
        float end = Time.UnscaledTime + OnePunchTipLobbySeconds;
        while (Time.UnscaledTime < end && View.OnepunchDieFlag) yield return null;
        HideOnePunchTip();
    }

    private void LobbyResetBehindCurtain()
    {
        if (View.OnepunchDieFlag) StartRoutine(HideOnePunchTipLater());
        View.ShowTopButtons(pause: false, preference: true);
        Sound("Sound_BossDoor");
        View.ShowLobby(true);
        View.ShowInGameHud(false);
        View.PositionSetting();
        View.ShowHeroHpBar(false);
        ClickCharacterAnimation();
        ClearBattle();
        DM.m_eGameState = GS.WAIT;
        AutoStartWaitTIme = 0;
        WaitTimeBackup = 0;
        View.ShowBossBar(false);
        View.ShowPackBanner(true); // the boss stage hid the pack banner
        if (DM.m_bHideFlag) View.ClickHideTab();
    }

    private void DropShutterForWave()
    {
        Curtain.DropShutter();
        GarageDoor();
        DM.m_eGameState = GS.SingleLoading;
        U.WaitAfterCallback(1f, OpenShutter);
    }

    private void GarageDoor() => View.Music?.PlayAfterStop("GarageDoor", false, 0.6f, 1f, 0.5f);

    public void OpenShutter() => RaiseShutter(GS.INIT);

    /// <summary>The shutter rolls up with the garage-door sound, the ready shade goes, and the game moves on to <paramref name="next"/>.</summary>
    private void RaiseShutter(GS next)
    {
        Curtain.RollUpShutter();
        GarageDoor();
        View.ShowReadyShade(false);
        Curtain.ResetShutter();
        DM.m_eGameState = next;
    }

    private static void ClearBattle()
    {
        BattleObjects.For(DM).CoinAllDelete();
        BattleObjects.For(DM).ItemAllDelete();
        DM.ClearBattleMonsters();
    }

    public void LoadingPageStart()
    {
        Curtain.CloseCurtain();
        loadingTime = RealNow;
        DM.m_eGameState = GS.LoadingFadeIn;
        View.Music?.PlayBGM("LobbyBGM", 0.5f);
    }

    /// <summary>Resets the battle for the current wave.</summary>
    public void WaveInit(bool FirstFlag)
    {
        ClearBattle();
        DM.GameResetDataInit();
        DM.GameHeroDataInit(false);
        DM.GameUICountLabelInit();
        DM.EquipmentInitialize();
        DM.PlayRewardInitialize();

        View.ChangeBackground(((DM.m_nNowWave - 1) % 500) / 50 + 1);

        if (DM.eGameMode == DefineEnum.GameMode.Single) DM.m_eGameState = GS.PLAY;
        DM.WaveTestValue = DM.m_nNowWave;
        DM.m_bStoryShowFlag = false;
        DM.m_fWaveStartTime = 0;
        RevivalButtonClickFlag = false;

        if (DM.GetFairyAbility(DefineEnum.FairyType.Healer, DefineEnum.FairyAbilityType.AutoHeal) != 0)
        {
            View.SetAutoHealTime(0.1f);
            AutoHealFlag = true;
        }
        if (DM.GetFairyAbility(DefineEnum.FairyType.Attaker, DefineEnum.FairyAbilityType.AutoAttack) != 0)
        {
            View.SetAutoAttackTime(0.01f);
            AutoAttackFlag = true;
        }

        if (DM.m_nLastPlayWave <= 4)
        {
            View.SetRightTouchHints(T(DM.m_nLastPlayWave % 2 == 1 ? "Tutorial_Part2_1_2" : "Tutorial_Part112_1_2"));
            View.ShowTouchHints(left: false, right: true);
        }

        DM.HoldOnMonsterCount = 0;
        View.PositionSetting();
        var drones = View.MiniDrones;
        for (int i = 0; i < drones.Count; i++)
            drones[i]?.SetActive(DM.GetMiniDroneUnlockFlag((DefineEnum.MiniDroneType)i));

        if (!FirstFlag)
        {
            for (int i = 0; i < 3 && i < drones.Count; i++)
                if (DM.GetMiniDroneUnlockFlag((DefineEnum.MiniDroneType)i) && drones[i] is { } d)
                    StartRoutine(View.FairyMovement(d.Transform, i + 1, 0.2f));
            if (View.AttackerFairy is { } fairy) StartRoutine(View.FairyMovement(fairy, 0, 0f));
            StartRoutine(View.HeroMovement());
        }

        StartWave();
        float now = DM.LocalTime;
        DM.CreateMineTime = DM.CreateMine2Time = DM.CreateMine3Time = DM.CreateVaccineTime = DM.CreateShieldTime = now;
        DM.mStoryPlayFlag = false;

        if (DM.GetSkillOpenFlag(DefineEnum.SkillType.EmergencyNormal))
            View.SetEscapeButton(T("SkillEmergencyEscapePlusText"), DM.EmergencyEscapePlusTicket, locked: false);
        else
            View.SetEscapeButton(T("SkillEmergencyEscapeText"), DM.EmergencyEscapeTicket, locked: DM.EmergencyEscapeTicket == 0);

        DM.HeadShotCount = 1 + CountUp(DefineEnum.SkillType.SuperAttackCountUp);
        DM.DroneSpeedUpCount = 1 + CountUp(DefineEnum.SkillType.AttackSpeedUpCountUp);
        DM.HandGrenadeCount = 1 + CountUp(DefineEnum.SkillType.AreaOfEffectAttackCountUp);
        DM.FlashBangCount = 1 + CountUp(DefineEnum.SkillType.AreaOfEffectFreezeCountUp);

        View.SkillButtonInitialize();
        View.ShowAreaLines(DM.GetSkillOpenFlag(DefineEnum.SkillType.SafetyArea), DM.GetSkillOpenFlag(DefineEnum.SkillType.ShieldArea));
        View.ResetDroneClocks();
    }

    private static int CountUp(DefineEnum.SkillType skill) =>
        DM.GetSkillOpenFlag(skill) ? (int)DM.GetSkillAbility(skill) : 0;

    /// <summary>Slides a banner to its place and back after <paramref name="WaitTime"/> s of real time.</summary>
    public IEnumerator WaveStartSpriteReset(UITweenPosition tweenPos, Transform spriteTrans, float WaitTime)
    {
        float y = spriteTrans.LocalPosition.Y;
        float yr = View.Overlays.mWaveStartDefaultRect?.LocalPosition.Y ?? 0f;
        tweenPos.From = new Vector3(0, y, 0);
        tweenPos.To = new Vector3(0, yr, 0);
        tweenPos.ResetToBeginning();
        tweenPos.PlayForward();
        float start = RealNow;
        while (RealNow - start <= WaitTime) yield return null;
        tweenPos.PlayReverse();
        start = RealNow;
        while (RealNow - start < 0.5f) yield return null;
    }

    /// <summary>The clear ceremony: the clear sound, 2.5 s of fixed steps, then the shutter back to the lobby.</summary>
    public IEnumerator WaveClearAnimationPlay()
    {
        Sound("Sound_Clear");
        // 2.5 s on the fixed-step clock (the frame time the fixed steps are run for), whatever the
        // frame rate: one fixed step's length a frame would make the pause between waves twice as
        // long at 30 frames a second as at 60, and the automatic player's progress with it.
        float counter = 0f;
        while (counter < 2.5f)
        {
            yield return null;
            counter += Time.DeltaTime;
        }
        View.ShowTouchHints(left: false, right: false);
        View.ShowWorldMapTab();
        if (DM.eGameMode == DefineEnum.GameMode.Boss)
        {
            DM.m_eGameState = GS.Result;
            yield break;
        }
        Curtain.DropShutter();
        GarageDoor();
        View.ShowReadyShade(true);
        float start = RealNow;
        while (RealNow - start <= 0.4f) yield return null;
        ClearBattle();
        ClickCharacterAnimation();
        start = RealNow;
        while (RealNow - start <= 1f) yield return null;
        RaiseShutter(GS.END);
    }

    /// <summary>The loss ceremony, all in real time.</summary>
    public IEnumerator WaveLoseSpriteReset(UITweenAlpha tweenAlpha, float WaitTime)
    {
        tweenAlpha.PlayForward();
        float start = RealNow;
        while (RealNow - start <= WaitTime) yield return null;
        tweenAlpha.PlayReverse();
        start = RealNow;
        while (RealNow - start <= 0.8f) yield return null;
        View.ShowTouchHints(left: false, right: false);
        Curtain.DropShutter();
        GarageDoor();
        View.ShowReadyShade(true);
        View.ShowLobbyLight(true);
        start = RealNow;
        while (RealNow - start <= 0.4f) yield return null;
        ClearBattle();
        View.PositionSetting();
        ClickCharacterAnimation();
        View.EndTargetMarker();
        start = RealNow;
        while (RealNow - start <= 1f) yield return null;
        RaiseShutter(GS.END);
    }

    public void LightEffectUpdate()
    {
        LightUpdateTime += Time.DeltaTime;
        if (LightUpdateTime < LightWaits[LightUpdateIndex]) return;
        LightUpdateTime = 0;
        switch (LightUpdateIndex)
        {
            case 0: View.ShowLobbyLight(true); break;
            case 1: View.ShowLobbyLight(false); break;
            case 2: View.ShowLobbyLight(true); break;
            case 3: View.ShowLobbyLight(false); break;
        }
        LightUpdateIndex = (LightUpdateIndex + 1) % LightWaits.Length;
    }

    public void NextWaveButtonProcess()
    {
        AutoStartWaitTIme = 0;
        DM.AutoNextFlag = !DM.AutoNextFlag;
        View.TurnAutoCheck(DM.AutoNextFlag);
        View.ShowAutoCount(DM.AutoNextFlag);
        WaitTimeBackup = 0;
        _countdownShown.Clear();
    }

    public void AutoUnCheck()
    {
        AutoStartWaitTIme = 0;
        WaitTimeBackup = 0;
        DM.AutoNextFlag = false;
        View.TurnAutoCheck(false);
        View.ShowAutoCount(false);
    }

    public void ReTryButtonProcess()
    {
        DM.m_eGameState = GS.RESTART;
        View.HideLobbyPanel();
    }

    public void PrevButtonProcess() => DM.m_eGameState = GS.RESTART;

    public void ClickCharacterAnimation() => View.RestartRunningAnimations();
}
