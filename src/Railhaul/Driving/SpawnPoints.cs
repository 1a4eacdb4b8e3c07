using Railhaul.Platform.Engine;
using Railhaul.State;

namespace Railhaul.Driving;

/// <summary>
/// One second after the scene starts, switches on the chosen environment and level and puts the train (the object
/// tagged "Player") at the level's spawn point (the object tagged "SpawnPoint" inside the level just switched on).
/// </summary>
public sealed class SpawnPoints : Component
{
    private Progress Progress => Game.Registry.Require<Progress>();

    public const float PlaceAfter = 1f;

    /// <summary>One environment root per environment.</summary>
    public List<GameObject> Environments { get; set; } = new();

    /// <summary>Per environment, the container of its levels, tagged "Levels".</summary>
    public List<GameObject> EnvironmentsLevels { get; set; } = new();

    public GameObject? LevelsMainObject { get; set; }

    /// <summary>Ten slots, filled from the children of the level container when placing.</summary>
    public List<GameObject?> Levels { get; set; } = new();

    public GameObject? Player { get; set; }

    public GameObject? SpawnPoint { get; set; }

    protected override void Start() => Invoke(nameof(AssignPoint), PlaceAfter);

    public void AssignPoint()
    {
        var e = Progress.Environment - 1;
        var l = Progress.Level - 1;
        Player = Game.FindWithTag("Player");
        Environments[e].SetActive(true);
        EnvironmentsLevels[e].SetActive(true);
        LevelsMainObject = Game.FindWithTag("Levels");
        Levels = new List<GameObject?>(new GameObject?[10]);
        if (LevelsMainObject is not null)
        {
            for (var i = 0; i < LevelsMainObject.Transform.ChildCount && i < Levels.Count; i++)
            {
                Levels[i] = LevelsMainObject.Transform.GetChild(i).GameObject;
            }
        }

        Levels[l]?.SetActive(true);
        SpawnPoint = Game.FindWithTag("SpawnPoint");
        if (Player is not null && SpawnPoint is not null)
        {
            Player.Transform.Position = SpawnPoint.Transform.Position;
            Player.Transform.Rotation = SpawnPoint.Transform.Rotation;
        }
    }
}
