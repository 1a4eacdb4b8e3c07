using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;

namespace Railhaul.Driving;

/// <summary>
/// Zooms the chase views in and out, within <see cref="Minimum"/> and <see cref="Maximum"/> of their set distance:
/// the mouse wheel by notches, and Minus and Equals (or the pad's up and down) while held. Still while the clock
/// is stopped, so a wheel turned over a panel does not move the view behind it.
/// </summary>
public sealed class CameraZoom : Component
{
    /// <summary>Share of the set distance one wheel notch changes.</summary>
    public const float NotchStep = 0.1f;

    /// <summary>Share of the set distance the keys change per second.</summary>
    public const float KeyRate = 0.8f;

    public List<ChaseCamera> Views { get; set; } = new();

    public float Minimum { get; set; } = 0.6f;
    public float Maximum { get; set; } = 1.6f;

    /// <summary>The distance as a share of the set one; below 1 nearer, above farther.</summary>
    public float Zoom { get; private set; } = 1f;

    protected override void Update()
    {
        if (Game.Clock.TimeScale <= 0f || Game.Input.OverlayUp)
        {
            return;
        }

        var input = Game.Input;
        var keys = (Held(input, Key.Minus, GamepadButton.DpadDown) ? 1f : 0f) - (Held(input, Key.Equals, GamepadButton.DpadUp) ? 1f : 0f);
        var change = (-input.WheelDelta * NotchStep) + (keys * KeyRate * Game.Clock.UnscaledDeltaTime);
        if (change != 0f)
        {
            SetZoom(Zoom + change);
        }
    }

    public void SetZoom(float zoom)
    {
        Zoom = Math.Clamp(zoom, Minimum, Maximum);
        foreach (var view in Views)
        {
            view.Zoom = Zoom;
        }
    }

    private static bool Held(InputState input, Key key, GamepadButton button) => input.GetKey(key) || input.GetButton(button);
}
