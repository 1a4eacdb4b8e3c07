using Railhaul.Desktop.Cli;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Host;

/// <summary>The display asked for on the command line, which wins over the saved options for this run only.</summary>
public static class LaunchDisplay
{
    /// <summary>Requests --window's size (windowed) and --fullscreen's borderless mode after the saved options were applied.</summary>
    public static void Override(LaunchOptions options, IScreen screen)
    {
        if (options.WindowSizeGiven)
        {
            screen.SetResolution(new ScreenSize(options.WindowWidth, options.WindowHeight));
            screen.SetWindowMode(WindowMode.Windowed);
        }

        if (options.Fullscreen)
        {
            screen.SetWindowMode(WindowMode.Borderless);
        }
    }
}
