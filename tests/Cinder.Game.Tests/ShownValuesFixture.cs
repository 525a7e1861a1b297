using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Text;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>
/// A player's session, headless at 60 frames a second: a saved record written into a fresh data
/// folder, then the real road in (logo, title, TOUCH TO START, the game view), taps at widgets'
/// centres, drags of the growth lists, and the texts the last frame drew, read back from the
/// recorded draw list glyph by glyph (what the player sees, not what a label holds).
/// </summary>
public sealed class PlayerScreen : IDisposable
{
    /// <summary>
    /// A line of text as drawn: its characters (a space draws nothing, so none is read) and its box
    /// in design space.
    /// </summary>
    public readonly record struct Drawn(string Text, RectF Box);

    private readonly string _folder;
    private readonly string _language = Application.SystemLanguage;
    public HeadlessEngine Engine { get; private set; }

    private PlayerScreen(string folder, HeadlessEngine engine)
    {
        _folder = folder;
        Engine = engine;
    }

    public DataManager Dm => DataManager.instance;
    public GameMain Game => FlowScenes.Game ?? throw new InvalidOperationException("not in the game view");

    /// <summary>
    /// Writes a save made by <paramref name="save"/> over a new player's record, then launches the
    /// game on it the way a player does and steps until the game view has loaded.
    /// </summary>
    public static PlayerScreen Enter(Action<DataManager> save, DefineEnum.TQCountryCode? language = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cinder-player-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using (var first = Boot(folder, language))
        {
            ToTitle(first);
            save(DataManager.instance);
            DataManager.instance.SaveDataFile();
            Prefs.Save();
        }
        var engine = Boot(folder, language);
        var s = new PlayerScreen(folder, engine);
        ToTitle(engine);
        var title = FlowScenes.Title!;
        if (!s.StepUntil(() => title.View!.ButtonCollider.ActiveInHierarchy, 600))
            throw new InvalidOperationException("TOUCH TO START did not show");
        s.Step(2);
        s.Tap(title.View!.ButtonCollider.GetComponent<UIWidget>() ?? title.View.StartLabel);
        if (!s.StepUntil(() => FlowScenes.Game is { LoadingCompleteFlag: true }, 3000))
            throw new InvalidOperationException("the game view did not load");
        s.Step(30);
        return s;
    }

    private static HeadlessEngine Boot(string folder, DefineEnum.TQCountryCode? language)
    {
        var engine = new HeadlessEngine();
        engine.Recorder.KeepAlpha = true; // for what pictures hide, before anything is loaded
        // As a launch: no template but those the game registers itself (other fixtures leave stand-ins).
        Resources.ClearTemplates();
        Application.DataFolder = folder;
        Application.SystemLanguage = "en-US";
        if (language is { } l) Prefs.SetInt(TQTextLanguage.TextManager.LanguagePreference, (int)l);
        MonsterTemplates.EnsureRegistered(replace: true);
        HeroTemplates.EnsureRegistered(replaceHero: true);
        Rng.Seed(5);
        TitleServices.Native = new ScriptedBridge();
        TitleServices.Platform = new ScriptedPlatform();
        TitleServices.SignIn = new ScriptedSignIn();
        FlowScenes.Register();
        return engine;
    }

    private static void ToTitle(HeadlessEngine engine)
    {
        Scenes.Load(LogoManager.SceneName);
        for (int i = 0; i < 3000; i++)
        {
            if (FlowScenes.Title is { mInitFlag: true } && Scenes.ActiveScene == DataManager.MainSceneName) return;
            engine.Step();
        }
        throw new InvalidOperationException("the title view did not start");
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    public bool StepUntil(Func<bool> condition, int max = 3000)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Engine.Step();
        }
        return condition();
    }

    // ----- touches -----

    /// <summary>A finger on the widget's centre, pressed one frame and lifted the next; then a few frames for the answer.</summary>
    public void Tap(UIWidget widget, int settle = 4)
    {
        Engine.Tap(widget);
        Step(settle);
    }

    public void Tap(SceneObject o, int settle = 4) =>
        Tap(o.GetComponent<UIWidget>() ?? o.GetComponentInChildren<UIWidget>(true)
            ?? throw new InvalidOperationException($"{o.Name} has no widget to tap"), settle);

    /// <summary>A finger dragged from <paramref name="from"/> by <paramref name="by"/> over some frames, then the list left to settle.</summary>
    public void Drag(Vector2 from, Vector2 by)
    {
        var b = Engine.Backend;
        b.Press(from);
        Step();
        const int moves = 8;
        for (int i = 1; i <= moves; i++)
        {
            b.Move(from + by * i / moves);
            Step();
        }
        b.Release(from + by);
        Step(90);
    }

    /// <summary>Drags a clipped list until the whole of <paramref name="item"/> is inside its clip area.</summary>
    public void Reveal(UIWidget item, UIPanel list)
    {
        for (int attempt = 0; attempt < 12; attempt++)
        {
            var clip = ClipOf(list);
            var box = Box(item);
            if (box.Y >= clip.Y - 0.5f && box.YMax <= clip.YMax + 0.5f) return;
            // below the area: push the content up; above it: pull it down
            float need = box.Y < clip.Y ? clip.Y - box.Y + 12 : -(box.YMax - clip.YMax + 12);
            float step = Math.Clamp(need, -clip.Height * 0.6f, clip.Height * 0.6f);
            Drag(clip.Center - new Vector2(0, step / 2), new Vector2(0, step));
        }
        throw new InvalidOperationException($"{item.SceneObject.Name} could not be brought into view");
    }

    private RectF ClipOf(UIPanel list)
    {
        var root = UIRoot.Find(list.Transform)!;
        return list.DesignClipRect(root) ?? new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight);
    }

    /// <summary>A widget's box in design space.</summary>
    public static RectF Box(UIWidget w)
    {
        var c = w.WorldCorners;
        var a = UIRoot.ToolkitToDesign(new Vector2(c[0].X, c[0].Y));
        var b = UIRoot.ToolkitToDesign(new Vector2(c[2].X, c[2].Y));
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    // ----- what the last frame drew -----

    private readonly record struct Glyph(int Codepoint, RectF Box);

    /// <summary>
    /// Every line of text the last frame drew where a player can see it: glyphs inside the screen
    /// and the clip area they were drawn under, not faded out; an outline's or shadow's copies of a
    /// line count once.
    /// </summary>
    public IReadOnlyList<Drawn> Texts() => TextsOf(Engine);

    /// <summary>The lines of text the last frame of <paramref name="engine"/> drew where a player can see them (see <see cref="Texts"/>).</summary>
    public static IReadOnlyList<Drawn> TextsOf(HeadlessEngine engine)
    {
        var recorder = engine.Recorder;
        var commands = recorder.Commands;
        var vertices = recorder.Vertices;
        var screen = new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight);
        var scissors = new Stack<RectF>();
        var glyphs = new List<Glyph>();
        var glyphOrder = new List<int>();
        // quads of pictures and fills, in draw order: where one drawn over a glyph is opaque, it hides it
        var covers = new List<(int Order, RectF Box, TextureId Texture, Vertex V0, Vertex V2)>();
        int order = 0;
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.PushScissor: scissors.Push(c.Rect); continue;
                case DrawCommandKind.PopScissor: if (scissors.Count > 0) scissors.Pop(); continue;
            }
            var clip = scissors.Count > 0 ? scissors.Peek().Intersect(screen) : screen;
            int i = 0;
            while (i + 6 <= c.VertexCount)
            {
                var v0 = vertices[c.VertexStart + i];
                var v2 = vertices[c.VertexStart + i + 2];
                var v3 = vertices[c.VertexStart + i + 3];
                var v5 = vertices[c.VertexStart + i + 5];
                if (v3.Position != v0.Position) { i += 3; continue; }
                i += 6;
                order++;
                int cp = GlyphAtlas.CodepointAt(c.Texture, v5.UV.X, v5.UV.Y);
                var box = RectF.FromMinMax(MathF.Min(v0.Position.X, v2.Position.X), MathF.Min(v0.Position.Y, v2.Position.Y),
                    MathF.Max(v0.Position.X, v2.Position.X), MathF.Max(v0.Position.Y, v2.Position.Y));
                if (cp < 0)
                {
                    if (v0.Color.A >= 250 && v2.Color.A >= 250) covers.Add((order, box.Intersect(clip), c.Texture, v0, v2));
                    continue;
                }
                if (v0.Color.A < 40 || !clip.Contains(box.Center)) continue;
                glyphs.Add(new Glyph(cp, box));
                glyphOrder.Add(order);
            }
        }
        for (int k = glyphs.Count - 1; k >= 0; k--)
        {
            var centre = glyphs[k].Box.Center;
            int at = glyphOrder[k];
            if (covers.Any(q => q.Order > at && q.Box.Width > 0 && q.Box.Contains(centre) && Opaque(q.Texture, q.V0, q.V2, centre)))
                glyphs.RemoveAt(k);
        }
        bool Opaque(TextureId texture, Vertex v0, Vertex v2, Vector2 at)
        {
            // the glyph's point in the picture: the quad runs from v0 (bottom left) to v2 (top right)
            var span = v2.Position - v0.Position;
            float tx = span.X == 0 ? 0 : (at.X - v0.Position.X) / span.X, ty = span.Y == 0 ? 0 : (at.Y - v0.Position.Y) / span.Y;
            var uv = new Vector2(v0.UV.X + tx * (v2.UV.X - v0.UV.X), v0.UV.Y + ty * (v2.UV.Y - v0.UV.Y));
            return (recorder.AlphaAt(texture, uv) ?? 255) >= 200;
        }
        var lines = new List<Drawn>();
        var text = new StringBuilder();
        RectF line = default;
        Glyph? last = null;
        void Close()
        {
            if (text.Length > 0) lines.Add(new Drawn(text.ToString(), line));
            text.Clear();
        }
        foreach (var g in glyphs)
        {
            if (last is { } p)
            {
                float h = MathF.Max(p.Box.Height, g.Box.Height);
                bool sameLine = MathF.Min(p.Box.YMax, g.Box.YMax) > MathF.Max(p.Box.Y, g.Box.Y) || MathF.Abs(p.Box.Y - g.Box.Y) < h * 0.5f;
                float gap = g.Box.X - p.Box.XMax;
                if (!sameLine || g.Box.X < p.Box.X || gap > h * 1.6f) Close();
            }
            if (text.Length == 0) line = g.Box;
            else line = RectF.FromMinMax(MathF.Min(line.X, g.Box.X), MathF.Min(line.Y, g.Box.Y), MathF.Max(line.XMax, g.Box.XMax), MathF.Max(line.YMax, g.Box.YMax));
            text.Append(char.ConvertFromUtf32(g.Codepoint));
            last = g;
        }
        Close();
        // An outline or a shadow draws the same line again a few units away, before the line itself.
        var kept = new List<Drawn>();
        for (int k = 0; k < lines.Count; k++)
        {
            var a = lines[k];
            bool copy = false;
            for (int j = k + 1; j < lines.Count && !copy; j++)
                copy = lines[j].Text == a.Text && Vector2.Distance(lines[j].Box.Center, a.Box.Center) <= 4.5f;
            if (!copy) kept.Add(a);
        }
        return kept;
    }

    /// <summary>The lines drawn with their centre inside <paramref name="w"/>'s box (a few units of slack), top to bottom, left to right.</summary>
    public IReadOnlyList<Drawn> TextsIn(UIWidget w, float slack = 4)
    {
        var b = Box(w);
        var area = new RectF(b.X - slack, b.Y - slack, b.Width + 2 * slack, b.Height + 2 * slack);
        return Texts().Where(t => area.Contains(t.Box.Center)).OrderByDescending(t => MathF.Round(t.Box.Y)).ThenBy(t => t.Box.X).ToList();
    }

    /// <summary>What the player reads where a label stands: its drawn lines joined by "|" ("" when nothing is drawn there).</summary>
    public string Shown(UIWidget? label, float slack = 4) =>
        label == null ? "" : string.Join("|", TextsIn(label, slack).Select(t => t.Text));

    /// <summary>A text as the draw list reads it: without its spaces.</summary>
    public static string Squeeze(string text) => text.Replace(" ", "");

    /// <summary>The whole numbers in a shown text, group separators and spaces inside a number removed.</summary>
    public static long[] Numbers(string shown) =>
        Regex.Matches(shown, @"-?\d[\d,.]*").Select(m => m.Value.TrimEnd(',', '.'))
            .Select(v => Regex.Replace(v, @"[,\s]", ""))
            .Select(v => v.Contains('.') ? v[..v.IndexOf('.')] : v)
            .Where(v => v.Length > 0 && v != "-")
            .Select(v => long.Parse(v, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The one whole number shown on a label; fails the test when there is none or several.</summary>
    public long Number(UIWidget? label)
    {
        var shown = Shown(label);
        var n = Numbers(shown);
        Assert.True(n.Length == 1, $"{label?.SceneObject.Name} shows \"{shown}\", not one number");
        return n[0];
    }

    /// <summary>
    /// The centres, in design space, of every quad the last frame drew with <paramref name="sprite"/>'s
    /// picture (its texture, and texture coordinates inside its rectangle), seen or not.
    /// </summary>
    public IReadOnlyList<Vector2> PicturesOf(Sprite sprite)
    {
        var (u0, v0, u1, v1) = sprite.UV;
        float uMin = MathF.Min(u0, u1), uMax = MathF.Max(u0, u1), vMin = MathF.Min(v0, v1), vMax = MathF.Max(v0, v1);
        var found = new List<Vector2>();
        var vertices = Engine.Recorder.Vertices;
        foreach (var c in Engine.Recorder.Commands)
        {
            if (c.Kind != DrawCommandKind.Triangles || c.Texture != sprite.Texture.Id) continue;
            for (int i = 0; i + 6 <= c.VertexCount; i += 6)
            {
                Vector2 at = Vector2.Zero, uv = Vector2.Zero;
                for (int k = 0; k < 6; k++) { at += vertices[c.VertexStart + i + k].Position; uv += vertices[c.VertexStart + i + k].UV; }
                at /= 6; uv /= 6;
                if (uv.X >= uMin && uv.X <= uMax && uv.Y >= vMin && uv.Y <= vMax) found.Add(at);
            }
        }
        return found;
    }

    public void Dispose()
    {
        Application.SystemLanguage = _language;
        TitleServices.Restore();
        Engine.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
