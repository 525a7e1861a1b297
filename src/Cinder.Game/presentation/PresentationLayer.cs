using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;

namespace Cinder.Game.Presentation;

/// <summary>
/// The screen layers of the presentation services in scene "Main", in drawing order: the loading
/// cover, the popups' dimmed background and touch blocker, the popups and toasts, the game's touch
/// block with the indicator background, and the busy spinner on top. It makes the view switcher,
/// the popup manager and the text manager and binds them to these objects.
/// </summary>
public static class PresentationLayer
{
    public const int PopupLayerSortingOrder = 15;
    public const int PopupLayerRenderQueue = 6000;
    public const int TouchBlockSortingOrder = 90;
    public const int IndicatorSortingOrder = 100;

    /// <summary>The objects made, for the views and for tests.</summary>
    public sealed record Objects(TQSceneManager Scenes, PopupManager Popups, LoadingCurtain Curtain, SceneObject PopupParent,
        UISprite PopupBackground, SceneObject PopupTouchBlocking, SceneObject TouchBlocking, SceneObject IndicatorBackground,
        SceneObject Spinner);

    private static Objects? _current;

    /// <summary>Registers the templates of the screens above this layer (popups, store, boss, story, growth): set by the flow at start-up.</summary>
    public static Action? RegisterScreenTemplates { get; set; }

    /// <summary>Runs once the popup manager is set up (the store's purchaser joins the scene): set by the flow at start-up.</summary>
    public static Action? PopupsReady { get; set; }

    static PresentationLayer() => EngineCore.ResetHooks += () => { _current = null; OpenQuestion = null; };

    /// <summary>
    /// The question open over every screen that answers the back key itself (the store's "buy for
    /// this price?"); while one is open the views under it leave the press alone.
    /// </summary>
    public static Component? OpenQuestion { get; set; }

    /// <summary>
    /// Builds the layers under <paramref name="root"/>. A scene has one set: when they are already
    /// built in this scene (scene "Main" builds them with the title view), a later call only
    /// hands its views to the view switcher and returns the set already made.
    /// </summary>
    public static Objects Build(UIRoot root, SceneBase? title = null, SceneBase? game = null)
    {
        if (_current is { } made && !made.Scenes.IsDestroyed) return Join(made, title, game);
        PopupTemplates.EnsureRegistered();
        RegisterScreenTemplates?.Invoke(); // every popup and screen template, for the title and the game alike
        _ = TQTextLanguage.TextManager.instance;
        var ui = root.SceneObject;
        var curtain = LoadingCurtain.Build(ui);

        var layer = UIBuild.Child(ui, "PopupLayer");
        UIBuild.Panel(layer, PopupLayerSortingOrder, PopupLayerRenderQueue);
        var background = UIBuild.Sprite(layer, "PopupBackground", null, Screen.DesignWidth + 400, Screen.DesignHeight + 400, 0,
            color: UIBuild.Ink.WithAlpha(0f));
        var popupBlock = UIBuild.Blocker(layer, "TouchBlocking", 1).SceneObject;
        var popupParent = UIBuild.Child(ui, "PopupParent");

        var block = UIBuild.Child(ui, "SceneTouchBlock");
        UIBuild.Panel(block, TouchBlockSortingOrder, 7000);
        UIBuild.Blocker(block, "Block", 0);
        block.SetActive(false);
        var indicatorBack = UIBuild.Child(ui, "IndicatorBackground");
        UIBuild.Panel(indicatorBack, TouchBlockSortingOrder + 1, 7000);
        UIBuild.Sprite(indicatorBack, "Dim", null, Screen.DesignWidth + 400, Screen.DesignHeight + 400, 0, color: UIBuild.Ink.WithAlpha(0.45f));
        indicatorBack.SetActive(false);

        var spinner = UIBuild.Child(ui, Indicator.SpinnerObjectName);
        UIBuild.Panel(spinner, IndicatorSortingOrder, 7100);
        UIBuild.Blocker(spinner, "Block", 0);
        UIBuild.Sprite(spinner, "Disc", "toast_back", 150, 150, 1, sliced: true).Alpha = 0.8f;
        var wheel = UIBuild.Sprite(spinner, "Wheel", "busy_spinner", 112, 112, 2);
        var spin = wheel.SceneObject.AddComponent<UITweenRotation>();
        spin.From = 0;
        spin.To = -360;
        spin.Duration = 1f;
        spin.Style = UITweenStyle.Loop;

        var scenesObject = new SceneObject("TQSceneManager");
        scenesObject.SetActive(false);
        var scenes = scenesObject.AddComponent<TQSceneManager>();
        scenes.TitleScene = title;
        scenes.GameScene = game;
        scenes.SceneBases = [title, game];
        scenes.SceneLoadingObject = curtain.LoadingObject;
        scenes.LoadingParentObject = curtain.CoverParent;
        scenes.LoadingBackgrounds = [curtain.Panels[0], curtain.Panels[1]];
        scenes.LoadingTweenPos = [curtain.PanelTweens[0], curtain.PanelTweens[1]];
        scenes.TouchBlockingObject = block;
        scenes.IndicatorBackground = indicatorBack;
        scenesObject.SetActive(true);

        var popupsObject = new SceneObject("PopupManager");
        popupsObject.SetActive(false);
        var popups = popupsObject.AddComponent<PopupManager>();
        popups.PopupParent = popupParent;
        popups.Bakcground = background;
        popups.TouchBlockingObject = popupBlock;
        popupsObject.SetActive(true);
        popups.PopupSetting();
        PopupsReady?.Invoke();

        Indicator.SetIndicator(false);
        return _current = new Objects(scenes, popups, curtain, popupParent, background, popupBlock, block, indicatorBack, spinner);
    }

    private static Objects Join(Objects made, SceneBase? title, SceneBase? game)
    {
        var scenes = made.Scenes;
        if (title != null) scenes.TitleScene = scenes.SceneBases[0] = title;
        if (game != null) scenes.GameScene = scenes.SceneBases[1] = game;
        // The layers' root takes touches before the roots made after it: re-enabling it puts it last.
        if (UIRoot.Find(made.PopupParent.Transform) is { } layersRoot && layersRoot.SceneObject.ActiveSelf)
        {
            layersRoot.SceneObject.SetActive(false);
            layersRoot.SceneObject.SetActive(true);
        }
        return made;
    }
}
