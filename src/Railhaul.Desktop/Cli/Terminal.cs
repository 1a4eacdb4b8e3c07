using Railhaul.Desktop.Host;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Cli;

/// <summary>
/// Where a command line runs: the terminal's streams, and how its commands start the game and open the data
/// folder's log. Tests hand in their own, to see what would have been started without opening a window.
/// </summary>
public sealed class Terminal
{
    public Terminal(TextReader input, TextWriter output, TextWriter error)
    {
        Input = input;
        Output = output;
        Error = error;
        RunGame = options => options.Headless ? HeadlessHost.Run(options, output, error) : WindowHost.Run(options, output, error);
        OpenLog = options => new FileLog(new DataFolders(options.DataDir).LogFile, options.Debug ? error : null);
    }

    public TextReader Input { get; }

    public TextWriter Output { get; }

    public TextWriter Error { get; }

    /// <summary>Runs the game with these options, headless or in a window, and returns the exit code.</summary>
    public Func<LaunchOptions, int> RunGame { get; init; }

    /// <summary>The debug log of a command that works on the data folder without a game; disposed after the command when it is disposable.</summary>
    public Func<LaunchOptions, IDebugLog> OpenLog { get; init; }
}
