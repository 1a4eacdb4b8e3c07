/*
 * Checks when routines run, what they can wait for and what ends them. A test starts an iterator
 * on an awake probe, runs frames and compares the marks left in _steps, each tagged with its frame
 * number. The first part of a routine runs inside StartRoutine, and later parts run once per frame
 * between Update and LateUpdate. xUnit builds a new instance per test, so the fixture and the
 * marks start fresh.
 */
using System.Collections;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Engine;

public class RoutineTests
{
    private readonly EngineFixture _f = new();
    private readonly List<string> _steps = new();

    private Probe Awake(string name = "p", Transform? parent = null)
    {
        var probe = _f.Probe(name, parent);
        _f.Frames(1);
        return probe;
    }

    private void Mark(string step) => _steps.Add($"{step}@{_f.Frame}");

    /// <summary>
    /// Marks before it yields, so a successful start shows at once as "tick0". It does not end by
    /// itself, so any stop must come from the engine.
    /// </summary>
    private IEnumerator Ticker()
    {
        for (var i = 0; ; i++)
        {
            Mark("tick" + i);
            yield return null;
        }
    }

    [Fact]
    public void The_first_step_runs_at_once_and_null_resumes_in_the_next_frame_between_update_and_late_update()
    {
        var probe = Awake();
        IEnumerator Body()
        {
            Mark("a");
            yield return null;
            // Written to the shared call log instead of _steps, so its place between the probe's
            // own hooks can be compared.
            _f.Calls.Add("routine");
            Mark("b");
            yield return null;
            Mark("c");
        }

        var routine = probe.StartRoutine(Body());
        Assert.Equal(["a@1"], _steps);
        Assert.True(routine.IsRunning);

        var frame = _f.During(() => _f.Frames(1));
        _f.Frames(2);

        Assert.Equal(["a@1", "b@2", "c@3"], _steps);
        Assert.False(routine.IsRunning);
        Assert.Equal(["p.Update", "routine", "p.LateUpdate"], frame.Take(3));
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void WaitForSeconds_counts_scaled_time(float scale, float realSeconds)
    {
        var probe = Awake();
        _f.Clock.TimeScale = scale;
        var start = _f.Clock.UnscaledTime;
        var resumedAt = -1f;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(0.5f);
            resumedAt = _f.Clock.UnscaledTime;
        }

        probe.StartRoutine(Body());
        _f.Step(2f);

        // Half a second of game time takes 0.5 / scale real seconds, for example 0.25 s at scale
        // 2. The wait is checked once per frame, so it may end up to one frame late.
        Assert.InRange(resumedAt - start, realSeconds - 1e-4f, realSeconds + EngineFixture.FrameTime + 1e-4f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Only_a_realtime_wait_runs_out_while_the_game_is_frozen(bool realtime, bool resumes)
    {
        var probe = Awake();
        var resumed = false;
        IEnumerator Body()
        {
            yield return realtime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f);
            resumed = true;
        }

        // Frozen before the routine starts, so the scaled wait gains no time during the real
        // second that follows.
        _f.Clock.TimeScale = 0f;
        probe.StartRoutine(Body());
        _f.Step(1f);

        Assert.Equal(resumes, resumed);
    }

    /// <summary>
    /// Waits start in frame 1, so three frames lead to frame 4. Zero is treated like one and
    /// resumes in frame 2, which keeps a routine from looping within a single frame.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(1, 2)]
    [InlineData(0, 2)]
    public void WaitForFrames_skips_whole_frames_and_never_resumes_in_the_same_one(int frames, long resumeFrame)
    {
        var probe = Awake();
        IEnumerator Body()
        {
            yield return new WaitForFrames(frames);
            Mark("resumed");
        }

        probe.StartRoutine(Body());
        _f.Frames(5);

        Assert.Equal([$"resumed@{resumeFrame}"], _steps);
    }

    [Fact]
    public void A_yielded_enumerator_runs_nested_and_its_caller_continues_when_it_ends()
    {
        var probe = Awake();
        IEnumerator Inner()
        {
            Mark("inner1");
            yield return null;
            Mark("inner2");
        }

        IEnumerator Outer()
        {
            Mark("outer1");
            yield return Inner();
            Mark("outer2");
            yield return null;
            Mark("outer3");
        }

        probe.StartRoutine(Outer());
        _f.Frames(3);

        // Neither entering nor leaving a nested routine costs a frame: inner1 shares frame 1 with
        // outer1, and outer2 follows inner2 in frame 2.
        Assert.Equal(["outer1@1", "inner1@1", "inner2@2", "outer2@2", "outer3@3"], _steps);
    }

    private sealed class Flag : IWaitCondition
    {
        public bool Raised { get; set; }

        public bool KeepWaiting => !Raised;
    }

    [Fact]
    public void A_wait_condition_is_polled_every_frame_until_it_lets_go()
    {
        var probe = Awake();
        var flag = new Flag();
        IEnumerator Body()
        {
            yield return flag;
            Mark("through");
        }

        probe.StartRoutine(Body());
        _f.Frames(3);
        Assert.Empty(_steps);
        flag.Raised = true;
        _f.Frames(1);

        // Frame 1 woke the probe and frames 2 to 4 found the flag down, so the first check after
        // raising it falls in frame 5.
        Assert.Equal(["through@5"], _steps);
    }

    [Fact]
    public void A_routine_waiting_on_a_scene_load_resumes_once_the_new_scene_is_active()
    {
        _f.Scene("Menu", "menu");
        _f.Game.Scenes.Register("Level", LevelSteps);
        _f.Load("Menu");
        var loader = Awake("loader");
        // Without this the loader would go away with the Menu scene, and its routine would end
        // before it could resume.
        loader.GameObject.KeepAcrossLoads();
        string? sceneWhenResumed = null;
        SceneLoadOperation? operation = null;
        IEnumerator Body()
        {
            operation = _f.Game.Scenes.LoadSceneAsync("Level");
            yield return operation;
            // Read inside the routine, so it records the active scene at the moment of resuming
            // and not after the six frames.
            sceneWhenResumed = _f.Game.Scenes.ActiveScene?.Name;
            Mark("resumed");
        }

        loader.StartRoutine(Body());
        _f.Frames(6);

        Assert.Equal("Level", sceneWhenResumed);
        Assert.True(operation!.IsDone);
        Assert.Single(_steps);

        // Yields between its two objects, so the scene is not built in a single uninterrupted call
        // and the routine has something to wait for.
        static IEnumerable<float> LevelSteps(Game game)
        {
            game.CreateObject("track");
            yield return 0.5f;
            game.CreateObject("train");
        }
    }

    public enum Ending
    {
        DeactivateSelf,
        DeactivateParent,
        DestroyObject,
        DestroyComponent,
        StopRoutine,
        StopAllRoutines,
    }

    [Theory]
    [InlineData(Ending.DeactivateSelf)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyComponent)]
    [InlineData(Ending.StopRoutine)]
    [InlineData(Ending.StopAllRoutines)]
    public void A_routine_ends_for_good_when_its_object_goes_away_or_it_is_stopped(Ending ending)
    {
        var parent = _f.Create("parent");
        var probe = Awake("p", parent.Transform);
        var routine = probe.StartRoutine(Ticker());
        _f.Frames(2);

        switch (ending)
        {
            case Ending.DeactivateSelf:
                probe.GameObject.SetActive(false);
                break;
            case Ending.DeactivateParent:
                parent.SetActive(false);
                break;
            case Ending.DestroyObject:
                _f.Game.Destroy(probe.GameObject);
                break;
            case Ending.DestroyComponent:
                _f.Game.Destroy(probe);
                break;
            case Ending.StopRoutine:
                probe.StopRoutine(routine);
                break;
            case Ending.StopAllRoutines:
                probe.StopAllRoutines();
                break;
        }

        _f.Frames(2);
        // Switches everything back on to show that an ended routine stays ended and is not merely
        // paused. In the destroy case this call reaches an object already torn down and must not
        // throw.
        probe.GameObject.SetActive(true);
        parent.SetActive(true);
        _f.Frames(2);

        // One mark at the start and one for each of the two frames before the ending; the four
        // frames afterwards add none.
        Assert.Equal(["tick0@1", "tick1@2", "tick2@3"], _steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped_while_others_go_on()
    {
        var probe = Awake("engine");
        IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("boiler burst");
        }

        // Started before the ticker, so a failure that escaped would also cost the ticker its
        // turn. Four marks, from frames 1 to 4, show that it lost none.
        var broken = probe.StartRoutine(Broken());
        var ticker = probe.StartRoutine(Ticker());
        _f.Frames(3);

        Assert.False(broken.IsRunning);
        Assert.True(ticker.IsRunning);
        Assert.Equal(4, _steps.Count);
        var line = Assert.Single(_f.Logged("boiler burst"));
        // The log line has to name the object in quotes and the component type, so the failing
        // routine can be traced.
        Assert.Contains("\"engine\"", line);
        Assert.Contains(nameof(Probe), line);
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_does_not_run_and_says_why()
    {
        var probe = Awake("hidden");
        probe.GameObject.SetActive(false);

        // The caller still gets a routine object back, but not even the first step runs, and
        // activating the object later does not revive it.
        var routine = probe.StartRoutine(Ticker());
        probe.GameObject.SetActive(true);
        _f.Frames(2);

        Assert.False(routine.IsRunning);
        Assert.Empty(_steps);
        Assert.Single(_f.Logged("StartRoutine:"));
    }

    [Fact]
    public void Nothing_of_a_routine_runs_after_its_object_was_destroyed_in_the_same_step()
    {
        var probe = Awake();
        IEnumerator Nested()
        {
            Mark("nested");
            yield return null;
        }

        IEnumerator SelfDestruct()
        {
            _f.Game.Destroy(probe.GameObject);
            // The object is already destroyed when this iterator is handed over, so its first
            // step, which would normally run at once, must not run.
            yield return Nested();
            Mark("after");
        }

        probe.StartRoutine(SelfDestruct());
        // Starting a routine after Destroy but before teardown is refused as well; otherwise
        // "tick0" would be marked immediately.
        var late = probe.StartRoutine(Ticker());
        _f.Frames(2);

        Assert.Empty(_steps);
        Assert.False(late.IsRunning);
    }
}
