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
        // Frames to spare for a slow machine: the pictures are in once their log lines are, and the game is closed then.
        using var game = GameProcess.Start("--data-dir", data.Path, "--scene", "GamePlay", "--debug", "--frames", "6000");
        Assert.True(GameProcess.WaitForLog(game, log, "Shown: GamePlay first drawn"), "the level never showed");

        var hudShot = Shoot(game, log) ?? throw new Xunit.Sdk.XunitException("no picture of the HUD");

        // With the whole time left, completing rates three stars.
        GameProcess.PressKey("F5");
        Thread.Sleep(400);
        var successShot = Shoot(game, log) ?? throw new Xunit.Sdk.XunitException("no picture of the success panel");
        game.Kill(entireProcessTree: true);
        game.WaitForExit();

        var hud = PngImage.Load(hudShot);
        PixelAssert.IsNotBlank(hud, minColors: 64);
        PixelAssert.RegionIsNotUniform(hud, new PixelRect(20, 20, 300, 72), minColors: 8);
        PixelAssert.RegionHasColorNear(hud, new PixelRect(86, 68, 200, 12), Rgba.FromHex("#ffc83d"), 40, 0.5);
        PixelAssert.RegionHasColorNear(hud, new PixelRect(1190, 24, 64, 64), Rgba.FromHex("#5d6b82"), 30, 0.3);
        PixelAssert.RegionHasColorNear(hud, new PixelRect(60, 126, 150, 10), Rgba.FromHex("#7ed957"), 40, 0.5);

        var success = PngImage.Load(successShot);
        foreach (var x in new[] { 510, 640, 770 })
        {
            PixelAssert.RegionHasColorNear(success, new PixelRect(x - 30, 190, 60, 60), Rgba.FromHex("#ffc83d"), 40, 0.4);
        }

        PixelAssert.RegionHasColorNear(success, new PixelRect(640, 590, 200, 50), Rgba.FromHex("#3fa34d"), 40, 0.4);
    }

    // F9 until a new picture is logged; the newest is the one to check, as a late earlier press may have taken one too.
    private static string? Shoot(System.Diagnostics.Process game, string log)
    {
        var before = Shots(log).Count;
        if (!GameProcess.PressKeyUntil(game, "F9", () => Shots(log).Count > before))
        {
            return null;
        }

        Thread.Sleep(300);
        return Shots(log)[^1];
    }

    private static List<string> Shots(string log)
    {
        if (!File.Exists(log))
        {
            return [];
        }

        return GameProcess.ReadShared(log).Split('\n')
            .Select(line => System.Text.RegularExpressions.Regex.Match(line, @"Screenshot: (.+\.png) \(\d+x\d+\)"))
            .Where(m => m.Success)
            .Select(m => m.Groups[1].Value)
            .ToList();
    }
}
