/*
 * Checks how the game clock turns frame lengths into scaled time, unscaled time and fixed steps.
 * EngineFixture drives a game by a number of frames or a span of seconds, while ClockReader notes
 * what the clock reports inside the engine's own callbacks. The expected counts rest on a fixed
 * step of 0.02 s and a default frame of 1/60 s.
 */
using Railhaul.Platform.Engine;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Engine;

public class GameClockTests
{
    /// <summary>
    /// Samples the clock from within the hooks because DeltaTime depends on the phase: the fixed
    /// step during FixedUpdate, the scaled frame length during Update.
    /// </summary>
    private sealed class ClockReader : Component
    {
        public List<float> FixedDeltas { get; } = new();

        public List<float> FixedTimes { get; } = new();

        public List<float> UpdateDeltas { get; } = new();

        protected internal override void FixedUpdate()
        {
            FixedDeltas.Add(Game.Clock.DeltaTime);
            FixedTimes.Add(Game.Clock.FixedTime);
        }

        protected internal override void Update() => UpdateDeltas.Add(Game.Clock.DeltaTime);
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(2f, 100)]
    [InlineData(0f, 0)]
    public void A_second_of_frames_runs_fixed_steps_for_the_scaled_time_that_passed(float scale, int steps)
    {
        var f = new EngineFixture();
        var reader = f.Create("reader").AddComponent<ClockReader>();
        f.Clock.TimeScale = scale;

        f.Frames(60);

        // Sixty frames make one real second, so scale 0.5 gives 0.5 s of game time, and 0.5 / 0.02
        // = 25 steps.
        Assert.Equal(steps, reader.FixedDeltas.Count);
        Assert.All(reader.FixedDeltas, d => Assert.Equal(GameClock.FixedDeltaTime, d));
        Assert.All(reader.UpdateDeltas, d => Assert.Equal(EngineFixture.FrameTime * scale, d, 1e-6f));
        Assert.Equal(scale, f.Clock.Time, 1e-4f);
        Assert.Equal(1f, f.Clock.UnscaledTime, 1e-4f);
        Assert.Equal(60, f.Clock.FrameCount);
        // At scale 0 no fixed step ran, so FixedTimes is empty and indexing its last entry would
        // throw.
        if (steps > 0)
        {
            Assert.Equal(steps * GameClock.FixedDeltaTime, reader.FixedTimes[^1], 1e-4f);
        }
    }

    /// <summary>
    /// A 0.5 s stall counts as 0.1 s, hence five steps of 0.02 s. Infinite, NaN and negative
    /// lengths count as no time at all.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(float.PositiveInfinity, 0f, 0)]
    [InlineData(float.NaN, 0f, 0)]
    [InlineData(-1f, 0f, 0)]
    public void A_stalled_or_broken_frame_length_is_cut_to_something_the_loop_can_take(float delta, float counted, int steps)
    {
        var f = new EngineFixture();
        var reader = f.Create("reader").AddComponent<ClockReader>();

        f.Frames(1, delta);

        Assert.Equal(counted, f.Clock.UnscaledTime, 1e-6f);
        Assert.Equal(counted, f.Clock.UnscaledDeltaTime, 1e-6f);
        Assert.Equal(steps, reader.FixedDeltas.Count);
    }

    [Theory]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_that_makes_no_sense_freezes_the_game(float scale)
    {
        var clock = new GameClock { TimeScale = scale };

        // The setter itself replaces the bad value, so it already reads back as 0 without running
        // a frame.
        Assert.Equal(0f, clock.TimeScale);
    }

    [Fact]
    public void Unscaled_time_keeps_running_while_the_game_is_frozen()
    {
        var f = new EngineFixture();
        f.Step(0.5f);
        // Game time stops at 0.5 s here, while the next second still brings unscaled time to 1.5
        // s.
        f.Clock.TimeScale = 0f;

        f.Step(1f);

        Assert.Equal(0.5f, f.Clock.Time, 1e-4f);
        Assert.Equal(1.5f, f.Clock.UnscaledTime, 1e-4f);
        Assert.Equal(0f, f.Clock.DeltaTime);
        Assert.Equal(EngineFixture.FrameTime, f.Clock.UnscaledDeltaTime, 1e-6f);
    }

    [Fact]
    public void Fixed_step_hooks_run_after_every_fixed_update_and_only_then()
    {
        var f = new EngineFixture();
        f.Probe("body").RecordsFixedSteps = true;
        f.Game.AddFixedStepHook(() => f.Calls.Add("physics"));

        // A 0.05 s frame holds two whole 0.02 s steps, so the hook has to alternate with
        // FixedUpdate instead of running once per frame.
        f.Frames(1, 0.05f);

        var fixedCalls = f.Calls.Where(c => c is "body.FixedUpdate" or "physics").ToArray();
        Assert.Equal(["body.FixedUpdate", "physics", "body.FixedUpdate", "physics"], fixedCalls);
        Assert.True(f.Calls.IndexOf("physics") < f.Calls.IndexOf("body.Update"));
    }
}
