namespace Railhaul.Platform.Services;

/// <summary>Keeps lines in memory; tests read them back.</summary>
public sealed class MemoryLog : IDebugLog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Log(string line) => _lines.Add(line);

    public void Clear() => _lines.Clear();
}
