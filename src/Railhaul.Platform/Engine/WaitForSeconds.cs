namespace Railhaul.Platform.Engine;

/// <summary>Yielded by a routine to pause for scaled seconds; a time scale of 0 holds it.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
