/*
 * Checks how completing a level moves the unlock counters in the save store. Rig writes the three
 * level counters, the environment count and the experience before the component wakes; a test then
 * sets the environment and level in Progress, calls OnLevelCompleteUnlockNext and reads the store
 * back. The level opens the next one only when its number equals the counter of its environment,
 * which raises both counter and experience by one.
 */
using Railhaul.Platform.Storage;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Tests.Play;

public class LevelsUnlockingTests
{
    private const string Desert = Constants.SAVEKEY_LEVEL_DESSERTLEVELS;
    private const string Jungle = Constants.SAVEKEY_LEVEL_JUNGLELEVELS;
    private const string Snow = Constants.SAVEKEY_LEVEL_SNOWLEVELS;
    private const string Environments = Constants.SAVEKEY_ENVIRONMENT_UNLOCKED;
    private const string Xp = Constants.SAVEKEY_USEREXPERIENCE;

    /// <summary>
    /// In the row 1, 10, 10 the level equals the counter, so the counter goes to 11, the
    /// environments from 1 to 2 and the experience from 9 to 10. With the counter already at 11 the
    /// same level is a replay and changes nothing, and level 5 against counter 4 is not open yet,
    /// so nothing moves either.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3, 1, 2, 4, 1, 3)]
    [InlineData(1, 2, 4, 1, 2, 4, 1, 2)]
    [InlineData(1, 5, 4, 1, 2, 4, 1, 2)]
    [InlineData(1, 10, 10, 1, 9, 11, 2, 10)]
    [InlineData(1, 10, 11, 2, 10, 11, 2, 10)]
    [InlineData(2, 4, 4, 2, 13, 5, 2, 14)]
    [InlineData(2, 10, 10, 2, 19, 11, 3, 20)]
    [InlineData(3, 10, 10, 3, 29, 11, 4, 30)]
    [InlineData(2, 1, 0, 1, 0, 0, 1, 0)]
    public void Only_the_newest_open_level_opens_the_next_and_the_tenth_opens_an_environment(
        int environment, int level, int counter, int environments, int xp, int counterAfter, int environmentsAfter, int xpAfter)
    {
        var (rig, unlocking) = Rig(desert: 7, jungle: 3, snow: 2, environments, xp);
        var key = LevelsUnlocking.CounterKey(environment);
        // Zero stands for a key that was never saved. Rig has already written a counter, so the
        // key has to be deleted to get that state; it then reads as 0 and must stay so.
        if (counter == 0)
        {
            rig.Store.DeleteKey(key);
        }
        else
        {
            rig.Store.SetInt(key, counter);
        }

        // The counters of the other two environments are remembered, to show that completing a
        // level touches only its own.
        var others = new[] { Desert, Jungle, Snow }.Where(k => k != key).ToDictionary(k => k, k => rig.Store.GetInt(k));
        rig.Test.Progress.Environment = environment;
        rig.Test.Progress.Level = level;

        unlocking.OnLevelCompleteUnlockNext();

        Assert.Equal((counterAfter, environmentsAfter, xpAfter), (rig.Store.GetInt(key), rig.Store.GetInt(Environments), rig.Store.GetInt(Xp)));
        Assert.All(others, o => Assert.Equal(o.Value, rig.Store.GetInt(o.Key)));
    }

    [Fact]
    public void Six_lines_report_the_counters_even_when_nothing_opens()
    {
        var (rig, unlocking) = Rig(desert: 4, jungle: 6, snow: 1, environments: 2, xp: 8);
        rig.Test.Progress.Environment = 1;
        rig.Test.Progress.Level = 2;
        // Drops the lines logged during the start, since the whole log is compared below.
        rig.Test.Log.Clear();

        unlocking.OnLevelCompleteUnlockNext();
        rig.Test.Progress.Environment = 2;
        rig.Test.Progress.Level = 6;
        unlocking.OnLevelCompleteUnlockNext();

        // The second group shows the jungle counter at 7 rather than 6, so the lines are written
        // after the unlock. The first group comes from a replay of level 2 with the counter at 4.
        Assert.Equal(
            new[]
            {
                "UNLOCKED ENVIRONMENTS =2", "UNLOCKED DESSERT LEVELS =4", "UNLOCKED JUNGLE LEVELS =6", "UNLOCKED SNOW LEVELS =1", "LEVEL NUMBER =2", "ENVIRONMENT NUMBER =1",
                "UNLOCKED ENVIRONMENTS =2", "UNLOCKED DESSERT LEVELS =4", "UNLOCKED JUNGLE LEVELS =7", "UNLOCKED SNOW LEVELS =1", "LEVEL NUMBER =6", "ENVIRONMENT NUMBER =2",
            },
            rig.Test.Log.Lines);
    }

    [Fact]
    public void Playing_the_desert_through_opens_the_jungle_once()
    {
        var (rig, unlocking) = Rig(desert: 1, jungle: 1, snow: 1, environments: 1, xp: 0);
        rig.Test.Progress.Environment = 1;
        var opened = new List<int>();

        for (var level = 1; level <= 10; level++)
        {
            rig.Test.Progress.Level = level;
            unlocking.OnLevelCompleteUnlockNext();
            // The repeated call finds the counter already one past the level, so it must add no
            // level, experience or environment.
            unlocking.OnLevelCompleteUnlockNext();
            opened.Add(rig.Store.GetInt(Environments));
        }

        // The environment opens at the tenth level and not before; ten first completions also
        // leave the counter at 11 and the experience at 10.
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 2 }, opened);
        Assert.Equal(11, rig.Store.GetInt(Desert));
        Assert.Equal(10, rig.Store.GetInt(Xp));
        Assert.Equal(1, rig.Store.GetInt(Jungle));
    }

    /// <summary>
    /// Numbers outside 1 to 3 fall back to the desert counter. Level 10 equals it, so it becomes 11
    /// and the experience 4, but the environments stay at 1 although this is a tenth level.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-2)]
    public void An_unknown_environment_opens_desert_levels_only_and_flushes_the_store(int environment)
    {
        var store = new CountingStore();
        var (rig, unlocking) = Rig(desert: 10, jungle: 5, snow: 5, environments: 1, xp: 3, store);
        rig.Test.Progress.Environment = environment;
        rig.Test.Progress.Level = 10;
        // Setting up may flush too, so only the difference from here on is compared.
        var flushes = store.Flushes;

        unlocking.OnLevelCompleteUnlockNext();

        Assert.Equal(flushes + 1, store.Flushes);
        Assert.Equal((11, 1, 4), (store.GetInt(Desert), store.GetInt(Environments), store.GetInt(Xp)));
        Assert.Equal((5, 5), (store.GetInt(Jungle), store.GetInt(Snow)));
    }

    /// <summary>
    /// The first two rows do open a level, as both counters are 3, yet must not flush. The last
    /// uses the desert counter of 3 for an unknown environment, where level 2 is a replay and the
    /// flush is left out as well.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(0, 2)]
    public void The_three_environments_leave_flushing_to_the_frame_and_a_replay_flushes_nothing(int environment, int level)
    {
        var store = new CountingStore();
        var (rig, unlocking) = Rig(desert: 3, jungle: 5, snow: 3, environments: 1, xp: 3, store);
        rig.Test.Progress.Environment = environment;
        rig.Test.Progress.Level = level;
        var flushes = store.Flushes;

        unlocking.OnLevelCompleteUnlockNext();

        Assert.Equal(flushes, store.Flushes);
    }

    private static (PlayRig Rig, LevelsUnlocking Unlocking) Rig(int desert, int jungle, int snow, int environments, int xp, SaveStore? store = null)
    {
        var rig = PlayRig.Start(store: store);
        rig.Store.SetInt(Desert, desert);
        rig.Store.SetInt(Jungle, jungle);
        rig.Store.SetInt(Snow, snow);
        rig.Store.SetInt(Environments, environments);
        rig.Store.SetInt(Xp, xp);
        var unlocking = rig.AddUnlocking();
        // The store is filled before this frame, so the component wakes with the counters of the
        // test already in place.
        rig.Wake();
        Assert.Same(unlocking, rig.Test.Registered<LevelsUnlocking>());
        return (rig, unlocking);
    }

    /// <summary>
    /// Counts the flushes and still passes them on, so the store behaves as usual.
    /// </summary>
    private sealed class CountingStore : SaveStore
    {
        public int Flushes { get; private set; }

        public override void Flush()
        {
            Flushes++;
            base.Flush();
        }
    }
}
