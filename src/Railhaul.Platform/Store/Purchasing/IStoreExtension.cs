namespace Railhaul.Platform.Store;

/// <summary>A store-specific set of operations.</summary>
public interface IStoreExtension
{
}
