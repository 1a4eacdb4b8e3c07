namespace Railhaul.Platform.Ads;

/// <summary>
/// How one network's stand-in behaves: how long a load takes, how often it fills or fails, and how long its
/// ads stay on screen. Rates run from 0 (never) to 1 (always); times are real seconds.
/// </summary>
public sealed record AdBehaviour
{
    /// <summary>Seconds from a load request to its answer.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Share of answered loads that bring an ad; the rest report that nothing was available.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Share of loads that fail outright, as a lost connection would; drawn before the fill.</summary>
    public float LoadFailureRate { get; init; }

    /// <summary>Share of shows that fail; the ad stays loaded, so a later request can try again.</summary>
    public float ShowFailureRate { get; init; }

    /// <summary>Seconds an interstitial stays up before its close button appears.</summary>
    public float CloseAfterSeconds { get; init; } = 3f;

    /// <summary>Length of a rewarded video; only a video watched this long pays.</summary>
    public float VideoSeconds { get; init; } = 8f;

    /// <summary>Seconds a network that loads on its own waits before trying again after a failed load.</summary>
    public float RetrySeconds { get; init; } = 10f;

    /// <summary>The problems of this behaviour, each naming its field; empty when it is usable.</summary>
    public IEnumerable<string> Problems()
    {
        foreach (var (name, value) in new[] { (nameof(FillRate), FillRate), (nameof(LoadFailureRate), LoadFailureRate), (nameof(ShowFailureRate), ShowFailureRate) })
        {
            if (!(value >= 0f && value <= 1f))
            {
                yield return $"{name} must lie between 0 and 1, not {value}";
            }
        }

        foreach (var (name, value) in new[] { (nameof(LoadSeconds), LoadSeconds), (nameof(CloseAfterSeconds), CloseAfterSeconds), (nameof(VideoSeconds), VideoSeconds), (nameof(RetrySeconds), RetrySeconds) })
        {
            if (!(value >= 0f && value <= 600f))
            {
                yield return $"{name} must lie between 0 and 600 seconds, not {value}";
            }
        }
    }
}
