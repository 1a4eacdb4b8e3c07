namespace Railhaul.Monetisation;

/// <summary>The ad networks the game can take ads from; the mediation files one adapter under each.</summary>
public enum NetworkType
{
    VexaAds = 0,
    Admob = 1,
    Ironsource = 2,
}
