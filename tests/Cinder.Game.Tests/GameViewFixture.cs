using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>
/// The real game view booted headless on the project's built tables, as "--start-view game" boots
/// it: a fresh data folder (or a save prepared before the view), recording neighbours for the
/// popups, music, sounds and tutorial, and a network clock the test controls.
/// </summary>
public sealed class GameViewWorld : IDisposable
{
    public readonly HeadlessEngine Engine;
    public readonly RecordingPopups Popups = new();
    public readonly RecordingMusic Music = new();
    public readonly RecordingSounds Sounds = new();
    public readonly RecordingTutorial Tutorial = new();
    public bool ClockLoaded;
    public DateTime ClockNow = new(2026, 12, 26, 12, 0, 0);
    private readonly Func<bool> _oldLoaded = DataManager.NetworkTimeLoaded;
    private readonly Func<DateTime> _oldNow = DataManager.NetworkTimeNow;

    /// <param name="realTutorial">the view's own tutorial in place of the recording one</param>
    /// <param name="realPopups">the view's own popup manager in place of the recording popups</param>
    public GameViewWorld(Action<DataManager>? before = null, bool start = true, float fixedStep = 0.02f,
        bool realTutorial = true, bool realPopups = false, double frameSeconds = 1.0 / 60.0)
    {
        Engine = new HeadlessEngine(fixedStep, frameSeconds);
        // Other fixtures register stand-ins under the battle's template paths; the view gets the real ones.
        MonsterTemplates.EnsureRegistered(replace: true);
        if (realPopups) StoryTemplates.EnsureRegistered(replace: true);
        Rng.Seed(77);
        DataManager.NetworkTimeLoaded = () => ClockLoaded;
        DataManager.NetworkTimeNow = () => ClockNow;
        GameViewScene.BeforeView = dm =>
        {
            dm.Sounds = Sounds;
            dm.Tutorial = realTutorial ? null : Tutorial;
            before?.Invoke(dm);
        };
        GameViewScene.AfterView = view =>
        {
            if (!realPopups) view.Popups = Popups;
            view.Music = Music;
            view.DM.Sounds = Sounds; // the sound manager entered itself at the view's creation
        };
        GameViewScene.Register();
        if (start) Start();
    }

    public DataManager Dm => DataManager.instance;
    public GameMain View => GameViewScene.Current!;

    /// <summary>Loads the scene and hands the view its recording neighbours; the creation step has run.</summary>
    public void Start()
    {
        Scenes.Load(GameViewScene.Name);
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="max"/> frames.</summary>
    public bool StepUntil(Func<bool> condition, int max = 20000)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Engine.Step(1);
        }
        return condition();
    }

    public double RealNow => Engine.Backend.RealtimeSeconds;

    public DefineEnum.GameState State => Dm.m_eGameState;

    public void Dispose()
    {
        DataManager.NetworkTimeLoaded = _oldLoaded;
        DataManager.NetworkTimeNow = _oldNow;
        GameViewScene.BeforeView = null;
        GameViewScene.AfterView = null;
        Engine.Dispose();
    }
}

/// <summary>A later play: the first-play welcome and the tutorial are behind the player.</summary>
public static class Saves
{
    public static Action<DataManager> LaterPlay(int lastWave, int tutorialProgress = 16, Action<DataManager>? more = null) => dm =>
    {
        dm.m_bFirstPlayFlag = false;
        dm.m_nTutorialProgress = tutorialProgress;
        dm.m_nLastPlayWave = lastWave;
        dm.m_nNowWave = Math.Min(lastWave, CommonHeader.OpenLimitStage);
        dm.m_nSelectWave = dm.m_nNowWave;
        dm.SpecialGiftFlag = true;
        dm.mReviewFlag = true;
        more?.Invoke(dm);
        AsEarned(dm);
    };

    /// <summary>What a played record holds was earned first: a record read without its check value (a cloud load's) must be one play reaches.</summary>
    public static void AsEarned(DataManager dm)
    {
        dm.m_nAccGold = Math.Max(dm.m_nAccGold, dm.m_nGold);
        dm.m_nAccMagicStone = Math.Max(dm.m_nAccMagicStone, Math.Max(dm.m_nMagicStone, dm.m_nBuyAccMagicStone));
    }
}

public sealed class RecordingPopups : IBattlePopups
{
    public readonly List<(DefineEnum.PopupType Type, object? Argument)> Opened = new();
    public readonly List<string> Texts = new();
    public readonly List<string> Toasts = new();
    public bool Open_ { get; set; }
    public bool AnyOpen => Open_;
    public bool AndroidBackKeyPopupCheck() { Open_ = false; return true; }
    public void Open(DefineEnum.PopupType type, object? argument = null) => Opened.Add((type, argument));
    public void OpenText(string text, DefineEnum.PopupAddType addType = DefineEnum.PopupAddType.Push) => Texts.Add(text);
    public void CloseAllPopup() { }
    public void CreateToast(string text, bool bottom) => Toasts.Add(text);
    public void PopupSetting() { }
}

public sealed class RecordingMusic : IBattleMusic
{
    public readonly List<string> Played = new();
    public void PlayBGM(string name, float volume) => Played.Add(name);
    public void StopBGM() { }
    public void PlayAfterStop(string name, bool loop, float volume, float pitch, float completeTime) => Played.Add(name);
}

public sealed class RecordingSounds : IBattleSounds
{
    public readonly List<string> Played = new();
    public void PlaySound(string name) => Played.Add(name);
    public void PlayAfterFadeOutStop(string name, bool loop, float volume, float pitch, float stopAfter) => Played.Add(name);
    public int Count(string name) => Played.Count(p => p == name);
}

public sealed class RecordingTutorial : ITutorial, ITutorialSteps, IBattleTutorial
{
    public readonly List<string> Calls = new();
    public bool TutorialFlag { get; set; }
    public void WaitNextStartTutorial(float time, int step) => Calls.Add("wait " + step);
    public void startTutorial(int step) => Calls.Add("start " + step);
    public void endTutorial() => Calls.Add("end");
    public void MoveCharacter() => Calls.Add("character");
    public void MoveEquipment() => Calls.Add("equipment");
    public void FirstStageRewardTaken() => Calls.Add("first stage reward");
}

/// <summary>A game server stand-in: the answers are chosen by the test, the requests recorded.</summary>
public sealed class ScriptedServer : IBattleServer
{
    public readonly List<string> Posts = new();
    public readonly Dictionary<string, (int Code, string? Json)> Answers = new();

    private void Answer(string key, Action<int, string?>? answer)
    {
        Posts.Add(key);
        var (code, json) = Answers.TryGetValue(key, out var a) ? a : (-1, null);
        answer?.Invoke(code, json);
    }

    public void PostGame(string path, Action<int, string?>? answer) => Answer(path, answer);
    public void PostCoupon(string code, Action<int, string?>? answer) => Answer("sign/coupon " + code, answer);
    public void PostRanking(string uuid, int score, Action<int, string?>? answer) => Answer("normal2 " + score, answer);
}
