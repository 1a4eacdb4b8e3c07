namespace Railhaul.Desktop.Tests.Window;

/// <summary>The view behind the train in the real window: the line ahead is what fills the middle, not the wagons.</summary>
[Collection(WindowCollection.Name)]
public class ChaseCameraWindowTests
{
    [WindowFact]
    public void The_view_behind_the_train_keeps_the_lower_middle_clear_of_the_wagons()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var picture = data.File("behind.png");

        var run = GameProcess.Run("--data-dir", data.File("desert"), "autoplay", "--environment", "desert", "--level", "3", "--capture", picture, "--frames", "420");

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(picture);
        PixelAssert.HasSize(image, 1280, 720);

        // The sand left of the line, below the horizon and clear of the HUD, is what the lower middle should mostly be:
        // a camera low behind the train filled that band with the wagons' loads (about 40 % sand left).
        var ground = PixelAssert.DominantColor(image, new PixelRect(420, 600, 120, 100));
        var share = PixelAssert.ShareNear(image, new PixelRect(500, 470, 280, 240), ground, 24);
        Assert.True(share >= 0.6, $"the lower middle is {share:P0} ground ({ground}), wanted 60 % or more; mostly {PixelAssert.Dominant(image, new PixelRect(500, 470, 280, 240))}");

        // The locomotive stands in the picture's lower half, with the line running on above it.
        PixelAssert.RegionIsNotUniform(image, new PixelRect(560, 250, 160, 200), minColors: 8);
    }
}
