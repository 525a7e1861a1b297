using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>
/// The road from launch to play driven headless at 60 frames a second: the real scenes "Logo",
/// "Main" and "Title" on the project's built tables and art, with a device bridge, platform
/// sign-in and game-server registration the test scripts.
/// </summary>
public sealed class FlowWorld : IDisposable
{
    public readonly HeadlessEngine Engine;
    public readonly ScriptedBridge Bridge = new();
    public readonly ScriptedPlatform Platform = new();
    public readonly ScriptedSignIn SignIn = new();
    private readonly string _language = Application.SystemLanguage;

    public FlowWorld(string systemLanguage = "en-US", int? storedLanguage = null, string? dataFolder = null)
    {
        Engine = new HeadlessEngine();
        if (dataFolder != null) Application.DataFolder = dataFolder;
        Application.SystemLanguage = systemLanguage;
        if (storedLanguage is { } stored) Prefs.SetInt(TQTextLanguage.TextManager.LanguagePreference, stored);
        MonsterTemplates.EnsureRegistered(replace: true);
        TestPopups.Register();
        Rng.Seed(5);
        TitleServices.Native = Bridge;
        TitleServices.Platform = Platform;
        TitleServices.SignIn = SignIn;
        FlowScenes.Register();
    }

    public DataManager Dm => DataManager.instance;
    public TitleScene Title => FlowScenes.Title!;
    public TitleTemplate View => Title.View!;
    public long Frame => Engine.Backend.Frames;

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Steps until the condition holds and returns the frames it took; -1 when it did not within <paramref name="max"/>.</summary>
    public int StepUntil(Func<bool> condition, int max = 3000)
    {
        for (int i = 0; i <= max; i++)
        {
            if (condition()) return i;
            Engine.Step(1);
        }
        return -1;
    }

    /// <summary>Launches at scene "Logo" and steps until the title view has run its start-up.</summary>
    public void ToTitle()
    {
        Scenes.Load(LogoManager.SceneName);
        if (StepUntil(() => FlowScenes.Title is { mInitFlag: true } t && Scenes.ActiveScene == DataManager.MainSceneName) < 0)
            throw new InvalidOperationException("the title view did not start");
    }

    /// <summary>
    /// A finger on the start button's centre (TOUCH TO START) of the title on screen (scene "Main"'s,
    /// else the stand-alone title scene's), pressed and lifted in the next frame, whether the button
    /// is shown or not.
    /// </summary>
    public void TapStart()
    {
        var view = FlowScenes.Title?.View ?? SceneObject.FindObjectOfType<TitleManager>()?.View
            ?? throw new InvalidOperationException("no title on screen");
        Engine.Backend.Tap(HeadlessEngine.DesignCentre(view.TouchSprite));
    }

    public void Back() => Engine.Backend.Back();

    public int TitleStartSounds => Cinder.Engine.Audio.AudioSystem.Recorder!.Calls.Count(c =>
        c.Kind == Cinder.Engine.Audio.AudioCallKind.Play && c.Clip == TQSound.SoundTable.Rows[(int)TQSound.eSound.TItleStart].Path);

    public void Dispose()
    {
        Application.SystemLanguage = _language;
        TitleServices.Restore();
        Engine.Dispose();
    }
}

/// <summary>A device bridge that answers on a thread of its own after a delay, or never.</summary>
public sealed class ScriptedBridge : INativeBridge
{
    public int? DelayMs = 0;
    public string Country = "NZ", Token = "token-1";
    public readonly List<Thread> Threads = new();

    public void GetCountry(Action<string> answer) => Answer(() => answer(Country));
    public void GetPushToken(Action<string> answer) => Answer(() => answer(Token));

    private void Answer(Action a)
    {
        if (DelayMs is not { } delay) return;
        var t = new Thread(() => { if (delay > 0) Thread.Sleep(delay); a(); }) { IsBackground = true };
        Threads.Add(t);
        t.Start();
    }

    public void Join() { foreach (var t in Threads) t.Join(); }
}

public sealed class ScriptedPlatform : IPlatformSignIn
{
    public bool CompletesAtOnce = true;
    public int Logins;
    public bool m_bConnectCompleteFlag { get; set; }
    public bool m_bLoginFlag => false;

    public void Login(DefineEnum.SocialType type)
    {
        Logins++;
        if (CompletesAtOnce) m_bConnectCompleteFlag = true;
    }
}

/// <summary>The registration request: answered at once as without network, held until the test answers, or answered "update required".</summary>
public sealed class ScriptedSignIn : ISignInRequest
{
    public enum Mode { Offline, Hold, UpdateRequired }
    public Mode Answer = Mode.Offline;
    public readonly List<long> SentAtFrames = new();
    public readonly List<(string Country, string Token)> SentWith = new();
    private Action<bool>? _held;

    public void Send(Action<bool>? callback)
    {
        SentAtFrames.Add(Time.FrameCount);
        var dm = DataManager.instance;
        SentWith.Add((dm.mCountryCode, dm.m_strToken));
        switch (Answer)
        {
            case Mode.Offline: dm.bSignFlag = true; callback?.Invoke(false); break;
            case Mode.UpdateRequired: callback?.Invoke(true); break;
            case Mode.Hold: _held = callback; break;
        }
    }

    public void Release()
    {
        DataManager.instance.bSignFlag = true;
        var c = _held;
        _held = null;
        c?.Invoke(false);
    }
}
