/*
 * Keeps four books of running totals per activity: coins and diamonds, each in and out. Book sorts
 * a signed wallet change into them, and the totals are summed from the books on each read.
 */
using System.Globalization;
using Railhaul.Driving;

namespace Railhaul.Tools;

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
        // Amounts are stored positive on both sides: -100 coins under "fuel" adds 100 to the
        // coins-out book. A zero picks the out book too, but Add drops it, so no empty entry
        // appears.
        Add(coins > 0 ? _coinsIn : _coinsOut, activity, Math.Abs(coins));
        Add(diamonds > 0 ? _diamondsIn : _diamondsOut, activity, Math.Abs(diamonds));
    }

    internal static string Parts(IReadOnlyDictionary<string, int> parts) =>
        string.Join(", ", parts.Where(p => p.Value != 0).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value}")));

    private static void Add(Dictionary<string, int> book, string activity, int amount)
    {
        if (amount != 0)
        {
            // An activity's first booking starts from 0.
            book[activity] = book.GetValueOrDefault(activity) + amount;
        }
    }
}
