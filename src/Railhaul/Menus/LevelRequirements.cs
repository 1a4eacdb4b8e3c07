/*
 * Supplies the level selection's briefing from tables filled per environment, one row per level.
 * The component registers itself in Awake, and LevelSelectionManager then looks it up on each
 * refresh, calling LevelProperty for the texts and Comparison for the signs and buttons. Both read
 * the chosen environment and level from the shared Progress. Comparison also writes the required
 * train and its item key back there, so it has to run before LevelSelectionBriefing.Show, which
 * reads that key.
 */
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>
/// The per-level reward and requirement tables of the three environments: fills the briefing and compares the
/// required train's statistics with the requirements.
/// </summary>
public sealed class LevelRequirements : Component
{
    public List<LevelRewards> LevelRewardDessert { get; set; } = new();
    public List<LevelRewards> LevelRewardJungle { get; set; } = new();
    public List<LevelRewards> LevelRewardSnow { get; set; } = new();
    /// <summary>
    /// Row level − 1 holds a level's requirements; LevelSelectionBriefing reads these tables too,
    /// to place its requirement marks.
    /// </summary>
    public List<LevelConditions> LevelConditionsDessert { get; set; } = new();
    public List<LevelConditions> LevelConditionsJungle { get; set; } = new();
    public List<LevelConditions> LevelConditionsSnow { get; set; } = new();
    /// <summary>
    /// Indexed by train number − 1, so the order must match the TrainNumber values in the condition
    /// tables.
    /// </summary>
    public List<LevelTrains> Trains { get; set; } = new();
    public Image? TrainImages { get; set; }
    public LevelName LevelName { get; set; } = new();
    public Text? Accelration { get; set; }
    public Text? Power { get; set; }
    public Text? Control { get; set; }
    public Text? Speeed { get; set; }
    public Text? Train { get; set; }
    public Text? Coin { get; set; }
    public Text? Diamond { get; set; }
    public GameObject? StartBtn { get; set; }
    public GameObject? UpgradeBtn { get; set; }
    public GameObject? WarningSignPower { get; set; }
    public GameObject? OkSignPower { get; set; }
    public GameObject? WarningSignAcc { get; set; }
    public GameObject? OkSignAcc { get; set; }
    public GameObject? WarningSignSpeed { get; set; }
    public GameObject? OkSignSpeed { get; set; }
    public GameObject? WarningSignControl { get; set; }
    public GameObject? OkSignControl { get; set; }
    public GameObject? WarningSignTrain { get; set; }
    public GameObject? OkSignTrain { get; set; }

    private Progress? _progress;

    /// <summary>
    /// Looked up on first use and then kept, so Awake does not need Progress to be registered
    /// already.
    /// </summary>
    private Progress Progress => _progress ??= Game.Registry.Require<Progress>();

    protected override void Awake() => Game.Registry.Add(this);

    /// <summary>
    /// Any environment but 2 and 3 falls back to the Desert table, matching the panel
    /// SelectEnvironment shows.
    /// </summary>
    private List<LevelRewards> Rewards => Progress.Environment switch
    {
        2 => LevelRewardJungle,
        3 => LevelRewardSnow,
        _ => LevelRewardDessert,
    };

    private List<LevelConditions> Conditions => Progress.Environment switch
    {
        2 => LevelConditionsJungle,
        3 => LevelConditionsSnow,
        _ => LevelConditionsDessert,
    };

    private string MapName => Progress.Environment switch
    {
        2 => "Jungle",
        3 => "Snow",
        _ => "Desert",
    };

    /// <summary>Fills the briefing: map name, level number, reward, required train and statistics.</summary>
    public void LevelProperty()
    {
        // Above level 10 the texts keep their previous values; below that, the level must be at
        // least 1 and have a row in both tables.
        if (Progress.Level > 10)
        {
            return;
        }

        var r = Rewards[Progress.Level - 1];
        var c = Conditions[Progress.Level - 1];
        SetText(Coin, Format.Integer(r.Coins));
        SetText(Diamond, Format.Integer(r.Diamonds));
        SetText(LevelName.Map, MapName);
        SetText(Accelration, Percent(c.Accelaration));
        SetText(Power, Percent(c.Power));
        SetText(Control, Percent(c.Control));
        SetText(Speeed, Percent(c.Speed));
        SetText(Train, Format.Integer(c.TrainNumber));
        SetText(LevelName.Level, Format.Integer(Progress.Level));
    }

    /// <summary>Compares the required train's stored statistics with the level's requirements and offers start or upgrade.</summary>
    public void Comparison()
    {
        if (Progress.Level > 10)
        {
            return;
        }

        var c = Conditions[Progress.Level - 1];
        var t = c.TrainNumber;
        // Choosing a level thus also changes the current train: a TrainNumber of 2 stores 2 here
        // and takes the picture from index 1.
        Progress.Train = t;
        var picture = Trains[t - 1].TrainsSprites;
        if (TrainImages is not null)
        {
            TrainImages.Sprite = picture;
        }

        // Without a picture there is no name to use as key, so the previous item key stays in
        // force.
        var item = picture?.Name ?? Progress.ItemKey;
        Progress.ItemKey = item;
        var store = Game.Store;
        Signs(store.GetInt(item) == 1, WarningSignTrain, OkSignTrain);
        // Meeting a requirement exactly is enough: 0.6 against 0.6 shows the OK sign.
        Signs(Stat(Constants.SAVEKEY_POWER) >= c.Power, WarningSignPower, OkSignPower);
        Signs(Stat(Constants.SAVEKEY_ACCELRATION) >= c.Accelaration, WarningSignAcc, OkSignAcc);
        Signs(Stat(Constants.SAVEKEY_SPEED) >= c.Speed, WarningSignSpeed, OkSignSpeed);
        Signs(Stat(Constants.SAVEKEY_CONTROL) >= c.Control, WarningSignControl, OkSignControl);

        // Only the four statistics decide this; the stored 1 checked for the train affects its
        // sign alone.
        var ready = Stat(Constants.SAVEKEY_POWER) >= c.Power
            && Stat(Constants.SAVEKEY_ACCELRATION) >= c.Accelaration
            && Stat(Constants.SAVEKEY_SPEED) >= c.Speed
            && Stat(Constants.SAVEKEY_CONTROL) >= c.Control;
        // This picks which button is visible; LevelSelectionManager separately decides whether it
        // can be pressed.
        StartBtn?.SetActive(ready);
        UpgradeBtn?.SetActive(!ready);
        if (Progress.Environment == 1)
        {
            Game.Log.Log(ready ? "Here" : "There");
        }

        Game.Log.Log(item);
    }

    private float Stat(string statKey) => Progress.Statistic(statKey);

    private static string Percent(float v) => Format.Percent(v);

    private static void Signs(bool ok, GameObject? warning, GameObject? okSign)
    {
        warning?.SetActive(!ok);
        okSign?.SetActive(ok);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
