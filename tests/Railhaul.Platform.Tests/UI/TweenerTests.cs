/*
 * Checks how a tween turns elapsed time into a factor, across styles, eases, delays and time
 * scales. Tween creates a Recorder component with the given settings, and the Recorder keeps each
 * factor handed to OnUpdate. Most tests step the fixture's clock and compare the factor within
 * 0.02, a little over one frame at 60 a second for a one-second tween. The ease tests call Sample
 * directly, so no clock is involved.
 */
using Railhaul.Platform.Tests.Testing;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Tests.UI;

public class TweenerTests
{
    /// <summary>Keeps the factors it was handed, as a fade or a move would apply them.</summary>
    private sealed class Recorder : Tweener
    {
        public List<float> Factors { get; } = new();

        public int Finishes { get; private set; }

        public override void OnUpdate(float factor, bool isFinished)
        {
            Factors.Add(factor);
            // Counted apart from the OnFinished listeners, so a test can check that both paths
            // fire once.
            if (isFinished)
            {
                Finishes++;
            }
        }
    }

    private readonly EngineFixture _f = new();

    private Recorder Tween(float duration = 1f, TweenStyle style = TweenStyle.Once, TweenEase ease = TweenEase.Linear, float delay = 0f, bool unscaled = true)
    {
        var tween = _f.Create("tween").AddComponent<Recorder>();
        tween.Duration = duration;
        tween.Style = style;
        tween.Ease = ease;
        tween.Delay = delay;
        tween.IgnoreTimeScale = unscaled;
        return tween;
    }

    [Fact]
    public void A_one_shot_tween_runs_from_zero_to_one_over_its_duration_and_finishes_once()
    {
        var tween = Tween();
        var finished = 0;
        tween.OnFinished.AddListener(() => finished++);

        _f.Frames(1);
        Assert.Equal(0f, tween.Factors[0]);
        _f.Step(0.5f);
        Assert.Equal(0.5f, tween.Factor, 0.02f);
        _f.Step(0.6f);
        // Taken after 1.1 seconds, when the tween has ended; the same count later proves that
        // updates stopped.
        var count = tween.Factors.Count;
        _f.Step(0.5f);

        Assert.Equal(1f, tween.Factor);
        Assert.Equal(1, finished);
        Assert.Equal(1, tween.Finishes);
        Assert.False(tween.IsPlaying);
        Assert.Equal(count, tween.Factors.Count);
    }

    /// <summary>
    /// One second of a two-second tween gives 0.5; at half time scale it counts as half a second
    /// and gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0.5f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 0.5f, 0.25f)]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_do_not(bool unscaled, float scale, float expected)
    {
        var tween = Tween(duration: 2f, unscaled: unscaled);
        _f.Clock.TimeScale = scale;

        _f.Step(1f);

        Assert.Equal(expected, tween.Factor, 0.02f);
    }

    [Fact]
    public void A_delay_holds_the_start_value_and_play_reverse_runs_back_to_zero()
    {
        var tween = Tween(delay: 0.5f);

        _f.Step(0.45f);
        Assert.All(tween.Factors, v => Assert.Equal(0f, v));
        // Brings the total to 1.65 seconds, past the 0.5 delay plus the 1 second run.
        _f.Step(1.2f);
        Assert.Equal(1f, tween.Factor);

        tween.PlayReverse();
        Assert.Equal(1f, tween.Factor);
        // The delay applies again in reverse: 0.5 seconds of waiting, then 0.5 of running, which
        // leaves the factor at 0.5.
        _f.Step(1f);
        Assert.Equal(0.5f, tween.Factor, 0.02f);
        _f.Step(1f);
        Assert.Equal(0f, tween.Factor);
    }

    [Fact]
    public void Ping_pong_goes_there_and_back_and_loop_starts_over()
    {
        var pingPong = Tween(style: TweenStyle.PingPong);
        var loop = _f.Create("loop").AddComponent<Recorder>();
        loop.Style = TweenStyle.Loop;

        _f.Step(1.5f);

        Assert.Equal(0.5f, pingPong.Factor, 0.02f);
        Assert.Equal(0.5f, loop.Factor, 0.02f);
        // Both tweens read 0.5 at 1.5 seconds, so the peak shows that this one went up to the top
        // and is on its way back.
        Assert.True(pingPong.Factors.Max() > 0.95f);
        Assert.True(pingPong.IsPlaying);
    }

    /// <summary>
    /// At 0.25 the curves give 0.25² = 0.0625, 1 - 0.75² = 0.4375 and 2 × 0.25² = 0.125.
    /// </summary>
    [Theory]
    [InlineData(TweenEase.Linear, 0.25f)]
    [InlineData(TweenEase.EaseIn, 0.0625f)]
    [InlineData(TweenEase.EaseOut, 0.4375f)]
    [InlineData(TweenEase.EaseInOut, 0.125f)]
    public void Eases_shape_the_factor_and_all_end_at_one(TweenEase ease, float atQuarter)
    {
        var tween = Tween(ease: ease);

        tween.Sample(0.25f, false);
        var quarter = tween.Factor;
        tween.Sample(1f, true);

        Assert.Equal(atQuarter, quarter, 1e-4f);
        Assert.Equal(1f, tween.Factor, 1e-5f);
    }

    [Fact]
    public void The_back_ease_overshoots_before_it_settles()
    {
        var tween = Tween(ease: TweenEase.Back);

        // Samples 0 to 1 in steps of 0.05. ToArray runs the lazy query once and in order, which
        // matters because each step changes the tween.
        var samples = Enumerable.Range(0, 21).Select(i =>
        {
            tween.Sample(i / 20f, false);
            return tween.Factor;
        }).ToArray();

        Assert.Equal(0f, samples[0], 1e-5f);
        Assert.True(samples.Max() > 1.05f);
        Assert.Equal(1f, samples[^1], 1e-5f);
    }
}
