namespace Railhaul.Platform.Services;

/// <summary>
/// Appends lines to a log file (flushed per line so a crash keeps the tail) and echoes them to an optional writer.
/// It never throws: a file that cannot be opened or written is given up, said once on the echo, and the game goes
/// on. The file stays bounded: past <see cref="MaxBytes"/> it moves to .1 (and .1 to .2, up to <see cref="Kept"/>),
/// and a line repeated back to back is written once with a count.
/// </summary>
public sealed class FileLog : IDebugLog, IDisposable
{
    /// <summary>Size at which the log moves aside and a new one starts.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>Older logs kept beside the current one.</summary>
    public const int Kept = 3;

    private readonly string _path;
    private readonly TextWriter? _echo;
    private StreamWriter? _writer;
    private long _bytes;
    private string? _last;
    private int _repeats;

    // The count line is made here, so a run of repeats ends without garbage.
    private readonly char[] _countLine = new char[48];

    public FileLog(string path, TextWriter? echo = null)
    {
        _path = Path.GetFullPath(path);
        _echo = echo;
        Open();
    }

    /// <summary>Why the file is not being written, or null while it is.</summary>
    public string? Problem { get; private set; }

    public void Log(string line)
    {
        _echo?.WriteLine(line);
        if (string.Equals(line, _last, StringComparison.Ordinal))
        {
            _repeats++;
            return;
        }

        FlushRepeats();
        _last = line;
        Write(line);
    }

    public void Dispose()
    {
        FlushRepeats();
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
        }

        _writer = null;
    }

    private void FlushRepeats()
    {
        if (_repeats > 0)
        {
            var count = _repeats;
            _repeats = 0;
            Write(CountLine(count));
        }
    }

    // "(the line above 4 more times)"
    private ReadOnlySpan<char> CountLine(int count)
    {
        var line = _countLine.AsSpan();
        var length = 0;
        Append(line, ref length, "(the line above ");
        count.TryFormat(line[length..], out var digits, default, System.Globalization.CultureInfo.InvariantCulture);
        length += digits;
        Append(line, ref length, count == 1 ? " more time)" : " more times)");
        return line[..length];
    }

    private static void Append(Span<char> line, ref int length, string text)
    {
        text.CopyTo(line[length..]);
        length += text.Length;
    }

    private void Write(ReadOnlySpan<char> line)
    {
        if (_writer is null)
        {
            return;
        }

        try
        {
            if (_bytes >= MaxBytes)
            {
                _writer.Dispose();
                _writer = null;
                Rotate();
                Open();
                if (_writer is null)
                {
                    return;
                }
            }

            _writer.WriteLine(line);
            _bytes += line.Length + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            GiveUp(e);
        }
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            if (File.Exists(_path) && new FileInfo(_path).Length >= MaxBytes)
            {
                Rotate();
            }

            var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _bytes = stream.Length;
            _writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            GiveUp(e);
        }
    }

    private void Rotate()
    {
        try
        {
            File.Delete($"{_path}.{Kept}");
            for (var i = Kept - 1; i >= 1; i--)
            {
                if (File.Exists($"{_path}.{i}"))
                {
                    File.Move($"{_path}.{i}", $"{_path}.{i + 1}");
                }
            }

            File.Move(_path, _path + ".1");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unable to move it aside, the log goes on growing rather than being lost.
        }
    }

    private void GiveUp(Exception e)
    {
        // Closed, not just dropped: an open handle would keep a full or failing disk busy until the writer is collected.
        try
        {
            _writer?.Dispose();
        }
        catch (Exception closing) when (closing is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }

        _writer = null;
        if (Problem is null)
        {
            Problem = $"cannot write the log {_path}: {e.Message}";
            try
            {
                (_echo ?? Console.Error).WriteLine("railhaul: " + Problem);
            }
            catch (IOException)
            {
            }
        }
    }
}
