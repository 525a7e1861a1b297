namespace Cinder.Server;

/// <summary>
/// The server's settings, bound from the configuration section "Server" (command-line switches
/// such as --port and --db map onto it, see <see cref="GameServer.SwitchMappings"/>).
/// </summary>
public sealed class GameServerOptions
{
    public const string Section = "Server";

    /// <summary>The built-in secret of the desktop offer panel's credits (the game has the same default).</summary>
    public const string DefaultOfferwallSecret = "cinder-local-offerwall-secret";

    /// <summary>The SQLite file of the embedded store (used when <see cref="Postgres"/> is empty).</summary>
    public string DatabasePath { get; set; } = Path.Combine(Environment.CurrentDirectory, "cinder-server.db");
    /// <summary>A PostgreSQL connection string; when set the server keeps its data there instead of SQLite.</summary>
    public string? Postgres { get; set; }
    /// <summary>The port of both HTTP (TCP) and SNTP (UDP); 0 picks a free one.</summary>
    public int Port { get; set; }
    /// <summary>The token the admin routes require in the header "X-Admin-Token"; a random one when empty.</summary>
    public string? AdminToken { get; set; }
    /// <summary>Sign-in answers "update required" below this AppVersion.</summary>
    public int MinAppVersion { get; set; }
    public string MarketUrl { get; set; } = "market://details?id=com.tarquell.cinder";
    /// <summary>Adds the documented coupon codes when the database has none.</summary>
    public bool Seed { get; set; } = true;
    /// <summary>Log lines to the console.</summary>
    public bool ConsoleLog { get; set; }
    /// <summary>Requests the journal keeps (0: no journal).</summary>
    public int Journal { get; set; }
    /// <summary>The most body bytes the journal holds; the oldest entries go first.</summary>
    public int JournalBytes { get; set; } = 8 << 20;
    /// <summary>The secret the offerwall provider signs its credits with (HMAC-SHA256).</summary>
    public string OfferwallSecret { get; set; } = DefaultOfferwallSecret;
    /// <summary>The most magic stones one offerwall credit may carry.</summary>
    public int OfferwallMaxStones { get; set; } = 10_000;
    /// <summary>The largest play-statistics log kept, in bytes; a larger one is refused.</summary>
    public int PlayLogMaxBytes { get; set; } = 16 << 10;
    /// <summary>Play logs are kept this many days.</summary>
    public int PlayLogDays { get; set; } = 30;
    /// <summary>At most this many play logs are kept (the oldest go first).</summary>
    public int PlayLogMaxRows { get; set; } = 200_000;
}
