using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>
/// A networked follower. The host moves it and streams its state; clients show it between the buffered states,
/// <see cref="InterpolationBackTime"/> behind the session's clock.
/// </summary>
public sealed class TandorFollowerNetwork : Component, IStateObserver
{
    public const int Slots = 20;

    public int FollowerID { get; set; }
    public PeerId CurrentNetworkPlayer { get; set; } = PeerId.Host;
    // The link and the label change with the values they show, not every frame: the host keeps hundreds of
    // followers, and a pass over each of them a frame only to find nothing changed costs more than the rest.
    public bool Bonded
    {
        get => _bonded;
        set
        {
            _bonded = value;
            ShowLink();
        }
    }

    public float BondHealth
    {
        get => _bondHealth;
        set
        {
            _bondHealth = value;
            ShowHealth();
        }
    }

    public int CurrentOwnedTeam { get; set; } = -1;
    public float CollideWithUserTimer { get; set; }
    public Vector3 NextPosition { get; set; }
    public Quaternion NextRotation { get; set; } = Quaternion.Identity;
    public GameObject? BondLink
    {
        get => _bondLink;
        set
        {
            _bondLink = value;
            ShowLink();
        }
    }

    public WorldLabel? Hp
    {
        get => _hp;
        set
        {
            _hp = value;
            _hpShown = int.MinValue;
            ShowHealth();
        }
    }

    public double InterpolationBackTime { get; set; } = 0.1;
    public State[] M_BufferedState { get; set; } = new State[Slots];
    public int M_TimestampCount { get; set; }
    public NetView? NetView { get; set; }

    /// <summary>Where the scene put the follower; it goes back there when lost off the field and between sessions.</summary>
    public Vector3 HomePosition { get; private set; }

    private int _hpShown = int.MinValue;
    private bool _bonded;
    private float _bondHealth = 100f;
    private GameObject? _bondLink;
    private WorldLabel? _hp;

    /// <summary>Positions travel as 16-bit fractions of this: past the lost-body line, so every kept pose fits, at about 2 mm.</summary>
    public const float PositionBound = 64f;

    /// <summary>Bond health travels as a 16-bit fraction of this (it may dip below zero before the break).</summary>
    public const float HealthBound = 128f;

    private const byte BondedFlag = 1, YawOnlyFlag = 2, FullHealthFlag = 4, HomeHeightFlag = 8, TeamShift = 4, TeamFollows = 15;

    /// <summary>
    /// Flags and team in one byte, the owner, the health unless full, the position (its height only when off the
    /// height the scene gave it), and the rotation as a yaw alone when the follower only turns about y (as the chain turns it). The id is not sent: every peer numbers its followers alike.
    /// </summary>
    public void SerializeState(StateStream stream)
    {
        var owner = CurrentNetworkPlayer;
        var health = BondHealth;
        var team = CurrentOwnedTeam;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var yawOnly = MathF.Abs(rot.X) < 1e-5f && MathF.Abs(rot.Z) < 1e-5f;
        var teamCode = team is >= -1 and < TeamFollows - 1 ? team + 1 : TeamFollows;
        var atHomeHeight = MathF.Abs(pos.Y - HomePosition.Y) < PositionBound / 65534f;
        var flags = (byte)((Bonded ? BondedFlag : 0) | (yawOnly ? YawOnlyFlag : 0) | (health == 100f ? FullHealthFlag : 0)
            | (atHomeHeight ? HomeHeightFlag : 0) | (teamCode << TeamShift));
        stream.Serialize(ref flags);
        stream.Serialize(ref owner);
        teamCode = flags >> TeamShift;
        if (teamCode == TeamFollows)
        {
            stream.Serialize(ref team);
        }
        else
        {
            team = teamCode - 1;
        }

        if ((flags & FullHealthFlag) == 0)
        {
            stream.SerializeBounded(ref health, HealthBound);
        }
        else
        {
            health = 100f;
        }

        var (x, y, z) = (pos.X, pos.Y, pos.Z);
        stream.SerializeBounded(ref x, PositionBound);
        if ((flags & HomeHeightFlag) == 0)
        {
            stream.SerializeBounded(ref y, PositionBound);
        }
        else
        {
            y = HomePosition.Y;
        }

        stream.SerializeBounded(ref z, PositionBound);
        pos = new Vector3(x, y, z);
        if ((flags & YawOnlyFlag) != 0)
        {
            var yaw = 2f * MathF.Atan2(rot.Y, rot.W);
            yaw = MathF.IEEERemainder(yaw, MathF.Tau);
            stream.SerializeBounded(ref yaw, MathF.PI);
            rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }
        else
        {
            stream.Serialize(ref rot);
        }

        if (stream.IsWriting || !stream.Ok)
        {
            return;
        }

        (CurrentNetworkPlayer, Bonded, BondHealth, CurrentOwnedTeam) = (owner, (flags & BondedFlag) != 0, health, team);
        Push(stream.SendTime, pos, rot);
    }

    /// <summary>Stores a state in slot 0, shifting the older ones back, and reports any pair that arrived out of order.</summary>
    public void Push(double time, Vector3 pos, Quaternion rot) =>
        M_TimestampCount = StateBuffer.Push(M_BufferedState, M_TimestampCount, new State { timestamp = time, pos = pos, rot = rot }, Game.Log);

    /// <summary>The pose to show at network time <paramref name="now"/>; false before the first state arrived.</summary>
    public bool Sample(double now, out Vector3 pos, out Quaternion rot) =>
        Interpolate(M_BufferedState, M_TimestampCount, now - InterpolationBackTime, out pos, out rot);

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

    /// <summary>Free, owned by the host and at home, with nothing buffered: how the scene made it.</summary>
    public void ResetForSession()
    {
        Release();
        CollideWithUserTimer = 0f;
        M_BufferedState = new State[Slots];
        M_TimestampCount = 0;
        SendHome();
    }

    /// <summary>Frees the follower from its bond and owner where it stands.</summary>
    public void Release()
    {
        Bonded = false;
        BondHealth = 100f;
        CurrentNetworkPlayer = PeerId.Host;
        CurrentOwnedTeam = -1;
        NextPosition = Transform.Position;
        NextRotation = Transform.Rotation;
    }

    public void SendHome()
    {
        Transform.Position = HomePosition;
        NextPosition = HomePosition;
        if (GetComponent<ChainBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
        }
    }

    protected override void Awake()
    {
        HomePosition = Transform.Position;
        NetView ??= GetComponent<NetView>();
        if (NetView is not null)
        {
            NetView.Observed = this;
        }
    }

    protected override void Start()
    {
        GameObject.Tag = "Follower";
        M_BufferedState = new State[Slots];
        M_TimestampCount = 0;
        if (GetComponent<ChainBody>() is { } body)
        {
            body.FreezeRotation = true;
        }

        NextPosition = Transform.Position;
        NextRotation = Transform.Rotation;
    }

    protected override void LateUpdate()
    {
        var layer = NetView?.Layer;
        if (layer is { IsClient: true })
        {
            if (GetComponent<ChainBody>() is { } body)
            {
                body.IsKinematic = true;
            }

            // Until the first state arrives the follower stays where the scene put it.
            if (Sample(layer.Time, out var pos, out var rot))
            {
                Transform.Position = pos;
                Transform.Rotation = rot;
            }
        }

    }

    private void ShowLink()
    {
        if (_bondLink is not null && _bondLink.ActiveSelf != _bonded)
        {
            _bondLink.SetActive(_bonded);
        }
    }

    // Written only when the whole number shown changes: the stream sets the health with every state.
    private void ShowHealth()
    {
        var shown = (int)MathF.Round(_bondHealth, MidpointRounding.AwayFromZero);
        if (_hp is not null && shown != _hpShown)
        {
            _hpShown = shown;
            _hp.Text = _bondHealth.ToString("0", CultureInfo.InvariantCulture);
        }
    }
}
