using Railhaul.Desktop.Tests.Window;

namespace Railhaul.Desktop.Tests.Settings;

[Collection(WindowCollection.Name)]
public class SettingsWindowTests
{
    private static readonly Rgba Box = Rgba.FromHex("#24304a");
    private static readonly Rgba Orange = Rgba.FromHex("#f29a2e");
    private static readonly Rgba Green = Rgba.FromHex("#3fa34d");

    // The settings scene in a fresh data folder, optionally with an options file written first.
    private static PngImage Capture(string? options, params string[] extra)
    {
        using var data = new TempFolder();
        if (options is not null)
        {
            File.WriteAllText(data.File("options.json"), options);
        }

        var picture = data.File("settings.png");
        var run = GameProcess.Run(["--data-dir", data.Path, "--scene", "Settings", "--capture", picture, "--frames", "30", .. extra]);
        Assert.True(run.ExitCode == 0, run.ToString());
        return PngImage.Load(picture);
    }

    [WindowFact]
    public void The_settings_screen_shows_its_tabs_the_way_back_and_the_volume_sliders_over_the_menu()
    {
        WindowFactAttribute.RequireDisplay();
        var image = Capture(options: null);

        PixelAssert.HasSize(image, 1280, 720);
        PixelAssert.IsNotBlank(image, minColors: 64);

        // The open page's tab is orange, the others grey; BACK is green; the box is solid behind the page.
        PixelAssert.RegionHasColorNear(image, new PixelRect(400, 92, 110, 40), Orange, 30, 0.5);
        PixelAssert.RegionLacksColor(image, new PixelRect(540, 92, 110, 40), Orange, 30);
        PixelAssert.RegionHasColorNear(image, new PixelRect(1000, 92, 120, 40), Green, 30, 0.4);
        PixelAssert.RegionHasColorNear(image, new PixelRect(200, 520, 300, 80), Box, 8, 0.95);

        // The music and effects sliders are full (orange) at a first start, with their labels beside them.
        PixelAssert.RegionHasColorNear(image, new PixelRect(560, 205, 300, 12), Orange, 30, 0.8);
        PixelAssert.RegionHasColorNear(image, new PixelRect(560, 285, 300, 12), Orange, 30, 0.8);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(380, 190, 90, 40), minColors: 8);

        // Around the box the menu shows through the shade: its wallet and bottom row are still there, darkened.
        PixelAssert.RegionIsNotUniform(image, new PixelRect(640, 20, 600, 40), minColors: 8);
    }

    [WindowFact]
    public void A_smaller_interface_size_from_the_options_file_shrinks_the_screen()
    {
        WindowFactAttribute.RequireDisplay();
        var full = Capture(options: null);
        var small = Capture("""{ "UiScale": 0.75 }""");

        // At 100 % the box reaches 120 px from the left edge; at 75 % it starts at 250.
        var edge = new PixelRect(150, 380, 60, 60);
        Assert.True(PixelAssert.ShareNear(full, edge, Box, 8) > 0.95, "the box should cover the edge region at 100 %");
        Assert.True(PixelAssert.ShareNear(small, edge, Box, 8) < 0.05, "the box should have left the edge region at 75 %");
        PixelAssert.RegionHasColorNear(small, new PixelRect(290, 300, 60, 60), Box, 8, 0.95);
    }

    [WindowFact]
    public void The_saved_resolution_sizes_the_window_unless_the_command_line_names_one()
    {
        WindowFactAttribute.RequireDisplay();
        const string options = """{ "Resolution": "1024x576" }""";

        PixelAssert.HasSize(Capture(options), 1024, 576);
        PixelAssert.HasSize(Capture(options, "--window", "1280x720"), 1280, 720);
    }
}
