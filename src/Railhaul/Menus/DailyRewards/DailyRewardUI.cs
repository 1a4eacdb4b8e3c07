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
    public bool showRewardName = true;

    public Text? textDay;
    public Text? textReward;
    public Image? imageReward;
    public Panel? imageRewardBackground;

    /// <summary>The claimed mark and its glow, shown on claimed days only.</summary>
    public GameObject? imageClaimed;
    public GameObject? glow;

    public Color colorClaim = Color.White;
    public Color colorUnclaimed = Color.Gray;
    public Color colorClaimed = Color.Gray;

    public int day;
    public DailyReward? reward;
    public DailyRewardState state = DailyRewardState.UNCLAIMED_UNAVAILABLE;

    public void Initialize()
    {
        if (textDay is not null)
        {
            textDay.Value = string.Format(CultureInfo.InvariantCulture, "DAY {0}", day);
        }

        Refresh();
    }

    public void Refresh()
    {
        if (reward is not null)
        {
            if (textReward is not null)
            {
                textReward.Value = reward.reward < 1 ? reward.unit
                    : showRewardName ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", reward.reward, reward.unit)
                    : Format.Integer(reward.reward);
            }

            if (imageReward is not null && reward.sprite is not null)
            {
                imageReward.Sprite = reward.sprite;
            }
        }

        var claimed = state == DailyRewardState.CLAIMED;
        if (imageRewardBackground is not null)
        {
            imageRewardBackground.Color = state switch
            {
                DailyRewardState.UNCLAIMED_AVAILABLE => colorClaim,
                DailyRewardState.CLAIMED => colorClaimed,
                _ => colorUnclaimed,
            };
        }

        imageClaimed?.SetActive(claimed);
        glow?.SetActive(claimed);
    }
}
