using System.Globalization;
using Xunit.Abstractions;

namespace Railhaul.Desktop.Tests.Window;

/// <summary>Snow 3 driven by the autopilot in the real window, pictured as the train runs over its level crossing in falling snow.</summary>
[Collection(WindowCollection.Name)]
public class CrossingSnowCaptureTests(ITestOutputHelper output)
{
    // With --steady the run is stepped a sixtieth of a second a frame, so this frame shows the same moment anywhere:
    // the locomotive on the road, the near barrier's post and lamps to the right of it.
    private const int Frames = 1100;

    private static readonly Rgba Stripe = new(184, 64, 60);
    private static readonly Rgba Glow = new(255, 59, 36);
    private static readonly Rgba Flake = new(255, 255, 255);

    [WindowFact]
    public void The_train_goes_over_a_crossing_with_its_barriers_down_and_lamps_lit_while_snow_falls()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var picture = data.File("crossing.png");

        var run = GameProcess.Run("--data-dir", data.File("data"), "autoplay", "--environment", "3", "--level", "3", "--steady", "--capture", picture, "--frames", Frames.ToString(CultureInfo.InvariantCulture));

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(picture);
        PixelAssert.HasSize(image, 1280, 720);

        // The near arm lies along the line from its post towards the middle of the road: its bands run up and to the
        // left of the post's top in this view, and nothing of it stands upright over the post.
        var lying = PixelAssert.ShareNear(image, new PixelRect(726, 500, 16, 26), Stripe, 30);
        var upright = PixelAssert.ShareNear(image, new PixelRect(739, 462, 10, 36), Stripe, 30);
        output.WriteLine($"barrier bands: {lying:P1} where the lowered arm lies, {upright:P1} over the post");
        Assert.True(lying > 0.04, $"no lowered arm: {PixelAssert.Dominant(image, new PixelRect(726, 500, 16, 26))}");
        Assert.True(upright < 0.01, "an arm stands raised over the post");

        // One lamp of the pair glows (they take turns while the road is shut).
        PixelAssert.RegionHasColorNear(image, new PixelRect(748, 488, 32, 18), Glow, 24, 0.015);

        // Flakes: white specks over the sky, which is never so white, and over the dark road.
        var sky = PixelAssert.ShareNear(image, new PixelRect(340, 80, 600, 60), Flake, 4);
        var road = PixelAssert.ShareNear(image, new PixelRect(0, 470, 560, 90), Flake, 4);
        output.WriteLine($"flakes: {sky:P2} of the sky, {road:P2} of the road");
        Assert.True(sky > 0.003, $"no snow falling against the sky ({sky:P2})");
        Assert.True(road > 0.0002, $"no snow falling over the road ({road:P2})");
    }
}
