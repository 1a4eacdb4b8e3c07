using System.Numerics;
using System.Runtime.CompilerServices;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>
/// The ground as a grid of heights over the level, shaded by height and slope with a little mottling, darkened under
/// the big props (their shadows, baked), and cut along the chunks so each chunk holds its own piece.
/// </summary>
public sealed class TerrainMesh
{
    private readonly Terrain _terrain;
    private readonly float _cell;
    private readonly int _columns;
    private readonly int _rows;
    private readonly Vector2 _origin;
    private readonly float[] _heights;
    private readonly float[] _light;
    private readonly DistanceField _sight;
    private readonly float _reach;

    /// <summary>A grid over <paramref name="min"/> to <paramref name="max"/> (on x and z), its lines <paramref name="cell"/> apart, starting on a chunk corner.</summary>
    /// <param name="reach">How far from the nearest guide the ground is wanted.</param>
    public TerrainMesh(Terrain terrain, Vector2 min, Vector2 max, float cell, float chunk, float reach)
    {
        _terrain = terrain;
        _cell = cell;
        _origin = new Vector2(MathF.Floor(min.X / chunk) * chunk, MathF.Floor(min.Y / chunk) * chunk);
        var far = new Vector2(MathF.Ceiling(max.X / chunk) * chunk, MathF.Ceiling(max.Y / chunk) * chunk);
        _columns = (int)MathF.Round((far.X - _origin.X) / cell);
        _rows = (int)MathF.Round((far.Y - _origin.Y) / cell);
        _heights = new float[(_columns + 1) * (_rows + 1)];
        _light = new float[_heights.Length];
        Array.Fill(_light, 1f);
        // Only ground within sight of the line is ever seen: the rest of the track's bounding box is left out.
        _sight = terrain.Distances;
        _reach = reach + (chunk * 0.75f);
        Parallel.For(0, _rows + 1, j =>
        {
            for (var i = 0; i <= _columns; i++)
            {
                var x = _origin.X + (i * cell);
                var z = _origin.Y + (j * cell);
                _heights[Index(i, j)] = _sight.At(x, z) < _reach ? terrain.HeightAt(x, z) : terrain.BaseHeight;
            }
        });
    }

    public Vector2 Origin => _origin;

    public Vector2 Extent => new(_columns * _cell, _rows * _cell);

    /// <summary>The ground's height at (x, z) as the grid draws it: between its corners, not the exact field.</summary>
    public float HeightAt(float x, float z)
    {
        var gx = Math.Clamp((x - _origin.X) / _cell, 0f, _columns - 0.001f);
        var gz = Math.Clamp((z - _origin.Y) / _cell, 0f, _rows - 0.001f);
        var (i, j) = ((int)gx, (int)gz);
        return Blend(_heights[Index(i, j)], _heights[Index(i + 1, j)], _heights[Index(i, j + 1)], _heights[Index(i + 1, j + 1)], gx - i, gz - j);
    }

    /// <summary>Between four corners of a cell (a, b along x; c, d the next row), at fractions fx and fz.</summary>
    public static float Blend(float a, float b, float c, float d, float fx, float fz) =>
        a + ((b - a) * fx) + ((c - a) * fz) + ((a - b - c + d) * fx * fz);

    /// <summary>Darkens the ground round (x, z) out to <paramref name="radius"/>, most at the middle: a soft shadow.</summary>
    // Run once per level over many thousand points: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade(float x, float z, float radius, float strength)
    {
        var i0 = Math.Max(0, (int)MathF.Floor((x - radius - _origin.X) / _cell));
        var i1 = Math.Min(_columns, (int)MathF.Ceiling((x + radius - _origin.X) / _cell));
        var j0 = Math.Max(0, (int)MathF.Floor((z - radius - _origin.Y) / _cell));
        var j1 = Math.Min(_rows, (int)MathF.Ceiling((z + radius - _origin.Y) / _cell));
        for (var j = j0; j <= j1; j++)
        {
            for (var i = i0; i <= i1; i++)
            {
                var d = Vector2.Distance(new Vector2(_origin.X + (i * _cell), _origin.Y + (j * _cell)), new Vector2(x, z)) / radius;
                if (d < 1f)
                {
                    var k = 1f - d;
                    _light[Index(i, j)] *= 1f - (strength * k * k);
                }
            }
        }
    }

    /// <summary>
    /// Adds each chunk's piece of ground to its detail levels: every grid line near, every other one far. The pieces
    /// are made when the chunk is built, so the shadows shaded into the ground by then are in them.
    /// </summary>
    public void AddTo(SceneryChunks chunks)
    {
        var perChunk = (int)MathF.Round(chunks.Size / _cell);
        for (var cj = 0; cj < _rows; cj += perChunk)
        {
            for (var ci = 0; ci < _columns; ci += perChunk)
            {
                var middle = new Vector2(_origin.X + ((ci + (perChunk / 2f)) * _cell), _origin.Y + ((cj + (perChunk / 2f)) * _cell));
                if (_sight.At(middle.X, middle.Y) < _reach)
                {
                    var (i, j) = (ci, cj);
                    chunks.At(middle.X, middle.Y).Add(coarse => Piece(i, j, perChunk, coarse ? 2 : 1));
                }
            }
        }
    }

    // Run once per level over many thousand points: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Mesh Piece(int ci, int cj, int perChunk, int stride)
    {
        var mottle = new ValueNoise(91);
        var style = _terrain.Style;
        var cells = perChunk / stride;
        var n = cells + 1;
        var positions = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var colours = new Color[n * n];
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var gi = Math.Min(ci + (i * stride), _columns);
                var gj = Math.Min(cj + (j * stride), _rows);
                var x = _origin.X + (gi * _cell);
                var z = _origin.Y + (gj * _cell);
                var h = _heights[Index(gi, gj)];
                var normal = Normal(gi, gj);
                var v = (j * n) + i;
                positions[v] = new Vector3(x, h, z);
                normals[v] = normal;
                var shade = style.Shade(h - _terrain.BaseHeight, 1f - normal.Y);
                var speckle = 0.86f + (0.14f * mottle.Fractal(x / 9f, z / 9f, 2));
                colours[v] = shade.Scale(speckle * _light[Index(gi, gj)]);
            }
        }

        var indices = new int[cells * cells * 6];
        var k = 0;
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var a = (j * n) + i;
                var b = a + 1;
                var c = a + n;
                var d = c + 1;

                // Counter-clockwise seen from above, in this left-handed world: a, c, b faces up.
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = d;
            }
        }

        return Skirted(positions, normals, colours, indices, n);
    }

    // A short wall hangs under the piece's rim, both ways round, so where a coarse neighbour meets a fine one the
    // gap between their edges shows ground, not sky.
    private static Mesh Skirted(Vector3[] positions, Vector3[] normals, Color[] colours, int[] indices, int n)
    {
        var rim = new List<int>();
        for (var i = 0; i < n - 1; i++)
        {
            rim.Add(i);
        }

        for (var j = 0; j < n - 1; j++)
        {
            rim.Add((j * n) + n - 1);
        }

        for (var i = n - 1; i > 0; i--)
        {
            rim.Add(((n - 1) * n) + i);
        }

        for (var j = n - 1; j > 0; j--)
        {
            rim.Add(j * n);
        }

        var count = positions.Length;
        var p = new Vector3[count + rim.Count];
        var nn = new Vector3[p.Length];
        var c = new Color[p.Length];
        positions.CopyTo(p, 0);
        normals.CopyTo(nn, 0);
        colours.CopyTo(c, 0);
        for (var r = 0; r < rim.Count; r++)
        {
            p[count + r] = positions[rim[r]] - new Vector3(0f, 3f, 0f);
            nn[count + r] = normals[rim[r]];
            c[count + r] = colours[rim[r]];
        }

        var all = new List<int>(indices.Length + (rim.Count * 12));
        all.AddRange(indices);
        for (var r = 0; r < rim.Count; r++)
        {
            var top0 = rim[r];
            var top1 = rim[(r + 1) % rim.Count];
            var low0 = count + r;
            var low1 = count + ((r + 1) % rim.Count);
            all.AddRange([top0, top1, low1, top0, low1, low0, top0, low1, top1, top0, low0, low1]);
        }

        return new Mesh("ground", p, nn, c, all.ToArray());
    }

    private Vector3 Normal(int i, int j)
    {
        var l = _heights[Index(Math.Max(i - 1, 0), j)];
        var r = _heights[Index(Math.Min(i + 1, _columns), j)];
        var d = _heights[Index(i, Math.Max(j - 1, 0))];
        var u = _heights[Index(i, Math.Min(j + 1, _rows))];
        return Vector3.Normalize(new Vector3(l - r, 2f * _cell, d - u));
    }

    private int Index(int i, int j) => (j * (_columns + 1)) + i;
}
