using System.Numerics;
using System.Runtime.CompilerServices;

namespace Railhaul.Scenery;

/// <summary>
/// Roughly how far every place of the land lies from the nearest guide, on a coarse grid (two chamfer sweeps), for
/// questions where a few metres do not matter: how thick props grow, how far out to build.
/// </summary>
public sealed class DistanceField
{
    private readonly float[] _distance;
    private readonly int _columns;
    private readonly int _rows;
    private readonly Vector2 _origin;
    private readonly float _cell;

    // Run once per level over many thousand points: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public DistanceField(GroundGuides guides, Vector2 min, Vector2 max, float cell)
    {
        _origin = min;
        _cell = cell;
        _columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell)) + 1;
        _rows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell)) + 1;
        _distance = new float[_columns * _rows];
        Array.Fill(_distance, float.MaxValue);
        foreach (var g in guides.All)
        {
            var i = (int)MathF.Round((g.Point.X - min.X) / cell);
            var j = (int)MathF.Round((g.Point.Z - min.Y) / cell);
            if (i >= 0 && j >= 0 && i < _columns && j < _rows)
            {
                _distance[(j * _columns) + i] = 0f;
            }
        }

        var diagonal = cell * MathF.Sqrt(2f);
        for (var j = 0; j < _rows; j++)
        {
            for (var i = 0; i < _columns; i++)
            {
                Relax(i, j, i - 1, j, cell);
                Relax(i, j, i, j - 1, cell);
                Relax(i, j, i - 1, j - 1, diagonal);
                Relax(i, j, i + 1, j - 1, diagonal);
            }
        }

        for (var j = _rows - 1; j >= 0; j--)
        {
            for (var i = _columns - 1; i >= 0; i--)
            {
                Relax(i, j, i + 1, j, cell);
                Relax(i, j, i, j + 1, cell);
                Relax(i, j, i + 1, j + 1, diagonal);
                Relax(i, j, i - 1, j + 1, diagonal);
            }
        }
    }

    /// <summary>The distance from (x, z) to the nearest guide, good to about a cell, smooth between the grid's points.</summary>
    public float At(float x, float z)
    {
        var gx = Math.Clamp((x - _origin.X) / _cell, 0f, _columns - 1.001f);
        var gz = Math.Clamp((z - _origin.Y) / _cell, 0f, _rows - 1.001f);
        var (i, j) = ((int)gx, (int)gz);
        var (fx, fz) = (gx - i, gz - j);
        return TerrainMesh.Blend(_distance[(j * _columns) + i], _distance[(j * _columns) + i + 1], _distance[((j + 1) * _columns) + i], _distance[((j + 1) * _columns) + i + 1], fx, fz);
    }

    private void Relax(int i, int j, int fromI, int fromJ, float step)
    {
        if (fromI < 0 || fromJ < 0 || fromI >= _columns || fromJ >= _rows)
        {
            return;
        }

        var via = _distance[(fromJ * _columns) + fromI] + step;
        ref var here = ref _distance[(j * _columns) + i];
        if (via < here)
        {
            here = via;
        }
    }
}
