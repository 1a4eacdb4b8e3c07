/*
 * Checks how screen sizes are parsed, which sizes are offered for a monitor, and how the headless
 * screen stores settings. The parsing and offer tests are tables of inputs and expected results.
 * The last test drives one screen through a series of setters, so its assertions depend on the
 * order of those calls.
 */
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Tests.Services;

public class ScreenTests
{
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData("320x200", 320, 200)]
    [InlineData("16384x16384", 16384, 16384)]
    public void A_size_is_read_from_its_written_form(string text, int width, int height)
    {
        Assert.True(ScreenSize.TryParse(text, out var size));
        Assert.Equal(new ScreenSize(width, height), size);
        // A capital X is accepted on input, but the size is written back with a small one.
        Assert.Equal(text.ToLowerInvariant(), size.ToString());
    }

    /// <summary>
    /// The numeric rows sit just past the limits: width 319 and height 199 are one too small, 16385
    /// is one too large, and 99999999999 does not fit an int.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("1280")]
    [InlineData("1280x")]
    [InlineData("x720")]
    [InlineData("1280x720x2")]
    [InlineData("-1280x720")]
    [InlineData(" 1280x720")]
    [InlineData("1280 x 720")]
    [InlineData("319x720")]
    [InlineData("1280x199")]
    [InlineData("16385x720")]
    [InlineData("99999999999x720")]
    public void Anything_else_is_refused(string? text) => Assert.False(ScreenSize.TryParse(text, out _));

    /// <summary>
    /// A current size missing from the common ones is sorted in, as 1500x800 is between 1366x768
    /// and 1600x900. On an 800x600 monitor no common size fits, so the current one stands alone. A
    /// current size of 100x100 is too small to be usable and is left out.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720, "1024x576 1280x720 1366x768 1600x900 1920x1080")]
    [InlineData(1366, 768, 1280, 720, "1024x576 1280x720 1366x768")]
    [InlineData(1920, 1080, 1500, 800, "1024x576 1280x720 1366x768 1500x800 1600x900 1920x1080")]
    [InlineData(1920, 1200, 1920, 1200, "1024x576 1280x720 1366x768 1600x900 1920x1080 1920x1200")]
    [InlineData(800, 600, 800, 600, "800x600")]
    [InlineData(3840, 2160, 100, 100, "1024x576 1280x720 1366x768 1600x900 1920x1080 2560x1440 3840x2160")]
    public void The_offer_is_the_common_sizes_that_fit_and_the_current_one_in_its_place(int monitorW, int monitorH, int currentW, int currentH, string expected)
    {
        var offered = ScreenSize.Offer(new ScreenSize(monitorW, monitorH), new ScreenSize(currentW, currentH));

        Assert.Equal(expected, string.Join(" ", offered));
    }

    [Fact]
    public void The_headless_screen_keeps_the_choices_and_refuses_unusable_sizes()
    {
        var screen = new FixedScreen(1280, 720) { Monitor = new ScreenSize(1600, 900) };

        screen.SetWindowMode(WindowMode.Borderless);
        screen.SetResolution(new ScreenSize(1366, 768));
        // Too small to be usable, so the 1366x768 set just before must survive.
        screen.SetResolution(new ScreenSize(10, 10));
        // A negative cap is stored as 0.
        screen.SetFrameCap(-3);
        screen.SetVSync(false);

        Assert.Equal(WindowMode.Borderless, screen.Mode);
        Assert.True(screen.IsFullscreen);
        Assert.Equal((1366, 768), (screen.Width, screen.Height));
        Assert.Equal(0, screen.FrameCap);
        Assert.False(screen.VSync);
        Assert.Equal("1024x576 1280x720 1366x768 1600x900", string.Join(" ", screen.AvailableResolutions));

        // Toggling back returns to borderless, so the screen has to remember which fullscreen mode
        // it left.
        screen.ToggleFullscreen();
        Assert.Equal(WindowMode.Windowed, screen.Mode);
        screen.ToggleFullscreen();
        Assert.Equal(WindowMode.Borderless, screen.Mode);
    }
}
