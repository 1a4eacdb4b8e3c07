namespace Railhaul.Platform.Store;

/// <summary>A way of reaching a store; the standard one picks the store of the platform.</summary>
public interface IPurchasingModule
{
    string Name { get; }
}
