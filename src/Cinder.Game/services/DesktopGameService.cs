using System.Text.Json;
using System.Text.Json.Nodes;
using Cinder.Engine;
using Cinder.Game.Flow;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Services;

/// <summary>
/// The platform game service on the desktop: one local player whose id, sign-in, best scores and
/// unlocked achievements are kept in "game-service.json" in the data folder. A sign-in answers on a
/// worker thread and reaches the game on the main thread (scriptable to succeed, fail or never
/// answer). Scores and achievements are recorded only while signed in. The leaderboard and
/// achievement screens list what is kept.
/// </summary>
public sealed class DesktopGameService : IPlatformSignIn, ISettingsPlatform, ISocialService
{
    public enum Answer { Succeed, Fail, Never }

    public const string FileName = "game-service.json";

    private static DesktopGameService? _current;

    static DesktopGameService() => EngineCore.ResetHooks += () =>
    {
        if (PreferencesPopup.Platform is DesktopGameService) PreferencesPopup.Platform = null;
        _current = null;
    };

    /// <summary>The service of this run (made on first use, after the data folder is known).</summary>
    public static DesktopGameService Current => _current ??= new DesktopGameService();

    /// <summary>How the next sign-ins answer, and after how long.</summary>
    public Answer Script = Answer.Succeed;
    public int DelayMs = 50;

    private readonly string _path = Path.Combine(Application.PersistentDataPath, FileName);
    private readonly JsonObject _state;

    private DesktopGameService()
    {
        _state = Load(_path);
        if (_state["playerId"]?.GetValue<string>() is not { Length: > 0 })
        {
            _state["playerId"] = "local-" + Guid.NewGuid().ToString("N")[..16];
            Store();
        }
        TQModel.CloudSaveManager.PlatformUserId = () => m_bLoginFlag ? PlayerId : null;
    }

    public string PlayerId => _state["playerId"]!.GetValue<string>();

    public bool m_bConnectCompleteFlag { get; private set; }
    public bool m_bLoginFlag { get; private set; }

    public TQModel.ICloudSaveClient? Cloud => TQModel.CloudSaveManager.Instance;

    public string GetAccessId() => TQModel.CloudSaveManager.GetAccessId();

    public void Login(DefineEnum.SocialType type) => Login();

    public void Login()
    {
        m_bConnectCompleteFlag = false;
        var answer = Script;
        int delay = DelayMs;
        if (answer == Answer.Never) { Log.Info("TarquellGames Game service sign-in started (it will not answer)"); return; }
        void Complete()
        {
            if (!ReferenceEquals(_current, this)) return;
            m_bLoginFlag = answer == Answer.Succeed;
            m_bConnectCompleteFlag = true;
            Log.Info($"TarquellGames Game service sign-in : {m_bLoginFlag}");
        }
        // A headless run with no delay posts the answer at once, so that it lands on the same frame
        // every run; otherwise it comes from a worker, as a platform service's answer does.
        if (delay <= 0 && EngineCore.Backend is { IsHeadless: true }) { EngineCore.Post(Complete); return; }
        Task.Run(async () =>
        {
            await Task.Delay(delay);
            EngineCore.Post(Complete);
        });
    }

    public void SignOut() => m_bLoginFlag = false;

    public IReadOnlyDictionary<string, long> Scores =>
        (_state["scores"] as JsonObject)?.ToDictionary(p => p.Key, p => p.Value!.GetValue<long>()) ?? new Dictionary<string, long>();

    public IReadOnlyList<string> Achievements =>
        (_state["achievements"] as JsonArray)?.Select(n => n!.GetValue<string>()).ToList() ?? [];

    public void SetLeaderBoardScore(string key, int score)
    {
        if (!m_bLoginFlag) return;
        var scores = _state["scores"] as JsonObject ?? (JsonObject)(_state["scores"] = new JsonObject());
        long best = scores[key]?.GetValue<long>() ?? long.MinValue;
        if (score <= best) return;
        scores[key] = (long)score;
        Store();
    }

    public void SetAchievement(string key, DefineEnum.SocialType type)
    {
        if (!m_bLoginFlag) return;
        var list = _state["achievements"] as JsonArray ?? (JsonArray)(_state["achievements"] = new JsonArray());
        if (list.Any(n => n!.GetValue<string>() == key)) return;
        list.Add(key);
        Store();
    }

    public void ShowLeaderboard() => Show(Scores.Count == 0 ? "-" : string.Join("\n", Scores.Select(p => $"{p.Key} : {p.Value:#,##0}")));

    public void ShowAchievement() => Show(Achievements.Count == 0 ? "-" : string.Join("\n", Achievements));

    private static void Show(string text) => TQPopup.PopupManager.instance.CreateTextPopup(text, false, DefineEnum.PopupAddType.Overlap);

    private static JsonObject Load(string path)
    {
        try
        {
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject o) return o;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warn($"TarquellGames The game service file could not be read ({e.GetType().Name}); a new local player is made");
        }
        return new JsonObject();
    }

    private void Store()
    {
        try
        {
            var tmp = _path + ".tmp";
            File.WriteAllText(tmp, _state.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, _path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"TarquellGames The game service file could not be written: {e.Message}");
        }
    }
}
