namespace Railhaul.Platform.Engine;

/// <summary>
/// A template object: code that builds a fresh copy under a parent. Scenes hand prefabs to the components that
/// spawn copies, the way a template object would be set in a scene.
/// </summary>
public sealed class Prefab(string name, Func<Game, Transform?, GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a copy under <paramref name="parent"/>; its local pose is the template's own, taken relative to the parent.</summary>
    public GameObject Instantiate(Game game, Transform? parent = null)
    {
        var go = build(game, parent);
        go.Name = Name + "(Clone)";
        return go;
    }
}
