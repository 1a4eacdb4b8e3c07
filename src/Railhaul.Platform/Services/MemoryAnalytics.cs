namespace Railhaul.Platform.Services;

/// <summary>Keeps screen visits in memory for tests.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    public List<string> Screens { get; } = new();

    public void LogScreen(string screenName) => Screens.Add(screenName);
}
