namespace Railhaul.Platform.Store;

/// <summary>The Apple store's extras.</summary>
public interface IAppleExtensions : IStoreExtension
{
    /// <summary>Asks for the player's earlier purchases again; they arrive as purchases, the callback says whether the request worked.</summary>
    void RestoreTransactions(Action<bool> callback);
}
