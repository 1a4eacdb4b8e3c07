using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Physics;

namespace Railhaul.LeaderChain;

/// <summary>
/// A networked leader. The host binds it to a player; on that player's peer it moves under the player's hands,
/// works out where each follower of its chain should be and asks the host for bonds and breaks.
/// </summary>
public sealed class TandorLeaderNetwork : Component
{
    /// <summary>Logged when this peer's player is given the leader: the match is on for them.</summary>
    public const string LeadingLine = "Leading as ";

    public bool Initialized { get; set; }
    public int MaxFollowers { get; set; } = 50;
    public List<TandorFollowerNetwork> Followers { get; set; } = new();
    public Vector3 MoveDirection { get; set; }
    public float MoveSpeed { get; set; } = 10f;
    public float TurnSpeed { get; set; } = 1.2f;

    /// <summary>How fast the turn follows the keys, in full swings a second: a tap no longer jerks the leader round.</summary>
    public float TurnEase { get; set; } = 5f;
    public float HDirection { get; set; }
    public float VDirection { get; set; }
    public Transform? LastFollower { get; set; }
    public Transform? MyTransform { get; set; }
    public Transform? Indicator { get; set; }
    public float IndicatorOffset { get; set; } = 0.5f;
    public float BondDistance { get; set; } = 2f;
    public Vector3 WantedPosition { get; set; }
    public Quaternion WantedRotation { get; set; } = Quaternion.Identity;
    public PeerId CurrentNetworkPlayer { get; set; } = PeerId.Host;
    public NetworkGameManager? GameManager { get; set; }
    public NetView? NetView { get; set; }

    /// <summary>The peer's follow camera, pointed at this leader when it becomes the player's own.</summary>
    public TandorCameraNetwork? FollowCamera { get; set; }

    /// <summary>Steering comes from <see cref="AutoH"/> and <see cref="AutoV"/> instead of the input axes (the bot's hands).</summary>
    public bool Autopilot { get; set; }

    public float AutoH { get; set; }
    public float AutoV { get; set; }

    /// <summary>Where the scene put the leader; it starts every match and every session there.</summary>
    public Vector3 HomePosition { get; private set; }
    public Quaternion HomeRotation { get; private set; } = Quaternion.Identity;

    private string _homeName = string.Empty;

    public Transform ReturnLast() => Followers.Count > 0 ? Followers[^1].Transform : Transform;

    public ViewId GetViewID() => GameObject.GetComponentInChildren<NetView>()?.ViewId ?? ViewId.Unassigned;

    public void Initialize(UserClass user) => NetView!.Rpc("InitializeNet", NetTarget.AllBuffered, user.Name, user.NetPlr, user.NetID);

    public void DeInitialize(ViewId netID)
    {
        if (NetView!.Layer.IsHost)
        {
            NetView.Rpc("DeInitializeNet", NetTarget.AllBuffered, netID);
        }
        else
        {
            DeInitializeNet(netID);
        }
    }

    public void InitializeNet(string name, PeerId netPlayer, ViewId netId)
    {
        var view = NetView!;
        view.ViewId = netId;
        if (GetComponent<ChainBody>() is { } body)
        {
            body.FreezeRotation = true;
        }

        CurrentNetworkPlayer = netPlayer;
        GameObject.Name = name.Length > NetworkController.MaxNameLength ? name[..NetworkController.MaxNameLength] : name;
        Followers.Clear();
        if (view.IsMine)
        {
            Game.Log.Log(LeadingLine + GameObject.Name);
            GameObject.Tag = "Player";
            Initialized = true;
            GoHome();
            if (FollowCamera is not null)
            {
                FollowCamera.Target = Transform;
            }

        }
        else
        {
            GameObject.Tag = "Remote";
            Initialized = false;
        }
    }

    public void DeInitializeNet(ViewId netID)
    {
        Initialized = false;
        NetView!.ViewId = netID;
        Followers.Clear();
    }

    /// <summary>Back to the scene's own state: unbound, no chain, at home, and known by the scene's view id.</summary>
    public void ResetForSession()
    {
        Initialized = false;
        Autopilot = false;
        CurrentNetworkPlayer = PeerId.Host;
        Followers.Clear();
        HDirection = 0f;
        VDirection = 0f;
        NetView!.ViewId = ViewId.Scene(NetView.Address);
        GameObject.Name = _homeName;
        GameObject.Tag = "Untagged";
        GoHome();
        GetComponent<NetworkRigidbody>()?.ClearStates();
    }

    public void BondRequestRespose(int followerID, PeerId player)
    {
        Game.Log.Log("Bond Request Response : " + followerID.ToString(CultureInfo.InvariantCulture));
        if (player != NetView!.Layer.Me || GameManager?.GetFollower(followerID) is not { } follower)
        {
            return;
        }

        Game.Log.Log(GameManager.Name + " : " + follower.Name);
        AppendFollower(follower);
    }

    /// <summary>Puts a follower at the end of the chain; the host keeps a copy of every player's chain this way, in the order the player's peer keeps it.</summary>
    public void AppendFollower(TandorFollowerNetwork follower)
    {
        if (!Followers.Contains(follower) && Followers.Count < MaxFollowers)
        {
            Followers.Add(follower);
        }
    }

    public void BondRemoveCommand(int followerID, PeerId player)
    {
        Game.Log.Log("Bond Remove Command : " + followerID.ToString(CultureInfo.InvariantCulture));
        if (player == NetView!.Layer.Me)
        {
            RemoveFollower(followerID);
        }
    }

    /// <summary>
    /// Takes a broken follower out of the chain, searching from the end, the first one included; with
    /// "[Follower break with Parent]" it stays, and the chain's walk stops at it, leaving the rest behind.
    /// </summary>
    public void RemoveFollower(int followerID)
    {
        if (GameManager?.GameFields.FollowersBreakWithParent == true)
        {
            return;
        }

        for (var i = Followers.Count - 1; i >= 0; i--)
        {
            if (Followers[i].FollowerID == followerID)
            {
                Followers.RemoveAt(i);
                return;
            }
        }
    }

    public void UpdateScoreCommand(ViewId userID, int score)
    {
        if (GameManager?.NetworkController?.GetUser(userID) is { } user)
        {
            user.Score = score;
        }
    }

    public void Controller()
    {
        var input = Game.Input;
        var dt = Game.Clock.DeltaTime;
        var steer = Autopilot ? AutoH : input.GetAxis("Horizontal");
        HDirection = ChainMath.EaseTurn(HDirection, steer, TurnEase, dt);
        VDirection = Autopilot ? AutoV : input.GetAxis("Vertical");
        MoveDirection = Transform.Forward * (VDirection * dt * MoveSpeed);
        var before = Transform.Position;
        Transform.Position = Arena.IsLost(before + MoveDirection) ? HomePosition : Arena.Hold(before + MoveDirection);
        MoveDirection = Transform.Position - before;
        Transform.Rotate(new Vector3(0f, dt * HDirection * 100f * TurnSpeed, 0f));
        if (GetComponent<ChainBody>() is { } body && dt > 0f)
        {
            body.Velocity = MoveDirection / dt;
            body.AngularVelocity = new Vector3(0f, HDirection * 100f * TurnSpeed * MathUtil.Deg2Rad, 0f);
        }
    }

    protected override void Awake()
    {
        NetView ??= GetComponent<NetView>();
        var v = NetView!;
        v.On<string, PeerId, ViewId>("InitializeNet", InitializeNet, CallRules.FromHost | CallRules.KeepLatest);
        v.On<ViewId>("DeInitializeNet", DeInitializeNet, CallRules.FromHost | CallRules.KeepLatest);
        v.On<int, PeerId>("BondRequestRespose", BondRequestRespose, CallRules.FromHost);
        v.On<int, PeerId>("BondRemoveCommand", BondRemoveCommand, CallRules.FromHost);
        v.On<ViewId, int>("UpdateScoreCommand", UpdateScoreCommand, CallRules.FromHost);
    }

    protected override void Start()
    {
        MyTransform = Transform;
        HomePosition = Transform.Position;
        HomeRotation = Transform.Rotation;
        _homeName = GameObject.Name;
        GameManager ??= Game.FindComponent<NetworkGameManager>();
        FollowCamera ??= Game.FindComponent<TandorCameraNetwork>();
    }

    protected override void Update()
    {
        var view = NetView!;
        var layer = view.Layer;
        if (CurrentNetworkPlayer != layer.Me || !view.IsMine || !Initialized)
        {
            // Every chain is walked on the host, from its own view of the leader: a client sends no follower's pose.
            if (layer.IsHost && Followers.Count > 0)
            {
                SteerChain();
            }

            return;
        }

        Controller();
        LastFollower = ReturnLast();
        if (Indicator is not null)
        {
            Indicator.Position = LastFollower.Position + new Vector3(0f, IndicatorOffset, 0f);
            Indicator.Rotation = Transform.Rotation;
        }

        if (layer.IsHost)
        {
            SteerChain();
        }
    }

    /// <summary>
    /// On the host: each follower of the chain, from the first, is aimed <see cref="BondDistance"/> behind the one in
    /// front, until one that is no longer bonded to this leader's player.
    /// </summary>
    public void SteerChain()
    {
        for (var i = 0; i < Followers.Count; i++)
        {
            var follower = Followers[i];
            if (!follower.Bonded || follower.CurrentNetworkPlayer != CurrentNetworkPlayer)
            {
                break;
            }

            var front = i == 0 ? Transform : Followers[i - 1].Transform;
            WantedPosition = front.TransformPoint(new Vector3(0f, 0f, -BondDistance));
            WantedRotation = ChainMath.Look(front.Position - follower.Transform.Position, front.Up);
            GameManager?.UpdateFollowerPosition(follower.FollowerID, CurrentNetworkPlayer, WantedPosition, WantedRotation);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var view = NetView!;
        if (other.Tag != "Follower" || !view.IsMine || !Initialized || GameManager is null || other.GameObject.GetComponent<TandorFollowerNetwork>() is not { } follower)
        {
            return;
        }

        var fields = GameManager.GameFields;
        var me = view.Layer.Me;
        if (Followers.Contains(follower))
        {
            if (fields.BreakOwnBonds)
            {
                RequestBreak(follower);
            }
        }
        else if (!follower.Bonded)
        {
            if (Followers.Count < MaxFollowers)
            {
                if (view.Layer.IsHost)
                {
                    GameManager.ClaimBond(follower.FollowerID, me);
                }
                else
                {
                    GameManager.NetView?.Rpc("RequestingNewBond", NetTarget.Host, follower.FollowerID, me);
                }
            }
        }
        else if (GameManager.MayBreak(me, follower.CurrentNetworkPlayer))
        {
            // The breaker's own team against the owner's, as the host judges it: comparing the follower's team with its
            // owner's would always find them equal and leave "[Break Enemy Bonds]" without effect.
            RequestBreak(follower);
        }
    }

    private void GoHome()
    {
        Transform.Position = HomePosition;
        Transform.Rotation = HomeRotation;
        if (GetComponent<ChainBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private void RequestBreak(TandorFollowerNetwork follower)
    {
        if (NetView!.Layer.IsHost)
        {
            GameManager!.ClaimBreak(follower.FollowerID, follower.CurrentNetworkPlayer, NetView.Layer.Me);
        }
        else
        {
            GameManager!.NetView?.Rpc("RequestingBreakBond", NetTarget.Host, follower.FollowerID, follower.CurrentNetworkPlayer);
        }
    }
}
