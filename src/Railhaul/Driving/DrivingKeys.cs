using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.Settings;

namespace Railhaul.Driving;

/// <summary>
/// Keyboard and gamepad driving through the player's bindings (by default W/S, the arrows, the triggers or the left
/// stick move the throttle; at a stop A/D, Q/E or Left/Right pick the line and Space or the pad's south button departs;
/// C or north changes the camera). The throttle moves on scaled time, so a paused game keeps it where it is.
/// </summary>
public sealed class DrivingKeys : Component
{
    /// <summary>Seconds the keys take to move the throttle from one end to the other.</summary>
    public const float FullTravel = 2.5f;

    /// <summary>One station stop's panel and buttons.</summary>
    public sealed class StopControls
    {
        public TrainStop? Stop { get; set; }
        public Button? Depart { get; set; }
        public TouchSwitch? Lines { get; set; }
    }

    /// <summary>The throttle slider: the keys move the throttle only while it can be used.</summary>
    public Slider? Throttle { get; set; }

    /// <summary>The throttle the keys move.</summary>
    public TrainControls? Controls { get; set; }

    public PlayUI? Playui { get; set; }
    public List<StopControls> Stops { get; set; } = new();

    protected override void Update()
    {
        var bindings = Game.Input.Bindings;
        if (Controls is { } controls && Throttle is { } slider && slider.GameObject.ActiveInHierarchy && slider.Interactable)
        {
            var push = bindings.Value(DrivingActions.ThrottleUp) - bindings.Value(DrivingActions.ThrottleDown);
            if (push != 0f)
            {
                controls.Nudge(push * controls.TopSpeed / FullTravel * Game.Clock.DeltaTime);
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
                if (bindings.Pressed(DrivingActions.JunctionLeft))
                {
                    lines.OnClickLeft();
                }
                else if (bindings.Pressed(DrivingActions.JunctionRight))
                {
                    lines.OnClickRight();
                }
            }

            if (bindings.Pressed(DrivingActions.Depart) && stop.Depart is { Interactable: true } depart)
            {
                depart.OnClick.Invoke();
            }
        }

        if (bindings.Pressed(DrivingActions.Camera))
        {
            Playui?.changecamera();
        }
    }
}
