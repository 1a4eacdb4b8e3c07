namespace Railhaul.Platform.Store;

/// <summary>What the app tells the store after a purchase: done, or keep it until the app confirms it.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}
