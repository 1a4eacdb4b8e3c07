namespace Railhaul.Platform.Engine;

/// <summary>A loaded (or loading) set of objects under one scene name.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>True while the scene's objects take part in the frame: the active scene and the kept-alive set.</summary>
    public bool IsLoaded { get; internal set; }

    internal List<GameObject> Objects { get; } = new();

    public override string ToString() => Name;
}
