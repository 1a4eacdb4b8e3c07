using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;

namespace Railhaul.Platform.Tests.Networking;

/// <summary>A point packed into 16 bits an axis, the way moving bodies travel.</summary>
public sealed class Glider : Component, IStateObserver
{
    public const float Bound = 64f;

    public Vector3 Where;

    public void SerializeState(StateStream stream)
    {
        var where = Where;
        stream.SerializeBounded(ref where, Bound);
        if (stream.IsReading && stream.Ok)
        {
            Where = where;
        }
    }
}
