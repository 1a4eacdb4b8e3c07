using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.State;

namespace Railhaul.Driving;

/// <summary>
/// The level's vehicle, one for each pair of levels, dressed when the scene starts in the material named like the
/// item key of the train in use, so the depot's shunter wears the player's livery.
/// </summary>
public sealed class OnTexture : Component
{
    private Progress Progress => Game.Registry.Require<Progress>();

    /// <summary>Materials, each named exactly like the item key of the train it stands for.</summary>
    public List<Material> Mats = new();

    /// <summary>Five vehicles, one for levels 1 and 2, one for 3 and 4, and so on.</summary>
    public List<GameObject> Vehicles = new();

    public List<MeshRenderer> T1 = new();
    public List<MeshRenderer> T2 = new();
    public List<MeshRenderer> T3 = new();
    public List<MeshRenderer> T4 = new();
    public List<MeshRenderer> T5 = new();

    /// <summary>The renderers of the chosen vehicle that take the train's material.</summary>
    public List<MeshRenderer> T = new();

    /// <summary>The chosen vehicle: (level − 1) div 2.</summary>
    public int Count;

    protected override void Start()
    {
        GetCount();
        if (Count >= 0 && Count < Vehicles.Count)
        {
            Vehicles[Count].SetActive(true);
        }

        ChangeTexture();
    }

    /// <summary>Chooses the vehicle and its renderers by level pair.</summary>
    public void GetCount()
    {
        Count = (Progress.Level - 1) / 2;
        T = Count switch
        {
            0 => T1,
            1 => T2,
            2 => T3,
            3 => T4,
            4 => T5,
            _ => new List<MeshRenderer>(),
        };
    }

    /// <summary>Puts every material named like the train in use on the chosen renderers, in list order; the last one stays.</summary>
    public void ChangeTexture()
    {
        var selected = Progress.ItemKey;
        foreach (var material in Mats)
        {
            if (material.Name != selected)
            {
                continue;
            }

            Game.Log.Log($"{selected} {material.Name}");
            foreach (var renderer in T)
            {
                // A renderer here has a single material slot.
                renderer.Material = material;
                Game.Log.Log(material.Name);
                Game.Log.Log(renderer.GameObject.Name);
            }
        }
    }
}

/// <summary>The train objects placed in one level, one per train number.</summary>
public sealed class LevelTrains
{
    public List<GameObject?> totalTrains = new();
}

/// <summary>
/// Switches on the chosen environment, level and train when it is created, and lets the scene start the clock
/// again (the cut scene's end calls <see cref="ResumeTimeScale"/>).
/// </summary>
public sealed class GameLevels : Component
{
    private Progress Progress => Game.Registry.Require<Progress>();

    public List<GameObject?> Levels = new();

    public List<GameObject?> Environments = new();

    /// <summary>One entry per level: the trains placed in it.</summary>
    public List<LevelTrains> trains = new();

    protected override void Awake() => LevelsOn();

    /// <summary>Environment E, level L and, in that level, train T (the level's train number) come on.</summary>
    public void LevelsOn()
    {
        var e = Progress.Environment - 1;
        var l = Progress.Level - 1;
        var t = Progress.Train - 1;
        SwitchOn(Environments, e);
        SwitchOn(Levels, l);
        if (l >= 0 && l < trains.Count)
        {
            SwitchOn(trains[l].totalTrains, t);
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
