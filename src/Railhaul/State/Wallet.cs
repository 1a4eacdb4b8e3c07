using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.State;

/// <summary>
/// The one owner of coins, diamonds, fuel and reward boxes. Balances live in the save store under their keys and
/// are read afresh; every change goes through here, so the rules hold everywhere: a payment never lowers a
/// balance and saturates instead of wrapping, a spend that cannot be paid changes nothing, and
/// <see cref="Changed"/> tells the displays once per change.
/// </summary>
public sealed class Wallet(SaveStore store, IDebugLog log)
{
    /// <summary>The tank of a full train.</summary>
    public const int FullTank = 100;

    private static readonly (Currency Kind, int Missing, string Prefix)[] FirstRun =
    {
        (Currency.GoldBoxes, 0, "GoldBox = "),
        (Currency.DiamondBoxes, 0, "DaimondBox = "),
        (Currency.Coins, 100, "COINS = "),
        (Currency.Diamonds, 50, "DIAMONDS = "),
        (Currency.Fuel, FullTank, "FUEL = "),
    };

    /// <summary>Raised after a balance changed, with the kind that did.</summary>
    public event Action<Currency>? Changed;

    public int Coins => Balance(Currency.Coins);

    public int Diamonds => Balance(Currency.Diamonds);

    public int Fuel => Balance(Currency.Fuel);

    public static string Key(Currency kind) => kind switch
    {
        Currency.Coins => Constants.SAVEKEY_COINS,
        Currency.Diamonds => Constants.SAVEKEY_DIAMONDS,
        Currency.Fuel => Constants.SAVEKEY_FUEL,
        Currency.GoldBoxes => Constants.SAVEKEY_GOLDBOX,
        Currency.DiamondBoxes => Constants.SAVEKEY_DAIMONDBOX,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public int Balance(Currency kind) => store.GetInt(Key(kind));

    /// <summary>
    /// Pays <paramref name="amount"/> in; stops at the largest balance a save can hold. Nothing happens for an
    /// amount of 0 or less. True when the balance changed.
    /// </summary>
    public bool Add(Currency kind, int amount)
    {
        if (amount <= 0)
        {
            return false;
        }

        var before = Balance(kind);
        return Set(kind, before, Sum(before, amount));
    }

    /// <summary><paramref name="held"/> plus <paramref name="paid"/>, stopped at the ends of what a save can hold.</summary>
    public static int Sum(int held, long paid) => (int)Math.Clamp(held + paid, int.MinValue, int.MaxValue);

    /// <summary>Takes <paramref name="amount"/> out when the balance covers it; otherwise changes nothing and returns false.</summary>
    public bool TrySpend(Currency kind, int amount)
    {
        if (amount < 0)
        {
            return false;
        }

        var before = Balance(kind);
        if (before < amount)
        {
            return false;
        }

        Set(kind, before, before - amount);
        return true;
    }

    /// <summary>Fills the tank to <see cref="FullTank"/>; a tank already full or fuller is left as it is.</summary>
    public bool FillTank() => Add(Currency.Fuel, FullTank - Fuel);

    /// <summary>Burns one unit of fuel; an empty tank stays empty. True while fuel is left after the burn.</summary>
    public bool BurnFuel()
    {
        TrySpend(Currency.Fuel, 1);
        return Fuel > 0;
    }

    /// <summary>Writes the first values of a new player where a key is missing, and logs each balance.</summary>
    public void EnsureFirstValues()
    {
        foreach (var (kind, missing, prefix) in FirstRun)
        {
            var key = Key(kind);
            if (!store.HasKey(key))
            {
                store.SetInt(key, missing);
            }

            log.Log(prefix + Format.Integer(store.GetInt(key)));
        }
    }

    private bool Set(Currency kind, int before, int after)
    {
        if (after == before)
        {
            return false;
        }

        store.SetInt(Key(kind), after);
        Changed?.Invoke(kind);
        return true;
    }
}
