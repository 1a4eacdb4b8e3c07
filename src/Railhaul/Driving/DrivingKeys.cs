using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.UI;

namespace Railhaul.Driving;

/// <summary>
/// Keyboard and gamepad driving: W/S or the arrows (and the gamepad's triggers or left stick) move the throttle;
/// at a stop A/D, Q/E or Left/Right pick the line and Space (or the pad's south button) departs; C (or north) changes
/// the camera. The throttle moves on scaled time, so a paused game keeps it where it is.
/// </summary>
public sealed class DrivingKeys : Component
{
    /// <summary>Seconds the keys take to move the throttle from one end to the other.</summary>
    public const float FullTravel = 2.5f;

    /// <summary>One station stop's panel and buttons.</summary>
    public sealed class StopControls
    {
        public TrainStop? Stop;
        public Button? Depart;
        public TouchSwitch? Lines;
    }

    public Slider? throttle;
    public PlayUI? playui;
    public List<StopControls> Stops = new();

    protected override void Update()
    {
        var input = Game.Input;
        if (throttle is { } slider && slider.GameObject.ActiveInHierarchy && slider.Interactable)
        {
            var push = Digital(input, Key.W, Key.Up) - Digital(input, Key.S, Key.Down)
                + input.GetPadAxis(GamepadAxis.RightTrigger) - input.GetPadAxis(GamepadAxis.LeftTrigger)
                - DeadZone(input.GetPadAxis(GamepadAxis.LeftY));
            if (push != 0f)
            {
                slider.Value += Math.Clamp(push, -1f, 1f) * (slider.MaxValue - slider.MinValue) / FullTravel * Game.Clock.DeltaTime;
                Game.Ui.Focus(slider);
            }
        }

        foreach (var stop in Stops)
        {
            if (stop.Stop?.Panel is not { ActiveInHierarchy: true })
            {
                continue;
            }

            if (stop.Lines is { } lines)
            {
                if (input.GetKeyDown(Key.A) || input.GetKeyDown(Key.Q) || input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft))
                {
                    lines.OnClickLeft();
                }
                else if (input.GetKeyDown(Key.D) || input.GetKeyDown(Key.E) || input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight))
                {
                    lines.OnClickRight();
                }
            }

            if ((input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.South)) && stop.Depart is { Interactable: true } depart)
            {
                depart.OnClick.Invoke();
            }
        }

        if (input.GetKeyDown(Key.C) || input.GetButtonDown(GamepadButton.North))
        {
            playui?.changecamera();
        }
    }

    private static float Digital(InputState input, Key a, Key b) => input.GetKey(a) || input.GetKey(b) ? 1f : 0f;

    private static float DeadZone(float value) => MathF.Abs(value) < 0.2f ? 0f : value;
}
