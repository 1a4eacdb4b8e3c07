using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Scenery;
using Railhaul.State;
using Railhaul.Testing;
using Railhaul.Tests.Testing;
using Railhaul.Tools;

namespace Railhaul.Tests.Driving;

public sealed class SteadyFrameTests : IDisposable
{
    // Past the level's opening: the autopilot has taken over, and the level's own world is switched on a second in.
    private const int WarmUpFrames = 120;

    private const int MostFrames = 6000;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "railhaul-steady-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 10)]
    [InlineData(3, 10)]
    public void A_level_standing_at_its_start_runs_its_frames_without_allocating(int environment, int level)
    {
        var game = DrivingScene.Start(environment, level);
        game.Step(3f);

        var allocated = Allocations.OfSteadyRun(() => game.Frames(60));

        Assert.Equal(0, allocated);
        Assert.Equal(SceneNames.GamePlay, game.SceneName);
    }

    /// <summary>
    /// The autopilot drives the level to its goal on a save kept on disk: fuel burns and is saved, badges pay coins,
    /// speed limits, stops, points and passing trains are met for the first time. None of it may allocate on the
    /// frame it happens; only the level's opening and its arrival may.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, false)]
    [InlineData(2, 10, false, true)]
    [InlineData(3, 10, true, false)]
    public void A_level_driven_to_its_goal_allocates_nothing_on_any_frame_between_opening_and_arrival(int environment, int number, bool stops, bool passingTrain)
    {
        var path = Path.Combine(_folder, "save.txt");
        var log = new MemoryLog();
        var store = FileSaveStore.Open(path, log);
        var game = TestGame.Start(SceneNames.MainMenu, DrivingScene.PastTheTutorial(store));
        var level = ContentLibrary.Default.Level(environment, number)!;
        var pilot = new AutoplayRunner(game.Game);
        pilot.Begin(level);
        game.StepUntil(() => { pilot.Poll(); return pilot.Pilot is not null; });
        var goals = game.WatchGoals();
        game.Frames(WarmUpFrames);

        // The land streams in over the opening frames, and the finished land is kept for the next visit: that too is the opening.
        game.StepUntil(() => game.Game.FindComponent<SceneryStream>() is null or { IsComplete: true });

        // The arrival (its filmed approach, then the goal) ends the level and may make what it shows.
        bool Arrived() => game.IsShown("CutScene") || goals.Any(g => g.Entries > 0);
        var fuel = game.Wallet.Fuel;
        var coins = game.Wallet.Coins;

        var allocating = new List<string>();
        var frame = 0;
        while (frame++ < MostFrames && !Arrived())
        {
            // The test's own log keeps every line; emptied between frames, its room stays what the drive needed.
            game.Log.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Frames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0 && !Arrived())
            {
                allocating.Add($"frame {frame} ({game.Clock.Time:0.00} s): {bytes} B");
            }
        }

        Assert.Empty(allocating);
        Assert.True(Arrived());

        // The drive met what it was meant to: fuel burnt and saved, coins earned, stops served, the passing train set off.
        Assert.True(game.Wallet.Fuel < fuel);
        Assert.Equal(game.Wallet.Fuel, FileSaveStore.OpenReadOnly(path, log).GetInt(Constants.SAVEKEY_FUEL));
        Assert.True(game.Wallet.Coins > coins);
        Assert.Equal(stops, game.Numbered("Stop ").Any(s => s.GetComponent<TrainStop>()!.Served));
        Assert.Equal(passingTrain, game.Game.FindComponent<PassingTrain>()?.Anim?.GetBool("trainside") ?? false);
        Assert.Null(store.WriteProblem);
    }
}
