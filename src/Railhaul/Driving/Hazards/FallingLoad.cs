using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Track;

namespace Railhaul.Driving;

/// <summary>
/// A load piece on a wagon that leaves it when the wagon takes a curve too fast for the train's control, then
/// falls under gravity with the wagon's velocity until it rests on the ground.
/// </summary>
public sealed class FallingLoad : Component
{
    public const float Gravity = 9.81f;

    /// <summary>The wagon (or locomotive) carrying the load.</summary>
    public TrackFollower? Wagon { get; set; }

    /// <summary>The sideways acceleration the load holds on at, in units per second squared.</summary>
    public float Grip { get; set; } = 4f;

    /// <summary>Where the ground is; the load comes to rest there.</summary>
    public float GroundHeight { get; set; }

    public Vector3 Velocity;

    public bool Fallen { get; private set; }

    public bool Resting { get; private set; }

    /// <summary>The grip a train's control statistic gives: 2.5 units per second squared, and 4 more at full control.</summary>
    public static float GripFor(float control) => 2.5f + (4f * Math.Clamp(control, 0f, 1f));

    /// <summary>The sideways acceleration on a load at <paramref name="speed"/> on <paramref name="piece"/>.</summary>
    public static float Sideways(TrackPiece? piece, float speed) =>
        piece is null || piece.Shape == TrackShape.Straight || piece.Radius <= 0f ? 0f : speed * speed / piece.Radius;

    protected override void FixedUpdate()
    {
        var dt = Game.Clock.DeltaTime;
        if (!Fallen)
        {
            if (Wagon?.Cart is not { } cart || Sideways(Wagon.Piece, cart.Speed) <= Grip)
            {
                return;
            }

            Fallen = true;
            var piece = Wagon.Piece!;
            var forward = piece.DirectionAt(Wagon.DistanceOnPiece);
            var outward = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY)) * (piece.Shape == TrackShape.ArcLeft ? 1f : -1f);
            Velocity = (forward * cart.Speed) + (outward * 2f);
            Transform.SetParent(null, keepWorldPose: true);
            Game.Log.Log("load fell");
        }

        if (Resting)
        {
            return;
        }

        Velocity.Y -= Gravity * dt;
        var position = Transform.Position + (Velocity * dt);
        if (position.Y <= GroundHeight)
        {
            position.Y = GroundHeight;
            Resting = true;
            Velocity = Vector3.Zero;
        }

        Transform.Position = position;
    }
}
