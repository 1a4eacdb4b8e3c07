using System.Globalization;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Storage;

/// <summary>
/// The right to write one data folder, held by one process at a time for as long as it runs.
/// <para>
/// It is the operating system's lock on <see cref="DataFolders.LockFile"/> (an exclusive <c>flock</c> on Unix, a
/// share lock on Windows), so it ends with the process: a crashed or killed holder never leaves it behind. Every open
/// of the file is a lock of its own, so a second take in the same process is refused as well. Nobody else can open
/// the locked file, so once the holder has the lock it writes its process id and what it is to
/// <see cref="DataFolders.LockHolderFile"/>, for the refusal another writer shows.
/// </para>
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream _file;
    private bool _released;

    private DataFolderLock(DataFolders folders, string what, FileStream file)
    {
        Folders = folders;
        What = what;
        _file = file;
    }

    public DataFolders Folders { get; }

    /// <summary>What this process is, as others are told.</summary>
    public string What { get; }

    /// <summary>
    /// Takes the folder (making it when missing) for this process. Null when another holder has it; then
    /// <paramref name="holder"/> says who, or is null when the holder has not said.
    /// </summary>
    /// <exception cref="IOException">The folder or its lock file cannot be made or opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or its lock file may not be written.</exception>
    public static DataFolderLock? TryTake(DataFolders folders, string what, out DataFolderHolder? holder)
    {
        if (string.IsNullOrWhiteSpace(what) || what.AsSpan().IndexOfAny('\n', '\r') >= 0)
        {
            throw new ArgumentException("the holder's name must be one line of text", nameof(what));
        }

        Directory.CreateDirectory(folders.Root);
        FileStream file;
        try
        {
            file = new FileStream(folders.LockFile, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            holder = ReadHolder(folders);
            return null;
        }

        holder = null;
        var taken = new DataFolderLock(folders, what, file);
        taken.WriteHolder();
        return taken;
    }

    /// <summary>
    /// Who wrote themselves down as the folder's holder; null when nobody did or the file is unreadable. Only
    /// meaningful while the lock is held: a killed holder leaves its note until the next holder replaces it.
    /// </summary>
    public static DataFolderHolder? ReadHolder(DataFolders folders)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(folders.LockHolderFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        int? id = null;
        string? what = null;
        foreach (var line in lines)
        {
            if (line.StartsWith("pid ", StringComparison.Ordinal)
                && int.TryParse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            {
                id = pid;
            }
            else if (line.StartsWith("holder ", StringComparison.Ordinal))
            {
                what = line["holder ".Length..];
            }
        }

        return id is { } found && !string.IsNullOrWhiteSpace(what) ? new DataFolderHolder(found, what) : null;
    }

    /// <summary>Lets the next writer in; the process ending does the same.</summary>
    public void Dispose()
    {
        if (_released)
        {
            return;
        }

        _released = true;

        // The note goes while the lock still keeps the next holder from writing its own.
        TryDelete(Folders.LockHolderFile);

        // The lock file itself stays: deleting it would let a process that opened the old file just before and one
        // that creates a new file both believe they hold the folder.
        _file.Dispose();
    }

    // What an open meets when another open holds the lock: EWOULDBLOCK on Linux (11) and macOS (35), a sharing
    // violation on Windows. Anything else means the folder itself is unusable.
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    // Written whole and renamed into place, so a reader never sees half a note.
    private void WriteHolder()
    {
        var temp = Folders.LockHolderFile + ".tmp";
        try
        {
            File.WriteAllText(temp, string.Create(CultureInfo.InvariantCulture, $"pid {Environment.ProcessId}\nholder {What}\n"));
            File.Move(temp, Folders.LockHolderFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lock holds without the note; others are then only told the folder is in use, never an old holder.
            TryDelete(temp);
            TryDelete(Folders.LockHolderFile);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
