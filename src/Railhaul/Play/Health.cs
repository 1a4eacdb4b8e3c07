using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Play;

/// <summary>The train's health in one level run: 100 at the start, 25 off per hazard hit; an empty bar fails the level.</summary>
public sealed class Health : Component
{
    public const float FullHealth = 100f;

    /// <summary>Health taken by one hazard hit.</summary>
    public const float HitDamage = 25f;

    /// <summary>The train's health; the scene start and the level reset set it back to 100.</summary>
    public static float initializedHealth = FullHealth;

    public static Health? Instance;

    /// <summary>The health bar.</summary>
    public Image? Fill;

    /// <summary>The level play controller, which runs the level-fail step when the bar is empty.</summary>
    public ILevelFlow? LevelFlow;

    protected override void Awake() => Instance = this;

    protected override void Start() => initializedHealth = FullHealth;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>One hazard hit. Health is not bounded below, so every hit on an empty bar fails the level again.</summary>
    public void DecreaseHealth()
    {
        initializedHealth -= HitDamage;
        float shown;
        if (Fill is not null)
        {
            Fill.FillAmount = initializedHealth / FullHealth;
            shown = Fill.FillAmount;
        }
        else
        {
            shown = Math.Clamp(initializedHealth / FullHealth, 0f, 1f);
        }

        Game.Log.Log(Format.General(shown));
        if (shown == 0f)
        {
            LevelFlow?.levelFailFunction();
        }
    }
}
