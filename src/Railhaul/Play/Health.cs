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

    protected override void Awake() => Game.Registry.Add(this);

    /// <summary>One hazard hit. Health is not bounded below, so every hit on an empty bar fails the level again.</summary>
    public void DecreaseHealth()
    {
        var run = Game.Registry.Require<LevelRun>();
        run.Health -= HitDamage;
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
        if (shown == 0f)
        {
            LevelFlow?.FailLevel();
        }
    }
}
