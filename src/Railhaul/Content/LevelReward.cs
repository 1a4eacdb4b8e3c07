using System.Globalization;

namespace Railhaul.Content;

/// <summary>
/// What completing a level pays. The texts are what the briefing shows; they are checked on load to be
/// decimal whole numbers, so paying them cannot fail.
/// </summary>
public sealed record LevelReward
{
    public LevelReward(string coins, string diamonds)
    {
        Coins = coins;
        Diamonds = diamonds;
        CoinAmount = TryParseAmount(coins, out var c) ? c : throw new ArgumentException($"\"{coins}\" is not a decimal whole number.", nameof(coins));
        DiamondAmount = TryParseAmount(diamonds, out var d) ? d : throw new ArgumentException($"\"{diamonds}\" is not a decimal whole number.", nameof(diamonds));
    }

    /// <summary>The coins as shown, such as "300".</summary>
    public string Coins { get; }

    /// <summary>The diamonds as shown, such as "2".</summary>
    public string Diamonds { get; }

    public int CoinAmount { get; }

    public int DiamondAmount { get; }

    /// <summary>
    /// Reads a reward text: decimal digits only (no sign, spaces or separators), within a 32-bit integer.
    /// </summary>
    public static bool TryParseAmount(string text, out int amount)
    {
        amount = 0;
        if (text.Length == 0 || !text.All(char.IsAsciiDigit))
        {
            return false;
        }

        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out amount);
    }
}
