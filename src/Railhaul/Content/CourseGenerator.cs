using System.Collections.Immutable;

namespace Railhaul.Content;

/// <summary>
/// Lays a plain course for a level whose file has no track: a few straights and gentle curves from a seed of the
/// environment and level, long enough that a careful driver reaches the goal with about 60 % of the time left.
/// Even levels stop at a station halfway; from level 3 the first curve is a speed-limit zone. Each level then
/// brings in or combines the track-side elements of <see cref="Plan"/>, more of them further on.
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

    /// <summary>Seconds a delivery point costs a careful driver: the hold and pulling away again.</summary>
    public const float PointCost = 4f;

    private const float FirstStraight = 90f;
    private const float LastStraight = 80f;
    private const float GoalDistance = 20f;

    /// <summary>The distance from the spawn to the goal a course of <paramref name="time"/> seconds gets.</summary>
    public static float DrivingDistance(float time, bool stops) => DrivingDistance(time, stops, 0);

    /// <summary>The distance for a course with <paramref name="points"/> delivery points as well.</summary>
    public static float DrivingDistance(float time, bool stops, int points) =>
        MathF.Max(150f, CarefulSpeed * ((DrivingShare * time) - (stops ? StopCost : 0f) - (points * PointCost)));

    /// <summary>The elements a generated level brings: what it teaches, or what it combines.</summary>
    [Flags]
    public enum Elements
    {
        None = 0,
        PickDrop = 1,
        Follow = 2,
        Signal = 4,
        Crossing = 8,
        TwoCrossings = 16,
        LooseLoads = 32,
        Parking = 64,
        Scenery = 128,
    }

    /// <summary>
    /// What each level of an environment brings, from level 1; Desert teaches one thing a level, Jungle and Snow
    /// combine them, Snow more at once.
    /// </summary>
    public static Elements Plan(int environment, int level)
    {
        const Elements pd = Elements.PickDrop, fo = Elements.Follow, si = Elements.Signal, cr = Elements.Crossing,
            c2 = Elements.TwoCrossings, lo = Elements.LooseLoads, pa = Elements.Parking, sc = Elements.Scenery;
        Elements[] desert = [0, 0, 0, pd, si, cr, fo | sc, lo, pa | si, pd | cr | lo];
        Elements[] jungle = [fo | si, cr | c2, lo, si | cr, sc | cr | si, pa | lo, sc | pd | cr, lo | cr | c2, fo | si | lo, pd | si | cr | c2 | lo | sc];
        Elements[] snow = [si | lo, pd | cr, lo | cr | c2, pa | fo, sc | lo | si, pd | cr | c2 | si, sc | fo | lo | cr, pa | lo | cr | c2, pd | si | lo | cr, pd | si | lo | cr | c2 | pa | sc];
        var plan = environment switch { 2 => jungle, 3 => snow, _ => desert };
        return level >= 1 && level <= plan.Length ? plan[level - 1] : Elements.None;
    }

    /// <summary>How many delivery points a plan lays.</summary>
    public static int PointsOf(Elements plan) => (plan.HasFlag(Elements.PickDrop) ? 2 : 0) + (plan.HasFlag(Elements.Follow) ? 3 : 0);

    public static LevelTrack For(int environment, int level, float time)
    {
        var random = new Xorshift((uint)((environment * 7919) + (level * 104729) + 17));
        var plan = Plan(environment, level);
        var hasStop = level % 2 == 0 || plan.HasFlag(Elements.Parking);
        var course = DrivingDistance(time, hasStop, PointsOf(plan));
        var middle = course - (FirstStraight - SpawnDistance) - GoalDistance;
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
            ? ImmutableArray.Create(new TrackStopDefinition(new TrackSpot(longest, pieces[longest].Length * 0.4f), -1) { ParkingTime = plan.HasFlag(Elements.Parking) ? 5f : 0f })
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
            Generated: true)
        {
            Points = PlacePoints(pieces, plan, course),
            Signals = plan.HasFlag(Elements.Signal) ? [At(pieces, course * 0.12f), At(pieces, course * 0.72f)] : [],
            Crossings = plan.HasFlag(Elements.Crossing)
                ? plan.HasFlag(Elements.TwoCrossings)
                    ? [new CrossingDefinition(At(pieces, course * 0.33f), 2f), new CrossingDefinition(At(pieces, course * 0.62f), 11f)]
                    : [new CrossingDefinition(At(pieces, course * 0.45f), 5f)]
                : [],
            Animations = plan.HasFlag(Elements.Scenery) ? [new AnimatedZoneDefinition(At(pieces, course * 0.08f), SceneryFor(environment, level))] : [],
            LooseLoads = plan.HasFlag(Elements.LooseLoads),
        };
    }

    // The seventh levels have their own scenery train; elsewhere Jungle sends one along beside the line.
    private static string SceneryFor(int environment, int level) => level == 7 ? "Level7anim" : environment == 2 ? "trainside" : "goTrain";

    private static ImmutableArray<TrackPointDefinition> PlacePoints(ImmutableArray<TrackPieceDefinition>.Builder pieces, Elements plan, float course)
    {
        var points = ImmutableArray.CreateBuilder<TrackPointDefinition>();
        if (plan.HasFlag(Elements.PickDrop))
        {
            points.Add(new TrackPointDefinition(At(pieces, course * 0.25f), TrackPointKind.Pick));
            points.Add(new TrackPointDefinition(At(pieces, course * 0.82f), TrackPointKind.Drop));
        }

        if (plan.HasFlag(Elements.Follow))
        {
            foreach (var share in new[] { 0.2f, 0.5f, 0.78f })
            {
                points.Add(new TrackPointDefinition(At(pieces, course * share), TrackPointKind.Follow));
            }
        }

        // The points light one after the other, so they are chained in the order the train meets them.
        return points.OrderBy(p => p.At.Piece).ThenBy(p => p.At.Distance).ToImmutableArray();
    }

    // The spot <paramref name="run"/> units past the spawn along the laid pieces.
    private static TrackSpot At(ImmutableArray<TrackPieceDefinition>.Builder pieces, float run)
    {
        var left = run + SpawnDistance;
        for (var i = 0; i < pieces.Count; i++)
        {
            var length = pieces[i].RailLength;
            if (left <= length || i == pieces.Count - 1)
            {
                return new TrackSpot(i, MathF.Min(left, length));
            }

            left -= length;
        }

        return new TrackSpot(0, SpawnDistance);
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
