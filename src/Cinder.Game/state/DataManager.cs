/*
 * Keeps the mutable game state in public fields that callers read and write directly, so what
 * protects it is the set-up order and the array sizes. The static constructor runs once, ahead of
 * the first use of the type, and wires the reset, backup and id hooks; OnCreate then gives a newly
 * made object its starting values. Many arrays take their length from the Max member of a
 * DefineEnum enumeration and are indexed by casting a member, so those enumerations and arrays
 * must change together. Listeners subscribe to the events, and the Raise methods fire them.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;
using TQModel;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

/// <summary>A HUD text the game-state object rewrites (the three counters).</summary>
public interface ITextLabel
{
    string text { get; set; }
}

/// <summary>
/// The one object that holds the player's whole progress and the loaded tables for the life of the
/// process: a component on the persistent scene object "DataManager", reached through
/// <see cref="instance"/>. The rules that work on this state live in the other partial files.
/// </summary>
public sealed partial class DataManager : Component
{
    private static DataManager? _instance;

    /// <summary>
    /// An explicit static constructor runs exactly once, before the first static access or
    /// construction, so each hook below is registered a single time and is in place before any
    /// caller gets the object.
    /// </summary>
    static DataManager()
    {
        // Only the cached reference is dropped here. The next read of instance finds it null and
        // goes back through PersistentInstance.Get, so code that stored the old object keeps
        // pointing at it and should read instance again after a reset.
        EngineCore.ResetHooks += () => _instance = null;
        // A launch writes nothing over the preference file's backup until it has read the record.
        Cinder.Engine.Storage.Prefs.HoldBackupAtLoad = true;
        // The lambda reads instance when an id is asked for, not now. That avoids making the
        // object inside the static constructor and follows a reset to the new object; the id is
        // whatever UniqueID holds at that moment, empty until it is set.
        Cinder.Game.Foundation.Util.UniqueIdSource = () => instance.UniqueID;
    }

    /// <summary>The one game-state object: found among the loaded objects, or made (kept across scene loads) on first use.</summary>
    public static DataManager instance => PersistentInstance.Get(ref _instance, "DataManager");

    // ----- currencies, materials and lifetime totals (masked ones in DataManager.Masked.cs) -----
    public List<DropItemInfo> m_vHeroItemData = new();

    // ----- hero -----
    public SecValueFloat[] fFairyAttacker = new SecValueFloat[4];
    /// <summary>
    /// Four elements because the accessors use the FairyAbilityType number as the index: 1 to 3 are
    /// abilities, and slot 0 matches no named member.
    /// </summary>
    public SecValueFloat[] fFairyHeal = new SecValueFloat[4];

    // ----- waves, stages and the battle state -----
    public List<WaveData> vGameWaveData = new();
    public DefineEnum.GameMode eGameMode = Cinder.Game.State.DefineEnum.GameMode.Single;
    public DefineEnum.GameState m_eGameState = Cinder.Game.State.DefineEnum.GameState.NONE;
    public DefineEnum.GameResultType m_eGameResultType = Cinder.Game.State.DefineEnum.GameResultType.NONE;
    public float m_fWaveStartTime;
    public int nStageClearBeforePlayCount;
    public bool TryNewStage = true;
    public bool mPossibleRewardWave;
    public bool mStoryPlayFlag;
    public bool AutoNextFlag;
    public int HoldOnMonsterCount;
    public bool mSpotPointMoveFlag;
    public bool m_bGamePause;
    public DefineEnum.GameTouchType m_eGameTouchType = Cinder.Game.State.DefineEnum.GameTouchType.Push;
    public DefineEnum.GameTouchState m_eGameTouchState = Cinder.Game.State.DefineEnum.GameTouchState.None;
    public bool m_bAttackButtonFlag;
    public bool m_bHealButtonFlag;
    public float mTouchAttackTime;
    public bool m_bHeroRevivalFlag;
    public bool mEmergencyFlag;
    public bool mEmergencyItemUseFlag;
    public int mMiniDroneAttackPossibleCount;
    public bool AutoSkillCheckFlag;
    public List<HeroSkillData> m_vHeroSkillData = new();
    /// <summary>
    /// One slot for each SkillType number, 0 to 27. Adding a skill means raising SkillType.Max too,
    /// or indexing with the new member runs past the end.
    /// </summary>
    public int[] SkillUpgradeMax = new int[(int)DefineEnum.SkillType.Max];
    public int GoldAcc = 1;
    public float HeroMissileSize = 100f;
    public float DroneMissileSize = 100f;
    public bool MissileDirection;
    public float[] MonsterZlayer = { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f };
    /// <summary>
    /// OnCreate replaces this whole array, so a reference taken before then would go on showing the
    /// old positions.
    /// </summary>
    public Vector2[] HeroCurrentPosition = new Vector2[4];

    // ----- boss stage -----
    public int BossStageIndex;
    public int BossStagePlayCount;
    public bool BossClearFlag;
    public bool mBossGiveUp;
    public bool mBossResetFlag;
    public int nTicketMaxCount;
    public Dictionary<int, WorldBossStageData> vWorldBossStageData = new();
    public Dictionary<int, int> vWorldBossStageRewardData = new();
    public List<WorldBossMonsterInfo> vWorldBossMonsterInfo = new();

    // ----- achievement counters and missions -----
    public Dictionary<DefineEnum.AchievementConditionType, AchievementInfo> m_vAchievementData = new();
    public Dictionary<int, int> m_vMonsterDeathCountData = new();
    public Dictionary<int, SpecialMissionInfo> m_vSpecialMissionList = new();
    public int nNowMissionIndex;
    public int nNowMissionCompleteValue;
    public bool CompleteMessageFlag;
    public bool CompleteSpecialMission50Flag;
    public bool AchievementPopFlag;
    public List<GPAchievementInfo> vGPAchievementInfo = new();

    // ----- clocks, timers and dates -----
    public float TotalPlayTime;
    public float fStoryNewButtonTime;
    public float[] FairyTipTime = new float[(int)DefineEnum.FairyTipType.Max];
    public float m_fFiaryTipOpenTime;
    public int m_nFairyTipOrderIndex;
    public float PackagePopupActiveTimeCycle;
    public DateTime[] AdLimitTimeDate = new DateTime[5];
    public float mAdPlayTime;
    public DateTime ServerRealTime;
    public DateTime FreeMagicStoneDate;
    public DateTime FreeMagicStoneFactoryWaitDate;
    public DateTime FreeMagicVideoADDate;
    public DateTime FreeMagicVideoADWaitDate;
    /// <summary>
    /// Null until OnCreate assigns a masked zero; the null! only quiets the compiler and gives no
    /// value.
    /// </summary>
    public SecValueInt32 sFreeMagicStoneFactoryTodayCount = null!;
    public SecValueInt32 sFreeMagicVideoADTodayCount = null!;
    public DateTime PackageResetDate;
    public SecValueInt32 PackageTodayCount = null!;

    // ----- speed -----
    public float RunMaxSpeed;
    public float RunMaxSpeedForBackground;

    // ----- growth state built from the tables -----
    public Dictionary<DefineEnum.EquipmentType, int> m_vEquipStorage = new();
    public List<StoryInfo> m_vStoryData = new();
    public List<PlayRewardData> m_vPlayRewardData = new();
    public int NowPlayRewardIndex;
    public bool PlayRewardAllCompleteFlag;
    public bool m_bPlayRewardWaitingFlag;
    public Dictionary<DefineEnum.RuneType, RuneInfo> m_vRuneInfoList = new();
    public Dictionary<DefineEnum.MiniDroneType, DronelInfo> m_vDroneInfoList = new();
    public Dictionary<int, StageInfo> m_vStageInfoList = new();
    public List<FairyInfo> vAttackerFairyInfo = new();
    public List<FairyInfo> vHealerFairyInfo = new();
    public List<FairyLevelInfo> vFairyLevelInfo = new();
    public List<HudleRewardData> vHudleRewardData = new();
    public List<PackageProductData> vPackageProductData = new();
    public bool GameLoseTreasureBoxFlag;
    public bool SpecialGiftFlag;
    public bool ComebackRewardFlag;

    // ----- store buffs -----
    public StoreBuffData[] m_vStoreBuffData = new StoreBuffData[(int)DefineEnum.StoreBuffType.Max];
    /// <summary>
    /// Runs parallel to m_vStoreBuffData and m_vStoreBuffActiveFlag: the same StoreBuffType index
    /// means the same buff in all three.
    /// </summary>
    public int[] m_vStoreBuffAddData = new int[(int)DefineEnum.StoreBuffType.Max];
    public bool[] m_vStoreBuffActiveFlag = new bool[(int)DefineEnum.StoreBuffType.Max];
    public DefineEnum.StoreBuffType m_eNowBuffType = Cinder.Game.State.DefineEnum.StoreBuffType.GameSpeed;
    public int BuffPopupDepth = 7;
    /// <summary>
    /// The Korean text says that 30 seconds remain and that watching an ad now adds {0} minutes.
    /// Formatting it with 3 makes the last line "3분 추가"; a translation must keep the {0}.
    /// </summary>
    public string buffStringFormat = "30초 남았습니다.\n지금광고를 보면\n{0}분 추가";

    // ----- members that are written and not read -----
    public bool m_bStoryShowFlag;
    public int MonsterAttackNumber;
    public int m_nBuyEquipCost = 10000;
    public Dictionary<int, string> vCouponUseData = new();
    public bool AdPlayFlag;
    public bool mReviewGoFlag;

    // ----- settings, identity and shared flags -----
    public bool m_bBGMFlag = true;
    public bool m_bSoundFlag = true;
    public bool m_bPushNotificationFlag = true;
    public bool m_bFirstPlayFlag = true;
    public DefineEnum.TQCountryCode m_eCountryCode = Cinder.Game.State.DefineEnum.TQCountryCode.None;
    /// <summary>The device's country as the Android bridge answered it (written off the main thread).</summary>
    public volatile string mCountryCode = "";
    public int m_nTutorialProgress;
    public string UniqueID = "";
    public volatile string m_strToken = "";
    /// <summary>
    /// Volatile, like m_strToken, so another thread sees the write. A writer that stores the token
    /// first and raises this flag second guarantees that a reader who sees the flag also sees the
    /// token; the reverse order loses that.
    /// </summary>
    public volatile bool m_GCMTokenCallbackFlag;
    public bool bSignFlag;
    public DefineEnum.NextEnum eNextState = Cinder.Game.State.DefineEnum.NextEnum.None;
    public string marketURL = "";
    public DefineEnum.SceneType mSceneState = Cinder.Game.State.DefineEnum.SceneType.None;
    public DefineEnum.ActiveTabType m_eActiveTabType = Cinder.Game.State.DefineEnum.ActiveTabType.Story;
    public bool m_bHideFlag;
    public bool mTouchBlockFlag;
    public bool StoryPopupFlag;
    public bool GoldBuyCompleteFlag;
    public bool mTodayRewardFlag;
    public bool mCouponPopupTodayRewardUseFlag;
    public bool mReviewFlag;
    public bool bReviewPopupCompleteFlag;
    public int mBestRanking;
    public int mNowRanking;
    public Vector2 ScreenSize;
    public bool GaugeOnOffFlag;
    /// <summary>
    /// Groups thousands and still shows a digit for zero: 1234567 gives 1,234,567 and 0 gives 0.
    /// The separator character follows the culture used for formatting.
    /// </summary>
    public string GoldFormat = "{0:#,##0}";

    // ----- save control -----
    public bool NotSaveFlag;
    public bool m_bNowSavingFlag;
    public bool LoadDataFileCompleteFlag;
    public bool savingflag;
    public bool loadingflag;

    // ----- references to the views -----
    public CommonHeader CH = null!;
    /// <summary>Parent of every drop placed on the field; set by the game view.</summary>
    public Transform? CoinParent;
    /// <summary>HUD counters by <see cref="DefineEnum.GameCountUIType"/>: 0 gold, 1 magic stones, 2 boss tickets.</summary>
    public ITextLabel?[] CountUILabel = new ITextLabel?[(int)DefineEnum.GameCountUIType.MAX];
    /// <summary>The new-item badges by <see cref="DefineEnum.GameNewButtonUIType"/>.</summary>
    public SceneObject?[] NewButtonObject = new SceneObject?[(int)DefineEnum.GameNewButtonUIType.MAX];
    /// <summary>
    /// The elements start null and stay so until something fills them, so check a slot before using
    /// it.
    /// </summary>
    public SceneObject?[] CharacterCellObjects = new SceneObject?[6];
    public SceneObject?[] EquipmentCellObjects = new SceneObject?[4];

    // ----- events -----
    public delegate void SkillButtonDelegate();
    public delegate void WaveButtonDelegate();
    public delegate void SuperAttackSkillDelegate();
    public delegate void AchievementTitleDelegate();
    public delegate void SpecialMissionDelegate();

    public event SkillButtonDelegate? SkillButtonRefreshCallback;
    public event WaveButtonDelegate? WaveButtonCallback;
    /// <summary>Fires once per subscription: every raise clears it.</summary>
    public event SuperAttackSkillDelegate? SuperAttackSkillCallback;
    public event AchievementTitleDelegate? AchievementTitleCallback;
    public event SpecialMissionDelegate? SpecialMissionCallback;

    /// <summary>
    /// Outside code can only subscribe to an event, not invoke it, hence these public raisers. With
    /// no subscribers the call does nothing, and a handler that unsubscribes during a raise takes
    /// effect from the next one.
    /// </summary>
    public void RaiseSkillButtonRefresh() => SkillButtonRefreshCallback?.Invoke();
    public void RaiseWaveButton() => WaveButtonCallback?.Invoke();
    public void RaiseAchievementTitle() => AchievementTitleCallback?.Invoke();
    public void RaiseSpecialMission() => SpecialMissionCallback?.Invoke();

    public void RaiseSuperAttackSkill()
    {
        var handlers = SuperAttackSkillCallback;
        // Cleared before the handlers run, so one that subscribes again while running is kept for
        // the next raise; clearing afterwards would wipe that new subscription. If a handler
        // throws, the later ones are skipped and are already unsubscribed.
        SuperAttackSkillCallback = null;
        handlers?.Invoke();
    }

    /// <summary>Drops every subscriber of the five events (the new-game reset).</summary>
    public void ClearEvents()
    {
        // An event can be set to null only inside the class that declares it, so a sixth event
        // would need its own line here to be covered by the reset.
        SkillButtonRefreshCallback = null;
        WaveButtonCallback = null;
        SuperAttackSkillCallback = null;
        AchievementTitleCallback = null;
        SpecialMissionCallback = null;
    }

    // ----- fairy abilities by DefineEnum.FairyAbilityType (1 to 3) -----
    public float FairyAttacker(DefineEnum.FairyAbilityType type) => fFairyAttacker[(int)type].Value;
    public void FairyAttacker(DefineEnum.FairyAbilityType type, float value) => fFairyAttacker[(int)type].Value = value;
    /// <summary>
    /// Reads the stored value, adds and writes it back with no clamp: 0.1 plus 0.2 stores about
    /// 0.3, and a negative amount lowers it.
    /// </summary>
    public void addFairyAttacker(DefineEnum.FairyAbilityType type, float value) => fFairyAttacker[(int)type].Value += value;
    public float FairyHealer(DefineEnum.FairyAbilityType type) => fFairyHeal[(int)type].Value;
    /// <summary>
    /// The method, not the enum name, picks the fairy: AddHeal10Percent and AddAttack10Percent are
    /// both 1, so passing the attacker's name here still writes the healer's slot 1. Passing Max
    /// (4) throws, being past the end.
    /// </summary>
    public void FairyHealer(DefineEnum.FairyAbilityType type, float value) => fFairyHeal[(int)type].Value = value;
    public void addFairyHealer(DefineEnum.FairyAbilityType type, float value) => fFairyHeal[(int)type].Value += value;

    /// <summary>The set-up when the object is made, in its fixed order.</summary>
    protected override void OnCreate()
    {
        SecValueInitialize();
        // Must come before the AdBuffTime assignment below, which goes through CH; the field is
        // null until this line.
        CH = CommonHeader.GetInstance();
        // Live collections start empty (the field initialisers made them).
        LocalTime = 0;
        m_nMonsterCreatedIndex = 0;
        m_nMonsterAddCreatedCount = 0;
        // Slot 0 starts at (10, 845) and the other three share (150, 900).
        HeroCurrentPosition = [new(10, 845), new(150, 900), new(150, 900), new(150, 900)];
        m_eGameState = Cinder.Game.State.DefineEnum.GameState.NONE;
        m_nTotalLevel = 1;
        m_eGameResultType = Cinder.Game.State.DefineEnum.GameResultType.NONE;
        m_vEquipStorage.Clear();
        // Gives each slot from Weapon (0) to Helmet (3) an entry of 0, so reading any of the four
        // by key cannot fail for a missing key. MAX is the bound and gets no entry.
        for (var slot = Cinder.Game.State.DefineEnum.EquipmentType.Weapon; slot < DefineEnum.EquipmentType.MAX; slot++)
            m_vEquipStorage[slot] = 0;
        m_nAchievementCompleteCount = 0;
        for (int i = 0; i < m_vStoreBuffData.Length; i++)
        {
            // Each slot gets a StoreBuffData of its own. The three arrays have the same length, so
            // the bound of one serves for all.
            m_vStoreBuffData[i] = new StoreBuffData();
            m_vStoreBuffAddData[i] = 0;
            m_vStoreBuffActiveFlag[i] = false;
        }
        // Only KR gets 180; every other code, None included, gets 120.
        CH.AdBuffTime = m_eCountryCode == Cinder.Game.State.DefineEnum.TQCountryCode.KR ? 180 : 120;
        BeginNetworkTime();
        // This and the background speed use the same divisor, so the two keep the ratio of their
        // CommonHeader constants. Change both together; dividing by 6f also keeps the fraction.
        RunMaxSpeed = CommonHeader.RunSpeedMaxForMonster / 6f;
        RunMaxSpeedForBackground = CommonHeader.RunSpeedMaxForBackground / 6f;
        CreateTicketTime = Time.RealtimeSinceStartup;
        // A definite past value, so any present-day time compares as later than these dates. Its
        // Kind is UTC, but DateTime comparison looks at ticks and ignores Kind, so compare it with
        // UTC times.
        var epoch = DateTime.UnixEpoch;
        FreeMagicStoneDate = epoch;
        FreeMagicStoneFactoryWaitDate = epoch;
        FreeMagicVideoADDate = epoch;
        FreeMagicVideoADWaitDate = epoch;
        PackageResetDate = epoch;
        // Separate calls give the two daily counts separate objects, so raising one leaves the
        // other alone.
        sFreeMagicStoneFactoryTodayCount = NewMaskedInt(0);
        sFreeMagicVideoADTodayCount = NewMaskedInt(0);
    }

    /// <summary>
    /// The count is set through Value after construction; the 5f is a constructor argument and not
    /// the starting number, so NewMaskedInt(0) was last assigned 0, not 5.
    /// </summary>
    private static SecValueInt32 NewMaskedInt(int value)
    {
        var v = new SecValueInt32(5f);
        v.Value = value;
        return v;
    }

    /// <summary>Starts the network-time query; the network clock fills it in.</summary>
    partial void BeginNetworkTime();
}
