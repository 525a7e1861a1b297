using Cinder.Engine.Storage;

namespace Cinder.Game.State;

// The game's tuning values and a few settings in one place. Instance fields are the per-rule
// constants; static fields are configuration read without the instance. Only AdBuffTime changes at
// run time (DataManager sets it once when it is made).

public sealed class CommonHeader
{
    private static CommonHeader? _instance;

    public static CommonHeader GetInstance() => _instance ??= new CommonHeader();

    // ----- version and text formats -----
    public int GameVersion = 21;
    public static string GoldFormat = "{0:#,##0}";
    public string TimeFormat = "{0:d2}:{1:d2}";
    public string HourTimeFormat = "{0:d2}:{1:d2}:{2:d2}";

    // ----- worlds, stories and menu locks -----
    public static int WorldGap = 50;
    public int StoryGap = 10;
    public float StoryExclamationIconActiveTime = 300f;
    public static int OpenLimitStage = 1200;
    /// <summary>Frontier waves at which the locked menus open (2: EQUIPMENT badge, 3: achievements, 4: DRONE badge, 5: missions).</summary>
    public int[] WaveLockLimit = { 3, 3, 3, 4, 5, 2, 11 };
    public static string[] WorldmapBackColor = { "acacac", "4f5e84", "847f69", "786751", "4a6e72", "926662", "6d5982", "946c84", "576c51", "44426c" };

    // ----- taps and automatic actions -----
    public float TouchAttackPossibleTickTime = 0.18f;
    public float AutoAttackPossibleTickTime = 0.189f;
    public float TouchHealPossibleTickTime = 0.1f;
    public float AutoHealPossibleTickTime = 0.105f;
    public int AutoSkillAllDamageMonsterCount = 1;

    // ----- hero stats: growth per level and cost step per level -----
    public int HeroStatAttackAcc = 1500;
    public int HeroStatSwordAttackAcc = 1500;
    public int HeroStatHPAcc = 5000;
    public int HeroStatDefAcc = 200;
    public float HeroStatCriticalPowerAcc = 0.1f;
    public int HeroStatHealAcc = 30;
    public int HeroUpgradeAttackAcc = 5000;
    public int HeroUpgradeSwordAttackAcc = 5000;
    public int HeroUpgradeHpAcc = 5000;
    public int HeroUpgradeDefAcc = 5000;
    public int HeroUpgradeHealAcc = 5000;
    public int FairyAttackAccDamageCount;
    public int FairyHealAccCount;
    public float FairyattackAccDamagePercent;
    public float FairyHealAccPercent;
    public float FairyAttackAccGoldPercent;

    // ----- hero and fairy in battle -----
    public int HeroStunPercent = 5;
    public float HeroStunTime = 2f;
    public int HeroPoisonPercent = 20;
    public float HeroPoisonHpPercent = 0.06f;
    public bool HeroInvincibility;
    public float RevivalCoolTime = 600f;
    public int RevivalMagicStoneCost = 5;
    public float FairyCriticalAttackChancePercent = 20f;
    public float FairyCriticalAttackAddPercent = 2f;
    public int FairyTipChildTime = 300;

    // ----- monsters -----
    public int MonsterPoolMaxCount = 300;
    public int MonsterGoldMinAcc = 10;
    public int MonsterGoldMaxAcc = 25;
    public float MonsterAttackRepeatValue1 = 0.35f;
    public float MonsterAttackRepeatValue6_11 = 0.05f;
    public float MonsterAttackRepeatValue16_17 = 0.15f;
    public float MonsterAttackRepeatValueOther = 0.025f;
    public float MonsterAccSpeed = 0.49f;
    public static float CommonFixedSpeed = 500f;
    public float MonsterScaleToGround = 0.04f;
    public float MonsterStraightMissileSpeed = 1f;
    public float MosnterInvinchibleTime = 2f;
    public float MonsterSuperInvinchibleTime = 3f;
    public int MonsterRunnerCreatePercent = 20;
    public float MonsterRunnerSecond = 3f;
    public float MonsterRunnerAcc = 2f;
    public int MonsterHealerPercent = 20;
    public int MonsterSwordClear = 5;
    public int MonsterSmallMonsterPercent = 30;
    public static int CrazyMonsterPercent = 10;
    public static float SkydownMonsterPercent = 20f;
    public static float BigBombZombieTime = 1.5f;
    public static int WorldBossNuckBackPercent = 8;
    public static float RunSpeedMaxForMonster = 2f;
    public static float RunSpeedMaxForBackground = 0.8f;

    // ----- boss stage -----
    public float[] BossMonsterAttackAcc = { 4f, 7f, 12f };
    public float[] BossMonsterHpAcc = { 120f, 150f, 200f };
    public float[] BossMonstserScaleAcc = { 1.2f, 1.3f, 1.4f };
    public static float[] BossStarPercent = { 0.33f, 0.66f, 1.0f };
    public static int BossTicketCreateTime = 100;

    // ----- drops and timed spawns -----
    public static int EquipWeaponCreateTime = 280;
    public static int EquipArmorCreateTime = 260;
    public static int EquipShieldCreateTime = 300;
    public static int EquipHelmetCreateTime = 310;
    public static int WeaponMaterialCondition = 10;
    public static int ArmorMaterialCondition = 10;
    public static int ShieldMaterialCondition = 10;
    public static int HelmetMaterialCondition = 10;
    public static int TreasureCreateTime = 600;
    public int TreasureMakePercent = 7;
    public int TreasureActiveMonsterNumber = 2;
    public static float MineCreateTime = 6.5f;
    public static float Mine2CreateTime = 2.3f;
    public static float Mine3CreateTime = 1.4f;
    public static float VaccineCreateTime = 6f;
    public static float ShieldCreateTime = 0.2f;
    public int RuneSPercent = 5;
    public int RuneCPercent = 5;
    public int RuneEPercent = 5;
    public int RuneAPercent = 5;
    public int RuneHPercent = 5;

    // ----- treasure and equipment -----
    public float TreasureAccGold = 10f;
    public float TreasureMagicAccGold = 50f;
    public int TreasureMagicStoneOpenCost = 5;
    public int UpgradeEquipCostToMagicStone = 60;
    public int EquipAdAfterAddItemCount = 5;

    // ----- store buffs -----
    /// <summary>Seconds of one buff use; DataManager overwrites it with 120 (180 for KR) when it is made.</summary>
    public int AdBuffTime = 300;
    public int[] AddBuffTime = { 60, 60, 60, 60, 60 };

    // ----- mini drones, indexed by drone number 0 to 9 -----
    public static int[] DroneOpenCost = { 0, 0, 0, 50000, 100000, 200000, 400000, 600000, 800000, 1000000 };
    public static float[] DroneLevelIncreaseValue = { 1500f, 2475f, 600f, 3240f, 1050f, 375f, 1590f, 2115f, 3150f, 3795f };
    public static int[] DroneCostIncreaseValue = { 5000, 5100, 5200, 5300, 5400, 5500, 5600, 5700, 5800, 5900 };
    public static int[] MiniDronePlusCostValue = { 20, 20, 20, 20, 20, 20, 20, 20, 20, 20 };
    public static float[] MiniDronePlusAttIncreaseValue = { 50f, 50f, 50f, 50f, 50f, 50f, 50f, 50f, 50f, 50f };
    public static int[] MiniDroneUnlockNeedLevel = { 0, 0, 0, 5, 10, 15, 20, 25, 30, 35 };

    // ----- store and free magic stones -----
    public static int StoreDefaultBuyGold = 200000;
    public static int StoreAdDefaultBuyGold = 10000;
    public static int FreeMagicStoneVideoADRemainTime = 120;
    public static int FreeMagicStoneVideoADRewardValue = 20;
    public static int FreeMagicStoneVideoADDailyMaxCount = 20;
    public static int FreeMagicStoneFactoryRemainTime = 60;
    public static int FreeMagicStoneFactoryDailyMaxCount = 20;
    public static int FreeMagicRewardValue = 5;
    /// <summary>The rune gamble's amount range (x to y, both included): bought with stones, and with magic powder.</summary>
    public static System.Numerics.Vector2 RuneGamblePercent = new(20, 100);
    public static System.Numerics.Vector2 RuneAdGamblePercent = new(2, 10);

    /// <summary>The mini drones' shot intervals in scaled game time, by drone 0 to 9.</summary>
    public static float[] DroneAttackTime = { 0.6f, 0.9f, 0.2f, 1.0f, 0.3f, 0.1f, 0.4f, 0.5f, 0.7f, 0.8f };

    // ----- automatic play (a test aid, off as built) -----
    public bool AiSystemFlag;
    public bool AIBonusMissileFlag;
    public float AIHealMinPercent = 0.9f;
    public float AIAttackMaxPercent = 0.99f;
    public float AIAutoAchievementTime = 2f;
    public float AIAutoStatUpgradeTime = 2f;
    public float AIAutoEquipmenetUpgradeTime = 2f;
    public float AIAutoBonusMissileTime = 0.3f;

    // ----- tutorial and services -----
    public static float TutorialCommentTextSpeed = 0.03f;

    // Account-specific service settings, read from the settings (environment or settings file) on
    // each use; the ad ids are secret and never shown.
    static CommonHeader()
    {
        Cinder.Engine.EngineCore.ResetHooks += ResetInstance;
        Settings.Register("MobileAdsInitKey", "", secret: true);
        Settings.Register("InterstitialAdKey1", "", secret: true);
        Settings.Register("InterstitialAdKey2", "", secret: true);
    }

    /// <summary>The ad network's application id.</summary>
    public static string MobileAdsInitKey => Settings.GetString("MobileAdsInitKey");

    /// <summary>The two interstitial ad-unit ids, used in turn.</summary>
    public static string[] InterstitialAdKey => [Settings.GetString("InterstitialAdKey1"), Settings.GetString("InterstitialAdKey2")];

    /// <summary>Base URL of the ranking service, ending in "prod/".</summary>
    public static string rURL => RankingUrlSource?.Invoke() ?? "";

    /// <summary>Where <see cref="rURL"/> reads the ranking address (a server setting): set by the services at start-up.</summary>
    public static Func<string>? RankingUrlSource { get; set; }

    /// <summary>Forgets the instance at an engine reset, so a fresh engine starts from the built values.</summary>
    internal static void ResetInstance() => _instance = null;
}
