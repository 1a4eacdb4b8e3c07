namespace Railhaul.Desktop.Tests.Window;

/// <summary>
/// A test that needs a display. It runs wherever the tests run, and fails with directions when there is no display;
/// only RAILHAUL_SKIP_WINDOW_TESTS=1 skips it, so a missing display can never pass unnoticed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string SkipVariable = "RAILHAUL_SKIP_WINDOW_TESTS";

    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(SkipVariable) == "1")
        {
            Skip = $"{SkipVariable}=1";
        }
    }

    /// <summary>Call first in a window test: fails with directions when no display is there to open a window on.</summary>
    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail($"No DISPLAY for the window tests. Run the tests inside xvfb-run -a -s \"-screen 0 1280x720x24\", or set {SkipVariable}=1 to skip them.");
        }
    }
}

// Windows share one display, one CPU budget and, in-process, Raylib's single window: one at a time.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
