using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Engine.Storage;
using Cinder.Server;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>
/// The local game server hosted in-process on a free port of 127.0.0.1, with its database in the
/// test's data folder, and the game's server addresses pointed at it. Make it after the engine
/// (settings set for a run are cleared by an engine reset).
/// </summary>
public sealed class LocalServer : IDisposable
{
    public readonly GameServer Server;
    private readonly string _folder;

    public LocalServer(int minAppVersion = 0)
    {
        _folder = Path.Combine(Path.GetTempPath(), "cinder-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Server = GameServer.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(_folder, "server.db"),
            MinAppVersion = minAppVersion,
            AdminToken = "test-token",
            Journal = 100_000,
        }).GetAwaiter().GetResult();
        PointGame();
    }

    /// <summary>The game's addresses for this run, as --server sets them.</summary>
    public void PointGame()
    {
        var b = Server.BaseUrl;
        Settings.Set(ServerSettings.GameServerKey, b + "prod/");
        Settings.Set(ServerSettings.RankingKey, b + "rank/prod/");
        Settings.Set(ServerSettings.PlayLogKey, b + "prod/log");
        Settings.Set(ServerSettings.StatsLoggerKey, b.TrimEnd('/'));
        TQNetwork.NetworkManager.instance.DefaultURL = ServerSettings.GameServerUrl;
    }

    public RequestJournal Journal => Server.Journal;

    /// <summary>The server knows this id, as if the player had signed in on an earlier run (only ids the server assigned are players).</summary>
    public void Knows(string uuid) => Wait(Server.Store.SignInAsync(uuid, 21, "", "us"));

    /// <summary>A new player's id, assigned by the server.</summary>
    public string NewPlayer() => Wait(Server.Store.SignInAsync(null, 21, "", "us")).Uuid;

    /// <summary>A store call's result, for the game's synchronous tests.</summary>
    public static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();

    public void Script(string path, ScriptedReply reply) => Server.Scripts.Enqueue(path, reply);

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A game view that talks to the local server with the game's own server popups.</summary>
public static class ServerGame
{
    /// <summary>
    /// A game view on a saved record, not yet started, with the game's own coupon, coupon-text and
    /// banner popups and dialogs (other fixtures register stand-ins under their paths).
    /// </summary>
    public static GameViewWorld Unstarted(Action<DataManager> save)
    {
        var w = new GameViewWorld(save, start: false, realPopups: true);
        PopupTemplateTable.Register(DefineEnum.PopupType.CouponPopup, DefineEnum.PopupType.CouponTextPopup, DefineEnum.PopupType.BannerPopup);
        DialogTemplates.Register();
        return w;
    }

    /// <summary>Starts the view and steps it to the lobby, the server's replies settled before each frame.</summary>
    public static void ToLobby(GameViewWorld w)
    {
        w.Start();
        NetPump.StepUntil(w.Engine, () => w.Dm.m_eGameState == DefineEnum.GameState.WAIT, 3000);
    }
}

public static class NetPump
{
    /// <summary>
    /// Steps one frame at a time, first waiting (wall clock, at most 10 s) until every web request
    /// has its outcome queued, so that a headless run's fast frames never outrun a local reply.
    /// Stops when the condition holds; false when it did not within <paramref name="maxFrames"/>.
    /// </summary>
    public static bool StepUntil(HeadlessEngine e, Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Settle();
            e.Step();
        }
        return condition();
    }

    /// <summary>For answers that come from another thread after a wall-clock delay: steps a frame per millisecond, at most 10 s.</summary>
    public static bool StepUntilAnswered(HeadlessEngine e, Func<bool> condition)
    {
        var wall = Stopwatch.StartNew();
        while (!condition() && wall.Elapsed < TimeSpan.FromSeconds(10)) { e.Step(); Thread.Sleep(1); }
        return condition();
    }

    /// <summary>Steps frames with the network settled before each, <paramref name="frames"/> times.</summary>
    public static void Steps(HeadlessEngine e, int frames)
    {
        for (int i = 0; i < frames; i++) { Settle(); e.Step(); }
    }

    public static void Settle()
    {
        var wall = Stopwatch.StartNew();
        while (Network.Unsettled > 0 && wall.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(1);
    }
}

/// <summary>A request of the real transport that records its outcomes.</summary>
public sealed class ProbeRequest(string url, string body = "{}") : NetworkBase
{
    public readonly List<(int Code, string Text, string Error)> Received = new();
    public override string GetURL() => url;
    public override string Request() => body;
    public override void Receive(int nResultCode, string strResult, string strError) => Received.Add((nResultCode, strResult, strError));
}

/// <summary>A TCP port on 127.0.0.1 with nothing listening (bound, then released).</summary>
public static class FreePort
{
    public static int Closed()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
