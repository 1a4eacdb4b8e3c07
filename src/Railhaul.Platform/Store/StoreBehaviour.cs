namespace Railhaul.Platform.Store;

/// <summary>How the stand-in store behaves: its delays in real seconds, the failures it stages, what a restore brings back.</summary>
public sealed record StoreBehaviour
{
    /// <summary>Seconds from the start request to the store's answer.</summary>
    public float InitialiseSeconds { get; init; } = 1f;

    /// <summary>When set, the store fails to start for this reason.</summary>
    public InitializationFailureReason? InitialiseFailure { get; init; }

    /// <summary>Seconds the payment takes after the player presses buy.</summary>
    public float PurchaseSeconds { get; init; } = 1f;

    /// <summary>Share of payments that are declined, from 0 to 1.</summary>
    public float PaymentFailureRate { get; init; }

    /// <summary>Seconds a restore request takes.</summary>
    public float RestoreSeconds { get; init; } = 1f;

    /// <summary>Whether a restore request works.</summary>
    public bool RestoreSucceeds { get; init; } = true;

    /// <summary>Product identifiers a working restore brings back as purchases, in order.</summary>
    public IReadOnlyList<string> RestoredProducts { get; init; } = [];

    /// <summary>The problems of this behaviour, each naming its field; empty when it is usable.</summary>
    public IEnumerable<string> Problems()
    {
        if (!(PaymentFailureRate >= 0f && PaymentFailureRate <= 1f))
        {
            yield return $"{nameof(PaymentFailureRate)} must lie between 0 and 1, not {PaymentFailureRate}";
        }

        foreach (var (name, value) in new[] { (nameof(InitialiseSeconds), InitialiseSeconds), (nameof(PurchaseSeconds), PurchaseSeconds), (nameof(RestoreSeconds), RestoreSeconds) })
        {
            if (!(value >= 0f && value <= 600f))
            {
                yield return $"{name} must lie between 0 and 600 seconds, not {value}";
            }
        }
    }
}
