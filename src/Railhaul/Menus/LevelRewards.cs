namespace Railhaul.Menus;

/// <summary>A level's reward of coins and diamonds.</summary>
public sealed record LevelRewards(int Coins, int Diamonds);
