using System.Runtime.InteropServices;

namespace Railhaul.Platform.Storage;

/// <summary>
/// Files and folders synced to disk through libc with paths encoded once, so a save leaves no garbage: the managed
/// file handle of each write is the one thing a save would otherwise leave behind. Outside Unix (or without libc)
/// <see cref="TryWrite"/> says so and the caller writes the managed way.
/// </summary>
internal static class PosixFile
{
    // rw-rw-rw- before the umask, as a FileStream creates files.
    private const int CreateMode = 0x1B6;
    private const int Interrupted = 4;
    private const int ReadOnly = 0;

    /// <summary>The path as UTF-8 ending in a zero byte, as libc takes it.</summary>
    public static byte[] PathBytes(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>
    /// Creates or truncates the file at <paramref name="path"/> (from <see cref="PathBytes"/>), writes
    /// <paramref name="contents"/> and syncs it; false when libc cannot be used here, so nothing was tried.
    /// </summary>
    /// <exception cref="IOException">The file could not be created, written, synced or closed; the message is the system's.</exception>
    public static bool TryWrite(byte[] path, ReadOnlySpan<byte> contents)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        int fd;
        try
        {
            fd = Create(path, CreateMode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }

        if (fd < 0)
        {
            throw Failure();
        }

        try
        {
            while (!contents.IsEmpty)
            {
                var written = Write(fd, ref MemoryMarshal.GetReference(contents), contents.Length);
                if (written < 0)
                {
                    if (Marshal.GetLastPInvokeError() == Interrupted)
                    {
                        continue;
                    }

                    throw Failure();
                }

                contents = contents[(int)written..];
            }

            if (Fsync(fd) != 0)
            {
                throw Failure();
            }
        }
        catch
        {
            _ = Close(fd);
            throw;
        }

        // A failed close can be the first word of a write the disk refused.
        if (Close(fd) != 0)
        {
            throw Failure();
        }

        return true;
    }

    /// <summary>
    /// Flushes a folder's entries (from <see cref="PathBytes"/>) so a rename in it survives power loss, not just a
    /// crash. Best effort: without libc (Windows) the rename is already durable enough.
    /// </summary>
    public static void SyncDirectory(byte[] directory)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var fd = Open(directory, ReadOnly);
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

    private static IOException Failure() => new(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "creat", SetLastError = true)]
    private static extern int Create(byte[] path, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint Write(int fd, ref byte buffer, nint count);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
