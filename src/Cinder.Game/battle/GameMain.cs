/*
 * Runs the game view from creation to quit. AwakeInitialize builds the screen and then
 * CreationStep connects it to the shared DataManager; Initialize relies on both and starts the
 * Loading routine. Loading moves eLoadingState through three stages, and the last one calls
 * DeleteObject, which sets LoadingCompleteFlag and hands over to the welcome or the tutorial. From
 * then on Process drives waves, the back key and saving, FixedProcess advances the clocks, and
 * LateProcess finishes work that had to wait for the network clock. The pause and quit notices
 * record the time and save.
 */
using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using TQModel;
using Cinder.Game.Flow;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.Shop;
using Cinder.Game.State;
using Util = Cinder.Game.Foundation.Util;

namespace Cinder.Game.Battle;

/// <summary>
/// The game view: the one battle controller. It builds its screen when it is made, sets up the
/// battle on its first active frame, runs the start-up cover down over the next frames and then
/// drives the waves, the world map and the HUD from its three frame loops. Progress lives in
/// <see cref="DataManager"/>; the view keeps only scene references, clocks and switches.
/// </summary>
public sealed partial class GameMain : SceneBase, IGameView, IBattleView, IMonsterField, IBattleControlsHost, IStageMap,
    Cinder.Game.Flow.IWaveSelection, TQNative.ITodayRewardButton, IComebackButton
{
    /// <summary>
    /// Set by CreationStep, after BuildScene has returned. Code that runs while the screen is being
    /// built has to use DataManager.instance, as AwakeInitialize does, because this field is still
    /// null then.
    /// </summary>
    public DataManager DM = null!;

    // ----- neighbours (null until their subsystem enters itself; calls to them are skipped) -----
    public IBattlePopups? Popups = new PopupManagerPopups();
    public IBattleMusic? Music = new SoundManagerMusic();
    /// <summary>
    /// Initialize also offers this object to DM.GameServer, but just when that slot is empty and
    /// the object implements IGameServer.
    /// </summary>
    public IBattleServer Server = new GameServerServices();
    public IBattleCommerce Commerce = new NoNetworkServices();

    // ----- construction values -----
    public string TimeFormat = "{0:d2}:{1:d2}";
    /// <summary>
    /// Groups thousands and keeps a lone zero: 1234567 gives 1,234,567 where the culture's
    /// separator is a comma, and 0 gives 0 instead of an empty text.
    /// </summary>
    public string GoldFormat = "{0:#,##0}";
    public bool[] AttackerMoveFlag = new bool[11];
    public SceneObject?[] LoadinMonster = new SceneObject?[4];
    public Vector3[] StartMiniDronePos = new Vector3[7];
    /// <summary>
    /// Home positions by drone index. They are zero until LoadingStage2 records them, and
    /// CreationStep puts a new array here, so read the field again instead of keeping the array
    /// from before that step.
    /// </summary>
    public Vector3[] DroneOriginPos = new Vector3[10];
    /// <summary>
    /// Real time of the last autosave; Process measures its ten seconds from here, so game speed
    /// does not change how often the game saves.
    /// </summary>
    public float m_fDataSaveTime;
    /// <summary>
    /// Length of the current fixed step in game time, set again at the start of each FixedProcess.
    /// </summary>
    public float TickTime;
    public bool LoadingCompleteFlag;
    /// <summary>
    /// Initialize sets Loading1 just before it starts the routine. The routine moves the value on,
    /// and it ends when it reads Complete.
    /// </summary>
    public DefineEnum.MainLoadingState eLoadingState = Cinder.Game.State.DefineEnum.MainLoadingState.None;
    public float MainloadingTime;
    public int BossGaugeDefaultSize;
    public SceneObject? SpeechBubble;

    /// <summary>Autosaves attempted (every 10 s of real time and at quit).</summary>
    public int AutosaveCount { get; private set; }

    // Daily resets and the comeback check read the network clock; they wait for it to load.
    private bool _dailyResetPending;
    /// <summary>
    /// Raised by Initialize when the network clock has not loaded; LateProcess lowers it and makes
    /// the check in the first frame that finds the clock ready.
    /// </summary>
    private bool _comebackCheckPending;

    private static float RealNow => Time.RealtimeSinceStartup;

    /// <summary>
    /// Falls back to the key itself when there is no text table or the lookup gives null, so a
    /// missing text shows up on the screen as its key.
    /// </summary>
    private string T(string key) => DM.Texts?.GetText(key) ?? key;

    private void Sound(string name) => DM.Sounds?.PlaySound(name);

    private static Util U => Util.instance;

    private static bool ClockLoaded => DataManager.NetworkTimeLoaded();

    private static DateTime ClockNow => DataManager.NetworkTimeNow();

    private bool TutorialRunning => Tutorial?.TutorialFlag == true;

    /// <summary>
    /// Gives null both when no tutorial is set and when the one set does not implement
    /// IBattleTutorial; callers use the null-conditional operator for both cases.
    /// </summary>
    private IBattleTutorial? Tutorial => DM.Tutorial as IBattleTutorial;

    // ===================================================================== creation step

    public override void AwakeInitialize()
    {
        // The skill cells are drawn while the screen is built: the live skill records must hold
        // their prices and unlocks from the tables by then.
        DataManager.instance.SetSkillInitialize();
        BuildScene();
        CreationStep();
    }

    private void CreationStep()
    {
        Time.TargetFrameRate = 60;
        DM = DataManager.instance;
        // The slot holds the current view. OnDestroy empties it just when it still holds this one,
        // so a view that has taken the slot since then is left in place.
        DM.GM = this;

        // Stops at the shorter of the two arrays; badges beyond that length are not handed to DM.
        for (int i = 0; i < NewButton.Length && i < DM.NewButtonObject.Length; i++) DM.NewButtonObject[i] = NewButton[i];
        HealerBackgroundEffect?.SetActive(false);
        AttackerBackgroundEffect?.SetActive(false);

        DM.SetStoryGoldBonus();
        DM.SetSkillInitialize();
        SkillButtonInitialize();
        TQSound.SoundManager.instance.Initialize();
        DM.AchievementInitialize();
        DM.CoinParent = MainCoinParent;

        // OnDestroy takes both handlers off again. Running this step twice on one view would add
        // them twice, and each callback would then call them twice.
        DM.SkillButtonRefreshCallback += SkillButtonInitialize;
        DM.WaveButtonCallback += WaveButton;
        TQNative.NativeManager.TodayRewardButton = this;

        // Has to come before the code below that reads Hero, which registers it with the hero
        // manager.
        CreateHero();

        // Without the template SpeechBubble stays null, and the battle field gets that null
        // through its host interface.
        if (Resources.LoadTemplate(SpeechBubbleTemplate) is { } bubble)
        {
            SpeechBubble = SceneObject.Instantiate(bubble, GaugePanel);
            SpeechBubble.Transform.Position = new Vector3(0, 0, 10);
            U.setScale(SpeechBubble.Transform, new Vector3(0.3f, 0.3f, 1));
        }

        // Emptied before the add, so the list ends with this view's hero alone, or with nothing
        // when Hero is null, and keeps no hero from an earlier view.
        DM.HeroManager.Clear();
        if (Hero != null) DM.HeroManager.Add(Hero);

        DM.FairyAbilityInitialize();
        DM.LocalTime = 0;

        // The exclamation mark silences the compiler but checks nothing: these three labels must
        // have been made by BuildScene, or start-up stops here with a null reference.
        GoldLabel!.text = "0";
        MagicStoneLabel!.text = "0";
        m_WaveCountLabel!.text = "0";
        // The enum values are used as array indexes, so a new count type needs a place in
        // CountUILabel as well.
        DM.CountUILabel[(int)DefineEnum.GameCountUIType.GOLD] = GoldLabel;
        DM.CountUILabel[(int)DefineEnum.GameCountUIType.MAGICSTONE] = MagicStoneLabel;
        DM.CountUILabel[(int)DefineEnum.GameCountUIType.BOSSTICKET] = BossStageTicketLabel;

        // Starts the autosave interval now; left at zero, it would count from the start of the
        // process.
        m_fDataSaveTime = RealNow;

        // The order of the keys is the order of the buff buttons: key 0 goes to label 0, and so
        // on. Moving a button means moving its key too.
        string[] buffKeys = ["buffButtonLabel_GameSpeed", "buffButtonLabel_Gold2X", "buffButtonLabel_AutoFairyAttack", "buffButtonLabel_AutoFairyHeal"];
        for (int i = 0; i < buffKeys.Length && i < BuffButtonLabel.Length; i++)
            if (BuffButtonLabel[i] is { } l) l.text = T(buffKeys[i]);

        Util.PlaySkeletonAnimation(HealerFairyAnimation, "running", false, 2f);
        if (HealerFairyAnimation?.State is { } healerState)
            healerState.Complete += HealerFairyAnimationCompleteListener;

        foreach (var tab in TabObjects) tab?.SetActive(true);
        AchievementPop?.SetActive(false);

        Music?.PlayBGM("LobbyBGM", 0.5f);
        EffectManager.instance.EffectInitialize();

        DM.MonsterPoolInitialize();
        DM.MonsterPoolClear();

        if (SafetyAreaLine != null) U.setPosition(SafetyAreaLine.Transform, new Vector3(550, 790, -1));
        if (ShieldAreaLine != null) U.setPosition(ShieldAreaLine.Transform, new Vector3(554, 790, -1));
        if (LobbyBackground != null) LobbyBackground.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);

        // Drops earlier positions; LoadingStage2 fills the new array once the drones have been
        // shown.
        DroneOriginPos = new Vector3[10];
        Commerce.InitAds();
        TQAds.instance.Init();
    }

    // ===================================================================== Initialize

    public override void Initialize()
    {
        // Sizes the lower half before the rest, since LoadingStage2 later takes the growth tabs'
        // slide distance from that height.
        FitScreen();
        MainloadingTime = RealNow;
        BattleObjects.For(DM).StorageInitialize();
        DM.BossMaxTicketRefesh();

        WaveInit(true);
        DM.m_eGameState = Cinder.Game.State.DefineEnum.GameState.WAIT;
        DM.m_eGameResultType = Cinder.Game.State.DefineEnum.GameResultType.WIN;
        PlayStartButton?.SetActive(true);

        DM.BuffItemActiveInitialize();

        PlayRewardNextProcess();

        StartRoutine(TabLoadProcess());
        Popups?.PopupSetting();
        GameTextSetting();
        StoryListRefresh();

        if (ClockLoaded) ComebackCheckAtStart();
        else
        {
            // The comeback test needs the network clock; the button waits hidden until it loads.
            ComebackGoldButton?.SetActive(false);
            _comebackCheckPending = true;
        }

        Controls.ShowTouchHints(false, false);
        Curtain.SetCurtainStartPoints();

        initMonster();
        // Input stays blocked while the cover is up; DeleteObject releases it at the end of
        // loading.
        DM.TouchBlock(true, false);

        DM.HeroAttackMissileSpriteChange();
        DM.DroneMissileSpriteChange();
        // Steps through the enum by value with both ends included, so the drone kinds must stay
        // consecutive from MiniDrone1 to MiniDrone10.
        for (var d = Cinder.Game.State.DefineEnum.MiniDroneType.MiniDrone1; d <= DefineEnum.MiniDroneType.MiniDrone10; d++) DM.MiniDroneEffectSpriteChange(d);

        Lobby.AutoCheckSpriteTurning = false;
        PauseButton?.SetActive(false);
        PreferenceButton?.SetActive(true);

        // The selection is set before the label is written from it: a selected wave 12 reads
        // 12WAVE.
        DM.m_nSelectWave = WorldMapPart.FrontierStage(DM.m_nLastPlayWave);
        SetWaveLabels(DM.m_nSelectWave + "WAVE");

        Controls.SetEscapeTickets(DM.EmergencyEscapeTicket);
        EmergencyEffect?.SetActive(false);

        Util.PlaySkeletonAnimation(Field.HeroAnimation, "running", false, 1.5f);
        Field.HeroBackHpBar?.SetActive(false);
        SafetyAreaLine?.SetActive(false);
        ShieldAreaLine?.SetActive(false);

        WorldMap.ListenForCentring();
        WaveLimitProcess(true);
        ConnectButtonObject?.SetActive(false);

        // Keeps a server that is already set. If Server does not implement IGameServer the cast
        // gives null and DM.GameServer stays empty.
        DM.GameServer ??= Server as IGameServer;
        // Without a player identifier the request is not sent, and AutoRewardAnswer is not called
        // from here.
        if (!string.IsNullOrEmpty(DM.UniqueID)) Server.PostGame("sign/hasautoreward", AutoRewardAnswer);

        // Remembers the gauge sprite's width as built, before a fight can change it; with no
        // sprite the size stays 0.
        if (BossBottomUIPercentSprite != null) BossGaugeDefaultSize = BossBottomUIPercentSprite.Width;

        SetBadges();

        WorldMap.SetCompleteCaptions(T("Common_Complete"));

        // The message takes two numbers, the refund and its double: a refund of 50 is shown as 50
        // and 100. With no popup service the message is skipped.
        DM.RefundRetiredSkill(refund =>
            Popups?.Open(DefineEnum.PopupType.CheckTextPopup, string.Format(T("Skill23Refund"), refund, 2 * refund)));
        DM.ResetBossStagesOnce();
        DM.RepairMiniDrones();

        // Must be set before the routine starts. From None, Loading would take its default branch
        // and finish without running a stage, leaving the cover up.
        eLoadingState = Cinder.Game.State.DefineEnum.MainLoadingState.Loading1;
        StartRoutine(Loading());
        InGameMapObject?.SetActive(false);
        Commerce.InitOfferwall();
        Model.TQOfferwall.Init();

        if (ClockLoaded) DM.ResetDailyCounters(ClockNow);
        else _dailyResetPending = true;
    }

    /// <summary>
    /// Fits the lower half under the top one. From 0.5625 (720 by 1280) upwards the width follows
    /// the height in the ratio 720 to 796: with a top of 484, 1280 leaves 796 and the width is 720.
    /// A narrower screen keeps its full width: 720 by 1600 with a top of 600 gives 720 by 1000.
    /// Fractions are cut off.
    /// </summary>
    private void FitScreen()
    {
        var size = DM.ScreenSize;
        // A zero size means none has been set yet; the design size is used and also written back
        // to DM for later readers.
        if (size == Vector2.Zero) size = DM.ScreenSize = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        int t = TopParent?.Height ?? 0;
        // The design size above is stored even when there is no lower half to fit.
        if (BottomParent == null) return;
        float w = size.X, h = size.Y;
        if (w / h >= 0.5625f)
        {
            int height = (int)h - t;
            BottomParent.SetSize((int)(height / 796f * 720f), height);
        }
        else BottomParent.SetSize((int)w, (int)h - t);
        BottomParent.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Shows the comeback button when the flag is set and at least ten minutes have passed since
    /// ServerRealTime. Exactly 10 minutes counts; at 9 minutes 59 seconds the button is hidden and
    /// the flag is cleared. Call it with the clock loaded, as both callers make sure.
    /// </summary>
    private void ComebackCheckAtStart()
    {
        bool due = DM.ComebackRewardFlag && (ClockNow - DM.ServerRealTime).TotalMinutes >= 10.0;
        ComebackGoldButton?.SetActive(due);
        if (!due) DM.ComebackRewardFlag = false;
    }

    /// <summary>
    /// Works three badges out from the current game data, each independent of the others. Nothing
    /// here follows later changes, so it has to be called again after them.
    /// </summary>
    private void SetBadges()
    {
        DM.SetNewButtonActive(DefineEnum.GameNewButtonUIType.EQUIPMENT, DM.isEquipUpgradePossible());
        DM.SetNewButtonActive(DefineEnum.GameNewButtonUIType.MISSION, DM.GetIsPossibleAchievementReward());
        DM.SetNewButtonActive(DefineEnum.GameNewButtonUIType.DRONE, DM.isUpgradePossibleDrone());
    }

    // ===================================================================== loading routine

    public IEnumerator Loading()
    {
        // Each pass runs one stage and sets the next state before it yields, so a stage is not
        // repeated when the routine resumes. The third stage sets Complete without yielding, which
        // ends the loop at once.
        while (eLoadingState != Cinder.Game.State.DefineEnum.MainLoadingState.Complete)
        {
            float stageTime = eLoadingState == Cinder.Game.State.DefineEnum.MainLoadingState.Loading1 ? 0.5f : 1f;
            if (RealNow - MainloadingTime <= stageTime) yield return null;
            switch (eLoadingState)
            {
                case DefineEnum.MainLoadingState.Loading1:
                    LoadingStage1();
                    MainloadingTime = RealNow;
                    eLoadingState = Cinder.Game.State.DefineEnum.MainLoadingState.Loading2;
                    yield return null;
                    break;
                case DefineEnum.MainLoadingState.Loading2:
                    LoadingStage2();
                    MainloadingTime = RealNow;
                    eLoadingState = Cinder.Game.State.DefineEnum.MainLoadingState.Loading3;
                    yield return null;
                    break;
                case DefineEnum.MainLoadingState.Loading3:
                    LoadingStage3();
                    eLoadingState = Cinder.Game.State.DefineEnum.MainLoadingState.Complete;
                    break;
                default:
                    // Any state without a case of its own ends the routine; otherwise the loop
                    // would go on with nothing to move it forward.
                    eLoadingState = Cinder.Game.State.DefineEnum.MainLoadingState.Complete;
                    break;
            }
        }
    }

    /// <summary>
    /// Brings the actors to full size, clears the loading page's monsters and starts the cover
    /// moving off. The drones are switched on here and off again in the next stage, once their
    /// places are recorded.
    /// </summary>
    private void LoadingStage1()
    {
        foreach (var d in MiniDroneObjects) d?.SetActive(true);
        if (Hero != null) Hero.Transform.LocalScale = Vector3.One;
        if (HealerFairy != null) HealerFairy.LocalScale = Vector3.One;
        if (AttackerFairy != null) AttackerFairy.LocalScale = Vector3.One;
        WorldMapWidget?.SceneObject.SetActive(true);
        for (int i = 0; i < LoadinMonster.Length; i++)
        {
            if (LoadinMonster[i] is { } m) SceneObject.Destroy(m);
            // Emptied because the wave director reads this array through its host interface and
            // would otherwise find a destroyed object.
            LoadinMonster[i] = null;
        }
        // White with zero alpha: the marker stays in the scene but cannot be seen.
        if (SpotPointRenderer != null) SpotPointRenderer.Color = new Color(1, 1, 1, 0);
        Cover.PlayOff();
    }

    /// <summary>
    /// Measures what depends on the final layout. It needs the size FitScreen gave the lower half
    /// and the drones in their places, so it runs after the first stage.
    /// </summary>
    private void LoadingStage2()
    {
        for (int i = 0; i < MiniDroneObjects.Length && i < DroneOriginPos.Length; i++)
        {
            // A missing drone leaves its home position at zero; the later ones keep their own
            // indexes.
            if (MiniDroneObjects[i] is not { } d) continue;
            DroneOriginPos[i] = d.Transform.Position;
            d.SetActive(false);
        }
        WorldMap.LayOutPages();
        int topH = TopParent?.Height ?? 0, topW = TopParent?.Width ?? Screen.DesignWidth;
        Curtain.SetShutterDrop(topH);
        if (m_TabObject != null)
        {
            m_TabObject.From = Vector3.Zero;
            // The tabs slide down by the full height of the lower half: a height of 680 gives an
            // end point of (0, -680, 0).
            m_TabObject.To = new Vector3(0, -(BottomParent?.Height ?? 0), 0);
        }
        mMapManager?.InitBackground();
        PreloadMonsterSkeletons();
        U.GameScreenRect = new Vector4(0, 0, topW, topH);
        // A top 720 wide gives a limit of 528. The lower bound of 1 prevents a division by zero
        // when the width is 0.
        U.SafetyAreaAndShieldRect = new Vector4(0, 0, (int)(720f / Math.Max(1, topW) * 528f), topH);
    }

    /// <summary>
    /// Behind the loading cover: two full collections move what the start-up and the loading made
    /// (tables, texts, pictures, the scene) into the oldest generation, so that play does not pay
    /// a full collection later for promoting it.
    /// </summary>
    private static void SettleStartupHeap()
    {
        // One collection moves surviving new objects up a single generation, so a second is needed
        // to bring them to the oldest.
        GC.Collect();
        GC.Collect();
    }

    /// <summary>
    /// Reads every monster kind's skeleton and picture while the loading cover shows, so that a
    /// kind's first appearance in a wave decodes nothing in the middle of a fight (no hitch, and
    /// no large picture buffers made during play).
    /// </summary>
    private void PreloadMonsterSkeletons()
    {
        // Several stat rows may name the same template; the set lets each name be loaded once, and
        // empty names are passed over. The comparison is ordinal, so names that differ in case
        // count as different.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in DM.vMonsterStat)
            if (!string.IsNullOrEmpty(row.strTemplateName) && seen.Add(row.strTemplateName))
                SkeletonData.Load(MonsterObject.SkeletonPath(row.strTemplateName));
    }

    private void LoadingStage3()
    {
        // Comes first so that the pause of the collections falls while the cover still hides the
        // screen; DeleteObject takes the cover away.
        SettleStartupHeap();
        DeleteObject();
        WorldMap.PlacePages();
    }

    /// <summary>The end of loading: the cover goes, then the welcome (first play) or the tutorial resume.</summary>
    public void DeleteObject()
    {
        LoadingPage?.SetActive(false);
        TQSceneManager.instance.SceneLoadingObject?.SetActive(false); // the title's switch ends here
        DM.TouchBlock(false, false);
        // From here Process makes the special gift check and lets the back key through.
        LoadingCompleteFlag = true;
        if (DM.m_bFirstPlayFlag)
        {
            // Blocks input again right after the release above, so nothing can be tapped before
            // the welcome; WelcomePopup lifts the block.
            DM.TouchBlock(true, false);
            StartRoutine(WelcomePopup(true));
            DM.m_bFirstPlayFlag = false;
            DM.StoreAndAchievAddGold(10000);
        }
        else
        {
            DM.TouchBlock(false, false);
            TutorialResume(DM.m_nTutorialProgress);
        }
        Rankingrefresh(false);
    }

    /// <summary>Picks the tutorial up where the saved progress left it.</summary>
    private void TutorialResume(int progress)
    {
        var tutorial = Tutorial;
        // The saved progress is not always the step to start: 5 starts step 6, 9 and 10 start 11,
        // and 15 starts 16. Values without a case, such as 1 to 3, 6 and 13, start nothing.
        switch (progress)
        {
            case 0: tutorial?.startTutorial(0); break;
            case 4: tutorial?.startTutorial(4); break;
            case 5: tutorial?.startTutorial(6); break;
            case 7:
                CharcterToggleObject?.Set(true);
                // Capped at the gold in hand: with 8000 the call asks for 5000, with 3200 it asks
                // for 3200. The later cases do the same with their own amounts.
                DM.UseGold(Math.Min(5000, DM.m_nGold));
                tutorial?.startTutorial(7);
                break;
            case 8:
                CharcterToggleObject?.Set(true);
                DM.UseGold(Math.Min(2000, DM.m_nGold));
                tutorial?.MoveCharacter();
                break;
            case 9:
            case 10:
            case 11: tutorial?.startTutorial(11); break;
            // When the last played wave is already 3, the tutorial goes on with step 13; otherwise
            // step 12 is started.
            case 12: tutorial?.startTutorial(DM.m_nLastPlayWave == 3 ? 13 : 12); break;
            case 14:
                EquipToggleObject?.Set(true);
                DM.UseGold(Math.Min(10000, DM.m_nGold));
                tutorial?.MoveEquipment();
                break;
            case 15: tutorial?.startTutorial(16); break;
        }
    }

    /// <summary>
    /// Waits, opens the story popup if asked, and then releases the touch block. The popup opens
    /// before the release, so no tap reaches the screen between the two. With false it just waits
    /// and releases.
    /// </summary>
    public IEnumerator WelcomePopup(bool isStoryPopup)
    {
        yield return new WaitSeconds(1f);
        if (isStoryPopup) Popups?.Open(DefineEnum.PopupType.StoryPopup, 0);
        DM.TouchBlock(false, false);
    }

    // ===================================================================== frame loops

    public override void Process()
    {
        if (DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Boss) BossUpdate();
        else if (DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Single) SingleUpdate();

        WorldmapUpdate();
        if (LoadingCompleteFlag) Waves.SpecialGiftCheck();

        // The tests run from left to right and stop at the first that is true, so CloseOnBack is
        // called just when the others are false. Keep it last, because it handles the press as
        // well as reporting on it.
        if (Input.BackPressed)
        {
            // A store question open over the screens answers the press itself (as Cancel), and so do an advertisement and the offers panel, topmost first.
            if (IndicatorUp || DM.GoldBuyCompleteFlag || DM.m_bPlayRewardWaitingFlag || !LoadingCompleteFlag || TutorialRunning || DM.StoryPopupFlag
                || PresentationLayer.OpenQuestion != null || AdStandInScreen.Current != null || Cinder.Game.Services.OfferwallPanel.CloseOnBack())
                return;
            // An open popup gets the press first, and the pause is lifted when its check returns
            // true. The exit question comes up just when no popup is open.
            if (Popups is { AnyOpen: true } popups)
            {
                if (popups.AndroidBackKeyPopupCheck()) DM.GamePause(false);
            }
            else Popups?.Open(DefineEnum.PopupType.ExitPopup);
        }

        // Goes from the last button to the first, so when several skills are ready in the same
        // frame the later ones are used first.
        if (DM.AutoSkillCheckFlag && DM.m_eGameState == Cinder.Game.State.DefineEnum.GameState.PLAY)
        {
            for (int i = SkillButtonObject.Count - 1; i >= 0; i--)
                if (SkillButtonObject[i] is { } b && b.isComplete()) b.UseSkill();
        }

        // Uses real time, so saving goes on at the same pace while the game is paused or sped up.
        // The interval starts again after each attempt.
        if (RealNow - m_fDataSaveTime > 10f)
        {
            AutosaveCount++;
            DM.CommitInBackground("autosave");
            m_fDataSaveTime = RealNow;
        }
        DM.CommitDueDrops();
    }

    /// <summary>The busy indicator is up (the touch block with its indicator).</summary>
    private bool IndicatorUp => DM.mTouchBlockIndicatorFlag;

    /// <summary>
    /// Advances the clocks by one fixed step. Most of them take TickTime, which grows with game
    /// speed: a step of 0.02 at speed 2 adds 0.04. PlayRewardTime takes the plain step, so a faster
    /// game does not bring the play reward sooner.
    /// </summary>
    public override void FixedProcess()
    {
        float dt = Time.FixedDeltaTime;
        TickTime = dt * DM.GameSpeed;
        DM.LocalTime += TickTime;
        DM.TotalPlayTime += TickTime;
        if (DM.TotalPlayTime >= 1f)
        {
            // Moves whole seconds into the long counter and keeps the fraction: 1.25 adds 1 and
            // leaves 0.25. The float stays small, so short steps are not lost to rounding after
            // hours of play.
            long whole = (long)DM.TotalPlayTime;
            DM.TotalPlayLongTime += whole;
            DM.TotalPlayTime -= whole;
        }
        DM.PlayRewardTime += dt;
        DM.m_fWaveStartTime += TickTime;
        DM.CreateTreasureTime += TickTime;
        DM.mTouchAttackTime += TickTime;
        HeroController.TouchHealTime += TickTime;
        Boss.FixedStep(TickTime);
        // The tip clocks run for the KR country code alone; elsewhere they keep their values.
        if (DM.m_eCountryCode == Cinder.Game.State.DefineEnum.TQCountryCode.KR)
        {
            DM.m_fFiaryTipOpenTime += TickTime;
            for (int i = 0; i < DM.FairyTipTime.Length; i++) DM.FairyTipTime[i] += TickTime;
        }
        // The touch steps come after the clocks, so a wait that ends in this step is seen now and
        // not one step later.
        AttackTouchProcess();
        HealTouchProcess();
    }

    public override void LateProcess()
    {
        SpotPointProcess();
        // Asked again each frame until the clock has loaded; the two waiting checks below depend
        // on it.
        if (!NTPClient.IsLoaded()) NTPClient.LoadRealTime();
        if (ClockLoaded)
        {
            // Each flag is lowered before its work is done, so the reset and the comeback check
            // run once and not in every later frame.
            if (_dailyResetPending) { _dailyResetPending = false; DM.ResetDailyCounters(ClockNow); }
            if (_comebackCheckPending) { _comebackCheckPending = false; ComebackCheckAtStart(); }
        }
        OfferwallProcess();
    }

    // ===================================================================== background, return, quit

    protected override void OnApplicationPause(bool paused) => NotifyPause(paused);

    protected override void OnApplicationQuit() => NotifyQuit();

    /// <summary>The pause notice: true when the application goes to the background, false when it comes back.</summary>
    public void NotifyPause(bool paused)
    {
        if (paused)
        {
            DM.GamePause(true);
            // Before the clock loads its time means nothing; the stored moment stays.
            if (ClockLoaded) DM.ServerRealTime = ClockNow;
            return;
        }
        // Coming back does not lift the pause by itself; the player is offered the continue
        // button, if ContinueStart allows it.
        ContinueStart();
        // A purchase in progress may have left the touch block up, so it is released on return.
        if (Commerce.NowBuyFlag) DM.TouchBlock(false, false);
        // Without the clock the time away cannot be measured, so the button and the flag stay as
        // they are.
        if (!ClockLoaded) return;
        // Compares with the moment stored on leaving: 10 minutes away shows the button, 9 minutes
        // clears the flag instead.
        if ((ClockNow - DM.ServerRealTime).TotalMinutes >= 10.0) ComebackGoldButton?.SetActive(true);
        else DM.ComebackRewardFlag = false;
    }

    /// <summary>The quit notice.</summary>
    public void NotifyQuit()
    {
        AutosaveCount++;
        // Runs before the commit so that what it settles is part of the save. The commit is the
        // plain one, since work left in the background could be cut off when the process ends.
        DM.SettleHudCoinFlights();
        DM.Commit("quit");
    }

    /// <summary>Shows the continue and go-home buttons while the game is paused.</summary>
    public void ContinueStart()
    {
        // Shows nothing during a tutorial or a story popup, or while the last played wave is 3 or
        // lower; from wave 4 on the buttons can appear.
        if (TutorialRunning || DM.StoryPopupFlag || DM.m_nLastPlayWave <= 3) return;
        ContinueButton?.SetActive(true);
        // Set both ways, so a go-home button left over from a fight is hidden when the game is not
        // in play.
        GoHomeButton?.SetActive(DM.m_eGameState == Cinder.Game.State.DefineEnum.GameState.PLAY);
        Sound("ButtonClick");
    }

    public void HideAfterMethod() { }

    public void WaveButton() { }

    /// <summary>Sets up every active-skill button the skill table has an entry for.</summary>
    public void SkillButtonInitialize() => Controls.SkillButtonInitialize();

    // ===================================================================== what the rules ask of the view

    // ----- the curtain's and the shutter's -----
    /// <summary>The stage curtain and the wave shutter.</summary>
    public ICurtain Curtain { get; private set; } = null!;

    public IReadOnlyList<UITweenPosition?> LoadingTweenPos => Curtain.LoadingTweenPos;

    // ----- the battle controls' widgets -----
    /// <summary>The battle controls: the pads, the touch hints, the escape button and the skill buttons.</summary>
    public BattleControlsPart Controls { get; private set; } = null!;

    public SceneObject?[] LeftTouchObject => Controls.LeftTouchObject;
    public SceneObject?[] RightTouchObject => Controls.RightTouchObject;
    public TextLabel?[] LeftTouchLabel => Controls.LeftTouchLabel;
    public TextLabel?[] RightTouchLabel => Controls.RightTouchLabel;
    public TextLabel? EmergencyEscapeLabel => Controls.EmergencyEscapeLabel;
    public TextLabel? EmergencyMoneyCountLabel => Controls.EmergencyMoneyCountLabel;
    /// <summary>
    /// The tutorial finds the escape button as the parent of this lock, so the lock has to stay a
    /// direct child of the button.
    /// </summary>
    public SceneObject? EmergencyEscapeLock => Controls.EmergencyEscapeLock;
    /// <summary>
    /// One list with several readers: Process uses it for automatic skills, and the switches part
    /// gets it through its host interface.
    /// </summary>
    public List<SkillButton> SkillButtonObject => Controls.SkillButtonObject;

    public bool SwordNoToMonsterFlag { get; set; }
    public bool OnepunchDieFlag { get; set; }
    /// <summary>
    /// Needed beside the public property because the interface asks for ITextLabel, and C# does not
    /// match a property of another type to it.
    /// </summary>
    ITextLabel? IBattleView.EmergencyMoneyCountLabel => EmergencyMoneyCountLabel;
    SceneObject? ISkillButtonHost.AttackerSkillBackgroundEffect => AttackerSkillBackgroundEffect;

    /// <summary>
    /// A button that was not built counts as not shown.
    /// </summary>
    bool IComebackButton.ComebackButtonShown => ComebackGoldButton is { ActiveSelf: true };

    void IComebackButton.HideComebackButton() => ComebackGoldButton?.SetActive(false);

    /// <summary>
    /// The names on the right are the view's public properties, which read the battle field part,
    /// so these members do not call themselves.
    /// </summary>
    Transform? IBattleView.MissilePool => MissilePool;
    Transform? IBattleView.CharacterParent => CharacterParent;
    Transform? IBattleView.MonsterPoolParent => MonsterPoolParent;
    Transform? IBattleView.HudCoinParent => HudCoinParent;
    Transform? IBattleView.camTransform => camTransform;
    Transform? IBattleView.SpecialAbilityPos => SpecialAbilityPos;
    Transform? IBattleView.HealerFairy => HealerFairy;
    Transform? IBattleView.AttackerFairy => AttackerFairy;
    SceneObject? IBattleView.EmergencyEffect => EmergencyEffect;
}
