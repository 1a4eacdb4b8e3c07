using System.Numerics;
using System.Runtime.CompilerServices;

namespace Railhaul.Scenery;

/// <summary>
/// Points along the lines the ground must meet (the track, and roads at the crossings), each with the half-width kept
/// level beside it, bucketed on a grid so the ground and the scenery find the nearest one quickly.
/// </summary>
public sealed class GroundGuides
{
    private const float Cell = 32f;
    private readonly List<Guide> _guides = new();
    private Grid? _grid;

    public IReadOnlyList<Guide> All => _guides;

    /// <summary>Adds a point whose strip is <paramref name="flat"/> wide each side; made ground beside it falls <paramref name="batter"/> metres sideways a metre.</summary>
    public void Add(Vector3 point, float flat, float batter = 1.6f)
    {
        _guides.Add(new Guide(point, flat, batter));
        _grid = null;
    }

    /// <summary>
    /// The guide whose level strip lies nearest to (x, z), within <paramref name="reach"/> of that strip's edge;
    /// <paramref name="beyond"/> is how far past the edge the point lies (0 or less inside it).
    /// </summary>
    // Run once per level over many thousand points: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Nearest(float x, float z, float reach, out Guide guide, out float beyond)
    {
        guide = default;
        beyond = float.MaxValue;
        var found = false;
        var grid = _grid ?? Bucket();
        var span = (int)MathF.Ceiling((reach + 8f) / Cell);
        var (cx, cz) = Key(x, z);
        var (i0, i1) = (Math.Max(cx - span, grid.MinX), Math.Min(cx + span, grid.MinX + grid.Columns - 1));
        var (j0, j1) = (Math.Max(cz - span, grid.MinZ), Math.Min(cz + span, grid.MinZ + grid.Rows - 1));
        for (var i = i0; i <= i1; i++)
        {
            for (var j = j0; j <= j1; j++)
            {
                var cell = ((j - grid.MinZ) * grid.Columns) + (i - grid.MinX);
                for (var k = grid.Starts[cell]; k < grid.Starts[cell + 1]; k++)
                {
                    var g = grid.Guides[k];
                    var dx = g.Point.X - x;
                    var dz = g.Point.Z - z;
                    var edge = MathF.Sqrt((dx * dx) + (dz * dz)) - g.Flat;
                    if (edge < beyond && edge <= reach)
                    {
                        beyond = edge;
                        guide = g;
                        found = true;
                    }
                }
            }
        }

        return found;
    }

    /// <summary>Whether a thing of <paramref name="radius"/> at (x, z) would touch any guide's level strip.</summary>
    public bool Touches(float x, float z, float radius) => Nearest(x, z, radius, out _, out _);

    private static (int X, int Z) Key(float x, float z) => ((int)MathF.Floor(x / Cell), (int)MathF.Floor(z / Cell));

    // The guides sorted into their cells, each cell's in the order they were added; made once the guides are all in,
    // and the same whichever of the threads asking first makes it.
    private Grid Bucket()
    {
        var (minX, minZ, maxX, maxZ) = (0, 0, -1, -1);
        for (var k = 0; k < _guides.Count; k++)
        {
            var (x, z) = Key(_guides[k].Point.X, _guides[k].Point.Z);
            (minX, minZ) = k == 0 ? (x, z) : (Math.Min(minX, x), Math.Min(minZ, z));
            (maxX, maxZ) = k == 0 ? (x, z) : (Math.Max(maxX, x), Math.Max(maxZ, z));
        }

        var (columns, rows) = (maxX - minX + 1, maxZ - minZ + 1);
        var starts = new int[(columns * rows) + 1];
        var cells = new int[_guides.Count];
        for (var k = 0; k < _guides.Count; k++)
        {
            var (x, z) = Key(_guides[k].Point.X, _guides[k].Point.Z);
            cells[k] = ((z - minZ) * columns) + (x - minX);
            starts[cells[k] + 1]++;
        }

        for (var c = 0; c < columns * rows; c++)
        {
            starts[c + 1] += starts[c];
        }

        var filled = (int[])starts.Clone();
        var guides = new Guide[_guides.Count];
        for (var k = 0; k < _guides.Count; k++)
        {
            guides[filled[cells[k]]++] = _guides[k];
        }

        var grid = new Grid(minX, minZ, columns, rows, starts, guides);
        _grid = grid;
        return grid;
    }

    private sealed record Grid(int MinX, int MinZ, int Columns, int Rows, int[] Starts, Guide[] Guides);

    /// <summary>A point of a line with the half-width kept level at its height, and how steep its made ground is.</summary>
    public readonly record struct Guide(Vector3 Point, float Flat, float Batter);
}
