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
    private readonly Dictionary<(int X, int Z), List<int>> _cells = new();

    public IReadOnlyList<Guide> All => _guides;

    /// <summary>Adds a point whose strip is <paramref name="flat"/> wide each side; made ground beside it falls <paramref name="batter"/> metres sideways a metre.</summary>
    public void Add(Vector3 point, float flat, float batter = 1.6f)
    {
        var key = Key(point.X, point.Z);
        if (!_cells.TryGetValue(key, out var list))
        {
            list = new List<int>();
            _cells[key] = list;
        }

        list.Add(_guides.Count);
        _guides.Add(new Guide(point, flat, batter));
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
        var span = (int)MathF.Ceiling((reach + 8f) / Cell);
        var (cx, cz) = Key(x, z);
        for (var i = cx - span; i <= cx + span; i++)
        {
            for (var j = cz - span; j <= cz + span; j++)
            {
                if (!_cells.TryGetValue((i, j), out var list))
                {
                    continue;
                }

                foreach (var index in list)
                {
                    var g = _guides[index];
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

    /// <summary>A point of a line with the half-width kept level at its height, and how steep its made ground is.</summary>
    public readonly record struct Guide(Vector3 Point, float Flat, float Batter);
}
