/*
 * Checks the main menu's notice about a crash report or an unreadable save left by an earlier run.
 * Report writes a finished report folder by hand, and a game is then started on the same data
 * folder. What has been shown is remembered in that folder for reports, so a second start stays
 * quiet, and within the run for a damaged save.
 */
using Railhaul.Menus;
using Railhaul.Platform.Services;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Menus;

public sealed class CrashNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one gets its own folder and sees no
    /// reports from another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "railhaul-crash-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(CrashReportFolder.CrashKind, "The game closed unexpectedly last time.")]
    [InlineData(CrashReportFolder.ErrorKind, "The game ran into an error last time.")]
    public void The_menu_tells_of_a_new_report_once_and_names_its_folder(string kind, string opening)
    {
        var report = Report("20261222-231500", kind);

        var game = TestGame.Start("MainMenu", dataDir: _data);

        Assert.True(game.IsShown("CrashNoticePanel"));
        Assert.Equal($"{opening} A report was saved in {report}", game.Text("CrashNoticeText"));
        game.Click("CrashNoticeOpen");
        Assert.Equal([Path.GetFullPath(report)], game.OpenedFolders);
        // Opening the folder does not dismiss the notice; OK does.
        Assert.True(game.IsShown("CrashNoticePanel"));
        game.Click("CrashNoticeOk");
        Assert.False(game.IsShown("CrashNoticePanel"));

        // A second game on the same data folder stands for the next run, which must not repeat the
        // notice.
        var again = TestGame.Start("MainMenu", dataDir: _data);
        Assert.False(again.IsShown("CrashNoticePanel"));
    }

    [Fact]
    public void A_save_that_could_not_be_read_is_told_on_the_menu_once_a_run_with_where_the_damaged_file_is()
    {
        Directory.CreateDirectory(_data);
        var folders = new DataFolders(_data);
        File.WriteAllText(folders.SaveFile, "not a save");
        // Opening the store before the game starts is what finds the damage and sets the file
        // aside under a name with ".damaged-" in it.
        var store = Railhaul.Platform.Storage.FileSaveStore.Open(folders.SaveFile, new MemoryLog());

        var game = TestGame.Start("MainMenu", store, dataDir: _data);

        Assert.True(game.IsShown("CrashNoticePanel"));
        Assert.StartsWith($"The save {folders.SaveFile} could not be read and no good copy was left, so the game starts afresh.", game.Text("CrashNoticeText"));
        Assert.Contains(folders.SaveFile + ".damaged-", game.Text("CrashNoticeText"));
        // There is no report folder to open in this case, so that button stays hidden.
        Assert.False(game.IsShown("CrashNoticeOpen"));
        game.Click("CrashNoticeOk");
        // The menu is loaded again within the same game, to show that dismissing the notice lasts
        // for the run.
        game.Game.Scenes.LoadScene("MainMenu");
        game.Frames(3);
        Assert.False(game.IsShown("CrashNoticePanel"));
    }

    [Fact]
    public void Several_reports_make_one_notice_about_the_newest()
    {
        Report("20261220-100000", CrashReportFolder.CrashKind);
        var newest = Report("20261222-231500", CrashReportFolder.CrashKind);
        var folders = new DataFolders(_data);

        var game = TestGame.Start("MainMenu", dataDir: _data);

        Assert.EndsWith(newest, game.Text("CrashNoticeText"));
        Assert.Equal(newest, game.Get<CrashNotice>("CrashNotice").ReportFolder);
        // Showing the newest report marks the older one as seen too, or it would come up at the
        // next start.
        Assert.Empty(CrashReportFolder.Unseen(folders));
    }

    [Fact]
    public void Without_reports_or_with_a_half_written_one_nothing_shows()
    {
        // A folder without its summary is a report that never finished; nothing in it is worth a notice.
        Directory.CreateDirectory(Path.Combine(_data, CrashReportFolder.FolderName, "20261222-231500"));

        var game = TestGame.Start("MainMenu", dataDir: _data);

        Assert.False(game.IsShown("CrashNoticePanel"));
        Assert.Null(game.Get<CrashNotice>("CrashNotice").ReportFolder);
    }

    private string Report(string stamp, string kind)
    {
        var folder = Path.Combine(_data, CrashReportFolder.FolderName, stamp);
        Directory.CreateDirectory(folder);
        // The summary is what makes a report count as finished, and its first line carries the
        // kind that selects the notice's opening sentence.
        File.WriteAllText(Path.Combine(folder, CrashReportFolder.SummaryFile), kind + "\nWhere: frame loop\n");
        return folder;
    }
}
