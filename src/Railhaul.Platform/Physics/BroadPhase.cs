using System.Runtime.InteropServices;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.Physics;

/// <summary>
/// Finds the pairs of colliders whose bounds may touch, so only those get the exact test. Every collider is hashed into
/// a uniform grid of cells sized after the typical shape, and pairs are looked for only among the colliders sharing a
/// cell; a shape spanning too many cells is kept aside and met with everyone. Two bounds that touch always share a
/// cell, so nothing an every-pair test would find is missed. Shapes that ignore their own tag (a crowd of followers)
/// are filed per cell apart from the rest, one list per such tag, and never walked against their own list: a pile of
/// them in one cell costs what it holds, not its square. A steady run allocates nothing.
/// </summary>
internal sealed class BroadPhase
{
    // Beyond this a shape (a ground slab, a wall) costs more to hash than to meet everyone.
    private const int MostCellsPerShape = 64;

    // Cell coordinates fit 21 bits each in a key.
    private const int CellLimit = 1 << 20;

    private const int StepsPerCellSize = 30;

    // Heads of the entry lists by cell, one map per group: group 0 holds every shape that meets its own kind, group
    // g > 0 the shapes ignoring the g-th self-ignored tag. The maps are kept from step to step.
    private readonly List<Dictionary<long, int>> _cellHeads = [new()];
    private readonly List<string> _groupTags = new();
    private readonly List<int> _large = new();
    private int[] _entryNext = new int[64];
    private int[] _entryCollider = new int[64];
    private int _entryCount;
    private (int X, int Y, int Z)[] _entryCell = new (int X, int Y, int Z)[64];
    private bool[] _triggers = new bool[16];
    private CellRange[] _ranges = new CellRange[16];
    private BoundingBox[] _bounds = new BoundingBox[16];
    private float[] _sizes = new float[16];
    private long[] _pairs = new long[64];
    private int _pairCount;
    private float _inverseCell = 1f;
    private int _sizedFor = -1;
    private int _sizeAge;

    /// <summary>
    /// Pairs of the last <see cref="Find"/> whose bounds touch, each once, as the two list indices (lower in the high half),
    /// in no particular order.
    /// </summary>
    public Span<long> Pairs => _pairs.AsSpan(0, _pairCount);

    /// <summary>Packs two list indices into one pair key that sorts by the lower index first.</summary>
    public static long Key(int low, int high) => ((long)low << 32) | (uint)high;

    public static (int Low, int High) Indices(long key) => ((int)(key >> 32), (int)(key & 0xFFFFFFFF));

    /// <summary>Whether two bounds overlap or touch.</summary>
    public static bool Touch(BoundingBox a, BoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>
    /// Gathers every pair with at least one trigger whose bounds touch; <paramref name="colliders"/> must be refreshed
    /// for this step.
    /// </summary>
    public void Find(List<Collider> colliders)
    {
        var count = colliders.Count;
        _pairCount = 0;
        foreach (var heads in _cellHeads)
        {
            heads.Clear();
        }

        _groupTags.Clear();
        _large.Clear();
        _entryCount = 0;
        if (count < 2)
        {
            return;
        }

        Reserve(count);
        // Any cell size finds the same pairs, so the size is only renewed now and then or when the crowd changes.
        if (_sizedFor != count || --_sizeAge <= 0)
        {
            _inverseCell = 1f / CellSize(colliders);
            _sizedFor = count;
            _sizeAge = StepsPerCellSize;
        }

        var inverse = _inverseCell;
        for (var i = 0; i < count; i++)
        {
            var bounds = colliders[i].Bounds;
            _bounds[i] = bounds;
            _triggers[i] = colliders[i].IsTrigger;
            var group = GroupOf(colliders[i]);
            var range = CellRange.Of(bounds, inverse);
            _ranges[i] = range;
            if (range.Cells > MostCellsPerShape)
            {
                _large.Add(i);
                continue;
            }

            for (var x = range.MinX; x <= range.MaxX; x++)
            {
                for (var y = range.MinY; y <= range.MaxY; y++)
                {
                    for (var z = range.MinZ; z <= range.MaxZ; z++)
                    {
                        Insert(x, y, z, group, i);
                    }
                }
            }
        }

        for (var group = 0; group <= _groupTags.Count; group++)
        {
            foreach (var (cell, head) in _cellHeads[group])
            {
                if (group == 0)
                {
                    PairsInCell(head, head);
                }

                // Each other list of the cell is met once, from the lower group.
                for (var other = group + 1; other <= _groupTags.Count; other++)
                {
                    if (_cellHeads[other].TryGetValue(cell, out var otherHead))
                    {
                        PairsInCell(head, otherHead);
                    }
                }
            }
        }

        foreach (var large in _large)
        {
            for (var other = 0; other < count; other++)
            {
                // Two large shapes meet once, from the lower one.
                if (other != large && (_ranges[other].Cells <= MostCellsPerShape || other > large))
                {
                    Consider(large, other);
                }
            }
        }
    }

    // Two shapes may share several cells; only the first of them, the one at the larger of their lower corners, counts
    // them. The same list twice gives its pairs within; two lists give every pair across them.
    private void PairsInCell(int head, int otherHead)
    {
        var within = head == otherHead;
        for (var e = head; e >= 0; e = _entryNext[e])
        {
            var a = _entryCollider[e];
            var cell = _entryCell[e];
            var ra = _ranges[a];
            for (var f = within ? _entryNext[e] : otherHead; f >= 0; f = _entryNext[f])
            {
                var b = _entryCollider[f];
                if (!_triggers[a] && !_triggers[b])
                {
                    continue;
                }

                var rb = _ranges[b];
                if (Math.Max(ra.MinX, rb.MinX) == cell.X && Math.Max(ra.MinY, rb.MinY) == cell.Y && Math.Max(ra.MinZ, rb.MinZ) == cell.Z)
                {
                    Consider(a, b);
                }
            }
        }
    }

    private void Consider(int a, int b)
    {
        if ((!_triggers[a] && !_triggers[b]) || !Touch(_bounds[a], _bounds[b]))
        {
            return;
        }

        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
        }

        _pairs[_pairCount++] = a < b ? Key(a, b) : Key(b, a);
    }

    // 0 for a shape that may meet its own tag, else the number of its tag among those ignoring themselves this step.
    private int GroupOf(Collider collider)
    {
        var tag = collider.Ignores;
        if (tag is null || tag != collider.Tag)
        {
            return 0;
        }

        for (var g = 0; g < _groupTags.Count; g++)
        {
            if (_groupTags[g] == tag)
            {
                return g + 1;
            }
        }

        _groupTags.Add(tag);
        if (_cellHeads.Count <= _groupTags.Count)
        {
            _cellHeads.Add(new Dictionary<long, int>());
        }

        return _groupTags.Count;
    }

    private void Insert(int x, int y, int z, int group, int collider)
    {
        if (_entryCount == _entryNext.Length)
        {
            Array.Resize(ref _entryNext, _entryNext.Length * 2);
            Array.Resize(ref _entryCollider, _entryCollider.Length * 2);
            Array.Resize(ref _entryCell, _entryCell.Length * 2);
        }

        var entry = _entryCount++;
        ref var head = ref CollectionsMarshal.GetValueRefOrAddDefault(_cellHeads[group], CellKey(x, y, z), out var existed);
        _entryCollider[entry] = collider;
        _entryCell[entry] = (x, y, z);
        _entryNext[entry] = existed ? head : -1;
        head = entry;
    }

    private void Reserve(int count)
    {
        if (_ranges.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, _ranges.Length * 2);
        _ranges = new CellRange[size];
        _bounds = new BoundingBox[size];
        _sizes = new float[size];
        _triggers = new bool[size];
    }

    // Twice the median shape's largest side: most shapes then cover one or two cells a side, and a few huge ones do not
    // stretch the cells of the many small.
    private float CellSize(List<Collider> colliders)
    {
        var n = 0;
        foreach (var c in colliders)
        {
            var extent = c.Bounds.Max - c.Bounds.Min;
            var side = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
            if (float.IsFinite(side))
            {
                _sizes[n++] = side;
            }
        }

        if (n == 0)
        {
            return 1f;
        }

        var sizes = _sizes.AsSpan(0, n);
        sizes.Sort();
        return Math.Clamp(2f * sizes[n / 2], 0.05f, 1000f);
    }

    private static long CellKey(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>The cells a shape's bounds cover, inclusive on both ends.</summary>
    private readonly record struct CellRange(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ)
    {
        /// <summary>How many cells it covers; past every limit for bounds that are not finite.</summary>
        public long Cells => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);

        public static CellRange Of(BoundingBox bounds, float inverse)
        {
            var (min, max) = (bounds.Min, bounds.Max);
            if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
            {
                return new CellRange(0, 0, 0, CellLimit - 1, CellLimit - 1, CellLimit - 1);
            }

            return new CellRange(Cell(min.X, inverse), Cell(min.Y, inverse), Cell(min.Z, inverse), Cell(max.X, inverse), Cell(max.Y, inverse), Cell(max.Z, inverse));
        }

        // Clamping keeps the cell of a point monotonic in the point, so touching bounds still share a cell.
        private static int Cell(float v, float inverse) => (int)Math.Clamp(MathF.Floor(v * inverse), -CellLimit, CellLimit - 1);
    }
}
