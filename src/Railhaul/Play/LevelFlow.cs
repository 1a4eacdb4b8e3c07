using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Play;

/// <summary>
/// Runs the life of one level in the gameplay scene: the level reset at the start, completion (unlock, reward,
/// stars, boxes, rate prompt, success panel) and failure (fail panel, one interstitial), and the panels' buttons.
/// </summary>
public sealed class LevelFlow : Component, ILevelFlow
{
    public GameObject? SuccessPopUp { get; set; }
    public GameObject? FailPopUp { get; set; }

    /// <summary>The fail panel's line naming the cause.</summary>
    public Text? FailText { get; set; }
    public GameObject? PausePopup { get; set; }
    public GameObject? RateUsPopup { get; set; }
    public List<GameObject> Stars { get; set; } = new();
    public GameObject? DiamondBox { get; set; }
    public GameObject? CoinBox { get; set; }
    public GameObject? DiamondBoxReward { get; set; }
    public GameObject? CoinBoxReward { get; set; }
    public Text? DiamondBoxNo { get; set; }
    public Text? GoldBoxNo { get; set; }

    /// <summary>The level's reward, paid on completion; none for a level that has none.</summary>
    public int RewardCoins { get; set; }
    public int RewardDiamonds { get; set; }

    /// <summary>The success panel's texts: what the run paid, and the wallet after it.</summary>
    public Text? EarnedCoins { get; set; }
    public Text? EarnedDiamonds { get; set; }
    public Text? TotalCoins { get; set; }
    public Text? TotalDiamonds { get; set; }

    /// <summary>The run has just been completed, panel up and reward paid.</summary>
    public event Action? LevelCompleted;

    /// <summary>Asks the ads for one interstitial; the scene wires it where ads are shown.</summary>
    public Action? RequestInterstitial { get; set; }

    /// <summary>One line per star under the success panel's stars, the first star first: how the run earned or missed it.</summary>
    public List<Text> StarLines { get; set; } = new();

    /// <summary>The filled star of each line, shown when the panel shows that star.</summary>
    public List<GameObject> StarLineStars { get; set; } = new();

    public const int GoldBoxCoins = 50;

    public const int DiamondBoxDiamonds = 5;

    /// <summary>The run this controller ends; the driving scene makes it with the level's objects.</summary>
    public LevelRun Run => Game.Registry.Require<LevelRun>();

    private Wallet Wallet => Game.Registry.Require<Wallet>();

    private Progress Progress => Game.Registry.Require<Progress>();

    private AppSession Session => Game.Registry.Require<AppSession>();

    protected override void Awake() => Game.Registry.Add(this);

    protected override void Start()
    {
        Wallet.Changed += OnWalletChanged;
        OnClickDiamondBox();
        OnClickGoldBox();
        AssignKeyToPlayerPref();
        ResetAllBools();
        Game.Services.Analytics.LogScreen("Gameplay");
        Game.Registry.Get<SoundManager>()?.DuckMusic(SoundManager.LevelMusicShare);
    }

    protected override void OnDestroy()
    {
        if (Game.Registry.Get<Wallet>() is { } wallet)
        {
            wallet.Changed -= OnWalletChanged;
        }
    }

    public void AssignKeyToPlayerPref()
    {
        var store = Game.Store;
        if (!store.HasKey(Constants.SAVEKEY_RATEUS))
        {
            store.SetInt(Constants.SAVEKEY_RATEUS, 0);
        }

        Game.Log.Log("RATEUS = " + Format.Integer(store.GetInt(Constants.SAVEKEY_RATEUS)));
    }

    /// <summary>Lets the clock run. The run's own state starts fresh with each run, as the scene makes a new one.</summary>
    public void ResetAllBools() => TimeScale(1f);

    public void CompleteLevel()
    {
        var run = Run;
        if (run.IsOver)
        {
            return;
        }

        run.ClearPoints();
        Session.LevelsCompleted++;
        Game.Registry.Get<LevelsUnlocking>()?.OnLevelCompleteUnlockNext();
        Results();
        ShowStars();
        RateCheck();
        SuccessPopUp?.SetActive(true);
        run.Completed = true;
        TimeScale(0f);
        MuteMusic();
        Game.Registry.Get<SoundManager>()?.PlayClip(2);
        LogVisits("LEVELCOMPLETE  = ");
        LevelCompleted?.Invoke();
    }

    /// <summary>Ends the run from the debug keys.</summary>
    public void FailLevel() => FailLevel(FailReason.Forced, "The run was ended by hand.");

    public void FailLevel(FailReason reason, string words)
    {
        var run = Run;
        if (run.Completed)
        {
            return;
        }

        // The first cause is the one told: a wreck that follows an overspeed does not rewrite it.
        if (!run.Failed)
        {
            run.FailReason = reason;
            run.FailWords = words;
        }

        ShowFailWords(run.FailWords);
        run.ClearPoints();
        FailPopUp?.SetActive(true);
        run.Failed = true;
        TimeScale(0f);
        MuteMusic();
        Game.Registry.Get<SoundManager>()?.PlayClip(1);
        RequestInterstitial?.Invoke();
        LogVisits("LEVELFAIL  = ");
    }

    /// <summary>Writes why the run ended on the fail panel.</summary>
    public void ShowFailWords(string words) => SetText(FailText, words);

    /// <summary>Pays the level's reward into the wallet and shows it, and the totals after it, on the success panel.</summary>
    public void Results()
    {
        Wallet.Add(Currency.Coins, RewardCoins);
        Wallet.Add(Currency.Diamonds, RewardDiamonds);
        SetText(EarnedCoins, Format.Integer(RewardCoins));
        SetText(EarnedDiamonds, Format.Integer(RewardDiamonds));
        SetText(TotalCoins, Format.Integer(Wallet.Coins));
        SetText(TotalDiamonds, Format.Integer(Wallet.Diamonds));
    }

    public void ShowStars()
    {
        var s = Game.Registry.Get<CountDown>()?.Stars() ?? 0;
        Run.Stars = s;
        Progress.RecordStars(Progress.Environment, Progress.Level, s);

        for (var i = 0; i < s && i < Stars.Count; i++)
        {
            Stars[i].SetActive(true);
        }

        ExplainStars();

        if (s == 3)
        {
            DiamondBox?.SetActive(true);
            Wallet.Add(Currency.DiamondBoxes, 1);
        }

        if (s == 2)
        {
            CoinBox?.SetActive(true);
            Wallet.Add(Currency.GoldBoxes, 1);
        }
    }

    /// <summary>The rate prompt comes on every second completion since the app started, until the player rates once.</summary>
    public void RateCheck()
    {
        if (Session.LevelsCompleted % 2 != 0 || Game.Store.GetInt(Constants.SAVEKEY_RATEUS) != 0)
        {
            return;
        }

        RateUsPopup?.SetActive(true);
    }

    public void RatePressed()
    {
        RateUsPopup?.SetActive(false);
        Game.Store.SetInt(Constants.SAVEKEY_RATEUS, 1);
        var links = Game.Registry.Require<GameSettings>();
        Game.Services.Urls.Open(Game.Services.Platform == PlatformKind.IPhone ? links.RateUsIos : links.RateUsAndroid);
    }

    /// <summary>Closes the rate prompt without rating; nothing is stored, so it comes again two completions later.</summary>
    public void RateLater() => RateUsPopup?.SetActive(false);

    public void PauseBtnPressed()
    {
        PausePopup?.SetActive(true);
        Run.Paused = true;
        TimeScale(0f);
        RequestInterstitial?.Invoke();
    }

    /// <summary>Opens the pause panel if the level is being driven (not over, not paused or frozen); true when it opened.</summary>
    public bool PauseIfRunning()
    {
        if (Run.IsOver || PausePopup is { ActiveSelf: true } || Game.Clock.TimeScale <= 0f)
        {
            return false;
        }

        PauseBtnPressed();
        return true;
    }

    public void Resume()
    {
        PausePopup?.SetActive(false);
        TimeScale(1f);
    }

    public void Home()
    {
        ResetAllBools();
        Game.Scenes.LoadScene("MainMenu");
    }

    public void Restart()
    {
        ResetAllBools();
        Game.Scenes.LoadScene("GamePlay");
    }

    public void Next()
    {
        ResetAllBools();
        RequestInterstitial?.Invoke();
        Game.Scenes.LoadScene("LevelSelection");
    }

    public void OnClickGoldBox() => ShowCount(GoldBoxNo, Currency.GoldBoxes);

    public void OnClickDiamondBox() => ShowCount(DiamondBoxNo, Currency.DiamondBoxes);

    /// <summary>Opens a gold box when one is held: 50 coins. A count of 0 or less (a damaged save) opens nothing.</summary>
    public void OnClickGoldBox1()
    {
        if (!Wallet.TrySpend(Currency.GoldBoxes, 1))
        {
            return;
        }

        CoinBoxReward?.SetActive(true);
        Wallet.Add(Currency.Coins, GoldBoxCoins);
        Game.Registry.Get<InstantiateEffects>()?.GenerateCoinsEffect();
    }

    /// <summary>Opens a diamond box when one is held: 5 diamonds.</summary>
    public void OnClickDiamondBox1()
    {
        if (!Wallet.TrySpend(Currency.DiamondBoxes, 1))
        {
            return;
        }

        DiamondBoxReward?.SetActive(true);
        Wallet.Add(Currency.Diamonds, DiamondBoxDiamonds);
        Game.Registry.Get<InstantiateEffects>()?.GenerateDiamondssEffect();
    }

    public void TimeScale(float timeScale) => Game.Clock.TimeScale = timeScale;

    private void ExplainStars()
    {
        if (Game.Registry.Get<CountDown>() is not { Current: { } entry } clock)
        {
            return;
        }

        for (var i = 0; i < StarLines.Count; i++)
        {
            StarLines[i].Value = StarBands.Line(i + 1, entry.Timer, clock.InitializedTime);
            if (i < StarLineStars.Count)
            {
                StarLineStars[i].SetActive(StarBands.Earned(i + 1, entry.Timer, clock.InitializedTime));
            }
        }
    }

    private void MuteMusic()
    {
        if (Game.Registry.Get<SoundManager>()?.AudioSourceMusic is { } music)
        {
            music.Mute = true;
        }
    }

    private void LogVisits(string prefix)
    {
        Game.Services.Analytics.LogScreen(prefix + Format.Integer(Progress.Environment));
        Game.Services.Analytics.LogScreen(prefix + Format.Integer(Progress.Level));
    }

    private void OnWalletChanged(Currency kind)
    {
        if (kind == Currency.GoldBoxes)
        {
            OnClickGoldBox();
        }
        else if (kind == Currency.DiamondBoxes)
        {
            OnClickDiamondBox();
        }
    }

    private void ShowCount(Text? text, Currency kind) => SetText(text, Format.Integer(Math.Max(0, Wallet.Balance(kind))));

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
