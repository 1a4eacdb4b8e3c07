/*
 * Drives the real game with synthetic mouse and key input to provoke a key-binding conflict, then
 * checks the prompt by sampling colours in a screenshot the game writes itself. Log lines are the
 * synchronisation points: input starts only after the settings screen is reported drawn, and the
 * picture is read only after its log line appears and the process has ended. Coordinates are
 * pixels of a 1280x720 window.
 */
using Railhaul.Desktop.Tests.Window;

namespace Railhaul.Desktop.Tests.Settings;

[Collection(WindowCollection.Name)]
public class RebindPromptWindowTests
{
    /// <summary>
    /// Holds the button for 150 ms so the press is not over before the game looks at its input,
    /// then pauses so the next step meets the updated page.
    /// </summary>
    private static void Click(int x, int y)
    {
        GameProcess.Xdotool("mousemove", x.ToString(), y.ToString());
        GameProcess.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        GameProcess.Xdotool("mouseup", "1");
        Thread.Sleep(300);
    }

    private static void Key(string key)
    {
        GameProcess.PressKey(key, -1, -1);
        Thread.Sleep(300);
    }

    [WindowFact]
    public void Taking_a_key_another_action_uses_shows_the_warning_with_swap_and_cancel()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var log = data.File("railhaul.log");
        // The frame limit makes the game end by itself, which WaitForExit below relies on; all the
        // input has to fit within those 600 frames.
        using var game = GameProcess.Start("--data-dir", data.Path, "--scene", "Settings", "--frames", "600");
        Assert.True(GameProcess.WaitForLog(game, log, "Shown: Settings first drawn"), "the settings screen never showed");

        Click(870, 112); // the CONTROLS tab
        Click(522, 428); // DEPART's keyboard binding, SPACE
        // Parks the pointer low on the page, outside every region sampled below.
        GameProcess.Xdotool("mousemove", "640", "700");
        Key("w"); // THROTTLE UP's key
        // F9 makes the game write the screenshot, so it must follow the key that raises the
        // prompt.
        Key("F9");
        Assert.True(GameProcess.WaitForLog(game, log, "screenshot1.png (1280x720)"), "no screenshot was written");
        GameProcess.WaitForExit(game);
        var image = PngImage.Load(Path.Combine(data.Path, "screenshots", "screenshot1.png"));

        // The opaque prompt box over the dimmed page, its warning sign and message, and SWAP (not CLEAR) beside CANCEL.
        PixelAssert.RegionHasColorNear(image, new PixelRect(320, 390, 640, 30), Rgba.FromHex("#24304a"), 12, 0.8);
        PixelAssert.RegionHasColorNear(image, new PixelRect(325, 290, 50, 45), Rgba.FromHex("#ffc83d"), 40, 0.15);
        PixelAssert.RegionHasColorNear(image, new PixelRect(420, 292, 440, 36), Rgba.FromHex("#ffffff"), 40, 0.05);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(420, 292, 440, 36), minColors: 16);
        PixelAssert.RegionHasColorNear(image, new PixelRect(400, 445, 120, 40), Rgba.FromHex("#f29a2e"), 30, 0.5);
        PixelAssert.RegionHasColorNear(image, new PixelRect(850, 445, 80, 40), Rgba.FromHex("#d2463c"), 30, 0.5);
    }
}
