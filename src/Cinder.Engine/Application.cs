namespace Cinder.Engine;

/// <summary>Process-level facts and requests: quitting, folders, the system language.</summary>
public static class Application
{
    /// <summary>The data folder (preferences, persistent and cache folders).</summary>
    public static string DataFolder { get; set; } = DefaultDataFolder();
    public static string PersistentDataPath => Ensure(Path.Combine(DataFolder, "persistent"));
    public static string TemporaryCachePath => Ensure(Path.Combine(DataFolder, "cache"));

    /// <summary>The setting that names the user's data folder (environment CINDER_USER_DATA_DIR).</summary>
    public const string UserDataFolderSetting = "UserDataDir";

    private static string? _userDataFolder;

    /// <summary>
    /// The user's data folder: what belongs to the person at this computer rather than to one data
    /// folder (the desktop game-service player), shared by every data folder, as two devices of one
    /// player share an account. Set here (tests), else the setting, else the default data folder.
    /// Kept across engine resets.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string UserDataFolder
    {
        get => _userDataFolder ?? (Storage.Settings.GetString(UserDataFolderSetting).Trim() is { Length: > 0 } s ? Path.GetFullPath(s) : DefaultDataFolder());
        set => _userDataFolder = value;
    }

    public static bool IsQuitting { get; internal set; }
    public static bool QuitRequested { get; private set; }
    public static int ExitCode { get; private set; }
    public static bool IsFocused { get; internal set; } = true;
    public static string Version { get; set; } = "1.0";

    /// <summary>The device language as a culture name ("ko-KR", "en-US"); settable for tests.</summary>
    public static string SystemLanguage { get; set; } = System.Globalization.CultureInfo.CurrentUICulture.Name;

    /// <summary>Asks the main loop to end after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
        Log.Info("Application quit requested");
    }

    /// <summary>The exit status of a run whose start-up failed (<see cref="FailStartup"/>).</summary>
    public const int StartupFailedExitCode = 4;

    /// <summary>Why the start-up failed, in one line; null when it did not.</summary>
    public static string? StartupFailure { get; private set; }

    /// <summary>Raised once when the start-up fails, before the run ends (the game stops saving here).</summary>
    public static event Action? StartupFailed;

    /// <summary>
    /// A part of the view could not be built: the log gets the whole error, and the main loop ends
    /// after this frame with <see cref="StartupFailedExitCode"/>.
    /// </summary>
    public static void FailStartup(string what, Exception? error = null)
    {
        if (StartupFailure != null) return;
        StartupFailure = what;
        Log.Error($"Start-up failed: {what}; the run ends{(error != null ? $"\n{error}" : "")}");
        try { StartupFailed?.Invoke(); }
        catch (Exception e) { Log.Error($"A start-up failure handler threw: {e.Message}"); }
        QuitRequested = false;
        Quit(StartupFailedExitCode);
    }

    /// <summary>
    /// Opens an http or https address in the desktop's browser (store pages). False when it
    /// cannot: the address is not a web address, or no opener could be started; should the opener
    /// report a failure later, <paramref name="failed"/> runs on the main thread. A headless run
    /// only logs the address and counts it as opened.
    /// </summary>
    public static bool OpenUrl(string url, Action? failed = null)
    {
        Log.Info($"Open URL: {url}");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
        {
            Log.Warn("The address is not a web address; nothing is opened");
            return false;
        }
        return UrlOpener(uri, failed);
    }

    /// <summary>What hands a web address to the desktop (tests put in one of their own); true when it was handed over.</summary>
    public static Func<Uri, Action?, bool> UrlOpener { get; set; } = DesktopOpener;

    private static bool DesktopOpener(Uri uri, Action? failed)
    {
        if (EngineCore.Backend is not { IsHeadless: false }) return true;
        try
        {
            var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri }, UseShellExecute = false });
            if (process == null) return false;
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                int code = process.ExitCode;
                process.Dispose();
                if (code == 0) return;
                Log.Warn($"The desktop could not open the address (the opener ended with {code})");
                if (failed != null) EngineCore.Post(failed);
            };
            return true;
        }
        catch (Exception e)
        {
            Log.Warn($"Could not open URL: {e.Message}");
            return false;
        }
    }

    private static string DefaultDataFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, "cinder");
    }

    private static string Ensure(string dir) { Directory.CreateDirectory(dir); return dir; }

    internal static void Reset()
    {
        IsQuitting = false;
        QuitRequested = false;
        ExitCode = 0;
        IsFocused = true;
        StartupFailure = null;
        UrlOpener = DesktopOpener;
    }
}
