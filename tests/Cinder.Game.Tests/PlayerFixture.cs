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
/// The game as a player meets it, headless at 60 frames a second: the real scenes from "Logo" on,
/// on a fresh data folder (or one holding the record an earlier launch of the same game saved,
/// stopped at the title, as a returning player has one), entered through the title's TOUCH TO
/// START and played only with touches, drags and back presses at design-space points: a tap goes
/// to a widget's design-space centre (by the widget, by its object's name or by the text a player
/// reads on it). What the player sees is read off the recorded draw list, glyph by glyph.
/// It registers no template, adds no component and never enters through a start view; the
/// templates other tests registered are forgotten first, so the game builds its own, and the only
/// setting it changes keeps the run on this machine (no time server is asked).
/// </summary>
public sealed class Player : IDisposable
{
    // Longer than a host name may be: no resolver is ever asked.
    public static readonly string NoTimeServer = new string('x', 300) + ".invalid";

    /// <summary>A line of text as drawn: its characters (a space draws nothing, so none is read) and its box in design space.</summary>
    public readonly record struct Drawn(string Text, RectF Box);

    public HeadlessEngine Engine { get; private set; }
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cinder-player-" + Guid.NewGuid().ToString("N"));
    private readonly string _language = Application.SystemLanguage;
    private readonly int _seed;
    private readonly DefineEnum.TQCountryCode? _textLanguage;
    private readonly string _userFolder;

    /// <param name="record">a saved record to start from: an earlier launch runs to the title, the record is set on its data and saved as the game saves it</param>
    /// <param name="seed">the seed of the game's one random source</param>
    /// <param name="launch">launch at once (else call <see cref="Launch"/>)</param>
    /// <param name="language">the system's language</param>
    /// <param name="textLanguage">a text language chosen in an earlier launch (kept in the preferences)</param>
    /// <param name="userFolder">the user's data folder (the game-service player), for players who share one; else one of this player's own</param>
    public Player(Action<DataManager>? record = null, int seed = 5, bool launch = true, string language = "en-US",
        DefineEnum.TQCountryCode? textLanguage = null, string? userFolder = null)
    {
        _seed = seed;
        _userFolder = userFolder ?? Path.Combine(_folder, "user");
        _textLanguage = textLanguage;
        Directory.CreateDirectory(_folder);
        Application.SystemLanguage = language;
        if (record != null)
        {
            Engine = Boot();
            Launch();
            AtTitle();
            record(DataManager.instance);
            DataManager.instance.SaveDataFile();
            Prefs.Save();
            Engine.Dispose();
        }
        Engine = Boot();
        if (launch) Launch();
    }

    /// <summary>A player with a saved record, entered through the title into the game view and left there <paramref name="settle"/> frames.</summary>
    public static Player Enter(Action<DataManager> record, int seed = 5, string language = "en-US",
        DefineEnum.TQCountryCode? textLanguage = null, int settle = 30)
    {
        var p = new Player(record, seed, language: language, textLanguage: textLanguage);
        try { p.EnterGame(settle); }
        catch { p.Dispose(); throw; }
        return p;
    }

    /// <summary>A new engine on the player's data folder, set up as a launch of the executable.</summary>
    private HeadlessEngine Boot()
    {
        var engine = new HeadlessEngine { WaitForReplies = true }; // as the executable's headless run
        engine.Recorder.KeepAlpha = true; // for what pictures hide, before anything is loaded
        Application.DataFolder = _folder;
        Application.UserDataFolder = _userFolder;
        // As a launch: no template but those the game registers itself (other fixtures leave stand-ins).
        Resources.ClearTemplates();
        if (_textLanguage is { } l) Prefs.SetInt(TQTextLanguage.TextManager.LanguagePreference, (int)l);
        Settings.Set(TQModel.NTPClient.HostsSetting, NoTimeServer);
        Rng.Seed(_seed);
        FlowScenes.Register();
        return engine;
    }

    /// <summary>A later player's record at <paramref name="wave"/>: the tutorial and the first-play welcome behind them.</summary>
    public static Action<DataManager> RecordAt(int wave, Action<DataManager>? more = null) => dm =>
    {
        dm.m_bFirstPlayFlag = false;
        dm.m_nTutorialProgress = 16;
        dm.m_nLastPlayWave = wave;
        dm.m_nNowWave = dm.m_nSelectWave = Math.Min(wave, CommonHeader.OpenLimitStage);
        dm.SpecialGiftFlag = true;
        dm.mReviewFlag = true;
        more?.Invoke(dm);
        Saves.AsEarned(dm);
    };

    public DataManager Dm => DataManager.instance;
    /// <summary>The game view, once it is built.</summary>
    public GameMain? Game => FlowScenes.Game;
    /// <summary>The game view; fails when the player is not in it.</summary>
    public GameMain View => FlowScenes.Game ?? throw new InvalidOperationException("not in the game view");
    public RecordingRenderer Recorder => Engine.Recorder;
    public long Frame => Engine.Backend.Frames;
    public DefineEnum.GameState State => Dm.m_eGameState;

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="max"/> frames.</summary>
    public bool StepUntil(Func<bool> condition, int max = 6000)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Engine.Step(1);
        }
        return condition();
    }

    /// <summary>
    /// Steps until the title shows what <paramref name="condition"/> asks. The title waits on answers
    /// that come on threads of their own (the device bridge, sign-in over loopback HTTP), whose time is
    /// the machine's, not the frame clock's: on a loaded machine they may need more than
    /// <paramref name="frames"/> frames, so the stepping goes on past them for up to 60 s of real time.
    /// </summary>
    private bool StepUntilTitle(Func<bool> condition, int frames)
    {
        if (StepUntil(condition, frames)) return true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (condition()) return true;
            Engine.Step(1);
        }
        return condition();
    }

    /// <summary>
    /// The game quits and is launched again on the same data folder, as a player starts it again
    /// later; <paramref name="beforeLaunch"/> sets what the new launch's machine offers (the
    /// settings a run's server points, say) before the first scene loads.
    /// </summary>
    public void Relaunch(Action? beforeLaunch = null)
    {
        Engine.Dispose();
        Engine = Boot();
        beforeLaunch?.Invoke();
        Launch();
    }

    /// <summary>Loads the first scene, as the executable does.</summary>
    public void Launch() => Scenes.Load(LogoManager.SceneName);

    private void AtTitle() =>
        Assert.True(StepUntilTitle(() => FlowScenes.Title is { mInitFlag: true } && Scenes.ActiveScene == DataManager.MainSceneName, 3000),
            "the title did not start");

    /// <summary>From launch to the title's start button, shown and breathing.</summary>
    public void ToTitle()
    {
        Assert.True(StepUntilTitle(() => FlowScenes.Title is { mInitFlag: true, View: { } v } && v.ButtonSprite.ActiveInHierarchy, 3000),
            "the title's start button did not show");
    }

    /// <summary>
    /// Launch, the title, TOUCH TO START, and the game view loaded (the lobby of a returning player,
    /// or the opening story of a new one); then <paramref name="settle"/> frames.
    /// </summary>
    public void EnterGame(int settle = 2)
    {
        ToTitle();
        Tap(FlowScenes.Title!.View!.TouchSprite);
        Assert.True(StepUntil(() => Game is { LoadingCompleteFlag: true } g && g.SceneObject.ActiveInHierarchy, 3000), "the game view did not load");
        Step(settle);
    }

    /// <summary>The tutorial's director of the game view.</summary>
    public TutorialManager Tutorial => ComponentLookup.One<TutorialManager>();

    /// <summary>The story viewer, when it is open.</summary>
    public Cinder.Game.Flow.StoryPopup? OpenStory => TQPopup.PopupManager.instance.PopupList.OfType<Cinder.Game.Flow.StoryPopup>().FirstOrDefault();

    /// <summary>
    /// A new player's way in, after TOUCH TO START: the opening story read to its end with its Next
    /// button, then the tutorial's lines with theirs, until its first step frames the play button.
    /// </summary>
    public void ReadOpening(int max = 6000)
    {
        for (int f = 0; f < max; f++)
        {
            if (OpenStory is { NextButton: { ActiveSelf: true } next } && next.ActiveInHierarchy)
            {
                var w = next.GetComponent<UIWidget>()!;
                if (UnderFinger(w) == next) { Tap(w); continue; }
            }
            if (OpenStory == null && Tutorial is { TutorialFlag: true, mTutorialStep: 0 } t)
            {
                if (t.NextButtonObject is { ActiveInHierarchy: true } n) { Tap(n.GetComponent<UIWidget>()!); continue; }
                if (t.NowStep >= 3 && !t.CommentShown) return; // the box closed: only the frame on the play button is left
            }
            Step();
        }
        Assert.Fail($"the opening did not end on the tutorial's play step (story open: {OpenStory != null}, step {Tutorial.mTutorialStep}, flag {Tutorial.TutorialFlag}, line {Tutorial.NowStep})");
    }

    // ----- touches -----

    /// <summary>A finger on a design-space point (origin bottom left): pressed one frame, released the next.</summary>
    public void TapAt(Vector2 p)
    {
        Record("press", p);
        Engine.Backend.Press(p);
        Step();
        Record("release", p);
        Engine.Backend.Release(p);
        Step();
    }

    /// <summary>Every touch and back press so far as an input script (the executable's --input format), to replay the session.</summary>
    public string Script => _script.ToString();

    private readonly System.Text.StringBuilder _script = new();

    private void Record(string kind, Vector2? p = null) =>
        _script.Append(System.FormattableString.Invariant($"{Frame + 1} {kind}{(p is { } q ? $" {q.X:R} {q.Y:R}" : "")}\n"));

    /// <summary>Steps until a finger on the widget's centre would land on it (nothing slides or lies over it).</summary>
    public void WaitUntilTouchable(UIWidget widget, int max = 600)
    {
        var o = widget.SceneObject;
        Assert.True(StepUntil(() => UITouch.HitTest(HeadlessEngine.DesignCentre(widget)) is { } hit
            && (hit == o || hit.Transform.IsChildOf(o.Transform)), max), $"\"{o.Name}\" did not come within reach");
    }

    /// <summary>
    /// Taps a widget as a player does: waits until nothing lies over it, and taps again when
    /// something came over it in the meantime (a tutorial line's block, a sliding panel).
    /// </summary>
    public void TapWhenFree(UIWidget widget, int tries = 20)
    {
        var o = widget.SceneObject;
        for (int i = 0; i < tries; i++)
        {
            WaitUntilTouchable(widget);
            var p = HeadlessEngine.DesignCentre(widget);
            Record("press", p);
            Engine.Backend.Press(p);
            Step();
            bool landed = UITouch.LastHit is { } hit && (hit == o || hit.Transform.IsChildOf(o.Transform));
            // The release must land on it too (a line's block raised meanwhile takes it: no click).
            landed &= UITouch.HitTest(p) is { } under && (under == o || under.Transform.IsChildOf(o.Transform));
            Record("release", p);
            Engine.Backend.Release(p);
            Step();
            if (landed) return;
            ReadTutorialLine();
        }
        Assert.Fail($"\"{o.Name}\" could not be tapped");
    }

    /// <summary>A tutorial line on screen is read to its end and its Next tapped, as a player reads it.</summary>
    public void ReadTutorialLine(int max = 600)
    {
        var t = Tutorial;
        if (!t.CommentShown) return;
        StepUntil(() => t.NextButtonObject is { ActiveInHierarchy: true } || !t.CommentShown, max);
        if (t.NextButtonObject is { ActiveInHierarchy: true } n) TapAt(HeadlessEngine.DesignCentre(n.GetComponent<UIWidget>()!));
        Step(15);
    }

    /// <summary>Taps the world map's node of a wave (in the lobby), as a player chooses the wave to play.</summary>
    public void SelectStage(int wave)
    {
        var node = SceneObject.FindObjectsOfType<StageObject>().FirstOrDefault(s => s.mStageIndex == wave && s.SceneObject.ActiveInHierarchy);
        Assert.True(node != null, $"no node of wave {wave} on the world map");
        var widget = node!.GetComponent<UIWidget>() ?? node.GetComponentInChildren<UIWidget>()!;
        TapWhenFree(widget);
        Assert.Equal(wave, Dm.m_nSelectWave);
    }

    /// <summary>The object a finger on the widget's centre lands on now.</summary>
    public static SceneObject? UnderFinger(UIWidget widget) => UITouch.HitTest(HeadlessEngine.DesignCentre(widget));

    /// <summary>
    /// A finger on a widget's design-space centre, pressed one frame and lifted the next (the
    /// widget must be shown); then <paramref name="settle"/> frames for the answer.
    /// </summary>
    public void Tap(UIWidget widget, int settle = 0)
    {
        Assert.True(widget.SceneObject.ActiveInHierarchy, $"\"{widget.SceneObject.Name}\" is not shown, so it cannot be tapped");
        TapAt(HeadlessEngine.DesignCentre(widget));
        Step(settle);
    }

    /// <summary>A finger on the widget of an object (its own, else the first below it).</summary>
    public void Tap(SceneObject o, int settle = 0) =>
        Tap(o.GetComponent<UIWidget>() ?? o.GetComponentInChildren<UIWidget>(true)
            ?? throw new InvalidOperationException($"{o.Name} has no widget to tap"), settle);

    /// <summary>A finger on the widget of the object named <paramref name="name"/> that is shown (active in the scene); fails when there is none.</summary>
    public void Tap(string name, int settle = 0) => Tap(Shown(name), settle);

    /// <summary>The back key (Escape), delivered in the next frame, and that frame stepped.</summary>
    public void Back()
    {
        Record("back");
        Engine.Backend.Back();
        Step();
    }

    /// <summary>The widget of the shown object named <paramref name="name"/> (the topmost when several are).</summary>
    public UIWidget Shown(string name)
    {
        var found = FindShown(name);
        Assert.True(found != null, $"no shown widget named \"{name}\"");
        return found!;
    }

    public UIWidget? FindShown(string name)
    {
        UIWidget? best = null;
        foreach (var w in SceneObject.FindObjectsOfType<UIWidget>())
        {
            if (w.SceneObject.Name != name || !w.SceneObject.ActiveInHierarchy || !w.Enabled) continue;
            if (best == null || w.Depth > best.Depth) best = w;
        }
        return best;
    }

    /// <summary>The shown label whose text contains <paramref name="text"/>, or null.</summary>
    public UILabel? ShownLabel(string text)
    {
        foreach (var l in SceneObject.FindObjectsOfType<UILabel>())
            if (l.SceneObject.ActiveInHierarchy && l.Enabled && l.Text.Contains(text, StringComparison.Ordinal)) return l;
        return null;
    }

    /// <summary>Taps the button a player reads <paramref name="text"/> on (the label's button, or the label itself).</summary>
    public void TapText(string text, int settle = 0)
    {
        var label = ShownLabel(text);
        Assert.True(label != null, $"no shown text \"{text}\"");
        Tap(label!, settle);
    }

    // ----- the battle -----

    /// <summary>The attack pad under the growth tabs.</summary>
    public UIWidget AttackZone => Shown("AttackZone");

    /// <summary>The heal pad under the growth tabs.</summary>
    public UIWidget HealZone => Shown("HealZone");

    /// <summary>The hero of the battle (of its controller on the game view), if the view is up.</summary>
    public HeroObject? Hero => Game?.GetComponent<IHeroController>()?.Hero;

    /// <summary>The revival choice over the fallen hero while it shows, else null.</summary>
    public static RevivalChoice? ShownRevivalChoice => SceneObject.Find("RevivalChoice")?.GetComponent<RevivalChoice>();

    /// <summary>Bullets the hero has fired since the view was built.</summary>
    public int HeroShots => Dm.vHeroMissileStorage.Storage.Sum(m => m?.Launches ?? 0);

    /// <summary>
    /// A tap on the attack pad in a frame where the automatic fire cannot shoot (the battle's fixed
    /// step, which fires it, does not run in that frame: one frame in six at 60 frames a second and
    /// 50 steps a second) and the shot clock has gathered the tap interval: the shots fired in the
    /// pressed frame, all the tap's. Fails when no such frame (the hero standing, the finger landing
    /// on the pad) comes within <paramref name="max"/> frames.
    /// </summary>
    public int TapAttackPadBetweenSteps(int max = 3000)
    {
        var pad = AttackZone;
        WaitUntilTouchable(pad);
        var at = HeadlessEngine.DesignCentre(pad);
        float tick = Dm.CH.TouchAttackPossibleTickTime;
        int lastQuiet = -1;
        for (int f = 0; f < max; f++)
        {
            float time = Dm.LocalTime;
            // A frame without a step comes six frames after the last one.
            bool standing = Hero is { Stat.HP: > 0 } hero
                && hero.Stat.CharacterState is not (DefineEnum.CharacterState.DYING or DefineEnum.CharacterState.DIE);
            if (lastQuiet >= 0 && f - lastQuiet == 6 && Dm.mTouchAttackTime >= tick && State == DefineEnum.GameState.PLAY && standing)
            {
                int shots = HeroShots;
                Record("press", at);
                Engine.Backend.Press(at);
                Step();
                int fired = HeroShots - shots;
                bool stepped = Dm.LocalTime != time;
                bool landed = UITouch.LastHit == pad.SceneObject;
                Record("release", at);
                Engine.Backend.Release(at);
                Step();
                if (!stepped && landed) return fired;
                lastQuiet = -1;
                continue;
            }
            Step();
            if (Dm.LocalTime == time) lastQuiet = f;
        }
        Assert.Fail("no frame without a battle step came with the tap interval gathered and the hero standing");
        return 0;
    }

    /// <summary>The stored save record, read as the game reads it.</summary>
    public StoredRecord Stored()
    {
        var text = Prefs.GetString(DataManager.SaveDataPreference, "");
        Assert.False(text.Length == 0, "no save record is stored");
        return StoredRecord.Read(Dm.DecryptFile(Convert.FromBase64String(text)));
    }

    // ----- drags -----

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

    /// <summary>A finger dragged from <paramref name="from"/> by <paramref name="by"/> over some frames, then the list left to settle.</summary>
    public void DragBy(Vector2 from, Vector2 by)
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
            DragBy(clip.Center - new Vector2(0, step / 2), new Vector2(0, step));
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

    /// <summary>A glyph as drawn; <see cref="HiddenBy"/> is the picture drawn over it, when one is.</summary>
    private readonly record struct Glyph(int Codepoint, RectF Box, RectF? HiddenBy = null, int HiddenAfter = 0, RectF? Over = null);

    /// <summary>
    /// Every line of text the last frame drew where a player can see it: glyphs inside the screen
    /// and the clip area they were drawn under, not faded out; an outline's or shadow's copies of a
    /// line count once.
    /// </summary>
    public IReadOnlyList<Drawn> Texts() => DrawnLines(foldGlyphCopies: false).Select(l => l.Line).ToList();

    /// <summary>
    /// The lines the last frame drew (as <see cref="Texts"/>) with the glyphs of each, an outline's
    /// or shadow's copies folded into the line they copy; with <paramref name="foldGlyphCopies"/>
    /// the copies are folded glyph by glyph first (a one-letter line's eight outline copies would
    /// otherwise read as one line of eight letters).
    /// </summary>
    private List<(Drawn Line, List<Glyph> Glyphs)> DrawnLines(bool foldGlyphCopies)
    {
        var recorder = Engine.Recorder;
        var commands = recorder.Commands;
        var vertices = recorder.Vertices;
        var screen = new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight);
        var scissors = new Stack<RectF>();
        var glyphs = new List<Glyph>();
        var glyphOrder = new List<int>();
        // quads of pictures and fills, in draw order: where one drawn over a glyph is opaque, it hides it
        var covers = new List<(int Order, RectF Box, TextureId Texture, Vertex V0, Vertex V2)>();
        // the same, a nine-sliced picture's slices joined
        var pictures = new List<(int Order, RectF Box, TextureId Texture)>();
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
                // A glyph's baked outline is the effect under it, as its copies are: not read as text.
                if (GlyphAtlas.OutlineCodepointAt(c.Texture, v5.UV.X, v5.UV.Y) >= 0) continue;
                int cp = GlyphAtlas.CodepointAt(c.Texture, v5.UV.X, v5.UV.Y);
                var box = RectF.FromMinMax(MathF.Min(v0.Position.X, v2.Position.X), MathF.Min(v0.Position.Y, v2.Position.Y),
                    MathF.Max(v0.Position.X, v2.Position.X), MathF.Max(v0.Position.Y, v2.Position.Y));
                if (cp < 0)
                {
                    if (v0.Color.A >= 250 && v2.Color.A >= 250)
                    {
                        covers.Add((order, box.Intersect(clip), c.Texture, v0, v2));
                        // The slices of one nine-sliced picture come one after another: one picture.
                        var seen = box.Intersect(clip);
                        if (pictures.Count > 0 && pictures[^1] is var prev && prev.Order == order - 1 && prev.Texture == c.Texture
                            && prev.Box.Intersect(new RectF(seen.X - 1, seen.Y - 1, seen.Width + 2, seen.Height + 2)) is { Width: > 0, Height: > 0 })
                            pictures[^1] = (order, RectF.FromMinMax(MathF.Min(prev.Box.X, seen.X), MathF.Min(prev.Box.Y, seen.Y),
                                MathF.Max(prev.Box.XMax, seen.XMax), MathF.Max(prev.Box.YMax, seen.YMax)), c.Texture);
                        else pictures.Add((order, seen, c.Texture));
                    }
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
            var cover = covers.FirstOrDefault(q => q.Order > at && q.Box.Width > 0 && q.Box.Contains(centre) && Opaque(q.Texture, q.V0, q.V2, centre));
            if (foldGlyphCopies)
            {
                // the picture just under the glyph, when one was drawn shortly before it
                var below = pictures.LastOrDefault(q => q.Order < at && at - q.Order <= 300 && q.Box.Contains(centre));
                if (below.Box.Width > 0) glyphs[k] = glyphs[k] with { Over = below.Box };
            }
            if (cover.Box.Width <= 0) continue;
            // Kept, marked, when glyph copies are folded (the overlap check asks what hid it).
            if (foldGlyphCopies) glyphs[k] = glyphs[k] with { HiddenBy = cover.Box, HiddenAfter = cover.Order - at };
            else glyphs.RemoveAt(k);
        }
        bool Opaque(TextureId texture, Vertex v0, Vertex v2, Vector2 at)
        {
            // the glyph's point in the picture: the quad runs from v0 (bottom left) to v2 (top right)
            var span = v2.Position - v0.Position;
            float tx = span.X == 0 ? 0 : (at.X - v0.Position.X) / span.X, ty = span.Y == 0 ? 0 : (at.Y - v0.Position.Y) / span.Y;
            var uv = new Vector2(v0.UV.X + tx * (v2.UV.X - v0.UV.X), v0.UV.Y + ty * (v2.UV.Y - v0.UV.Y));
            return (recorder.AlphaAt(texture, uv) ?? 255) >= 200;
        }
        if (foldGlyphCopies)
            for (int k = glyphs.Count - 1; k >= 0; k--)
            {
                var g = glyphs[k];
                for (int j = k + 1; j < Math.Min(glyphs.Count, k + 80); j++)
                    if (glyphs[j].Codepoint == g.Codepoint && Vector2.Distance(glyphs[j].Box.Center, g.Box.Center) <= 4.5f
                        && MathF.Abs(glyphs[j].Box.Height - g.Box.Height) < 1f)
                    {
                        glyphs.RemoveAt(k);
                        break;
                    }
            }
        var lines = new List<(Drawn Line, List<Glyph> Glyphs)>();
        var text = new StringBuilder();
        var boxes = new List<Glyph>();
        RectF line = default;
        Glyph? last = null;
        void Close()
        {
            if (text.Length > 0) lines.Add((new Drawn(text.ToString(), line), boxes.ToList()));
            text.Clear();
            boxes.Clear();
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
            boxes.Add(g);
            last = g;
        }
        Close();
        // An outline or a shadow draws the same line again a few units away, before the line itself.
        var kept = new List<(Drawn, List<Glyph>)>();
        for (int k = 0; k < lines.Count; k++)
        {
            var a = lines[k].Line;
            bool copy = false;
            for (int j = k + 1; j < lines.Count && !copy; j++)
                copy = lines[j].Line.Text == a.Text && Vector2.Distance(lines[j].Line.Box.Center, a.Box.Center) <= 4.5f;
            if (!copy) kept.Add(lines[k]);
        }
        return kept;
    }

    /// <summary>
    /// What the last frame drew over its own texts, read off the draw list, one entry a fault: a
    /// line whose glyphs meet another line's glyphs (the middle half of their boxes meet, so that
    /// neighbouring lines of one paragraph never count; two numbers are left alone, as floating
    /// numbers cross each other by design), and a line partly hidden under a picture drawn over it
    /// (a picture that hides the whole line, as a popup's card hides the lobby, is no fault), or
    /// drawn over a small picture it does not stand on whole (an icon beside it), or running off the
    /// side of the screen (numbers apart: floating numbers fly where they will).
    /// </summary>
    public List<string> TextOverlaps()
    {
        static RectF Core(RectF b) => new(b.X + b.Width * 0.25f, b.Y + b.Height * 0.25f, b.Width * 0.5f, b.Height * 0.5f);
        static bool Meet(RectF a, RectF b) => a.Intersect(b) is { Width: > 0, Height: > 0 };
        static bool Number(string t) => t.All(c => char.IsDigit(c) || c is ',' or '.' or '+' or '-' or '%' or '/' or 'x');
        var lines = DrawnLines(foldGlyphCopies: true);
        var found = new List<string>();
        for (int i = 0; i < lines.Count; i++)
        {
            var a = lines[i];
            var box = a.Line.Box;
            // A picture of the line's own part (an icon, a button beside it: small, drawn soon after
            // the line) that hides some of its glyphs while others show; a screen drawn over the
            // line (a popup's card, in slices of its own) hides it from much later in the frame.
            float h = box.Height;
            bool someShow = a.Glyphs.Any(g => g.HiddenBy == null);
            var under = !someShow ? [] : a.Glyphs
                .Where(g => g.HiddenBy is { } c && g.HiddenAfter <= 300 && c.Width * c.Height <= 12 * h * h)
                .Select(g => g.HiddenBy!.Value).Distinct().ToList();
            if (!Number(a.Line.Text) && a.Glyphs.Any(g => g.HiddenBy == null && (g.Box.X < -1 || g.Box.XMax > Screen.DesignWidth + 1)))
                found.Add($"'{a.Line.Text}' runs off the screen ({box.X:F0} to {box.XMax:F0})");
            foreach (var c in under) found.Add($"'{a.Line.Text}' partly under a picture at ({c.X:F0}, {c.Y:F0}, {c.Width:F0} x {c.Height:F0})");
            // A small picture drawn just before the line, under some of its glyphs but not all of it.
            var over = a.Glyphs.Where(g => g.Over is { } c && c.Width * c.Height <= 12 * h * h
                    && !(c.X <= box.X + 2 && c.Y <= box.Y + 2 && c.XMax >= box.XMax - 2 && c.YMax >= box.YMax - 2))
                .Select(g => g.Over!.Value).Distinct().ToList();
            foreach (var c in over) found.Add($"'{a.Line.Text}' partly over a picture at ({c.X:F0}, {c.Y:F0}, {c.Width:F0} x {c.Height:F0})");
            for (int j = i + 1; j < lines.Count; j++)
            {
                var b = lines[j];
                if (!Meet(box, b.Line.Box) || (Number(a.Line.Text) && Number(b.Line.Text))) continue;
                if (a.Glyphs.Any(g => g.HiddenBy == null && b.Glyphs.Any(h => h.HiddenBy == null && Meet(Core(g.Box), Core(h.Box)))))
                    found.Add($"'{a.Line.Text}' / '{b.Line.Text}'");
            }
        }
        return found;
    }

    /// <summary>The lines drawn with their centre inside <paramref name="w"/>'s box (a few units of slack), top to bottom, left to right.</summary>
    public IReadOnlyList<Drawn> TextsIn(UIWidget w, float slack = 4)
    {
        var b = Box(w);
        var area = new RectF(b.X - slack, b.Y - slack, b.Width + 2 * slack, b.Height + 2 * slack);
        return Texts().Where(t => area.Contains(t.Box.Center)).OrderByDescending(t => MathF.Round(t.Box.Y)).ThenBy(t => t.Box.X).ToList();
    }

    /// <summary>What the player reads where a label stands: its drawn lines joined by "|" ("" when nothing is drawn there).</summary>
    public string TextAt(UIWidget? label, float slack = 4) =>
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
        var shown = TextAt(label);
        var n = Numbers(shown);
        Assert.True(n.Length == 1, $"{label?.SceneObject.Name} shows \"{shown}\", not one number");
        return n[0];
    }

    /// <summary>
    /// The centres, in design space, of every quad the last frame drew with <paramref name="sprite"/>'s
    /// picture (its texture, and texture coordinates inside its rectangle), seen or not.
    /// </summary>
    public IReadOnlyList<Vector2> PicturesOf(Sprite sprite) => PictureBoxesOf(sprite).Select(b => b.Center).ToList();

    /// <summary>The design-space bounds of every quad the last frame drew with <paramref name="sprite"/>'s picture.</summary>
    public IReadOnlyList<RectF> PictureBoxesOf(Sprite sprite)
    {
        var (u0, v0, u1, v1) = sprite.UV;
        float uMin = MathF.Min(u0, u1), uMax = MathF.Max(u0, u1), vMin = MathF.Min(v0, v1), vMax = MathF.Max(v0, v1);
        var found = new List<RectF>();
        var vertices = Engine.Recorder.Vertices;
        foreach (var c in Engine.Recorder.Commands)
        {
            if (c.Kind != DrawCommandKind.Triangles || c.Texture != sprite.Texture.Id) continue;
            for (int i = 0; i + 6 <= c.VertexCount; i += 6)
            {
                Vector2 uv = Vector2.Zero, lo = new(float.MaxValue), hi = new(float.MinValue);
                for (int k = 0; k < 6; k++)
                {
                    var v = vertices[c.VertexStart + i + k];
                    uv += v.UV;
                    lo = Vector2.Min(lo, v.Position);
                    hi = Vector2.Max(hi, v.Position);
                }
                uv /= 6;
                if (uv.X >= uMin && uv.X <= uMax && uv.Y >= vMin && uv.Y <= vMax) found.Add(new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y));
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

/// <summary>The head of a save record: the fields a player's progress shows in.</summary>
public readonly record struct StoredRecord(int MagicStones, long Gold, int Wave, int Deaths, int Kills, int LastPlayWave)
{
    /// <summary>The record in a data folder's preference file as the disk holds it (written with the built-in password), or null when there is none.</summary>
    public static StoredRecord? InFolder(string dataFolder)
    {
        var path = Path.Combine(dataFolder, Prefs.FileName);
        if (!File.Exists(path)) return null;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        if (!doc.RootElement.GetProperty("string").TryGetProperty(DataManager.SaveDataPreference, out var text)) return null;
        return Read(SaveCrypto.Decrypt(Convert.FromBase64String(text.GetString()!), DataManager.DefaultSavePassword));
    }

    public static StoredRecord Read(byte[] record)
    {
        var r = new SaveRecordReader(record);
        r.Int32(); r.Bool();
        int stones = r.Int32(); r.Int32();
        long gold = r.Int64(); r.Int64(); r.Int32(); r.Int32();
        int wave = r.Int32(); r.Int32();
        int deaths = r.Int32();
        r.Int32(); r.Int32(); r.Int32();
        int kills = r.Int32();
        for (int f = 16; f <= 20; f++) r.Int32();
        int last = r.Int32();
        return new StoredRecord(stones, gold, wave, deaths, kills, last);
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

/// <summary>
/// Checks that say what they check, in the player's words: a failure reads as what the player
/// would have seen wrong ("gold after the wave: expected 120, got 95"), not as two bare numbers.
/// </summary>
public static class Expect
{
    /// <summary><paramref name="what"/> is <paramref name="expected"/>.</summary>
    public static void That<T>(string what, T expected, T actual)
    {
        if (!EqualityComparer<T>.Default.Equals(expected, actual))
            Assert.Fail($"{what}: expected {Show(expected)}, got {Show(actual)}");
    }

    /// <summary><paramref name="what"/> holds.</summary>
    public static void True(string what, bool condition) => Assert.True(condition, what);

    /// <summary><paramref name="what"/> does not hold (the text says what must not happen).</summary>
    public static void Not(string what, bool condition) => Assert.False(condition, what);

    /// <summary><paramref name="what"/> is at least <paramref name="least"/>.</summary>
    public static void AtLeast<T>(string what, T least, T actual) where T : IComparable<T>
    {
        if (actual.CompareTo(least) < 0) Assert.Fail($"{what}: expected at least {Show(least)}, got {Show(actual)}");
    }

    /// <summary><paramref name="what"/> is at most <paramref name="most"/>.</summary>
    public static void AtMost<T>(string what, T most, T actual) where T : IComparable<T>
    {
        if (actual.CompareTo(most) > 0) Assert.Fail($"{what}: expected at most {Show(most)}, got {Show(actual)}");
    }

    /// <summary><paramref name="what"/>, a sequence, holds the same items in the same order.</summary>
    public static void Same<T>(string what, IEnumerable<T> expected, IEnumerable<T> actual)
    {
        var e = expected.ToList();
        var a = actual.ToList();
        if (!e.SequenceEqual(a)) Assert.Fail($"{what}: expected [{string.Join(", ", e.Select(Show))}], got [{string.Join(", ", a.Select(Show))}]");
    }

    private static string Show<T>(T value) => value switch
    {
        null => "nothing",
        string s => "\"" + s + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
