using System.Globalization;
using Cinder.Server;

// cinder-server [--port N] [--db FILE] [--port-file FILE] [--min-app-version N]
// The admin token comes from the environment (CINDER_SERVER_ADMIN_TOKEN), never the command line.
int port = 0, minVersion = 0;
string db = Path.Combine(Environment.CurrentDirectory, "cinder-server.db");
string? portFile = null;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--port": port = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--db": db = Path.GetFullPath(Next()); break;
        case "--port-file": portFile = Path.GetFullPath(Next()); break;
        case "--min-app-version": minVersion = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--help" or "-h":
            Console.WriteLine("Usage: cinder-server [--port N (0: a free one)] [--db FILE] [--port-file FILE] [--min-app-version N]");
            return 0;
        default:
            Console.Error.WriteLine($"cinder-server: unknown option '{args[i]}'");
            return 2;
    }
}

Directory.CreateDirectory(Path.GetDirectoryName(db)!);
await using var server = await GameServer.StartAsync(new GameServerOptions
{
    DatabasePath = db,
    Port = port,
    MinAppVersion = minVersion,
    AdminToken = Environment.GetEnvironmentVariable("CINDER_SERVER_ADMIN_TOKEN") is { Length: > 0 } t ? t : null,
    ConsoleLog = true,
});
Console.WriteLine($"cinder-server: listening on {server.BaseUrl} (SNTP on UDP {server.SntpPort}), database {db}");
if (portFile != null) File.WriteAllText(portFile, server.Port.ToString(CultureInfo.InvariantCulture));

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
await stop.Task;
Console.WriteLine("cinder-server: stopped");
return 0;
