using System.Runtime.CompilerServices;
namespace Railhaul.Scenery;

/// <summary>Smooth value noise on the ground plane, the same for the same seed on every machine.</summary>
public readonly struct ValueNoise(int seed)
{
    /// <summary>Noise from 0 to 1 with features about one unit apart.</summary>
    // Run once per level over many thousand points: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float At(float x, float z)
    {
        var ix = (int)MathF.Floor(x);
        var iz = (int)MathF.Floor(z);
        var fx = Smooth(x - ix);
        var fz = Smooth(z - iz);
        var a = Lattice(ix, iz);
        var b = Lattice(ix + 1, iz);
        var c = Lattice(ix, iz + 1);
        var d = Lattice(ix + 1, iz + 1);
        var top = a + ((b - a) * fx);
        var bottom = c + ((d - c) * fx);
        return top + ((bottom - top) * fz);
    }

    /// <summary>Octaves of noise, each twice as fine and half as strong, scaled back to 0 to 1.</summary>
    // Run once per level over many thousand points: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Fractal(float x, float z, int octaves)
    {
        var sum = 0f;
        var weight = 1f;
        var total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += At(x, z) * weight;
            total += weight;
            weight *= 0.5f;
            x = (x * 2f) + 17.3f;
            z = (z * 2f) - 9.1f;
        }

        return sum / total;
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private float Lattice(int x, int z)
    {
        unchecked
        {
            var h = (uint)(x * 374761393) + (uint)(z * 668265263) + (uint)(seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xffffff) / (float)0xffffff;
        }
    }
}
