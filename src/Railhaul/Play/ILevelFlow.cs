namespace Railhaul.Play;

/// <summary>The level's end as the timers and hazards need it; the level play controller implements it and the gameplay scene wires it.</summary>
public interface ILevelFlow
{
    /// <summary>Runs the level-fail step: fail panel, frozen clock, fail clip and an interstitial request.</summary>
    /// <param name="reason">What ended the run, kept on it.</param>
    /// <param name="words">The same in the player's words, for the fail panel.</param>
    void FailLevel(FailReason reason, string words);
}
