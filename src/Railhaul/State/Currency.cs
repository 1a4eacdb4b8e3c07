namespace Railhaul.State;

/// <summary>What the wallet holds; each kind is one stored integer.</summary>
public enum Currency
{
    Coins,
    Diamonds,
    Fuel,
    GoldBoxes,
    DiamondBoxes,
}
