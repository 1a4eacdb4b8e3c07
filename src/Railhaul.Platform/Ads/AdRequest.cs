namespace Railhaul.Platform.Ads;

/// <summary>One ad request: the test devices that must be served test ads.</summary>
public sealed class AdRequest
{
    internal AdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;

    public IReadOnlyList<string> TestDevices { get; }
}
