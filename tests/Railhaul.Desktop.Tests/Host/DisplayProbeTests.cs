/*
 * Checks how DisplayProbe.Problem turns the display settings into a message, or null when nothing
 * stands in the way. The first two tests pass in the settings and a socket check, so they need no
 * X server; the last asks about the real environment.
 */
using Railhaul.Desktop.Host;

namespace Railhaul.Desktop.Tests.Host;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", null, "DISPLAY is not set")]
    [InlineData(":7", null, "no X server runs on DISPLAY :7")]
    [InlineData(":7.0", null, "no X server runs on DISPLAY :7.0")]
    [InlineData(":99", null, null)]
    [InlineData("unix:99.0", null, null)]
    [InlineData("otherhost:0", null, null)]
    [InlineData(null, "wayland-0", null)]
    public void An_absent_display_is_named_before_any_window_is_tried(string? display, string? wayland, string? problem)
    {
        // Only display 99 has a socket here, so :7.0 is reported while unix:99.0 passes;
        // otherhost:0 passes with no local socket.
        static bool Sockets(string path) => path == "/tmp/.X11-unix/X99";

        Assert.Equal(problem, DisplayProbe.Problem(display, wayland, usesX11: true, Sockets));
    }

    [Fact]
    public void Systems_without_X11_are_left_to_their_own_window_system()
    {
        Assert.Null(DisplayProbe.Problem(null, null, usesX11: false, _ => false));
    }

    [Fact]
    public void A_socket_of_a_running_server_counts_as_a_display()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !display.StartsWith(':'))
        {
            return;
        }

        Assert.Null(DisplayProbe.Problem());
    }
}
