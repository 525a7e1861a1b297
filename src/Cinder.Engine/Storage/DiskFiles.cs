using System.Runtime.InteropServices;

namespace Cinder.Engine.Storage;

/// <summary>
/// The few file-system steps a durable write needs that the framework does not offer: a second name
/// for a file (a hard link, so a backup can be made without a moment in which none exists) and the
/// flush of a folder (so that a move into it is on the disk, not only the moved file's bytes).
/// </summary>
internal static partial class DiskFiles
{
    /// <summary>
    /// Gives <paramref name="source"/> the further name <paramref name="target"/> (a file left there
    /// before is replaced): a hard link where the system has them, else a copy flushed to the disk.
    /// </summary>
    public static void LinkOrCopy(string source, string target)
    {
        if (!OperatingSystem.IsWindows())
        {
            if (File.Exists(target)) File.Delete(target); // a leftover of a write cut short
            if (link(source, target) == 0) return;
            int errno = Marshal.GetLastPInvokeError();
            // A file system without hard links: the copy below. Anything else is the write's failure.
            if (errno != EPERM && errno != EXDEV && errno != EMLINK && errno != ENOTSUP)
                throw new IOException($"{target} could not be linked to {source}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
        using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        using var to = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        from.CopyTo(to);
        to.Flush(true);
    }

    /// <summary>Flushes a folder's entries to the disk (a no-op where folders cannot be opened, as on Windows).</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = open(folder, O_RDONLY | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException($"{folder} could not be opened to be flushed: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
        try
        {
            if (fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // Some file systems cannot flush a folder (EINVAL): their moves are as durable as they get.
                if (errno != EINVAL) throw new IOException($"{folder} could not be flushed: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }
        }
        finally
        {
            close(fd);
        }
    }

    private const int EPERM = 1, EXDEV = 18, EMLINK = 31, EINVAL = 22;
    private static readonly int ENOTSUP = OperatingSystem.IsMacOS() ? 45 : 95;
    private const int O_RDONLY = 0;
    private static readonly int O_CLOEXEC = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int link(string oldpath, string newpath);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
