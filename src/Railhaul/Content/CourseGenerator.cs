using System.Collections.Immutable;

namespace Railhaul.Content;

/// <summary>
/// Lays a plain course for a level whose file has no track: a few straights and gentle curves from a seed of the
/// environment and level, long enough that a careful driver reaches the goal with about 60 % of the time left.
/// Even levels stop at a station halfway; from level 3 the first curve is a speed-limit zone.
/// </summary>
public static class CourseGenerator
{
    /// <summary>The speed a careful driver holds, in track units per second (the readout shows twice it).</summary>
    public const float CarefulSpeed = 14f;

    /// <summary>The share of the level's time a careful run spends driving.</summary>
    public const float DrivingShare = 0.4f;

    /// <summary>Seconds a station stop costs: braking, the stop and pulling away again.</summary>
    public const float StopCost = 10f;

    /// <summary>Where the train starts on the first straight; the wagons stand behind it on the same piece.</summary>
    public const float SpawnDistance = 60f;

    private const float FirstStraight = 90f;
    private const float LastStraight = 80f;
    private const float GoalDistance = 20f;

    /// <summary>The distance from the spawn to the goal a course of <paramref name="time"/> seconds gets.</summary>
    public static float DrivingDistance(float time, bool stops) =>
        MathF.Max(150f, CarefulSpeed * ((DrivingShare * time) - (stops ? StopCost : 0f)));

    public static LevelTrack For(int environment, int level, float time)
    {
        var random = new Xorshift((uint)((environment * 7919) + (level * 104729) + 17));
        var hasStop = level % 2 == 0;
        var middle = DrivingDistance(time, hasStop) - (FirstStraight - SpawnDistance) - GoalDistance;
        var pieces = ImmutableArray.CreateBuilder<TrackPieceDefinition>();
        pieces.Add(Straight(FirstStraight));
        var heading = 0f;
        var laid = 0f;
        var firstArc = -1;
        var longest = -1;
        var curveNext = random.Next() % 2 == 0;
        while (middle - laid > 1f)
        {
            var left = middle - laid;
            if (curveNext)
            {
                var radius = random.Between(70f, 140f);
                var angle = random.Between(15f, 40f);
                var arc = radius * angle * MathF.PI / 180f;
                if (arc + 30f < left)
                {
                    var toLeft = heading > 15f || (heading >= -15f && random.Next() % 2 == 0);
                    heading += toLeft ? -angle : angle;
                    firstArc = firstArc < 0 ? pieces.Count : firstArc;
                    pieces.Add(new TrackPieceDefinition(toLeft ? TrackPieceKind.Left : TrackPieceKind.Right, 0f, radius, angle, 0f, pieces.Count - 1, -1));
                    laid += arc;
                }
            }
            else
            {
                var length = random.Between(40f, 110f);
                length = left - length < 30f ? left : length;
                longest = longest < 0 || length > pieces[longest].Length ? pieces.Count : longest;
                pieces.Add(Straight(length, pieces.Count - 1));
                laid += length;
            }

            curveNext = !curveNext;
        }

        pieces.Add(Straight(LastStraight, pieces.Count - 1));
        var stops = hasStop && longest > 0
            ? ImmutableArray.Create(new TrackStopDefinition(new TrackSpot(longest, pieces[longest].Length * 0.4f), -1))
            : ImmutableArray<TrackStopDefinition>.Empty;
        var limits = level >= 3 && firstArc > 0
            ? ImmutableArray.Create(new SpeedLimitDefinition(new TrackSpot(firstArc, 0f), 60f))
            : ImmutableArray<SpeedLimitDefinition>.Empty;
        return new LevelTrack(
            pieces.ToImmutable(),
            [],
            new TrackSpot(0, SpawnDistance),
            stops,
            limits,
            [new TrackSpot(pieces.Count - 1, GoalDistance)],
            Generated: true);
    }

    private static TrackPieceDefinition Straight(float length, int after = -1) => new(TrackPieceKind.Straight, length, 0f, 0f, 0f, after, -1);

    // A small generator of our own, so a course never changes with the runtime's random numbers.
    private struct Xorshift(uint seed)
    {
        private uint _state = seed == 0 ? 0x9e3779b9u : seed;

        public uint Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state;
        }

        public float Between(float min, float max) => min + ((max - min) * (Next() >> 8) / (float)(1 << 24));
    }
}
