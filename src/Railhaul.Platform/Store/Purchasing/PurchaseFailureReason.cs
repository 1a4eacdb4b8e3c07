namespace Railhaul.Platform.Store;

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailureReason
{
    StoreUnavailable,
    ProductUnavailable,
    PurchaseInProgress,
    UserCancelled,
    PaymentDeclined,
    Unknown,
}
