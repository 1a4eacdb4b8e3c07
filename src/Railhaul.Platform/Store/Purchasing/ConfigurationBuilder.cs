namespace Railhaul.Platform.Store;

/// <summary>The products an app sells, gathered before the store is started.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<ProductDefinition> _products = new();

    private ConfigurationBuilder(IPurchasingModule module) => Module = module;

    public IPurchasingModule Module { get; }

    public IReadOnlyList<ProductDefinition> Products => _products;

    /// <summary>A configuration on a purchasing module.</summary>
    public static ConfigurationBuilder Instance(IPurchasingModule module) => new(module);

    /// <summary>Adds a product whose identifier is the same on every store.</summary>
    public ConfigurationBuilder AddProduct(string id, ProductType type)
    {
        _products.Add(new ProductDefinition(id, id, type));
        return this;
    }
}
