using System.Numerics;
using Railhaul.Desktop.Rendering;
using Railhaul.Platform.Rendering;

namespace Railhaul.Desktop.Tests.Rendering;

public class MeshPartsTests
{
    [Theory]
    [InlineData(10, 10, 5f, 1000, 1)] // 45 m across, under the vertex limit: left whole
    [InlineData(10, 10, 5f, 40, 4)] // the same, over a tiny vertex limit
    [InlineData(60, 3, 5f, 65535, 8)] // a strip 295 m long: cut into squares
    [InlineData(17, 17, 5f, 65535, 4)] // a chunk 80 m wide: its quarters
    [InlineData(60, 40, 5f, 300, 8)] // cut into squares, and the squares under the limit
    public void Every_triangle_lands_in_exactly_one_part_within_the_vertex_limit(int across, int along, float spacing, int maxVertices, int minParts)
    {
        var mesh = Grid(across, along, spacing);

        var parts = MeshParts.Split(mesh, maxVertices);

        Assert.True(parts.Count >= minParts, $"{parts.Count} parts");
        Assert.Equal(Sorted(Triangles(mesh)), Sorted(parts.SelectMany(p => Triangles(mesh, p))));
        foreach (var part in parts)
        {
            Assert.True((part.Vertices?.Length ?? mesh.VertexCount) <= maxVertices);
            Assert.Equal(BoundingBox.Of((part.Vertices ?? Enumerable.Range(0, mesh.VertexCount).ToArray()).Select(v => mesh.Positions[v]).ToArray()), part.Bounds);
        }
    }

    [Fact]
    public void A_small_mesh_goes_up_as_it_is()
    {
        var mesh = Grid(4, 4, 5f);

        var part = Assert.Single(MeshParts.Split(mesh, 65535));

        Assert.Null(part.Vertices);
        Assert.Null(part.Indices);
        Assert.Equal(mesh.Bounds, part.Bounds);
    }

    [Fact]
    public void A_sprawling_mesh_is_cut_along_the_ground_so_each_part_covers_one_square()
    {
        // 400 m of track-like strip along z, 10 m wide.
        var mesh = Grid(3, 81, 5f);

        var parts = MeshParts.Split(mesh, 65535);

        Assert.Equal(10, parts.Count);
        foreach (var part in parts)
        {
            // A square's triangles reach at most one cell of the grid past its edge.
            Assert.True(part.Bounds.Size.Z <= MeshParts.Cell + 5f, $"a part {part.Bounds.Size.Z} m long");
        }
    }

    // A flat grid of shared vertices, two triangles a cell.
    private static Mesh Grid(int across, int along, float spacing)
    {
        var positions = new List<Vector3>();
        for (var z = 0; z < along; z++)
        {
            for (var x = 0; x < across; x++)
            {
                positions.Add(new Vector3(x * spacing, (x + z) % 3, z * spacing));
            }
        }

        var indices = new List<int>();
        for (var z = 0; z + 1 < along; z++)
        {
            for (var x = 0; x + 1 < across; x++)
            {
                var a = (z * across) + x;
                indices.AddRange([a, a + across, a + 1, a + 1, a + across, a + across + 1]);
            }
        }

        var count = positions.Count;
        return new Mesh("grid", positions.ToArray(), Enumerable.Repeat(Vector3.UnitY, count).ToArray(), Enumerable.Repeat(Color.White, count).ToArray(), indices.ToArray());
    }

    // Each triangle as its three source vertices, turned so the smallest comes first (winding kept).
    private static IEnumerable<(int, int, int)> Triangles(Mesh mesh, MeshPart? part = null)
    {
        var indices = part?.Indices ?? mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            int Source(int i) => part?.Vertices is { } v ? v[indices[i]] : indices[i];
            var (a, b, c) = (Source(t), Source(t + 1), Source(t + 2));
            yield return a <= b && a <= c ? (a, b, c) : b <= c ? (b, c, a) : (c, a, b);
        }
    }

    private static List<(int, int, int)> Sorted(IEnumerable<(int, int, int)> triangles) => triangles.Order().ToList();
}
