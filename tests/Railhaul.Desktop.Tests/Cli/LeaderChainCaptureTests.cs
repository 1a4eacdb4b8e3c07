using Railhaul.Desktop.Tests.Window;
using Railhaul.LeaderChain.Scenes;

namespace Railhaul.Desktop.Tests.Cli;

/// <summary>The shared picture options after the leaderchain command, with the real executable and window.</summary>
[Collection(WindowCollection.Name)]
public class LeaderChainCaptureTests
{
    private static readonly Rgba Grass = Rgba.FromHex("#8ddd77");

    [WindowFact]
    public void Leaderchain_local_with_capture_and_frames_pictures_the_local_example_and_exits_0()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var picture = data.File("local.png");

        var run = GameProcess.Run("--data-dir", data.Path, "leaderchain", "local", "--capture", picture, "--frames", "60");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Scene: {LeaderChainLocalScene.Name}", GameProcess.ReadShared(data.File("railhaul.log")));
        var image = PngImage.Load(picture);
        PixelAssert.HasSize(image, 1280, 720);
        PixelAssert.IsNotBlank(image, minColors: 64);

        // The field fills the lower half; the settings panel stands at the left and the two buttons at the top right.
        PixelAssert.RegionHasColorNear(image, new PixelRect(300, 450, 900, 250), Grass, 40, 0.3);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(4, 4, 200, 450), minColors: 8);
        PixelAssert.RegionIsNotUniform(image, new PixelRect(1150, 10, 120, 70), minColors: 4);
    }
}
