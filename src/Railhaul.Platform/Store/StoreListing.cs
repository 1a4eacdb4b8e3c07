namespace Railhaul.Platform.Store;

/// <summary>A product as the store's own catalogue lists it: its title and price on this store, and whether it is on sale.</summary>
public sealed record StoreListing
{
    public required string Id { get; init; }

    /// <summary>The product's identifier on this store; the app's identifier when not given.</summary>
    public string? StoreId { get; init; }

    public string Title { get; init; } = string.Empty;

    public string Description { get; init; } = string.Empty;

    /// <summary>The price as the player reads it, with its currency, such as "$0.99".</summary>
    public string Price { get; init; } = string.Empty;

    public bool Available { get; init; } = true;
}
