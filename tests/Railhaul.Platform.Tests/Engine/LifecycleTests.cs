/*
 * Pins down the order in which the engine calls component hooks as objects are created, switched,
 * disabled and destroyed. Probes append entries such as "a.Awake" to the fixture's Calls list,
 * Once attaches an action to run inside a named hook, and During returns the entries logged while
 * its action runs. A frame first wakes new objects and then starts them, runs fixed steps, Update,
 * due invokes, teardown of destroyed objects, LateUpdate and OnGui. Comparing whole lists also
 * catches extra calls, so a change in that order shows up here.
 */
using Railhaul.Platform.Engine;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void The_first_frame_wakes_every_object_before_any_start_then_runs_the_phases_in_order()
    {
        var f = new EngineFixture();
        var a = f.Probe("a");
        var b = f.Probe("b");
        a.RecordsFixedSteps = b.RecordsFixedSteps = true;
        // A zero delay does not mean at once: the call is queued during Start and still runs after
        // both Updates.
        a.Once("Start", () => a.Invoke(nameof(Probe.Ping), 0f));
        f.Game.AddFixedStepHook(() => f.Calls.Add("hook"));

        // Creating objects and adding components calls no hook; waking is left to the first frame.
        Assert.Empty(f.Calls);
        // A frame exactly one fixed step long makes each FixedUpdate and the hook appear once.
        f.Frames(1, GameClock.FixedDeltaTime);

        Assert.Equal(
            [
                "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start",
                "a.FixedUpdate", "b.FixedUpdate", "hook",
                "a.Update", "b.Update", "a.Ping", "a.LateUpdate", "b.LateUpdate", "a.OnGui", "b.OnGui",
            ],
            f.Calls);
    }

    [Fact]
    public void An_object_created_during_a_frame_wakes_at_the_start_of_the_next()
    {
        var f = new EngineFixture();
        var spawner = f.Probe("spawner");
        spawner.Once("Update", () => f.Probe("spawned"));

        var first = f.During(() => f.Frames(1));
        var second = f.During(() => f.Frames(1));

        // The new object gets no hook in the frame that made it, not even Awake, so the phase
        // under way is not joined by a half-prepared object.
        Assert.DoesNotContain(first, c => c.StartsWith("spawned.", StringComparison.Ordinal));
        Assert.Equal(["spawned.Awake", "spawned.OnEnable", "spawned.Start", "spawner.Update", "spawned.Update"], second.Take(5));
    }

    [Fact]
    public void An_inactive_object_wakes_when_activated_and_starts_at_the_next_wake_pass()
    {
        var f = new EngineFixture();
        var sleeper = f.Create("sleeper");
        f.Probe(sleeper);
        var child = f.Probe("child", sleeper.Transform);
        sleeper.SetActive(false);
        var waker = f.Probe("waker");
        f.Frames(2);
        // Neither frame woke the pair. The child's own flag stays true, and it is held back only
        // by its parent, which is the difference between ActiveSelf and ActiveInHierarchy.
        Assert.DoesNotContain(f.Calls, c => c.StartsWith("sleeper.", StringComparison.Ordinal) || c.StartsWith("child.", StringComparison.Ordinal));
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);

        waker.Once("Update", () => sleeper.SetActive(true));
        var activating = f.During(() => f.Frames(1));
        var next = f.During(() => f.Frames(1));

        // SetActive wakes the subtree inside the call, parent before child, so these entries fall
        // between waker's Update and LateUpdate. Start is left to the next wake pass.
        Assert.Equal(["waker.Update", "sleeper.Awake", "sleeper.OnEnable", "child.Awake", "child.OnEnable", "waker.LateUpdate"], activating.Take(6));
        Assert.DoesNotContain("sleeper.Start", activating);
        // The sleeper was created before the waker yet updates after it, so update order here
        // follows when components became active, not when they were created.
        Assert.Equal(["sleeper.Start", "child.Start", "waker.Update", "sleeper.Update", "child.Update"], next.Take(5));
    }

    [Fact]
    public void A_disabled_component_is_awoken_but_neither_enabled_nor_started_until_it_is_enabled()
    {
        var f = new EngineFixture();
        var probe = f.Probe("p");
        // Disabled before the first frame, so Awake is the one hook that runs. Awake depends on
        // the object being active, OnEnable and Start on the component being enabled too.
        probe.Enabled = false;
        f.Frames(2);
        Assert.Equal(["p.Awake"], f.Calls);

        // OnEnable runs inside the property setter, while Start waits for the next frame.
        var enabling = f.During(() => probe.Enabled = true);
        var next = f.During(() => f.Frames(1));

        Assert.Equal(["p.OnEnable"], enabling);
        Assert.Equal(["p.Start", "p.Update", "p.LateUpdate", "p.OnGui"], next);
    }

    [Fact]
    public void Deactivating_and_reactivating_pairs_disable_with_enable_and_never_wakes_or_starts_twice()
    {
        var f = new EngineFixture();
        var parent = f.Create("parent");
        var child = f.Probe("child", parent.Transform);
        f.Frames(1);

        var off = f.During(() => parent.SetActive(false));
        var idle = f.During(() => f.Frames(2));
        var on = f.During(() => parent.SetActive(true));
        var back = f.During(() => f.Frames(1));

        Assert.Equal(["child.OnDisable"], off);
        Assert.Empty(idle);
        Assert.Equal(["child.OnEnable"], on);
        Assert.Equal(["child.Update", "child.LateUpdate", "child.OnGui"], back);
        // Searches the whole log and not just one slice, so a second Awake or Start at any point
        // in the test would fail.
        Assert.Single(f.Calls, "child.Awake");
        Assert.Single(f.Calls, "child.Start");
        Assert.True(child.IsActiveAndEnabled);
    }

    [Fact]
    public void A_component_that_is_deactivated_before_its_first_start_starts_only_once_it_is_back()
    {
        var f = new EngineFixture();
        var probe = f.Probe("p");
        // Switching off inside Awake has to stop the wake sequence there: no OnEnable follows, and
        // no OnDisable either, since the component was not enabled yet.
        probe.Once("Awake", () => probe.GameObject.SetActive(false));

        f.Frames(2);
        Assert.Equal(["p.Awake"], f.Calls);

        probe.GameObject.SetActive(true);
        f.Frames(1);
        // Coming back resumes where the sequence stopped, so Awake is not repeated.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], f.Calls.Take(4));
    }

    [Fact]
    public void A_destroyed_object_hears_nothing_more_in_that_frame_and_is_torn_down_at_the_end_of_the_step()
    {
        var f = new EngineFixture();
        var killer = f.Probe("killer");
        var victim = f.Probe("victim");
        f.Probe("witness");
        f.Frames(1);
        // Leaves an invoke and a routine pending, so the test also shows that destruction cancels
        // both. Without it, "victim.Ping" or "victim.tick" would appear in the frame.
        victim.Invoke(nameof(Probe.Ping), 0f);
        victim.StartRoutine(Ticks(f, "victim.tick"));
        killer.Once("Update", () =>
        {
            f.Game.Destroy(victim.GameObject);
            // Destroy takes effect for queries at once, even though OnDisable and OnDestroy are
            // still to come at the end of the step.
            f.Calls.Add($"exists={victim.Exists} found={f.Game.Find("victim") is not null} destroyed={victim.GameObject.IsDestroyed}");
        });

        var frame = f.During(() => f.Frames(1));

        Assert.Equal(
            [
                "killer.Update", "exists=False found=False destroyed=True", "witness.Update",
                "victim.OnDisable", "victim.OnDestroy",
                "killer.LateUpdate", "witness.LateUpdate", "killer.OnGui", "witness.OnGui",
            ],
            frame);
        Assert.DoesNotContain(f.During(() => f.Frames(3)), c => c.StartsWith("victim.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Yields before it marks, so starting the routine logs nothing and a mark can only come from a
    /// later resume. It has no end of its own and runs until the engine drops it.
    /// </summary>
    private static System.Collections.IEnumerator Ticks(EngineFixture f, string mark)
    {
        while (true)
        {
            yield return null;
            f.Calls.Add(mark);
        }
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_waits_for_the_end_of_the_step()
    {
        var f = new EngineFixture();
        var host = f.Create("host");
        var keeper = f.Probe(host, "keeper");
        var doomed = f.Probe(host, "doomed");
        f.Frames(1);
        keeper.Once("Update", () =>
        {
            f.Game.Destroy(doomed);
            f.Calls.Add($"exists={doomed.Exists}");
        });

        var frame = f.During(() => f.Frames(1));

        // The doomed component comes after keeper in the same phase, so it already misses this
        // Update, but its teardown hooks wait until the phase is over.
        Assert.Equal(["keeper.Update", "exists=False", "doomed.OnDisable", "doomed.OnDestroy", "keeper.LateUpdate", "keeper.OnGui"], frame);
        Assert.Equal([keeper], host.Components);
        Assert.False(host.IsDestroyed);
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void A_component_destroyed_from_a_sibling_while_the_object_is_switched_off_does_not_break_the_walk()
    {
        var f = new EngineFixture();
        var host = f.Create("host");
        var first = f.Probe(host, "first");
        var second = f.Probe(host, "second");
        var switcher = f.Probe("switch");
        f.Frames(1);
        // Destroys a sibling while the host is still calling OnDisable on its components. The
        // sibling must get exactly one OnDisable, and its OnDestroy must follow in the same step.
        first.Once("OnDisable", () => f.Game.Destroy(second));
        switcher.Once("Update", () => host.SetActive(false));

        var frame = f.During(() => f.Frames(1));

        Assert.Equal(["first.Update", "second.Update", "switch.Update", "first.OnDisable", "second.OnDisable", "second.OnDestroy", "switch.LateUpdate", "switch.OnGui"], frame);
        Assert.Equal([first], host.Components);
    }

    [Fact]
    public void A_component_added_while_its_object_wakes_joins_at_the_next_frame()
    {
        var f = new EngineFixture();
        var host = f.Create("host");
        var probe = f.Probe(host, "first");
        host.SetActive(false);
        // Run while the host is inactive, so the probe's Awake is still outstanding and happens
        // inside SetActive(true) below.
        f.Frames(1);
        probe.Once("Awake", () => f.Probe(host, "added"));

        host.SetActive(true);
        var next = f.During(() => f.Frames(1));

        Assert.Equal(2, host.Components.Count);
        // The late component missed the wake walk it was added in, so it wakes in the next frame.
        // That still comes before first.Start, because waking precedes all starts.
        Assert.Equal(["added.Awake", "added.OnEnable", "first.Start", "added.Start"], next.Take(4));
    }

    [Fact]
    public void Destroying_a_parent_tears_down_its_subtree_and_teardown_may_destroy_more()
    {
        var f = new EngineFixture();
        var root = f.Probe("root");
        var child = f.Probe("child", root.Transform);
        var grandchild = f.Probe("grandchild", child.Transform);
        var bystander = f.Probe("bystander");
        var killer = f.Probe("killer");
        f.Frames(1);
        // Asks for another destruction while teardown is already running. Teardown has to keep
        // going until nothing is left, or bystander would survive into LateUpdate.
        grandchild.Once("OnDestroy", () => f.Game.Destroy(bystander.GameObject));
        killer.Once("Update", () => f.Game.Destroy(root.GameObject));

        var frame = f.During(() => f.Frames(1));

        var teardown = frame.Where(c => c.EndsWith(".OnDestroy", StringComparison.Ordinal)).ToArray();
        // Parents are torn down before their children, and the chained object comes last.
        Assert.Equal(["root.OnDestroy", "child.OnDestroy", "grandchild.OnDestroy", "bystander.OnDestroy"], teardown);
        Assert.True(frame.IndexOf("bystander.OnDestroy") < frame.IndexOf("killer.LateUpdate"), "the chained teardown runs in the same step");
        Assert.DoesNotContain("bystander.LateUpdate", frame);
        Assert.All([root, child, grandchild, bystander], p => Assert.False(p.Exists));
    }

    [Fact]
    public void A_duplicate_that_destroys_itself_in_awake_is_never_enabled_or_started()
    {
        var f = new EngineFixture();
        var original = f.Probe("manager");
        // Both objects are called "manager", but this probe logs as "duplicate", so the entries
        // can be told apart while Find still has two candidates by name.
        var duplicate = f.Probe(f.Create("manager"), "duplicate");
        var sibling = f.Probe(duplicate.GameObject, "sibling");
        duplicate.Once("Awake", () => f.Game.Destroy(duplicate.GameObject));

        f.Frames(2);

        // OnDestroy comes without OnDisable, because the component was awoken but not enabled. The
        // sibling had not been awoken yet, so it hears nothing, not even OnDestroy.
        Assert.Equal(["duplicate.Awake", "duplicate.OnDestroy"], f.Calls.Where(c => c.StartsWith("duplicate.", StringComparison.Ordinal)));
        Assert.DoesNotContain(f.Calls, c => c.StartsWith("sibling.", StringComparison.Ordinal));
        Assert.Equal(["manager.Awake", "manager.OnEnable", "duplicate.Awake", "manager.Start"], f.Calls.Take(4));
        Assert.True(original.Exists);
        Assert.Same(original.GameObject, f.Game.Find("manager"));
    }

    [Fact]
    public void An_object_destroyed_before_it_woke_hears_nothing_at_all()
    {
        var f = new EngineFixture();
        var probe = f.Probe("never");
        f.Game.Destroy(probe.GameObject);

        f.Frames(2);

        // OnDestroy is owed only to a component that had its Awake, so destroying this one first
        // leaves the log empty.
        Assert.Empty(f.Calls);
        Assert.Null(f.Game.FindIncludingInactive("never"));
    }

    [Fact]
    public void A_delayed_destroy_counts_scaled_time_and_waits_while_the_game_is_frozen()
    {
        var f = new EngineFixture();
        var probe = f.Quiet(f.Create("timed"));
        f.Frames(1);
        f.Game.Destroy(probe.GameObject, 0.5f);

        // Uses up 0.4 s of the 0.5 s delay. The frozen 2 s add nothing, and the final 0.15 s
        // brings the total to 0.55 s, past the limit. A delay in real time would have ended during
        // the freeze.
        f.Step(0.4f);
        Assert.True(probe.Exists);
        f.Clock.TimeScale = 0f;
        f.Step(2f);
        Assert.True(probe.Exists);
        f.Clock.TimeScale = 1f;
        f.Step(0.15f);

        Assert.False(probe.Exists);
        Assert.Equal("timed.OnDestroy", f.Calls[^1]);
    }

    [Fact]
    public void Lookups_find_active_objects_in_creation_order_and_inactive_ones_only_when_asked()
    {
        var f = new EngineFixture();
        // Created first and sharing name and tag with an active object, so it would win each
        // lookup if inactive objects were counted.
        var hidden = f.Create("train");
        hidden.Tag = "Player";
        hidden.SetActive(false);
        var first = f.Create("train");
        first.Tag = "Player";
        var second = f.Create("wagon");
        second.Tag = "Player";
        var gone = f.Create("wreck");
        gone.Tag = "Player";
        // No frame runs after this, so the lookups must skip an object that is destroyed but not
        // yet torn down.
        f.Game.Destroy(gone);

        var all = new List<GameObject>();
        f.Game.FindAllWithTag("Player", all);

        Assert.Same(first, f.Game.FindWithTag("Player"));
        Assert.Equal([first, second], all);
        Assert.Same(first, f.Game.Find("train"));
        // Two objects bear this name; the inactive one is returned because it was created earlier.
        Assert.Same(hidden, f.Game.FindIncludingInactive("train"));
        Assert.Null(f.Game.Find("wreck"));
        Assert.Null(f.Game.FindWithTag("Untagged-and-unused"));
        Assert.True(first.CompareTag("Player"));
    }

    [Fact]
    public void A_component_switched_off_earlier_in_a_phase_misses_the_rest_of_it()
    {
        var f = new EngineFixture();
        var first = f.Probe("first");
        var second = f.Probe("second");
        f.Frames(1);
        first.Once("Update", () => second.Enabled = false);

        var frame = f.During(() => f.Frames(1));

        // The enabled state is looked at again as the phase reaches each component, so second gets
        // its OnDisable at once and no Update in the same frame.
        Assert.Equal(["first.Update", "second.OnDisable", "first.LateUpdate", "first.OnGui"], frame);
    }
}
