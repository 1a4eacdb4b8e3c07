using System.Numerics;
using Railhaul.Content;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Track;

namespace Railhaul.Driving;

/// <summary>A level's track laid in the scene: one piece object per piece, linked, with the junctions' points.</summary>
public sealed class TrackLayout
{
    private readonly List<TrackPiece> _pieces = new();
    private readonly List<TrackJunction> _junctions = new();

    // Each piece's box seen from above, worked out the first time scenery asks.
    private (Vector3 Min, Vector3 Max)[]? _pieceBounds;

    private TrackLayout(LevelTrack definition) => Definition = definition;

    public LevelTrack Definition { get; }

    public IReadOnlyList<TrackPiece> Pieces => _pieces;

    /// <summary>The junctions in the order the level lists them.</summary>
    public IReadOnlyList<TrackJunction> Junctions => _junctions;

    /// <summary>Lays the pieces under <paramref name="parent"/>: the first at the origin facing +z, each other at the end of the piece it follows.</summary>
    public static TrackLayout Lay(Game game, LevelTrack track, Transform? parent = null)
    {
        var layout = new TrackLayout(track);
        var defs = track.Pieces;
        for (var i = 0; i < defs.Length; i++)
        {
            var def = defs[i];
            var piece = game.CreateObject($"Track {i}", parent).AddComponent<TrackPiece>();
            if (def.Kind == TrackPieceKind.Straight)
            {
                piece.SetStraight(def.Length, def.Grade);
            }
            else
            {
                piece.SetArc(def.Kind == TrackPieceKind.Left ? TrackShape.ArcLeft : TrackShape.ArcRight, def.Radius, def.Angle, def.Grade);
            }

            if (def.After >= 0)
            {
                var before = layout._pieces[def.After];
                before.GetEnd(out var position, out var heading);
                piece.Transform.Position = position;
                piece.Transform.Rotation = heading;
                piece.Previous = before;
                before.Next ??= piece;
            }

            layout._pieces.Add(piece);
        }

        for (var i = 0; i < defs.Length; i++)
        {
            if (defs[i].Next >= 0)
            {
                layout._pieces[i].Next = layout._pieces[defs[i].Next];
            }
        }

        foreach (var def in track.Junctions)
        {
            var junction = game.CreateObject($"Points {def.Piece}", parent).AddComponent<TrackJunction>();
            junction.Piece = layout._pieces[def.Piece];
            junction.Alternative0 = layout._pieces[def.Left];
            junction.Alternative1 = layout._pieces[def.Right];
            junction.SwitchTime = def.SwitchTime;
            junction.SwitchTo(def.StartsRight ? 1 : 0, immediate: true);
            junction.Transform.Position = junction.Piece.PositionAt(junction.Piece.Length);
            junction.Transform.Rotation = junction.Piece.RotationAt(junction.Piece.Length);
            layout._junctions.Add(junction);
        }

        return layout;
    }

    public TrackPiece Piece(TrackSpot spot) => _pieces[spot.Piece];

    public Vector3 Position(TrackSpot spot) => Piece(spot).PositionAt(spot.Distance);

    public Quaternion Rotation(TrackSpot spot) => Piece(spot).RotationAt(spot.Distance);

    /// <summary>The spot <paramref name="back"/> units before <paramref name="spot"/>, back along the pieces it follows.</summary>
    public TrackSpot Before(TrackSpot spot, float back)
    {
        var index = spot.Piece;
        var distance = spot.Distance - back;
        while (distance < 0f && Definition.Pieces[index].After >= 0)
        {
            index = Definition.Pieces[index].After;
            distance += _pieces[index].Length;
        }

        return new TrackSpot(index, MathF.Max(0f, distance));
    }

    /// <summary>
    /// How far a train from the spawn runs to <paramref name="spot"/> along the line as the points are set at the
    /// start; NaN when the spot is not on that line (behind the spawn, or past a junction set the other way).
    /// </summary>
    public float CourseDistance(TrackSpot spot)
    {
        var start = Definition.Spawn;
        var run = 0f;
        var started = false;
        foreach (var index in TrackSection.StartLine(Definition.Pieces, Definition.Junctions))
        {
            started |= index == start.Piece;
            if (!started)
            {
                continue;
            }

            var from = index == start.Piece ? start.Distance : 0f;
            if (index == spot.Piece)
            {
                return spot.Distance < from ? float.NaN : run + spot.Distance - from;
            }

            run += _pieces[index].Length - from;
        }

        return float.NaN;
    }

    /// <summary>The rails, sleepers and ballast of every piece, merged into one mesh.</summary>
    public Mesh BuildMesh(TrackStyle style)
    {
        var builder = new MeshBuilder("track");
        AddMesh(builder, style);
        return builder.Build();
    }

    /// <summary>Adds the rails, sleepers and ballast of every piece to <paramref name="builder"/>, so they merge with what it holds.</summary>
    public void AddMesh(MeshBuilder builder, TrackStyle style)
    {
        foreach (var piece in _pieces)
        {
            TrackMesh.AddPiece(builder, piece, style);
        }
    }

    /// <summary>The corners of a box, seen from above, that holds every piece; each arc is sampled by its turn, not its length.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var piece in _pieces)
        {
            var (low, high) = PieceBounds(piece);
            min = Vector3.Min(min, low);
            max = Vector3.Max(max, high);
        }

        return _pieces.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    /// <summary>Whether <paramref name="at"/> lies within <paramref name="reach"/> of any piece's centre line, seen from above.</summary>
    public bool IsNear(Vector3 at, float reach)
    {
        _pieceBounds ??= _pieces.Select(PieceBounds).ToArray();
        var point = new Vector2(at.X, at.Z);
        for (var i = 0; i < _pieces.Count; i++)
        {
            var (low, high) = _pieceBounds[i];
            if (point.X < low.X - reach || point.X > high.X + reach || point.Y < low.Z - reach || point.Y > high.Z + reach)
            {
                continue;
            }

            var nearest = _pieces[i].PositionAt(_pieces[i].Project(at));
            if (Vector2.DistanceSquared(new Vector2(nearest.X, nearest.Z), point) < reach * reach)
            {
                return true;
            }
        }

        return false;
    }

    // A straight's ends bound it; an arc gets a point every 10 degrees, and a little slack for the bulge between them.
    private static (Vector3 Min, Vector3 Max) PieceBounds(TrackPiece piece)
    {
        var steps = piece.Shape == TrackShape.Straight ? 1 : Math.Max(1, (int)MathF.Ceiling(piece.AngleDegrees / 10f));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i <= steps; i++)
        {
            var p = piece.PositionAt(piece.Length * i / steps);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // The chord of 10 degrees lies at most r(1 - cos 5°) inside the arc.
        var bulge = piece.Shape == TrackShape.Straight ? 0f : piece.Radius * 0.004f;
        return (min - new Vector3(bulge), max + new Vector3(bulge));
    }
}
