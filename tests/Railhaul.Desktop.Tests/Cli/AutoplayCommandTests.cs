/*
 * Checks the autoplay command at two depths. The argument tests call AutoplayCommand.Parse in this
 * process with the default content library; it returns a pair, either a request with the levels
 * and driver to use or a null request with the reason for refusal. The other tests start the game
 * through GameProcess and judge it by exit code, printed text and what a later process reads from
 * the same data folder. A temporary folder holds that save, so the run and the check must be given
 * the same path.
 */
using Railhaul.Content;
using Railhaul.Desktop.Cli;
using Railhaul.Desktop.Tests.Window;
using Railhaul.Driving;

namespace Railhaul.Desktop.Tests.Cli;

public class AutoplayCommandTests
{
    [Fact]
    public void Autoplay_headless_drives_desert_one_prints_its_line_and_keeps_the_progress()
    {
        using var data = new TempFolder();

        var run = GameProcess.Run("--data-dir", data.Path, "autoplay", "--headless", "--environment", "desert", "--level", "1");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The result is one tab-separated line. The first four fields are compared exactly, the
        // next two only against a lower bound, so tuning the driver or the coins earned on the way
        // doesn't break the test.
        var fields = run.Output.Trim().Split('\t');
        Assert.Equal(["desert", "1", "completed", "3"], fields[..4]);
        Assert.True(float.Parse(fields[4], System.Globalization.CultureInfo.InvariantCulture) > 0f, run.Output);
        Assert.True(int.Parse(fields[5], System.Globalization.CultureInfo.InvariantCulture) >= ContentLibrary.Default.Level(1, 1)!.Reward.CoinAmount, run.Output);
        Assert.Equal("-", fields[6]);

        // A second process reads the value, so it passes only if the first one wrote its progress
        // to disk before exiting. Completing desert level 1 leaves 2 here, one past the completed
        // level.
        var saved = GameProcess.Run("--data-dir", data.Path, "save", "get", "DessertLevels");
        Assert.True(saved.ExitCode == 0, saved.ToString());
        Assert.Equal("2", saved.Output.Trim());
    }

    /// <summary>
    /// The text beside each row is a fragment of the expected reason. Level 11 is one past jungle's
    /// last, and --careless is refused only when --driver names a different driver.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "either --all or --environment")]
    [InlineData(new[] { "--all", "--environment", "snow", "--level", "2" }, "either --all or --environment")]
    [InlineData(new[] { "--environment", "moon", "--level", "2" }, "desert, jungle, snow")]
    [InlineData(new[] { "--environment", "jungle", "--level", "11" }, "--level takes a level of jungle")]
    [InlineData(new[] { "--environment", "jungle" }, "--level takes")]
    [InlineData(new[] { "--all", "--fast" }, "Unrecognized command or argument '--fast'")]
    [InlineData(new[] { "--all", "--headless", "--capture", "x.png", "--frames", "5" }, "--capture needs the window")]
    [InlineData(new[] { "--all", "--capture", "x.png" }, "--capture needs the window and --frames")]
    [InlineData(new[] { "--all", "--driver", "sleepy" }, "--driver takes skilled, cautious or careless, not \"sleepy\"")]
    [InlineData(new[] { "--all", "--driver", "cautious", "--careless" }, "disagree")]
    [InlineData(new[] { "--campaign", "--driver", "cautious" }, "give no --all, --environment, --level, --driver")]
    public void Bad_autoplay_words_are_refused_with_the_reason(string[] args, string problem)
    {
        var (request, why) = AutoplayCommand.Parse(args, ContentLibrary.Default);

        Assert.Null(request);
        Assert.Contains(problem, why);
    }

    /// <summary>
    /// Leaving out --driver gives Skilled, and --careless may be repeated as --driver careless
    /// because the two agree.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--all" }, 30, DriverKind.Skilled)]
    [InlineData(new[] { "--environment", "snow", "--level", "4", "--careless" }, 1, DriverKind.Careless)]
    [InlineData(new[] { "--environment", "snow", "--level", "4", "--driver", "careless", "--careless" }, 1, DriverKind.Careless)]
    [InlineData(new[] { "--environment", "desert", "--level", "3", "--driver", "cautious" }, 1, DriverKind.Cautious)]
    [InlineData(new[] { "--environment", "2", "--level", "10", "--headless", "--driver", "skilled" }, 1, DriverKind.Skilled)]
    public void Autoplay_words_pick_the_levels(string[] args, int levels, DriverKind driver)
    {
        var (request, why) = AutoplayCommand.Parse(args, ContentLibrary.Default);

        Assert.True(request is not null, why);
        Assert.Equal(levels, request.Levels.Count);
        Assert.Equal(driver, request.Driver);
        Assert.Equal(args.Contains("--headless"), request.Headless);
        if (levels == 30)
        {
            // The full set must also come in playing order, from the first desert level to the
            // last snow level.
            Assert.Equal(("desert", 1), (request.Levels[0].Environment, request.Levels[0].Level));
            Assert.Equal(("snow", 10), (request.Levels[^1].Environment, request.Levels[^1].Level));
        }
        else
        {
            // The single-level rows are read by position: the environment must stay the second
            // word and the level the fourth. An environment may be given by number, counted from
            // 1, so "2" must come back as jungle.
            Assert.Equal(args[1] == "2" ? "jungle" : args[1], request.Levels[0].Environment);
            Assert.Equal(int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture), request.Levels[0].Level);
        }
    }

    [Fact]
    public void A_bad_autoplay_command_line_exits_2_with_the_usage()
    {
        var run = GameProcess.Run("autoplay", "--environment", "moon", "--level", "1", "--headless");

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("railhaul autoplay: --environment takes desert, jungle, snow, not \"moon\"", run.Error);
        Assert.Contains("railhaul autoplay [options]", run.Error);
    }
}
