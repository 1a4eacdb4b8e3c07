using System.Numerics;

namespace Railhaul.Platform.Rendering;

/// <summary>
/// Triangle mesh built in code. Vertex colours multiply the material colour, so merged static geometry can
/// carry many colours in one draw.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh \"{name}\": every vertex needs a position, a normal and a colour.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh \"{name}\": index count {indices.Length} is not a multiple of 3.");
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Bounds = BoundingBox.Of(positions);
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Color[] Colors { get; }

    public int[] Indices { get; }

    public BoundingBox Bounds { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Counts the changes made to the vertices in place; the renderer sends them again when it has moved on.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Says that positions, normals or colours were written in place since the last draw. The triangles and
    /// <see cref="Bounds"/> stay as built, so the changed vertices must keep inside those bounds.
    /// </summary>
    public void Changed() => Version++;

    /// <summary>Backend data (an uploaded GPU mesh); owned by the renderer that set it.</summary>
    public object? BackendHandle { get; set; }
}
