using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Railhaul.Content;
using Railhaul.Desktop.Commands;

namespace Railhaul.Desktop.Cli;

/// <summary>
/// The executable's command line: a root command that plays the game, the options every command shares (before or
/// after the command's name), and the commands, each declared beside its handler. Help, <c>--version</c> and the
/// <c>[suggest]</c> completions come with the root.
/// </summary>
public static class CommandLine
{
    public const string Name = "railhaul";

    private const string Description =
        "Railhaul, the cargo-train game: without a command it opens the game.\n" +
        "F9 saves a screenshot to the data folder's screenshots; F11 switches full screen.\n" +
        "Exit codes: 0 done, 1 failed, 2 bad command line.";

    /// <summary>The whole command line, its commands working through <paramref name="terminal"/>.</summary>
    public static RootCommand Build(Terminal terminal, ContentLibrary? content = null)
    {
        var globals = new GlobalOptions();
        var root = Root(globals,
        [
            SaveCommand.Create(globals, terminal),
            LeaderChainCommand.Create(globals, terminal),
            LeaderChainCommand.CreateDirectory(terminal),
            AutoplayCommand.Create(globals, terminal, content ?? ContentLibrary.Default),
            CheckContentCommand.Create(terminal),
        ]);
        root.SetAction(result => RunGame(result, globals.Read(result), terminal));
        return root;
    }

    /// <summary>Runs the game with <paramref name="options"/>, unless they cannot work together.</summary>
    internal static int RunGame(ParseResult result, LaunchOptions options, Terminal terminal) =>
        GlobalOptions.GameRunProblem(options) is { } problem
            ? Refuse(result, [problem], terminal.Error)
            : terminal.RunGame(options);

    /// <summary>Reads and runs <paramref name="args"/>; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, Terminal terminal) => Run(Build(terminal), args, terminal);

    /// <summary>Runs a parsed command line; one with errors says what is wrong and shows the help of its command on the error stream.</summary>
    public static int Run(RootCommand root, IReadOnlyList<string> args, Terminal terminal)
    {
        var result = root.Parse(args);
        if (result.Action is ParseErrorAction)
        {
            return Refuse(result, result.Errors.Select(e => e.Message), terminal.Error);
        }

        // Exceptions and Ctrl+C stay the game's own: it writes crash reports and closes its window itself.
        return result.Invoke(new InvocationConfiguration
        {
            Output = terminal.Output,
            Error = terminal.Error,
            EnableDefaultExceptionHandler = false,
            ProcessTerminationTimeout = null,
        });
    }

    /// <summary>A root with the shared options and these commands; <c>--version</c> prints the game's version.</summary>
    internal static RootCommand Root(GlobalOptions globals, IEnumerable<Command> commands)
    {
        var root = new RootCommand(Description) { HelpName = Name };
        foreach (var option in globals.All)
        {
            root.Options.Add(option);
        }

        foreach (var option in root.Options)
        {
            if (option is VersionOption version)
            {
                version.Action = new PrintVersion();
            }
        }

        foreach (var command in commands)
        {
            root.Subcommands.Add(command);
        }

        return root;
    }

    /// <summary>
    /// Says what is wrong with the command line, as <c>railhaul COMMAND: problem</c> lines followed by the
    /// command's help, all on <paramref name="error"/>; returns the exit code of a bad command line.
    /// </summary>
    public static int Refuse(ParseResult result, IEnumerable<string> problems, TextWriter error)
    {
        var path = PathOf(result.CommandResult);
        var prefix = string.Join(' ', [Name, .. path]);
        foreach (var problem in problems)
        {
            error.WriteLine($"{prefix}: {problem}");
        }

        error.WriteLine();
        WriteHelp(result.RootCommandResult.Command, path, error);
        return Program.ExitUsage;
    }

    /// <summary>A hidden <c>help</c> word that prints the help of the command it is given to, as <c>--help</c> does.</summary>
    internal static Command HelpWord()
    {
        var help = new Command("help", "print this help") { Hidden = true };
        help.SetAction(result =>
        {
            WriteHelp(result.RootCommandResult.Command, PathOf(result.CommandResult.Parent as CommandResult), result.InvocationConfiguration.Output);
            return Program.ExitOk;
        });
        return help;
    }

    /// <summary>Reads a whole number from <paramref name="min"/> to <paramref name="max"/>, or says which were wanted.</summary>
    internal static Func<ArgumentResult, int> WholeNumber(string option, int min, int max) => result =>
    {
        var text = result.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        result.AddError($"{option} takes a whole number from {min} to {max}, not \"{text}\"");
        return min;
    };

    // The names of the commands from the root down to this one, the root's own left out.
    private static string[] PathOf(CommandResult? command)
    {
        var names = new List<string>();
        for (var c = command; c?.Parent is CommandResult; c = c.Parent as CommandResult)
        {
            names.Insert(0, c.Command.Name);
        }

        return names.ToArray();
    }

    private static void WriteHelp(Command root, string[] path, TextWriter to) =>
        root.Parse([.. path, "--help"]).Invoke(new InvocationConfiguration { Output = to, Error = to });

    /// <summary>Prints <c>railhaul VERSION</c>, whatever else the line holds.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"{Name} {Program.Version}");
            return Program.ExitOk;
        }
    }
}
