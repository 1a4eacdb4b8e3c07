using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Physics;

namespace Railhaul.LeaderChain;

/// <summary>The local leader: steered by the player, it gathers followers it touches into a chain behind it.</summary>
public sealed class TandorLeader : Component
{
    /// <summary>This chain's followers may catch free ones; copied from <see cref="followersCanBond"/> every frame, read by the followers.</summary>
    public bool followerBonding = true;

    /// <summary>Set while the chain is being changed; bond and cut requests meanwhile are dropped.</summary>
    public bool editingList;

    /// <summary>The end of the chain as of this frame: the last follower, or the leader itself.</summary>
    public Transform? last;
    public Transform? me;

    public bondType Type = bondType.delayed;
    public bool canBreakFollowers = true;
    public bool followersCanBreak = true;
    public bool followersCanBond;
    public bool followersBreakWithParent;
    public int maxFollowers = 10;
    public List<GameObject> followers = new();
    public float moveSpeed = 10f;
    public float turnSpeed = 5f;
    public Transform? indicator;
    public float indicatorOffset = 0.5f;
    public float bondDistance = 2f;
    public float bondDamping = 3f;
    public float hDirection;
    public float vDirection;
    public Vector3 moveDirection;
    public float wantedRotationAngle;
    public float currentRotationAngle;
    public Quaternion currentRotation = Quaternion.Identity;
    public Vector3 wantedPosition;
    public Quaternion wantedRotation = Quaternion.Identity;

    /// <summary>False when the pointer lock was let go with the escape key.</summary>
    public bool pointerLocked = true;

    public Transform ReturnLast() => followers.Count > 0 ? followers[^1].Transform : Transform;

    public void Controller()
    {
        var input = Game.Input;
        hDirection = input.GetAxis("Horizontal");
        vDirection = input.GetAxis("Vertical");
        var dt = Game.Clock.DeltaTime;
        moveDirection = Transform.Forward * (vDirection * dt * moveSpeed);
        Transform.Position += moveDirection;
        Transform.Rotate(new Vector3(0f, dt * hDirection * 100f * turnSpeed, 0f));
        if (input.GetKey(Key.Escape))
        {
            pointerLocked = false;
        }
    }

    public void BondThis(GameObject obj)
    {
        if (followers.Contains(obj) || followers.Count >= maxFollowers || editingList)
        {
            return;
        }

        editingList = true;
        obj.GetComponent<TandorFollower>()?.MakeBond(followers.Count);
        followers.Add(obj);
        editingList = false;
    }

    /// <summary>Cuts the follower with that bond id, and with <see cref="followersBreakWithParent"/> every one behind it too.</summary>
    public void RemoveMe(int id)
    {
        if (!followersCanBreak || editingList)
        {
            return;
        }

        editingList = true;
        if (followersBreakWithParent)
        {
            for (var i = followers.Count - 1; i >= 0; i--)
            {
                var f = followers[i].GetComponent<TandorFollower>();
                f?.RemoveMe();
                followers.RemoveAt(i);
                if (f?.bondId == id)
                {
                    break;
                }
            }
        }
        else
        {
            for (var i = followers.Count - 1; i >= 0; i--)
            {
                var f = followers[i].GetComponent<TandorFollower>();
                if (f?.bondId == id)
                {
                    f.RemoveMe();
                    followers.RemoveAt(i);
                    break;
                }
            }
        }

        editingList = false;
    }

    public void RemoveAll()
    {
        editingList = true;
        for (var i = followers.Count - 1; i >= 0; i--)
        {
            followers[i].GetComponent<TandorFollower>()?.RemoveMe();
            followers.RemoveAt(i);
        }

        editingList = false;
    }

    public void MustBreak() => followersCanBreak = true;

    protected override void Start()
    {
        GameObject.Tag = "Player";
        if (GetComponent<ChainBody>() is { } body)
        {
            body.freezeRotation = true;
        }

        me = Transform;
    }

    protected override void Update()
    {
        Controller();
        last = ReturnLast();
        if (indicator is not null)
        {
            indicator.Position = last.Position + new Vector3(0f, indicatorOffset, 0f);
            indicator.Rotation = Transform.Rotation;
        }

        followerBonding = followersCanBond;
        for (var i = 0; i < followers.Count; i++)
        {
            var front = i == 0 ? Transform : followers[i - 1].Transform;
            var follower = followers[i].Transform;
            if (Type == bondType.delayed)
            {
                DelayedMovement(front, follower);
            }
            else
            {
                ConstantMovement(front, follower);
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Follower")
        {
            return;
        }

        var obj = other.GameObject;
        if (!followers.Contains(obj))
        {
            Game.Log.Log("Collided With : " + obj.Name + " : " + Game.Clock.Time.ToString(CultureInfo.InvariantCulture));
            if (followers.Count < maxFollowers)
            {
                BondThis(obj);
            }
        }
        else if (canBreakFollowers && obj.GetComponent<TandorFollower>() is { } follower)
        {
            RemoveMe(follower.bondId);
        }
    }

    private void ConstantMovement(Transform front, Transform follower)
    {
        var dt = Game.Clock.DeltaTime;
        wantedRotationAngle = ChainMath.Yaw(front.Rotation);
        currentRotationAngle = ChainMath.LerpAngle(ChainMath.Yaw(follower.Rotation), wantedRotationAngle, bondDamping * dt);
        currentRotation = MathUtil.FromEulerDegrees(new Vector3(0f, currentRotationAngle, 0f));
        follower.Position = front.Position - (Vector3.Transform(Vector3.UnitZ, currentRotation) * bondDistance);
        follower.LookAt(front.Position);
    }

    private void DelayedMovement(Transform front, Transform follower)
    {
        var t = Game.Clock.DeltaTime * bondDamping;
        wantedPosition = front.TransformPoint(new Vector3(0f, 0f, -bondDistance));
        follower.Position = Vector3.Lerp(follower.Position, wantedPosition, Math.Clamp(t, 0f, 1f));
        wantedRotation = ChainMath.Look(front.Position - follower.Position, front.Up);
        follower.Rotation = Quaternion.Slerp(follower.Rotation, wantedRotation, Math.Clamp(t, 0f, 1f));
    }
}
