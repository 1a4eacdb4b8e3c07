using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>Spins its object about its own axes at a steady rate, as windmill sails and turning signs do, on game time.</summary>
public sealed class AxisRotator : Component
{
    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 Axis { get; set; }

    /// <summary>A multiplier on <see cref="Axis"/>.</summary>
    public float Smooth { get; set; } = 1f;

    protected override void Update()
    {
        var step = Axis * (Game.Clock.DeltaTime * Smooth * MathF.PI / 180f);
        if (step == Vector3.Zero)
        {
            return;
        }

        var turn = Quaternion.CreateFromYawPitchRoll(step.Y, step.X, step.Z);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }
}
