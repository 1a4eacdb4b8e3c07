using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.Driving;

/// <summary>
/// The parking watch: while every wheel rests on a surface tagged <see cref="tagForHit"/> the bar counts down, and
/// <see cref="parkingTime"/> seconds after such a frame, with the wheels on it again then, it logs "YAY SUCCESS" once.
/// </summary>
public sealed class WheelHitCheck : Component
{
    public const string Success = "YAY SUCCESS";

    public List<WheelCollider> wheelsColliders = new();
    public string tagForHit = string.Empty;
    public bool hitTest;
    public float timer;
    public float parkingTime = 5f;
    public bool OneShotCheck = true;
    public GameObject? parkingTimeBar;

    // Due times of the delayed checks: every one started has the same length, so they fall due in order.
    private readonly Queue<float> _checks = new();

    /// <summary>Raised with the success, once, for the level to reward the parking.</summary>
    public event Action? Parked;
    private float _now;

    protected override void Start()
    {
        timer = parkingTime;
        GetWheelCOllidersInHerericy();
    }

    public void GetWheelCOllidersInHerericy()
    {
        wheelsColliders.Clear();
        GameObject.GetComponentsInChildren(wheelsColliders);
    }

    /// <summary>The collider under the wheel (the vehicle's own colliders aside), or null when it touches nothing.</summary>
    public Collider? getWheelHit(WheelCollider wheel)
    {
        var reach = wheel.radius + wheel.tolerance;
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

        foreach (var wheel in wheelsColliders)
        {
            if (getWheelHit(wheel) is { } ground && ground.Tag == tagForHit && OneShotCheck)
            {
                Game.Log.Log(ground.Tag);
                hitTest = true;
                continue;
            }

            hitTest = false;
            Reset();
            return;
        }

        if (!hitTest)
        {
            Reset();
            return;
        }

        if (parkingTimeBar is not null && OneShotCheck)
        {
            parkingTimeBar.SetActive(true);
            if (parkingTimeBar.Transform.ChildCount > 0)
            {
                parkingTimeBar.Transform.GetChild(0).LocalScale = new Vector3(timer / parkingTime, 1f, 1f);
            }
        }

        if (timer > 0f)
        {
            timer -= Game.Clock.DeltaTime;
        }

        checkAfterDelay(parkingTime);
    }

    private void DelayedCheck()
    {
        if (hitTest && OneShotCheck)
        {
            Game.Log.Log(Success);
            hitTest = false;
            OneShotCheck = false;
            Parked?.Invoke();
            return;
        }

        Reset();
    }

    private void Reset()
    {
        timer = parkingTime;
        parkingTimeBar?.SetActive(false);
    }
}
