/*
 * Turns the end, pause and restart of a level into panels, stored counts and scene loads, with the
 * run's flags and points kept in static fields of Constants that outlive the scene. Start puts
 * those fields and the clock back to their first values, then other code reports the result
 * through levelCompleteFunction or levelFailFunction. Both stop the clock by setting its time
 * scale to 0, so the buttons that lead on must set it going again: Resume directly, Home, Restart
 * and Next through ResetAllBools. Stars and boxes are written to the store, so they carry over
 * from run to run.
 */
using Railhaul.Menus;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Play;

/// <summary>
/// Runs the life of one level in the gameplay scene: the level reset at the start, completion (unlock, reward,
/// stars, boxes, rate prompt, success panel) and failure (fail panel, one interstitial), and the panels' buttons.
/// </summary>
public sealed class UIHelper : Component, ILevelFlow
{
    /// <summary>
    /// Null until Start has run; the next scene's Start puts its own object here.
    /// </summary>
    public static UIHelper? Instance;

    public GameObject? successPopUp;
    public GameObject? failPopUp;
    public GameObject? pausePopup;
    public GameObject? rateUsPopup;
    /// <summary>
    /// Filled stars in order, the first at index 0. They are only ever switched on here, so the
    /// scene must start with them hidden.
    /// </summary>
    public List<GameObject> Stars = new();
    public GameObject? DiamondBox;
    public GameObject? CoinBox;
    public GameObject? DiamondBoxReward;
    public GameObject? CoinBoxReward;
    public Text? DiamondBoxNo;
    public Text? GoldBoxNo;

    /// <summary>One line per star under the success panel's stars, the first star first: how the run earned, kept or missed it.</summary>
    public List<Text> StarLines = new();

    /// <summary>The filled star of each line, shown when the panel shows that star.</summary>
    public List<GameObject> StarLineStars = new();

    protected override void Start()
    {
        OnClickDiamondBox();
        OnClickGoldBox();
        Instance = this;
        AssignKeyToPlayerPref();
        ResetAllBools();
        Game.Services.Analytics.LogScreen("Gameplay");
        SoundManager.Instance?.ChangeMusic(0.05f);
    }

    public void AssignKeyToPlayerPref()
    {
        var store = Game.Store;
        // Writes the stored value back, or 0 when there is none, so the key exists afterwards and
        // an earlier rating is kept.
        store.SetInt(Constants.SAVEKEY_RATEUS, store.HasKey(Constants.SAVEKEY_RATEUS) ? store.GetInt(Constants.SAVEKEY_RATEUS) : 0);
        Game.Log.Log("RATEUS = " + Format.Integer(store.GetInt(Constants.SAVEKEY_RATEUS)));
    }

    /// <summary>The level reset: flags off, counters and time-outs zero, full health, clock running.</summary>
    public void ResetAllBools()
    {
        Constants.IS_LEVEL_FAILED = false;
        Constants.IS_LEVEL_COMPLETED = false;
        Constants.IS_LEVEL_PAUSED = false;
        Constants.IS_LEVEL_FAILED_HEALTH = false;
        Constants.IS_LEVEL_FAILED_TIME = false;
        // The panels leave the time scale at 0, and without this the next run would start frozen.
        TimeScale(1f);
        Constants.PICK_POINTS = 0;
        Constants.DROP_POINTS = 0;
        Constants.FOLLOW_POINTS = 0;
        Health.initializedHealth = Health.FullHealth;
        Constants.COUNT_FOR_LEVEL_FAIL = 0;
    }

    /// <summary>
    /// Call it once per completed run, since each call raises the completion count and can add a
    /// box. The count goes up before RateCheck tests whether it is even, so the prompt can first
    /// come on the second completion.
    /// </summary>
    public void levelCompleteFunction()
    {
        ClearPoints();
        Constants.TOTAL_TIMES_LEVEL_PLAYED++;
        LevelsUnlocking.Instance?.OnLevelCompleteUnlockNext();
        Results();
        ShowStars();
        RateCheck();
        successPopUp?.SetActive(true);
        Constants.IS_LEVEL_COMPLETED = true;
        TimeScale(0f);
        MuteMusic();
        SoundManager.Instance?.PlayClip(2);
        LogVisits("LEVELCOMPLETE  = ");
    }

    public void levelFailFunction()
    {
        ClearPoints();
        failPopUp?.SetActive(true);
        Constants.IS_LEVEL_FAILED = true;
        // The clock is stopped before the interstitial is asked for, so the level doesn't run on
        // behind it.
        TimeScale(0f);
        MuteMusic();
        SoundManager.Instance?.PlayClip(1);
        AdCallsManager.Instance?.ShowInterstitial();
        LogVisits("LEVELFAIL  = ");
    }

    public void Results() => LevelPropertise.Instance?.LevelScoreOnLevelComplete();

    public void ShowStars()
    {
        // The countdown does its rating first, because STAR_COUNT is read straight after it.
        CountDown.Instance?.Stars();
        var s = Constants.STAR_COUNT;
        var key = Constants.StarsKey(Constants.LEVEL_NUMBER);
        // Only a better result is stored: 3 stars replace a stored 2, while 1 star leaves the 2 in
        // place.
        if (Game.Store.GetInt(key) < s)
        {
            Game.Store.SetInt(key, s);
        }

        for (var i = 0; i < s && i < Stars.Count; i++)
        {
            Stars[i].SetActive(true);
        }

        ExplainStars(s);

        // A run adds one box at most: a diamond box for 3 stars, a coin box for 2, nothing for 1
        // or 0. The stored count is raised before the label is redrawn from it.
        if (s == 3)
        {
            DiamondBox?.SetActive(true);
            Game.Store.SetInt(Constants.SAVEKEY_DAIMONDBOX, Game.Store.GetInt(Constants.SAVEKEY_DAIMONDBOX) + 1);
            OnClickDiamondBox();
        }

        if (s == 2)
        {
            CoinBox?.SetActive(true);
            Game.Store.SetInt(Constants.SAVEKEY_GOLDBOX, Game.Store.GetInt(Constants.SAVEKEY_GOLDBOX) + 1);
            OnClickGoldBox();
        }
    }

    /// <summary>The rate prompt comes on every second completion since the app started, until the player rates once.</summary>
    public void RateCheck()
    {
        if (Constants.TOTAL_TIMES_LEVEL_PLAYED % 2 != 0 || Game.Store.GetInt(Constants.SAVEKEY_RATEUS) != 0)
        {
            return;
        }

        rateUsPopup?.SetActive(true);
    }

    public void RatePressed()
    {
        rateUsPopup?.SetActive(false);
        // Stored before the page opens, so pressing the button counts as rating whatever the
        // player does there, and RateCheck stays quiet from then on.
        Game.Store.SetInt(Constants.SAVEKEY_RATEUS, 1);
        Game.Services.Urls.Open(Game.Services.Platform == PlatformKind.IPhone ? Constants.RATE_US_iOS : Constants.RATE_US_ANDROID);
    }

    /// <summary>Closes the rate prompt without rating; nothing is stored, so it comes again two completions later.</summary>
    public void RateLater() => rateUsPopup?.SetActive(false);

    public void PauseBtnPressed()
    {
        pausePopup?.SetActive(true);
        Constants.IS_LEVEL_PAUSED = true;
        TimeScale(0f);
        AdCallsManager.Instance?.ShowInterstitial();
    }

    /// <summary>Opens the pause panel if the level is being driven (not over, not paused or frozen); true when it opened.</summary>
    public bool PauseIfRunning()
    {
        // The time scale test also covers other panels that hold the clock at 0. A missing pause
        // panel counts as not open.
        if (Constants.IS_LEVEL_COMPLETED || Constants.IS_LEVEL_FAILED || pausePopup is { ActiveSelf: true } || Game.Clock.TimeScale <= 0f)
        {
            return false;
        }

        PauseBtnPressed();
        return true;
    }

    public void Resume()
    {
        pausePopup?.SetActive(false);
        // Sets normal speed rather than the speed before the pause. IS_LEVEL_PAUSED stays true
        // until ResetAllBools.
        TimeScale(1f);
    }

    public void Home()
    {
        // Reset before loading, since neither the static flags nor the stopped clock belong to the
        // scene being left.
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
        AdCallsManager.Instance?.ShowInterstitial();
        Game.Scenes.LoadScene("LevelSelection");
    }

    /// <summary>
    /// Only redraws the number of boxes held; OnClickGoldBox1 is the one that opens a box.
    /// </summary>
    public void OnClickGoldBox() => ShowCount(GoldBoxNo, Constants.SAVEKEY_GOLDBOX);

    public void OnClickDiamondBox() => ShowCount(DiamondBoxNo, Constants.SAVEKEY_DAIMONDBOX);

    /// <summary>
    /// Spends one stored box for 50 coins and does nothing when none is held. With 3 boxes the
    /// store goes to 2, the label is redrawn as 2, and then the reward is shown and paid.
    /// </summary>
    public void OnClickGoldBox1()
    {
        if (Game.Store.GetInt(Constants.SAVEKEY_GOLDBOX) == 0)
        {
            return;
        }

        Game.Store.SetInt(Constants.SAVEKEY_GOLDBOX, Game.Store.GetInt(Constants.SAVEKEY_GOLDBOX) - 1);
        OnClickGoldBox();
        CoinBoxReward?.SetActive(true);
        EconomyManager.Instance?.AddCoins(50);
        InstantiateEffects.Instance?.GenerateCoinsEffect();
    }

    /// <summary>
    /// The diamond counterpart of OnClickGoldBox1: one box gives 5 diamonds, and the count is
    /// lowered before the reward is paid.
    /// </summary>
    public void OnClickDiamondBox1()
    {
        if (Game.Store.GetInt(Constants.SAVEKEY_DAIMONDBOX) == 0)
        {
            return;
        }

        Game.Store.SetInt(Constants.SAVEKEY_DAIMONDBOX, Game.Store.GetInt(Constants.SAVEKEY_DAIMONDBOX) - 1);
        OnClickDiamondBox();
        DiamondBoxReward?.SetActive(true);
        EconomyManager.Instance?.AddDiamonds(5);
        InstantiateEffects.Instance?.GenerateDiamondssEffect();
    }

    public void TimeScale(float timeScale) => Game.Clock.TimeScale = timeScale;

    private void ExplainStars(int shown)
    {
        // Without a countdown or a current entry there are no times to explain, so the lines keep
        // the text they had.
        if (CountDown.Instance is not { Current: { } entry } clock)
        {
            return;
        }

        for (var i = 0; i < StarLines.Count; i++)
        {
            // Index i stands for star i + 1. The number of stars shown is passed along with the
            // times, so a line can take account of what the panel displays.
            var outcome = StarBands.Outcome(i + 1, entry.timer, clock.initializedTime, shown);
            StarLines[i].Value = StarBands.Line(i + 1, entry.timer, clock.initializedTime, shown);
            if (i < StarLineStars.Count)
            {
                StarLineStars[i].SetActive(outcome != StarOutcome.Missed);
            }
        }
    }

    private static void ClearPoints()
    {
        Constants.PICK_POINTS = 0;
        Constants.DROP_POINTS = 0;
        Constants.FOLLOW_POINTS = 0;
    }

    private void MuteMusic()
    {
        if (SoundManager.Instance?.audioSourceMusic is { } music)
        {
            music.Mute = true;
        }
    }

    /// <summary>
    /// Logs two screens under the same prefix, environment first and level second: environment 2,
    /// level 7 gives a 2 and then a 7, told apart only by their order.
    /// </summary>
    private void LogVisits(string prefix)
    {
        Game.Services.Analytics.LogScreen(prefix + Format.Integer(Constants.ENVIRONMENT_NUMBER));
        Game.Services.Analytics.LogScreen(prefix + Format.Integer(Constants.LEVEL_NUMBER));
    }

    private void ShowCount(Text? text, string key)
    {
        if (text is not null)
        {
            text.Value = Format.Integer(Game.Store.GetInt(key));
        }
    }
}
