/*
 * Measures the sound clips ClipSynth generates: length, loudness, resting ends, loop seams, pitch
 * movement and repeatability. Makers ties a clip name to its factory, and Clips keeps one shared
 * result per factory, so a test that wrote to a sample array would disturb the others. AllClips
 * and Loops hand names to the theories, which look the clip up by name. Rms and CrossingsPerSecond
 * reduce raw samples to a level and a rough pitch that can be held against bounds.
 */
using Railhaul.Platform.Audio;

namespace Railhaul.Platform.Tests.Audio;

public class ClipSynthTests
{
    /// <summary>
    /// Must stay above Clips, because static fields initialise in textual order and Clips calls
    /// these factories. Each key must also equal the clip's own Name, which the length test
    /// compares.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Makers = new()
    {
        ["click"] = ClipSynth.Click,
        ["fail"] = ClipSynth.Fail,
        ["success"] = ClipSynth.Success,
        ["collect"] = ClipSynth.Collect,
        ["menu-music"] = ClipSynth.MenuMusic,
        ["engine-hum"] = ClipSynth.EngineHum,
        ["horn"] = ClipSynth.Horn,
    };

    // Built once: the music takes a noticeable moment and every test here only reads the samples.
    private static readonly Dictionary<string, AudioClip> Clips = Makers.ToDictionary(m => m.Key, m => m.Value());

    public static TheoryData<string> AllClips => new(Makers.Keys);

    public static TheoryData<string> Loops => new("menu-music", "engine-hum");

    [Theory]
    [InlineData("click", 0.03, 0.06)]
    [InlineData("fail", 0.6, 1.0)]
    [InlineData("success", 0.8, 1.2)]
    [InlineData("collect", 0.3, 0.5)]
    [InlineData("menu-music", 8, 16)]
    [InlineData("engine-hum", 1.5, 3)]
    [InlineData("horn", 1.0, 1.5)]
    public void Clip_has_its_length_name_and_rate(string name, double minSeconds, double maxSeconds)
    {
        var clip = Clips[name];

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, minSeconds, maxSeconds);
        Assert.Equal(clip.Samples.Length / 44100.0, clip.LengthSeconds, 1e-6);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_is_audible_and_keeps_headroom(string name)
    {
        var samples = Clips[name].Samples;

        // Checked apart from the peak, because LINQ's Max ranks NaN below every number and a stray
        // NaN would not show there.
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(samples.Max(MathF.Abs), 0.3f, 0.9f);
        Assert.True(Rms(samples) > 0.05, $"{name} is almost silent: RMS {Rms(samples):0.000}");
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_starts_and_ends_at_rest(string name)
    {
        var samples = Clips[name].Samples;

        // A clip that began or ended away from zero would make the speaker jump, heard as a click.
        Assert.InRange(samples[0], -0.01f, 0.01f);
        Assert.InRange(samples[^1], -0.01f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_repeats_without_a_jump(string name)
    {
        var samples = Clips[name].Samples;
        var steps = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            // The modulo makes the last entry the step from the final sample back to the first,
            // which is the loop point.
            steps[i] = MathF.Abs(samples[(i + 1) % samples.Length] - samples[i]);
        }

        // Has to be read before the sort below, which moves the seam step away from the last
        // place.
        var seam = steps[^1];
        var loudest = steps.Max();
        Array.Sort(steps);
        // The 99th percentile step: with 88200 steps this is index 87318 of the sorted array.
        var ordinary = steps[(int)(steps.Length * 0.99)];

        // Wrapping from the last sample to the first must look like any other step, and no cut may hide
        // elsewhere either (turning a loop that does not repeat moves its jump inside the clip).
        Assert.True(seam <= ordinary, $"{name} jumps {seam:0.0000} at the loop point; 99% of steps are under {ordinary:0.0000}");
        Assert.True(loudest <= 4 * ordinary, $"{name} jumps {loudest:0.0000} somewhere; 99% of steps are under {ordinary:0.0000}");
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_is_the_same_every_time(string name)
    {
        var again = Makers[name]();

        // Compares sample by sample, so any noise in a clip has to come out identical on each run.
        Assert.Equal(Clips[name].Samples, again.Samples);
    }

    [Theory]
    [InlineData("success", 0.0, 0.1, 0.45, 0.75, true)]
    [InlineData("fail", 0.0, 0.12, 0.55, 0.7, false)]
    public void Jingle_moves_in_its_direction(string name, double earlyFrom, double earlyTo, double lateFrom, double lateTo, bool rises)
    {
        var samples = Clips[name].Samples;

        // Zero crossings stand in for pitch, so no frequency analysis is needed. The windows are
        // in seconds, and the late one for "fail" may reach past the end of a 0.6 s clip, where
        // the helper cuts it short.
        var early = CrossingsPerSecond(samples, earlyFrom, earlyTo);
        var late = CrossingsPerSecond(samples, lateFrom, lateTo);

        if (rises)
        {
            Assert.True(late > early * 1.5, $"{name} should rise: {early:0} then {late:0} crossings/s");
        }
        else
        {
            Assert.True(late < early * 0.9, $"{name} should fall: {early:0} then {late:0} crossings/s");
        }
    }

    [Fact]
    public void Engine_hum_is_a_low_rumble()
    {
        var samples = Clips["engine-hum"].Samples;

        // A plain tone crosses zero twice per cycle, so 60 to 400 crossings per second means
        // roughly 30 to 200 Hz.
        Assert.InRange(CrossingsPerSecond(samples, 0, 2), 60, 400);
    }

    [Fact]
    public void Menu_music_plays_through_every_bar()
    {
        var samples = Clips["menu-music"].Samples;
        var bar = 2 * 44100;

        // Steps through whole two-second windows of 88200 samples; a shorter remainder at the end
        // is not measured.
        for (var start = 0; start + bar <= samples.Length; start += bar)
        {
            var level = Rms(samples.AsSpan(start, bar));
            Assert.True(level > 0.08, $"bar at {start / 44100.0:0.0} s is too quiet: RMS {level:0.000}");
        }
    }

    /// <summary>
    /// Root mean square level. An empty span gives 0/0, which is NaN and fails the callers'
    /// "greater than" checks.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// Counts sign changes inside a window given in seconds; a sample of exactly zero counts as
    /// positive. The rate is divided by the window left after clamping to the clip's end, so from
    /// must lie before that end.
    /// </summary>
    private static double CrossingsPerSecond(float[] samples, double from, double to)
    {
        var first = (int)(from * 44100);
        var last = Math.Min((int)(to * 44100), samples.Length);
        var crossings = 0;
        for (var i = first + 1; i < last; i++)
        {
            if (samples[i - 1] < 0 != samples[i] < 0)
            {
                crossings++;
            }
        }
        return crossings / ((last - first) / 44100.0);
    }
}
