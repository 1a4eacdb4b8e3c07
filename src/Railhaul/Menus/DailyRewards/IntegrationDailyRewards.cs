using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>
/// A second listener to the calendar on its object, showing how another part of a game can hear claims: each
/// claimed day's amount is added to a stored count of its own, whatever the unit, and the store is flushed.
/// </summary>
public sealed class IntegrationDailyRewards : Component
{
    public const string RewardKey = "MY_REWARD_KEY";

    private DailyRewardsCalendar? _calendar;

    protected override void Awake() => _calendar = GetComponent<DailyRewardsCalendar>();

    protected override void OnEnable()
    {
        if (_calendar is not null)
        {
            _calendar.onClaimPrize += OnClaimPrize;
        }
    }

    protected override void OnDisable()
    {
        if (_calendar is not null)
        {
            _calendar.onClaimPrize -= OnClaimPrize;
        }
    }

    public void OnClaimPrize(int day)
    {
        if (_calendar is null)
        {
            return;
        }

        var reward = _calendar.GetDailyReward(day);
        Game.Log.Log("DailyRewards: claimed " + reward.Unit + " " + reward.Reward.ToString(CultureInfo.InvariantCulture));
        var store = Game.Store;
        store.SetInt(RewardKey, Wallet.Sum(store.GetInt(RewardKey), reward.Reward));
        store.Flush();
    }
}
