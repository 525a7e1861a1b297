using Cinder.Engine.Scene;
using Cinder.Game.Battle;
using Cinder.Game.Growth;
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
/// network activity and the ranking address to the popups and the constants, the text manager to
/// the table reader, and to the game view the other screens it shows (the growth tabs with the
/// story tab on their first page, the tutorial, the developer panel). The screen folders name each
/// other's classes nowhere else. The scene registration runs it before any scene is built; a host
/// that runs game code without the scenes (a test or a benchmark) runs it first. Running it again
/// changes nothing.
/// </summary>
public static class GameComposition
{
    public static void Compose()
    {
        DataManager.BattleObjectsFactory = BattleObjects.For;
        ResourceManager.RegisterBattleTemplates = BattleObjectTemplates.EnsureRegistered;
        PresentationLayer.RegisterScreenTemplates = RegisterScreenTemplates;
        PresentationLayer.PopupsReady = () => Purchaser.EnsureInScene();
        PopupBase.NetworkActivity = () => NetworkManager.instance;
        CommonHeader.RankingUrlSource = () => Cinder.Game.Services.ServerSettings.RankingUrl;
        DataManager.TextTarget ??= TQTextLanguage.TextManager.TableReader;
        GameViewScene.Screens = GameViewScreens.Instance;
    }

    /// <summary>The templates of every screen above the presentation layer, registered when the presentation layers are built.</summary>
    private static void RegisterScreenTemplates()
    {
        PopupTemplateTable.EnsureRegistered(); // every popup type's template, for the title and the game alike
        DialogTemplates.EnsureRegistered();
        StoreTemplates.EnsureRegistered();
        BossTemplates.EnsureRegistered();
        StoryTemplates.EnsureRegistered();
        FairyUpgradePopup.EnsureRegistered();
        GrowthTemplates.EnsureRegistered();
    }

    /// <summary>The other screens the game view shows, built into it.</summary>
    private sealed class GameViewScreens : IGameViewScreens
    {
        public static readonly GameViewScreens Instance = new();

        public IGrowthTabsPanel BuildGrowthTabs(SceneObject host, ViewStyle kit, Transform root, IGrowthTabsHost view,
            SceneObject?[] waveLimitLocks, SceneObject?[] lockObjects) =>
            GrowthTabsPart.Build(host, kit, root, view, waveLimitLocks, lockObjects, StoryTab);

        private static IStoryTab StoryTab(SceneObject page, int listWidth, int listHeight, System.Numerics.Vector3 listCentre, IWaveSelection waves)
        {
            var tab = StoryTemplates.BuildTab(page, listWidth, listHeight, listCentre);
            tab.Waves = waves;
            return tab;
        }

        public void BuildTutorial(ITutorialView view, Transform root)
        {
            var director = TutorialView.Build(view, root);
            // A stand-in the state was given before the view stays; a tutorial of an earlier view is replaced.
            var dm = DataManager.instance;
            if (dm.Tutorial is null or TutorialManager) dm.Tutorial = director;
        }

        public void BuildDeveloperPanel(IDeveloperView view, Transform root) => CheetPopup.Build(view, root);
    }
}
