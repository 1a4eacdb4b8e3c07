using System.Collections.Immutable;

namespace Railhaul.Content;

/// <summary>
/// Lays a course for a level whose file has no track: a few straights and gentle curves from a seed of the
/// environment and level, long enough that a careful driver reaches the goal with about 60 % of the time left.
/// Even levels without delivery points stop at a station halfway; every course has a speed-limit zone where a
/// train at full throttle passes too fast (see <see cref="RunUp"/>). Each level then brings in or combines the
/// track-side elements its file names (<see cref="CourseDefinition"/>).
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

    /// <summary>
    /// Track a train at full throttle needs from a standstill to reach the judging speed of a speed-limit zone: the
    /// slowest train in its stock state pushes 2.35 units/s², so about 190 units, and the zone judges a little early.
    /// </summary>
    public const float RunUp = 215f;

    // Where a finale's cut scene starts, short of the goal.
    private const float CutSceneBeforeGoal = 70f;

    // Room kept between a speed-limit zone and the halt or goal after it.
    private const float HaltClearance = 25f;

    // The least track between two delivery points, so the next one is lit before the train comes to it.
    private const float PointSpacing = 40f;

    // Where the points of each kind lie along the course past the lead, as shares of it.
    private static readonly float[] PickDropShares = [0.1f, 0.8f];
    private static readonly float[] FollowShares = [0.05f, 0.45f, 0.85f];

    private const float FirstStraight = 90f;
    private const float LastStraight = 80f;
    private const float GoalDistance = 20f;

    /// <summary>The distance from the spawn to the goal a course of <paramref name="time"/> seconds gets.</summary>
    public static float DrivingDistance(float time, bool stops) => DrivingDistance(time, stops, 0);

    /// <summary>The distance for a course with <paramref name="points"/> delivery points as well.</summary>
    public static float DrivingDistance(float time, bool stops, int points) => DrivingDistance(time, stops, points, DrivingShare);

    /// <summary>As above, for a course a careful driver covers in <paramref name="share"/> of the time.</summary>
    public static float DrivingDistance(float time, bool stops, int points, float share) =>
        MathF.Max(150f, CarefulSpeed * ((share * time) - (stops ? StopCost : 0f) - (points * PointCost)));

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
        CutScene = 256,
    }

    /// <summary>The words a level file's <c>course.brings</c> names the elements by.</summary>
    public static readonly IReadOnlyDictionary<string, Elements> ElementNames = new Dictionary<string, Elements>(StringComparer.Ordinal)
    {
        ["pick-drop"] = Elements.PickDrop,
        ["follow"] = Elements.Follow,
        ["signals"] = Elements.Signal,
        ["crossing"] = Elements.Crossing,
        ["two-crossings"] = Elements.Crossing | Elements.TwoCrossings,
        ["loose-loads"] = Elements.LooseLoads,
        ["parking"] = Elements.Parking,
        ["scenery"] = Elements.Scenery,
        ["cut-scene"] = Elements.CutScene,
    };

    /// <summary>How many delivery points a plan lays.</summary>
    public static int PointsOf(Elements plan) => (plan.HasFlag(Elements.PickDrop) ? 2 : 0) + (plan.HasFlag(Elements.Follow) ? 3 : 0);

    /// <summary>A plain course: straights and curves, a station on even levels and a speed limit.</summary>
    public static LevelTrack For(int environment, int level, float time) => For(environment, level, time, null);

    /// <summary>The course a level file's <c>course</c> section asks for; a plain one without it.</summary>
    public static LevelTrack For(int environment, int level, float time, CourseDefinition? definition)
    {
        var random = new Xorshift((uint)((environment * 7919) + (level * 104729) + 17));
        var plan = definition?.Brings ?? Elements.None;

        // Points already halt the train, so by default a level with them stops at a station only for a parking bay.
        var hasStop = plan.HasFlag(Elements.Parking) || (definition?.Station ?? (level % 2 == 0 && PointsOf(plan) == 0));
        var course = DrivingDistance(time, hasStop, PointsOf(plan), definition?.Share ?? DrivingShare);
        var middle = course - (FirstStraight - SpawnDistance) - GoalDistance;
        var pieces = ImmutableArray.CreateBuilder<TrackPieceDefinition>();
        pieces.Add(Straight(FirstStraight));
        var heading = 0f;
        var laid = 0f;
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
        // The first stretch is left free of halts where the course allows, as the run-up to its speed limit. A station
        // keeps to the course's second half; points may crowd nearer the goal, as long as they stay apart.
        var lead = MathF.Min(RunUp + HaltClearance, PointsOf(plan) > 0 ? MathF.Max(course * 0.55f, course - PointRoom(plan)) : course * 0.55f);
        var station = LongestStraightFrom(pieces, lead);
        station = station > 0 ? station : longest;
        var stops = hasStop && station > 0
            ? ImmutableArray.Create(new TrackStopDefinition(new TrackSpot(station, pieces[station].Length * 0.4f), -1) { ParkingTime = plan.HasFlag(Elements.Parking) ? 5f : 0f })
            : ImmutableArray<TrackStopDefinition>.Empty;
        var points = PlacePoints(pieces, plan, lead, course);
        var halts = points.Select(p => Run(pieces, p.At)).Concat(stops.Select(s => Run(pieces, s.At))).Append(0f).Order().ToList();
        var limits = ImmutableArray.Create(PlaceLimit(pieces, halts, course));
        return new LevelTrack(
            pieces.ToImmutable(),
            [],
            new TrackSpot(0, SpawnDistance),
            stops,
            limits,
            [new TrackSpot(pieces.Count - 1, GoalDistance)],
            Generated: true)
        {
            Points = points,
            Signals = plan.HasFlag(Elements.Signal) ? [At(pieces, course * 0.12f), At(pieces, course * 0.72f)] : [],
            Crossings = plan.HasFlag(Elements.Crossing)
                ? plan.HasFlag(Elements.TwoCrossings)
                    ? [new CrossingDefinition(At(pieces, course * 0.33f), 2f), new CrossingDefinition(At(pieces, course * 0.62f), 11f)]
                    : [new CrossingDefinition(At(pieces, course * 0.45f), 5f)]
                : [],
            Animations = plan.HasFlag(Elements.Scenery) ? [new AnimatedZoneDefinition(At(pieces, course * 0.08f), SceneryFor(environment, level))] : [],
            LooseLoads = plan.HasFlag(Elements.LooseLoads),

            // The finales show the last stretch of line from the air, past every halt and short of the goal.
            CutScenes = plan.HasFlag(Elements.CutScene)
                ? [At(pieces, MathF.Min(course - 15f, MathF.Max(MathF.Max(halts[^1], Run(pieces, limits[0].At)) + HaltClearance, course - CutSceneBeforeGoal)))]
                : [],
        };
    }

    // The seventh levels have their own scenery train; elsewhere Jungle sends one along beside the line.
    private static string SceneryFor(int environment, int level) => level == 7 ? "Level7anim" : environment == 2 ? "trainside" : "goTrain";

    // The straight with the most rail among those starting at least <paramref name="from"/> past the spawn; −1 for none.
    private static int LongestStraightFrom(ImmutableArray<TrackPieceDefinition>.Builder pieces, float from)
    {
        var best = -1;
        for (var i = 1; i < pieces.Count - 1; i++)
        {
            if (pieces[i].Kind == TrackPieceKind.Straight && Run(pieces, new TrackSpot(i, 0f)) >= from && (best < 0 || pieces[i].Length > pieces[best].Length))
            {
                best = i;
            }
        }

        return best;
    }

    // Points share out the course after the lead stretch.
    private static ImmutableArray<TrackPointDefinition> PlacePoints(ImmutableArray<TrackPieceDefinition>.Builder pieces, Elements plan, float lead, float course)
    {
        var points = ImmutableArray.CreateBuilder<TrackPointDefinition>();
        var rest = course - lead;
        if (plan.HasFlag(Elements.PickDrop))
        {
            points.Add(new TrackPointDefinition(At(pieces, lead + (rest * PickDropShares[0])), TrackPointKind.Pick));
            points.Add(new TrackPointDefinition(At(pieces, lead + (rest * PickDropShares[1])), TrackPointKind.Drop));
        }

        if (plan.HasFlag(Elements.Follow))
        {
            foreach (var share in FollowShares)
            {
                points.Add(new TrackPointDefinition(At(pieces, lead + (rest * share)), TrackPointKind.Follow));
            }
        }

        // The points light one after the other, so they are chained in the order the train meets them.
        return points.OrderBy(p => p.At.Piece).ThenBy(p => p.At.Distance).ToImmutableArray();
    }

    // The track past the lead that keeps the plan's points a spacing apart.
    private static float PointRoom(Elements plan)
    {
        var shares = (plan.HasFlag(Elements.PickDrop) ? PickDropShares : []).Concat(plan.HasFlag(Elements.Follow) ? FollowShares : []).Order().ToList();
        var closest = shares.Zip(shares.Skip(1), (a, b) => b - a).DefaultIfEmpty(1f).Min();
        return PointSpacing / closest;
    }

    // The limit goes where a careless driver arrives too fast: as far past a halt (the spawn, a stop or a point) as the
    // slowest train needs to pass the judging speed at full throttle, on the first stretch that long and at its first
    // curve from there if one comes before the next halt; where no stretch is that long, at the end of the longest one.
    private static SpeedLimitDefinition PlaceLimit(ImmutableArray<TrackPieceDefinition>.Builder pieces, List<float> halts, float course)
    {
        var (from, to) = (0f, 0f);
        for (var i = 0; i < halts.Count && to - from < RunUp + HaltClearance; i++)
        {
            var next = i + 1 < halts.Count ? halts[i + 1] : course;
            if (next - halts[i] > to - from)
            {
                (from, to) = (halts[i], next);
            }
        }

        to -= HaltClearance;
        var run = MathF.Min(from + RunUp, to);
        for (var piece = 1; piece < pieces.Count; piece++)
        {
            var start = Run(pieces, new TrackSpot(piece, 0f));
            if (pieces[piece].Kind != TrackPieceKind.Straight && start >= run && start <= to)
            {
                run = start;
                break;
            }
        }

        return new SpeedLimitDefinition(At(pieces, run), MathF.Min(60f, run - from));
    }

    // How far past the spawn a spot lies along the laid pieces.
    private static float Run(ImmutableArray<TrackPieceDefinition>.Builder pieces, TrackSpot spot)
    {
        var run = spot.Distance - SpawnDistance;
        for (var i = 0; i < spot.Piece; i++)
        {
            run += pieces[i].RailLength;
        }

        return run;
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
