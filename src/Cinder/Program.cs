using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Backends.Raylib;
using Cinder.Engine.Net;
using Cinder.Engine.Scene;
using Cinder.Game.Battle;
using Cinder.Game.State;
using Cinder.Engine.Storage;
using Cinder.Engine.Text;

namespace Cinder;

/// <summary>How a run ended.</summary>
public sealed record LaunchResult(int ExitCode, int Frames, ulong? DrawListHash);

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitCrashed = 1;
    public const int ExitBadCommandLine = 2;
    public const int ExitNoWindow = 3;
    public const int ExitStartupFailed = Application.StartupFailedExitCode;
    /// <summary>Another game is running on the data folder: this one read and wrote nothing.</summary>
    public const int ExitFolderInUse = 5;

    /// <summary>The setting that names the view to start in (--start-view; "game" is the game view on the stored save).</summary>
    public const string StartViewSetting = "StartView";

    private static bool _crashHandlerInstalled;

    /// <summary>Where the device clock of a seeded headless run starts.</summary>
    public static readonly DateTime SeededClockStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public static int Main(string[] args) => Run(args).ExitCode;

    /// <summary>
    /// Runs the game as the command line asks. <paramref name="registerScenes"/> registers the
    /// scenes and names the first (the boot scene when none is given). A headless run fast-forwards:
    /// every frame's updates, routines, saves and time step as in a window, nothing drawn; with
    /// --draw-list it draws every frame into a draw list and reports a hash over them all, so that
    /// two runs' pictures can be compared.
    /// </summary>
    public static LaunchResult Run(IReadOnlyList<string> args, Func<string>? registerScenes = null,
        TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            stderr.WriteLine($"cinder: {error}");
            stderr.WriteLine(CommandLine.Usage);
            return new LaunchResult(ExitBadCommandLine, 0, null);
        }
        if (options.ShowHelp)
        {
            stdout.WriteLine(CommandLine.Usage);
            return new LaunchResult(ExitOk, 0, null);
        }

        IReadOnlyList<ScriptedEvent> script = [];
        if (options.InputFile != null)
        {
            try { script = InputScript.ParseFile(options.InputFile); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                string why = e switch
                {
                    FileNotFoundException or DirectoryNotFoundException => $"'{options.InputFile}' does not exist",
                    UnauthorizedAccessException when Directory.Exists(options.InputFile) => $"'{options.InputFile}' is a folder, not a file",
                    _ => e.Message,
                };
                stderr.WriteLine($"cinder: --input: {why}");
                return new LaunchResult(ExitBadCommandLine, 0, null);
            }
        }

        if (options.SettingsFile != null && Settings.CheckFile(options.SettingsFile) is { } settingsError)
        {
            stderr.WriteLine($"cinder: --settings: {settingsError}");
            return new LaunchResult(ExitBadCommandLine, 0, null);
        }

        if (PrepareFiles(options) is { } fileError)
        {
            stderr.WriteLine($"cinder: {fileError}");
            return new LaunchResult(ExitBadCommandLine, 0, null);
        }

        // One game per data folder: a second one would write its own progress over the first's.
        var dataFolder = options.DataDir != null ? Path.GetFullPath(options.DataDir) : Application.DataFolder;
        using var folderLock = DataFolderLock.TryTake(dataFolder, out var heldElsewhere);
        if (heldElsewhere != null)
            return RefuseFolderInUse(options, heldElsewhere, stdout, stderr);

        string? previousSettingsFile = Settings.FilePath;
        string previousFont = Fonts.DefaultPath;
        int frames = 0;
        ulong? hash = null;
        try
        {
            InstallCrashHandler();
            Log.Info($"cinder starting: {string.Join(' ', args)}");

            IBackend backend;
            try { backend = options.Headless ? new HeadlessBackend { DrawsFrames = options.DrawList } : new RaylibBackend(); }
            catch (WindowUnavailableException e)
            {
                Report(stderr, e.Message, e.Message);
                return new LaunchResult(ExitNoWindow, 0, null);
            }

            EngineCore.Reset(backend); // a window run also opens the audio device here, or runs silent
            Apply(options);
            foreach (var s in script) Schedule(backend, s);

            string first = registerScenes?.Invoke() ?? RegisterDefaultScenes();
            Scenes.Load(first);

            var shots = PlanScreenshots(options, backend);
            var recorder = options.DrawList ? (backend as HeadlessBackend)?.Recorder : null;
            ulong runHash = 14695981039346656037UL;
            bool titleReady = false;
            bool waitForReplies = backend.IsHeadless;
            EngineCore.Run(options.Frames, frame =>
            {
                frames = frame;
                // Headless frames are not real time: the next frame waits for the web requests in
                // flight (each up to its own limit), so a reply lands in the same frame every run.
                if (waitForReplies) Network.WaitForOutcomes();
                if (!titleReady && FlowScenes.Title is { ButtonShown: true })
                {
                    titleReady = true;
                    ReportTitleReady(frame);
                    if (options.QuitAtTitle) Application.Quit();
                }
                if (recorder != null) runHash = (runHash ^ recorder.LastFrameHash) * 1099511628211UL;
                if (shots.Remove(frame, out var paths))
                    foreach (var p in paths) backend.SaveScreenshot(p);
            });
            if (recorder != null)
            {
                hash = runHash;
                Log.Info($"Headless run ended after {frames} frames, draw-list hash {runHash:x16}; {PlaySummary()}");
                stdout.WriteLine($"cinder: {frames} frames, draw-list hash {runHash:x16}");
            }
            else if (backend.IsHeadless)
            {
                Log.Info($"Headless run ended after {frames} frames (fast-forward, nothing drawn); {PlaySummary()}");
                stdout.WriteLine($"cinder: {frames} frames");
            }
            if (Application.StartupFailure is { } failure)
                stderr.WriteLine($"cinder: start-up failed: {failure} (details in the log)");
            if (Application.ExitCode == ExitOk && SceneObject.FindObjectOfType<DataManager>() is { TablesUsable: false })
            {
                // The title said so and the game never started: the run did not do what it was for.
                Report(stderr, "The run ended on a damaged or incomplete install: the game tables could not be read",
                    "the game data is damaged or missing; install the game again (details in the log)");
                return new LaunchResult(ExitStartupFailed, frames, hash);
            }
            return new LaunchResult(Application.ExitCode, frames, hash);
        }
        catch (Exception e)
        {
            Report(stderr, $"Unhandled exception after {frames} frames: {e}", $"unhandled exception: {e.GetType().Name}: {e.Message} (details in the log)");
            return new LaunchResult(ExitCrashed, frames, hash);
        }
        finally
        {
            try { EngineCore.Reset(); }
            catch (Exception e) { Log.Error($"Shutdown failed: {e.Message}"); }
            Settings.FilePath = previousSettingsFile;
            if (options.ServerUrl != null) ServerSettings.RestoreDefaults();
            Fonts.DefaultPath = previousFont;
            Log.CloseFile();
        }
    }

    /// <summary>
    /// The data folder is another game's: said on the standard error and in the log, and in a window
    /// run shown to the player until the window closes. Nothing of the folder is read or written.
    /// </summary>
    private static LaunchResult RefuseFolderInUse(LaunchOptions options, string why, TextWriter stdout, TextWriter stderr)
    {
        Report(stderr, $"Not started: {why}; only one game may run on a data folder", $"{why}; this one does not start (only one game may run on a data folder)");
        try
        {
            if (options.Headless) return new LaunchResult(ExitFolderInUse, 0, null);
            IBackend backend;
            try { backend = new RaylibBackend(); }
            catch (WindowUnavailableException) { return new LaunchResult(ExitFolderInUse, 0, null); }
            EngineCore.Reset(backend);
            FolderInUseScene.Register("Cinder is already running on this data folder.\n\nOnly one game can use it at a time, so that neither writes over the other's progress.\n\nThis window closes.");
            Scenes.Load(FolderInUseScene.Name);
            var shots = PlanScreenshots(options, backend);
            int frames = 0;
            EngineCore.Run(options.Frames, frame =>
            {
                frames = frame;
                if (shots.Remove(frame, out var paths))
                    foreach (var p in paths) backend.SaveScreenshot(p);
            });
            return new LaunchResult(ExitFolderInUse, frames, null);
        }
        catch (Exception e)
        {
            Log.Error($"The message of a data folder in use could not be shown: {e.Message}");
            return new LaunchResult(ExitFolderInUse, 0, null);
        }
        finally
        {
            try { EngineCore.Reset(); } catch (Exception e) { Log.Error($"Shutdown failed: {e.Message}"); }
            Log.CloseFile();
        }
    }

    /// <summary>
    /// What the run played, for the log line that ends a headless run (two runs of the same play,
    /// drawn or not, log the same): the open wave, the gold and the shots fired so far.
    /// </summary>
    private static string PlaySummary()
    {
        if (SceneObject.FindObjectOfType<DataManager>() is not { } dm) return "no game played";
        long shots = 0;
        foreach (var m in dm.vHeroMissileStorage.Storage) shots += m?.Launches ?? 0;
        foreach (var m in dm.vBonusMissileStorage.Storage) shots += m?.Launches ?? 0;
        foreach (var m in dm.vMiniDroneMissileStorage.Storage) shots += m?.Launches ?? 0;
        return FormattableString.Invariant($"play: last wave {dm.m_nLastPlayWave}, gold {dm.m_nGold}, shots {shots}");
    }

    /// <summary>The log line that times the start: the title's start button shows, so long after the process started.</summary>
    private static void ReportTitleReady(int frame)
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        double ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
        Log.Info(FormattableString.Invariant(
            $"Title ready: the start button shows at frame {frame}, {ms:F0} ms after the process started ({Time.RealtimeSinceStartup:F2} s of game time); peak working set {process.PeakWorkingSet64 / 1048576.0:F1} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB"));
    }

    /// <summary>An error for the log (in full) and for the person at the console (in short), shown once.</summary>
    private static void Report(TextWriter stderr, string logLine, string userLine)
    {
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try { Log.Error(logLine); }
        finally { Log.EchoToConsole = echo; }
        stderr.WriteLine($"cinder: {userLine}");
    }

    /// <summary>Makes the data folder and opens the log file; a message when either cannot be done.</summary>
    private static string? PrepareFiles(LaunchOptions o)
    {
        string? step = null;
        try
        {
            if (o.DataDir != null) { step = $"--data-dir: cannot make '{o.DataDir}'"; Directory.CreateDirectory(o.DataDir); }
            if (o.LogFile != null) { step = $"--log: cannot write '{o.LogFile}'"; Log.OpenFile(o.LogFile); }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{step}: {e.Message}";
        }
    }

    /// <summary>Registers the game's scenes and names the first.</summary>
    private static string RegisterDefaultScenes()
    {
        // The game is wired before any of its scenes is built (the game view alone included).
        GameComposition.Compose();
        BootScene.Register();
        string view = Settings.GetString(StartViewSetting).Trim();
        if (view.Equals("game", StringComparison.OrdinalIgnoreCase))
        {
            GameViewScene.Register();
            return GameViewScene.Name;
        }
        FlowScenes.Register();
        if (view.Equals("title", StringComparison.OrdinalIgnoreCase)) return TitleManager.SceneName;
        if (view.Equals("boot", StringComparison.OrdinalIgnoreCase)) return BootScene.Name;
        return LogoManager.SceneName;
    }

    private static void Apply(LaunchOptions o)
    {
        if (o.DataDir != null) Application.DataFolder = Path.GetFullPath(o.DataDir);
        if (o.SettingsFile != null) Settings.FilePath = Path.GetFullPath(o.SettingsFile);
        if (o.Seed is { } seed)
        {
            Rng.Seed(seed);
            // A seeded headless replay also starts the device clock at one fixed instant.
            if (EngineCore.Backend is { IsHeadless: true }) EngineCore.UseFrameClockForDeviceTime(SeededClockStart);
        }
        if (o.ScreenSize is { } size) Screen.SetResolution(size.Width, size.Height);
        if (o.FontFile != null) Fonts.DefaultPath = Path.GetFullPath(o.FontFile);
        if (o.StartView != null) Settings.Set(StartViewSetting, o.StartView);
        if (o.ServerUrl != null && ServerSettings.PointAt(o.ServerUrl)) Log.Info($"Game server: {o.ServerUrl}");
        if (o.Offline)
        {
            Network.Reachability = NetworkReachability.NotReachable;
            Log.Info("Offline: no game server or time server is asked");
        }
        Log.Info($"Data folder: {Application.DataFolder}");
    }

    private static void Schedule(IBackend backend, ScriptedEvent s)
    {
        switch (backend)
        {
            case HeadlessBackend h: h.Schedule(s.Frame, s.Event); break;
            case RaylibBackend r: r.Schedule(s.Frame, s.Event); break;
        }
    }

    private static Dictionary<int, List<string>> PlanScreenshots(LaunchOptions o, IBackend backend)
    {
        var plan = new Dictionary<int, List<string>>();
        if (o.Screenshots.Count == 0) return plan;
        if (backend.IsHeadless)
        {
            Log.Warn("Screenshots are taken only with a window; --screenshot-at is ignored in headless runs");
            return plan;
        }
        foreach (var s in o.Screenshots)
        {
            if (o.Frames > 0 && s.Frame > o.Frames) Log.Warn($"Screenshot {s.Path} at frame {s.Frame} comes after the last frame ({o.Frames})");
            if (!plan.TryGetValue(s.Frame, out var list)) plan[s.Frame] = list = new List<string>();
            list.Add(s.Path);
        }
        return plan;
    }

    private static void InstallCrashHandler()
    {
        if (_crashHandlerInstalled) return;
        _crashHandlerInstalled = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Log.Error($"Unhandled exception: {e.ExceptionObject}");
            Prefs.WaitForWrites(TimeSpan.FromSeconds(2)); // a save already handed to the disk writer lands
            Log.CloseFile();
        };
    }
}
