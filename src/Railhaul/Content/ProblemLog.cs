/*
 * Gathers loading problems in one append-only list: For ties a FileProblems to this log and a file
 * name, and ToImmutable takes a snapshot that later additions leave unchanged.
 */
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
