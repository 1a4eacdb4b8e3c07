using Railhaul.Driving;

namespace Railhaul.Tools;

/// <summary>How a campaign run is played. The defaults are the thrifty player the economy is tuned for.</summary>
public sealed record CampaignOptions
{
    /// <summary>Levels played a simulated day, replays and failed runs included; then the calendar turns.</summary>
    public int LevelsPerDay { get; init; } = 3;

    /// <summary>Spins of the lucky wheel at the start of each day.</summary>
    public int SpinsPerDay { get; init; } = 1;

    /// <summary>Seeds the lengths of the wheel's spins, so a run can be played again exactly.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Replays in a row, with no new level finished, after which the run counts as stuck.</summary>
    public int ReplayLimit { get; init; } = 30;

    /// <summary>Failed runs of one level after which the run counts as stuck.</summary>
    public int AttemptsPerLevel { get; init; } = 3;

    /// <summary>Coins kept back when buying a train, so a dry tank can always be filled.</summary>
    public int CoinReserve { get; init; } = Monetisation.RewardedVideoManager.Price;

    /// <summary>Clicks with the game's pointer; off, buttons are pressed directly, for a window whose mouse is the watcher's.</summary>
    public bool UsePointer { get; init; } = true;
}
