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
        RefreshFreeKeys(input.Bindings);
        var keys = (Held(input, 0) ? 1f : 0f) - (Held(input, 1) ? 1f : 0f);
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

    // Out, then in: a key and a pad button each.
    private static readonly Key[] Keys = [Key.Minus, Key.Equals];
    private static readonly GamepadButton[] Buttons = [GamepadButton.DpadDown, GamepadButton.DpadUp];

    private readonly bool[] _keyFree = new bool[2];
    private readonly bool[] _buttonFree = new bool[2];
    private int _bindingsVersion = -1;

    private bool Held(InputState input, int way) =>
        (_keyFree[way] && input.GetKey(Keys[way])) || (_buttonFree[way] && input.GetButton(Buttons[way]));

    // A player who bound one of these to a driving action meant that action; looked up only when the bindings change.
    private void RefreshFreeKeys(InputBindings bindings)
    {
        if (bindings.Version == _bindingsVersion)
        {
            return;
        }

        _bindingsVersion = bindings.Version;
        for (var way = 0; way < 2; way++)
        {
            _keyFree[way] = bindings.Conflicts(string.Empty, InputBindings.TokenOf(Keys[way])).Count == 0;
            _buttonFree[way] = bindings.Conflicts(string.Empty, InputBindings.TokenOf(Buttons[way])).Count == 0;
        }
    }
}
