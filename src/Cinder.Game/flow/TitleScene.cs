using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQSound;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Flow;

/// <summary>
/// The answers of the device bridge as the main thread sees them: each handler stores its string
/// first and raises its flag after, so a raised flag always comes with its string.
/// </summary>
public static class NativeAnswers
{
    private static volatile bool _country, _token;

    static NativeAnswers() => EngineCore.ResetHooks += () => _country = _token = false;

    public static bool mCountryCodeFlag { get => _country; set => _country = value; }
    public static bool mGCMInitFlag { get => _token; set => _token = value; }
}

/// <summary>
/// The title view of scene "Main": the title art for the language and the title music, the
/// device's country and push token, the shared templates, the game state with its tables and
/// save, the platform sign-in and the device registration with the game server; then the
/// breathing start button, whose tap switches to the game view behind the loading curtain.
/// </summary>
public sealed class TitleScene : SceneBase
{
    public const float SignInWaitSeconds = 10f;
    public const float LoadingBarDelay = 1f;
    public const float SwitchDelay = 3f;
    public const float BreathSeconds = 1.5f;
    public const float TouchArtScale = 1.2f;

    public TitleTemplate? View;
    public DefineEnum.VerificationState mVerificationState = Cinder.Game.State.DefineEnum.VerificationState.None;
    public float waitTime;
    public int ScreenRectBackup;
    public bool popupInit;
    public bool NextSceneFlag;

    /// <summary>The start button has been shown to the player.</summary>
    public bool ButtonShown { get; private set; }

    private DataManager DM => DataManager.instance;

    public override void AwakeInitialize() => View = TitleTemplate.Build(SceneObject, TouchNextScene);

    public override void Initialize()
    {
        var v = View!;
        Time.TargetFrameRate = 60;
        var texts = TQTextLanguage.TextManager.instance;
        texts.SetFont(v.WarningMessageLabel);
        texts.SetFont(v.BackupStartButtonLabel);
        v.WarningMessageLabel.Text = texts.GetText(TextKeys.Popup_ExitTitle);
        texts.SetFont(v.StartLabel);
        v.StartLabel.Text = texts.GetText(TextKeys.TitleStartText);

        SetTitleArt(v, DM.m_eCountryCode, 1f, standAlone: false);

        SoundManager.instance.Initialize();
        SoundManager.instance.PlayBGM(eSound.TitleBGM, 0.5f);

        PlaceLoadingRunner(v);

        TitleServices.Native.GetCountry(OnCountry);
        TitleServices.Native.GetPushToken(OnPushToken);

        Log.Info("TarquellGames Title Start");
        ResourceManager.GetInstance().GeneralResourceLoad();
        Log.Info("TarquellGames Title Start2");
        DM.DataAllReset();
        Log.Info("TarquellGames Title Start3");
        LoadBreakdown.Restart();
        DM.LocalDataRead();
        Log.Info("TarquellGames Title Start4");
        LoadBreakdown.Restart();
        var saveClock = System.Diagnostics.Stopwatch.StartNew();
        DM.ReadDataFile(false, null);
        double saveMs = saveClock.Elapsed.TotalMilliseconds;
        KeepAnswers();
        Log.Info(FormattableString.Invariant($"TarquellGames Title data: texts {DM.TextReadMs:F1} ms ({DM.TextEntriesRead} entries), tables {DM.TableReadMs:F1} ms ({LocalDataTable.RowsRead} rows), save {saveMs:F1} ms ({DM.LastLoadOutcome}, wave {DM.m_nLastPlayWave})"));
        if (LoadBreakdown.Enabled) Log.Info("TarquellGames Title data breakdown: " + LoadBreakdown.Take());
        Log.Info("TarquellGames Title Start5");
        DM.ScreenSize = new Vector2(v.ScreenRect.Width, v.ScreenRect.Height);
        ScreenRectBackup = v.ScreenRect.Width;
        StartRoutine(SizeRefresh());
        Log.Info("TarquellGames Title Start6");
        TitleServices.Platform.Login(DefineEnum.SocialType.GooglePlay);
        Log.Info("TarquellGames Title Start7");
        mVerificationState = Cinder.Game.State.DefineEnum.VerificationState.UserToken;
        waitTime = SignInWaitSeconds;
    }

    /// <summary>
    /// The title and touch art for a language: Korean keeps the template's art, the others get
    /// their own at sheet size; the title art at its point times <paramref name="titleScale"/> and
    /// the screen ratio, the touch art of the other languages (or of every language on the
    /// stand-alone screen) enlarged as well.
    /// </summary>
    public static void SetTitleArt(TitleTemplate v, DefineEnum.TQCountryCode language, float titleScale, bool standAlone)
    {
        bool korean = language == Cinder.Game.State.DefineEnum.TQCountryCode.KR;
        if (!korean)
        {
            v.TitleSprite.SpriteName = TitleTemplate.TitleArtSprite;
            v.TitleSprite.MakePixelPerfect();
            v.TouchSprite.SpriteName = TitleTemplate.TouchArtSprite;
            v.TouchSprite.MakePixelPerfect();
        }
        var u = Util.instance;
        v.TitleSprite.Transform.LocalPosition = u.UserToUiPosition(TitleTemplate.TitlePoint);
        v.TouchSprite.Transform.Position = u.UserToUiPosition(TitleTemplate.TouchPoint);
        TitleTemplate.ScaleSize(v.TitleSprite, titleScale * u.FixedRatio);
        if (!korean) TitleTemplate.ScaleSize(v.TouchSprite, TouchArtScale * u.FixedRatio);
        else if (standAlone) TitleTemplate.ScaleSize(v.TouchSprite, u.FixedRatio);
    }

    /// <summary>The runner starts just left of the bar's left end, and its tween from there.</summary>
    public static void PlaceLoadingRunner(TitleTemplate v)
    {
        var start = new Vector3(-v.LoadingBar.Width / 2f - v.LoadingCharSprite.Width / 2f, 0, 0);
        v.LoadingCharSprite.Transform.LocalPosition = start;
        v.LoadingSpriteTweenPos.From = start;
    }

    // The answers as they came: the state's reset above must not lose an answer that was quicker.
    private volatile string? _country, _token;

    private void KeepAnswers()
    {
        if (_country is { } c) DM.mCountryCode = c;
        if (_token is { } t)
        {
            DM.m_strToken = t;
            DM.m_GCMTokenCallbackFlag = true;
        }
    }

    // Both answers come on the bridge's own thread: the string first, the flag after.
    private void OnCountry(string country)
    {
        _country = country ?? "";
        DM.mCountryCode = country ?? "";
        Log.Info("TarquellGames Country : " + country);
        NativeAnswers.mCountryCodeFlag = true;
    }

    private void OnPushToken(string token)
    {
        Log.Info("TarquellGames Push token : " + token);
        _token = token ?? "";
        DM.m_strToken = token ?? "";
        DM.m_GCMTokenCallbackFlag = true;
        NativeAnswers.mGCMInitFlag = true;
    }

    public override void Process()
    {
        if (!popupInit)
        {
            TQPopup.PopupManager.instance.PopupSetting();
            popupInit = true;
            TellAboutStoredState();
        }

        if (Input.BackPressed)
        {
            if (DM.mTouchBlockFlag) return;
            TQPopup.PopupManager.instance.AndroidBackKeyPopupCheck();
        }

        if (mVerificationState != Cinder.Game.State.DefineEnum.VerificationState.UserToken) return;
        waitTime -= Time.DeltaTime;
        bool answered = NativeAnswers.mGCMInitFlag && NativeAnswers.mCountryCodeFlag && TitleServices.Platform.m_bConnectCompleteFlag;
        if (!answered && waitTime > 0) return;

        if (!answered) Log.Info("TarquellGames Title: no full answer within 10 s; signing in with what has arrived");
        DM.TouchBlock(true, true);
        mVerificationState = Cinder.Game.State.DefineEnum.VerificationState.RegistUUID;
        TitleServices.SignIn.Send(serverRegistUUIDCallback);
    }

    public override void LateProcess() { }

    /// <summary>
    /// What the load found that the player must know: broken game data (the start button never
    /// comes), or a stored record that could not be read.
    /// </summary>
    private void TellAboutStoredState()
    {
        if (!DM.TablesUsable)
        {
            Log.Error("TarquellGames Title: the game data is damaged or missing; the game view is not started");
            var message = TQTextLanguage.TextManager.GameDataDamagedMessage();
            TQPopup.PopupManager.instance.CreateTextPopup(message, true, DefineEnum.PopupAddType.Overlap);
            if (View is { } v) v.WarningMessageLabel.Text = message; // stays once the box is closed
            return;
        }
        DM.ShowPendingLoadNotice();
    }

    /// <summary>The end of the sign-in request, whatever its outcome.</summary>
    public void serverRegistUUIDCallback(bool result)
    {
        DM.TouchBlock(false, false);
        if (!DM.TablesUsable) return; // no way into a game that cannot be kept
        StartRoutine(StartButton(View!, () => ButtonShown = true));
    }

    /// <summary>
    /// The start button: hidden until the player may go in, then breathing: wider and lower for
    /// 1.5 s, narrower and taller for 1.5 s, on a clock of one fixed step per frame.
    /// </summary>
    public static IEnumerator StartButton(TitleTemplate v, Action? shown = null)
    {
        v.ButtonSprite.SetActive(false);
        v.ButtonCollider.SetActive(false);
        bool widening = true;
        float clock = 0;
        while (!DataManager.instance.bSignFlag) yield return null;
        v.ButtonSprite.SetActive(true);
        v.ButtonCollider.SetActive(true);
        shown?.Invoke();
        var t = v.ButtonSprite.Transform;
        while (true)
        {
            clock += Time.FixedDeltaTime;
            float b = clock / BreathSeconds * 0.1f;
            if (widening)
            {
                t.LocalScale = new Vector3(1 + b, 1.1f - b, 1);
                if (clock >= BreathSeconds) { clock = 0; t.LocalScale = new Vector3(1.1f, 1, 1); widening = false; }
            }
            else
            {
                t.LocalScale = new Vector3(1.1f - b, 1 + b, 1);
                if (clock >= BreathSeconds) { clock = 0; t.LocalScale = new Vector3(1, 1.1f, 1); widening = true; }
            }
            yield return null;
        }
    }

    /// <summary>The start button's tap: once per view.</summary>
    public void TouchNextScene()
    {
        if (NextSceneFlag || !DM.TablesUsable) return;
        var v = View!;
        Join(v);
        StartRoutine(LoadGameScene());
        NextSceneFlag = true;
        v.ButtonSprite.SetActive(false);
    }

    /// <summary>The tap's sound and the creature's change from idle to joining.</summary>
    public static void Join(TitleTemplate v)
    {
        SoundManager.instance.SoundPlay(eSound.TItleStart);
        v.ZombieMainJoin.SceneObject.SetActive(true);
        v.ZombieMainJoin.ResetToBeginning();
        v.ZombieMainJoin.PlayForward();
        v.ZombieMainIdle.SceneObject.SetActive(false);
    }

    /// <summary>Counts <paramref name="seconds"/> of scaled frame time, from the next frame on.</summary>
    public static IEnumerator Count(float seconds)
    {
        float count = 0;
        while (count < seconds)
        {
            yield return null;
            count += Time.DeltaTime;
        }
    }

    /// <summary>The loading bar after 1 s, the switch to the game view 3 s later.</summary>
    public IEnumerator LoadGameScene()
    {
        yield return Count(LoadingBarDelay);
        ShowLoadingBar(View!);
        yield return Count(SwitchDelay);
        DM.ScreenSize = new Vector2(View!.ScreenRect.Width, View.ScreenRect.Height);
        DM.Storyinitialize();
        TQSceneManager.instance.SceneChange(DefineEnum.SceneType.Game, true);
    }

    public static void ShowLoadingBar(TitleTemplate v)
    {
        v.LoadinSprite.SetActive(true);
        v.LoadingSpriteTweenPos.ResetToBeginning();
        v.LoadingSpriteTweenPos.PlayForward();
    }

    /// <summary>Follows the screen rectangle's width: a change updates the screen size and lifts the cover.</summary>
    public IEnumerator SizeRefresh()
    {
        var v = View!;
        while (true)
        {
            if (v.ScreenRect.Width != ScreenRectBackup)
            {
                DM.ScreenSize = new Vector2(v.ScreenRect.Width, v.ScreenRect.Height);
                v.ScreenCheckObject.SetActive(false);
                ScreenRectBackup = v.ScreenRect.Width;
            }
            yield return null;
        }
    }
}
