namespace Railhaul.Platform.Services;

/// <summary>The debug log every part of the game writes plain lines to.</summary>
public interface IDebugLog
{
    void Log(string line);
}

/// <summary>Keeps lines in memory; tests read them back.</summary>
public sealed class MemoryLog : IDebugLog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Log(string line) => _lines.Add(line);

    public void Clear() => _lines.Clear();
}

/// <summary>Appends lines to a log file (flushed per line so a crash keeps the tail) and echoes them to an optional writer.</summary>
public sealed class FileLog : IDebugLog, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly TextWriter? _echo;

    public FileLog(string path, TextWriter? echo = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        _echo = echo;
    }

    public void Log(string line)
    {
        _writer.WriteLine(line);
        _echo?.WriteLine(line);
    }

    public void Dispose() => _writer.Dispose();
}
