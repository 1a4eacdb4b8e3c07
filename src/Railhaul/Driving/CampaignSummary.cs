using System.Globalization;

namespace Railhaul.Driving;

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

/// <summary>Where the wallet's coins and diamonds came from and went, by what the player was doing.</summary>
public sealed class CampaignLedger
{
    private readonly Dictionary<string, int> _coinsIn = new(), _coinsOut = new(), _diamondsIn = new(), _diamondsOut = new();

    public int CoinsEarned => _coinsIn.Values.Sum();

    public int CoinsSpent => _coinsOut.Values.Sum();

    public int DiamondsEarned => _diamondsIn.Values.Sum();

    public int DiamondsSpent => _diamondsOut.Values.Sum();

    public IReadOnlyDictionary<string, int> CoinsIn => _coinsIn;

    public IReadOnlyDictionary<string, int> CoinsOut => _coinsOut;

    public IReadOnlyDictionary<string, int> DiamondsIn => _diamondsIn;

    public IReadOnlyDictionary<string, int> DiamondsOut => _diamondsOut;

    /// <summary>Books a change of the wallet under the activity that made it.</summary>
    public void Book(string activity, int coins, int diamonds)
    {
        Add(coins > 0 ? _coinsIn : _coinsOut, activity, Math.Abs(coins));
        Add(diamonds > 0 ? _diamondsIn : _diamondsOut, activity, Math.Abs(diamonds));
    }

    internal static string Parts(IReadOnlyDictionary<string, int> parts) =>
        string.Join(", ", parts.Where(p => p.Value != 0).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value}")));

    private static void Add(Dictionary<string, int> book, string activity, int amount)
    {
        if (amount != 0)
        {
            book[activity] = book.GetValueOrDefault(activity) + amount;
        }
    }
}

/// <summary>What a campaign run came to.</summary>
/// <param name="Runs">Levels driven in all: first plays, replays, failed runs and the tutorial's.</param>
/// <param name="Replays">Finished levels played again to earn what the next one needed.</param>
/// <param name="Replayed">Each replay as "desert 5 for desert 6": the level played again and the level it paid for.</param>
/// <param name="Stuck">Why the run stopped short of the last level; null when it did not.</param>
public sealed record CampaignSummary(
    int Completed,
    int Levels,
    int Runs,
    int Replays,
    IReadOnlyList<string> Replayed,
    int FailedRuns,
    CampaignLedger Ledger,
    IReadOnlyList<string> TrainsBought,
    int Upgrades,
    int Days,
    int LevelsPerDay,
    int Coins,
    int Diamonds,
    string? Stuck)
{
    public bool Finished => Stuck is null && Completed == Levels;

    /// <summary>The closing report, a few lines a person reads.</summary>
    public IEnumerable<string> Lines()
    {
        var ledger = Ledger;
        yield return Invariant($"campaign: {Completed} of {Levels} levels completed in {Runs} runs over {Days} simulated days ({LevelsPerDay} {(LevelsPerDay == 1 ? "level" : "levels")} a day)");
        yield return Invariant($"replays: {Replays}") + (Replayed.Count > 0 ? " (" + string.Join(", ", Replayed) + ")" : string.Empty)
            + Invariant($"; failed runs: {FailedRuns}");
        yield return Invariant($"coins: earned {ledger.CoinsEarned} ({CampaignLedger.Parts(ledger.CoinsIn)}), spent {ledger.CoinsSpent}")
            + Spent(ledger.CoinsOut) + Invariant($", {Coins} left");
        yield return Invariant($"diamonds: earned {ledger.DiamondsEarned} ({CampaignLedger.Parts(ledger.DiamondsIn)}), spent {ledger.DiamondsSpent}")
            + Spent(ledger.DiamondsOut) + Invariant($", {Diamonds} left");
        yield return "trains bought: " + (TrainsBought.Count > 0 ? string.Join(", ", TrainsBought) : "none") + Invariant($"; {Upgrades} upgrades");
        if (Stuck is not null)
        {
            yield return Stuck;
        }
    }

    private static string Spent(IReadOnlyDictionary<string, int> parts) => parts.Count > 0 ? " (" + CampaignLedger.Parts(parts) + ")" : string.Empty;

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
