using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Play;

/// <summary>The train's health in one level run: 100 at the start, 25 off per hazard hit; an empty bar fails the level.</summary>
public sealed class Health : Component
{
    public const float FullHealth = LevelRun.FullHealth;

    /// <summary>Health taken by one hazard hit.</summary>
    public const float HitDamage = 25f;

    /// <summary>The health bar.</summary>
    public Image? Fill { get; set; }

    /// <summary>The level play controller, which runs the level-fail step when the bar is empty.</summary>
    public ILevelFlow? LevelFlow { get; set; }

    /// <summary>Each hit as it lands, with the health taken and what took it; the screen's warning follows it.</summary>
    public event Action<float, HitCause>? Hit;

    protected override void Awake() => Game.Registry.Add(this);

    /// <summary>A hit of unknown cause, as the debug keys give.</summary>
    public void DecreaseHealth() => DecreaseHealth(HitCause.Knock);

    /// <summary>One hazard hit. Health is not bounded below, so every hit on an empty bar fails the level again.</summary>
    public void DecreaseHealth(HitCause cause)
    {
        var run = Game.Registry.Require<LevelRun>();
        run.Health -= HitDamage;
        run.Hits.Add(cause);
        float shown;
        if (Fill is not null)
        {
            Fill.FillAmount = run.Health / FullHealth;
            shown = Fill.FillAmount;
        }
        else
        {
            shown = Math.Clamp(run.Health / FullHealth, 0f, 1f);
        }

        Game.Log.Log(Format.General(shown));
        Hit?.Invoke(HitDamage, cause);
        if (shown == 0f)
        {
            LevelFlow?.FailLevel(FailReason.Health, HitCause.Wrecked(run.Hits));
        }
    }
}
