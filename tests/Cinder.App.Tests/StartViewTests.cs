using Cinder.Engine;
using Cinder.Engine.Storage;

namespace Cinder.App.Tests;

/// <summary>The development start straight in the game view on the stored save.</summary>
public sealed class StartViewTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cinder-startview-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Start_view_game_enters_the_game_view_twice_on_the_same_save_without_a_fault()
    {
        var data = Path.Combine(_dir, "data");
        // The game view starts only on whole tables: the game's own build of them, beside the game.
        var oldRoot = GameResources.UseTheGamesOwn();
        try
        {
            RunTwice(data);
        }
        finally
        {
            Cinder.Engine.Resources.Root = oldRoot;
        }
        Settings.Set(Program.StartViewSetting, null);
    }

    private void RunTwice(string data)
    {
        for (int run = 0; run < 2; run++)
        {
            var log = Path.Combine(_dir, $"run{run}.log");
            var result = Program.Run(["--headless", "--frames", "700", "--start-view", "game", "--data-dir", data, "--log", log],
                null, TextWriter.Null, TextWriter.Null);
            Assert.Equal(Program.ExitOk, result.ExitCode);
            var text = File.ReadAllText(log);
            Assert.Contains("Scene loaded: Main", text);
            Assert.Contains("WorldMapWidget.width : 720", text);
            Assert.DoesNotContain("threw", text);
            Assert.DoesNotContain("Unhandled", text);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The game's own build of its resources, beside the executable's build.</summary>
internal static class GameResources
{
    /// <summary>Points the resources at the game's own build (whole tables); returns the root it replaced.</summary>
    public static string UseTheGamesOwn()
    {
        var oldRoot = Cinder.Engine.Resources.Root;
        Cinder.Engine.Resources.Root = Path.Combine(GameBuild, "Resources");
        Assert.True(File.Exists(Path.Combine(Cinder.Engine.Resources.Root, "Data/Monster.bytes")), Cinder.Engine.Resources.Root);
        return oldRoot;
    }

    /// <summary>The folder of the game's own build: the executable with its resources beside it.</summary>
    public static string GameBuild
    {
        get
        {
            var config = Path.GetFileName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory))!);
            return Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Cinder/bin", config, "net10.0"));
        }
    }
}
