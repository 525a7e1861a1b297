using System.Runtime.CompilerServices;
using Cinder.Game.Growth;
using Cinder.Game.Presentation;
using Cinder.Game.Shop;

namespace Cinder.Game.Flow;

/// <summary>
/// The templates of every screen above the presentation layer, registered when the presentation
/// layers are built: the flow hands <see cref="PresentationLayer.RegisterScreenTemplates"/> this
/// list when the game's assembly loads.
/// </summary>
public static class ScreenTemplates
{
#pragma warning disable CA2255 // the flow's start-up: the presentation must find the screens' templates before any use
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        PresentationLayer.RegisterScreenTemplates = EnsureRegistered;
        PresentationLayer.PopupsReady = () => Purchaser.EnsureInScene();
    }

    public static void EnsureRegistered()
    {
        PopupTemplateTable.EnsureRegistered(); // every popup type's template, for the title and the game alike
        DialogTemplates.EnsureRegistered();
        StoreTemplates.EnsureRegistered();
        BossTemplates.EnsureRegistered();
        StoryTemplates.EnsureRegistered();
        FairyUpgradePopup.EnsureRegistered();
        GrowthTemplates.EnsureRegistered();
    }
}
