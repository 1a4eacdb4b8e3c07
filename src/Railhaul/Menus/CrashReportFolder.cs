using Railhaul.Platform.Services;

namespace Railhaul.Menus;

/// <summary>
/// The crash reports in the data folder: one folder per crash under crash-reports/, each with a summary.txt whose
/// first line says whether the game closed ("Kind: crash") or carried on ("Kind: error"), and a "seen" file once the
/// player has been told about it.
/// </summary>
public static class CrashReportFolder
{
    public const string FolderName = "crash-reports";
    public const string SummaryFile = "summary.txt";
    public const string SeenFile = "seen";
    public const string CrashKind = "Kind: crash";
    public const string ErrorKind = "Kind: error";

    public static string Root(DataFolders folders) => Path.Combine(folders.Root, FolderName);

    /// <summary>Report folders the player has not been told about, oldest first (folder names start with the time).</summary>
    public static IReadOnlyList<string> Unseen(DataFolders folders)
    {
        var root = Root(folders);
        try
        {
            if (!Directory.Exists(root))
            {
                return [];
            }

            return Directory.GetDirectories(root)
                .Where(static d => File.Exists(Path.Combine(d, SummaryFile)) && !File.Exists(Path.Combine(d, SeenFile)))
                .Order(StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Remembers that the player was told about the report, so it is told once.</summary>
    public static void MarkSeen(string report, IDebugLog log)
    {
        try
        {
            File.WriteAllText(Path.Combine(report, SeenFile), DateTime.UtcNow.ToString("O") + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Crash report: could not mark {report} as seen: {e.Message}");
        }
    }

    /// <summary>What the player is told about a report on the next start.</summary>
    public static string Notice(string report)
    {
        var carriedOn = false;
        try
        {
            carriedOn = File.ReadLines(Path.Combine(report, SummaryFile)).FirstOrDefault() == ErrorKind;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        var what = carriedOn ? "The game ran into an error last time." : "The game closed unexpectedly last time.";
        return $"{what} A report was saved in {report}";
    }
}
