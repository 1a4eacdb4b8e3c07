namespace Railhaul.Platform.Store;

/// <summary>A product as the app knows it: its identifier, its identifier on this store, and its kind.</summary>
public sealed record ProductDefinition(string Id, string StoreSpecificId, ProductType Type);
