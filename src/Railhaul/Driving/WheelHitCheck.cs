using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.Driving;

/// <summary>
/// The parking watch: while every wheel rests on a surface tagged <see cref="TagForHit"/> the bar counts down, and
/// <see cref="ParkingTime"/> seconds after such a frame, with the wheels on it again then, it logs "YAY SUCCESS" once.
/// </summary>
public sealed class WheelHitCheck : Component
{
    public const string Success = "YAY SUCCESS";

    public List<WheelCollider> WheelsColliders { get; set; } = new();
    public string TagForHit { get; set; } = string.Empty;
    public bool HitTest { get; set; }
    public float Timer { get; set; }
    public float ParkingTime { get; set; } = 5f;
    public bool OneShotCheck { get; set; } = true;
    public GameObject? ParkingTimeBar { get; set; }

    // Due times of the delayed checks: every one started has the same length, so they fall due in order.
    private readonly Queue<float> _checks = new();

    /// <summary>Raised with the success, once, for the level to reward the parking.</summary>
    public event Action? Parked;
    private float _now;

    // Frames a second the check queue is sized for; a faster machine grows it once, at its first parking.
    private const int SizedForFrameRate = 240;

    protected override void Start()
    {
        Timer = ParkingTime;
        GetWheelCOllidersInHerericy();

        // Every frame on the bay queues a check that falls due a whole parking time later.
        _checks.EnsureCapacity((int)(ParkingTime * SizedForFrameRate) + 1);
    }

    public void GetWheelCOllidersInHerericy()
    {
        WheelsColliders.Clear();
        GameObject.GetComponentsInChildren(WheelsColliders);
    }

    /// <summary>The collider under the wheel (the vehicle's own colliders aside), or null when it touches nothing.</summary>
    public Collider? getWheelHit(WheelCollider wheel)
    {
        var reach = wheel.Radius + wheel.Tolerance;
        return PhysicsWorld.For(Game).Raycast(wheel.Transform.Position, -Vector3.UnitY, reach, out var hit, ignore: Transform) ? hit.Collider : null;
    }

    /// <summary>Queues the check that falls due <paramref name="delay"/> seconds from now.</summary>
    public void checkAfterDelay(float delay) => _checks.Enqueue(_now + delay);

    protected override void Update()
    {
        _now += Game.Clock.DeltaTime;
        while (_checks.Count > 0 && _checks.Peek() <= _now)
        {
            _checks.Dequeue();
            DelayedCheck();
        }

        foreach (var wheel in WheelsColliders)
        {
            if (getWheelHit(wheel) is { } ground && ground.Tag == TagForHit && OneShotCheck)
            {
                Game.Log.Log(ground.Tag);
                HitTest = true;
                continue;
            }

            HitTest = false;
            Reset();
            return;
        }

        if (!HitTest)
        {
            Reset();
            return;
        }

        if (ParkingTimeBar is not null && OneShotCheck)
        {
            ParkingTimeBar.SetActive(true);
            if (ParkingTimeBar.Transform.ChildCount > 0)
            {
                ParkingTimeBar.Transform.GetChild(0).LocalScale = new Vector3(Timer / ParkingTime, 1f, 1f);
            }
        }

        if (Timer > 0f)
        {
            Timer -= Game.Clock.DeltaTime;
        }

        checkAfterDelay(ParkingTime);
    }

    private void DelayedCheck()
    {
        if (HitTest && OneShotCheck)
        {
            Game.Log.Log(Success);
            HitTest = false;
            OneShotCheck = false;
            Parked?.Invoke();
            return;
        }

        Reset();
    }

    private void Reset()
    {
        Timer = ParkingTime;
        ParkingTimeBar?.SetActive(false);
    }
}
