using System.Numerics;

namespace Railhaul.LeaderChain;

/// <summary>One buffered pose of a streamed object, stamped with the time its owner wrote it.</summary>
public struct State : ITimedState
{
    public double timestamp;
    public Vector3 pos;
    public Quaternion rot;

    public readonly double Time => timestamp;
}
