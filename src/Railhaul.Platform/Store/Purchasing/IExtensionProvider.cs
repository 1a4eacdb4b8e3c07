namespace Railhaul.Platform.Store;

/// <summary>The extras of a started store, such as the Apple store's restore.</summary>
public interface IExtensionProvider
{
    /// <summary>The extension of that kind, or null when this store has none.</summary>
    T? GetExtension<T>()
        where T : class, IStoreExtension;
}
