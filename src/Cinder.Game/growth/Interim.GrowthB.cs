// First forms of neighbours the equipment, rune and achievement screens call before their own code
// is in this tree: the list-refresh registry, the rewarded-ad service and the platform game
// service's screens. Each keeps the names and members its callers use and is the least those
// screens need; whoever builds the full one replaces it and removes it here.
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;

/// <summary>
/// The list-refresh registry: growth tabs register their cell lists by kind, and a refresh of a
/// kind redraws its cells only while the kind's tab is the active one.
/// </summary>
public sealed class ListManager
{
    private static ListManager? pInstance;

    static ListManager() => EngineCore.ResetHooks += () => pInstance = null;

    public readonly Dictionary<DefineEnum.ListViewType, List<SceneObject>> dictionary = new();
    public readonly Dictionary<DefineEnum.ListViewType, List<AchievementCellObject>> AchieveDictionary = new();
    public DataManager DM;

    private ListManager()
    {
        DM = DataManager.instance;
        DataManager.ListUpgradeAllCell = UpgradeAllCell;
        DataManager.ListUpgradeAllCellAchievement = UpgradeAllCellAchievement;
    }

    public static ListManager GetInstance() => pInstance ??= new ListManager();

    public void addList(DefineEnum.ListViewType type, List<SceneObject> list)
    {
        dictionary.Remove(type);
        dictionary[type] = list;
    }

    public void addList(DefineEnum.ListViewType type, List<AchievementCellObject> list)
    {
        AchieveDictionary.Remove(type);
        AchieveDictionary[type] = list;
    }

    public void deleteList(DefineEnum.ListViewType type)
    {
        if (type is DefineEnum.ListViewType.AchievementRefresh or DefineEnum.ListViewType.AchievementSolo) AchieveDictionary.Remove(type);
        else dictionary.Remove(type);
    }

    public void ClearList()
    {
        dictionary.Clear();
        AchieveDictionary.Clear();
    }

    private static (DefineEnum.ActiveTabType? Gate, int Kind)? Route(DefineEnum.ListViewType type) => type switch
    {
        DefineEnum.ListViewType.CharacterStatTab => (DefineEnum.ActiveTabType.Character, 1),
        DefineEnum.ListViewType.CharacterStatTabGoldCheck => (DefineEnum.ActiveTabType.Character, 0),
        DefineEnum.ListViewType.SkillGoldCheck => (DefineEnum.ActiveTabType.Skill, 0),
        DefineEnum.ListViewType.NormalItemGoldCheck => (DefineEnum.ActiveTabType.Skill, 0),
        DefineEnum.ListViewType.SkillUnlockCheck => (DefineEnum.ActiveTabType.Skill, 1),
        DefineEnum.ListViewType.EquipmentAll => (DefineEnum.ActiveTabType.Equipment, 0),
        DefineEnum.ListViewType.EquipmentItemRefresh => (DefineEnum.ActiveTabType.Equipment, 1),
        DefineEnum.ListViewType.DroneRefresh => (DefineEnum.ActiveTabType.Skill, 1),
        DefineEnum.ListViewType.SKillItemCheck => (null, 2),
        _ => null,
    };

    public void UpgradeAllCell(DefineEnum.ListViewType type)
    {
        if (!dictionary.TryGetValue(type, out var list)) return;
        if (Route(type) is not { } route) return;
        if (route.Gate is { } gate && DM.m_eActiveTabType != gate) return;
        for (int i = 0; i < list.Count; i++)
            if (SceneObject.IsAlive(list[i])) list[i].GetComponent<CellBase>()?.UpdateData(route.Kind);
    }

    public void UpgradeAllCellAchievement(DefineEnum.ListViewType type, DefineEnum.AchievementConditionType condition)
    {
        if (!AchieveDictionary.TryGetValue(type, out var list)) return;
        switch (type)
        {
            case DefineEnum.ListViewType.AchievementSolo:
                if (list.Count > 0) list[0].m_bRefreshFlag = true;
                if ((uint)condition < (uint)list.Count) list[(int)condition].m_bRefreshFlag = true;
                break;
            case DefineEnum.ListViewType.AchievementRefresh:
                foreach (var row in list) row.m_bRefreshFlag = true;
                break;
        }
    }
}

/// <summary>
/// Rewarded ads. There is no ad network here: a scripted answer (tests) comes after its delay of
/// real time; without one the request is answered <c>Failed</c> on the next frame.
/// </summary>
public sealed class TQAds : Component
{
    public enum TQRewardAdResultType { None = 0, Finished = 1, Failed = 2, Skipped = 3 }

    public delegate void AdsResultCallback(TQRewardAdResultType result);

    private static TQAds? _instance;

    static TQAds() => EngineCore.ResetHooks += () =>
    {
        _instance = null;
        ScriptedResult = null;
        ScriptedDelay = 0f;
    };

    public static TQAds instance => PersistentInstance.Get(ref _instance, "TQAds");

    public static TQRewardAdResultType? ScriptedResult { get; set; }
    public static float ScriptedDelay { get; set; }

    public bool Showing { get; private set; }
    public int Shown { get; private set; }

    public void ShowRewardAD(AdsResultCallback callback)
    {
        if (Showing)
        {
            callback(TQRewardAdResultType.Failed);
            return;
        }
        Showing = true;
        Shown++;
        StartRoutine(Answer(callback, ScriptedResult ?? TQRewardAdResultType.Failed, ScriptedResult == null ? 0f : ScriptedDelay));
    }

    private System.Collections.IEnumerator Answer(AdsResultCallback callback, TQRewardAdResultType result, float delay)
    {
        if (delay > 0f) yield return new WaitRealSeconds(delay);
        else yield return null;
        Showing = false;
        callback(result);
    }
}

namespace TQSocial
{
    /// <summary>The platform game service's own screens; there is no platform here, so each request is logged and counted.</summary>
    public sealed class SocialManager
    {
        private static SocialManager? _instance;

        static SocialManager() => EngineCore.ResetHooks += () => _instance = null;

        public static SocialManager instance => _instance ??= new SocialManager();

        public int LeaderboardShown, AchievementShown;

        public void ShowLeaderboard(DefineEnum.SocialType type)
        {
            LeaderboardShown++;
            Log.Info($"Leaderboards asked of {type}; no platform game service here");
        }

        public void ShowAchievement(DefineEnum.SocialType type)
        {
            AchievementShown++;
            Log.Info($"Achievements screen asked of {type}; no platform game service here");
        }
    }
}

