using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Cli;

/// <summary>What a command's handler gets: the options of this run and the terminal.</summary>
public sealed record CommandContext(LaunchOptions Options, Terminal Terminal)
{
    public DataFolders Folders { get; } = new(Options.DataDir);

    public TextReader Input => Terminal.Input;

    public TextWriter Output => Terminal.Output;

    public TextWriter Error => Terminal.Error;
}
