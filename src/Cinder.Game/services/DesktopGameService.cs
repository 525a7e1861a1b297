using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cinder.Engine;
using Cinder.Engine.Storage;
using Cinder.Game.Flow;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Services;

/// <summary>
/// The platform game service on the desktop: one local player whose id, best scores and unlocked
/// achievements are kept in "game-service.json" in the user's data folder, shared by every data
/// folder, so that a second data folder is a second device of the same player (its cloud save
/// included). A player kept by an earlier version in the data folder itself is taken over. A sign-in answers on a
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
        if (SettingsPlatform.Current is DesktopGameService) SettingsPlatform.Current = null;
        _current = null;
    };

    /// <summary>The service of this run (made on first use, after the data folder is known).</summary>
    public static DesktopGameService Current => _current ??= new DesktopGameService();

    /// <summary>How the next sign-ins answer, and after how long.</summary>
    public Answer Script = Answer.Succeed;
    public int DelayMs = 50;

    private readonly string _path = Path.Combine(Application.UserDataFolder, FileName);
    private readonly JsonObject _state;

    private DesktopGameService()
    {
        _state = Load(_path);
        if (_state.Count == 0 && !File.Exists(_path))
        {
            var older = Path.Combine(Application.UserDataFolder, FileName);
            if (File.Exists(older) && Load(older) is { Count: > 0 } kept)
            {
                Log.Info("TarquellGames The game service player of this data folder becomes the user's player");
                _state = kept;
                Store();
            }
        }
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

    /// <summary>
    /// The setting that lets the launch's sign-in answer "not signed in", as for a player who closes
    /// the platform's sign-in at start; the settings screen's sign-in button then signs in.
    /// </summary>
    public const string SignInAtLaunchSetting = "GameServiceSignInAtLaunch";

    /// <summary>The title's sign-in at launch.</summary>
    public void Login(DefineEnum.SocialType type) =>
        Login(Settings.GetString(SignInAtLaunchSetting, "true").Trim().ToLowerInvariant() is "false" or "0" or "no" ? Answer.Fail : Script);

    /// <summary>The settings screen's sign-in.</summary>
    public void Login() => Login(Script);

    // Every sign-in starts over from signed out, as the platform's does.
    private void Login(Answer answer)
    {
        SignOut();
        m_bConnectCompleteFlag = false;
        int delay = DelayMs;
        if (answer == Answer.Never) { Log.Info("TarquellGames Game service sign-in started (it will not answer)"); return; }
        void Complete()
        {
            if (!ReferenceEquals(_current, this)) return;
            m_bLoginFlag = answer == Answer.Succeed;
            m_bConnectCompleteFlag = true;
            Log.Info($"TarquellGames Game service sign-in : {m_bLoginFlag}");
            if (m_bLoginFlag) ReportReached();
        }
        // A headless run answers after the delay on its frame clock, so that the answer lands on the
        // same frame every run however fast the frames go; a window's comes from a worker after the
        // delay in real time, as a platform service's answer does.
        if (EngineCore.Backend is { IsHeadless: true })
        {
            double due = Time.UnscaledTime + delay / 1000.0;
            void WhenDue()
            {
                if (Time.UnscaledTime + 1e-6 >= due) Complete();
                else EngineCore.Post(WhenDue);
            }
            EngineCore.Post(WhenDue);
            return;
        }
        Task.Run(async () =>
        {
            await Task.Delay(delay);
            EngineCore.Post(Complete);
        });
    }

    public void SignOut() => m_bLoginFlag = false;

    // The game marks an achievement reached whether or not the player is signed in, and never
    // reports it again: at each sign-in the reached ones the service lacks are reported, so that
    // play while signed out is not lost to the achievement screen.
    private void ReportReached()
    {
        foreach (var a in DataManager.instance.vGPAchievementInfo)
            if (a.bCompleteFlag && a.strCode.Length > 0) SetAchievement(a.strCode, DefineEnum.SocialType.GooglePlay);
    }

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

    // The game's two leaderboards, by the settings the game state reports them under.
    private static string WaveBoardId => Settings.GetString("WaveLeaderboardId", "cinder_top_wave");
    private static string KillBoardId => Settings.GetString("KillLeaderboardId", "cinder_monster_kills");

    /// <summary>The shown name of a leaderboard: the game's two by their texts, any other by its id.</summary>
    public static string BoardName(string id) =>
        id == WaveBoardId ? Text(GameServiceTexts.BoardWave) : id == KillBoardId ? Text(GameServiceTexts.BoardKills) : id;

    /// <summary>The leaderboard screen's rows: each kept leaderboard with the best score reported, the game's two first.</summary>
    public IReadOnlyList<GameServicePopup.Row> LeaderboardRows() =>
        Scores.OrderBy(p => p.Key == WaveBoardId ? 0 : p.Key == KillBoardId ? 1 : 2).ThenBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => new GameServicePopup.Row(BoardName(p.Key), GameServicePopup.Count(p.Value))).ToList();

    /// <summary>
    /// The achievement screen's rows: every achievement of the game's table, by its text, unlocked
    /// when it was reported here, else the player's progress towards it; then any other id kept.
    /// </summary>
    public IReadOnlyList<GameServicePopup.Row> AchievementRows()
    {
        var kept = new HashSet<string>(Achievements, StringComparer.Ordinal);
        var rows = new List<GameServicePopup.Row>();
        var dm = DataManager.instance;
        var table = dm.vGPAchievementInfo;
        string unlocked = Text(GameServiceTexts.Unlocked);
        for (int i = 0; i < table.Count; i++)
        {
            var a = table[i];
            // Rows 0-9 follow the kills, 10-19 the waves cleared, 20-29 the equipment upgrades.
            (string key, long now) = (i / 10) switch
            {
                0 => (GameServiceTexts.AchieveKills, (long)dm.m_nMonsterKillCount),
                1 => (GameServiceTexts.AchieveWave, (long)Math.Max(0, dm.m_nLastPlayWave - 1)),
                _ => (GameServiceTexts.AchieveEquip, (long)dm.m_nEquipmentUpgradeCount),
            };
            string name = Formatted(key, GameServicePopup.Count(a.nRewardCondition));
            bool done = kept.Remove(a.strCode);
            rows.Add(new GameServicePopup.Row(name, done ? unlocked
                : GameServicePopup.Count(Math.Min(now, a.nRewardCondition)) + " / " + GameServicePopup.Count(a.nRewardCondition), done));
        }
        foreach (var id in Achievements.Where(kept.Contains)) rows.Add(new GameServicePopup.Row(id, unlocked, true));
        return rows;
    }

    /// <summary>The world ranking of the ranking service; the bests kept here when it cannot be had.</summary>
    public void ShowLeaderboard() => WorldLeaderboard.Show(LeaderboardRows);

    public void ShowAchievement()
    {
        var rows = AchievementRows();
        string summary = rows.Count == 0 ? "" : Formatted(GameServiceTexts.UnlockedCount, rows.Count(r => r.Done), rows.Count);
        GameServicePopup.Open(GameServicePopup.Kind.Achievements, Text(GameServiceTexts.AchievementTitle), summary, rows,
            Text(GameServiceTexts.NoAchievements));
    }

    private static string Text(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    private static string Formatted(string key, params object[] args)
    {
        var format = Text(key);
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }

    private static JsonObject Load(string path)
    {
        try
        {
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject o) return o;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // Kept beside, never written over: the id in it is what the player's cloud save is filed under.
            var kept = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, kept, true); } catch (Exception m) when (m is IOException or UnauthorizedAccessException) { kept = "(it could not be kept)"; }
            Log.Warn($"TarquellGames The game service file {path} could not be read ({e.GetType().Name}); it is kept as {kept} and a new local player is made");
        }
        return new JsonObject();
    }

    private void Store()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var tmp = $"{_path}.{Environment.ProcessId}.tmp";
            File.WriteAllText(tmp, _state.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, _path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"TarquellGames The game service file could not be written: {e.Message}");
        }
    }
}
