using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>
/// On the main menu: tells the player, once, about a crash report written since they were last told, or else, once
/// a run, that the save could not be read as it was.
/// </summary>
public sealed class CrashNotice : Component
{
    public GameObject? Panel { get; set; }
    public Text? Message { get; set; }

    /// <summary>The button that shows a report's folder; hidden for a notice about the save.</summary>
    public GameObject? OpenButton { get; set; }

    /// <summary>The report the panel tells of; null when there was none to tell.</summary>
    public string? ReportFolder { get; private set; }

    protected override void Start()
    {
        if (Game.Services.Folders is not { } folders || Panel is null || Message is null)
        {
            return;
        }

        var unseen = CrashReportFolder.Unseen(folders);
        if (unseen.Count == 0)
        {
            TellOfSave();
            return;
        }

        OpenButton?.SetActive(true);

        // Older reports than the newest are marked too: one notice is enough, and they sit in the same folder.
        ReportFolder = unseen[^1];
        Message.Value = CrashReportFolder.Notice(ReportFolder);
        Panel.SetActive(true);
        foreach (var report in unseen)
        {
            CrashReportFolder.MarkSeen(report, Game.Log);
        }

        Game.Log.Log($"Crash report: the player was told about {ReportFolder}");
    }

    public void Ok() => Panel?.SetActive(false);

    private void TellOfSave()
    {
        var session = Game.Registry.Require<Railhaul.State.AppSession>();
        if (session.SaveNoticeShown || Game.Store is not Platform.Storage.FileSaveStore { LoadNotice: { } notice })
        {
            return;
        }

        session.SaveNoticeShown = true;
        Message!.Value = notice;
        OpenButton?.SetActive(false);
        Panel!.SetActive(true);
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
