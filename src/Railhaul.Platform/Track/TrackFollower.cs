using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Track;

/// <summary>
/// An object trailing a cart at a fixed distance along the path the cart took, across piece ends and junctions:
/// a wagon. The cart places it in each of its steps; <see cref="TrackCart.AddFollower"/> attaches it.
/// </summary>
public sealed class TrackFollower : Component
{
    private Pose _from;
    private Pose _to;

    /// <summary>The cart it trails, or none.</summary>
    public TrackCart? Cart { get; internal set; }

    /// <summary>How far behind the cart it runs, along the rail.</summary>
    public float Distance { get; internal set; }

    /// <summary>The piece it stands on after the cart's last step.</summary>
    public TrackPiece? Piece { get; private set; }

    /// <summary>How far along <see cref="Piece"/> it stands.</summary>
    public float DistanceOnPiece { get; private set; }

    protected internal override void OnDestroy() => Cart?.RemoveFollower(this);

    internal void MoveTo(TrackPiece piece, float distance, bool snap)
    {
        Piece = piece;
        DistanceOnPiece = distance;
        var now = new Pose(piece.PositionAt(distance), piece.RotationAt(distance));
        _from = snap ? now : _to;
        _to = now;
        TrackCart.Write(Transform, now);
    }

    internal void ShowBetweenSteps(float t)
    {
        if (Piece is not null)
        {
            TrackCart.Write(Transform, Pose.Lerp(_from, _to, t));
        }
    }
}
