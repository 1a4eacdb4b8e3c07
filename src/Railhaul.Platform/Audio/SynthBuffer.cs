/*
 * Mixes notes, kicks and noise into one mono run of float samples and turns the result into an
 * AudioClip. Play, Kick and Hiss take times in seconds, convert them to sample indexes and add to
 * what is already there, so sounds overlap freely and their order doesn't matter. LowPassLooped
 * and RotateToQuietestSeam rewrite the whole buffer in place, so they belong after the sounds they
 * should affect. Finish comes last: it sets the level and passes the same array to the clip.
 */
namespace Railhaul.Platform.Audio;

/// <summary>
/// A clip being written. In a looping buffer writes past the end wrap to the start,
/// so a tail that rings over the loop point continues where playback resumes.
/// </summary>
internal sealed class SynthBuffer(double seconds, bool loop)
{
    public const int Rate = AudioMixer.DefaultSampleRate;

    public float[] Samples { get; } = new float[(int)Math.Round(seconds * Rate)];

    public bool Loop { get; } = loop;

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>
    /// Takes an index at or past the end: a loop of 1000 samples puts index 1250 at 250, while a
    /// one-shot drops it. The index must not be negative, because the remainder would stay
    /// negative.
    /// </summary>
    public void Add(int index, double value)
    {
        if (Loop)
        {
            index %= Samples.Length;
        }
        else if (index >= Samples.Length)
        {
            return;
        }

        Samples[index] += (float)value;
    }

    public void Play(double start, Tone tone)
    {
        var samples = Samples;
        var index = ToSamples(start);
        if (Loop)
        {
            index %= samples.Length;
        }
        else if (index >= samples.Length)
        {
            return;
        }

        var length = ToSamples(tone.Seconds + tone.Release);
        var attackEnd = ToSamples(tone.Attack);
        var releaseStart = ToSamples(tone.Seconds);
        var wave = tone.Wave;
        // The glide is the log of the pitch ratio, so equal times cover equal musical intervals:
        // 220 to 440 Hz gives 0.693, and halfway the pitch is 220 * exp(0.347), about 311 Hz.
        var glide = tone.EndFrequency > 0 ? Math.Log(tone.EndFrequency / tone.Frequency) : 0;
        // A steady note advances by a constant step and skips the per-sample pitch maths below.
        var modulated = glide != 0 || tone.Vibrato > 0 || tone.Scoop > 0;
        var steadyStep = tone.Frequency / Rate;
        var decayStep = tone.Decay > 0 ? DecayStep(tone.Decay) : 1;
        var vibratoStep = tone.VibratoRate / Rate;
        var vibratoPhase = 0.0;
        var level = tone.Amplitude;
        var phase = 0.0;

        for (var n = 0; n < length; n++)
        {
            // The index grows by one per sample, so testing for equality before the write is
            // enough to catch the end.
            if (index == samples.Length)
            {
                if (!Loop)
                {
                    return;
                }

                index = 0;
            }

            var envelope = level;
            if (n < attackEnd)
            {
                envelope *= Edge((double)n / Rate, tone.Attack);
            }

            // The release multiplies whatever attack and decay have left, so a note shorter than
            // its attack still fades from its current level without a jump.
            if (n > releaseStart)
            {
                envelope *= 1 - Edge((double)n / Rate - tone.Seconds, tone.Release);
            }

            samples[index++] += (float)(envelope * wave.At(phase));
            level *= decayStep;

            if (!modulated)
            {
                phase += steadyStep;
            }
            else
            {
                var t = (double)n / Rate;
                var frequency = tone.Frequency;
                if (glide != 0)
                {
                    // Capping the progress at 1 holds the end pitch through the release.
                    frequency *= Math.Exp(glide * Math.Min(t / tone.Seconds, 1));
                }

                if (tone.Vibrato > 0)
                {
                    frequency *= 1 + tone.Vibrato * Math.Min(t / 0.25, 1) * Wavetable.Sine.At(vibratoPhase);
                    vibratoPhase += vibratoStep;
                    vibratoPhase -= Math.Floor(vibratoPhase);
                }
                if (tone.Scoop > 0)
                {
                    // The pitch starts at (1 - Scoop) of its value, and about 37% of that flatness
                    // remains after one attack time. The 0.001 floor avoids dividing by a zero
                    // attack.
                    frequency *= 1 - tone.Scoop * Math.Exp(-t / Math.Max(tone.Attack, 0.001));
                }

                phase += frequency / Rate;
            }
            // Wavetable.At indexes its table straight from the phase, so the phase must stay below
            // 1. Floor also copes with a step of more than one cycle.
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
            }
        }
    }

    /// <summary>A soft kick: a sine falling from about 140 Hz to 48 Hz.</summary>
    public void Kick(double start, double amplitude)
    {
        var first = ToSamples(start);
        var length = ToSamples(0.3);
        var body = amplitude;
        var bodyStep = DecayStep(0.09);
        var sweep = 90.0;
        var sweepStep = DecayStep(0.035);
        var phase = 0.0;
        for (var n = 0; n < length; n++)
        {
            var t = (double)n / Rate;
            // The closing fade starts at 0.25 s and lasts 0.05 s, reaching zero as the 0.3 s
            // length runs out.
            var envelope = body * Edge(t, 0.002) * (1 - Edge(t - 0.25, 0.05));
            Add(first + n, envelope * Wavetable.Sine.At(phase));
            // The sweep decays on top of a fixed 48 Hz: 138 Hz at first, about 81 Hz after 0.035
            // s.
            phase += (48 + sweep) / Rate;
            phase -= Math.Floor(phase);
            body *= bodyStep;
            sweep *= sweepStep;
        }
    }

    /// <summary>Noise with the low end taken out, for hats and brushes.</summary>
    public void Hiss(double start, double seconds, double decay, double amplitude, double cutoffHz, ref Noise noise)
    {
        var first = ToSamples(start);
        var length = ToSamples(seconds);
        var a = OnePole(cutoffHz);
        var level = amplitude;
        var step = DecayStep(decay);
        var low = 0.0;
        for (var n = 0; n < length; n++)
        {
            var t = (double)n / Rate;
            // Noise is a struct passed by ref, so the caller's generator advances; with a copy,
            // successive hits would repeat the same noise.
            var x = noise.Next();
            // The filter follows the slow part of the noise, and subtracting it below leaves the
            // highs.
            low += a * (x - low);
            var envelope = level * Edge(t, 0.001) * (1 - Edge(t - (seconds - 0.01), 0.01));
            Add(first + n, envelope * (x - low));
            level *= step;
        }
    }

    /// <summary>Scales the clip so its loudest sample sits at <paramref name="peak"/>; one-shots also get short fades at both ends.</summary>
    public AudioClip Finish(string name, double peak)
    {
        var samples = Samples;
        if (!Loop)
        {
            // Capped at half the clip so the two fades never overlap. They run before the peak
            // search, so the scaling accounts for what they remove.
            var fade = Math.Min(ToSamples(0.003), samples.Length / 2);
            for (var n = 0; n < fade; n++)
            {
                var g = (float)Edge((double)n / Rate, (double)fade / Rate);
                samples[n] *= g;
                samples[^(n + 1)] *= g;
            }
        }

        var loudest = 0f;
        foreach (var s in samples)
        {
            loudest = MathF.Max(loudest, MathF.Abs(s));
        }

        // A silent clip is left alone, as there is no peak to divide by.
        if (loudest > 0)
        {
            var scale = (float)(peak / loudest);
            for (var n = 0; n < samples.Length; n++)
            {
                samples[n] *= scale;
            }
        }
        return new AudioClip(name, samples, Rate);
    }

    /// <summary>Turns the loop so it begins where the signal and its neighbour are both nearest zero; a periodic clip stays seamless.</summary>
    public void RotateToQuietestSeam()
    {
        var samples = Samples;
        var best = 0;
        var bestLevel = float.MaxValue;
        for (var k = 0; k < samples.Length; k++)
        {
            // Sample 0 is paired with the last one, its neighbour when the loop repeats. The
            // chosen pair becomes the new first and last samples.
            var previous = samples[k == 0 ? samples.Length - 1 : k - 1];
            var level = MathF.Max(MathF.Abs(samples[k]), MathF.Abs(previous));
            if (level < bestLevel)
            {
                bestLevel = level;
                best = k;
            }
        }
        // Built in a second array, since shifting in place would overwrite samples still to be
        // read.
        var turned = new float[samples.Length];
        for (var n = 0; n < samples.Length; n++)
        {
            turned[n] = samples[(best + n) % samples.Length];
        }

        turned.CopyTo(samples, 0);
    }

    /// <summary>
    /// Low-passes the clip in place as if it repeated forever: the first pass only settles the filter,
    /// the second writes, so the output has no seam.
    /// </summary>
    public void LowPassLooped(double cutoffHz)
    {
        var samples = Samples;
        var a = OnePole(cutoffHz);
        var y = 0.0;
        // Ends with the filter state that playback would carry over the loop point, and the next
        // pass starts from it.
        foreach (var s in samples)
        {
            y += a * (s - y);
        }

        for (var n = 0; n < samples.Length; n++)
        {
            y += a * (samples[n] - y);
            samples[n] = (float)y;
        }
    }

    /// <summary>A raised-cosine rise from 0 to 1 over <paramref name="seconds"/>; 1 after it.</summary>
    public static double Edge(double t, double seconds)
    {
        // Tested first, so a zero length never reaches the division. Callers also rely on it for
        // negative times: 1 - Edge stays 1 until a fade begins.
        if (t <= 0)
        {
            return 0;
        }

        if (t >= seconds)
        {
            return 1;
        }

        return 0.5 - 0.5 * Math.Cos(Math.PI * t / seconds);
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double the pitch, so 57 gives 220 Hz.
    /// </summary>
    public static double MidiToHz(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>The per-sample factor of an exponential fade with the given time constant.</summary>
    private static double DecayStep(double seconds) => Math.Exp(-1 / (seconds * Rate));

    /// <summary>
    /// The share of the remaining distance the filter covers per sample: near 0 for a low cutoff,
    /// nearer 1 for a high one.
    /// </summary>
    private static double OnePole(double cutoffHz) => 1 - Math.Exp(-2 * Math.PI * cutoffHz / Rate);
}
