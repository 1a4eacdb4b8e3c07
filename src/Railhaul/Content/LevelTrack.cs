using System.Collections.Immutable;

namespace Railhaul.Content;

/// <summary>Which way a piece of a level's track runs, seen from above.</summary>
public enum TrackPieceKind
{
    Straight,
    Left,
    Right,
}

/// <summary>One piece of a level's track.</summary>
/// <param name="Length">A straight's length along the rail; 0 for an arc.</param>
/// <param name="Radius">An arc's radius; 0 for a straight.</param>
/// <param name="Angle">How far an arc turns, in degrees; 0 for a straight.</param>
/// <param name="Grade">Rise per unit of run; a few hundredths at most.</param>
/// <param name="After">The piece whose end this one starts at; −1 for the first piece, which starts at the origin facing +z.</param>
/// <param name="Next">A piece this one leads on to although it was not laid after it (a loop's last piece); −1 for none.</param>
public sealed record TrackPieceDefinition(TrackPieceKind Kind, float Length, float Radius, float Angle, float Grade, int After, int Next)
{
    /// <summary>Length along the rail, slope included.</summary>
    public float RailLength => Kind == TrackPieceKind.Straight
        ? Length
        : Radius * Angle * MathF.PI / 180f * MathF.Sqrt(1f + (Grade * Grade));
}

/// <summary>Points on <paramref name="Piece"/> choosing between the two pieces laid after it; the left button picks <paramref name="Left"/>.</summary>
/// <param name="SwitchTime">Seconds the blades take across.</param>
/// <param name="StartsRight">The points are set for the right-hand line when the level starts.</param>
public sealed record TrackJunctionDefinition(int Piece, int Left, int Right, float SwitchTime, bool StartsRight);

/// <summary>A place on the track: a piece and a distance along it.</summary>
public readonly record struct TrackSpot(int Piece, float Distance);

/// <summary>A station stop; at <paramref name="Junction"/> (−1 for none) the player also chooses the line to leave by.</summary>
public sealed record TrackStopDefinition(TrackSpot At, int Junction)
{
    /// <summary>Seconds the train must stand with every wheel on the stop's parking bay for the parking badge; 0 for no bay.</summary>
    public float ParkingTime { get; init; }
}

/// <summary>What a delivery point on the track is.</summary>
public enum TrackPointKind
{
    Pick,
    Drop,
    Follow,

    /// <summary>A follow point that, on a first run, ends the tutorial.</summary>
    Tutorial,
}

/// <summary>A delivery point the train serves as it runs through; it stands the train still for a moment.</summary>
public sealed record TrackPointDefinition(TrackSpot At, TrackPointKind Kind);

/// <summary>A level crossing whose truck starts <paramref name="Phase"/> seconds into its cycle.</summary>
public sealed record CrossingDefinition(TrackSpot At, float Phase);

/// <summary>A zone that sets the scenery animator's bool <paramref name="Parameter"/> ("goTrain", "trainside" or "Level7anim").</summary>
public sealed record AnimatedZoneDefinition(TrackSpot At, string Parameter);

/// <summary>A speed-limit zone where the train is judged, with its warning banner <paramref name="Warning"/> units before it.</summary>
public sealed record SpeedLimitDefinition(TrackSpot At, float Warning);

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

    /// <summary>Cut-scene zones: the clock stops while a camera shows the line, then a badge and 50 coins.</summary>
    public ImmutableArray<TrackSpot> CutScenes { get; init; } = [];

    /// <summary>The wagons carry loose loads that fall off in curves taken too fast for the train's control.</summary>
    public bool LooseLoads { get; init; }
}
