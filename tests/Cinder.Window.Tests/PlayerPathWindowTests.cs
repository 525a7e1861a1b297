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
    private static void WriteRecord(WindowEngine w, long gold = 0) =>
        WindowKit.WriteRecord(w, 8, gold > 0 ? d => d.m_nGold = gold : null);

    private static void Tap(WindowEngine w, UIWidget widget) => WindowKit.TapAt(w, widget);

    private static UIWidget Shown(string name) => WindowKit.Shown(name);

    /// <summary>Launch, the title, TOUCH TO START and the game view loaded, as a player enters.</summary>
    private static void EnterGame(WindowEngine w)
    {
        FlowScenes.Register();
        Scenes.Load(LogoManager.SceneName);
        Assert.True(w.StepUntil(() => FlowScenes.Title is { mInitFlag: true, View: { } v } && v.ButtonSprite.ActiveInHierarchy, 1200), "no title");
        Tap(w, FlowScenes.Title!.View!.TouchSprite);
        Assert.True(w.StepUntil(() => FlowScenes.Game is { LoadingCompleteFlag: true }, 1200), "the game did not load");
        w.Step(60);
    }

    /// <summary>The X pointer, as the window system's users move it: xdotool on the test's display.</summary>
    private static void Pointer(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        System.Diagnostics.Process? run;
        try { run = System.Diagnostics.Process.Start(start); }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("xdotool is not installed (scripts/lib/setup.sh installs it): " + e.Message, e); }
        using (run)
        {
            string error = run!.StandardError.ReadToEnd();
            run.WaitForExit();
            Assert.True(run.ExitCode == 0, $"xdotool {string.Join(" ", args)} failed: {error}");
        }
    }

    /// <summary>The gold of the stored save record, read as the game reads it.</summary>
    private static long StoredGold()
    {
        var text = Prefs.GetString(DataManager.SaveDataPreference, "");
        Assert.False(text.Length == 0, "no save record is stored");
        var r = new SaveRecordReader(DataManager.instance.DecryptFile(Convert.FromBase64String(text)));
        r.Int32(); r.Bool(); r.Int32(); r.Int32();
        return r.Int64();
    }

    [WindowFact]
    public void A_real_pointer_click_on_a_stat_upgrade_buys_one_level_on_screen_and_in_the_save()
    {
        using var w = new WindowEngine();
        WriteRecord(w, gold: 1_000_000);
        EnterGame(w);
        var view = FlowScenes.Game!;
        Tap(w, view.TabButtons[1]!.GetComponent<UIWidget>()!);
        w.Step(40);
        var cell = view.Part<GrowthTabsPart>().Growth!.CharacterTab!.CellObjectList.Skip(1).Select(o => o.GetComponent<CharacterCellObject>()!)
            .First(c => c.StatType == DefineEnum.HeroStatType.Att);
        var dm = DataManager.instance;
        int level = dm.m_nHeroAttLevel;
        long gold = dm.m_nGold, price = dm.GetHeroStatToUpgradeCostData(DefineEnum.HeroStatType.Att, 0);
        Assert.Equal(gold, StoredGold());
        var button = cell.UpgradeButton!.GetComponent<UIWidget>()!;
        Assert.Equal(button.SceneObject, UITouch.HitTest(HeadlessEngine.DesignCentre(button)));
        var before = WindowKit.Keep(w, "cinder-player-path", "hero-tab.png");

        // The pointer moved over the button in the window, pressed, held three frames, released.
        var at = w.Backend.Letterbox.DesignToWindow(HeadlessEngine.DesignCentre(button)) + Raylib_cs.Raylib.GetWindowPosition();
        Pointer("mousemove", "--sync", ((int)at.X).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)at.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));
        w.Step(3);
        Pointer("mousedown", "1");
        Assert.True(w.StepUntil(() => Input.TouchHeld, 120), "the pointer's press never reached the game");
        w.Step(2);
        Pointer("mouseup", "1");
        Assert.True(w.StepUntil(() => !Input.TouchHeld, 120), "the pointer's release never reached the game");
        w.Step(20);

        Assert.Equal(level + 1, dm.m_nHeroAttLevel);
        Assert.Equal(gold - price, dm.m_nGold);
        // On screen: the attack row's level and price were drawn anew.
        var after = WindowKit.Keep(w, "cinder-player-path", "hero-tab-bought.png");
        var row = WindowKit.Box(cell.LevelLabel!);
        int changed = after.Count(row, _ => true) - Same(before, after, row);
        Assert.True(changed > 20, $"the attack row's level looks the same after the purchase ({changed} points changed)");
        // In the save: the next autosave (every 10 s) stores the gold the purchase left.
        Assert.True(w.StepUntil(() => StoredGold() == gold - price, 60 * 20), $"the stored gold is {StoredGold()}, not {gold - price}");
    }

    /// <summary>Points of <paramref name="area"/> (design space) that are the same in both pictures.</summary>
    private static int Same(Picture a, Picture b, Cinder.Engine.RectF area)
    {
        int same = 0;
        for (int y = (int)area.Y; y < (int)area.YMax; y++)
        for (int x = (int)area.X; x < (int)area.XMax; x++)
            if (a.AtDesign(x, y).Equals(b.AtDesign(x, y))) same++;
        return same;
    }

    [WindowFact]
    public void From_the_title_the_gear_shows_the_settings_and_a_fallen_hero_the_revival_choice()
    {
        using var w = new WindowEngine();
        WriteRecord(w);
        EnterGame(w);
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
        var hero = FlowScenes.Game!.GetComponent<IHeroController>()!.Hero!;
        Assert.True(w.StepUntil(() => SceneObject.Find("RevivalChoice") != null, 3000), "the hero never fell");
        w.Step(30);
        var revival = WindowKit.Keep(w, "cinder-player-path", "revival.png");
        var giveUp = WindowKit.Box(Shown("GiveUpButton"));
        var grey = revival.AtDesign((int)(giveUp.X + 20), (int)(giveUp.Y + giveUp.Height / 2));
        Assert.True(Math.Abs(grey.R - grey.G) < 40 && grey.R > 60, $"the give-up button is not drawn ({grey})");
        Assert.Equal(DefineEnum.GameState.PLAY, DataManager.instance.m_eGameState); // the loss waits for the answer
    }
}
