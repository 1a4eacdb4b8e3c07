using System.Text.Json;

namespace Railhaul.Desktop.Tests.Window;

/// <summary>One level of each environment, driven by the autopilot in the real window and pictured mid-run.</summary>
[Collection(WindowCollection.Name)]
public class LevelCaptureTests
{
    /// <summary>Frames into the level: the train is under way and the start-up effects have gone.</summary>
    private const int Frames = 420;

    [WindowFact]
    public void A_level_of_each_environment_shows_its_sky_its_ground_and_the_hud()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var environments = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "environments.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var environment in environments.RootElement.GetProperty("environments").EnumerateArray())
        {
            var key = environment.GetProperty("key").GetString()!;
            var picture = data.File(key + ".png");

            var run = GameProcess.Run("--data-dir", data.File(key), "autoplay", "--environment", key, "--level", "3", "--capture", picture, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture));

            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains($"captured\t{picture}", run.Output);
            var image = PngImage.Load(picture);
            PixelAssert.HasSize(image, 1280, 720);
            PixelAssert.IsNotBlank(image, minColors: 64);

            // The camera looks down the line, so the sky it shows is the horizon's; ground is left of the line.
            var sky = environment.GetProperty("sky");
            var horizon = Rgba.FromHex(sky.GetProperty("horizon").GetString()!);
            var fog = Rgba.FromHex(environment.GetProperty("fog").GetProperty("colour").GetString()!);
            PixelAssert.RegionHasColorNear(image, new PixelRect(340, 90, 440, 40), horizon, 40, 0.5);
            PixelAssert.RegionHasColorNear(image, new PixelRect(340, 200, 600, 40), Rgba.Lerp(horizon, fog, 0.5f), 40, 0.3);
            PixelAssert.RegionHasColorNear(image, new PixelRect(260, 430, 240, 110), Rgba.FromHex(environment.GetProperty("ground").GetString()!), 60, 0.3);

            // The HUD: the clock panel with its gold bar, the level title and the throttle.
            PixelAssert.RegionIsNotUniform(image, new PixelRect(20, 20, 300, 72), minColors: 8);
            PixelAssert.RegionHasColorNear(image, new PixelRect(86, 68, 200, 12), Rgba.FromHex("#ffc83d"), 40, 0.5);
            PixelAssert.RegionIsNotUniform(image, new PixelRect(500, 30, 280, 44), minColors: 4);
            PixelAssert.RegionHasColorNear(image, new PixelRect(840, 625, 250, 45), Rgba.FromHex("#f0962e"), 60, 0.3);
        }
    }
}
