/*
 * Runs the game server as a console process until it is told to stop. Arguments are checked in
 * pairs, then defaults, environment and command line are layered into one configuration, from
 * which GameServer.StartAsync makes the server. The process then waits on one task that Ctrl+C,
 * SIGTERM or process exit completes, and the server is disposed on the way out. Exit code 0 means
 * help or a normal stop, 2 a bad argument or a failed start.
 */
using System.Globalization;
using Cinder.Server;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

// cinder-server [--port N] [--db FILE | --postgres CONNECTION] [--port-file FILE] [--min-app-version N] [--journal N] [--journal-bytes N]
// Secrets come from the environment, never the command line: CINDER_SERVER_ADMIN_TOKEN,
// CINDER_SERVER_OFFERWALL_SECRET, and CINDER_SERVER_POSTGRES for a connection string with a password.
// Any setting can also be given as Server__Name in the environment.
if (args is ["--help" or "-h"])
{
    Console.WriteLine("Usage: cinder-server [--port N (0: a free one)] [--db FILE | --postgres CONNECTION] [--port-file FILE] [--min-app-version N] [--journal N] [--journal-bytes N]");
    return 0;
}
// Each option takes one value, so names sit at even positions; a lone "--port" at the end fails
// the i + 1 test.
for (int i = 0; i < args.Length; i += 2)
{
    if (!GameServer.SwitchMappings.ContainsKey(args[i]) || i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"cinder-server: unknown option or missing value '{args[i]}'");
        return 2;
    }
}

// The lowest layer: a later source wins, so the command line beats Server__DatabasePath, which
// beats this default.
var environment = new Dictionary<string, string?>
{
    ["Server:ConsoleLog"] = "true",
    ["Server:DatabasePath"] = Path.Combine(Environment.CurrentDirectory, "cinder-server.db"),
};
foreach (var (variable, key) in new[] { ("CINDER_SERVER_ADMIN_TOKEN", "AdminToken"), ("CINDER_SERVER_OFFERWALL_SECRET", "OfferwallSecret"), ("CINDER_SERVER_POSTGRES", "Postgres") })
    if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value) environment["Server:" + key] = value;
var configuration = new ConfigurationBuilder()
    .AddInMemoryCollection(environment)
    .AddEnvironmentVariables()
    .AddCommandLine(args, GameServer.SwitchMappings)
    .Build();
if (configuration["Server:DatabasePath"] is { } db) configuration["Server:DatabasePath"] = Path.GetFullPath(db);

GameServer server;
try { server = await GameServer.StartAsync(configuration); }
catch (Exception e) when (e is InvalidOperationException or FormatException or IOException or ArgumentException)
{
    Console.Error.WriteLine($"cinder-server: {e.Message}");
    return 2;
}
await using (server)
{
    var o = server.Options;
    var log = server.Services.GetRequiredService<ILoggerFactory>().CreateLogger("cinder-server");
    log.LogInformation("Listening on {Url} (SNTP on UDP {SntpPort}), {Store}", server.BaseUrl, server.SntpPort,
        string.IsNullOrWhiteSpace(o.Postgres) ? "database " + o.DatabasePath : "PostgreSQL");
    // Written only after the start, so with --port 0 the file holds the port really bound.
    if (configuration["PortFile"] is { Length: > 0 } portFile) File.WriteAllText(Path.GetFullPath(portFile), server.Port.ToString(CultureInfo.InvariantCulture));

    var stop = new TaskCompletionSource();
    // Cancel keeps the process from ending at once, so the server is still disposed; TrySetResult
    // tolerates a second signal.
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
    AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
    using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
    await stop.Task;
    log.LogInformation("Stopped");
}
return 0;
