namespace Railhaul.Platform.Audio;

/// <summary>A pitched note: a waveform shaped by attack, optional exponential decay and a release after <see cref="Seconds"/>.</summary>
internal sealed record Tone(Wavetable Wave, double Frequency, double Seconds, double Amplitude)
{
    /// <summary>Pitch reached at the end of <see cref="Seconds"/> by an even glide; 0 holds the pitch.</summary>
    public double EndFrequency { get; init; }

    public double Attack { get; init; } = 0.01;

    public double Release { get; init; } = 0.05;

    /// <summary>Time constant of an exponential fade over the whole note; 0 sustains.</summary>
    public double Decay { get; init; }

    /// <summary>Vibrato depth as a fraction of the pitch; it grows in over the first quarter second, as a player's does.</summary>
    public double Vibrato { get; init; }

    public double VibratoRate { get; init; } = 5.5;

    /// <summary>How far flat the note starts before settling over the attack, like a horn speaking.</summary>
    public double Scoop { get; init; }
}
