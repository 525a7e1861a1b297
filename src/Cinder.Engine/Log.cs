/*
 * Writes each message to the file and console under one lock, so lines from different threads do
 * not mix, then hands the untagged text to listeners on the calling thread.
 */
namespace Cinder.Engine;

/// <summary>
/// Order matters: Write compares with &gt;=, so a ConsoleLevel of Warning (1) echoes Warning and
/// Error (2) but not Info (0).
/// </summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>Plain lines to the engine's log: the console (warnings and errors), an optional file, and listeners.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    public static event Action<LogLevel, string>? Written;
    public static bool EchoToConsole { get; set; } = true;
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Append keeps earlier lines, and AutoFlush empties the writer's buffer after each
            // write instead of at CloseFile.
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warn(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        lock (Gate)
        {
            var stamp = DateTime.UtcNow.ToString("HH:mm:ss.fff");
            var tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
            _file?.WriteLine($"{stamp} {tag} {line}");
            if (EchoToConsole && level >= ConsoleLevel) Console.Error.WriteLine($"{tag} {line}");
        }
        // Raised outside the lock, so a slow listener does not block other threads' logging, but
        // calls may overlap.
        Written?.Invoke(level, line);
    }
}
