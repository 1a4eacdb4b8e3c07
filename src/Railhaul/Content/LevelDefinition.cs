using System.Globalization;

namespace Railhaul.Content;

/// <summary>One level of an environment: its clock, what it pays and what it asks of the train.</summary>
/// <param name="File">The level's file, relative to the content folder.</param>
/// <param name="Environment">Key of the environment the level belongs to ("desert").</param>
/// <param name="EnvironmentNumber">1 Desert, 2 Jungle, 3 Snow: the environment's place in environments.json.</param>
/// <param name="Level">The level's number within its environment, 1 to 10.</param>
/// <param name="Time">Seconds on the countdown at the start; the star bands are shares of it.</param>
/// <param name="Track">The level's own track, or a generated course when its file has none.</param>
public sealed record LevelDefinition(
    string File,
    string Environment,
    int EnvironmentNumber,
    int Level,
    float Time,
    LevelReward Reward,
    LevelConditions Conditions,
    LevelTrack Track);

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

/// <summary>
/// What a level asks before it can start: the train that drives it and the least of each statistic that train
/// must have, on the 0 to 1 scale. The names are those the briefing compares.
/// </summary>
/// <param name="TrainNumber">The required train, counted from 1 in trains.json.</param>
public sealed record LevelConditions(int TrainNumber, float Power, float Control, float Accelaration, float Speed)
{
    /// <summary>The four required statistics as one value, to compare with a train's.</summary>
    public TrainStatistics Statistics => new(Power, Control, Accelaration, Speed);
}
