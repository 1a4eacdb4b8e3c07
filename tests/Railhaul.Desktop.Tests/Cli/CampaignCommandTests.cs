/*
 * Covers autoplay's campaign mode, which plays the whole game on one save. The long test runs the
 * game several times against one data folder, where each step relies on the save left by the step
 * before. The argument tests use AutoplayCommand.Parse directly, and the last test hands an
 * in-memory SaveStore to AutoplayCommand.CheckCampaignSave, which returns null to accept the save
 * or a reason to refuse it.
 */
using Railhaul.Content;
using Railhaul.Desktop.Cli;
using Railhaul.Desktop.Tests.Window;
using Railhaul.Platform.Storage;

namespace Railhaul.Desktop.Tests.Cli;

public class CampaignCommandTests
{
    [Fact]
    public void The_campaign_refuses_a_save_with_progress_and_plays_all_thirty_levels_once_it_is_wiped()
    {
        using var data = new TempFolder();
        // Puts progress into the folder first, so the next run has something to refuse.
        var progress = GameProcess.Run("--data-dir", data.Path, "save", "set", "DessertLevels", "int", "2");
        Assert.True(progress.ExitCode == 0, progress.ToString());

        var refused = GameProcess.Run("--data-dir", data.Path, "autoplay", "--campaign", "--headless");
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("already holds progress", refused.Error);
        Assert.Contains("--fresh", refused.Error);
        // The refused run must leave the save as it was, so the value set above is still 2.
        Assert.Equal("2", GameProcess.Run("--data-dir", data.Path, "save", "get", "DessertLevels").Output.Trim());

        // Same folder and same progress; only --fresh turns the refusal into a full run.
        var run = GameProcess.Run("--data-dir", data.Path, "autoplay", "--campaign", "--fresh", "--headless");

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("campaign: 30 of 30 levels completed in ", run.Output);
        Assert.Contains(lines, l => l.StartsWith("day 1\tdesert\t1\tcompleted\t", StringComparison.Ordinal));
        // Only the opening level is tied to a day. The day of the last level depends on the pace
        // and on replays, so any day is accepted here.
        Assert.Contains(lines, l => l.StartsWith("day ", StringComparison.Ordinal) && l.Contains("\tsnow\t10\tcompleted\t", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("replays: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("trains bought: Item (2)", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("stuck", StringComparison.Ordinal));
        // Snow ends at level 10, and the saved value stands one past the last completed level,
        // hence 11.
        Assert.Equal("11", GameProcess.Run("--data-dir", data.Path, "save", "get", "SnowLevels").Output.Trim());
    }

    /// <summary>
    /// The platform is a shared option that parses well by itself; it is the combination with
    /// --campaign that must end in exit code 2.
    /// </summary>
    [Fact]
    public void The_campaign_plays_only_by_the_desktop_rules()
    {
        using var data = new TempFolder();

        var run = GameProcess.Run("--data-dir", data.Path, "--platform", "android", "autoplay", "--campaign", "--headless");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("desktop's rules", run.Error);
    }

    /// <summary>
    /// The refusal works both ways: --campaign takes no level choice, and --fresh and --seed are
    /// refused without --campaign. A pace of 0 falls just below the allowed range of 1 to 100.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--campaign", "--all" }, "plays every level itself")]
    [InlineData(new[] { "--campaign", "--environment", "snow", "--level", "2" }, "plays every level itself")]
    [InlineData(new[] { "--campaign", "--levels-per-day", "0" }, "--levels-per-day takes a whole number from 1 to 100")]
    [InlineData(new[] { "--campaign", "--levels-per-day", "three" }, "--levels-per-day takes")]
    [InlineData(new[] { "--campaign", "--seed", "x" }, "--seed takes a whole number")]
    [InlineData(new[] { "--all", "--fresh" }, "go with --campaign")]
    [InlineData(new[] { "--all", "--seed", "4" }, "go with --campaign")]
    public void Bad_campaign_words_are_refused_with_the_reason(string[] args, string problem)
    {
        var (request, why) = AutoplayCommand.Parse(args, ContentLibrary.Default);

        Assert.Null(request);
        Assert.Contains(problem, why);
    }

    /// <summary>
    /// The first row fixes the defaults, 3 levels a day and seed 1. The second shows that a seed
    /// may be negative.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--campaign" }, 3, 1, false, false)]
    [InlineData(new[] { "--campaign", "--levels-per-day", "5", "--seed", "-9", "--fresh", "--headless" }, 5, -9, true, true)]
    public void Campaign_words_set_the_pace_the_seed_and_the_wipe(string[] args, int perDay, int seed, bool fresh, bool headless)
    {
        var (request, why) = AutoplayCommand.Parse(args, ContentLibrary.Default);

        // The null-conditional check fails both for a refused command line and for a request that
        // isn't a campaign, and prints the reason.
        Assert.True(request?.Campaign is not null, why);
        Assert.Equal((perDay, seed, fresh, headless), (request.Campaign.LevelsPerDay, request.Campaign.Seed, request.Fresh, request.Headless));
    }

    /// <summary>
    /// With two values stored and no wipe asked for, the save is refused and both values stay. With
    /// the wipe it is accepted and the count drops to 0, so the check itself empties the store.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, 0)]
    [InlineData(true, false, false, 2)]
    [InlineData(true, true, true, 0)]
    public void Only_an_empty_save_is_played_unless_the_wipe_is_asked_for(bool progress, bool fresh, bool accepted, int valuesAfter)
    {
        var store = new SaveStore();
        if (progress)
        {
            store.SetInt("COINS", 4200);
            store.SetInt("DessertLevels", 7);
        }

        var refusal = AutoplayCommand.CheckCampaignSave(store, fresh, "save.txt");

        Assert.Equal(accepted, refusal is null);
        Assert.Equal(valuesAfter, store.Count);
    }
}
