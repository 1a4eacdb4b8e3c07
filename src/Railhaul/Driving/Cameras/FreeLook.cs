using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;

namespace Railhaul.Driving;

/// <summary>
/// The free view of the chase camera behind the train: V (or a click of the right stick) lets the pointer turn a
/// look pivot on the train, which the chase camera sits on, and locks the pointer meanwhile; pressed again, the
/// view swings back behind the train. It ends by itself when the clock stops (a panel, the pause) or the view changes.
/// </summary>
public sealed class FreeLook : Component
{
    public const Key ToggleKey = Key.V;
    public const GamepadButton ToggleButton = GamepadButton.RightStick;

    /// <summary>The look on the pivot that the behind camera sits on.</summary>
    public MouseLook? Look { get; set; }

    public CameraSwitcher? Cameras { get; set; }

    /// <summary>Shown while the free view is on: how to leave it.</summary>
    public GameObject? Hint { get; set; }

    public bool IsOn { get; private set; }

    protected override void Awake() => Game.Registry.Add(this);

    protected override void Start() => Set(false);

    protected override void OnDestroy()
    {
        if (IsOn)
        {
            Game.Services.Screen.SetPointerLocked(false);
        }
    }

    protected override void Update()
    {
        var frozen = Game.Clock.TimeScale <= 0f;
        if (IsOn && (frozen || Cameras is { A: not 1 }))
        {
            Set(false);
            return;
        }

        var input = Game.Input;
        if (frozen || input.OverlayUp || input.Bindings.Suspended)
        {
            return;
        }

        if ((input.GetKeyDown(ToggleKey) && Unbound(InputBindings.TokenOf(ToggleKey)))
            || (input.GetButtonDown(ToggleButton) && Unbound(InputBindings.TokenOf(ToggleButton))))
        {
            Toggle();
        }
    }

    public void Toggle() => Set(!IsOn);

    /// <summary>Turns the free view on (on the view behind the train) or off (the pivot back to straight ahead).</summary>
    public void Set(bool on)
    {
        if (on && Cameras is { A: not 1 } cameras)
        {
            cameras.ShowFirst();
        }

        IsOn = on;
        if (Look is { } look)
        {
            look.Enabled = on;
            if (!on)
            {
                look.RotationY = 0f;
                look.Transform.LocalRotation = Quaternion.Identity;
            }
        }

        Hint?.SetActive(on);
        if (Game.Services.Screen.PointerLocked != on)
        {
            Game.Services.Screen.SetPointerLocked(on);
        }
    }

    // A player who bound the key to a driving action meant that action, not the free view.
    private bool Unbound(string token) => Game.Input.Bindings.Conflicts(string.Empty, token).Count == 0;
}
