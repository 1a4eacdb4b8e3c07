using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>Spins its object about an axis of its own, as windmill sails and turning signs do.</summary>
public sealed class Rotator : Component
{
    public Vector3 Axis { get; set; } = Vector3.UnitZ;

    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float Speed { get; set; } = 45f;

    protected override void Update()
    {
        if (Axis == Vector3.Zero)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), Speed * MathF.PI / 180f * Game.Clock.DeltaTime);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }
}
