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

    private Progress? _progress;

    private Progress Progress => _progress ??= Game.Registry.Require<Progress>();

    protected override void Awake() => Game.Registry.Add(this);

    private List<LevelRewards> Rewards => Progress.Environment switch
    {
        2 => levelRewardJungle,
        3 => levelRewardSnow,
        _ => levelRewardDessert,
    };

    private List<LevelConditions> Conditions => Progress.Environment switch
    {
        2 => levelConditionsJungle,
        3 => levelConditionsSnow,
        _ => levelConditionsDessert,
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
        if (Progress.Level > 10)
        {
            return;
        }

        var r = Rewards[Progress.Level - 1];
        var c = Conditions[Progress.Level - 1];
        SetText(Coin, Format.Integer(r.Coins));
        SetText(Diamond, Format.Integer(r.Diamonds));
        SetText(levelName.map, MapName);
        SetText(Accelration, Percent(c.Accelaration));
        SetText(Power, Percent(c.Power));
        SetText(Control, Percent(c.Control));
        SetText(Speeed, Percent(c.Speed));
        SetText(Train, Format.Integer(c.TrainNumber));
        SetText(levelName.level, Format.Integer(Progress.Level));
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
        Progress.Train = t;
        var picture = trains[t - 1].trainsSprites;
        if (TrainImages is not null)
        {
            TrainImages.Sprite = picture;
        }

        var item = picture?.Name ?? Progress.ItemKey;
        Progress.ItemKey = item;
        var store = Game.Store;
        Signs(store.GetInt(item) == 1, WarningSignTrain, OkSignTrain);
        Signs(Stat(Constants.SAVEKEY_POWER) >= c.Power, WarningSignPower, OkSignPower);
        Signs(Stat(Constants.SAVEKEY_ACCELRATION) >= c.Accelaration, WarningSignAcc, OkSignAcc);
        Signs(Stat(Constants.SAVEKEY_SPEED) >= c.Speed, WarningSignSpeed, OkSignSpeed);
        Signs(Stat(Constants.SAVEKEY_CONTROL) >= c.Control, WarningSignControl, OkSignControl);

        var ready = Stat(Constants.SAVEKEY_POWER) >= c.Power
            && Stat(Constants.SAVEKEY_ACCELRATION) >= c.Accelaration
            && Stat(Constants.SAVEKEY_SPEED) >= c.Speed
            && Stat(Constants.SAVEKEY_CONTROL) >= c.Control;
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
