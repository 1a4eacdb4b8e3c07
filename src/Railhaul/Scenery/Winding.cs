using System.Numerics;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>Turns a generated mesh's triangles over when a sample triangle faces away from where it should.</summary>
internal static class Winding
{
    /// <summary>The mesh with its triangles facing the way <paramref name="want"/> gives for the centre of triangle <paramref name="triangle"/>.</summary>
    public static Mesh Facing(Mesh mesh, int triangle, Func<Vector3, Vector3> want)
    {
        var p = mesh.Positions;
        var k = mesh.Indices.AsSpan(triangle * 3, 3);
        var normal = Vector3.Cross(p[k[1]] - p[k[0]], p[k[2]] - p[k[0]]);
        if (Vector3.Dot(normal, want((p[k[0]] + p[k[1]] + p[k[2]]) / 3f)) >= 0f)
        {
            return mesh;
        }

        var turned = (int[])mesh.Indices.Clone();
        for (var i = 0; i < turned.Length; i += 3)
        {
            (turned[i + 1], turned[i + 2]) = (turned[i + 2], turned[i + 1]);
        }

        return new Mesh(mesh.Name, mesh.Positions, mesh.Normals, mesh.Colors, turned);
    }
}
