namespace Railhaul.Platform.Engine;

/// <summary>Yielded by a routine to pause for unscaled seconds, which run on while the game is frozen.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
