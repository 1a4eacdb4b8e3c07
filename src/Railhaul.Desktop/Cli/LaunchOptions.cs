using Railhaul.LeaderChain;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Cli;

/// <summary>What the command line asked for: the options of this run, handed to the hosts and commands that need them.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Saves, logs, settings and screenshots go here.</summary>
    public string DataDir { get; init; } = DataFolders.DefaultRoot();

    /// <summary>The content folder to play; null plays the one shipped beside the game.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The scene to open instead of the main menu.</summary>
    public string? Scene { get; init; }

    /// <summary>How the leader-chain example's networked scene starts; the leaderchain command sets it.</summary>
    public LeaderChainLaunch LeaderChain { get; init; } = new();

    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;

    public int WindowWidth { get; init; } = DefaultWidth;

    public int WindowHeight { get; init; } = DefaultHeight;

    /// <summary>The size came from --window; it and --fullscreen win over the player's saved display options for this run.</summary>
    public bool WindowSizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Full path of the picture to save after the last frame.</summary>
    public string? CaptureFile { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public bool Headless { get; init; }

    /// <summary>Window frames step the game by a fixed sixtieth of a second, so pictures taken by frame count repeat.</summary>
    public bool Steady { get; init; }

    /// <summary>Echoes the log to the terminal and lets Raylib say what it does; kept for debugging aids.</summary>
    public bool Debug { get; init; }
}
