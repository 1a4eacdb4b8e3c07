/*
 * Tests small on-screen helpers inside a running menu: the text alpha tween, the frame rate
 * counter with its F3 label, and F9 screenshots. The tween and counter tests add the component to
 * a new object and set its public fields directly, so each starts from known numbers. The label
 * and screenshot tests go through key presses and read the draw list or the captured paths.
 */
using Railhaul.Menus;
using Railhaul.Platform.Input;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Services;
using Railhaul.Platform.UI;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Menus;

public class UiUtilitiesTests
{
    [Fact]
    public void Alpha_tween_without_a_text_reads_one_and_ignores_writes()
    {
        var game = TestGame.Start("MainMenu");
        var tween = game.Game.CreateObject("Bare").AddComponent<TweenAlphaText>();

        tween.value = 0.3f;

        Assert.Equal(1f, tween.value);
        Assert.Null(tween.MText);
        // The search for a text counts as done even though it found none, which is why MCached is
        // true beside a null MText.
        Assert.True(tween.MCached);
    }

    /// <summary>
    /// The alpha is from + (to - from) * factor, with the factor held between 0 and 1. From 1 to 0
    /// at 0.25 gives 0.75, while 1.5 acts as 1 and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(1f, 0f, 0.25f, 0.75f)]
    [InlineData(0f, 1f, 1.5f, 1f)]
    [InlineData(0f, 1f, -1f, 0f)]
    public void Alpha_tween_sets_only_the_alpha_of_the_text(float from, float to, float factor, float alpha)
    {
        var game = TestGame.Start("MainMenu");
        var go = game.Game.CreateObject("Faded");
        var text = go.AddComponent<Text>();
        text.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var tween = go.AddComponent<TweenAlphaText>();
        tween.From = from;
        tween.To = to;

        tween.OnUpdate(factor, false);

        Assert.Equal(alpha, text.Color.A, 5);
        Assert.Equal((0.2f, 0.4f, 0.6f), (text.Color.R, text.Color.G, text.Color.B));
        // Copies the alpha now on the text into From; in the second row From goes from 1 to 0.75.
        tween.SetStartToCurrentValue();
        Assert.Equal(alpha, tween.From, 5);
    }

    [Fact]
    public void Frame_rate_is_frames_over_the_measured_scaled_time_and_holds_while_frozen()
    {
        var game = TestGame.Start("MainMenu");
        var fps = game.Game.CreateObject("Fps").AddComponent<FpsDisplay>();
        game.Frames(1);
        fps.StartTime = game.Game.Clock.Time;
        fps.FlameCnt = 0;
        fps.Interval = 0.2f;

        // At 60 frames a second, 13 frames take about 0.217 seconds, just past the 0.2 second
        // interval, so one measurement completes.
        game.Frames(13);
        Assert.Equal(60, fps.Fps);

        // With a time scale of 0 the measured time stands still, so 30 more frames must not
        // produce a new rate.
        game.Game.Clock.TimeScale = 0f;
        game.Frames(30);
        Assert.Equal(60, fps.Fps);
    }

    // Thirteen frames over the measured time: 52 a second exactly, and 56.99 shown as 56, not rounded up to 57.
    [Theory]
    [InlineData(0.25f, 52)]
    [InlineData(0.2281f, 56)]
    public void Frame_rate_arithmetic_truncates(float elapsed, int shown)
    {
        var game = TestGame.Start("MainMenu");
        var fps = game.Game.CreateObject("Fps").AddComponent<FpsDisplay>();
        game.Frames(1);
        fps.Interval = 0.2f;
        // The next frame moves the clock on by FrameTime, which cancels the one added here and
        // leaves exactly elapsed as the measured time. That frame also raises the count from 12 to
        // 13.
        fps.StartTime = game.Game.Clock.Time - elapsed + TestGame.FrameTime;
        fps.FlameCnt = 12;

        game.Frames(1);

        Assert.Equal(shown, fps.Fps);
    }

    [Fact]
    public void Frame_rate_label_is_a_tenth_of_the_screen_high_along_the_bottom()
    {
        var store = new Railhaul.Platform.Storage.SaveStore();
        var game = TestGame.Start("MainMenu", store);
        var screen = (FixedScreen)game.Game.Services.Screen;
        screen.Width = 1920;
        screen.Height = 1080;
        game.Press(Key.F3);

        var label = game.Game.Gui.DrawList.Items.ToArray().Single(c => c.Kind == DrawKind.Text && c.Text!.StartsWith("FPS:"));
        // A tenth of 1080 is 108, so the label starts at 1080 - 108 = 972 and spans the full
        // width.
        Assert.Equal(new Rect(0, 972, 1920, 108), label.Rect);
        Assert.Equal(108f, label.FontSize);
        Assert.Equal(TextAlign.UpperLeft, label.Align);

        game.Press(Key.F3);
        Assert.DoesNotContain(game.Game.Gui.DrawList.Items.ToArray(), c => c.Text?.StartsWith("FPS:") == true);
    }

    [Fact]
    public void F9_screenshots_skip_numbers_already_taken()
    {
        var dir = Path.Combine(Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N"));
        var folders = new DataFolders(dir);
        Directory.CreateDirectory(folders.Screenshots);
        // One byte is no real image, but the file name alone is enough to take the number.
        File.WriteAllBytes(Path.Combine(folders.Screenshots, "screenshot1.png"), new byte[] { 1 });
        File.WriteAllBytes(Path.Combine(folders.Screenshots, "screenshot2.png"), new byte[] { 1 });
        var game = TestGame.Start("MainMenu", dataDir: dir);

        game.Press(Key.F9);
        game.Press(Key.F9);

        Assert.Equal(new[] { "screenshot3.png", "screenshot4.png" }, game.Capture.Paths.Select(Path.GetFileName));
        Assert.All(game.Capture.Paths, p => Assert.Equal(folders.Screenshots, Path.GetDirectoryName(p)));
        Directory.Delete(dir, recursive: true);
    }
}
