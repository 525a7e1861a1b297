/*
 * Runs the game server inside the test process and gives tests what they need to drive it: a fresh
 * store, an HTTP client, helpers for requests and the captured log. Start builds the options,
 * creates a database for the postgres store, lets the test change the options and only then starts
 * the server, so a host is usable once Start has returned. Post, Send and Admin go through Http to
 * the server's BaseUrl, and SignIn builds on Post. DisposeAsync stops the server before it removes
 * the database and the folder.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cinder.Server;
using Npgsql;

namespace Cinder.Server.Tests;

/// <summary>
/// The local game server started in-process on a free port, spoken to over real HTTP on 127.0.0.1,
/// on one of its two stores: "sqlite" (a file in a temporary folder) or "postgres" (a database of
/// its own in the throwaway cluster that scripts/test starts, named by CINDER_TEST_POSTGRES).
/// Its log lines are kept in <see cref="Log"/>.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    public static readonly TheoryData<string> Stores = new() { "sqlite", "postgres" };

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cinder-server-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null unless NewDatabase has run, which tells DisposeAsync whether there is a database to
    /// drop.
    /// </summary>
    private string? _database;
    public GameServer Server = null!;
    /// <summary>
    /// Redirects reach the test unfollowed. The limit of 256 connections counts per server, so the
    /// 400 parallel coupon posts, split evenly over two processes, fit with 200 each.
    /// </summary>
    public readonly HttpClient Http = new(new SocketsHttpHandler { AllowAutoRedirect = false, MaxConnectionsPerServer = 256 });
    private readonly StringWriter _log = new();
    public string Kind { get; private set; } = "sqlite";

    /// <summary>The server's log so far, one entry a line.</summary>
    public string[] Log { get { lock (_log) return _log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries); } }

    /// <summary>
    /// The configure action runs after the defaults and the database are set, so a test can
    /// override each of them, but before the server starts.
    /// </summary>
    public static async Task<ServerHost> Start(string store = "sqlite", Action<GameServerOptions>? configure = null)
    {
        var h = new ServerHost { Kind = store };
        Directory.CreateDirectory(h._folder);
        var options = new GameServerOptions { DatabasePath = Path.Combine(h._folder, "s.db"), AdminToken = "t0ken", Journal = 1000 };
        if (store == "postgres") options.Postgres = await h.NewDatabase();
        configure?.Invoke(options);
        h.Server = await GameServer.StartAsync(options, new LineLoggerProvider(TextWriter.Synchronized(h._log)));
        return h;
    }

    /// <summary>The cluster's connection string (the environment variable CINDER_TEST_POSTGRES).</summary>
    public static string Cluster => Environment.GetEnvironmentVariable("CINDER_TEST_POSTGRES") is { Length: > 0 } cs ? cs
        : throw new InvalidOperationException("CINDER_TEST_POSTGRES names no PostgreSQL cluster: scripts/test starts a throwaway one for the server tests");

    /// <summary>A fresh database in the cluster: its connection string.</summary>
    public async Task<string> NewDatabase()
    {
        // A database name cannot be passed as an SQL parameter. This one consists of a fixed
        // prefix and lower-case hex digits, so it can stand unquoted in the statements here and in
        // DisposeAsync.
        _database = "cinder_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(Cluster))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {_database}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(Cluster) { Database = _database }.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Http.Dispose();
        if (_database != null)
        {
            await using var c = new NpgsqlConnection(Cluster);
            await c.OpenAsync();
            // FORCE ends sessions that are still open on the database, such as pooled connections,
            // which would otherwise make the drop fail.
            await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // A file that is still in use leaves the folder behind in the temporary directory instead
        // of failing the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The bytes are UTF-8 whatever charset contentType names, and the header is added without
    /// validation, so tests can also send types the server has to refuse.
    /// </summary>
    public static ByteArrayContent Json(string text, string contentType = "application/json")
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(text));
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return content;
    }

    /// <summary>
    /// Returns the reply's JSON object whatever the status, so a refusal shows only in its fields;
    /// a reply that is an array or no JSON throws. Send is the one to use when the status matters.
    /// </summary>
    public async Task<JsonObject> Post(string path, object body, string contentType = "text/json")
    {
        var reply = await Http.PostAsync(Server.BaseUrl + path, Json(JsonSerializer.Serialize(body), contentType));
        return (JsonObject)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
    }

    /// <summary>A raw post: the status and the reply's text.</summary>
    public async Task<(int Status, string Text)> Send(string path, byte[] body, string contentType = "application/json")
    {
        var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var reply = await Http.PostAsync(Server.BaseUrl + path, content);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    public Task<(int Status, string Text)> Send(string path, string body, string contentType = "application/json") =>
        Send(path, Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>
    /// Sends the token that Start sets by default; a test that configures another AdminToken cannot
    /// use this helper as it is.
    /// </summary>
    public async Task<HttpResponseMessage> Admin(HttpMethod method, string path, string? body = null)
    {
        var req = new HttpRequestMessage(method, Server.BaseUrl + path);
        if (body != null) req.Content = Json(body);
        req.Headers.Add(GameServer.AdminHeader, "t0ken");
        return await Http.SendAsync(req);
    }

    /// <summary>
    /// An empty uuid asks the server for a new player. The id returned is the one that later
    /// requests must carry as their uuid.
    /// </summary>
    public async Task<string> SignIn(string uuid = "", string token = "") =>
        (await Post("prod/sign/sign", new { app = "zederazevodezo", os = "and", AppVersion = 21, uuid, token, country = "us" }))["uuid"]!.GetValue<string>();
}
