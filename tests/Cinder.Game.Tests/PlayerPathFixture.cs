using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>
/// The game as a player meets it, headless: the real scenes from "Logo" on, on a fresh data folder
/// (or one holding a saved record written beforehand by the game's own save), entered through the
/// title's TOUCH TO START and played only with touches and back presses at design-space points.
/// It registers no template, adds no component and never enters through a start view; the only
/// settings it changes keep the run on this machine (no time server is asked).
/// </summary>
public sealed class Player : IDisposable
{
    // Longer than a host name may be: no resolver is ever asked.
    public static readonly string NoTimeServer = new string('x', 300) + ".invalid";

    public readonly HeadlessEngine Engine;
    private readonly string _language = Application.SystemLanguage;

    /// <param name="record">a saved record to start from: the state is set on a new player's values and stored as the game stores it</param>
    /// <param name="launch">launch at once (else call <see cref="Launch"/>)</param>
    public Player(Action<DataManager>? record = null, int seed = 5, bool launch = true, string language = "en-US")
    {
        Engine = new HeadlessEngine();
        // As a launch: no template but those the game registers itself (other fixtures leave stand-ins).
        Resources.ClearTemplates();
        Application.SystemLanguage = language;
        if (record != null) WriteRecord(record);
        Settings.Set(TQModel.NTPClient.HostsSetting, NoTimeServer);
        Rng.Seed(seed);
        FlowScenes.Register();
        if (launch) Launch();
    }

    /// <summary>Stores a record made by the game's own save, then starts the engine afresh on the same data folder.</summary>
    private void WriteRecord(Action<DataManager> record)
    {
        Settings.Set(TQModel.NTPClient.HostsSetting, NoTimeServer);
        var dm = DataManager.instance;
        dm.m_eCountryCode = DefineEnum.TQCountryCode.US;
        dm.ReadTextData();
        dm.DataAllReset();
        dm.LocalDataRead();
        record(dm);
        dm.LoadDataFileCompleteFlag = true;
        dm.SaveDataFile();
        Prefs.Save();
        EngineCore.Reset(Engine.Backend);
        Resources.ClearTemplates();
        EngineCore.CatchComponentErrors = false;
        Application.DataFolder = Engine.DataFolder;
        Time.FixedDeltaTime = 0.02f;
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
    };

    public DataManager Dm => DataManager.instance;
    public GameMain? Game => FlowScenes.Game;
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

    /// <summary>Loads the first scene, as the executable does.</summary>
    public void Launch() => Scenes.Load(LogoManager.SceneName);

    /// <summary>From launch to the title's start button, shown and breathing.</summary>
    public void ToTitle()
    {
        Assert.True(StepUntil(() => FlowScenes.Title is { mInitFlag: true, View: { } v } && v.ButtonSprite.ActiveInHierarchy, 3000),
            "the title's start button did not show");
    }

    /// <summary>Launch, the title, TOUCH TO START, and the game view loaded (the lobby of a returning player, or the opening story of a new one).</summary>
    public void EnterGame()
    {
        ToTitle();
        Tap(FlowScenes.Title!.View!.TouchSprite);
        Assert.True(StepUntil(() => Game is { LoadingCompleteFlag: true }, 3000), "the game view did not load");
        Step(2);
    }

    /// <summary>The tutorial's director of the game view.</summary>
    public TutorialManager Tutorial => Game!.TutorialDirector!;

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

    /// <summary>A finger on a widget's centre.</summary>
    public void Tap(UIWidget widget) => TapAt(HeadlessEngine.DesignCentre(widget));

    /// <summary>A finger on the widget of the object named <paramref name="name"/> that is shown (active in the scene); fails when there is none.</summary>
    public void Tap(string name) => Tap(Shown(name));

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
    public void TapText(string text)
    {
        var label = ShownLabel(text);
        Assert.True(label != null, $"no shown text \"{text}\"");
        Tap(label!);
    }

    // ----- the battle -----

    /// <summary>The attack pad under the growth tabs.</summary>
    public UIWidget AttackZone => Shown("AttackZone");

    /// <summary>The heal pad under the growth tabs.</summary>
    public UIWidget HealZone => Shown("HealZone");

    /// <summary>Bullets the hero has fired since the view was built.</summary>
    public int HeroShots => Dm.vHeroMissileStorage.Storage.Sum(m => m?.Launches ?? 0);

    /// <summary>The stored save record, read as the game reads it.</summary>
    public StoredRecord Stored()
    {
        var text = Prefs.GetString(DataManager.SaveDataPreference, "");
        Assert.False(text.Length == 0, "no save record is stored");
        return StoredRecord.Read(Dm.DecryptFile(Convert.FromBase64String(text)));
    }

    public void Dispose()
    {
        Application.SystemLanguage = _language;
        Engine.Dispose();
    }
}

/// <summary>The head of a save record: the fields a player's progress shows in.</summary>
public readonly record struct StoredRecord(int MagicStones, long Gold, int Wave, int Deaths, int Kills, int LastPlayWave)
{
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
