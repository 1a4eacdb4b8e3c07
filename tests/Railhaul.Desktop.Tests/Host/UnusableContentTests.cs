/*
 * Runs the headless host and the autoplay command on damaged copies of the content folder and
 * checks the exit code and the message. Without makes such a copy by taking away one file or the
 * whole folder. HeadlessHost.Run is given the copy as a path, while autoplay gets a ContentLibrary
 * that is already loaded. A run on undamaged content must exit 0, which shows that a headless run
 * does not exit 1 regardless of its content.
 */
using Railhaul.Content;
using Railhaul.Desktop.Cli;
using Railhaul.Desktop.Host;
using Railhaul.Desktop.Tests.Window;

namespace Railhaul.Desktop.Tests.Host;

public class UnusableContentTests
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    // A copy of the shipped content with one file gone (or the whole folder, for "").
    private static string Without(TempFolder folder, string file)
    {
        var root = Path.Combine(folder.Path, "content");
        foreach (var source in Directory.EnumerateFiles(Shipped, "*.json", SearchOption.AllDirectories))
        {
            // Keeps the subfolders, so a case can name a file by its relative path, such as
            // levels/jungle-04.json.
            var target = Path.Combine(root, Path.GetRelativePath(Shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }

        if (file.Length == 0)
        {
            Directory.Delete(root, recursive: true);
        }
        else
        {
            // File.Delete does not complain about a missing file, so a misspelt name in a case
            // shows up only later, as content without the expected problem.
            File.Delete(Path.Combine(root, file));
        }

        return root;
    }

    [Theory]
    [InlineData("", "does not exist")]
    [InlineData("trains.json", "trains.json $: the file is missing")]
    public void A_headless_run_on_unusable_content_says_why_on_the_terminal_and_exits_1(string missing, string message)
    {
        using var folder = new TempFolder();
        var content = Without(folder, missing);
        var error = new StringWriter();

        var code = HeadlessHost.Run(new LaunchOptions { DataDir = Path.Combine(folder.Path, "data"), Headless = true, Frames = 5, ContentRoot = content }, TextWriter.Null, error);

        Assert.Equal(1, code);
        Assert.Contains("cannot be used", error.ToString());
        Assert.Contains(message, error.ToString());
        // The data folder lies outside the damaged content, so the log can still be written.
        Assert.Contains("\"ContentProblem\"", File.ReadAllText(Path.Combine(folder.Path, "data", "railhaul.log")));
    }

    [Fact]
    public void A_headless_run_on_sound_content_exits_0()
    {
        using var data = new TempFolder();

        Assert.Equal(0, HeadlessHost.Run(new LaunchOptions { DataDir = data.Path, Headless = true, Frames = 5 }, TextWriter.Null, TextWriter.Null));
    }

    [Theory]
    [InlineData("", "cannot be used")]
    [InlineData("levels/jungle-04.json", "Jungle has no usable level 4")]
    public void Autoplay_refuses_content_with_problems_and_exits_1(string missing, string message)
    {
        using var folder = new TempFolder();
        // Load has to return a library even when the folder is gone; the problems come out when
        // the command runs.
        var content = ContentLibrary.Load(Without(folder, missing));
        var error = new StringWriter();
        var terminal = new Terminal(TextReader.Null, TextWriter.Null, error);

        var code = CommandLine.Run(CommandLine.Build(terminal, content), ["autoplay", "--all", "--headless", "--data-dir", Path.Combine(folder.Path, "data")], terminal);

        Assert.Equal(1, code);
        Assert.Contains("railhaul autoplay: ", error.ToString());
        Assert.Contains(message, error.ToString());
    }
}
