using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>
/// The train's rigid body as the delivery points see it: while kinematic the train stands where it is, whatever
/// the throttle asks. Sits on the train's root next to its cart.
/// </summary>
public sealed class TrainRigidbody : Component
{
    private bool _kinematic;
    private System.Numerics.Vector3 _held;

    public bool isKinematic
    {
        get => _kinematic;
        set
        {
            if (value && !_kinematic)
            {
                _held = Transform.Position;
            }

            _kinematic = value;
            Hold();
        }
    }

    // Runs after the cart's own step (it was added first), so a held train is put back before it is drawn.
    protected override void FixedUpdate() => Hold();

    private void Hold()
    {
        if (_kinematic && GetComponent<Platform.Track.TrackCart>() is { } cart)
        {
            cart.Body.SignedSpeed = 0f;
            Transform.Position = _held;
        }
    }
}
