/*
 * Samples a piece's centre line into stack buffers, derives the two rail lines from it, and sweeps
 * a ballast profile and two rail profiles along them. Sleepers are then added as separate boxes at
 * even spacing. Positions come from the piece's pose at the time of the call, so a piece moved
 * later needs its mesh built again.
 */
using System.Numerics;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.Track;

/// <summary>Builds the rails, sleepers and ballast of pieces into a mesh builder in world space, so a level's track merges into one mesh.</summary>
public static class TrackMesh
{
    private const int MaxSamples = 240;

    /// <summary>Appends one piece as it lies now.</summary>
    public static void AddPiece(MeshBuilder builder, TrackPiece piece, TrackStyle style)
    {
        Span<Vector3> centre = stackalloc Vector3[MaxSamples];
        Span<Vector3> ups = stackalloc Vector3[MaxSamples];
        Span<Vector3> left = stackalloc Vector3[MaxSamples];
        Span<Vector3> right = stackalloc Vector3[MaxSamples];
        var count = Samples(piece, style);
        // Rails rest on the sleepers, which rest on the ballast, so both heights add up.
        var railLift = style.Ballast.Z + style.SleeperSize.Y;
        for (var i = 0; i < count; i++)
        {
            // The count is at least 2, so the divisor is never zero and the last sample lands on
            // the piece's end.
            var s = piece.Length * i / (count - 1);
            var rotation = piece.RotationAt(s);
            var at = piece.PositionAt(s);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var across = Vector3.Transform(Vector3.UnitX, rotation) * (style.Gauge * 0.5f);
            centre[i] = at;
            ups[i] = up;
            left[i] = at - across + (up * railLift);
            right[i] = at + across + (up * railLift);
        }

        var w = style.Ballast.X * 0.5f;
        var foot = style.Ballast.Y * 0.5f;
        var h = style.Ballast.Z;
        ReadOnlySpan<Vector2> bed = [new(-foot, -0.05f), new(foot, -0.05f), new(w, h), new(-w, h)];
        builder.Sweep(bed, centre[..count], ups[..count], style.BallastColor);

        var rw = style.RailSize.X * 0.5f;
        var rh = style.RailSize.Y;
        ReadOnlySpan<Vector2> rail = [new(-rw, 0f), new(rw, 0f), new(rw, rh), new(-rw, rh)];
        builder.Sweep(rail, left[..count], ups[..count], style.RailColor, capEnds: true);
        builder.Sweep(rail, right[..count], ups[..count], style.RailColor, capEnds: true);

        // Rounding down stretches the gaps to fill the piece: length 10 at spacing 0.6 gives 16
        // sleepers 0.625 apart, the first at 0.3125. A piece shorter than the spacing still gets
        // one.
        var sleepers = Math.Max(1, (int)MathF.Floor(piece.Length / style.SleeperSpacing));
        var sleeperCentre = new Vector3(0f, style.Ballast.Z + (style.SleeperSize.Y * 0.5f), 0f);
        for (var i = 0; i < sleepers; i++)
        {
            var s = (i + 0.5f) * piece.Length / sleepers;
            var place = Matrix4x4.CreateFromQuaternion(piece.RotationAt(s)) * Matrix4x4.CreateTranslation(piece.PositionAt(s));
            builder.Box(sleeperCentre, style.SleeperSize, style.SleeperColor, place);
        }
    }

    // Two samples make a straight; an arc gets one every few degrees.
    private static int Samples(TrackPiece piece, TrackStyle style)
    {
        if (piece.Shape == TrackShape.Straight)
        {
            return 2;
        }

        // A 90 degree arc at 5 degrees per step has 18 steps and 19 samples; the clamp keeps the
        // count within the stack buffers.
        var steps = (int)MathF.Ceiling(piece.AngleDegrees / MathF.Max(0.5f, style.ArcStepDegrees));
        return Math.Clamp(steps + 1, 2, MaxSamples);
    }
}
