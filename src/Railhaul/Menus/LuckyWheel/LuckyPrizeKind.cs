namespace Railhaul.Menus;

/// <summary>What a slice of the lucky wheel pays.</summary>
public enum LuckyPrizeKind
{
    Nothing,
    Coins,
    Diamonds,
}
