
namespace Cinder.Game.State;

// The shared enumerations. Their numbers are stored in the tables and the save record and index
// lists and arrays, so every member keeps its explicit value.

public static class DefineEnum
{
    /// <summary>The game view's state machine; list refreshes skip PLAY, badges change only in WAIT.</summary>
    public enum GameState
    {
        NONE = 0,
        PLAY = 1,
        INIT = 2,
        END = 3,
        RESTART = 4,
        WINCEREMONY = 5,
        WINCEREMONING = 6,
        LOSECEREMONY = 7,
        LOSEEREMONING = 8,
        WAIT = 9,
        LoadingFadeIn = 10,
        LoadingFadeOut = 11,
        Result = 12,
        SingleLoadingFadeIn = 13,
        SingleLoading = 14,
        SingleLoadingFadeOut = 15,
        MAX = 16,
    }

    /// <summary>Normal waves or the boss stage (eGameMode).</summary>
    public enum GameMode
    {
        Single = 0,
        Boss = 1,
    }

    /// <summary>Outcome of a wave.</summary>
    public enum GameResultType
    {
        NONE = 0,
        WIN = 1,
        LOSE = 2,
        TELEPORT = 3,
        MAX = 4,
    }

    /// <summary>The active view of the view switch.</summary>
    public enum SceneType
    {
        None = -1,
        Title = 0,
        Game = 1,
        Max = 2,
    }

    /// <summary>Steps of the view switch's loading curtain.</summary>
    public enum LoadingState
    {
        None = 0,
        LoadScreenFadeIn = 1,
        Loading = 2,
        LoadScreenFadeOut = 3,
        Complete = 4,
        Max = 5,
    }

    /// <summary>Steps of the game view's loading routine.</summary>
    public enum MainLoadingState
    {
        None = 0,
        Loading1 = 1,
        Loading2 = 2,
        Loading3 = 3,
        Complete = 4,
    }

    /// <summary>The title's sign-in progress (eNextState).</summary>
    public enum NextEnum
    {
        None = 0,
        GettingPath = 1,
        Complete = 2,
        Error = 3,
        Max = 4,
    }

    /// <summary>Steps of the title's sign-in.</summary>
    public enum VerificationState
    {
        None = 0,
        UserToken = 1,
        RegistUUID = 2,
        RegistGuidePopupWait = 3,
        SignTry = 4,
        Signing = 5,
        SignGuidePopupWait = 6,
    }

    /// <summary>The hero's walk to the next spot point.</summary>
    public enum SpotPointState
    {
        None = 0,
        Start = 1,
        Ing = 2,
        End = 3,
    }

    /// <summary>The store the build sells through.</summary>
    public enum MarketType
    {
        Google = 0,
        Apple = 1,
        Onestore = 2,
        Max = 3,
    }

    /// <summary>The social and game services.</summary>
    public enum SocialType
    {
        GooglePlay = 0,
        GameCenter = 1,
        Facebook = 2,
        Kakao = 3,
    }

    /// <summary>The languages of the text table; None is no choice.</summary>
    public enum TQCountryCode
    {
        None = 0,
        US = 1,
        FR = 2,
        ES = 3,
        KR = 4,
        JP = 5,
        TW = 6,
        MAX = 7,
    }

    /// <summary>Which screen side a fitted size follows.</summary>
    public enum PerfectSizeType
    {
        Width = 0,
        Height = 1,
        Long = 2,
        Max = 3,
    }

    /// <summary>States of the hero and of each monster (their TQStatus).</summary>
    public enum CharacterState
    {
        NONE = 0,
        ATTACK = 1,
        ATTACKING = 2,
        SWORDATTACK = 3,
        MOVE = 4,
        STOP = 5,
        POSSIBLE = 6,
        IMPOSSIBLE = 7,
        DYING = 8,
        StopAndAttack = 9,
        DIE = 10,
        SHOWCEREMONY = 11,
        STUN = 12,
        POISON = 13,
        MAX = 14,
    }

    /// <summary>How a character moves: by time or by physics.</summary>
    public enum MoveMethod
    {
        TimeBase = 0,
        PhysicsBase = 1,
        Max = 2,
    }

    /// <summary>Monster behaviours; the tables store the value.</summary>
    public enum MonsterType
    {
        SmallDevils = -1,
        Normal = 0,
        LongAttackArc = 1,
        LongAttackStraight = 2,
        GroundUp = 3,
        SkyDown = 4,
        DieWithFriendHeal = 5,
        Poison = 6,
        Stun = 7,
        SwordMissileAbsorb = 8,
        LongAttackYRandom = 9,
        ShowNHide = 10,
        Revival = 11,
        Invinchible = 12,
        Runner = 13,
        SuperAttack = 14,
        Escape = 15,
        AngryMonster = 16,
        EarthQuake = 17,
        SuicideBombing = 18,
        Healer = 19,
        SmallDevil = 20,
        EarthQuakeUpgrade = 21,
        LongAttackSwordLock = 22,
        SwordClear = 23,
        MAX = 24,
    }

    /// <summary>Flight of a monster missile.</summary>
    public enum MonsterMissileType
    {
        Arc = 0,
        Straight = 1,
        StraightYRandom = 2,
        Max = 3,
    }

    /// <summary>Strength tier of a wave row.</summary>
    public enum MonsterStrongType
    {
        Normal = 0,
        Good = 1,
        Better = 2,
        Best = 3,
    }

    /// <summary>Hero stats; the six levelled ones are Att, SwordAtt, Hp, Def, CtPower and Heal.</summary>
    public enum HeroStatType
    {
        Att = 0,
        SwordAtt = 1,
        AttSpeed = 2,
        AttCoolTime = 3,
        Hp = 4,
        Def = 5,
        CtPower = 6,
        CtPercent = 7,
        Dex = 8,
        Heal = 9,
        Max = 10,
    }

    /// <summary>The source of a hit on a monster.</summary>
    public enum HeroAttackMethodType
    {
        Gun = 0,
        DroneAttack = 1,
        Mine = 2,
        Mine2 = 3,
        Mine3 = 4,
        MiniDroneAttack = 5,
        All = 6,
        Vaccine = 7,
        ShieldAttack = 8,
        DoubleAttack = 9,
        Max = 10,
    }

    /// <summary>How taps act in battle (m_eGameTouchType).</summary>
    public enum GameTouchType
    {
        Normal = 0,
        Push = 1,
        Limit = 2,
        Max = 3,
    }

    /// <summary>Which battle button is held.</summary>
    public enum GameTouchState
    {
        None = 0,
        Heal = 1,
        Attack = 2,
        Max = 3,
    }

    /// <summary>The hero skills and skill items; also the index into m_vHeroSkillData and SkillUpgradeMax.</summary>
    public enum SkillType
    {
        SuperAttack = 0,
        AttackSpeedUp = 1,
        AreaOfEffectAttack = 2,
        AreaOfEffectFreeze = 3,
        SuperAttackCountUp = 4,
        AttackSpeedUpCountUp = 5,
        AreaOfEffectAttackCountUp = 6,
        AreaOfEffectFreezeCountUp = 7,
        GoldUp = 8,
        BigZombieLvDecrease = 9,
        ZombieLvDecrease = 10,
        WorldBossZombieAttDecrease = 11,
        SafetyArea = 12,
        ShieldArea = 13,
        Mine = 14,
        Mine2 = 15,
        Mine3 = 16,
        Vaccine = 17,
        DoubleAttack = 18,
        EmergencyPlus = 19,
        EmergencyNormal = 20,
        AutoEmergency = 21,
        OfflineReward2X = 22,
        WeaponMaterialGet = 23,
        ArmorMaterialGet = 24,
        ShieldMaterialGet = 25,
        HelmetMaterialGet = 26,
        ClearMaterialGet = 27,
        Max = 28,
    }

    /// <summary>The value of a skill row's unlock rule (nSkillUnlockType): which stat level, or passive.</summary>
    public enum HeroSkillUnlockType
    {
        Att = 0,
        SwordAtt = 1,
        Hp = 2,
        Def = 3,
        Critical = 4,
        Recovery = 5,
        Passive = 6,
        Max = 7,
    }

    /// <summary>The cool-time state of a skill button.</summary>
    public enum SkillCollTimeType
    {
        None = 0,
        SkillUsing = 1,
        SkillWaiting = 2,
        SkillAllWays = 3,
        End = 4,
        Max = 5,
    }

    /// <summary>The use state held in DefineStruct.SkillUsedInfo.</summary>
    public enum SkillUseDataSaveState
    {
        NotUse = 0,
        Using = 1,
        CoolTimeWait = 2,
        UseWait = 3,
    }

    /// <summary>The two fairies.</summary>
    public enum FairyType
    {
        Healer = 0,
        Attaker = 1,
        Max = 2,
    }

    /// <summary>A fairy's purchase state (Purchase for sale, Use in use).</summary>
    public enum FairyState
    {
        Open = 0,
        Use = 1,
        Purchase = 2,
        Max = 3,
    }

    /// <summary>The slots of the fairy ability arrays; healer and attacker abilities share the values 1 to 3.</summary>
    public enum FairyAbilityType
    {
        AddHeal10Percent = 1,
        AddAttack10Percent = 1,
        Revival = 2,
        SwordCritical = 2,
        AutoHeal = 3,
        AutoAttack = 3,
        Max = 4,
    }

    /// <summary>Fairy animations.</summary>
    public enum FairyAnimationType
    {
        Attack = 0,
        Running = 1,
        Wait = 2,
        Dead = 3,
    }

    /// <summary>The fairy's tips (index of FairyTipTime).</summary>
    public enum FairyTipType
    {
        Equipment = 0,
        Story = 1,
        SkillUse = 2,
        Achievement = 3,
        Die1 = 4,
        Die2 = 5,
        AttackLevelUp = 6,
        DefLevelUp = 7,
        HpLevelUp = 8,
        DexLevelUp = 9,
        FairyAttackerLevelUp = 10,
        FairyHealerLevelUp = 11,
        SkillLevelUp = 12,
        StoreVisit = 13,
        TreasureOpen = 14,
        Max = 15,
    }

    /// <summary>The ten mini drones and their ten plus versions.</summary>
    public enum MiniDroneType
    {
        MiniDrone1 = 0,
        MiniDrone2 = 1,
        MiniDrone3 = 2,
        MiniDrone4 = 3,
        MiniDrone5 = 4,
        MiniDrone6 = 5,
        MiniDrone7 = 6,
        MiniDrone8 = 7,
        MiniDrone9 = 8,
        MiniDrone10 = 9,
        MiniDronePlus1 = 10,
        MiniDronePlus2 = 11,
        MiniDronePlus3 = 12,
        MiniDronePlus4 = 13,
        MiniDronePlus5 = 14,
        MiniDronePlus6 = 15,
        MiniDronePlus7 = 16,
        MiniDronePlus8 = 17,
        MiniDronePlus9 = 18,
        MiniDronePlus10 = 19,
        MiniDroneMax = 20,
    }

    /// <summary>The five runes.</summary>
    public enum RuneType
    {
        Speed = 0,
        Critical = 1,
        Escape = 2,
        Attack = 3,
        Heal = 4,
        Max = 5,
    }

    /// <summary>Every popup; a popup's object template is found by this member's name.</summary>
    public enum PopupType
    {
        ExitPopup = 0,
        TreasurePopup = 1,
        PreferencesPopup = 2,
        BuffAdPopup = 3,
        StoryPopup = 4,
        PlayRewardPopup = 5,
        GotoStorePopup = 6,
        EquipAdPopup = 7,
        CouponPopup = 8,
        EquipmentMaterialPopup = 9,
        HudleRewardPopup = 10,
        PackagePopup = 11,
        GoldBuyPopup = 12,
        AppUpdatePopup = 13,
        CouponTextPopup = 14,
        LanguagePopup = 15,
        RunePopup = 16,
        RuneBuyPopup = 17,
        FairyUpgradePopup = 18,
        BossStagePopup = 19,
        BossResultPopup = 20,
        BannerPopup = 21,
        StorePopup = 22,
        MissionPopup = 23,
        VocPopup = 24,
        CheckTextPopup = 25,
        FreeMagicStonePopup = 26,
        FreeMagicStonePopup2 = 27,
        SelectPopup = 28,
        OfflineMoneyPopup = 29,
        ReviewPopup = 30,
        Max = 31,
    }

    /// <summary>How a popup enters and leaves.</summary>
    public enum PopupAnimationType
    {
        UpDown = 0,
        Scale1 = 1,
        Scale2 = 2,
        Left = 3,
        Right = 4,
        DownUp = 5,
        Toast = 6,
        BossToast = 7,
        MAX = 8,
    }

    /// <summary>How a text popup joins the open popups.</summary>
    public enum PopupAddType
    {
        Overlap = 0,
        Push = 1,
        PrevDelete = 2,
        MAX = 3,
    }

    /// <summary>Buttons of a text popup.</summary>
    public enum PopupStyle
    {
        Ok = 0,
        OKCancle = 1,
    }

    /// <summary>The package offers.</summary>
    public enum PackagePopupType
    {
        AttackPackage1 = 0,
        AttackPackage2 = 1,
        AttackPackage3 = 2,
        DefPackage1 = 3,
        DefPackage2 = 4,
        DefPackage3 = 5,
        GrowPackage1 = 6,
        GrowPackage2 = 7,
        GrowPackage3 = 8,
        DronePackage1 = 9,
        DronePackage2 = 10,
        BuffPackage1 = 11,
        BuffPackage2 = 12,
        GoldPackage = 13,
        Max = 14,
    }

    /// <summary>Every visual effect and floating text.</summary>
    public enum EffectType
    {
        None = 0,
        DamageText = 1,
        MonsterFairyDamageText = 2,
        HeroDamageText = 3,
        HeroCriticalEffect = 4,
        HeroDashEffect = 5,
        HeroCrashEffect = 6,
        ItemGetEffect = 7,
        HeroMissEffect = 8,
        MonsterMissEffect = 9,
        MonsterCriticalEffect = 10,
        MonsterFairyCriticalEffect = 11,
        HealText = 12,
        CriticalText = 13,
        RunDust = 14,
        HealEffect = 15,
        TreeMissileEffect = 16,
        CactusMissileEffect = 17,
        SuccubusMissileEffect = 18,
        SkillAttackUp = 19,
        SkillSuperAttack = 20,
        SkillAttackSpeed = 21,
        SkillDefenceUp = 22,
        SkillCriticalUp = 23,
        SkillCriticalPercentUp = 24,
        SkillAreaOfEffectAttack = 25,
        SkillAreaOfEffectFreeze = 26,
        SkillAngryFairy = 27,
        SkillGoldGetUp = 28,
        HeroRevival = 29,
        MonsterSkill_Heal = 30,
        Poison = 31,
        MonsterShield = 32,
        MonsterRevival = 33,
        MonsterSuperAttack = 34,
        MonstesrSuicideBombing = 35,
        CharacterUpgradeEffect = 36,
        SkillUseButtonEffect = 37,
        EquipmentUpgrade = 38,
        PotionHeroEffect = 39,
        PotionButtonEffect = 40,
        SkillUseComment = 41,
        MonsterInvinchibleEffect = 42,
        MonsterSuperInvinchibleEffect = 43,
        CriticalParticle = 44,
        SkillUseStartEffect = 45,
        FreezeEffect = 46,
        KeyPress = 47,
        LevelUpEffect = 48,
        SkillUpEffect = 49,
        GameClearEffect = 50,
        BonusMissileEffect = 51,
        SmokeEffect = 52,
        GunMissileEffect = 53,
        DroneMissileEffect = 54,
        HeadShotEffect = 55,
        BloodEffect = 56,
        MineEffect = 57,
        VaccineEffect = 58,
        ShieldAttackEffect = 59,
        HeroDoubleAttackEffect = 60,
        Max = 61,
    }

    /// <summary>The three HUD counters, in the order of CountUILabel.</summary>
    public enum GameCountUIType
    {
        GOLD = 0,
        MAGICSTONE = 1,
        BOSSTICKET = 2,
        MAX = 3,
    }

    /// <summary>The three new-item badges, in the order of NewButtonObject.</summary>
    public enum GameNewButtonUIType
    {
        EQUIPMENT = 0,
        MISSION = 1,
        DRONE = 2,
        MAX = 3,
    }

    /// <summary>The kinds of refreshable cell lists.</summary>
    public enum ListViewType
    {
        FairyAttacker = 0,
        FairyHealer = 1,
        CharacterStatTab = 2,
        CharacterStatTabGoldCheck = 3,
        SkillGoldCheck = 4,
        NormalItemGoldCheck = 5,
        SkillUnlockCheck = 6,
        EquipmentAll = 7,
        EquipmentItemRefresh = 8,
        AchievementRefresh = 9,
        AchievementSolo = 10,
        DroneRefresh = 11,
        SKillItemCheck = 12,
        Rune = 13,
    }

    /// <summary>The tabs of the growth tab.</summary>
    public enum ActiveTabType
    {
        Story = 0,
        Character = 1,
        Skill = 2,
        Equipment = 3,
        Store = 4,
        Achievement = 5,
    }

    /// <summary>Upgrade kinds pointed at by the tutorial.</summary>
    public enum TutorialType
    {
        Part1 = 0,
        Part2_1 = 1,
        Part2_2 = 2,
        Part2_3 = 3,
        Part3 = 4,
        Part4 = 5,
        Part5 = 6,
        Part6 = 7,
        Wave1LevelUp = 8,
        Wave2LevelUp = 9,
        Wave3LevelUp = 10,
        Wave4LevelUp = 11,
        Wave5LevelUp = 12,
        Wave6LevelUp = 13,
        NextStage = 14,
    }

    /// <summary>The four equipment slots.</summary>
    public enum EquipmentType
    {
        Weapon = 0,
        Armor = 1,
        Shield = 2,
        Helmet = 3,
        MAX = 4,
    }

    /// <summary>The value of an equipment row's grade (nGrade).</summary>
    public enum EquipGradeType
    {
        OneStar = 0,
        TwoStar = 1,
        ThreeStar = 2,
        FourStar = 3,
        FiveStar = 4,
        Max = 5,
    }

    /// <summary>Where a flying coin comes from.</summary>
    public enum CoinGetType
    {
        None = 0,
        Achievement = 1,
        MagicStone = 2,
        Store = 3,
        TreasureBox = 4,
    }

    /// <summary>The achievement lines, and the keys of m_vAchievementData.</summary>
    public enum AchievementConditionType
    {
        AchievementClear = 0,
        MonsterKill = 1,
        CharacterUpgrade = 2,
        WaveClear = 3,
        SkillUse = 4,
        SkillUpgrade = 5,
        GetTreasureBox = 6,
        TouchHeal = 7,
        GetItem = 8,
        GetRune = 9,
        BuyEquipment = 10,
        BuyMagicStone = 11,
        WatchAD = 12,
        Max = 13,
    }

    /// <summary>What an achievement pays.</summary>
    public enum AchievementRewardType
    {
        GOLD = 0,
        MAGICSTONE = 1,
        MAX = 2,
    }

    /// <summary>A repeating or a one-time achievement.</summary>
    public enum AchievementType
    {
        Continue = 0,
        Disposable = 1,
        Max = 2,
    }

    /// <summary>The four store buffs, index of the store-buff arrays.</summary>
    public enum StoreBuffType
    {
        GameSpeed = 0,
        Gold = 1,
        AutoSword = 2,
        AutoHeal = 3,
        Max = 4,
    }

    /// <summary>Kinds of store cells.</summary>
    public enum StoreType
    {
        Cash = 0,
        Buff = 1,
        Equipment = 2,
        Gold = 3,
        Rune = 4,
        Ticket = 5,
        Max = 6,
    }

    /// <summary>How a buff is bought.</summary>
    public enum BuffBuyType
    {
        Ad = 0,
        Cash = 1,
        Max = 2,
    }

    /// <summary>The store row's menu.</summary>
    public enum StoreMenuType
    {
        Cash = 0,
        Powder = 1,
        Package = 2,
    }

    /// <summary>The store row's currency.</summary>
    public enum StorePriceType
    {
        Cash = 0,
        Powder = 1,
        Money = 2,
    }

    /// <summary>Goods of store rows and packages.</summary>
    public enum PackageProductType
    {
        Gold = 0,
        MagicStone = 1,
        EquipWeapon = 2,
        EquipArmor = 3,
        EquipShield = 4,
        EquipHelmet = 5,
        GameSpeedBuff = 6,
        GoldBuff = 7,
        AutoFairyAttackBuff = 8,
        AutoFairyHealBuff = 9,
        AttackFairy = 10,
        HealFairy = 11,
        EmergencyEscapeTicket = 12,
        BossTicket = 13,
        EquipmentMaterialGamble = 14,
        RuneGamble = 15,
        GoldGamble = 16,
        WeaponLVUP = 17,
        ArmorLVUP = 18,
        ShieldLVUP = 19,
        HelmetLVUP = 20,
        CharATTLVUP = 21,
        CharBIKELVUP = 22,
        CharDEFLVUP = 23,
        CharCTLVUP = 24,
        Max = 25,
    }

    /// <summary>Rewards of the play-time ladder.</summary>
    public enum PlayRewardType
    {
        Gold = 0,
        MagicStone = 1,
        EquipWeaponMaterial = 2,
        EquipArmorMaterial = 3,
        EquipShieldMaterial = 4,
        EquipHelmet = 5,
        BuffAutoSkill = 6,
        BuffAutoSword = 7,
        BuffAutoHeal = 8,
        BuffGameSpeed = 9,
        BuffGameGold = 10,
    }

    /// <summary>Goods of a coupon record.</summary>
    public enum CouponProductType
    {
        MagicStone = 0,
        Gold = 1,
        AutoSkill = 2,
        AutoSwordAttack = 3,
        AutoHeal = 4,
        GameSpeed = 5,
        GoldAcc = 6,
        SwordMaterial = 7,
        ArmorMaterial = 8,
        ShieldMaterial = 9,
        HelmetMaterial = 10,
        Max = 11,
    }

    /// <summary>Rewards of the hurdle record.</summary>
    public enum HudleRewardType
    {
        Gold = 0,
        WeaponMaterial = 1,
        ArmorMaterial = 2,
        ShieldMaterial = 3,
        HelmetMaterial = 4,
        MagicStone = 5,
        Max = 6,
    }

    /// <summary>The special missions.</summary>
    public enum SpecialMissionType
    {
        TouchAttack = 0,
        TouchHeal = 1,
        WaveClear = 2,
        CharUpgrade = 3,
        Rune = 4,
        EquipMaterial = 5,
        MonsterHunt = 6,
        HeroAttack = 7,
        HeroDamage = 8,
        BossHunt = 9,
        SkillUse = 10,
        Max = 11,
    }

    /// <summary>Their rewards.</summary>
    public enum SpecialMissionRewardType
    {
        Gold = 0,
        MagicStone = 1,
        EquipWeaponMaterial = 2,
        EquipArmorMaterial = 3,
        EquipShieldMaterial = 4,
        EquipHelmetMaterial = 5,
        BuffAutoSkill = 6,
        BuffAutoSwordAttack = 7,
        BuffAutoHeal = 8,
        BuffGameSpeed2X = 9,
        BuffGold2X = 10,
        RuneS = 11,
        RuneC = 12,
        RuneE = 13,
        RuneA = 14,
        RuneH = 15,
    }

    /// <summary>Rewards of a stage.</summary>
    public enum StageRewardType
    {
        Gold = 0,
        MagicStone = 1,
        EquipWeaponMaterial = 2,
        EquipArmorMaterial = 3,
        EquipShieldMaterial = 4,
        EquipHelmetMaterial = 5,
        BuffAutoSkill = 6,
        BuffAutoSwordAttack = 7,
        BuffAutoHeal = 8,
        BuffGameSpeed2X = 9,
        BuffGold2X = 10,
        RuneS = 11,
        RuneC = 12,
        RuneE = 13,
        RuneA = 14,
        RuneH = 15,
        BossTicket = 16,
    }

    /// <summary>The reward kind of a boss.</summary>
    public enum BossRewardType
    {
        Gold = 0,
        Material = 1,
        Rune = 2,
        Max = 3,
    }

    /// <summary>The free-magic-stone offers.</summary>
    public enum FreeFactoryType
    {
        None = 0,
        MagicStone = 1,
        MagicStone_AD = 2,
        Max = 3,
    }
}
