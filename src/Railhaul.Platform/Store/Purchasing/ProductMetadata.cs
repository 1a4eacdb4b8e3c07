namespace Railhaul.Platform.Store;

/// <summary>What the store says about a product in the player's language: title, description and price text.</summary>
public sealed record ProductMetadata(string LocalizedTitle, string LocalizedDescription, string LocalizedPriceString);
