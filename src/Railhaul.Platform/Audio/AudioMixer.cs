namespace Railhaul.Platform.Audio;

/// <summary>
/// Mixes mono clips into interleaved stereo float frames from a fixed voice pool.
/// Single-threaded: the game thread plays voices and asks for frames; nothing allocates after construction.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 44100;
    public const int DefaultVoiceCount = 32;

    /// <summary>Level a mixed frame must exceed to count in <see cref="FramesWithSignal"/> (about -60 dB).</summary>
    public const float SignalThreshold = 0.001f;

    // Stops, pauses and volume changes glide over this long; a jump in gain is an audible click.
    private const float RampSeconds = 0.005f;

    // Below the knee the mix passes untouched, so a single clip is never coloured; above it, it bends smoothly towards 1.
    private const float LimiterKnee = 0.9f;

    private struct Voice
    {
        public AudioClip? Clip;
        public int Id;
        public long Started;
        public double Position;
        public double Step;
        public float Volume;
        public float Gain;
        public bool Loop;
        public bool Paused;

        // Stopped but still fading out; the id is already gone.
        public bool Releasing;
    }

    private readonly Voice[] _voices;
    private readonly float _rampStep;
    private int _nextId = 1;
    private long _started;
    private float _masterVolume = 1f;
    private float _masterGain = 1f;

    public AudioMixer(int voiceCount = DefaultVoiceCount, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(voiceCount);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _voices = new Voice[voiceCount];
        SampleRate = sampleRate;
        _rampStep = 1f / (RampSeconds * sampleRate);
    }

    public int SampleRate { get; }

    public int Channels => 2;

    public int VoiceCount => _voices.Length;

    /// <summary>Voices that still answer to their id: playing or paused.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            var count = 0;
            foreach (ref readonly var v in _voices.AsSpan())
            {
                if (v.Id != 0)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Gain applied to the whole mix, 0 and up; changes glide like voice volumes.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = NonNegative(value);
    }

    /// <summary>Stereo frames produced since construction.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Frames whose louder channel exceeded <see cref="SignalThreshold"/>.</summary>
    public long FramesWithSignal { get; private set; }

    /// <summary>Peak absolute output level of the last <see cref="Mix"/> call.</summary>
    public float LastPeak { get; private set; }

    /// <summary>
    /// Starts a clip and returns its voice id (&gt; 0). With the pool full it takes over the oldest one-shot voice;
    /// if every voice loops it returns 0 and plays nothing.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var step = StepFor(clip, pitch);
        var slot = FindSlot();
        if (slot < 0)
        {
            return 0;
        }

        var id = _nextId;
        _nextId = _nextId == int.MaxValue ? 1 : _nextId + 1;
        var gain = NonNegative(volume);
        _voices[slot] = new Voice
        {
            Clip = clip,
            Id = id,
            Started = ++_started,
            Step = step,
            Volume = gain,
            // Clips carry their own attack, so a new voice starts at full volume rather than gliding in.
            Gain = gain,
            Loop = loop,
        };
        return id;
    }

    /// <summary>Stops a voice; it fades out over a few milliseconds and its id stops answering at once.</summary>
    public void Stop(int voice)
    {
        var slot = SlotOf(voice);
        if (slot >= 0)
        {
            Release(ref _voices[slot]);
        }
    }

    public void StopAll()
    {
        foreach (ref var v in _voices.AsSpan())
        {
            if (v.Id != 0)
            {
                Release(ref v);
            }
        }
    }

    /// <summary>True while the voice exists, paused or not; false once it ended, was stopped or was taken over.</summary>
    public bool IsPlaying(int voice) => SlotOf(voice) >= 0;

    public bool IsPaused(int voice)
    {
        var slot = SlotOf(voice);
        return slot >= 0 && _voices[slot].Paused;
    }

    public void SetVolume(int voice, float volume)
    {
        var slot = SlotOf(voice);
        if (slot >= 0)
        {
            _voices[slot].Volume = NonNegative(volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        var slot = SlotOf(voice);
        if (slot >= 0)
        {
            _voices[slot].Step = StepFor(_voices[slot].Clip!, pitch);
        }
    }

    /// <summary>Pauses or resumes a voice; a paused voice fades out, keeps its place and holds its id.</summary>
    public void SetPaused(int voice, bool paused)
    {
        var slot = SlotOf(voice);
        if (slot >= 0)
        {
            _voices[slot].Paused = paused;
        }
    }

    /// <summary>Overwrites the buffer with the next frames of the mix (left, right, left, right, ...), soft-limited to -1..1.</summary>
    public void Mix(Span<float> interleavedStereo)
    {
        if (interleavedStereo.Length % Channels != 0)
        {
            throw new ArgumentException("The buffer must hold whole stereo frames.", nameof(interleavedStereo));
        }

        interleavedStereo.Clear();
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip is not null)
            {
                MixVoice(ref _voices[i], interleavedStereo);
            }
        }
        Finish(interleavedStereo);
    }

    /// <summary>
    /// Moves every voice on by <paramref name="frames"/> without producing sound, for running with no output:
    /// one-shots still end and free their voices. Glides settle at once; the diagnostics do not count these frames.
    /// </summary>
    public void Advance(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        foreach (ref var v in _voices.AsSpan())
        {
            if (v.Clip is null)
            {
                continue;
            }
            if (v.Releasing)
            {
                v = default;
                continue;
            }
            if (v.Paused)
            {
                v.Gain = 0f;
                continue;
            }

            v.Gain = v.Volume;
            var length = v.Clip.Samples.Length;
            v.Position += frames * v.Step;
            if (v.Position >= length)
            {
                if (v.Loop)
                {
                    v.Position %= length;
                }
                else
                {
                    v = default;
                }
            }
        }
        _masterGain = _masterVolume;
    }

    private void MixVoice(ref Voice v, Span<float> output)
    {
        var samples = v.Clip!.Samples;
        var length = samples.Length;
        var position = v.Position;
        var step = v.Step;
        var gain = v.Gain;
        var target = v.Releasing || v.Paused ? 0f : v.Volume;

        for (var i = 0; i < output.Length; i += 2)
        {
            if (gain != target)
            {
                gain = gain < target ? MathF.Min(gain + _rampStep, target) : MathF.Max(gain - _rampStep, target);
            }

            if (gain == 0f && target == 0f)
            {
                if (v.Releasing)
                {
                    v = default;
                    return;
                }
                break;
            }

            var index = (int)position;
            var next = index + 1 < length ? samples[index + 1] : v.Loop ? samples[0] : 0f;
            var a = samples[index];
            var s = (a + (next - a) * (float)(position - index)) * gain;
            output[i] += s;
            output[i + 1] += s;

            position += step;
            if (position >= length)
            {
                if (!v.Loop)
                {
                    v = default;
                    return;
                }
                position %= length;
            }
        }

        v.Position = position;
        v.Gain = gain;
    }

    private void Finish(Span<float> output)
    {
        var peak = 0f;
        long signal = 0;
        var master = _masterGain;
        var target = _masterVolume;

        for (var i = 0; i < output.Length; i += 2)
        {
            if (master != target)
            {
                master = master < target ? MathF.Min(master + _rampStep, target) : MathF.Max(master - _rampStep, target);
            }

            var left = Limit(output[i] * master);
            var right = Limit(output[i + 1] * master);
            output[i] = left;
            output[i + 1] = right;

            var loud = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            if (loud > peak)
            {
                peak = loud;
            }

            if (loud > SignalThreshold)
            {
                signal++;
            }
        }

        _masterGain = master;
        LastPeak = peak;
        FramesWithSignal += signal;
        FramesMixed += output.Length / 2;
    }

    private static float Limit(float x)
    {
        var magnitude = MathF.Abs(x);
        if (magnitude <= LimiterKnee)
        {
            return x;
        }

        var bent = LimiterKnee + (1f - LimiterKnee) * MathF.Tanh((magnitude - LimiterKnee) / (1f - LimiterKnee));
        return MathF.CopySign(bent, x);
    }

    private int FindSlot()
    {
        var fading = -1;
        var oldestOneShot = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref readonly var v = ref _voices[i];
            if (v.Clip is null)
            {
                return i;
            }

            if (v.Releasing)
            {
                fading = i;
            }
            else if (!v.Loop && (oldestOneShot < 0 || v.Started < _voices[oldestOneShot].Started))
            {
                oldestOneShot = i;
            }
        }
        return fading >= 0 ? fading : oldestOneShot;
    }

    private int SlotOf(int voice)
    {
        if (voice == 0)
        {
            return -1;
        }

        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Id == voice)
            {
                return i;
            }
        }
        return -1;
    }

    private static void Release(ref Voice v)
    {
        v.Id = 0;
        v.Releasing = true;
    }

    private double StepFor(AudioClip clip, float pitch)
    {
        if (!(pitch > 0f) || float.IsInfinity(pitch))
        {
            throw new ArgumentOutOfRangeException(nameof(pitch), pitch, "Pitch must be a positive finite number.");
        }

        return (double)pitch * clip.SampleRate / SampleRate;
    }

    // Volumes come from game maths (distance falloff, fades); a stray negative, NaN or infinity means silence, not a crash.
    private static float NonNegative(float volume) => volume > 0f && float.IsFinite(volume) ? volume : 0f;
}
