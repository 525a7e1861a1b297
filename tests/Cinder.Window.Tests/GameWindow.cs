using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Window.Tests;

/// <summary>A bare scene for the presentation layer to stand on when no game view is wanted.</summary>
public sealed class BareTitleView : SceneBase { }

/// <summary>
/// Set-up the window tests share: the window's look for a player, the presentation layer over a
/// bare title, screenshots kept past the run and the design box of a widget.
/// </summary>
public static class WindowKit
{
    /// <summary>A player's frame rate (the tweens run on real time) and the dusk backdrop.</summary>
    public static void PlayerLook()
    {
        Time.TargetFrameRate = 60;
        RenderSystem.ClearColor = Color.FromBytes(0x3d, 0x2a, 0x5c);
    }

    /// <summary>The player's data loaded in English from the built tables; <paramref name="reset"/> starts from a new player's values first.</summary>
    public static DataManager EnglishPlayer(bool reset = false)
    {
        var dm = DataManager.instance;
        dm.m_eCountryCode = DefineEnum.TQCountryCode.US;
        dm.ReadTextData();
        TQTextLanguage.TextManager.instance.TextInitialize();
        if (reset) dm.DataAllReset();
        dm.LocalDataRead();
        return dm;
    }

    /// <summary>
    /// A returning player's record at <paramref name="wave"/>, saved as the game saves it, then the
    /// engine reset as a launch finds it (other tests' stand-ins forgotten); the text language
    /// chosen in an earlier launch when <paramref name="language"/> is given.
    /// </summary>
    public static void WriteRecord(WindowEngine w, int wave, Action<DataManager>? more = null, DefineEnum.TQCountryCode? language = null)
    {
        Cinder.Engine.Storage.Settings.Set(TQModel.NTPClient.HostsSetting, new string('x', 300) + ".invalid");
        var dm = EnglishPlayer(reset: true);
        dm.m_bFirstPlayFlag = false;
        dm.m_nTutorialProgress = 16;
        dm.m_nLastPlayWave = dm.m_nNowWave = dm.m_nSelectWave = wave;
        dm.SpecialGiftFlag = dm.mReviewFlag = true;
        more?.Invoke(dm);
        dm.LoadDataFileCompleteFlag = true;
        dm.SaveDataFile();
        if (language is { } l) Cinder.Engine.Storage.Prefs.SetInt(TQTextLanguage.TextManager.LanguagePreference, (int)l);
        Cinder.Engine.Storage.Prefs.Save();
        string data = Application.DataFolder;
        EngineCore.Reset(w.Backend);
        Resources.ClearTemplates(); // as a launch: other tests' stand-ins forgotten, the game registers its own
        EngineCore.CatchComponentErrors = false;
        Application.DataFolder = data;
        Time.TargetFrameRate = 60;
        Cinder.Engine.Storage.Settings.Set(TQModel.NTPClient.HostsSetting, new string('x', 300) + ".invalid");
    }

    /// <summary>A UI root and the presentation layer (popups, toasts, scene changes) over a bare title.</summary>
    public static PresentationLayer.Objects Layer()
    {
        var root = UIRoot.Create();
        var title = new SceneObject("TitleView").AddComponent<BareTitleView>();
        return PresentationLayer.Build(root, title, null);
    }

    /// <summary>Takes a screenshot and keeps a copy in <paramref name="folder"/> under the temp folder (the window folder is removed).</summary>
    public static Picture Keep(WindowEngine w, string folder, string name)
    {
        var shot = w.Shot(name);
        var keep = Path.Combine(Path.GetTempPath(), folder);
        Directory.CreateDirectory(keep);
        File.Copy(shot.Path, Path.Combine(keep, name), overwrite: true);
        return shot;
    }

    /// <summary>
    /// A finger on the widget of <paramref name="o"/> (its own, else the first below it) at its
    /// design-space centre, pressed in the next frame and lifted in the one after, as a player taps
    /// it; fails when something else lies under the finger (a lock cover, a popup), since the player
    /// could not tap it there.
    /// </summary>
    public static void Tap(WindowEngine w, SceneObject o, int settle = 0)
    {
        var widget = o.GetComponent<UIWidget>() ?? o.GetComponentInChildren<UIWidget>(true)
            ?? throw new InvalidOperationException($"{o.Name} has no widget to tap");
        var under = UITouch.HitTest(Cinder.Tests.Support.HeadlessEngine.DesignCentre(widget));
        Assert.True(under != null && (under == o || under.Transform.IsChildOf(o.Transform)),
            $"a finger on \"{o.Name}\" lands on \"{under?.Name}\"");
        TapAt(w, widget, settle);
    }

    /// <summary>A press and, a frame later, a release at the widget's centre, whatever lies under the finger there.</summary>
    public static void TapAt(WindowEngine w, UIWidget widget, int settle = 0)
    {
        var p = Cinder.Tests.Support.HeadlessEngine.DesignCentre(widget);
        int next = (int)w.Backend.Frames + 1;
        w.Backend.Schedule(next, new InputEvent(InputEventKind.Press, p));
        w.Backend.Schedule(next + 1, new InputEvent(InputEventKind.Release, p));
        w.Step(2 + settle);
    }

    /// <summary>The topmost shown widget of that object name.</summary>
    public static UIWidget Shown(string name) =>
        SceneObject.FindObjectsOfType<UIWidget>().Where(x => x.SceneObject.Name == name && x.SceneObject.ActiveInHierarchy).OrderByDescending(x => x.Depth).First();

    /// <summary>A widget's rectangle in design pixels.</summary>
    public static RectF Box(UIWidget w)
    {
        var c = w.WorldCorners;
        var a = UIRoot.ToolkitToDesign(new Vector2(c[0].X, c[0].Y));
        var b = UIRoot.ToolkitToDesign(new Vector2(c[2].X, c[2].Y));
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}

/// <summary>
/// The game view loaded in the window for a returning player past the tutorial, at a wave of the
/// lobby, with its loading finished. Disposing drops the set-up hook for the next test.
/// </summary>
public sealed class GameViewSession : IDisposable
{
    public GameMain View { get; }

    /// <param name="setUp">More of the saved state, set after the wave and before the view reads it.</param>
    public GameViewSession(WindowEngine w, int wave, Action<DataManager>? setUp = null)
    {
        GameViewScene.BeforeView = dm =>
        {
            dm.m_bFirstPlayFlag = false;
            dm.m_nTutorialProgress = 16;
            dm.SpecialGiftFlag = true; // the end-of-tutorial gift is behind them too
            dm.m_nLastPlayWave = wave;
            dm.m_nNowWave = dm.m_nSelectWave = wave;
            setUp?.Invoke(dm);
        };
        try
        {
            GameViewScene.Register();
            Scenes.Load(GameViewScene.Name);
            View = GameViewScene.Current!;
            var view = View;
            Assert.True(w.StepUntil(() => view.LoadingCompleteFlag, 600), "loading did not end");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose() => GameViewScene.BeforeView = null;
}
