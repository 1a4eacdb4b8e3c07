using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Track;

/// <summary>
/// A piece of track: a straight or a circular arc with an even grade, starting at its object's pose and running along
/// the object's +z. Distances along a piece are measured along the rail, slope included. Pieces link to the piece
/// that follows; chains may close into loops.
/// </summary>
public sealed class TrackPiece : Component
{
    private float _length = 10f;
    private float _radius = 20f;
    private float _angle = 90f;
    private float _grade;

    public TrackShape Shape { get; private set; } = TrackShape.Straight;

    /// <summary>Turning radius of an arc, seen from above; unused by a straight.</summary>
    public float Radius => _radius;

    /// <summary>How far an arc turns, in degrees; unused by a straight.</summary>
    public float AngleDegrees => _angle;

    /// <summary>Rise per unit of horizontal run (0.02 climbs 2 %); negative falls.</summary>
    public float Grade => _grade;

    /// <summary>Length along the rail, slope included.</summary>
    public float Length => Shape == TrackShape.Straight ? _length : _radius * _angle * MathUtil.Deg2Rad * Slope;

    /// <summary>The piece a cart moves on to past this piece's end, or none: then the end is a buffer stop.</summary>
    public TrackPiece? Next { get; set; }

    /// <summary>The piece behind the start, used when a cart backs off the start of the first piece it remembers.</summary>
    public TrackPiece? Previous { get; set; }

    /// <summary>Pushes a slower cart up to its target speed.</summary>
    public TrackDrive Acceleration { get; } = new();

    /// <summary>Slows a faster cart down to its target speed; a target of 0 also holds a cart at rest.</summary>
    public TrackDrive Brake { get; } = new();

    public Vector3 StartPosition => Transform.Position;

    public Quaternion StartRotation => Transform.Rotation;

    // Along-rail length per unit of horizontal run.
    private float Slope => MathF.Sqrt(1f + (_grade * _grade));

    private float TurnSign => Shape == TrackShape.ArcRight ? 1f : -1f;

    public void SetStraight(float length, float grade = 0f)
    {
        Shape = TrackShape.Straight;
        _length = Positive(length, 1f);
        _grade = Finite(grade);
    }

    /// <param name="shape"><see cref="TrackShape.ArcLeft"/> or <see cref="TrackShape.ArcRight"/>.</param>
    public void SetArc(TrackShape shape, float radius, float angleDegrees, float grade = 0f)
    {
        Shape = shape == TrackShape.Straight ? TrackShape.ArcRight : shape;
        _radius = Positive(radius, 1f);
        _angle = Math.Clamp(Positive(angleDegrees, 1f), 0.1f, 360f);
        _grade = Finite(grade);
    }

    /// <summary>Moves <paramref name="target"/> to the start of this piece, facing along it.</summary>
    public void ApplyStartPose(Transform target)
    {
        target.Position = StartPosition;
        target.Rotation = StartRotation;
    }

    /// <summary>Position and unit direction of travel at <paramref name="distance"/> (clamped to the piece), relative to the piece's object.</summary>
    public void LocalPose(float distance, out Vector3 position, out Vector3 forward)
    {
        var run = Math.Clamp(distance, 0f, Length) / Slope;
        if (Shape == TrackShape.Straight)
        {
            position = new Vector3(0f, _grade * run, run);
            forward = Vector3.Normalize(new Vector3(0f, _grade, 1f));
            return;
        }

        var d = TurnSign;
        var phi = run / _radius;
        var (sin, cos) = MathF.SinCos(phi);
        position = new Vector3(d * _radius * (1f - cos), _grade * run, _radius * sin);
        forward = Vector3.Normalize(new Vector3(d * sin, _grade, cos));
    }

    public Vector3 PositionAt(float distance)
    {
        LocalPose(distance, out var p, out _);
        return Transform.TransformPoint(p);
    }

    /// <summary>Unit direction of travel toward the end, in the world.</summary>
    public Vector3 DirectionAt(float distance)
    {
        LocalPose(distance, out _, out var f);
        return Vector3.Normalize(Transform.TransformDirection(f));
    }

    /// <summary>World rotation of a cart standing at <paramref name="distance"/>, nose toward the end, roof up.</summary>
    public Quaternion RotationAt(float distance)
    {
        LocalPose(distance, out _, out var f);
        return Quaternion.Normalize(StartRotation * MathUtil.LookRotation(f, Vector3.UnitY));
    }

    /// <summary>
    /// Where a following piece starts and the heading it starts with: turned about the vertical by the arc only, so a
    /// grade does not tilt the next piece.
    /// </summary>
    public void GetEnd(out Vector3 position, out Quaternion heading)
    {
        position = PositionAt(Length);
        var turn = Shape == TrackShape.Straight ? 0f : TurnSign * _angle * MathUtil.Deg2Rad;
        heading = Quaternion.Normalize(StartRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
    }

    /// <summary>The distance along this piece nearest to a world point, seen from above.</summary>
    public float Project(Vector3 world)
    {
        var p = Transform.InverseTransformPoint(world);
        if (Shape == TrackShape.Straight)
        {
            return Math.Clamp(p.Z * Slope, 0f, Length);
        }

        var d = TurnSign;
        var phi = Wrap(MathF.Atan2(p.Z, -d * (p.X - (d * _radius))));
        var end = _angle * MathUtil.Deg2Rad;
        if (phi > end)
        {
            // Outside the arc's sweep: the nearer end by angle, going round the circle.
            phi = phi - end < MathF.Tau - phi ? end : 0f;
        }

        return Math.Clamp(phi * _radius * Slope, 0f, Length);
    }

    private static float Wrap(float radians)
    {
        var r = radians % MathF.Tau;
        return r < 0f ? r + MathF.Tau : r;
    }

    private static float Positive(float value, float fallback) => float.IsFinite(value) && value > 0f ? value : fallback;

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
