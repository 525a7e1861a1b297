using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Flow;

/// <summary>
/// The scenes of the road from launch to play: "Logo", then "Main" with the title view and the
/// game view under one view switcher, and the stand-alone "Title". With <see cref="GameComposition"/>
/// it is the game's composition root: it makes the game view of scene "Main".
/// </summary>
public static class FlowScenes
{
    /// <summary>The camera depth of the popups' root: over the title and the game view.</summary>
    public const int PresentationCameraDepth = 300;

    /// <summary>The title view of the last scene "Main" (null before one).</summary>
    public static TitleScene? Title { get; private set; }

    /// <summary>The game view waiting behind it (inactive until the switch).</summary>
    public static GameMain? Game { get; private set; }

    public static void Register()
    {
        GameComposition.Compose();
        // The views of an earlier launch in this process are gone with its scenes: none is handed out
        // before the next scene "Main" makes its own.
        Title = null;
        Game = null;
        ViewStartupGuard.Install();
        LogoManager.Register();
        TitleManager.Register();
        Scenes.Register(DataManager.MainSceneName, BuildMain);
    }

    /// <summary>The layer of the popups' root: its camera draws that layer alone, so the battle's actors are not drawn again over the game view.</summary>
    public const int PresentationRootLayer = 8;

    /// <summary>A widget root of its own for the popups, the curtain and the busy spinner, drawn over the views.</summary>
    public static UIRoot PresentationRoot()
    {
        return UIRoot.Create("Presentation", PresentationRootLayer, PresentationCameraDepth);
    }

    private static void BuildMain()
    {
        RenderSystem.ClearColor = UIBuild.Ink;
        var gameObject = new SceneObject("GameMain");
        gameObject.SetActive(false);
        Game = gameObject.AddComponent<GameMain>();
        Title = new SceneObject("TitleScene").AddComponent<TitleScene>();
        PresentationLayer.Build(PresentationRoot(), Title, Game);
    }
}
