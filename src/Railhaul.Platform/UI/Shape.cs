namespace Railhaul.Platform.UI;

/// <summary>Simple shapes a backend can draw for icons without any art files.</summary>
public enum Shape
{
    Rectangle,
    Circle,
    Triangle,
    Star,
    Diamond,
    Coin,
    Fuel,
    Lock,
    Gear,
    Pause,
    Play,
    Home,
    Restart,
    Next,
    Cross,
    Check,
    Warning,
    Sound,
    Music,
    Heart,
    Clock,
    Gift,
    Wheel,
    Train,
    Camera,
}
