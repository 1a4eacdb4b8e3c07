/*
 * Opens HostSession on temporary data folders and checks what it leaves in railhaul.log, in
 * save.txt and on the writers it was given. Open returns null when the folder cannot be used or
 * another session holds it; otherwise the session keeps the folder until Dispose, which also saves
 * the store. The tests therefore look at save.txt only after Dispose, and the last one fills a
 * small disk so that this final save fails.
 */
using Railhaul.Desktop.Cli;
using Railhaul.Desktop.Host;
using Railhaul.Desktop.Tests.Window;
using Railhaul.Testing;

namespace Railhaul.Desktop.Tests.Host;

public class HostSessionTests
{
    [Fact]
    public void A_crash_is_logged_with_its_stack_the_progress_is_kept_and_the_player_is_told_where_to_look()
    {
        using var data = new TempFolder();
        var session = HostSession.Open(new LaunchOptions { DataDir = data.Path }, TextWriter.Null, TextWriter.Null)!;
        session.Store.SetInt("COINS", 340);
        var error = new StringWriter();

        int code;
        try
        {
            // Really thrown, because an exception gets its stack trace only on the way up, and the
            // log is searched below for a frame of this class.
            throw new InvalidOperationException("the tender ran dry");
        }
        catch (InvalidOperationException e)
        {
            code = session.Crash(e, error);
        }

        session.Dispose();
        Assert.Equal(1, code);
        Assert.Contains(data.File("railhaul.log"), error.ToString());
        Assert.Contains("the tender ran dry", error.ToString());
        var log = File.ReadAllText(data.File("railhaul.log"));
        Assert.Contains("Crash: System.InvalidOperationException: the tender ran dry", log);
        Assert.Contains($"at {typeof(HostSessionTests).FullName}", log);
        Assert.Contains("COINS\tint\t340", File.ReadAllText(data.File("save.txt")));
    }

    [Fact]
    public void An_unusable_data_folder_is_reported_and_nothing_starts()
    {
        using var data = new TempFolder();
        // No directory can be created beneath a regular file, whatever rights the user running the
        // tests has.
        var blocker = data.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should go");
        var error = new StringWriter();

        var session = HostSession.Open(new LaunchOptions { DataDir = Path.Combine(blocker, "railhaul") }, TextWriter.Null, error);

        Assert.Null(session);
        Assert.StartsWith($"railhaul: cannot use the data folder {Path.Combine(blocker, "railhaul")}", error.ToString());
    }

    [Fact]
    public void A_second_session_on_the_folder_is_refused_before_it_writes_anything_until_the_first_closes()
    {
        using var data = new TempFolder();
        var options = new LaunchOptions { DataDir = data.Path };
        var error = new StringWriter();
        string log;

        using (var first = HostSession.Open(options, TextWriter.Null, TextWriter.Null)!)
        {
            // Taken before the second attempt, so the comparison below shows that a refused Open
            // adds no line to the log of the running session.
            log = File.ReadAllText(data.File("railhaul.log"));

            Assert.Null(HostSession.Open(options, TextWriter.Null, error));

            // Both sessions live in the test process, so the holder named is this very process:
            // the folder is refused within one process too.
            Assert.Equal($"railhaul: the data folder {data.Path} is in use by process {Environment.ProcessId} (railhaul game); close it first\n", error.ToString().ReplaceLineEndings("\n"));
            Assert.Equal(log, File.ReadAllText(data.File("railhaul.log")));
        }

        using var next = HostSession.Open(options, TextWriter.Null, TextWriter.Null);
        Assert.NotNull(next);
    }

    [Fact]
    public void A_session_writes_its_start_to_the_log_and_saves_on_the_way_out()
    {
        using var data = new TempFolder();
        var output = new StringWriter();

        using (var session = HostSession.Open(new LaunchOptions { DataDir = data.Path, Debug = true }, output, TextWriter.Null)!)
        {
            session.Store.SetString("PLAYER", "Ada");
        }

        var log = File.ReadAllText(data.File("railhaul.log"));
        Assert.Contains($"Start: railhaul {Program.Version}, data folder {data.Path}", log);
        // Exit has to be the last line, so nothing may be logged after it while the session
        // closes.
        Assert.EndsWith("Exit\n", log);
        Assert.Contains("Start: railhaul", output.ToString());
        Assert.Contains("PLAYER\tstring\tAda", File.ReadAllText(data.File("save.txt")));
    }

    [SmallDiskFact]
    public void Progress_that_could_not_be_saved_by_the_exit_is_told_on_the_terminal_and_the_last_good_save_stays()
    {
        using var disk = new SmallDisk();
        var data = Path.Combine(disk.Root, "data");
        var error = new StringWriter();
        // The session keeps the error writer given to Open, and Dispose reports the lost progress
        // on it.
        var session = HostSession.Open(new LaunchOptions { DataDir = data }, TextWriter.Null, error)!;
        session.Store.SetInt("COINS", 340);
        // Writes 340 while there is still room. 900 is set only once the disk is full, so the save
        // on Dispose fails and save.txt must still read 340.
        session.FlushStore();
        disk.Fill();
        session.Store.SetInt("COINS", 900);

        session.Dispose();

        Assert.Contains("the progress since the last save is lost: could not write", error.ToString());
        Assert.Contains("No space left on device", error.ToString());
        Assert.Contains("COINS\tint\t340", File.ReadAllText(Path.Combine(data, "save.txt")));
    }
}
