using Cinder.Game.Growth;
using Cinder.Game.Presentation;
using Cinder.Game.Shop;

namespace Cinder.Game.Flow;

/// <summary>
/// The templates of every screen above the presentation layer, registered when the presentation
/// layers are built (the game's composition hands <see cref="PresentationLayer.RegisterScreenTemplates"/>
/// this list).
/// </summary>
public static class ScreenTemplates
{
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
