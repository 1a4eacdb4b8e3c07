/*
 * Runs the real game process on a temporary data folder, captures a picture of the level selection
 * and checks colours in fixed regions of it. A fresh folder is captured first, where the
 * best-rating box must hold no gold. A second folder gets its values through the game's own save
 * command before it is captured. A launch that exits with anything but 0 fails the test with the
 * text of the run.
 */
using Railhaul.Desktop.Tests.Window;

namespace Railhaul.Desktop.Tests.Menus;

[Collection(WindowCollection.Name)]
public class BriefingWindowTests
{
    private static readonly Rgba Gold = Rgba.FromHex("#ffc83d");

    // The briefing sits at the right of the level selection; its star-time box is under the required train.
    private static readonly PixelRect StarIcons = new(870, 352, 64, 76);
    private static readonly PixelRect StarTexts = new(942, 352, 290, 76);
    /// <summary>
    /// Ends at y = 328 + 24 = 352, where the star rows begin, so their gold icons cannot count as a
    /// best rating.
    /// </summary>
    private static readonly PixelRect Best = new(1160, 328, 76, 24);

    private static PngImage Capture(TempFolder data)
    {
        var picture = data.File("briefing.png");
        var run = GameProcess.Run("--data-dir", data.Path, "--scene", "LevelSelection", "--capture", picture, "--frames", "40");
        Assert.True(run.ExitCode == 0, run.ToString());
        return PngImage.Load(picture);
    }

    private static void Save(TempFolder data, string key, int value)
    {
        var run = GameProcess.Run("--data-dir", data.Path, "save", "set", key, "int", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [WindowFact]
    public void The_briefing_shows_a_star_time_for_each_star_and_the_best_rating_once_stored()
    {
        WindowFactAttribute.RequireDisplay();
        using var fresh = new TempFolder();
        var first = Capture(fresh);

        PixelAssert.RegionHasColorNear(first, StarIcons, Gold, 40, 0.08);
        PixelAssert.RegionHasColorNear(first, StarTexts, Rgba.FromHex("#ffffff"), 40, 0.02);
        PixelAssert.RegionIsNotUniform(first, StarTexts, minColors: 16);
        PixelAssert.RegionLacksColor(first, Best, Gold, 40);

        using var played = new TempFolder();
        // Both saves come before the capture, which starts a new process on the same folder.
        Save(played, "DessertLevels", 3);
        Save(played, "Stars3", 2);
        var second = Capture(played);

        PixelAssert.RegionHasColorNear(second, StarIcons, Gold, 40, 0.08);
        PixelAssert.RegionHasColorNear(second, Best, Gold, 40, 0.1);
    }
}
