using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Physics;
using Railhaul.Platform.Services;

namespace Railhaul.LeaderChain;

/// <summary>A buffered state that knows when its owner wrote it.</summary>
public interface ITimedState
{
    double Time { get; }
}

/// <summary>One buffered pose of a streamed object, stamped with the time its owner wrote it.</summary>
public struct State : ITimedState
{
    public double timestamp;
    public Vector3 pos;
    public Quaternion rot;

    public readonly double Time => timestamp;
}

/// <summary>The buffer both streamed kinds keep: newest in slot 0, twenty slots, read back between two slots.</summary>
public static class StateBuffer
{
    /// <summary>Puts a state in slot 0, moving the others back one (the oldest drops out); returns the new count.</summary>
    public static int Push<T>(T[] buffer, int count, T state, IDebugLog log)
        where T : struct, ITimedState
    {
        Array.Copy(buffer, 0, buffer, 1, buffer.Length - 1);
        buffer[0] = state;
        count = Math.Min(count + 1, buffer.Length);
        for (var k = 0; k < count - 1; k++)
        {
            if (buffer[k].Time < buffer[k + 1].Time)
            {
                log.Log("State inconsistent");
            }
        }

        return count;
    }

    /// <summary>
    /// For a time <paramref name="t"/> older than slot 0: the first slot not newer than t (or the oldest), its newer
    /// neighbour, and how far between them t lies (0 when they are under 0.1 ms apart).
    /// </summary>
    public static (int Older, int Newer, float Fraction) Bracket<T>(T[] buffer, int count, double t)
        where T : struct, ITimedState
    {
        var i = 0;
        while (i < count - 1 && buffer[i].Time > t)
        {
            i++;
        }

        var newer = Math.Max(i - 1, 0);
        var span = buffer[newer].Time - buffer[i].Time;
        return (i, newer, span > 0.0001 ? (float)((t - buffer[i].Time) / span) : 0f);
    }
}

/// <summary>
/// A networked follower. The host moves it and streams its state; clients show it between the buffered states,
/// <see cref="interpolationBackTime"/> behind the session's clock.
/// </summary>
public sealed class TandorFollowerNetwork : Component, IStateObserver
{
    public const int Slots = 20;

    public int followerID;
    public PeerId currentNetworkPlayer = PeerId.Host;
    public bool bonded;
    public float bondHealth = 100f;
    public int currentOwnedTeam = -1;
    public float collideWithUserTimer;
    public Vector3 nextPosition;
    public Quaternion nextRotation = Quaternion.Identity;
    public GameObject? bondLink;
    public WorldLabel? Hp;
    public double interpolationBackTime = 0.1;
    public State[] m_BufferedState = new State[Slots];
    public int m_TimestampCount;
    public NetView? netView;

    public void SerializeState(StateStream stream)
    {
        var id = followerID;
        var owner = currentNetworkPlayer;
        var isBonded = bonded;
        var health = bondHealth;
        var team = currentOwnedTeam;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        stream.Serialize(ref id);
        stream.Serialize(ref owner);
        stream.Serialize(ref isBonded);
        stream.Serialize(ref health);
        stream.Serialize(ref team);
        stream.Serialize(ref pos);
        stream.Serialize(ref rot);
        if (stream.IsWriting || !stream.Ok)
        {
            return;
        }

        (followerID, currentNetworkPlayer, bonded, bondHealth, currentOwnedTeam) = (id, owner, isBonded, health, team);
        Push(stream.SendTime, pos, rot);
    }

    /// <summary>Stores a state in slot 0, shifting the older ones back, and reports any pair that arrived out of order.</summary>
    public void Push(double time, Vector3 pos, Quaternion rot) =>
        m_TimestampCount = StateBuffer.Push(m_BufferedState, m_TimestampCount, new State { timestamp = time, pos = pos, rot = rot }, Game.Log);

    /// <summary>The pose to show at network time <paramref name="now"/>; false before the first state arrived.</summary>
    public bool Sample(double now, out Vector3 pos, out Quaternion rot) =>
        Interpolate(m_BufferedState, m_TimestampCount, now - interpolationBackTime, out pos, out rot);

    /// <summary>
    /// Interpolates a buffer (newest first) at time <paramref name="t"/>: slot 0 when it is not newer than t, else
    /// between the first slot not newer than t (or the oldest) and its newer neighbour.
    /// </summary>
    public static bool Interpolate(State[] buffer, int count, double t, out Vector3 pos, out Quaternion rot)
    {
        pos = default;
        rot = Quaternion.Identity;
        if (count <= 0)
        {
            return false;
        }

        if (buffer[0].timestamp <= t)
        {
            pos = buffer[0].pos;
            rot = buffer[0].rot;
            return true;
        }

        var (older, newer, f) = StateBuffer.Bracket(buffer, count, t);
        pos = Vector3.Lerp(buffer[older].pos, buffer[newer].pos, f);
        rot = Quaternion.Slerp(buffer[older].rot, buffer[newer].rot, f);
        return true;
    }

    protected override void Awake()
    {
        netView ??= GetComponent<NetView>();
        if (netView is not null)
        {
            netView.Observed = this;
        }
    }

    protected override void Start()
    {
        GameObject.Tag = "Follower";
        m_BufferedState = new State[Slots];
        m_TimestampCount = 0;
        if (GetComponent<ChainBody>() is { } body)
        {
            body.freezeRotation = true;
        }

        nextPosition = Transform.Position;
        nextRotation = Transform.Rotation;
    }

    protected override void LateUpdate()
    {
        var layer = netView?.Layer;
        if (layer is { IsClient: true })
        {
            if (GetComponent<ChainBody>() is { } body)
            {
                body.isKinematic = true;
            }

            // Until the first state arrives the follower stays where the scene put it.
            if (Sample(layer.Time, out var pos, out var rot))
            {
                Transform.Position = pos;
                Transform.Rotation = rot;
            }
        }

        if (bondLink is not null && bondLink.ActiveSelf != bonded)
        {
            bondLink.SetActive(bonded);
        }

        if (Hp is not null)
        {
            Hp.text = bonded ? bondHealth.ToString("0", CultureInfo.InvariantCulture) : string.Empty;
        }
    }
}

/// <summary>Damages the bond of any follower that runs into it; only the host decides.</summary>
public sealed class TandorBreakingForceNetwork : Component
{
    public float force = 50f;
    public NetworkGameManager? gameManager;

    protected override void Start() => gameManager ??= Game.FindComponent<NetworkGameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Follower" || gameManager?.netView is not { Layer.IsHost: true } || other.GameObject.GetComponent<TandorFollowerNetwork>() is not { } f)
        {
            return;
        }

        gameManager.RequestingDamageBond(f.followerID, f.currentNetworkPlayer, (int)force);
    }
}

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
