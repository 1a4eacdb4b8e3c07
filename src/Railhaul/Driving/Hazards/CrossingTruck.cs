using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>
/// A truck at a level crossing: it waits at one side of the line, drives over, waits at the other side and comes
/// back, over and over. Its collider carries the tag "Truck".
/// </summary>
public sealed class CrossingTruck : Component
{
    /// <summary>Where the road crosses the rails.</summary>
    public Vector3 Crossing { get; set; }

    /// <summary>Along the road, level.</summary>
    public Vector3 Road { get; set; } = Vector3.UnitX;

    /// <summary>How far either side of the rails the truck waits.</summary>
    public float Reach { get; set; } = 14f;

    public float WaitSeconds { get; set; } = 6f;
    public float DriveSeconds { get; set; } = 3f;

    /// <summary>Where in its cycle the truck starts, in seconds.</summary>
    public float Phase { get; set; }

    /// <summary>Half the width of road around the rails where the truck is in the train's way.</summary>
    public float DangerHalfWidth { get; set; } = 4f;

    private float _time;

    public float Period => 2f * (WaitSeconds + DriveSeconds);

    /// <summary>The truck's place along the road at <paramref name="time"/> seconds, from −reach to reach.</summary>
    public float OffsetAt(float time)
    {
        var t = ((time % Period) + Period) % Period;
        if (t < WaitSeconds)
        {
            return -Reach;
        }

        t -= WaitSeconds;
        if (t < DriveSeconds)
        {
            return -Reach + (2f * Reach * t / DriveSeconds);
        }

        t -= DriveSeconds;
        if (t < WaitSeconds)
        {
            return Reach;
        }

        t -= WaitSeconds;
        return Reach - (2f * Reach * t / DriveSeconds);
    }

    /// <summary>The truck stays off the rails for the next <paramref name="seconds"/>, checked in small steps.</summary>
    public bool ClearFor(float seconds)
    {
        for (var s = 0f; s <= seconds; s += 0.1f)
        {
            if (MathF.Abs(OffsetAt(_time + Phase + s)) < DangerHalfWidth)
            {
                return false;
            }
        }

        return true;
    }

    protected override void Start() => Place();

    protected override void FixedUpdate()
    {
        _time += Game.Clock.DeltaTime;
        Place();
    }

    private void Place()
    {
        Transform.Position = Crossing + (Road * OffsetAt(_time + Phase));
        Transform.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, Road, Vector3.UnitY));
    }
}
