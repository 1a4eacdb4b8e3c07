namespace Railhaul.Content;

/// <summary>A day's prize of the daily-reward calendar: its wallet unit and amount.</summary>
/// <param name="Unit">"Coins" or "Diamonds", exactly.</param>
/// <param name="Amount">How many, 1 or more.</param>
public sealed record DailyRewardDefinition(string Unit, int Amount);
