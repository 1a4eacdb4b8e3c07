using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>A prize of the daily calendar: its wallet unit ("Coins" or "Diamonds"), its amount and its picture.</summary>
public sealed class DailyReward
{
    public string unit = string.Empty;
    public int reward;
    public Sprite? sprite;
}
