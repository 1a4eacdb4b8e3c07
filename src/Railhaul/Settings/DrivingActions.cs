using Railhaul.Platform.Input;

namespace Railhaul.Settings;

/// <summary>The actions a player can rebind, with their default keys and pad controls.</summary>
public static class DrivingActions
{
    public const string ThrottleUp = "ThrottleUp";
    public const string ThrottleDown = "ThrottleDown";
    public const string JunctionLeft = "JunctionLeft";
    public const string JunctionRight = "JunctionRight";
    public const string Depart = "Depart";
    public const string Camera = "Camera";
    public const string Pause = "Pause";

    /// <summary>Defines every action on <paramref name="bindings"/> with its defaults, replacing what was there.</summary>
    public static void Register(InputBindings bindings)
    {
        bindings.Define(ThrottleUp, "THROTTLE UP", "Key:W", "Key:Up", "Axis:RightTrigger+", "Axis:LeftY-");
        bindings.Define(ThrottleDown, "THROTTLE DOWN", "Key:S", "Key:Down", "Axis:LeftTrigger+", "Axis:LeftY+");
        bindings.Define(JunctionLeft, "JUNCTION LEFT", "Key:A", "Key:Q", "Key:Left", "Pad:DpadLeft");
        bindings.Define(JunctionRight, "JUNCTION RIGHT", "Key:D", "Key:E", "Key:Right", "Pad:DpadRight");
        bindings.Define(Depart, "DEPART", "Key:Space", "Pad:South");
        bindings.Define(Camera, "CHANGE CAMERA", "Key:C", "Pad:North");
        bindings.Define(Pause, "PAUSE", "Key:Escape", "Key:P", "Pad:Start");
    }
}
