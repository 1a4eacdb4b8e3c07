namespace Railhaul.Platform.Audio;

/// <summary>One cycle of a band-limited waveform built from whole-number harmonics, read with linear interpolation.</summary>
internal sealed class Wavetable
{
    private const int Size = 2048;
    private readonly float[] _table = new float[Size + 1];

    public Wavetable(params (int Harmonic, double Amplitude)[] partials)
        : this(partials.Select(p => (p.Harmonic, p.Amplitude, 0.0)))
    {
    }

    /// <summary>Builds the cycle from harmonics with their own starting phases (radians).</summary>
    public Wavetable(IEnumerable<(int Harmonic, double Amplitude, double Phase)> partials)
    {
        var peak = 0.0;
        var raw = new double[Size];
        foreach (var (harmonic, amplitude, phase) in partials)
        {
            for (var i = 0; i < Size; i++)
            {
                raw[i] += amplitude * Math.Sin(harmonic * 2 * Math.PI * i / Size + phase);
            }
        }
        foreach (var r in raw)
        {
            peak = Math.Max(peak, Math.Abs(r));
        }

        for (var i = 0; i < Size; i++)
        {
            _table[i] = (float)(raw[i] / peak);
        }

        _table[Size] = _table[0];
    }

    public static Wavetable Sine { get; } = new((1, 1.0));

    /// <summary>The waveform at a phase measured in cycles, 0 up to 1.</summary>
    public float At(double phase)
    {
        var x = phase * Size;
        var i = (int)x;
        var frac = (float)(x - i);
        return _table[i] + (_table[i + 1] - _table[i]) * frac;
    }
}
