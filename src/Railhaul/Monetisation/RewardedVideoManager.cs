/*
 * Maps each rewarded offer to a grant method and decides when that grant may run. The offer
 * methods pass their WatchVideo method to Request, which runs it at once where no ads are shown
 * and otherwise hands it to the AdManager along with the panel for a missing video. The coin
 * purchases skip the video: Pay must succeed first, then they give the same fuel or time. Popups
 * are optional, and an unset one is skipped without stopping the grant.
 */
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
    /// <summary>
    /// Coins that Pay takes for a full tank or for more time.
    /// </summary>
    public const int Price = 100;

    /// <summary>
    /// Equal to Price, so one coin video covers one fuel or time purchase.
    /// </summary>
    public const int VideoCoins = 100;

    public const int VideoDiamonds = 5;

    public GameObject? CoinsPopUp { get; set; }
    public GameObject? DiamondsPopUp { get; set; }
    public GameObject? FuelPopUp { get; set; }
    public GameObject? TimePopUp { get; set; }
    public GameObject? CoinsRewardPopUp { get; set; }
    public GameObject? DiamondsRewardPopUp { get; set; }
    public GameObject? FuelRewardPopUp { get; set; }
    public GameObject? DoubleRewardPanel { get; set; }
    public GameObject? NotAvailableAdPopUp { get; set; }
    public GameObject? FuelTankFullPopUp { get; set; }
    public GameObject? NotEnoughCashPopUp { get; set; }

    /// <summary>
    /// Looked up at each use, so a grant that runs long after its request pays the wallet
    /// registered at that moment.
    /// </summary>
    private Wallet Wallet => Game.Registry.Require<Wallet>();

    protected override void Awake() => Game.Registry.Add(this);

    public void CoinsRewardedVideo() => Request(WatchVideoCoins);

    public void DoubleRewardRewardedVideo() => Request(WatchVideoDoubleReward);

    public void DiamondsRewardedVideo() => Request(WatchVideoDiamonds);

    public void FuelRewardedVideo() => Request(WatchVideoFuel);

    public void SpinRewardedVideo() => Request(WatchVideoSpin);

    public void TimeRewardedVideo() => Request(WatchVideoTime);

    public void WatchVideoCoins()
    {
        Wallet.Add(Currency.Coins, VideoCoins);
        CoinsRewardPopUp?.SetActive(true);
        CoinsPopUp?.SetActive(false);
        Game.Registry.Get<InstantiateEffects>()?.GenerateCoinsEffect();
    }

    /// <summary>
    /// Pays nothing itself: it sets a flag on the session and opens the panel.
    /// </summary>
    public void WatchVideoDoubleReward()
    {
        Game.Registry.Require<AppSession>().DoubleDailyReward = true;
        DoubleRewardPanel?.SetActive(true);
    }

    public void WatchVideoDiamonds()
    {
        Wallet.Add(Currency.Diamonds, VideoDiamonds);
        DiamondsRewardPopUp?.SetActive(true);
        DiamondsPopUp?.SetActive(false);
        Game.Registry.Get<InstantiateEffects>()?.GenerateDiamondssEffect();
    }

    /// <summary>
    /// Fills the tank before Refuelled restarts the drain, so burning resumes from a full tank.
    /// </summary>
    public void WatchVideoFuel()
    {
        FillTank();
        FuelRewardPopUp?.SetActive(true);
        FuelPopUp?.SetActive(false);
        Refuelled();
    }

    /// <summary>Raised once per watched spin video; the wheel grants one spin for each.</summary>
    public event Action? SpinEarned;

    /// <summary>
    /// The grant is only the event; with no subscriber the video gives nothing.
    /// </summary>
    public void WatchVideoSpin() => SpinEarned?.Invoke();

    public void WatchVideoTime()
    {
        Game.Registry.Get<CountDown>()?.Revive();
        TimePopUp?.SetActive(false);
    }

    /// <summary>
    /// Chooses the panel only and changes no fuel. A tank at or above the full mark gets the notice
    /// that it is full, any other the refuel offer.
    /// </summary>
    public void CheckFuel()
    {
        if (Wallet.Fuel >= Wallet.FullTank)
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
        // Payment comes first. On refusal Pay has already opened the panel for too little cash,
        // and the fuel popup stays as it was.
        if (!Pay())
        {
            return;
        }

        FillTank();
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

        Game.Registry.Get<CountDown>()?.Revive();
        TimePopUp?.SetActive(false);
    }

    public void NoRewardedVideoAvailable() => NotAvailableAdPopUp?.SetActive(true);

    public void NotEnoughCashAvailabale() => NotEnoughCashPopUp?.SetActive(true);

    public void TankFull() => FuelTankFullPopUp?.SetActive(true);

    /// <summary>
    /// The reward must be passed on, not called, when ads are shown: the AdManager receives it as
    /// the completion callback. With no AdManager registered, the player sees the same panel as for
    /// a missing video and gets no reward.
    /// </summary>
    private void Request(Action reward)
    {
        if (!AdCallsManager.ShowsAds(Game.Services.Platform))
        {
            reward();
            return;
        }

        if (Game.Registry.Get<AdManager>() is { } ads)
        {
            ads.ShowRewardedVideo(reward, NoRewardedVideoAvailable);
        }
        else
        {
            NoRewardedVideoAvailable();
        }
    }

    /// <summary>
    /// Returns true only once the coins are spent; callers must grant nothing on false.
    /// </summary>
    private bool Pay()
    {
        if (Wallet.TrySpend(Currency.Coins, Price))
        {
            return true;
        }

        NotEnoughCashAvailabale();
        return false;
    }

    private void FillTank() => Wallet.FillTank();

    // A refuelled train must burn fuel again: the drain stopped when the tank ran dry.
    private void Refuelled()
    {
        if (Game.Registry.Get<LevelRun>() is { } run)
        {
            run.FuelEnded = false;
        }

        // Sets normal speed outright instead of restoring an earlier value, so a game stopped at
        // scale 0 runs again.
        Game.Clock.TimeScale = 1f;
        Game.Registry.Get<FuelManager>()?.Revive();
    }
}
