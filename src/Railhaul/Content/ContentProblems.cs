using System.Collections.Immutable;

namespace Railhaul.Content;

/// <summary>The problems found while loading, in the order found.</summary>
internal sealed class ProblemLog
{
    private readonly ImmutableArray<ContentProblem>.Builder _problems = ImmutableArray.CreateBuilder<ContentProblem>();

    public int Count => _problems.Count;

    public FileProblems For(string file) => new(this, file);

    public void Add(string file, string path, string message) => _problems.Add(new ContentProblem(file, path, message));

    public ImmutableArray<ContentProblem> ToImmutable() => _problems.ToImmutable();
}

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
