using System.Numerics;

namespace Railhaul.LeaderChain;

/// <summary>One buffered state of a replicated rigid body.</summary>
public struct BodyState : ITimedState
{
    public double timestamp;
    public Vector3 pos;
    public Vector3 velocity;
    public Quaternion rot;
    public Vector3 angularVelocity;

    public readonly double Time => timestamp;
}
