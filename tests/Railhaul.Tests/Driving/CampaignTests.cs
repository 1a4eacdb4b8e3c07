using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Menus;
using Railhaul.Platform.Storage;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Testing;
using Railhaul.Tools;
using Xunit.Abstractions;

namespace Railhaul.Tests.Driving;

public class CampaignTests(ITestOutputHelper output)
{
    // A replay or two where a dear train comes is part of the game; more, or any before the first train, is a grind.
    private const int FairReplaysPerEnvironment = 2;
    private const int FirstLevelsWithoutReplay = 5;

    // The daily pace, a player who comes back each day, and one who plays it all at once and never spins the wheel.
    [Theory]
    [InlineData(3, 1, 1)]
    [InlineData(1, 2, 1)]
    [InlineData(10, 3, 1)]
    [InlineData(40, 4, 0)]
    public void A_thrifty_player_finishes_all_thirty_levels_from_an_empty_save_with_few_replays(int levelsPerDay, int seed, int spins)
    {
        var game = TestGame.Start("MainMenu");
        var lines = new List<string>();
        var player = Player(game, lines, new CampaignOptions { LevelsPerDay = levelsPerDay, Seed = seed, SpinsPerDay = spins });

        var summary = player.Play();

        lines.ForEach(output.WriteLine);
        foreach (var line in summary.Lines())
        {
            output.WriteLine(line);
        }

        Assert.True(summary.Finished, summary.Stuck);
        Assert.Equal(ContentLibrary.Default.Levels.Length, summary.Completed);
        Assert.Null(CampaignPlayer.NextLevel(game.Game, ContentLibrary.Default));
        Assert.Equal(4, game.Store.GetInt(Constants.SAVEKEY_ENVIRONMENT_UNLOCKED));
        // Beyond the first plays, replays and failed runs, only a new player's tutorial run is played.
        Assert.InRange(summary.Runs - summary.Completed - summary.Replays - summary.FailedRuns, 0, 1);
        Assert.Equal((int)Math.Ceiling(summary.Runs / (double)levelsPerDay), summary.Days);
        foreach (var environment in ContentLibrary.Default.Environments)
        {
            var here = summary.Replayed.Count(r => r.Contains(" for " + environment.Key + " ", StringComparison.Ordinal));
            Assert.True(here <= FairReplaysPerEnvironment, $"{here} replays for {environment.Key}: {string.Join(", ", summary.Replayed)}");
        }

        var firstReplay = lines.FindIndex(l => l.StartsWith("replay", StringComparison.Ordinal));
        var levelsBefore = lines.Take(firstReplay < 0 ? lines.Count : firstReplay).Count(l => l.Contains("\tcompleted\t", StringComparison.Ordinal));
        Assert.True(levelsBefore >= FirstLevelsWithoutReplay, $"the first replay came after {levelsBefore} levels");

        // Every train the levels ask for was bought with the wallet's own coins, and the ledger adds up to the wallet.
        var required = ContentLibrary.Default.Levels.Select(l => l.Conditions.TrainNumber).Distinct().Where(n => n != 1);
        Assert.All(required, n => Assert.Equal(1, game.Store.GetInt(ContentLibrary.Default.Train(n)!.Item)));
        Assert.Equal(summary.Ledger.CoinsEarned - summary.Ledger.CoinsSpent, summary.Coins);
        Assert.Equal(summary.Ledger.DiamondsEarned - summary.Ledger.DiamondsSpent, summary.Diamonds);
        Assert.Equal(ContentLibrary.Default.Trains.Skip(1).Sum(t => t.Price), summary.Ledger.CoinsOut["trains"]);
        Assert.True(summary.Ledger.CoinsIn.GetValueOrDefault("daily") > 0, "no daily prize paid coins");
        Assert.Equal(spins * summary.Days, lines.Count(l => l.Contains("lucky wheel", StringComparison.Ordinal)));
        Assert.Equal(summary.Upgrades * ContentLibrary.Default.Upgrade.Diamonds, summary.Ledger.DiamondsOut["upgrades"]);
        // Nothing was asked of the store: with none set up, even an attempt would be refused and reported.
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("Purchasing", StringComparison.Ordinal) || l.StartsWith("OnPurchase", StringComparison.Ordinal) || l.StartsWith("BuyProductID", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_who_cannot_afford_the_next_train_and_has_nothing_to_replay_says_what_it_lacks()
    {
        // Desert 6 wants the second train; with the first five levels passed and nothing in the wallet, replays pay.
        var store = new SaveStore();
        store.SetInt(Constants.SAVEKEY_COINS, 0);
        store.SetInt(Constants.SAVEKEY_DIAMONDS, 0);
        store.SetInt(Constants.SAVEKEY_ENVIRONMENT_UNLOCKED, 1);
        store.SetInt(LevelsUnlocking.CounterKey(1), 6);
        var game = TestGame.Start("MainMenu", store);
        var lines = new List<string>();

        var summary = Player(game, lines, new CampaignOptions { ReplayLimit = 0 }).Play();

        lines.ForEach(output.WriteLine);
        var train = ContentLibrary.Default.Train(2)!;
        Assert.False(summary.Finished);
        Assert.StartsWith($"stuck at desert 6: needs {train.Item} {train.Name} ({train.Price} coins), short ", summary.Stuck);
        Assert.Equal(5, summary.Completed);
        Assert.Equal(0, summary.Replays);
        Assert.Equal(0, game.Store.GetInt(train.Item));
    }

    [Fact]
    public void A_player_whose_tank_runs_dry_without_the_coins_for_a_refill_stops_and_says_so()
    {
        // Today's prize is already claimed and the wheel is left alone, so nothing pays before the tank is empty.
        var store = new SaveStore();
        store.SetInt(Constants.SAVEKEY_COINS, 0);
        store.SetInt(Constants.SAVEKEY_FUEL, 1);
        store.SetInt(Constants.SAVEKEY_TUTORIAL, 1);
        store.SetInt(LevelsUnlocking.CounterKey(1), 2);
        store.SetInt(DailyRewardsCalendar.SAVEKEY_LAST_DAY, 1);
        store.SetString(DailyRewardsCalendar.SAVEKEY_LAST_DATE, CampaignCalendar.FirstMorning.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        var game = TestGame.Start("MainMenu", store);
        var lines = new List<string>();

        var summary = Player(game, lines, new CampaignOptions { SpinsPerDay = 0 }).Play();

        lines.ForEach(output.WriteLine);
        Assert.Equal($"stuck at desert 2: the tank ran dry with {summary.Coins} coins, short of the 100 a refill costs", summary.Stuck);
        Assert.InRange(summary.Coins, 0, 99);
        Assert.Equal(0, game.Store.GetInt(Constants.SAVEKEY_FUEL));
        Assert.Equal(1, summary.Completed);
        Assert.Equal("MainMenu", game.SceneName);
        Assert.DoesNotContain(lines, l => l.Contains("daily prize", StringComparison.Ordinal));
    }

    [Fact]
    public void The_days_turn_after_the_chosen_number_of_levels_and_each_morning_claims_the_next_prize()
    {
        var store = new SaveStore();
        var game = TestGame.Start("MainMenu", store);
        var lines = new List<string>();

        // One level a day, stopped once three are finished: every run after the first begins a new day.
        var summary = Player(game, lines, new CampaignOptions { LevelsPerDay = 1 }, stopAfter: 3).Play();

        lines.ForEach(output.WriteLine);
        Assert.Equal(3, summary.Completed);
        Assert.Equal(summary.Runs, summary.Days);
        Assert.Equal(summary.Days, lines.Count(l => l.Contains("daily prize", StringComparison.Ordinal)));
        Assert.Equal(summary.Days, lines.Count(l => l.Contains("lucky wheel", StringComparison.Ordinal)));
        Assert.Equal(summary.Days, game.Store.GetInt(DailyRewardsCalendar.SAVEKEY_LAST_DAY));
        var prizes = DailyRewardsContent.Default.Days.Take(summary.Days).ToArray();
        Assert.Equal(prizes.Where(d => d.Unit == "Coins").Sum(d => d.Amount), summary.Ledger.CoinsIn.GetValueOrDefault("daily"));
        Assert.Equal(prizes.Where(d => d.Unit == "Diamonds").Sum(d => d.Amount), summary.Ledger.DiamondsIn.GetValueOrDefault("daily"));
        Assert.Equal("stopped: the window was closed", summary.Stuck);
        Assert.Same(TimeProvider.System, game.Registered<TimeProvider>());
    }

    private static CampaignPlayer Player(TestGame game, List<string> lines, CampaignOptions? options = null, int stopAfter = int.MaxValue)
    {
        var completed = 0;
        return new CampaignPlayer(game.Game, () =>
        {
            game.Frames(1);
            return completed < stopAfter;
        }, ContentLibrary.Default, options ?? new CampaignOptions(), line =>
        {
            lines.Add(line);
            if (line.Contains("\tcompleted\t", StringComparison.Ordinal))
            {
                completed++;
            }
        });
    }
}
