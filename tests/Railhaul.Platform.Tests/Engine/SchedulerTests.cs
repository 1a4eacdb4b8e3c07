/*
 * Checks the delayed calls a Component can schedule, by method name or by delegate: when they
 * fire, how they repeat, and what ends them. Setup supplies a probe whose Ping notes the game
 * clock. The tests schedule on it, step the fixture through simulated time and compare the noted
 * times, or the recorded calls, with the delays. Destroying the owner, cancelling and scheduling
 * from within a call are covered as well.
 */
using Railhaul.Platform.Engine;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Engine;

public class SchedulerTests
{
    /// <summary>Keeps its scheduled method private, as game screens do.</summary>
    private class Screen : Component
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Reflection on a derived type doesn't return private methods of its base, so finding this
        /// one by name takes a walk up the base types.
        /// </summary>
        private void Close() => Calls.Add("Close");
    }

    private sealed class DerivedScreen : Screen
    {
    }

    private static (EngineFixture Fixture, Probe Probe, List<float> Times) Setup()
    {
        var f = new EngineFixture();
        var probe = f.Probe("p");
        var times = new List<float>();
        probe.At("Ping", () => times.Add(f.Clock.Time));
        // Lets the probe wake before anything is scheduled. The clock has moved by then, so tests
        // compare times with a start value taken afterwards.
        f.Frames(1);
        return (f, probe, times);
    }

    [Fact]
    public void Invoke_calls_once_in_the_first_frame_its_delay_has_passed()
    {
        var (f, probe, times) = Setup();
        var start = f.Clock.Time;
        probe.Invoke(nameof(Probe.Ping), 0.5f);

        f.Step(0.45f);
        Assert.Empty(times);
        Assert.True(probe.IsInvoking(nameof(Probe.Ping)));
        // Brings the total to 1.45 s, nearly three times the delay, so a call that wrongly
        // repeated would show up.
        f.Step(1f);

        var at = Assert.Single(times);
        // A call can only run on a frame, hence up to one frame late. The 1e-4 below absorbs float
        // rounding in the summed clock.
        Assert.InRange(at - start, 0.5f - 1e-4f, 0.5f + EngineFixture.FrameTime);
        Assert.False(probe.IsInvoking(nameof(Probe.Ping)));
    }

    [Fact]
    public void InvokeRepeating_keeps_its_cadence_on_scaled_time()
    {
        var (f, probe, times) = Setup();
        var start = f.Clock.Time;
        probe.InvokeRepeating(nameof(Probe.Ping), 0.25f, 0.5f);

        f.Step(2f);

        // Due at 0.25, 0.75, 1.25 and 1.75 s. The fifth, at 2.25 s, lies beyond the 2 s step.
        Assert.Equal(4, times.Count);
        for (var i = 0; i < times.Count; i++)
        {
            // Measured from the start and not from the previous call, so lateness that added up
            // from call to call would leave the window.
            Assert.InRange(times[i] - start, 0.25f + (i * 0.5f) - 1e-4f, 0.25f + (i * 0.5f) + EngineFixture.FrameTime);
        }
    }

    [Fact]
    public void A_time_scale_of_zero_holds_invocations_until_time_runs_again()
    {
        var (f, probe, times) = Setup();
        probe.Invoke(nameof(Probe.Ping), 0.2f);
        f.Clock.TimeScale = 0f;

        f.Step(3f);
        Assert.Empty(times);
        f.Clock.TimeScale = 1f;
        // The 3 s spent at scale zero count for nothing, and 0.25 s of running time covers the 0.2
        // s delay.
        f.Step(0.25f);

        Assert.Single(times);
    }

    [Fact]
    public void CancelInvoke_by_name_leaves_the_others_and_without_a_name_cancels_all()
    {
        var (f, probe, _) = Setup();
        probe.InvokeRepeating(nameof(Probe.Ping), 0.1f, 0.1f);
        probe.InvokeRepeating(nameof(Probe.Pong), 0.1f, 0.1f);
        f.Step(0.25f);

        probe.CancelInvoke(nameof(Probe.Ping));
        var afterOne = f.During(() => f.Step(0.5f));
        probe.CancelInvoke();
        var afterAll = f.During(() => f.Step(0.5f));

        Assert.DoesNotContain("p.Ping", afterOne);
        Assert.Contains("p.Pong", afterOne);
        Assert.False(probe.IsInvoking(nameof(Probe.Ping)));
        Assert.DoesNotContain(afterAll, c => c is "p.Ping" or "p.Pong");
        Assert.False(probe.IsInvoking(nameof(Probe.Pong)));
    }

    [Fact]
    public void A_delegate_call_runs_once_after_its_delay_and_dies_with_a_cancel_or_its_object()
    {
        var (f, probe, _) = Setup();
        var other = f.Probe("q");
        f.Frames(1);
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        Action cancelled = () => calls.Add("cancelled");
        Action orphaned = () => calls.Add("orphaned");

        probe.Invoke(first, 0.2f);
        probe.Invoke(cancelled, 0.4f);
        other.Invoke(orphaned, 0.4f);
        // At 0.3 s the first call has run and the two due at 0.4 s are still waiting, one per
        // owner.
        f.Step(0.3f);
        // Cancels the probe's calls only. The one owned by the other object has to end through
        // Destroy.
        probe.CancelInvoke();
        f.Game.Destroy(other.GameObject);
        f.Step(0.5f);
        Assert.Equal(["first"], calls);

        // Spent calls are reused: a new one runs for its own owner and never revives the cancelled ones.
        var again = 0;
        for (var i = 0; i < 40; i++)
        {
            probe.Invoke(() => again++, 0.05f);
        }

        f.Step(0.1f);
        // All forty come due within the 0.1 s step, so a lost or doubled call would change the
        // count.
        Assert.Equal(40, again);
        Assert.Equal(["first"], calls);
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData(nameof(Probe.WithArgument))]
    [InlineData(nameof(Component.GetComponent))]
    public void A_name_that_is_no_parameterless_method_is_logged_and_never_called(string name)
    {
        var (f, probe, _) = Setup();

        probe.Invoke(name, 0f);
        var frame = f.During(() => f.Frames(2));

        // One line for the failed Invoke and none from the two frames after it: the name is
        // rejected once and nothing stays scheduled.
        var line = Assert.Single(f.Logged("Invoke:"));
        Assert.Contains(name, line);
        Assert.Contains(nameof(Probe), line);
        Assert.False(probe.IsInvoking(name));
        Assert.DoesNotContain(frame, c => c.StartsWith("p.WithArgument", StringComparison.Ordinal));
    }

    [Fact]
    public void A_private_method_declared_on_a_base_class_is_found_by_name()
    {
        var f = new EngineFixture();
        var screen = f.Create("screen").AddComponent<DerivedScreen>();
        f.Frames(1);

        screen.Invoke("Close", 0f);
        f.Frames(1);

        Assert.Equal(["Close"], screen.Calls);
        Assert.Empty(f.Logged("Invoke:"));
    }

    [Fact]
    public void An_invocation_whose_object_is_destroyed_earlier_in_the_frame_never_runs()
    {
        var (f, probe, times) = Setup();
        var killer = f.Probe("killer");
        f.Frames(1);
        probe.InvokeRepeating(nameof(Probe.Ping), 0f, 0.1f);
        // Ping is due in this same frame. The empty list below shows that due calls run after
        // Update and skip owners destroyed by then.
        killer.Once("Update", () => f.Game.Destroy(probe.GameObject));

        f.Step(1f);

        Assert.Empty(times);
        Assert.False(probe.IsInvoking(nameof(Probe.Ping)));
    }

    [Fact]
    public void A_repeating_call_that_destroys_its_own_object_stops_and_later_invokes_are_refused()
    {
        var (f, probe, times) = Setup();
        // Replaces the handler from Setup. If both ran, a single Ping would add two times and fail
        // Assert.Single.
        probe.At("Ping", () =>
        {
            times.Add(f.Clock.Time);
            f.Game.Destroy(probe.GameObject);
        });
        probe.InvokeRepeating(nameof(Probe.Ping), 0f, EngineFixture.FrameTime);

        f.Step(0.5f);
        // Invoking on a destroyed component is ignored and doesn't throw.
        probe.Invoke(nameof(Probe.Pong), 0f);
        f.Step(0.5f);

        Assert.Single(times);
        Assert.DoesNotContain("p.Pong", f.Calls);
    }

    [Fact]
    public void A_call_scheduled_from_inside_a_call_runs_no_earlier_than_the_next_frame()
    {
        var (f, probe, _) = Setup();
        var frames = new List<long>();
        probe.At("Ping", () =>
        {
            frames.Add(f.Frame);
            if (frames.Count < 3)
            {
                probe.Invoke(nameof(Probe.Ping), 0f);
            }
        });
        probe.Invoke(nameof(Probe.Ping), 0f);

        f.Frames(5);

        // Setup used frame 1. Each call asks for a zero delay, which would give [2, 2, 2] if new
        // calls could run in the pass that schedules them.
        Assert.Equal([2, 3, 4], frames);
    }
}
