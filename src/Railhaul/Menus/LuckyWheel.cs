using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics2D;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>What a slice of the lucky wheel pays.</summary>
public enum LuckyPrizeKind
{
    Nothing,
    Coins,
    Diamonds,
}

/// <summary>The prize of one slice, keyed by the exact name of the slice's zone object.</summary>
public sealed record LuckyPrize(string Zone, LuckyPrizeKind Kind, int Amount, string Message);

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
    public GameObject? Wheel;

    public GameObject? RewardPanel;

    public Text? Reward;

    /// <summary>Draws the length of each spin; a seeded one replays the same spins.</summary>
    public Random random = new();

    /// <summary>The SPIN button: pressable only while a spin is earned and the wheel stands still.</summary>
    public Button? SpinButton;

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
        var seconds = ShortestSpin + ((LongestSpin - ShortestSpin) * random.NextDouble());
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

/// <summary>Sits on the needle: every 2D zone that enters the needle's trigger becomes the current needle position.</summary>
public sealed class NeedlePointer : Component, ITrigger2DListener
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        Game.Log.Log(other.Name);
        Game.Registry.Require<AppSession>().NeedlePosition = other.Name;
    }
}

/// <summary>
/// Keeps the painted wheel with the turning wheel object: each slice's pie and its prize mark follow the wheel's
/// angle. Slice i begins i slices clockwise from the top.
/// </summary>
public sealed class LuckyWheelArt : Component
{
    /// <summary>The turning object whose angle the painting follows.</summary>
    public Transform? Wheel;

    public readonly List<Image> Slices = new();

    /// <summary>Per slice, the node holding its prize picture and label, kept at <see cref="MarkRadius"/> along the slice's middle.</summary>
    public readonly List<RectTransform> Marks = new();

    /// <summary>Distance of the prize marks from the centre, in canvas units.</summary>
    public float MarkRadius = 130f;

    protected override void LateUpdate()
    {
        if (Wheel is null || Slices.Count == 0)
        {
            return;
        }

        var angle = Rotator2D.AngleOf(Wheel);
        var sweep = 360f / Slices.Count;
        for (var i = 0; i < Slices.Count; i++)
        {
            Slices[i].Rotation = angle + (i * sweep);
            if (i < Marks.Count)
            {
                var middle = (-90f + angle + ((i + 0.5f) * sweep)) * MathUtil.Deg2Rad;
                Marks[i].AnchoredPosition = new Vector2(MathF.Cos(middle), MathF.Sin(middle)) * MarkRadius;
            }
        }
    }
}

/// <summary>Kicks the needle aside when a slice edge passes it, and lets it fall back to rest.</summary>
public sealed class NeedleFlick : Component
{
    /// <summary>Degrees the needle swings on a flick; it comes back at <see cref="ReturnSpeed"/>.</summary>
    public const float Swing = 16f;

    public const float ReturnSpeed = 160f;

    public Image? Needle;

    /// <summary>The needle's turn at rest.</summary>
    public float Rest = 180f;

    private float _kick;

    public void Flick() => _kick = Swing;

    protected override void LateUpdate()
    {
        _kick = MathUtil.MoveTowards(_kick, 0f, ReturnSpeed * Game.Clock.UnscaledDeltaTime);
        if (Needle is not null)
        {
            Needle.Rotation = Rest + _kick;
        }
    }
}
