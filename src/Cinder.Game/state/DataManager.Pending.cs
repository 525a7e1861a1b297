
// First forms of operations whose full rules belong to the growth, achievement, save and list
// code. Each is kept deliberately small; whoever builds the full rule replaces it and removes it here.
public sealed partial class DataManager
{
    /// <summary>The list registry's refresh of one list kind; the registry sets itself here.</summary>
    public static Action<DefineEnum.ListViewType>? ListUpgradeAllCell { get; set; }

    /// <summary>Raised when a lasting grant asks for the save record to be written.</summary>
    public event Action? SaveRequested;

    /// <summary>Raised for each achievement event counted.</summary>
    public event Action<DefineEnum.AchievementConditionType>? AchievementCounted;

    private void UpgradeAllCell(DefineEnum.ListViewType kind) => ListUpgradeAllCell?.Invoke(kind);

    /// <summary>Whether the skill is unlocked.</summary>
    public bool GetSkillOpenFlag(DefineEnum.SkillType skill)
    {
        int i = (int)skill;
        return i >= 0 && i < m_vHeroSkillData.Count && m_vHeroSkillData[i].bSkillUnlockStateFlag;
    }

    /// <summary>Whether any unlocked skill can be upgraded with what is held.</summary>
    public bool isSkillUpgradePossible() => false;

    /// <summary>Whether any mini drone's next level is paid for by the gold held.</summary>
    public bool isUpgradePossibleDrone() => false;

    /// <summary>Whether any equipment slot can be upgraded.</summary>
    public bool isEquipUpgradePossible() => false;

    /// <summary>Counts one achievement event.</summary>
    public void UpAddAchievementCount(DefineEnum.AchievementConditionType kind) => AchievementCounted?.Invoke(kind);

    /// <summary>Writes the save record.</summary>
    public void SaveDataFile() => SaveRequested?.Invoke();
}
