using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.UI;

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

/// <summary>
/// On the main menu: tells the player, once, about a crash report written since they were last told, or else, once
/// a run, that the save could not be read as it was.
/// </summary>
public sealed class CrashNotice : Component
{
    public GameObject? panel;
    public Text? message;

    /// <summary>The button that shows a report's folder; hidden for a notice about the save.</summary>
    public GameObject? openButton;

    /// <summary>The report the panel tells of; null when there was none to tell.</summary>
    public string? ReportFolder { get; private set; }

    protected override void Start()
    {
        if (Game.Services.Folders is not { } folders || panel is null || message is null)
        {
            return;
        }

        var unseen = CrashReportFolder.Unseen(folders);
        if (unseen.Count == 0)
        {
            TellOfSave();
            return;
        }

        openButton?.SetActive(true);

        // Older reports than the newest are marked too: one notice is enough, and they sit in the same folder.
        ReportFolder = unseen[^1];
        message.Value = CrashReportFolder.Notice(ReportFolder);
        panel.SetActive(true);
        foreach (var report in unseen)
        {
            CrashReportFolder.MarkSeen(report, Game.Log);
        }

        Game.Log.Log($"Crash report: the player was told about {ReportFolder}");
    }

    public void Ok() => panel?.SetActive(false);

    private void TellOfSave()
    {
        var session = Game.Registry.Require<Railhaul.State.AppSession>();
        if (session.SaveNoticeShown || Game.Store is not Platform.Storage.FileSaveStore { LoadNotice: { } notice })
        {
            return;
        }

        session.SaveNoticeShown = true;
        message!.Value = notice;
        openButton?.SetActive(false);
        panel!.SetActive(true);
        Game.Log.Log("Save: the player was told: " + notice);
    }

    /// <summary>Shows the report in the file manager; the panel stays, so the path can still be read if that fails.</summary>
    public void OpenFolder()
    {
        if (ReportFolder is not null)
        {
            Game.Services.FolderOpener.Open(ReportFolder);
        }
    }
}
