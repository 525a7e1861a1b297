using System.Numerics;
using System.Reflection;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Engine.Backends.Headless;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>
/// The shipped game entered the way a player enters it, headless: scene "Logo", the title, a tap
/// on TOUCH TO START, then the game view, on a fresh data folder. A saved record may be written
/// into the folder first (by one earlier launch of the same game, stopped at the title), as a
/// returning player has one. Nothing is registered or added that the game does not make itself;
/// the templates other tests registered are forgotten first, so the game builds its own.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    public HeadlessEngine Engine { get; private set; }
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cinder-player-" + Guid.NewGuid().ToString("N"));
    private readonly string _language = Application.SystemLanguage;

    public PlayerWorld(Action<DataManager>? record = null, string systemLanguage = "en-US")
    {
        Directory.CreateDirectory(_folder);
        Application.SystemLanguage = systemLanguage;
        if (record != null)
        {
            Engine = Launch();
            ToTitle();
            record(DataManager.instance);
            DataManager.instance.SaveDataFile();
            Prefs.Save();
            Engine.Dispose();
        }
        Engine = Launch();
        ToTitle();
        Assert.True(StepUntil(() => FlowScenes.Title!.ButtonShown, 600), "TOUCH TO START did not show");
        Tap(FlowScenes.Title!.View!.TouchSprite);
        Assert.True(StepUntil(() => FlowScenes.Game is { LoadingCompleteFlag: true } g && g.SceneObject.ActiveInHierarchy, 3000),
            "the game view did not open");
        Step(60);
    }

    private HeadlessEngine Launch()
    {
        var engine = new HeadlessEngine();
        Application.DataFolder = _folder;
        ForgetTemplates();
        Rng.Seed(11);
        FlowScenes.Register();
        Scenes.Load(LogoManager.SceneName);
        return engine;
    }

    private void ToTitle()
    {
        Assert.True(StepUntil(() => FlowScenes.Title is { mInitFlag: true } && Scenes.ActiveScene == DataManager.MainSceneName, 3000),
            "the title did not start");
    }

    /// <summary>The template registry outlives an engine reset; test stand-ins left in it would replace the game's own.</summary>
    private static void ForgetTemplates() =>
        typeof(Cinder.Engine.Resources).GetMethod("Reset", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);

    public DataManager Dm => DataManager.instance;
    public GameMain View => FlowScenes.Game!;
    public RecordingRenderer Recorder => Engine.Recorder;

    public void Step(int frames = 1) => Engine.Step(frames);

    public bool StepUntil(Func<bool> condition, int max)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Engine.Step(1);
        }
        return condition();
    }

    /// <summary>A finger on the widget's centre, pressed one frame and released the next; the widget must be on screen.</summary>
    public void Tap(UIWidget widget)
    {
        Assert.True(widget.SceneObject.ActiveInHierarchy, widget.SceneObject.Name + " is not shown");
        Engine.Tap(widget);
        Step(2);
    }

    public void Tap(SceneObject o) => Tap(o.GetComponent<UIWidget>() ?? throw new InvalidOperationException(o.Name + " has no widget"));

    /// <summary>A finger dragged from one design point to another over <paramref name="frames"/> frames, then lifted.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 12)
    {
        Engine.Backend.Press(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Engine.Backend.Move(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Engine.Backend.Release(to);
        Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Application.SystemLanguage = _language;
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Where widgets are drawn, in design space (origin bottom left), read the way the draw list is filled.</summary>
public static class DrawnBounds
{
    /// <summary>The rectangle of a widget's box.</summary>
    public static Cinder.Engine.RectF Box(UIWidget w)
    {
        var c = w.WorldCorners;
        var a = UIRoot.ToolkitToDesign(new Vector2(c[0].X, c[0].Y));
        var b = UIRoot.ToolkitToDesign(new Vector2(c[2].X, c[2].Y));
        return Rect(a, b);
    }

    /// <summary>The rectangle covered by a label's glyphs, placed as the label places them when it fills the draw list.</summary>
    public static Cinder.Engine.RectF? Ink(UILabel label)
    {
        var glyphs = label.Glyphs;
        if (glyphs.Count == 0) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in glyphs)
        {
            if (q.X1 - q.X0 <= 0 || q.Y1 - q.Y0 == 0) continue;
            x0 = MathF.Min(x0, q.X0); x1 = MathF.Max(x1, q.X1);
            y0 = MathF.Min(y0, MathF.Min(q.Y0, q.Y1)); y1 = MathF.Max(y1, MathF.Max(q.Y0, q.Y1));
        }
        if (x0 > x1) return null;
        var r = label.LocalRect;
        float py = label.PivotOffset.Y;
        float oy = MathF.Round(py > 0.75f ? r.YMax : py < 0.25f ? r.Y + label.PrintedSize.Y : r.Y + (r.Height + label.PrintedSize.Y) / 2);
        float ox = MathF.Round(r.X);
        var c = label.WorldCorners;
        Vector2 At(float lx, float ly)
        {
            float fx = (lx - r.X) / Math.Max(1e-3f, r.Width), fy = (ly - r.Y) / Math.Max(1e-3f, r.Height);
            var p = c[0] + (c[2] - c[0]) * new Vector3(fx, fy, 0);
            return UIRoot.ToolkitToDesign(new Vector2(p.X, p.Y));
        }
        return Rect(At(ox + x0, oy + y0), At(ox + x1, oy + y1));
    }

    private static Cinder.Engine.RectF Rect(Vector2 a, Vector2 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

    public static bool Overlap(Cinder.Engine.RectF a, Cinder.Engine.RectF b, float slack = 1f) =>
        a.X + slack < b.X + b.Width && b.X + slack < a.X + a.Width && a.Y + slack < b.Y + b.Height && b.Y + slack < a.Y + a.Height;

    /// <summary>Pairs of shown labels under <paramref name="root"/> whose glyphs overlap each other or a shown sprite that does not hold them whole.</summary>
    public static List<string> Overlaps(Cinder.Engine.Scene.SceneObject root, Func<UISprite, bool>? counts = null)
    {
        var labels = root.GetComponentsInChildren<UILabel>().Where(l => l.SceneObject.ActiveInHierarchy && l.Alpha > 0.01f && l.Text.Length > 0).ToList();
        var sprites = root.GetComponentsInChildren<UISprite>().Where(s => s.SceneObject.ActiveInHierarchy && s.Alpha > 0.01f && s.Color.A > 0.01f && (counts?.Invoke(s) ?? true)).ToList();
        var found = new List<string>();
        var inks = labels.Select(l => (l, Ink(l))).Where(p => p.Item2 != null).Select(p => (p.l, ink: p.Item2!.Value)).ToList();
        for (int i = 0; i < inks.Count; i++)
        {
            for (int j = i + 1; j < inks.Count; j++)
                if (Overlap(inks[i].ink, inks[j].ink)) found.Add($"'{inks[i].l.Text}' ({inks[i].l.SceneObject.Name}) / '{inks[j].l.Text}' ({inks[j].l.SceneObject.Name})");
            foreach (var s in sprites)
            {
                var box = Box(s);
                bool holds = box.X <= inks[i].ink.X + 1 && box.Y <= inks[i].ink.Y + 1 &&
                             box.X + box.Width >= inks[i].ink.X + inks[i].ink.Width - 1 && box.Y + box.Height >= inks[i].ink.Y + inks[i].ink.Height - 1;
                if (!holds && Overlap(inks[i].ink, box, 2f)) found.Add($"'{inks[i].l.Text}' ({inks[i].l.SceneObject.Name}) / sprite {s.SceneObject.Name}");
            }
        }
        return found;
    }
}
