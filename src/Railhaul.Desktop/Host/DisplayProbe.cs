using System.Text.RegularExpressions;

namespace Railhaul.Desktop.Host;

/// <summary>Tells, without touching the display, whether there is plainly none to open a window on.</summary>
public static partial class DisplayProbe
{
    /// <summary>Why no window can open (no DISPLAY, or no X server behind a local one); null when a display seems to be there.</summary>
    public static string? Problem() => Problem(
        Environment.GetEnvironmentVariable("DISPLAY"),
        Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
        File.Exists);

    public static string? Problem(string? display, string? wayland, bool usesX11, Func<string, bool> socketExists)
    {
        if (!usesX11 || !string.IsNullOrEmpty(wayland))
        {
            return null;
        }

        if (string.IsNullOrEmpty(display))
        {
            return "DISPLAY is not set";
        }

        // A local display ":N" is a socket in /tmp/.X11-unix; remote ones are left to the X library.
        var local = LocalDisplay().Match(display);
        if (local.Success && !socketExists($"/tmp/.X11-unix/X{local.Groups[1].Value}"))
        {
            return $"no X server runs on DISPLAY {display}";
        }

        return null;
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
