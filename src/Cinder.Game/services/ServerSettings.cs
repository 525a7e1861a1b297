using System.Globalization;
using Cinder.Engine.Storage;
using TQModel;

namespace Cinder.Game.Services;

/// <summary>
/// The addresses of the game's servers, all settings (environment "CINDER_…", the settings file,
/// then these defaults). The defaults name the loopback address, where nothing listens unless a
/// local server was started, so a build without settings never reaches out.
/// <see cref="PointAt"/> makes one local base the default of every address for a run (--server).
/// </summary>
public static class ServerSettings
{
    public const string GameServerKey = "GameServerUrl";
    public const string RankingKey = "RankingUrl";
    public const string PlayLogKey = "PlayLogUrl";
    public const string StatsLoggerKey = "StatsLoggerUrl";
    public const string QuillmarshPackageKey = "QuillmarshPackageId";
    public const string MarrowvalePackageKey = "MarrowvalePackageId";

    public const string DefaultGameServer = "https://127.0.0.1/prod/";
    public const string DefaultRanking = "https://127.0.0.1/prod/";
    public const string DefaultPlayLog = "https://127.0.0.1/prod/log";
    public const string DefaultStatsLogger = "https://127.0.0.1";

    static ServerSettings() => RegisterDefaults();

    /// <summary>Declares every address with its built-in default.</summary>
    public static void RegisterDefaults()
    {
        Settings.Register(GameServerKey, DefaultGameServer);
        Settings.Register(RankingKey, DefaultRanking);
        Settings.Register(PlayLogKey, DefaultPlayLog);
        Settings.Register(StatsLoggerKey, DefaultStatsLogger);
        Settings.Register(QuillmarshPackageKey, "com.tarquell.quillmarsh");
        Settings.Register(MarrowvalePackageKey, "com.tarquell.marrowvale");
        Settings.Register(OfferwallAddresses.SecretSetting, OfferwallAddresses.DefaultSecret, secret: true);
    }

    /// <summary>Puts the built-in defaults back after a run pointed at a local server.</summary>
    public static void RestoreDefaults()
    {
        RegisterDefaults();
        NTPClient.RegisterDefaults();
        Settings.Register(CloudSaveManager.UrlSetting, CloudSaveManager.DefaultUrl);
        Model.Slack.RegisterDefaults();
    }

    /// <summary>Base of the game server, ending in "/".</summary>
    public static string GameServerUrl => WithSlash(Settings.GetString(GameServerKey, DefaultGameServer));

    /// <summary>Base of the ranking service, ending in "/".</summary>
    public static string RankingUrl => WithSlash(Settings.GetString(RankingKey, DefaultRanking));

    /// <summary>The play-statistics log endpoint.</summary>
    public static string PlayLogUrl => Settings.GetString(PlayLogKey, DefaultPlayLog);

    /// <summary>Scheme, host and port of the statistics logger (any path in the setting is dropped).</summary>
    public static string StatsLoggerOrigin
    {
        get
        {
            var raw = Settings.GetString(StatsLoggerKey, DefaultStatsLogger);
            return Uri.TryCreate(raw, UriKind.Absolute, out var u) ? u.GetLeftPart(UriPartial.Authority) : raw.TrimEnd('/');
        }
    }

    /// <summary>
    /// Makes <paramref name="baseUrl"/> ("http://127.0.0.1:PORT/") the default of every address:
    /// game server base + "prod/", ranking + "rank/prod/", log + "prod/log", the logger at its origin,
    /// and the time servers at its host, on the UDP port of the same number. A setting or an
    /// environment variable still wins. False when the address is not an absolute http(s) URL.
    /// </summary>
    public static bool PointAt(string baseUrl)
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(NTPClient).TypeHandle);
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https")) return false;
        var b = WithSlash(u.AbsoluteUri);
        Settings.Register(GameServerKey, b + "prod/");
        Settings.Register(RankingKey, b + "rank/prod/");
        Settings.Register(PlayLogKey, b + "prod/log");
        Settings.Register(StatsLoggerKey, u.GetLeftPart(UriPartial.Authority));
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(CloudSaveManager).TypeHandle);
        Settings.Register(CloudSaveManager.UrlSetting, b + "dev/cloudsave/");
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Model.Slack).TypeHandle);
        Settings.Register(Model.Slack.VocSetting, b + "services/T0CINDER0/B0VOC0000/cinderlocalvoctoken00000", secret: true);
        Settings.Register(Model.Slack.LogSetting, b + "services/T0CINDER0/B0LOG0000/cinderlocallogtoken00000", secret: true);
        Settings.Register(NTPClient.HostsSetting, u.Host);
        Settings.Register(NTPClient.PortSetting, u.Port.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    private static string WithSlash(string s) => s.EndsWith('/') ? s : s + "/";
}
