namespace Railhaul.Platform.Store;

/// <summary>A product the store lists, and whether it can be bought now.</summary>
public sealed class Product(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase)
{
    public ProductDefinition Definition { get; } = definition;

    public ProductMetadata Metadata { get; } = metadata;

    public bool AvailableToPurchase { get; } = availableToPurchase;

    /// <summary>The store's identifier of the last purchase of this product; null before one.</summary>
    public string? TransactionId { get; internal set; }

    public override string ToString() => Definition.Id;
}
