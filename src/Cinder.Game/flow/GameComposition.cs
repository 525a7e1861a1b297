using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.Shop;
using Cinder.Game.State;
using TQNetwork;
using TQPopup;

namespace Cinder.Game.Flow;

/// <summary>
/// The one place that wires the game. A lower layer that needs something of a higher one declares
/// it (a port or a maker); this hands each its implementation: the battle's objects and templates
/// to the rules and the resources, the screens' templates and the store to the presentation, the
/// network activity and the ranking address to the popups and the constants, and the text manager
/// to the table reader. The scene registration runs it before any scene is built; a host that runs
/// game code without the scenes (a test or a benchmark) runs it first. Running it again changes
/// nothing.
/// </summary>
public static class GameComposition
{
    public static void Compose()
    {
        DataManager.BattleObjectsFactory = BattleObjects.For;
        ResourceManager.RegisterBattleTemplates = BattleObjectTemplates.EnsureRegistered;
        PresentationLayer.RegisterScreenTemplates = ScreenTemplates.EnsureRegistered;
        PresentationLayer.PopupsReady = () => Purchaser.EnsureInScene();
        PopupBase.NetworkActivity = () => NetworkManager.instance;
        CommonHeader.RankingUrlSource = () => Cinder.Game.Services.ServerSettings.RankingUrl;
        DataManager.TextTarget ??= TQTextLanguage.TextManager.TableReader;
    }
}
