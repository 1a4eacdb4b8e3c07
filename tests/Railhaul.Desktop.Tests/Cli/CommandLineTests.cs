using Railhaul.Desktop.Cli;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Tests.Cli;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_into_the_options()
    {
        var parsed = CommandLine.Parse(
        [
            "--data-dir", "some/dir", "--scene", "GamePlay", "--platform", "iphone", "--window", "1024x600",
            "--fullscreen", "--capture", "shot.png", "--frames", "12", "--debug",
        ]);

        Assert.True(parsed.IsValid, parsed.Error);
        var o = parsed.Options;
        Assert.Equal(Path.GetFullPath("some/dir"), o.DataDir);
        Assert.Equal("GamePlay", o.Scene);
        Assert.Equal(PlatformKind.IPhone, o.Platform);
        Assert.Equal((1024, 600), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Fullscreen);
        Assert.Equal(Path.GetFullPath("shot.png"), o.CaptureFile);
        Assert.Equal(12, o.Frames);
        Assert.True(o.Debug);
        Assert.False(o.Headless);
        Assert.Null(parsed.Command);
    }

    [Fact]
    public void Without_options_the_game_starts_in_the_user_data_folder_at_1280x720()
    {
        var parsed = CommandLine.Parse([]);

        Assert.True(parsed.IsValid);
        Assert.Equal(DataFolders.DefaultRoot(), parsed.Options.DataDir);
        Assert.Equal((1280, 720), (parsed.Options.WindowWidth, parsed.Options.WindowHeight));
        Assert.Equal(PlatformKind.Desktop, parsed.Options.Platform);
        Assert.Null(parsed.Options.Frames);
        Assert.False(parsed.Options.Debug);
    }

    [Theory]
    [InlineData("--frames=5 --headless", 5)]
    [InlineData("--headless --frames 7", 7)]
    public void Values_may_follow_an_equals_sign_or_a_space(string line, int frames)
    {
        var parsed = CommandLine.Parse(line.Split(' '));

        Assert.True(parsed.IsValid, parsed.Error);
        Assert.Equal(frames, parsed.Options.Frames);
        Assert.True(parsed.Options.Headless);
    }

    [Theory]
    [InlineData("--bogus", "unknown option \"--bogus\"")]
    [InlineData("-x", "unknown option \"-x\"")]
    [InlineData("frobnicate", "unknown command \"frobnicate\"")]
    [InlineData("--data-dir", "--data-dir needs a value (DIR)")]
    [InlineData("--scene=", "--scene needs a value (NAME)")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value")]
    [InlineData("--platform windows", "--platform takes desktop, android or iphone")]
    [InlineData("--window 1280", "--window takes WIDTHxHEIGHT")]
    [InlineData("--window 1280x-5", "--window takes WIDTHxHEIGHT")]
    [InlineData("--window 100x100", "between 320x200 and 16384x16384")]
    [InlineData("--frames 0", "--frames takes a whole number above 0")]
    [InlineData("--frames ten", "--frames takes a whole number above 0")]
    [InlineData("--capture shot.png", "--capture needs --frames N")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --frames 3 --capture a.png", "--capture needs a window")]
    public void Bad_command_lines_say_what_is_wrong(string line, string message)
    {
        var parsed = CommandLine.Parse(line.Split(' '));

        Assert.False(parsed.IsValid);
        Assert.Contains(message, parsed.Error);
    }

    [Fact]
    public void A_command_takes_every_word_after_it_and_the_options_before_it()
    {
        var parsed = CommandLine.Parse(["--data-dir", "d", "--debug", "save", "set", "--frames", "int", "3"]);

        Assert.True(parsed.IsValid, parsed.Error);
        Assert.Equal("save", parsed.Command);
        Assert.Equal(["set", "--frames", "int", "3"], parsed.CommandArgs);
        Assert.Equal(Path.GetFullPath("d"), parsed.Options.DataDir);
        Assert.True(parsed.Options.Debug);
    }

    [Fact]
    public void The_usage_names_every_option_and_command()
    {
        var usage = CommandLine.Usage();

        foreach (var option in CommandLine.OptionNames)
        {
            Assert.Contains(option, usage);
        }

        foreach (var command in CommandTable.All)
        {
            Assert.Contains($"  {command.Name} ", usage);
        }
    }
}
