/*
 * Stages driving situations with the autopilot and checks the help shown on screen through colour
 * samples of one captured frame. Each picture comes from Capture, which may first run the game's
 * save command to mark the tutorial as done, then runs the drive against the same data folder.
 * Frame counts and sample regions belong together: changing a level, driver or frame number moves
 * what the regions are meant to hit.
 */
using System.Globalization;

namespace Railhaul.Desktop.Tests.Window;

/// <summary>What a driver is told, pictured in the real window: why a run failed, the map, a tutorial prompt and a signal at red.</summary>
[Collection(WindowCollection.Name)]
public class DrivingHelpCaptureTests
{
    /// <summary>
    /// Runs one drive and returns its last moment as a picture; the drive arguments select
    /// environment, level and driver.
    /// </summary>
    private static PngImage Capture(TempFolder data, string name, bool tutorialDone, int frames, params string[] drive)
    {
        // Each name gets its own data folder, so two captures in one test do not share saved
        // progress.
        var folder = data.File(name);
        if (tutorialDone)
        {
            // This separate run must finish before the drive starts, because the flag reaches the
            // drive only through the save in the folder. Without it the save is fresh and the
            // tutorial prompt appears.
            var set = GameProcess.Run("--data-dir", folder, "save", "set", "Tutorial", "int", "1");
            Assert.True(set.ExitCode == 0, set.ToString());
        }

        var picture = data.File(name + ".png");
        // With --steady the frame number fixes the moment in the run, whatever the speed of the
        // machine.
        var run = GameProcess.Run(["--data-dir", folder, "autoplay", .. drive, "--steady", "--capture", picture, "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(picture);
        PixelAssert.HasSize(image, 1280, 720);
        PixelAssert.IsNotBlank(image, minColors: 64);
        return image;
    }

    [WindowFact]
    public void A_careless_run_ends_on_the_fail_panel_that_names_the_speed_limit()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();

        // Long past the failure: the panel stands on the frozen game.
        var image = Capture(data, "fail", tutorialDone: true, 1500, "--environment", "desert", "--level", "1", "--driver", "careless");

        PixelAssert.RegionHasColorNear(image, new PixelRect(500, 200, 280, 40), Rgba.FromHex("#ffc83d"), 50, 0.1);
        PixelAssert.RegionHasColorNear(image, new PixelRect(610, 268, 60, 60), Rgba.FromHex("#d2463c"), 50, 0.15);
        PixelAssert.RegionHasColorNear(image, new PixelRect(450, 370, 380, 30), Rgba.FromHex("#ffffff"), 40, 0.08);
        // White alone could be a plain bar; several colours in the same region point to the
        // blended edges of lettering.
        PixelAssert.RegionIsNotUniform(image, new PixelRect(450, 370, 380, 30), minColors: 6);
    }

    [WindowFact]
    public void The_map_strip_shows_the_train_and_the_marks_ahead_and_a_first_run_shows_the_tutorial_prompt()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();

        var map = Capture(data, "map", tutorialDone: true, 420, "--environment", "desert", "--level", "2");
        var strip = new PixelRect(285, 645, 500, 45);
        PixelAssert.RegionIsNotUniform(map, strip, minColors: 8);
        // The marks are tiny against the strip: 0.8 % of 500x45 is 180 pixels, and the 0.5 % asked
        // of green and red is about 113.
        PixelAssert.RegionHasColorNear(map, strip, Rgba.FromHex("#ffffff"), 30, 0.008);
        PixelAssert.RegionHasColorNear(map, strip, Rgba.FromHex("#3fa34d"), 50, 0.005);
        PixelAssert.RegionHasColorNear(map, strip, Rgba.FromHex("#d2463c"), 50, 0.005);

        // The tutorial flag is left unset here, which is what brings up the prompt; frame 200 has
        // to fall while it is showing.
        var first = Capture(data, "tutorial", tutorialDone: false, 200, "--environment", "desert", "--level", "1");
        // The prompt's dark panel under the level title, white words on it.
        var prompt = new PixelRect(330, 280, 620, 30);
        PixelAssert.RegionHasColorNear(first, prompt, Rgba.FromHex("#24304a"), 40, 0.3);
        PixelAssert.RegionHasColorNear(first, prompt, Rgba.FromHex("#ffffff"), 40, 0.03);
        PixelAssert.RegionIsNotUniform(first, prompt, minColors: 6);
    }

    [WindowFact]
    public void A_signal_just_passed_holds_red_behind_the_train_in_the_world_and_on_the_map()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();

        // Steady frames make this the same moment every run: the train is passing the first signal of Jungle 1.
        var image = Capture(data, "signal", tutorialDone: true, 380, "--environment", "jungle", "--level", "1");

        var head = new PixelRect(520, 380, 100, 120);
        // Red must cover 2 % of the 100x120 region, 240 pixels. The two checks after it rule out a
        // green or amber lamp lit at the same time.
        PixelAssert.RegionHasColorNear(image, head, Rgba.FromHex("#ff2a2a"), 50, 0.02);
        PixelAssert.RegionLacksColor(image, head, Rgba.FromHex("#2aff5a"), 60);
        PixelAssert.RegionLacksColor(image, head, Rgba.FromHex("#ffc21a"), 40);
        var strip = new PixelRect(285, 645, 500, 45);
        // The map's red differs from the lamp's, and the narrow tolerance of 20 keeps other reds
        // on the strip, such as #d2463c, from counting.
        PixelAssert.RegionHasColorNear(image, strip, Rgba.FromHex("#ff3b30"), 20, 0.01);
    }
}
