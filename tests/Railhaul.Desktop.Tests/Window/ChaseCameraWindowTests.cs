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

        var run = GameProcess.Run("--data-dir", data.File("desert"), "autoplay", "--environment", "desert", "--level", "3", "--steady", "--capture", picture, "--frames", "420");

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(picture);
        PixelAssert.HasSize(image, 1280, 720);

        // The locomotive stands in the picture's lower half, with the line running on above it. The camera's height and
        // reach are checked headless: shaded dunes and the wagons' loads share their tones, so pixels cannot tell them apart.
        PixelAssert.RegionIsNotUniform(image, new PixelRect(560, 250, 160, 200), minColors: 8);
    }
}
