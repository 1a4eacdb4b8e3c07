using System.Numerics;
using Railhaul.Platform.Rendering;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Cuts a mesh into the parts the GPU gets: each within Raylib's 16-bit vertex numbering, and a mesh that sprawls over
/// the ground (a level's track bed, a chunk of scenery) into squares of it, so the squares out of view or lost in fog
/// are skipped.
/// </summary>
public static class MeshParts
{
    /// <summary>The side of the ground squares a sprawling mesh is cut into.</summary>
    public const float Cell = 40f;

    public static List<MeshPart> Split(Mesh mesh, int maxVertices, float cell = Cell)
    {
        var size = mesh.Bounds.Size;
        // A level's scenery chunk is two squares wide: its quarters behind the camera or past the fog then go undrawn.
        var sprawls = MathF.Max(size.X, size.Z) > 1.5f * cell;
        if (!sprawls && mesh.VertexCount <= maxVertices)
        {
            return [new MeshPart(null, null, mesh.Bounds)];
        }

        var parts = new List<MeshPart>();
        var local = new int[mesh.VertexCount];
        Array.Fill(local, -1);
        foreach (var triangles in sprawls ? Squares(mesh, cell) : [Enumerable.Range(0, mesh.TriangleCount).ToList()])
        {
            Pack(mesh, triangles, maxVertices, local, parts);
        }

        return parts;
    }

    // Each triangle goes to the square under its middle, the squares in order of their first triangle.
    private static List<List<int>> Squares(Mesh mesh, float cell)
    {
        var squares = new Dictionary<(int, int), List<int>>();
        var order = new List<List<int>>();
        var p = mesh.Positions;
        var ix = mesh.Indices;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var middle = (p[ix[t * 3]] + p[ix[(t * 3) + 1]] + p[ix[(t * 3) + 2]]) / 3f;
            var key = ((int)MathF.Floor(middle.X / cell), (int)MathF.Floor(middle.Z / cell));
            if (!squares.TryGetValue(key, out var list))
            {
                list = new List<int>();
                squares[key] = list;
                order.Add(list);
            }

            list.Add(t);
        }

        return order;
    }

    // Numbers the triangles' vertices afresh, starting a new part before one would pass the vertex limit. The map
    // from source to local numbers holds -1 for vertices not in the part and is left that way.
    private static void Pack(Mesh mesh, List<int> triangles, int maxVertices, int[] local, List<MeshPart> parts)
    {
        var used = new List<int>();
        var indices = new List<int>();
        foreach (var t in triangles)
        {
            if (used.Count + 3 > maxVertices)
            {
                parts.Add(Part(mesh, used, indices, local));
                used.Clear();
                indices.Clear();
            }

            for (var k = 0; k < 3; k++)
            {
                var v = mesh.Indices[(t * 3) + k];
                if (local[v] < 0)
                {
                    local[v] = used.Count;
                    used.Add(v);
                }

                indices.Add(local[v]);
            }
        }

        if (indices.Count > 0)
        {
            parts.Add(Part(mesh, used, indices, local));
        }
    }

    private static MeshPart Part(Mesh mesh, List<int> used, List<int> indices, int[] local)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in used)
        {
            min = Vector3.Min(min, mesh.Positions[v]);
            max = Vector3.Max(max, mesh.Positions[v]);
            local[v] = -1;
        }

        return new MeshPart(used.ToArray(), indices.ToArray(), new BoundingBox(min, max));
    }
}
