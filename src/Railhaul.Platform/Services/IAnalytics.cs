namespace Railhaul.Platform.Services;

/// <summary>Records screen visits by name; nothing leaves the machine.</summary>
public interface IAnalytics
{
    void LogScreen(string screenName);
}
