/*
 * Gives the scenery tests the planned land of a level without loading a scene. Plan lays the track
 * in a new game with its own log and store, then plans the scenery round that layout.
 */
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Scenery;
using Railhaul.Scenes;

namespace Railhaul.Tests.Scenery;

/// <summary>A shipped level's track laid in a bare game, and the land planned round it.</summary>
internal static class LevelLand
{
    public static TheoryData<int, int> SomeLevels() => new() { { 1, 1 }, { 1, 10 }, { 2, 4 }, { 2, 10 }, { 3, 7 }, { 3, 10 } };

    /// <summary>
    /// Thirty pairs, with the levels of one environment together.
    /// </summary>
    public static IEnumerable<(int Environment, int Level)> AllLevels() =>
        Enumerable.Range(1, 3).SelectMany(e => Enumerable.Range(1, 10).Select(l => (e, l)));

    public static LevelScenery Plan(int environment, int level)
    {
        var content = ContentLibrary.Default;
        var game = new Game(new GameServices { Log = new MemoryLog(), Store = new SaveStore() });
        // A level without a track in the content gets a generated course instead, so Plan still
        // has something to lay.
        var track = content.Level(environment, level)?.Track ?? CourseGenerator.For(environment, level, 60f);
        var layout = TrackLayout.Lay(game, track);
        return LevelScenery.Plan(content.EnvironmentFor(environment), layout);
    }
}
