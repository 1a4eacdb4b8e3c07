using System.Runtime.InteropServices;

namespace Railhaul.Platform.Storage;

/// <summary>
/// Flushes a directory's entries to disk so a rename survives power loss, not just a crash.
/// Best effort: where libc is missing (Windows) the rename is already durable enough.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    /// <param name="directory">The folder's path as UTF-8 ending in a zero byte (see <see cref="PosixFile.PathBytes"/>).</param>
    public static void Flush(byte[] directory)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            int fd = Open(directory, ReadOnly);
            if (fd < 0)
            {
                return;
            }

            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
