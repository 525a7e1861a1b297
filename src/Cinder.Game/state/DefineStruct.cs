using System.Numerics;

namespace Cinder.Game.State;

// The records of the game's data. Rows that are only read are value types (a read from a list or
// map is a copy); rows that carry the player's live state are classes, so two lists can share one row.
// Partial so that the foundation's small containers can add their pair record here.

public static partial class DefineStruct
{
    // ----- value records: table rows -----

    public struct HeroStat
    {
        public int nIndex;
        public int nLevel;
        public int nAtt;
        public int nSwordEnergyAtt;
        public float fAttSpeed;
        public float fCoolTime;
        public int nHp;
        public int nDef;
        public float nCtPower;
        public int nCtPercent;
        public int nDex;
        public int nHeal;
        public string strComment;
    }

    public struct MonsterStat
    {
        public int nIndex;
        public DefineEnum.MonsterType eType;
        public long nAtt;
        public float fAttSpeed;
        public float fCoolTime;
        public long nHp;
        public int nDef;
        public int nCtp;
        public int nCt;
        public int nDex;
        public float nMove;
        public float nMoveAniSpeed;
        public int nDropItemIndex;
        public int nDropItemCount;
        public int nDropItemPercent;
        public int nGoldMin;
        public int nGoldMax;
        public float fMonsterScale;
        public string strTemplateName;
        public string strTemplateSkinName;
        public string strMissileTemplateName;
        public float AttRevisionValue;
        public float HpRevisionValue;
        public float GoldRevisionValue;
        public int nCreateMonsterCount;
    }

    public struct WaveData
    {
        public int nIndex;
        public int nWave;
        public int nMonsterIndex;
        public DefineEnum.MonsterStrongType eStrongType;
        public int nMonsterLevel;
        public float fCreateTime;
    }

    public struct CharacterUpgradeGold
    {
        public int nIndex;
        public int nAttValue;
        public int nSwordValue;
        public int nHpValue;
        public int nDefValue;
        public int nCtPowerValue;
        public int nHealValue;
    }

    public struct EquipmentData
    {
        public int nIndex;
        public int nType;
        public int nTypeIndex;
        public int nGrade;
        public int nAbilityValue;
        /// <summary>The sprite name (a text, whatever the name says).</summary>
        public string nImageIndex;
        public int nMaterialsIndex;
        public int nMaterialNeedCount;
        public int nGoldCost;
        public int nStrengthStep;
        public string strName;
    }

    public struct AchievementTitleInfo
    {
        public int nIndex;
        public int nNeedAchievementCount;
        public string strText;
    }

    public struct HeroSkillInfo
    {
        public int nSkillIndex;
        public int nType;
        public string strSkillName;
        public string strSkillText;
        public string strSkillNextText;
        public int nSkillType;
        public string strSkillUnlockText;
        public int nSkillUnlockType;
        public int nSkillUnlockCondition;
    }

    public struct HeroSkillUpgradeInfo
    {
        public int nIndex;
        public int nSkillIndex;
        public int nSkillLevel;
        public int nSkillUpCost;
        public float nSkillAbility;
        public int nSkillCoolTime;
    }

    public struct StoreInfo
    {
        public int nIndex;
        public DefineEnum.StoreMenuType eStoreMenuType;
        public int nNumber;
        public string strTitle;
        public string strComment;
        public DefineEnum.PackageProductType ePackageProductType;
        public int nRewardValue;
        public DefineEnum.StorePriceType eStorePriceType;
        public int nPrice;
        public float fUSPrice;
        public int nConditionLevel;
    }

    public struct FairyLevelData
    {
        public int nIndex;
        public DefineEnum.FairyType nFairyType;
        public int nFairySkillType;
        public int nFairyLevel;
        public int nFairyPrice;
        public int nFairyAbility;
    }

    public struct FairyTip
    {
        public int nIndex;
        public string strTextCode;
    }

    public struct HudleRewardInfo
    {
        public int nIndex;
        public DefineEnum.HudleRewardType eRewardType;
        public int eRewardValue;
    }

    public struct PackageProductInfo
    {
        public int nPackageIndex;
        public DefineEnum.PackageProductType eProductType;
        public int eProductValue;
        public string strTitle;
        public string strComment;
        public int nPrice;
        public float fUSPrice;
    }

    public struct StoryStepData
    {
        public int nScenarioIndex;
        public string strImageName;
        public int nPositionY;
    }

    public struct RuneData
    {
        public int nCost;
        public float fAbillity;
    }

    public struct SpecialMissionInfo
    {
        public DefineEnum.SpecialMissionType eMissionType;
        public int nMissionCompleteValue;
        public DefineEnum.SpecialMissionRewardType eMissionRewardType;
        public int nMissionRewardValue;
    }

    /// <summary>A pair of reward figures, as a rule an inclusive range.</summary>
    public struct M2
    {
        public int Min;
        public int Max;

        public M2(int min, int max)
        {
            Min = min;
            Max = max;
        }
    }

    public struct EquipmentOffsetData
    {
        /// <summary>The part number 0 to 6 of the offset table (weapon, armor, shield, helmet, leg, head, arm).</summary>
        public DefineEnum.EquipmentType nType;
        public string strEquipIamgeName;
        public Vector2 Offset;
        public float fSize;
    }

    public struct WorldBossMonsterInfo
    {
        public int nIndex;
        public DefineEnum.MonsterType eType;
        public long nAtt;
        public float fAttSpeed;
        public float fCoolTime;
        public long nHp;
        public int nDef;
        public int nCtp;
        public int nCt;
        public int nDex;
        public float nMove;
        public float nMoveAniSpeed;
        public int nDropItemIndex;
        public int nDropItemCount;
        public int nDropItemPercent;
        public int nGoldMin;
        public int nGoldMax;
        public int nShowMin;
        public int nShowMax;
        public float fMonsterScale;
        public string strMonsterName;
        public string strTemplateName;
        public string strTemplateSkinName;
        public string strMissileTemplateName;
        public string strComment;
        public string strMonsterMent;
        public string strHeroMent;
        public float AttRevisionValue;
        public float HpRevisionValue;
        public float GoldRevisionValue;
        public int nNeedTicketValue;
        public M2 WeaponMaterial;
        public M2 ArmorMaterial;
        public M2 ShieldMaterial;
        public M2 HelmetMaterial;
        public M2 SRune;
        public M2 CRune;
        public M2 ERune;
        public M2 ARune;
        public M2 HRune;
        public M2 Gold;
        public M2 MagicStone;
        public DefineEnum.BossRewardType RewardType;
    }

    /// <summary>Half-sizes of mines and monsters.</summary>
    public struct TQSize
    {
        public float width;
        public float height;

        public TQSize(float width, float height)
        {
            this.width = width;
            this.height = height;
        }
    }

    // ----- shared records: live per-player state -----

    public sealed class AchievementInfo
    {
        public int nIndex;
        public DefineEnum.AchievementRewardType eRewardType;
        public DefineEnum.AchievementType eType;
        public int nOrder;
        public int nRewardCount;
        public string strName = "";
        public string strText = "";
        public long nRewardConditionCountMax;
        public long nRewardConditionCount;
        public bool bCompleteFlag;

        public AchievementInfo Copy() => (AchievementInfo)MemberwiseClone();
    }

    public sealed class GPAchievementInfo
    {
        public int nIndex;
        public DefineEnum.AchievementType eType;
        public string strCode = "";
        public string striOSCode = "";
        public int nRewardCondition;
        public bool bCompleteFlag;
    }

    public sealed class StoryInfo
    {
        public int nIndex;
        public int[] nWantedIndex = new int[5];
        public int nWantedMaxCount;
        public int nWantedNowCount;
        public int nBonusGold;
        public int nScenarioIndex;
        public int nWorldIndex;
        public string strTitleText = "";
        public string strText = "";
        public string strQuestText = "";
        public string strProgression = "";
        public bool bCompleteFlag;
        public bool bStoryScenePlayFlag;
        public int nPortrait;
    }

    public sealed class HeroSkillData
    {
        public int nIndex;
        public int nSkillLevel;
        public int nSkillUpCost;
        public float fSkillAbility;
        public bool bSkillUseFlag;
        public int nSkillCoolTime;
        public bool bSkillUnlockStateFlag;
        public int nSkillUnlockType;
        public int nUnlockCount;
    }

    public sealed class DropItemInfo
    {
        public int nIndex;
        public string strItemName = "";
        public string strItemText = "";
        public int nItemCount;
    }

    public sealed class StoreBuffData
    {
        public float fTime;
        public bool bUseFlag;
    }

    public sealed class FairyInfo
    {
        public int nIndex;
        public DefineEnum.FairyType nFairyType;
        public int nFairyIndex;
        public int nFairySkillType;
        public string strName = "";
        public string strSkillComment = "";
        public int nFairyPrice;
        public DefineEnum.FairyState ePurchaseState = Cinder.Game.State.DefineEnum.FairyState.Purchase;
    }

    public sealed class FairyLevelInfo
    {
        public DefineEnum.FairyType nFiaryType;
        public int nFiarySkillType;
        public int nFairyNowLevel;
    }

    public sealed class PlayRewardData
    {
        public int nIndex;
        public int nPlayTime;
        public DefineEnum.PlayRewardType eRewardType;
        public int nRewardCount;
        public bool bRewardCompleteFlag;
    }

    public sealed class HudleRewardData
    {
        public int nWaveIndex;
        public bool bCompleteFlag;
        public List<HudleRewardInfo> RewardInfo = new();
    }

    public sealed class PackageProductData
    {
        public int nPackageIndex;
        public string strPackageTitle = "";
        public string strPackageLittleTitle = "";
        public bool bPackageBuyFlag;
        public int nPrice;
        public float fUSPrice;
        public List<PackageProductInfo> PackageProductInfo = new();
    }

    public sealed class RuneInfo
    {
        public int nRuneLevel;
        public int nRuneValue;
    }

    public sealed class WorldBossStageData
    {
        public long nAccScore;
        public int nStarValue;
        public bool bStageClearFlag;
    }

    public sealed class MonsterPoolObject
    {
        public bool bUseFlag;
        public Cinder.Engine.Scene.SceneObject? mObject;
    }

    public sealed class StageInfo
    {
        public int nStageClearCount;
        public int nStageFailedCount;
        public DefineEnum.StageRewardType[] StageRewardType = new DefineEnum.StageRewardType[3];
        public bool[] StageRewardFlag = new bool[3];
        public int[] StageRewardCondition = new int[3];
        public int[] StageRewardValue = new int[3];
        public int nRewardSprite = -1;
    }

    public sealed class DronelInfo
    {
        public DefineEnum.MiniDroneType eDroneType;
        public bool bDroneUnlockFlag;
        public int nDroneLevel;
        public float nDroneAbilityValue;
    }
}
