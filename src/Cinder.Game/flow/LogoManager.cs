using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Flow;

/// <summary>
/// Scene "Logo", the first scene of a launch and of every restart: it fixes the display settings,
/// loads the text table and activates the player's language, shows the company logo for about two
/// seconds and then loads scene "Main" in the background.
/// </summary>
public sealed class LogoManager : Component
{
    public const string SceneName = "Logo";

    /// <summary>Waits of the logo sequence, in seconds of scaled time.</summary>
    public const float LeadIn = 0.5f, ShowTime = 1.5f, FadeOutTime = 0.1f, SpinnerLead = 0.1f;
    public const float FadeInDuration = 0.2f, FadeOutDuration = 0.1f;

    /// <summary>Screens this wide or wider are set to this width, keeping their shape.</summary>
    public const int CapWidth = 720;

    public UITweenAlpha? LogoAlpha;
    public UITweenScale? LogoScale;
    public SceneObject? LoadingSprite;
    public bool m_bIsLoading;

    /// <summary>The running load of scene "Main" (null before it starts).</summary>
    public SceneLoadOperation? Loading { get; private set; }

    /// <summary>Raised when the logo routine starts (tests count it).</summary>
    public int LogoStarts { get; private set; }

    public static void Register() => Scenes.Register(SceneName, Build);

    private static void Build()
    {
        RenderSystem.ClearColor = UIBuild.Ink;
        var root = UIRoot.Create("LogoRoot");
        var ui = UIBuild.Child(root.SceneObject, "LogoPanel");
        UIBuild.Panel(ui, 0, 3000);
        var atlas = UIAtlas.Load(TitleTemplate.Atlas);
        UIBuild.Sprite(ui, "Back", null, Screen.DesignWidth + 400, Screen.DesignHeight + 400, 0, color: UIBuild.Ink);

        var logoObject = UIBuild.Child(ui, "Logo", new Vector3(0, 60, 0));
        UIBuild.Panel(logoObject, 0, 3001).Alpha = 0f; // the group's alpha, faded by the tween
        var logo = UIBuild.Child(logoObject, "Emblem").AddComponent<UISprite>();
        logo.Atlas = atlas;
        logo.SpriteName = "logo_company";
        logo.SetSize(320, 320);
        logo.Depth = 2;
        var maker = UIBuild.Label(logoObject, "Maker", "TarquellGames", 44, 520, 70, 3, UIBuild.Cream, new Vector3(0, -215, 0));
        maker.Effect = UILabelEffect.Shadow;
        maker.EffectColor = Color.FromBytes(0xb2, 0x3a, 0x2f);
        var alpha = logoObject.AddComponent<UITweenAlpha>();
        alpha.From = 0f;
        alpha.To = 1f;
        alpha.Enabled = false;
        var scale = logoObject.AddComponent<UITweenScale>();
        scale.From = new Vector3(0.7f, 0.7f, 1f);
        scale.To = Vector3.One;
        scale.Method = UITweenMethod.EaseOut;
        scale.Enabled = false;
        logoObject.Transform.LocalScale = scale.From;

        var spinner = UIBuild.Sprite(ui, "LoadingSprite", null, 72, 72, 4, new Vector3(0, -480, 0));
        spinner.Atlas = atlas;
        spinner.SpriteName = "loading_spinner";
        var spin = spinner.SceneObject.AddComponent<UITweenRotation>();
        spin.From = 0;
        spin.To = -360;
        spin.Duration = 1f;
        spin.Style = UITweenStyle.Loop;
        spinner.SceneObject.SetActive(false);

        var manager = new SceneObject("LogoManager").AddComponent<LogoManager>();
        manager.LogoAlpha = alpha;
        manager.LogoScale = scale;
        manager.LoadingSprite = spinner.SceneObject;
    }

    /// <summary>The resolution cap: at least 720 wide becomes 720 by the height at that width (single precision, truncated); narrower stays.</summary>
    public static (int Width, int Height) CappedResolution(int width, int height)
    {
        if (width < CapWidth || width <= 0) return (width, height);
        float ratio = (float)CapWidth / width;
        return (CapWidth, (int)(ratio * height));
    }

    protected override void OnStart()
    {
        Time.TargetFrameRate = 60;
        Screen.KeepAwake = true;
        Log.Info("size : " + Screen.Width);
        if (Screen.Width >= CapWidth)
        {
            var (w, h) = CappedResolution(Screen.Width, Screen.Height);
            Screen.SetResolution(w, h);
        }
        m_bIsLoading = false;

        var dm = DataManager.instance;
        SaveCryptoWarmUp.Start();
        ApplyStoredLanguage(dm);
        dm.ReadTextData();
        LoadLanguageData();
        TQTextLanguage.TextManager.instance.TextInitialize();
    }

    /// <summary>Copies the stored language into the game state; the stored choice counts only when it names one of the six languages.</summary>
    public long LoadLanguageData()
    {
        ApplyStoredLanguage(DataManager.instance);
        return 0;
    }

    private static void ApplyStoredLanguage(DataManager dm)
    {
        if (!Prefs.HasKey(TQTextLanguage.TextManager.LanguagePreference)) return;
        int stored = Prefs.GetInt(TQTextLanguage.TextManager.LanguagePreference);
        if (stored >= (int)DefineEnum.TQCountryCode.US && stored <= (int)DefineEnum.TQCountryCode.TW)
            dm.m_eCountryCode = (DefineEnum.TQCountryCode)stored;
        else
            Log.Warn($"TarquellGames Stored language {stored} is not one of the six; the system language is used");
    }

    protected override void OnLateUpdate()
    {
        if (m_bIsLoading) return;
        m_bIsLoading = true;
        StartRoutine(LogoPlay());
    }

    /// <summary>The logo sequence: a pause, fade and scale in, hold, fade out, the spinner, then the load.</summary>
    public IEnumerator LogoPlay()
    {
        LogoStarts++;
        yield return new WaitSeconds(LeadIn);
        if (LogoAlpha != null) { LogoAlpha.Duration = FadeInDuration; LogoAlpha.PlayForward(); }
        if (LogoScale != null) { LogoScale.Duration = FadeInDuration; LogoScale.PlayForward(); }
        yield return new WaitSeconds(ShowTime);
        if (LogoAlpha != null) { LogoAlpha.Duration = FadeOutDuration; LogoAlpha.PlayReverse(); }
        yield return new WaitSeconds(FadeOutTime);
        LoadingSprite?.SetActive(true);
        yield return new WaitSeconds(SpinnerLead);
        StartRoutine(LoadGameScene());
    }

    /// <summary>Loads scene "Main" in the background, replacing this scene, and waits until it is in.</summary>
    public IEnumerator LoadGameScene()
    {
        Log.Info("TarquellGames Logo: loading scene " + DataManager.MainSceneName);
        Loading = Scenes.LoadAsync(DataManager.MainSceneName);
        while (!Loading.IsDone) yield return null;
    }
}
