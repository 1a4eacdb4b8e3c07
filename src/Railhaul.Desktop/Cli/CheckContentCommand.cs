/*
 * Builds the check-content command and runs it. Create ties the folder option to Run, which loads
 * the library and then the daily rewards from the same root and joins their problem lists. The
 * problems, or the line saying the content is sound, go to the output stream; the closing count
 * goes to the error stream, so a redirected list holds only tab-separated lines.
 */
using System.CommandLine;
using Railhaul.Content;

namespace Railhaul.Desktop.Cli;

/// <summary>
/// <c>check-content [--content DIR]</c>: loads every content file the way the game does and prints each problem as
/// file, JSON path and message, tab-separated; exit 1 on any problem.
/// </summary>
public static class CheckContentCommand
{
    public static Command Create(Terminal terminal)
    {
        var content = new Option<string>("--content")
        {
            HelpName = "DIR",
            Description = "the content folder to check (default: the game's own content folder)",
        };
        var command = new Command("check-content",
            "check the environments, trains, levels and daily rewards; prints file, element (JSON path) and problem, one line each; " +
            "exit 0 when the content is sound, 1 otherwise") { content };
        // Without the option the value is null and the default root is used; a given folder is
        // made absolute against the current directory, so the messages show the full path.
        command.SetAction(result => Run(result.GetValue(content) is { } dir ? Path.GetFullPath(dir) : ContentLibrary.DefaultRoot, terminal.Output, terminal.Error));
        return command;
    }

    private static int Run(string root, TextWriter output, TextWriter error)
    {
        var library = ContentLibrary.Load(root);
        // AddRange returns a new array and leaves the library's own unchanged, so the joined
        // result has to be kept.
        var problems = library.Problems.AddRange(DailyRewardsContent.Load(root).Problems);
        foreach (var problem in problems)
        {
            output.WriteLine($"{problem.File}\t{problem.Path}\t{problem.Message}");
        }

        if (problems.IsEmpty)
        {
            output.WriteLine($"{root}: {library.Environments.Length} environments, {library.Trains.Length} trains, {library.Levels.Length} levels and the daily rewards are sound");
            return Program.ExitOk;
        }

        error.WriteLine($"railhaul check-content: {problems.Length} problem{(problems.Length == 1 ? string.Empty : "s")} in {root}");
        return Program.ExitFailed;
    }
}
