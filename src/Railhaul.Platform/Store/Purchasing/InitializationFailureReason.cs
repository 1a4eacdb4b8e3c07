namespace Railhaul.Platform.Store;

/// <summary>Why the store could not start.</summary>
public enum InitializationFailureReason
{
    StoreUnavailable,
    NoProductsAvailable,
    AppNotRecognised,
}
