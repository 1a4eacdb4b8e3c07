using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>A prize of the daily calendar: its wallet unit ("Coins" or "Diamonds"), its amount and its picture.</summary>
public sealed class DailyReward
{
    public string Unit { get; set; } = string.Empty;
    public int Reward { get; set; }
    public Sprite? Sprite { get; set; }
}
