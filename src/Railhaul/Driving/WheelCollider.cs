using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>A wheel whose ground contact is found by a short ray straight down from its centre.</summary>
public sealed class WheelCollider : Component
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>How far below the wheel's rim a surface still counts as touched.</summary>
    public float Tolerance { get; set; } = 0.15f;
}
