using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>
/// The garage: shows the trains one at a time, sells the ones not owned for coins and raises an owned train's
/// statistics for diamonds. Everything it knows about a train is stored under the train's item key.
/// </summary>
public sealed class ItemManager : Component
{
    /// <summary>The first train's item key; the garage marks it owned at every start.</summary>
    public const string FirstItem = "Item (1)";

    /// <summary>Index of the train on show, counted from 0.</summary>
    public int ShownIndex { get; private set; }

    /// <summary>One object per train, in garage order, each named by its item key.</summary>
    public GameObject[] Items { get; set; } = [];

    public UpgradesInitialValues[] InitalValues { get; set; } = [];

    /// <summary>Coins per item index; an item without an entry costs nothing.</summary>
    public int[] Prices { get; set; } = [];

    /// <summary>What one upgrade press adds to a statistic.</summary>
    public float UpgradeStep { get; set; } = 0.1f;

    /// <summary>Diamonds one upgrade press costs.</summary>
    public int UpgradeCost { get; set; } = 5;

    /// <summary>The item shown when the scene starts; the level briefing's upgrade road starts on the required train.</summary>
    public int StartItem { get; set; }

    public int Price { get; set; }
    public Text? PriceText { get; set; }
    public Text? TrainNo { get; set; }

    /// <summary>Shows the name of the train on show, taken from <see cref="TrainNames"/>.</summary>
    public Text? TrainName { get; set; }

    public string[] TrainNames { get; set; } = [];

    public Image? Power { get; set; }
    public Text? PowerPercentage { get; set; }
    public GameObject? PowerBtn { get; set; }
    public Image? Control { get; set; }
    public Text? ControlPercentage { get; set; }
    public GameObject? ControlBtn { get; set; }
    public Image? Accelration { get; set; }
    public Text? AccelrationPercentage { get; set; }
    public GameObject? AccelrationBtn { get; set; }
    public Image? Speed { get; set; }
    public Text? SpeedPercentage { get; set; }
    public GameObject? SpeedBtn { get; set; }

    public GameObject? BuyBtn { get; set; }
    public GameObject? Lock { get; set; }
    public GameObject? PriceBox { get; set; }
    public GameObject? NextBtn { get; set; }
    public GameObject? NotEnoughCoins { get; set; }
    public GameObject? NotEnoughDiamonds { get; set; }

    public string OnBackLoadLevel { get; set; } = "MainMenu";
    public string OnNextLoadLevel { get; set; } = "LevelSelection";

    private enum Statistic
    {
        Power,
        Control,
        Accelration,
        Speed,
    }

    private static readonly Statistic[] Order = [Statistic.Power, Statistic.Control, Statistic.Accelration, Statistic.Speed];

    /// <summary>The item key of the train on show.</summary>
    public string CurrentItem => Items[ShownIndex].Name;

    private Wallet Wallet => Game.Registry.Require<Wallet>();

    protected override void Awake() => Game.Registry.Add(this);

    protected override void Start()
    {
        Game.Store.SetInt(FirstItem, 1);
        ShownIndex = StartItem >= 0 && StartItem < Items.Length ? StartItem : 0;
        Game.Log.Log("Item Selected " + Format.Integer(ShownIndex));
        if (Items.Length > 0)
        {
            ItemPrice();
            ItemSetUp();
            CheckForItemStatus();
            AssignKeyToPlayerPref();
        }

        Game.Services.Analytics.LogScreen("ItemManager");
    }

    public void ItemPrice()
    {
        var v = ShownIndex;
        Price = v >= 0 && v < Prices.Length ? Prices[v] : 0;
        SetText(PriceText, Format.Integer(Price));
    }

    public void ItemSetUp()
    {
        var v = ShownIndex;
        foreach (var item in Items)
        {
            item.SetActive(false);
        }

        Items[v].SetActive(true);
        Game.Log.Log(Format.Integer(v));
        SetText(TrainNo, Format.Integer(v + 1));
        SetText(TrainName, v < TrainNames.Length ? TrainNames[v] : Items[v].Name);
        Game.Registry.Require<Progress>().ItemKey = Items[v].Name;
    }

    public void CheckForItemStatus()
    {
        var owned = Game.Store.GetInt(CurrentItem) != 0;
        BuyBtn?.SetActive(!owned);
        Lock?.SetActive(!owned);
        PriceBox?.SetActive(!owned);
        NextBtn?.SetActive(owned);
        UpgradesOn(owned);
    }

    /// <summary>
    /// What the garage's first start writes for the first train: owned, with its starting statistics where none
    /// are stored. Run at every start of the game, so a first level can be briefed and driven before any garage visit.
    /// </summary>
    public static void GiveFirstTrain(Platform.Storage.SaveStore store, Content.TrainDefinition? first)
    {
        store.SetInt(FirstItem, 1);
        if (first is null)
        {
            return;
        }

        var start = first.Statistics;
        SetIfMissing(store, Constants.SAVEKEY_POWER + FirstItem, start.Power);
        SetIfMissing(store, Constants.SAVEKEY_CONTROL + FirstItem, start.Control);
        SetIfMissing(store, Constants.SAVEKEY_ACCELRATION + FirstItem, start.Accelaration);
        SetIfMissing(store, Constants.SAVEKEY_SPEED + FirstItem, start.Speed);
    }

    private static void SetIfMissing(Platform.Storage.SaveStore store, string key, float value)
    {
        if (!store.HasKey(key))
        {
            store.SetFloat(key, value);
        }
    }

    public void AssignKeyToPlayerPref()
    {
        var store = Game.Store;
        var item = CurrentItem;
        var start = InitalValues[ShownIndex];
        foreach (var statistic in Order)
        {
            Game.Log.Log(Format.General(StartOf(start, statistic)));
        }

        foreach (var statistic in Order)
        {
            var key = KeyOf(statistic) + item;
            if (!store.HasKey(key))
            {
                store.SetFloat(key, StartOf(start, statistic));
            }

            ShowStatistic(statistic, store.GetFloat(key));

            // Read as an integer, as the log always has: a float key reads 0 that way.
            Game.Log.Log(LabelOf(statistic) + item + "=" + Format.Integer(store.GetInt(key)));
        }
    }

    /// <summary>Shows (true) or hides (false) the four upgrade buttons.</summary>
    public void UpgradesOn(bool isActive)
    {
        PowerBtn?.SetActive(isActive);
        ControlBtn?.SetActive(isActive);
        AccelrationBtn?.SetActive(isActive);
        SpeedBtn?.SetActive(isActive);
    }

    /// <summary>Shows the next train, from the last back to the first.</summary>
    public void NextItem()
    {
        if (Items.Length > 0)
        {
            ShowItem((ShownIndex + 1) % Items.Length);
        }
    }

    /// <summary>Shows the previous train, from the first round to the last.</summary>
    public void PreviousItem()
    {
        if (Items.Length > 0)
        {
            ShowItem(ShownIndex <= 0 ? Items.Length - 1 : ShownIndex - 1);
        }
    }

    /// <summary>Puts item <paramref name="index"/> on show, as browsing does.</summary>
    public void ShowItem(int index)
    {
        if (index < 0 || index >= Items.Length)
        {
            return;
        }

        ShownIndex = index;
        ItemPrice();
        ItemSetUp();
        Game.Log.Log("Item Number " + Format.Integer(index));
        CheckForItemStatus();
        AssignKeyToPlayerPref();
    }

    /// <summary>Buys the train on show when the stored coins reach its price; otherwise shows the not-enough-coins panel.</summary>
    public void BuyPressed()
    {
        if (!Wallet.TrySpend(Currency.Coins, Price))
        {
            NotEnoughCoins?.SetActive(true);
            return;
        }

        Game.Store.SetInt(CurrentItem, 1);
        CheckForItemStatus();
    }

    public void UpgradePower() => Upgrade(Statistic.Power);

    public void UpgradeControl() => Upgrade(Statistic.Control);

    public void UpgradeAccelration() => Upgrade(Statistic.Accelration);

    public void UpgradeSpeed() => Upgrade(Statistic.Speed);

    public void BackBtnPressed()
    {
        if (Items.Length > 0)
        {
            foreach (var statistic in Order)
            {
                Game.Log.Log(Format.General(Game.Store.GetFloat(KeyOf(statistic) + CurrentItem)));
            }
        }

        Game.Scenes.LoadScene(OnBackLoadLevel);
    }

    public void NextBtnPressed() => Game.Scenes.LoadScene(OnNextLoadLevel);

    private void Upgrade(Statistic statistic)
    {
        var (bar, _, button) = WidgetsOf(statistic);
        var key = KeyOf(statistic) + CurrentItem;
        var store = Game.Store;
        if (Fill(bar, store.GetFloat(key)) >= 1f)
        {
            button?.SetActive(false);
            return;
        }

        if (!Wallet.TrySpend(Currency.Diamonds, UpgradeCost))
        {
            NotEnoughDiamonds?.SetActive(true);
            return;
        }

        // Kept on the hundredths the garage shows, so steps of 0.1 add up to the 0.8 a level asks for.
        store.SetFloat(key, (float)Math.Round((double)store.GetFloat(key) + UpgradeStep, 2));
        ShowStatistic(statistic, store.GetFloat(key));
    }

    // The bar clamps its fill, so a value a fraction past 1.0 shows full and reads 100.
    private void ShowStatistic(Statistic statistic, float value)
    {
        var (bar, percentage, button) = WidgetsOf(statistic);
        if (bar is not null)
        {
            bar.FillAmount = value;
        }

        var fill = Fill(bar, value);
        if (fill == 1f)
        {
            button?.SetActive(false);
        }

        SetText(percentage, Format.Percent(fill));
    }

    private static float Fill(Image? bar, float value) => bar?.FillAmount ?? Math.Clamp(value, 0f, 1f);

    private (Image? Bar, Text? Percentage, GameObject? Button) WidgetsOf(Statistic statistic) => statistic switch
    {
        Statistic.Power => (Power, PowerPercentage, PowerBtn),
        Statistic.Control => (Control, ControlPercentage, ControlBtn),
        Statistic.Accelration => (Accelration, AccelrationPercentage, AccelrationBtn),
        _ => (Speed, SpeedPercentage, SpeedBtn),
    };

    private static string KeyOf(Statistic statistic) => statistic switch
    {
        Statistic.Power => Constants.SAVEKEY_POWER,
        Statistic.Control => Constants.SAVEKEY_CONTROL,
        Statistic.Accelration => Constants.SAVEKEY_ACCELRATION,
        _ => Constants.SAVEKEY_SPEED,
    };

    private static string LabelOf(Statistic statistic) => statistic switch
    {
        Statistic.Power => "POWER ",
        Statistic.Control => "CONTROL",
        Statistic.Accelration => "ACCELRATION ",
        _ => "SPEED",
    };

    private static float StartOf(UpgradesInitialValues start, Statistic statistic) => statistic switch
    {
        Statistic.Power => start.Power,
        Statistic.Control => start.Control,
        Statistic.Accelration => start.Accelaration,
        _ => start.Speed,
    };

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
