using System.Collections;
using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Driving;

/// <summary>
/// The driving screen. Every driving scene uses its speed readout, over-speed warning and the game-over panel the
/// goals consult. With <see cref="Classic"/> on (the classic flow's scene) it also runs that flow's countdown, fuel
/// gauge, refills, pause, game-over and over-speed panels and the completion tally, all in the classic keys.
/// </summary>
public sealed class PlayUI : Component
{
    /// <summary>What a full tank costs in classic coins.</summary>
    public const int RefillPrice = 25;

    /// <summary>Game seconds between two steps of the fuel gauge.</summary>
    public const float PetrolStepTime = 25f;

    /// <summary>One step of the fuel gauge; the tank is dry below it.</summary>
    public const float PetrolStep = 0.1f;

    /// <summary>Pause, game over and over speed slow the clock to this rather than stopping it.</summary>
    public const float SlowTimeScale = 0.0001f;

    /// <summary>An empty tank slows the clock to this.</summary>
    public const float DryTimeScale = 0.00001f;

    private static readonly int[] LevelSeconds = [80, 100, 120, 120, 140, 150, 170, 180, 180, 150];


    /// <summary>Runs the classic flow's routines; off in the main flow's scene.</summary>
    public bool Classic { get; set; }

    /// <summary>The speed readout the cart writes every physics step.</summary>
    public Text? Speedtext { get; set; }

    /// <summary>The over-speed warning, shown above 30.</summary>
    public GameObject? Speedtext2 { get; set; }

    /// <summary>While shown, a goal zone completes nothing.</summary>
    public GameObject? GameOverPanel { get; set; }

    public GameObject? PausePanel { get; set; }
    public GameObject? GameCompletepanel { get; set; }
    public GameObject? PlayPanel { get; set; }
    public GameObject? LoadingPanel { get; set; }
    public GameObject? RefillFuelPanel { get; set; }
    public GameObject? RewardedAdsPanel { get; set; }
    public GameObject? CheckConnectionPanel { get; set; }
    public GameObject? AdsSkipPanel { get; set; }
    public GameObject? notEnoughCoin { get; set; }
    public GameObject? OverSpeedPanel { get; set; }
    public GameObject? NextButton { get; set; }

    /// <summary>The fuel gauge: its fill amount is the stored fuel.</summary>
    public Image? PetrolFillImage { get; set; }

    public Text? Timertext { get; set; }
    public Text? TotalCoins { get; set; }

    /// <summary>The completion tally, such as "3 X 20 = 60".</summary>
    public Text? LevelCoins { get; set; }

    /// <summary>The countdown in whole seconds.</summary>
    public int Timervalue { get; set; }

    /// <summary>The store page opened by <see cref="rateUs"/>.</summary>
    public string RateUsUrl { get; set; } = string.Empty;

    /// <summary>The completion tally has run in this scene.</summary>
    public bool Tallied { get; private set; }

    private Routine? _timer;
    private Routine? _petrol;
    private int _shownCoins = int.MinValue;

    protected override void Awake()
    {
        Game.Registry.Add(this);
        if (Classic)
        {
            Game.Clock.TimeScale = 1f;
        }
    }

    protected override void Start()
    {
        if (!Classic)
        {
            return;
        }

        Timervalue = StartSeconds(Game.Registry.Require<AppSession>().ClassicLevel);
        ShowTimer();
        _timer = StartRoutine(timerco());
        SetFill(Game.Store.GetFloat(ClassicSaveKeys.PetrolKey));
        StartPetrol();
    }

    protected override void Update()
    {
        if (!Classic || TotalCoins is null)
        {
            return;
        }

        var coins = Game.Store.GetInt(ClassicSaveKeys.TotalCoinsKey);
        if (coins != _shownCoins)
        {
            _shownCoins = coins;
            TotalCoins.Value = Format(coins);
        }
    }

    /// <summary>The countdown's first value for a classic level; 0 outside 1 to 10.</summary>
    public static int StartSeconds(int level) => level >= 1 && level <= LevelSeconds.Length ? LevelSeconds[level - 1] : 0;

    /// <summary>Classic coins per level step for the seconds left: 10 up to 10, 15 up to 15, otherwise 20.</summary>
    public static int CoinsPerLevel(int secondsLeft) => secondsLeft <= 10 ? 10 : secondsLeft <= 15 ? 15 : 20;

    /// <summary>The camera button: the next view of the scene's camera handler.</summary>
    public void changecamera() => Game.FindComponent<CameraSwitcher>()?.OnCameraClick();

    /// <summary>Pays <see cref="RefillPrice"/> classic coins for a full tank, or says the coins are not enough.</summary>
    public void RefillFuel()
    {
        var store = Game.Store;
        var coins = store.GetInt(ClassicSaveKeys.TotalCoinsKey);
        if (coins < RefillPrice)
        {
            notEnoughCoin?.SetActive(true);
            RefillFuelPanel?.SetActive(false);
        }
        else
        {
            RefillFuelPanel?.SetActive(false);
            store.SetInt(ClassicSaveKeys.TotalCoinsKey, coins - RefillPrice);
            SetFill(1f);
            Game.Clock.TimeScale = 1f;
            store.SetFloat(ClassicSaveKeys.PetrolKey, 1f);
        }

        // With the tank still dry this brings the refill panel straight back.
        StartPetrol();
    }

    public void NotEnoughCoin()
    {
        RefillFuelPanel?.SetActive(true);
        notEnoughCoin?.SetActive(false);
    }

    public void RewardedAds() => RefillFuelPanel?.SetActive(false);

    public void GotCoin() => RewardedAdsPanel?.SetActive(true);

    /// <summary>The free refill from the rewarded panel.</summary>
    public void GotCoinContinue()
    {
        RewardedAdsPanel?.SetActive(false);
        RefillFuelPanel?.SetActive(false);
        Game.Clock.TimeScale = 1f;
        SetFill(1f);
        Game.Store.SetFloat(ClassicSaveKeys.PetrolKey, 1f);
        StartPetrol();
    }

    public void CheckConnection() => CheckConnectionPanel?.SetActive(true);

    public void ConnectionFail()
    {
        RefillFuelPanel?.SetActive(true);
        CheckConnectionPanel?.SetActive(false);
    }

    public void AdsSkip() => AdsSkipPanel?.SetActive(true);

    public void OnBackAdsSkip() => RefillFuelPanel?.SetActive(true);

    public void OnClickPause()
    {
        PausePanel?.SetActive(true);
        Game.Clock.TimeScale = SlowTimeScale;
    }

    public void OnResume()
    {
        PlayPanel?.SetActive(true);
        PausePanel?.SetActive(false);
        Game.Clock.TimeScale = 1f;
    }

    /// <summary>Called by the countdown and by game-over zones.</summary>
    public void GameOver() => Stop(GameOverPanel);

    public void OverSpeed() => Stop(OverSpeedPanel);

    /// <summary>The completion tally: pays the level's coins by the time left, ends the countdown and unlocks from the highest level only.</summary>
    public void OnGameComplete()
    {
        var store = Game.Store;
        var level = Game.Registry.Require<AppSession>().ClassicLevel;
        var c = CoinsPerLevel(Timervalue);
        Tallied = true;
        store.SetInt(ClassicSaveKeys.LevelCoinsKey, c);
        if (LevelCoins is not null)
        {
            LevelCoins.Value = $"{Format(level)} X {Format(c)} = {Format(c * level)}";
        }

        // The older flow keeps its own coin total; it saturates like the wallet's.
        store.SetInt(ClassicSaveKeys.TotalCoinsKey, Wallet.Sum(store.GetInt(ClassicSaveKeys.TotalCoinsKey), (long)c * level));
        StopRoutine(_timer);
        _timer = null;
        GameCompletepanel?.SetActive(true);
        GameOverPanel?.SetActive(false);
        if (level == store.GetInt(ClassicSaveKeys.LevelUnlockedKey))
        {
            store.SetInt(ClassicSaveKeys.LevelUnlockedKey, level + 1);
        }

        if (level == ClassicSaveKeys.Levels)
        {
            NextButton?.SetActive(false);
        }
    }

    public void OnHomeClick() => Game.Scenes.LoadScene(SceneNames.ClassicMenu);

    public void OnRestartClick()
    {
        LoadingPanel?.SetActive(true);
        ReloadByIndex();
        Game.Clock.TimeScale = 1f;
    }

    // The clock is left as it is; the next scene's screen sets it going.
    public void OnNextlevel()
    {
        Game.Registry.Require<AppSession>().ClassicLevel++;
        LoadingPanel?.SetActive(true);
        ReloadByIndex();
    }

    public void rateUs()
    {
        if (RateUsUrl.Length > 0)
        {
            Game.Services.Urls.Open(RateUsUrl);
        }
    }

    private IEnumerator timerco()
    {
        while (Timervalue > 0)
        {
            yield return new WaitForSeconds(1f);
            Timervalue--;
            ShowTimer();
        }

        GameOver();
    }

    // The subtraction stays in single precision: a full tank reads 0.09999993 after nine steps and is dry then.
    private IEnumerator PetrolCo()
    {
        var store = Game.Store;
        while (store.GetFloat(ClassicSaveKeys.PetrolKey) >= PetrolStep)
        {
            yield return new WaitForSeconds(PetrolStepTime);
            var left = store.GetFloat(ClassicSaveKeys.PetrolKey) - PetrolStep;
            store.SetFloat(ClassicSaveKeys.PetrolKey, left);
            SetFill(left);
        }

        SetFill(0f);
        Game.Clock.TimeScale = DryTimeScale;
        RefillFuelPanel?.SetActive(true);
        _petrol = null;
    }

    // One drain at a time: a refill replaces the routine instead of adding a second.
    private void StartPetrol()
    {
        StopRoutine(_petrol);
        _petrol = null;
        _petrol = StartRoutine(PetrolCo());
    }

    private void Stop(GameObject? panel)
    {
        panel?.SetActive(true);
        PausePanel?.SetActive(false);
        GameCompletepanel?.SetActive(false);
        Game.Clock.TimeScale = SlowTimeScale;
    }

    private void ReloadByIndex()
    {
        if (Game.Scenes.ActiveScene is { } scene)
        {
            Game.Scenes.LoadScene(scene.BuildIndex);
        }
    }

    private void SetFill(float value)
    {
        if (PetrolFillImage is not null)
        {
            PetrolFillImage.FillAmount = value;
        }
    }

    private void ShowTimer()
    {
        if (Timertext is not null)
        {
            Timertext.Value = Format(Timervalue);
        }
    }

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
