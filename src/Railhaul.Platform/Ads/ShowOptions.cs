namespace Railhaul.Platform.Ads;

/// <summary>Options of one VexaAds show: the callback that hears how it ended.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? ResultCallback { get; init; }
}
