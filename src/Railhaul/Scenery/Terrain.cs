using System.Numerics;
using System.Runtime.CompilerServices;

namespace Railhaul.Scenery;

/// <summary>
/// The height of the ground anywhere in a level: hills from noise that grow away from the track, carved by rivers and
/// raised into hills where tunnels run, and brought level with every guide (track and roads) by embankments and cuttings.
/// </summary>
public sealed class Terrain
{
    /// <summary>How far below a guide's line its level strip lies: the ballast stands on it.</summary>
    public const float Below = 0.03f;

    private const float Reach = 70f;

    private readonly GroundGuides _guides;
    private readonly ValueNoise _noise;
    private readonly List<Channel> _channels = new();
    private readonly List<Hill> _hills = new();

    private readonly DistanceField _distances;

    public Terrain(TerrainStyle style, GroundGuides guides, DistanceField distances, float baseHeight, int seed)
    {
        Style = style;
        _guides = guides;
        _distances = distances;
        BaseHeight = baseHeight;
        _noise = new ValueNoise(seed);
    }

    public TerrainStyle Style { get; }

    /// <summary>Roughly how far each place lies from the nearest guide.</summary>
    public DistanceField Distances => _distances;

    /// <summary>The height the low ground lies at: the track's lowest point.</summary>
    public float BaseHeight { get; }

    public IReadOnlyList<Channel> Channels => _channels;

    /// <summary>A river or a dry gully across the land, its water <paramref name="channel"/>.Water high.</summary>
    public void Add(Channel channel) => _channels.Add(channel);

    /// <summary>A hill the ground rises to at least, for a tunnel to run through.</summary>
    public void Add(Hill hill) => _hills.Add(hill);

    /// <summary>The ground as nature left it, before the track and roads were made level.</summary>
    // Run once per level over many thousand points: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Natural(float x, float z)
    {
        var fromGuide = _distances.At(x, z);
        var n = _noise.Fractal(x / Style.Scale, z / Style.Scale, 4);
        if (Style.Ridged)
        {
            n = 1f - MathF.Abs((2f * n) - 1f);
        }

        // Open country near the line, higher ground towards the horizon.
        var grow = 0.35f + (0.65f * SmoothStep(15f, 170f, fromGuide));
        var h = BaseHeight + (((n * 1.5f) - 0.45f) * Style.Relief * grow);
        foreach (var hill in _hills)
        {
            h = MathF.Max(h, hill.HeightAt(x, z, h));
        }

        foreach (var c in _channels)
        {
            h = c.Carve(x, z, h);
        }

        return h;
    }

    /// <summary>The ground's height at (x, z).</summary>
    // Run once per level over many thousand points: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float HeightAt(float x, float z)
    {
        if (!_guides.Nearest(x, z, Reach, out var guide, out var beyond))
        {
            return Natural(x, z);
        }

        var natural = Natural(x, z);
        var level = guide.Point.Y - Below;
        if (beyond <= 0f)
        {
            return level;
        }

        var rise = natural - level;
        var ramp = 2f + (MathF.Abs(rise) * guide.Batter);
        return level + (rise * SmoothStep(0f, ramp, beyond));
    }

    /// <summary>The ground's upward normal at (x, z), from its heights <paramref name="step"/> apart.</summary>
    public Vector3 NormalAt(float x, float z, float step)
    {
        var dx = HeightAt(x + step, z) - HeightAt(x - step, z);
        var dz = HeightAt(x, z + step) - HeightAt(x, z - step);
        return Vector3.Normalize(new Vector3(-dx, 2f * step, -dz));
    }

    public static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>
    /// A straight river bed through <paramref name="Centre"/> along <paramref name="Along"/> (unit, on the ground),
    /// <paramref name="HalfLength"/> each way: a bed <paramref name="HalfWidth"/> wide each side, banks beyond.
    /// </summary>
    public readonly record struct Channel(Vector2 Centre, Vector2 Along, float HalfLength, float HalfWidth, float Water)
    {
        public const float Bank = 14f;

        /// <summary>How far across the channel (x, z) lies from its middle line, and how far along it.</summary>
        public (float Across, float Along) Measure(float x, float z)
        {
            var d = new Vector2(x, z) - Centre;
            return (MathF.Abs((d.X * Along.Y) - (d.Y * Along.X)), Vector2.Dot(d, Along));
        }

        public float Carve(float x, float z, float h)
        {
            var (across, along) = Measure(x, z);
            var fade = 1f - SmoothStep(HalfLength - 40f, HalfLength, MathF.Abs(along));
            if (fade <= 0f || across > HalfWidth + Bank + 20f)
            {
                return h;
            }

            // Banks stand above the water, so it never spills over low ground; the bed lies below it.
            var banked = MathF.Max(h, Water + 1.2f);
            var bed = Water - 2.2f;
            var cut = bed + ((banked - bed) * SmoothStep(HalfWidth, HalfWidth + Bank, across));
            var levee = h + ((banked - h) * (1f - SmoothStep(HalfWidth + Bank, HalfWidth + Bank + 20f, across)));
            var shaped = across < HalfWidth + Bank ? cut : levee;
            return h + ((shaped - h) * fade);
        }
    }

    /// <summary>A long hill over a line through <paramref name="Centre"/> along <paramref name="Along"/>, flat-topped at <paramref name="Top"/>.</summary>
    public readonly record struct Hill(Vector2 Centre, Vector2 Along, float HalfLength, float HalfWidth, float Top)
    {
        public float HeightAt(float x, float z, float below)
        {
            var d = new Vector2(x, z) - Centre;
            var across = MathF.Abs((d.X * Along.Y) - (d.Y * Along.X)) - HalfWidth;
            var along = MathF.Abs(Vector2.Dot(d, Along)) - HalfLength;
            var outside = MathF.Sqrt((MathF.Max(across, 0f) * MathF.Max(across, 0f)) + (MathF.Max(along, 0f) * MathF.Max(along, 0f)));
            return below + ((Top - below) * (1f - SmoothStep(0f, 45f, outside)));
        }
    }
}
