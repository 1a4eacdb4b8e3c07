namespace Railhaul.Content;

/// <summary>The problem log seen from one file, so readers only name the path.</summary>
internal sealed class FileProblems
{
    private readonly ProblemLog _log;
    private int _count;

    public FileProblems(ProblemLog log, string file)
    {
        _log = log;
        File = file;
    }

    public string File { get; }

    /// <summary>Problems reported against this file so far.</summary>
    public int Count => _count;

    public void Add(string path, string message)
    {
        _count++;
        _log.Add(File, path, message);
    }
}
