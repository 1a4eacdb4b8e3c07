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
    public List<Material> Mats { get; set; } = new();

    /// <summary>Five vehicles, one for levels 1 and 2, one for 3 and 4, and so on.</summary>
    public List<GameObject> Vehicles { get; set; } = new();

    public List<MeshRenderer> T1 { get; set; } = new();
    public List<MeshRenderer> T2 { get; set; } = new();
    public List<MeshRenderer> T3 { get; set; } = new();
    public List<MeshRenderer> T4 { get; set; } = new();
    public List<MeshRenderer> T5 { get; set; } = new();

    /// <summary>The renderers of the chosen vehicle that take the train's material.</summary>
    public List<MeshRenderer> T { get; set; } = new();

    /// <summary>The chosen vehicle: (level − 1) div 2.</summary>
    public int Count { get; set; }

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
