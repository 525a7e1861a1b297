using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQ.Patten;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>
/// The view switcher of scene "Main": it shows the title view when the scene starts and switches
/// to the game view, at once or behind the loading object, waiting until the game view has
/// initialised. It owns the full-screen objects shown over the views: the loading object, the
/// sliding two-panel cover with its own timed sequence, the touch blocker and the indicator
/// background that the game state's touch block raises.
/// </summary>
public sealed class TQSceneManager : Component
{
    public delegate void CallbackDelegate();

    /// <summary>Seconds the cover stays closed before and after the load callback, and before the finished callback.</summary>
    public const float CoverClosedSeconds = 0.6f;
    public const float CoverOpenSeconds = 0.5f;

    /// <summary>The pictures the cover panels can show, by <see cref="loadingWallSetting"/>'s argument.</summary>
    public static readonly string[] WallPictures = ["loading_dungeon", "loading_town", "loading_world"];

    private static TQSceneManager? _instance;

    static TQSceneManager() => EngineCore.ResetHooks += () => _instance = null;

    public static TQSceneManager instance => PersistentInstance.Get(ref _instance, "TQSceneManager");

    /// <summary>The game view.</summary>
    public SceneBase? GameScene;
    /// <summary>The title view.</summary>
    public SceneBase? TitleScene;
    /// <summary>The views by <see cref="DefineEnum.SceneType"/>: the title, then the game view; read for their initialisation flag.</summary>
    public SceneBase?[] SceneBases = new SceneBase?[2];
    public UISprite?[] LoadingBackgrounds = new UISprite?[2];
    public DataManager? DM;
    public DefineEnum.LoadingState eLoadState = Cinder.Game.State.DefineEnum.LoadingState.None;
    public DefineEnum.LoadingState eMoveDungeonState = Cinder.Game.State.DefineEnum.LoadingState.None;
    public SceneObject? TouchBlockingObject;
    public SceneObject? SceneLoadingObject;
    public SceneObject? LoadingParentObject;
    public UITweenPosition?[] LoadingTweenPos = new UITweenPosition?[2];
    public CallbackDelegate? mLoadDelegate;
    public CallbackDelegate? mFinishedDelegate;
    public float moveTime;
    public SceneObject? IndicatorBackground;

    protected override void OnCreate()
    {
        DM = DataManager.instance;
        DM.TouchBlockChanged += OnTouchBlock;
        DM.BusyIndicatorRequested += OnBusy;
        SceneChange(DefineEnum.SceneType.Title, false);
    }

    protected override void OnDestroy()
    {
        if (DM == null) return;
        DM.TouchBlockChanged -= OnTouchBlock;
        DM.BusyIndicatorRequested -= OnBusy;
    }

    private void OnTouchBlock(bool block, bool indicator)
    {
        TouchBlockingObject?.SetActive(block);
        IndicatorBackground?.SetActive(indicator);
    }

    private static void OnBusy() => Indicator.SetIndicator(true);

    /// <summary>Records the view to show and switches to it, at once or over the next frames behind the loading object.</summary>
    public void SceneChange(DefineEnum.SceneType type, bool loadingFlag)
    {
        (DM ?? DataManager.instance).mSceneState = type;
        if (loadingFlag)
        {
            eLoadState = Cinder.Game.State.DefineEnum.LoadingState.LoadScreenFadeIn;
            return;
        }
        ApplyView(type);
    }

    private void ApplyView(DefineEnum.SceneType type)
    {
        if (type == Cinder.Game.State.DefineEnum.SceneType.Game)
        {
            TitleScene?.SceneObject.SetActive(false);
            GameScene?.SceneObject.SetActive(true);
        }
        else if (type == Cinder.Game.State.DefineEnum.SceneType.Title)
        {
            TitleScene?.SceneObject.SetActive(true);
        }
    }

    protected override void OnUpdate()
    {
        StepViewSwitch();
        StepCover();
    }

    private void StepViewSwitch()
    {
        switch (eLoadState)
        {
            case DefineEnum.LoadingState.LoadScreenFadeIn:
                SceneLoadingObject?.SetActive(true);
                eLoadState = Cinder.Game.State.DefineEnum.LoadingState.Loading;
                break;
            case DefineEnum.LoadingState.Loading:
                var type = (DM ?? DataManager.instance).mSceneState;
                ApplyView(type);
                int index = (int)type;
                if (index >= 0 && index < SceneBases.Length && SceneBases[index] is { mInitFlag: true })
                    eLoadState = Cinder.Game.State.DefineEnum.LoadingState.LoadScreenFadeOut;
                break;
        }
    }

    private void StepCover()
    {
        moveTime += Time.DeltaTime;
        switch (eMoveDungeonState)
        {
            case DefineEnum.LoadingState.LoadScreenFadeIn:
                if (moveTime < CoverClosedSeconds) return;
                moveTime = 0;
                eMoveDungeonState = Cinder.Game.State.DefineEnum.LoadingState.Loading;
                mLoadDelegate?.Invoke();
                break;
            case DefineEnum.LoadingState.Loading:
                if (moveTime < CoverClosedSeconds) return;
                moveTime = 0;
                eMoveDungeonState = Cinder.Game.State.DefineEnum.LoadingState.LoadScreenFadeOut;
                break;
            case DefineEnum.LoadingState.LoadScreenFadeOut:
                SetPanelStarts(closing: true);
                PlayPanels(false);
                eMoveDungeonState = Cinder.Game.State.DefineEnum.LoadingState.Complete;
                moveTime = 0;
                break;
            case DefineEnum.LoadingState.Complete:
                if (moveTime < CoverOpenSeconds || mFinishedDelegate == null) return;
                var finished = mFinishedDelegate;
                mFinishedDelegate = null;
                moveTime = 0;
                eMoveDungeonState = Cinder.Game.State.DefineEnum.LoadingState.None;
                finished();
                break;
        }
    }

    private float PanelWidth(int i) => LoadingTweenPos[i]?.GetComponent<UIWidget>()?.Width ?? 0f;

    // The left panel slides between two of its widths left of the centre and one; the right one
    // starts just past the right edge and ends where it was authored.
    private void SetPanelStarts(bool closing)
    {
        if (LoadingTweenPos[0] is { } left)
        {
            float w0 = PanelWidth(0);
            left.From = new Vector3(-2 * w0, 0, 0);
            if (closing) left.To = new Vector3(-w0, 0, 0);
        }
        if (LoadingTweenPos[1] is { } right) right.From = new Vector3(PanelWidth(1) + 1, 0, 0);
    }

    private void PlayPanels(bool forward)
    {
        foreach (var t in LoadingTweenPos) t?.Play(forward);
    }

    /// <summary>Runs the cover sequence: it closes, <paramref name="loadMethod"/> runs, it opens, <paramref name="finishedMetod"/> runs.</summary>
    public void ChangeView(CallbackDelegate? loadMethod, CallbackDelegate? finishedMetod)
    {
        mLoadDelegate = loadMethod;
        mFinishedDelegate = finishedMetod;
        SetPanelStarts(closing: true);
        PlayPanels(true);
        LoadingParentObject?.SetActive(true);
        eMoveDungeonState = Cinder.Game.State.DefineEnum.LoadingState.LoadScreenFadeIn;
        moveTime = 0;
    }

    /// <summary>One second after it starts, slides the cover's panels open.</summary>
    public IEnumerator FadeOutLoadingPage()
    {
        yield return new WaitSeconds(1f);
        if (LoadingTweenPos[0] is { } left) left.From = new Vector3(-PanelWidth(0), 0, 0);
        if (LoadingTweenPos[1] is { } right) right.From = new Vector3(PanelWidth(1) + 1, 0, 0);
        PlayPanels(false);
    }

    /// <summary>Both cover panels show picture 0 (dungeon), 1 (town) or 2 (world); other values change nothing.</summary>
    public void loadingWallSetting(int select)
    {
        if (select < 0 || select >= WallPictures.Length) return;
        foreach (var s in LoadingBackgrounds)
            if (s != null) s.SpriteName = WallPictures[select];
    }
}
