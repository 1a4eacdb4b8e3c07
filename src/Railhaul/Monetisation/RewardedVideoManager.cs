using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Monetisation;

/// <summary>
/// Turns rewarded videos into rewards: coins, diamonds, a full tank, more time, a wheel spin or a doubled daily
/// prize; fuel and time can also be bought for 100 coins. Off phones every offer grants at once.
/// </summary>
public sealed class RewardedVideoManager : Component
{
    public const int Price = 100;

    public static RewardedVideoManager? Instance;

    public GameObject? CoinsPopUp;
    public GameObject? DiamondsPopUp;
    public GameObject? FuelPopUp;
    public GameObject? TimePopUp;
    public GameObject? CoinsRewardPopUp;
    public GameObject? DiamondsRewardPopUp;
    public GameObject? FuelRewardPopUp;
    public GameObject? DoubleRewardPanel;
    public GameObject? NotAvailableAdPopUp;
    public GameObject? FuelTankFullPopUp;
    public GameObject? NotEnoughCashPopUp;
    public Button? SpinBtn;

    protected override void Start() => Instance = this;

    public void CoinsRewardedVideo() => Request(WatchVideoCoins);

    public void DoubleRewardRewardedVideo() => Request(WatchVideoDoubleReward);

    public void DiamondsRewardedVideo() => Request(WatchVideoDiamonds);

    public void FuelRewardedVideo() => Request(WatchVideoFuel);

    public void SpinRewardedVideo() => Request(WatchVideoSpin);

    public void TimeRewardedVideo() => Request(WatchVideoTime);

    public void WatchVideoCoins()
    {
        EconomyManager.Instance?.AddCoins(100);
        CoinsRewardPopUp?.SetActive(true);
        CoinsPopUp?.SetActive(false);
        InstantiateEffects.Instance?.GenerateCoinsEffect();
    }

    public void WatchVideoDoubleReward()
    {
        Constants.doubleReward = true;
        DoubleRewardPanel?.SetActive(true);
    }

    public void WatchVideoDiamonds()
    {
        EconomyManager.Instance?.AddDiamonds(5);
        DiamondsRewardPopUp?.SetActive(true);
        DiamondsPopUp?.SetActive(false);
        InstantiateEffects.Instance?.GenerateDiamondssEffect();
    }

    public void WatchVideoFuel()
    {
        FillTank();
        FuelRewardPopUp?.SetActive(true);
        FuelPopUp?.SetActive(false);
        Refuelled();
    }

    public void WatchVideoSpin()
    {
        if (SpinBtn is not null)
        {
            SpinBtn.Interactable = true;
        }
    }

    public void WatchVideoTime()
    {
        CountDown.Instance?.Revive();
        TimePopUp?.SetActive(false);
    }

    public void CheckFuel()
    {
        if (Game.Store.GetInt(Constants.SAVEKEY_FUEL) > 99)
        {
            FuelTankFullPopUp?.SetActive(true);
        }
        else
        {
            FuelPopUp?.SetActive(true);
        }
    }

    public void PurchaseFuelWithCoins()
    {
        if (!Pay())
        {
            return;
        }

        FillTank();
        EconomyManager.Instance?.CurrentCoins();
        FuelPopUp?.SetActive(false);
        FuelRewardPopUp?.SetActive(true);
        Refuelled();
    }

    public void PurchaseTimeWithCoins()
    {
        if (!Pay())
        {
            return;
        }

        EconomyManager.Instance?.CurrentCoins();
        CountDown.Instance?.Revive();
        TimePopUp?.SetActive(false);
    }

    public void NoRewardedVideoAvailable() => NotAvailableAdPopUp?.SetActive(true);

    public void NotEnoughCashAvailabale() => NotEnoughCashPopUp?.SetActive(true);

    public void TankFull() => FuelTankFullPopUp?.SetActive(true);

    private void Request(Action reward)
    {
        if (!AdCallsManager.ShowsAds(Game.Services.Platform))
        {
            reward();
            return;
        }

        if (AdManager.Instance is { } ads)
        {
            ads.ShowRewardedVideo(reward, NoRewardedVideoAvailable);
        }
        else
        {
            NoRewardedVideoAvailable();
        }
    }

    private bool Pay()
    {
        var coins = Game.Store.GetInt(Constants.SAVEKEY_COINS);
        if (coins < Price)
        {
            NotEnoughCashAvailabale();
            return false;
        }

        Game.Store.SetInt(Constants.SAVEKEY_COINS, coins - Price);
        return true;
    }

    private void FillTank() => EconomyManager.Instance?.AddFuel(100 - Game.Store.GetInt(Constants.SAVEKEY_FUEL));

    // A refuelled train must burn fuel again: the drain stopped when the tank ran dry.
    private void Refuelled()
    {
        Constants.IS_FUEL_ENDED = false;
        Game.Clock.TimeScale = 1f;
        FuelManager.Instance?.Revive();
    }
}
