using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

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
