/*
 * Plays every level with three kinds of driver and compares how they fare, which keeps the levels'
 * difficulty within bounds. The runs go in parallel and gather in one dictionary, which is checked
 * once all have finished.
 */
using System.Collections.Concurrent;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Play;
using Railhaul.Tests.Testing;
using Railhaul.Tools;

namespace Railhaul.Tests.Driving;

public class DriverProfileTests
{
    /// <summary>Levels where the cautious driver may still take three stars.</summary>
    public const int CautiousThreeStarsAllowed = 5;

    [Fact]
    public void Skilled_three_stars_every_level_cautious_completes_them_all_but_rarely_with_three_and_careless_fails_them_all()
    {
        // Pairs each level with each driver: 30 levels and 3 drivers make 90 runs.
        var runs = ContentLibrary.Default.Levels.SelectMany(l => new[] { DriverKind.Skilled, DriverKind.Cautious, DriverKind.Careless }.Select(d => (Level: l, Driver: d))).ToList();
        // Written from several threads at once, with environment, level and driver as the key so
        // that no run replaces another.
        var results = new ConcurrentDictionary<(int, int, DriverKind), AutoplayResult>();

        // Each run has a game of its own, so they play side by side.
        Parallel.ForEach(runs, run =>
        {
            var game = TestGame.Start("MainMenu", DrivingScene.PastTheTutorial());
            var result = new AutoplayRunner(game.Game).Play(run.Level, () =>
            {
                game.Frames(1);
                return true;
            }, run.Driver);
            results[(run.Level.EnvironmentNumber, run.Level.Level, run.Driver)] = result;
        });

        // Sorted, because parallel runs finish in no fixed order and a failure message should read
        // the same each time.
        List<string> Lines(DriverKind driver, Func<AutoplayResult, bool> wrong) =>
            results.Where(r => r.Key.Item3 == driver && wrong(r.Value)).Select(r => r.Value.Line()).Order().ToList();

        // Without this count the empty lists below would also pass if no run had been recorded.
        Assert.Equal(30, results.Count(r => r.Key.Item3 == DriverKind.Skilled));
        Assert.Empty(Lines(DriverKind.Skilled, r => r is not { Completed: true, Stars: 3 }));
        Assert.Empty(Lines(DriverKind.Cautious, r => !r.Completed));
        Assert.True(Lines(DriverKind.Cautious, r => r.Stars == 3).Count <= CautiousThreeStarsAllowed, string.Join("\n", Lines(DriverKind.Cautious, r => r.Stars == 3)));
        Assert.Empty(Lines(DriverKind.Careless, r => r.Completed || r.Reason == FailReason.None));
    }
}
