using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>A level's reward, as decimal texts that are shown as they are and parsed when paid.</summary>
public sealed record LevelRewards(string coins, string diamonds);

/// <summary>A level's requirements: minimum statistics on the garage's 0 to 1 scale and the train, counted from 1.</summary>
public sealed record LevelConditions(float Power, float Contorl, float Accelaration, float Speed, int TrainNumber);

/// <summary>The two name texts of the briefing.</summary>
public sealed class LevelName
{
    public Text? map;
    public Text? level;
}

/// <summary>The picture of one train; its name is the train's item key.</summary>
public sealed class LevelTrains
{
    public Sprite? trainsSprites;
}

/// <summary>
/// The per-level reward and requirement tables of the three environments: fills the briefing, compares the required
/// train's statistics with the requirements, and pays a completed level's reward.
/// </summary>
public sealed class LevelPropertise : Component
{
    public static LevelPropertise? Instance;

    public List<LevelRewards> levelRewardDessert = new();
    public List<LevelRewards> levelRewardJungle = new();
    public List<LevelRewards> levelRewardSnow = new();
    public List<LevelConditions> levelConditionsDessert = new();
    public List<LevelConditions> levelConditionsJungle = new();
    public List<LevelConditions> levelConditionsSnow = new();
    public List<LevelTrains> trains = new();
    public Image? TrainImages;
    public LevelName levelName = new();
    public Text? Accelration;
    public Text? Power;
    public Text? Control;
    public Text? Speeed;
    public Text? Train;
    public Text? Coin;
    public Text? Diamond;
    public Text? TotalCoins;
    public Text? TotalDiamond;
    public GameObject? StartBtn;
    public GameObject? UpgradeBtn;
    public GameObject? WarningSignPower;
    public GameObject? OkSignPower;
    public GameObject? WarningSignAcc;
    public GameObject? OkSignAcc;
    public GameObject? WarningSignSpeed;
    public GameObject? OkSignSpeed;
    public GameObject? WarningSignControl;
    public GameObject? OkSignControl;
    public GameObject? WarningSignTrain;
    public GameObject? OkSignTrain;

    protected override void Awake() => Instance = this;

    private List<LevelRewards> Rewards => Constants.ENVIRONMENT_NUMBER switch
    {
        2 => levelRewardJungle,
        3 => levelRewardSnow,
        _ => levelRewardDessert,
    };

    private List<LevelConditions> Conditions => Constants.ENVIRONMENT_NUMBER switch
    {
        2 => levelConditionsJungle,
        3 => levelConditionsSnow,
        _ => levelConditionsDessert,
    };

    private static string MapName => Constants.ENVIRONMENT_NUMBER switch
    {
        2 => "Jungle",
        3 => "Snow",
        _ => "Desert",
    };

    /// <summary>Fills the briefing: map name, level number, reward, required train and statistics.</summary>
    public void LevelProperty()
    {
        if (Constants.LEVEL_NUMBER > 10)
        {
            return;
        }

        var r = Rewards[Constants.LEVEL_NUMBER - 1];
        var c = Conditions[Constants.LEVEL_NUMBER - 1];
        SetText(Coin, r.coins);
        SetText(Diamond, r.diamonds);
        SetText(levelName.map, MapName);
        SetText(Accelration, Percent(c.Accelaration));
        SetText(Power, Percent(c.Power));
        SetText(Control, Percent(c.Contorl));
        SetText(Speeed, Percent(c.Speed));
        SetText(Train, Format.Integer(c.TrainNumber));
        SetText(levelName.level, Format.Integer(Constants.LEVEL_NUMBER));
    }

    /// <summary>Compares the required train's stored statistics with the level's requirements and offers start or upgrade.</summary>
    public void Comparison()
    {
        if (Constants.LEVEL_NUMBER > 10)
        {
            return;
        }

        var c = Conditions[Constants.LEVEL_NUMBER - 1];
        var t = c.TrainNumber;
        Constants.TRAIN_NUMBER = t;
        var picture = trains[t - 1].trainsSprites;
        if (TrainImages is not null)
        {
            TrainImages.Sprite = picture;
        }

        var item = picture?.Name ?? Constants.SAVEKEY_ITEM;
        Constants.SAVEKEY_ITEM = item;
        var store = Game.Store;
        Signs(store.GetInt(item) == 1, WarningSignTrain, OkSignTrain);
        Signs(Stat(Constants.SAVEKEY_POWER) >= c.Power, WarningSignPower, OkSignPower);
        Signs(Stat(Constants.SAVEKEY_ACCELRATION) >= c.Accelaration, WarningSignAcc, OkSignAcc);
        Signs(Stat(Constants.SAVEKEY_SPEED) >= c.Speed, WarningSignSpeed, OkSignSpeed);
        Signs(Stat(Constants.SAVEKEY_CONTROL) >= c.Contorl, WarningSignControl, OkSignControl);

        var ready = Stat(Constants.SAVEKEY_POWER) >= c.Power
            && Stat(Constants.SAVEKEY_ACCELRATION) >= c.Accelaration
            && Stat(Constants.SAVEKEY_SPEED) >= c.Speed
            && Stat(Constants.SAVEKEY_CONTROL) >= c.Contorl;
        StartBtn?.SetActive(ready);
        UpgradeBtn?.SetActive(!ready);
        if (Constants.ENVIRONMENT_NUMBER == 1)
        {
            Game.Log.Log(ready ? "Here" : "There");
        }

        Game.Log.Log(item);
    }

    /// <summary>Pays the completed level's reward straight into the stored wallet and shows it on the success panel.</summary>
    public void LevelScoreOnLevelComplete()
    {
        if (Constants.LEVEL_NUMBER > 10)
        {
            return;
        }

        var r = Rewards[Constants.LEVEL_NUMBER - 1];
        var store = Game.Store;

        // The content loader accepts only decimal integers here, so payment cannot fail halfway.
        store.SetInt(Constants.SAVEKEY_COINS, store.GetInt(Constants.SAVEKEY_COINS) + int.Parse(r.coins, System.Globalization.CultureInfo.InvariantCulture));
        SetText(TotalCoins, Format.Integer(store.GetInt(Constants.SAVEKEY_COINS)));
        SetText(Coin, r.coins);
        store.SetInt(Constants.SAVEKEY_DIAMONDS, store.GetInt(Constants.SAVEKEY_DIAMONDS) + int.Parse(r.diamonds, System.Globalization.CultureInfo.InvariantCulture));
        SetText(TotalDiamond, Format.Integer(store.GetInt(Constants.SAVEKEY_DIAMONDS)));
        SetText(Diamond, r.diamonds);
    }

    private float Stat(string statKey) => Game.Store.GetFloat(statKey + Constants.SAVEKEY_ITEM);

    private static string Percent(float v) => Format.General(v * 100f);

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
