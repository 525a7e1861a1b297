using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Window.Tests;

/// <summary>
/// The game in the real window, entered as a player enters it (logo, title, TOUCH TO START) on a
/// saved record at wave 8, played with touches at the widgets' centres: the settings from the gear
/// and the revival choice over a fallen hero, checked on screenshots.
/// </summary>
public sealed class PlayerPathWindowTests
{
    private static void Tap(WindowEngine w, UIWidget widget)
    {
        var p = HeadlessEngine.DesignCentre(widget);
        int next = (int)w.Backend.Frames + 1;
        w.Backend.Schedule(next, new InputEvent(InputEventKind.Press, p));
        w.Backend.Schedule(next + 1, new InputEvent(InputEventKind.Release, p));
        w.Step(2);
    }

    private static UIWidget Shown(string name) =>
        SceneObject.FindObjectsOfType<UIWidget>().Where(x => x.SceneObject.Name == name && x.SceneObject.ActiveInHierarchy).OrderByDescending(x => x.Depth).First();

    [WindowFact]
    public void From_the_title_the_gear_shows_the_settings_and_a_fallen_hero_the_revival_choice()
    {
        using var w = new WindowEngine();
        WindowKit.WriteRecord(w, 8);
        FlowScenes.Register();
        Scenes.Load(LogoManager.SceneName);
        Assert.True(w.StepUntil(() => FlowScenes.Title is { mInitFlag: true, View: { } v } && v.ButtonSprite.ActiveInHierarchy, 1200), "no title");
        Tap(w, FlowScenes.Title!.View!.TouchSprite);
        Assert.True(w.StepUntil(() => FlowScenes.Game is { LoadingCompleteFlag: true }, 1200), "the game did not load");
        w.Step(60);
        var lobby = WindowKit.Keep(w, "cinder-player-path", "lobby.png");

        Tap(w, Shown("PreferenceButton"));
        w.Step(40);
        var settings = WindowKit.Keep(w, "cinder-player-path", "settings.png");
        var card = WindowKit.Box(TQPopup.PopupManager.instance.PopupList.Single().MainBackgroundSprite!);
        // The settings card is drawn: its middle is the card's cream, where the lobby showed the map.
        var mid = settings.AtDesign((int)(card.X + card.Width / 2), (int)(card.Y + card.Height * 0.15f));
        Assert.True(mid.R > 200 && mid.G > 180, $"the settings card is not drawn ({mid})");
        // Most of the screen changed: the card and the dimmed lobby around it.
        int changed = 0, samples = 0;
        for (int y = 20; y < 1280; y += 40)
        for (int x = 20; x < 720; x += 40, samples++)
            if (!lobby.AtDesign(x, y).Equals(settings.AtDesign(x, y))) changed++;
        Assert.True(changed > samples / 2, $"only {changed} of {samples} points changed when the settings opened");
        w.Backend.Schedule((int)w.Backend.Frames + 1, new InputEvent(InputEventKind.Back, default));
        w.Step(40);
        Assert.Empty(TQPopup.PopupManager.instance.PopupList);

        Tap(w, Shown("PlayStartButton"));
        var hero = FlowScenes.Game!.HeroScript!;
        Assert.True(w.StepUntil(() => FlowScenes.Game.RevivalPanel is { Visible: true }, 3000), "the hero never fell");
        w.Step(30);
        var revival = WindowKit.Keep(w, "cinder-player-path", "revival.png");
        var giveUp = WindowKit.Box(FlowScenes.Game.RevivalPanel!.GiveUpButton!.GetComponent<UIWidget>()!);
        var grey = revival.AtDesign((int)(giveUp.X + 20), (int)(giveUp.Y + giveUp.Height / 2));
        Assert.True(Math.Abs(grey.R - grey.G) < 40 && grey.R > 60, $"the give-up button is not drawn ({grey})");
        Assert.Equal(DefineEnum.GameState.PLAY, DataManager.instance.m_eGameState); // the loss waits for the answer
    }
}
