namespace Railhaul.Menus;

/// <summary>The prize of one slice, keyed by the exact name of the slice's zone object.</summary>
public sealed record LuckyPrize(string Zone, LuckyPrizeKind Kind, int Amount, string Message);
