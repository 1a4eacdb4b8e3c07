/*
 * Keeps the coin, diamond and fuel balances as integers in the save store and mirrors them in this
 * scene's texts and fuel bar. On start it fills in missing keys, then draws each display once.
 * Later changes go through one shared read-add-write step, which ends by redrawing the balance it
 * touched. No balance is cached here, so a value written to the store elsewhere appears only at
 * the next redraw.
 */
using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.State;

/// <summary>
/// The wallet: coins, diamonds and fuel live only in the save store; every operation reads the stored value
/// afresh, writes it back and refreshes this scene's display.
/// </summary>
public sealed class EconomyManager : Component
{
    public static EconomyManager? Instance;

    public Text? CoinsText;
    public Text? DiamondsText;
    public Image? FuelBar;
    public Text? FuelPercent;
    /// <summary>
    /// The fuel amount drawn as a full bar; with 100, a stored 50 gives a fill of 0.5 and the text
    /// "50".
    /// </summary>
    public float initialFuel = 100.0f;

    private static readonly (string Key, int Missing, string Prefix)[] FirstRun =
    {
        (Constants.SAVEKEY_GOLDBOX, 0, "GoldBox = "),
        (Constants.SAVEKEY_DAIMONDBOX, 0, "DaimondBox = "),
        (Constants.SAVEKEY_COINS, 100, "COINS = "),
        (Constants.SAVEKEY_DIAMONDS, 50, "DIAMONDS = "),
        (Constants.SAVEKEY_FUEL, 100, "FUEL = "),
    };

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // Must come before the three refreshes, so that a first run displays the starting amounts.
        AssignKeyToPlayerPref();
        CurrentCoins();
        CurrentDiamonds();
        CurrentFuel();
    }

    public void AddCoins(int amount) => Change(Constants.SAVEKEY_COINS, amount, CurrentCoins);

    public void SubtractCoins(int amount) => Change(Constants.SAVEKEY_COINS, -amount, CurrentCoins);

    public void AddDiamonds(int amount) => Change(Constants.SAVEKEY_DIAMONDS, amount, CurrentDiamonds);

    public void SubtractDiamonds(int amount) => Change(Constants.SAVEKEY_DIAMONDS, -amount, CurrentDiamonds);

    public void AddFuel(int amount) => Change(Constants.SAVEKEY_FUEL, amount, CurrentFuel);

    public void CurrentCoins() => Show(CoinsText, Game.Store.GetInt(Constants.SAVEKEY_COINS));

    public void CurrentDiamonds() => Show(DiamondsText, Game.Store.GetInt(Constants.SAVEKEY_DIAMONDS));

    public void CurrentFuel()
    {
        float f = Game.Store.GetInt(Constants.SAVEKEY_FUEL);
        if (FuelBar is not null)
        {
            FuelBar.FillAmount = f / initialFuel;
        }

        if (FuelPercent is not null)
        {
            FuelPercent.Value = Format.General(f / initialFuel * 100f);
        }
    }

    public void AssignKeyToPlayerPref()
    {
        var store = Game.Store;
        foreach (var (key, missing, prefix) in FirstRun)
        {
            // Tests for the key rather than for zero, so coins spent down to 0 stay 0 instead of
            // returning to 100.
            var value = store.HasKey(key) ? store.GetInt(key) : missing;
            store.SetInt(key, value);
            Game.Log.Log(prefix + store.GetInt(key).ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Change(string key, int delta, Action refresh)
    {
        var store = Game.Store;
        // A sum beyond the int range wraps around instead of throwing.
        store.SetInt(key, unchecked(store.GetInt(key) + delta));
        refresh();
    }

    private static void Show(Text? text, int value)
    {
        if (text is not null)
        {
            text.Value = Format.Integer(value);
        }
    }
}
