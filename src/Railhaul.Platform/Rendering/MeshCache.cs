namespace Railhaul.Platform.Rendering;

/// <summary>
/// Meshes by name, built once and shared by every renderer and every scene that asks for the same key,
/// so a scene change does not rebuild (or re-upload) the models it has in common with the last one.
/// </summary>
public sealed class MeshCache
{
    // Games built side by side (the tests run many at once) share the cache, so every use takes the lock.
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>The cache scene builders share; meshes hold no game state, so it lives for the whole run.</summary>
    public static MeshCache Shared { get; } = new();

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _meshes.Count;
            }
        }
    }

    /// <summary>The mesh stored under <paramref name="key"/>, building and storing it first if there is none.</summary>
    public Mesh GetOrAdd(string key, Func<Mesh> build)
    {
        lock (_gate)
        {
            if (_meshes.TryGetValue(key, out var mesh))
            {
                return mesh;
            }

            mesh = build() ?? throw new InvalidOperationException($"Mesh cache: the builder for \"{key}\" returned no mesh.");
            _meshes.Add(key, mesh);
            return mesh;
        }
    }

    public bool TryGet(string key, out Mesh mesh)
    {
        lock (_gate)
        {
            return _meshes.TryGetValue(key, out mesh!);
        }
    }

    public bool Contains(string key)
    {
        lock (_gate)
        {
            return _meshes.ContainsKey(key);
        }
    }

    /// <summary>Forgets every mesh; renderers that still hold one keep drawing it.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _meshes.Clear();
        }
    }
}
