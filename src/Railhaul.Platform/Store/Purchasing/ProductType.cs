namespace Railhaul.Platform.Store;

/// <summary>How a product is sold: used up when bought, bought once, or renewed.</summary>
public enum ProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}
