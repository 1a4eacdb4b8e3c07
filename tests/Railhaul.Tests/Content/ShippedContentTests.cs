/*
 * Holds the shipped content to the rules of the campaign: file names, train prices, upgrade
 * requirements, and times and rewards that do not slip back. The tests share one library loaded
 * from the repository and only read it, so their order does not matter. The requirement check
 * counts presses with Garage, which adds in floats as the garage does. The last test compares the
 * repository's files with the copies beside the assemblies, which the default library reads.
 */
using Railhaul.Content;

namespace Railhaul.Tests.Content;

/// <summary>The content the game ships, checked the way a content author's mistake would show.</summary>
public class ShippedContentTests
{
    /// <summary>
    /// Loaded once for the class. Content mistakes are gathered in Problems, so the first test can
    /// list them together in its message.
    /// </summary>
    private static readonly ContentLibrary Shipped = ContentLibrary.Load(RepositoryContent.Root);

    [Fact]
    public void Every_shipped_file_loads_without_a_problem()
    {
        Assert.True(Shipped.Problems.IsEmpty, "content problems:\n" + string.Join("\n", Shipped.Problems));
    }

    [Fact]
    public void The_three_environments_each_have_their_ten_levels_in_files_named_after_them()
    {
        Assert.Equal(
            new[] { (1, "desert", "Desert"), (2, "jungle", "Jungle"), (3, "snow", "Snow") },
            Shipped.Environments.Select(e => (e.Number, e.Key, e.Name)));
        foreach (var environment in Shipped.Environments)
        {
            var levels = Shipped.LevelsOf(environment.Number);
            Assert.Equal(Enumerable.Range(1, 10), levels.Select(l => l.Level));
            // The two-digit format makes level 3 of the desert "levels/desert-03.json".
            Assert.All(levels, l => Assert.Equal($"levels/{environment.Key}-{l.Level:00}.json", l.File));
            Assert.NotEmpty(environment.Scenery);
        }

        // A level file that is present but not loaded shows up as a difference between these
        // counts.
        Assert.Equal(RepositoryContent.Files().Count(f => f.StartsWith("levels/", StringComparison.Ordinal)), Shipped.Levels.Length);
    }

    [Fact]
    public void The_six_trains_are_the_garage_items_in_rising_price_the_first_given()
    {
        Assert.Equal(Enumerable.Range(1, 6).Select(n => $"Item ({n})"), Shipped.Trains.Select(t => t.Item));
        Assert.Equal(0, Shipped.Trains[0].Price);
        // Zipping the list with itself shifted by one pairs neighbours, so six trains give five
        // comparisons. Equal prices fail.
        Assert.All(Shipped.Trains.Zip(Shipped.Trains.Skip(1)), pair => Assert.True(pair.Second.Price > pair.First.Price, $"{pair.Second.Item} is not dearer than {pair.First.Item}"));
        Assert.Equal(Shipped.Trains.Length, Shipped.Trains.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void Every_level_asks_for_an_existing_train_and_what_its_upgrades_can_reach_without_a_wasted_press()
    {
        var upgrade = Shipped.Upgrade;
        foreach (var level in Shipped.Levels)
        {
            var train = Shipped.Train(level.Conditions.TrainNumber);
            Assert.True(train is not null, $"{level.File} asks for train {level.Conditions.TrainNumber}");
            var start = Statistics(train.Statistics);
            var required = Statistics(level.Conditions.Statistics);
            for (var i = 0; i < 4; i++)
            {
                // Null means the bar was full before the requirement was met, so no number of
                // upgrades would open the level.
                var presses = Garage.PressesToReach(start[i], required[i], upgrade.Step);
                Assert.True(presses is not null, $"{level.File}: {StatisticNames[i]} {required[i]} is beyond what {train.Item} can be upgraded to");

                // Upgrades add in 32-bit floats; a requirement that lands just above a sum would cost an extra press.
                var expected = Math.Max(0, (int)MathF.Round((required[i] - start[i]) / upgrade.Step));
                // From 0.2 to 0.3 in steps of 0.05 should take 2 presses; if the float sum fell
                // just short of the requirement, the loop would need a third and fail here. A
                // start already above the requirement expects 0.
                Assert.True(presses == expected, $"{level.File}: {StatisticNames[i]} from {start[i]} to {required[i]} takes {presses} presses, not {expected}");
            }
        }
    }

    [Fact]
    public void Levels_are_short_and_get_harder_and_richer_through_the_campaign()
    {
        Assert.All(Shipped.Levels, l => Assert.InRange(l.Time, 60f, 180f));
        foreach (var environment in Shipped.Environments)
        {
            var times = Shipped.LevelsOf(environment.Number).Select(l => l.Time).ToList();
            // Times may repeat but not fall within an environment. They are not compared across
            // environments, so a new one may begin shorter.
            Assert.True(times.Zip(times.Skip(1)).All(p => p.Second >= p.First), $"{environment.Name}'s times fall somewhere: {string.Join(", ", times)}");
        }

        var campaign = Shipped.Levels;
        // Runs over all levels in list order, so the steps between environments are checked too.
        // Equal values pass.
        Assert.All(campaign.Zip(campaign.Skip(1)), pair =>
        {
            Assert.True(pair.Second.Conditions.TrainNumber >= pair.First.Conditions.TrainNumber, $"{pair.Second.File} goes back to an older train");
            Assert.True(pair.Second.Reward.CoinAmount >= pair.First.Reward.CoinAmount, $"{pair.Second.File} pays fewer coins than {pair.First.File}");
            Assert.True(pair.Second.Reward.DiamondAmount >= pair.First.Reward.DiamondAmount, $"{pair.Second.File} pays fewer diamonds than {pair.First.File}");
        });

        // Takes the sum of the four required statistics as a level's difficulty and keeps the
        // highest per environment; these peaks must rise strictly.
        var hardest = Shipped.Environments.Select(e => Shipped.LevelsOf(e.Number).Max(l => Statistics(l.Conditions.Statistics).Sum())).ToList();
        Assert.True(hardest.Zip(hardest.Skip(1)).All(p => p.Second > p.First), $"the hardest requirement of each environment does not rise: {string.Join(", ", hardest)}");
    }

    [Fact]
    public void The_game_reads_a_copy_of_the_content_beside_its_assemblies()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), ContentLibrary.DefaultRoot);
        foreach (var file in RepositoryContent.Files())
        {
            var copy = Path.Combine(ContentLibrary.DefaultRoot, file);
            Assert.True(File.Exists(copy), $"{file} is not copied to the output");
            // Comparing bytes catches a stale copy, which an existence check alone would let
            // through.
            Assert.Equal(File.ReadAllBytes(Path.Combine(RepositoryContent.Root, file)), File.ReadAllBytes(copy));
        }

        Assert.Equal(ContentLibrary.DefaultRoot, ContentLibrary.Default.Root);
        Assert.Empty(ContentLibrary.Default.Problems);
    }

    /// <summary>
    /// Used in failure messages and indexed together with the arrays from Statistics, so both must
    /// keep the same order.
    /// </summary>
    private static readonly string[] StatisticNames = ["power", "contorl", "accelaration", "speed"];

    /// <summary>
    /// The order is shared by starts, requirements and StatisticNames. The upgrade check walks four
    /// entries by index, so a new statistic needs its loop bound changed as well.
    /// </summary>
    private static float[] Statistics(TrainStatistics s) => [s.Power, s.Control, s.Accelaration, s.Speed];
}
