using Railhaul.Desktop.Tests.Window;

namespace Railhaul.Desktop.Tests.Monetisation;

[Collection(WindowCollection.Name)]
public class MonetisationWindowTests
{
    private static readonly int[] TileCentres = [212, 426, 640, 854, 1068];

    private static void Click(int x, int y)
    {
        GameProcess.Xdotool("mousemove", x.ToString(), y.ToString());
        GameProcess.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        GameProcess.Xdotool("mouseup", "1");
        Thread.Sleep(400);
    }

    // Starts the main menu, waits for the line that says it is ready, clicks the given points, waits for the line that says
    // the clicks took effect and a little more, then takes a screenshot with F9.
    private static PngImage Shot(string ready, (int X, int Y)[] clicks, string shown, float waitSeconds, params string[] options)
    {
        using var data = new TempFolder();
        var log = data.File("railhaul.log");
        using var game = GameProcess.Start(["--data-dir", data.Path, "--scene", "MainMenu", "--frames", "900", .. options]);
        Assert.True(GameProcess.WaitForLog(game, log, "Shown: MainMenu first drawn"), "the main menu never showed");
        Assert.True(GameProcess.WaitForLog(game, log, ready), $"never logged \"{ready}\"");
        foreach (var (x, y) in clicks)
        {
            Click(x, y);
        }

        Assert.True(GameProcess.WaitForLog(game, log, shown), $"never logged \"{shown}\"");
        Thread.Sleep((int)(waitSeconds * 1000));
        Assert.True(GameProcess.PressKeyUntil(game, "F9", () => GameProcess.LogHolds(log, "screenshot1.png (1280x720)"), 640, 712), "no screenshot was written");
        game.Kill(entireProcessTree: true);
        GameProcess.WaitForExit(game);
        return PngImage.Load(Path.Combine(data.Path, "screenshots", "screenshot1.png"));
    }

    [WindowFact]
    public void A_rewarded_video_covers_the_menu_with_its_progress_bar_part_way_and_a_skip_button()
    {
        WindowFactAttribute.RequireDisplay();

        // The wheel's video offer on a phone platform; the first network's video has loaded by then.
        var image = Shot("HandleRewardBasedVideoLoaded", [(250, 380), (890, 440)], "HandleRewardBasedVideoStarted", 2f, "--platform", "android");

        var dark = Rgba.FromHex("#0b0f18");
        PixelAssert.RegionHasColorNear(image, new PixelRect(0, 90, 200, 500), dark, 12, 0.95);
        PixelAssert.RegionHasColorNear(image, new PixelRect(1100, 90, 180, 500), dark, 12, 0.95);
        PixelAssert.RegionHasColorNear(image, new PixelRect(26, 24, 50, 30), Rgba.FromHex("#f5c542"), 30, 0.5);
        PixelAssert.RegionHasColorNear(image, new PixelRect(990, 26, 250, 48), Rgba.FromHex("#2a3142"), 20, 0.5);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(990, 26, 250, 48), minColors: 8);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(230, 130, 820, 440), minColors: 32);

        // Part way through: filled at its start, still an empty track at its end, and the seconds left above it.
        PixelAssert.RegionHasColorNear(image, new PixelRect(200, 662, 100, 10), Rgba.FromHex("#f5c542"), 30, 0.9);
        PixelAssert.RegionLacksColor(image, new PixelRect(980, 662, 100, 10), Rgba.FromHex("#f5c542"), 60);
        PixelAssert.RegionIsMostlyNot(image, new PixelRect(980, 662, 100, 10), dark, 8, 0.2);
        PixelAssert.RegionHasColorNear(image, new PixelRect(540, 610, 200, 30), Rgba.FromHex("#ffffff"), 40, 0.05);
    }

    [WindowFact]
    public void The_shop_shows_its_five_packs_with_the_store_prices()
    {
        WindowFactAttribute.RequireDisplay();

        var image = Shot("OnInitialized: PASS", [(1030, 506)], "OnInitialized: PASS", 0.3f);

        PixelAssert.RegionHasColorNear(image, new PixelRect(580, 118, 120, 34), Rgba.FromHex("#ffc83d"), 40, 0.15);
        for (var i = 0; i < TileCentres.Length; i++)
        {
            var x = TileCentres[i];
            var icon = i < 3 ? Rgba.FromHex("#ffc83d") : Rgba.FromHex("#5fd3f3");
            PixelAssert.RegionHasColorNear(image, new PixelRect(x - 40, 206, 80, 70), icon, 50, 0.3);
            PixelAssert.RegionIsNotUniform(image, new PixelRect(x - 80, 312, 160, 40), minColors: 6);

            // A whole price on a green button; before the store answers the button only holds an ellipsis.
            var price = new PixelRect(x - 70, 412, 140, 36);
            PixelAssert.RegionHasColorNear(image, price, Rgba.FromHex("#3fa34d"), 40, 0.4);
            PixelAssert.RegionHasColorNear(image, price, Rgba.FromHex("#ffffff"), 60, 0.03);
        }

        PixelAssert.RegionIsNotUniform(image, new PixelRect(300, 498, 680, 26), minColors: 8);
    }
}
