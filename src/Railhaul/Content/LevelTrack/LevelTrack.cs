using System.Collections.Immutable;

namespace Railhaul.Content;

/// <summary>
/// The track of a level: pieces laid end to end (or after a named earlier piece), junctions, where the train starts,
/// the stops, the speed-limit zones and the goals. One throttle course runs from the first piece.
/// </summary>
/// <param name="Generated">Made by <see cref="CourseGenerator"/> because the level file has no track of its own.</param>
public sealed record LevelTrack(
    ImmutableArray<TrackPieceDefinition> Pieces,
    ImmutableArray<TrackJunctionDefinition> Junctions,
    TrackSpot Spawn,
    ImmutableArray<TrackStopDefinition> Stops,
    ImmutableArray<SpeedLimitDefinition> SpeedLimits,
    ImmutableArray<TrackSpot> Goals,
    bool Generated)
{
    /// <summary>Pick-up, drop and follow points, in the order the train meets them.</summary>
    public ImmutableArray<TrackPointDefinition> Points { get; init; } = [];

    /// <summary>Signals: red while the train passes, green behind it.</summary>
    public ImmutableArray<TrackSpot> Signals { get; init; } = [];

    public ImmutableArray<CrossingDefinition> Crossings { get; init; } = [];

    public ImmutableArray<AnimatedZoneDefinition> Animations { get; init; } = [];

    /// <summary>Ends of lines that lead nowhere: a train that runs into one fails the level.</summary>
    public ImmutableArray<TrackSpot> DeadEnds { get; init; } = [];

    /// <summary>Cut-scene zones: the clock stops while a camera shows the line, then a badge and 50 coins.</summary>
    public ImmutableArray<TrackSpot> CutScenes { get; init; } = [];

    /// <summary>The wagons carry loose loads that fall off in curves taken too fast for the train's control.</summary>
    public bool LooseLoads { get; init; }
}
