using Cinder.Game.Growth;

namespace Cinder.Game.Battle;

// The Achievement and Equipment tabs live on the growth tabs' part (GrowthTabsPart); the view keeps their names.
public sealed partial class GameMain
{
    /// <summary>The Achievement tab: its title, collect-all button, special mission and rows.</summary>
    public AchievementTabScript? mAchievementTabScript { get => Tabs.mAchievementTabScript; set => Tabs.mAchievementTabScript = value; }

    /// <summary>The Equipment tab's list.</summary>
    public EquipCharacterScript? EquipmentTab { get => Tabs.EquipmentTab; set => Tabs.EquipmentTab = value; }
}
