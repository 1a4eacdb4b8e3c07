using Railhaul.Content;

namespace Railhaul.Desktop.Cli;

/// <summary>
/// <c>check-content [--content DIR]</c>: loads every content file the way the game does and prints each problem as
/// file, JSON path and message, tab-separated; exit 1 on any problem.
/// </summary>
public static class CheckContentCommand
{
    public const string Usage =
        "usage: railhaul check-content [--content DIR]\n" +
        "  checks the environments, trains, levels and daily rewards (default: the game's own content folder)\n" +
        "prints: file, element (JSON path), problem, one line each; exit 0 when the content is sound, 1 otherwise";

    public static int Run(CommandContext context)
    {
        var args = context.Args;
        var root = ContentLibrary.DefaultRoot;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--help")
            {
                context.Output.WriteLine(Usage);
                return Program.ExitOk;
            }

            if (args[i] == "--content" && i + 1 < args.Count)
            {
                root = Path.GetFullPath(args[++i]);
                continue;
            }

            context.Error.WriteLine($"railhaul check-content: \"{args[i]}\" is not an option, or its value is missing");
            context.Error.WriteLine(Usage);
            return Program.ExitUsage;
        }

        var library = ContentLibrary.Load(root);
        var problems = library.Problems.AddRange(DailyRewardsContent.Load(root).Problems);
        foreach (var problem in problems)
        {
            context.Output.WriteLine($"{problem.File}\t{problem.Path}\t{problem.Message}");
        }

        if (problems.IsEmpty)
        {
            context.Output.WriteLine($"{root}: {library.Environments.Length} environments, {library.Trains.Length} trains, {library.Levels.Length} levels and the daily rewards are sound");
            return Program.ExitOk;
        }

        context.Error.WriteLine($"railhaul check-content: {problems.Length} problem{(problems.Length == 1 ? string.Empty : "s")} in {root}");
        return Program.ExitFailed;
    }
}
