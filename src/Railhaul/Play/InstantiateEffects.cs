using Railhaul.Platform.Engine;
using Railhaul.State;

namespace Railhaul.Play;

/// <summary>
/// Short on-screen effects: coin and diamond animations when the wallet receives something, and the driving
/// badges, which also pay 50 coins. Copies vanish on unscaled time, so they also end on frozen panels.
/// </summary>
public sealed class InstantiateEffects : Component
{
    public Prefab? CoinsAnimPrefab { get; set; }
    public Prefab? DiamondsAnimPrefab { get; set; }
    public Prefab? SpeedPrefab { get; set; }
    /// <summary>The badge for entering a speed limit under it.</summary>
    public Prefab? GreatTurnPrefab { get; set; }

    /// <summary>The badge for standing on a parking bay long enough.</summary>
    public Prefab? ParkedPrefab { get; set; }

    /// <summary>The badge for the filmed arrival at the end of a level.</summary>
    public Prefab? ArrivalPrefab { get; set; }
    public Transform? PrefabInstantiationObj { get; set; }
    public bool Once { get; set; }

    /// <summary>Coins a driving badge pays.</summary>
    public const int BadgeCoins = 50;

    protected override void Awake() => Game.Registry.Add(this);

    public void GenerateCoinsEffect() => Show(CoinsAnimPrefab, 4f);

    public void GenerateDiamondssEffect() => Show(DiamondsAnimPrefab, 4f);

    /// <summary>The speed badge, at most once per level run.</summary>
    public void GenerateSpeedBadge()
    {
        if (Once)
        {
            return;
        }

        Badge(SpeedPrefab, 2f);
        Once = true;
    }

    public void GenerateArrivalBadge() => Badge(ArrivalPrefab ?? SpeedPrefab, 4f);

    public void GenerateParkedBadge() => Badge(ParkedPrefab ?? GreatTurnPrefab, 4f);

    public void GenerateGreatTurnBadge() => Badge(GreatTurnPrefab, 4f);

    public void GenerateBelowSpeedEffect() => Show(DiamondsAnimPrefab, 2f);

    private void Badge(Prefab? template, float seconds)
    {
        Show(template, seconds);
        GenerateCoinsEffect();
        Game.Registry.Require<Wallet>().Add(Currency.Coins, BadgeCoins);
    }

    private void Show(Prefab? template, float seconds)
    {
        if (template is not null)
        {
            var copy = template.Instantiate(Game, PrefabInstantiationObj);
            var life = copy.AddComponent<DestroyAfter>();
            life.Seconds = seconds;
            life.Unscaled = true;
        }

        Game.Registry.Get<SoundManager>()?.PlaySoundEffect();
    }
}
