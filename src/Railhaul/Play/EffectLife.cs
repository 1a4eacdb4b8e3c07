using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.Play;

/// <summary>
/// How long a shown effect copy stays up; when its time is out it goes back to the effects manager to be shown
/// again later. On unscaled time it also runs out while the game is frozen.
/// </summary>
public sealed class EffectLife : Component
{
    private readonly List<Tweener> _tweens = new(4);

    public float Seconds { get; set; } = 1f;

    public bool Unscaled { get; set; } = true;

    public float Elapsed { get; private set; }

    /// <summary>The template the copy was built from.</summary>
    public Prefab? Template { get; set; }

    internal InstantiateEffects? Owner { get; set; }

    /// <summary>Starts the copy's time and its tweens over, as a fresh copy would begin.</summary>
    public void Restart(float seconds)
    {
        Seconds = seconds;
        Elapsed = 0f;
        if (_tweens.Count == 0)
        {
            GameObject.GetComponentsInChildren(_tweens, includeInactive: true);
        }

        // Delayed tweens first put back what the last showing left (a faded alpha, a far position); then the
        // undelayed ones take their start, as on a fresh copy where the delayed ones wait their turn.
        for (var i = _tweens.Count - 1; i >= 0; i--)
        {
            if (_tweens[i].Delay > 0f)
            {
                _tweens[i].PlayForward();
            }
        }

        foreach (var tween in _tweens)
        {
            if (tween.Delay <= 0f)
            {
                tween.PlayForward();
            }
        }
    }

    protected override void Update()
    {
        Elapsed += Unscaled ? Game.Clock.UnscaledDeltaTime : Game.Clock.DeltaTime;
        if (Elapsed >= Seconds)
        {
            if (Owner is { Exists: true } owner)
            {
                owner.PutAway(this);
            }
            else
            {
                Destroy(GameObject);
            }
        }
    }
}
