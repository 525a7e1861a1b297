/*
 * Drives the launch sequence through its real scenes, from logo to title to game view, and checks
 * a picture of each. Templates and scenes are registered before the logo is loaded, and from there
 * the window is stepped until a state flag is reached or the step limit runs out. The pictures are
 * examined only after the whole sequence has succeeded.
 */
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Window.Tests;

/// <summary>The road from launch to play in the real window: the logo, the title, the tap, the game view.</summary>
public class FlowWindowTests
{
    [WindowFact]
    public void The_logo_then_the_title_then_the_game_view()
    {
        using var w = new WindowEngine();
        MonsterTemplates.EnsureRegistered(replace: true);
        FlowScenes.Register();
        Scenes.Load(LogoManager.SceneName);
        w.Step(60);
        var logo = w.Shot("flow-logo.png");

        // The pattern is false while Title is still null, so waiting can begin before the title
        // scene exists, and passing it makes the next line's dereference valid.
        Assert.True(w.StepUntil(() => FlowScenes.Title is { mInitFlag: true }, 600), "the title did not start");
        var title = FlowScenes.Title!;
        Assert.True(w.StepUntil(() => title.ButtonShown, 900), "the start button did not show");
        w.Step(20);
        var titleShot = w.Shot("flow-title.png");

        title.TouchNextScene();
        // The message is built even when the wait succeeds, so the title object must still be
        // readable after the switch.
        Assert.True(w.StepUntil(() => DataManager.instance.mSceneState == DefineEnum.SceneType.Game, 1800),
            $"no switch to the game view (tables usable: {DataManager.instance.TablesUsable}, next scene asked: {title.NextSceneFlag}, title active: {title.SceneObject.ActiveInHierarchy}, time scale: {Cinder.Engine.Time.TimeScale}, frame time: {Cinder.Engine.Time.DeltaTime}, resources: {Cinder.Engine.Resources.Root})");
        Assert.True(w.StepUntil(() => FlowScenes.Game!.LoadingCompleteFlag, 900), "the game view did not finish loading");
        w.Step(30);
        var game = w.Shot("flow-game.png");

        foreach (var p in new[] { logo, titleShot, game }) Assert.True(p.AllOpaque(), p.Path);
        Assert.True(logo.DistinctColours() > 20, $"the logo has only {logo.DistinctColours()} colours");
        Assert.True(titleShot.DistinctColours() > 200, $"the title has only {titleShot.DistinctColours()} colours");
        Assert.True(logo.DifferenceFrom(titleShot) > 0.1 && titleShot.DifferenceFrom(game) > 0.05, "the three screens look alike");

        // The ember start button under the creature, the flame-red title letters at the top.
        int ember = 0, letters = 0;
        // Design y grows upward, so this band is low on the screen. It gives 25 rows of 160
        // samples, 4000 in all, of which over 300 must be ember.
        for (int y = 225; y < 275; y += 2)
            for (int x = 200; x < 520; x += 2)
                if (titleShot.AtDesign(x, y) is var c && c.R > 190 && c.G < 120 && c.B < 100) ember++;
        for (int y = 1000; y < 1120; y += 2)
            for (int x = 120; x < 600; x += 2)
                if (titleShot.AtDesign(x, y) is var c && c.R > 190 && c.G < 120 && c.B < 100) letters++;
        Assert.True(ember > 300, $"only {ember} ember samples on the start button");
        Assert.True(letters > 300, $"only {letters} red samples in the title letters");
    }
}
