using Railhaul.Platform.Engine;
using Railhaul.State;

namespace Railhaul.Driving;

/// <summary>
/// Switches on the chosen environment, level and train when it is created, and lets the scene start the clock
/// again (the cut scene's end calls <see cref="ResumeTimeScale"/>).
/// </summary>
public sealed class GameLevels : Component
{
    private Progress Progress => Game.Registry.Require<Progress>();

    public List<GameObject?> Levels { get; set; } = new();

    public List<GameObject?> Environments { get; set; } = new();

    /// <summary>One entry per level: the trains placed in it.</summary>
    public List<LevelTrains> Trains { get; set; } = new();

    protected override void Awake() => LevelsOn();

    /// <summary>Environment E, level L and, in that level, train T (the level's train number) come on.</summary>
    public void LevelsOn()
    {
        var e = Progress.Environment - 1;
        var l = Progress.Level - 1;
        var t = Progress.Train - 1;
        SwitchOn(Environments, e);
        SwitchOn(Levels, l);
        if (l >= 0 && l < Trains.Count)
        {
            SwitchOn(Trains[l].TotalTrains, t);
        }
    }

    /// <summary>Sets the clock going again at normal speed.</summary>
    public void ResumeTimeScale() => Game.Clock.TimeScale = 1f;

    // Lists shorter than the numbers ask for switch nothing on.
    private static void SwitchOn(List<GameObject?> list, int index)
    {
        if (index >= 0 && index < list.Count)
        {
            list[index]?.SetActive(true);
        }
    }
}
