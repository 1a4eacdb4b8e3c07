using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>Spins its object about an axis of its own, as windmill sails and turning signs do.</summary>
public sealed class Rotator : Component
{
    public Vector3 axis = Vector3.UnitZ;

    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float speed = 45f;

    protected override void Update()
    {
        if (axis == Vector3.Zero)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), speed * MathF.PI / 180f * Game.Clock.DeltaTime);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }
}
