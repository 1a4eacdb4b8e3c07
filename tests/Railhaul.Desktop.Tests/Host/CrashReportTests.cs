/*
 * Tests crash reporting without a window, by opening a HostSession on a temporary folder and
 * giving it exceptions. Crash and Report write a folder with a summary, the end of the log, the
 * save and the settings; the session keeps its path in LastReport, and the next Open on the same
 * data folder announces it until MarkSeen is called. Other tests call the pieces directly, such as
 * the masking, the log tail and the folder naming. They set the clock time or the file contents
 * themselves, so the expected results are exact.
 */
using Railhaul.Desktop.Cli;
using Railhaul.Desktop.Host;
using Railhaul.Desktop.Tests.Window;
using Railhaul.Menus;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Tests.Host;

public class CrashReportTests
{
    [Fact]
    public void A_crash_leaves_a_report_with_summary_log_tail_save_and_masked_settings()
    {
        using var data = new TempFolder();
        // One value under a secret-looking name and several that must survive, so the copy in the
        // report shows both sides of the masking.
        File.WriteAllText(data.File("ads.json"), """
            {
              "IronSource": { "AppKey": "4f0e9a17", "Behaviour": { "FillRate": 0.5 } },
              "Admob": { "AppId": "ca-app-pub-1" }
            }
            """);
        File.WriteAllText(data.File("settings.json"), """{ "LinkButtonUrl": "https://railhaul.example/follow" }""");
        // The platform comes from the launch options, and the summary's Platform line has to
        // repeat it.
        var session = HostSession.Open(new LaunchOptions { DataDir = data.Path, Platform = PlatformKind.Android }, TextWriter.Null, TextWriter.Null)!;
        // 500 lines are more than the 200 of the tail, so the oldest must drop out while the
        // newest stay.
        for (var i = 1; i <= 500; i++)
        {
            session.Log.Log($"filler line {i}");
        }

        // Not flushed here, so the value can reach the report's save only if the crash handling
        // writes it out.
        session.Store.SetInt("COINS", 340);
        var error = new StringWriter();

        // Returns the exit code for the process instead of ending it, which is what lets a test
        // call it.
        var code = session.Crash(Thrown("the tender ran dry"), error);

        session.Dispose();
        Assert.Equal(1, code);
        var report = session.LastReport;
        Assert.NotNull(report);
        Assert.Equal(Path.Combine(data.Path, CrashReportFolder.FolderName), Path.GetDirectoryName(report));
        Assert.Contains($"a crash report was saved in {report}", error.ToString());

        var summary = File.ReadAllLines(Path.Combine(report, CrashReportFolder.SummaryFile));
        Assert.Equal(CrashReportFolder.CrashKind, summary[0]);
        Assert.Contains("Where: frame loop", summary);
        Assert.Contains($"Version: railhaul {Program.Version}", summary);
        Assert.Contains("Platform: Android", summary);
        Assert.Contains("Exception: System.InvalidOperationException", summary);
        Assert.Contains("Message: the tender ran dry", summary);
        // Finds the stack frame of this class, which is there only because the exception was
        // really thrown.
        Assert.Contains(summary, l => l.Contains($"at {typeof(CrashReportTests).FullName}", StringComparison.Ordinal));

        // The tail ends with the crash itself and reaches back 200 lines, to the filler before it.
        var tail = File.ReadAllLines(Path.Combine(report, CrashReport.LogTailFile));
        Assert.Equal(CrashReport.LogTailLines, tail.Length);
        Assert.Contains(tail, l => l.StartsWith("Crash: System.InvalidOperationException: the tender ran dry", StringComparison.Ordinal));
        Assert.Contains("filler line 500", tail);
        Assert.DoesNotContain("filler line 1", tail);

        Assert.Contains("COINS\tint\t340", File.ReadAllText(Path.Combine(report, "save.txt")));
        var ads = File.ReadAllText(Path.Combine(report, "ads.json"));
        Assert.DoesNotContain("4f0e9a17", ads);
        // The constant carries its own quotes, so the masked value is still a JSON string.
        Assert.Contains($"\"AppKey\": {CrashReport.Masked}", ads);
        Assert.Contains("\"AppId\": \"ca-app-pub-1\"", ads);
        Assert.Contains("\"FillRate\": 0.5", ads);

        // Nothing in this file has a secret's name, so its copy must match the text exactly.
        Assert.Equal(File.ReadAllText(data.File("settings.json")), File.ReadAllText(Path.Combine(report, "settings.json")));
    }

    /// <summary>
    /// The property's name decides, not its value: a note that mentions AppKey is kept, as are
    /// Keys, PauseKey and Monkey. A number is masked into a string, and the escaped quote in the
    /// password must not end the value early. The last case is cut off in the middle, so masking
    /// has to work on text that does not parse as JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"AppKey": "abc"}""", """{"AppKey": "(masked)"}""")]
    [InlineData("""{"apiKey":"abc","name":"x"}""", """{"apiKey":"(masked)","name":"x"}""")]
    [InlineData("""{"ClientSecret": "s", "Token": 12345, "Password": "p\"q"}""", """{"ClientSecret": "(masked)", "Token": "(masked)", "Password": "(masked)"}""")]
    [InlineData("""{"key": "k", "Keys": {"Throttle": "W"}, "PauseKey": "Escape"}""", """{"key": "(masked)", "Keys": {"Throttle": "W"}, "PauseKey": "Escape"}""")]
    [InlineData("""{"Note": "my AppKey is here", "Monkey": "m"}""", """{"Note": "my AppKey is here", "Monkey": "m"}""")]
    [InlineData("""{"AppKey": "abc", "Broken": """, """{"AppKey": "(masked)", "Broken": """)]
    public void Secrets_are_masked_and_everything_else_is_kept(string json, string expected)
    {
        Assert.Equal(expected, CrashReport.MaskSecrets(json));
    }

    /// <summary>
    /// Five lines with a count of 3 give l3, l4 and l5. A file shorter than the count is returned
    /// whole, and an empty one gives nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 3, "l3,l4,l5")]
    [InlineData(2, 3, "l1,l2")]
    [InlineData(0, 3, "")]
    public void The_tail_is_the_last_whole_lines(int lines, int count, string expected)
    {
        using var data = new TempFolder();
        var path = data.File("x.log");
        // Written with Windows line ends, so a leftover carriage return would break the
        // comparison.
        File.WriteAllText(path, string.Concat(Enumerable.Range(1, lines).Select(i => $"l{i}\r\n")));

        Assert.Equal(expected, string.Join(',', CrashReport.Tail(path, count)));
        // A missing log gives an empty tail and no exception, so a crash before the first log line
        // can still be reported.
        Assert.Empty(CrashReport.Tail(data.File("missing.log"), count));
    }

    [Fact]
    public void The_tail_of_a_huge_log_starts_on_a_whole_line()
    {
        using var data = new TempFolder();
        var path = data.File("big.log");
        // Makes about 1.2 million characters in lines of changing length, so a read that starts at
        // some offset is likely to land inside a line.
        File.WriteAllText(path, string.Concat(Enumerable.Range(1, 40_000).Select(i => $"line {i} {new string('x', i % 37)}\n")));

        var tail = CrashReport.Tail(path, 100_000);

        Assert.Equal(40_000, int.Parse(tail[^1].Split(' ')[1]));
        // A first line cut in half would not match this pattern.
        Assert.All(tail, l => Assert.Matches(@"^line \d+ x*$", l));
        var first = int.Parse(tail[0].Split(' ')[1]);
        Assert.Equal(40_000 - first + 1, tail.Count);
    }

    [Fact]
    public void The_next_start_says_where_the_report_is_once_the_menu_has_not_told_it_yet()
    {
        using var data = new TempFolder();
        var first = HostSession.Open(new LaunchOptions { DataDir = data.Path }, TextWriter.Null, TextWriter.Null)!;
        first.Crash(new InvalidOperationException("boom"), TextWriter.Null);
        first.Dispose();

        var output = new StringWriter();
        // Announcing the report does not mark it as seen; that takes the separate call below.
        HostSession.Open(new LaunchOptions { DataDir = data.Path }, output, TextWriter.Null)!.Dispose();
        Assert.Contains($"railhaul: The game closed unexpectedly last time. A report was saved in {first.LastReport}", output.ToString());

        // The main menu marks it told; later starts are quiet.
        CrashReportFolder.MarkSeen(first.LastReport!, new MemoryLog());
        var later = new StringWriter();
        HostSession.Open(new LaunchOptions { DataDir = data.Path }, later, TextWriter.Null)!.Dispose();
        Assert.DoesNotContain("report", later.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void An_error_the_game_survived_is_reported_as_an_error_not_a_crash()
    {
        using var data = new TempFolder();
        using var session = HostSession.Open(new LaunchOptions { DataDir = data.Path }, TextWriter.Null, TextWriter.Null)!;

        // The flag stopped: false says that the game went on, and it selects the error kind
        // instead of the crash kind.
        var report = session.Report(new AggregateException(new TimeoutException("late reply")), "unobserved task", stopped: false);

        Assert.NotNull(report);
        var summary = File.ReadAllLines(Path.Combine(report, CrashReportFolder.SummaryFile));
        Assert.Equal(CrashReportFolder.ErrorKind, summary[0]);
        Assert.Contains("Where: unobserved task", summary);
        // The notice is built from the report folder alone, so the kind must be readable from what
        // was written there.
        Assert.StartsWith("The game ran into an error last time.", CrashReportFolder.Notice(report));
    }

    [Fact]
    public void Two_crashes_in_one_second_get_two_folders()
    {
        using var data = new TempFolder();
        using var session = HostSession.Open(new LaunchOptions { DataDir = data.Path }, TextWriter.Null, TextWriter.Null)!;
        // Both reports get this same fixed time and thus ask for the same folder name. Hour 1,
        // minute 2 and second 3 become 010203, and the second folder gets the suffix -2.
        var at = new DateTimeOffset(2026, 12, 23, 1, 2, 3, TimeSpan.Zero);
        var context = new CrashContext("frame loop", true, "1.0", PlatformKind.Desktop, "GamePlay", at);

        var one = CrashReport.Write(session.Folders, new InvalidOperationException("one"), context, session.Log);
        var two = CrashReport.Write(session.Folders, new InvalidOperationException("two"), context, session.Log);

        Assert.Equal("20261223-010203", Path.GetFileName(one));
        Assert.Equal("20261223-010203-2", Path.GetFileName(two));
        Assert.Contains("Scene: GamePlay", File.ReadAllLines(Path.Combine(one!, CrashReportFolder.SummaryFile)));
        // Each folder holds its own exception, so the second report did not overwrite the first.
        Assert.Contains("Message: two", File.ReadAllLines(Path.Combine(two!, CrashReportFolder.SummaryFile)));
    }

    [Fact]
    public void When_no_report_can_be_written_the_crash_still_saves_and_says_so_in_the_log()
    {
        using var data = new TempFolder();
        // A plain file already has the folder's name, so the reports folder cannot be created.
        File.WriteAllText(data.File(CrashReportFolder.FolderName), "a file where the reports folder should go");
        var session = HostSession.Open(new LaunchOptions { DataDir = data.Path }, TextWriter.Null, TextWriter.Null)!;
        session.Store.SetInt("COINS", 12);
        var error = new StringWriter();

        var code = session.Crash(new InvalidOperationException("boom"), error);
        session.Dispose();

        Assert.Equal(1, code);
        Assert.Null(session.LastReport);
        // The user must not be pointed to a report that does not exist.
        Assert.DoesNotContain("crash report", error.ToString());
        Assert.Contains("Crash report: could not be written", File.ReadAllText(data.File("railhaul.log")));
        // The coins were set but never flushed by the test, so a failed report must not keep the
        // crash from saving them.
        Assert.Contains("COINS\tint\t12", File.ReadAllText(data.File("save.txt")));
    }

    // Thrown for real, so it carries a stack for the summary.
    private static InvalidOperationException Thrown(string message)
    {
        // Catching at once keeps the exception as a value, with this method as the frame that the
        // summary check looks for.
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
