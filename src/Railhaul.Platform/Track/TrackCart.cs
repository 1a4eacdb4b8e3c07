using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Track;

/// <summary>
/// A cart held on its current piece of track, driven in every fixed step by the piece's acceleration and brake
/// settings and by gravity on a grade, carried over piece ends through <see cref="TrackPiece.Next"/>, stopped dead
/// by a buffer stop where a track ends, and trailed by followers at fixed distances along the path it has taken.
/// Moving its transform from outside re-seats it on the current piece at the nearest point, as a joint would.
/// </summary>
public class TrackCart : Component
{
    /// <summary>How many pieces of its path the cart remembers for its followers.</summary>
    public const int PathMemory = 64;

    private const float MovedTolerance = 1e-6f;

    private readonly List<TrackPiece> _path = new(PathMemory);
    private readonly List<TrackFollower> _followers = new();
    private TrackPiece? _piece;
    private float _distance;
    private Vector3 _written = new(float.NaN);
    private Pose _from;
    private Pose _to;

    public TrackCart() => Body = new TrackBody(this);

    /// <summary>The piece the cart starts on, set in the scene; the start step attaches the cart to it.</summary>
    public TrackPiece? StartPiece { get; set; }

    public TrackBody Body { get; }

    /// <summary>Downward pull in units per second squared; it acts along the rail on a grade.</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Eases the drawn pose between fixed steps, so a 60 Hz frame does not show 50 Hz steps.</summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>
    /// The piece the cart is held on, or none (it then stands still and skips its steps). Setting it attaches the
    /// cart at the point of the new piece nearest to where it stands and forgets the path behind.
    /// </summary>
    public TrackPiece? CurrentPiece
    {
        get => _piece;
        set
        {
            _piece = value;
            _distance = value?.Project(Transform.Position) ?? 0f;
            ForgetPath();
        }
    }

    /// <summary>How far along the current piece the cart stands.</summary>
    public float Distance => _distance;

    /// <summary>The velocity along the track in the world, measured at the start of the last step.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Length of <see cref="Velocity"/>, the speed the last step started with; taken from the rail speed, so it is exact.</summary>
    public float Speed { get; private set; }

    /// <summary>True while the cart rests against the buffer stop at the end of a track.</summary>
    public bool AtBufferStop { get; private set; }

    public IReadOnlyList<TrackFollower> Followers => _followers;

    /// <summary>Pieces of the path taken, oldest first; the last is the current piece.</summary>
    public IReadOnlyList<TrackPiece> Path => _path;

    /// <summary>Unit direction of travel toward the end of the current piece; zero off the track.</summary>
    public Vector3 Direction => _piece?.DirectionAt(_distance) ?? Vector3.Zero;

    /// <summary>Puts the cart on a piece at a distance along it at once, pose and followers included.</summary>
    public void PlaceAt(TrackPiece piece, float distance)
    {
        _piece = piece;
        _distance = Math.Clamp(distance, 0f, piece.Length);
        ForgetPath();
        PlaceAll(snap: true);
    }

    /// <summary>Trails a follower <paramref name="distance"/> behind the cart along its path.</summary>
    public void AddFollower(TrackFollower follower, float distance)
    {
        follower.Distance = distance;
        follower.Cart = this;
        if (!_followers.Contains(follower))
        {
            _followers.Add(follower);
        }

        if (_piece is not null)
        {
            PlaceFollower(follower, snap: true);
        }
    }

    public void RemoveFollower(TrackFollower follower)
    {
        if (_followers.Remove(follower))
        {
            follower.Cart = null;
        }
    }

    /// <summary>
    /// The piece and distance on it that lie <paramref name="behind"/> the cart along the path it came by; past the
    /// oldest remembered piece it goes on through <see cref="TrackPiece.Previous"/>, and stops at a start with none.
    /// </summary>
    public bool TryTrace(float behind, out TrackPiece piece, out float distance)
    {
        if (_piece is null)
        {
            piece = null!;
            distance = 0f;
            return false;
        }

        var i = _path.Count - 1;
        piece = _piece;
        distance = _distance;
        var remaining = MathF.Max(0f, behind);
        for (var guard = 0; remaining > distance && guard < 4 * PathMemory; guard++)
        {
            remaining -= distance;
            var previous = i > 0 ? _path[i - 1] : piece.Previous;
            if (previous is null)
            {
                distance = 0f;
                return true;
            }

            i = Math.Max(i - 1, 0);
            piece = previous;
            distance = previous.Length;
        }

        distance = MathF.Max(0f, distance - remaining);
        return true;
    }

    protected internal override void Start()
    {
        if (StartPiece is not null && _piece is null)
        {
            CurrentPiece = StartPiece;
        }
    }

    protected internal override void FixedUpdate() => Step(Game.Clock.DeltaTime);

    protected internal override void LateUpdate()
    {
        // A pose set from outside since the last step stands until the next step re-seats the cart there.
        if (_piece is null || !Interpolate || Vector3.DistanceSquared(Transform.Position, _written) > MovedTolerance)
        {
            return;
        }

        var t = Math.Clamp((float)(Game.Clock.FixedAccumulator / GameClock.FixedDeltaTime), 0f, 1f);
        Write(Transform, Pose.Lerp(_from, _to, t));
        _written = Transform.Position;
        foreach (var follower in _followers)
        {
            follower.ShowBetweenSteps(t);
        }
    }

    /// <summary>
    /// The per-step hook: runs at the end of every step on the track, after the forces are applied and the cart and
    /// its followers have moved, with <see cref="Velocity"/> as measured at the step's start.
    /// </summary>
    protected virtual void AfterForces()
    {
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds: measure, drive, move, cross piece ends, pose.</summary>
    internal void Step(float dt)
    {
        if (_piece is null)
        {
            return;
        }

        if (Vector3.DistanceSquared(Transform.Position, _written) > MovedTolerance)
        {
            _distance = _piece.Project(Transform.Position);
            ForgetPath();
            PlaceAll(snap: true);
        }

        var direction = _piece.DirectionAt(_distance);
        var v = Body.SignedSpeed;
        Velocity = direction * v;
        Speed = MathF.Abs(v);
        v = Drive(v, dt, Body.Mass, -Gravity * direction.Y, _piece.Acceleration, _piece.Brake);
        _distance += v * dt;
        AtBufferStop = false;
        v = CrossEnds(v);
        Body.SignedSpeed = v;
        PlaceAll(snap: false);
        AfterForces();
    }

    /// <summary>
    /// The force law of one step: gravity along the rail, then the acceleration setting pushes a slower cart toward its
    /// target, then the brake slows a faster one toward its target; each with at most its force, never past its target.
    /// </summary>
    internal static float Drive(float v, float dt, float mass, float pull, TrackDrive acceleration, TrackDrive brake)
    {
        v += pull * dt;

        var push = acceleration.Direction switch
        {
            DriveDirection.Forward => 1f,
            DriveDirection.Backward => -1f,
            _ => v < 0f ? -1f : 1f,
        };
        var along = v * push;
        if (along < acceleration.TargetSpeed)
        {
            v += push * MathF.Min(acceleration.TargetSpeed - along, acceleration.MaxForce / mass * dt);
        }

        var most = brake.MaxForce / mass * dt;
        var target = brake.TargetSpeed;
        switch (brake.Direction)
        {
            case DriveDirection.Forward when v > target:
                v -= MathF.Min(v - target, most);
                break;
            case DriveDirection.Backward when v < -target:
                v += MathF.Min(-target - v, most);
                break;
            case DriveDirection.Both when MathF.Abs(v) > target:
                v -= MathF.Sign(v) * MathF.Min(MathF.Abs(v) - target, most);
                break;
        }

        return v;
    }

    private float CrossEnds(float v)
    {
        var piece = _piece!;
        for (var guard = 0; _distance > piece.Length && guard < PathMemory; guard++)
        {
            if (piece.Next is not { } next)
            {
                _distance = piece.Length;
                AtBufferStop = true;
                return MathF.Min(v, 0f);
            }

            _distance -= piece.Length;
            piece = next;
            Remember(next);
        }

        for (var guard = 0; _distance < 0f && guard < PathMemory; guard++)
        {
            var previous = _path.Count > 1 ? _path[^2] : piece.Previous;
            if (previous is null)
            {
                _distance = 0f;
                AtBufferStop = true;
                return MathF.Max(v, 0f);
            }

            if (_path.Count > 1)
            {
                _path.RemoveAt(_path.Count - 1);
            }
            else
            {
                _path[0] = previous;
            }

            piece = previous;
            _distance += previous.Length;
        }

        _piece = piece;
        return v;
    }

    private void Remember(TrackPiece piece)
    {
        if (_path.Count == PathMemory)
        {
            _path.RemoveAt(0);
        }

        _path.Add(piece);
    }

    private void ForgetPath()
    {
        _path.Clear();
        if (_piece is not null)
        {
            _path.Add(_piece);
        }
    }

    private void PlaceAll(bool snap)
    {
        var now = new Pose(_piece!.PositionAt(_distance), _piece.RotationAt(_distance));
        _from = snap ? now : _to;
        _to = now;
        Write(Transform, now);
        _written = Transform.Position;
        foreach (var follower in _followers)
        {
            PlaceFollower(follower, snap);
        }
    }

    private void PlaceFollower(TrackFollower follower, bool snap)
    {
        if (follower.Exists && TryTrace(follower.Distance, out var piece, out var distance))
        {
            follower.MoveTo(piece, distance, snap);
        }
    }

    internal static void Write(Transform target, Pose pose)
    {
        target.Position = pose.Position;
        target.Rotation = pose.Rotation;
    }
}
