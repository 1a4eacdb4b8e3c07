using System.Numerics;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Track;

namespace Railhaul.Scenery;

/// <summary>
/// Plans a level's land from its course: where bridges and tunnels go, the guides the ground meets (track, roads,
/// station yards, the depot), the terrain round them; then builds it with its props and landmarks into chunks.
/// </summary>
public sealed class LevelScenery
{
    public const float ChunkSize = 80f;
    public const float Cell = 5f;

    /// <summary>Half the width of level ground kept each side of the track's line.</summary>
    public const float TrackFlat = 4.5f;

    public const float BridgeLength = 44f;
    public const float TunnelLength = 60f;

    /// <summary>How far from the track (beyond the fog, where nothing shows) the land is built.</summary>
    public const float Margin = 40f;

    // Nothing else of note may stand this close to a bridge or tunnel's middle.
    private const float BusyClearance = 70f;

    private LevelScenery(EnvironmentDefinition? environment, TrackLayout track, GroundGuides guides, Terrain terrain, List<TrackSpan> bridges, List<TrackSpan> tunnels, List<Vector3> samples)
    {
        Environment = environment;
        Track = track;
        Guides = guides;
        Terrain = terrain;
        Bridges = bridges;
        Tunnels = tunnels;
        Samples = samples;
    }

    public EnvironmentDefinition? Environment { get; }

    public TrackLayout Track { get; }

    public GroundGuides Guides { get; }

    public Terrain Terrain { get; }

    public IReadOnlyList<TrackSpan> Bridges { get; }

    public IReadOnlyList<TrackSpan> Tunnels { get; }

    /// <summary>Points along every piece of track, a few metres apart.</summary>
    public IReadOnlyList<Vector3> Samples { get; }

    /// <summary>How far one sees: the environment's fog.</summary>
    public float Sight => Environment?.Fog.Far ?? 400f;

    public static LevelScenery Plan(EnvironmentDefinition? environment, TrackLayout track)
    {
        var samples = new List<(Vector3 Point, int Piece)>();
        for (var p = 0; p < track.Pieces.Count; p++)
        {
            var piece = track.Pieces[p];
            var count = Math.Max(1, (int)MathF.Ceiling(piece.Length / 3f));
            for (var i = 0; i <= count; i++)
            {
                samples.Add((piece.PositionAt(piece.Length * i / count), p));
            }
        }

        var (bridges, tunnels) = Spans(track, samples);
        var guides = new GroundGuides();
        foreach (var (point, _) in samples)
        {
            var tunnel = tunnels.Find(t => t.Holds(point));
            if (bridges.Exists(b => b.Holds(point)) || tunnel is not null)
            {
                continue;
            }

            // Cuttings near a tunnel mouth stand steep, so the hill keeps its height over the tube.
            var nearMouth = tunnels.Exists(t => MathF.Abs(Vector3.Dot(point - t.Middle, t.Forward)) < (t.Length / 2f) + 40f && Vector3.Distance(point, t.Middle) < t.Length + 40f);
            guides.Add(point, TrackFlat, nearMouth ? 0.35f : 1.6f);
        }

        Yards(track, guides);
        var style = TerrainStyle.For(environment?.Key, environment?.Ground ?? Color.FromHex("#d9b36c"));
        var lowest = samples.Count == 0 ? 0f : samples.Min(s => s.Point.Y);
        var (min, max) = Extent(samples.ConvertAll(s => s.Point), environment);
        var terrain = new Terrain(style, guides, new DistanceField(guides, min, max, 16f), lowest, Seed(environment, track));
        foreach (var b in bridges)
        {
            var across = new Vector2(b.Right.X, b.Right.Z);
            terrain.Add(new Terrain.Channel(new Vector2(b.Middle.X, b.Middle.Z), across, 260f, 6f, b.Middle.Y - 5.5f));
        }

        foreach (var t in tunnels)
        {
            terrain.Add(new Terrain.Hill(new Vector2(t.Middle.X, t.Middle.Z), new Vector2(t.Forward.X, t.Forward.Z), (t.Length / 2f) - 4f, 16f, t.Middle.Y + 16f));
        }

        return new LevelScenery(environment, track, guides, terrain, bridges, tunnels, samples.ConvertAll(s => s.Point));
    }

    /// <summary>Builds the whole land into chunk meshes: ground, props and landmarks, full and coarse.</summary>
    public List<(Mesh Near, Mesh Far)> Build(string name, float railTop, Vector3 sun) => Record(name, railTop, sun, CancellationToken.None).Build();

    /// <summary>
    /// The whole land recorded into its chunks, ready to be merged: the ground's heights and shadows, the landmarks
    /// and the props. Stops between its steps once <paramref name="cancel"/> is set.
    /// </summary>
    public SceneryChunks Record(string name, float railTop, Vector3 sun, CancellationToken cancel)
    {
        var (min, max) = Bounds();
        var ground = new TerrainMesh(Terrain, min, max, Cell, ChunkSize, Sight + Margin);
        cancel.ThrowIfCancellationRequested();
        var chunks = new SceneryChunks(ChunkSize, name);
        var sunSide = new Vector2(-sun.X, -sun.Z);
        sunSide = sunSide.LengthSquared() > 0f ? Vector2.Normalize(sunSide) : Vector2.Zero;
        var landmarks = new Landmarks(this, ground, chunks, railTop, sunSide);
        landmarks.AddAll();
        cancel.ThrowIfCancellationRequested();
        var scatter = new PropScatter(this, ground, chunks, sunSide, landmarks.KeepOut);
        scatter.AddAll();
        ground.AddTo(chunks);
        return chunks;
    }

    /// <summary>The corners of the land on the ground: the track's extent and as far round it as one sees.</summary>
    public (Vector2 Min, Vector2 Max) Bounds() => Extent(Samples, Environment);

    private static (Vector2 Min, Vector2 Max) Extent(IReadOnlyList<Vector3> samples, EnvironmentDefinition? environment)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in samples)
        {
            min = Vector2.Min(min, new Vector2(s.X, s.Z));
            max = Vector2.Max(max, new Vector2(s.X, s.Z));
        }

        var reach = (environment?.Fog.Far ?? 400f) + Margin;
        return (min - new Vector2(reach), max + new Vector2(reach));
    }

    private static int Seed(EnvironmentDefinition? environment, TrackLayout track) =>
        ((environment?.Number ?? 0) * 7919) + (track.Definition.Pieces.Length * 31) + (int)track.Pieces.Sum(p => p.Length);

    // Level ground for the station yards beside the stops, the crossings' roads, the depot at each goal and the siding at the spawn.
    private static void Yards(TrackLayout track, GroundGuides guides)
    {
        var def = track.Definition;
        foreach (var stop in def.Stops)
        {
            Strip(track, guides, stop.At, -20f, 20f, 7.5f, 5f);
        }

        Strip(track, guides, def.Spawn, -16f, 16f, 6.5f, 3f);
        foreach (var goal in def.Goals)
        {
            Strip(track, guides, goal, -10f, 30f, 14f, 9f);
        }

        foreach (var crossing in def.Crossings)
        {
            var centre = track.Position(crossing.At);
            var right = Vector3.Transform(Vector3.UnitX, track.Rotation(crossing.At)) * new Vector3(1f, 0f, 1f);
            right = Vector3.Normalize(right);
            for (var d = -Landmarks.RoadLength; d <= Landmarks.RoadLength; d += 4f)
            {
                guides.Add(centre + (right * d), Landmarks.RoadWidth / 2f + 1f, 1.2f);
            }
        }
    }

    private static void Strip(TrackLayout track, GroundGuides guides, TrackSpot at, float from, float to, float side, float flat)
    {
        var piece = track.Piece(at);
        for (var d = from; d <= to; d += 4f)
        {
            var along = Math.Clamp(at.Distance + d, 0f, piece.Length);
            var point = piece.PositionAt(along) + Vector3.Transform(new Vector3(side, 0f, 0f), piece.RotationAt(along));
            guides.Add(point, flat, 1.2f);
        }
    }

    // Bridges and tunnels on long straights clear of everything the level places, one kind after the other.
    private static (List<TrackSpan> Bridges, List<TrackSpan> Tunnels) Spans(TrackLayout track, List<(Vector3 Point, int Piece)> samples)
    {
        var busy = Busy(track);
        var bridges = new List<TrackSpan>();
        var tunnels = new List<TrackSpan>();
        var chosen = new List<Vector3>();
        for (var p = 0; p < track.Pieces.Count; p++)
        {
            var piece = track.Pieces[p];
            var wantTunnel = bridges.Count > tunnels.Count;
            var length = wantTunnel ? TunnelLength : BridgeLength;
            if (piece.Shape != TrackShape.Straight || piece.Length < length + 24f || MathF.Abs(piece.Grade) > 0.001f)
            {
                continue;
            }

            var at = new TrackSpot(p, piece.Length / 2f);
            var middle = piece.PositionAt(at.Distance);
            if (busy.Exists(b => Vector3.Distance(b, middle) < BusyClearance)
                || chosen.Exists(c => Vector3.Distance(c, middle) < 180f)
                || samples.Exists(s => s.Piece != p && OtherLine(s.Point - middle, Flat(piece.DirectionAt(at.Distance)), length)))
            {
                continue;
            }

            var span = new TrackSpan(at, middle, Flat(piece.DirectionAt(at.Distance)), length);
            (wantTunnel ? tunnels : bridges).Add(span);
            chosen.Add(middle);
            if (bridges.Count >= 2 && tunnels.Count >= 1)
            {
                break;
            }
        }

        return (bridges, tunnels);
    }

    // Another line running beside the stretch, where a river or hill would cut it off.
    private static bool OtherLine(Vector3 offset, Vector3 forward, float length)
    {
        var along = MathF.Abs(Vector3.Dot(offset, forward));
        var across = MathF.Abs((offset.X * forward.Z) - (offset.Z * forward.X));
        return along < (length / 2f) + 30f && across > 6f && across < 60f;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 0f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    private static List<Vector3> Busy(TrackLayout track)
    {
        var def = track.Definition;
        var spots = new List<TrackSpot> { def.Spawn };
        spots.AddRange(def.Stops.Select(s => s.At));
        spots.AddRange(def.Crossings.Select(c => c.At));
        spots.AddRange(def.Goals);
        spots.AddRange(def.SpeedLimits.Select(s => s.At));
        spots.AddRange(def.SpeedLimits.Select(s => track.Before(s.At, s.Warning)));
        spots.AddRange(def.Signals);
        spots.AddRange(def.Points.Select(p => p.At));
        spots.AddRange(def.DeadEnds);
        spots.AddRange(def.CutScenes);
        spots.AddRange(def.Animations.Select(a => a.At));
        var points = spots.ConvertAll(track.Position);
        foreach (var junction in track.Junctions)
        {
            points.Add(junction.Transform.Position);
        }

        return points;
    }
}
