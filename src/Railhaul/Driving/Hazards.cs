using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.Track;
using Railhaul.Play;

namespace Railhaul.Driving;

/// <summary>A signal that shows red while a train collider is in its zone and green once one leaves.</summary>
public sealed class SignalLamps : Component
{
    public GameObject? RedLight;
    public GameObject? GreenLight;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == TrainStop.TrainTag)
        {
            RedLight?.SetActive(true);
            GreenLight?.SetActive(false);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == TrainStop.TrainTag)
        {
            RedLight?.SetActive(false);
            GreenLight?.SetActive(true);
        }
    }
}

/// <summary>
/// A small animator: named bool parameters, each moving bound objects from where they stand to an end pose over a
/// few seconds of game time while it is true, and back while it is false.
/// </summary>
public sealed class BoolAnimator : Component
{
    /// <summary>One object moved by a parameter.</summary>
    public sealed class Motion
    {
        public string Parameter = string.Empty;
        public Transform? Target;
        public Vector3 Offset;
        public float Seconds = 4f;

        internal Vector3 Start;
        internal float Progress;
        internal bool Started;
    }

    private readonly Dictionary<string, bool> _values = new(StringComparer.Ordinal);

    public List<Motion> motions = new();

    public void SetBool(string name, bool value) => _values[name] = value;

    public bool GetBool(string name) => _values.TryGetValue(name, out var value) && value;

    protected override void Update()
    {
        var dt = Game.Clock.DeltaTime;
        foreach (var motion in motions)
        {
            if (motion.Target is null)
            {
                continue;
            }

            if (!motion.Started)
            {
                motion.Start = motion.Target.Position;
                motion.Started = true;
            }

            var step = motion.Seconds > 0f ? dt / motion.Seconds : 1f;
            motion.Progress = Math.Clamp(motion.Progress + (GetBool(motion.Parameter) ? step : -step), 0f, 1f);
            var eased = motion.Progress * motion.Progress * (3f - (2f * motion.Progress));
            motion.Target.Position = motion.Start + (motion.Offset * eased);
        }
    }
}

/// <summary>What the three animated zones share: a train entering sets one animator bool.</summary>
public abstract class AnimatedZone : Component
{
    public BoolAnimator? anim;

    /// <summary>The animator parameter the zone sets.</summary>
    public abstract string Parameter { get; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TrainStop.TrainTag)
        {
            return;
        }

        Game.Log.Log("check");
        anim?.SetBool(Parameter, true);
    }
}

/// <summary>Starts a train standing beside the line.</summary>
public sealed class TrainAnim : AnimatedZone
{
    public override string Parameter => "goTrain";
}

/// <summary>Sends a train along the line beside the track.</summary>
public sealed class PassingTrain : AnimatedZone
{
    public override string Parameter => "trainside";
}

/// <summary>The scenery train of the seventh levels.</summary>
public sealed class SeventhLevelTrain : AnimatedZone
{
    public override string Parameter => "Level7anim";
}

/// <summary>On the train: a truck entering its zone is a hazard hit.</summary>
public sealed class CollisionFailLevel : Component
{
    public const string TruckTag = "Truck";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == TruckTag)
        {
            Game.Registry.Get<Health>()?.DecreaseHealth();
        }
    }
}

/// <summary>On a load piece: touching the ground frees it from the train and is a hazard hit, every time.</summary>
public sealed class OnDropLevelFail : Component
{
    public const string GroundTag = "Ground";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != GroundTag)
        {
            return;
        }

        Transform.SetParent(null, keepWorldPose: true);
        Game.Registry.Get<Health>()?.DecreaseHealth();
    }
}

/// <summary>
/// A load piece on a wagon that leaves it when the wagon takes a curve too fast for the train's control, then
/// falls under gravity with the wagon's velocity until it rests on the ground.
/// </summary>
public sealed class FallingLoad : Component
{
    public const float Gravity = 9.81f;

    /// <summary>The wagon (or locomotive) carrying the load.</summary>
    public TrackFollower? wagon;

    /// <summary>The sideways acceleration the load holds on at, in units per second squared.</summary>
    public float grip = 4f;

    /// <summary>Where the ground is; the load comes to rest there.</summary>
    public float groundHeight;

    public Vector3 velocity;

    public bool Fallen { get; private set; }

    public bool Resting { get; private set; }

    /// <summary>The grip a train's control statistic gives: 2.5 units per second squared, and 4 more at full control.</summary>
    public static float GripFor(float control) => 2.5f + (4f * Math.Clamp(control, 0f, 1f));

    /// <summary>The sideways acceleration on a load at <paramref name="speed"/> on <paramref name="piece"/>.</summary>
    public static float Sideways(TrackPiece? piece, float speed) =>
        piece is null || piece.Shape == TrackShape.Straight || piece.Radius <= 0f ? 0f : speed * speed / piece.Radius;

    protected override void FixedUpdate()
    {
        var dt = Game.Clock.DeltaTime;
        if (!Fallen)
        {
            if (wagon?.Cart is not { } cart || Sideways(wagon.Piece, cart.Speed) <= grip)
            {
                return;
            }

            Fallen = true;
            var piece = wagon.Piece!;
            var forward = piece.DirectionAt(wagon.DistanceOnPiece);
            var outward = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY)) * (piece.Shape == TrackShape.ArcLeft ? 1f : -1f);
            velocity = (forward * cart.Speed) + (outward * 2f);
            Transform.SetParent(null, keepWorldPose: true);
            Game.Log.Log("load fell");
        }

        if (Resting)
        {
            return;
        }

        velocity.Y -= Gravity * dt;
        var position = Transform.Position + (velocity * dt);
        if (position.Y <= groundHeight)
        {
            position.Y = groundHeight;
            Resting = true;
            velocity = Vector3.Zero;
        }

        Transform.Position = position;
    }
}

/// <summary>
/// A truck at a level crossing: it waits at one side of the line, drives over, waits at the other side and comes
/// back, over and over. Its collider carries the tag "Truck".
/// </summary>
public sealed class CrossingTruck : Component
{
    /// <summary>Where the road crosses the rails.</summary>
    public Vector3 crossing;

    /// <summary>Along the road, level.</summary>
    public Vector3 road = Vector3.UnitX;

    /// <summary>How far either side of the rails the truck waits.</summary>
    public float reach = 14f;

    public float waitSeconds = 6f;
    public float driveSeconds = 3f;

    /// <summary>Where in its cycle the truck starts, in seconds.</summary>
    public float phase;

    /// <summary>Half the width of road around the rails where the truck is in the train's way.</summary>
    public float dangerHalfWidth = 4f;

    private float _time;

    public float Period => 2f * (waitSeconds + driveSeconds);

    /// <summary>The truck's place along the road at <paramref name="time"/> seconds, from −reach to reach.</summary>
    public float OffsetAt(float time)
    {
        var t = ((time % Period) + Period) % Period;
        if (t < waitSeconds)
        {
            return -reach;
        }

        t -= waitSeconds;
        if (t < driveSeconds)
        {
            return -reach + (2f * reach * t / driveSeconds);
        }

        t -= driveSeconds;
        if (t < waitSeconds)
        {
            return reach;
        }

        t -= waitSeconds;
        return reach - (2f * reach * t / driveSeconds);
    }

    /// <summary>The truck stays off the rails for the next <paramref name="seconds"/>, checked in small steps.</summary>
    public bool ClearFor(float seconds)
    {
        for (var s = 0f; s <= seconds; s += 0.1f)
        {
            if (MathF.Abs(OffsetAt(_time + phase + s)) < dangerHalfWidth)
            {
                return false;
            }
        }

        return true;
    }

    protected override void Start() => Place();

    protected override void FixedUpdate()
    {
        _time += Game.Clock.DeltaTime;
        Place();
    }

    private void Place()
    {
        Transform.Position = crossing + (road * OffsetAt(_time + phase));
        Transform.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, road, Vector3.UnitY));
    }
}
