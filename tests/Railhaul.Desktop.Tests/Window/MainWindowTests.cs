/*
 * Runs the built game executable and checks what its main window gives a player: the menu picture,
 * the window size, where captures land, the F9 and F11 keys, and the message when no display
 * exists. Most tests let GameProcess.Run play a fixed number of frames to the end, check the exit
 * code, then load the saved PNG and test regions of it with PixelAssert. The key test starts the
 * game without waiting and follows its log to know when to act. Each test has its own TempFolder
 * for the game's data, so pictures and logs must be read before it is disposed.
 */
namespace Railhaul.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class MainWindowTests
{
    [WindowFact]
    public void The_main_menu_shows_in_a_1280x720_window_and_its_picture_is_saved()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var picture = data.File("menu.png");

        // Named, so a longer splash can never be what the picture shows; the F9 test goes through the splash.
        var run = GameProcess.Run("--data-dir", data.Path, "--scene", "MainMenu", "--capture", picture, "--frames", "30");

        // The exit code comes first, with everything the game printed as the message, so a failed
        // start is reported with its cause and not as a missing picture.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(picture), $"no picture at {picture}\n{run}");
        var image = PngImage.Load(picture);
        PixelAssert.HasSize(image, 1280, 720);
        PixelAssert.IsNotBlank(image, minColors: 64);
        // At most 2% of the frame, 18,432 of 921,600 pixels, may be near black. The colour count
        // above can't show this, since a partly drawn frame may hold 64 colours too.
        PixelAssert.RegionIsNotBlack(image, new PixelRect(0, 0, 1280, 720));

        // Something is drawn in each band of the screen: the status bar, the title and buttons, and the lower row.
        PixelAssert.RegionIsNotUniform(image, new PixelRect(0, 0, 1280, 120), minColors: 8);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(320, 120, 640, 440), minColors: 8);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(0, 600, 1280, 120), minColors: 8);

        // The wallet: a gold coin, white digits and a green "+" in the coin pill, a diamond in the next one.
        PixelAssert.RegionHasColorNear(image, new PixelRect(578, 30, 44, 44), Rgba.FromHex("#ffc83d"), 40, 0.2);
        // Digits are thin strokes, so a small share is enough: 4% of 60x32 is about 77 pixels.
        PixelAssert.RegionHasColorNear(image, new PixelRect(680, 36, 60, 32), Rgba.FromHex("#ffffff"), 40, 0.04);
        PixelAssert.RegionHasColorNear(image, new PixelRect(744, 34, 36, 36), Rgba.FromHex("#3fa34d"), 30, 0.3);
        PixelAssert.RegionHasColorNear(image, new PixelRect(812, 30, 44, 44), Rgba.FromHex("#5fd3f3"), 50, 0.15);

        // The buttons where the layout puts them: Play orange in the middle, Garage blue below, Exit at the bottom right.
        PixelAssert.RegionHasColorNear(image, new PixelRect(470, 340, 340, 80), Rgba.FromHex("#f29a2e"), 30, 0.5);
        PixelAssert.RegionHasColorNear(image, new PixelRect(500, 476, 280, 60), Rgba.FromHex("#3b82c4"), 30, 0.5);
        PixelAssert.RegionHasColorNear(image, new PixelRect(950, 626, 160, 48), Rgba.FromHex("#4a5668"), 30, 0.4);

        var log = File.ReadAllText(data.File("railhaul.log"));
        Assert.Contains("Shown: MainMenu first drawn", log);
        Assert.Contains($"Screenshot: {picture} (1280x720)", log);
        Assert.True(File.Exists(data.File("settings.json")), "the settings file was not written on the first start");
    }

    [WindowFact]
    public void The_window_option_sets_the_window_size()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        // TempFolder creates only its own folder, so this picture can be loaded only if the game
        // creates "shots" itself.
        var picture = Path.Combine(data.Path, "shots", "small.png");

        var run = GameProcess.Run("--data-dir", data.Path, "--window", "800x600", "--capture", picture, "--frames", "5");

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(picture);
        PixelAssert.HasSize(image, 800, 600);
        PixelAssert.IsNotBlank(image);
    }

    [WindowFact]
    public void A_capture_path_relative_to_the_working_folder_lands_there()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var name = $"relative-{Guid.NewGuid():N}.png";
        // GameProcess starts the game with AppContext.BaseDirectory as its working folder, so a
        // relative path resolves there. The Guid in the name keeps an older picture from passing
        // for this one.
        var expected = Path.Combine(AppContext.BaseDirectory, name);
        try
        {
            var run = GameProcess.Run("--data-dir", data.Path, "--capture", name, "--frames", "3");

            Assert.True(run.ExitCode == 0, run.ToString());
            PixelAssert.HasSize(PngImage.Load(expected), 1280, 720);
        }
        finally
        {
            // The picture lies outside the TempFolder and needs its own removal. File.Delete
            // accepts a file that doesn't exist, so a run that saved nothing still fails with its
            // own message.
            File.Delete(expected);
        }
    }

    [WindowFact]
    public void F9_saves_a_screenshot_into_the_data_folder_and_F11_switches_full_screen()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var log = data.File("railhaul.log");
        using var game = GameProcess.Start("--data-dir", data.Path, "--frames", "240");

        Assert.True(GameProcess.WaitForLog(game, log, "Shown: MainMenu first drawn"), "the main menu never showed");

        // F9 goes before F11 because the picture is expected at the windowed size of 1280x720.
        Assert.True(GameProcess.PressKeyUntil(game, "F9", () => GameProcess.LogHolds(log, "(1280x720)")), "no screenshot was written");
        Assert.True(GameProcess.PressKeyUntil(game, "F11", () => GameProcess.LogHolds(log, "Window: full screen on")), "F11 did not switch to full screen");

        Assert.Equal(0, GameProcess.WaitForExit(game));
        var shot = Path.Combine(data.Path, "screenshots", "screenshot1.png");
        Assert.Contains($"Screenshot: {shot} (1280x720)", GameProcess.ReadShared(log));
        var image = PngImage.Load(shot);
        PixelAssert.HasSize(image, 1280, 720);
        PixelAssert.IsNotBlank(image, minColors: 64);
    }

    /// <summary>
    /// A plain Fact without RequireDisplay, as this case has to work on a machine that has no
    /// display.
    /// </summary>
    [Fact]
    public void Without_a_display_the_window_says_why_and_fails()
    {
        using var data = new TempFolder();

        // A null value removes the variable from the child's environment, so the game finds no
        // display even when the tests themselves run on one.
        var run = GameProcess.Run(["--data-dir", data.Path, "--frames", "1"], input: null, environment: new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("cannot open a window", run.Error);
        Assert.Contains("--headless", run.Error);
    }
}
