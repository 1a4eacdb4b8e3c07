using System.Numerics;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>
/// One square of the land as recorded: the parts that go into it, in the order they came, turned into its full and
/// coarse mesh only when asked, so the chunks of a level can be built side by side and in any order.
/// </summary>
public sealed class SceneryChunk
{
    private readonly List<Part> _parts = new();
    private readonly string _name;

    internal SceneryChunk((int X, int Z) key, float size, string name)
    {
        Key = key;
        Centre = new Vector2((key.X + 0.5f) * size, (key.Z + 0.5f) * size);
        _name = $"{name}/{key.X},{key.Z}";
    }

    public (int X, int Z) Key { get; }

    /// <summary>The middle of the square on the ground (x, z).</summary>
    public Vector2 Centre { get; }

    /// <summary>Something drawn the same into both detail levels.</summary>
    internal void Add(Action<MeshBuilder> both) => _parts.Add(new Part(both, null, null, default, default, null));

    /// <summary>A prop: its full and coarse model, placed and tinted.</summary>
    internal void Add(Mesh near, Mesh far, Matrix4x4 place, Color tint) => _parts.Add(new Part(null, near, far, place, tint, null));

    /// <summary>A piece of ground, made full or coarse when the chunk is built.</summary>
    internal void Add(Func<bool, Mesh> ground) => _parts.Add(new Part(null, null, null, default, default, ground));

    /// <summary>
    /// The chunk's full and coarse meshes: every part in the order it was added, merged into arrays of the final size.
    /// Reads only what the parts hold, so different chunks may be built on different threads at once.
    /// </summary>
    public (Mesh Near, Mesh Far) Build()
    {
        var near = new List<(Mesh, Matrix4x4?, Color?)>(_parts.Count);
        var far = new List<(Mesh, Matrix4x4?, Color?)>(_parts.Count);
        MeshBuilder? drawnNear = null;
        MeshBuilder? drawnFar = null;
        foreach (var part in _parts)
        {
            if (part.Both is { } both)
            {
                // Landmarks next to each other draw into one scratch mesh, which keeps its place among the parts.
                drawnNear ??= new MeshBuilder();
                drawnFar ??= new MeshBuilder();
                both(drawnNear);
                both(drawnFar);
                continue;
            }

            Flush(ref drawnNear, near);
            Flush(ref drawnFar, far);
            if (part.Ground is { } ground)
            {
                near.Add((ground(false), null, null));
                far.Add((ground(true), null, null));
            }
            else
            {
                near.Add((part.Near!, part.Place, part.Tint));
                far.Add((part.Far!, part.Place, part.Tint));
            }
        }

        Flush(ref drawnNear, near);
        Flush(ref drawnFar, far);
        return (MeshBuilder.Merge(_name + "/near", near), MeshBuilder.Merge(_name + "/far", far));
    }

    private static void Flush(ref MeshBuilder? drawn, List<(Mesh, Matrix4x4?, Color?)> into)
    {
        if (drawn is not null)
        {
            into.Add((drawn.Build(), null, null));
            drawn = null;
        }
    }

    // A landmark drawn into both builders, a prop model copied into place, or a piece of ground made on demand.
    private readonly record struct Part(Action<MeshBuilder>? Both, Mesh? Near, Mesh? Far, Matrix4x4 Place, Color Tint, Func<bool, Mesh>? Ground);
}
