/*
 * Maps a command's word to the function that runs it. Find returns the entry for a word, and the
 * entry's Run takes a CommandContext and returns the exit code. The lambdas in the table adapt
 * that one signature to handlers that want separate streams, arguments or settings.
 */
using Railhaul.Desktop.Commands;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Cli;

/// <summary>What a command gets: the options given before it, its own words and the terminal.</summary>
public sealed record CommandContext(LaunchOptions Options, IReadOnlyList<string> Args, TextReader Input, TextWriter Output, TextWriter Error)
{
    /// <summary>
    /// Computed once, when the context is constructed; a copy made by a with expression that
    /// changes Options keeps the folders of the old data directory.
    /// </summary>
    public DataFolders Folders { get; } = new(Options.DataDir);
}

/// <summary>A command the executable runs instead of the game; <see cref="Run"/> returns the exit code.</summary>
public sealed record CommandEntry(string Name, string Summary, Func<CommandContext, int> Run);

/// <summary>The commands, by the word that names them.</summary>
public static class CommandTable
{
    /// <summary>
    /// Building the table only creates delegates: settings are read, and a window host started,
    /// only once an entry's Run is called.
    /// </summary>
    public static IReadOnlyList<CommandEntry> All { get; } =
    [
        new("save", "list, get, set or reset the saved values (save --help)", RunSave),
        new("leaderchain", "the leader-chain example: local, host, join or browse (leaderchain --help)",
            c => LeaderChainCommand.Run(
                c.Args, c.Output, c.Error, (scene, launch) => Host.WindowHost.Run(c.Options with { Scene = scene, LeaderChain = launch }, c.Output, c.Error), LeaderChainCommand.LoadSettings(c.Folders.SettingsFile, c.Error), c.Folders)),
        new("directory", "run the leader-chain host directory (directory --help)", c => LeaderChainCommand.RunDirectory(c.Args, c.Output, c.Error)),
        new("autoplay", "the autopilot plays levels, or the whole campaign as a player who never pays (autoplay --help)", AutoplayCommand.Run),
        new("check-content", "check every content file and list its problems (check-content --help)", CheckContentCommand.Run),
    ];

    /// <summary>
    /// The match is exact and case-sensitive, so "save" is found while "Save" gives null, as does
    /// any unknown word.
    /// </summary>
    public static CommandEntry? Find(string name)
    {
        foreach (var c in All)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    private static int RunSave(CommandContext context)
    {
        // Log lines are echoed to the error stream only under the debug option. The using keeps
        // the log open until the save command has returned its exit code.
        using var log = new FileLog(context.Folders.LogFile, context.Options.Debug ? context.Error : null);
        return SaveCommand.Run(context.Args, context.Folders, context.Input, context.Output, context.Error, log);
    }
}
