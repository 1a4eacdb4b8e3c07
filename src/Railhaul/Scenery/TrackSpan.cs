using System.Numerics;
using Railhaul.Content;

namespace Railhaul.Scenery;

/// <summary>A stretch of straight track the land is shaped round: a bridge over a river or gully, or a tunnel through a hill.</summary>
/// <param name="Middle">The track's line at the middle of the stretch.</param>
/// <param name="Forward">The way the track runs, on the ground.</param>
public sealed record TrackSpan(TrackSpot At, Vector3 Middle, Vector3 Forward, float Length)
{
    /// <summary>Whether <paramref name="point"/> lies on the stretch, measured along the track from its middle.</summary>
    public bool Holds(Vector3 point) => MathF.Abs(Vector3.Dot(point - Middle, Forward)) <= Length / 2f
        && Vector3.Cross(point - Middle, Forward).Length() < 6f;

    public Vector3 Right => new(Forward.Z, 0f, -Forward.X);
}
