namespace Railhaul.Platform.Store;

/// <summary>The products of an initialised store, in the order the app configured them.</summary>
public sealed class ProductCollection(IReadOnlyList<Product> all)
{
    public IReadOnlyList<Product> All { get; } = all;

    /// <summary>The product with this identifier, or null.</summary>
    public Product? WithId(string id)
    {
        foreach (var product in All)
        {
            if (string.Equals(product.Definition.Id, id, StringComparison.Ordinal))
            {
                return product;
            }
        }

        return null;
    }
}
