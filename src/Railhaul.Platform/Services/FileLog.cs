namespace Railhaul.Platform.Services;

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
