namespace Railhaul.Play;

/// <summary>The starting time of one level; the entry of the level being played is counted down in place.</summary>
public sealed class TimeSetting
{
    /// <summary>Seconds: the level's starting time, then the time left.</summary>
    public float Timer { get; set; }
}
