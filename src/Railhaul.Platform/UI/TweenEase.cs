namespace Railhaul.Platform.UI;

public enum TweenEase
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    /// <summary>Overshoots a little and settles, for pop-in badges.</summary>
    Back,
}
