namespace Railhaul.Platform.Ads;

/// <summary>Why a load or a show did not work: a numeric code and a description, as the SDKs report them.</summary>
public readonly record struct AdError(int Code, string Description)
{
    public static readonly AdError NetworkError = new(1001, "Network error");
    public static readonly AdError NoFill = new(1002, "No fill");
    public static readonly AdError ShowFailed = new(1003, "Show failed");
    public static readonly AdError NotReady = new(1004, "No ad loaded");
    public static readonly AdError Busy = new(1005, "Another ad is showing");
    public static readonly AdError NotInitialised = new(1006, "Not initialised");
}
