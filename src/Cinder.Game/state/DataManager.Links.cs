
namespace Cinder.Game.State;

// The neighbours the game-state rules call: the game view, the hero, the equipment pictures, the
// platform services, the popups, the texts and the tutorial. Each enters itself here when it is
// made; until then the calls to it are skipped.
public sealed partial class DataManager
{
    /// <summary>The game view; it enters itself here when it is made.</summary>
    public IGameView? GM;

    /// <summary>The hero of the game view (one entry).</summary>
    public List<IHero> HeroManager = new();

    /// <summary>The hero's equipment pictures.</summary>
    public IEquipmentVisuals? EquipmentView;

    /// <summary>The platform game service.</summary>
    public ISocialService? Social;

    /// <summary>The game-server requests.</summary>
    public IGameServer? GameServer;

    /// <summary>The popup manager.</summary>
    public IPopupService? Popups;

    /// <summary>The text manager.</summary>
    public ITextLookup? Texts;

    /// <summary>The tutorial manager.</summary>
    public ITutorial? Tutorial;

    /// <summary>The list registry's redraw of the achievement cells; the registry sets itself here.</summary>
    public static Action<DefineEnum.ListViewType, DefineEnum.AchievementConditionType>? ListUpgradeAllCellAchievement { get; set; }

    private IHero? Hero => HeroManager.Count > 0 ? HeroManager[0] : null;

    /// <summary>The text of a key in the current language (the key itself before the texts are there).</summary>
    private string GetText(string key) => Texts?.GetText(key) ?? key;
}
