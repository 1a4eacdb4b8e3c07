using Railhaul.Desktop.Cli;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Tests.Cli;

/// <summary>
/// The command line run in this process: its exit code, what it printed, and the games it would have started
/// (recorded instead of opening a window).
/// </summary>
public sealed record CliRun(int ExitCode, string Output, string Error, IReadOnlyList<LaunchOptions> Games)
{
    public static CliRun Of(params string[] args) => Of(args, new StringReader(string.Empty));

    /// <param name="log">The log the save command writes to instead of the data folder's file; null keeps the file.</param>
    public static CliRun Of(IReadOnlyList<string> args, TextReader input, IDebugLog? log = null)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var games = new List<LaunchOptions>();
        var real = new Terminal(input, output, error);
        var terminal = new Terminal(input, output, error)
        {
            RunGame = options =>
            {
                games.Add(options);
                return 0;
            },
            OpenLog = log is null ? real.OpenLog : _ => log,
        };

        var code = CommandLine.Run(args, terminal);
        return new CliRun(code, output.ToString(), error.ToString(), games);
    }

    /// <summary>The one game the command line started.</summary>
    public LaunchOptions Game => Assert.Single(Games);

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
}
