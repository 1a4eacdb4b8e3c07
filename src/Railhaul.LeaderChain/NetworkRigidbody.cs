using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>
/// Replicates a <see cref="ChainBody"/>: the owner streams its pose and motion; the others interpolate between the
/// buffered states, or run the newest one forward for up to <see cref="M_ExtrapolationLimit"/> seconds.
/// </summary>
public sealed class NetworkRigidbody : Component, IStateObserver
{
    public double M_InterpolationBackTime { get; set; } = 0.1;
    public double M_ExtrapolationLimit { get; set; } = 0.5;
    public BodyState[] M_BufferedState { get; set; } = new BodyState[TandorFollowerNetwork.Slots];
    public int M_TimestampCount { get; set; }
    public NetView? NetView { get; set; }
    public ChainBody? Body { get; set; }

    /// <summary>Where the stream last put the body (null before its first state): what its owner says, whatever moved it since.</summary>
    public Vector3? Streamed { get; private set; }

    /// <summary>Speeds travel as 16-bit fractions of this, in metres a second: far past anything a leader drives, at about 2 mm/s.</summary>
    public const float SpeedBound = 64f;

    /// <summary>Turn rates travel as 16-bit fractions of this, in radians a second.</summary>
    public const float TurnRateBound = 32f;

    private const byte UprightFlag = 1;

    /// <summary>
    /// A flags byte, the position and velocity packed within their bounds, and, while the body stands upright and
    /// turns only about y (as a leader does), its yaw and turn rate alone; else the whole rotation and spin.
    /// </summary>
    public void SerializeState(StateStream stream)
    {
        var b = Body;
        var pos = Transform.Position;
        var velocity = b?.Velocity ?? Vector3.Zero;
        var rot = Transform.Rotation;
        var angular = b?.AngularVelocity ?? Vector3.Zero;
        var upright = MathF.Abs(rot.X) < 1e-5f && MathF.Abs(rot.Z) < 1e-5f && angular.X == 0f && angular.Z == 0f;
        var flags = upright ? UprightFlag : (byte)0;
        stream.Serialize(ref flags);
        stream.SerializeBounded(ref pos, TandorFollowerNetwork.PositionBound);
        stream.SerializeBounded(ref velocity, SpeedBound);
        if ((flags & UprightFlag) != 0)
        {
            var yaw = MathF.IEEERemainder(2f * MathF.Atan2(rot.Y, rot.W), MathF.Tau);
            var turn = angular.Y;
            stream.SerializeBounded(ref yaw, MathF.PI);
            stream.SerializeBounded(ref turn, TurnRateBound);
            rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            angular = new Vector3(0f, turn, 0f);
        }
        else
        {
            stream.Serialize(ref rot);
            stream.SerializeBounded(ref angular, TurnRateBound);
        }

        if (stream.IsWriting || !stream.Ok)
        {
            return;
        }

        var state = new BodyState { timestamp = stream.SendTime, pos = pos, velocity = velocity, rot = rot, angularVelocity = angular };
        M_TimestampCount = StateBuffer.Push(M_BufferedState, M_TimestampCount, state, Game.Log);
    }

    /// <summary>Forgets every buffered state: the next session's clock starts over.</summary>
    public void ClearStates()
    {
        Array.Clear(M_BufferedState);
        M_TimestampCount = 0;
        Streamed = null;
    }

    /// <summary>Places the body for network time <paramref name="now"/>; false when it was left alone.</summary>
    public bool Apply(double now)
    {
        if (M_TimestampCount == 0)
        {
            return false;
        }

        var t = now - M_InterpolationBackTime;
        var newest = M_BufferedState[0];
        if (newest.timestamp > t)
        {
            var (older, newer, f) = StateBuffer.Bracket(M_BufferedState, M_TimestampCount, t);
            Transform.LocalPosition = Vector3.Lerp(M_BufferedState[older].pos, M_BufferedState[newer].pos, f);
            Transform.LocalRotation = Quaternion.Slerp(M_BufferedState[older].rot, M_BufferedState[newer].rot, f);
            Streamed = Transform.Position;
            return true;
        }

        var d = t - newest.timestamp;
        if (d >= M_ExtrapolationLimit)
        {
            return false;
        }

        var dt = (float)d;
        Transform.Position = newest.pos + (newest.velocity * dt);
        Streamed = Transform.Position;
        var speed = newest.angularVelocity.Length();
        var turn = speed > 1e-6f ? Quaternion.CreateFromAxisAngle(newest.angularVelocity / speed, dt * speed) : Quaternion.Identity;
        Transform.Rotation = turn * newest.rot;
        if (Body is not null)
        {
            Body.Velocity = newest.velocity;
            Body.AngularVelocity = newest.angularVelocity;
        }

        return true;
    }

    protected override void Awake()
    {
        NetView ??= GetComponent<NetView>();
        Body ??= GetComponent<ChainBody>();
        if (NetView is not null)
        {
            NetView.Observed = this;
        }
    }

    protected override void LateUpdate()
    {
        if (NetView is { IsMine: false } view && view.Layer.PeerType is PeerType.Host or PeerType.Client)
        {
            Apply(view.Layer.Time);
        }
    }
}
