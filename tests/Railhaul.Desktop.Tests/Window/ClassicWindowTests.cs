/*
 * Runs the two classic scenes in the real game process and checks their screens by colour shares
 * in fixed pixel regions. Both tests go through Capture, which starts the game on a named scene,
 * lets it write a picture and quit, and rejects a failed run before any region is examined.
 * Regions assume a 1280x720 picture.
 */
namespace Railhaul.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class ClassicWindowTests
{
    /// <summary>
    /// The caller owns the folder and must keep it until the picture is loaded; the returned image
    /// has already passed the size and blankness checks.
    /// </summary>
    private static PngImage Capture(TempFolder data, string scene, string file)
    {
        var picture = data.File(file);
        var run = GameProcess.Run("--data-dir", data.Path, "--scene", scene, "--capture", picture, "--frames", "40");

        // The exit code comes first so that a crashed run reports its own output instead of a
        // missing or unreadable picture.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(picture), $"no picture at {picture}\n{run}");
        var image = PngImage.Load(picture);
        PixelAssert.HasSize(image, 1280, 720);
        PixelAssert.IsNotBlank(image, minColors: 32);
        return image;
    }

    [WindowFact]
    public void The_classic_menu_shows_the_coin_total_and_its_buttons()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        // The scene name is passed to the game exactly as spelled here.
        var image = Capture(data, "Live Sceen", "classic-menu.png");

        // The night backdrop, the gold title, the orange Play button and the coin pill with its coin and digits.
        PixelAssert.RegionHasColorNear(image, new PixelRect(0, 300, 200, 200), Rgba.FromHex("#1f2b45"), 20, 0.8);
        PixelAssert.RegionHasColorNear(image, new PixelRect(260, 140, 760, 70), Rgba.FromHex("#ffc83d"), 40, 0.2);
        PixelAssert.RegionHasColorNear(image, new PixelRect(480, 340, 320, 80), Rgba.FromHex("#f29a2e"), 40, 0.5);
        PixelAssert.RegionHasColorNear(image, new PixelRect(1046, 32, 44, 44), Rgba.FromHex("#ffc83d"), 40, 0.3);
        // Digits are thin strokes, so a small share is enough: 5 % of 96x36 is about 173 white
        // pixels. Solid shapes such as the button ask for far more.
        PixelAssert.RegionHasColorNear(image, new PixelRect(1150, 36, 96, 36), Rgba.FromHex("#ffffff"), 40, 0.05);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(250, 470, 780, 80), minColors: 8);
    }

    [WindowFact]
    public void A_classic_level_shows_the_world_the_countdown_and_a_full_fuel_gauge()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var image = Capture(data, "PlayUI", "classic-play.png");

        // The fuel gauge is green across its whole bar, the timer has digits, and the track world fills the view.
        PixelAssert.RegionHasColorNear(image, new PixelRect(90, 126, 200, 12), Rgba.FromHex("#7ed957"), 40, 0.6);
        PixelAssert.RegionHasColorNear(image, new PixelRect(150, 36, 80, 40), Rgba.FromHex("#ffffff"), 40, 0.05);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(20, 20, 220, 72), minColors: 8);
        // The view's colours depend on the scenery, so this asks for variety rather than for a
        // particular colour.
        PixelAssert.RegionIsNotUniform(image, new PixelRect(300, 220, 680, 340), minColors: 32);
        PixelAssert.RegionHasColorNear(image, new PixelRect(1190, 24, 64, 64), Rgba.FromHex("#5d6b82"), 30, 0.3);
        PixelAssert.RegionIsNotBlack(image, new PixelRect(0, 0, 1280, 720));
    }
}
