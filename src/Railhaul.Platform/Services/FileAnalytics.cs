namespace Railhaul.Platform.Services;

/// <summary>Appends one line per screen visit, with a UTC timestamp, to a local file.</summary>
public sealed class FileAnalytics(string path, IDebugLog log) : IAnalytics
{
    private bool _failed;

    public void LogScreen(string screenName)
    {
        try
        {
            File.AppendAllText(path, $"{DateTime.UtcNow:O}\tscreen\t{screenName}\n");
        }
        catch (IOException e) when (!_failed)
        {
            _failed = true;
            log.Log($"Analytics: cannot write {path}: {e.Message}");
        }
        catch (IOException)
        {
        }
    }
}
