namespace Railhaul.Content;

/// <summary>One thing wrong with a content file.</summary>
/// <param name="File">The file, relative to the content folder, with forward slashes ("levels/desert-01.json").</param>
/// <param name="Path">Where in the file, as a JSON path ("$.reward.coins"); "$" for the file as a whole.</param>
/// <param name="Message">What is wrong, in words a content author can act on.</param>
public sealed record ContentProblem(string File, string Path, string Message)
{
    public override string ToString() => $"{File} {Path}: {Message}";
}
