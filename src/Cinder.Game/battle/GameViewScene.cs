using Cinder.Engine;
using Cinder.Engine.Scene;
using static DefineStruct;

/// <summary>
/// The scene "Main" with the game view, entered straight on the stored save: the game state gets
/// the new-game reset and the static tables, reads the stored record, and the view is made. The
/// development start (--start-view game) and the tests enter the game view this way.
/// </summary>
public static class GameViewScene
{
    public const string Name = DataManager.MainSceneName;

    /// <summary>The view of the last load (null before one).</summary>
    public static GameMain? Current { get; private set; }

    /// <summary>Runs after the state is loaded and before the view is made (tests set the save up here).</summary>
    public static Action<DataManager>? BeforeView { get; set; }

    /// <summary>Runs once the view is made, before its first frame (tests hand it their neighbours here).</summary>
    public static Action<GameMain>? AfterView { get; set; }

    public static void Register() => Scenes.Register(Name, Build);

    private static void Build()
    {
        var dm = DataManager.instance;
        LoadStoredState(dm);
        BeforeView?.Invoke(dm);
        if (dm.ScreenSize.X <= 0) dm.ScreenSize = new System.Numerics.Vector2(Screen.DesignWidth, Screen.DesignHeight);
        dm.mSceneState = DefineEnum.SceneType.Game;
        Current = new SceneObject("GameMain").AddComponent<GameMain>();
        AfterView?.Invoke(Current);
    }

    /// <summary>The title's start-up work on the state: reset, tables, texts and the stored record.</summary>
    public static void LoadStoredState(DataManager dm)
    {
        dm.DataAllReset();
        dm.LocalDataRead();
        if (dm.Texts == null && DataManager.TextTarget is null or StandInTexts)
        {
            var texts = new StandInTexts();
            DataManager.TextTarget = texts;
            dm.Texts = texts;
        }
        dm.ReadTextData();
        dm.ReadDataFile(false, null);
        dm.Storyinitialize();
        if (dm.m_vStageInfoList.Count == 0) Log.Warn("TarquellGames The stage table is empty; the world map shows no goals");
    }
}

/// <summary>
/// The texts of one language, kept until the text manager takes over: the language of the device
/// (English when it is none of the six).
/// </summary>
public sealed class StandInTexts : ITextTableTarget, ITextLookup
{
    private readonly Dictionary<string, string>[] _byLanguage = new Dictionary<string, string>[(int)DefineEnum.TQCountryCode.MAX];
    private Dictionary<string, string> _current = new();

    public StandInTexts()
    {
        for (int i = 0; i < _byLanguage.Length; i++) _byLanguage[i] = new Dictionary<string, string>();
    }

    public DefineEnum.TQCountryCode Language { get; set; } = FromSystem(Application.SystemLanguage);

    public static DefineEnum.TQCountryCode FromSystem(string culture)
    {
        string c = (culture ?? "").ToLowerInvariant();
        if (c.StartsWith("ko")) return DefineEnum.TQCountryCode.KR;
        if (c.StartsWith("ja")) return DefineEnum.TQCountryCode.JP;
        if (c.StartsWith("es")) return DefineEnum.TQCountryCode.ES;
        if (c.StartsWith("fr")) return DefineEnum.TQCountryCode.FR;
        if (c.StartsWith("zh")) return DefineEnum.TQCountryCode.TW;
        return DefineEnum.TQCountryCode.US;
    }

    public void Reset()
    {
        foreach (var d in _byLanguage) d.Clear();
    }

    public void AddText(DefineEnum.TQCountryCode country, string key, string text)
    {
        if ((int)country > 0 && (int)country < _byLanguage.Length) _byLanguage[(int)country][key] = text;
    }

    public void LoadText() => _current = _byLanguage[(int)Language];

    public string GetText(string key) => _current.TryGetValue(key, out var t) ? t : key;
}
