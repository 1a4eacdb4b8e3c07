using Railhaul.Platform.Store;

namespace Railhaul.Monetisation;

/// <summary>
/// The purchase service of one run and what it has said: the controller and extensions once it started, or why
/// it failed. Made with the game, so every purchaser of the run starts the store once and buys through it.
/// </summary>
public sealed class StoreSession(IPurchasingService? service)
{
    public IPurchasingService? Service { get; } = service;

    public IStoreController? Controller { get; private set; }

    public IExtensionProvider? Extensions { get; private set; }

    /// <summary>Why the store last failed to start; null while it has not failed.</summary>
    public InitializationFailureReason? InitializeFailure { get; private set; }

    public bool IsInitialized => Controller is not null && Extensions is not null;

    public void Started(IStoreController controller, IExtensionProvider extensions)
    {
        Controller = controller;
        Extensions = extensions;
        InitializeFailure = null;
    }

    public void Failed(InitializationFailureReason reason) => InitializeFailure = reason;
}
