namespace Railhaul.Content;

/// <summary>A train of the garage.</summary>
/// <param name="Number">The train's number, counted from 1: its place in trains.json and the levels' TrainNumber.</param>
/// <param name="Item">The item key, "Item (n)": the stem of every stored value of this train.</param>
/// <param name="Name">The name shown to the player.</param>
/// <param name="Price">Coins to buy it; the first train is given.</param>
/// <param name="Statistics">The statistics written when the garage first shows the train.</param>
public sealed record TrainDefinition(int Number, string Item, string Name, int Price, TrainStatistics Statistics, TrainColours Colours);
