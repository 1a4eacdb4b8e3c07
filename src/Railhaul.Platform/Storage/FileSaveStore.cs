using Railhaul.Platform.Services;

namespace Railhaul.Platform.Storage;

/// <summary>
/// A <see cref="SaveStore"/> kept in a UTF-8 text file.
/// <para>
/// The file starts with the line <c>railhaul-save 1</c>, then holds one line per key,
/// sorted by key: <c>key TAB type TAB value</c>, where type is <c>int</c>, <c>float</c> or
/// <c>string</c>. In keys and strings a backslash is written <c>\\</c>, a tab <c>\t</c>, a line feed
/// <c>\n</c>, a carriage return <c>\r</c>, and any other control character or lone surrogate
/// <c>\uXXXX</c>. Numbers use the invariant culture; floats are written in their shortest form that
/// reads back to the same bits (<c>1</c>, <c>0.1</c>, <c>-0</c>, <c>1E-45</c>, <c>NaN</c>).
/// The last line is <c>end COUNT CRC</c>: the number of entry lines and the CRC-32 (8 lower-case hex
/// digits) of every byte before that line. Lines end with a single line feed.
/// </para>
/// <para>
/// <see cref="Flush"/> writes <c>PATH.tmp</c>, syncs it to disk, then swaps it in with the previous
/// file kept as <c>PATH.bak</c>, so a complete file is always at PATH or PATH.bak. <see cref="Open"/>
/// sets a damaged file aside as <c>PATH.damaged-yyyyMMdd-HHmmss</c> and falls back to PATH.bak.
/// Neither throws for I/O or format problems; they go to the debug log.
/// </para>
/// <para>
/// <see cref="OpenReadOnly"/> loads the same way but changes nothing on disk, for a reader beside the process that
/// holds the folder: that process's <c>PATH.tmp</c> may be a write in progress, and damage is its to set aside.
/// </para>
/// </summary>
public sealed class FileSaveStore : SaveStore
{
    private readonly IDebugLog _log;
    private readonly bool _readOnly;
    private readonly SaveFileWriter _writer = new();
    private readonly string _directory;
    private readonly byte[] _directoryBytes;
    private readonly byte[] _tempPathBytes;
    private string? _lastWriteError;

    private FileSaveStore(string path, IDebugLog log, bool readOnly)
    {
        FilePath = path;
        BackupPath = path + ".bak";
        TempPath = path + ".tmp";
        _directory = Path.GetDirectoryName(path)!;
        _directoryBytes = PosixFile.PathBytes(_directory);
        _tempPathBytes = PosixFile.PathBytes(TempPath);
        _log = log;
        _readOnly = readOnly;
    }

    /// <summary>Full path of the save file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// What a player should be told about how the save was loaded: null when the file was read as it was, otherwise
    /// whether the last good copy stood in or the game starts afresh, and where a damaged file was put.
    /// </summary>
    public string? LoadNotice { get; private set; }

    /// <inheritdoc/>
    public override string? WriteProblem => _lastWriteError is null ? null : $"could not write {FilePath}: {_lastWriteError}";

    /// <summary>The previous good file, kept by every successful flush.</summary>
    public string BackupPath { get; }

    private string TempPath { get; }

    /// <summary>Loads the store at <paramref name="path"/>; a missing file is an empty store.</summary>
    public static FileSaveStore Open(string path, IDebugLog log) => Open(path, log, TimeProvider.System);

    /// <summary>As <see cref="Open(string, IDebugLog)"/>, with the clock that names set-aside files.</summary>
    public static FileSaveStore Open(string path, IDebugLog log, TimeProvider clock)
    {
        var store = new FileSaveStore(Path.GetFullPath(path), log, readOnly: false);
        store.Load(clock);
        return store;
    }

    /// <summary>Loads the store at <paramref name="path"/> to read it only: no file is deleted or moved, and it cannot be flushed.</summary>
    public static FileSaveStore OpenReadOnly(string path, IDebugLog log)
    {
        var store = new FileSaveStore(Path.GetFullPath(path), log, readOnly: true);
        store.Load(TimeProvider.System);
        return store;
    }

    /// <summary>Writes the values if they changed; on failure logs, stays dirty and tries again next time.</summary>
    /// <exception cref="InvalidOperationException">The store was opened read-only.</exception>
    public override void Flush()
    {
        if (_readOnly)
        {
            throw new InvalidOperationException($"{FilePath} was opened to read only");
        }

        if (!IsDirty)
        {
            return;
        }

        try
        {
            WriteFile(_writer.Write(this));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            string error = e.Message;
            if (error != _lastWriteError)
            {
                _log.Log($"save: could not write {FilePath} ({error}); the changes are kept in memory and will be written at the next save");
                _lastWriteError = error;
            }

            return;
        }

        MarkClean();
        if (_lastWriteError != null)
        {
            _log.Log($"save: {FilePath} written again after earlier failures");
            _lastWriteError = null;
        }
    }

    private void WriteFile(ReadOnlySpan<byte> contents)
    {
        if (!Directory.Exists(_directory))
        {
            Directory.CreateDirectory(_directory);
        }

        if (!PosixFile.TryWrite(_tempPathBytes, contents))
        {
            using var file = File.OpenHandle(TempPath, FileMode.Create, FileAccess.Write, FileShare.None);
            RandomAccess.Write(file, contents, 0);
            RandomAccess.FlushToDisk(file);
        }

        // Replace keeps the old file reachable throughout: on Unix it hard-links it to .bak
        // before renaming the new one over it.
        if (File.Exists(FilePath))
        {
            File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(TempPath, FilePath, overwrite: true);
        }

        PosixFile.SyncDirectory(_directoryBytes);
    }

    private void Load(TimeProvider clock)
    {
        // A .tmp is a write that never finished; the file it was replacing is still whole.
        if (!_readOnly)
        {
            TryDelete(TempPath);
        }

        var main = Read(FilePath);
        if (main.Entries != null)
        {
            Fill(main.Entries);
            MarkClean();
            return;
        }

        var report = new List<string>();
        string? keptAt = null;
        if (main.Problem != null)
        {
            report.Add($"{FilePath} is damaged ({main.Problem})");
            if (!_readOnly)
            {
                report.Add(SetAside(FilePath, clock, out keptAt));
            }
        }
        else
        {
            report.Add($"{FilePath} is missing");
        }

        var backup = Read(BackupPath);
        if (backup.Entries != null)
        {
            Fill(backup.Entries);
            report.Add($"loaded the last good copy {BackupPath}");
            _log.Log("save: " + string.Join("; ", report));
            LoadNotice = (main.Problem is null ? $"The save {FilePath} was missing" : $"The save {FilePath} was damaged")
                + $"; the last good copy {BackupPath} was loaded instead." + Kept(keptAt);

            // The main file is gone; write it back at the next flush even if nothing changes.
            MarkDirty();
            return;
        }

        if (main.Problem == null && backup.Problem == null)
        {
            return; // first run
        }

        if (backup.Problem != null)
        {
            report.Add($"the last good copy {BackupPath} is damaged too ({backup.Problem})");
            if (!_readOnly)
            {
                report.Add(SetAside(BackupPath, clock, out _));
            }
        }
        else
        {
            report.Add($"there is no last good copy {BackupPath}");
        }

        report.Add("starting with an empty save");
        _log.Log("save: " + string.Join("; ", report));
        LoadNotice = $"The save {FilePath} could not be read and no good copy was left, so the game starts afresh." + Kept(keptAt);
    }

    private string Kept(string? keptAt) => keptAt is not null
        ? $" The damaged file was kept as {keptAt}."
        : _readOnly ? " The damaged file was left where it is." : string.Empty;

    private void Fill(List<SaveEntry> entries)
    {
        foreach (var entry in entries)
        {
            Set(entry);
        }
    }

    private readonly record struct ReadResult(List<SaveEntry>? Entries, string? Problem);

    private static ReadResult Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new ReadResult(null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(null, "it cannot be read: " + e.Message);
        }

        return SaveFileFormat.TryRead(bytes, out var entries, out string problem)
            ? new ReadResult(entries, null)
            : new ReadResult(null, problem);
    }

    /// <summary>Moves a bad file out of the way under a name no earlier set-aside file has.</summary>
    private static string SetAside(string path, TimeProvider clock, out string? keptAt)
    {
        var moved = DamagedFile.TrySetAside(path, clock.GetLocalNow(), out var target, out var error);
        keptAt = moved ? target : null;
        return moved ? $"moved it to {target}" : $"could not move it to {target} ({error})";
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
