using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Physics;

namespace Railhaul.LeaderChain;

/// <summary>The local leader: steered by the player, it gathers followers it touches into a chain behind it.</summary>
public sealed class TandorLeader : Component
{
    /// <summary>This chain's followers may catch free ones; copied from <see cref="FollowersCanBond"/> every frame, read by the followers.</summary>
    public bool FollowerBonding { get; set; } = true;

    /// <summary>Set while the chain is being changed; bond and cut requests meanwhile are dropped.</summary>
    public bool EditingList { get; set; }

    /// <summary>The end of the chain as of this frame: the last follower, or the leader itself.</summary>
    public Transform? Last { get; set; }
    public Transform? Me { get; set; }

    public bondType Type { get; set; } = bondType.delayed;
    public bool CanBreakFollowers { get; set; } = true;
    public bool FollowersCanBreak { get; set; } = true;
    public bool FollowersCanBond { get; set; }
    public bool FollowersBreakWithParent { get; set; }
    public int MaxFollowers { get; set; } = 10;
    public List<GameObject> Followers { get; set; } = new();
    public float MoveSpeed { get; set; } = 10f;
    // 120 degrees a second at full turn, eased in, as the networked leader turns.
    public float TurnSpeed { get; set; } = 1.2f;

    /// <summary>How fast the turn follows the keys, in full swings a second.</summary>
    public float TurnEase { get; set; } = 5f;
    public Transform? Indicator { get; set; }
    public float IndicatorOffset { get; set; } = 0.5f;
    public float BondDistance { get; set; } = 2f;
    public float BondDamping { get; set; } = 3f;
    public float HDirection { get; set; }
    public float VDirection { get; set; }
    public Vector3 MoveDirection { get; set; }
    public float WantedRotationAngle { get; set; }
    public float CurrentRotationAngle { get; set; }
    public Quaternion CurrentRotation { get; set; } = Quaternion.Identity;
    public Vector3 WantedPosition { get; set; }
    public Quaternion WantedRotation { get; set; } = Quaternion.Identity;

    /// <summary>False when the pointer lock was let go with the escape key.</summary>
    public bool PointerLocked { get; set; } = true;

    // Leaving the example must give the pointer back to the menus.
    protected override void OnDestroy()
    {
        if (PointerLocked)
        {
            Game.Services.Screen.SetPointerLocked(false);
        }
    }

    public Transform ReturnLast() => Followers.Count > 0 ? Followers[^1].Transform : Transform;

    public void Controller()
    {
        var input = Game.Input;
        var dt = Game.Clock.DeltaTime;
        HDirection = ChainMath.EaseTurn(HDirection, input.GetAxis("Horizontal"), TurnEase, dt);
        VDirection = input.GetAxis("Vertical");
        MoveDirection = Transform.Forward * (VDirection * dt * MoveSpeed);
        Transform.Position += MoveDirection;
        Transform.Rotate(new Vector3(0f, dt * HDirection * 100f * TurnSpeed, 0f));
        if (input.GetKey(Key.Escape))
        {
            PointerLocked = false;
        }

        // The screen holds the pointer as the leader's flag says; Escape lets it go for the menus.
        if (Game.Services.Screen.PointerLocked != PointerLocked)
        {
            Game.Services.Screen.SetPointerLocked(PointerLocked);
        }
    }

    public void BondThis(GameObject obj)
    {
        if (Followers.Contains(obj) || Followers.Count >= MaxFollowers || EditingList)
        {
            return;
        }

        EditingList = true;
        obj.GetComponent<TandorFollower>()?.MakeBond(Followers.Count);
        Followers.Add(obj);
        EditingList = false;
    }

    /// <summary>Cuts the follower with that bond id, and with <see cref="FollowersBreakWithParent"/> every one behind it too.</summary>
    public void RemoveMe(int id)
    {
        if (!FollowersCanBreak || EditingList)
        {
            return;
        }

        EditingList = true;
        if (FollowersBreakWithParent)
        {
            for (var i = Followers.Count - 1; i >= 0; i--)
            {
                var f = Followers[i].GetComponent<TandorFollower>();
                f?.RemoveMe();
                Followers.RemoveAt(i);
                if (f?.BondId == id)
                {
                    break;
                }
            }
        }
        else
        {
            for (var i = Followers.Count - 1; i >= 0; i--)
            {
                var f = Followers[i].GetComponent<TandorFollower>();
                if (f?.BondId == id)
                {
                    f.RemoveMe();
                    Followers.RemoveAt(i);
                    break;
                }
            }
        }

        EditingList = false;
    }

    public void RemoveAll()
    {
        EditingList = true;
        for (var i = Followers.Count - 1; i >= 0; i--)
        {
            Followers[i].GetComponent<TandorFollower>()?.RemoveMe();
            Followers.RemoveAt(i);
        }

        EditingList = false;
    }

    public void MustBreak() => FollowersCanBreak = true;

    protected override void Start()
    {
        GameObject.Tag = "Player";
        if (GetComponent<ChainBody>() is { } body)
        {
            body.FreezeRotation = true;
        }

        Me = Transform;
    }

    protected override void Update()
    {
        Controller();
        Last = ReturnLast();
        if (Indicator is not null)
        {
            Indicator.Position = Last.Position + new Vector3(0f, IndicatorOffset, 0f);
            Indicator.Rotation = Transform.Rotation;
        }

        FollowerBonding = FollowersCanBond;
        for (var i = 0; i < Followers.Count; i++)
        {
            var front = i == 0 ? Transform : Followers[i - 1].Transform;
            var follower = Followers[i].Transform;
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
        if (!Followers.Contains(obj))
        {
            Game.Log.Log("Collided With : " + obj.Name + " : " + Game.Clock.Time.ToString(CultureInfo.InvariantCulture));
            if (Followers.Count < MaxFollowers)
            {
                BondThis(obj);
            }
        }
        else if (CanBreakFollowers && obj.GetComponent<TandorFollower>() is { } follower)
        {
            RemoveMe(follower.BondId);
        }
    }

    private void ConstantMovement(Transform front, Transform follower)
    {
        var dt = Game.Clock.DeltaTime;
        WantedRotationAngle = ChainMath.Yaw(front.Rotation);
        CurrentRotationAngle = ChainMath.LerpAngle(ChainMath.Yaw(follower.Rotation), WantedRotationAngle, BondDamping * dt);
        CurrentRotation = MathUtil.FromEulerDegrees(new Vector3(0f, CurrentRotationAngle, 0f));
        follower.Position = front.Position - (Vector3.Transform(Vector3.UnitZ, CurrentRotation) * BondDistance);
        follower.LookAt(front.Position);
    }

    private void DelayedMovement(Transform front, Transform follower)
    {
        var t = Game.Clock.DeltaTime * BondDamping;
        WantedPosition = front.TransformPoint(new Vector3(0f, 0f, -BondDistance));
        follower.Position = Vector3.Lerp(follower.Position, WantedPosition, Math.Clamp(t, 0f, 1f));
        WantedRotation = ChainMath.Look(front.Position - follower.Position, front.Up);
        follower.Rotation = Quaternion.Slerp(follower.Rotation, WantedRotation, Math.Clamp(t, 0f, 1f));
    }
}
