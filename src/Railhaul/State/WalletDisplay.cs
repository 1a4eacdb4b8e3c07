using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.State;

/// <summary>
/// A scene's view of the wallet: the coin and diamond texts and the fuel bar, refreshed whenever the wallet
/// changes. Its start writes the first values of a new player.
/// </summary>
public sealed class WalletDisplay : Component
{
    public Text? CoinsText { get; set; }
    public Text? DiamondsText { get; set; }
    public Image? FuelBar { get; set; }
    public Text? FuelPercent { get; set; }

    /// <summary>The tank size the fuel display is measured against.</summary>
    public float InitialFuel { get; set; } = Wallet.FullTank;

    private Wallet? _wallet;

    private Wallet Wallet => _wallet ??= Game.Registry.Require<Wallet>();

    protected override void Start()
    {
        Wallet.EnsureFirstValues();
        Wallet.Changed += OnChanged;
        CurrentCoins();
        CurrentDiamonds();
        CurrentFuel();
    }

    protected override void OnDestroy()
    {
        if (_wallet is not null)
        {
            _wallet.Changed -= OnChanged;
        }
    }

    public void CurrentCoins() => Show(CoinsText, Wallet.Coins);

    public void CurrentDiamonds() => Show(DiamondsText, Wallet.Diamonds);

    public void CurrentFuel()
    {
        float f = Wallet.Fuel;
        if (FuelBar is not null)
        {
            FuelBar.FillAmount = f / InitialFuel;
        }

        if (FuelPercent is not null)
        {
            FuelPercent.Value = Format.General(f / InitialFuel * 100f);
        }
    }

    private void OnChanged(Currency kind)
    {
        switch (kind)
        {
            case Currency.Coins: CurrentCoins(); break;
            case Currency.Diamonds: CurrentDiamonds(); break;
            case Currency.Fuel: CurrentFuel(); break;
        }
    }

    private static void Show(Text? text, int value)
    {
        if (text is not null)
        {
            text.Value = Format.Integer(value);
        }
    }
}
