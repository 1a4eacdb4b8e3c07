using Railhaul.Platform.Engine;
using Railhaul.State;

namespace Railhaul.Play;

/// <summary>
/// Short on-screen effects: coin and diamond animations when the wallet receives something, and the driving
/// badges, which also pay 50 coins. Copies vanish on unscaled time, so they also end on frozen panels. A copy that
/// has run its time waits, hidden, to be shown again: effects mid-drive build nothing.
/// </summary>
public sealed class InstantiateEffects : Component
{
    private readonly List<EffectLife> _idle = new();
    private Transform? _shelf;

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

    /// <summary>
    /// Builds the copies a drive can show while the level opens: one of each template and a second coin burst, since
    /// a badge's burst can still be up when the next badge comes. Each wakes once off the canvas, unseen, and puts
    /// itself away, so its components have started before the first badge.
    /// </summary>
    public void Prebuild()
    {
        Prefab?[] templates = [CoinsAnimPrefab, CoinsAnimPrefab, DiamondsAnimPrefab, SpeedPrefab, GreatTurnPrefab, ParkedPrefab, ArrivalPrefab];
        var shelf = Shelf();
        foreach (var template in templates)
        {
            if (template is not null)
            {
                var copy = Build(template);
                copy.Transform.SetParent(shelf);
                copy.Restart(0f);
            }
        }
    }

    /// <summary>Hides a copy whose time is out, ready to be shown again.</summary>
    internal void PutAway(EffectLife copy)
    {
        copy.GameObject.SetActive(false);
        copy.Transform.SetParent(Shelf());
        _idle.Add(copy);
    }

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
            var copy = Idle(template) ?? Build(template);
            copy.Transform.SetParent(PrefabInstantiationObj);
            copy.Transform.SetAsLastSibling();
            copy.Restart(seconds);
            copy.GameObject.SetActive(true);
        }

        Game.Registry.Get<SoundManager>()?.PlaySoundEffect();
    }

    private EffectLife? Idle(Prefab template)
    {
        for (var i = 0; i < _idle.Count; i++)
        {
            if (_idle[i].Template == template && _idle[i].Exists)
            {
                var copy = _idle[i];
                _idle.RemoveAt(i);
                return copy;
            }
        }

        return null;
    }

    private EffectLife Build(Prefab template)
    {
        var life = template.Instantiate(Game, PrefabInstantiationObj).AddComponent<EffectLife>();
        life.Template = template;
        life.Owner = this;
        return life;
    }

    // Copies wait off the canvas, where nothing draws them, so only the shown ones are the container's children.
    private Transform Shelf()
    {
        if (_shelf is null || _shelf.GameObject.IsDestroyed)
        {
            _shelf = Game.CreateObject("EffectsShelf").Transform;
        }

        return _shelf;
    }
}
