/*
 * Tests the software mixer by sound alone: voices are started on made-up clips, frames are mixed
 * into a buffer, and the samples are compared with levels worked out by hand. Constant clips make
 * volume, fades and the limiter readable, and ramps turn a sample's level into a place in the
 * clip. Since gains glide rather than jump, checks of a level after a change skip the first
 * Settled frames. Other tests cover voice ids and stealing, the frame counters, silent advancing
 * and allocation.
 */
using Railhaul.Platform.Audio;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Testing;

namespace Railhaul.Platform.Tests.Audio;

public class AudioMixerTests
{
    // Gain changes glide over 5 ms; after this many frames any glide has settled.
    private const int Settled = 256;

    private static AudioClip Constant(float level, int length = 10_000) =>
        new($"constant {level}", Enumerable.Repeat(level, length).ToArray());

    /// <summary>
    /// Sample i holds top * i / length, so level / top * length gives back the place being played.
    /// </summary>
    private static AudioClip Ramp(int length, float top) =>
        new("ramp", Enumerable.Range(0, length).Select(i => top * i / length).ToArray());

    /// <summary>Mixes the given number of frames and returns the left channel (the right always matches it here).</summary>
    private static float[] MixFrames(AudioMixer mixer, int frames, int chunk = 512)
    {
        // The last chunk may be shorter: 1000 frames in chunks of 7 end with one of 6. Small
        // chunks check that a voice carries its place from one Mix call to the next.
        var left = new float[frames];
        var buffer = new float[chunk * 2];
        for (var done = 0; done < frames; done += chunk)
        {
            var count = Math.Min(chunk, frames - done);
            var span = buffer.AsSpan(0, count * 2);
            mixer.Mix(span);
            for (var f = 0; f < count; f++)
            {
                // Samples are interleaved, left then right, so frame f sits at 2f and 2f + 1.
                Assert.Equal(span[2 * f], span[2 * f + 1]);
                left[done + f] = span[2 * f];
            }
        }
        return left;
    }

    /// <summary>
    /// Expected is (0.2 * first + 0.3 * second) * master; the fourth row gives (0.2 + 0.15) * 0.5 =
    /// 0.175. A negative or NaN volume counts as silence.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0.2f)]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.4f)]
    [InlineData(1f, 0.5f, 0.5f, 0.175f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(-1f, float.NaN, 1f, 0f)]
    public void Voices_add_up_scaled_by_their_volume_and_the_master(float first, float second, float master, float expected)
    {
        var mixer = new AudioMixer { MasterVolume = master };
        mixer.Play(Constant(0.2f), first, loop: true);
        mixer.Play(Constant(0.3f), second, loop: true);

        var left = MixFrames(mixer, 1024);

        Assert.All(left[Settled..], s => Assert.Equal(expected, s, 1e-6f));
    }

    [Fact]
    public void Volume_changes_glide_to_the_new_level()
    {
        var mixer = new AudioMixer();
        var voice = mixer.Play(Constant(0.5f), 1f, loop: true);
        MixFrames(mixer, 100);

        mixer.SetVolume(voice, 0.2f);
        var left = MixFrames(mixer, 1024);

        // The first sample is still near the old 0.5: a jump straight to 0.1 would be heard as a
        // click.
        Assert.InRange(left[0], 0.4f, 0.5f);
        Assert.All(left[Settled..], s => Assert.Equal(0.1f, s, 1e-6f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_fades_out_at_once_and_frees_the_voice(bool all)
    {
        var mixer = new AudioMixer();
        var voice = mixer.Play(Constant(0.5f), 1f, loop: true);
        MixFrames(mixer, 64);

        if (all)
        {
            mixer.StopAll();
        }
        else
        {
            mixer.Stop(voice);
        }

        // The voice is gone for callers as soon as it is stopped, while its sound still fades out
        // in the frames mixed next.
        Assert.False(mixer.IsPlaying(voice));
        Assert.Equal(0, mixer.ActiveVoiceCount);
        var left = MixFrames(mixer, 1024);
        Assert.InRange(left[0], 0.3f, 0.5f);
        Assert.All(left[Settled..], s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// A clip of 100 samples lasts 100 / pitch frames: 50 at pitch 2, 200 at 0.5. The result must
    /// not depend on the chunk size.
    /// </summary>
    [Theory]
    [InlineData(1f, 512, 100)]
    [InlineData(2f, 512, 50)]
    [InlineData(0.5f, 512, 200)]
    [InlineData(1f, 7, 100)]
    [InlineData(0.5f, 3, 200)]
    public void One_shot_plays_once_at_its_pitch_and_frees_its_voice(float pitch, int chunk, int expectedFrames)
    {
        var mixer = new AudioMixer();
        var voice = mixer.Play(Constant(0.5f, length: 100), 1f, loop: false, pitch);

        var left = MixFrames(mixer, 1000, chunk);

        Assert.Equal(expectedFrames, mixer.FramesWithSignal);
        Assert.All(left[expectedFrames..], s => Assert.Equal(0f, s));
        Assert.Equal(1000, mixer.FramesMixed);
        Assert.False(mixer.IsPlaying(voice));
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    /// <summary>
    /// At half speed, every other frame falls midway between two samples. After the last one, 0.4,
    /// a loop blends towards its first, (0.4 + 0.1) / 2 = 0.25, and a one-shot towards silence, 0.4
    /// / 2 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.35f, 0.4f, 0.25f, 0.1f, 0.15f, 0.2f })]
    [InlineData(false, new[] { 0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.35f, 0.4f, 0.2f, 0f, 0f, 0f })]
    public void Half_speed_interpolates_and_a_loop_wraps_to_its_start(bool loop, float[] expected)
    {
        var mixer = new AudioMixer();
        mixer.Play(new AudioClip("steps", [0.1f, 0.2f, 0.3f, 0.4f]), 1f, loop, pitch: 0.5f);

        var left = MixFrames(mixer, expected.Length, chunk: 3);

        Assert.Equal(expected, left, (a, b) => MathF.Abs(a - b) < 1e-6f);
    }

    [Fact]
    public void Pitch_change_takes_effect_mid_voice()
    {
        var mixer = new AudioMixer();
        var voice = mixer.Play(Constant(0.5f, length: 1000), 1f, loop: false);
        MixFrames(mixer, 100);

        mixer.SetPitch(voice, 2f);
        // 900 samples are left, which take 450 frames at pitch 2: the voice still plays after 440
        // and has ended after 460.
        MixFrames(mixer, 440);
        Assert.True(mixer.IsPlaying(voice));
        MixFrames(mixer, 20);

        Assert.False(mixer.IsPlaying(voice));
    }

    [Fact]
    public void Pause_holds_the_place_and_resume_carries_on_from_it()
    {
        var mixer = new AudioMixer();
        var voice = mixer.Play(Ramp(4000, 0.8f), 1f, loop: false);
        MixFrames(mixer, 500);

        mixer.SetPaused(voice, true);
        // Longer than the 3500 samples left, so a voice that ran on while paused would have ended
        // by now.
        var paused = MixFrames(mixer, 6000);
        Assert.True(mixer.IsPlaying(voice));
        Assert.True(mixer.IsPaused(voice));
        Assert.All(paused[Settled..], s => Assert.Equal(0f, s));

        mixer.SetPaused(voice, false);
        var resumed = MixFrames(mixer, 1000);

        Assert.False(mixer.IsPaused(voice));
        // The fade out and back in move the place by at most one glide each; the pause itself must not.
        var place = resumed[Settled] / 0.8f * 4000;
        // That is a place from 756 to 1013, counting the 256 frames played since the resume.
        Assert.InRange(place, 500 + Settled, 500 + 2 * Settled + 1);
    }

    /// <summary>
    /// The second number is the index of the voice that is taken. Loops are never taken, so in the
    /// last row, where all three voices loop, Play returns 0 and starts nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false, false }, 0)]
    [InlineData(new[] { true, false, false }, 1)]
    [InlineData(new[] { true, false, true }, 1)]
    [InlineData(new[] { true, true, true }, -1)]
    public void Full_pool_takes_over_the_oldest_one_shot(bool[] loops, int stolen)
    {
        var mixer = new AudioMixer(voiceCount: loops.Length);
        var ids = loops.Select(loop => mixer.Play(Constant(0.1f), 1f, loop)).ToArray();

        var newcomer = mixer.Play(Constant(0.1f), 1f, loop: false);

        Assert.Equal(stolen < 0, newcomer == 0);
        for (var i = 0; i < ids.Length; i++)
        {
            Assert.Equal(i != stolen, mixer.IsPlaying(ids[i]));
        }

        if (stolen >= 0)
        {
            Assert.True(mixer.IsPlaying(newcomer));
        }
    }

    [Fact]
    public void Full_pool_reuses_a_fading_voice_before_taking_a_playing_one()
    {
        var mixer = new AudioMixer(voiceCount: 3);
        var ids = Enumerable.Range(0, 3).Select(_ => mixer.Play(Constant(0.1f), 1f, loop: false)).ToArray();
        // The stopped voice is still fading and holds its slot. It is the newest of the three, so
        // choosing by age alone would have taken the first.
        mixer.Stop(ids[2]);

        var newcomer = mixer.Play(Constant(0.1f), 1f, loop: false);

        Assert.NotEqual(0, newcomer);
        Assert.True(mixer.IsPlaying(ids[0]));
        Assert.True(mixer.IsPlaying(ids[1]));
    }

    [Fact]
    public void Stale_ids_do_not_reach_the_voice_that_reused_their_slot()
    {
        var mixer = new AudioMixer(voiceCount: 1);
        var old = mixer.Play(Constant(0.5f, length: 10), 1f, loop: false);
        // The clip has only 10 samples, so its voice ends here and frees the one slot for the next
        // Play.
        MixFrames(mixer, 20);
        var current = mixer.Play(Constant(0.25f), 1f, loop: true);

        mixer.Stop(old);
        mixer.SetVolume(old, 0f);
        mixer.SetPaused(old, true);
        var left = MixFrames(mixer, 512);

        Assert.NotEqual(old, current);
        Assert.False(mixer.IsPlaying(old));
        Assert.True(mixer.IsPlaying(current));
        // Had any call with the old id got through, the level would leave 0.25. Exact equality
        // from the first frame also shows that a voice starts at full volume, with no fade in.
        Assert.All(left, s => Assert.Equal(0.25f, s));
    }

    /// <summary>
    /// Each voice gets an equal share of the sum. Up to 0.9 the mix comes out as it went in; above
    /// that it is bent to stay between 0.9 and 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(3, 0.9f)]
    [InlineData(4, 1.2f)]
    [InlineData(8, 2.4f)]
    [InlineData(32, 9.6f)]
    public void Loud_mixes_bend_below_full_scale_and_quiet_ones_pass_untouched(int voices, float sum)
    {
        var mixer = new AudioMixer();
        for (var i = 0; i < voices; i++)
        {
            mixer.Play(Constant(sum / voices), 1f, loop: true);
        }

        var level = MixFrames(mixer, 64)[^1];

        if (sum <= 0.9f)
        {
            Assert.Equal(sum, level, 1e-5f);
        }
        else
        {
            Assert.InRange(level, 0.9f, 1f);
        }

        Assert.Equal(level, mixer.LastPeak);
    }

    [Fact]
    public void Limiter_keeps_louder_input_louder()
    {
        var previous = 0f;
        // Past about 1.6 the curve has reached full scale in float precision.
        for (var sum = 0.5f; sum < 1.65f; sum += 0.1f)
        {
            var mixer = new AudioMixer();
            // sum / 8 at volume 8 multiplies back to the sum. A new mixer for each step keeps
            // earlier levels out of the reading.
            mixer.Play(Constant(sum / 8), 8f, loop: true);
            var level = MixFrames(mixer, 4)[^1];

            // The comparison is strict, so a hard cut at a fixed level would fail: two loud inputs
            // must still differ.
            Assert.True(level > previous, $"{sum} in gave {level}, not above {previous}");
            previous = level;
        }
    }

    [Fact]
    public void Diagnostics_count_frames_and_only_audible_ones_as_signal()
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant(AudioMixer.SignalThreshold / 2), 1f, loop: true);
        MixFrames(mixer, 300);
        Assert.Equal(300, mixer.FramesMixed);
        Assert.Equal(0, mixer.FramesWithSignal);

        mixer.Play(Constant(0.4f, length: 50), 1f, loop: false);
        MixFrames(mixer, 100);
        Assert.Equal(400, mixer.FramesMixed);
        // Of these 100 frames only the 50 under the short clip are loud enough to count.
        Assert.Equal(50, mixer.FramesWithSignal);
        Assert.Equal(0.4f + AudioMixer.SignalThreshold / 2, mixer.LastPeak, 1e-6f);

        MixFrames(mixer, 100);
        Assert.Equal(500, mixer.FramesMixed);
        Assert.Equal(50, mixer.FramesWithSignal);
        // The peak belongs to the latest Mix call; it falls back once the loud clip is over.
        Assert.Equal(AudioMixer.SignalThreshold / 2, mixer.LastPeak, 1e-7f);
    }

    /// <summary>
    /// The rows cover wrapping. At pitch 1.37, 2500 frames move 3425 samples, which in a loop of
    /// 3000 is place 425; at 0.8 the one-shot reaches 2000 and is still playing.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, 1.37f)]
    [InlineData(false, 0.8f)]
    public void Advancing_silently_lands_where_mixing_would_have(bool loop, float pitch)
    {
        var clip = Ramp(3000, 0.8f);
        var mixed = new AudioMixer();
        var advanced = new AudioMixer();
        mixed.Play(clip, 1f, loop, pitch);
        advanced.Play(clip, 1f, loop, pitch);

        MixFrames(mixed, 2500);
        advanced.Advance(2500);

        Assert.Equal(MixFrames(mixed, 700), MixFrames(advanced, 700), (a, b) => MathF.Abs(a - b) < 1e-4f);
        // Frames that are advanced do not count as mixed, so only the 700 compared above are on
        // the second mixer's counter.
        Assert.Equal(mixed.FramesMixed - 2500, advanced.FramesMixed);
    }

    [Fact]
    public void Advancing_ends_one_shots_finishes_stops_and_keeps_paused_voices()
    {
        var mixer = new AudioMixer();
        var shot = mixer.Play(Constant(0.1f, length: 1000), 1f, loop: false);
        var stopped = mixer.Play(Constant(0.1f), 1f, loop: true);
        var paused = mixer.Play(Ramp(1000, 0.5f), 1f, loop: false);
        var looping = mixer.Play(Constant(0.1f, length: 1000), 1f, loop: true);
        mixer.Stop(stopped);
        mixer.SetPaused(paused, true);

        mixer.Advance(5000);

        Assert.False(mixer.IsPlaying(shot));
        Assert.True(mixer.IsPlaying(paused));
        Assert.True(mixer.IsPlaying(looping));
        Assert.Equal(2, mixer.ActiveVoiceCount);
        Assert.Equal(0, mixer.FramesMixed);
        // With the loop stopped, the ramp is soon the only sound, and its level gives its place.
        mixer.Stop(looping);
        mixer.SetPaused(paused, false);
        var resumed = MixFrames(mixer, Settled + 1)[Settled];
        // The voice was paused before any frame was mixed, so it starts from 0 and should be near
        // place 256; the 5000 advanced frames must not have moved it.
        Assert.InRange(resumed / 0.5f * 1000, Settled - 1, Settled + 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Play_refuses_a_pitch_that_is_not_positive(float pitch)
    {
        var mixer = new AudioMixer();

        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.Play(Constant(0.1f), 1f, loop: false, pitch));
        // The refusal comes before a voice is taken, so a bad call costs no slot.
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Mix_refuses_half_a_frame()
    {
        var mixer = new AudioMixer();

        // Five floats are two and a half stereo frames.
        Assert.Throws<ArgumentException>(() => mixer.Mix(new float[5]));
    }

    [Fact]
    public void Steady_state_allocates_nothing()
    {
        var mixer = new AudioMixer();
        var clips = new[] { ClipSynth.Click(), ClipSynth.Collect(), ClipSynth.EngineHum() };
        var buffer = new float[2048 * 2];
        var hum = mixer.Play(clips[2], 0.5f, loop: true);

        // One round uses the calls a game makes each frame: it starts a one-shot, alters the hum,
        // and at times pauses or stops. Clips and buffer are made outside, so the measurement sees
        // only the mixer's work.
        void Frame(int i)
        {
            var voice = mixer.Play(clips[i % 2], 0.8f, loop: false, pitch: 1f + i % 3 * 0.1f);
            mixer.SetVolume(hum, 0.3f + i % 5 * 0.1f);
            mixer.SetPitch(hum, 0.8f + i % 7 * 0.05f);
            mixer.SetPaused(voice, i % 11 == 0);
            if (i % 13 == 0)
            {
                mixer.Stop(voice);
            }

            mixer.Mix(buffer);
        }

        var allocated = Allocations.OfSteadyRun(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                Frame(i);
            }
        });

        Assert.Equal(0, allocated);
        // Guards against a pass in which nothing was played at all.
        Assert.True(mixer.FramesWithSignal > 0);
    }
}
