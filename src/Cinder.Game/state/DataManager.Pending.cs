
namespace Cinder.Game.State;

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

}
