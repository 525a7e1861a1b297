using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;
using TQPopup;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

/// <summary>
/// The presentation layers of scene "Main" on a headless engine: a UI root, stand-in title and game
/// views, the view switcher, the popup manager with a few registered test popups, the toast pool,
/// the text manager over the real text table, and the busy spinner.
/// </summary>
public sealed class PresentationWorld : IDisposable
{
    public readonly HeadlessEngine Engine = new();
    public readonly DataManager Dm;
    public readonly UIRoot Root;
    public readonly StandInView Title;
    public readonly StandInView Game;
    public readonly PresentationLayer.Objects Layer;
    private readonly string _language = Application.SystemLanguage;

    /// <summary>With <paramref name="startLanguage"/> the launch's language steps run first, as the logo scene runs them before "Main".</summary>
    public PresentationWorld(string systemLanguage = "en-US", bool startLanguage = false, int? storedLanguage = null)
    {
        Application.SystemLanguage = systemLanguage;
        Dm = DataManager.instance;
        if (storedLanguage is { } stored) Cinder.Engine.Storage.Prefs.SetInt(TQTextLanguage.TextManager.LanguagePreference, stored);
        if (startLanguage) StartLanguage();
        TestPopups.Register();
        DialogTemplates.EnsureRegistered(); // the game's own dialogs for the types the test popups leave free
        TQSound.SoundManager.instance.Initialize(); // as the title and game views do
        Root = UIRoot.Create();
        Title = StandInView.Make("TitleView", active: true);
        Game = StandInView.Make("GameView", active: false);
        Layer = PresentationLayer.Build(Root, Title, Game);
        Engine.Step(); // the popup manager registers its popups on its first frame
    }

    public PopupManager Popups => Layer.Popups;
    public TQSceneManager Scenes => Layer.Scenes;
    public TQTextLanguage.TextManager Texts => TQTextLanguage.TextManager.instance;

    /// <summary>The launch's language steps: the stored choice, the table, the selection.</summary>
    public void StartLanguage()
    {
        if (Cinder.Engine.Storage.Prefs.HasKey(TQTextLanguage.TextManager.LanguagePreference))
            Dm.m_eCountryCode = (DefineEnum.TQCountryCode)Cinder.Engine.Storage.Prefs.GetInt(TQTextLanguage.TextManager.LanguagePreference);
        Dm.ReadTextData();
        Texts.TextInitialize();
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>How often the back-button sound was asked for (the one sound the popups play).</summary>
    public int BackButtonSounds => Cinder.Engine.Audio.AudioSystem.Recorder!.Calls.Count(c =>
        c.Kind == Cinder.Engine.Audio.AudioCallKind.Play && c.Clip == TQSound.SoundTable.Rows[(int)TQSound.eSound.BackButon].Path);

    /// <summary>A design-space point of a widget's centre.</summary>
    public Vector2 DesignPoint(UIWidget w)
    {
        var c = w.WorldCorners;
        var mid = (c[0] + c[2]) / 2;
        return UIRoot.ToolkitToDesign(new Vector2(mid.X, mid.Y));
    }

    public void Dispose()
    {
        Application.SystemLanguage = _language;
        Engine.Dispose();
    }
}

/// <summary>A view that records its hooks; its per-frame hook handles the back key the way the views do.</summary>
public sealed class StandInView : SceneBase
{
    public readonly List<string> Calls = new();
    public int ProcessBeforeInit;
    public int InitializeFrames = 1;
    public int ExitDialogs;

    public static StandInView Make(string name, bool active)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var v = o.AddComponent<StandInView>();
        if (active) o.SetActive(true);
        return v;
    }

    public override void AwakeInitialize() => Calls.Add("Awake");
    public override void EnableProcess() => Calls.Add("Enable");
    public override void DisableProcess() => Calls.Add("Disable");
    public override void Initialize() { Calls.Add("Initialize@" + Time.FrameCount); }
    public override void LateProcess() { }

    public override void Process()
    {
        if (!mInitFlag) ProcessBeforeInit++;
        if (Calls.Count < 200) Calls.Add("Process@" + Time.FrameCount);
        if (Input.BackPressed && !Indicator.m_bIndicatorFlag && !PopupManager.instance.AndroidBackKeyPopupCheck()) ExitDialogs++;
    }
}

/// <summary>Registered test popups: each class bears the name of the popup type it stands for.</summary>
public abstract class TestPopup : PopupBase
{
    public int Created, Enabled_, Disabled, Started, CreateInits;
    public readonly List<string> Events = new();
    protected abstract DefineEnum.PopupAnimationType Kind { get; }

    public override void InitializePopup()
    {
        Created++;
        BindDefaultParts();
        var window = Transform.Find("Window")!.SceneObject;
        m_TweenAlpha = window.GetComponent<UITweenAlpha>();
        m_BackTweenAlpha = BackgroundObject?.GetComponent<UITweenAlpha>();
        MainBackgroundSprite = window.Transform.Find("Frame")!.SceneObject.GetComponent<UISprite>();
        SetAppearAnimationType(Kind);
        OpenAfterDelegate = () => Events.Add("opened");
    }

    public override void EnablePopup() => Enabled_++;
    public override void DisablePopup() => Disabled++;
    public override void StartPopup() => Started++;
    public override void CreateInit() => CreateInits++;
}

public sealed class ExitPopup : TestPopup { protected override DefineEnum.PopupAnimationType Kind => DefineEnum.PopupAnimationType.Scale2; }
public sealed class SelectPopup : TestPopup { protected override DefineEnum.PopupAnimationType Kind => DefineEnum.PopupAnimationType.Scale1; }
public sealed class GotoStorePopup : TestPopup { protected override DefineEnum.PopupAnimationType Kind => DefineEnum.PopupAnimationType.Scale2; }
public sealed class BannerPopup : TestPopup { protected override DefineEnum.PopupAnimationType Kind => DefineEnum.PopupAnimationType.Right; }
public sealed class StoryPopup : TestPopup { protected override DefineEnum.PopupAnimationType Kind => DefineEnum.PopupAnimationType.Left; }

public sealed class HudleRewardPopup : TestPopup, IHudleRewardPopup
{
    public List<HudleRewardInfo>? Shown;
    protected override DefineEnum.PopupAnimationType Kind => DefineEnum.PopupAnimationType.UpDown;
    public void RewardSetting(List<HudleRewardInfo> rewards) => Shown = rewards;
}

public static class TestPopups
{
    public static readonly DefineEnum.PopupType[] Types =
    [
        DefineEnum.PopupType.ExitPopup, DefineEnum.PopupType.SelectPopup, DefineEnum.PopupType.GotoStorePopup,
        DefineEnum.PopupType.BannerPopup, DefineEnum.PopupType.StoryPopup, DefineEnum.PopupType.HudleRewardPopup,
    ];

    public static void Register()
    {
        Reg<ExitPopup>(); Reg<SelectPopup>(); Reg<GotoStorePopup>(); Reg<BannerPopup>(); Reg<StoryPopup>(); Reg<HudleRewardPopup>();
    }

    private static void Reg<T>() where T : TestPopup, new() =>
        Resources.RegisterTemplate(PopupManager.PopupFolder + typeof(T).Name, root =>
        {
            root.AddComponent<UIPanel>();
            var back = new SceneObject("BackgroundPanel", root.Transform);
            back.AddComponent<UISprite>().SetSize(720, 1280);
            back.AddComponent<UITweenAlpha>().Enabled = false;
            var window = new SceneObject("Window", root.Transform);
            window.AddComponent<UIWidget>().SetSize(700, 900);
            window.AddComponent<UITweenPosition>().Enabled = false;
            window.AddComponent<UITweenScale>().Enabled = false;
            window.AddComponent<UITweenAlpha>().Enabled = false;
            var frame = new SceneObject("Frame", window.Transform);
            frame.AddComponent<UISprite>().SetSize(700, 900);
            root.AddComponent<T>();
        });
}
