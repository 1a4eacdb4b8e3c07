using System.Globalization;
using Railhaul.Driving;

namespace Railhaul.Tools;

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
