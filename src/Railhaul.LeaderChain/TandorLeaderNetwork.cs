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
    public bool initialized;
    public int maxFollowers = 50;
    public List<TandorFollowerNetwork> followers = new();
    public Vector3 moveDirection;
    public float moveSpeed = 10f;
    public float turnSpeed = 2.5f;
    public float hDirection;
    public float vDirection;
    public Transform? lastFollower;
    public Transform? myTransform;
    public Transform? indicator;
    public float indicatorOffset = 0.5f;
    public float bondDistance = 2f;
    public Vector3 wantedPosition;
    public Quaternion wantedRotation = Quaternion.Identity;
    public PeerId currentNetworkPlayer = PeerId.Host;
    public NetworkGameManager? gameManager;
    public NetView? netView;

    /// <summary>The peer's follow camera, pointed at this leader when it becomes the player's own.</summary>
    public TandorCameraNetwork? followCamera;

    /// <summary>Steering comes from <see cref="autoH"/> and <see cref="autoV"/> instead of the input axes (the bot's hands).</summary>
    public bool autopilot;
    public float autoH;
    public float autoV;

    public Transform ReturnLast() => followers.Count > 0 ? followers[^1].Transform : Transform;

    public ViewId GetViewID() => GameObject.GetComponentInChildren<NetView>()?.ViewId ?? ViewId.Unassigned;

    public void Initialize(UserClass user) => netView!.Rpc("InitializeNet", NetTarget.AllBuffered, user.name, user.netPlr, user.netID);

    public void DeInitialize(ViewId netID)
    {
        if (netView!.Layer.IsHost)
        {
            netView.Rpc("DeInitializeNet", NetTarget.AllBuffered, netID);
        }
        else
        {
            DeInitializeNet(netID);
        }
    }

    public void InitializeNet(string name, PeerId netPlayer, ViewId netId)
    {
        var view = netView!;
        view.ViewId = netId;
        if (GetComponent<ChainBody>() is { } body)
        {
            body.freezeRotation = true;
        }

        currentNetworkPlayer = netPlayer;
        GameObject.Name = name.Length > NetworkController.MaxNameLength ? name[..NetworkController.MaxNameLength] : name;
        followers.Clear();
        if (view.IsMine)
        {
            GameObject.Tag = "Player";
            initialized = true;
            if (followCamera is not null)
            {
                followCamera.target = Transform;
            }

        }
        else
        {
            GameObject.Tag = "Remote";
            initialized = false;
        }
    }

    public void DeInitializeNet(ViewId netID)
    {
        initialized = false;
        netView!.ViewId = netID;
        followers.Clear();
    }

    public void BondRequestRespose(int followerID, PeerId player)
    {
        Game.Log.Log("Bond Request Response : " + followerID.ToString(CultureInfo.InvariantCulture));
        if (player != netView!.Layer.Me || gameManager?.GetFollower(followerID) is not { } follower)
        {
            return;
        }

        Game.Log.Log(gameManager.Name + " : " + follower.Name);
        if (!followers.Contains(follower) && followers.Count < maxFollowers)
        {
            followers.Add(follower);
        }
    }

    public void BondRemoveCommand(int followerID, PeerId player)
    {
        Game.Log.Log("Bond Remove Command : " + followerID.ToString(CultureInfo.InvariantCulture));
        if (player != netView!.Layer.Me || gameManager?.gameFields.followersBreakWithParent == true)
        {
            return;
        }

        for (var i = followers.Count - 1; i >= 0; i--)
        {
            if (followers[i].followerID == followerID)
            {
                followers.RemoveAt(i);
                return;
            }
        }
    }

    public void UpdateScoreCommand(ViewId userID, int score)
    {
        if (gameManager?.networkController?.GetUser(userID) is { } user)
        {
            user.score = score;
        }
    }

    public void Controller()
    {
        var input = Game.Input;
        hDirection = autopilot ? autoH : input.GetAxis("Horizontal");
        vDirection = autopilot ? autoV : input.GetAxis("Vertical");
        var dt = Game.Clock.DeltaTime;
        moveDirection = Transform.Forward * (vDirection * dt * moveSpeed);
        Transform.Position += moveDirection;
        Transform.Rotate(new Vector3(0f, dt * hDirection * 100f * turnSpeed, 0f));
        if (GetComponent<ChainBody>() is { } body && dt > 0f)
        {
            body.velocity = moveDirection / dt;
            body.angularVelocity = new Vector3(0f, hDirection * 100f * turnSpeed * MathUtil.Deg2Rad, 0f);
        }
    }

    protected override void Awake()
    {
        netView ??= GetComponent<NetView>();
        var v = netView!;
        v.On<string, PeerId, ViewId>("InitializeNet", InitializeNet, CallRules.FromHost);
        v.On<ViewId>("DeInitializeNet", DeInitializeNet, CallRules.FromHost);
        v.On<int, PeerId>("BondRequestRespose", BondRequestRespose, CallRules.FromHost);
        v.On<int, PeerId>("BondRemoveCommand", BondRemoveCommand, CallRules.FromHost);
        v.On<ViewId, int>("UpdateScoreCommand", UpdateScoreCommand, CallRules.FromHost);
    }

    protected override void Start()
    {
        myTransform = Transform;
        gameManager ??= Game.FindComponent<NetworkGameManager>();
        followCamera ??= Game.FindComponent<TandorCameraNetwork>();
    }

    protected override void Update()
    {
        var view = netView!;
        var layer = view.Layer;
        if (currentNetworkPlayer != layer.Me || !view.IsMine || !initialized)
        {
            return;
        }

        Controller();
        lastFollower = ReturnLast();
        if (indicator is not null)
        {
            indicator.Position = lastFollower.Position + new Vector3(0f, indicatorOffset, 0f);
            indicator.Rotation = Transform.Rotation;
        }

        for (var i = 0; i < followers.Count; i++)
        {
            var follower = followers[i];
            if (!follower.bonded || follower.currentNetworkPlayer != layer.Me)
            {
                break;
            }

            var front = i == 0 ? Transform : followers[i - 1].Transform;
            wantedPosition = front.TransformPoint(new Vector3(0f, 0f, -bondDistance));
            wantedRotation = ChainMath.Look(front.Position - follower.Transform.Position, front.Up);
            if (layer.IsHost)
            {
                gameManager?.UpdateFollowerPosition(follower.followerID, layer.Me, wantedPosition, wantedRotation);
            }
            else
            {
                gameManager?.netView?.Rpc("UpdateFollowerPosition", NetTarget.Host, follower.followerID, layer.Me, wantedPosition, wantedRotation);
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var view = netView!;
        if (other.Tag != "Follower" || !view.IsMine || !initialized || gameManager is null || other.GameObject.GetComponent<TandorFollowerNetwork>() is not { } follower)
        {
            return;
        }

        var fields = gameManager.gameFields;
        var me = view.Layer.Me;
        if (followers.Contains(follower))
        {
            if (fields.breakOwnBonds)
            {
                RequestBreak(follower);
            }
        }
        else if (!follower.bonded)
        {
            if (followers.Count < maxFollowers)
            {
                if (view.Layer.IsHost)
                {
                    gameManager.RequestingNewBond(follower.followerID, me);
                }
                else
                {
                    gameManager.netView?.Rpc("RequestingNewBond", NetTarget.Host, follower.followerID, me);
                }
            }
        }
        else if (!fields.isTeamGame)
        {
            RequestBreak(follower);
        }
        else
        {
            // The follower's team is compared with its owner's, which the host keeps equal: so friendly fire decides.
            var ownerTeam = gameManager.networkController?.GetUser(follower.currentNetworkPlayer)?.team ?? -1;
            var allowed = follower.currentOwnedTeam != ownerTeam ? fields.breakEnemyBonds : fields.breakOwnTeamBonds;
            if (allowed)
            {
                RequestBreak(follower);
            }
        }
    }

    private void RequestBreak(TandorFollowerNetwork follower)
    {
        if (netView!.Layer.IsHost)
        {
            gameManager!.RequestingBreakBond(follower.followerID, follower.currentNetworkPlayer);
        }
        else
        {
            gameManager!.netView?.Rpc("RequestingBreakBond", NetTarget.Host, follower.followerID, follower.currentNetworkPlayer);
        }
    }
}
