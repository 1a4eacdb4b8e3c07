/*
 * Shows one calendar day from the values its owner sets on it. Initialize writes the day label and
 * then runs Refresh, which draws the prize and the state. The properties redraw nothing when set,
 * so a change to Reward or State shows only after the next Refresh.
 */
using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>One day of the calendar: its number, its prize and picture, and whether it is due, to come or claimed.</summary>
public sealed class DailyRewardUI : Component
{
    public enum DailyRewardState
    {
        UNCLAIMED_AVAILABLE,
        UNCLAIMED_UNAVAILABLE,
        CLAIMED,
    }

    /// <summary>Writes the unit after the amount ("100 Coins").</summary>
    public bool ShowRewardName { get; set; } = true;

    public Text? TextDay { get; set; }
    public Text? TextReward { get; set; }
    public Image? ImageReward { get; set; }
    public Panel? ImageRewardBackground { get; set; }

    /// <summary>The claimed mark and its glow, shown on claimed days only.</summary>
    public GameObject? ImageClaimed { get; set; }
    public GameObject? Glow { get; set; }

    public Color ColorClaim { get; set; } = Color.White;
    public Color ColorUnclaimed { get; set; } = Color.Gray;
    public Color ColorClaimed { get; set; } = Color.Gray;

    public int Day { get; set; }
    public DailyReward? Reward { get; set; }
    public DailyRewardState State { get; set; } = DailyRewardState.UNCLAIMED_UNAVAILABLE;

    /// <summary>
    /// The day label is written only here, so a later change of Day needs this call again.
    /// </summary>
    public void Initialize()
    {
        if (TextDay is not null)
        {
            TextDay.Value = string.Format(CultureInfo.InvariantCulture, "DAY {0}", Day);
        }

        Refresh();
    }

    /// <summary>
    /// Without a Reward the old text and picture stay, but the state's colour and marks are still
    /// applied.
    /// </summary>
    public void Refresh()
    {
        if (Reward is not null)
        {
            if (TextReward is not null)
            {
                // An amount below 1 shows the unit alone, whatever ShowRewardName says: 0 with
                // "Coins" reads "Coins", not "0 Coins".
                TextReward.Value = Reward.Reward < 1 ? Reward.Unit
                    : ShowRewardName ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", Reward.Reward, Reward.Unit)
                    : Format.Integer(Reward.Reward);
            }

            // A prize without a sprite keeps the picture already there.
            if (ImageReward is not null && Reward.Sprite is not null)
            {
                ImageReward.Sprite = Reward.Sprite;
            }
        }

        var claimed = State == DailyRewardState.CLAIMED;
        if (ImageRewardBackground is not null)
        {
            ImageRewardBackground.Color = State switch
            {
                DailyRewardState.UNCLAIMED_AVAILABLE => ColorClaim,
                DailyRewardState.CLAIMED => ColorClaimed,
                _ => ColorUnclaimed,
            };
        }

        // Set both ways, so a day that leaves CLAIMED loses its marks at the next Refresh.
        ImageClaimed?.SetActive(claimed);
        Glow?.SetActive(claimed);
    }
}
