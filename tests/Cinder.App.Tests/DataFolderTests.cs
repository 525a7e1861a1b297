using System.Diagnostics;
using System.Text.Json;
using Cinder.Engine.Storage;
using Cinder.Game.State;

namespace Cinder.App.Tests;

/// <summary>
/// The data folder under real processes of the executable: killed with SIGKILL in the middle of
/// its writes, and run twice at once.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cinder-folder-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_dir, "data");
    private string Main => Path.Combine(Data, Prefs.FileName);
    private string Backup => Main + Prefs.BackupSuffix;

    private static string Executable
    {
        get
        {
            var exe = Path.Combine(GameResources.GameBuild, "cinder.dll");
            Assert.True(File.Exists(exe), $"{exe} is not built");
            return exe;
        }
    }

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// A new player's launch: TOUCH TO START, then taps through the opening and the game, headless
    /// and as fast as the machine runs, so that the game view saves every few milliseconds.
    /// </summary>
    private string PlayScript()
    {
        var path = Path.Combine(_dir, "play.txt");
        if (File.Exists(path)) return path;
        using var w = new StreamWriter(path);
        w.WriteLine("200 tap 360 250");
        for (int frame = 400; frame < 400_000; frame += 97) w.WriteLine($"{frame} tap 360 640");
        return path;
    }

    /// <summary>A launch of the executable in this process, on the game's own resources, to the title's start button.</summary>
    private LaunchResult ToTitle(string log)
    {
        var oldRoot = GameResources.UseTheGamesOwn();
        try
        {
            return Program.Run(["--headless", "--offline", "--quit-at-title", "--frames", "3600", "--data-dir", Data, "--log", Path.Combine(_dir, log)],
                null, TextWriter.Null, TextWriter.Null);
        }
        finally { Cinder.Engine.Resources.Root = oldRoot; }
    }

    private Process Start(string log, params string[] more)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[Executable, "--headless", "--offline", "--data-dir", Data, "--log", Path.Combine(_dir, log), .. more])
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Whether a preference file is whole JSON and whether it holds a save record that decrypts; why not.</summary>
    private static (bool Whole, bool Record, string Why) Examine(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (!doc.RootElement.GetProperty("string").TryGetProperty(DataManager.SaveDataPreference, out var text)) return (true, false, "no record");
            SaveCrypto.Decrypt(Convert.FromBase64String(text.GetString()!), DataManager.strCouponPassword);
            return (true, true, "");
        }
        catch (Exception e) when (e is IOException or JsonException or FormatException or KeyNotFoundException or InvalidOperationException
            or System.Security.Cryptography.CryptographicException)
        {
            return (false, false, e.Message);
        }
    }

    [Fact]
    public void Killed_at_any_step_of_its_writes_the_game_leaves_its_file_and_a_backup_each_whole()
    {
        const int Kills = 10;
        var script = PlayScript();
        bool mainSeen = false, mainRecord = false, backupSeen = false, backupRecord = false;
        for (int round = 0; round < Kills; round++)
        {
            Directory.CreateDirectory(Data);
            int events = 0, killAt = 1 + round * 7 % 23;
            using var watcher = new FileSystemWatcher(Data) { NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
            using var p = Start($"kill{round}.log", "--frames", "400000", "--input", script);
            // Every event of the folder (the temporary file made and written, the backup linked and
            // moved, the file moved) counts; the kill comes on one of them, a different one each round.
            // A backup that goes away is the moment a write without one would be caught in: the kill comes at once.
            void OnEvent(object? _, FileSystemEventArgs e)
            {
                bool backupGone = e.ChangeType == WatcherChangeTypes.Deleted && e.Name == Prefs.FileName + Prefs.BackupSuffix;
                if (Interlocked.Increment(ref events) != killAt && !backupGone) return;
                try { p.Kill(); } catch (InvalidOperationException) { }
            }
            watcher.Created += OnEvent;
            watcher.Changed += OnEvent;
            watcher.Deleted += OnEvent;
            watcher.Renamed += (s, e) => OnEvent(s, e);
            watcher.EnableRaisingEvents = true;
            Assert.True(p.WaitForExit(60_000), "the game was neither killed nor ended");
            Assert.True(p.ExitCode == 137, // SIGKILL
                $"round {round}: the game ended ({p.ExitCode}) after {events} file events, before the kill: {p.StandardError.ReadToEnd()}");

            // Once a file was there, it is there and whole after every kill; once it held a record, it holds a whole one.
            foreach (var (path, name) in new[] { (Main, "the file"), (Backup, "the backup") })
            {
                bool seen = name == "the file" ? mainSeen : backupSeen, hadRecord = name == "the file" ? mainRecord : backupRecord;
                if (!File.Exists(path))
                {
                    Assert.False(seen, $"round {round}, killed on event {killAt}: {name} is gone");
                    continue;
                }
                var (whole, record, why) = Examine(path);
                Assert.True(whole, $"round {round}, killed on event {killAt}: {name} is not whole: {why}");
                Assert.True(record || !hadRecord, $"round {round}, killed on event {killAt}: {name} lost its record: {why}");
                if (name == "the file") { mainSeen = true; mainRecord |= record; }
                else { backupSeen = true; backupRecord |= record; }
            }
        }
        Assert.True(backupRecord, "no round got as far as a backup with a record");

        // The launch after the last kill reads the record: not a new game.
        var result = ToTitle("after.log");
        Assert.Equal(Program.ExitOk, result.ExitCode);
        Assert.Matches(@"save [\d.]+ ms \(Loaded, wave \d+\)", File.ReadAllText(Path.Combine(_dir, "after.log")));
    }

    [Fact]
    public void A_second_game_on_a_data_folder_is_refused_and_the_first_s_record_stays_as_it_was()
    {
        using var first = Start("first.log", "--frames", "10000000");
        try
        {
            // The first game has written its preferences (the logo stores the language) and waits at the title.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Main) && DateTime.UtcNow < until) Thread.Sleep(20);
            Thread.Sleep(1000);
            Assert.True(File.Exists(Path.Combine(Data, DataFolderLock.FileName)), "the first game holds no lock file");
            var before = File.ReadAllBytes(Main);

            using var second = Start("second.log", "--frames", "600");
            var stderr = second.StandardError.ReadToEnd();
            Assert.True(second.WaitForExit(60_000));
            Assert.Equal(Program.ExitFolderInUse, second.ExitCode);
            Assert.Contains("another Cinder is running on the data folder", stderr);
            Assert.Contains("Not started: another Cinder is running", File.ReadAllText(Path.Combine(_dir, "second.log")));
            Assert.Equal(before, File.ReadAllBytes(Main));
            Assert.False(first.HasExited, "the first game stopped");

            // A lock left by a killed game keeps nobody out: the system let go of it with the process.
            first.Kill();
            Assert.True(first.WaitForExit(10_000));
            var third = ToTitle("third.log");
            Assert.Equal(Program.ExitOk, third.ExitCode);
        }
        finally
        {
            if (!first.HasExited) first.Kill();
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
