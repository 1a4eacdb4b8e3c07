using System.Numerics;

namespace Railhaul.Platform.Track;

/// <summary>
/// The cart's motion along the rail: one signed speed (positive toward the end of the piece) and a mass. A rigid
/// body's velocity, held to the track: a velocity set from outside keeps only its part along the rail.
/// </summary>
public sealed class TrackBody
{
    private readonly TrackCart _cart;
    private float _mass = 1f;

    internal TrackBody(TrackCart cart) => _cart = cart;

    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > 0.001f ? value : 0.001f;
    }

    /// <summary>Units per second along the rail; negative while rolling back toward the piece's start.</summary>
    public float SignedSpeed { get; set; }

    /// <summary>The velocity in the world; setting it keeps the part along the rail at the cart's place.</summary>
    public Vector3 Velocity
    {
        get => _cart.Direction * SignedSpeed;
        set => SignedSpeed = Vector3.Dot(value, _cart.Direction);
    }
}
