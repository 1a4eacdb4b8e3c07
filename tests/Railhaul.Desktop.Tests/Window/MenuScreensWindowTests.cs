/*
 * Checks that the menu screens and the panels opened from the main menu are drawn, by looking for
 * expected colours and variety in fixed regions of a 1280x720 picture. Screens that can be named
 * on the command line go through Capture, which runs the game to its end. Panels that need a click
 * go through MenuPanel, which drives the live window with xdotool and takes the picture with F9.
 * Both return a decoded image for the tests to examine.
 */
namespace Railhaul.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class MenuScreensWindowTests
{
    /// <summary>
    /// The PNG is decoded into memory before the data folder is deleted on return, so the caller
    /// can use the image freely.
    /// </summary>
    private static PngImage Capture(string scene)
    {
        using var data = new TempFolder();
        var picture = data.File(scene + ".png");
        var run = GameProcess.Run("--data-dir", data.Path, "--scene", scene, "--capture", picture, "--frames", "40");
        Assert.True(run.ExitCode == 0, run.ToString());
        return PngImage.Load(picture);
    }

    // Opens a main-menu panel with a real click, then saves a screenshot with F9.
    private static PngImage MenuPanel(int x, int y)
    {
        using var data = new TempFolder();
        var log = data.File("railhaul.log");
        using var game = GameProcess.Start("--data-dir", data.Path, "--scene", "MainMenu", "--frames", "400");
        Assert.True(GameProcess.WaitForLog(game, log, "Shown: MainMenu first drawn"), "the main menu never showed");
        // The button events carry no position and act where the pointer is, so the move has to
        // come first.
        GameProcess.Xdotool("mousemove", x.ToString(), y.ToString());
        GameProcess.Xdotool("mousedown", "1");
        // The button is held for a while so that the game, which runs frame by frame, can see it
        // down before it is released.
        Thread.Sleep(150);
        GameProcess.Xdotool("mouseup", "1");
        Thread.Sleep(300);
        // PressKey moves the pointer before it sends the key. The point 640, 700 is near the
        // bottom edge, where the default would be the middle of the frame.
        Assert.True(GameProcess.PressKeyUntil(game, "F9", () => GameProcess.LogHolds(log, "screenshot1.png (1280x720)"), 640, 700), "no screenshot was written");
        // Once the game has ended, the screenshot is complete and the process no longer uses the
        // folder that is about to be removed.
        GameProcess.WaitForExit(game);
        return PngImage.Load(Path.Combine(data.Path, "screenshots", "screenshot1.png"));
    }

    [WindowFact]
    public void Level_selection_shows_the_levels_and_a_briefing_that_offers_start()
    {
        WindowFactAttribute.RequireDisplay();
        var image = Capture("LevelSelection");

        PixelAssert.IsNotBlank(image, minColors: 64);
        PixelAssert.RegionHasColorNear(image, new PixelRect(60, 330, 100, 80), Rgba.FromHex("#e08a2c"), 60, 0.3);
        PixelAssert.RegionHasColorNear(image, new PixelRect(880, 630, 340, 50), Rgba.FromHex("#3fa34d"), 40, 0.4);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(860, 240, 380, 180), minColors: 16);
    }

    [WindowFact]
    public void The_garage_shows_a_train_model_on_its_stand()
    {
        WindowFactAttribute.RequireDisplay();
        var image = Capture("TrainSelection");

        PixelAssert.IsNotBlank(image, minColors: 64);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(600, 250, 480, 280), minColors: 64);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(20, 116, 440, 560), minColors: 16);
    }

    [WindowFact]
    public void The_lucky_wheel_opens_from_the_menu_with_its_slices()
    {
        WindowFactAttribute.RequireDisplay();
        var image = MenuPanel(250, 380);

        // Three different colours are sought in the same square, so one flat fill can't pass. Each
        // needs 5% of 440x440, which is 9,680 pixels.
        PixelAssert.RegionHasColorNear(image, new PixelRect(220, 170, 440, 440), Rgba.FromHex("#f29a2e"), 30, 0.05);
        PixelAssert.RegionHasColorNear(image, new PixelRect(220, 170, 440, 440), Rgba.FromHex("#8e44ad"), 30, 0.05);
        PixelAssert.RegionHasColorNear(image, new PixelRect(220, 170, 440, 440), Rgba.FromHex("#3fa34d"), 30, 0.05);
    }

    [WindowFact]
    public void The_daily_calendar_opens_from_the_menu_with_its_days()
    {
        WindowFactAttribute.RequireDisplay();
        var image = MenuPanel(1030, 380);

        // The strip is wide and the coloured parts small, so 2% is asked for: 2,222 of its 111,100
        // pixels.
        PixelAssert.RegionHasColorNear(image, new PixelRect(130, 240, 1010, 110), Rgba.FromHex("#ffc83d"), 40, 0.02);
        PixelAssert.RegionHasColorNear(image, new PixelRect(130, 240, 1010, 110), Rgba.FromHex("#5fd3f3"), 50, 0.02);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(130, 180, 1010, 240), minColors: 32);
    }
}
