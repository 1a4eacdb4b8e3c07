using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics2D;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>
/// The lucky wheel: a spin turns the wheel for one to three seconds, then pays the prize of the slice the needle
/// last entered. Where it stops is decided by the turning wheel and the needle's trigger, not by a drawn number.
/// </summary>
public sealed class LuckyWheelManager : Component
{
    /// <summary>Seconds between the press and the wheel starting to turn.</summary>
    public const float SpinDelay = 0.2f;

    public const float ShortestSpin = 1f;
    public const float LongestSpin = 3f;

    /// <summary>The eight slices in order round the wheel, clockwise from the top.</summary>
    public static readonly IReadOnlyList<LuckyPrize> Prizes =
    [
        new("Package1", LuckyPrizeKind.Coins, 50, "YOU GOT 50 COINS"),
        new("Package2", LuckyPrizeKind.Nothing, 0, "TRY AGAIN"),
        new("Package3", LuckyPrizeKind.Coins, 30, "YOU GOT 30 COINS"),
        new("Package4", LuckyPrizeKind.Diamonds, 100, "YOU GOT 100 DIAMONDS"),
        new("Package5", LuckyPrizeKind.Coins, 100, "YOU GOT 100 COINS"),
        new("Package6", LuckyPrizeKind.Diamonds, 50, "YOU GOT 50 DIAMONDS"),
        new("Package7", LuckyPrizeKind.Nothing, 0, "TRY AGAIN"),
        new("Package8", LuckyPrizeKind.Diamonds, 10, "YOU GOT 10 DIAMONDS"),
    ];

    /// <summary>The wheel object; its <see cref="Rotator2D"/> turns it while enabled.</summary>
    public GameObject? Wheel { get; set; }

    public GameObject? RewardPanel { get; set; }

    public Text? Reward;

    /// <summary>Draws the length of each spin; a seeded one replays the same spins.</summary>
    public Random Random { get; set; } = new();

    /// <summary>The SPIN button: pressable only while a spin is earned and the wheel stands still.</summary>
    public Button? SpinButton { get; set; }

    /// <summary>Spins earned by videos and not yet spun; each video earns one.</summary>
    public int SpinsEarned { get; private set; }

    /// <summary>From the press until the prize is paid.</summary>
    public bool IsSpinning { get; private set; }

    protected override void Awake() => Game.Registry.Add(this);

    protected override void Start() => RefreshButton();

    /// <summary>A watched video earns one spin.</summary>
    public void GrantSpin()
    {
        SpinsEarned++;
        RefreshButton();
    }

    /// <summary>Spins once per spin earned; a press while the wheel turns, or with none earned, does nothing.</summary>
    public void OnClickSpin()
    {
        if (IsSpinning || SpinsEarned <= 0)
        {
            return;
        }

        SpinsEarned--;
        IsSpinning = true;
        RefreshButton();
        Invoke(nameof(StartSpin), SpinDelay);
    }

    public void StartSpin()
    {
        SetTurning(true);
        var seconds = ShortestSpin + ((LongestSpin - ShortestSpin) * Random.NextDouble());
        Invoke(nameof(StopSpin), (float)seconds);
    }

    public void StopSpin()
    {
        SetTurning(false);
        IsSpinning = false;
        RefreshButton();
        GetLuckyGift(Game.Registry.Require<AppSession>().NeedlePosition);
    }

    /// <summary>Pays and shows the prize of a zone; a name that is no slice's pays nothing and keeps the last message.</summary>
    public void GetLuckyGift(string package)
    {
        Game.Log.Log("NeedlePoint = " + package);
        if (Find(package) is { } prize)
        {
            switch (prize.Kind)
            {
                case LuckyPrizeKind.Coins:
                    Game.Registry.Require<Wallet>().Add(Currency.Coins, prize.Amount);
                    SetMessage(prize.Message);
                    Game.Registry.Get<InstantiateEffects>()?.GenerateCoinsEffect();
                    break;
                case LuckyPrizeKind.Diamonds:
                    Game.Registry.Require<Wallet>().Add(Currency.Diamonds, prize.Amount);
                    SetMessage(prize.Message);
                    Game.Registry.Get<InstantiateEffects>()?.GenerateDiamondssEffect();
                    break;
                default:
                    SetMessage(prize.Message);
                    break;
            }
        }

        RewardPanel?.SetActive(true);
    }

    /// <summary>The prize of the zone named exactly so, letter case included; null for any other name.</summary>
    public static LuckyPrize? Find(string zone)
    {
        foreach (var prize in Prizes)
        {
            if (string.Equals(prize.Zone, zone, StringComparison.Ordinal))
            {
                return prize;
            }
        }

        return null;
    }

    private void RefreshButton()
    {
        if (SpinButton is not null)
        {
            SpinButton.Interactable = SpinsEarned > 0 && !IsSpinning;
        }
    }

    private void SetTurning(bool turning)
    {
        if (Wheel?.GetComponent<Rotator2D>() is { } rotation)
        {
            rotation.Enabled = turning;
        }
    }

    private void SetMessage(string message)
    {
        if (Reward is not null)
        {
            Reward.Value = message;
        }
    }
}
