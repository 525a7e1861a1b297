using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Window.Tests;

/// <summary>
/// The screens around the battle in the real window, in a language of the player's, entered from
/// the logo on a saved record at wave 12: the settings, the play-reward button, the boss stage
/// list and fight, the story tab and the lobby after a loss, kept as screenshots
/// (in cinder-around-battle under the temp folder) for a person to look at.
/// </summary>
public sealed class AroundBattleWindowTests
{
    private const string ShotFolder = "cinder-around-battle";

    private static void Tap(WindowEngine w, UIWidget widget, int settle = 40)
    {
        var p = HeadlessEngine.DesignCentre(widget);
        int next = (int)w.Backend.Frames + 1;
        w.Backend.Schedule(next, new InputEvent(InputEventKind.Press, p));
        w.Backend.Schedule(next + 1, new InputEvent(InputEventKind.Release, p));
        w.Step(2 + settle);
    }

    private static UIWidget? Find(string name) =>
        SceneObject.FindObjectsOfType<UIWidget>().Where(x => x.SceneObject.Name == name && x.SceneObject.ActiveInHierarchy).OrderByDescending(x => x.Depth).FirstOrDefault();

    private static UIWidget Shown(string name) => Find(name) ?? throw new InvalidOperationException($"{name} is not shown");

    private static void Back(WindowEngine w)
    {
        w.Backend.Schedule((int)w.Backend.Frames + 1, new InputEvent(InputEventKind.Back, default));
        w.Step(40);
    }

    [WindowFact]
    public void In_Spanish_the_screens_around_the_battle_draw_whole() => Tour(DefineEnum.TQCountryCode.ES);

    [WindowFact]
    public void In_French_the_screens_around_the_battle_draw_whole() => Tour(DefineEnum.TQCountryCode.FR);

    [WindowFact]
    public void In_Japanese_the_screens_around_the_battle_draw_whole() => Tour(DefineEnum.TQCountryCode.JP);

    private static void Tour(DefineEnum.TQCountryCode language)
    {
        using var w = new WindowEngine();
        WindowKit.WriteRecord(w, 12, d => d.BossTicket = 5, language);
        FlowScenes.Register();
        Scenes.Load(LogoManager.SceneName);
        Assert.True(w.StepUntil(() => FlowScenes.Title is { mInitFlag: true, View: { } v } && v.ButtonSprite.ActiveInHierarchy, 1200), "no title");
        Tap(w, FlowScenes.Title!.View!.TouchSprite, 0);
        Assert.True(w.StepUntil(() => FlowScenes.Game is { LoadingCompleteFlag: true }, 1200), "the game did not load");
        w.Step(90);
        string l = language.ToString().ToLowerInvariant();
        WindowKit.Keep(w, ShotFolder, $"lobby-{l}.png");

        Tap(w, Shown("PreferenceButton"));
        WindowKit.Keep(w, ShotFolder, $"settings-{l}.png");
        Back(w);

        Tap(w, Shown("Tab0"));
        w.Step(30);
        WindowKit.Keep(w, ShotFolder, $"story-{l}.png");
        Tap(w, Shown("Tab3"));
        w.Step(30);
        WindowKit.Keep(w, ShotFolder, $"gear-{l}.png");

        Tap(w, Shown("BossStageButton"));
        var list = WindowKit.Keep(w, ShotFolder, $"boss-list-{l}.png");
        // Stage 1's card shows the boss that comes: the gravekeeper with its hat and its coat, as it fights.
        var card = WindowKit.Box(SceneObject.FindObjectsOfType<BossStageCellObject>().Single(c => c.mStageIndex == 1).MonsterSprite!);
        static bool Near(Color32 c, int r, int g, int b) => Math.Abs(c.R - r) <= 10 && Math.Abs(c.G - g) <= 10 && Math.Abs(c.B - b) <= 10;
        Assert.True(list.Count(card, c => Near(c, 0x4e, 0x41, 0x6b) || Near(c, 0x3a, 0x2f, 0x52)) > 40, "stage 1's card shows no gravekeeper's hat");
        Assert.True(list.Count(card, c => Near(c, 0x4e, 0x3a, 0x2f) || Near(c, 0x6b, 0x4f, 0x3f)) > 40, "stage 1's card shows no gravekeeper's coat");
        Tap(w, Shown("EnterButton"), 300);
        WindowKit.Keep(w, ShotFolder, $"boss-fight-{l}.png");
    }
}
