using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace Railhaul.Desktop.Tests.Window;

/// <summary>One level of each environment, driven by the autopilot in the real window and pictured at two points of its run.</summary>
[Collection(WindowCollection.Name)]
public class LevelCaptureTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Points() => new()
    {
        // Frames into the level: under way with the start-up effects gone, and well down the line.
        { "desert", 420 }, { "desert", 760 },
        { "jungle", 420 }, { "jungle", 760 },
        { "snow", 420 }, { "snow", 760 },
    };

    [WindowTheory]
    [MemberData(nameof(Points))]
    public void A_level_shows_a_varied_world_under_its_sky_and_the_hud(string key, int frames)
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var environment = Environment(key);
        var picture = data.File(key + ".png");

        var run = GameProcess.Run("--data-dir", data.File(key), "autoplay", "--environment", key, "--level", "3", "--steady", "--capture", picture, "--frames", frames.ToString(CultureInfo.InvariantCulture));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"captured\t{picture}", run.Output);
        var image = PngImage.Load(picture);
        PixelAssert.HasSize(image, 1280, 720);

        // A finished world: shaded ground, props and sky in thousands of tones, none of them covering much of the frame.
        var whole = new PixelRect(0, 0, 1280, 720);
        var colours = PixelAssert.DistinctColors(image, whole);
        var (_, share) = PixelAssert.Commonest(image, whole);
        output.WriteLine($"{key} at frame {frames}: {colours} colours, the commonest {PixelAssert.Dominant(image, whole)}");
        Assert.True(colours >= 4000, $"only {colours} colours in the frame");
        Assert.True(share <= 0.15, $"one colour covers {share:P1} of the frame: {PixelAssert.Dominant(image, whole)}");

        // Above the land the sky runs from its horizon colour up towards its top colour.
        var sky = environment.GetProperty("sky");
        var horizon = Rgba.FromHex(sky.GetProperty("horizon").GetString()!);
        var top = Rgba.FromHex(sky.GetProperty("top").GetString()!);
        var gradient = Enumerable.Range(0, 9).Select(k => Rgba.Lerp(horizon, top, k / 8f)).ToArray();
        var skyShare = gradient.Max(c => PixelAssert.ShareNear(image, new PixelRect(340, 80, 600, 60), c, 24));
        Assert.True(skyShare > 0.05, $"no sky above the land: {PixelAssert.Dominant(image, new PixelRect(340, 80, 600, 60))}");
        PixelAssert.RegionIsNotUniform(image, new PixelRect(260, 430, 240, 110), minColors: 12);

        // The HUD: the clock panel with its gold bar, the level title and the throttle's panel (its fill follows the
        // autopilot, which may have eased off at the moment of the picture).
        PixelAssert.RegionIsNotUniform(image, new PixelRect(20, 20, 300, 72), minColors: 8);
        PixelAssert.RegionHasColorNear(image, new PixelRect(86, 68, 200, 12), Rgba.FromHex("#ffc83d"), 40, 0.5);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(500, 30, 280, 44), minColors: 4);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(840, 625, 400, 45), minColors: 3);
    }

    private static JsonElement Environment(string key)
    {
        var environments = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "environments.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return environments.RootElement.GetProperty("environments").EnumerateArray().First(e => e.GetProperty("key").GetString() == key);
    }
}
