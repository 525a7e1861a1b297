namespace Cinder.Engine.Storage;

/// <summary>
/// One game per data folder: a lock on the file "cinder.lock" in it, held while the game runs.
/// The system lets go of it when the process ends, however it ends, so a lock left by a crash never
/// keeps the next launch out. Two games on one folder would each write their own progress over the
/// other's; the second is told why and stops before it reads or writes anything.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cinder.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// The lock of <paramref name="folder"/>. Null with <paramref name="heldElsewhere"/> set when
    /// another process holds it; null without it when the lock file cannot be made at all (a
    /// read-only folder: the game runs, and its saves fail and are told as ever).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? heldElsewhere)
    {
        heldElsewhere = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // An exclusive share is an exclusive advisory lock of the open file on Unix, and a share
            // refusal on Windows; either way a second open by any process fails while this one lives.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            try
            {
                file.SetLength(0);
                file.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
                file.Flush();
            }
            catch (IOException) { } // the note of who holds it is only for a person looking
            return new DataFolderLock(file);
        }
        catch (IOException e) when (IsHeld(e))
        {
            heldElsewhere = $"another Cinder is running on the data folder {folder} (it holds {path})";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The data folder {folder} cannot be locked for this game ({e.Message}); a second game on it would not be kept out");
            return null;
        }
    }

    private const int EWOULDBLOCK = 11, EWOULDBLOCKMac = 35, SharingViolation = 32, LockViolation = 33;

    private static bool IsHeld(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        return OperatingSystem.IsWindows() ? code is SharingViolation or LockViolation
            : code == (OperatingSystem.IsMacOS() ? EWOULDBLOCKMac : EWOULDBLOCK) || e.Message.Contains("used by another process", StringComparison.Ordinal);
    }

    public void Dispose() => _file.Dispose();
}
