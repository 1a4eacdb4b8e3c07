using System.Numerics;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>
/// Static scenery gathered into square chunks of the ground, each into two meshes: full detail for near sight and a
/// coarse one for far, so a level draws in a few calls and the chunks out of view are culled whole. Parts are
/// recorded first and merged when the chunks are built, each chunk on its own.
/// </summary>
public sealed class SceneryChunks(float size, string name)
{
    private readonly Dictionary<(int X, int Z), SceneryChunk> _chunks = new();

    public float Size { get; } = size;

    /// <summary>The chunk holding (x, z).</summary>
    public SceneryChunk At(float x, float z)
    {
        var key = Key(x, z);
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            chunk = new SceneryChunk(key, Size, name);
            _chunks[key] = chunk;
        }

        return chunk;
    }

    /// <summary>Adds the same part to both detail levels of the chunk holding <paramref name="at"/>.</summary>
    public void Both(Vector3 at, Action<MeshBuilder> add) => At(at.X, at.Z).Add(add);

    /// <summary>A prop's full and coarse model, placed and tinted, into the chunk holding <paramref name="at"/>.</summary>
    public void Prop(Vector3 at, Mesh near, Mesh far, Matrix4x4 place, Color tint) => At(at.X, at.Z).Add(near, far, place, tint);

    public (int X, int Z) Key(float x, float z) => ((int)MathF.Floor(x / Size), (int)MathF.Floor(z / Size));

    /// <summary>Every chunk that has anything recorded, in a fixed order (by x, then z).</summary>
    public List<SceneryChunk> Recorded()
    {
        var keys = new List<(int X, int Z)>(_chunks.Keys);
        keys.Sort();
        return keys.ConvertAll(k => _chunks[k]);
    }

    /// <summary>The finished chunks that hold anything, in a fixed order; the chunks are built side by side.</summary>
    public List<(Mesh Near, Mesh Far)> Build()
    {
        var recorded = Recorded();
        var built = new (Mesh Near, Mesh Far)[recorded.Count];
        Parallel.For(0, recorded.Count, i => built[i] = recorded[i].Build());
        var done = new List<(Mesh, Mesh)>(built.Length);
        foreach (var chunk in built)
        {
            if (chunk.Near.TriangleCount > 0 || chunk.Far.TriangleCount > 0)
            {
                done.Add(chunk);
            }
        }

        return done;
    }
}
