/*
 * Runs a file log against a temporary folder and checks what reaches the disk and the echo writer.
 * The tests cover moving a full log aside, folding back-to-back repeats into a count line, logging
 * without allocation, and paths that cannot be opened or written. The first three close the log
 * before reading the file, since closing also writes a count that is still pending.
 */
using Railhaul.Platform.Services;
using Railhaul.Testing;

namespace Railhaul.Platform.Tests.Services;

public sealed class FileLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "railhaul-log-" + Guid.NewGuid().ToString("N"));

    private string LogFile => Path.Combine(_folder, "railhaul.log");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_log_moves_aside_past_its_size_and_keeps_only_a_few_old_ones()
    {
        // 999 characters plus the digit added below make 1000 per line. The digit alternates
        // because equal neighbours would be folded into a count and the file would never grow.
        var line = new string('x', 999);
        using (var log = new FileLog(LogFile))
        {
            // Writes enough to fill the limit about Kept + 2 times, so at least one old file has
            // to be dropped.
            for (var i = 0; i < (FileLog.MaxBytes / 1000 * (FileLog.Kept + 2)) + 10; i++)
            {
                log.Log(line + (i % 2));
            }
        }

        // The 2000 bytes of slack leave room for a line or two past the limit.
        Assert.True(new FileInfo(LogFile).Length <= FileLog.MaxBytes + 2000);
        for (var i = 1; i <= FileLog.Kept; i++)
        {
            Assert.True(File.Exists($"{LogFile}.{i}"), $"{LogFile}.{i} is missing");
            Assert.True(new FileInfo($"{LogFile}.{i}").Length <= FileLog.MaxBytes + 2000);
        }

        Assert.False(File.Exists($"{LogFile}.{FileLog.Kept + 1}"));
    }

    [Fact]
    public void A_line_repeated_back_to_back_is_written_once_with_its_count()
    {
        var echo = new StringWriter();
        using (var log = new FileLog(LogFile, echo))
        {
            log.Log("first");
            for (var i = 0; i < 5; i++)
            {
                log.Log("again");
            }

            log.Log("last");
            log.Log("last");
        }

        // Five calls with "again" give one written line and 4 repeats. The count appears when a
        // different line arrives, or at dispose for the closing "last".
        Assert.Equal(["first", "again", "(the line above 4 more times)", "last", "(the line above 1 more time)"], File.ReadAllLines(LogFile));
        // The echo is not folded: 1 + 5 + 2 calls give 8 lines.
        Assert.Equal(8, echo.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Lines_that_come_again_and_again_while_driving_are_written_without_garbage()
    {
        using (var log = new FileLog(LogFile))
        {
            var allocated = Allocations.OfSteadyRun(() =>
            {
                for (var i = 0; i < 20; i++)
                {
                    log.Log("speedLimit");
                    log.Log("check");
                    log.Log("check");
                    log.Log("check");
                }
            });

            Assert.Equal(0, allocated);
        }

        var lines = File.ReadAllLines(LogFile);
        // Each of the 20 loops leaves three lines (speedLimit, check, count), and the action ran
        // WarmRuns times plus the measured run.
        Assert.Equal((Allocations.WarmRuns + 1) * 20 * 3, lines.Length);
        Assert.Equal(["speedLimit", "check", "(the line above 2 more times)"], lines[^3..]);
    }

    [Theory]
    [InlineData("/dev/null/railhaul.log")]
    [InlineData("/dev/full")]
    [InlineData("/proc/railhaul.log")]
    public void A_log_that_cannot_be_opened_or_written_never_throws_and_says_why_once(string path)
    {
        var echo = new StringWriter();
        using var log = new FileLog(path, echo);

        for (var i = 0; i < 3; i++)
        {
            log.Log("line " + i);
        }

        Assert.NotNull(log.Problem);
        Assert.Single(echo.ToString().Split('\n'), l => l.StartsWith("railhaul: cannot write the log", StringComparison.Ordinal));
    }
}
