using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.LeaderChain;

/// <summary>
/// The small rigid body the leader-chain objects need: a velocity and a turn rate that move the object each physics
/// step unless it is kinematic, with the rotation optionally frozen.
/// </summary>
public sealed class ChainBody : Component, IRotatingBody
{
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool IsKinematic { get; set; }
    public bool FreezeRotation { get; set; }

    public Vector3 position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    protected override void FixedUpdate()
    {
        // Most bodies are carried by their chain, not their velocity: leave their transforms (and the world matrices
        // hanging on them) untouched.
        if (IsKinematic || (Velocity == Vector3.Zero && (FreezeRotation || AngularVelocity == Vector3.Zero)))
        {
            return;
        }

        var dt = Game.Clock.DeltaTime;
        Transform.Position += Velocity * dt;
        var speed = AngularVelocity.Length();
        if (!FreezeRotation && speed > 1e-6f)
        {
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(AngularVelocity / speed, speed * dt) * Transform.Rotation);
        }
    }
}
