using Railhaul.Platform.Rendering;

namespace Railhaul.Content;

/// <summary>A train of the garage.</summary>
/// <param name="Number">The train's number, counted from 1: its place in trains.json and the levels' TrainNumber.</param>
/// <param name="Item">The item key, "Item (n)": the stem of every stored value of this train.</param>
/// <param name="Name">The name shown to the player.</param>
/// <param name="Price">Coins to buy it; the first train is given.</param>
/// <param name="Statistics">The statistics written when the garage first shows the train.</param>
public sealed record TrainDefinition(int Number, string Item, string Name, int Price, TrainStatistics Statistics, TrainColours Colours);

/// <summary>A train's four statistics, each on the 0 to 1 scale.</summary>
public readonly record struct TrainStatistics(float Power, float Control, float Accelaration, float Speed);

/// <summary>The colours of a train's model.</summary>
/// <param name="Body">The locomotive's body.</param>
/// <param name="Trim">Stripes, rails and buffers.</param>
/// <param name="Roof">The cab roof.</param>
/// <param name="Wagon">The wagons it pulls.</param>
public sealed record TrainColours(Color Body, Color Trim, Color Roof, Color Wagon);

/// <summary>What one press of a statistic's upgrade button costs and gives in the garage.</summary>
/// <param name="Step">How much the statistic rises per press.</param>
/// <param name="Diamonds">Diamonds a press costs.</param>
public sealed record UpgradeRule(float Step, int Diamonds)
{
    /// <summary>The garage's own rule (a tenth for 5 diamonds), used when trains.json does not give a usable one.</summary>
    public static UpgradeRule Standard { get; } = new(0.1f, 5);
}
