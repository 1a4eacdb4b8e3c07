namespace Railhaul.Platform.Audio;

/// <summary>
/// Makes the game's sounds in code, so the game ships no audio files.
/// Every clip is deterministic: the same call gives the same samples on every run.
/// </summary>
public static class ClipSynth
{
    private static readonly Wavetable Mellow = new((1, 1.0), (2, 0.3), (3, 0.15), (4, 0.05));
    private static readonly Wavetable Pluck = new((1, 1.0), (2, 0.5), (3, 0.2));
    private static readonly Wavetable Soft = new((1, 1.0), (3, 0.11), (5, 0.04));
    private static readonly Wavetable Mallet = new((1, 1.0), (2, 0.35), (3, 0.12));
    private static readonly Wavetable Muted = Harmonics(8, h => Math.Pow(h, -1.5));

    // A reedy horn: rich in harmonics, rolling off above the sixth.
    private static readonly Wavetable Reed = Harmonics(16, h => 1.0 / h / (1 + h * h / 36.0));

    /// <summary>A short, soft UI tick (40 ms).</summary>
    public static AudioClip Click()
    {
        var clip = new SynthBuffer(0.04, loop: false);
        clip.Play(0, new Tone(Wavetable.Sine, 1800, 0.035, 1.0) { Attack = 0.0005, Decay = 0.005, Release = 0.005 });
        clip.Play(0, new Tone(Wavetable.Sine, 3600, 0.02, 0.25) { Attack = 0.0005, Decay = 0.003, Release = 0.005 });
        var noise = new Noise(0xC11C);
        clip.Hiss(0, 0.02, 0.002, 0.3, 3000, ref noise);
        return clip.Finish("click", 0.5);
    }

    /// <summary>A sad "wah-wah-waah": two short notes stepping down, then a long one sinking with a wobble (0.8 s).</summary>
    public static AudioClip Fail()
    {
        var clip = new SynthBuffer(0.8, loop: false);
        clip.Play(0.00, new Tone(Muted, SynthBuffer.MidiToHz(67), 0.14, 1.0) { Attack = 0.02, Release = 0.04 });
        clip.Play(0.19, new Tone(Muted, SynthBuffer.MidiToHz(66), 0.14, 1.0) { Attack = 0.02, Release = 0.04 });
        clip.Play(0.38, new Tone(Muted, SynthBuffer.MidiToHz(65), 0.30, 1.0)
        {
            EndFrequency = SynthBuffer.MidiToHz(62),
            Attack = 0.03,
            Release = 0.11,
            Vibrato = 0.018,
            VibratoRate = 6,
        });
        return clip.Finish("fail", 0.5);
    }

    /// <summary>A dull knock: a low tone falling away under a burst of noise (0.35 s).</summary>
    public static AudioClip Thud()
    {
        var clip = new SynthBuffer(0.35, loop: false);
        clip.Play(0, new Tone(Wavetable.Sine, 110, 0.3, 1.0) { EndFrequency = 55, Attack = 0.002, Release = 0.12 });
        var noise = new Noise(0x7A0D);
        clip.Hiss(0, 0.12, 0.04, 0.6, 900, ref noise);
        return clip.Finish("thud", 0.6);
    }

    /// <summary>A bright rising arpeggio, C-E-G-C, ringing out on the top note (1 s).</summary>
    public static AudioClip Success()
    {
        var clip = new SynthBuffer(1.0, loop: false);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.11;
            var last = i == notes.Length - 1;
            var hold = 0.85 - start;
            clip.Play(start, new Tone(Mallet, SynthBuffer.MidiToHz(notes[i]), hold, last ? 1.0 : 0.8)
            {
                Attack = 0.004,
                Decay = last ? 0.45 : 0.25,
                Release = 0.14,
            });
        }
        // A quiet octave above the last note adds sparkle without getting shrill.
        clip.Play(0.33, new Tone(Wavetable.Sine, SynthBuffer.MidiToHz(96), 0.5, 0.12) { Attack = 0.004, Decay = 0.2, Release = 0.14 });
        return clip.Finish("success", 0.8);
    }

    /// <summary>A coin chime: a quick B then a ringing E above it, with a bell's inharmonic shimmer (0.4 s).</summary>
    public static AudioClip Collect()
    {
        var clip = new SynthBuffer(0.4, loop: false);
        var low = SynthBuffer.MidiToHz(83);
        var high = SynthBuffer.MidiToHz(88);
        clip.Play(0, new Tone(Mallet, low, 0.07, 0.8) { Attack = 0.002, Decay = 0.08, Release = 0.02 });
        clip.Play(0.07, new Tone(Mallet, high, 0.26, 1.0) { Attack = 0.002, Decay = 0.12, Release = 0.07 });
        clip.Play(0.07, new Tone(Wavetable.Sine, high * 2.76, 0.2, 0.25) { Attack = 0.002, Decay = 0.05, Release = 0.05 });
        return clip.Finish("collect", 0.7);
    }

    /// <summary>
    /// Sixteen seconds of easy-going menu music at 120 bpm: C-Am-F-G twice, with pads, a plucked bass, a mellow lead,
    /// kick, brush and hats. The last bar lets everything ring out before the loop point, so it loops without a seam.
    /// </summary>
    public static AudioClip MenuMusic()
    {
        const double beat = 0.5;
        const int bars = 8;
        var clip = new SynthBuffer(bars * 4 * beat, loop: true);
        var noise = new Noise(0x5EED);

        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] roots = [36, 33, 29, 31];
        for (var bar = 0; bar < bars; bar++)
        {
            var start = bar * 4 * beat;
            var lastBar = bar == bars - 1;
            var chord = chords[bar % 4];
            var hold = lastBar ? 3.25 * beat : 4 * beat;
            foreach (var note in chord)
            {
                var hz = SynthBuffer.MidiToHz(note);
                // Two copies a hair apart in pitch give the pad a slow, warm chorus.
                clip.Play(start, new Tone(Soft, hz * 0.9985, hold, 0.055) { Attack = 0.12, Release = lastBar ? 0.25 : 0.3 });
                clip.Play(start, new Tone(Soft, hz * 1.0015, hold, 0.055) { Attack = 0.12, Release = lastBar ? 0.25 : 0.3 });
            }

            var root = SynthBuffer.MidiToHz(roots[bar % 4]);
            (double At, double Length, double Ratio)[] bass = lastBar
                ? [(0, 1, 1), (1.5, 0.5, 1), (2, 1.5, 1)]
                : [(0, 1, 1), (1.5, 0.5, 1), (2, 1, 1), (3, 0.5, 1.5), (3.5, 0.5, 2)];
            foreach (var (at, length, ratio) in bass)
            {
                clip.Play(start + at * beat, new Tone(Pluck, root * ratio, length * beat - 0.03, 0.26) { Attack = 0.008, Decay = 0.35, Release = 0.08 });
            }

            clip.Kick(start, 0.3);
            clip.Kick(start + 2 * beat, 0.22);
            clip.Hiss(start + beat, 0.2, 0.06, 0.05, 1500, ref noise);
            clip.Hiss(start + 3 * beat, 0.2, 0.06, 0.05, 1500, ref noise);
            for (var half = 0; half < (lastBar ? 3 : 4); half++)
            {
                clip.Hiss(start + (half + 0.5) * beat, 0.06, 0.015, 0.035, 6000, ref noise);
            }
        }

        foreach (var (at, length, note) in Melody)
        {
            clip.Play(at * beat, new Tone(Mellow, SynthBuffer.MidiToHz(note), length * beat - 0.04, 0.24)
            {
                Attack = 0.015,
                Decay = 0.9,
                Release = 0.12,
                Vibrato = 0.003,
                VibratoRate = 5,
            });
        }
        return clip.Finish("menu-music", 0.8);
    }

    /// <summary>
    /// A diesel idling: a 30 Hz firing buzz with a half-speed lope, rough low noise that pulses with the firing,
    /// and a slow throb (2 s). Every part repeats a whole number of times in the clip, so it loops seamlessly.
    /// </summary>
    public static AudioClip EngineHum()
    {
        // One turn of the engine takes 1/15 s and fires twice; a turn is the waveform's cycle.
        const int turnsPerSecond = 15;
        var clip = new SynthBuffer(2.0, loop: true);
        var samples = clip.Samples;
        var noise = new Noise(0xD1E5E1);

        for (var n = 0; n < samples.Length; n++)
        {
            samples[n] = (float)noise.Next();
        }

        clip.LowPassLooped(250);
        clip.LowPassLooped(250);
        var roughness = 0.3 / Rms(samples);

        // Even harmonics are the firing buzz; the odd ones are one cylinder pulling a little harder than the rest.
        var partials = new List<(int, double, double)>();
        for (var h = 1; h <= 28; h++)
        {
            var amplitude = h % 2 == 0 ? 0.35 * Math.Pow(h / 2, -0.8) : h == 1 ? 0.35 : h == 3 ? 0.15 : 0;
            if (amplitude > 0)
            {
                partials.Add((h, amplitude, Math.PI * (noise.Next() + 1)));
            }
        }
        var turn = new Wavetable(partials);

        for (var n = 0; n < samples.Length; n++)
        {
            var t = (double)n / SynthBuffer.Rate;
            // Whole-number phase keeps the cycle exact over the clip, so the last sample leads straight into the first.
            var phase = (double)(n * turnsPerSecond % SynthBuffer.Rate) / SynthBuffer.Rate;
            var firing = 0.6 + 0.4 * Math.Sin(4 * Math.PI * phase);
            var throb = 1 + 0.12 * Math.Sin(2 * Math.PI * 1.5 * t);
            samples[n] = (float)(throb * (0.8 * turn.At(phase) + roughness * firing * samples[n]));
        }

        clip.RotateToQuietestSeam();
        return clip.Finish("engine-hum", 0.75);
    }

    /// <summary>A three-chime locomotive horn: reedy tones that scoop up into a chord, hold, and fade (1.2 s).</summary>
    public static AudioClip Horn()
    {
        var clip = new SynthBuffer(1.2, loop: false);
        double[] chimes = [SynthBuffer.MidiToHz(63), SynthBuffer.MidiToHz(66), SynthBuffer.MidiToHz(71)];
        double[] detune = [0.4, -0.3, 0.25];
        for (var i = 0; i < chimes.Length; i++)
        {
            // A second, quieter reed slightly sharp makes the chord shimmer like air through metal.
            var pitch = chimes[i] + detune[i];
            clip.Play(0, new Tone(Reed, pitch, 0.93, 0.3) { Attack = 0.06, Release = 0.26, Scoop = 0.05 });
            clip.Play(0, new Tone(Reed, pitch + 1.8, 0.93, 0.12) { Attack = 0.06, Release = 0.26, Scoop = 0.05 });
        }

        var noise = new Noise(0x40A4);
        var breath = new SynthBuffer(1.2, loop: false);
        breath.Hiss(0, 1.19, 100, 1.0, 400, ref noise);
        for (var n = 0; n < clip.Samples.Length; n++)
        {
            var t = (double)n / SynthBuffer.Rate;
            var envelope = SynthBuffer.Edge(t, 0.06) * (1 - SynthBuffer.Edge(t - 0.93, 0.26));
            clip.Samples[n] += (float)(0.04 * envelope * breath.Samples[n]);
        }
        return clip.Finish("horn", 0.85);
    }

    // (beat, length in beats, MIDI note) over C-Am-F-G twice; it ends on D so the loop resolves onto the opening E.
    private static readonly (double At, double Length, int Note)[] Melody =
    [
        (0, 1, 76), (1, 1, 79), (2, 0.5, 81), (2.5, 0.5, 79), (3, 1, 76),
        (4, 1, 72), (5, 1, 76), (6, 1.5, 81), (7.5, 0.5, 79),
        (8, 1, 77), (9, 1, 81), (10, 0.5, 79), (10.5, 0.5, 77), (11, 1, 76),
        (12, 1.5, 74), (13.5, 0.5, 76), (14, 1, 74), (15, 1, 71),
        (16, 1, 76), (17, 1, 79), (18, 1, 84), (19, 0.5, 83), (19.5, 0.5, 81),
        (20, 1, 81), (21, 1, 76), (22, 1.5, 72), (23.5, 0.5, 74),
        (24, 1, 77), (25, 0.5, 76), (25.5, 0.5, 77), (26, 1, 81), (27, 1, 79),
        (28, 1, 79), (29, 0.5, 77), (29.5, 0.5, 76), (30, 1.5, 74),
    ];

    private static double Rms(float[] samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    private static Wavetable Harmonics(int count, Func<int, double> amplitude)
    {
        var partials = new (int, double)[count];
        for (var h = 1; h <= count; h++)
        {
            partials[h - 1] = (h, amplitude(h));
        }

        return new Wavetable(partials);
    }
}
