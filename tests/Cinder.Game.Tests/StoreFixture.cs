using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;
using TQPopup;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

/// <summary>
/// The store on a headless engine: the real tables, texts and save record, the presentation layer
/// with the real store popups, and the desktop store stand-in. A second world made from the first
/// one's data folder is the same player's next start.
/// </summary>
public sealed class StoreWorld : IDisposable
{
    public readonly HeadlessEngine Engine = new();
    public readonly DataManager Dm;
    public readonly DesktopStore Store;
    public readonly PresentationLayer.Objects Layer;
    private readonly string _language = Application.SystemLanguage;

    public StoreWorld(string? previousDataFolder = null, DesktopStore.Answer mode = DesktopStore.Answer.AskPlayer,
        DefineEnum.TQCountryCode language = DefineEnum.TQCountryCode.US, Action<DesktopStore>? setUp = null, bool newGameReset = false)
    {
        if (previousDataFolder != null) CopyFolder(previousDataFolder, Engine.DataFolder);
        Application.SystemLanguage = "en-US";
        Dm = DataManager.instance;
        Dm.m_eCountryCode = language;
        Dm.ReadTextData();
        TQTextLanguage.TextManager.instance.TextInitialize();
        // As the title does it: the new-game state first, then the tables, then the stored record.
        if (newGameReset) Dm.DataAllReset();
        Dm.LocalDataRead();
        Dm.ReadDataFile(false, null);
        Store = new DesktopStore { Mode = mode };
        setUp?.Invoke(Store);
        InAppStore.Current = Store;
        TQSound.SoundManager.instance.Initialize();
        var root = UIRoot.Create();
        Layer = PresentationLayer.Build(root);
        Engine.Step(2); // the popups register, the purchaser starts and the store initialises
    }

    public PopupManager Popups => Layer.Popups;
    public TQStore.StoreManager Manager => TQStore.StoreManager.instance;
    public string DataFolder => Engine.DataFolder;

    public void Step(int frames = 1) => Engine.Step(frames);

    public StorePopup OpenStore()
    {
        var store = Popups.CreatePopup<StorePopup>(DefineEnum.PopupType.StorePopup)!;
        store.Setting();
        Step(30);
        return store;
    }

    /// <summary>The texts of the text popups open now, top last.</summary>
    public List<string> TextPopups() =>
        Popups.PopupList.OfType<TextPopup>().Select(p => p.TextLabel?.Text ?? "").ToList();

    public string T(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    /// <summary>A press and a release on a widget's centre, a frame apart, as a finger would.</summary>
    public void Tap(UIWidget w) => Engine.Tap(w);

    /// <summary>A copy of the data folder as it stands, as the disk would keep it when the game quits now.</summary>
    public string KeepDataFolder()
    {
        Cinder.Engine.Storage.Prefs.WaitForWrites(); // the saves already handed to the disk writer land
        var copy = Path.Combine(Path.GetTempPath(), "cinder-store-run-" + Guid.NewGuid().ToString("N"));
        CopyFolder(DataFolder, copy);
        return copy;
    }

    internal static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, overwrite: true);
        }
    }

    public void Dispose()
    {
        Application.SystemLanguage = _language;
        Engine.Dispose();
    }
}
