using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;
using TQPopup;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

/// <summary>
/// A launch as far as the dialogs need it, headless: the real tables and text table, the language
/// chosen the way the logo scene chooses it (the stored "LanguageSave" first), the stored save
/// record read, and the presentation layer with the game's own dialog templates.
/// </summary>
public sealed class DialogWorld : IDisposable
{
    public readonly HeadlessEngine Engine = new();
    public readonly DataManager Dm;
    public readonly UIRoot Root;
    public readonly PresentationLayer.Objects Layer;
    public readonly FakeSettingsPlatform Platform = new();
    public readonly FakeGameView View = new();
    private readonly string _language = Application.SystemLanguage;

    /// <param name="language">Stored as the choice before the launch, unless the copied preferences hold one.</param>
    /// <param name="prefsFrom">A data folder whose preferences file this launch starts from (the previous launch's).</param>
    public DialogWorld(DefineEnum.TQCountryCode? language = DefineEnum.TQCountryCode.US, string? prefsFrom = null)
    {
        if (prefsFrom != null) File.Copy(Path.Combine(prefsFrom, Prefs.FileName), Path.Combine(Engine.DataFolder, Prefs.FileName), true);
        Application.SystemLanguage = "en-US";
        if (language is { } code && !Prefs.HasKey(TQTextLanguage.TextManager.LanguagePreference))
            Prefs.SetInt(TQTextLanguage.TextManager.LanguagePreference, (int)code);
        Dm = DataManager.instance;
        Dm.DataAllReset();
        Dm.LocalDataRead();
        if (Prefs.HasKey(TQTextLanguage.TextManager.LanguagePreference))
            Dm.m_eCountryCode = (DefineEnum.TQCountryCode)Prefs.GetInt(TQTextLanguage.TextManager.LanguagePreference);
        Dm.ReadTextData();
        Texts.TextInitialize();
        Dm.ReadDataFile(false, null);
        Dm.PlayRewardInitialize();
        Dm.GM = View;
        PreferencesPopup.Platform = Platform;
        DialogTemplates.Register();
        TQSound.SoundManager.instance.Initialize();
        Root = UIRoot.Create();
        var title = new SceneObject("TitleView").AddComponent<StandInView>();
        Layer = PresentationLayer.Build(Root, title, null);
        Engine.Step();
    }

    public PopupManager Popups => Layer.Popups;
    public TQTextLanguage.TextManager Texts => TQTextLanguage.TextManager.instance;

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Steps whole seconds of frames (60 a second).</summary>
    public void Seconds(float s) => Engine.Step((int)MathF.Round(s * 60));

    /// <summary>Opens the registered dialog of a type and lets its opening animation finish.</summary>
    public T Open<T>(DefineEnum.PopupType type) where T : PopupBase
    {
        var popup = Popups.CreatePopup<T>(type);
        Assert.NotNull(popup);
        return popup!;
    }

    /// <summary>A battle in progress far enough for the pause to take effect.</summary>
    public void Playing()
    {
        Dm.m_nLastPlayWave = 20;
        Dm.m_eGameState = DefineEnum.GameState.WAIT;
    }

    public bool IsOpen(PopupBase p) => Popups.PopupList.Contains(p);

    /// <summary>The texts of the open text popups, bottom first.</summary>
    public List<string> TextPopups() =>
        Popups.PopupList.OfType<TextPopup>().Select(t => t.TextLabel!.Text).ToList();

    /// <summary>The texts of the toasts on screen.</summary>
    public List<string> Toasts() =>
        Popups.ToastPopups.Storage.Where(t => t != null && t.SceneObject.ActiveSelf).Select(t => t!.TextLabel!.text).ToList();

    /// <summary>Every label under an object, active or not.</summary>
    public static List<UILabel> Labels(SceneObject root)
    {
        var all = new List<UILabel>();
        void Walk(Transform t)
        {
            foreach (var c in t.SceneObject.Components) if (c is UILabel l) all.Add(l);
            foreach (var child in t.Children) Walk(child);
        }
        Walk(root.Transform);
        return all;
    }

    /// <summary>Taps a button the way a finger does: press and release over it.</summary>
    public void Tap(UIButton button) => Tap(button.GetComponent<UIWidget>()!);

    public void Tap(UIWidget widget) => Engine.Tap(widget);

    public void Dispose()
    {
        // The template registry outlives the engine: leave it as the other tests expect it.
        var field = typeof(Resources).GetField("Templates", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var templates = (System.Collections.IDictionary)field.GetValue(null)!;
        foreach (var path in DialogTemplates.Paths) templates.Remove(path);
        PreferencesPopup.Platform = null;
        Application.SystemLanguage = _language;
        Engine.Dispose();
    }
}

public sealed class FakeSettingsPlatform : ISettingsPlatform
{
    public bool SignedIn;
    public string AccessId = "0123456789abcdef0123456789abcdef01234567";
    public readonly List<string> Calls = new();
    public readonly FakeCloud CloudClient = new();

    public bool m_bLoginFlag => SignedIn;
    public void Login() => Calls.Add("Login");
    public void ShowLeaderboard() => Calls.Add("Leaderboard");
    public void ShowAchievement() => Calls.Add("Achievement");
    public string GetAccessId() => SignedIn ? AccessId : "";
    public TQModel.ICloudSaveClient? Cloud => CloudClient;
}

public sealed class FakeCloud : TQModel.ICloudSaveClient
{
    public readonly List<byte[]> Saved = new();
    public int Loads;
    public Action<TQModel.CloudResultCode>? PendingSave;

    public void SaveRequest(byte[] data, Action<TQModel.CloudResultCode> onResult)
    {
        Saved.Add(data);
        PendingSave = onResult;
    }

    public void LoadRequest(Action<TQModel.CloudResultCode, byte[]?> onResult) => Loads++;
}

public sealed class FakeVoice : TQModel.ICustomerVoiceChannel
{
    public readonly List<(string Email, string Message)> Posts = new();
    public void Post(string email, string message, Action<bool>? sent) { Posts.Add((email, message)); sent?.Invoke(true); }
}
