/*
 * Checks how launch arguments change a screen that already carries saved display options. Each
 * case parses its arguments through CliRun, prepares a FixedScreen, applies LaunchDisplay.Override
 * and reads back the mode and size.
 */
using Railhaul.Desktop.Host;
using Railhaul.Desktop.Tests.Cli;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Tests.Settings;

public class LaunchDisplayTests
{
    [Theory]
    [InlineData(new string[0], WindowMode.Fullscreen, 1600, 900)]
    [InlineData(new[] { "--window", "1024x600" }, WindowMode.Windowed, 1024, 600)]
    [InlineData(new[] { "--fullscreen" }, WindowMode.Borderless, 1600, 900)]
    [InlineData(new[] { "--window", "1024x600", "--fullscreen" }, WindowMode.Borderless, 1024, 600)]
    public void The_command_line_wins_over_the_saved_display_for_the_run(string[] args, WindowMode mode, int width, int height)
    {
        var options = CliRun.Of(args).Game;

        // As the saved options left it: exclusive full screen at 1600x900.
        var screen = new FixedScreen(1600, 900);
        screen.SetWindowMode(WindowMode.Fullscreen);

        // Size and mode are overridden separately: with both flags the size comes from --window
        // and the mode from --fullscreen, which gives Borderless; with neither, the saved values
        // stay.
        LaunchDisplay.Override(options, screen);

        Assert.Equal(mode, screen.Mode);
        Assert.Equal((width, height), (screen.Width, screen.Height));
    }
}
