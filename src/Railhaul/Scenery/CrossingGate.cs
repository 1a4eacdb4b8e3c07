using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>
/// The barrier arms and warning lamps of one level crossing, worked by where the train is: the lamps start to flash
/// and the arms come down as it approaches, they stay down while any of it is on the road, and go up once its last
/// vehicle is clear of the road, or once a train that stopped short has gone back the way it came.
/// </summary>
public sealed class CrossingGate : Component
{
    /// <summary>Seconds the arms take to come down.</summary>
    public const float LowerSeconds = 4f;

    /// <summary>Seconds the arms take to go up.</summary>
    public const float RiseSeconds = 3f;

    /// <summary>Seconds more than the lowering that an approaching train is warned before it reaches the road.</summary>
    public const float LeadSeconds = 3f;

    /// <summary>A train heading for the road closes it from this distance at any speed, so one waiting short of it keeps it closed.</summary>
    public const float LeastWarning = 45f;

    /// <summary>Each lamp of a pair shows this long before the other takes over.</summary>
    public const float FlashSeconds = 0.5f;

    // Beyond this distance either side of the line's axis a vehicle is on another line, not on this crossing.
    private const float OnTheLine = 12f;

    // A train moved farther than this in one frame was put there.
    private const float Placed = 20f;

    // A train that never reached the road and is this much farther off than when it closed it has gone back.
    private const float GoneBack = 20f;

    private float _lastDistance = float.NaN;
    private float _closing;
    private float _closedFrom;
    private float _flash;
    private bool _reached;

    /// <summary>Where the line crosses the road.</summary>
    public Vector3 Centre { get; set; }

    /// <summary>The line's direction at the road, level.</summary>
    public Vector3 Along { get; set; } = Vector3.UnitZ;

    /// <summary>Half the road's width, measured along the line.</summary>
    public float RoadHalfWidth { get; set; } = Landmarks.RoadWidth / 2f;

    /// <summary>The train, locomotive first, each vehicle with half its length.</summary>
    public List<(Transform Vehicle, float HalfLength)> Train { get; } = new();

    /// <summary>Each arm with the side of the road it stands on: it turns about its x axis towards +z on side 1, −z on side −1.</summary>
    public List<(Transform Arm, float Side)> Arms { get; } = new();

    /// <summary>The lit lamps, shown while the gate closes or is closed; they swap between the two meshes.</summary>
    public MeshRenderer? Lamps { get; set; }

    public Mesh? FirstLamps { get; set; }

    public Mesh? SecondLamps { get; set; }

    public GateState State { get; private set; }

    /// <summary>How far down the arms are: 0 raised upright, 1 level across the road.</summary>
    public float Lowered { get; private set; }

    /// <summary>The train is on the road or heading for it closely enough that the road must be closed.</summary>
    public bool Wanted { get; private set; }

    protected override void Start() => Show();

    protected override void Update()
    {
        var dt = Game.Clock.DeltaTime;
        if (Train.Count == 0)
        {
            return;
        }

        var occupied = Occupied();
        Wanted = State is GateState.Up or GateState.Rising ? Closes(occupied, dt) : StaysClosed(occupied, dt);
        State = (Wanted, State) switch
        {
            (true, GateState.Up or GateState.Rising) => GateState.Lowering,
            (false, GateState.Lowering or GateState.Down) => GateState.Rising,
            _ => State,
        };

        if (State == GateState.Lowering)
        {
            Lowered = MathF.Min(1f, Lowered + (dt / LowerSeconds));
            State = Lowered >= 1f ? GateState.Down : State;
        }
        else if (State == GateState.Rising)
        {
            Lowered = MathF.Max(0f, Lowered - (dt / RiseSeconds));
            State = Lowered <= 0f ? GateState.Up : State;
        }

        _flash = State is GateState.Lowering or GateState.Down ? (_flash + dt) % (2f * FlashSeconds) : 0f;
        Show();
    }

    // Open: a train on the road, or coming at it close enough that the arms are down by the time it is there.
    private bool Closes(bool occupied, float dt)
    {
        var distance = Approach(dt);
        var warning = MathF.Max(LeastWarning + Train[0].HalfLength, _closing * (LowerSeconds + LeadSeconds));
        if (occupied || (_closing > 0f && distance < warning))
        {
            (_closedFrom, _reached) = (distance, occupied);
            return true;
        }

        return false;
    }

    // Closed: until the train has been on the road and is clear of it again, or has gone back the way it came.
    private bool StaysClosed(bool occupied, float dt)
    {
        var distance = Approach(dt);
        _reached |= occupied;
        return occupied || (!_reached && distance < _closedFrom + GoneBack);
    }

    // How far the locomotive is from the road, and how fast it is closing on it (negative going away).
    private float Approach(float dt)
    {
        var distance = Level(Centre - Train[0].Vehicle.Position).Length();
        if (float.IsNaN(_lastDistance) || MathF.Abs(distance - _lastDistance) > Placed)
        {
            // Set down somewhere (the spawn, a restart), not driven there.
            _closing = 0f;
        }
        else if (dt > 0f)
        {
            _closing = (_lastDistance - distance) / dt;
        }

        _lastDistance = distance;
        return distance;
    }

    private bool Occupied()
    {
        var across = new Vector3(Along.Z, 0f, -Along.X);
        foreach (var (vehicle, half) in Train)
        {
            var offset = vehicle.Position - Centre;
            if (MathF.Abs(Vector3.Dot(offset, Along)) < half + RoadHalfWidth && MathF.Abs(Vector3.Dot(offset, across)) < OnTheLine)
            {
                return true;
            }
        }

        return false;
    }

    private void Show()
    {
        // Eased, so an arm sets off and comes to rest gently.
        var eased = Lowered * Lowered * (3f - (2f * Lowered));
        foreach (var (arm, side) in Arms)
        {
            arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * eased * MathF.PI / 2f);
        }

        if (Lamps is not null)
        {
            Lamps.Visible = State is GateState.Lowering or GateState.Down;
            Lamps.Mesh = _flash < FlashSeconds ? FirstLamps : SecondLamps;
            Lamps.Standby = _flash < FlashSeconds ? SecondLamps : FirstLamps;
        }
    }

    private static Vector3 Level(Vector3 v) => v with { Y = 0f };
}
