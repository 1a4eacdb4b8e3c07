using Railhaul.Platform.Ads;

namespace Railhaul.Monetisation;

/// <summary>ironSource's application key and stand-in behaviour.</summary>
public sealed record IronSourceSettings
{
    public string AppKey { get; init; } = "4f0e9a17";

    public AdBehaviour Behaviour { get; init; } = new();
}
