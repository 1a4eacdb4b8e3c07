using System.Numerics;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>
/// Static scenery gathered into square chunks of the ground, each into two meshes: full detail for near sight and a
/// coarse one for far, so a level draws in a few calls and the chunks out of view are culled whole.
/// </summary>
public sealed class SceneryChunks(float size, string name)
{
    private readonly Dictionary<(int X, int Z), (MeshBuilder Near, MeshBuilder Far)> _chunks = new();

    public float Size { get; } = size;

    /// <summary>The near and far builders of the chunk holding (x, z).</summary>
    public (MeshBuilder Near, MeshBuilder Far) At(float x, float z)
    {
        var key = Key(x, z);
        if (!_chunks.TryGetValue(key, out var pair))
        {
            pair = (new MeshBuilder($"{name}/{key.X},{key.Z}/near"), new MeshBuilder($"{name}/{key.X},{key.Z}/far"));
            _chunks[key] = pair;
        }

        return pair;
    }

    public (MeshBuilder Near, MeshBuilder Far) At(Vector3 at) => At(at.X, at.Z);

    /// <summary>Adds the same part to both detail levels of the chunk holding <paramref name="at"/>.</summary>
    public void Both(Vector3 at, Action<MeshBuilder> add)
    {
        var (near, far) = At(at);
        add(near);
        add(far);
    }

    public (int X, int Z) Key(float x, float z) => ((int)MathF.Floor(x / Size), (int)MathF.Floor(z / Size));

    /// <summary>The finished chunks that hold anything, in a fixed order.</summary>
    public List<(Mesh Near, Mesh Far)> Build()
    {
        var done = new List<(Mesh, Mesh)>();
        foreach (var key in _chunks.Keys.OrderBy(k => k.X).ThenBy(k => k.Z))
        {
            var (near, far) = _chunks[key];
            if (near.TriangleCount > 0 || far.TriangleCount > 0)
            {
                done.Add((near.Build(), far.Build()));
            }
        }

        return done;
    }
}
