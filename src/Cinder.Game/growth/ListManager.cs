using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// The base of an achievement row that the registry can flag for a redraw; the row redraws itself
/// after the frame in which <see cref="m_bRefreshFlag"/> was raised.
/// </summary>
public abstract class AchievementCellBase : CellBase
{
    public bool m_bRefreshFlag;
}

/// <summary>
/// The list-refresh registry of the growth screens. Each growth tab registers its cell lists under
/// a list kind when it is built; whatever changes money, materials, levels or achievements then asks
/// for a kind to be refreshed without knowing which cells exist. A refresh reaches a list only while
/// its tab is the active one, except the fairy lists and the skill-item material counts.
/// </summary>
public sealed class ListManager
{
    private static ListManager? pInstance;

    static ListManager() => EngineCore.ResetHooks += Forget;

    // A fresh engine makes a fresh registry; the game state's hooks no longer reach the old one.
    private static void Forget()
    {
        if (pInstance is { } old)
        {
            if (DataManager.ListUpgradeAllCell == old.UpgradeAllCell) DataManager.ListUpgradeAllCell = null;
            if (DataManager.ListUpgradeAllCellAchievement == old.UpgradeAllCellAchievement) DataManager.ListUpgradeAllCellAchievement = null;
        }
        pInstance = null;
    }

    /// <summary>Cell lists by kind. The tab's own list object is kept, so cells added to it later are refreshed too.</summary>
    public readonly Dictionary<DefineEnum.ListViewType, List<SceneObject>> dictionary = new();

    /// <summary>Achievement rows by kind (<c>AchievementRefresh</c> and <c>AchievementSolo</c>).</summary>
    public readonly Dictionary<DefineEnum.ListViewType, IReadOnlyList<AchievementCellBase>> AchieveDictionary = new();

    public readonly DataManager DM;

    private ListManager()
    {
        DM = DataManager.instance;
        DM.ListsClearRequested += ClearList;
        DataManager.ListUpgradeAllCell = UpgradeAllCell;
        DataManager.ListUpgradeAllCellAchievement = UpgradeAllCellAchievement;
    }

    /// <summary>The one registry, made with two empty maps on first use.</summary>
    public static ListManager GetInstance() => pInstance ??= new ListManager();

    /// <summary>Registers a list of cells under a kind; the last registration of a kind wins.</summary>
    public void addList(DefineEnum.ListViewType type, List<SceneObject> list)
    {
        dictionary.Remove(type);
        dictionary[type] = list;
    }

    /// <summary>Registers achievement rows under a kind; the last registration of a kind wins.</summary>
    public void addList(DefineEnum.ListViewType type, IReadOnlyList<AchievementCellBase> achievementList)
    {
        AchieveDictionary.Remove(type);
        AchieveDictionary[type] = achievementList;
    }

    /// <summary>Removes the registration of a kind; an unregistered kind is left alone.</summary>
    public void deleteList(DefineEnum.ListViewType type)
    {
        if (type is DefineEnum.ListViewType.AchievementRefresh or DefineEnum.ListViewType.AchievementSolo)
            AchieveDictionary.Remove(type);
        else
            dictionary.Remove(type);
    }

    /// <summary>Empties both maps (the full data reset).</summary>
    public void ClearList()
    {
        dictionary.Clear();
        AchieveDictionary.Clear();
    }

    /// <summary>The tab a kind's refresh waits for; null for the kinds that refresh on any tab or never.</summary>
    public static DefineEnum.ActiveTabType? GateOf(DefineEnum.ListViewType type) => type switch
    {
        DefineEnum.ListViewType.CharacterStatTab or DefineEnum.ListViewType.CharacterStatTabGoldCheck => DefineEnum.ActiveTabType.Character,
        DefineEnum.ListViewType.SkillGoldCheck or DefineEnum.ListViewType.NormalItemGoldCheck
            or DefineEnum.ListViewType.SkillUnlockCheck or DefineEnum.ListViewType.DroneRefresh => DefineEnum.ActiveTabType.Skill,
        DefineEnum.ListViewType.EquipmentAll or DefineEnum.ListViewType.EquipmentItemRefresh => DefineEnum.ActiveTabType.Equipment,
        _ => null,
    };

    /// <summary>The cell refresh kind a list kind hands to <see cref="CellBase.UpdateData"/>; -1 for kinds that refresh no cell base.</summary>
    public static int RefreshKindOf(DefineEnum.ListViewType type) => type switch
    {
        DefineEnum.ListViewType.CharacterStatTab or DefineEnum.ListViewType.SkillUnlockCheck
            or DefineEnum.ListViewType.EquipmentItemRefresh or DefineEnum.ListViewType.DroneRefresh => 1,
        DefineEnum.ListViewType.CharacterStatTabGoldCheck or DefineEnum.ListViewType.SkillGoldCheck
            or DefineEnum.ListViewType.NormalItemGoldCheck or DefineEnum.ListViewType.EquipmentAll => 0,
        DefineEnum.ListViewType.SKillItemCheck => 2,
        _ => -1,
    };

    /// <summary>Refreshes the cells of one kind: the fairy kinds on any tab, the others only while their tab is active.</summary>
    public void UpgradeAllCell(DefineEnum.ListViewType type)
    {
        if (!dictionary.TryGetValue(type, out var list)) return;
        if (type is DefineEnum.ListViewType.FairyAttacker or DefineEnum.ListViewType.FairyHealer)
        {
            for (int i = 0; i < list.Count; i++)
                Live(list[i])?.GetComponent<FairyCellObject>()?.CellUpdate();
            return;
        }
        int kind = RefreshKindOf(type);
        if (kind < 0) return;
        if (GateOf(type) is { } gate && DM.m_eActiveTabType != gate) return;
        // A cell's redraw may add to the list (the list is the tab's own); read its length each time.
        for (int i = 0; i < list.Count; i++)
            Live(list[i])?.GetComponent<CellBase>()?.UpdateData(kind);
    }

    /// <summary>Raises the redraw flag of achievement rows: every row for <c>AchievementRefresh</c>; row 0 and the condition's row for <c>AchievementSolo</c>.</summary>
    public void UpgradeAllCellAchievement(DefineEnum.ListViewType type, DefineEnum.AchievementConditionType condition)
    {
        if (!AchieveDictionary.TryGetValue(type, out var rows)) return;
        if (type == Cinder.Game.State.DefineEnum.ListViewType.AchievementSolo)
        {
            Flag(rows, 0);
            Flag(rows, (int)condition);
        }
        else if (type == Cinder.Game.State.DefineEnum.ListViewType.AchievementRefresh)
        {
            for (int i = 0; i < rows.Count; i++) Flag(rows, i);
        }
    }

    /// <summary>Redraws the one fairy cell at <paramref name="index"/> of a registered fairy list.</summary>
    public void UpdateCell(DefineEnum.ListViewType type, int index)
    {
        if (type is not (DefineEnum.ListViewType.FairyAttacker or DefineEnum.ListViewType.FairyHealer)) return;
        if (!dictionary.TryGetValue(type, out var list) || index < 0 || index >= list.Count) return;
        Live(list[index])?.GetComponent<FairyCellObject>()?.CellUpdate();
    }

    // A row index past the registered list (a shorter achievement table) is skipped rather than thrown on.
    private static void Flag(IReadOnlyList<AchievementCellBase> rows, int index)
    {
        if (index < 0 || index >= rows.Count) return;
        var row = rows[index];
        if (row != null && !row.IsDestroyed) row.m_bRefreshFlag = true;
    }

    private static SceneObject? Live(SceneObject? o) => o == null || o.IsDestroyed ? null : o;
}
