using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>
/// Replicates a <see cref="ChainBody"/>: the owner streams its pose and motion; the others interpolate between the
/// buffered states, or run the newest one forward for up to <see cref="m_ExtrapolationLimit"/> seconds.
/// </summary>
public sealed class NetworkRigidbody : Component, IStateObserver
{
    public double m_InterpolationBackTime = 0.1;
    public double m_ExtrapolationLimit = 0.5;
    public BodyState[] m_BufferedState = new BodyState[TandorFollowerNetwork.Slots];
    public int m_TimestampCount;
    public NetView? netView;
    public ChainBody? body;

    public void SerializeState(StateStream stream)
    {
        var b = body;
        var pos = Transform.Position;
        var velocity = b?.velocity ?? Vector3.Zero;
        var rot = Transform.Rotation;
        var angular = b?.angularVelocity ?? Vector3.Zero;
        stream.Serialize(ref pos);
        stream.Serialize(ref velocity);
        stream.Serialize(ref rot);
        stream.Serialize(ref angular);
        if (stream.IsWriting || !stream.Ok)
        {
            return;
        }

        var state = new BodyState { timestamp = stream.SendTime, pos = pos, velocity = velocity, rot = rot, angularVelocity = angular };
        m_TimestampCount = StateBuffer.Push(m_BufferedState, m_TimestampCount, state, Game.Log);
    }

    /// <summary>Places the body for network time <paramref name="now"/>; false when it was left alone.</summary>
    public bool Apply(double now)
    {
        if (m_TimestampCount == 0)
        {
            return false;
        }

        var t = now - m_InterpolationBackTime;
        var newest = m_BufferedState[0];
        if (newest.timestamp > t)
        {
            var (older, newer, f) = StateBuffer.Bracket(m_BufferedState, m_TimestampCount, t);
            Transform.LocalPosition = Vector3.Lerp(m_BufferedState[older].pos, m_BufferedState[newer].pos, f);
            Transform.LocalRotation = Quaternion.Slerp(m_BufferedState[older].rot, m_BufferedState[newer].rot, f);
            return true;
        }

        var d = t - newest.timestamp;
        if (d >= m_ExtrapolationLimit)
        {
            return false;
        }

        var dt = (float)d;
        Transform.Position = newest.pos + (newest.velocity * dt);
        var speed = newest.angularVelocity.Length();
        var turn = speed > 1e-6f ? Quaternion.CreateFromAxisAngle(newest.angularVelocity / speed, dt * speed) : Quaternion.Identity;
        Transform.Rotation = turn * newest.rot;
        if (body is not null)
        {
            body.velocity = newest.velocity;
            body.angularVelocity = newest.angularVelocity;
        }

        return true;
    }

    protected override void Awake()
    {
        netView ??= GetComponent<NetView>();
        body ??= GetComponent<ChainBody>();
        if (netView is not null)
        {
            netView.Observed = this;
        }
    }

    protected override void LateUpdate()
    {
        if (netView is { IsMine: false } view && view.Layer.PeerType is PeerType.Host or PeerType.Client)
        {
            Apply(view.Layer.Time);
        }
    }
}
