using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Widgets;
using GS = Cinder.Game.State.DefineEnum.GameState;
using Cinder.Game.Flow;
using Cinder.Game.Foundation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// The normal-wave state machine: the lobby, the shutter between the lobby and a wave, the wave
// set-up, the clear and loss ceremonies and the return to the lobby behind the curtain.
public sealed partial class GameMain
{
    public float AutoStartWaitTIme;
    public float WaitTimeBackup;
    public float LightUpdateTime;
    public int LightUpdateIndex;
    public float loadingTime = -100f;
    public bool ScreenInMonster;
    public float AIAttackHealHpPercent;
    public bool AutoHealFlag, AutoAttackFlag;
    public bool RevivalButtonClickFlag;

    /// <summary>The countdown digits shown this lobby visit (for the HUD and the tests).</summary>
    public readonly List<int> CountdownShown = new();

    private static readonly float[] LightWaits = [10f, 0.6f, 0.2f, 0.05f, 1f];

    private float CurtainDuration => Curtain.CurtainDuration;

    private bool CurtainDone => RealNow - loadingTime > CurtainDuration + 1f;

    private long HeroHp => Hero?.Stat.HP ?? 0;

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
                if (DM.m_bHideFlag) ClickHideTab();
                if (CurtainDone)
                {
                    DM.m_eGameState = GS.LoadingFadeOut;
                    OpenCurtain();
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

        if (DM.m_nLastPlayWave <= 4 && Hero is { } h && h.Stat.HPMax > 0)
        {
            float r = (float)h.Stat.HP / h.Stat.HPMax;
            AIAttackHealHpPercent = r;
            if (r < DM.CH.AIHealMinPercent) ShowTouchHints(left: true);
            else if (r > DM.CH.AIAttackMaxPercent) ShowTouchHints(left: false);
        }

        float t = Time.DeltaTime * DM.GameSpeed;
        MiniDroneUpdate(t);
        t += t * DM.GetRuneAbillityValue(DefineEnum.RuneType.Speed, 0) * 0.01f;
        if (HeroBattle.AttackerFairyUpdate(t)) DM.mMiniDroneAttackPossibleCount += 1;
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

    private void ShowTouchHints(bool left)
    {
        foreach (var o in LeftTouchObject) o?.SetActive(left);
        foreach (var o in RightTouchObject) o?.SetActive(!left);
    }

    private void HideTouchHints()
    {
        foreach (var o in LeftTouchObject) o?.SetActive(false);
        foreach (var o in RightTouchObject) o?.SetActive(false);
    }

    /// <summary>INIT: the one-frame set-up of the next wave.</summary>
    private void WaveStart()
    {
        Popups?.CloseAllPopup();
        DM.mBossGiveUp = false;
        DM.m_bHeroRevivalFlag = false;
        if (WorldMapScrollView != null) WorldMapScrollView.ScrollEnabled = false;
        ReadyBackground?.SetActive(false);
        BackgroundLightEffect?.SetActive(false);
        InGameMapObject?.SetActive(true);
        foreach (var b in NewButton) b?.SetActive(false);

        HideOnePunchTip();

        if (DM.m_nSelectWave <= DM.m_nLastPlayWave) DM.m_nNowWave = DM.m_nSelectWave;

        DM.mPossibleRewardWave = DM.GetPossibleRewardWave();
        if (DM.GetSkillOpenFlag(DefineEnum.SkillType.EmergencyNormal))
            DM.EmergencyEscapePlusTicket = (int)DM.GetSkillAbility(DefineEnum.SkillType.EmergencyNormal);

        WaveInit(false);
        DM.CheckSkillUnlock();

        LobbyParent?.SetActive(false);
        LobbyBackground?.SetActive(false);
        ShowBossBar(false);
        HeroBackHpBar?.SetActive(true);
        PauseButton?.SetActive(DM.m_nLastPlayWave > 3);
        PreferenceButton?.SetActive(false);

        if (CurtainDone) loadingTime = RealNow;

        DM.m_eGameState = GS.PLAY;
        Music?.PlayBGM("GamePlayBGM", 0.9f);
        if (mTweenStartSprite != null && mWaveStartSprite != null)
            StartRoutine(WaveStartSpriteReset(mTweenStartSprite, mWaveStartSprite.Transform, 1.2f));

        if (StageNavigatorLabel != null) StageNavigatorLabel.text = DM.m_nNowWave + "Wave";
        SetMonsterCountText(string.Format(T("ZombieCountText"), 0, DM.m_nWaveInMaxMonsterCount));

        if (DM.m_nLastPlayWave > 4 && StageNavigatorTP != null)
        {
            float c = CurtainPanelWidth(0);
            float n = StageNavigatorSprite?.Width ?? 0;
            float y = StageNavigatorTP.Transform.LocalPosition.Y;
            StageNavigatorTP.From = new Vector3(c + n, y, 0);
            StageNavigatorTP.To = new Vector3(c, y, 0);
            StageNavigatorTP.PlayForward();
            StageNavigatorTP.ResetToBeginning();
        }

        if (!DM.m_bHideFlag) ClickHideTab();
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
        Popups?.OpenText(T("SpecialGiftText"), DefineEnum.PopupAddType.Overlap);
    }

    /// <summary>END: the one-frame return to the lobby.</summary>
    private void BackToLobby()
    {
        if (OnepunchDieFlag) StartRoutine(HideOnePunchTipLater());
        AutoCheckButton?.SetActive(DM.m_nLastPlayWave > 1);
        if (WorldMapScrollView != null) WorldMapScrollView.ScrollEnabled = true;
        DM.m_eGameState = GS.WAIT;

        LobbyParent?.SetActive(true);
        LobbyBackground?.SetActive(true);
        InGameMapObject?.SetActive(false);
        PauseButton?.SetActive(false);
        HeroBackHpBar?.SetActive(false);
        SafetyAreaLine?.SetActive(false);
        ShieldAreaLine?.SetActive(false);
        PreferenceButton?.SetActive(true);
        AutoStartWaitTIme = 0;
        WaitTimeBackup = 0;
        CountdownShown.Clear();

        SetBadges();
        if (DM.m_bHideFlag) ClickHideTab();
        StoryListRefresh();

        if (DM.mStoryPlayFlag)
        {
            Popups?.Open(DefineEnum.PopupType.StoryPopup, DataManager.GetShowStoryIndex(DM.m_nLastPlayWave - 1));
            DM.mStoryPlayFlag = false;
        }

        if (DM.m_nLastPlayWave > 4) StageNavigatorTP?.PlayReverse();
        if (DM.m_nLastPlayWave <= 21) U.WaitAfterCallback(0.4f, LockOpenProcess);

        DM.ListRefresh();
        Music?.PlayBGM("LobbyBGM", 0.5f);
        foreach (var b in BuffAddPopup) b?.SetActive(false);

        if (DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Single && DM.m_vHeroSkillData.Count > 0 && DM.m_vHeroSkillData[0].bSkillUseFlag)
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
        if (mTweenClearSprite != null && mWaveClearSprite != null)
            StartRoutine(WaveStartSpriteReset(mTweenClearSprite, mWaveClearSprite.Transform, 1.8f));
        StartRoutine(WaveClearAnimationPlay());
        if (DM.GetSkillOpenFlag(DefineEnum.SkillType.ClearMaterialGet))
        {
            int k = Rng.Range(0, 100);
            if ((int)DM.GetSkillAbility(DefineEnum.SkillType.ClearMaterialGet) >= k)
            {
                DM.AddDropItem(Rng.Range(0, 4), 1);
                Popups?.CreateToast(T("ClearMaterialGetText"), false);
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
        if (mTweenWaveLoseSprite != null) StartRoutine(WaveLoseSpriteReset(mTweenWaveLoseSprite, 2f));
        if (OnepunchDieFlag) TipTS?.PlayForward();
    }

    private void LobbyUpdate()
    {
        if (DM.AutoNextFlag)
        {
            AutoCountObject?.SetActive(true);
            // While a popup is open the next wave waits, and the count starts over once it has closed.
            if (Popups?.AnyOpen == true) AutoStartWaitTIme = 0;
            else AutoStartWaitTIme += Time.DeltaTime;
            int n = 5 - (int)AutoStartWaitTIme;
            if (n != WaitTimeBackup)
            {
                WaitTimeBackup = n;
                if (AutoCountLabel != null) AutoCountLabel.text = n.ToString();
                CountdownShown.Add(n);
                Sound("Count");
            }
            if (n <= 0) DM.m_eGameState = GS.INIT;
        }
        LightEffectUpdate();
    }

    /// <summary>
    /// The boss fight's score and gauge take the foot of the battle strip, where the four buff
    /// buttons stand otherwise: the buttons step aside while the boss bar shows.
    /// </summary>
    private void ShowBossBar(bool on)
    {
        BossBottomUI?.SetActive(on);
        Rewards.ShowBuffButtons(!on);
    }

    /// <summary>The one-hit tip of the last loss goes.</summary>
    private void HideOnePunchTip()
    {
        if (!OnepunchDieFlag) return;
        TipTS?.PlayReverse();
        TipTS?.ResetToBeginning();
        OnepunchDieFlag = false;
    }

    /// <summary>Seconds the one-hit tip stays over the lobby after the loss, to be read, before it leaves the goal rows under it.</summary>
    public const float OnePunchTipLobbySeconds = 4f;

    private System.Collections.IEnumerator HideOnePunchTipLater()
    {
        float end = Time.UnscaledTime + OnePunchTipLobbySeconds;
        while (Time.UnscaledTime < end && OnepunchDieFlag) yield return null;
        HideOnePunchTip();
    }

    private void LobbyResetBehindCurtain()
    {
        if (OnepunchDieFlag) StartRoutine(HideOnePunchTipLater());
        PreferenceButton?.SetActive(true);
        PauseButton?.SetActive(false);
        Sound("Sound_BossDoor");
        LobbyParent?.SetActive(true);
        LobbyBackground?.SetActive(true);
        InGameMapObject?.SetActive(false);
        PositionSetting();
        HeroBackHpBar?.SetActive(false);
        ClickCharacterAnimation();
        ClearBattle();
        DM.m_eGameState = GS.WAIT;
        AutoStartWaitTIme = 0;
        WaitTimeBackup = 0;
        ShowBossBar(false);
        PackageBuyButtonObject?.SetActive(true); // the boss stage hid the pack banner
        if (DM.m_bHideFlag) ClickHideTab();
    }

    private void DropShutterForWave()
    {
        Curtain.DropShutter();
        GarageDoor();
        DM.m_eGameState = GS.SingleLoading;
        U.WaitAfterCallback(1f, OpenShutter);
    }

    private void GarageDoor() => Music?.PlayAfterStop("GarageDoor", false, 0.6f, 1f, 0.5f);

    public void OpenShutter() => RaiseShutter(GS.INIT);

    /// <summary>The shutter rolls up with the garage-door sound, the ready shade goes, and the game moves on to <paramref name="next"/>.</summary>
    private void RaiseShutter(GS next)
    {
        Curtain.RollUpShutter();
        GarageDoor();
        ReadyBackground?.SetActive(false);
        Curtain.ResetShutter();
        DM.m_eGameState = next;
    }

    private void ClearBattle()
    {
        BattleObjects.For(DM).CoinAllDelete();
        BattleObjects.For(DM).ItemAllDelete();
        DM.ClearBattleMonsters();
    }

    private float CurtainPanelWidth(int i) => Curtain.CurtainPanelWidth(i);

    private void SetCurtainStartPoints() => Curtain.SetCurtainStartPoints();

    public void LoadingPageStart()
    {
        Curtain.CloseCurtain();
        loadingTime = RealNow;
        DM.m_eGameState = GS.LoadingFadeIn;
        Music?.PlayBGM("LobbyBGM", 0.5f);
    }

    private void OpenCurtain() => Curtain.OpenCurtain();

    /// <summary>Resets the battle for the current wave.</summary>
    public void WaveInit(bool FirstFlag)
    {
        ClearBattle();
        DM.GameResetDataInit();
        DM.GameHeroDataInit(false);
        DM.GameUICountLabelInit();
        DM.EquipmentInitialize();
        DM.PlayRewardInitialize();

        mMapManager?.ChangeBackground(((DM.m_nNowWave - 1) % 500) / 50 + 1);

        if (DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Single) DM.m_eGameState = GS.PLAY;
        DM.WaveTestValue = DM.m_nNowWave;
        DM.m_bStoryShowFlag = false;
        DM.m_fWaveStartTime = 0;
        RevivalButtonClickFlag = false;

        if (DM.GetFairyAbility(DefineEnum.FairyType.Healer, DefineEnum.FairyAbilityType.AutoHeal) != 0)
        {
            AutoHealTime = 0.1f;
            AutoHealFlag = true;
        }
        if (DM.GetFairyAbility(DefineEnum.FairyType.Attaker, DefineEnum.FairyAbilityType.AutoAttack) != 0)
        {
            AutoAttackTime = 0.01f;
            AutoAttackFlag = true;
        }

        if (DM.m_nLastPlayWave <= 4)
        {
            string key = DM.m_nLastPlayWave % 2 == 1 ? "Tutorial_Part2_1_2" : "Tutorial_Part112_1_2";
            foreach (var l in RightTouchLabel) if (l != null) l.text = T(key);
            ShowTouchHints(left: false);
        }

        DM.HoldOnMonsterCount = 0;
        PositionSetting();
        for (int i = 0; i < MiniDroneObjects.Length; i++)
            MiniDroneObjects[i]?.SetActive(DM.GetMiniDroneUnlockFlag((DefineEnum.MiniDroneType)i));

        if (!FirstFlag)
        {
            for (int i = 0; i < 3 && i < MiniDroneObjects.Length; i++)
                if (DM.GetMiniDroneUnlockFlag((DefineEnum.MiniDroneType)i) && MiniDroneObjects[i] is { } d)
                    StartRoutine(FairyMovement(d.Transform, i + 1, 0.2f));
            if (AttackerFairy != null) StartRoutine(FairyMovement(AttackerFairy, 0, 0f));
            StartRoutine(HeroMovement());
        }

        Spawner.StartWave();
        float now = DM.LocalTime;
        DM.CreateMineTime = DM.CreateMine2Time = DM.CreateMine3Time = DM.CreateVaccineTime = DM.CreateShieldTime = now;
        DM.mStoryPlayFlag = false;

        if (DM.GetSkillOpenFlag(DefineEnum.SkillType.EmergencyNormal))
        {
            if (EmergencyEscapeLabel != null) EmergencyEscapeLabel.text = T("SkillEmergencyEscapePlusText");
            if (EmergencyMoneyCountLabel != null) EmergencyMoneyCountLabel.text = "x" + DM.EmergencyEscapePlusTicket;
            EmergencyEscapeLock?.SetActive(false);
        }
        else
        {
            if (EmergencyEscapeLabel != null) EmergencyEscapeLabel.text = T("SkillEmergencyEscapeText");
            if (EmergencyMoneyCountLabel != null) EmergencyMoneyCountLabel.text = "x" + DM.EmergencyEscapeTicket;
            EmergencyEscapeLock?.SetActive(DM.EmergencyEscapeTicket == 0);
        }

        DM.HeadShotCount = 1 + CountUp(DefineEnum.SkillType.SuperAttackCountUp);
        DM.DroneSpeedUpCount = 1 + CountUp(DefineEnum.SkillType.AttackSpeedUpCountUp);
        DM.HandGrenadeCount = 1 + CountUp(DefineEnum.SkillType.AreaOfEffectAttackCountUp);
        DM.FlashBangCount = 1 + CountUp(DefineEnum.SkillType.AreaOfEffectFreezeCountUp);

        SkillButtonInitialize();
        SafetyAreaLine?.SetActive(DM.GetSkillOpenFlag(DefineEnum.SkillType.SafetyArea));
        ShieldAreaLine?.SetActive(DM.GetSkillOpenFlag(DefineEnum.SkillType.ShieldArea));
        Array.Clear(AutoBonusMissileTimes);
    }

    private int CountUp(DefineEnum.SkillType skill) =>
        DM.GetSkillOpenFlag(skill) ? (int)DM.GetSkillAbility(skill) : 0;

    /// <summary>Slides a banner to its place and back after <paramref name="WaitTime"/> s of real time.</summary>
    public IEnumerator WaveStartSpriteReset(UITweenPosition tweenPos, Cinder.Engine.Scene.Transform spriteTrans, float WaitTime)
    {
        float y = spriteTrans.LocalPosition.Y;
        float yr = mWaveStartDefaultRect?.LocalPosition.Y ?? 0f;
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
        HideTouchHints();
        WorldMapToggleObject?.Set(true);
        if (DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Boss)
        {
            DM.m_eGameState = GS.Result;
            yield break;
        }
        Curtain.DropShutter();
        GarageDoor();
        ReadyBackground?.SetActive(true);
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
        HideTouchHints();
        Curtain.DropShutter();
        GarageDoor();
        ReadyBackground?.SetActive(true);
        BackgroundLightEffect?.SetActive(true);
        start = RealNow;
        while (RealNow - start <= 0.4f) yield return null;
        ClearBattle();
        PositionSetting();
        ClickCharacterAnimation();
        eSpotPointState = Cinder.Game.State.DefineEnum.SpotPointState.End;
        if (SpotPointRenderer != null) SpotPointRenderer.Color = new Color(1, 1, 1, 0);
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
            case 0: BackgroundLightEffect?.SetActive(true); break;
            case 1: BackgroundLightEffect?.SetActive(false); break;
            case 2: BackgroundLightEffect?.SetActive(true); break;
            case 3: BackgroundLightEffect?.SetActive(false); break;
        }
        LightUpdateIndex = (LightUpdateIndex + 1) % LightWaits.Length;
    }

    public void NextWaveButtonProcess()
    {
        AutoStartWaitTIme = 0;
        DM.AutoNextFlag = !DM.AutoNextFlag;
        AutoCheckSpriteTurning = DM.AutoNextFlag;
        AutoCountObject?.SetActive(DM.AutoNextFlag);
        WaitTimeBackup = 0;
        CountdownShown.Clear();
    }

    public void AutoUnCheck()
    {
        AutoStartWaitTIme = 0;
        WaitTimeBackup = 0;
        DM.AutoNextFlag = false;
        AutoCheckSpriteTurning = false;
        AutoCountObject?.SetActive(false);
    }

    public void ReTryButtonProcess()
    {
        DM.m_eGameState = GS.RESTART;
        LobbyParent?.SetActive(false);
    }

    public void PrevButtonProcess() => DM.m_eGameState = GS.RESTART;

    public void ClickCharacterAnimation()
    {
        Util.PlaySkeletonAnimation(HeroAnimation, "running", false, 1f);
        Util.PlaySkeletonAnimation(HealerFairyAnimation, "running", false, 1f);
    }
}
