using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Track;

/// <summary>
/// Points that relink <see cref="Piece"/> to one of two alternatives. The route changes the moment a switch is asked
/// for, so the next throttle setting and a train coming up to the points both take the new line; the blades then
/// swing across over <see cref="SwitchTime"/>, which is what <see cref="Blend"/> shows. A train already over the
/// points is neither split nor moved: its followers trace the path its head took, not the links of the moment.
/// </summary>
public sealed class TrackJunction : Component
{
    private float _switchTime = 1f;

    /// <summary>The piece whose next piece the points choose.</summary>
    public TrackPiece? Piece { get; set; }

    /// <summary>The line of position 0 (the left-hand branch by convention).</summary>
    public TrackPiece? Alternative0 { get; set; }

    /// <summary>The line of position 1 (the right-hand branch by convention).</summary>
    public TrackPiece? Alternative1 { get; set; }

    /// <summary>Seconds of scaled time the blades take from one side to the other.</summary>
    public float SwitchTime
    {
        get => _switchTime;
        set => _switchTime = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>The position asked for last: 0 or 1.</summary>
    public int Position { get; private set; }

    /// <summary>Where the blades are: 0 set for alternative 0, 1 for alternative 1, in between while moving.</summary>
    public float Blend { get; private set; }

    public bool IsMoving => Blend != Position;

    /// <summary>The alternative the points lead to now.</summary>
    public TrackPiece? Route => Position == 0 ? Alternative0 : Alternative1;

    /// <summary>Sets the points to position 0 or 1 (any other number counts as 1); <paramref name="immediate"/> skips the swing.</summary>
    public void SwitchTo(int position, bool immediate = false)
    {
        Position = position == 0 ? 0 : 1;
        if (Piece is not null)
        {
            Piece.Next = Route;
        }

        if (immediate || _switchTime <= 0f)
        {
            Blend = Position;
        }
    }

    protected internal override void Start()
    {
        if (Piece is not null && Piece.Next != Route)
        {
            Piece.Next = Route;
        }
    }

    protected internal override void Update()
    {
        if (IsMoving)
        {
            Blend = _switchTime <= 0f ? Position : MathUtil.MoveTowards(Blend, Position, Game.Clock.DeltaTime / _switchTime);
        }
    }
}
