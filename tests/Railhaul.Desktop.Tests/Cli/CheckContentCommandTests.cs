/*
 * Runs the check-content command as a real process, on the shipped content and on damaged copies
 * of it. Each damaged copy is made in a temporary folder by replacing one piece of text, so the
 * shipped files stay untouched. Exit code 0 means the content passed, 1 that a problem was found
 * in it, and 2 that the command line was wrong.
 */
using Railhaul.Desktop.Tests.Window;

namespace Railhaul.Desktop.Tests.Cli;

public class CheckContentCommandTests
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_shipped_content_passes()
    {
        var run = GameProcess.Run("check-content");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("30 levels", run.Output);
        // Problems are printed as tab-separated lines, so output without a tab reports none.
        Assert.DoesNotContain('\t', run.Output);
    }

    /// <summary>
    /// Each row swaps the second text for the third in one file and expects the element at fault.
    /// Indexes in that path count from 0, so $.days[2] is the third day.
    /// </summary>
    [Theory]
    [InlineData("levels/desert-02.json", "\"time\": 61.7", "\"time\": \"soon\"", "$.time")]
    [InlineData("levels/snow-10.json", "\"coins\": \"", "\"coins\": \"-", "$.reward.coins")]
    [InlineData("daily-rewards.json", "\"unit\": \"Diamonds\", \"amount\": 5 }", "\"unit\": \"Pearls\", \"amount\": 5 }", "$.days[2]")]
    public void A_broken_file_is_reported_with_its_element_and_exits_1(string file, string from, string to, string path)
    {
        using var content = new TempFolder();
        Copy(Shipped, content.Path);
        var target = Path.Combine(content.Path, file);
        var text = File.ReadAllText(target);
        // Stops the test here if the content no longer holds the text; otherwise the replacement
        // would change nothing and the later failure would mislead.
        Assert.Contains(from, text);
        File.WriteAllText(target, text.Replace(from, to, StringComparison.Ordinal));

        var run = GameProcess.Run("check-content", "--content", content.Path);

        Assert.True(run.ExitCode == 1, run.ToString());
        // A problem line holds the file, the element and the message. If no line names the file
        // the result is null, which the length pattern below also rejects.
        var problem = run.Output.Split('\n').Select(line => line.Split('\t')).FirstOrDefault(fields => fields[0] == file);
        Assert.True(problem is { Length: 3 }, run.ToString());
        // Only the start is compared, as the report may point deeper inside the element.
        Assert.StartsWith(path, problem[1]);
        Assert.NotEmpty(problem[2].Trim());
    }

    [Fact]
    public void A_missing_folder_is_an_error_and_a_bad_option_exits_2()
    {
        using var empty = new TempFolder();

        var missing = GameProcess.Run("check-content", "--content", Path.Combine(empty.Path, "nowhere"));
        var bad = GameProcess.Run("check-content", "--contents", empty.Path);

        Assert.True(missing.ExitCode == 1, missing.ToString());
        Assert.Contains("does not exist", missing.Output);
        Assert.Equal(2, bad.ExitCode);
    }

    /// <summary>
    /// The target must not hold the files yet, since File.Copy refuses to overwrite.
    /// </summary>
    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy doesn't create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
