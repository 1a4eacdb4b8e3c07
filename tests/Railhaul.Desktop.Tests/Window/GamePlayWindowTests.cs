namespace Railhaul.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class GamePlayWindowTests
{
    [WindowFact]
    public void The_level_hud_and_a_three_star_success_panel_are_drawn()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var log = data.File("railhaul.log");
        using var game = GameProcess.Start("--data-dir", data.Path, "--scene", "GamePlay", "--debug", "--frames", "600");
        Assert.True(GameProcess.WaitForLog(game, log, "Shown: GamePlay first drawn"), "the level never showed");

        GameProcess.PressKey("F9");
        Assert.True(GameProcess.WaitForLog(game, log, "screenshot1.png (1280x720)"), "no picture of the HUD");

        // With the whole time left, completing rates three stars.
        GameProcess.PressKey("F5");
        Thread.Sleep(400);
        GameProcess.PressKey("F9");
        Assert.True(GameProcess.WaitForLog(game, log, "screenshot2.png (1280x720)"), "no picture of the success panel");
        GameProcess.WaitForExit(game);

        var shots = Path.Combine(data.Path, "screenshots");
        var hud = PngImage.Load(Path.Combine(shots, "screenshot1.png"));
        PixelAssert.IsNotBlank(hud, minColors: 64);
        PixelAssert.RegionIsNotUniform(hud, new PixelRect(20, 20, 300, 72), minColors: 8);
        PixelAssert.RegionHasColorNear(hud, new PixelRect(86, 68, 200, 12), Rgba.FromHex("#ffc83d"), 40, 0.5);
        PixelAssert.RegionHasColorNear(hud, new PixelRect(1190, 24, 64, 64), Rgba.FromHex("#5d6b82"), 30, 0.3);
        PixelAssert.RegionHasColorNear(hud, new PixelRect(60, 126, 150, 10), Rgba.FromHex("#7ed957"), 40, 0.5);

        var success = PngImage.Load(Path.Combine(shots, "screenshot2.png"));
        foreach (var x in new[] { 510, 640, 770 })
        {
            PixelAssert.RegionHasColorNear(success, new PixelRect(x - 30, 190, 60, 60), Rgba.FromHex("#ffc83d"), 40, 0.4);
        }

        PixelAssert.RegionHasColorNear(success, new PixelRect(640, 590, 200, 50), Rgba.FromHex("#3fa34d"), 40, 0.4);
    }
}
