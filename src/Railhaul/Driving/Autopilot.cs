using System.Numerics;
using Railhaul.Content;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.Track;
using Railhaul.Platform.UI;
using Railhaul.Play;

namespace Railhaul.Driving;

/// <summary>
/// Drives the gameplay scene as a skilled player would, through the player's own controls: it sets the throttle
/// slider, serves each stop once the train has braked (setting the points for the shorter line to a goal), and
/// keeps under braking curves that bring the train below every speed limit with a margin, into curves slowly
/// enough to keep loose loads on, and up to each level crossing only when its truck stays clear until the whole
/// train is over (otherwise it waits short of the road). It arrives at delivery points as gently as at a station.
/// Out of fuel, it fills the tank for coins.
/// A cautious driver does the same at 70 % of that speed; a careless one holds full throttle everywhere and only
/// serves the stops.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>The speed a limit zone is entered at: well under the judgement at <see cref="TrackCart.OverSpeed"/>.</summary>
    public const float LimitSpeed = PlayerCart.OverSpeed - 5f;

    /// <summary>The speed a stop is reached at, so the train halts close to it and before the points it chooses.</summary>
    public const float StopSpeed = 12f;

    /// <summary>Distance from a zone's centre at which the train must already be at the zone's speed.</summary>
    public const float Margin = 18f;

    /// <summary>The share of the train's braking the curve counts on; grades and the brake's slow start take the rest.</summary>
    public const float BrakeShare = 0.5f;

    /// <summary>The out-of-fuel panel's button that fills the tank for coins.</summary>
    public const string FuelCoins = "FuelCoins";

    /// <summary>The OK of the notice that the tank is full again; the clock stands still until it is pressed.</summary>
    public const string RefuelledOk = "FuelRewardPopUpOk";

    /// <summary>The share of the train's push counted on when timing a crossing.</summary>
    public const float PushShare = 0.9f;

    /// <summary>The share of a load's grip the autopilot uses in a curve.</summary>
    public const float GripShare = 0.9f;

    /// <summary>How far before a level crossing the train waits for its truck to be out of the way.</summary>
    public const float HoldBeforeCrossing = 12f;

    /// <summary>From this speed on, the time to a crossing is reckoned partly at the speed the train has.</summary>
    public const float CountOnSpeed = 6f;

    /// <summary>The tags of the pick-up, drop and follow points' zones.</summary>
    public static readonly string[] PointTags = ["Pick", "Drop", "Point"];


    /// <summary>Seconds of clear road kept beyond the time the whole train needs to pass.</summary>
    public const float CrossingSlack = 0.5f;

    /// <summary>The level's track, to find the zones' pieces and the goals; the scene lays it as "Track i" objects.</summary>
    public LevelTrack? Track { get; set; }

    /// <summary>How it drives: skilled by default.</summary>
    public DriverKind Driver { get; set; }

    /// <summary>Full throttle everywhere, the way a careless player drives.</summary>
    public bool Careless
    {
        get => Driver == DriverKind.Careless;
        set => Driver = value ? DriverKind.Careless : DriverKind.Skilled;
    }

    /// <summary>The share of the skilled driver's speed a cautious driver keeps to.</summary>
    public const float CautiousShare = 0.7f;

    private readonly List<Vector3> _limits = new();
    private readonly List<BoxCollider> _limitBoxes = new();
    private readonly HashSet<TrackPiece> _goalPieces = new();
    private readonly List<TrackJunction> _junctions = new();
    private readonly List<TrackPiece> _curves = new();
    private readonly List<CrossingTruck> _trucks = new();
    private readonly List<SignalLamps> _signals = new();
    private readonly HashSet<SignalLamps> _cleared = new();
    private readonly HashSet<CrossingTruck> _committed = new();
    private readonly List<GameObject> _points = new();

    // The goal search at points reuses these, so choosing a line mid-drive makes nothing.
    private readonly Dictionary<TrackPiece, float> _best = new();
    private readonly PriorityQueue<TrackPiece, float> _open = new();
    private float _grip = float.MaxValue;
    private float _push;
    private PlayerCart? _cart;
    private Slider? _throttle;
    private DrivingKeys? _keys;
    private float _brake;

    /// <summary>The target speed set on the throttle last.</summary>
    public float Target { get; private set; }

    protected override void Start()
    {
        _cart = Game.FindComponent<PlayerCart>();
        _keys = Game.FindComponent<DrivingKeys>();
        _throttle = _keys?.Throttle;
        if (_cart is not null && _cart.CurrentPiece is { } piece)
        {
            _brake = piece.Brake.MaxForce / MathF.Max(1f, _cart.Body.Mass) * BrakeShare;
            _push = piece.Acceleration.MaxForce / MathF.Max(1f, _cart.Body.Mass) * PushShare;
        }

        if (Track is null)
        {
            return;
        }

        // Each kind of zone that asks the driver for a speed is gathered here and capped in AllowedSpeed; a new kind adds both.
        for (var i = 0; i < Track.SpeedLimits.Length; i++)
        {
            if (Game.FindIncludingInactive("SpeedLimit " + i) is { } zone && zone.GetComponent<BoxCollider>() is { } box)
            {
                _limits.Add(zone.Transform.Position);
                _limitBoxes.Add(box);
            }
        }

        // Loose loads hold on up to their grip in a curve; without them a curve asks nothing.
        if (Game.FindComponent<FallingLoad>() is { } load)
        {
            _grip = load.Grip * GripShare;
            for (var i = 0; i < Track.Pieces.Length; i++)
            {
                if (Track.Pieces[i].Kind != TrackPieceKind.Straight && Piece(i) is { } curve)
                {
                    _curves.Add(curve);
                }
            }
        }

        var trucks = new List<GameObject>();
        Game.FindAllWithTag(CollisionFailLevel.TruckTag, trucks);
        foreach (var truck in trucks)
        {
            if (truck.GetComponentInParent<CrossingTruck>() is { } crossing && !_trucks.Contains(crossing))
            {
                _trucks.Add(crossing);
            }
        }

        for (var i = 0; i < Track.Signals.Length; i++)
        {
            if (Game.FindIncludingInactive("Signal " + i)?.GetComponent<SignalLamps>() is { } signal)
            {
                _signals.Add(signal);
            }
        }

        Game.Log.Log($"Autopilot: {_limits.Count} limits, {_curves.Count} curves to take gently, {_trucks.Count} crossings{(Driver == DriverKind.Skilled ? string.Empty : ", " + Driver.ToString().ToLowerInvariant())}");
        foreach (var def in Track.Junctions)
        {
            if (Game.FindIncludingInactive("Points " + def.Piece)?.GetComponent<TrackJunction>() is { } points)
            {
                _junctions.Add(points);
            }
        }

        foreach (var goal in Track.Goals)
        {
            if (Piece(goal.Piece) is { } goalPiece)
            {
                _goalPieces.Add(goalPiece);
            }
        }

        // Room for all that the drive will note or search, taken now rather than when a signal or crossing comes.
        _cleared.EnsureCapacity(_signals.Count);
        _committed.EnsureCapacity(_trucks.Count);
        _points.Capacity = Math.Max(_points.Capacity, 16);
        _best.EnsureCapacity(Track.Pieces.Length);
        _open.EnsureCapacity(Track.Pieces.Length * 2);
    }

    protected override void Update()
    {
        if (_cart is null || _throttle is null || _keys?.Controls is not { } controls)
        {
            return;
        }

        if (Game.Registry.Get<FuelManager>()?.PopUp is { ActiveInHierarchy: true })
        {
            // A player with the coins fills the tank and drives on.
            Game.FindIncludingInactive(FuelCoins)?.GetComponent<Button>()?.OnClick.Invoke();
            return;
        }

        if (Game.FindIncludingInactive(RefuelledOk) is { ActiveInHierarchy: true } ok)
        {
            ok.GetComponent<Button>()?.OnClick.Invoke();
            return;
        }

        foreach (var stop in _keys.Stops)
        {
            if (stop.Stop?.Panel is { ActiveInHierarchy: true })
            {
                Serve(stop);
                return;
            }
        }

        if (!_throttle.GameObject.ActiveInHierarchy || !_throttle.Interactable)
        {
            return;
        }

        var target = Driver switch
        {
            DriverKind.Careless => controls.TopSpeed,
            DriverKind.Cautious => MathF.Min(AllowedSpeed(_cart.Transform.Position), controls.TopSpeed) * CautiousShare,
            _ => AllowedSpeed(_cart.Transform.Position),
        };

        // Whole steps keep the throttle still on a steady run, so the courses are not re-applied every frame.
        target = Math.Clamp(MathF.Floor(target * 2f) / 2f, 0f, controls.TopSpeed);
        controls.SetTarget(target);

        Target = target;
    }

    /// <summary>The highest speed that still leaves room to brake to each zone's speed ahead of it.</summary>
    public float AllowedSpeed(Vector3 position)
    {
        var allowed = float.MaxValue;
        for (var i = 0; i < _limits.Count; i++)
        {
            if (_limitBoxes[i].Enabled)
            {
                allowed = MathF.Min(allowed, Curve(LimitSpeed, Vector3.Distance(position, _limits[i])));
            }
        }

        foreach (var stop in _keys!.Stops)
        {
            if (stop.Stop is { Served: false } unserved)
            {
                allowed = MathF.Min(allowed, Curve(StopSpeed, Vector3.Distance(position, unserved.Transform.Position)));
            }
        }

        // A point stands the train still as it comes in; a skilled driver arrives as gently as at a station.
        foreach (var tag in PointTags)
        {
            _points.Clear();
            Game.FindAllWithTag(tag, _points);
            foreach (var point in _points)
            {
                if (point.GetComponent<BoxCollider>() is { Enabled: true } && Ahead(position, point.Transform.Position))
                {
                    allowed = MathF.Min(allowed, Curve(StopSpeed, Vector3.Distance(position, point.Transform.Position)));
                }
            }
        }

        if (_curves.Count > 0)
        {
            allowed = MathF.Min(allowed, CurveSpeed(position));
        }

        foreach (var truck in _trucks)
        {
            allowed = MathF.Min(allowed, CrossingSpeed(position, truck));
        }

        foreach (var signal in _signals)
        {
            allowed = MathF.Min(allowed, SignalSpeed(position, signal));
        }

        return allowed;
    }

    /// <summary>How far ahead of the cart's centre its front reaches a signal's zone, with some to spare.</summary>
    public const float FrontReach = 9f;

    /// <summary>What the reckoned time to a signal's line is stretched by, and the seconds of green or yellow kept beyond it.</summary>
    public const float SignalCaution = 1.25f;

    public const float SignalSlack = 1f;

    /// <summary>How far short of a signal's line the train comes to a stand.</summary>
    public const float HoldBeforeSignal = 5f;

    // Near a signal the driver decides, as at a crossing: go on if the front is over the line before red comes,
    // otherwise brake to stand short of it and decide again. Once let through, the signal asks nothing more.
    private float SignalSpeed(Vector3 position, SignalLamps signal)
    {
        if (_cleared.Contains(signal) || !Ahead(position, signal.Transform.Position))
        {
            return float.MaxValue;
        }

        var distance = MathF.Max(0f, Vector3.Distance(position, signal.Transform.Position) - signal.LineBefore - FrontReach);
        var v = _cart!.speed;
        if (distance > HoldBeforeSignal + (v * v / (2f * _brake)) + Margin)
        {
            return float.MaxValue;
        }

        // A station before the line stands the train for as long as it takes: decide once it has left.
        foreach (var stop in _keys!.Stops)
        {
            if (stop.Stop is { Served: false } unserved && Ahead(position, unserved.Transform.Position)
                && Vector3.Distance(position, unserved.Transform.Position) < distance + FrontReach)
            {
                return float.MaxValue;
            }
        }

        var pushing = (MathF.Sqrt((v * v) + (2f * _push * distance)) - v) / _push;
        var seconds = v < CountOnSpeed ? pushing : Driver == DriverKind.Cautious ? distance / v : (pushing + (distance / v)) / 2f;
        if (HeldBefore(position, distance + FrontReach) > 0)
        {
            return float.MaxValue;
        }

        if (signal.ClearFor((seconds * SignalCaution) + SignalSlack))
        {
            _cleared.Add(signal);
            return float.MaxValue;
        }

        return MathF.Sqrt(2f * _brake * MathF.Max(0f, distance - HoldBeforeSignal));
    }

    // The slowest curve under any vehicle of the train, and a braking curve to each curve ahead.
    private float CurveSpeed(Vector3 position)
    {
        var allowed = float.MaxValue;
        var under = _cart!.CurrentPiece;
        if (under is not null && under.Shape != TrackShape.Straight)
        {
            allowed = MathF.Sqrt(_grip * under.Radius);
        }

        // By index: walking the read-only list with foreach would box an enumerator every frame.
        var followers = _cart.Followers;
        for (var i = 0; i < followers.Count; i++)
        {
            if (followers[i].Piece is { } piece && piece.Shape != TrackShape.Straight)
            {
                allowed = MathF.Min(allowed, MathF.Sqrt(_grip * piece.Radius));
            }
        }

        foreach (var curve in _curves)
        {
            var start = curve.PositionAt(0f);
            if (curve != under && Ahead(position, start))
            {
                allowed = MathF.Min(allowed, Curve(MathF.Sqrt(_grip * curve.Radius), Vector3.Distance(position, start) + Margin - 4f));
            }
        }

        return allowed;
    }

    // Near the road the driver decides once: go on if the truck stays off the rails until the whole train is over,
    // otherwise brake to wait short of the road and decide again.
    private float CrossingSpeed(Vector3 position, CrossingTruck truck)
    {
        if (_committed.Contains(truck) || !Ahead(position, truck.Crossing))
        {
            return float.MaxValue;
        }

        var distance = Vector3.Distance(position, truck.Crossing);
        var v = _cart!.speed;
        if (distance > HoldBeforeCrossing + (v * v / (2f * _brake)) + Margin)
        {
            return float.MaxValue;
        }

        // A signal not yet passed before the road may stop the train on it: no going on until it has let the train by.
        foreach (var signal in _signals)
        {
            if (!_cleared.Contains(signal) && Ahead(position, signal.Transform.Position) && Vector3.Distance(position, signal.Transform.Position) < distance + truck.DangerHalfWidth + TrainLength())
            {
                return MathF.Sqrt(2f * _brake * MathF.Max(0f, distance - HoldBeforeCrossing));
            }
        }

        var over = distance + TrainLength() + truck.DangerHalfWidth;
        // Under way the train may be held back (a point, a curve) as well as gain: count halfway between keeping its
        // speed and pushing all the way.
        var pushing = (MathF.Sqrt((v * v) + (2f * _push * over)) - v) / _push;
        var seconds = v >= CountOnSpeed ? (pushing + (over / v)) / 2f : pushing;

        // A curve on the way that holds loose loads back slows the whole passage to its speed.
        if (SlowestCurveWithin(position, over) is var slowest && slowest < v)
        {
            seconds = MathF.Max(seconds, over / MathF.Max(CountOnSpeed, slowest));
        }

        // A delivery point before the road stands the train still first: decide once it is past it.
        if (HeldBefore(position, distance) > 0)
        {
            return float.MaxValue;
        }

        if (truck.ClearFor(seconds + CrossingSlack))
        {
            _committed.Add(truck);
            return float.MaxValue;
        }

        return MathF.Sqrt(2f * _brake * MathF.Max(0f, distance - HoldBeforeCrossing));
    }

    // The lowest speed the loads allow in a curve starting less than this far ahead, or under the train now.
    private float SlowestCurveWithin(Vector3 position, float distance)
    {
        var slowest = float.MaxValue;
        foreach (var curve in _curves)
        {
            var start = curve.PositionAt(0f);
            if (curve == _cart!.CurrentPiece || (Ahead(position, start) && Vector3.Distance(position, start) < distance))
            {
                slowest = MathF.Min(slowest, MathF.Sqrt(_grip * curve.Radius));
            }
        }

        return slowest;
    }

    // Delivery points between the train and a place this far ahead, and any just entered: each holds the train still a moment.
    private int HeldBefore(Vector3 position, float distance)
    {
        var held = 0;
        foreach (var tag in PointTags)
        {
            _points.Clear();
            Game.FindAllWithTag(tag, _points);
            foreach (var point in _points)
            {
                // A point just entered has switched its zone off, but still stands the train still a moment later.
                var box = point.GetComponent<BoxCollider>();
                if (box is { Enabled: false } || (box is not null && Ahead(position, point.Transform.Position)
                    && Vector3.Distance(position, point.Transform.Position) < distance))
                {
                    held++;
                }
            }
        }

        return held;
    }

    private bool Ahead(Vector3 position, Vector3 point) => Vector3.Dot(point - position, _cart!.Direction) > 0f;

    private float TrainLength() =>
        (_cart!.Followers.Count > 0 ? Vector3.Distance(_cart.Transform.Position, _cart.Followers[^1].Transform.Position) : 0f) + 12f;

    // Straight-line distance is never more than the distance along the rails, so the curve brakes early rather than late.
    private float Curve(float speed, float distance) =>
        MathF.Sqrt((speed * speed) + (2f * _brake * MathF.Max(0f, distance - Margin)));

    private void Serve(DrivingKeys.StopControls stop)
    {
        if (_cart!.speed > 0f)
        {
            return;
        }
        if (stop.Lines is { Switcher: { } points } lines)
        {
            var line = TowardGoal(points);
            if (points.Position != line || stop.Depart is { Interactable: false })
            {
                if (line == 0)
                {
                    lines.OnClickLeft();
                }
                else
                {
                    lines.OnClickRight();
                }
            }

            if (points.IsMoving)
            {
                return;
            }
        }

        if (stop.Depart is { Interactable: true } depart)
        {
            depart.OnClick.Invoke();
        }
    }

    /// <summary>The line (0 left, 1 right) of the shorter way on to a goal; the line set now when neither leads there.</summary>
    public int TowardGoal(TrackJunction points)
    {
        var left = DistanceToGoal(points.Alternative0, points);
        var right = DistanceToGoal(points.Alternative1, points);
        if (left == float.MaxValue && right == float.MaxValue)
        {
            return points.Position;
        }

        return left <= right ? 0 : 1;
    }

    // The fewest rail units from the start of a piece to a goal's piece, over both lines of every other junction.
    private float DistanceToGoal(TrackPiece? first, TrackJunction via)
    {
        if (first is null)
        {
            return float.MaxValue;
        }

        _best.Clear();
        _open.Clear();
        _best[first] = 0f;
        _open.Enqueue(first, 0f);
        while (_open.TryDequeue(out var piece, out var at))
        {
            if (_goalPieces.Contains(piece))
            {
                return at;
            }

            var on = at + piece.Length;
            if (Fork(piece, via) is { } fork)
            {
                Reach(fork.Alternative0, on);
                Reach(fork.Alternative1, on);
            }
            else
            {
                Reach(piece.Next, on);
            }
        }

        return float.MaxValue;
    }

    private void Reach(TrackPiece? next, float on)
    {
        if (next is not null && (!_best.TryGetValue(next, out var known) || on < known))
        {
            _best[next] = on;
            _open.Enqueue(next, on);
        }
    }

    private TrackJunction? Fork(TrackPiece piece, TrackJunction via)
    {
        foreach (var junction in _junctions)
        {
            if (junction != via && junction.Piece == piece)
            {
                return junction;
            }
        }

        return null;
    }

    private TrackPiece? Piece(int index) => Game.FindIncludingInactive("Track " + index)?.GetComponent<TrackPiece>();
}
