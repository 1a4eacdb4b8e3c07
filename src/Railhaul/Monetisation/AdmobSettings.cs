using Railhaul.Platform.Ads;

namespace Railhaul.Monetisation;

/// <summary>AdMob's identifiers and stand-in behaviour. The defaults are AdMob's published sample identifiers.</summary>
public sealed record AdmobSettings
{
    public string AppId { get; init; } = "ca-app-pub-3940256099942544";

    public string InterstitialId { get; init; } = "ca-app-pub-3940256099942544/1033173712";

    public string RewardedVideoId { get; init; } = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>Devices that are always served test ads.</summary>
    public IReadOnlyList<string> TestDevices { get; init; } = ["5D1C7A0E93B24F68A1C03E9B7F2D4A61", "B0E47F2C19A85D3E6C71F0A2948BD5E3"];

    public AdBehaviour Behaviour { get; init; } = new();
}
