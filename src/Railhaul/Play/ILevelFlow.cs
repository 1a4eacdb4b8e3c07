namespace Railhaul.Play;

/// <summary>The level's end as the timers and hazards need it; the level play controller implements it and the gameplay scene wires it.</summary>
public interface ILevelFlow
{
    /// <summary>Runs the level-fail step: fail panel, frozen clock, fail clip and an interstitial request.</summary>
    void FailLevel();
}
