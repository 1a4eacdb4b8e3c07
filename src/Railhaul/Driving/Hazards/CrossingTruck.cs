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
    public Vector3 crossing;

    /// <summary>Along the road, level.</summary>
    public Vector3 road = Vector3.UnitX;

    /// <summary>How far either side of the rails the truck waits.</summary>
    public float reach = 14f;

    public float waitSeconds = 6f;
    public float driveSeconds = 3f;

    /// <summary>Where in its cycle the truck starts, in seconds.</summary>
    public float phase;

    /// <summary>Half the width of road around the rails where the truck is in the train's way.</summary>
    public float dangerHalfWidth = 4f;

    private float _time;

    public float Period => 2f * (waitSeconds + driveSeconds);

    /// <summary>The truck's place along the road at <paramref name="time"/> seconds, from −reach to reach.</summary>
    public float OffsetAt(float time)
    {
        var t = ((time % Period) + Period) % Period;
        if (t < waitSeconds)
        {
            return -reach;
        }

        t -= waitSeconds;
        if (t < driveSeconds)
        {
            return -reach + (2f * reach * t / driveSeconds);
        }

        t -= driveSeconds;
        if (t < waitSeconds)
        {
            return reach;
        }

        t -= waitSeconds;
        return reach - (2f * reach * t / driveSeconds);
    }

    /// <summary>The truck stays off the rails for the next <paramref name="seconds"/>, checked in small steps.</summary>
    public bool ClearFor(float seconds)
    {
        for (var s = 0f; s <= seconds; s += 0.1f)
        {
            if (MathF.Abs(OffsetAt(_time + phase + s)) < dangerHalfWidth)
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
        Transform.Position = crossing + (road * OffsetAt(_time + phase));
        Transform.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, road, Vector3.UnitY));
    }
}
