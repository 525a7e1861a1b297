using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using TQPopup;
using TQSound;
using Cinder.Game.Presentation;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Flow;

/// <summary>
/// A title screen for a title scene of its own: the title art and music, then, 7 s after it
/// starts, the platform sign-in and the device registration; the breathing start button loads
/// scene "Main" in the background. It loads no tables or save of its own, and the back key with
/// nothing open asks whether to quit.
/// </summary>
public sealed class TitleManager : Component
{
    public const string SceneName = "Title";
    public const float SignInDelay = 7f;
    public const float TitleArtScale = 1.3f;
    public const string UuidPreference = "UUID";

    public TitleTemplate? View;
    public bool NextSceneFlag;
    public float delayTime;
    public bool pathComplete;

    /// <summary>The running load of scene "Main" (null before it starts).</summary>
    public SceneLoadOperation? Loading { get; private set; }

    public static void Register() => Scenes.Register(SceneName, Build);

    private static void Build()
    {
        RenderSystem.ClearColor = UIBuild.Ink;
        var o = new SceneObject("TitleManager");
        o.AddComponent<TitleManager>();
        PresentationLayer.Build(FlowScenes.PresentationRoot(), null, null);
    }

    protected override void OnCreate() => View = TitleTemplate.Build(SceneObject, TouchNextScene);

    protected override void OnStart()
    {
        var v = View!;
        v.ScreenCheckObject.SetActive(false); // this screen does not follow the screen's width
        var texts = TQTextLanguage.TextManager.instance;
        texts.SetFont(v.WarningMessageLabel);
        texts.SetFont(v.BackupStartButtonLabel);
        v.BackupStartButtonLabel.Text = texts.GetText(TextKeys.BackUpFileLoadButtonText);
        v.WarningMessageLabel.Text = texts.GetText(TextKeys.Popup_ExitTitle);
        texts.SetFont(v.StartLabel);
        v.StartLabel.Text = texts.GetText(TextKeys.TitleStartText);
        TitleScene.SetTitleArt(v, DataManager.instance.m_eCountryCode, TitleArtScale, standAlone: true);
        SoundManager.instance.Initialize();
        SoundManager.instance.PlayBGM(eSound.TitleBGM, 0.5f);
        delayTime = 0;
        TitleScene.PlaceLoadingRunner(v);
    }

    protected override void OnUpdate()
    {
        if (Input.BackPressed)
        {
            if (Indicator.m_bIndicatorFlag) return;
            var popups = TQPopup.PopupManager.instance;
            if (!popups.AndroidBackKeyPopupCheck())
            {
                if (popups.CreatePopup<PopupBase>(DefineEnum.PopupType.ExitPopup) == null)
                    Log.Warn("TarquellGames Title: the exit dialog is not available");
            }
        }

        delayTime += Time.DeltaTime;
        if (delayTime >= SignInDelay && !pathComplete) SignIn();
    }

    /// <summary>The sign-in sequence, once.</summary>
    private void SignIn()
    {
        pathComplete = true;
        TQPopup.PopupManager.instance.PopupSetting();
        SoundManager.instance.Initialize();
        SoundManager.instance.PlayBGM(eSound.TitleBGM, 0.5f);
        TitleServices.Platform.Login(DefineEnum.SocialType.GooglePlay);
        var dm = DataManager.instance;
        dm.bSignFlag = false;
        StartRoutine(TitleScene.StartButton(View!));
        dm.UniqueID = Prefs.GetString(UuidPreference, "");
        TitleServices.SignIn.Send(null);
    }

    public void TouchNextScene()
    {
        if (NextSceneFlag) return;
        var v = View!;
        TitleScene.Join(v);
        v.ButtonSprite.SetActive(false);
        StartRoutine(LoadGameScene());
        NextSceneFlag = true;
    }

    public IEnumerator LoadGameScene()
    {
        yield return TitleScene.Count(TitleScene.LoadingBarDelay);
        TitleScene.ShowLoadingBar(View!);
        yield return TitleScene.Count(TitleScene.SwitchDelay);
        Loading = Scenes.LoadAsync(DataManager.MainSceneName);
        while (!Loading.IsDone) yield return null;
    }
}
