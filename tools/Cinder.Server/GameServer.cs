using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.HostFiltering;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Cinder.Server;

/// <summary>The admin routes' token of this run.</summary>
public sealed record AdminToken(string Value);

/// <summary>
/// The local game server: every endpoint the game speaks to, on 127.0.0.1 only, with an optional
/// journal of the requests, scripted replies, a settable clock and an SNTP responder on the same
/// port number. The store, clock, journal and options are services of the host.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    public const string AdminHeader = "X-Admin-Token";
    internal const string BodyItem = "cinder.body";

    /// <summary>The command-line switches and the settings they set.</summary>
    public static readonly Dictionary<string, string> SwitchMappings = new()
    {
        ["--port"] = "Server:Port",
        ["--db"] = "Server:DatabasePath",
        ["--postgres"] = "Server:Postgres",
        ["--min-app-version"] = "Server:MinAppVersion",
        ["--journal"] = "Server:Journal",
        ["--journal-bytes"] = "Server:JournalBytes",
        ["--port-file"] = "PortFile",
    };

    private readonly WebApplication _app;
    private readonly SntpResponder _sntp;

    public IServiceProvider Services => _app.Services;
    public IGameStore Store => Services.GetRequiredService<IGameStore>();
    public RequestJournal Journal => Services.GetRequiredService<RequestJournal>();
    public ReplyScripts Scripts => Services.GetRequiredService<ReplyScripts>();
    public ServerClock Clock => Services.GetRequiredService<ServerClock>();
    public GameServerOptions Options => Services.GetRequiredService<IOptions<GameServerOptions>>().Value;
    public string AdminToken => Services.GetRequiredService<AdminToken>().Value;
    public int Port { get; }
    public int SntpPort => _sntp.Port;
    public int SntpAnswered => _sntp.Answered;

    /// <summary>"http://127.0.0.1:PORT/", the value of the game's --server.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    private GameServer(WebApplication app, SntpResponder sntp, int port)
    {
        _app = app;
        _sntp = sntp;
        Port = port;
    }

    /// <summary>Starts a server with these settings (tests, benchmarks); <paramref name="logs"/> gets its log lines.</summary>
    public static Task<GameServer> StartAsync(GameServerOptions options, ILoggerProvider? logs = null) =>
        StartAsync(options, b => b.Services.AddSingleton(Microsoft.Extensions.Options.Options.Create(options)), logs);

    /// <summary>Starts a server configured from the configuration given (the command line, the environment).</summary>
    public static Task<GameServer> StartAsync(IConfiguration configuration, ILoggerProvider? logs = null)
    {
        var options = configuration.GetSection(GameServerOptions.Section).Get<GameServerOptions>() ?? new GameServerOptions();
        return StartAsync(options, b =>
        {
            b.Configuration.AddConfiguration(configuration);
            b.Services.AddOptions<GameServerOptions>().Bind(b.Configuration.GetSection(GameServerOptions.Section));
        }, logs);
    }

    /// <summary>Starts the server; with port 0 it finds a port free for both TCP and UDP.</summary>
    private static async Task<GameServer> StartAsync(GameServerOptions options, Action<WebApplicationBuilder> configure, ILoggerProvider? logs)
    {
        string token = options.AdminToken is { Length: > 0 } t ? t : Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var clock = new ServerClock();
        var storeLogs = LoggerFactory.Create(lb => AddLogging(lb, options, logs));
        IGameStore store = MakeStore(options, storeLogs);
        if (options.Seed) await SeedData.ApplyAsync(store);
        for (int attempt = 0; ; attempt++)
        {
            SntpResponder? sntp = null;
            WebApplication? app = null;
            try
            {
                sntp = new SntpResponder(options.Port, clock);
                int port = sntp.Port;
                var builder = WebApplication.CreateSlimBuilder();
                configure(builder);
                builder.Logging.ClearProviders();
                AddLogging(builder.Logging, options, logs);
                builder.WebHost.UseKestrel(k =>
                {
                    k.Listen(IPAddress.Loopback, port);
                    k.AddServerHeader = false;
                    k.Limits.MaxRequestBodySize = 1 << 20;
                });
                builder.Services.Configure<HostFilteringOptions>(o =>
                {
                    // Only the server's own address: a page in a browser that reached the port by another name is refused.
                    o.AllowedHosts = ["127.0.0.1", "localhost"];
                    o.AllowEmptyHosts = false;
                    o.IncludeFailureMessage = false;
                });
                builder.Services.AddSingleton(clock);
                builder.Services.AddSingleton(sntp);
                builder.Services.AddSingleton(new AdminToken(token));
                builder.Services.AddSingleton<ReplyScripts>();
                builder.Services.AddSingleton(sp =>
                {
                    var o = sp.GetRequiredService<IOptions<GameServerOptions>>().Value;
                    return new RequestJournal(o.Journal, o.JournalBytes);
                });
                // Made once, outside the host: it outlives a failed attempt at a port.
                builder.Services.AddSingleton(store);
                app = builder.Build();
                Pipeline.Use(app);
                ServerRoutes.Map(app);
                await app.StartAsync();
                var server = new GameServer(app, sntp, port);
                await server.WarmUp();
                return server;
            }
            catch (Exception e) when (attempt < 20 && options.Port == 0 && (e is IOException or SocketException || e.InnerException is SocketException))
            {
                sntp?.Dispose();
                if (app != null) await app.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// One request through the whole pipeline before the server is handed out: the routes' request
    /// handlers are built on the first request (a quarter of a second), which a client's first
    /// request, timed by the game's 5 s limit in frames, would otherwise wait for.
    /// </summary>
    private async Task WarmUp()
    {
        using var http = new HttpClient();
        using var body = new StringContent("{\"uuid\":\"\"}", Encoding.UTF8, "application/json");
        using var reply = await http.PostAsync(BaseUrl + "prod/sign/hasautoreward", body);
        Journal.Clear();
    }

    private static void AddLogging(ILoggingBuilder lb, GameServerOptions options, ILoggerProvider? logs)
    {
        if (logs != null) lb.AddProvider(logs);
        else if (options.ConsoleLog) lb.AddProvider(new LineLoggerProvider(Console.Out));
        // A host that fails to start throws to the caller; its own line would also tell of a port
        // attempt that failed and was tried again.
        lb.SetMinimumLevel(LogLevel.Information).AddFilter("Microsoft", LogLevel.Warning).AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
    }

    private static IGameStore MakeStore(GameServerOptions o, ILoggerFactory logs)
    {
        if (!string.IsNullOrWhiteSpace(o.Postgres)) return new PostgresGameStore(o.Postgres);
        if (Path.GetDirectoryName(Path.GetFullPath(o.DatabasePath)) is { } dir) Directory.CreateDirectory(dir);
        return new SqliteGameStore(o.DatabasePath, logs.CreateLogger<SqliteGameStore>());
    }

    public async ValueTask DisposeAsync()
    {
        try { await _app.StopAsync(TimeSpan.FromSeconds(2)); } catch (OperationCanceledException) { }
        var store = Store;
        await _app.DisposeAsync();
        _sntp.Dispose();
        await store.DisposeAsync();
    }

    /// <summary>A player's name on the leaderboard: "Hero-" and the first six hex digits of the SHA-256 of the id (the id itself is never shown).</summary>
    public static string DisplayName(string uuid) =>
        "Hero-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(uuid)), 0, 3);

    internal static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
